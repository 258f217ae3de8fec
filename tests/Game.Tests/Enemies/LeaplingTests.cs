/*
 * Places a leapling, lets it sight the hero or lose sight of something, and checks how it engages
 * and when it hops. A sighting is arranged through the hero's position, while a loss of sight is
 * made by calling HandleTriggerExit on the leapling's overlap directly. The tests then step until
 * isActivated holds and read the mover, myMS, together with the number of times a sound was
 * played. A disabled mover with the load sound means it is loading, and an enabled one means it is
 * on its way.
 */
using Engine;

namespace Game.Tests.Enemies;

/// <summary>The leapling in the arena: its load on a first sighting, its quick re-engagement, its hops.</summary>
public class LeaplingTests : EnemyArena
{
    LeaplingScript Leapling(float x, float feetY = GroundTop, Facing facing = Facing.right) =>
        Place<LeaplingScript>(LeaperTemplates.LeaplingPath, x, feetY, facing);


    [Fact]
    public void AFirstSightingLoadsWithItsSoundForTheLoadTimeThenWalksOnAtItsOwnSpeed()
    {
        var leapling = Leapling(10f);
        SpawnHero(13.8f);
        Play(1);
        Assert.True(Until(() => leapling.isActivated, 0.2f));
        // The load is timed from the first step on which the activation shows to the step on which
        // the mover is enabled again.
        float seen = PausableTime.PausableTimeElapsed;

        Assert.Equal(1, Count(LeaplingScript.LoadSound));
        Assert.False(leapling.myMS.Enabled);
        Assert.True(Until(() => leapling.myMS.Enabled, 1f));
        Near(leapling.DelayBeforeEngageTime, PausableTime.PausableTimeElapsed - seen, 2.5f * StepSeconds);
        Assert.Equal(LeaperTemplates.LeaplingWalk, leapling.myMS.moveSpeed.X);
        Assert.False(leapling.myMS.isPatrolling);
    }

    [Theory]
    [InlineData(0.5f, true)]    // within the grace period: at once, at the alert speed, no sound
    [InlineData(2.5f, false)]   // after it: a full load again
    public void AfterLosingWhatItWatchedASightingWithinTheGracePeriodEngagesAtOnceAtTheAlertSpeed(float secondsLater, bool atOnce)
    {
        var leapling = Leapling(10f);
        // Stands 25 units off and only lends its collider to the exit call below. The hero at x 3
        // is behind the leapling, which faces right.
        var other = Dovi(DoviType.Normal, 35f);
        SpawnHero(3f);
        Play(1);

        leapling._MechanicOverlap.HandleTriggerExit(other.myCollider);
        Assert.NotNull(leapling._ActivationGracePeriod);
        Assert.True(leapling.myMS.isPatrolling);
        Assert.True(leapling.myMS.Enabled);
        Wait(secondsLater);
        // The grace period is still there after 0.5 s and gone after 2.5 s.
        Assert.Equal(atOnce, leapling._ActivationGracePeriod != null);

        // The leapling has been patrolling and may have turned, so the hero is put three units
        // ahead of wherever it faces now.
        float ahead = leapling.currentFacing == Facing.right ? 3f : -3f;
        Hero.Transform.Position = new System.Numerics.Vector3(leapling.Transform.Position.X + ahead, GroundTop, 0f);
        Assert.True(Until(() => leapling.isActivated, 0.2f));

        Assert.Equal(atOnce ? 0 : 1, Count(LeaplingScript.LoadSound));
        // Within the grace period the mover is already on at activation; after it, the full load
        // still holds the mover off.
        Assert.Equal(atOnce, leapling.myMS.Enabled);
        Assert.Equal(atOnce ? LeaperTemplates.LeaplingAlertSpeed : LeaperTemplates.LeaplingWalk, leapling.myMS.moveSpeed.X);
    }

    [Fact]
    public void TheHeroLeavingTheSightOfAChasingLeaplingDoesNotEndTheChase()
    {
        var leapling = Leapling(10f);
        SpawnHero(13.8f);
        Play(1);
        Assert.True(Until(() => leapling.isActivated, 0.2f));

        leapling._MechanicOverlap.HandleTriggerExit(Hero.myCollider);

        Assert.True(leapling.isActivated);
        // Unlike a loss while patrolling, an exit during the chase starts no grace period.
        Assert.Null(leapling._ActivationGracePeriod);
    }

    [Theory]
    [InlineData("hero close ahead", true)]
    [InlineData("steep low wall", true)]
    [InlineData("tall wall", false)]       // the rising ray meets it too
    [InlineData("gentle slope", false)]    // no steeper than the mover's slope limit
    [InlineData("ledge", true)]
    [InlineData("ledge while patrolling", false)]
    public void ASetOffLeaplingHopsAtTheHeroCloseAheadAtASteepWallAndAtALedgeButNeverWhilePatrolling(string ahead, bool hops)
    {
        float feet = GroundTop, heroX = 13.8f;
        bool seesHero = true;
        switch (ahead)
        {
            case "hero close ahead": heroX = 11.8f; break;
            case "steep low wall": Block(11.5f, GroundTop, 0.5f, 0.8f, name: "low wall"); break;
            case "tall wall": Block(11.5f, GroundTop, 0.5f, 3f, name: "tall wall"); break;
            case "gentle slope": Slope(10.8f, GroundTop, 20f); break;
            default:
                feet = 5f;
                // The shelf spans x 5 to 11 with its top at 5, so a leapling at 10.3 has the edge
                // 0.7 ahead. The far shelf starts at 13 and carries the hero at 13.8.
                Block(5f, feet - 1f, 6f, 1f, name: "shelf");
                Block(13f, feet - 1f, 6f, 1f, name: "far shelf");
                // In the patrolling case the hero is sent to x 30 on the ground, so the leapling
                // meets the same edge without being set off.
                seesHero = ahead == "ledge";
                break;
        }
        var leapling = Leapling(ahead.StartsWith("ledge") ? 10.3f : 10f, feet);
        SpawnHero(seesHero ? heroX : 30f, seesHero ? feet : GroundTop);
        Play(1);
        // The load has to be over first, or its standstill would use up the half second in which a
        // hop is looked for.
        if (seesHero) Assert.True(Until(() => leapling.myMS.Enabled && leapling.isActivated, 1f));

        bool sprang = Until(() => Count(LeaplingScript.SpringSound) > 0, 0.5f);

        Assert.Equal(hops, sprang);
        // Until stops on the step the spring sound is first counted, so this reads the speed right
        // at take-off.
        if (hops) Assert.True(leapling.myVelocity.Y > 1f);
    }
}
