/*
 * Drives the MegaMini's burst and the behaviour of bullets, projectiles, the bubble and the
 * fireball after they are made. Most tests skip the firing sequence: they create or spawn a shot,
 * run a step so that it can start, then set its fields and call its methods directly. That order
 * matters, since values such as isActive and mom are set after the first step. Outcomes are read
 * from the shot's own state, from the sounds recorded by the arena and from the scoring manager's
 * records.
 */
using System.Numerics;
using Engine;
using E = EntityScript;
using HeroState = PlayerScript.StateMachineState;

namespace Game.Tests.Enemies;

/// <summary>The ground shooter's bursts and the shots: bullets, launched projectiles and the trapping bubble.</summary>
public class EnemyShotTests : EnemyArena
{
    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void TheShooterFiresItsBurstOneShotPerWindUpAndThenWaitsAgain(int bullets)
    {
        var mini = Mini(10f);
        mini.numOfBullets = bullets;
        SpawnHero(6f);
        // Settling for a single step lets the loop below watch the burst from its beginning.
        Play(1);

        // Bullets are found again on successive steps and may be gone before the burst ends, so
        // their names are gathered in a set.
        var named = new HashSet<string>();
        bool backToWaiting = false;
        for (int i = 0; i < StepsFor(6f) && !backToWaiting; i++)
        {
            Steps(1);
            foreach (var bullet in EngineObject.FindObjectsOfType<MegaMiniBullet>()) named.Add(bullet.Name);
            // The state alone does not show that a burst has been completed; a running cool-down
            // together with PreActivate does.
            backToWaiting = mini.currentCoolDownTimer > 0f && mini.CheckCurrentState(typeof(E.PreActivate).ToString());
        }

        Assert.True(backToWaiting, $"the shooter is in {mini.currentState}");
        // The sort is by text, which matches the number order for these counts. From eleven
        // bullets on, the suffix 10 would sort before 2 and the comparison would fail.
        Assert.Equal(Enumerable.Range(0, bullets).Select(i => MegaMini.BulletNamePrefix + i), named.OrderBy(n => n));
        Assert.Equal(bullets, Count(mini.ShotSFX));
        Assert.Equal(bullets, mini.bulletCount);
    }

    /// <summary>
    /// Heights are doubled, rounded and halved: 1.25 gives 2.5, which goes to the even 2 and so
    /// 1.0; 1.75 gives 3.5, then 4 and 2.0; 1.3 gives 2.6, then 3 and 1.5.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 1.0f)]
    [InlineData(1.75f, 2.0f)]
    [InlineData(1.3f, 1.5f)]
    public void ABulletLeavesAtTheNearestHalfUnitHalvesToEven(float muzzle, float spawn)
    {
        var mini = Mini(10f);
        Play();
        // The offset is relative to the shooter, so its own height is subtracted to put the muzzle
        // at the wanted world height.
        mini.bulletYOffset = muzzle - mini.Transform.Position.Y;
        var bullet = mini.CreateBullet();
        Assert.Equal(spawn, bullet.Transform.Position.Y, 4);
    }

    [Fact]
    public void AnUntouchedBulletBurstsOnceAtTheEndOfItsLifeAndIsGoneHalfASecondLater()
    {
        var mini = Mini(20f);
        Play();
        var bullet = mini.CreateBullet();
        // High above the ground and the ledge, with gravity off, the bullet meets nothing and its
        // lifetime alone ends it.
        bullet.Transform.Position = new Vector3(20f, 8f, 0f);
        bullet.gravityEnabled = false;
        bullet.SetBulletTrajectory(Facing.left);
        Steps(1);
        bullet.isActive = true;
        Sounds.Clear();

        Wait(bullet.lifetime + 0.3f);
        Assert.Equal(1, Count(MegaMiniBullet.DestroySound));
        Assert.True(bullet.isDead);
        // This reaches lifetime plus 0.9 s, past the removal, while the sound count must still be
        // one.
        Wait(0.6f);
        Assert.True(bullet == null || !bullet.GameObject, "the bullet is still there");
        Assert.Equal(1, Count(MegaMiniBullet.DestroySound));
    }

    [Fact]
    public void ABulletsHitCreditsItsStunToTheShooter()
    {
        var mini = Mini(20f);
        var target = Dovi(DoviType.Normal, 10f);
        Play();
        var bullet = mini.CreateBullet();
        Steps(1);
        bullet.mom = mini;

        target.myHealth.DamageMe(1, DamageTypes.Normal | DamageTypes.RightOf, false, false, false, bullet.GameObject);

        Assert.True(target.IsStunned);
        // In the record, Source is the walker that was stunned and Target is the shooter that gets
        // the credit, although the damage came from the bullet's object.
        Assert.Contains(Scoring.allScoring, r => r.activity == ScoreEventTypes.Stun && r.Source == target && r.Target == mini);
    }

    /// <summary>
    /// Up turns the given speed 4 into (0, 4). The other facings ignore it and keep the template's
    /// BulletSpeed in X, positive even for left, so the sign of moveSpeed does not give the
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(Facing.up, 4f, 0f, 4f, false)]
    [InlineData(Facing.down, 4f, EnemyTemplates.BulletSpeed, 0f, true)]
    [InlineData(Facing.left, 4f, EnemyTemplates.BulletSpeed, 0f, false)]
    [InlineData(Facing.right, 4f, EnemyTemplates.BulletSpeed, 0f, false)]
    public void ALaunchedShotTakesTheSpeedOnlyGoingUpAndFallsGoingDown(Facing facing, float speed, float x, float y, bool gravity)
    {
        var shooter = Dovi(DoviType.Normal, 10f);
        Play();
        var shot = Spawn<ProjectileScript>(EnemyTemplates.SwordfishPath, 15f, 6f);
        Steps(1);
        shot.InitMe(facing, shooter.GameObject, ProjectileScript.ProjectileType.swordfish, speed);

        Assert.Equal(new Vector2(x, y), shot.myMS.moveSpeed);
        Assert.Equal(gravity, shot.gravityEnabled);
        Assert.Same(shooter, shot.GetEntityForsScore());
        Assert.True(shot.myColliders.Contains(shooter.myCollider));
    }

    [Theory]
    [InlineData(true, Layers.TriggerableMechanicNumber, true)]
    [InlineData(true, Layers.DefaultNumber, false)]
    [InlineData(false, Layers.DefaultNumber, true)]
    public void AShotIsKilledByItsContactButNotByATriggerMechanic(bool killOnContact, int layer, bool alive)
    {
        var shot = Spawn<ProjectileScript>(EnemyTemplates.EggPath, 15f, 6f);
        Steps(1);
        shot.killOnContact = killOnContact;
        shot.InitMe(Facing.left, null, ProjectileScript.ProjectileType.normal, 0f);
        // The block is five units away, so the contact comes from the direct call below and not
        // from the physics.
        var other = Block(20f, 6f, 1f, 1f, layer);
        Sounds.Clear();

        shot.OnTriggerEnter2D(other);

        Assert.Equal(alive, shot.isActive);
        // Silence is expected just for the trigger mechanic. A shot with killOnContact off
        // survives the contact but still makes one sound.
        Assert.Equal(alive && layer == Layers.TriggerableMechanicNumber ? 0 : 1, Sounds.Count);
    }

    /// <summary>
    /// The sign of the push picks the new facing, and a push of zero counts as right. In the last
    /// row the shot dies, so its facing is not compared.
    /// </summary>
    [Theory]
    [InlineData(true, -3f, true, Facing.left)]
    [InlineData(true, 3f, true, Facing.right)]
    [InlineData(true, 0f, true, Facing.right)]
    [InlineData(false, -3f, false, Facing.right)]
    public void APushTurnsAReflectableShotAndKillsAnyOther(bool reflectable, float push, bool alive, Facing after)
    {
        var shot = Spawn<ProjectileScript>(EnemyTemplates.EggPath, 15f, 6f);
        Steps(1);
        shot.canBeReflected = reflectable;
        shot.InitMe(Facing.right, null, ProjectileScript.ProjectileType.normal, 0f);

        shot.ForceApplied(new Vector2(push, 0f), null, false);

        Assert.Equal(alive, shot.isActive);
        if (alive) Assert.Equal(after, shot.currentFacing);
    }

    [Fact]
    public void ASpinSendsABulletBackUnhurt()
    {
        var mini = Mini(20f);
        SpawnHero(30f);
        Play();
        var bullet = mini.CreateBullet();
        Steps(1);
        bullet.SetBulletTrajectory(Facing.left);

        Assert.False(bullet.ValidateDamage(DamageTypes.SpinAttack, Hero.GameObject));
        Assert.Equal(Facing.right, bullet.currentFacing);
        Assert.False(bullet.isDead);
    }

    [Fact]
    public void AHeldJumpDoesNotPopABubbleRoundTheHeroButAFreshPressDoes()
    {
        SpawnHero(15f, 5f);
        Play();
        // Away from the hero, so that the hero's body does not burst it before the trap.
        var bubble = Spawn<FlyingShooterBubble>(EnemyTemplates.BubblePath, 25f, 6f);
        Steps(1);
        // The button goes down a step before the trap, so it is already held when the bubble
        // closes and must not count as a press.
        Hold(Jump);
        Steps(1);

        bubble.KnockUp(Hero);
        Assert.Equal(HeroState.Grabbed, Hero._CurrentState);
        Steps(5);
        Assert.False(bubble.IsExploding);

        // A step after the release and another after the new hold let the input register both
        // changes; without the step between them there would be no fresh press.
        Release(Jump);
        Steps(1);
        Hold(Jump);
        Steps(1);
        Release(Jump);
        Steps(1);

        Assert.True(bubble.IsExploding);
        Assert.Null(Hero.grabbedBy);
    }

    [Fact]
    public void BuildModeRemovesEveryShot()
    {
        var mini = Mini(20f);
        Play();
        mini.CreateBullet();
        var bubble = Spawn<EntityScript>(EnemyTemplates.BubblePath, 12f, 6f);
        var egg = Spawn<EntityScript>(EnemyTemplates.EggPath, 14f, 6f);
        var ball = Spawn<FireBallProjectile>(EnemyTemplates.DootFireballPath, 16f, 6f);
        Steps(2);
        // The Doot aims it and marks it active.
        ball.SetTrajectory(Facing.left);
        // The fireball must be active before build mode begins, as it would be in flight; unlike
        // the bullet and the projectiles, it is given time to finish its burst.
        ball.isActive = true;

        EnterLevelBuildMode();
        Steps(1);

        Assert.Empty(EngineObject.FindObjectsOfType<MegaMiniBullet>());
        Assert.Empty(EngineObject.FindObjectsOfType<ProjectileScript>());
        // The fireball bursts, and goes when its burst is over.
        Wait(1f);
        Assert.Empty(EngineObject.FindObjectsOfType<FireBallProjectile>());
    }
}
