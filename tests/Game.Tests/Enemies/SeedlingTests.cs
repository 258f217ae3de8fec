/*
 * Places a SeedlingScript in the arena and follows it from its patrol through the alarm, FleeState
 * and CowerState, and at a ledge LeapState, back to PreActivate. The hero's position drives most
 * of this: PlayThenHeroAt brings the hero in once play has begun, and later moves of
 * Hero.Transform take it away again. Until steps the arena up to a time limit and tells whether
 * its condition came true, so the order of the calls is the order of the expected phases.
 * FleeingToTheLedge is the shared start of the two ledge tests.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Enemies;

/// <summary>The seedling in the arena: its flight, its cowering at walls and ledges, its leap, the hits it refuses.</summary>
public class SeedlingTests : EnemyArena
{
    /// <summary>
    /// Faces right unless told otherwise, so a hero at a larger x is ahead of it and the flight
    /// goes left.
    /// </summary>
    SeedlingScript Seedling(float x, float feetY = GroundTop, Facing facing = Facing.right) =>
        Place<SeedlingScript>(LeaperTemplates.SeedlingPath, x, feetY, facing);

    [Fact]
    public void SeeingTheHeroItIsAlarmedForItsAlertClipThenTurnsAndFlees()
    {
        var seedling = Seedling(10f);
        PlayThenHeroAt(12.5f);
        Assert.True(Until(() => seedling.isActivated, 0.2f));
        // During the alarm the mover is off, so it stands still until the flight begins.
        Assert.False(seedling.myMS.Enabled);

        Assert.True(Until(() => StateOf(seedling) == nameof(SeedlingScript.FleeState), 1f));
        // Taken as the flight begins, so the distance below leaves out the alarm: more than 0.3
        // units in 0.3 s means faster than one unit a second.
        float x = seedling.Transform.Position.X;
        Wait(0.3f);

        Assert.Equal(Facing.left, seedling.currentFacing);
        Assert.True(seedling.Transform.Position.X < x - 0.3f);
        Assert.False(seedling.myMS.isPatrolling);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASeedlingThatDoesNotPatrolOrIsStunnedIgnoresTheHero(bool stunned)
    {
        var seedling = Seedling(10f);
        // The remembered flag is cleared along with the live one, before Play, so that starting
        // cannot bring the patrol back.
        if (!stunned) seedling.GetComponent<MoveScript>().isPatrolling = seedling.GetComponent<MoveScript>().originalIsPatrolling = false;
        SpawnHero(30f);
        Play();
        // The stun has to come while the hero is still far off at x 30; only then is the hero
        // moved to 2.5 units ahead, where it would otherwise raise the alarm.
        if (stunned) seedling.SetStun(Hero.GameObject, DamageTypes.Normal, false, 0f);
        Hero.Transform.Position = new Vector3(12.5f, GroundTop, 0f);

        Wait(0.5f);

        Assert.False(seedling.isActivated);
        Assert.NotEqual(nameof(SeedlingScript.FleeState), StateOf(seedling));
    }

    [Fact]
    public void AtAWallWithTheHeroBehindItCowersUntilTheHeroIsGoneAndMaxCowerTimeHasPassed()
    {
        var seedling = Seedling(4f);
        PlayThenHeroAt(6.3f);
        Assert.True(Until(() => StateOf(seedling) == nameof(SeedlingScript.CowerState), 3f));
        // Walls and ledges both end in CowerState; atAnEdge is what tells them apart, and only a
        // ledge leads on to a leap.
        Assert.False(seedling.atAnEdge);
        Assert.Equal(SeedlingScript.Cowering, seedling.TempSprite.Color);
        Assert.Equal(1, Count(SeedlingScript.HitWallSound));

        // Longer than maxCowerTime, yet it still cowers, because the hero is close behind. Time
        // alone does not end it.
        Wait(seedling.maxCowerTime + 0.3f);
        Assert.Equal(nameof(SeedlingScript.CowerState), StateOf(seedling));

        // The time has already run out, so removing the hero is the last thing missing and 0.2 s
        // is enough for the return to patrol.
        Hero.Transform.Position = new Vector3(30f, GroundTop, 0f);
        Assert.True(Until(() => StateOf(seedling) == nameof(EntityScript.PreActivate), 0.2f));
        Assert.Equal(SeedlingScript.Patrolling, seedling.TempSprite.Color);
        Assert.True(seedling.myMS.isPatrolling);
        Assert.False(seedling.isActivated);
    }

    [Fact]
    public void AnotherEnemyAheadStopsTheFlightLikeAWall()
    {
        var blocker = Dovi(DoviType.Normal, 6.5f);
        // Keeps the blocker's mover from starting with play, and it is switched off again once
        // play runs. It must stand still at x 6.5, between the seedling and the left wall, so that
        // the seedling runs into it.
        blocker.GetComponent<MoveScript>().autoStart = false;
        var seedling = Seedling(9f);
        PlayThenHeroAt(11.5f);
        blocker.SetMoveScriptEnabled(false);

        Assert.True(Until(() => StateOf(seedling) == nameof(SeedlingScript.CowerState), 3f));
        Assert.False(seedling.atAnEdge);
    }

    /// <summary>A shelf from x 4 to 14 with its top at y 5; the seedling flees from the hero to its left end.</summary>
    SeedlingScript FleeingToTheLedge()
    {
        Block(4f, 4f, 10f, 1f, name: "shelf");
        var seedling = Seedling(6f, 5f);
        PlayThenHeroAt(8.3f, 5f);
        Assert.True(Until(() => StateOf(seedling) == nameof(SeedlingScript.CowerState), 3f));
        Assert.True(seedling.atAnEdge);
        return seedling;
    }

    [Fact]
    public void AtALedgeWithTheHeroBehindItLeapsOnlyAfterMinCowerTimeOnItsPropellerAndTheLandingEndsIt()
    {
        var seedling = FleeingToTheLedge();
        // Read right after the helper has seen CowerState begin, so the difference below is the
        // time spent cowering and must exceed minCowerTime.
        float cowered = PausableTime.PausableTimeElapsed;
        Assert.True(Until(() => StateOf(seedling) == nameof(SeedlingScript.LeapState), 1f));
        Assert.True(PausableTime.PausableTimeElapsed - cowered > seedling.minCowerTime);

        Assert.Equal(1, Count(SeedlingScript.PropellorSound));
        Assert.True(seedling.PropellorSFX.IsPlaying);
        Assert.Equal(SeedlingScript.Leaping, seedling.TempSprite.Color);
        Steps(2);
        Assert.True(seedling.myVelocity.X < 0f);

        // The leap clears isGrounded, so this waits for the landing; the state changes only in the
        // step after it.
        Assert.True(Until(() => seedling.isGrounded, 4f));
        Steps(1);
        Assert.Equal(nameof(EntityScript.PreActivate), StateOf(seedling));
        Assert.False(seedling.PropellorSFX.IsPlaying);
        // The shelf's top is at y 5, so a height under 2 shows it came down on the ground below
        // and not back on the shelf.
        Assert.True(seedling.Transform.Position.Y < 2f);
    }

    [Fact]
    public void AtALedgeWithoutTheHeroBehindItNeverLeapsAndPatrolsAgainAfterMaxCowerTime()
    {
        var seedling = FleeingToTheLedge();
        // The hero leaves as soon as the cowering starts, before minCowerTime can allow a leap.
        Hero.Transform.Position = new Vector3(30f, GroundTop, 0f);

        Assert.True(Until(() => StateOf(seedling) == nameof(EntityScript.PreActivate), seedling.maxCowerTime + 0.3f));
        // Reaching PreActivate alone would not rule out a leap in between; the propeller never
        // having sounded does.
        Assert.Equal(0, Count(SeedlingScript.PropellorSound));
    }

    [Fact]
    public void KnockedIntoTheAirItReturnsToPreActivateTheStepItLands()
    {
        var seedling = Seedling(10f);
        SpawnHero(30f);
        Play(1);
        // The state is forced with the hero far away, so the return to patrol can be put down to
        // the landing.
        seedling.stateMachine.ChangeState(typeof(SeedlingScript.CowerState), false);
        seedling.SetVelocity(new Vector2(0f, 3f));

        // It must be seen to leave the ground first, or the wait for the landing would succeed at
        // once on the ground it started from.
        Assert.True(Until(() => !seedling.isGrounded, 0.2f));
        Assert.Equal(nameof(SeedlingScript.CowerState), StateOf(seedling));
        Assert.True(Until(() => seedling.isGrounded, 2f));
        Steps(1);
        Assert.Equal(nameof(EntityScript.PreActivate), StateOf(seedling));
    }

    /// <summary>
    /// Here the result of ValidateDamage says whether the hit counts. The hero is refused from
    /// either side and with a spin that ignores directions, but not from above; the last row
    /// repeats a refused side hit with another enemy as the attacker.
    /// </summary>
    [Theory]
    [InlineData(DamageTypes.Normal | DamageTypes.LeftOf, true, false)]
    [InlineData(DamageTypes.Normal | DamageTypes.RightOf, true, false)]
    [InlineData(DamageTypes.SpinAttack | DamageTypes.IgnoreDirections, true, false)]
    [InlineData(DamageTypes.Normal | DamageTypes.FromAbove, true, true)]
    [InlineData(DamageTypes.Normal | DamageTypes.LeftOf, false, true)]   // from another toy: every hit counts
    public void TheHerosSideHitsAreRefusedAndEverythingElseCounts(DamageTypes kinds, bool fromHero, bool accepted)
    {
        var seedling = Seedling(10f);
        var other = Dovi(DoviType.Normal, 20f);
        SpawnHero(30f);
        Play(1);

        Assert.Equal(accepted, seedling.ValidateDamage(kinds, fromHero ? Hero.GameObject : other.GameObject));
    }

    /// <summary>
    /// The sign is that of the bounce in x: a hero at 12, to the right of the seedling at 10, sends
    /// it to -x, and one at 8 sends it to +x. Equal positions fall to +x.
    /// </summary>
    [Theory]
    [InlineData(12f, -1f)]
    [InlineData(8f, 1f)]
    [InlineData(10f, 1f)]   // straight above or level: to +x
    public void HavingHurtTheHeroItBouncesBackAwayFromTheHerosSide(float heroX, float sign)
    {
        var seedling = Seedling(10f);
        SpawnHero(heroX);
        Play(1);

        // Called directly, as if its contact had just hurt the hero, so the bounce can be read
        // without playing a collision.
        seedling.myDamage.OnDamage(Hero);

        Assert.Equal(sign * seedling.DamageBounceForce.X, seedling.myVelocity.X, 3);
        Assert.True(seedling.myVelocity.Y >= seedling.DamageBounceForce.Y - 0.001f);
    }

    [Fact]
    public void ASeedlingWithHealthButNoContactDamageStartsAndFleesWithoutIt()
    {
        var seedling = Seedling(10f);
        // Removed before Play, so the seedling already starts without it; the flight and the empty
        // error log show that nothing on the way needs myDamage.
        EngineObject.DestroyImmediate(seedling.GetComponent<DamageScript>());
        PlayThenHeroAt(12.5f);

        Assert.Null(seedling.myDamage);
        Assert.True(Until(() => StateOf(seedling) == nameof(SeedlingScript.FleeState), 1f));
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void LetGoByAHolderTheSeedlingKeepsIgnoringTheHoldersColliderUntilTheNextReset()
    {
        var seedling = Seedling(10f);
        var holder = Dovi(DoviType.Normal, 20f);
        SpawnHero(30f);
        Play(1);

        seedling.GrabThisObject(holder.GameObject);
        seedling.ReleaseThisObject(false);

        Assert.Null(seedling.grabbedBy);
        // Letting go clears grabbedBy at once but leaves the collider in the ignore list. Entering
        // build mode is the reset that takes it out.
        Assert.Contains(holder.myCollider, seedling.myController.collidersToIgnore);
        EnterLevelBuildMode();
        Assert.DoesNotContain(holder.myCollider, seedling.myController.collidersToIgnore);
    }
}
