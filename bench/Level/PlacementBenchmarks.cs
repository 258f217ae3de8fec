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
        rule = toy.AddComponent<CheckNeighbor>();
        rule.CheckDirection = new Vector2(0f, -1f);
        rule.offset = new Vector2(0f, 0.1f);
        rule.smallerDist = 0.05f;
        rule.maxDistance = 0.6f;
        rule.toCheck = Layers.DefaultMask | Layers.EnemyMask;
        rule.castShape = true;
        var shape = new GameObject("Placement Shape") { Layer = Layers.EnemyNumber };
        shape.Transform.SetParent(toy.Transform, false);
        rule.colliderToCast = shape.AddComponent<BoxCollider2D>();
        rule.colliderToCast.Size = new Vector2(PlainWalker.Size, PlainWalker.Size);
        rule.colliderToCast.Offset = new Vector2(0f, PlainWalker.Size / 2f);
        rule.colliderToCast.Enabled = false;
        WideLevel.Step();
        if (!rule.MechanicIsValid()) throw new InvalidOperationException("The probe's place on the flat ground is not valid");
    }

    [Benchmark]
    public bool NormalWithShapeCast() => rule.MechanicIsValid();
}
