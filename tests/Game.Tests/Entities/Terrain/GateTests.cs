/*
 * Checks that a gate slides aside while a switch of its number in its section is pressed, which
 * way it slides, what holds it up, and how it is reset and drawn. Gate() and Switch() place the
 * toys, walkers from Standing() do the pressing, and MoveTo() puts them on or off a switch. Gates
 * and switches are not connected by the tests; the links are read after Play(). Mind the names:
 * closedPosition is where a pressed switch sends the gate, and originalPosition is where it rests
 * when no switch is held.
 */
using System.Numerics;
using Engine;
using Vantor.Level;

namespace Game.Tests.Entities.Terrain;

/// <summary>Mechanical gates (0.5 by 3, standing on the floor at x 20 unless turned) and their switches at x 10 and 6.</summary>
public class GateTests : TerrainTest
{
    /// <summary>
    /// The gate is 3 high, so a centre at 1.5 stands it on the floor. Away is clear of both
    /// switches.
    /// </summary>
    const float GateX = 20f, GateY = 1.5f, SwitchX = 10f, OtherSwitchX = 6f, Away = 2f;

    static MechanicalGateScript Gate(float degrees = 0f, float y = GateY, Transform section = null, float speed = 0.7f)
    {
        var gate = Place<MechanicalGateScript>(TerrainToys.GateId, GateX, y, degrees, section);
        // One speed serves both directions. It is a distance per physics step, not per second.
        gate.gateOpenSpeed = gate.gateCloseSpeed = speed;
        return gate;
    }

    static MechanicalSwitchScript Switch(float x = SwitchX, int number = 0, Transform section = null)
    {
        var button = Place<MechanicalSwitchScript>(TerrainToys.SwitchId, x, 0f, 0f, section);
        // The gate's number is not set by Gate(), and a switch numbered 0 works it while one
        // numbered 1 does not.
        button.switchID = number;
        return button;
    }

    /// <summary>
    /// Jumps without passing the places between, so a walker cannot press another switch on its
    /// way. Height is set to the floor.
    /// </summary>
    static void MoveTo(EntityScript walker, float x) => walker.Transform.Position = new Vector3(x, 0f, 0f);

    [Fact]
    public void WalkerOnTheSwitchSlidesTheGateAStepPerPhysicsStepAndSetsItOntoItsTarget()
    {
        var gate = Gate();
        Switch();
        var walker = Standing(Away);
        Play();
        MoveTo(walker, SwitchX);
        var xs = new List<float> { gate.Transform.Position.X };
        // Eight positions give seven differences. Steps before the gate starts and after it
        // arrives give zero and are filtered out below.
        while (xs.Count < 8)
        {
            Steps(1);
            xs.Add(gate.Transform.Position.X);
        }
        var moves = xs.Zip(xs.Skip(1), (a, b) => a - b).Where(d => d != 0f).ToList();
        // The way is 3 units: four steps of 0.7 make 2.8, and a shorter fifth covers the remaining
        // 0.2.
        Assert.Equal(5, moves.Count);
        foreach (float step in moves.Take(4)) Near(0.7f, step);
        // Compared exactly, because the last step sets the gate onto its target rather than adding
        // another 0.7.
        Assert.Equal(GateX - gate.distanceToTravel, gate.Transform.Position.X);
        Assert.Equal(gate.closedPosition, gate.Transform.Position);
        Assert.Equal(1, Count(MechanicalGateScript.SlideSound));
        Assert.Equal(1, Count(MechanicalSwitchScript.PressSound));
    }

    [Fact]
    public void EitherOfTwoSwitchesOfItsNumberHoldsTheGateAsideAndItComesBackWhenBothAreFree()
    {
        var gate = Gate();
        var first = Switch();
        var second = Switch(OtherSwitchX);
        var onFirst = Standing(SwitchX);
        var onSecond = Standing(Away);
        Play();
        Seconds(0.2f);
        Assert.Equal(gate.closedPosition, gate.Transform.Position);
        Assert.Equal(2, gate.relatedSwitches.Count);
        Assert.Same(gate, first.relatedGate);

        MoveTo(onSecond, OtherSwitchX);
        // One step with both switches held before the first is freed, so there is no moment at
        // which the gate could start back.
        Steps(1);
        MoveTo(onFirst, Away);
        Seconds(0.3f);
        Assert.False(first.isPressed);
        Assert.True(second.isPressed);
        Assert.Equal(gate.closedPosition, gate.Transform.Position);

        MoveTo(onSecond, Away);
        Seconds(0.3f);
        Assert.Equal(gate.originalPosition, gate.Transform.Position);
        // One slide out and one back. The change from one switch to the other added no sound, so
        // the gate did not start again.
        Assert.Equal(2, Count(MechanicalGateScript.SlideSound));
    }

    [Fact]
    public void SwitchOfAnotherSectionOrOfAnotherNumberLeavesTheGateAlone()
    {
        var sectionA = new GameObject("Section A").AddComponent<LevelSection>();
        var sectionB = new GameObject("Section B").AddComponent<LevelSection>();
        sectionA.LevelSize = sectionB.LevelSize = new Vector2Int(100, 100);
        var gate = Gate(section: sectionA.Transform);
        // This switch has the right number but the wrong section, and the next has the right
        // section but the wrong number. Both are stood on, so the gate stays put for lack of a
        // link, not for lack of a press.
        Switch(SwitchX, 0, sectionB.Transform);
        Switch(OtherSwitchX, 1, sectionA.Transform);
        Standing(SwitchX);
        Standing(OtherSwitchX);
        Play();
        Seconds(0.5f);
        Assert.Empty(gate.relatedSwitches);
        Assert.Equal(gate.originalPosition, gate.Transform.Position);
    }

    /// <summary>
    /// For quarter turns the way is 3 units along minus the cosine and minus the sine of the angle:
    /// 90 degrees gives (0, -3). At 45 degrees the target equals the resting place.
    /// </summary>
    [Theory]
    [InlineData(0f, -3f, 0f)]
    [InlineData(180f, 3f, 0f)]
    [InlineData(90f, 0f, -3f)]
    [InlineData(270f, 0f, 3f)]
    [InlineData(45f, 0f, 0f)]
    public void GateSlidesAlongTheAxisItsTurnGivesAndATurnBetweenNeverMoves(float degrees, float dx, float dy)
    {
        // High enough that sinking does not meet the floor.
        var gate = Gate(degrees, 8f);
        Switch();
        Standing(SwitchX);
        Play();
        Seconds(0.5f);
        Assert.Equal(new Vector3(GateX + dx, 8f + dy, 0f), gate.closedPosition);
        Near(GateX + dx, gate.Transform.Position.X);
        Near(8f + dy, gate.Transform.Position.Y);
    }

    [Fact]
    public void GateBlockedByACharacterWaitsUntilTheWayIsClear()
    {
        var gate = Gate(speed: 0.05f);
        Switch();
        Standing(SwitchX);
        // The gate's left face is at 19.75, so the walker's centre is at 19.25, close enough to be
        // met by the first small steps.
        var inTheWay = Standing(GateX - TerrainToys.GateSize.X / 2f - 0.45f - 0.05f);
        Play();
        Seconds(0.5f);
        // Compared exactly: the switch is held all this time, yet the gate has not moved even part
        // of a step.
        Assert.Equal(gate.originalPosition, gate.Transform.Position);
        MoveTo(inTheWay, Away);
        Seconds(0.5f);
        Assert.True(gate.Transform.Position.X < GateX - 0.5f);
    }

    [Fact]
    public void RisingGateLiftsTheCharacterItMeetsInsteadOfMoving()
    {
        // A lying gate let go below its rest, a walker standing on it.
        var gate = Gate(90f, 3f);
        var rider = Standing(GateX, 3.25f);
        Play();
        // Let go below its rest (the build mode's reset put it there), the rider on top.
        gate.Transform.Position = new Vector3(GateX, 1.5f, 0f);
        rider.Transform.Position = new Vector3(GateX, 1.75f, 0f);
        Steps(2);
        // The gate keeps its height while the rider gets an upward speed, so the way is cleared by
        // lifting the rider first.
        Near(1.5f, gate.Transform.Position.Y);
        Assert.True(rider.Velocity().Y > 0f);
        float y = rider.Transform.Position.Y;
        Steps(3);
        Assert.True(rider.Transform.Position.Y > y);
    }

    [Fact]
    public void ResetPutsTheGateBackAndLetsTheSwitchUp()
    {
        var gate = Gate();
        var button = Switch();
        Standing(SwitchX);
        Play();
        Seconds(0.3f);
        // The test does not take the walker off the switch, so it is the reset that lets it up.
        EnterBuildMode();
        Assert.Equal(gate.originalPosition, gate.Transform.Position);
        Assert.False(button.isPressed);
        Assert.Equal(TerrainAnimators.SwitchUp, button.myAnimator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void GateAndSwitchShowThePictureOfTheirNumber()
    {
        var gate = Gate();
        var button = Switch(SwitchX, 5);
        Steps(1);
        var picture = gate.spriteParent.GetComponentInChildren<Engine.Graphics.SpriteRenderer>();
        Assert.Same(gate.gateSprites[0], picture.Sprite);
        // Numbers beyond the list wrap round: with 3 pictures, number 5 would show the one at
        // index 2.
        Assert.Same(button.switchSprites[5 % button.switchSprites.Count], button.spriteParent.GetComponentInChildren<Engine.Graphics.SpriteRenderer>().Sprite);
        // An empty list has nothing to show, and wrapping by its count would divide by zero. The
        // call has to leave the current picture in place.
        MechanicalGateScript.ShowNumberPicture(gate.spriteParent, new List<Engine.Graphics.Sprite>(), 3);
        Assert.Same(gate.gateSprites[0], picture.Sprite);
    }
}
