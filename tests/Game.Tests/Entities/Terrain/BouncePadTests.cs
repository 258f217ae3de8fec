/*
 * Drops walkers and heroes on a bounce pad and reads the pad's animator state, the speed given to
 * the toy and, for a hero, the recorded bounce. StepUntilWobble stops in the very step in which
 * the pad leaves its idle state, so the checks after it see the bounce before later steps change
 * the speeds.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Entities.Terrain;

public class BouncePadTests : TerrainTest
{
    const float PadX = 5f;

    BouncyScript Pad() => Place<BouncyScript>(TerrainToys.BouncePadId, PadX, 0f);

    static string State(EntityScript toy) => toy.myAnimator.GetCurrentAnimatorStateInfo(0).Name;

    /// <summary>Steps until the pad has wobbled (or the limit passes); true when it did.</summary>
    static bool StepUntilWobble(BouncyScript pad, int limit = 100)
    {
        for (int i = 0; i < limit; i++)
        {
            Steps(1);
            if (State(pad) != TerrainAnimators.Idle) return true;
        }
        return false;
    }

    [Fact]
    public void AToyDroppedOnTheCentreWobblesItAndLeavesAtTheBounceSpeedWithItsSidewaysSpeedKept()
    {
        var pad = Pad();
        var walker = Standing(PadX, 2f);
        Play();
        walker.SetVelocity(new Vector2(0.5f, 0f));
        Assert.True(StepUntilWobble(pad));

        Assert.Equal(BouncyScript.CentreState, State(pad));
        Near(pad.bounceForce, walker.myVelocity.Y);
        Near(0.5f, walker.myVelocity.X);
        Assert.Equal(1, Count(BouncyScript.BounceSound));
        Steps(20);
        Assert.True(walker.Transform.Position.Y > 2f, "the bounced toy rises");
    }

    [Theory]
    [InlineData(-0.6f, BouncyScript.LeftState)]
    [InlineData(0.6f, BouncyScript.RightState)]
    [InlineData(0.3f, BouncyScript.CentreState)]
    public void TheHeroLandingOffCentreWobblesThePadTowardsItsSide(float offset, string expected)
    {
        var pad = Pad();
        var hero = Hero(new Vector2(PadX + offset, 2f));
        Play();
        Assert.True(StepUntilWobble(pad));

        Assert.Equal(expected, State(pad));
        var bounce = Assert.Single(hero.Bounces);
        Near(pad.bounceForce, bounce.Direction.Y);
        Assert.Equal(pad.timeToControl, bounce.OverrideTime);
        Assert.True(bounce.AllowExtraJump);
        Assert.Equal(PlayerScript.StateMachineState.GroundPoundDown, bounce.BonusDistanceState);
    }

    [Fact]
    public void APadWithNoPoundForceBouncesAPoundingHeroLikeAFallingOne()
    {
        var pad = Pad();
        // With no pound force of its own the pad takes over bounceForce and writes it into this
        // field, which the last check reads. It is cleared before play begins.
        pad.groundPoundBounceForce = 0f;
        var hero = Hero(new Vector2(PadX, 2f));
        Play();
        Assert.True(StepUntilWobble(pad));

        var bounce = Assert.Single(hero.Bounces);
        Assert.NotNull(bounce.BonusDistance);
        // The extra bounce meant for a ground pound must be as strong as the plain one.
        Near(bounce.Direction.Y, bounce.BonusDistance.Value.Y);
        Near(pad.bounceForce, pad.groundPoundBounceForce);
    }

    [Fact]
    public void AnInactivePadBouncesNothing()
    {
        var pad = Pad();
        Steps(1);
        // The pad is put into build mode before the walker is set on it, so it never gets a chance
        // to bounce during play.
        EnterBuildMode();
        var walker = Standing(PadX, 0.5f);
        Steps(10);

        Assert.Equal(TerrainAnimators.Idle, State(pad));
        Assert.Equal(0f, walker.myVelocity.Y);
        Assert.Equal(0, Count(BouncyScript.BounceSound));
    }
}
