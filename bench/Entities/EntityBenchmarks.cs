using System.Numerics;
using BenchmarkDotNet.Attributes;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Physics;
using Engine.Tiles;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Bench.Entities;

/// <summary>
/// One frame of a busy level section: 200 patrolling walkers (no distance cull) on 200 x 20 tiles with
/// gentle slopes, plateaus and ledges, walls and one-way rows, each with its health and contact damage.
/// Each frame is one physics step (the walkers' pipelines, the trigger pass) and the frame's updates.
/// With Burning set, that many walkers burn, each placed beside a flammable one.
/// </summary>
[MemoryDiagnoser]
public class EntityBenchmarks
{
    const int Walkers = 200;
    const int Width = 200, Height = 20;
    const int Segment = 20;   // columns of one repeat of the terrain

    [Params(0, 50)]
    public int Burning;

    [GlobalSetup]
    public void BuildLevel()
    {
        World.Reset();
        PausableTime.PausableFixedDeltaTimeScale = 1f;
        PausableTime.ResetPausableTime();
        MagicMarker.RegisterTemplate();
        PlainWalker.Register();
        var bus = new GameObject("Main").AddComponent<EventManager>();
        BuildTerrain();

        var section = new GameObject("Section");
        section.AddComponent<Vantor.Level.LevelSection>().LevelSize = new Vector2Int(Width, Height);
        var walkers = new List<EnemyScript>();
        for (int i = 0; i < Walkers; i++)
        {
            var walker = EngineObject.Instantiate(PlainWalker.TemplatePath, section.Transform).GetComponent<EnemyScript>();
            // Dropped from above every surface: they land on the ground, plateaus, wall tops or one-way rows.
            walker.Transform.Position = new Vector3(i + 0.5f, 6f, 0f);
            walker.currentFacing = i % 2 == 0 ? Facing.left : Facing.right;
            walker.AllowDistanceDisable = false;
            walkers.Add(walker);
        }
        Frame();
        bus.Fire(new LevelManagerStateChange(State.Intro, State.BuildMode));
        bus.Fire(new LevelManagerStateChange(State.BuildMode, State.PlayMode));
        // Every fourth walker burns; the next one, a unit away, can catch fire from it.
        for (int i = 0; i < Burning; i++)
        {
            walkers[4 * i].isFlamable = walkers[4 * i + 1].isFlamable = true;
            walkers[4 * i].HandleElement(ElementTypes.Fire, null);
        }
        // Let them land and walk a while, so every measured frame is a frame of patrolling.
        for (int i = 0; i < 200; i++) Frame();

        var physics = PhysicsWorld2D.Current;
        long before = physics.QueryCount;
        const int Counted = 50;
        for (int i = 0; i < Counted; i++) Frame();
        double perStep = (physics.QueryCount - before) / (double)(Counted * Walkers);
        int standing = walkers.Count(w => w.isGrounded);
        int burning = walkers.Count(w => w.currentElement == ElementTypes.Fire);
        Console.WriteLine($"// Physics queries per walker per physics step: {perStep:F1}; {standing} of {Walkers} walkers grounded, {burning} burning");
    }

    /// <summary>Ground along the bottom; per segment a gentle slope up to a plateau with a ledge, a wall and a one-way row.</summary>
    static void BuildTerrain()
    {
        var root = new GameObject("Terrain");
        root.AddComponent<Grid>();
        var layer = new GameObject("Tiles");
        layer.Transform.SetParent(root.Transform, false);
        var tilemap = layer.AddComponent<Tilemap>();
        var tiles = new Dictionary<TileCollision, Tile>();
        Tile Of(TileCollision kind) => tiles.TryGetValue(kind, out var t) ? t : tiles[kind] = new Tile { Name = kind.ToString(), Collision = kind };
        void Put(int x, int y, TileCollision kind) => tilemap.SetTile(new Vector3Int(x, y, 0), Of(kind));

        for (int x = 0; x < Width; x++) Put(x, 0, TileCollision.Full);
        for (int s = 0; s < Width; s += Segment)
        {
            Put(s + 2, 1, TileCollision.GentleSlopeUpRightLow);
            Put(s + 3, 1, TileCollision.GentleSlopeUpRightHigh);
            for (int x = s + 4; x < s + 8; x++) Put(x, 1, TileCollision.Full);
            for (int y = 1; y < 4; y++) Put(s + 14, y, TileCollision.Full);
            for (int x = s + 10; x < s + 18; x++) Put(x, 4, TileCollision.OneWay);
        }
        var collider = layer.AddComponent<TilemapCollider>();
        collider.OneWayLayer = Layers.OneWayPlatformNumber;
        collider.Rebuild();
    }

    [Benchmark]
    public void Frame()
    {
        PausableTime.UpdatePausableTime(Time.FixedDeltaTime);
        PlayerLoop.Step(Time.FixedDeltaTime);
    }
}
