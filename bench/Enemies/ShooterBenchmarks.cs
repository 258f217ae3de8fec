using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Enemies;

/// <summary>
/// The shooters at work: 40 of them (hearths, swordfishers, bombers, Doots and chimeras) along a floor,
/// 200 shots in flight above them (each carried back to its lane's start when it reaches the end, so as
/// many fly all the time), and an Ice Doot whose aura casts over three frozen walkers every step. A frame
/// is one physics step.
/// </summary>
[MemoryDiagnoser]
public class ShooterBenchmarks
{
    const int Shooters = 40, Shots = 200;
    const float Spacing = 5f;            // world units between two shooters
    const float ShotLane = 40f;          // world units a shot flies before it is carried back
    static readonly string[] Kinds =
    {
        ShooterTemplates.HoverHearthPath, ShooterTemplates.SwordFisherPath, ShooterTemplates.BomberPath,
        ShooterTemplates.DootPath, ShooterTemplates.ChimeraPath,
    };

    readonly ProjectileScript[] shots = new ProjectileScript[Shots];
    DootScript aura;

    [GlobalSetup]
    public void BuildLevel()
    {
        var bus = EnemyBenchLevel.Open();
        float length = Shooters * Spacing + 20f;
        EnemyBenchLevel.Box(length / 2f, 0.5f, length, 1f);

        for (int i = 0; i < Shooters; i++)
        {
            var kind = Kinds[i % Kinds.Length];
            float y = kind == ShooterTemplates.BomberPath ? 5f : kind == ShooterTemplates.HoverHearthPath ? 2.5f : 1f;
            Place<EntityScript>(kind, 5f + i * Spacing, y, length);
        }

        aura = Place<DootScript>(ShooterTemplates.IceDootPath, length + 20f, 1f, length + 40f);
        EnemyBenchLevel.Box(length + 20f, 0.5f, 20f, 1f);
        for (int i = 0; i < 3; i++) Place<DoviAllScript>(EnemyTemplates.DoviPathPrefix + "Standard", length + 18.5f - i, 1f, length + 40f);

        Step();
        EnemyBenchLevel.StartPlay(bus);
        Step();

        var fireball = Resources.Load<GameObject>(EnemyTemplates.HearthFireballPath);
        for (int i = 0; i < Shots; i++)
        {
            var go = EngineObject.Instantiate(fireball, new Vector3(i % 20 * (ShotLane / 20f), 20f + i / 20, 0f), Quaternion.Identity);
            var shot = go.GetComponent<ProjectileScript>();
            shot.maxX = shot.maxY = length + 100f;
            shot.InitMe(Facing.right, null, ProjectileScript.ProjectileType.normal, 0f);
            shots[i] = shot;
        }
        aura.ActivateMe();
        for (int i = 0; i < 100; i++) Frame();
        aura.auraDurationLeft = float.MaxValue;
    }

    static T Place<T>(string path, float x, float y, float bounds) where T : EntityScript
    {
        var toy = EngineObject.Instantiate(path).GetComponent<T>();
        toy.Transform.Position = new Vector3(x, y, 0f);
        toy.maxX = toy.maxY = bounds + 10f;
        toy.AllowDistanceDisable = false;
        return toy;
    }

    static void Step() => EnemyBenchLevel.Step(Time.FixedDeltaTime);

    /// <summary>One physics step with its frame; the shots at their lane's end start it again.</summary>
    [Benchmark]
    public void Frame()
    {
        Step();
        foreach (var shot in shots)
        {
            var p = shot.Transform.Position;
            if (p.X > ShotLane) shot.Transform.Position = new Vector3(p.X - ShotLane, p.Y, p.Z);
        }
    }

    /// <summary>The state the frame is measured in: every shot flying and the aura still up.</summary>
    [GlobalCleanup]
    public void Check()
    {
        int flying = shots.Count(s => s && s.isActive);
        if (flying != Shots || aura.auraDurationLeft <= 0f) Console.WriteLine($"ShooterBenchmarks: {flying} shots flying, aura {aura.auraDurationLeft}");
    }
}
