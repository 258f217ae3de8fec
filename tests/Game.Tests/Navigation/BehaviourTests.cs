/*
 * Tests animator behaviours of a path-following character by running them on a flat floor in fixed
 * physics steps. Most tests put one behaviour into the "Listening" state of a bare animator, where
 * triggers stay set until read; leaving for "Elsewhere" and returning gives a fresh entry.
 * TakeTrigger reads and clears a trigger, so each step can be judged alone. The last two tests use
 * the character's real controller instead, to see which state a behaviour or trigger leads to.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Vantor.Navigation;
using C = CharacterBehaviourController;
using Engine.Animation;
using AiFacing = AbstractController.Facing;

namespace Game.Tests.Navigation;

/// <summary>The character's animator behaviours, each in a state of its own on a character standing on a flat floor.</summary>
public class BehaviourTests : NavigationTest
{
    static CharacterPathController OnFloor(float x, params StateMachineBehaviour[] behaviours) => CharacterTests.OnFloor(x, behaviours);

    /// <summary>
    /// Clears the trigger after reading it, so a later true means it was set again since the last
    /// call.
    /// </summary>
    static bool TakeTrigger(CharacterPathController c, AiTriggers trigger)
    {
        string name = AiTriggerNames.Of(trigger);
        bool set = c.BehaviorAnimator.IsTriggerSet(name);
        c.BehaviorAnimator.ResetTrigger(name);
        return set;
    }

    [Theory]
    [InlineData(false, AiTriggers.Fail)]
    [InlineData(true, AiTriggers.StopDone)]
    public void ADashRisesToItsSpeedHoldsItFallsBackAndEndsWithStopDoneOnlyWhenItMetAnEnemy(bool enemy, AiTriggers ending)
    {
        // An enemy the floor-bound mover passes through, in the dash's way.
        if (enemy) Block(6, 1, 1, 1, Layers.EnemyNumber);
        // Rise, hold and fall add up to 0.2 + 0.5 + 0.3 = 1 s, which is where the ending trigger
        // is due. The loop runs to 1.1 s to see some steps beyond it.
        var dash = new DashAttack { DashVelocity = 10f, DashAccelTime = 0.2f, DashTime = 0.5f, DashDeccelTime = 0.3f };
        var character = OnFloor(2.5f, dash);
        // From here on the instance held by the animator is read, since that is the one whose time
        // and hits are checked.
        dash = character.BehaviorAnimator.GetBehaviour<DashAttack>();
        var timeline = new List<(float t, float vx, bool stop, bool fail)>();
        while (dash.timeInState < 1.1f)
        {
            Steps(1);
            timeline.Add((dash.timeInState, character.Velocity.X, TakeTrigger(character, AiTriggers.StopDone), TakeTrigger(character, AiTriggers.Fail)));
        }

        const float Slack = 10f * StepSeconds / 0.2f;   // one step of the rise
        // The expected speed is 10t/0.2 in the rise, so 5 at 0.1 s, and 10 - 10(t - 0.7)/0.3 in
        // the fall, so 5 again at 0.85 s. Small gaps around 0.2, 0.7 and 1 s leave out the steps
        // on which one phase passes into the next.
        foreach (var (t, vx, stop, fail) in timeline)
        {
            if (t < 0.19f) Near(10f * t / 0.2f, vx, 0.01f);
            else if (t > 0.21f && t < 0.69f) Assert.InRange(vx, 10f - Slack, 10f);
            else if (t > 0.71f && t < 0.99f) Near(10f - 10f * (t - 0.7f) / 0.3f, vx, 0.01f);
            if (t < 0.99f) Assert.False(stop || fail, $"ended at {t}");
            // Each step past the end must show the trigger again, because the loop clears it every
            // time, and the other trigger must stay unset.
            if (t > 1.01f) Assert.True(ending == AiTriggers.StopDone ? stop && !fail : fail && !stop, $"not ended by {ending} at {t}");
        }
        Assert.Equal(enemy, dash.EnemyHitInRun);
    }

    [Theory]
    [InlineData(AiFacing.Right, new[] { 270f, 300f, 330f })]
    [InlineData(AiFacing.Left, new[] { 270f, 240f, 210f })]
    public void AFallFansItsRaysFromStraightDownTowardTheFacing(AiFacing facing, float[] degrees)
    {
        // An arc of 90 degrees in three parts gives steps of 30, starting straight down at 270.
        // Facing right they count up to 330, facing left down to 210; the far end of the arc
        // itself gets no ray.
        var fall = new ControlledFall { InitialArcPoint = 0f, RayFanArc = 90f, ArcIterations = 3, RayLength = 5f };
        var character = OnFloor(2.5f);
        character.FacingNow = facing;
        // Lifted before the behaviour is installed, so the fall is entered in the air. From y 4 a
        // ray of length 5 reaches the node above the floor, whose top is at y 1.
        character.Transform.Position = new Vector3(2.5f, 4f, 0f);
        character.BehaviorAnimator.Controller = CharacterTests.Listening(fall);
        Steps(1);

        fall = character.BehaviorAnimator.GetBehaviour<ControlledFall>();
        Assert.Equal(degrees.Length, fall.Arcs.Count);
        for (int i = 0; i < degrees.Length; i++)
        {
            float r = degrees[i] * MathF.PI / 180f;
            Near(MathF.Cos(r), fall.Arcs[i].X);
            Near(MathF.Sin(r), fall.Arcs[i].Y);
        }
        // Straight down, the first ray meets the node standing on the floor below: its target.
        Assert.Same(At(2, 1).GameObject, fall.target);
    }

    [Fact]
    public void WaitAndTriggerSetsStopDoneOncePerStay()
    {
        var character = OnFloor(2.5f, new WaitAndTrigger { stopTime = 0.2f });
        int stops = 0;
        for (int i = 0; i < 50; i++)
        {
            Steps(1);
            // As the trigger is cleared whenever it is seen, a second one within the same stay
            // would raise the count.
            if (TakeTrigger(character, AiTriggers.StopDone)) stops++;
        }
        Assert.Equal(1, stops);

        // Leaving and coming back starts a new stay, which must bring exactly one more trigger.
        character.BehaviorAnimator.Play("Elsewhere");
        Steps(1);
        character.BehaviorAnimator.Play("Listening");
        for (int i = 0; i < 50; i++)
        {
            Steps(1);
            if (TakeTrigger(character, AiTriggers.StopDone)) stops++;
        }
        Assert.Equal(2, stops);
    }

    [Fact]
    public void ALoopingSoundPlaysFourTimesInThreeAndAHalfSecondsAndItsExitSoundOnce()
    {
        AudioManager.Current.AttachDevice();
        // The sounds are short runs of silence; only the names of the started events matter.
        AudioManager.Current.RegisterBank(new SoundBank("Navigation Test").Event("HUM", () => new float[64]).Event("HUSH", () => new float[64]));
        AudioManager.Current.LoadBank("Navigation Test");
        var played = new List<string>();
        AudioManager.Current.EventStarted += played.Add;
        var character = OnFloor(2.5f, new PlaySound { EnterSound = "HUM", ExitSound = "HUSH", Loop = true, LoopDelay = 1f });
        played.Clear();
        character.BehaviorAnimator.Play("Elsewhere");
        Steps(1);
        // Going to "Elsewhere" may itself have set off sounds from the first stay, so the list is
        // emptied again and counting starts with the entry below.
        played.Clear();

        character.BehaviorAnimator.Play("Listening");
        // The hum plays on entry and then after each second, at about 0, 1, 2 and 3 s, which makes
        // four before the state is left at 3.5 s.
        Steps((int)(3.5f / StepSeconds));
        character.BehaviorAnimator.Play("Elsewhere");
        Steps(1);

        Assert.Equal(4, played.Count(e => e == "HUM"));
        Assert.Equal(1, played.Count(e => e == "HUSH"));
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void AnAimedJumpWithNoAirSpeedGivesUpPastTheTerminalSpeedWithASadFace()
    {
        var character = OnFloor(2.5f);
        character.BehaviorAnimator.Controller = C.Controller;
        Steps(1);
        // Without air speed the jump cannot carry the character across to the node, so the search
        // for a height has to give up: one error line, and back to idle within two steps.
        character.MpsFakeAirSpeed = 0f;
        character.CurrentTarget = At(5, 1);

        character.BehaviorAnimator.Play(C.Jump);
        Steps(2);

        Assert.Equal(new[] { "Didn't find the jump height, sad face" }, ErrorLines());
        Assert.Equal(C.Idle, character.BehaviorAnimator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(character.BehaviorAnimator.GetBehaviour<JumpBehavior>().TimeToTarget > 0f);
    }

    [Theory]
    [InlineData(AiTriggers.WallAhead, C.Turn, AiFacing.Left)]
    [InlineData(AiTriggers.HailMary, C.Leap, AiFacing.Right)]
    public void ARunToldOfAWallTurnsRoundAndOneToldOfAnOpenDropLeaps(AiTriggers told, string state, AiFacing facingAfter)
    {
        var character = OnFloor(2.5f);
        character.SetupJumps();
        var animator = character.BehaviorAnimator;
        animator.Controller = C.Controller;
        Steps(1);
        // The run must be the current state before the trigger is set, as the tested transitions
        // lead out of it.
        animator.Play(C.Run);
        Steps(1);

        character.SetAITrigger(told);
        Steps(1);

        Assert.Equal(state, animator.GetCurrentAnimatorStateInfo(0).Name);
        // Fifteen steps let the new state take effect: the turn has changed the facing and ended,
        // while the leap has lifted the character clear of the floor at y 1.
        Steps(15);
        Assert.Equal(facingAfter, character.FacingNow);
        if (told == AiTriggers.HailMary) Assert.True(character.Transform.Position.Y > 1.5f, "the leap did not leave the ground");
        else Assert.NotEqual(state, animator.GetCurrentAnimatorStateInfo(0).Name);
    }
}
