/*
 * Drives a hero through a small simulated level with stick and button input and checks the state,
 * speed, height and timing that come out. A test places the hero with Playing or SpawnHero, sets
 * the input, steps time with Frames or Until, then asserts. Helpers such as JumpsOnLanding,
 * RunOffTheLedge and SlideOnTheWall bring it to a situation that several tests share. Where a fall
 * must start without a ledge, CurrentPackage is cleared before the change to Fall, so the order of
 * those two lines matters. Frame counts stand for time at 0.02 s a frame, so 7 frames are 0.14 s.
 */
using System.Numerics;
using Engine;
using Vantor.Managers;
using HeroState = PlayerScript.StateMachineState;
using Zone = PlayerScript.StickState;

namespace Game.Tests.Player;

/// <summary>The hero's steering, jumps, coyote time, wall rules and its machine's own rules.</summary>
public class HeroLocomotionTests : HeroTest
{
    /// <summary>
    /// The rows sit on the borders and just beside them, so a changed comparison in CheckStickState
    /// fails here: 0.0999 is still Zero while 0.1 is not, and 0.7 and 0.71 land in different zones.
    /// </summary>
    [Theory]
    [InlineData(0f, Zone.Zero)]
    [InlineData(0.0999f, Zone.Zero)]
    [InlineData(-0.0999f, Zone.Zero)]
    [InlineData(0.1f, Zone.Neg_Full)]      // the borders themselves fall in Neg_Full
    [InlineData(0.7f, Zone.Neg_Full)]
    [InlineData(-0.1f, Zone.Neg_Full)]
    [InlineData(0.4f, Zone.Pos_Med)]
    [InlineData(0.71f, Zone.Pos_Full)]
    [InlineData(-0.4f, Zone.Neg_Med)]
    [InlineData(-0.7f, Zone.Neg_Full)]
    [InlineData(-1f, Zone.Neg_Full)]
    public void TheStickFallsInItsZones(float axis, Zone zone)
    {
        SpawnHero(3f);
        Assert.Equal(zone, Hero.CheckStickState(axis));
    }

    [Fact]
    public void AFullReversalInOneFrameTurnsButGoingThroughZeroDoesNot()
    {
        Playing();
        Stick(1f);
        Frames(20);
        // One frame at zero puts a neutral zone between the two full pushes, so the push to -1
        // below is no reversal.
        Stick(0f);
        Frames(1);
        Stick(-1f);
        Frames(1);
        Assert.Equal(HeroState.Run, State);
        // This goes from -1 to 1 with no neutral frame between. Only one frame was spent at -1, so
        // the turn comes from the jump of the stick and not from speed built up to the left.
        Stick(1f);
        Frames(1);
        Assert.Equal(HeroState.Turn, State);
    }

    [Fact]
    public void TheFrameOfAZoneChangeDoesNotSteerAndTheNextClosesThirtyPercent()
    {
        Playing();
        Frames(2);
        Assert.Equal(0f, Hero.myVelocity.X);
        Stick(0.5f);
        Frames(1);
        Assert.Equal(0f, Hero.myVelocity.X);
        Frames(1);
        // lerp(0, 0.5 x 6, 0.3), then the step's move keeps it.
        Assert.Equal(0.9f, Hero.myVelocity.X, 3);
    }

    [Fact]
    public void ChangingToTheCurrentStateChangesNothingButTheStartingStateRestarts()
    {
        Playing();
        Frames(3);
        float started = Hero.StateStartTime;
        // The hero is already in Run, so the call must leave the start time alone; a restart here
        // would reset whatever is timed from it.
        Hero.ChangeState(HeroState.Run);
        Assert.Equal(started, Hero.StateStartTime);

        EnterBuildMode();
        Frames(3);
        float idleSince = Hero.StateStartTime;
        // Idle is the state the machine starts in, and it may be entered again from itself. The
        // three frames above make the new start time measurably later than the old one.
        Hero.ChangeState(HeroState.Idle);
        Assert.True(Hero.StateStartTime > idleSince);
        Assert.Equal(HeroState.Idle, Hero._PreviousState);
    }

    [Fact]
    public void AfterAResetTheSpeedHistoryIsAllZeros()
    {
        Playing();
        Stick(1f);
        Frames(20);
        // The history has to be full of running speeds first, or the zeros checked below would
        // prove nothing about the reset.
        Assert.True(Hero.xVelocityQueue.All(v => v > 5f));
        EnterBuildMode();
        Assert.All(Hero.xVelocityQueue, v => Assert.Equal(0f, v));
        // Assert.All passes on an empty queue, so the count shows that the reset refills the
        // history to its full length with zeros.
        Assert.Equal(Hero.VelocityQueueCount, Hero.xVelocityQueue.Count);
    }

    [Fact]
    public void AFullSpeedTurnSkidsForAboutAQuarterSecond()
    {
        Playing();
        Stick(1f);
        Frames(30);
        Stick(-1f);
        Frames(1);
        Assert.Equal(HeroState.Turn, State);
        // Compared to two decimals, since the length of the turn is worked out from the speed at
        // the reversal.
        Assert.Equal(0.24f, Hero.CurrentPackage.Time, 2);
        Assert.Contains("HERO_SKID", Sounds);
        Assert.True(Hero.myVelocity.X > 5f, "the old speed skids on");
        Assert.Equal(Facing.right, Hero.currentFacing);
        // The limit of 20 frames is 0.4 s, well above the 0.24 s (12 frames) of the skid. The
        // facing flips only by the time Run is back, which is why it is checked on both sides of
        // this wait.
        Until(() => State == HeroState.Run, 20);
        Assert.Equal(Facing.left, Hero.currentFacing);
    }

    // ---- jumps ------------------------------------------------------------------------------

    [Fact]
    public void AFullJumpRisesAboutThreeCellsAndLastsAboutEightTenths()
    {
        Playing();
        Hold(Jump);
        Frames(1);
        float top = Y;
        int frames = 0;
        // The first three passes run whatever the state is, so the count cannot stop before the
        // jump is under way. The cap of 100 frames, 2 s, keeps a jump that never ends from hanging
        // the test.
        while (frames < 100 && (frames < 3 || State == HeroState.Jump))
        {
            Frames(1);
            frames++;
            top = MathF.Max(top, Y);
        }
        Release(Jump);
        Assert.Equal(HeroState.Run, State);
        Assert.InRange(top - (GroundTop), 3.1f, 3.5f);
        // The count leaves out the frame of the press. The range works out at 35 to 47 frames.
        Assert.InRange(frames * Frame, 0.7f, 0.95f);
    }

    /// <summary>
    /// Returns the greatest height reached in 60 frames when jump is let go once releaseAfter
    /// seconds have passed since the frame of the press. The 1.2 s watched are longer than a full
    /// jump, so the apex falls inside them.
    /// </summary>
    float ApexAfterRelease(float releaseAfter)
    {
        Playing();
        Hold(Jump);
        Frames(1);
        float top = Y, started = Time.TimeSinceStartup;
        bool released = false;
        for (int i = 0; i < 60; i++)
        {
            if (!released && Time.TimeSinceStartup - started >= releaseAfter)
            {
                Release(Jump);
                released = true;
            }
            Frames(1);
            top = MathF.Max(top, Y);
        }
        return top;
    }

    [Fact]
    public void AReleaseSoonAfterTakeOffCutsTheJumpAtThreeTenthsButALateOneDoesNot()
    {
        float full = ApexAfterRelease(0.4f);
        float cut = ApexAfterRelease(0.1f);
        // Both jumps start from the same spot, so the difference in height comes from the release
        // alone.
        Assert.True(full - cut > 0.05f, $"full {full}, cut {cut}");

        // The cut comes only once the jump is 0.3 s old.
        Playing();
        Hold(Jump);
        Frames(1);
        // Held for 1 + 5 frames (0.12 s), then let go for 8 more, the jump is 14 frames or 0.28 s
        // old at the first check. The four frames allowed after that reach 0.36 s, so the cut has
        // to fall in between.
        Frames(5);
        Release(Jump);
        Frames(8);
        Assert.True(Hero.IsJumping, "not cut before 0.3 s");
        Until(() => !Hero.IsJumping, 4);
        // An upward speed shows that IsJumping was cleared by the cut and not by passing the apex.
        Assert.True(Hero.myVelocity.Y > 0f, "cut while still rising");
    }

    /// <summary>Drops the hero from 5 units up and presses jump the given frames before it lands.</summary>
    bool JumpsOnLanding(int framesBefore, bool held)
    {
        // The first fall is only a measurement: it counts the frames until landing. The second
        // repeats it exactly, so the press can be placed framesBefore frames ahead of that
        // landing. Both must start alike, or the count no longer fits.
        Playing(5f, GroundTop + 5f);
        Hero.CurrentPackage = default;
        Hero.ChangeState(HeroState.Fall);
        int landing = Until(() => State == HeroState.Run, 100);
        Playing(5f, GroundTop + 5f);
        Hero.CurrentPackage = default;
        Hero.ChangeState(HeroState.Fall);
        Frames(landing - framesBefore);
        Hold(Jump);
        Frames(1);
        if (!held) Release(Jump);
        // Covers the rest of the fall and a few frames after it, so a jump fired on landing is
        // seen even if the hero passes through Run first.
        var seen = StatesOver(framesBefore + 3);
        Release(Jump);
        return seen.Contains(HeroState.Jump);
    }

    [Theory]
    [InlineData(7, true, true)]       // 0.14 s before, held: buffered
    [InlineData(7, false, false)]     // the same press let go before landing is not remembered
    [InlineData(11, true, false)]     // 0.22 s before: past the buffer
    public void AHeldPressJustBeforeLandingJumpsOnLanding(int framesBefore, bool held, bool jumps) =>
        Assert.Equal(jumps, JumpsOnLanding(framesBefore, held));

    [Theory]
    [InlineData(4, true)]             // 0.08 s before
    [InlineData(7, false)]            // 0.14 s: on phones the buffer ends 0.12 s after the real press
    public void OnPhonesThePressIsDatedBackSoTheBufferIsShorter(int framesBefore, bool jumps)
    {
        // The platform name is static and has to be set before the manager is created. It is put
        // back in the finally block, or later tests would run with phone timing.
        Application.PlatformName = nameof(Platforms.ANDROID);
        var game = new GameObject("Game").AddComponent<GameManager>();
        Frames(1);
        Assert.Equal(Platforms.ANDROID, game.CurrentPlatform);
        try { Assert.Equal(jumps, JumpsOnLanding(framesBefore, true)); }
        finally { Application.PlatformName = nameof(Platforms.PC); }
    }

    /// <summary>Runs off the ledge's right end; the frame the hero starts to fall.</summary>
    void RunOffTheLedge()
    {
        Playing(LedgeRight - 1.5f, LedgeTop);
        Stick(1f);
        Until(() => State == HeroState.Fall, 60);
    }

    [Theory]
    [InlineData(9, true)]             // 0.18 s after leaving the ledge
    [InlineData(11, false)]           // 0.22 s: the window has closed
    public void AFreshPressInTheCoyoteWindowStillJumps(int framesAfter, bool jumps)
    {
        RunOffTheLedge();
        // The press itself takes the last frame, so 9 means eight frames of falling and a press in
        // the ninth, at 0.18 s.
        Frames(framesAfter - 1);
        Hold(Jump);
        Frames(1);
        Assert.Equal(jumps, State == HeroState.Jump);
    }

    [Fact]
    public void AButtonHeldFromBeforeTheLedgeGivesNoCoyoteJump()
    {
        Playing(LedgeRight - 4f, LedgeTop);
        Hold(Jump);
        Frames(1);
        Until(() => State == HeroState.Run, 100);     // the press jumped; it lands again, still held
        Stick(1f);
        Until(() => State == HeroState.Fall, 100);
        // Ten frames are 0.2 s, enough to span the window that the fresh press above still finds
        // open at 0.18 s.
        var seen = StatesOver(10);
        Assert.DoesNotContain(HeroState.Jump, seen);
    }

    [Fact]
    public void OnlyALedgeOpensTheCoyoteWindow()
    {
        Playing();
        Tap(Jump);
        Until(() => Hero.myVelocity.Y < 0f, 60);
        // With the package cleared, this fall carries no window from a ledge, so the tap below has
        // nothing to use.
        Hero.CurrentPackage = default;
        Hero.ChangeState(HeroState.Fall);
        Tap(Jump);
        Assert.Equal(HeroState.Fall, State);
    }

    [Fact]
    public void FourStillFramesAfterTheApexEndTheJumpWithoutGround()
    {
        Playing();
        Tap(Jump);
        Frames(5);
        // Held still in the air, as against a ceiling: no ground below.
        Hero.IsJumping = false;
        Hero.gravityEnabled = false;
        Hero.myVelocity = Vector2.Zero;
        var seen = StatesOver(5);
        // Three still frames stay in Jump and the fourth gives Run. The next check shows that no
        // ground was involved.
        Assert.Equal(new[] { HeroState.Jump, HeroState.Jump, HeroState.Jump, HeroState.Run }, seen.Take(4));
        Assert.False(Hero.isGrounded);
    }

    [Fact]
    public void AJumpUnderTheCeilingEndsOnTheGround()
    {
        Playing(CeilingLeft + 1f);
        Tap(Jump);
        Until(() => State == HeroState.Run, 80);
        Assert.True(Y + 2 * HalfHeight <= CeilingBottom + 0.01f);
    }

    // ---- walls ------------------------------------------------------------------------------

    void SlideOnTheWall()
    {
        // Starts just left of the wall's face, high enough to slide for a while, and returns with
        // the stick still pushed right. Tests that want another stick position must set it
        // afterwards.
        Playing(WallFace - 0.45f, 8f);
        Hero.FlipSprite(false, true, false, false);
        Hero.CurrentPackage = default;
        Hero.ChangeState(HeroState.Fall);
        Stick(1f);
        Until(() => State == HeroState.WallSlide, 30);
    }

    [Fact]
    public void AHalfPushAwayFromTheWallNeverLetsGo()
    {
        SlideOnTheWall();
        Stick(-0.5f);
        // Forty frames are 0.8 s, longer than the half second after which a full push lets go.
        var seen = StatesOver(40);
        Assert.All(seen, s => Assert.Equal(HeroState.WallSlide, s));
    }

    [Fact]
    public void AFullPushAwayLetsGoAfterHalfASecondFacingAwayFromTheWall()
    {
        SlideOnTheWall();
        Stick(-1f);
        int frames = Until(() => State != HeroState.WallSlide, 40);
        Assert.Equal(HeroState.Fall, State);
        Assert.InRange(frames * Frame, 0.5f, 0.56f);
        Assert.Equal(Facing.left, Hero.currentFacing);
    }

    [Fact]
    public void TheSlideSettlesNearThreeAndAHalfUnitsASecond()
    {
        SlideOnTheWall();
        Stick(0f);
        // The first 30 frames let the speed settle; the next 10 measure it over 0.2 s, so the hero
        // should sink 0.6 to 0.8 units.
        Frames(30);
        float from = Y;
        Frames(10);
        Assert.Equal(HeroState.WallSlide, State);
        Assert.InRange((from - Y) / (10 * Frame), 3f, 4f);
    }

    [Fact]
    public void AWallJumpLeapsAwayFromTheWallAndTheStickSteersOnlyAfterFourTenths()
    {
        SlideOnTheWall();
        Stick(1f);
        Tap(Jump);
        Assert.Equal(HeroState.WallJump, State);
        Assert.Equal(Facing.left, Hero.currentFacing);
        Assert.True(Hero.myVelocity.X < -6f && Hero.myVelocity.Y > 10f, $"leapt at {Hero.myVelocity}");
        // The stick still points at the wall, but ten frames are only 0.2 s, so the leap keeps its
        // speed.
        Frames(10);
        Assert.True(Hero.myVelocity.X < -6f, "no steering before 0.4 s");
    }

    [Fact]
    public void AHeroCarryingAToyCanNeitherCatchAWallNorSlide()
    {
        SlideOnTheWall();
        var toy = Toy(WallFace - 3f, GroundTop);
        Hero.heldObject = toy;
        Frames(1);
        Assert.Equal(HeroState.Fall, State);
        Assert.False(Hero.CheckForWallJump(true));
        var seen = StatesOver(10);
        // The stick is still held towards the wall from SlideOnTheWall, so it is the toy that
        // keeps the slide away.
        Assert.DoesNotContain(HeroState.WallSlide, seen);
    }

    [Fact]
    public void AForbiddenWallJumpAlsoForbidsTheSlide()
    {
        // SlideOnTheWall cannot serve here, because it waits for the very slide that must not
        // come.
        Playing(WallFace - 0.45f, 8f);
        Hero.DisallowedAbilities = new List<PlayerAbility> { PlayerAbility.WJ };
        Hero.FlipSprite(false, true, false, false);
        Hero.CurrentPackage = default;
        Hero.ChangeState(HeroState.Fall);
        Stick(1f);
        var seen = StatesOver(40);
        Assert.DoesNotContain(HeroState.WallSlide, seen);
    }

    [Fact]
    public void AFallThatMeetsTheWallAsItLandsGoesThroughTheSlideToRunInOneFrame()
    {
        Stick(1f);
        Playing(WallFace - 0.41f, GroundTop + 0.1f);
        Hero.FlipSprite(false, true, false, false);
        Hero.CurrentPackage = default;
        Hero.ChangeState(HeroState.Fall);
        // Falling against the wall, just above the ground, the stick already held towards the wall.
        Hero.currentStickState = Zone.Pos_Full;
        Hero.myVelocity = new Vector2(1.5f, -0.5f);
        Frames(1);
        Assert.Equal(HeroState.Run, State);
        // Both changes fall within one frame, so only the previous state shows that the slide was
        // passed through.
        Assert.Equal(HeroState.WallSlide, Hero._PreviousState);
    }
}
