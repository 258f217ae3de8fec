using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Tintara.Utils
{
    /// <summary>Colour conversions of the brush tools; hue is a fraction of the full circle.</summary>
    public static class ColorUtil
    {
        const float MinHueStep = 0.2f;     // fraction of the hue circle between two random colours, at least
        const float MaxHueStep = 0.8f;
        const float MinRandomSaturation = 0.8f;

        /// <summary>Hue of the last random colour.</summary>
        public static float lastH;

        /// <summary>Hue -1 for black; hue 0 for a grey.</summary>
        public static (float h, float s, float v) RgbToHsv(float r, float g, float b)
        {
            float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
            float v = max;
            if (max == 0f) return (-1f, 0f, v);
            float s = (max - min) / max;
            float delta = max - min;
            if (delta == 0f) return (0f, s, v);
            float h;
            if (max == r) h = (g - b) / delta;
            else if (max == g) h = (b - r) / delta + 2f;
            else h = (r - g) / delta + 4f;
            h *= 60f;
            if (h < 0f) h += 360f;
            return (h / 360f, s, v);
        }

        /// <summary>A hue outside 0 up to (not including) 1 gives black.</summary>
        public static (float r, float g, float b) HsvToRgb(float h, float s, float v)
        {
            int i = (int)(h * 6f);
            float f = h * 6f - i;
            float p = v * (1f - s), q = v * (1f - f * s), t = v * (1f - (1f - f) * s);
            return i switch
            {
                0 => (v, t, p),
                1 => (q, v, p),
                2 => (p, v, t),
                3 => (p, q, v),
                4 => (t, p, v),
                5 => (v, p, q),
                _ => (0f, 0f, 0f),
            };
        }

        public static Color HsvToRgbColor(float h, float s, float v)
        {
            var (r, g, b) = HsvToRgb(h, s, v);
            return new Color(r, g, b, 1f);
        }

        /// <summary>A bright colour whose hue lies at least a fifth of the circle from the last one.</summary>
        public static Color32 GetRandomColor()
        {
            float step = GameRandom.Range(MinHueStep, MaxHueStep);
            lastH = (lastH + step) % 1f;
            float saturation = GameRandom.Range(MinRandomSaturation, 1f);
            return HsvToRgbColor(lastH, saturation, 1f);
        }
    }

    /// <summary>Wrapping counters and values.</summary>
    public static class MathUtil
    {
        /// <summary>v + 1, or min once it reaches max (exclusive).</summary>
        public static int IncrementIntLoop(int value, int minValueInclusive, int maxValueExclusive) =>
            value + 1 >= maxValueExclusive ? minValueInclusive : value + 1;

        /// <summary>v - 1, or max - 1 once it falls below min.</summary>
        public static int DecrementIntLoop(int value, int minValueInclusive, int maxValueExclusive) =>
            value - 1 < minValueInclusive ? maxValueExclusive - 1 : value - 1;

        /// <summary>The value wrapped into [min, max]; a value inside, max itself included, stays as it is.</summary>
        public static float LoopValue(float value, float min, float max)
        {
            float range = max - min;
            if (range < 0f) Log.Error("max must be greater than min");
            if (value > max) return value - range * (1f + MathF.Floor((value - max) / range));
            if (value < min) return value + range * (1f + MathF.Floor((min - value) / range));
            return value;
        }
    }

    /// <summary>Scene-object helpers of the canvas.</summary>
    public static class GOUtil
    {
        public static T CreateComponentIfNoExists<T>(GameObject gameObject) where T : Component, new() =>
            gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();

        public static void ResetLocalPosition(GameObject gameObject) => ResetLocalPosition(gameObject.Transform);

        public static void ResetLocalPosition(Transform transform)
        {
            transform.LocalPosition = Vector3.Zero;
            transform.LocalScale = Vector3.One;
            transform.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>Render textures of the canvas layers: whole pixels, no depth, 8 bits a channel, point filtering.</summary>
    public static class TextureUtil
    {
        public static RenderTexture CreateRenderTexture(float width, float height)
        {
            var texture = new RenderTexture((int)MathF.Ceiling(width), (int)MathF.Ceiling(height), 0) { FilterMode = FilterMode.Point };
            texture.Create();
            return texture;
        }

        /// <summary>The same texture while its size holds; otherwise it is released and a new one made.</summary>
        public static RenderTexture UpdateRenderTextureSize(RenderTexture renderTexture, float width, float height)
        {
            int w = (int)MathF.Ceiling(width), h = (int)MathF.Ceiling(height);
            if (renderTexture != null && renderTexture.Width == w && renderTexture.Height == h) return renderTexture;
            renderTexture?.Release();
            return CreateRenderTexture(width, height);
        }

        public static RenderTexture SetupRenderTextureOnMaterial(Material material, float width, float height)
        {
            var texture = CreateRenderTexture(width, height);
            material.MainTexture = texture;
            return texture;
        }
    }
}
