/*
 * Steps a swooper through perching, sinking, hanging, dashing and flying home, and checks its
 * state, position and openness to damage at the stages. A test places it with Swooper, starts the
 * arena with Play(1), and then uses Until to run the game forward to a state or condition. The
 * waits build on one another: each starts where the last one left the game, so moving or dropping
 * one shifts what the later checks see. Where a hero is spawned, it stands close on the right,
 * which sets the swooper off without further help.
 */
using System.Numerics;
using Engine;
using E = EntityScript;

namespace Game.Tests.Enemies;

/// <summary>The swooper in the arena: perched, sinking, hanging, dashing and flying home, and when it can be hurt.</summary>
public class SwooperTests : EnemyArena
{
    const float PerchX = 20f, PerchY = GroundTop + 3f;
    const DamageTypes Stomp = DamageTypes.Normal | DamageTypes.FromAbove;

    static SwooperScript Swooper(float x = PerchX, float y = PerchY) => Place<SwooperScript>(ClimberTemplates.SwooperPath, x, y, Facing.left);

    /// <summary>
    /// Yields null when the machine has no current state, so a comparison with a state's name fails
    /// plainly instead of throwing.
    /// </summary>
    static string StateOf(E toy) => toy.stateMachine.currentstate?.GetType().Name;

    /// <summary>
    /// Looks before stepping, so a condition that already holds costs no game time, and looks once
    /// more after the last step, so one that comes true on that step still counts. A false result
    /// means the full time has passed in the game.
    /// </summary>
    static bool Until(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < StepsFor(seconds); i++)
        {
            if (condition()) return true;
            Steps(1);
        }
        return condition();
    }

    /// <summary>
    /// Holds only when the three signs agree: not damageable, partly see-through, and head bounce
    /// suppressed. Its negation therefore doesn't prove the swooper can be hurt; use TakesStomp for
    /// that.
    /// </summary>
    static bool Protected(SwooperScript s) => !s.myHealth.Damageable && s.mySkeleton.Skeleton.Color.A < 1f && s.SupressHeadBounce;

    /// <summary>Whether a hero's stomp would count now, asked as the health component asks it.</summary>
    bool TakesStomp(SwooperScript s) => s.myHealth.Damageable && s.ValidateDamage(Stomp, Hero.GameObject);

    [Fact]
    public void ItPerchesSinksToTheHerosHeightHangsDashesAndFliesHome()
    {
        SpawnHero(PerchX + 2f);
        var swooper = Swooper();
        Play(1);
        Assert.True(Protected(swooper));

        // Set off: the alert, then the sinking, turning to the hero but not moving across.
        Assert.True(Until(() => StateOf(swooper) == nameof(SwooperScript.SwooperDescend), 3f));
        Assert.True(Protected(swooper));
        Steps(1);
        Assert.Equal(Facing.right, swooper.currentFacing);
        float lastY = swooper.Transform.Position.Y, lastDrop = float.MaxValue;
        // One step of the descent is already spent above, and the count stops short of
        // timeTillHorizontal, so the samples stay inside the sinking. The drop per step must stay
        // positive and may not grow, which means it slows as it nears the hero's height; lastDrop
        // starts at the largest float so that the first sample passes.
        for (int i = 0; i < StepsFor(swooper.timeTillHorizontal) - 2; i++)
        {
            Steps(1);
            float y = swooper.Transform.Position.Y, drop = lastY - y;
            Assert.True(drop > 0f && drop <= lastDrop + 0.0001f, $"sank {drop} after {lastDrop}");
            Assert.Equal(PerchX, swooper.Transform.Position.X);
            lastY = y;
            lastDrop = drop;
        }

        // It hangs, open to the hero's blows.
        Assert.True(Until(() => swooper.myHealth.Damageable, 0.2f));
        var hangAt = swooper.Transform.Position;
        Assert.True(hangAt.Y < GroundTop + 1f, $"hangs at {hangAt.Y}");
        Steps(3);
        Assert.Equal(hangAt, swooper.Transform.Position);
        Assert.True(TakesStomp(swooper));

        // The dash: straight across the way it faces, its length, open to blows.
        Assert.True(Until(() => StateOf(swooper) == nameof(SwooperScript.SwooperDash), 1f));
        Assert.Contains(SwooperScript.DashSound, Sounds);
        Assert.True(Until(() => StateOf(swooper) == nameof(SwooperScript.SwooperReturn), 2f));
        // The sign is plus because it turned right, toward the hero. The wide tolerance of 0.15
        // allows for the dash ending on a whole step, while the height may hardly change.
        Near(hangAt.X + swooper.maxXFromStart, swooper.Transform.Position.X, 0.15f);
        Near(hangAt.Y, swooper.Transform.Position.Y, 0.0001f);

        // Home, protected, settling, then waiting again.
        Assert.True(Protected(swooper));
        Assert.False(TakesStomp(swooper));
        // An exact comparison: it must land on the perch itself, not near it. It is still in the
        // return state there, and only the settling time takes it back to waiting.
        Assert.True(Until(() => swooper.Transform.Position == new Vector3(PerchX, PerchY, 0f), 5f));
        Assert.Equal(nameof(SwooperScript.SwooperReturn), StateOf(swooper));
        Assert.True(Until(() => StateOf(swooper) == nameof(E.PreActivate), swooper.returnToPerchAnimationTime + 0.1f));
        Assert.True(Protected(swooper));
    }

    [Fact]
    public void PerchedOrSinkingNothingHurtsItAndHangingOnlyTheHerosStompsSpinsAndHeavyBlows()
    {
        SpawnHero(PerchX + 2f);
        var swooper = Swooper();
        var dovi = Dovi(DoviType.Normal, 5f);
        Play(1);
        Assert.False(TakesStomp(swooper));
        Assert.False(swooper.myHealth.DamageMe(1, Stomp, true, false, false, Hero.GameObject));

        Assert.True(Until(() => StateOf(swooper) == nameof(SwooperScript.SwooperDescend), 3f));
        Assert.False(TakesStomp(swooper));

        Assert.True(Until(() => swooper.myHealth.Damageable, swooper.timeTillHorizontal + 0.1f));
        Assert.False(swooper.ValidateDamage(DamageTypes.Normal | DamageTypes.RightOf, Hero.GameObject));
        // The same stomp flags that pass when they come from the hero are refused from the dovi,
        // so the source of the damage decides here as well as its type.
        Assert.False(swooper.ValidateDamage(Stomp, dovi.GameObject));
        Assert.True(swooper.ValidateDamage(DamageTypes.SpinAttack, Hero.GameObject));
        Assert.True(swooper.ValidateDamage(DamageTypes.HeavyWeight, Hero.GameObject));
        Assert.True(swooper.ValidateDamage(DamageTypes.IgnoreDirections, Hero.GameObject));
    }

    [Fact]
    public void ADashOutOfTheLevelFliesHomeInsteadOfDying()
    {
        float perchX = RightWall - 1f;
        SpawnHero(RightWall - 0.5f);
        var swooper = Swooper(perchX);
        Play(1);

        Assert.True(Until(() => StateOf(swooper) == nameof(SwooperScript.SwooperDash), 5f));
        // Waits for the dash to end in whatever state follows, so that a death would show up as a
        // wrong state in the next check. The position beyond maxX then proves that the level's
        // edge was really crossed.
        Assert.True(Until(() => StateOf(swooper) != nameof(SwooperScript.SwooperDash), 2f));
        Assert.Equal(nameof(SwooperScript.SwooperReturn), StateOf(swooper));
        Assert.True(swooper.Transform.Position.X > swooper.maxX, $"turned home at {swooper.Transform.Position.X}");
        Assert.False(swooper.isDead);
        Assert.True(Until(() => StateOf(swooper) == nameof(E.PreActivate), 5f));
        Assert.Equal(new Vector3(perchX, PerchY, 0f), swooper.Transform.Position);
    }

    [Fact]
    public void OutOfTheLevelWhilePerchedItDies()
    {
        var swooper = Swooper();
        Play(1);
        // The counterpart to the dash over the edge: outside the level while it waits on its
        // perch, a single step is enough to kill it.
        swooper.Transform.Position = new Vector3(-3f, PerchY, 0f);
        Steps(1);
        Assert.True(swooper.isDead);
    }

    [Fact]
    public void ThePerchAlertComesOnlyWhileItWaits()
    {
        SpawnHero(PerchX + 2f);
        var swooper = Swooper();
        Play(1);
        Assert.True(Until(() => StateOf(swooper) == nameof(SwooperScript.SwooperDash), 4f));
        swooper.CheckStartHoming(Hero.myCollider);
        Assert.Equal(nameof(SwooperScript.SwooperDash), StateOf(swooper));
    }

    /// <summary>
    /// The push is along x only, so (2, 3) becomes (0, 3): the x part is cleared rather than raised
    /// to 7, and the y part is left alone.
    /// </summary>
    [Fact]
    public void APushStopsItAlongThePushWithoutMovingIt()
    {
        var swooper = Swooper();
        Play(1);
        swooper.SetVelocity(new Vector2(2f, 3f));
        swooper.ForceApplied(new Vector2(5f, 0f), null, false);
        Assert.Equal(new Vector2(0f, 3f), swooper.myVelocity);
        Assert.Equal(nameof(E.PreActivate), StateOf(swooper));
    }

    [Fact]
    public void InBuildModeItIsOpaqueAndVulnerable()
    {
        var swooper = Swooper();
        Play(1);
        Assert.True(Protected(swooper));
        EnterLevelBuildMode();
        Steps(1);
        Assert.True(swooper.myHealth.Damageable);
        Assert.Equal(1f, swooper.mySkeleton.Skeleton.Color.A);
    }
}
