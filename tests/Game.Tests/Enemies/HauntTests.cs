/*
 * Hits a haunt cairn in the arena and follows the ghost it releases after spawnDelay. The Haunt
 * helper makes the hit, waits for a new ghost and returns it awake; the source passed to it
 * decides whom the ghost hunts. The cairn's progress is read from its state, PreActivate while it
 * waits for a hit and Activate once its ghost is out. The ghost's work is read from its target,
 * its stopStunning flag and the stun of its victim. Where the hero should stay out of it, it is
 * mostly spawned at 30 or 35, far from the cairn at 10.
 */
using System.Numerics;
using Engine;
using Vantor.Managers;
using E = EntityScript;
using HeroState = PlayerScript.StateMachineState;
using LevelState = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Enemies;

/// <summary>The haunt cairn and its ghost in the arena: who the ghost hunts, what it stuns, how the haunt ends.</summary>
public class HauntTests : EnemyArena
{
    const DamageTypes SideHit = DamageTypes.Normal | DamageTypes.LeftOf;

    HauntCairnScript Cairn(float x) => Place<HauntCairnScript>(EnemyTemplates.HauntCairnPath, x, GroundTop, Facing.left);

    /// <summary>
    /// Tests the object's own truth value before asking for the component, so a cairn without a
    /// live ghost gives null.
    /// </summary>
    static HauntGhostScript GhostOf(HauntCairnScript cairn) => cairn.myGhost ? cairn.myGhost.GetComponent<HauntGhostScript>() : null;

    /// <summary>
    /// True for a null reference and for an object that no longer counts as alive, so a test can
    /// ask about a ghost it still holds a reference to.
    /// </summary>
    static bool Gone(GameObject go) => go == null || !go;

    /// <summary>Hit by the source, then the spawn delay: the ghost out and awake.</summary>
    static HauntGhostScript Haunt(HauntCairnScript cairn, GameObject source)
    {
        // Kept so that the wait ends on a different ghost, which lets a test haunt the same cairn
        // more than once.
        var before = cairn.myGhost;
        // The cairn takes no damage from a side hit, so DamageMe returns false even though this
        // hit is what starts the haunt.
        Assert.False(cairn.myHealth.DamageMe(1, SideHit, false, false, false, source));
        for (int i = 0; i < StepsFor(cairn.spawnDelay + 0.2f) && cairn.myGhost == before; i++) Steps(1);
        Assert.NotSame(before, cairn.myGhost);
        // One more step after the ghost appears, so that it is awake when the caller reads its
        // target.
        Steps(1);
        return GhostOf(cairn);
    }

    [Fact]
    public void AHitMarksTheHitterTheCairnTurnsYellowAfterTheDelayAndTheGhostHuntsIt()
    {
        SpawnHero(20f);
        var cairn = Cairn(10f);
        Play();
        Assert.True(cairn.CheckCurrentState(typeof(E.PreActivate).ToString()));

        Assert.False(cairn.myHealth.DamageMe(1, SideHit, true, false, false, Hero.GameObject));
        // The delay is bracketed: 0.1 seconds before its end there is no ghost and the cairn is
        // still white, and two steps past it both have changed.
        Wait(cairn.spawnDelay - 0.1f);
        Assert.Null(cairn.myGhost);
        Assert.Equal(Color.White, cairn.TempSprite.Color);
        Wait(0.1f + 2 * StepSeconds);

        var ghost = GhostOf(cairn);
        Assert.NotNull(ghost);
        Assert.Same(Hero, ghost.target);
        Assert.Equal(HauntCairnScript.ReadyColour, cairn.TempSprite.Color);
        Assert.True(cairn.CheckCurrentState(typeof(E.Activate).ToString()));
        // The distance is taken before the twenty steps and must only shrink, so the check does
        // not depend on the ghost's speed.
        float gap = MathF.Abs(ghost.GetWorldCenter().X - Hero.GetWorldCenter().X);
        Steps(20);
        Assert.True(MathF.Abs(ghost.GetWorldCenter().X - Hero.GetWorldCenter().X) < gap, "the ghost closes in on the hero");
    }

    [Fact]
    public void AProjectilesHitSendsTheGhostAfterItsShooterAndABulletsAfterItsShooterToo()
    {
        SpawnHero(30f);
        var cairn = Cairn(10f);
        var thrower = Dovi(DoviType.Normal, 16f);
        var mini = Mini(4f);
        Play();
        var shot = Spawn<ProjectileScript>(EnemyTemplates.EggPath, 11f, 3f);
        Steps(1);
        // InitMe names the thrower as the shooter. The egg itself strikes the cairn, but the ghost
        // must go for the one behind it.
        shot.InitMe(Facing.left, thrower.GameObject, ProjectileScript.ProjectileType.normal, 0f);

        Assert.Same(thrower, Haunt(cairn, shot.GameObject).target);

        // Puts the cairn back to waiting, since a hit while a ghost is out releases nothing.
        cairn.ResetEntity();
        var bullet = mini.CreateBullet();
        Steps(1);
        // A bullet carries its shooter in mom, set here by hand, where the projectile gets its own
        // through InitMe.
        bullet.mom = mini;
        Assert.Same(mini, Haunt(cairn, bullet.GameObject).target);
    }

    [Fact]
    public void HitsWhileTheGhostIsOutAreRefusedAndReleaseNothing()
    {
        SpawnHero(30f);
        var cairn = Cairn(10f);
        var walker = Dovi(DoviType.Normal, 16f);
        Play();
        var ghost = Haunt(cairn, Hero.GameObject);

        Assert.False(cairn.myHealth.DamageMe(1, SideHit, false, false, false, walker.GameObject));
        // The false above proves little, because the hit that starts a haunt also returns false.
        // Waiting a whole further delay shows that no second ghost follows.
        Wait(cairn.spawnDelay + 0.2f);

        Assert.Same(ghost.GameObject, cairn.myGhost);
        Assert.Same(Hero, ghost.target);
        Assert.Single(Live<HauntGhostScript>());
    }

    [Fact]
    public void TheGhostStunsTheHeroForASecondAndAHalfWithoutKillingItTheCairnResetsAndTheGhostGoesLater()
    {
        SpawnHero(12f);
        var cairn = Cairn(10f);
        Play();
        var ghost = Haunt(cairn, Hero.GameObject);
        // Steps one at a time and stops at the first stunned step, so the checks below see the
        // moment of contact. After 3 seconds without a stun the next assert fails.
        for (int i = 0; i < StepsFor(3f) && Hero._CurrentState != HeroState.Stun; i++) Steps(1);

        Assert.Equal(HeroState.Stun, Hero._CurrentState);
        Assert.Equal(HauntGhostScript.HeroStunTime, Hero.CurrentPackage.Time);
        Assert.False(Hero.isDead);
        // The ghost is spent after one victim. It stays in the scene with its death animation on
        // for GhostDeathTime, while the cairn is already waiting again.
        Assert.True(ghost.stopStunning);
        Assert.True(cairn.CheckCurrentState(typeof(E.PreActivate).ToString()));
        Assert.Equal(Color.White, cairn.TempSprite.Color);
        Assert.True(ghost.GetAnimatorBool(AnimationParams.Death));

        Wait(HauntCairnScript.GhostDeathTime - 0.1f);
        Assert.False(Gone(ghost.GameObject));
        Wait(0.1f + 2 * StepSeconds);
        Assert.True(Gone(ghost.GameObject));
        // By now the hero's stun has run out as well, so the ghost did not stun it again before
        // going.
        Wait(1f);
        Assert.NotEqual(HeroState.Stun, Hero._CurrentState);
    }

    [Fact]
    public void TheGhostGivesAnEnemyTheSharedStunScoredForTheGhost()
    {
        SpawnHero(35f);
        var cairn = Cairn(10f);
        var walker = Dovi(DoviType.Normal, 13f);
        Play();
        // The walker is held in place, so the ghost's approach alone closes the distance.
        walker.myMS.moveSpeed = Vector2.Zero;
        var ghost = Haunt(cairn, walker.GameObject);
        for (int i = 0; i < StepsFor(3f) && !walker.IsStunned; i++) Steps(1);

        Assert.True(walker.IsStunned);
        Assert.True(ghost.stopStunning);
        // The walker is the Source as the one stunned, and the ghost is credited as the Target,
        // not the cairn that released it.
        Assert.Contains(Scoring.allScoring, r => r.activity == ScoreEventTypes.Stun && r.Source == walker && r.Target == ghost);
    }

    [Fact]
    public void TheGhostPassesOverItsOwnCairnAndActsOnTheFirstOtherColliderOnly()
    {
        SpawnHero(35f);
        var cairn = Cairn(10f);
        var near = Dovi(DoviType.Normal, 14f);
        Play();
        near.myMS.moveSpeed = Vector2.Zero;
        var ghost = Haunt(cairn, near.GameObject);

        // In its box at once: its cairn, which it passes over; nothing else yet.
        Assert.False(ghost.stopStunning);
        for (int i = 0; i < StepsFor(3f) && !near.IsStunned; i++) Steps(1);
        Assert.True(near.IsStunned);
        // Passing over the cairn leaves no stun on it, even though the ghost starts out inside its
        // box.
        Assert.False(cairn.IsStunned);
    }

    [Theory]
    [InlineData(1f, 1f)]      // target above: it climbs at its speed
    [InlineData(-3f, -2f)]    // target below: it sinks twice as fast
    public void TheGhostClimbsAtItsSpeedAndSinksAtTwiceIt(float targetDy, float factor)
    {
        SpawnHero(35f);
        var cairn = Cairn(10f);
        var walker = Dovi(DoviType.Normal, 30f, GroundTop + 5f + targetDy);
        // The shelf's top is at GroundTop + 5 + targetDy, exactly under the walker's feet, so the
        // walker stays at the chosen height.
        Block(28f, GroundTop + 4f + targetDy, 4f, 1f, name: "shelf");
        Play();
        var ghost = Haunt(cairn, walker.GameObject);
        // Ten units left of the walker, at a centre of GroundTop + 5.5. The walker's feet are then
        // at GroundTop + 6 in the first case, above it, and at GroundTop + 2 in the second, below
        // it.
        ghost.SetCenter(new Vector3(20f, GroundTop + 5.5f, 0f));
        Steps(2);

        // Each axis runs at its own full speed and is not shared out along the line to the target,
        // so X is the same in both cases while Y changes by the factor.
        Assert.Equal(factor * ghost.myMS.activatedSpeed.Y, ghost.myVelocity.Y, 3);
        Assert.Equal(ghost.myMS.activatedSpeed.X, ghost.myVelocity.X, 3);
        Assert.Equal(Facing.right, ghost.currentFacing);
    }

    [Fact]
    public void TheGhostTurnsOnlyWhenTheTargetIsFartherAcrossThanItsMinimum()
    {
        SpawnHero(35f);
        var cairn = Cairn(10f);
        var walker = Dovi(DoviType.Normal, 14f);
        Play();
        walker.myMS.moveSpeed = Vector2.Zero;
        var ghost = Haunt(cairn, walker.GameObject);
        // Marked as spent, so that it cannot stun the walker and end the haunt while it is being
        // moved about.
        ghost.stopStunning = true;
        var t = walker.GetWorldCenter();

        ghost.FlipSprite(true, false, false, false);
        // Three units above the walker and 0.2 to its left. The target is to the right, but within
        // the minimum, so the ghost keeps facing left while already moving right.
        ghost.SetCenter(new Vector3(t.X - 0.2f, t.Y + 3f, 0f));
        Steps(1);
        Assert.Equal(Facing.left, ghost.currentFacing);
        Assert.True(ghost.myVelocity.X > 0f, "it still heads for the target's x");

        // A whole unit across is past the minimum, so the ghost now turns to the side it is
        // heading for.
        ghost.SetCenter(new Vector3(t.X - 1f, t.Y + 3f, 0f));
        Steps(1);
        Assert.Equal(Facing.right, ghost.currentFacing);
    }

    /// <summary>
    /// The second case changes from play to play: the ghost goes on the change being announced,
    /// even if the state stays the same. After a Fail the ghost goes too, but the cairn does not
    /// return to waiting.
    /// </summary>
    [Theory]
    [InlineData(LevelState.PlayMode, LevelState.BuildMode, true)]
    [InlineData(LevelState.PlayMode, LevelState.PlayMode, true)]
    [InlineData(LevelState.PlayMode, LevelState.Fail, false)]     // the level's end stops the cairn where it is
    public void AnyChangeOfTheLevelsStateRemovesTheGhostAndTheCairnWaitsForHitsAgain(LevelState from, LevelState to, bool waitsAgain)
    {
        SpawnHero(35f);
        var cairn = Cairn(10f);
        Play();
        var ghost = Haunt(cairn, Hero.GameObject);

        ChangeLevelState(from, to);
        Steps(2);

        Assert.True(Gone(ghost.GameObject));
        Assert.Equal(waitsAgain, cairn.CheckCurrentState(typeof(E.PreActivate).ToString()));
    }

    [Theory]
    [InlineData(DamageTypes.Crush)]
    [InlineData(DamageTypes.Explosive)]
    public void ACrushOrABlastKillsTheCairnOnceAndItsGhostWithIt(DamageTypes kind)
    {
        SpawnHero(35f);
        var cairn = Cairn(10f);
        Play();
        var ghost = Haunt(cairn, Hero.GameObject);

        Assert.True(cairn.myHealth.DamageMe(1, kind, true, false, false, Hero.GameObject));
        // A second death for a cairn that is already dead. It must add neither a death nor a
        // score, which the two Single checks below confirm.
        cairn.SetDeath(Hero.GameObject, kind, -1f);
        Steps(1);

        Assert.True(cairn.isDead);
        Assert.True(Gone(ghost.GameObject));
        Assert.Single(Deaths, d => d.target == cairn);
        Assert.Single(Scoring.allScoring, r => r.activity == ScoreEventTypes.Defeat && r.Source == cairn);
    }

    [Fact]
    public void TheCairnCannotBeStunnedAndTheGhostNeitherButTheGhostTakesAnyDamage()
    {
        SpawnHero(35f);
        var cairn = Cairn(10f);
        Play();
        var ghost = Haunt(cairn, Hero.GameObject);

        cairn.SetStun(Hero.GameObject, DamageTypes.SpinAttack, false, 0f);
        ghost.SetStun(Hero.GameObject, DamageTypes.SpinAttack, false, 0f);
        Assert.False(cairn.IsStunned);
        Assert.False(ghost.IsStunned);
        // The ghost accepts the same side hit that the cairn turns away.
        Assert.True(ghost.myHealth.DamageMe(1, SideHit, true, false, false, Hero.GameObject));
    }

    [Fact]
    public void ADeadGhostNoLongerHuntsAndIsRemovedSoItsCairnCanRaiseAnother()
    {
        SpawnHero(12f);
        var cairn = Cairn(10f);
        Play();
        var ghost = Haunt(cairn, Hero.GameObject);
        // The hero stands two units from the cairn, within easy reach, so it is the ghost's death
        // that spares it.
        ghost.SetDeath(Hero.GameObject, DamageTypes.Normal, -1f);

        Wait(ghost.TimeToHide + 0.1f);

        Assert.True(Gone(ghost.GameObject));
        Assert.NotEqual(HeroState.Stun, Hero._CurrentState);
        Assert.True(cairn.CheckCurrentState(typeof(E.PreActivate).ToString()));
    }

    [Fact]
    public void AGhostWithoutATargetHoversWithoutHuntingOrStunning()
    {
        SpawnHero(11f);
        var cairn = Cairn(10f);
        Play();
        var shot = Spawn<ProjectileScript>(EnemyTemplates.EggPath, 11f, 3f);
        Steps(1);
        // With null as the shooter the ghost has nobody to hunt, though the hit still releases it.
        shot.InitMe(Facing.left, null, ProjectileScript.ProjectileType.normal, 0f);
        var ghost = Haunt(cairn, shot.GameObject);
        var at = ghost.Transform.Position;

        Wait(1f);

        Assert.Null(ghost.target);
        // Compared exactly: the ghost must not drift at all in that second, even with the hero a
        // unit away from the cairn.
        Assert.Equal(at, ghost.Transform.Position);
        Assert.NotEqual(HeroState.Stun, Hero._CurrentState);
    }
}
