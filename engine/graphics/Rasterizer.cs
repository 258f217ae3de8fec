using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Engine.Graphics;

/// <summary>A corner of a triangle for the CPU rasterizer, in target pixels (x right, y up, row 0 at the bottom).</summary>
internal struct RasterVertex
{
    public Vector2 Position;
    public Color Color;
    public Vector2 Uv, Uv2, Uv3, Uv4;
}

/// <summary>What a shader sees of one pixel: interpolated vertex colour and texture coordinates.</summary>
internal struct Fragment
{
    public Color Color;
    public Vector2 Uv, Uv2, Uv3, Uv4;
}

/// <summary>
/// A shader bound to one material's values: a pixel function plus how its result meets the target.
/// A program that is plain "texture x tint" says so, and the rasterizer then runs an integer span loop.
/// </summary>
internal abstract class PixelProgram
{
    public BlendMode Blend = BlendMode.Alpha;
    /// <summary>True when the result is exactly Texture(uv) x vertex colour x Tint (or x Tint alone).</summary>
    public bool IsTexturedTint;
    public Texture2D Texture;
    public Vector2 TextureScale = Vector2.One, TextureOffset;
    public Color Tint = Color.White;
    public bool UsesVertexColor = true;
    /// <summary>
    /// With a region, a "texture x tint" program keeps only the pixels whose region texel (at uv2, 1:1)
    /// matches RegionOrigin, as a brush that stays inside the region where its line began.
    /// </summary>
    public Texture2D Region;
    public Color32 RegionOrigin;
    /// <summary>Every texture the program reads, so a cached result can tell when it went stale.</summary>
    public Texture2D[] Inputs = Array.Empty<Texture2D>();

    /// <summary>Straight-alpha colour of one pixel.</summary>
    public abstract Color Shade(in Fragment f);
}

/// <summary>Texture x vertex colour x tint: the program of sprites, text, particles and plain blits.</summary>
internal sealed class TexturedTintProgram : PixelProgram
{
    public TexturedTintProgram(Texture2D texture, Color tint, BlendMode blend, bool usesVertexColor = true)
    {
        IsTexturedTint = true;
        Texture = texture;
        Tint = tint;
        Blend = blend;
        UsesVertexColor = usesVertexColor;
        if (texture != null) Inputs = new[] { texture };
    }

    public override Color Shade(in Fragment f)
    {
        var c = Texture == null ? Color.White : TextureSampler.Sample(Texture, f.Uv.X * TextureScale.X + TextureOffset.X, f.Uv.Y * TextureScale.Y + TextureOffset.Y);
        c *= Tint;
        return UsesVertexColor ? c * f.Color : c;
    }
}

/// <summary>
/// Draws triangles into a texture on the CPU. Draws are queued and run on Flush: each triangle is set up
/// once, then the target is drawn in bands of rows (in parallel for a large queue), each band drawing the
/// triangles that reach into it in queue order, so overlapping blends keep their order. Pixel centres sit
/// at (x + 0.5, y + 0.5); an edge shared by two triangles draws its pixels once.
/// </summary>
internal sealed class Rasterizer
{
    const int BandRows = 16;                 // rows per band, the unit of parallel work
    const long ParallelPixelThreshold = 65536; // queued triangle area below which one thread is faster

    struct Draw
    {
        public PixelProgram Program;
        public RectInt Clip;
        public int IndexStart, IndexCount;
    }

    /// <summary>A set-up triangle: what each row asks of it. Its span setup lives at the same index in fastSetups or gradients.</summary>
    struct Prepared
    {
        public Edge Long, Low, High;
        public float SplitY;           // rows below the middle corner follow Low, the rest High
        public int YStart, YEnd;       // rows drawn, clip applied
        public int ClipX, ClipXMax;
        public bool Fast;
        public PixelProgram Program;
    }

    Texture2D target;
    RasterVertex[] vertices = new RasterVertex[1024];
    int[] indices = new int[1536];
    int vertexCount, indexCount;
    readonly List<Draw> draws = new();
    long queuedArea;
    RectInt touched;

    Prepared[] prepared = new Prepared[512];
    FastSpanSetup[] fastSetups = new FastSpanSetup[512];
    Gradients[] gradients = new Gradients[512];
    int triangleCount;
    int heldSlots; // slots that may still hold a setup's references
    // Triangles by band, in queue order: band b's are binned[bandStart[b] .. bandStart[b + 1]).
    int[] bandStart = new int[65];
    int[] binned = new int[1024];
    int bandCount;
    readonly Action<int> drawBand, prepareChunk;

    public Rasterizer()
    {
        drawBand = DrawBand;
        prepareChunk = PrepareChunk;
    }

    public void Begin(Texture2D target)
    {
        this.target = target;
        vertexCount = indexCount = 0;
        draws.Clear();
        queuedArea = 0;
        touched = default;
    }

    /// <summary>Queues triangles; the clip (target pixels, rows from the bottom) limits what they touch.</summary>
    public void AddTriangles(PixelProgram program, ReadOnlySpan<RasterVertex> verts, ReadOnlySpan<int> tris, RectInt? clip = null)
    {
        if (program == null || tris.Length < 3) return;
        var bounds = new RectInt(0, 0, target.Width, target.Height);
        var c = clip.HasValue ? RectInt.Intersect(bounds, clip.Value) : bounds;
        if (c.IsEmpty) return;
        if (vertexCount + verts.Length > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + verts.Length));
        if (indexCount + tris.Length > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + tris.Length));
        verts.CopyTo(vertices.AsSpan(vertexCount));
        int count = tris.Length - tris.Length % 3;
        for (int i = 0; i < count; i++) indices[indexCount + i] = vertexCount + tris[i];
        // The touched area bounds the dirty region and tells Flush whether threads pay off.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var v in verts)
        {
            minX = MathF.Min(minX, v.Position.X); maxX = MathF.Max(maxX, v.Position.X);
            minY = MathF.Min(minY, v.Position.Y); maxY = MathF.Max(maxY, v.Position.Y);
        }
        int x0 = Math.Max(c.X, (int)MathF.Floor(minX)), y0 = Math.Max(c.Y, (int)MathF.Floor(minY));
        int x1 = Math.Min(c.XMax, (int)MathF.Ceiling(maxX)), y1 = Math.Min(c.YMax, (int)MathF.Ceiling(maxY));
        if (x1 <= x0 || y1 <= y0) return;
        touched = RectInt.Union(touched, new RectInt(x0, y0, x1 - x0, y1 - y0));
        queuedArea += (long)(x1 - x0) * (y1 - y0);
        draws.Add(new Draw { Program = program, Clip = c, IndexStart = indexCount, IndexCount = count });
        vertexCount += verts.Length;
        indexCount += count;
    }

    /// <summary>Runs the queued draws and returns the rect of target pixels they may have changed.</summary>
    public RectInt Flush()
    {
        if (draws.Count == 0) return default;
        bool threads = queuedArea >= ParallelPixelThreshold;
        PrepareTriangles(threads);
        BinByBand();
        if (threads && bandCount > 2) Parallel.For(0, bandCount, drawBand);
        else for (int b = 0; b < bandCount; b++) DrawBand(b);
        var result = touched;
        // Setups hold programs and textures. This queue's stay until the next flush writes over them (clearing
        // them costs more than the blend of a small queue); older ones beyond this queue are let go now.
        if (heldSlots > triangleCount)
        {
            Array.Clear(prepared, triangleCount, heldSlots - triangleCount);
            Array.Clear(fastSetups, triangleCount, heldSlots - triangleCount);
        }
        heldSlots = triangleCount;
        triangleCount = 0;
        draws.Clear();
        vertexCount = indexCount = 0;
        queuedArea = 0;
        touched = default;
        return result;
    }

    /// <summary>Sets up every queued triangle once, in the slot of its place in the queue; many draws are set up on several threads.</summary>
    void PrepareTriangles(bool threads)
    {
        triangleCount = indexCount / 3;
        if (prepared.Length < triangleCount)
        {
            int size = Math.Max(triangleCount, prepared.Length * 2);
            prepared = new Prepared[size];
            fastSetups = new FastSpanSetup[size];
            gradients = new Gradients[size];
        }
        int chunks = (draws.Count + DrawsPerChunk - 1) / DrawsPerChunk;
        if (threads && chunks > 1) Parallel.For(0, chunks, prepareChunk);
        else for (int c = 0; c < chunks; c++) PrepareChunk(c);
    }

    const int DrawsPerChunk = 64; // draws set up by one task

    void PrepareChunk(int chunk)
    {
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(draws);
        int end = Math.Min(all.Length, (chunk + 1) * DrawsPerChunk);
        for (int k = chunk * DrawsPerChunk; k < end; k++)
        {
            ref readonly var d = ref all[k];
            for (int i = d.IndexStart; i < d.IndexStart + d.IndexCount; i += 3)
                Prepare(d.Program, in vertices[indices[i]], in vertices[indices[i + 1]], in vertices[indices[i + 2]], d.Clip, i / 3);
        }
    }

    /// <summary>Sets up one triangle at the given slot; one that covers no pixel centre is left with no rows.</summary>
    void Prepare(PixelProgram program, in RasterVertex a, in RasterVertex b, in RasterVertex c, RectInt clip, int slot)
    {
        // Sort by y so the long edge runs from the lowest to the highest corner.
        RasterVertex v0 = a, v1 = b, v2 = c;
        if (v1.Position.Y < v0.Position.Y) Swap(ref v0, ref v1);
        if (v2.Position.Y < v1.Position.Y) Swap(ref v1, ref v2);
        if (v1.Position.Y < v0.Position.Y) Swap(ref v0, ref v1);
        Vector2 p0 = v0.Position, p1 = v1.Position, p2 = v2.Position;
        float area = (p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y);
        int yStart = Math.Max(clip.Y, (int)MathF.Ceiling(p0.Y - 0.5f));
        int yEnd = Math.Min(clip.YMax, (int)MathF.Ceiling(p2.Y - 0.5f));
        if (area == 0 || float.IsNaN(area) || yEnd <= yStart)
        {
            prepared[slot] = default;
            fastSetups[slot] = default;
            return;
        }

        bool fast = program.IsTexturedTint && (!program.UsesVertexColor || (v0.Color == v1.Color && v1.Color == v2.Color));
        // The fast path reads only the first two uv sets, so it skips the planes of colour and uv3/uv4.
        var grad = new Gradients(in v0, in v1, in v2, area, allAttributes: !fast);
        if (fast)
        {
            int xMin = Math.Max(clip.X, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
            int xMax = Math.Min(clip.XMax, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
            var bounds = new RectInt(xMin, yStart, Math.Max(0, xMax - xMin), yEnd - yStart);
            fastSetups[slot] = new FastSpanSetup(program, program.UsesVertexColor ? program.Tint * v0.Color : program.Tint, in grad, bounds);
        }
        else
        {
            gradients[slot] = grad;
            fastSetups[slot] = default;
        }
        prepared[slot] = new Prepared
        {
            Long = new Edge(p0, p2), Low = new Edge(p0, p1), High = new Edge(p1, p2),
            SplitY = p1.Y,
            YStart = yStart, YEnd = yEnd,
            ClipX = clip.X, ClipXMax = clip.XMax,
            Fast = fast,
            Program = program,
        };
    }

    /// <summary>Lists, for each band of rows, the triangles that reach into it, in queue order (a counting sort).</summary>
    void BinByBand()
    {
        bandCount = (touched.Height + BandRows - 1) / BandRows;
        if (bandStart.Length < bandCount + 1) bandStart = new int[bandCount + 1];
        Array.Clear(bandStart, 0, bandCount + 1);
        int entries = 0;
        for (int t = 0; t < triangleCount; t++)
        {
            if (prepared[t].YEnd <= prepared[t].YStart) continue;
            var (first, last) = BandsOf(in prepared[t]);
            for (int b = first; b <= last; b++) bandStart[b + 1]++;
            entries += last - first + 1;
        }
        for (int b = 0; b < bandCount; b++) bandStart[b + 1] += bandStart[b];
        if (binned.Length < entries) binned = new int[Math.Max(entries, binned.Length * 2)];
        // bandStart[b] serves as band b's write cursor, then is put back.
        for (int t = 0; t < triangleCount; t++)
        {
            if (prepared[t].YEnd <= prepared[t].YStart) continue;
            var (first, last) = BandsOf(in prepared[t]);
            for (int b = first; b <= last; b++) binned[bandStart[b]++] = t;
        }
        for (int b = bandCount; b > 0; b--) bandStart[b] = bandStart[b - 1];
        bandStart[0] = 0;
    }

    (int first, int last) BandsOf(in Prepared t) =>
        ((Math.Max(t.YStart, touched.Y) - touched.Y) / BandRows, (Math.Min(t.YEnd, touched.YMax) - 1 - touched.Y) / BandRows);

    void DrawBand(int band)
    {
        int rowStart = touched.Y + band * BandRows, rowEnd = Math.Min(touched.YMax, rowStart + BandRows);
        var list = binned.AsSpan(bandStart[band], bandStart[band + 1] - bandStart[band]);
        Span<RowPiece> pieces = stackalloc RowPiece[2 * BandRows];
        for (int i = 0; i < list.Length; i++)
        {
            int t = list[i];
            ref readonly var tri = ref prepared[t];
            if (tri.Fast && fastSetups[t].LanesFit)
            {
                // A quad's two halves (any two triangles in a row that draw alike) go together.
                int next = i + 1 < list.Length && list[i + 1] == t + 1 && prepared[t + 1].Fast && fastSetups[t].Joins(in fastSetups[t + 1]) ? t + 1 : -1;
                int count = Pieces(t, next, rowStart, rowEnd, pieces);
                if (fastSetups[t].Vector) VectorRows(pieces[..count]);
                else foreach (var p in pieces[..count]) FastSpan(in fastSetups[p.Triangle], p.Y, p.XStart, p.XEnd);
                if (next >= 0) i++;
                continue;
            }
            int y0 = Math.Max(rowStart, tri.YStart), y1 = Math.Min(rowEnd, tri.YEnd);
            for (int y = y0; y < y1; y++)
            {
                if (!RowSpan(in tri, y, out int xStart, out int xEnd)) continue;
                if (tri.Fast) FastSpan(in fastSetups[t], y, xStart, xEnd);
                else ShadedSpan(tri.Program, in gradients[t], y, xStart, xEnd);
            }
        }
    }

    /// <summary>A row span and the triangle whose texel coordinates it is drawn with.</summary>
    struct RowPiece
    {
        public int Y, XStart, XEnd, Triangle;
    }

    /// <summary>
    /// The row spans in one band of triangle a, and of b (the next triangle, joining a) when b is not -1.
    /// In each row a's span comes before b's, so the queue order holds where they overlap; where they
    /// meet at their shared edge they become one span drawn with a's coordinates.
    /// </summary>
    int Pieces(int a, int b, int rowStart, int rowEnd, Span<RowPiece> pieces)
    {
        ref readonly var triA = ref prepared[a];
        int y0 = Math.Max(rowStart, triA.YStart), y1 = Math.Min(rowEnd, triA.YEnd);
        if (b >= 0)
        {
            y0 = Math.Min(y0, Math.Max(rowStart, prepared[b].YStart));
            y1 = Math.Max(y1, Math.Min(rowEnd, prepared[b].YEnd));
        }
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            int aStart = 0, aEnd = 0, bStart = 0, bEnd = 0;
            bool hasA = y >= triA.YStart && y < triA.YEnd && RowSpan(in triA, y, out aStart, out aEnd);
            bool hasB = b >= 0 && y >= prepared[b].YStart && y < prepared[b].YEnd && RowSpan(in prepared[b], y, out bStart, out bEnd);
            if (hasA && hasB && (aEnd == bStart || bEnd == aStart))
                pieces[count++] = new RowPiece { Y = y, XStart = Math.Min(aStart, bStart), XEnd = Math.Max(aEnd, bEnd), Triangle = a };
            else
            {
                if (hasA) pieces[count++] = new RowPiece { Y = y, XStart = aStart, XEnd = aEnd, Triangle = a };
                if (hasB) pieces[count++] = new RowPiece { Y = y, XStart = bStart, XEnd = bEnd, Triangle = b };
            }
        }
        return count;
    }

    /// <summary>The pixels of row y whose centres lie inside the triangle, clip applied.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool RowSpan(in Prepared tri, int y, out int xStart, out int xEnd)
    {
        float yc = y + 0.5f;
        float xa = tri.Long.X(yc);
        float xb = yc < tri.SplitY ? tri.Low.X(yc) : tri.High.X(yc);
        float xl = MathF.Min(xa, xb), xr = MathF.Max(xa, xb);
        xStart = Math.Max(tri.ClipX, (int)MathF.Ceiling(xl - 0.5f));
        xEnd = Math.Min(tri.ClipXMax, (int)MathF.Ceiling(xr - 0.5f));
        return xEnd > xStart;
    }

    /// <summary>
    /// Row spans of triangles that draw alike, eight pixels at a time: their target pixels are asked into
    /// cache first, then all are drawn in one call that keeps its settings in registers.
    /// </summary>
    unsafe void VectorRows(ReadOnlySpan<RowPiece> pieces)
    {
        if (pieces.IsEmpty) return;
        var spans = stackalloc SimdSpans.RowSpan[pieces.Length];
        int width = target.Width;
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            ref readonly var s = ref fastSetups[p.Triangle];
            PrefetchSpan(p.Y, p.XStart, p.XEnd);
            spans[i] = new SimdSpans.RowSpan
            {
                Offset = p.Y * width + p.XStart,
                Count = p.XEnd - p.XStart,
                Slack = width - p.XEnd,
                U = (int)ToFixed(s.U0 + s.DuDx * p.XStart + s.DuDy * p.Y),
                V = (int)ToFixed(s.V0 + s.DvDx * p.XStart + s.DvDy * p.Y),
                R = (int)ToFixed(s.R0 + s.DrDx * p.XStart + s.DrDy * p.Y),
                S = (int)ToFixed(s.S0 + s.DsDx * p.XStart + s.DsDy * p.Y),
            };
        }
        ref readonly var setup = ref fastSetups[pieces[0].Triangle];
        var tex = setup.Texture;
        var regionTex = setup.Region;
        fixed (Color32* pixels = target.RawPixels)
        fixed (Color32* texels = tex.RawPixels)
        fixed (Color32* regionTexels = regionTex?.RawPixels)
        fixed (uint* quads = setup.Quads?.Entries)
        {
            var region = regionTex == null ? default
                : new SimdSpans.RegionLanes((uint*)regionTexels, regionTex.Width, regionTex.Height, (int)setup.DrFixed, (int)setup.DsFixed,
                    Unsafe.BitCast<Color32, uint>(setup.RegionOrigin), RegionTolerance);
            SimdSpans.TexturedRows((uint*)pixels, spans, pieces.Length, (uint*)texels, tex.Width, tex.Height, (int)setup.DuFixed, (int)setup.DvFixed,
                setup.Tint.Words, !setup.Point, setup.Blend == BlendMode.Alpha, quads, setup.Quads?.Stride ?? 0, in region);
        }
    }

    const int CacheLineBytes = 64;

    /// <summary>
    /// Asks for the target pixels of one row span; a hint only, it changes no pixel. Every row of the
    /// target is its own 4 KB page at 1024 pixels wide, which the hardware prefetcher does not follow, so
    /// without this a small stamp waits on memory at the start of each of its rows.
    /// </summary>
    unsafe void PrefetchSpan(int y, int xStart, int xEnd)
    {
        if (!Sse.IsSupported) return;
        fixed (Color32* row = &target.RawPixels[y * target.Width])
        {
            byte* p = (byte*)(row + xStart), end = (byte*)(row + xEnd);
            for (; p < end; p += CacheLineBytes) Sse.Prefetch0(p);
            Sse.Prefetch0(end - 1); // the last line, when the span starts late in its first one
        }
    }

    /// <summary>
    /// An edge as the x where it crosses a row centre. The ends are put in a fixed order first, so the
    /// two triangles sharing an edge compute the very same x and no pixel along it is drawn twice or missed.
    /// </summary>
    readonly struct Edge
    {
        readonly float x0, y0, slope;

        public Edge(Vector2 a, Vector2 b)
        {
            if (b.Y < a.Y || (b.Y == a.Y && b.X < a.X)) (a, b) = (b, a);
            x0 = a.X;
            y0 = a.Y;
            float dy = b.Y - a.Y;
            slope = dy == 0 ? 0 : (b.X - a.X) / dy;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float X(float yc) => x0 + (yc - y0) * slope;
    }

    static void Swap(ref RasterVertex a, ref RasterVertex b)
    {
        var t = a;
        a = b;
        b = t;
    }

    /// <summary>Plane equations of every attribute: value(x, y) = origin value + dx * (x - x0) + dy * (y - y0).</summary>
    readonly struct Gradients
    {
        public readonly Vector2 Origin;
        public readonly Vector4 Color, ColorDx, ColorDy;
        public readonly Vector4 Uv01, Uv01Dx, Uv01Dy; // uv in xy, uv2 in zw
        public readonly Vector4 Uv34, Uv34Dx, Uv34Dy; // uv3 in xy, uv4 in zw

        public Gradients(in RasterVertex v0, in RasterVertex v1, in RasterVertex v2, float area, bool allAttributes)
        {
            Origin = v0.Position;
            float e1x = v1.Position.X - v0.Position.X, e1y = v1.Position.Y - v0.Position.Y;
            float e2x = v2.Position.X - v0.Position.X, e2y = v2.Position.Y - v0.Position.Y;
            float inv = 1f / area;
            Uv01 = new Vector4(v0.Uv, v0.Uv2.X, v0.Uv2.Y);
            Plane(Uv01, new Vector4(v1.Uv, v1.Uv2.X, v1.Uv2.Y), new Vector4(v2.Uv, v2.Uv2.X, v2.Uv2.Y), e1x, e1y, e2x, e2y, inv, out Uv01Dx, out Uv01Dy);
            Color = v0.Color;
            if (!allAttributes)
            {
                ColorDx = ColorDy = Uv34 = Uv34Dx = Uv34Dy = default;
                return;
            }
            Plane((Vector4)v0.Color, (Vector4)v1.Color, (Vector4)v2.Color, e1x, e1y, e2x, e2y, inv, out ColorDx, out ColorDy);
            Uv34 = new Vector4(v0.Uv3, v0.Uv4.X, v0.Uv4.Y);
            Plane(Uv34, new Vector4(v1.Uv3, v1.Uv4.X, v1.Uv4.Y), new Vector4(v2.Uv3, v2.Uv4.X, v2.Uv4.Y), e1x, e1y, e2x, e2y, inv, out Uv34Dx, out Uv34Dy);
        }

        static void Plane(Vector4 a0, Vector4 a1, Vector4 a2, float e1x, float e1y, float e2x, float e2y, float inv, out Vector4 dx, out Vector4 dy)
        {
            var d1 = a1 - a0;
            var d2 = a2 - a0;
            dx = (d1 * e2y - d2 * e1y) * inv;
            dy = (d2 * e1x - d1 * e2x) * inv;
        }
    }

    void ShadedSpan(PixelProgram program, in Gradients g, int y, int xStart, int xEnd)
    {
        float fy = y + 0.5f - g.Origin.Y, fx = xStart + 0.5f - g.Origin.X;
        var color = (Vector4)g.Color + g.ColorDx * fx + g.ColorDy * fy;
        var uv01 = g.Uv01 + g.Uv01Dx * fx + g.Uv01Dy * fy;
        var uv34 = g.Uv34 + g.Uv34Dx * fx + g.Uv34Dy * fy;
        var row = target.RawPixels.AsSpan(y * target.Width, target.Width);
        var blend = program.Blend;
        Fragment f;
        for (int x = xStart; x < xEnd; x++)
        {
            f.Color = color;
            f.Uv = new Vector2(uv01.X, uv01.Y);
            f.Uv2 = new Vector2(uv01.Z, uv01.W);
            f.Uv3 = new Vector2(uv34.X, uv34.Y);
            f.Uv4 = new Vector2(uv34.Z, uv34.W);
            var c = program.Shade(in f);
            // An invisible pixel changes nothing under alpha blending (brushes outside their region).
            if (c.A >= 0.5f / 255f || blend != BlendMode.Alpha) PixelBlend.Apply(ref row[x], c, blend);
            color += g.ColorDx;
            uv01 += g.Uv01Dx;
            uv34 += g.Uv34Dx;
        }
    }

    /// <summary>What every span of one fast triangle shares, worked out once per triangle.</summary>
    readonly struct FastSpanSetup
    {
        public readonly BlendMode Blend;
        public readonly Texture2D Texture;
        public readonly Tint Tint;
        public readonly bool Point;
        /// <summary>The texture's bilinear footprints, when the vector path can read them instead of gathering texels.</summary>
        public readonly BilinearQuadTable Quads;
        /// <summary>True when the spans suit the eight-pixel loop: a texture, a blend it has, texel and region coordinates 32-bit lanes can take.</summary>
        public readonly bool LanesFit;
        /// <summary>True when rows go eight pixels at a time: they suit it and the machine has it.</summary>
        public readonly bool Vector;
        /// <summary>The triangle's pixels, clip applied.</summary>
        public readonly RectInt Bounds;
        /// <summary>Texel coordinates (u * width, v * height) at pixel centre (0.5, 0.5) and their steps per pixel in x and y.</summary>
        public readonly float U0, V0, DuDx, DvDx, DuDy, DvDy;
        public readonly long DuFixed, DvFixed;
        public readonly Texture2D Region;
        public readonly Color32 RegionOrigin;
        /// <summary>Region texel coordinates (uv2 * size) at pixel centre (0.5, 0.5) and their steps.</summary>
        public readonly float R0, S0, DrDx, DsDx, DrDy, DsDy;
        public readonly long DrFixed, DsFixed;

        public FastSpanSetup(PixelProgram program, Color tint, in Gradients g, RectInt bounds)
        {
            Blend = program.Blend;
            Texture = program.Texture;
            Tint = new Tint(tint);
            Point = Texture == null || Texture.FilterMode == FilterMode.Point;
            Region = program.Region;
            RegionOrigin = program.RegionOrigin;
            float fx = 0.5f - g.Origin.X, fy = 0.5f - g.Origin.Y;
            if (Region != null)
            {
                float rw = Region.Width, rh = Region.Height;
                R0 = (g.Uv01.Z + g.Uv01Dx.Z * fx + g.Uv01Dy.Z * fy) * rw;
                S0 = (g.Uv01.W + g.Uv01Dx.W * fx + g.Uv01Dy.W * fy) * rh;
                DrDx = g.Uv01Dx.Z * rw;
                DsDx = g.Uv01Dx.W * rh;
                DrDy = g.Uv01Dy.Z * rw;
                DsDy = g.Uv01Dy.W * rh;
                DrFixed = ToFixed(DrDx);
                DsFixed = ToFixed(DsDx);
            }
            else
            {
                R0 = S0 = DrDx = DsDx = DrDy = DsDy = 0;
                DrFixed = DsFixed = 0;
            }
            if (Texture == null)
            {
                U0 = V0 = DuDx = DvDx = DuDy = DvDy = 0;
                DuFixed = DvFixed = 0;
                return;
            }
            float sw = program.TextureScale.X * Texture.Width, sh = program.TextureScale.Y * Texture.Height;
            U0 = (g.Uv01.X + g.Uv01Dx.X * fx + g.Uv01Dy.X * fy) * sw + program.TextureOffset.X * Texture.Width;
            V0 = (g.Uv01.Y + g.Uv01Dx.Y * fx + g.Uv01Dy.Y * fy) * sh + program.TextureOffset.Y * Texture.Height;
            DuDx = g.Uv01Dx.X * sw;
            DvDx = g.Uv01Dx.Y * sh;
            DuDy = g.Uv01Dy.X * sw;
            DvDy = g.Uv01Dy.Y * sh;
            DuFixed = ToFixed(DuDx);
            DvFixed = ToFixed(DvDx);
            Bounds = bounds;
            LanesFit = (Blend == BlendMode.Alpha || Blend == BlendMode.Opaque)
                && Math.Abs(DuFixed) <= SimdSpans.Reach / 8 && Math.Abs(DvFixed) <= SimdSpans.Reach / 8
                && WithinReach(bounds, U0, DuDx, DuDy, V0, DvDx, DvDy)
                && (Region == null || (Math.Abs(DrFixed) <= SimdSpans.Reach / 8 && Math.Abs(DsFixed) <= SimdSpans.Reach / 8
                    && WithinReach(bounds, R0, DrDx, DrDy, S0, DsDx, DsDy)));
            Vector = LanesFit && SimdSpans.Supported;
            Quads = Vector && !Point ? BilinearQuadTable.For(Texture) : null;
        }

        /// <summary>
        /// True when the next triangle draws just as this one does and its texel coordinates lie on this one's
        /// plane (to 1/256 texel over its pixels), as the two halves of a quad do: then a row's two spans
        /// that meet are drawn as one, with this triangle's coordinates.
        /// </summary>
        public bool Joins(in FastSpanSetup next)
        {
            if (!LanesFit || !next.LanesFit || Texture != next.Texture || Blend != next.Blend || Point != next.Point
                || DuFixed != next.DuFixed || DvFixed != next.DvFixed || Tint.Words != next.Tint.Words
                || Region != next.Region || RegionOrigin != next.RegionOrigin || DrFixed != next.DrFixed || DsFixed != next.DsFixed) return false;
            const float Tolerance = 1f / 256; // texels
            var b = next.Bounds;
            for (int corner = 0; corner < 4; corner++)
            {
                int x = (corner & 1) == 0 ? b.X : b.XMax, y = (corner & 2) == 0 ? b.Y : b.YMax;
                float du = (U0 + DuDx * x + DuDy * y) - (next.U0 + next.DuDx * x + next.DuDy * y);
                float dv = (V0 + DvDx * x + DvDy * y) - (next.V0 + next.DvDx * x + next.DvDy * y);
                float dr = (R0 + DrDx * x + DrDy * y) - (next.R0 + next.DrDx * x + next.DrDy * y);
                float ds = (S0 + DsDx * x + DsDy * y) - (next.S0 + next.DsDx * x + next.DsDy * y);
                if (!(MathF.Abs(du) <= Tolerance && MathF.Abs(dv) <= Tolerance && MathF.Abs(dr) <= Tolerance && MathF.Abs(ds) <= Tolerance)) return false;
            }
            return true;
        }

        /// <summary>
        /// True when a pair of coordinate planes stays well inside what 32-bit lanes can step through
        /// everywhere in the triangle's pixels (a pixel beyond each side too), so no row needs checking. The
        /// coordinates are planes, so their corners bound them.
        /// </summary>
        static bool WithinReach(RectInt bounds, float u0, float dudx, float dudy, float v0, float dvdx, float dvdy)
        {
            const long Limit = SimdSpans.Reach / 2;
            for (int corner = 0; corner < 4; corner++)
            {
                int x = (corner & 1) == 0 ? bounds.X - 1 : bounds.XMax + 1, y = (corner & 2) == 0 ? bounds.Y - 1 : bounds.YMax + 1;
                if (Math.Abs(ToFixed(u0 + dudx * x + dudy * y)) > Limit || Math.Abs(ToFixed(v0 + dvdx * x + dvdy * y)) > Limit) return false;
            }
            return true;
        }

    }

    void FastSpan(in FastSpanSetup setup, int y, int xStart, int xEnd)
    {
        if (setup.Region != null)
        {
            RegionSpan(in setup, y, xStart, xEnd);
            return;
        }
        var tintScale = setup.Tint;
        var row = target.RawPixels.AsSpan(y * target.Width + xStart, xEnd - xStart);
        var blend = setup.Blend;
        var tex = setup.Texture;
        if (tex == null)
        {
            var solid = tintScale.Apply(new Color32(255, 255, 255, 255));
            if (blend == BlendMode.Opaque) row.Fill(solid);
            else for (int i = 0; i < row.Length; i++) PixelBlend.Apply(ref row[i], solid, blend);
            return;
        }
        int w = tex.Width, h = tex.Height;
        float u = setup.U0 + setup.DuDx * xStart + setup.DuDy * y;
        float v = setup.V0 + setup.DvDx * xStart + setup.DvDy * y;
        var texels = tex.RawPixels;
        bool point = setup.Point;
        long uf = ToFixed(u), vf = ToFixed(v), duf = setup.DuFixed, dvf = setup.DvFixed;
        switch (blend)
        {
            case BlendMode.Alpha when point: TexturedSpan<PointSampler, OverBlend>(row, texels, w, h, uf, vf, duf, dvf, tintScale); break;
            case BlendMode.Alpha: TexturedSpan<BilinearSampler, OverBlend>(row, texels, w, h, uf, vf, duf, dvf, tintScale); break;
            case BlendMode.Opaque when point: TexturedSpan<PointSampler, OpaqueBlend>(row, texels, w, h, uf, vf, duf, dvf, tintScale); break;
            case BlendMode.Opaque: TexturedSpan<BilinearSampler, OpaqueBlend>(row, texels, w, h, uf, vf, duf, dvf, tintScale); break;
            default:
                ref uint tx = ref Unsafe.As<Color32, uint>(ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(texels));
                for (int i = 0; i < row.Length; i++, uf += duf, vf += dvf)
                {
                    uint t = point ? default(PointSampler).Sample(ref tx, w, h, uf, vf) : default(BilinearSampler).Sample(ref tx, w, h, uf, vf);
                    PixelBlend.Apply(ref row[i], tintScale.Apply(Unsafe.BitCast<uint, Color32>(t)), blend);
                }
                break;
        }
    }

    /// <summary>A region brush's span: pixels outside the line's region are skipped before the brush texel is even read.</summary>
    void RegionSpan(in FastSpanSetup setup, int y, int xStart, int xEnd)
    {
        var row = target.RawPixels.AsSpan(y * target.Width + xStart, xEnd - xStart);
        var region = setup.Region;
        int rw = region.Width, rh = region.Height;
        long rf = ToFixed(setup.R0 + setup.DrDx * xStart + setup.DrDy * y), sf = ToFixed(setup.S0 + setup.DsDx * xStart + setup.DsDy * y);
        long drf = ToFixed(setup.DrDx), dsf = ToFixed(setup.DsDx);
        var tex = setup.Texture;
        int w = tex?.Width ?? 1, h = tex?.Height ?? 1;
        long uf = 0, vf = 0, duf = 0, dvf = 0;
        if (tex != null)
        {
            uf = ToFixed(setup.U0 + setup.DuDx * xStart + setup.DuDy * y);
            vf = ToFixed(setup.V0 + setup.DvDx * xStart + setup.DvDy * y);
            duf = setup.DuFixed;
            dvf = setup.DvFixed;
        }
        ref uint regionTexels = ref Unsafe.As<Color32, uint>(ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(region.RawPixels));
        ref uint texels = ref tex == null ? ref regionTexels : ref Unsafe.As<Color32, uint>(ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(tex.RawPixels));
        var origin = setup.RegionOrigin;
        var white = new Color32(255, 255, 255, 255);
        for (int i = 0; i < row.Length; i++, rf += drf, sf += dsf, uf += duf, vf += dvf)
        {
            var here = Unsafe.BitCast<uint, Color32>(default(PointSampler).Sample(ref regionTexels, rw, rh, rf, sf));
            if (!SameRegion(here, origin)) continue;
            Color32 t = tex == null ? white
                : Unsafe.BitCast<uint, Color32>(setup.Point ? default(PointSampler).Sample(ref texels, w, h, uf, vf) : default(BilinearSampler).Sample(ref texels, w, h, uf, vf));
            PixelBlend.Apply(ref row[i], setup.Tint.Apply(t), setup.Blend);
        }
    }

    /// <summary>Region bytes closer than this per channel (0.01 of full) are the same region.</summary>
    const int RegionTolerance = 2;

    /// <summary>Two region texels belong together when all channels agree closely, or when both are fully transparent (outside every region).</summary>
    internal static bool SameRegion(Color32 a, Color32 b)
    {
        if (a.A <= RegionTolerance && b.A <= RegionTolerance) return true;
        return Math.Abs(a.R - b.R) <= RegionTolerance && Math.Abs(a.G - b.G) <= RegionTolerance
            && Math.Abs(a.B - b.B) <= RegionTolerance && Math.Abs(a.A - b.A) <= RegionTolerance;
    }

    /// <summary>
    /// One span of texture x tint on pixels packed as uint (R in the low byte). The sampler and the blend
    /// are structs, so each pair compiles to its own tight loop with no call per pixel.
    /// </summary>
    static void TexturedSpan<TSampler, TBlend>(Span<Color32> row, Color32[] texels, int w, int h, long uf, long vf, long duf, long dvf, Tint tint)
        where TSampler : struct, ISampler where TBlend : struct, IBlend
    {
        ref uint d = ref Unsafe.As<Color32, uint>(ref System.Runtime.InteropServices.MemoryMarshal.GetReference(row));
        ref uint t = ref Unsafe.As<Color32, uint>(ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(texels));
        int n = row.Length;
        if (tint.IsWhite)
            for (int i = 0; i < n; i++, uf += duf, vf += dvf)
                default(TBlend).Apply(ref Unsafe.Add(ref d, i), default(TSampler).Sample(ref t, w, h, uf, vf));
        else
            for (int i = 0; i < n; i++, uf += duf, vf += dvf)
                default(TBlend).Apply(ref Unsafe.Add(ref d, i), tint.Apply(default(TSampler).Sample(ref t, w, h, uf, vf)));
    }

    /// <summary>Texel coordinates in 16.16 fixed point: whole adds per pixel, no float conversions.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static long ToFixed(float f) => (long)MathF.Round(f * 65536f);

    /// <summary>A tint as channel multipliers 0..256, so a multiply and a shift replace a division.</summary>
    readonly struct Tint
    {
        readonly uint r, g, b, a;
        public readonly bool IsWhite;

        public Tint(Color c)
        {
            r = Scale(c.R); g = Scale(c.G); b = Scale(c.B); a = Scale(c.A);
            IsWhite = r == 256 && g == 256 && b == 256 && a == 256;
            // One pixel's four words repeated, made once here rather than for every span.
            Words = Vector256.Create((ulong)a << 48 | (ulong)b << 32 | (ulong)g << 16 | r).AsUInt16();
        }

        static uint Scale(float c) => c >= 1f ? 256u : c <= 0f ? 0u : (uint)(c * 256f + 0.5f);

        /// <summary>The multipliers as 16-bit words, R G B A for each of eight pixels.</summary>
        public readonly Vector256<ushort> Words;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Color32 Apply(Color32 t) => Unsafe.BitCast<uint, Color32>(Apply(Unsafe.BitCast<Color32, uint>(t)));

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public uint Apply(uint p) =>
            ((p & 0xFF) * r >> 8) | (((p >> 8) & 0xFF) * g >> 8) << 8 | (((p >> 16) & 0xFF) * b >> 8) << 16 | ((p >> 24) * a >> 8) << 24;
    }

    interface ISampler { uint Sample(ref uint texels, int w, int h, long u, long v); }
    interface IBlend { void Apply(ref uint d, uint s); }

    readonly struct PointSampler : ISampler
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public uint Sample(ref uint texels, int w, int h, long u, long v)
        {
            long x = u >> 16, y = v >> 16;
            if ((ulong)x >= (ulong)w) x = x < 0 ? 0 : w - 1;
            if ((ulong)y >= (ulong)h) y = y < 0 ? 0 : h - 1;
            return Unsafe.Add(ref texels, (nint)(y * w + x));
        }
    }

    readonly struct BilinearSampler : ISampler
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public uint Sample(ref uint texels, int w, int h, long u, long v)
        {
            // Texel centres sit at whole + 0.5; 8-bit weights, rounded so a centre reads its texel exactly.
            long iu = (u - 32768 + 128) >> 8, iv = (v - 32768 + 128) >> 8;
            long x0 = iu >> 8, y0 = iv >> 8;
            uint ax = (uint)(iu & 255), ay = (uint)(iv & 255);
            uint p00, p10, p01, p11;
            if ((ulong)x0 < (ulong)(w - 1) && (ulong)y0 < (ulong)(h - 1))
            {
                // Inside: the four texels are neighbours in memory, no clamping needed.
                ref uint p = ref Unsafe.Add(ref texels, (nint)(y0 * w + x0));
                p00 = p;
                p10 = Unsafe.Add(ref p, 1);
                p01 = Unsafe.Add(ref p, w);
                p11 = Unsafe.Add(ref p, w + 1);
            }
            else
            {
                long x1 = x0 + 1, y1 = y0 + 1;
                if ((ulong)x0 >= (ulong)w) x0 = x0 < 0 ? 0 : w - 1;
                if ((ulong)x1 >= (ulong)w) x1 = x1 < 0 ? 0 : w - 1;
                if ((ulong)y0 >= (ulong)h) y0 = y0 < 0 ? 0 : h - 1;
                if ((ulong)y1 >= (ulong)h) y1 = y1 < 0 ? 0 : h - 1;
                p00 = Unsafe.Add(ref texels, (nint)(y0 * w + x0));
                p10 = Unsafe.Add(ref texels, (nint)(y0 * w + x1));
                p01 = Unsafe.Add(ref texels, (nint)(y1 * w + x0));
                p11 = Unsafe.Add(ref texels, (nint)(y1 * w + x1));
            }
            // Channels spread to 16-bit lanes of a ulong: one multiply weighs all four.
            ulong bottom = Lerp(Spread(p00), Spread(p10), ax), top = Lerp(Spread(p01), Spread(p11), ax);
            return Pack(Lerp(bottom, top, ay));
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static ulong Spread(uint p)
        {
            ulong x = p;
            x = (x | (x << 16)) & 0x0000FFFF0000FFFFUL;
            return (x | (x << 8)) & 0x00FF00FF00FF00FFUL;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static uint Pack(ulong x)
        {
            x = (x | (x >> 8)) & 0x0000FFFF0000FFFFUL;
            return (uint)(x | (x >> 16));
        }

        /// <summary>a + (b - a) * t / 256 in every lane; lanes stay below 256 so nothing spills between them.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static ulong Lerp(ulong a, ulong b, uint t) => ((a * (256 - t) + b * t + 0x0080008000800080UL) >> 8) & 0x00FF00FF00FF00FFUL;
    }

    readonly struct OverBlend : IBlend
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Apply(ref uint d, uint s)
        {
            uint sa = s >> 24;
            if (sa == 0) return;
            uint dst = d;
            if (sa == 255 || dst < 0x01000000)
            {
                d = s;
                return;
            }
            if (dst >= 0xFF000000)
            {
                // Opaque target: R and B share one multiply, G another; out alpha stays 255.
                uint k = 255 - sa;
                uint rb = (s & 0x00FF00FF) * sa + (dst & 0x00FF00FF) * k + 0x00800080;
                rb = (rb + ((rb >> 8) & 0x00FF00FF)) >> 8 & 0x00FF00FF;
                uint g = ((s >> 8) & 0xFF) * sa + ((dst >> 8) & 0xFF) * k + 128;
                g = (g + (g >> 8)) >> 8;
                d = rb | (g << 8) | 0xFF000000;
                return;
            }
            // Both partly transparent: out alpha = sa + da (1 - sa), colours weighted by their share of it.
            uint da = dst >> 24;
            uint wd = da * (255 - sa), ws = sa * 255, outA255 = ws + wd;
            float inv = 1f / outA255;
            uint r = (uint)(((s & 0xFF) * ws + (dst & 0xFF) * wd) * inv + 0.5f);
            uint gg = (uint)((((s >> 8) & 0xFF) * ws + ((dst >> 8) & 0xFF) * wd) * inv + 0.5f);
            uint b = (uint)((((s >> 16) & 0xFF) * ws + ((dst >> 16) & 0xFF) * wd) * inv + 0.5f);
            uint a = (outA255 + 127) / 255;
            d = r | (gg << 8) | (b << 16) | (a << 24);
        }
    }

    readonly struct OpaqueBlend : IBlend
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Apply(ref uint d, uint s) => d = s;
    }
}

/// <summary>
/// How a straight-alpha source pixel meets a straight-alpha target pixel. Alpha is "over": painting a
/// half-transparent stroke on a transparent canvas keeps the stroke's colour, as a painter expects.
/// </summary>
internal static class PixelBlend
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Apply(ref Color32 d, Color32 s, BlendMode mode)
    {
        switch (mode)
        {
            case BlendMode.Opaque:
                d = s;
                return;
            case BlendMode.Alpha:
                Over(ref d, s);
                return;
            case BlendMode.Additive:
                d.R = (byte)Math.Min(255, d.R + (s.R * s.A + 127) / 255);
                d.G = (byte)Math.Min(255, d.G + (s.G * s.A + 127) / 255);
                d.B = (byte)Math.Min(255, d.B + (s.B * s.A + 127) / 255);
                d.A = (byte)Math.Min(255, d.A + s.A);
                return;
            case BlendMode.Multiply:
                d.R = (byte)((s.R * d.R + 127) / 255);
                d.G = (byte)((s.G * d.G + 127) / 255);
                d.B = (byte)((s.B * d.B + 127) / 255);
                d.A = (byte)((s.A * d.A + 127) / 255);
                return;
            case BlendMode.Premultiplied:
                int k = 255 - s.A;
                d.R = (byte)Math.Min(255, s.R + (d.R * k + 127) / 255);
                d.G = (byte)Math.Min(255, s.G + (d.G * k + 127) / 255);
                d.B = (byte)Math.Min(255, s.B + (d.B * k + 127) / 255);
                d.A = (byte)Math.Min(255, s.A + (d.A * k + 127) / 255);
                return;
        }
    }

    /// <summary>x / 255 rounded to nearest, for x in 0..65025, without a division.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static byte Div255(int x)
    {
        x += 128;
        return (byte)((x + (x >> 8)) >> 8);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Over(ref Color32 d, Color32 s)
    {
        int sa = s.A;
        if (sa == 0) return;
        if (sa == 255 || d.A == 0)
        {
            d = s;
            return;
        }
        int k = 255 - sa;
        if (d.A == 255)
        {
            d.R = Div255(s.R * sa + d.R * k);
            d.G = Div255(s.G * sa + d.G * k);
            d.B = Div255(s.B * sa + d.B * k);
            return;
        }
        // General case: out alpha = sa + da (1 - sa); colours weighted by their share of it.
        int wd = d.A * k;                 // target weight, scaled by 255
        int outA255 = sa * 255 + wd;      // out alpha, scaled by 255
        float inv = 1f / outA255;
        int ws = sa * 255;
        d.R = (byte)((s.R * ws + d.R * wd) * inv + 0.5f);
        d.G = (byte)((s.G * ws + d.G * wd) * inv + 0.5f);
        d.B = (byte)((s.B * ws + d.B * wd) * inv + 0.5f);
        d.A = (byte)((outA255 + 127) / 255);
    }
}
