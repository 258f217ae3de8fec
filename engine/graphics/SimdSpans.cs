using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Engine.Graphics;

/// <summary>
/// Eight pixels at a time of texture x tint blended "over" the target, with AVX2. Channels are worked
/// in 16-bit lanes; the results equal the scalar span loop's. Groups whose target pixels are partly
/// transparent use the general "over" in floats, with the same operations as the scalar blend.
/// </summary>
internal static unsafe class SimdSpans
{
    /// <summary>Tests turn the vector path off to compare it with the scalar one.</summary>
    internal static bool Enabled = true;

    public static bool Supported => Enabled && Avx2.IsSupported;

    static readonly Vector256<uint> AlphaBits = Vector256.Create(0xFF000000u);

    // Copies each pixel's alpha word into its four channel words (two pixels per 128-bit half).
    static readonly Vector256<byte> AlphaWords = Vector256.Create(
        (byte)6, 7, 6, 7, 6, 7, 6, 7, 14, 15, 14, 15, 14, 15, 14, 15,
        6, 7, 6, 7, 6, 7, 6, 7, 14, 15, 14, 15, 14, 15, 14, 15);

    /// <summary>Coordinates in 16.16 fixed point that 32-bit lanes can step through without overflow.</summary>
    public const long Reach = int.MaxValue / 2;

    /// <summary>
    /// Draws the spans of one triangle (its rows in a band) with the settings hoisted out of the row loop.
    /// u, v are texel coordinates in 16.16 fixed point, stepping by du, dv per pixel; the caller keeps every
    /// span's coordinates within Reach. A bilinear texture may come with its footprint table (quads, see
    /// BilinearQuadTable), read instead of the texels. A span's slack is how many pixels after its end
    /// belong to the same row: a last group that fits in it is read and written whole, its extra pixels
    /// written back unchanged, which is cheaper than a masked store.
    /// </summary>
    public static void TexturedRows(uint* pixels, RowSpan* spans, int count, uint* texels, int w, int h, int du, int dv,
        Vector256<ushort> tint, bool bilinear, bool blend, uint* quads, int quadStride, in RegionLanes region)
    {
        var lane = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        var laneU = lane * Vector256.Create(du);
        var laneV = lane * Vector256.Create(dv);
        var stepU = Vector256.Create(du * 8);
        var stepV = Vector256.Create(dv * 8);
        var maxX = Vector256.Create(w - 1);
        var maxY = Vector256.Create(h - 1);
        var width = Vector256.Create(w);
        var laneR = lane * Vector256.Create(region.Dr);
        var laneS = lane * Vector256.Create(region.Ds);
        var stepR = Vector256.Create(region.Dr * 8);
        var stepS = Vector256.Create(region.Ds * 8);
        bool inRegion = region.Active;
        for (int k = 0; k < count; k++)
        {
            var span = spans[k];
            uint* dst = pixels + span.Offset;
            int n = span.Count;
            var uv = Vector256.Create(span.U) + laneU;
            var vv = Vector256.Create(span.V) + laneV;
            var rv = Vector256.Create(span.R) + laneR;
            var sv = Vector256.Create(span.S) + laneS;
            for (int done = 0; done < n; done += 8, dst += 8, uv += stepU, vv += stepV, rv += stepR, sv += stepS)
            {
                var s = quads != null && bilinear
                    ? SampleQuads(quads, quadStride, uv, vv, maxX, maxY, tint, out var lo, out var hi)
                    : Sample(texels, uv, vv, maxX, maxY, width, bilinear, tint, out lo, out hi);
                var inside = Vector256<uint>.AllBitsSet;
                if (inRegion)
                {
                    // Outside the region the swatch is invisible: blending leaves those pixels as they are.
                    inside = region.Inside(rv, sv);
                    s &= inside;
                    Widen(s.AsByte(), out lo, out hi);
                }
                // Eight invisible texels (a soft brush's corners) leave the target as it is: skip its read and write.
                if (blend && Avx.TestZ(s, AlphaBits)) continue;
                int left = n - done;
                if (left >= 8)
                {
                    if (blend) Avx.Store(dst, Over(s, lo, hi, Avx.LoadVector256(dst)));
                    else if (inRegion) Avx.Store(dst, Avx2.BlendVariable(Avx.LoadVector256(dst).AsByte(), s.AsByte(), inside.AsByte()).AsUInt32());
                    else Avx.Store(dst, s);
                    continue;
                }
                var keep = Avx2.CompareGreaterThan(Vector256.Create(left), lane).AsUInt32();
                if (!blend) keep &= inside;
                if (8 - left <= span.Slack)
                {
                    var whole = Avx.LoadVector256(dst);
                    var result = blend ? Over(s, lo, hi, whole) : s;
                    Avx.Store(dst, Avx2.BlendVariable(whole.AsByte(), result.AsByte(), keep.AsByte()).AsUInt32());
                    continue;
                }
                // At the row's end: masked loads and stores never touch memory past it.
                var d = Avx2.MaskLoad(dst, keep);
                Avx2.MaskStore(dst, keep, blend ? Over(s, lo, hi, d) : s);
            }
        }
    }

    /// <summary>One row span of TexturedRows: where it starts in the target, its length, the pixels after it in the same row, and its first texel and region coordinates.</summary>
    public struct RowSpan
    {
        public int Offset, Count, Slack;
        public int U, V;
        public int R, S;
    }

    /// <summary>
    /// The region a brush keeps to, read point-sampled at 16.16 fixed-point region coordinates that step
    /// by dr, ds per pixel: a pixel is inside when its region texel matches the texel where the line began
    /// (every channel within tolerance, or both nearly transparent). No texels: every pixel is inside.
    /// </summary>
    public readonly struct RegionLanes
    {
        readonly uint* texels;
        readonly Vector256<int> maxX, maxY, width;
        readonly Vector256<byte> origin;
        readonly bool originClear;
        readonly int tolerance;
        public readonly int Dr, Ds;

        public RegionLanes(uint* texels, int w, int h, int dr, int ds, uint origin, int tolerance)
        {
            this.texels = texels;
            maxX = Vector256.Create(w - 1);
            maxY = Vector256.Create(h - 1);
            width = Vector256.Create(w);
            Dr = dr;
            Ds = ds;
            this.origin = Vector256.Create(origin).AsByte();
            originClear = (origin >> 24) <= (uint)tolerance;
            this.tolerance = tolerance;
        }

        public bool Active => texels != null;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector256<uint> Inside(Vector256<int> r, Vector256<int> s)
        {
            var zero = Vector256<int>.Zero;
            var x = Avx2.Min(Avx2.Max(Avx2.ShiftRightArithmetic(r, 16), zero), maxX);
            var y = Avx2.Min(Avx2.Max(Avx2.ShiftRightArithmetic(s, 16), zero), maxY);
            var t = Avx2.GatherVector256((int*)texels, Avx2.MultiplyLow(y, width) + x, 4).AsByte();
            var apart = Avx2.SubtractSaturate(t, origin) | Avx2.SubtractSaturate(origin, t);
            var over = Avx2.SubtractSaturate(apart, Vector256.Create((byte)tolerance)).AsUInt32();
            var same = Avx2.CompareEqual(over, Vector256<uint>.Zero);
            if (!originClear) return same;
            var clear = Avx2.CompareGreaterThan(Vector256.Create(tolerance + 1), Avx2.ShiftRightLogical(t.AsUInt32(), 24).AsInt32()).AsUInt32();
            return same | clear;
        }
    }

    /// <summary>Eight tinted texels, packed and as 16-bit words (lo: pixels 0, 1, 4, 5; hi: 2, 3, 6, 7).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<uint> Sample(uint* texels, Vector256<int> uv, Vector256<int> vv, Vector256<int> maxX, Vector256<int> maxY, Vector256<int> width,
        bool bilinear, Vector256<ushort> tint, out Vector256<ushort> lo, out Vector256<ushort> hi)
    {
        if (bilinear && maxX.GetElement(0) >= 1)
        {
            // Texel pairs come back in the order 0 1 4 5 2 3 6 7; tint them, then put the pixels back in order.
            BilinearPairs(texels, uv, vv, maxX, maxY, width, out lo, out hi);
            lo = Avx2.ShiftRightLogical(Avx2.MultiplyLow(lo, tint), 8);
            hi = Avx2.ShiftRightLogical(Avx2.MultiplyLow(hi, tint), 8);
            var shuffled = Avx2.PackUnsignedSaturate(lo.AsInt16(), hi.AsInt16()).AsUInt64();
            var ordered = Avx2.Permute4x64(shuffled, 0b11_01_10_00).AsUInt32();
            Widen(ordered.AsByte(), out lo, out hi);
            return ordered;
        }
        if (bilinear) Bilinear(texels, uv, vv, maxX, maxY, width, out lo, out hi);
        else
        {
            var zero = Vector256<int>.Zero;
            var x = Avx2.Min(Avx2.Max(Avx2.ShiftRightArithmetic(uv, 16), zero), maxX);
            var y = Avx2.Min(Avx2.Max(Avx2.ShiftRightArithmetic(vv, 16), zero), maxY);
            var p = Avx2.GatherVector256((int*)texels, Avx2.MultiplyLow(y, width) + x, 4);
            Widen(p.AsByte(), out lo, out hi);
        }
        // Tint: channel x multiplier (0..256) / 256.
        lo = Avx2.ShiftRightLogical(Avx2.MultiplyLow(lo, tint), 8);
        hi = Avx2.ShiftRightLogical(Avx2.MultiplyLow(hi, tint), 8);
        return Avx2.PackUnsignedSaturate(lo.AsInt16(), hi.AsInt16()).AsUInt32();
    }

    /// <summary>Eight tinted bilinear texels read from a footprint table, packed and as 16-bit words (lo: pixels 0, 1, 4, 5; hi: 2, 3, 6, 7).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<uint> SampleQuads(uint* quads, int stride, Vector256<int> u, Vector256<int> v, Vector256<int> maxX, Vector256<int> maxY,
        Vector256<ushort> tint, out Vector256<ushort> lo, out Vector256<ushort> hi)
    {
        var minusOne = Vector256.Create(-1);
        var one = Vector256.Create(1);
        Footprint(u, v, out var x0, out var y0, out var ax, out var ay);
        x0 = Avx2.Min(Avx2.Max(x0, minusOne), maxX) + one;
        y0 = Avx2.Min(Avx2.Max(y0, minusOne), maxY) + one;
        // Entry offsets in uints, taken out of the vector two at a time.
        var at = Avx2.ShiftLeftLogical(Avx2.MultiplyLow(y0, Vector256.Create(stride)) + x0, 2).AsUInt64();
        ulong a01 = at.GetElement(0), a23 = at.GetElement(1), a45 = at.GetElement(2), a67 = at.GetElement(3);
        // Pixel pairs (0, 4), (1, 5), (2, 6), (3, 7): one per register, the first in the low lane.
        var q04 = Vector256.Create(Sse2.LoadVector128(quads + (uint)a01), Sse2.LoadVector128(quads + (uint)a45)).AsByte();
        var q15 = Vector256.Create(Sse2.LoadVector128(quads + (a01 >> 32)), Sse2.LoadVector128(quads + (a45 >> 32))).AsByte();
        var q26 = Vector256.Create(Sse2.LoadVector128(quads + (uint)a23), Sse2.LoadVector128(quads + (uint)a67)).AsByte();
        var q37 = Vector256.Create(Sse2.LoadVector128(quads + (a23 >> 32)), Sse2.LoadVector128(quads + (a67 >> 32))).AsByte();
        var ax2 = ax | Avx2.ShiftLeftLogical(ax, 16);
        var h04 = AcrossQuad(q04, Avx2.Shuffle(ax2, 0b00_00_00_00).AsUInt16());
        var h15 = AcrossQuad(q15, Avx2.Shuffle(ax2, 0b01_01_01_01).AsUInt16());
        var h26 = AcrossQuad(q26, Avx2.Shuffle(ax2, 0b10_10_10_10).AsUInt16());
        var h37 = AcrossQuad(q37, Avx2.Shuffle(ax2, 0b11_11_11_11).AsUInt16());
        WeightWords(ay, out var ayLo, out var ayHi);
        lo = Lerp(Avx2.UnpackLow(h04, h15).AsUInt16(), Avx2.UnpackHigh(h04, h15).AsUInt16(), ayLo);
        hi = Lerp(Avx2.UnpackLow(h26, h37).AsUInt16(), Avx2.UnpackHigh(h26, h37).AsUInt16(), ayHi);
        lo = Avx2.ShiftRightLogical(Avx2.MultiplyLow(lo, tint), 8);
        hi = Avx2.ShiftRightLogical(Avx2.MultiplyLow(hi, tint), 8);
        return Avx2.PackUnsignedSaturate(lo.AsInt16(), hi.AsInt16()).AsUInt32();
    }

    /// <summary>
    /// The horizontal step of two pixels' footprints (one per lane, texels 00 10 01 11): per lane, the
    /// bottom pair blended by the x weight in the low half and the top pair in the high half.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<ulong> AcrossQuad(Vector256<byte> quad, Vector256<ushort> weight)
    {
        Widen(quad, out var bottom, out var top); // words of texels 00 10 | 01 11
        var left = Avx2.UnpackLow(bottom.AsUInt64(), top.AsUInt64()).AsUInt16();   // 00 | 01
        var right = Avx2.UnpackHigh(bottom.AsUInt64(), top.AsUInt64()).AsUInt16(); // 10 | 11
        return Lerp(left, right, weight).AsUInt64();
    }

    /// <summary>The cheapest exact "over" for the group: opaque target, clear target, or the general case.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<uint> Over(Vector256<uint> s, Vector256<ushort> lo, Vector256<ushort> hi, Vector256<uint> d)
    {
        var dAlpha = Avx2.ShiftRightLogical(d, 24);
        if (Avx.TestC(Avx2.CompareEqual(dAlpha, Vector256.Create(255u)).AsByte(), Vector256<byte>.AllBitsSet))
            return OverOpaque(lo, hi, d);
        if (Avx.TestZ(dAlpha, dAlpha))
        {
            // Clear target: a visible source pixel replaces it, an invisible one leaves it.
            var invisible = Avx2.CompareEqual(Avx2.ShiftRightLogical(s, 24), Vector256<uint>.Zero);
            return Avx2.BlendVariable(s.AsByte(), d.AsByte(), invisible.AsByte()).AsUInt32();
        }
        return OverGeneral(s, d);
    }

    /// <summary>Bilinear texels as 16-bit channels: lo holds pixels 0,1 and 4,5; hi holds 2,3 and 6,7 (the unpack order).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Bilinear(uint* texels, Vector256<int> u, Vector256<int> v, Vector256<int> maxX, Vector256<int> maxY, Vector256<int> width,
        out Vector256<ushort> lo, out Vector256<ushort> hi)
    {
        var zero = Vector256<int>.Zero;
        Footprint(u, v, out var x0, out var y0, out var ax, out var ay);
        var x1 = Avx2.Min(Avx2.Max(x0 + Vector256.Create(1), zero), maxX);
        var y1 = Avx2.Min(Avx2.Max(y0 + Vector256.Create(1), zero), maxY);
        x0 = Avx2.Min(Avx2.Max(x0, zero), maxX);
        y0 = Avx2.Min(Avx2.Max(y0, zero), maxY);
        var row0 = Avx2.MultiplyLow(y0, width);
        var row1 = Avx2.MultiplyLow(y1, width);
        var p00 = Avx2.GatherVector256((int*)texels, row0 + x0, 4).AsByte();
        var p10 = Avx2.GatherVector256((int*)texels, row0 + x1, 4).AsByte();
        var p01 = Avx2.GatherVector256((int*)texels, row1 + x0, 4).AsByte();
        var p11 = Avx2.GatherVector256((int*)texels, row1 + x1, 4).AsByte();
        BlendCorners(p00, p10, p01, p11, ax, ay, out lo, out hi);
    }

    /// <summary>
    /// Bilinear texels read as side-by-side pairs, one 64-bit gather element per pair (half the gather
    /// work). At the left and right edges the pair is moved inwards and its weight pinned to the edge texel.
    /// Results come in the pixel order 0 1 4 5 2 3 6 7.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void BilinearPairs(uint* texels, Vector256<int> u, Vector256<int> v, Vector256<int> maxX, Vector256<int> maxY, Vector256<int> width,
        out Vector256<ushort> lo, out Vector256<ushort> hi)
    {
        var zero = Vector256<int>.Zero;
        Footprint(u, v, out var x0, out var y0, out var ax, out var ay);
        var lastPair = maxX - Vector256.Create(1);
        // Left of the first texel: weight 0 keeps texel 0; right of the last: weight 256 keeps texel w-1.
        ax = Avx2.BlendVariable(ax, zero, Avx2.CompareGreaterThan(zero, x0));
        ax = Avx2.BlendVariable(ax, Vector256.Create(256), Avx2.CompareGreaterThan(x0, lastPair));
        var xp = Avx2.Min(Avx2.Max(x0, zero), lastPair);
        var y1 = Avx2.Min(Avx2.Max(y0 + Vector256.Create(1), zero), maxY);
        y0 = Avx2.Min(Avx2.Max(y0, zero), maxY);
        var i0 = Avx2.MultiplyLow(y0, width) + xp;
        var i1 = Avx2.MultiplyLow(y1, width) + xp;
        var row0a = Avx2.GatherVector256((long*)texels, i0.GetLower(), 4).AsSingle();
        var row0b = Avx2.GatherVector256((long*)texels, i0.GetUpper(), 4).AsSingle();
        var row1a = Avx2.GatherVector256((long*)texels, i1.GetLower(), 4).AsSingle();
        var row1b = Avx2.GatherVector256((long*)texels, i1.GetUpper(), 4).AsSingle();
        // Split pairs into left and right texels: order 0 1 4 5 | 2 3 6 7.
        var p00 = Avx.Shuffle(row0a, row0b, 0b10_00_10_00).AsByte();
        var p10 = Avx.Shuffle(row0a, row0b, 0b11_01_11_01).AsByte();
        var p01 = Avx.Shuffle(row1a, row1b, 0b10_00_10_00).AsByte();
        var p11 = Avx.Shuffle(row1a, row1b, 0b11_01_11_01).AsByte();
        // Weights in the same order.
        ax = Avx2.Permute4x64(ax.AsInt64(), 0b11_01_10_00).AsInt32();
        ay = Avx2.Permute4x64(ay.AsInt64(), 0b11_01_10_00).AsInt32();
        BlendCorners(p00, p10, p01, p11, ax, ay, out lo, out hi);
    }

    /// <summary>
    /// Where each pixel's bilinear footprint starts (the lower-left texel, not yet clamped) and its weights
    /// 0..255 towards the next texel: texel centres sit at whole + 0.5, weights are rounded to 1/256, so a
    /// centre reads its texel exactly, as the scalar sampler does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Footprint(Vector256<int> u, Vector256<int> v, out Vector256<int> x0, out Vector256<int> y0, out Vector256<int> ax, out Vector256<int> ay)
    {
        var iu = Avx2.ShiftRightArithmetic(u - Vector256.Create(32768 - 128), 8);
        var iv = Avx2.ShiftRightArithmetic(v - Vector256.Create(32768 - 128), 8);
        x0 = Avx2.ShiftRightArithmetic(iu, 8);
        y0 = Avx2.ShiftRightArithmetic(iv, 8);
        ax = iu & Vector256.Create(255);
        ay = iv & Vector256.Create(255);
    }

    /// <summary>The bilinear blend of each pixel's four corner texels by its weights (0..256), as 16-bit words in the unpack order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void BlendCorners(Vector256<byte> p00, Vector256<byte> p10, Vector256<byte> p01, Vector256<byte> p11, Vector256<int> ax, Vector256<int> ay,
        out Vector256<ushort> lo, out Vector256<ushort> hi)
    {
        WeightWords(ax, out var axLo, out var axHi);
        WeightWords(ay, out var ayLo, out var ayHi);
        Widen(p00, out var a00, out var b00);
        Widen(p10, out var a10, out var b10);
        Widen(p01, out var a01, out var b01);
        Widen(p11, out var a11, out var b11);
        lo = Lerp(Lerp(a00, a10, axLo), Lerp(a01, a11, axLo), ayLo);
        hi = Lerp(Lerp(b00, b10, axHi), Lerp(b01, b11, axHi), ayHi);
    }

    /// <summary>Each pixel's weight repeated in its four channel words, in the unpack order of Widen.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void WeightWords(Vector256<int> weight, out Vector256<ushort> lo, out Vector256<ushort> hi)
    {
        var twice = weight | Avx2.ShiftLeftLogical(weight, 16);
        lo = Avx2.UnpackLow(twice, twice).AsUInt16();
        hi = Avx2.UnpackHigh(twice, twice).AsUInt16();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Widen(Vector256<byte> p, out Vector256<ushort> lo, out Vector256<ushort> hi)
    {
        lo = Avx2.UnpackLow(p, Vector256<byte>.Zero).AsUInt16();
        hi = Avx2.UnpackHigh(p, Vector256<byte>.Zero).AsUInt16();
    }

    /// <summary>(a (256 - t) + b t + 128) / 256 per word, as the scalar sampler rounds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<ushort> Lerp(Vector256<ushort> a, Vector256<ushort> b, Vector256<ushort> t)
    {
        var k = Vector256.Create((ushort)256) - t;
        var sum = Avx2.MultiplyLow(a, k) + Avx2.MultiplyLow(b, t) + Vector256.Create((ushort)128);
        return Avx2.ShiftRightLogical(sum, 8);
    }

    /// <summary>Source over an opaque target: (s sa + d (255 - sa)) / 255 rounded, alpha stays 255.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<uint> OverOpaque(Vector256<ushort> sLo, Vector256<ushort> sHi, Vector256<uint> d)
    {
        Widen(d.AsByte(), out var dLo, out var dHi);
        var lo = OverWords(sLo, dLo);
        var hi = OverWords(sHi, dHi);
        var packed = Avx2.PackUnsignedSaturate(lo.AsInt16(), hi.AsInt16()).AsUInt32();
        return packed | Vector256.Create(0xFF000000u);
    }

    /// <summary>
    /// Source over a partly transparent target: out alpha = sa + da (1 - sa), colours weighted by their
    /// share of it. Invisible source pixels leave the target as it is.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<uint> OverGeneral(Vector256<uint> s, Vector256<uint> d)
    {
        var mask = Vector256.Create(0xFFu);
        var sa = Avx2.ShiftRightLogical(s, 24);
        var da = Avx2.ShiftRightLogical(d, 24);
        var ws = Avx2.MultiplyLow(sa, Vector256.Create(255u));
        var wd = Avx2.MultiplyLow(da, Vector256.Create(255u) - sa);
        var outA255 = ws + wd;
        var inv = Avx.Divide(Vector256.Create(1f), Avx.ConvertToVector256Single(outA255.AsInt32()));
        var r = Channel(s & mask, d & mask, ws, wd, inv);
        var g = Channel(Avx2.ShiftRightLogical(s, 8) & mask, Avx2.ShiftRightLogical(d, 8) & mask, ws, wd, inv);
        var b = Channel(Avx2.ShiftRightLogical(s, 16) & mask, Avx2.ShiftRightLogical(d, 16) & mask, ws, wd, inv);
        var x = outA255 + Vector256.Create(128u);
        var a = Avx2.ShiftRightLogical(x + Avx2.ShiftRightLogical(x, 8), 8);
        var result = r | Avx2.ShiftLeftLogical(g, 8) | Avx2.ShiftLeftLogical(b, 16) | Avx2.ShiftLeftLogical(a, 24);
        var invisible = Avx2.CompareEqual(sa, Vector256<uint>.Zero);
        return Avx2.BlendVariable(result.AsByte(), d.AsByte(), invisible.AsByte()).AsUInt32();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<uint> Channel(Vector256<uint> s, Vector256<uint> d, Vector256<uint> ws, Vector256<uint> wd, Vector256<float> inv)
    {
        var sum = Avx2.MultiplyLow(s, ws) + Avx2.MultiplyLow(d, wd);
        var f = Avx.Multiply(Avx.ConvertToVector256Single(sum.AsInt32()), inv) + Vector256.Create(0.5f);
        return Avx.ConvertToVector256Int32WithTruncation(f).AsUInt32();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<ushort> OverWords(Vector256<ushort> s, Vector256<ushort> d)
    {
        var sa = Avx2.Shuffle(s.AsByte(), AlphaWords).AsUInt16();
        var k = Vector256.Create((ushort)255) - sa;
        var x = Avx2.MultiplyLow(s, sa) + Avx2.MultiplyLow(d, k) + Vector256.Create((ushort)128);
        return Avx2.ShiftRightLogical(x + Avx2.ShiftRightLogical(x, 8), 8);
    }
}
