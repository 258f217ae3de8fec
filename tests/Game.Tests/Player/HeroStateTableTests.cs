/*
 * Checks the hero's state machine one transition at a time. RowActions maps a readable row name to
 * an action, Rows hands the names to the theory, and the theory looks the action up and runs it on
 * its own test instance. A typical action calls an In... helper to reach the starting state,
 * triggers one condition and asserts the new state. Those helpers build on one another, from InRun
 * up to InResolve, and begin by placing the hero afresh, so one row can call several in turn.
 * Limits in frames stand for 0.02 s each.
 */
using System.Numerics;
using Engine;
using Vantor.Managers;
using HeroState = PlayerScript.StateMachineState;
using LevelState = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Player;

/// <summary>Every row of the hero's transition table: from a state, under a condition, to a state.</summary>
public class HeroStateTableTests : HeroTest
{
    /// <summary>The hero in Run on the ground, in the open.</summary>
    void InRun() => Playing(3f);

    void InJump()
    {
        InRun();
        // No frame is stepped between Tap and the check, whereas a button pressed with Hold needs
        // a Frames call before it shows.
        Tap(Jump);
        Assert.Equal(HeroState.Jump, State);
    }

    /// <summary>Falling freely from high up, the package cleared (no coyote window).</summary>
    void InFall(float x = 5f, float height = 8f)
    {
        InRun();
        Hero.Transform.Position = new Vector3(x, height, 0f);
        Hero.CurrentPackage = default;
        Hero.ChangeState(HeroState.Fall);
        // Two frames in Fall show that the start is really free, with no ground or wall ending it
        // at once.
        Frames(2);
        Assert.Equal(HeroState.Fall, State);
    }

    /// <summary>Sliding down the wall's left face, high up.</summary>
    void InWallSlide()
    {
        // The fall begins beside the wall with the stick at rest, and only the push below makes
        // the hero catch it. The stick is left at 1 on return.
        InFall(WallFace - 0.45f, 7f);
        Stick(1f);
        Hero.FlipSprite(false, true, false, false);
        Until(() => State == HeroState.WallSlide, 30);
    }

    void InWallJump()
    {
        InWallSlide();
        // Letting the stick go first means that rows continuing from here do not inherit a push
        // towards the wall.
        Stick(0f);
        Tap(Jump);
        Assert.Equal(HeroState.WallJump, State);
    }

    /// <summary>
    /// The default height keeps the hero near the ground so that it soon lands again; rows that
    /// need it in the air pass 7 or 8. The bounce changes the state directly, so no frame is needed
    /// before the check.
    /// </summary>
    void InBop(float x = 5f, float height = 1.7f, float time = 0.5f, bool allowExtraJump = false)
    {
        InRun();
        Hero.Transform.Position = new Vector3(x, height, 0f);
        Bounce(new Vector2(0f, 6f), time, allowExtraJump);
        Assert.Equal(HeroState.Bop, State);
    }

    /// <summary>
    /// Exposes only the arguments the rows vary and passes null or false for the rest. It steps no
    /// frame, so a row can read the state and speed exactly as the bounce left them.
    /// </summary>
    void Bounce(Vector2 v, float? time = null, bool allowExtraJump = false, bool poundThrough = false) =>
        Hero.BounceAwayToState(v, time, null, allowExtraJump, false, poundThrough, null, null, false, false, null);

    void InWindup()
    {
        // Starting from 8 units leaves room for the hover and the dive that InDive and InResolve
        // add on top.
        InFall(5f, 8f);
        Tap(Pound);
        Assert.Equal(HeroState.GroundPoundWindup, State);
    }

    void InDive()
    {
        InWindup();
        // The windup lasts about 0.3 s, or 15 frames, so 30 is a generous limit.
        Until(() => State == HeroState.GroundPoundDown, 30);
    }

    void InResolve()
    {
        InDive();
        Until(() => State == HeroState.GroundPoundResolve, 200);
    }

    void InAttack(bool airborne)
    {
        // The airborne start is high enough for the swipe to run out before the hero lands;
        // otherwise the row could not tell Fall from Run.
        if (airborne) InFall(5f, 9f);
        else InRun();
        Tap(Swipe);
        Assert.Equal(HeroState.AttackState, State);
    }

    void Hurt(GameObject source = null)
    {
        // Without a given source a fresh object stands in, so the damage comes with one either
        // way.
        var from = source ?? new GameObject("thorn");
        Hero.myHealth.DamageMe(1, DamageTypes.Normal, false, false, false, from);
    }

    GameObject LeftOfHero()
    {
        var go = new GameObject("enemy");
        go.Transform.Position = Hero.Transform.Position - new Vector3(1f, 0f, 0f);
        return go;
    }

    /// <summary>
    /// Only the names are theory data, so a failing test is reported by its row name.
    /// </summary>
    public static TheoryData<string> Rows => new(RowActions.Keys);

    /// <summary>
    /// Being static, the actions get the test instance as t and reach its private helpers through
    /// it. The names must be unique: with this index syntax a repeated key silently replaces the
    /// earlier row, and that transition would no longer be tested.
    /// </summary>
    static readonly Dictionary<string, Action<HeroStateTableTests>> RowActions = new()
    {
        ["any: play starts -> Run"] = t =>
        {
            t.SpawnHero(3f);
            Assert.Equal(HeroState.Idle, t.State);
            t.StartPlay();
            Assert.Equal(HeroState.Run, t.State);
        },
        ["any: creation and every reset -> Idle"] = t =>
        {
            t.SpawnHero(3f);
            Assert.Equal(HeroState.Idle, t.State);
            t.StartPlay();
            Frames(5);
            t.EnterBuildMode();
            Assert.Equal(HeroState.Idle, t.State);
        },
        ["any: the level's wind-down -> Victory"] = t =>
        {
            t.InJump();
            // The hero is in mid-jump here, so Victory has to come from the level's change alone,
            // without waiting for a landing.
            t.ChangeLevelState(LevelState.PlayMode, LevelState.WindDown);
            Assert.Equal(HeroState.Victory, t.State);
        },
        ["any: Victory() -> Victory"] = t =>
        {
            t.InRun();
            t.Hero.Victory();
            Assert.Equal(HeroState.Victory, t.State);
        },
        ["any: a toy's bounce -> Bop"] = t =>
        {
            t.InFall();
            t.Bounce(new Vector2(2f, 8f));
            Assert.Equal(HeroState.Bop, t.State);
            // An exact match is possible because no frame, and so no gravity, has come between.
            Assert.Equal(new Vector2(2f, 8f), t.Hero.myVelocity);
        },
        ["Bop: a bounce after 0.05 s -> Run, then Bop again"] = t =>
        {
            t.InBop();
            // Four frames are 0.08 s, past the 0.05 s in which a second bounce is dropped.
            Frames(4);
            t.Bounce(new Vector2(0f, 9f));
            Assert.Equal(HeroState.Bop, t.State);
            // Changing to the current state does nothing, so a new Bop has to pass through Run;
            // the previous state is the trace of that.
            Assert.Equal(HeroState.Run, t.Hero._PreviousState);
            Assert.Equal(9f, t.Hero.myVelocity.Y);
        },
        ["Bop: a bounce within 0.05 s is ignored"] = t =>
        {
            t.InBop();
            // Two frames are 0.04 s, still inside the guard. The unchanged speed below shows that
            // the second bounce was dropped whole and not just its state change.
            Frames(2);
            float vy = t.Hero.myVelocity.Y;
            t.Bounce(new Vector2(0f, 20f));
            Assert.Equal(HeroState.Bop, t.State);
            Assert.Equal(vy, t.Hero.myVelocity.Y);
        },
        ["GroundPoundDown: a bounce that pounds through is ignored"] = t =>
        {
            t.InDive();
            t.Bounce(new Vector2(0f, 10f), poundThrough: true);
            Assert.Equal(HeroState.GroundPoundDown, t.State);
            // The same bounce without the flag ends the same dive, so it was the flag that held
            // the first one back.
            t.Bounce(new Vector2(0f, 10f));
            Assert.Equal(HeroState.Bop, t.State);
        },
        ["any: a grabbing toy's OnGrab -> Grabbed"] = t =>
        {
            t.InFall();
            t.Hero.OnGrab(null);
            Assert.Equal(HeroState.Grabbed, t.State);
        },
        ["any: OnRelease -> Run when grounded"] = t =>
        {
            t.InRun();
            t.Hero.OnGrab(null);
            t.Hero.OnRelease(null);
            Assert.Equal(HeroState.Run, t.State);
        },
        ["any: OnRelease -> Fall in the air"] = t =>
        {
            t.InFall();
            t.Hero.OnGrab(null);
            Frames(2);
            t.Hero.OnRelease(null);
            Assert.Equal(HeroState.Fall, t.State);
        },
        ["any: breaking free of a balloon -> Fall"] = t =>
        {
            t.InFall();
            var balloon = new GameObject("balloon").AddComponent<BalloonScript>();
            t.Hero.grabbedBy = balloon.GameObject;
            t.Hero.OnGrab(balloon);
            Frames(30);      // past the balloon's grace time
            t.Tap(Jump);
            Assert.Equal(HeroState.Fall, t.State);
        },
        ["any but Grabbed and Victory: accepted damage -> Damage, then Run on the ground"] = t =>
        {
            t.InRun();
            t.Hurt(t.LeftOfHero());
            Assert.Equal(HeroState.Damage, t.State);
            // Damage lasts only until its first update, which then picks Run or Fall by whether
            // the hero is grounded. The next row takes the other branch.
            Frames(1);
            Assert.Equal(HeroState.Run, t.State);
        },
        ["Damage: its first update in the air -> Fall"] = t =>
        {
            t.InFall();
            t.Hurt();
            Assert.Equal(HeroState.Damage, t.State);
            Frames(1);
            Assert.Equal(HeroState.Fall, t.State);
        },
        ["Grabbed and Victory: damage changes no state"] = t =>
        {
            t.InFall();
            t.Hero.OnGrab(null);
            t.Hurt();
            Assert.Equal(HeroState.Grabbed, t.State);
            // The hero is released before Victory so that the second half starts outside Grabbed.
            t.Hero.OnRelease(null);
            t.Hero.Victory();
            Frames(30);
            t.Hurt();
            Assert.Equal(HeroState.Victory, t.State);
        },
        ["any but Death: health used up -> Death"] = t =>
        {
            t.InRun();
            // Taking exactly the current health uses it up whatever the hero starts with.
            t.Hero.myHealth.DamageMe(t.Hero.myHealth.currentHealth, DamageTypes.Normal, false, false, false, null);
            Assert.Equal(HeroState.Death, t.State);
        },
        ["any: SetDeath -> Death"] = t =>
        {
            t.InJump();
            t.Hero.SetDeath(null, DamageTypes.Normal, 0f);
            Assert.Equal(HeroState.Death, t.State);
        },
        ["any: SetStun without NoKill -> Death"] = t =>
        {
            t.InRun();
            // The third argument is NoKill. Here it is false and the stun kills; the next row
            // passes true and the hero survives.
            t.Hero.SetStun(null, DamageTypes.Normal, false, 1f);
            Assert.Equal(HeroState.Death, t.State);
        },
        ["any: SetStun with NoKill -> Stun, then Run after its time"] = t =>
        {
            t.InRun();
            t.Hero.SetStun(null, DamageTypes.Normal, true, 0.3f);
            Assert.Equal(HeroState.Stun, t.State);
            // The stun of 0.3 s is 15 frames. After 14 it must still hold, and after 17 it must be
            // over, which leaves a small margin for rounding.
            Frames(14);
            Assert.Equal(HeroState.Stun, t.State);
            Frames(3);
            Assert.Equal(HeroState.Run, t.State);
        },
        ["Run: the jump trigger -> Jump"] = t =>
        {
            t.InRun();
            t.Tap(Jump);
            Assert.Equal(HeroState.Jump, t.State);
        },
        ["Turn: the jump trigger -> Jump"] = t =>
        {
            t.InRun();
            t.Stick(1f);
            // The run-up gives the reversal a Turn long enough to be interrupted by the jump.
            Frames(20);
            t.Stick(-1f);
            Frames(1);
            Assert.Equal(HeroState.Turn, t.State);
            t.Tap(Jump);
            Assert.Equal(HeroState.Jump, t.State);
        },
        ["WallSlide: the jump trigger -> WallJump"] = t =>
        {
            t.InWallSlide();
            t.Tap(Jump);
            Assert.Equal(HeroState.WallJump, t.State);
        },
        ["Run: a stick reversal -> Turn"] = t =>
        {
            t.InRun();
            t.Stick(1f);
            Frames(10);
            t.Stick(-1f);
            Frames(1);
            Assert.Equal(HeroState.Turn, t.State);
        },
        ["Run: a side swipe carrying nothing -> AttackState"] = t => t.InAttack(false),
        ["Run: walking off a ledge -> Fall"] = t =>
        {
            t.Playing(LedgeRight - 1f, LedgeTop);
            t.Stick(1f);
            t.Until(() => t.State == HeroState.Fall, 60);
            // Leaving a ledge loads the package with the coyote time. That is what sets this fall
            // apart from InFall, which clears it.
            Assert.Equal(t.Hero.CoyoteTime, t.Hero.CurrentPackage.Time);
        },
        ["Turn: after its time -> Run"] = t =>
        {
            t.InRun();
            t.Stick(1f);
            Frames(30);
            t.Stick(-1f);
            Frames(1);
            float turn = t.Hero.CurrentPackage.Time;
            // Makes sure that the turn has a real length, so the wait below tests its end and not
            // a turn that was over at once.
            Assert.True(turn > 0.1f, $"turn of {turn} s");
            t.Until(() => t.State == HeroState.Run, 30);
            // Until stops on the first frame of Run, so a small time in state shows that the clock
            // restarted with the change.
            Assert.True(t.Hero.GetTimeInState() < 0.05f);
        },
        ["Jump: a wall ahead -> WallSlide"] = t =>
        {
            t.Playing(WallFace - 2f);
            t.Stick(1f);
            Frames(6);
            t.Tap(Jump);
            t.Until(() => t.State == HeroState.WallSlide, 60);
        },
        ["Jump: past the apex on the ground -> Run"] = t =>
        {
            t.InJump();
            t.Until(() => t.State == HeroState.Run, 80);
            Assert.False(t.Hero.IsJumping);
        },
        ["Jump, Fall, WallJump: the ground-pound button -> GroundPoundWindup"] = t =>
        {
            t.InJump();
            t.Tap(Pound);
            Assert.Equal(HeroState.GroundPoundWindup, t.State);
            // InFall places the hero again, so the windup just reached does not carry over. The
            // row repeats this for each starting state.
            t.InFall();
            t.Tap(Pound);
            Assert.Equal(HeroState.GroundPoundWindup, t.State);
            t.InWallJump();
            t.Tap(Pound);
            Assert.Equal(HeroState.GroundPoundWindup, t.State);
        },
        ["Bop after its time: the ground-pound button -> GroundPoundWindup"] = t =>
        {
            // With a bounce time of 0.1 s, or five frames, the first press comes too early and is
            // ignored. Four frames later the time is up and a new press counts.
            t.InBop(5f, 8f, time: 0.1f);
            t.Tap(Pound);
            Assert.Equal(HeroState.Bop, t.State);
            Frames(4);
            t.Tap(Pound);
            Assert.Equal(HeroState.GroundPoundWindup, t.State);
        },
        ["Jump, Fall, WallJump, Bop after its time: a side swipe -> AttackState"] = t =>
        {
            t.InJump();
            t.Tap(Swipe);
            Assert.Equal(HeroState.AttackState, t.State);
            t.InAttack(true);
            t.InWallJump();
            t.Tap(Swipe);
            Assert.Equal(HeroState.AttackState, t.State);
            t.InBop(5f, 8f, time: 0.1f);
            // Six frames are 0.12 s, just past the bounce time of 0.1 s, after which a swipe is
            // accepted.
            Frames(6);
            t.Tap(Swipe);
            Assert.Equal(HeroState.AttackState, t.State);
        },
        ["Fall: a wall with the stick towards it -> WallSlide"] = t =>
        {
            // Starts a full unit from the wall, so the hero has to drift into it under the stick
            // while falling.
            t.InFall(WallFace - 1f, 7f);
            t.Stick(1f);
            t.Until(() => t.State == HeroState.WallSlide, 40);
        },
        ["Fall: grounded -> Run"] = t =>
        {
            t.InFall(5f, 4f);
            t.Until(() => t.State == HeroState.Run, 60);
            Assert.Equal(GroundTop, t.Feet, 2);
        },
        ["Fall: a fresh press in the coyote window -> Jump"] = t =>
        {
            t.Playing(LedgeRight - 1f, LedgeTop);
            t.Stick(1f);
            t.Until(() => t.State == HeroState.Fall, 60);
            t.Tap(Jump);
            Assert.Equal(HeroState.Jump, t.State);
        },
        ["WallSlide: pushed fully away for more than 0.5 s -> Fall, facing away"] = t =>
        {
            t.InWallSlide();
            t.Stick(-1f);
            // 24 frames are 0.48 s, just short of the limit, so the hero must still cling; the
            // next five carry it past 0.5 s.
            Frames(24);
            Assert.Equal(HeroState.WallSlide, t.State);
            t.Until(() => t.State != HeroState.WallSlide, 5);
            Assert.Equal(HeroState.Fall, t.State);
            Assert.Equal(Facing.left, t.Hero.currentFacing);
        },
        ["WallSlide: grounded -> Run"] = t =>
        {
            t.InWallSlide();
            t.Until(() => t.State != HeroState.WallSlide, 200);
            Assert.Equal(HeroState.Run, t.State);
            // The change to Run can come a little before the feet rest exactly on the ground, so a
            // few frames pass before the height is compared.
            Frames(5);
            Assert.Equal(GroundTop, t.Feet, 2);
        },
        ["WallSlide: the wall gone -> Fall"] = t =>
        {
            t.InWallSlide();
            // Moving the hero two units away has the same effect as removing the wall: nothing is
            // left beside it to slide on.
            t.Hero.Transform.Position -= new Vector3(2f, 0f, 0f);
            Frames(2);
            Assert.Equal(HeroState.Fall, t.State);
        },
        ["WallJump: grounded -> Run"] = t =>
        {
            t.InWallJump();
            t.Until(() => t.State == HeroState.Run, 200);
        },
        ["WallJump: a wall ahead -> WallSlide"] = t =>
        {
            t.InWallJump();
            // The leap carries the hero away from the wall, so it is put back by hand, turned
            // towards the wall and given a slow speed into it, all while still in WallJump.
            t.Hero.Transform.Position = new Vector3(WallFace - 0.45f, 8f, 0f);
            t.Hero.FlipSprite(false, true, false, false);
            t.Hero.myVelocity = new Vector2(1f, -1f);
            t.Stick(1f);
            t.Until(() => t.State == HeroState.WallSlide, 20);
        },
        ["Bop: a super bounce -> Jump"] = t =>
        {
            t.InRun();
            // Hold and not Tap, because the button must still be down when the bounce arrives for
            // it to become a super bounce.
            t.Hold(Jump);
            Frames(1);
            t.Bounce(new Vector2(0f, 6f), allowExtraJump: true);
            Frames(1);
            Assert.Equal(HeroState.Jump, t.State);
            Assert.True(t.Hero.CurrentPackage.AllowSpecial);
        },
        ["Bop after its time: a wall ahead -> WallSlide"] = t =>
        {
            // The wall is beside the hero from the start, but the slide may come only after the
            // bounce time of 0.1 s.
            t.InBop(WallFace - 0.45f, 7f, time: 0.1f);
            t.Hero.FlipSprite(false, true, false, false);
            t.Stick(1f);
            t.Until(() => t.State == HeroState.WallSlide, 30);
            Assert.True(t.Hero.GetTimeInState() < 0.05f);
        },
        ["Bop: grounded after 0.5 s -> Run"] = t =>
        {
            t.InBop(5f, 1.7f, time: 0.1f);
            int frames = t.Until(() => t.State == HeroState.Run, 100);
            // The bounce time is only 0.1 s, yet the hero stays for at least 24 frames (0.48 s):
            // landing has its own minimum of half a second, whatever the bounce time.
            Assert.True(frames >= 24, $"left after {frames} frames");
        },
        ["GroundPoundWindup: after 0.3 s -> GroundPoundDown"] = t =>
        {
            t.InWindup();
            var y = t.Y;
            Frames(14);
            Assert.Equal(HeroState.GroundPoundWindup, t.State);
            // The height is the same after 14 frames (0.28 s), so the hero hangs still in the
            // windup and does not go on falling.
            Assert.Equal(y, t.Y, 3);
            t.Until(() => t.State == HeroState.GroundPoundDown, 4);
        },
        ["GroundPoundDown: grounded -> GroundPoundResolve"] = t =>
        {
            t.InResolve();
            Assert.Equal(GroundTop, t.Feet, 1);
        },
        ["GroundPoundResolve: after 0.3 s -> Run"] = t =>
        {
            t.InResolve();
            // After 14 frames, 0.28 s, the landing pose must still hold; four more frames take it
            // past 0.3 s.
            Frames(14);
            Assert.Equal(HeroState.GroundPoundResolve, t.State);
            t.Until(() => t.State == HeroState.Run, 4);
        },
        ["AttackState: after its time on the ground -> Run"] = t =>
        {
            t.InAttack(false);
            // 19 frames are 0.38 s. With the four allowed below, the swipe has to end by 0.46 s.
            Frames(19);
            Assert.Equal(HeroState.AttackState, t.State);
            t.Until(() => t.State == HeroState.Run, 4);
        },
        ["AttackState: after its time in the air -> Fall"] = t =>
        {
            t.InAttack(true);
            t.Until(() => t.State != HeroState.AttackState, 30);
            Assert.Equal(HeroState.Fall, t.State);
            Assert.False(t.Hero.CurrentPackage.AllowSpecial);
        },
        ["Idle, Pause, Grabbed, Victory, Death: none of their own"] = t =>
        {
            // Walks through the five states in one run, giving each input that would move the hero
            // on from Run. Idle comes first, before play starts, so neither stick nor jump may
            // wake it.
            t.SpawnHero(3f);
            t.Stick(1f);
            t.Tap(Jump);
            Frames(10);
            Assert.Equal(HeroState.Idle, t.State);
            t.StartPlay();
            t.Hero.OnGrab(null);
            t.Tap(Jump);
            t.Tap(Swipe);
            Frames(20);
            Assert.Equal(HeroState.Grabbed, t.State);
            t.Hero.Victory();
            t.Tap(Jump);
            Frames(20);
            Assert.Equal(HeroState.Victory, t.State);
            t.Hero.SetDeath(null, DamageTypes.Normal, 0f);
            t.Tap(Jump);
            Frames(20);
            Assert.Equal(HeroState.Death, t.State);
            // Pause is entered by making it the starting state and initializing the machine again,
            // which also takes the hero out of Death.
            t.Hero.startingState = HeroState.Pause;
            t.Hero.StateMachineInitialization();
            t.Tap(Jump);
            Frames(20);
            Assert.Equal(HeroState.Pause, t.State);
        },
    };

    [Theory, MemberData(nameof(Rows))]
    public void TheHeroFollowsItsTransitionTable(string row)
    {
        RowActions[row](this);
        // An exception that was logged and not thrown would leave the state checks green, so the
        // error log is searched as well.
        Assert.DoesNotContain(ErrorLines(), e => e.Contains("Exception"));
    }
}
