/*
 * Checks the seesaw, the hinge and the force component by stepping a small test world and reading
 * back velocities, angles, flags and sound counts. The Seesaw and Hinge helpers place a toy and
 * fix its facing before play starts. A test then stands walkers near it, calls Play and advances
 * with Steps or Seconds. The tap tests move between build and play mode, since the same tap must
 * act in one and do nothing in the other. Expected pushes come from the TerrainToys constants,
 * with the sign of X chosen by the facing.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Entities.Terrain;

public class LauncherTests : TerrainTest
{
    const float SeesawX = 5f;
    /// <summary>
    /// SeesawX minus or plus this gives the two ends; walkers are placed half a unit inside them.
    /// </summary>
    const float Half = TerrainToys.SeesawLength / 2f;

    SeesawScript Seesaw(Facing facing)
    {
        var seesaw = Place<SeesawScript>(TerrainToys.SeesawId, SeesawX, 0f);
        // Both fields get the same value, so the facing is the same whichever of them is read when
        // play starts.
        seesaw.currentFacing = seesaw.initialFacing = facing;
        return seesaw;
    }

    static float BarDegrees(SeesawScript seesaw)
    {
        float degrees = Rotation.ZDegrees(seesaw.barObject.LocalRotation);
        // Brings the angle into a signed range so that it can be compared with plus or minus
        // maxRotation: a reading of 340 becomes -20, while 180 stays as it is.
        return degrees > 180f ? degrees - 360f : degrees;
    }

    [Fact]
    public void AWalkerDroppedOnTheRaisedEndLaunchesTheLoweredEndsLoadAndTheSeesawRestsTheOtherWay()
    {
        var seesaw = Seesaw(Facing.left);
        var load = Standing(SeesawX - Half + 0.5f, 1f);
        // Dropped from 8, so the load on the other end has settled and been listed during the
        // first 15 steps, before this walker lands.
        var dropped = Standing(SeesawX + Half - 0.5f, 8f);
        Play();
        Steps(15);
        Assert.True(seesaw.leftEndTriggered);
        Assert.Contains(load.myCollider, seesaw.leftSideObjects);
        Near(seesaw.maxRotation, BarDegrees(seesaw), 0.01f);

        // Stops on the very step that triggers the right end, so the load's velocity is read
        // before later steps change it. The limit of 100 turns a launch that never comes into a
        // failed assert instead of an endless loop.
        for (int i = 0; i < 100 && !seesaw.rightEndTriggered; i++) Steps(1);
        Assert.True(seesaw.rightEndTriggered);
        var force = seesaw.myAFS.force;
        // The sign of the configured X is dropped because the direction depends on the facing; a
        // load on the left end has to fly right, with positive X.
        Near(MathF.Abs(TerrainToys.SeesawForce.X), load.myVelocity.X);
        Near(TerrainToys.SeesawForce.Y, load.myVelocity.Y);
        Assert.True(force.X > 0f);
        Assert.Contains(load.myCollider, seesaw.ignoreList);
        Assert.Contains(dropped.myCollider, seesaw.rightSideObjects);

        // While it rises the launched walker does not set the seesaw off again.
        while (load.myVelocity.Y > 0f)
        {
            // This loop has no step limit; it ends when gravity has brought the load's upward
            // speed down to zero.
            Steps(1);
            Assert.True(seesaw.rightEndTriggered);
            Assert.DoesNotContain(load.myCollider, seesaw.leftSideObjects);
        }
        Steps(30);
        Near(-seesaw.maxRotation, BarDegrees(seesaw), 0.01f);
        Assert.False(seesaw.leftEndTriggered);
        // The bump may be missing altogether, so null counts the same as switched off.
        Assert.True(seesaw.leftBump == null || !seesaw.leftBump.ActiveSelf);
    }

    [Fact]
    public void ATouchOnTheLoweredEndOnlyJoinsItsList()
    {
        var seesaw = Seesaw(Facing.right);
        var dropped = Standing(SeesawX + Half - 0.5f, 2f);
        Play();
        Steps(60);
        // Facing right means the right end is already down, so a walker landing there has no
        // raised end to push and must get no upward speed.
        Assert.True(seesaw.rightEndTriggered);
        Assert.Contains(dropped.myCollider, seesaw.rightSideObjects);
        Assert.True(dropped.myVelocity.Y <= 0.01f);
    }

    [Fact]
    public void ATapReversesTheSeesawInBuildModeOnly()
    {
        var seesaw = Seesaw(Facing.left);
        Steps(1);
        EnterBuildMode();
        seesaw._MechanicInteraction.OnTapInteraction();
        Assert.True(seesaw.rightEndTriggered);
        Near(-seesaw.maxRotation, BarDegrees(seesaw), 0.01f);
        EnterPlayMode();
        Assert.True(seesaw.rightEndTriggered);
        // In play the tap must change nothing; a second reversal would have swapped the triggered
        // end back to the left.
        seesaw._MechanicInteraction.OnTapInteraction();
        Assert.True(seesaw.rightEndTriggered);
    }

    HingeScript Hinge(Facing facing)
    {
        var hinge = Place<HingeScript>(TerrainToys.HingeId, 5f, 0f);
        hinge.currentFacing = hinge.initialFacing = facing;
        // The waits in the cooldown test depend on these two values: 0.5 s after a swat is inside
        // the 1 s cooldown, and 0.5 + 0.8 = 1.3 s is past the cooldown and the 0.1 s delay
        // together.
        hinge.cooldownTime = 1f;
        hinge.delayToActivate = 0.1f;
        return hinge;
    }

    [Fact]
    public void AHingeFacingLeftSwatsWithTheForceMirroredAndIgnoresASecondTargetUntilItsCooldown()
    {
        var hinge = Hinge(Facing.left);
        var first = Standing(5.5f);
        Play();
        // The swat sound marks the swat, and stopping on its step lets the velocity be read before
        // it changes.
        for (int i = 0; i < 30 && Count(HingeScript.SwatSound) == 0; i++) Steps(1);
        Assert.Equal(1, Count(HingeScript.SwatSound));
        Near(-TerrainToys.HingeForce.X, first.myVelocity.X);
        Near(TerrainToys.HingeForce.Y, first.myVelocity.Y);
        Assert.False(hinge.isReady);

        // Takes the same spot while the hinge is not ready, so only the cooldown can hold the swat
        // back.
        var second = Standing(5.5f);
        Seconds(0.5f);
        Assert.Equal(1, Count(HingeScript.SwatSound));
        Assert.Equal(0f, second.myVelocity.X);
        Seconds(0.8f);
        Assert.Equal(2, Count(HingeScript.SwatSound));
    }

    [Fact]
    public void AHingeFacingRightSwatsWithTheForceAsItIs()
    {
        Hinge(Facing.right);
        var target = Standing(5.5f);
        Play();
        for (int i = 0; i < 30 && Count(HingeScript.SwatSound) == 0; i++) Steps(1);
        Near(TerrainToys.HingeForce.X, target.myVelocity.X);
        Near(TerrainToys.HingeForce.Y, target.myVelocity.Y);
    }

    [Fact]
    public void TheFlipOfTheRollingEnemyIsComparedWithItsCatalogueId()
    {
        var hinge = Hinge(Facing.right);
        var roly = Standing(5.5f);
        // Written as a literal so that the assert below pins the value of the constant the hinge
        // compares with.
        roly.MechanicID = "Roly";
        Play();
        for (int i = 0; i < 30 && Count(HingeScript.SwatSound) == 0; i++) Steps(1);
        Assert.Equal(HingeScript.RollingEnemyId, roly.MechanicID);
        Assert.Equal(1, Count(HingeScript.SwatSound));
    }

    /// <summary>
    /// A component that is not zero replaces the speed on its axis instead of adding to it: force
    /// (5, 3) on velocity (2, -1) gives (5, 3), not (7, 2).
    /// </summary>
    [Theory]
    [InlineData(0f, 300f, 2f, -1f, 2f, 300f)]      // an upward force keeps the sideways speed
    [InlineData(5f, 0f, 2f, -1f, 5f, -1f)]         // a sideways force keeps the vertical speed
    [InlineData(5f, 3f, 2f, -1f, 5f, 3f)]
    public void TheForceComponentSetsTheAxesItHas(float fx, float fy, float vx, float vy, float ex, float ey)
    {
        var toy = Standing(9f);
        var afs = toy.GameObject.AddComponent<ApplyForceScript>();
        afs.force = new Vector2(fx, fy);
        toy.SetVelocity(new Vector2(vx, vy));
        int pushes = 0;
        afs.OnActivate = () => pushes++;
        afs.Activate(toy);
        Assert.Equal(new Vector2(ex, ey), toy.myVelocity);
        Assert.Equal(1, pushes);
    }

    [Theory]
    [InlineData(Facing.left, 1f, 0f, Facing.right)]    // leaning on a wall at its left end, it turns away from it
    [InlineData(Facing.right, 0f, 1f, Facing.left)]
    [InlineData(Facing.right, 1f, 0f, Facing.right)]   // already facing away
    public void ATapTurnsTheHingeAwayFromTheWallAtItsEnd(Facing facing, float leftTouches, float rightTouches, Facing expected)
    {
        var hinge = Hinge(facing);
        // The hinge's own placement rule: it stands against a wall.
        var rule = hinge.GetComponent<CheckNeighbor>();
        Assert.Equal(CheckNeighbor.CheckType.AtEnds, rule.myType);
        Steps(1);
        EnterBuildMode();
        // Set just before the tap, so the turn is decided by these values and not by real
        // neighbours; X stands for the left end and Y for the right.
        rule.atEndsVector = new Vector2(leftTouches, rightTouches);
        hinge._MechanicInteraction.OnTapInteraction();
        Assert.Equal(expected, hinge.currentFacing);
        // The hinge's pivot sits at local X 1 when it faces left and at 0 when it faces right, so
        // a turn has to move it too.
        Near(expected == Facing.left ? 1f : 0f, hinge.hingeParent.LocalPosition.X);
    }

    [Fact]
    public void WithoutAnEndRuleATapSimplyTurnsTheHingeAndInPlayNothing()
    {
        var hinge = Hinge(Facing.right);
        // Removed at once, so no end rule is left when the tap looks for one.
        EngineObject.DestroyImmediate(hinge.GetComponent<CheckNeighbor>());
        Steps(1);
        EnterBuildMode();
        hinge._MechanicInteraction.OnTapInteraction();
        Assert.Equal(Facing.left, hinge.currentFacing);
        EnterPlayMode();
        hinge._MechanicInteraction.OnTapInteraction();
        Assert.Equal(Facing.left, hinge.currentFacing);
    }
}
