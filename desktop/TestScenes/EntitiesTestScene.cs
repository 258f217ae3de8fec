using System.Globalization;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.Tiles;
using Vantor.Level;
using State = Vantor.Managers.LevelManager.StateMachineState;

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
    public static readonly Color Sky = new(0.62f, 0.8f, 0.93f);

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
    public static Vector2 WorldToVirtualScreen(Vector2 world)
    {
        const float PixelsPerUnit = 1080f / 16f;
        return new Vector2(960f + (world.X - SectionSize.X / 2f) * PixelsPerUnit, 540f - (world.Y - SectionSize.Y / 2f) * PixelsPerUnit);
    }

    static void Build(bool play)
    {
        // Taps on toys come from fingers; at the desk the mouse is the finger.
        Engine.Input.Input.SimulateTouchWithMouse = true;
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = SectionSize.Y / 2f;
        camera.Transform.Position = new Vector3(SectionSize.X / 2f, SectionSize.Y / 2f, -10f);
        camera.BackgroundColor = Sky;
        new GameObject("Events").AddComponent<EventManager>();

        var sectionObject = new GameObject("Section");
        var section = sectionObject.AddComponent<LevelSection>();
        section.LevelSize = SectionSize;
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Levels", MapFile);
        var level = TiledLevelLoader.Load(path, new TiledLevelOptions { Parent = sectionObject.Transform, OneWayLayer = Layers.OneWayPlatformNumber });
        if (!level.Succeeded)
        {
            Log.Error($"{Name}: the section {path} did not load: {level.Error}");
            return;
        }
        foreach (var tilemap in level.Tilemaps) TerrainPictures.Paint(tilemap);

        var walkers = new List<EnemyScript>();
        foreach (var (x, ground, facing) in Placements)
        {
            var walker = EngineObject.Instantiate(PlainWalker.TemplatePath, sectionObject.Transform).GetComponent<EnemyScript>();
            walker.Transform.Position = new Vector3(x, ground, 0f);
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
    sealed class LevelStandIn : Component
    {
        List<EnemyScript> walkers;
        bool play;
        int frame;

        public void Set(List<EnemyScript> placed, bool playMode)
        {
            walkers = placed;
            play = playMode;
        }

        protected internal override void Update()
        {
            PausableTime.UpdatePausableTime(Time.DeltaTime);
            var bus = EventManager.Instance;
            frame++;
            if (frame == 1)
            {
                bus.Fire(new LevelManagerStateChange(State.Intro, State.BuildMode));
                foreach (var walker in walkers) walker.ReleaseDrag();
            }
            else if (frame == 2 && play) bus.Fire(new LevelManagerStateChange(State.BuildMode, State.PlayMode));
        }

        protected internal override void Start() => Application.Quitting += Report;

        protected internal override void OnDestroy() => Application.Quitting -= Report;

        void Report()
        {
            const int Walls = Layers.DefaultMask;
            for (int i = 0; i < walkers.Count; i++)
            {
                var w = walkers[i];
                var box = w.myCollider.Bounds;
                // A box that overlaps solid terrain by more than a hair is inside a wall.
                bool inWall = Physics2D.OverlapBox(box.Center.XY(), box.Size.XY() * 0.9f, 0f, Walls) != null;
                var p = w.Transform.Position;
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"{LogPrefix}walker {i} at {p.X:0.00} {p.Y:0.00} facing {w.currentFacing} grounded {w.isGrounded} inWall {inWall}"));
            }
        }
    }
}

/// <summary>Pictures of the terrain tiles by collision kind, painted in code and laid into a loaded tile map.</summary>
static class TerrainPictures
{
    const int Pixels = 32;   // per cell
    static readonly Color32 Earth = new(122, 86, 58, 255), EarthEdge = new(92, 62, 40, 255);
    static readonly Color32 Grass = new(96, 170, 70, 255), Plank = new(206, 160, 96, 255), PlankEdge = new(140, 100, 56, 255);

    public static void Paint(Tilemap tilemap)
    {
        var pictures = new Dictionary<TileCollision, Sprite>();
        var cells = tilemap.OccupiedCells.ToList();
        foreach (var cell in cells)
        {
            if (tilemap.GetTile(cell) is not Tile tile) continue;
            if (!pictures.TryGetValue(tile.Collision, out var sprite)) pictures[tile.Collision] = sprite = Picture(tile.Collision);
            tile.Sprite = sprite;
        }
        foreach (var cell in cells) tilemap.RefreshTile(cell);
        if (!tilemap.GetComponent<TilemapRenderer>()) tilemap.GameObject.AddComponent<TilemapRenderer>();
    }

    static Sprite Picture(TileCollision kind)
    {
        var t = new Texture2D(Pixels, Pixels) { Name = "Terrain " + kind, FilterMode = FilterMode.Point };
        MenuPainter.Fill(t, new Color32(0, 0, 0, 0));
        if (kind == TileCollision.OneWay)
        {
            // A plank along the top: one-way rows are stood on from above.
            MenuPainter.Rect(t, 0, Pixels - 9, Pixels, 9, PlankEdge);
            MenuPainter.Rect(t, 1, Pixels - 8, Pixels - 2, 7, Plank);
            MenuPainter.Rect(t, Pixels / 2 - 2, Pixels - 14, 4, 5, PlankEdge);
        }
        else if (TileShapes.For(kind) is { } shape)
        {
            FillPolygon(t, shape.Points, EarthEdge, 0f);
            FillPolygon(t, shape.Points, Earth, 1.5f);
            if (kind == TileCollision.Full) MenuPainter.Rect(t, 0, Pixels - 4, Pixels, 4, Grass);
        }
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, Pixels, Pixels), Vector2.Zero, Pixels);
    }

    /// <summary>A convex outline in cell space, shrunk toward its centre by the inset in pixels.</summary>
    static void FillPolygon(Texture2D t, Vector2[] cellPoints, Color32 colour, float inset)
    {
        var centre = Vector2.Zero;
        foreach (var p in cellPoints) centre += p;
        centre /= cellPoints.Length;
        var px = cellPoints.Select(p =>
        {
            var q = p * Pixels;
            var towards = centre * Pixels - q;
            return towards.Length() > inset ? q + Vector2.Normalize(towards) * inset : q;
        }).ToArray();
        for (int i = 1; i + 1 < px.Length; i++)
            MenuPainter.Triangle(t, (int)px[0].X, (int)px[0].Y, (int)px[i].X, (int)px[i].Y, (int)px[i + 1].X, (int)px[i + 1].Y, colour);
    }
}
