using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Engine;
using Engine.Graphics;
using Tintara.Tools;

namespace Tintara.Tools.Filters
{
    /// <summary>
    /// The fill tool's brush: on release, a flood fill over the canvas pixels from the tapped pixel
    /// (inside the item's paintable region) becomes the mask of one canvas-sized quad.
    /// </summary>
    public class SmartFloodFillFilter : FilterWithNextNode
    {
        public struct FloodPoint
        {
            public int x, y;
        }

        const float Tolerance = 0.01f;             // summed RGB difference that still joins (two 8-bit steps)
        const uint NearlyTransparentAlpha = 2;     // 8-bit alpha at or below which a pixel counts as empty (0.01)
        static readonly Color32 Outside = new(255, 255, 255, 0);
        const uint FillColour = 0xFFFFFFFF;        // opaque white, where filled
        const uint EmptyColour = 0x00FFFFFF;       // what a nearly transparent pixel counts as

        public Material Material;
        Material _material;
        Texture2D _RegionTexture;

        // Scratch of the fill, kept for the next one of the same size: bits of the pixels that may be
        // joined, of those filled, whether a row's bits are worked out, and the spans still to grow.
        uint[] joinable = Array.Empty<uint>(), filled = Array.Empty<uint>();
        bool[] rowReady = Array.Empty<bool>();
        readonly Stack<FloodPoint> seeds = new();

        public override bool FilterBody(BrushContext context)
        {
            context.RemoveAllBasePointsExceptLast(0);
            if (!context.IsLastPointInLine) return false;
            _material ??= new Material(Material);
            var canvas = context.Canvas;
            _RegionTexture = canvas.LoadedCreationItem?.RegionTexture;
            // The mask comes from the press; a shader that matched the release would fill the rest after a drag.
            _material.SetFloat("_OriginX", context.LastPointPosition.X);
            _material.SetFloat("_OriginY", context.LastPointPosition.Y);
            var read = canvas.GetTexture();
            context.FloodFillRegion ??= new Texture2D(read.Width, read.Height) { Name = "fill region", FilterMode = FilterMode.Point };
            Array.Fill(context.FloodFillRegion.RawPixels, Outside);
            context.FloodFillRegion.Apply();
            int w = read.Width, h = read.Height;
            int x = Math.Clamp((int)MathF.Floor(context.FirstPointPixelPosition.X + w / 2), 0, w - 1);
            int y = Math.Clamp((int)MathF.Floor(context.FirstPointPixelPosition.Y + h / 2), 0, h - 1);
            FloodFill(read, context.FloodFillRegion, Tolerance, x, y);
            if (_material.HasProperty("_RegionTex")) _material.SetTexture("_RegionTex", context.FloodFillRegion);
            AddCanvasQuad(context, _material);
            return true;
        }

        /// <summary>One point covering the canvas, in the line's colour, ready to draw.</summary>
        internal static void AddCanvasQuad(BrushContext context, Material material)
        {
            var node = BrushContext.GetPointNode();
            var p = node.Value;
            var c = context.Canvas.Transform.Position;
            p.Position = new Vector2(c.X, c.Y);
            p.Status = PointStatus.ReadyToApply;
            p.Size = context.Canvas.Size;
            p.Scale = 1f;
            p.PointColor.CopyFrom(context.LineConfig.Color);
            p.Material = material;
            context.Points.AddLast(node);
        }

        /// <summary>
        /// Marks opaque white in the write texture every pixel joined to the seed through 4-neighbours whose
        /// colour matches the seed's within the tolerance (alpha exactly, RGB summed) and that lie in the
        /// paintable region; the seed itself is always marked. Pixels already white in the write texture
        /// are neither marked again nor crossed. Rows are worked out 32 pixels to a word and filled span by
        /// span, which marks exactly the pixels a pixel-by-pixel queue would.
        /// </summary>
        public void FloodFill(Texture2D readTexture, Texture2D writeTexture, float tollerance, int x, int y)
        {
            int w = readTexture.Width, h = readTexture.Height;
            if (writeTexture.Width != w || writeTexture.Height != h)
            {
                Log.Error($"Flood fill needs a write texture of the read texture's size {w}x{h}, not {writeTexture.Width}x{writeTexture.Height}");
                return;
            }
            if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
            var read = MemoryMarshal.Cast<Color32, uint>(readTexture.RawPixels.AsSpan());
            var write = MemoryMarshal.Cast<Color32, uint>(writeTexture.RawPixels.AsSpan());
            int seed = y * w + x;
            if (write[seed] == FillColour) return;
            var rows = new RowTest(read, write, _RegionTexture, w, Normalized(read[seed]), ToleranceSteps(tollerance));
            int words = (w + 31) >> 5;
            Prepare(words * h, h);

            SetBits(y * words, x, x);
            PushIfJoinable(ref rows, words, x + 1, y, w, h);
            PushIfJoinable(ref rows, words, x - 1, y, w, h);
            PushIfJoinable(ref rows, words, x, y + 1, w, h);
            PushIfJoinable(ref rows, words, x, y - 1, w, h);
            while (seeds.Count > 0)
            {
                var s = seeds.Pop();
                int row = s.y * words;
                if (IsSet(filled, row, s.x)) continue;
                int left = RunStart(row, s.x), right = RunEnd(row, s.x, w);
                SetBits(row, left, right);
                if (s.y > 0) PushRuns(ref rows, words, s.y - 1, left, right);
                if (s.y < h - 1) PushRuns(ref rows, words, s.y + 1, left, right);
            }
            WriteFilled(write, w, h, words);
            writeTexture.Apply();
        }

        /// <summary>The most 8-bit steps of summed RGB difference within the tolerance.</summary>
        static int ToleranceSteps(float tolerance) => tolerance < 0f ? -1 : (int)MathF.Floor(tolerance * 255f + 1e-4f);

        static uint Normalized(uint c) => (c >> 24) <= NearlyTransparentAlpha ? EmptyColour : c;

        void Prepare(int wordCount, int h)
        {
            if (joinable.Length != wordCount) joinable = new uint[wordCount];
            if (filled.Length != wordCount) filled = new uint[wordCount];
            else Array.Clear(filled);
            if (rowReady.Length != h) rowReady = new bool[h];
            else Array.Clear(rowReady);
            seeds.Clear();
        }

        /// <summary>Joinable and not yet filled, 32 pixels from word index i.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        uint Open(int i) => joinable[i] & ~filled[i];

        static bool IsSet(uint[] bits, int row, int x) => (bits[row + (x >> 5)] & (1u << (x & 31))) != 0;

        void EnsureRow(ref RowTest rows, int words, int y)
        {
            if (rowReady[y]) return;
            rowReady[y] = true;
            rows.Fill(joinable.AsSpan(y * words, words), y);
        }

        void PushIfJoinable(ref RowTest rows, int words, int x, int y, int w, int h)
        {
            if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
            EnsureRow(ref rows, words, y);
            int row = y * words;
            if ((Open(row + (x >> 5)) & (1u << (x & 31))) != 0) seeds.Push(new FloodPoint { x = x, y = y });
        }

        /// <summary>The first pixel of every open run of the row between left and right becomes a seed.</summary>
        void PushRuns(ref RowTest rows, int words, int y, int left, int right)
        {
            EnsureRow(ref rows, words, y);
            int row = y * words;
            uint carry = 0;   // the last pixel of the word before was open: a run going on, not a new one
            for (int wi = left >> 5; wi <= right >> 5; wi++)
            {
                uint m = Open(row + wi) & RangeMask(wi, left, right);
                uint starts = m & ~((m << 1) | carry);
                carry = m >> 31;
                while (starts != 0)
                {
                    int bit = BitOperations.TrailingZeroCount(starts);
                    seeds.Push(new FloodPoint { x = (wi << 5) + bit, y = y });
                    starts &= starts - 1;
                }
            }
        }

        static uint RangeMask(int wi, int left, int right)
        {
            int from = Math.Max(left - (wi << 5), 0), to = Math.Min(right - (wi << 5), 31);
            uint upTo = to == 31 ? uint.MaxValue : (1u << (to + 1)) - 1;
            return upTo & ~((1u << from) - 1);
        }

        /// <summary>The leftmost pixel of the open run that holds x.</summary>
        int RunStart(int row, int x)
        {
            while (true)
            {
                int wi = x >> 5, bit = x & 31;
                // Bit x moved to the top: the run downwards is the count of leading ones.
                int run = BitOperations.LeadingZeroCount(~(Open(row + wi) << (31 - bit)));
                if (run < bit + 1) return x - run + 1;
                if (wi == 0) return 0;
                x = (wi << 5) - 1;
            }
        }

        /// <summary>The rightmost pixel of the open run that holds x; bits past the row's width are never open.</summary>
        int RunEnd(int row, int x, int w)
        {
            while (true)
            {
                int wi = x >> 5, bit = x & 31;
                int run = BitOperations.TrailingZeroCount(~(Open(row + wi) >> bit));
                if (run < 32 - bit) return x + run - 1;
                x = (wi + 1) << 5;
                if (x >= w) return w - 1;
            }
        }

        void SetBits(int row, int left, int right)
        {
            for (int wi = left >> 5; wi <= right >> 5; wi++) filled[row + wi] |= RangeMask(wi, left, right);
        }

        /// <summary>Opaque white over every filled run, a run across words written at once.</summary>
        void WriteFilled(Span<uint> write, int w, int h, int words)
        {
            for (int y = 0; y < h; y++)
            {
                int row = y * words, runStart = -1;
                for (int wi = 0; wi < words; wi++)
                {
                    uint m = filled[row + wi];
                    if (m == (runStart >= 0 ? uint.MaxValue : 0u)) continue;   // the run (or the gap) goes on through this word
                    for (int bit = 0; bit < 32;)
                    {
                        if (runStart < 0)
                        {
                            uint ahead = m >> bit;
                            if (ahead == 0) break;
                            bit += BitOperations.TrailingZeroCount(ahead);
                            runStart = (wi << 5) + bit;
                        }
                        else
                        {
                            uint ahead = ~m >> bit;
                            if (ahead == 0) break;
                            bit += BitOperations.TrailingZeroCount(ahead);
                            write.Slice(y * w + runStart, (wi << 5) + bit - runStart).Fill(FillColour);
                            runStart = -1;
                        }
                    }
                }
                if (runStart >= 0) write.Slice(y * w + runStart, w - runStart).Fill(FillColour);
            }
        }

        /// <summary>Which pixels of a row may be joined: matching colour, in the region, not white already.</summary>
        ref struct RowTest
        {
            readonly ReadOnlySpan<uint> read, write, region;
            readonly Texture2D regionTexture;
            readonly bool regionFits;
            readonly int width;
            readonly uint source;
            readonly int tolerance;

            public RowTest(ReadOnlySpan<uint> read, ReadOnlySpan<uint> write, Texture2D region, int width, uint source, int tolerance)
            {
                this.read = read;
                this.write = write;
                regionTexture = region;
                regionFits = region != null && region.Width == width && region.Height == read.Length / width;
                this.region = regionFits ? MemoryMarshal.Cast<Color32, uint>(region.RawPixels.AsSpan()) : default;
                this.width = width;
                this.source = source;
                this.tolerance = tolerance;
            }

            public void Fill(Span<uint> bits, int y)
            {
                bits.Clear();
                int start = y * width, x = 0;
                // A region of another size is read pixel by pixel, clamped to its edge.
                if (Vector256.IsHardwareAccelerated && tolerance >= 0 && (regionTexture == null || regionFits))
                    for (; x + 32 <= width; x += 32) bits[x >> 5] = Word(start + x);
                for (; x < width; x++)
                    if (Joinable(start + x, x, y)) bits[x >> 5] |= 1u << (x & 31);
            }

            bool Joinable(int i, int x, int y)
            {
                if (regionTexture != null)
                {
                    byte alpha = regionFits ? (byte)(region[i] >> 24) : regionTexture.GetPixel32(x, y).A;
                    if (alpha != 255) return false;
                }
                if (write[i] == FillColour) return false;
                uint c = Normalized(read[i]);
                if ((c >> 24) != (source >> 24)) return false;
                int d = Math.Abs((int)(c & 0xFF) - (int)(source & 0xFF))
                    + Math.Abs((int)((c >> 8) & 0xFF) - (int)((source >> 8) & 0xFF))
                    + Math.Abs((int)((c >> 16) & 0xFF) - (int)((source >> 16) & 0xFF));
                return d <= tolerance;
            }

            /// <summary>The joinable bits of 32 pixels from index i, eight at a time.</summary>
            readonly uint Word(int i)
            {
                var src = Vector256.Create(source);
                var srcAlpha = Vector256.Create(source >> 24);
                var empty = Vector256.Create(EmptyColour);
                var lowAlpha = Vector256.Create(NearlyTransparentAlpha);
                var channel = Vector256.Create(0xFFu);
                var steps = Vector256.Create((uint)tolerance);
                var white = Vector256.Create(FillColour);
                var opaque = Vector256.Create(255u);
                ref uint r0 = ref MemoryMarshal.GetReference(read);
                ref uint w0 = ref MemoryMarshal.GetReference(write);
                ref uint g0 = ref MemoryMarshal.GetReference(region);
                uint word = 0;
                for (int k = 0; k < 4; k++)
                {
                    nuint at = (nuint)(i + k * 8);
                    var c = Vector256.LoadUnsafe(ref r0, at);
                    c = Vector256.ConditionalSelect(Vector256.LessThanOrEqual(c >> 24, lowAlpha), empty, c);
                    var ok = Vector256.Equals(c >> 24, srcAlpha);
                    var diff = (Vector256.Max(c.AsByte(), src.AsByte()) - Vector256.Min(c.AsByte(), src.AsByte())).AsUInt32();
                    var sum = (diff & channel) + ((diff >> 8) & channel) + ((diff >> 16) & channel);
                    ok &= Vector256.LessThanOrEqual(sum, steps);
                    ok &= ~Vector256.Equals(Vector256.LoadUnsafe(ref w0, at), white);
                    if (regionFits) ok &= Vector256.Equals(Vector256.LoadUnsafe(ref g0, at) >> 24, opaque);
                    word |= ok.ExtractMostSignificantBits() << (k * 8);
                }
                return word;
            }
        }
    }

    /// <summary>The plain fill: one canvas-sized quad on release; the material decides where it paints.</summary>
    public class FloodFillFilter : FilterWithNextNode
    {
        public override bool FilterBody(BrushContext context)
        {
            context.RemoveAllBasePointsExceptLast(0);
            if (!context.IsLastPointInLine) return false;
            SmartFloodFillFilter.AddCanvasQuad(context, null);
            return true;
        }
    }

    /// <summary>Lets go of the line's fill region when the line ends.</summary>
    public class ClearFloodRegionFilter : FilterWithNextNode
    {
        public override bool FilterBody(BrushContext context)
        {
            if (!context.IsLastPointInLine) return false;
            // The quad drawn this frame still holds the region through its material.
            context.FloodFillRegion = null;
            return true;
        }
    }
}
