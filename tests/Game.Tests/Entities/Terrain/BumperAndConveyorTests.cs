/*
 * Checks that a wall bumper fits its picture to its collider, and that a conveyor belt changes the
 * speed of whatever stands on it. The belt treats three kinds of toy differently: a walker's
 * moveSpeed is changed while it is on the belt, an entity without a movement component has its
 * velocity set directly, and a hero is left alone until it leaves. Distances are checked against
 * speed times steps, so the tests depend on the fixed step length.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Entities.Terrain;

public class BumperAndConveyorTests : TerrainTest
{
    [Theory]
    [InlineData(0.5f, 1f, 0.74f)]
    [InlineData(6f, 5f, 2.74f)]
    public void BumperPictureSpansItsWallSlideColliderWithCapsAtTheEnds(float colliderHeight, float middleHeight, float capDistance)
    {
        var bumper = Place<WallBumperScript>(TerrainToys.WallBumperId, 4f, 0f);
        bumper.WallSlideCollider.Size = new Vector2(TerrainToys.BumperWidth, colliderHeight);
        // Raised by half its height, the collider has its lower edge at the bumper's own position.
        // The picture's parent must move to the same local position.
        bumper.WallSlideCollider.Transform.LocalPosition = new Vector3(0f, colliderHeight / 2f, 0f);
        Steps(1);

        Near(0.5f, bumper.Mid.Size.X);
        Near(middleHeight, bumper.Mid.Size.Y);
        Near(1.27f, bumper.Mid.Transform.LocalScale.X);
        Near(-capDistance, bumper.Bott.Transform.LocalPosition.Y);
        Near(capDistance, bumper.Top.Transform.LocalPosition.Y);
        Assert.Equal(bumper.WallSlideCollider.Transform.LocalPosition, bumper.spriteParent.LocalPosition);
        Assert.Same(bumper.Transform, bumper.WallSlideCollider.Transform.Parent);
    }

    [Fact]
    public void BumperCountsAsTriggeredFromTheStartOfEveryRunAndBouncesOnAWallJump()
    {
        var bumper = Place<WallBumperScript>(TerrainToys.WallBumperId, 4f, 0f);
        Play();
        Assert.True(bumper.mechanicActivated);
        Assert.True(bumper.isMechanicActive);
        bumper.PlayAnim();
        Steps(1);
        Assert.Equal(TerrainAnimators.Bounce, bumper.myAnimator.GetCurrentAnimatorStateInfo(0).Name);
    }

    /// <summary>A belt sunk into the floor, its top level with the floor's: 3 wide from x 3.5 to 6.5.</summary>
    ConveyorScript Belt(Facing facing, float forceX)
    {
        var belt = Place<ConveyorScript>(TerrainToys.ConveyorId, 5f, -TerrainToys.ConveyorSize.Y);
        // The belt's facing gives the direction of its push, so a positive force pushes left when
        // the belt faces left.
        belt.currentFacing = belt.initialFacing = facing;
        belt.GetComponent<ApplyForceScript>().force = new Vector2(forceX, 0f);
        return belt;
    }

    [Theory]
    [InlineData(Facing.right, Facing.left, 0.5f)]   // against the belt
    [InlineData(Facing.left, Facing.left, 2.5f)]    // with it
    public void WalkerOnTheBeltMovesAtItsSpeedChangedByTheBeltAndAtItsOwnAfter(Facing beltFacing, Facing walkerFacing, float speedOnBelt)
    {
        Belt(beltFacing, 1f);
        var walker = Walker(4.4f, 0f, walkerFacing);
        Play();
        Steps(5);
        Near(speedOnBelt, walker.myMS.moveSpeed.X);
        float x = walker.Transform.Position.X;
        Steps(10);
        // Even at 2.5 the walker covers only 0.25 and then 0.5 units from x 4.4, so it is still
        // over the belt, whose left end is at 3.5.
        Near(-speedOnBelt * 10 * StepSeconds, walker.Transform.Position.X - x, 0.01f);

        // Off the belt's left end the walker walks at its own speed again.
        while (walker.Transform.Position.X > 2.5f) Steps(1);
        Near(PlainWalker.WalkSpeed, walker.myMS.moveSpeed.X);
        x = walker.Transform.Position.X;
        Steps(10);
        Near(-PlainWalker.WalkSpeed * 10 * StepSeconds, walker.Transform.Position.X - x, 0.01f);
    }

    /// <summary>An entity with no movement component that the level does not move.</summary>
    sealed class Crate : EntityScript { }

    [Theory]
    [InlineData(Facing.right, 1.5f)]
    [InlineData(Facing.left, -1.5f)]
    public void PlainEntityOnTheBeltGetsTheBeltsSpeedAcrossAndItsPushUpAddingUp(Facing beltFacing, float expectedX)
    {
        var belt = Belt(beltFacing, 1.5f);
        belt.GetComponent<ApplyForceScript>().force = new Vector2(1.5f, 0.25f);
        var crate = Thing("crate", new Vector2(5f, 0.4f), new Vector2(0.8f, 0.8f), go => go.AddComponent<Crate>()).GetComponent<Crate>();
        Play();
        // Held still by nothing but the belt: the level's activation would give it gravity.
        crate.isActive = false;
        // The sideways speed of 9 is replaced by the belt's, while the upward push of 0.25 is
        // added in each of the four steps and reaches 1.
        crate.SetVelocity(new Vector2(9f, 0f));
        Steps(4);
        Near(expectedX, crate.Velocity().X);
        Near(4 * 0.25f, crate.Velocity().Y);
    }

    [Fact]
    public void HeroIsNotPushedButLeavingTheBeltStopsItsSidewaysSpeed()
    {
        var belt = Belt(Facing.right, 1.5f);
        var hero = Hero(new Vector2(5f, 0.5f));
        // The hero moves by its own rules, not by a movement component.
        EngineObject.DestroyImmediate(hero.GetComponent<MoveScript>());
        Play();
        var heroBox = hero.GetComponent<Collider2D>();
        hero.SetVelocity(new Vector2(2f, 1f));
        // Entering and leaving are called directly with no step between, so nothing else changes
        // the speed and exact values can be compared. Leaving clears only the sideways part and
        // keeps the upward 1.
        belt.ApplyForce(heroBox);
        Assert.Equal(new Vector2(2f, 1f), hero.Velocity());
        belt.RemoveForce(heroBox);
        Assert.Equal(new Vector2(0f, 1f), hero.Velocity());
    }
}
