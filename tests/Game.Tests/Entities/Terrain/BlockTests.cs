/*
 * Checks how cubes, ice blocks and destructible blocks take hits, break and come back, and how a
 * waypoint platform carries a pushable toy. Toys usually wait away from the block until play has
 * begun and are then set down against it, so that the contact starts in a known step. The results
 * are read from health, colliders, the picture's parent and the count of sounds played. Blocks
 * have to be placed before play or build mode is entered.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Entities.Terrain;

public class BlockTests : TerrainTest
{
    static GameObject Tagged(string name, string tag) => new(name) { Tag = tag };

    [Fact]
    public void AThrownCubeHurtsOnceReboundsMostlySidewaysStopsHurtingOnLandingAndComesBackFromOutOfBounds()
    {
        var cube = Place<CubeScript>(TerrainToys.CubeId, 3f, 0.3f);
        var target = Standing(4.6f);
        // Adds the cube's kind of damage to what the target already takes, so that the hit counts.
        target.GetComponent<HealthScript>().Vulnerabilities |= DamageTypes.Normal;
        Play();
        int hits = 0;
        cube.myDamage.OnDamage += _ => hits++;
        cube.SetVelocity(new Vector2(10f, 1f));
        cube.OnThrow();

        float riseAtHit = float.NaN;
        for (int i = 0; i < 60 && hits == 0; i++)
        {
            // The speed is copied before each step, so the difference after the hit is the rise
            // that this one step gave.
            var before = cube.myVelocity;
            Steps(1);
            if (hits > 0) riseAtHit = cube.myVelocity.Y - before.Y;
        }
        Assert.Equal(1, hits);
        Assert.True(riseAtHit <= 0.45f * cube.AirDamageKnockBack + 0.001f, $"rebound rise {riseAtHit}");
        Assert.True(cube.myVelocity.X < 10f, "the cube rebounds from what it hit");

        for (int i = 0; i < 100 && !cube.isGrounded; i++) Steps(1);
        Steps(2);
        Assert.True(cube.isGrounded);
        Assert.False(cube.myDamage.Enabled);
        // Twenty more steps at rest show that the landed cube does not hurt the target a second
        // time.
        Steps(20);
        Assert.Equal(1, hits);

        // Far below the floor, which counts as out of bounds. One step later the cube is back at
        // its placed height, with 0.05 allowed for the fall that has begun again.
        cube.Transform.Position = new Vector3(3f, -5f, 0f);
        Steps(1);
        // Back where it was placed, falling from there again.
        Near(3f, cube.Transform.Position.X);
        Near(0.3f, cube.Transform.Position.Y, 0.05f);
        Assert.False(cube.isDead);
    }

    IceBlockScript Ice() => Place<IceBlockScript>(TerrainToys.IceBlockId, 5f, 2f);

    /// <summary>A toy flying in its throw state, out of the way until it is carried into place.</summary>
    Probe Thrown(float x)
    {
        // Built with the behaviour machine, which the throw state needs, and without gravity so
        // that it stays at y 6 until it is moved.
        var toy = Toy<Probe>(new Vector2(x, 6f));
        toy.gravityEnabled = false;
        return toy;
    }

    [Fact]
    public void TwoToysThrownIntoTheIceBlockInOneStepCostItOneHealth()
    {
        var ice = Ice();
        var a = Thrown(10f);
        var b = Thrown(12f);
        Play();
        Steps(1);
        int full = ice.myHealth.currentHealth;
        foreach (var toy in new[] { a, b })
        {
            toy.stateMachine.ChangeState(typeof(EntityScript.ThrowState), false);
            // Gravity is switched off again after the state change, so that only the move below
            // brings the toy to the ice.
            toy.gravityEnabled = false;
        }
        // The toys are 0.9 wide and 0.4 to either side of the ice's centre line, so both boxes
        // cover x 5 in the same step. Two hits in one step must still take only one health.
        a.Transform.Position = new Vector3(4.6f, 2f, 0f);
        b.Transform.Position = new Vector3(5.4f, 2f, 0f);
        Steps(1);
        Assert.Equal(full - 1, ice.myHealth.currentHealth);
        Assert.Same(ice.crackedCube, ice.spriteParent.GetComponentInChildren<Engine.Graphics.SpriteRenderer>().Sprite);
        Assert.False(ice.gravityEnabled);
    }

    [Fact]
    public void TheHerosTouchSparesTheIceBlockAndAPoundFromAboveBreaksIt()
    {
        var ice = Ice();
        var hero = Hero(new Vector2(9f, 0.5f));
        Play();
        int full = ice.myHealth.currentHealth;
        // The call returns false and health stays full, because a hit from the side without weight
        // does nothing to the ice.
        Assert.False(ice.myHealth.DamageMe(1, DamageTypes.Normal | DamageTypes.LeftOf, true, false, false, hero.GameObject));
        Assert.Equal(full, ice.myHealth.currentHealth);
        Assert.False(ice.isDead);

        // The same amount of damage breaks the block at once when it is heavy and comes from
        // above, without going through the cracked stage first.
        ice.myHealth.DamageMe(1, DamageTypes.Normal | DamageTypes.HeavyWeight | DamageTypes.FromAbove, true, false, false, hero.GameObject);
        Assert.True(ice.isDead);
        Assert.False(ice.spriteParent.GameObject.ActiveSelf);
        Assert.False(ice.myCollider.Enabled);
        // Breaking ice does not announce the death of an enemy.
        Assert.Empty(Deaths);
    }

    [Fact]
    public void FireCracksTheIceBlockAndItShattersHalfASecondLater()
    {
        var ice = Ice();
        var torch = Standing(9f);
        Play();
        // The call returns false even though it starts the melting, so its result does not tell
        // whether the fire had an effect.
        Assert.False(ice.HandleElement(ElementTypes.Fire, torch));
        Assert.True(ice.isMelting);
        Assert.Same(ice.crackedCube, ice.spriteParent.GetComponentInChildren<Engine.Graphics.SpriteRenderer>().Sprite);
        // Time is rounded to whole steps of 0.02 seconds: 22 steps end at 0.44 and five more at
        // 0.54, on either side of the half second.
        Seconds(0.44f);
        Assert.False(ice.isDead);
        Seconds(0.1f);
        Assert.True(ice.isDead);
        Assert.Empty(Deaths);
    }

    DestructibleBlock Rock() => Place<DestructibleBlock>(TerrainToys.DestructibleBlockId, 5f, 0f);

    /// <summary>
    /// A block counts as broken only when its picture is hidden and all its colliders are off.
    /// </summary>
    bool Broken(DestructibleBlock block) => !block.spriteParent.GameObject.ActiveSelf && block.myColliders.All(c => !c.Enabled);

    [Theory]
    [InlineData(DamageTypes.Normal, false)]
    [InlineData(DamageTypes.Crush, true)]
    [InlineData(DamageTypes.Explosive | DamageTypes.Normal, true)]
    public void ADestructibleBlockBreaksWhenACrushingHeavyOrExplosiveToyReachesIt(DamageTypes kinds, bool breaks)
    {
        var block = Rock();
        // The damage kinds are set while the toy is still inactive, so they are in place when it
        // wakes.
        var toy = Toy<Probe>(new Vector2(9f, 0.45f), machine: false, setup: p => p.GetComponent<DamageScript>().Damage = kinds);
        Play();
        Assert.False(block.GetComponent<BoxCollider2D>().IsTrigger && !block.GetComponent<BoxCollider2D>().Enabled);
        toy.gravityEnabled = false;
        toy.Transform.Position = new Vector3(5.9f, 0.5f, 0f);
        Steps(2);
        Assert.Equal(breaks, Broken(block));
        // One break sound for a break and none otherwise, although the toy stays against the block
        // for two steps.
        Assert.Equal(breaks ? 1 : 0, Count(DestructibleBlock.BreakSound));
    }

    [Fact]
    public void AGroundShootersBulletBreaksTheDestructibleBlockAndBursts()
    {
        var block = Rock();
        var shooter = Toy<MegaMini>(new Vector2(12f, 0.45f));
        // The bullet gets its shooter through mom during setup, before it wakes. The shooter
        // itself stands at x 12, away from the block.
        var bullet = Toy<MegaMiniBullet>(new Vector2(9f, 0.5f), machine: false, setup: b => b.mom = shooter, tag: Tags.Projectile);
        bullet.gravityEnabled = false;
        Play();
        bullet.Transform.Position = new Vector3(5.8f, 0.5f, 0f);
        Steps(1);
        Assert.True(Broken(block));
        Assert.Equal(1, Count(MegaMiniBullet.DestroySound));
        Assert.False(bullet.spriteParent.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheDestructibleBlocksOwnColliderIsOffInBuildModeAndBackAfterABreak()
    {
        var block = Rock();
        Steps(1);
        EnterBuildMode();
        Assert.False(block.GetComponent<BoxCollider2D>().Enabled);
        EnterPlayMode();
        Assert.True(block.GetComponent<BoxCollider2D>().Enabled);
        // The block is broken during play, so going back to build mode has to show the picture and
        // switch on the collider of its Solid child.
        block.DestroyBlock();
        EnterBuildMode();
        Assert.True(block.spriteParent.GameObject.ActiveSelf);
        Assert.True(block.Transform.Find("Solid").GetComponent<BoxCollider2D>().Enabled);
    }

    [Fact]
    public void ARisingPlatformLiftsAPushableAndAFallingOnePressesItBlocked()
    {
        var lift = Place<MovingPlatform>(TerrainToys.WaypointPlatformId, 5f, 1f);
        lift.Speed = 5f;   // 0.1 units a step
        lift.WayPointsParent = TerrainToys.Waypoints(null, (new Vector2(5f, 1f), 0f), (new Vector2(5f, 3f), 0f));
        var rider = Standing(5f, 1.25f);
        var pushable = rider.GameObject.AddComponent<SimplePushable>();
        Play();
        float liftTop() => lift.GetComponent<BoxCollider2D>().Bounds.Max.Y;
        // Fifteen steps of 0.1 would take the lift from y 1 to 2.5, so the later check for more
        // than 2 leaves room for a late start.
        for (int i = 0; i < 15; i++)
        {
            Steps(1);
            float gap = rider.Transform.Position.Y - liftTop();
            Assert.True(gap > -0.02f && gap < 0.3f, $"the rider rides the rising lift, {gap} over its top");
        }
        Assert.True(lift.Transform.Position.Y > 2f, "the lift has risen");

        // Pressed down against the floor by a descending pusher it is stopped short: crushed.
        var ground = Standing(9f);
        var pressed = ground.GameObject.AddComponent<SimplePushable>();
        Steps(2);
        // OnPush_y returns true when the push is blocked, as by the floor here, and false when the
        // toy can give way, as the rider can upwards. The two steps before let the toy settle on
        // the floor.
        Assert.True(pressed.OnPush_y(new Vector2(0f, -0.1f), false));
        Assert.False(pushable.OnPush_y(new Vector2(0f, 0.1f), true));
    }
}
