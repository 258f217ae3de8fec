namespace Engine.Animation;

/// <summary>The standard easing table: each family eases in (slow start), out (slow end) or both.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>Eased progress for a linear progress t in 0..1; Back and Elastic overshoot on the way.</summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;            // how far Back pulls past its ends, as a fraction of the change
    const float BackOvershootInOut = BackOvershoot * 1.525f;
    const float ElasticPeriod = 0.3f;                // one swing of Elastic, as a fraction of the duration
    const float ElasticPeriodInOut = ElasticPeriod * 1.5f;
    const float HalfPi = MathF.PI / 2f;

    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InSine => 1f - MathF.Cos(t * HalfPi),
        Ease.OutSine => MathF.Sin(t * HalfPi),
        Ease.InOutSine => -0.5f * (MathF.Cos(MathF.PI * t) - 1f),
        Ease.InQuad => t * t,
        Ease.OutQuad => OutOf(QuadIn, t),
        Ease.InOutQuad => InOutOf(QuadIn, t),
        Ease.InCubic => t * t * t,
        Ease.OutCubic => OutOf(CubicIn, t),
        Ease.InOutCubic => InOutOf(CubicIn, t),
        Ease.InQuart => t * t * t * t,
        Ease.OutQuart => OutOf(QuartIn, t),
        Ease.InOutQuart => InOutOf(QuartIn, t),
        Ease.InQuint => t * t * t * t * t,
        Ease.OutQuint => OutOf(QuintIn, t),
        Ease.InOutQuint => InOutOf(QuintIn, t),
        Ease.InExpo => InExpo(t),
        Ease.OutExpo => OutOf(InExpo, t),
        Ease.InOutExpo => InOutOf(InExpo, t),
        Ease.InCirc => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t)),
        Ease.OutCirc => OutOf(InCirc, t),
        Ease.InOutCirc => InOutOf(InCirc, t),
        Ease.InBack => InBack(t, BackOvershoot),
        Ease.OutBack => 1f - InBack(1f - t, BackOvershoot),
        Ease.InOutBack => t < 0.5f ? 0.5f * InBack(2f * t, BackOvershootInOut) : 1f - 0.5f * InBack(2f - 2f * t, BackOvershootInOut),
        Ease.InElastic => InElastic(t, ElasticPeriod),
        Ease.OutElastic => 1f - InElastic(1f - t, ElasticPeriod),
        Ease.InOutElastic => t < 0.5f ? 0.5f * InElastic(2f * t, ElasticPeriodInOut) : 1f - 0.5f * InElastic(2f - 2f * t, ElasticPeriodInOut),
        Ease.InBounce => 1f - OutBounce(1f - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f + 0.5f * OutBounce(2f * t - 1f),
        _ => t,
    };

    static readonly Func<float, float> QuadIn = t => t * t;
    static readonly Func<float, float> CubicIn = t => t * t * t;
    static readonly Func<float, float> QuartIn = t => t * t * t * t;
    static readonly Func<float, float> QuintIn = t => t * t * t * t * t;
    static float InCirc(float t) => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));

    /// <summary>The out form of an in curve: the same shape played backwards from the end.</summary>
    static float OutOf(Func<float, float> ease, float t) => 1f - ease(1f - t);

    /// <summary>The in curve over the first half of the change and the out curve over the second.</summary>
    static float InOutOf(Func<float, float> ease, float t) =>
        t < 0.5f ? 0.5f * ease(2f * t) : 1f - 0.5f * ease(2f - 2f * t);

    // 2^(10(t-1)) never reaches 0, so the start is pinned to keep the tween's first value exact.
    static float InExpo(float t) => t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));

    static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    static float InElastic(float t, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float shift = period / 4f;
        return -(MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1f - shift) * (2f * MathF.PI) / period));
    }

    static float OutBounce(float t)
    {
        const float k = 7.5625f, d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
