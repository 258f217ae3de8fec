using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Bench.Level;

/// <summary>
/// One placement check of a toy dragged over the wide level in build mode among 200 placed toys: the
/// Normal rule (near and far rays down to flat ground) with the toy's shape cast clear of the terrain
/// and the toys, its own colliders switched off and on around the probe.
/// </summary>
[MemoryDiagnoser]
public class PlacementBenchmarks
{
    const int Toys = 200;

    CheckNeighbor rule;

    [GlobalSetup]
    public void PlaceProbe()
    {
        var level = WideLevel.Load(Toys);
        var toy = EngineObject.Instantiate(PlainWalker.TemplatePath, level.CurrentLevelSection.Transform);
        toy.Transform.Position = new Vector3(10f, WideLevel.GroundTop, 0f);
        rule = PlainWalker.AddPlacementRule(toy, Layers.DefaultMask | Layers.EnemyMask);
        WideLevel.Step();
        if (!rule.MechanicIsValid()) throw new InvalidOperationException("The probe's place on the flat ground is not valid");
    }

    [Benchmark]
    public bool NormalWithShapeCast() => rule.MechanicIsValid();
}
