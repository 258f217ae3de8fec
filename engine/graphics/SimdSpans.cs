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

    /// <summary>
    /// Draws n pixels starting at dst; u, v are texel coordinates in 16.16 fixed point, stepping by du, dv.
    /// Returns how many pixels it drew: all of them, or none when the span reaches too far for 32-bit lanes.
    /// </summary>
    public static int TexturedOver(uint* dst, int n, uint* texels, int w, int h, long u, long v, long du, long dv,
        Vector256<ushort> tint, bool bilinear, bool blend)
    {
        long uEnd = u + du * n, vEnd = v + dv * n;
        const long Reach = int.MaxValue / 2;
        if (n <= 0 || Math.Abs(u) > Reach || Math.Abs(v) > Reach || Math.Abs(uEnd) > Reach || Math.Abs(vEnd) > Reach) return 0;
        var lane = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        var uv = Vector256.Create((int)u) + lane * Vector256.Create((int)du);
        var vv = Vector256.Create((int)v) + lane * Vector256.Create((int)dv);
        var stepU = Vector256.Create((int)du * 8);
        var stepV = Vector256.Create((int)dv * 8);
        var maxX = Vector256.Create(w - 1);
        var maxY = Vector256.Create(h - 1);
        var width = Vector256.Create(w);
        for (int done = 0; done < n; done += 8, dst += 8, uv += stepU, vv += stepV)
        {
            var s = Sample(texels, uv, vv, maxX, maxY, width, bilinear, tint, out var lo, out var hi);
            // Eight invisible texels (a soft brush's corners) leave the target as it is: skip its read and write.
            if (blend && Avx.TestZ(s, AlphaBits)) continue;
            if (n - done >= 8)
            {
                if (!blend) Avx.Store(dst, s);
                else Avx.Store(dst, Over(s, lo, hi, Avx.LoadVector256(dst)));
                continue;
            }
            // The span's last few pixels: masked loads and stores never touch memory past its end.
            var keep = Avx2.CompareGreaterThan(Vector256.Create(n - done), lane).AsUInt32();
            var d = Avx2.MaskLoad(dst, keep);
            Avx2.MaskStore(dst, keep, blend ? Over(s, lo, hi, d) : s);
        }
        return n;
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
        // Texel centres at whole + 0.5, weights rounded to 1/256.
        var iu = Avx2.ShiftRightArithmetic(u - Vector256.Create(32768 - 128), 8);
        var iv = Avx2.ShiftRightArithmetic(v - Vector256.Create(32768 - 128), 8);
        var x0 = Avx2.ShiftRightArithmetic(iu, 8);
        var y0 = Avx2.ShiftRightArithmetic(iv, 8);
        var ax = iu & Vector256.Create(255);
        var ay = iv & Vector256.Create(255);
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
        // Each pixel's weight in its four channel words.
        var ax2 = (ax | Avx2.ShiftLeftLogical(ax, 16)).AsInt32();
        var ay2 = (ay | Avx2.ShiftLeftLogical(ay, 16)).AsInt32();
        var axLo = Avx2.UnpackLow(ax2, ax2).AsUInt16();
        var axHi = Avx2.UnpackHigh(ax2, ax2).AsUInt16();
        var ayLo = Avx2.UnpackLow(ay2, ay2).AsUInt16();
        var ayHi = Avx2.UnpackHigh(ay2, ay2).AsUInt16();
        Widen(p00, out var a00, out var b00);
        Widen(p10, out var a10, out var b10);
        Widen(p01, out var a01, out var b01);
        Widen(p11, out var a11, out var b11);
        lo = Lerp(Lerp(a00, a10, axLo), Lerp(a01, a11, axLo), ayLo);
        hi = Lerp(Lerp(b00, b10, axHi), Lerp(b01, b11, axHi), ayHi);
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
        var iu = Avx2.ShiftRightArithmetic(u - Vector256.Create(32768 - 128), 8);
        var iv = Avx2.ShiftRightArithmetic(v - Vector256.Create(32768 - 128), 8);
        var x0 = Avx2.ShiftRightArithmetic(iu, 8);
        var y0 = Avx2.ShiftRightArithmetic(iv, 8);
        var ax = iu & Vector256.Create(255);
        var ay = iv & Vector256.Create(255);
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
        var ax2 = ax | Avx2.ShiftLeftLogical(ax, 16);
        var ay2 = ay | Avx2.ShiftLeftLogical(ay, 16);
        var axLo = Avx2.UnpackLow(ax2, ax2).AsUInt16();
        var axHi = Avx2.UnpackHigh(ax2, ax2).AsUInt16();
        var ayLo = Avx2.UnpackLow(ay2, ay2).AsUInt16();
        var ayHi = Avx2.UnpackHigh(ay2, ay2).AsUInt16();
        Widen(p00, out var a00, out var b00);
        Widen(p10, out var a10, out var b10);
        Widen(p01, out var a01, out var b01);
        Widen(p11, out var a11, out var b11);
        lo = Lerp(Lerp(a00, a10, axLo), Lerp(a01, a11, axLo), ayLo);
        hi = Lerp(Lerp(b00, b10, axHi), Lerp(b01, b11, axHi), ayHi);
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
