using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// The hopping and haunting toys on a flat section, each caught in its telling moment: the frog in mid-hop,
/// the seedling leaping (its bud green), the seeker blasting, the inflatable hero swinging (green), the
/// haunt cairn yellow with its ghost just out and on its way to its hitter, the hootlamp alerted, its cone
/// red, and the pengoon dashing. Once the ghost is out and the frog, the seedling and the pengoon are in
/// the air the scene stops the game clock, so every toy holds its state. When the run ends the
/// scene writes each toy's place and state to the log for the window tests.
/// </summary>
public static class EnemiesHoppersTestScene
{
    public const string Name = "EnemiesHoppersTestScene";
    public const string LogPrefix = "Hoppers test: ";
    public static readonly Vector2Int SectionSize = EntityStatesTestScene.SectionSize;
    public static readonly Color Sky = TestArena.Sky;
    public const float Ground = 1f;
    public static readonly Vector2 ViewCentre = new(13f, 5f);
    public const float ViewHalfHeight = 7f;
    public const float FrogX = 3f, SeedlingX = 5.5f, SeekerX = 8f, InflatableX = 12f, CairnX = 16f, LampX = 19.5f, PengoonX = 21f;
    public const float LampFeet = 4.5f;
    const int GhostFrames = 8;          // frames the ghost flies before the clock stops
    const int SpringFrames = 2;         // frames into the ghost's flight the seedling leaps and the pengoon dashes
    const float SpringTime = 0.1f;      // game seconds they do so before the clock stops
    const float HopHeight = 0.03f;      // world units above the floor that count as off it

    public static void Register()
    {
        MagicMarker.RegisterTemplate();
        EnemyTemplates.Register();
        SceneManager.Register(Name, _ => Build());
    }

    public static Vector2 WorldToVirtualScreen(Vector2 world) => TestArena.WorldToVirtualScreen(ViewCentre, ViewHalfHeight, world);

    static void Build()
    {
        var arena = TestArena.Open(Name, EntityStatesTestScene.MapFile, SectionSize, ViewCentre, ViewHalfHeight);
        if (arena == null) return;
        var director = new GameObject("Director").AddComponent<Director>();
        director.frog = Place<FrogScript>(arena, HopperTemplates.FrogPath, FrogX, Ground, Facing.right);
        director.seedling = Place<SeedlingScript>(arena, LeaperTemplates.SeedlingPath, SeedlingX, Ground, Facing.right);
        director.seeker = Place<SeekerScript>(arena, EnemyTemplates.SeekerPath, SeekerX, Ground, Facing.right);
        director.inflatable = Place<InflatableHeroScript>(arena, HopperTemplates.InflatableHeroPath, InflatableX, Ground, Facing.left);
        director.cairn = Place<HauntCairnScript>(arena, EnemyTemplates.HauntCairnPath, CairnX, Ground, Facing.left);
        director.lamp = Place<HootlampScript>(arena, EnemyTemplates.HootlampPath, LampX, LampFeet, Facing.left);
        director.pengoon = Place<PengoonScript>(arena, LeaperTemplates.PengoonPath, PengoonX, Ground, Facing.right);
    }

    static T Place<T>(TestArena arena, string path, float x, float y, Facing facing) where T : EntityScript
    {
        var toy = arena.Place<T>(path, new Vector2(x, y));
        toy.currentFacing = toy.initialFacing = facing;
        toy.UpdateSpriteFacing();
        return toy;
    }

    /// <summary>
    /// Plays the level's part: the seeker hits the cairn as play starts, and the seedling and the pengoon
    /// stand still; once the ghost has flown a little the seedling leaps and the pengoon dashes, as the hero
    /// behind the one and in sight of the other would set them off; a few frames later, with the ghost
    /// out a while and the frog off the floor, the seeker blasts, the inflatable swings, the lamp is
    /// alerted and the clock stops.
    /// </summary>
    sealed class Director : TestDirector
    {
        public FrogScript frog;
        public SeekerScript seeker;
        public InflatableHeroScript inflatable;
        public HauntCairnScript cairn;
        public HootlampScript lamp;
        public SeedlingScript seedling;
        public PengoonScript pengoon;
        int ghostFrame = -1;
        float sprungAt = -1f;
        bool held;

        protected override string LogPrefix => EnemiesHoppersTestScene.LogPrefix;

        protected override void OnFrame()
        {
            if (PlayFrame < 0 || held) return;
            if (Frame == PlayFrame + 1)
            {
                // The seeker, the seedling and the pengoon stay where they were placed, waiting for their moments; the seeker hits the cairn.
                seeker.myMS.Enabled = seedling.myMS.Enabled = pengoon.myMS.Enabled = false;
                cairn.myHealth.DamageMe(1, DamageTypes.Normal | DamageTypes.LeftOf, false, false, false, seeker.GameObject);
            }
            if (ghostFrame < 0 && cairn.myGhost) ghostFrame = Frame;
            if (ghostFrame < 0 || Frame < ghostFrame + SpringFrames) return;
            if (sprungAt < 0f)
            {
                sprungAt = PausableTime.PausableTimeElapsed;
                seedling.stateMachine.ChangeState(typeof(SeedlingScript.PreLeapState), false);
                // Its sighting's hop would have set it going at its dashing speed.
                pengoon.isActivated = true;
                pengoon.Dash();
                // The frog hops on cue, as its idle hop would: it rests on the floor between hops.
                frog.Hop(1);
            }
            if (Frame < ghostFrame + GhostFrames || PausableTime.PausableTimeElapsed < sprungAt + SpringTime || frog.isGrounded || frog.Transform.Position.Y < Ground + HopHeight) return;

            seeker.stateMachine.ChangeState(typeof(EntityScript.PostActivate), false);
            inflatable.stateMachine.ChangeState(typeof(EntityScript.Activate), false);
            lamp.stateMachine.ChangeState(typeof(EntityScript.Alert), false);
            lamp.visionCone.Color = lamp.alertVisionColor;
            PausableTime.PausableFixedDeltaTimeScale = 0f;
            held = true;
            Log.Info(LogPrefix + "held");
        }

        protected override void Report()
        {
            var ghost = cairn.myGhost ? cairn.myGhost.GetComponent<HauntGhostScript>() : null;
            foreach (EntityScript toy in new EntityScript[] { frog, seedling, seeker, inflatable, cairn, ghost, lamp, pengoon })
            {
                if (!toy) continue;
                var p = toy.Transform.Position;
                // The pengoon runs on flags, without the behaviour machine.
                string state = toy is PengoonScript dasher ? (dasher.Dashing ? "Dashing" : "NotDashing") : toy.currentState?.Replace(' ', '_') ?? "none";
                Line($"{toy.GetType().Name} at {p.X:0.00} {p.Y:0.00} state {state}");
            }
        }
    }
}
