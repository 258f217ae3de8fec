using System.Numerics;

namespace Engine.Cameras;

/// <summary>What a camera shows: the centre of its view and half the view's height in world units.</summary>
public readonly record struct CameraState(Vector2 Position, float OrthographicSize)
{
    public static CameraState Lerp(CameraState a, CameraState b, float t) =>
        new(Vector2.Lerp(a.Position, b.Position, t), a.OrthographicSize + (b.OrthographicSize - a.OrthographicSize) * t);
}

/// <summary>The real camera a brain drives. The engine's camera component provides it; tests can too.</summary>
public interface ICameraTarget
{
    float OrthographicSize { get; set; }
    /// <summary>Width over height of the view.</summary>
    float Aspect { get; }
}

public enum BlendStyle { Cut, Linear, EaseInOut }

/// <summary>How the view passes from one virtual camera to the next.</summary>
public readonly record struct CameraBlend(BlendStyle Style, float Duration)
{
    public static CameraBlend Cut => new(BlendStyle.Cut, 0);

    internal float Amount(float elapsed)
    {
        if (Style == BlendStyle.Cut || Duration <= 0) return 1;
        float t = Math.Clamp(elapsed / Duration, 0, 1);
        return Style == BlendStyle.EaseInOut ? t * t * (3 - 2 * t) : t;
    }
}

/// <summary>Exponential approach used by follow and zoom damping.</summary>
internal static class Damping
{
    // Damping seconds are the time to cover 99% of the way to the goal.
    const float RemainingAfterDampingTime = 0.01f;

    /// <summary>The share of the remaining way covered in this frame.</summary>
    public static float Factor(float dampingSeconds, float deltaSeconds)
    {
        if (dampingSeconds <= 0) return 1;
        if (deltaSeconds <= 0) return 0;
        return 1 - MathF.Pow(RemainingAfterDampingTime, deltaSeconds / dampingSeconds);
    }
}
