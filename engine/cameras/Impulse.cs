using System.Numerics;

namespace Engine.Cameras;

/// <summary>Sends a shake: a push along a direction that trembles and dies away.</summary>
public sealed class ImpulseSource : Component
{
    /// <summary>World units of the strongest push, with its direction.</summary>
    public Vector2 DefaultVelocity = new(0, -0.5f);
    /// <summary>Seconds until the shake has died away.</summary>
    public float Duration = 0.3f;
    /// <summary>Trembles per second.</summary>
    public float Frequency = 12f;
    /// <summary>World units from the source at which the shake has faded to nothing; 0 reaches everywhere.</summary>
    public float Radius;

    public void GenerateImpulse() => GenerateImpulse(DefaultVelocity);

    public void GenerateImpulse(Vector2 velocity) => GenerateImpulseAt(Transform.Position.XY(), velocity);

    public void GenerateImpulseAt(Vector2 position, Vector2 velocity) =>
        World.System<ImpulseSystem>().Add(new Impulse(position, velocity, Math.Max(Duration, 0.001f), Frequency, Radius, Time.TimeSinceStartup));
}

/// <summary>Picks up the shakes on a virtual camera.</summary>
public sealed class ImpulseListener : Component
{
    /// <summary>Multiplies every shake this camera feels.</summary>
    public float Gain = 1f;

    internal Vector2 OffsetAt(Vector2 listenerPosition) => World.System<ImpulseSystem>().SignalAt(listenerPosition, Time.TimeSinceStartup) * Gain;
}

internal readonly record struct Impulse(Vector2 Position, Vector2 Velocity, float Duration, float Frequency, float Radius, float StartTime)
{
    public Vector2 SignalAt(Vector2 listener, float now)
    {
        float age = now - StartTime;
        if (age < 0 || age >= Duration) return Vector2.Zero;
        float reach = 1f;
        if (Radius > 0) reach = Math.Max(0, 1 - Vector2.Distance(listener, Position) / Radius);
        float fade = 1 - age / Duration;
        float envelope = fade * fade * reach;
        // Two detuned waves keep the tremble from looking regular; the side wave is smaller.
        float phase = 2 * MathF.PI * Frequency * age;
        float along = MathF.Cos(phase);
        float side = 0.3f * MathF.Sin(phase * 1.7f + 1.3f);
        var sideways = new Vector2(-Velocity.Y, Velocity.X);
        return (Velocity * along + sideways * side) * envelope;
    }
}

/// <summary>The shakes still dying away, summed for each listener.</summary>
public sealed class ImpulseSystem : IWorldSystem
{
    readonly List<Impulse> impulses = new();

    internal void Add(Impulse impulse) => impulses.Add(impulse);

    internal Vector2 SignalAt(Vector2 listener, float now)
    {
        var sum = Vector2.Zero;
        foreach (var i in impulses) sum += i.SignalAt(listener, now);
        impulses.RemoveAll(i => now - i.StartTime >= i.Duration);
        return sum;
    }
}
