using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// A level section from content/Levels (a gentle slope up to a plateau, walls, ledges, two one-way rows,
/// a floating ledge) with twenty plain walkers. "EntitiesTestScene" plays: the walkers patrol. The build
/// scene stays in build mode, where a tap on a walker turns it round. When the run ends the scene writes
/// each walker's place to the log for the window tests.
/// </summary>
public static class EntitiesTestScene
{
    public const string Name = "EntitiesTestScene";
    public const string BuildName = "EntitiesBuildTestScene";
    public const string MapFile = "EntitiesTest.tmj";
    public const string LogPrefix = "Entities test: ";
    public static readonly Vector2Int SectionSize = new(26, 16);
    public static readonly Color Sky = TestArena.Sky;

    /// <summary>Where the walkers stand when placed: x of the feet, height of the surface below them.</summary>
    public static readonly (float x, float ground, Facing facing)[] Placements =
    {
        (1.8f, 1f, Facing.right),
        (4.0f, SlopeSurface(4.45f), Facing.right), (5.6f, SlopeSurface(6.05f), Facing.left),
        (8.0f, 3f, Facing.left), (9.8f, 3f, Facing.right),
        (12.5f, 1f, Facing.right), (14.5f, 1f, Facing.left), (16.0f, 1f, Facing.right),
        (19.0f, 1f, Facing.left), (21.5f, 1f, Facing.right), (23.5f, 1f, Facing.left),
        (13.0f, 6f, Facing.right), (15.0f, 6f, Facing.left), (17.0f, 6f, Facing.right), (19.3f, 6f, Facing.left),
        (4.0f, 9f, Facing.right), (5.8f, 9f, Facing.left), (7.6f, 9f, Facing.right),
        (16.5f, 10f, Facing.right), (20.0f, 10f, Facing.left),
    };

    /// <summary>The walker a window test taps in the build scene: the one on the plateau facing left.</summary>
    public const int TappedWalker = 3;

    /// <summary>The slope rises half a unit per unit from x = 3 (height 1) to x = 7 (height 3).</summary>
    public static float SlopeSurface(float x) => 1f + Math.Clamp(x - 3f, 0f, 4f) * 0.5f;

    public static void Register()
    {
        PlainWalker.Register();
        SceneManager.Register(Name, _ => Build(play: true));
        SceneManager.Register(BuildName, _ => Build(play: false));
    }

    /// <summary>The camera shows the whole section: 16 units high over the 1080 rows of the virtual screen.</summary>
    public static Vector2 WorldToVirtualScreen(Vector2 world) => TestArena.WorldToVirtualScreen(ViewCentre, SectionSize.Y / 2f, world);

    static readonly Vector2 ViewCentre = new(SectionSize.X / 2f, SectionSize.Y / 2f);

    static void Build(bool play)
    {
        // Taps on toys come from fingers; at the desk the mouse is the finger.
        Engine.Input.Input.SimulateTouchWithMouse = true;
        var arena = TestArena.Open(Name, MapFile, SectionSize, ViewCentre, SectionSize.Y / 2f);
        if (arena == null) return;

        var walkers = new List<EnemyScript>();
        foreach (var (x, ground, facing) in Placements)
        {
            var walker = arena.Place<EnemyScript>(PlainWalker.TemplatePath, new Vector2(x, ground));
            walker.currentFacing = facing;
            walker.UpdateSpriteFacing();
            walkers.Add(walker);
        }
        new GameObject("Level Stand-in").AddComponent<LevelStandIn>().Set(walkers, play);
    }

    /// <summary>
    /// Plays the level controller's part: build mode once every walker has started (each is dropped
    /// there, so a tap turns it round), then play mode unless the scene stays in build mode. It also
    /// runs the pausable clock, as the game manager does, and reports the walkers when the run ends.
    /// </summary>
    sealed class LevelStandIn : TestDirector
    {
        List<EnemyScript> walkers;
        bool play;

        protected override string LogPrefix => EntitiesTestScene.LogPrefix;

        public void Set(List<EnemyScript> placed, bool playMode)
        {
            walkers = placed;
            play = playMode;
        }

        protected override bool ReadyToPlay => play && base.ReadyToPlay;

        protected override void OnBuildMode()
        {
            foreach (var walker in walkers) walker.ReleaseDrag();
        }

        protected override void Report()
        {
            const int Walls = Layers.DefaultMask;
            for (int i = 0; i < walkers.Count; i++)
            {
                var w = walkers[i];
                var box = w.myCollider.Bounds;
                // A box that overlaps solid terrain by more than a hair is inside a wall.
                bool inWall = Physics2D.OverlapBox(box.Center.XY(), box.Size.XY() * 0.9f, 0f, Walls) != null;
                var p = w.Transform.Position;
                Line($"walker {i} at {p.X:0.00} {p.Y:0.00} facing {w.currentFacing} grounded {w.isGrounded} inWall {inWall}");
            }
        }
    }
}
