using System.Numerics;

namespace Engine.Graphics;

/// <summary>A number of particles let out at a time after the cycle starts.</summary>
public struct ParticleBurst
{
    public float Time;   // seconds into the cycle
    public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}

/// <summary>
/// Square particles emitted in bursts and continuously from the object's position into a cone around
/// its up direction, moving under gravity and fading through a colour over their life. The picture is
/// the material's "_MainTex" (Texture swaps it at run time).
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public const float Gravity = 9.81f;     // world units per second squared at GravityModifier 1

    public float Duration = 5f;             // seconds per cycle
    public bool Loop = true;
    public bool PlayOnAwake = true;
    public float StartLifetime = 1f;        // seconds
    public float StartSpeed = 5f;           // world units per second
    public float StartSize = 0.1f;          // world units
    public float StartRotation;             // degrees
    public Color StartColor = Color.White;
    public float GravityModifier;
    public float RateOverTime = 10f;        // particles per second
    public List<ParticleBurst> Bursts = new();
    public int MaxParticles = 1000;
    /// <summary>Width of the emission cone in degrees (0 = straight along the object's up direction).</summary>
    public float ShapeAngle = 25f;
    /// <summary>Scales emission directions; a negative component mirrors them (a facing change).</summary>
    public Vector3 ShapeScale = Vector3.One;
    public bool ColorOverLifetime;
    public Color StartLifeColor = Color.White, EndLifeColor = new(1, 1, 1, 0);
    /// <summary>Particles keep their world place when the object moves; false carries them along.</summary>
    public bool SimulateInWorldSpace = true;

    struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size, Rotation;
        public Color Color;
    }

    readonly List<Particle> particles = new();
    readonly List<MeshVertex> vertices = new();
    readonly List<int> indices = new();
    float cycleTime, emitDebt;
    int nextBurst;

    public bool IsPlaying { get; private set; }
    public bool IsEmitting { get; private set; }
    public int ParticleCount => particles.Count;

    /// <summary>The picture of every particle: the material's main texture.</summary>
    public Texture2D Texture
    {
        get => Material?.MainTexture;
        set
        {
            Material ??= new Material(RenderSink.DefaultMaterial);
            Material.MainTexture = value;
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (!IsPlaying) Restart();
        IsPlaying = true;
        IsEmitting = true;
    }

    /// <summary>Stops emitting; live particles finish their life unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) Clear();
        if (particles.Count == 0) IsPlaying = false;
    }

    public void Clear() => particles.Clear();

    /// <summary>Lets out a number of particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && particles.Count < MaxParticles; i++) Spawn();
    }

    void Restart()
    {
        cycleTime = 0;
        emitDebt = 0;
        nextBurst = 0;
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances by dt seconds: emission first, then ageing and motion.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (IsEmitting) EmitOverTime(dt);
        var gravity = new Vector3(0, -Gravity * GravityModifier * dt, 0);
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            particles[i] = p;
        }
        if (!IsEmitting && particles.Count == 0) IsPlaying = false;
    }

    void EmitOverTime(float dt)
    {
        float end = cycleTime + dt;
        var bursts = Bursts.OrderBy(b => b.Time).ToList();
        while (nextBurst < bursts.Count && bursts[nextBurst].Time <= end)
        {
            Emit(bursts[nextBurst].Count);
            nextBurst++;
        }
        emitDebt += RateOverTime * dt;
        int whole = (int)emitDebt;
        emitDebt -= whole;
        Emit(whole);
        cycleTime = end;
        if (cycleTime < Duration) return;
        if (Loop)
        {
            cycleTime -= Duration;
            nextBurst = 0;
        }
        else IsEmitting = false;
    }

    void Spawn()
    {
        float half = ShapeAngle * 0.5f * Mathf.Deg2Rad;
        float angle = GameRandom.Range(-half, half);
        var local = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0) * ShapeScale;
        var turned = Transform.TransformDirection(local);
        var direction = new Vector3(turned.X, turned.Y, 0).Normalized();
        particles.Add(new Particle
        {
            Position = SimulateInWorldSpace ? Transform.Position : Vector3.Zero,
            Velocity = (SimulateInWorldSpace ? direction : local) * StartSpeed,
            Lifetime = MathF.Max(0.0001f, StartLifetime),
            Size = StartSize,
            Rotation = StartRotation,
            Color = StartColor,
        });
    }

    protected internal override void Emit(RenderSink sink)
    {
        if (particles.Count == 0) return;
        vertices.Clear();
        indices.Clear();
        foreach (var p in particles)
        {
            var c = p.Color;
            if (ColorOverLifetime) c *= Color.Lerp(StartLifeColor, EndLifeColor, p.Age / p.Lifetime);
            Color32 c32 = c;
            float h = p.Size * 0.5f;
            var turn = Matrix3x2.CreateRotation(p.Rotation * Mathf.Deg2Rad);
            int v = vertices.Count;
            AddCorner(p.Position, -h, -h, turn, c32, 0, 0);
            AddCorner(p.Position, h, -h, turn, c32, 1, 0);
            AddCorner(p.Position, h, h, turn, c32, 1, 1);
            AddCorner(p.Position, -h, h, turn, c32, 0, 1);
            indices.Add(v); indices.Add(v + 1); indices.Add(v + 2);
            indices.Add(v); indices.Add(v + 2); indices.Add(v + 3);
        }
        var toWorld = SimulateInWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        sink.AddTriangles(Material, null, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices), toWorld);
    }

    void AddCorner(Vector3 centre, float x, float y, Matrix3x2 turn, Color32 c, float u, float v)
    {
        var o = Vector2.Transform(new Vector2(x, y), turn);
        vertices.Add(new MeshVertex(centre + new Vector3(o.X, o.Y, 0), c, new Vector2(u, v)));
    }
}
