/*
 * Defines the small value types and pure functions for colours, rectangles, integer vectors,
 * scalar maths and rotations. The structs are mutable but copied on assignment, so changing a copy
 * leaves its source as it was. Color does arithmetic in floats without limits, and conversion to
 * Color32 is where channels are clamped and rounded to bytes; both directions are implicit. The
 * vector and rotation helpers lean on Mathf for its degree constants. Nothing here keeps state
 * between calls: SmoothDamp hands its running velocity back through a ref parameter, so the caller
 * must store it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Colour with float channels in 0..1 (linear as stored, no colour-space conversion).</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>
    /// Nothing enforces 0..1 here: sums may pass 1 and differences may fall below 0, and such
    /// values survive until conversion to Color32.
    /// </summary>
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Yellow => new(1, 0.92156863f, 0.015686275f, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// The arithmetic operators include alpha, so scaling a colour by 0.5f also halves its opacity;
    /// use WithAlpha afterwards to keep it.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    // One four-lane division gives each channel exactly what its own division by 255 would.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator Color(Color32 c) => new Vector4(c.R, c.G, c.B, c.A) / 255f;
    public static implicit operator Vector4(Color c) => new(c.R, c.G, c.B, c.A);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Exact comparison without tolerance, so colours reached by different arithmetic may differ in
    /// the last bits.
    /// </summary>
    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override string ToString() => $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})";

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading # is optional).</summary>
    public static bool TryParseHtml(string text, out Color color)
    {
        // Set before any check, so a caller that ignores a false result still gets opaque white.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so they move up a byte and get full opacity: FF8000 becomes
        // FF8000FF, read below as 255, 128, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// For channels in 0..1 all three results lie in 0..1, hue included. Alpha is dropped, and
    /// HSVToRGB returns alpha 1, so a caller that needs it must carry it across.
    /// </summary>
    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float d = max - min;
        v = max;
        // Black has no saturation; the test avoids dividing by zero.
        s = max <= 0 ? 0 : d / max;
        // Greys have no hue, so 0 is reported and the divisions by d below are skipped.
        if (d <= 0) { h = 0; return; }
        // Hue is counted in sixths from the strongest channel: red at 0, green at 2, blue at 4.
        // Adding 6 keeps it from going negative: (1, 0, 0.5) gives -0.5 + 6 = 5.5, then 5.5 / 6 =
        // 0.917.
        if (max == c.R) h = (c.G - c.B) / d + (c.G < c.B ? 6 : 0);
        else if (max == c.G) h = (c.B - c.R) / d + 2;
        else h = (c.R - c.G) / d + 4;
        h /= 6f;
    }

    public static Color HSVToRGB(float h, float s, float v)
    {
        // Wraps any finite hue into one turn, negatives too: -0.25 becomes 0.75, then 4.5, which
        // is sector 4 with f = 0.5.
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)MathF.Floor(h);
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        // Within a sector one channel holds v, one holds the minimum p, and the third falls (q) or
        // rises (t) with f. For h = 0.5, s = v = 1: i = 3, f = 0, p = 0, q = 1, giving (0, 1, 1).
        return (i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}

/// <summary>Colour with byte channels, the layout of texture pixels (R, G, B, A in memory order).</summary>
public struct Color32 : IEquatable<Color32>
{
    /// <summary>
    /// Declaration order sets the memory order, since C# lays out such structs sequentially;
    /// reordering or adding fields would break the four-byte pixel layout.
    /// </summary>
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a) { R = r; G = g; B = b; A = a; }

    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamping comes first because a byte cast does not saturate. Adding 0.5 turns truncation into
    /// rounding: 0.5 gives 128, and 1 gives 255.5, which still truncates to 255.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static byte ToByte(float f) => (byte)(Mathf.Clamp01(f) * 255f + 0.5f);

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        // With t held to 0..1 each result stays between the two bytes, so the casts cannot wrap.
        // From 200 to 100 at 0.25: 200 - 25 + 0.5 truncates to 175.
        t = Mathf.Clamp01(t);
        return new Color32(
            (byte)(a.R + (b.R - a.R) * t + 0.5f), (byte)(a.G + (b.G - a.G) * t + 0.5f),
            (byte)(a.B + (b.B - a.B) * t + 0.5f), (byte)(a.A + (b.A - a.A) * t + 0.5f));
    }

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// Packs the four bytes into one int, so different colours never share a hash.
    /// </summary>
    public override int GetHashCode() => R | (G << 8) | (B << 16) | (A << 24);
    public override string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}

/// <summary>Axis-aligned rectangle: X, Y is the minimum corner.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;

    public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    /// <summary>
    /// Corners are not sorted: a maximum below its minimum gives a negative size, and Contains is
    /// then false for every point.
    /// </summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Position { get => new(X, Y); set { X = value.X; Y = value.Y; } }
    /// <summary>
    /// Setting the size keeps the minimum corner in place, so the maximum corner and the centre
    /// move.
    /// </summary>
    public Vector2 Size { get => new(Width, Height); set { Width = value.X; Height = value.Y; } }
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>
    /// The minimum edges are inside and the maximum edges outside, so a point on the border of two
    /// adjoining rectangles belongs to one of them.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    /// <summary>
    /// Strict comparisons: rectangles that merely share an edge, such as 0..10 and 10..20, do not
    /// overlap.
    /// </summary>
    public bool Overlaps(Rect o) => o.XMax > X && o.X < XMax && o.YMax > Y && o.Y < YMax;

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override string ToString() => $"(x:{X}, y:{Y}, width:{Width}, height:{Height})";
}

/// <summary>Integer rectangle in pixels: X, Y is the minimum corner.</summary>
public struct RectInt : IEquatable<RectInt>
{
    public int X, Y, Width, Height;

    public RectInt(int x, int y, int width, int height) { X = x; Y = y; Width = width; Height = height; }

    public int XMax => X + Width;
    public int YMax => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;

    /// <summary>The smallest rect holding both; an empty rect contributes nothing.</summary>
    public static RectInt Union(RectInt a, RectInt b)
    {
        // Without these tests an empty rectangle at 0, 0 would stretch the union to the origin. If
        // both are empty, b comes back unchanged.
        if (a.IsEmpty) return b;
        if (b.IsEmpty) return a;
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        int x1 = Math.Max(a.XMax, b.XMax), y1 = Math.Max(a.YMax, b.YMax);
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    public static RectInt Intersect(RectInt a, RectInt b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        // Disjoint or merely touching inputs give the all-zero rectangle, for which IsEmpty is
        // true, never a negative size. (0, 0, 4, 4) with (2, 1, 4, 4) gives (2, 1, 2, 3).
        return x1 <= x0 || y1 <= y0 ? default : new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    public static bool operator ==(RectInt a, RectInt b) => a.Equals(b);
    public static bool operator !=(RectInt a, RectInt b) => !a.Equals(b);
    public bool Equals(RectInt o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object obj) => obj is RectInt r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override string ToString() => $"(x:{X}, y:{Y}, width:{Width}, height:{Height})";
}

public struct Vector2Int : IEquatable<Vector2Int>
{
    public int X, Y;

    public Vector2Int(int x, int y) { X = x; Y = y; }

    public static Vector2Int Zero => default;
    public static Vector2Int One => new(1, 1);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);
    public static Vector2Int operator *(Vector2Int a, int s) => new(a.X * s, a.Y * s);
    /// <summary>
    /// Widening to floats is implicit, but exact only up to about 16.7 million; there is no
    /// operator back, so callers pick the rounding themselves.
    /// </summary>
    public static implicit operator Vector2(Vector2Int v) => new(v.X, v.Y);
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.Equals(b);
    public static bool operator !=(Vector2Int a, Vector2Int b) => !a.Equals(b);
    public bool Equals(Vector2Int o) => X == o.X && Y == o.Y;
    public override bool Equals(object obj) => obj is Vector2Int v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(X, Y);
    public override string ToString() => $"({X}, {Y})";
}

public struct Vector3Int : IEquatable<Vector3Int>
{
    public int X, Y, Z;

    public Vector3Int(int x, int y, int z = 0) { X = x; Y = y; Z = z; }

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static bool operator ==(Vector3Int a, Vector3Int b) => a.Equals(b);
    public static bool operator !=(Vector3Int a, Vector3Int b) => !a.Equals(b);
    public bool Equals(Vector3Int o) => X == o.X && Y == o.Y && Z == o.Z;
    public override bool Equals(object obj) => obj is Vector3Int v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(X, Y, Z);
    public override string ToString() => $"({X}, {Y}, {Z})";
}

/// <summary>Float helpers with the game's usual semantics (angles in degrees where named so).</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// The smallest positive float, not a practical tolerance: added to an ordinary number it
    /// changes nothing.
    /// </summary>
    public const float Epsilon = 1.401298E-45f;

    /// <summary>
    /// Unlike Math.Clamp this does not throw when min exceeds max, and NaN passes through because
    /// both comparisons are false.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends would divide by zero, so they give 0. Descending ranges work: from 10 to 0, the
    /// value 4 gives 0.6.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    /// <summary>
    /// Lands exactly on the target once it is within maxDelta, so repeated steps neither overshoot
    /// nor jitter.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    /// <summary>
    /// The tolerance is a millionth of the larger magnitude, so it shrinks near zero: 0 and 1E-06
    /// count as different.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);
    /// <summary>
    /// Zero gives 1, whereas MathF.Sign gives 0.
    /// </summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;
    /// <summary>
    /// Floor makes negatives wrap upwards: -30 over 360 gives 330. The clamp absorbs rounding
    /// error, and length must not be zero.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        // Folds a double-length cycle into a rise and a fall: length 3 and t = 4 give 3 - 1 = 2.
        return length - MathF.Abs(t - length);
    }
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        // Takes the shorter way round, above -180 and up to 180: from 350 to 10 is 20, from 10 to
        // 350 is -20.
        return d > 180f ? d - 360f : d;
    }
    /// <summary>
    /// The result is not wrapped: halfway from 350 to 10 is 360.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // The cubic 3t² - 2t³ has zero slope at both ends; 0.25 becomes 0.15625.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }
    /// <summary>
    /// Moves like a critically damped spring. Pass the same velocity variable on each step, one per
    /// smoothed value, or the motion loses its momentum.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        // Capping the distance caps the speed. The target is then pulled nearer to match, which is
        // why originalTarget was saved for the overshoot test.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Equal answers mean the output has reached or passed the target, from either side. Moving
        // from 8 to 10 with output 10.2, both are true and the output is pinned to 10.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            velocity = (output - originalTarget) / deltaTime;
        }
        return output;
    }
    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);
    /// <summary>
    /// Rounds towards negative infinity, where a bare cast would go towards zero: -0.5 gives -1.
    /// </summary>
    public static int FloorToInt(float f) => (int)MathF.Floor(f);
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
}

public static class VectorExtensions
{
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 ToVector3(this Vector2 v, float z = 0f) => new(v.X, v.Y, z);
    public static Vector2 Normalized(this Vector2 v)
    {
        float len = v.Length();
        // Very short vectors give zero rather than a division by nearly nothing, so callers must
        // expect length 0 as well as 1.
        return len > 1E-05f ? v / len : Vector2.Zero;
    }
    public static Vector3 Normalized(this Vector3 v)
    {
        float len = v.Length();
        return len > 1E-05f ? v / len : Vector3.Zero;
    }
    /// <summary>Perpendicular turned a quarter anticlockwise.</summary>
    public static Vector2 Perpendicular(this Vector2 v) => new(-v.Y, v.X);
    /// <summary>Signed angle in degrees from a to b, anticlockwise positive.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to) =>
        MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to)) * Mathf.Rad2Deg;
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        // The zero test matters when maxDistance is negative: the first test then fails, and d /
        // len would be NaN.
        return len <= maxDistance || len == 0f ? target : current + d / len * maxDistance;
    }
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDistance || len == 0f ? target : current + d / len * maxDistance;
    }
}

/// <summary>Rotations about the screen's Z axis, the only ones a 2D game needs, plus Euler helpers.</summary>
public static class Rotation
{
    public static Quaternion Z(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Mathf.Deg2Rad);

    /// <summary>
    /// The library takes yaw, pitch, roll, hence y before x. Roll about Z applies first, then X,
    /// then Y.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    /// <summary>The Z angle in degrees, 0..360, of a rotation that turns about Z only.</summary>
    public static float ZDegrees(Quaternion q)
    {
        // For a turn by a about Z, W is cos(a/2) and Z is sin(a/2), so these two lines yield sin a
        // and cos a.
        float siny = 2f * (q.W * q.Z + q.X * q.Y);
        float cosy = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        float deg = MathF.Atan2(siny, cosy) * Mathf.Rad2Deg;
        // Atan2 answers in -180..180, so a turn of 270 arrives as -90 and is raised by a full
        // circle.
        return deg < 0 ? deg + 360f : deg;
    }
}
