namespace Vantor.MenuSystem
{
    /// <summary>Static menu utilities shared by menus, level screens and the game manager.</summary>
    public static class MenuHelper
    {
        /// <summary>A volume slider's 0..1 value as a mixer level: 20 × ln(linear), clamped to -80..0 dB.</summary>
        public static float LinearToDecibel(float linear) => Math.Clamp(20f * MathF.Log(linear), -80f, 0f);

        /// <summary>A screen resolution; two are equal when width and height match, whatever the refresh rate.</summary>
        public struct SupportedResolutionData : IEquatable<SupportedResolutionData>
        {
            public int Width;        // pixels
            public int Height;       // pixels
            public int refreshRate;  // hertz

            public SupportedResolutionData(int width, int height, int refreshRate)
            {
                Width = width;
                Height = height;
                this.refreshRate = refreshRate;
            }

            public bool Equals(SupportedResolutionData other) => Width == other.Width && Height == other.Height;
            public override bool Equals(object obj) => obj is SupportedResolutionData other && Equals(other);
            public override int GetHashCode() => HashCode.Combine(Width, Height);
            public static bool operator ==(SupportedResolutionData a, SupportedResolutionData b) => a.Equals(b);
            public static bool operator !=(SupportedResolutionData a, SupportedResolutionData b) => !a.Equals(b);
            public override string ToString() => $"{Width} X {Height}";
        }
    }
}
