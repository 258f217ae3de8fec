using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Game.Tests.Core;
using Game.Tests.Entities;
using Vantor.Managers;
using Touch = InputConsts.CustomController.VirtualStickAndButton;

namespace Game.Tests.Enemies;

/// <summary>
/// An arena for the enemies as a level runs them: ground on the Default layer with its top at y 1 from
/// x 0 to 40, walls at x 0 to 1 and 39 to 40, a one-way ledge (top at y 3.5) from x 24 to 30; the
/// hero from its template; the toys in a level section 40 by 30 from the origin; a scoring manager over the shipped save's tables; play started by the
/// level's state change, every frame one physics step of the player loop.
/// </summary>
public abstract class EnemyArena : EntityTest
{
    public const float GroundTop = 1f, LeftWall = 1f, RightWall = 39f, LedgeTop = 3.5f, LedgeLeft = 24f, LedgeRight = 30f;
    protected const int Jump = Touch.INTERACT;

    protected readonly GameSave Save;
    protected readonly ScoringManager Scoring;
    protected readonly CustomController Pad;
    protected readonly List<string> Sounds = new();
    protected readonly List<EnemyDeathEvent> Deaths = new();
    protected PlayerScript Hero;
    /// <summary>The section the toys stand in; their shots take its level box too.</summary>
    protected static Transform Section;

    protected EnemyArena()
    {
        InputActionTables.Register(InputService.Current);
        Pad = InputService.Current.GetCustomController(InputActionTables.OnScreenControllerId);
        PlayerTemplate.Register();
        EnemyTemplates.Register();
        Save = SaveJson.Read<GameSave>(File.ReadAllText(Path.Combine(RepoPaths.StreamingAssets, GameSave.SAVE_GAME_TEMPLATE)));
        GameSave.CurrentSave = Save;
        var game = Bus.GameObject.AddComponent<GameManager>();
        game.Enabled = false;
        game.CurrentPlatform = Platforms.PC;
        Scoring = new GameObject("Scoring Manager").AddComponent<ScoringManager>();
        AudioManager.Current.EventStarted += name => Sounds.Add(name);
        Bus.Register<EnemyDeathEvent>(e => Deaths.Add((EnemyDeathEvent)e));

        var section = new GameObject("Section");
        section.AddComponent<Vantor.Level.LevelSection>().LevelSize = new Vector2Int(40, 30);
        Section = section.Transform;
        Block(0, 0, 40, GroundTop, name: "ground");
        Block(0, GroundTop, LeftWall, 10, name: "left wall");
        Block(RightWall, GroundTop, 1, 10, name: "right wall");
        Block(LedgeLeft, LedgeTop - 0.2f, LedgeRight - LedgeLeft, 0.2f, Layers.OneWayPlatformNumber, "ledge");
        // The engine's clock starts at 0; the hero's timers compare with times of past presses.
        Steps(30);
    }

    /// <summary>A walker of the variant from its catalogue template, its feet at the point.</summary>
    protected static DoviAllScript Dovi(DoviType type, float x, float feetY = GroundTop, Facing facing = Facing.left)
    {
        var name = Array.Find(EnemyTemplates.DoviVariants, v => v.type == type).name;
        return Place<DoviAllScript>(EnemyTemplates.DoviPathPrefix + name, x, feetY, facing);
    }

    protected static MegaMini Mini(float x, float feetY = GroundTop, Facing facing = Facing.left) =>
        Place<MegaMini>(EnemyTemplates.MegaMiniPath, x, feetY, facing);

    protected static T Place<T>(string path, float x, float feetY, Facing facing) where T : EntityScript
    {
        var go = EngineObject.Instantiate(path, Section);
        go.Transform.Position = new Vector3(x, feetY, 0f);
        var toy = go.GetComponent<T>();
        toy.currentFacing = toy.initialFacing = facing;
        toy.UpdateSpriteFacing();
        toy.ScoreEnabled = true;
        return toy;
    }

    /// <summary>The hero standing at x (or with its feet at the height).</summary>
    protected PlayerScript SpawnHero(float x, float? feetY = null)
    {
        var go = EngineObject.Instantiate(PlayerScript.TemplatePath);
        go.Transform.Position = new Vector3(x, feetY ?? GroundTop, 0f);
        Hero = go.GetComponent<PlayerScript>();
        Hero.maxX = Hero.maxY = OpenLevelSize;
        return Hero;
    }

    /// <summary>Build mode, then play mode, as the level announces them; then a few steps to settle.</summary>
    protected void Play(int settle = 3)
    {
        Steps(1);
        StartPlay();
        Steps(settle);
    }

    /// <summary>A template's copy in the section, at a point.</summary>
    protected static T Spawn<T>(string path, float x, float y) where T : Component
    {
        var go = EngineObject.Instantiate(path, Section);
        go.Transform.Position = new Vector3(x, y, 0f);
        return go.GetComponent<T>();
    }

    /// <summary>Build mode as the level enters it: its state change, then its announcement to the shots.</summary>
    protected void EnterLevelBuildMode()
    {
        ChangeLevelState(LevelManager.StateMachineState.PlayMode, LevelManager.StateMachineState.BuildMode);
        Bus.Fire(new BuildModeStartEvent());
    }

    protected int Count(string sound) => Sounds.Count(s => s == sound);

    /// <summary>The shots of the kind alive now, by their names.</summary>
    protected static List<T> Live<T>() where T : EntityScript =>
        EngineObject.FindObjectsOfType<T>().Where(s => !s.isDead).ToList();

    protected static int StepsFor(float seconds) => (int)MathF.Ceiling(seconds / StepSeconds);

    protected static void Wait(float seconds) => Steps(StepsFor(seconds));

    /// <summary>The name of the toy's current behaviour state.</summary>
    protected static string StateOf(EntityScript toy) => toy.stateMachine.currentstate?.GetType().Name;

    /// <summary>Play with the hero far off, then the hero steps to the point: a toy sees only a hero that comes.</summary>
    protected void PlayThenHeroAt(float x, float feetY = GroundTop)
    {
        SpawnHero(35f);
        Play();
        Hero.Transform.Position = new Vector3(x, feetY, 0f);
    }

    /// <summary>Steps until the condition holds, at most the seconds; true when it came.</summary>
    protected static bool Until(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < StepsFor(seconds); i++)
        {
            if (condition()) return true;
            Steps(1);
        }
        return condition();
    }

    /// <summary>Whether the toy's machine is in the shared or own state of that type.</summary>
    protected static bool InState<TState>(EntityScript toy) => toy.CheckCurrentState(typeof(TState).ToString());

    protected void Hold(int button) => Pad.SetButtonValue(button, true);

    protected void Release(int button) => Pad.SetButtonValue(button, false);

    protected static string SkinOf(EntityScript toy) => toy.mySkeleton.Skeleton.Skin?.Name;
}
