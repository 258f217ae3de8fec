/*
 * Checks a pengoon's attack from hop to dash to stun, and what each stage does to its damage
 * masks, mover and facing. The attack begins with a real sighting in one test and with a direct
 * call to OnAlert in others, where the hero stands behind the pengoon at x 3. The Jumping, Dashing
 * and IsStunned flags mark the stages, and the tests step until one of them changes before reading
 * the rest. A stun ends the dash, whether a wall or a caller of SetStun brings it.
 */
using Engine;

namespace Game.Tests.Enemies;

/// <summary>The pengoon in the arena: the hop and dash on a sighting, the dash's hits, the wall stun and the turn, its plain stuns.</summary>
public class PengoonTests : EnemyArena
{
    PengoonScript Pengoon(float x, Facing facing = Facing.right) =>
        Place<PengoonScript>(LeaperTemplates.PengoonPath, x, GroundTop, facing);


    [Fact]
    public void ASightingHopsAndTheLandingStartsADashThatHurtsEnemiesToo()
    {
        var pengoon = Pengoon(10f);
        SpawnHero(13.5f);
        Play(1);

        Assert.True(Until(() => pengoon.Jumping, 0.2f));
        Assert.True(pengoon.myVelocity.Y > 0f);
        Assert.True(Until(() => pengoon.Dashing, 2f));
        Assert.False(pengoon.Jumping);
        Assert.True(pengoon.playerTriggered);
        // For the dash both masks take in enemies as well as the hero, and onlyDamagePlayer has to
        // be off too.
        Assert.Equal(Layers.PlayerMask | Layers.EnemyMask, (int)pengoon.myDamage.targetsMask);
        Assert.Equal(Layers.PlayerMask | Layers.EnemyMask, (int)pengoon.myDamage.fallingMask);
        Assert.False(pengoon.myDamage.onlyDamagePlayer);
    }

    [Fact]
    public void ADashingPengoonHurtsAnEnemyInItsWay()
    {
        var pengoon = Pengoon(10f);
        var walker = Dovi(DoviType.Normal, 14f);
        SpawnHero(3f);
        Play(1);
        // Called by hand because the hero is behind the pengoon; the walker stands four units
        // ahead, in the dash's path.
        pengoon.OnAlert();

        Assert.True(Until(() => walker.isDead, 4f));
        Assert.Contains(Deaths, d => d.target == walker && d.source == pengoon);
    }

    [Fact]
    public void AfterADashItsDamageIsForTheHeroAloneWhateverTheTemplateHad()
    {
        var pengoon = Pengoon(10f);
        SpawnHero(3f);
        Play(1);
        // A mask the pengoon should not end up with: if the dash saved and restored the old value,
        // the enemy mask would return after the stun.
        pengoon.myDamage.targetsMask = Layers.EnemyMask;
        pengoon.OnAlert();
        Assert.True(Until(() => pengoon.Dashing, 2f));

        // Must come during the dash, since it is the end of the dash that sets the masks to the
        // hero alone.
        pengoon.SetStun(Hero.GameObject, DamageTypes.Normal, false, 0f);

        Assert.False(pengoon.Dashing);
        Assert.Equal(Layers.PlayerMask, (int)pengoon.myDamage.targetsMask);
        Assert.Equal(Layers.PlayerMask, (int)pengoon.myDamage.fallingMask);
    }

    [Fact]
    public void ASteepWallStunsTheDashAndAfterTheEngageDelayItTurnsAndPatrolsAtItsOldSpeed()
    {
        var pengoon = Pengoon(36.5f);
        SpawnHero(3f);
        Play(1);
        // Taken before the alert, to compare with the patrol speed after the dash and the stun.
        float speed = pengoon.myMS.moveSpeed.X;
        pengoon.OnAlert();
        Assert.True(Until(() => pengoon.Dashing, 2f));
        Assert.True(Until(() => pengoon.IsStunned, 4f));
        float stunned = PausableTime.PausableTimeElapsed;

        Assert.False(pengoon.Dashing);
        // It still faces the wall when the stun begins; the turn follows only after
        // DelayBeforeEngageTime.
        Assert.Equal(Facing.right, pengoon.currentFacing);
        Assert.True(Until(() => pengoon.currentFacing == Facing.left, 1f));
        Near(pengoon.DelayBeforeEngageTime, PausableTime.PausableTimeElapsed - stunned, 2.5f * StepSeconds);

        Assert.True(Until(() => !pengoon.IsStunned, 0.5f));
        float x = pengoon.Transform.Position.X;
        Wait(0.5f);
        Assert.True(pengoon.myMS.Enabled);
        Assert.True(pengoon.myMS.isPatrolling);
        Assert.False(pengoon.isActivated);
        Assert.Equal(speed, pengoon.myMS.moveSpeed.X);
        // Moving left lowers x, so this shows that it really walks away from the wall and has not
        // merely turned.
        Assert.True(pengoon.Transform.Position.X < x - 0.2f);
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 10f)]
    [InlineData(true, 0f)]
    public void AStunIsAPlainStunOfTheDefaultLengthWhateverNoKillOrTimeTheCallerGives(bool noKill, float stunTime)
    {
        var pengoon = Pengoon(10f);
        SpawnHero(3f);
        Play(1);

        pengoon.SetStun(Hero.GameObject, DamageTypes.None, noKill, stunTime);

        Assert.True(pengoon.IsStunned);
        // For a given time of 10 s and of 0 alike, the stun ends between 0.1 s before and 0.4 s
        // after MaxTimeInStun, so the argument plays no part.
        Wait(pengoon.MaxTimeInStun - 0.1f);
        Assert.True(pengoon.IsStunned);
        Assert.True(Until(() => !pengoon.IsStunned, 0.5f));
        Assert.False(pengoon.isDead);
    }
}
