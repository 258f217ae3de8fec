using System.Numerics;
using Engine;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// The shooters on a flat section between two walls: a hearth firing its pairs of fireballs at the hero
/// it watches, a swordfisher by the left wall set off to shoot its swordfish into it, a bomber flying its
/// patrol over the hero with its egg (kept cooling down, so the egg stays), a Wind Doot gusting a walker
/// that walks back into its blow, and a fire chimera breathing. When the run ends the scene writes each
/// toy's place and state, the shots in the air and the stuck swordfish to the log for the window tests.
/// </summary>
public static class EnemiesShootersTestScene
{
    public const string Name = "EnemiesShootersTestScene";
    public const string LogPrefix = "Shooters test: ";
    public static readonly Vector2Int SectionSize = new(26, 16);
    public const float Ground = 1f, LeftWall = 1f;
    public static readonly Vector2 ViewCentre = new(13f, 7f);
    public const float ViewHalfHeight = 7.5f;   // the whole width, wall to wall
    public const float HeroX = 13f, FisherX = 3.5f, DootX = 6f, GustedX = 9f, HearthX = 16f, ChimeraX = 22f;
    public static readonly Vector2 HearthAt = new(HearthX, 2.3f), BomberAt = new(12.5f, 6f);
    /// <summary>The frame the window test takes its picture on; the scene times its shots by it.</summary>
    public const int ShotFrame = 180;
    const int FisherFrame = 20, GustEvery = 70, PairBeforeShot = 2, BreathBeforeShot = 8;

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
        // The hero dresses from the save: the shipped template stands in for one, never written.
        GameSave.CurrentSave ??= new AndroidSaveFileReaderWriter().GetDataTemplate();

        var hero = arena.Place<PlayerScript>(PlayerScript.TemplatePath, new Vector2(HeroX, Ground));
        var fisher = Turned(arena.Place<SwordFisherScript>(ShooterTemplates.SwordFisherPath, new Vector2(FisherX, Ground)), Facing.left);
        var doot = Turned(arena.Place<DootScript>(ShooterTemplates.DootPath, new Vector2(DootX, Ground)), Facing.right);
        var gusted = arena.Place<DoviAllScript>(EnemyTemplates.DoviPathPrefix + "Standard", new Vector2(GustedX, Ground));
        var hearth = arena.Place<HoverHearthScript>(ShooterTemplates.HoverHearthPath, HearthAt);
        // The hearth fires where it hovers, its fireballs coming down either side of the hero.
        hearth.GetComponent<MoveScript>().activatedSpeed = Vector2.Zero;
        var bomber = arena.Place<BomberScript>(ShooterTemplates.BomberPath, BomberAt);
        bomber.GetComponent<MoveScript>().patrolRange = 1f;   // to and fro over the hero
        var chimera = arena.Place<ChimeraScript>(ShooterTemplates.ChimeraPath, new Vector2(ChimeraX, Ground));
        var move = chimera.GetComponent<MoveScript>();
        move.moveSpeed = move.ogMoveSpeed = Vector2.Zero;
        new GameObject("Director").AddComponent<Director>().Set(hero, fisher, doot, gusted, hearth, bomber, chimera);
    }

    static T Turned<T>(T toy, Facing facing) where T : EntityScript
    {
        toy.currentFacing = toy.initialFacing = facing;
        toy.UpdateSpriteFacing();
        return toy;
    }

    /// <summary>
    /// Plays the level's part: build mode, then play; it sets the swordfisher off, has the Doot blow now
    /// and then, and has the hearth fire a pair and the chimera breathe just before the picture.
    /// </summary>
    sealed class Director : TestDirector
    {
        PlayerScript hero;
        SwordFisherScript fisher;
        DootScript doot;
        DoviAllScript gusted;
        HoverHearthScript hearth;
        BomberScript bomber;
        ChimeraScript chimera;
        int pairs = 1000;

        protected override string LogPrefix => EnemiesShootersTestScene.LogPrefix;

        public void Set(PlayerScript h, SwordFisherScript f, DootScript d, DoviAllScript g, HoverHearthScript hh, BomberScript b, ChimeraScript c)
        {
            (hero, fisher, doot, gusted, hearth, bomber, chimera) = (h, f, d, g, hh, b, c);
        }

        protected override void OnPlayMode() => chimera.HandleElement(ElementTypes.Fire, null);

        protected override void OnFrame()
        {
            if (PlayFrame < 0) return;
            // The bomber stays cooling down: it keeps its egg over the hero.
            bomber.currentCoolDownTimer = 1000f;
            int played = Frame - PlayFrame;
            if (played == FisherFrame) fisher.ActivateMe();
            // Its swordfish stays stuck to be looked at, however slow the frames come.
            foreach (var shot in FindObjectsOfType<ProjectileScript>())
                if (shot.myType == ProjectileScript.ProjectileType.swordfish) shot.timeToDisappear = 1000f;
            if (played > 0 && played % GustEvery == 0) doot.ActivateMe();
            // A pair of its own a moment before the picture, whatever its bursts are doing then.
            if (Frame == ShotFrame - PairBeforeShot) hearth.Shoot(pairs++);
            if (Frame == ShotFrame - BreathBeforeShot) chimera.ActivateMe();
        }

        protected override void Report()
        {
            foreach (EntityScript toy in new EntityScript[] { hero, fisher, doot, gusted, hearth, bomber, chimera })
            {
                var p = toy.Transform.Position;
                string skin = toy.mySkeleton ? toy.mySkeleton.Skeleton?.Skin?.Name : "";
                Line($"{toy.Name.Replace(' ', '_')} at {p.X:0.00} {p.Y:0.00} state {toy.currentState} skin {(string.IsNullOrEmpty(skin) ? "-" : skin)}");
            }
            var egg = bomber.myProjectile;
            Line($"egg {(egg ? "hanging" : "none")} at {(egg ? egg.Transform.Position.X : 0f):0.00} {(egg ? egg.Transform.Position.Y : 0f):0.00}");
            foreach (var shot in FindObjectsOfType<ProjectileScript>())
            {
                if (!shot.isActive) continue;
                var p = shot.Transform.Position;
                string kind = shot.myType == ProjectileScript.ProjectileType.swordfish ? (shot.GameObject.Layer == Layers.OneWayPlatformNumber ? "stuck" : "flying") : "shot";
                Line($"{kind} {shot.Name.Replace(' ', '_')} at {p.X:0.00} {p.Y:0.00}");
            }
        }
    }
}
