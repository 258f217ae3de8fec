using System.Numerics;
using Engine.Animation;

namespace Tintara.Utils
{
    /// <summary>Easing kinds of the canvas camera's moves: Linear, then EaseIn, EaseOut, EaseInOut and EaseOutIn of each family.</summary>
    public enum TweenType
    {
        Linear = 0,
        EaseInQuad, EaseOutQuad, EaseInOutQuad, EaseOutInQuad,
        EaseInCubic, EaseOutCubic, EaseInOutCubic, EaseOutInCubic,
        EaseInQuart, EaseOutQuart, EaseInOutQuart, EaseOutInQuart,
        EaseInQuint, EaseOutQuint, EaseInOutQuint, EaseOutInQuint,
        EaseInSine, EaseOutSine, EaseInOutSine, EaseOutInSine,
        EaseInExpo, EaseOutExpo, EaseInOutExpo, EaseOutInExpo,
        EaseInCirc, EaseOutCirc, EaseInOutCirc, EaseOutInCirc,
        EaseInElastic, EaseOutElastic, EaseInOutElastic, EaseOutInElastic,
        EaseInBack, EaseOutBack, EaseInOutBack, EaseOutInBack,
        EaseInBounce, EaseOutBounce, EaseInOutBounce, EaseOutInBounce,
    }

    /// <summary>
    /// Easing functions of the form (t elapsed, b start, c change, d duration), one per TweenType, over the
    /// engine's easing curves. An EaseOutIn runs the out curve over the first half of the change and the
    /// in curve over the second.
    /// </summary>
    public static class Tween
    {
        public delegate float EaseFunction(float t, float b, float c, float d);

        // The engine's in, out and in-out curve of each family, in TweenType order.
        static readonly (Ease In, Ease Out, Ease InOut)[] Families =
        {
            (Ease.InQuad, Ease.OutQuad, Ease.InOutQuad),
            (Ease.InCubic, Ease.OutCubic, Ease.InOutCubic),
            (Ease.InQuart, Ease.OutQuart, Ease.InOutQuart),
            (Ease.InQuint, Ease.OutQuint, Ease.InOutQuint),
            (Ease.InSine, Ease.OutSine, Ease.InOutSine),
            (Ease.InExpo, Ease.OutExpo, Ease.InOutExpo),
            (Ease.InCirc, Ease.OutCirc, Ease.InOutCirc),
            (Ease.InElastic, Ease.OutElastic, Ease.InOutElastic),
            (Ease.InBack, Ease.OutBack, Ease.InOutBack),
            (Ease.InBounce, Ease.OutBounce, Ease.InOutBounce),
        };

        static readonly EaseFunction[] table = BuildTable();

        static EaseFunction[] BuildTable()
        {
            var functions = new EaseFunction[1 + Families.Length * 4];
            functions[0] = EaseNone;
            for (int f = 0; f < Families.Length; f++)
            {
                var (easeIn, easeOut, easeInOut) = Families[f];
                functions[1 + f * 4] = Curve(easeIn);
                functions[2 + f * 4] = Curve(easeOut);
                functions[3 + f * 4] = Curve(easeInOut);
                functions[4 + f * 4] = OutThenIn(easeOut, easeIn);
            }
            return functions;
        }

        public static float EaseNone(float t, float b, float c, float d) => d <= 0f ? b + c : b + c * t / d;

        static EaseFunction Curve(Ease ease) => (t, b, c, d) => b + c * Easing.Evaluate(ease, Progress(t, d));

        static EaseFunction OutThenIn(Ease easeOut, Ease easeIn) => (t, b, c, d) =>
        {
            float p = Progress(t, d);
            return p < 0.5f
                ? b + c * 0.5f * Easing.Evaluate(easeOut, p * 2f)
                : b + c * (0.5f + 0.5f * Easing.Evaluate(easeIn, p * 2f - 1f));
        };

        static float Progress(float t, float d) => d <= 0f ? 1f : t / d;

        public static float ChangeFloat(float t, float b, float c, float d, TweenType tweenType) => table[(int)tweenType](t, b, c, d);

        public static Vector3 ChangeVector(float t, Vector3 b, Vector3 c, float d, TweenType tweenType)
        {
            var f = table[(int)tweenType];
            return new Vector3(f(t, b.X, c.X, d), f(t, b.Y, c.Y, d), f(t, b.Z, c.Z, d));
        }
    }
}
