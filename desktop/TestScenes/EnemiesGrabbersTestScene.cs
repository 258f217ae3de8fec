using System.Numerics;
using Engine;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// The toys that carry things off, on a flat section: a grabber hovering over the hero lowers its claw,
/// holds the hero at the bottom of its cable for a while and lifts it; the player wriggles free with
/// jump (Space). Beside them a balloon takes a walker and rises with it. The scene writes to the log
/// as the grab, the carry, each counted press and the release happen, and every toy's place when the
/// run ends, for the window tests.
/// </summary>
public static class EnemiesGrabbersTestScene
{
    public const string Name = "EnemiesGrabbersTestScene";
    public const string LogPrefix = "Grabbers test: ";
    public static readonly Vector2Int SectionSize = new(26, 16);
    public static readonly Color Sky = TestArena.Sky;
    public const float Ground = 1f;
    public static readonly Vector2 ViewCentre = new(11f, 4.5f);
    public const float ViewHalfHeight = 5f;
    public static readonly Vector2 Hero = new(5f, Ground), Grabber = new(5f, 7f);
    public static readonly Vector2 Balloon = new(10f, Ground + 0.1f), BalloonLoad = new(10f, Ground);
    /// <summary>Seconds the claw holds the hero at the bottom before lifting it: time enough for a picture.</summary>
    public const float HoldAtTheBottom = 4f;
    const float CarryTime = 120f, NoSecondGrab = 1000f;   // seconds: it neither drops the hero nor takes it again
    const float BalloonRise = 0.5f;                       // world units per second asked of the balloon

    public static void Register()
    {
        MagicMarker.RegisterTemplate();
        PlayerTemplate.Register();
        EnemyTemplates.Register();
        SceneManager.Register(Name, _ => Build());
    }

    public static Vector2 WorldToVirtualScreen(Vector2 world) => TestArena.WorldToVirtualScreen(ViewCentre, ViewHalfHeight, world);

    static void Build()
    {
        var arena = TestArena.Open(Name, EntityStatesTestScene.MapFile, SectionSize, ViewCentre, ViewHalfHeight);
        if (arena == null) return;

        // The hero's stickers are looked up in a save: the shipped one, as a new game starts with it.
        GameSave.CurrentSave ??= SaveJson.Read<GameSave>(File.ReadAllText(Path.Combine(Application.StreamingAssetsPath, GameSave.SAVE_GAME_TEMPLATE)));
        var hero = arena.Place<PlayerScript>(PlayerScript.TemplatePath, Hero);
        hero.maxX = SectionSize.X;
        hero.maxY = SectionSize.Y;
        var grabber = EnemiesDoviTestScene.Still(arena.Place<GrabberScript>(GrabberTemplates.GrabberPath, Grabber));
        grabber.pauseAfterGrabbed = HoldAtTheBottom;
        grabber.maxGrabTime = CarryTime;
        grabber.delayBeforeActive = NoSecondGrab;

        var balloon = arena.Place<BalloonScript>(GrabberTemplates.BalloonPath, Balloon);
        balloon.AscendSpeed = BalloonRise;
        var walker = EnemiesDoviTestScene.Still(arena.Place<DoviAllScript>(EnemyTemplates.DoviPathPrefix + "Standard", BalloonLoad));
        new GameObject("Director").AddComponent<Director>().Set(hero, grabber, balloon, walker);
    }

    /// <summary>Plays the level's part and tells the log what the grabber and the hero do, as it happens.</summary>
    sealed class Director : TestDirector
    {
        PlayerScript hero;
        GrabberScript grabber;
        BalloonScript balloon;
        DoviAllScript walker;
        bool held, carried, free, landed, jumpDown;
        int jumps = -1;

        protected override string LogPrefix => EnemiesGrabbersTestScene.LogPrefix;

        public void Set(PlayerScript player, GrabberScript claw, BalloonScript lifter, DoviAllScript load)
        {
            hero = player;
            grabber = claw;
            balloon = lifter;
            walker = load;
        }

        protected override void OnFrame()
        {
            if (!held && grabber.HangingLoad == hero.GameObject)
            {
                held = true;
                var claw = grabber.GrabPoint;
                Line($"held claw {claw.X:0.00} {claw.Y:0.00} body {grabber.Transform.Position.X:0.00} {grabber.Transform.Position.Y:0.00} cable {grabber.grabberCable.Transform.LocalScale.X:0.00}");
            }
            if (!carried && hero.grabbedBy == grabber.GameObject)
            {
                carried = true;
                Line($"carried hero {hero.Transform.Position.X:0.00} {hero.Transform.Position.Y:0.00} jumps {grabber.currentJumps}");
            }
            bool down = hero.player.GetButton(PlayerScript.INPUT_BUTTON);
            if (down != jumpDown)
            {
                jumpDown = down;
                Line($"jump {(down ? "down" : "up")}");
            }
            if (carried && grabber.currentJumps != jumps)
            {
                jumps = grabber.currentJumps;
                Line($"jumps {jumps}");
            }
            if (carried && !free && !hero.grabbedBy)
            {
                free = true;
                Line($"free state {hero._CurrentState}");
            }
            if (free && !landed && hero.isGrounded)
            {
                landed = true;
                Line($"landed hero {hero.Transform.Position.X:0.00} {hero.Transform.Position.Y:0.00}");
            }
        }

        protected override void Report()
        {
            var p = hero.Transform.Position;
            Line($"end hero {p.X:0.00} {p.Y:0.00} state {hero._CurrentState} grabber {grabber.CurrentState}");
            var b = balloon.Transform.Position;
            Line($"end balloon {b.X:0.00} {b.Y:0.00} carries {(balloon.attachedObject == walker.GameObject)}");
        }
    }
}
