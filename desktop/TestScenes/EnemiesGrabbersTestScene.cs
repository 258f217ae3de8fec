using System.Numerics;
using Engine;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// The toys that carry things off and the ones that cling, on a section with a post and a ledge: a grabber
/// hovering over the hero lowers its claw, holds the hero at the bottom of its cable for a while and lifts
/// it; the player wriggles free with jump (Space). Beside them a balloon takes a walker and rises with it.
/// On the post's far face a SuperRira and, below it, a lizard cling, looking away from the others; a
/// second SuperRira hangs from the ledge looking down, and a swooper is perched under the ledge. The scene
/// writes to the log as the grab, the carry, each counted press and the release happen, where each
/// climber clings once play has begun, and every toy's place when the run ends, for the window tests.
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
    /// <summary>The map's post (one cell wide, from the ground to the ledge) and the ledge's underside.</summary>
    public const string MapFile = "GrabbersTest.tmj";
    public const float PostRight = 15f, LedgeBottom = 7f;
    /// <summary>The climbers' cells by their lower-left corners: on the post's right face, under the ledge; the swooper's feet.</summary>
    public static readonly Vector2 WallRira = new(PostRight, 3f), Lizard = new(PostRight, Ground), CeilingRira = new(18f, LedgeBottom - 1f);
    public static readonly Vector2 Swooper = new(16.5f, LedgeBottom - ClimberTemplates.SwooperBox.Y);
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
        var arena = TestArena.Open(Name, MapFile, SectionSize, ViewCentre, ViewHalfHeight);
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
        var director = new GameObject("Director").AddComponent<Director>();
        director.Set(hero, grabber, balloon, walker);
        director.climbers = new EnemyScript[]
        {
            arena.Place<SuperRiraScript>(ClimberTemplates.SuperRiraPath, WallRira),
            arena.Place<LizardScript>(ClimberTemplates.LizardPath, Lizard),
            arena.Place<SuperRiraScript>(ClimberTemplates.SuperRiraPath, CeilingRira),
            arena.Place<SwooperScript>(ClimberTemplates.SwooperPath, Swooper),
        };
    }

    /// <summary>The names the climbers go by in the log, in the order they are placed.</summary>
    public static readonly string[] ClimberNames = { "rira-wall", "lizard", "rira-ceiling", "swooper" };

    /// <summary>Plays the level's part and tells the log what the grabber and the hero do, as it happens.</summary>
    sealed class Director : TestDirector
    {
        public EnemyScript[] climbers;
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

        /// <summary>Frames after play starts when the climbers' places are written: they have attached and settled.</summary>
        const int ClimbersSettled = 10;

        protected override void OnFrame()
        {
            if (PlayFrame > 0 && Frame == PlayFrame + ClimbersSettled) LineClimbers("climber");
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
            LineClimbers("end climber");
        }

        /// <summary>Each climber's name, where it stands, the way a clinger looks, and its state.</summary>
        void LineClimbers(string head)
        {
            for (int i = 0; i < climbers.Length; i++)
            {
                var c = climbers[i];
                var p = c.Transform.Position;
                var look = c is WallClingerScript clinger ? clinger.directionCast : Vector2.Zero;
                Line($"{head} {ClimberNames[i]} at {p.X:0.00} {p.Y:0.00} look {(int)MathF.Round(look.X)} {(int)MathF.Round(look.Y)} state {c.stateMachine?.currentstate?.GetType().Name}");
            }
        }
    }
}
