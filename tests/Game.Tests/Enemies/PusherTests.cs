/*
 * Checks a shield walker from three sides: the damage it accepts, the crates and other pushers it
 * runs into, and the shots its shield turns. The constructor registers the terrain toys that Crate
 * looks up and listens on the bus, so each activity reported during a test lands in activities for
 * Reported to count. Pusher adds the activity script before Play, and the tests then let the
 * walking and shoving happen through Wait or Steps.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;

namespace Game.Tests.Enemies;

/// <summary>The shield walker in the arena: what gets past its shield, shoving crates, meeting another, turning shots.</summary>
public class PusherTests : EnemyArena
{
    readonly List<EntityActivityEvent> activities = new();

    public PusherTests()
    {
        TerrainToys.Register();
        // xUnit builds a new instance of the class for each test, so the list starts empty and the
        // counts belong to that test alone.
        Bus.Register<EntityActivityEvent>(e => activities.Add((EntityActivityEvent)e));
    }

    PusherScript Pusher(float x, Facing facing)
    {
        var pusher = Place<PusherScript>(EnemyTemplates.PusherPath, x, GroundTop, facing);
        var activity = pusher.GameObject.AddComponent<EntityActivityScript>();
        // Lists Bonk and KnockAway, the two kinds of activity the tests count.
        activity.myActivities.AddRange(new[] { EntityActivityType.Bonk, EntityActivityType.KnockAway });
        return pusher;
    }

    static EntityScript Crate(float x) => Place<EntityScript>(TerrainToys.PathOf(TerrainToys.CubeId), x, GroundTop, Facing.left);

    int Reported(EntityActivityType type) => activities.Count(a => a.activityType == type);

    const DamageTypes Stomp = DamageTypes.Normal | DamageTypes.FromAbove;

    /// <summary>
    /// RightOf and LeftOf name the side the hit comes from. A pusher facing left has its back to
    /// the right, so a spin with RightOf gets through and one with LeftOf meets the shield.
    /// IgnoreDirections does not lift this rule, but FromAbove passes whichever way the pusher
    /// faces.
    /// </summary>
    [Theory]
    [InlineData(Facing.left, DamageTypes.SpinAttack | DamageTypes.RightOf, true)]
    [InlineData(Facing.left, DamageTypes.SpinAttack | DamageTypes.LeftOf, false)]
    [InlineData(Facing.right, DamageTypes.SpinAttack | DamageTypes.LeftOf, true)]
    [InlineData(Facing.right, DamageTypes.SpinAttack | DamageTypes.RightOf, false)]
    [InlineData(Facing.left, DamageTypes.IgnoreDirections | DamageTypes.RightOf, true)]
    [InlineData(Facing.left, DamageTypes.IgnoreDirections | DamageTypes.LeftOf, false)]
    [InlineData(Facing.left, DamageTypes.IgnoreDirections | DamageTypes.LeftOf | DamageTypes.FromAbove, true)]
    [InlineData(Facing.left, Stomp, true)]
    [InlineData(Facing.right, Stomp, true)]
    public void OnlyAStompOrASpinFromBehindGetsPastTheShield(Facing facing, DamageTypes hit, bool accepted)
    {
        var pusher = Pusher(10f, facing);
        Play();
        Assert.Equal(accepted, pusher.ValidateDamage(hit, null));
    }

    [Fact]
    public void AFrozenPusherRefusesAStomp()
    {
        var pusher = Pusher(10f, Facing.left);
        Play();
        pusher.ChangeElementalState(ElementTypes.Ice, true, false, true);
        Assert.True(pusher.IsFrozen);
        // The same stomp is accepted from an unfrozen pusher, so the refusal comes from the ice.
        Assert.False(pusher.ValidateDamage(Stomp, null));
    }

    [Fact]
    public void PushingLastsAFifthOfASecondAfterTheLastPush()
    {
        var pusher = Pusher(10f, Facing.right);
        var crate = Crate(11.1f);
        Play();
        Wait(1f);
        Assert.True(crate.Transform.Position.X > 11.5f, "the crate moved " + crate.Transform.Position.X);
        Assert.True(pusher.myAnimator.GetBool(PusherScript.PushingBool));

        // Taking the crate away makes this moment the last push. The bool still holds 0.1 s later
        // and is off at 0.25 s, on either side of the fifth of a second.
        crate.Transform.Position = new Vector3(30f, GroundTop, 0f);
        Wait(0.1f);
        Assert.True(pusher.myAnimator.GetBool(PusherScript.PushingBool));
        Wait(0.15f);
        Assert.False(pusher.myAnimator.GetBool(PusherScript.PushingBool));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACrateStuckAtAWallTurnsThePusherOnlyAfterAShieldContact(bool shieldSees)
    {
        var pusher = Pusher(36f, Facing.right);
        var crate = Crate(37.2f);
        // With an empty mask the shield's overlap finds nothing, while the pusher's body still
        // shoves the crate to the wall.
        if (!shieldSees) pusher._MechanicOverlap.LayerMaskTarget = 0;
        Play();
        Wait(2f);

        Assert.True(crate.Transform.Position.X > 38f);
        Assert.Equal(shieldSees ? Facing.left : Facing.right, pusher.currentFacing);
        Assert.Equal(shieldSees ? 1 : 0, Reported(EntityActivityType.Bonk));
        // True in both cases: the flag is used up by the turn in one and was never raised in the
        // other.
        Assert.False(pusher.shieldTouched);
    }

    [Fact]
    public void TwoPushersMeetingShieldToShieldBothTurnWithoutABonk()
    {
        var a = Pusher(10f, Facing.right);
        var b = Pusher(12.5f, Facing.left);
        Play();
        Wait(1.5f);
        Assert.Equal(Facing.left, a.currentFacing);
        Assert.Equal(Facing.right, b.currentFacing);
        // Meeting another shield is reported as KnockAway, unlike a crate stuck at a wall, which
        // gives a Bonk.
        Assert.Equal(0, Reported(EntityActivityType.Bonk));
        Assert.True(Reported(EntityActivityType.KnockAway) > 0);
        Assert.True(a.Transform.Position.X < 11f);
    }

    [Fact]
    public void AShotTouchingTheShieldIsSentTheWayThePusherFacesRisingAsFastAsItGoes()
    {
        var pusher = Pusher(10f, Facing.right);
        Play();
        // Starts 0.7 in front of the pusher and flies towards it, so three steps are enough for
        // the shield to meet it.
        var shot = Spawn<MegaMiniBullet>(EnemyTemplates.BulletPath, 10.7f, GroundTop + 0.45f);
        shot.currentFacing = Facing.left;
        Steps(3);
        Assert.Equal(Facing.right, shot.currentFacing);
        // Equal speeds along X and Y send the shot up at 45 degrees.
        Assert.Equal(shot.myMS.moveSpeed.X, shot.myMS.moveSpeed.Y);
    }

    [Fact]
    public void AStunnedPusherPushesNothingUntilItsStunEnds()
    {
        var pusher = Pusher(10f, Facing.right);
        var crate = Crate(11.1f);
        Play();
        pusher.SetStun(null, DamageTypes.Normal, false, 0f);
        // The stun stops the pushing by switching off MoveOthers on the controller, and the end of
        // the stun switches it on again.
        Assert.False(pusher.myController.MoveOthers);
        float x = crate.Transform.Position.X;
        Wait(0.5f);
        Assert.Equal(x, crate.Transform.Position.X);
        Wait(pusher.MaxTimeInStun + 1f);
        Assert.True(pusher.myController.MoveOthers);
    }

    [Fact]
    public void ShieldTouchAndLastPushSurviveAReset()
    {
        var pusher = Pusher(10f, Facing.right);
        Play();
        // Both values are set by hand, so finding them unchanged shows that the reset leaves them
        // alone, while it does switch off the shield's overlap object.
        pusher.shieldTouched = true;
        pusher.LastPushTime = 3f;
        EnterLevelBuildMode();
        Steps(1);
        Assert.True(pusher.shieldTouched);
        Assert.Equal(3f, pusher.LastPushTime);
        Assert.False(pusher._MechanicOverlap.GameObject.ActiveSelf);
    }
}
