using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Game.Tests.Entities;
using HeroState = PlayerScript.StateMachineState;
using Touch = InputConsts.CustomController.VirtualStickAndButton;

namespace Game.Tests.Player;

/// <summary>
/// The hero from its template on a small course, with the game's input tables and the on-screen
/// controller as the pad the tests hold (exact stick values, buttons pressed and released):
/// ground with its top at y 1 from x 0 to 60; a wall whose left face is at x 20; a ledge (a raised
/// block, top at y 4) from x 30 to 38; a low ceiling (bottom at y 3.2) from x 10 to 14. Each frame is
/// one physics step of 0.02 s.
/// </summary>
public abstract class HeroTest : EntityTest
{
    public const float GroundTop = 1f, WallFace = 20f, LedgeTop = 4f, LedgeLeft = 30f, LedgeRight = 38f;
    public const float CeilingBottom = 3.2f, CeilingLeft = 10f, CeilingRight = 14f;
    protected const float HalfHeight = 0.7f;      // half the box; the position is at the feet
    protected const float Frame = StepSeconds;

    protected PlayerScript Hero;
    protected readonly CustomController Pad;
    protected readonly List<string> Sounds = new();
    protected int DeathEvents;

    protected HeroTest()
    {
        InputActionTables.Register(InputService.Current);
        Pad = InputService.Current.GetCustomController(InputActionTables.OnScreenControllerId);
        PlayerTemplate.Register();
        AudioManager.Current.EventStarted += name => Sounds.Add(name);
        Bus.Register<Common.BroadcastEventSystem.PlayerDeathEvent>(_ => DeathEvents++);
        Block(0, 0, 60, 1, name: "ground");
        Block(WallFace, 1, 1, 10, name: "wall");
        Block(LedgeLeft, 1, LedgeRight - LedgeLeft, LedgeTop - 1, name: "ledge");
        Block(CeilingLeft, CeilingBottom, CeilingRight - CeilingLeft, 1, name: "ceiling");
        // The engine's clock starts at 0; the hero's timers compare with times of past presses.
        Frames(30);
    }

    /// <summary>The hero standing at x on the ground (or with its feet at the given height).</summary>
    protected PlayerScript SpawnHero(float x, float? feetY = null)
    {
        // One hero at a time: a row that walks the hero through several states starts it afresh.
        if (Hero) EngineObject.DestroyImmediate(Hero.GameObject);
        var go = EngineObject.Instantiate(PlayerScript.TemplatePath);
        go.Transform.Position = new Vector3(x, feetY ?? GroundTop, 0f);
        Hero = go.GetComponent<PlayerScript>();
        Hero.maxX = Hero.maxY = OpenLevelSize;
        Frames(1);
        return Hero;
    }

    /// <summary>The hero on the ground at x, in play: Run.</summary>
    protected PlayerScript Playing(float x = 3f, float? feetY = null)
    {
        SpawnHero(x, feetY);
        StartPlay();
        Frames(2);
        return Hero;
    }

    protected static void Frames(int count) => Steps(count);

    protected void Stick(float x, float y = 0f)
    {
        Pad.SetAxisValue(VirtualStick.XAxisName, x);
        Pad.SetAxisValue(VirtualStick.YAxisName, y);
    }

    protected void Hold(int button) => Pad.SetButtonValue(button, true);

    protected void Release(int button) => Pad.SetButtonValue(button, false);

    /// <summary>Down for one frame, up the next.</summary>
    protected void Tap(int button)
    {
        Hold(button);
        Frames(1);
        Release(button);
        Frames(1);
    }

    protected const int Jump = Touch.INTERACT, Pound = Touch.DOWNSWIPE, Swipe = Touch.RIGHTSWIPE, UpSwipe = Touch.UPSWIPE;

    protected HeroState State => Hero._CurrentState;

    protected float X => Hero.Transform.Position.X;
    protected float Y => Hero.Transform.Position.Y;
    protected float Feet => Y;

    /// <summary>Runs frames until the condition holds or the frames run out; the frames it took.</summary>
    protected int Until(Func<bool> condition, int maxFrames = 300)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Frames(1);
        }
        Assert.Fail($"not reached in {maxFrames} frames; the hero is in {State} at ({X}, {Y})");
        return maxFrames;
    }

    /// <summary>A toy for the hero to meet: a stunned-able walker with health, on the enemy layer.</summary>
    protected EnemyScript Toy(float x, float groundY, bool stunned = false, Facing facing = Facing.left)
    {
        var walker = Walker(x, groundY, facing);
        Frames(1);
        if (stunned) walker.SetStun(null, DamageTypes.Normal, true, 10f);
        return walker;
    }

    /// <summary>The hero's states over the next frames, each frame's state once.</summary>
    protected List<HeroState> StatesOver(int frames)
    {
        var seen = new List<HeroState>();
        for (int i = 0; i < frames; i++)
        {
            Frames(1);
            seen.Add(State);
        }
        return seen;
    }
}
