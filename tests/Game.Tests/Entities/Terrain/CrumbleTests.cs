/*
 * Runs crumbling platforms through simulated time and checks when a half starts to shake, when it
 * falls, what it does to things below and how a reset restores it. A test places the platform and
 * anything on or under it, calls Play(), then advances the clock with Seconds() or Steps() and
 * reads the state. A platform owns a left and a right block that fall independently, reached
 * through Left() and Right(). Blocks start either by being stood on for long enough or by crush
 * damage dealt directly, which skips the wait. Sounds and activities add up over the whole run, so
 * a count of one also proves that nothing was repeated.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Entities.Terrain;

/// <summary>Crumbling platforms hanging with their bottom at y 3 over the floor, blocks 1 wide.</summary>
public class CrumbleTests : TerrainTest
{
    /// <summary>
    /// BlockTop is the height for the feet of something standing on the platform, while block
    /// positions are centres, half a unit above their bottom.
    /// </summary>
    const float PlatformX = 10f, PlatformBottom = 3f, BlockTop = PlatformBottom + TerrainToys.BlockSize;

    static CrumbleTerrainScript Platform(string id = TerrainToys.DoubleCrumbleId) =>
        Place<CrumbleTerrainScript>(id, PlatformX, PlatformBottom);

    static SingleCrumbleTerrainScript Left(CrumbleTerrainScript p) => p.leftBlock.GetComponent<SingleCrumbleTerrainScript>();

    static SingleCrumbleTerrainScript Right(CrumbleTerrainScript p) => p.rightBlock.GetComponent<SingleCrumbleTerrainScript>();

    /// <summary>
    /// Looks only at gravity and height (centre at 3.5, within 0.01), so a block that is activated
    /// and shaking but has not dropped yet still counts as hanging.
    /// </summary>
    static bool Hanging(SingleCrumbleTerrainScript block) => !block.gravityEnabled && MathF.Abs(block.Transform.Position.Y - (PlatformBottom + 0.5f)) < 0.01f;

    /// <summary>
    /// Counts collapses from any source, so a test that cares who reported one has to check the
    /// source as well.
    /// </summary>
    int Collapses => Activities.Count(a => a.activityType == EntityActivityType.Collapse);

    [Fact]
    public void SomethingLeavingBeforeTheStandTimeDropsNothingAndComingBackStartsTheFullTimeAgain()
    {
        var platform = Platform();
        // With blocks 1 wide meeting at x 10, x 9.5 is the middle of the left block, so only that
        // half carries the walker.
        var walker = Standing(PlatformX - 0.5f, BlockTop);
        Play();
        Seconds(TerrainToys.StandTime * 0.6f);
        walker.Transform.Position = new Vector3(2f, 0f, 0f);
        // Longer than standing and collapsing together: a timer that kept running after the walker
        // left would have dropped the block by now.
        Seconds(TerrainToys.StandTime + TerrainToys.CollapseTime + 1f);
        Assert.False(Left(platform).isActivated);
        Assert.True(Hanging(Left(platform)));

        walker.Transform.Position = new Vector3(PlatformX - 0.5f, BlockTop, 0f);
        // The two stays add up to 1.4 stand times, so a timer that resumed instead of restarting
        // would fire here. The next 0.4 brings the second stay alone to 1.2, which is enough.
        Seconds(TerrainToys.StandTime * 0.8f);
        Assert.False(Left(platform).isActivated);
        Seconds(TerrainToys.StandTime * 0.4f);
        Assert.True(Left(platform).isActivated);
    }

    [Fact]
    public void StayingShakesTheBlockThenItFallsAfterTheCollapseTimeAndLandsWithOneCollapse()
    {
        var platform = Platform();
        var walker = Standing(PlatformX - 0.5f, BlockTop);
        Play();
        Seconds(TerrainToys.StandTime + 0.1f);
        var left = Left(platform);
        Assert.True(left.isActivated);
        Assert.Equal(1, Count(ToySounds.CrumbleTouch));
        Assert.True(Hanging(left));

        // The clock now stands 0.1 s before the fall is due, and the next 0.2 s puts it 0.1 s
        // after, so the two gravity checks pin the fall to that window.
        Seconds(TerrainToys.CollapseTime - 0.2f);
        Assert.False(left.gravityEnabled);
        Seconds(0.2f);
        Assert.True(left.gravityEnabled);
        Assert.True(Hanging(Right(platform)));

        Seconds(2f);
        // A block lying on the floor at y 0 has its centre at 0.5.
        Near(0.5f, left.Transform.Position.Y, 0.05f);
        Assert.Equal(1, Count(ToySounds.CrumbleLand));
        Assert.Equal(1, Collapses);
        // The collapse is reported by the platform's object, not by the block that fell. Single
        // also throws if there is more than one.
        Assert.Same(platform.GameObject, Activities.Single(a => a.activityType == EntityActivityType.Collapse).source);
        // The extra time shows that a block at rest does not report its landing again.
        Seconds(3f);
        Assert.Equal(1, Collapses);
        Assert.False(walker.isDead);
        // The rider came down with it and stands on it.
        Near(TerrainToys.BlockSize, walker.Transform.Position.Y, 0.1f);
    }

    [Fact]
    public void BlockLandingOnAWalkerHurtsItAndLandsWithoutACollapse()
    {
        var platform = Platform();
        var walker = Standing(PlatformX + 0.5f);
        Play();
        // Crush damage drops the right block without anyone standing on it; the walker waits on
        // the floor below its centre at x 10.5.
        Right(platform).myHealth.DamageMe(1, DamageTypes.Crush, false, false, false, null);
        Seconds(2f);
        Assert.True(walker.isDead);
        // The block still reaches the floor, so the walker it hits does not hold it up, and the
        // landing sound plays even though no collapse is counted.
        Near(0.5f, Right(platform).Transform.Position.Y, 0.05f);
        Assert.Equal(1, Count(ToySounds.CrumbleLand));
        Assert.Equal(0, Collapses);
    }

    [Theory]
    [InlineData(DamageTypes.Crush)]
    [InlineData(DamageTypes.HeavyWeight)]
    public void CrushingOrHeavyDamageDropsAWaitingBlockAtOnceWithoutShakeOrHealthLost(DamageTypes damage)
    {
        var platform = Platform();
        Play();
        var right = Right(platform);
        // Damage acts as a trigger here: the call answers false and health stays full, yet the
        // block is released. No step runs before the next checks, so the release has to happen
        // inside the call itself.
        Assert.False(right.myHealth.DamageMe(1, damage, false, false, false, null));
        Assert.True(right.gravityEnabled);
        Assert.True(right.crumbleTrigger);
        Assert.Equal(right.myHealth.myHealth, right.myHealth.currentHealth);
        Assert.Equal(0, Count(ToySounds.CrumbleTouch));
        Assert.True(Hanging(Left(platform)));
    }

    [Fact]
    public void BasicCrumbleIgnoresWhatStandsOnIt()
    {
        var platform = Platform(TerrainToys.CrumbleId);
        Standing(PlatformX, BlockTop);
        Play();
        Seconds(TerrainToys.StandTime + TerrainToys.CollapseTime + 1f);
        Assert.False(Left(platform).isActivated);
        Assert.True(platform.myCollider.Enabled);
    }

    [Theory]
    [InlineData(PlayerScript.StateMachineState.WallSlide, true)]
    [InlineData(PlayerScript.StateMachineState.WallJump, true)]
    [InlineData(PlayerScript.StateMachineState.Fall, false)]
    public void HeroSlidingDownTheSideOfABasicCrumbleStartsItAndItsOwnColliderSwitchesOff(PlayerScript.StateMachineState state, bool starts)
    {
        var platform = Platform(TerrainToys.CrumbleId);
        var hero = Hero(new Vector2(PlatformX - 1f, BlockTop - 0.5f), h => h.gravityEnabled = false);
        Play();
        // State and velocity are written again before each step, so nothing the hero's own update
        // does to them carries over, and the contact lasts 0.2 s longer than the stand time.
        for (int i = 0; i < (int)((TerrainToys.StandTime + 0.2f) / StepSeconds); i++)
        {
            hero._CurrentState = state;
            hero.SetVelocity(Vector2.Zero);
            Steps(1);
        }
        Assert.Equal(starts, Left(platform).isActivated);
        // The platform's own collider is the opposite of the start: off once the block is
        // activated, still on when the hero is merely falling past.
        Assert.Equal(!starts, platform.myCollider.Enabled);
    }

    /// <summary>An entity other movers push and squash.</summary>
    sealed class Pushed : EntityScript { }

    [Fact]
    public void PushableSquashedByAFallingBlockDies()
    {
        var platform = Platform();
        // Centre 0.4 and height 0.8 put the body on the floor, under the middle of the left block.
        var pushed = Thing("pushable", new Vector2(PlatformX - 0.5f, 0.4f), new Vector2(0.8f, 0.8f), go =>
        {
            go.AddComponent<CharacterController2D>().platformMask = Layers.DefaultMask;
            go.AddComponent<HealthScript>().myHealth = 3;
            go.AddComponent<SimplePushable>();
            var entity = go.AddComponent<Pushed>();
            entity.maxX = entity.maxY = OpenLevelSize;
        }).GetComponent<Pushed>();
        Play();
        Left(platform).myHealth.DamageMe(1, DamageTypes.Crush, false, false, false, null);
        Seconds(2f);
        Assert.True(pushed.isDead);
        // Health is still full although the entity is dead, so squashing kills outright rather
        // than by taking health away.
        Assert.Equal(pushed.myHealth.myHealth, pushed.myHealth.currentHealth);
    }

    [Fact]
    public void ResetHangsTheBlocksAgainWithTheirOutlineAndPicture()
    {
        var platform = Platform();
        Play();
        var right = Right(platform);
        right.myHealth.DamageMe(1, DamageTypes.Crush, false, false, false, null);
        Seconds(2f);
        // Brings the fallen block into its hidden state, and the two checks after the steps make
        // sure there is something for the reset to undo.
        StartCoroutineOn(right, right.hideMe(0f));
        Steps(2);
        Assert.False(right.defaultCollider.Enabled);
        Assert.False(right.spriteParent.GameObject.ActiveSelf);

        // Entering build mode is what triggers the reset; no reset method is called on the
        // platform.
        EnterBuildMode();
        Assert.True(Hanging(right));
        Assert.True(right.defaultCollider.Enabled);
        Assert.True(right.spriteParent.GameObject.ActiveSelf);
        Assert.False(right.GetComponentInChildren<SpriteOutline>().eraseRenderer);
        Assert.False(right.isDead);
    }

    static void StartCoroutineOn(Component owner, System.Collections.IEnumerator routine) => owner.StartCoroutine(routine);
}
