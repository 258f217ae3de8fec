/*
 * Takes a hootlamp through its cycle of IdleState, Alert, PreActivate, Activate and PostActivate,
 * and checks its sight on its own by calling CastForPlayer. The hero stands at HeroX to be seen,
 * or at 35 where the lamp must act without seeing it. The local Until steps until the lamp's state
 * has a given name, and tests chain such calls to walk through the cycle and time its parts.
 * AlertCounter is a plain enemy placed in reach of the screech to count how often it is alerted.
 */
using System.Numerics;
using Engine;
using E = EntityScript;
using HeroState = PlayerScript.StateMachineState;

namespace Game.Tests.Enemies;

/// <summary>
/// The hootlamp in the arena, up on its own platform over the ground: its fan of rays, its alert, its
/// screech and its rests. Facing left, as placed, its fan looks down to the right.
/// </summary>
public class HootlampTests : EnemyArena
{
    /// <summary>
    /// The hero is three units to the lamp's right and, with its feet on the ground, below it,
    /// which is where the fan looks while the lamp faces left.
    /// </summary>
    const float LampX = 20f, LampFeet = 5f, HeroX = 23f;

    HootlampScript Lamp(float feetY = LampFeet, Facing facing = Facing.left) =>
        Place<HootlampScript>(EnemyTemplates.HootlampPath, LampX, feetY, facing);

    static bool Until(EntityScript toy, string state, float seconds)
    {
        for (int i = 0; i < StepsFor(seconds) && StateOf(toy) != state; i++) Steps(1);
        // Read again after the loop, so a state reached on the very last step still counts. A
        // state that already holds returns true without a step.
        return StateOf(toy) == state;
    }

    [Theory]
    [InlineData(0f, true)]       // nothing between
    [InlineData(4.5f, false)]    // a wall from the ground across every ray that reaches the hero
    [InlineData(0.1f, true)]     // a pebble on the ray to the hero's centre: a neighbouring ray still finds the hero
    public void AWallHidesTheHeroOnItsRayOnly(float height, bool seen)
    {
        var hero = SpawnHero(HeroX);
        var lamp = Lamp();
        Steps(1);
        var eye = lamp.spriteParent.Position.XY();
        // Thirty percent of the way from the eye to the hero's centre, so the obstacle lies
        // between the two and touches neither.
        var at = Vector2.Lerp(eye, hero.GetWorldCenter(), 0.3f);
        // Heights over 1 make a wall standing on the ground; smaller ones make a square centred on
        // the ray, 0.05 to each side for 0.1. Zero places nothing.
        if (height > 1f) Block(at.X - 0.25f, GroundTop, 0.5f, height, name: "wall");
        else if (height > 0f) Block(at.X - height / 2f, at.Y - height / 2f, height, height, name: "pebble");
        Play();

        Assert.Equal(seen, lamp.CastForPlayer() == hero);
        // One direction is kept for each ray cast, whether or not the hero was found.
        Assert.Equal(lamp.ArcIterations, lamp.Arcs.Count);
    }

    [Fact]
    public void TheFanStartsThirtyDegreesBelowTheLeftAndSweepsDownOneStepShortOfItsArcMirroredFacingLeft()
    {
        SpawnHero(35f);
        var lamp = Lamp(facing: Facing.right);
        Play();
        lamp.CastForPlayer();
        // 180 degrees is straight left, so 210 is left and 30 degrees down.
        Near(210f, Degrees(lamp.Arcs[0]), 0.01f);
        // The arc is divided by the number of rays, not by the gaps between them. With 12 rays
        // over 60 degrees the step would be 5 and the last ray at 265, not 270.
        Near(210f + lamp.RayFanArc * (lamp.ArcIterations - 1) / lamp.ArcIterations, Degrees(lamp.Arcs[^1]), 0.01f);

        lamp.FlipSprite(true, false, false, false);
        lamp.CastForPlayer();
        Near(330f, Degrees(lamp.Arcs[0]), 0.01f);
    }

    /// <summary>
    /// Atan2 gives -180 to 180; adding 360 and taking the remainder brings it into 0 to 360, so
    /// -150 becomes 210.
    /// </summary>
    static float Degrees(Vector2 d) => (MathF.Atan2(d.Y, d.X) * 180f / MathF.PI + 360f) % 360f;

    /// <summary>
    /// Either zero alone is enough to blind the lamp, with the hero standing where it would
    /// otherwise be seen.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(12, 0f)]
    public void WithoutRaysOrReachItNeverSeesAnything(int rays, float reach)
    {
        var hero = SpawnHero(HeroX);
        var lamp = Lamp();
        lamp.ArcIterations = rays;
        lamp.RayLength = reach;
        Play();
        Assert.Null(lamp.CastForPlayer());
    }

    [Fact]
    public void TheSightMustLastPastTheGraceAndLosingItStartsTheGraceAgain()
    {
        var hero = SpawnHero(HeroX);
        var lamp = Lamp();
        Play(1);
        Wait(lamp.GracePeriod - 0.05f);
        Assert.Equal("IdleState", StateOf(lamp));
        // The cone shows the alert colour as soon as the hero is seen, while the state stays idle
        // until the grace is over.
        Assert.Equal(lamp.alertVisionColor, lamp.visionCone.Color);

        hero.Transform.Position = new Vector3(30f, GroundTop, 0f);
        Steps(2);
        Assert.Equal(0f, lamp.detectedTime);
        Assert.Equal(lamp.normalVisionColor, lamp.visionCone.Color);
        hero.Transform.Position = new Vector3(HeroX, GroundTop, 0f);
        // Together with the first sighting this is almost twice the grace, so a lamp still idle
        // here has counted again from zero.
        Wait(lamp.GracePeriod - 0.05f);
        Assert.Equal("IdleState", StateOf(lamp));

        Wait(0.1f);
        Assert.Equal("Alert", StateOf(lamp));
        Assert.True(lamp.DirectionLocked);
    }

    [Fact]
    public void AfterTheAlertAndTheBeatTheScreechStunsTheHeroInTheFanAndSetsEachEntityInReachOffOnce()
    {
        var hero = SpawnHero(HeroX);
        var lamp = Lamp();
        // Both the walker and the counter stand to the lamp's left, away from its fan: the screech
        // reaches them without their being seen.
        var walker = Dovi(DoviType.Normal, 17f);
        var counter = Thing("counter", new Vector2(16f, GroundTop + 0.45f), new Vector2(0.9f, 0.9f), go => go.AddComponent<AlertCounter>(), parent: Section).GetComponent<AlertCounter>();
        Play(1);
        walker.myMS.moveSpeed = Vector2.Zero;

        Assert.True(Until(lamp, "Alert", 1f));
        Assert.True(Until(lamp, "PreActivate", lamp.GracePeriod + 0.1f));
        float beat = PausableTime.PausableTimeElapsed;
        Assert.True(Until(lamp, "Activate", lamp.BeatBeforeScreech + 0.1f));
        // The states are only looked at between steps, so the measured beat may be off by a step
        // at either end.
        Near(lamp.BeatBeforeScreech, PausableTime.PausableTimeElapsed - beat, 2.5f * StepSeconds);
        Assert.Equal(1, Count(HootlampScript.AlarmSound));
        Assert.Equal(HeroState.Stun, hero._CurrentState);
        Assert.Equal(lamp.PlayerStunTime, hero.CurrentPackage.Time);
        Assert.False(hero.isDead);

        int alerts = 0;
        string last = StateOf(walker);
        while (StateOf(lamp) == "Activate")
        {
            Steps(1);
            // Counts entries into Alert, not the steps spent in it, by comparing with the state of
            // the step before.
            if (StateOf(walker) == "Alert" && last != "Alert") alerts++;
            last = StateOf(walker);
        }
        Assert.Equal(1, alerts);
        Assert.Equal(1, counter.Alerts);
        // The list is empty again once the screech is over, so nothing alarmed by this one is
        // remembered into the next.
        Assert.Empty(lamp.alarmedEntities);
        Assert.Equal("PostActivate", StateOf(lamp));
    }

    [Fact]
    public void AfterItsRestItTurnsRoundAndLeftAloneItTurnsRoundEveryFewSeconds()
    {
        SpawnHero(35f);
        var lamp = Lamp();
        Play(1);
        Assert.True(Until(lamp, "IdleState", 0.1f));
        Wait(lamp.TimeBeforeDirectionFlip - 0.1f);
        Assert.Equal(Facing.left, lamp.currentFacing);
        Wait(0.2f);
        Assert.Equal(Facing.right, lamp.currentFacing);

        // Put straight into its rest, without a sighting or a screech. The lamp faces right at
        // this point, so one turn brings it back to the left.
        lamp.stateMachine.ChangeState(typeof(E.PostActivate), false);
        Wait(lamp.TimeBeforeReturnToSearch + 0.1f);
        Assert.Equal("IdleState", StateOf(lamp));
        Assert.Equal(Facing.left, lamp.currentFacing);
    }

    [Fact]
    public void TheHeroLeavingItsSightDuringTheAlertCallsItOffAndTurnsItRound()
    {
        var hero = SpawnHero(HeroX);
        var lamp = Lamp();
        Play(1);
        Assert.True(Until(lamp, "Alert", 1f));

        // The exit is reported by hand while the hero stays where it is, so the alert ends through
        // this call alone, and the state, the lock and the facing have all changed before another
        // step runs.
        lamp.PlayerTriggerExit(hero.myCollider);

        Assert.Equal("IdleState", StateOf(lamp));
        Assert.False(lamp.DirectionLocked);
        Assert.Equal(Facing.right, lamp.currentFacing);
    }

    [Fact]
    public void RecoveringFromAStunItScreechesABeatLater()
    {
        // The hero is out of sight, so the screech can only come from recovering.
        SpawnHero(35f);
        var lamp = Lamp();
        Play(1);
        lamp.SetStun(null, DamageTypes.SpinAttack, false, 0f);
        Assert.Equal("Stun", StateOf(lamp));
        Assert.False(lamp.visionCone.Enabled);

        Assert.True(Until(lamp, "Activate", lamp.MaxTimeInStun + 1.5f));
        Assert.Equal(1, Count(HootlampScript.AlarmSound));
        Assert.True(lamp.visionCone.Enabled);
        Assert.False(lamp.IsStunned);
    }

    [Theory]
    [InlineData(LampFeet, true)]
    [InlineData(GroundTop, false)]
    public void OnlyWithoutGroundBelowDoesItStandOnItsOwnPlatformSolidInPlayOnly(float feetY, bool platform)
    {
        SpawnHero(35f);
        var lamp = Lamp(feetY);
        Steps(2);
        // Settled before play begins, from what lies below the lamp's feet.
        Assert.Equal(platform, lamp.Platform.ActiveSelf);
        Play();
        Assert.Equal(platform, lamp.PlatformEnabled);
        Assert.Equal(Layers.DefaultNumber, lamp.Platform.Layer);
        EnterLevelBuildMode();
        // The layer follows play and build mode whether or not the platform is active, so both
        // cases expect the same layers.
        Assert.Equal(Layers.IgnoreRaycastNumber, lamp.Platform.Layer);
    }

    [Fact]
    public void KnocksDoNotMoveIt()
    {
        SpawnHero(35f);
        var lamp = Lamp();
        Play();
        lamp.Hit(Hero.GameObject, new Vector2(5f, 5f), true);
        Steps(5);
        // Compared exactly with where it was placed, so even a small shift fails.
        Assert.Equal(new Vector3(LampX, LampFeet, 0f), lamp.Transform.Position);
    }

    /// <summary>A toy without the behaviour machine that counts the alerts it gets.</summary>
    public class AlertCounter : EnemyScript
    {
        public int Alerts;

        /// <summary>
        /// Does not call the base method, so an alert here does nothing but add to the count.
        /// </summary>
        public override void OnAlert() => Alerts++;
    }
}
