/*
 * Sets a lizard by the right wall, facing left, and follows its attack by state name: PreActivate
 * while it watches its ray, LizardExtend, LizardExtendWait when the tongue sticks to terrain,
 * LizardRetract, then PreActivate again or Stun. Each test puts the hero, a walker or terrain
 * along the ray, calls Play and steps with Until from one phase to the next, so its asserts depend
 * on their order. The tongue's length is the X scale of tongueObject, and attachedObject tells
 * what the tip is holding.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using E = EntityScript;
using HeroState = PlayerScript.StateMachineState;

namespace Game.Tests.Enemies;

/// <summary>The lizard in the arena: its ray, its tongue and what the tip does to what it touches.</summary>
public class LizardTests : EnemyArena
{
    /// <summary>A cell on the arena's right wall whose ray runs at the hero's chest and whose tip passes a walker's top.</summary>
    const float CellX = RightWall - 1f, CellY = GroundTop + 0.2f;

    static LizardScript Lizard(float x = CellX, float y = CellY) => Place<LizardScript>(ClimberTemplates.LizardPath, x, y, Facing.left);

    static string StateOf(E toy) => toy.stateMachine.currentstate?.GetType().Name;

    /// <summary>A walker that stays where it is placed, turned away from the hero.</summary>
    static DoviAllScript Still(DoviAllScript dovi)
    {
        var move = dovi.myMS;
        // The mover holds four speeds and allSpeeds holds more, so both are zeroed: one left over
        // could walk the dovi off its place on the ray.
        move.moveSpeed = move.ogMoveSpeed = move.activatedSpeed = move.ogActivatedSpeed = Vector2.Zero;
        foreach (var speed in dovi.allSpeeds) speed.moveSpeed = speed.activatedSpeed = Vector2.Zero;
        return dovi;
    }

    static float Length(LizardScript lizard) => lizard.tongueObject.Transform.LocalScale.X;

    /// <summary>Steps until the condition holds (or the time runs out); true when it did.</summary>
    static bool Until(Func<bool> condition, float seconds)
    {
        // The condition is asked before each step and once more after the last, so one that
        // already holds costs no step and one met by the final step still counts.
        for (int i = 0; i < StepsFor(seconds); i++)
        {
            if (condition()) return true;
            Steps(1);
        }
        return condition();
    }

    [Fact]
    public void TheHeroFirstOnTheRaySetsItOffAndTheTongueSoundPlaysTwice()
    {
        SpawnHero(34f);
        var lizard = Lizard();
        Play();

        Assert.Equal(new Vector2(-1f, 0f), lizard.directionCast);
        Assert.True(Until(() => StateOf(lizard) == nameof(LizardScript.LizardExtend), 1.5f));
        Assert.Equal(2, Count(LizardScript.TongueSound));
    }

    [Theory]
    [InlineData("wall")]
    [InlineData("walker")]
    public void AnObstacleOnTheRayHidesTheHeroAndEnemiesOnItNeverSetItOff(string between)
    {
        // Past the wall the hero stands on the ray; past the walker, out of its reach.
        SpawnHero(between == "wall" ? 34f : 20f);
        if (between == "wall") Block(36f, GroundTop, 0.5f, 3f, name: "wall");
        else Still(Dovi(DoviType.Normal, 36f, facing: Facing.right));
        var lizard = Lizard();
        Play();

        // As long as the other test allows for the hero to set the lizard off, so still being in
        // PreActivate means it was not triggered.
        Wait(1.5f);
        Assert.Equal(nameof(E.PreActivate), StateOf(lizard));
    }

    [Fact]
    public void TheTongueGrowsByItsStepEachPhysicsStepUpToItsLength()
    {
        SpawnHero(33f);
        var lizard = Lizard();
        Play();
        Assert.True(Until(() => Length(lizard) > 0f, 1.5f));
        var lengths = new List<float>();
        // Starts from the first length above zero and takes four samples one step apart, giving
        // three differences to compare. tongueSpeed is thus a length per physics step, not per
        // second.
        for (int i = 0; i < 4; i++)
        {
            lengths.Add(Length(lizard));
            Steps(1);
        }
        for (int i = 1; i < lengths.Count; i++) Near(lizard.tongueSpeed, lengths[i] - lengths[i - 1], 0.0001f);

        Assert.True(Until(() => StateOf(lizard) == nameof(LizardScript.LizardRetract), 2f));
        Assert.Equal(lizard.maxTongueLength, Length(lizard), 4);
        // The hero at x 33 is near enough to set the lizard off but is not caught, so the tongue
        // runs to its full length and comes back empty.
        Assert.Null(lizard.attachedObject);
    }

    [Fact]
    public void TheHeroIsGrabbedHurtOnceReeledInAndLetGoAtLengthTwo()
    {
        var hero = SpawnHero(34.5f);
        var lizard = Lizard();
        Play();
        // Read before the grab, as the one point of damage is already gone on the step the hero is
        // attached.
        int health = hero.myHealth.currentHealth;

        Assert.True(Until(() => lizard.attachedObject == hero.GameObject, 2f));
        Assert.Equal(HeroState.Grabbed, hero._CurrentState);
        // The hero becomes a child of the tongue tip, which is how the retraction carries him
        // along.
        Assert.Equal(lizard.tongueTip.Transform, hero.Transform.Parent);
        Assert.Equal(health - 1, hero.myHealth.currentHealth);
        float grabbedAt = hero.Transform.Position.X;

        Assert.True(Until(() => !lizard.attachedObject, 2f));
        // The release comes on the first step at which the length is 2 or less. The lower bound of
        // 1.5 shows that he is not held all the way in.
        Assert.True(Length(lizard) <= 2f + 0.0001f && Length(lizard) > 1.5f, $"let go at {Length(lizard)}");
        Assert.NotEqual(HeroState.Grabbed, hero._CurrentState);
        // On release he is put under the lizard's own parent, no longer under the tip.
        Assert.Equal(lizard.Transform.Parent, hero.Transform.Parent);
        Assert.True(hero.Transform.Position.X > grabbedAt + 1f, $"pulled from {grabbedAt} to {hero.Transform.Position.X}");
        Assert.Equal(0f, lizard.tongueTipSprite.Color.A);

        // A further second with the same health shows that reeling in and letting go cost nothing
        // beyond the grab.
        Wait(1f);
        Assert.Equal(health - 1, hero.myHealth.currentHealth);
    }

    [Fact]
    public void AnActiveEnemyIsStunnedThenEatenStunnedAndSwallowedAndTheScoresAreTheLizards()
    {
        SpawnHero(34f);
        var lizard = Lizard();
        var dovi = Still(Dovi(DoviType.Normal, 36f, facing: Facing.right));
        Play();

        Assert.True(Until(() => dovi.IsStunned, 2f));
        // The first touch only stuns: the tongue goes back empty and it takes a second attack to
        // pick the walker up.
        Assert.Null(lizard.attachedObject);
        Assert.Equal(nameof(LizardScript.LizardRetract), StateOf(lizard));
        Assert.Contains(Scoring.allScoring, r => r.activity == ScoreEventTypes.Stun && r.Source == dovi && r.Target == lizard);

        // The second attack has to land while the walker is still stunned, as an active one would
        // just be stunned again.
        Assert.True(Until(() => lizard.attachedObject == dovi.GameObject, 2f));
        Assert.True(Until(() => dovi.isDead, 2f));
        Assert.True(lizard.ateSomething);
        Assert.Equal(lizard.tongueTip.Transform, dovi.Transform.Parent);
        Assert.True(Length(lizard) <= 2f + 0.0001f);

        Assert.True(Until(() => Length(lizard) <= 0f, 1f));
        // The tongue is fully in, yet the state stays LizardRetract while the swallow animation
        // plays. Two steps give the animator time to enter it.
        Steps(2);
        Assert.Equal(nameof(LizardScript.LizardRetract), StateOf(lizard));
        Assert.Equal(LizardScript.SwallowAnimatorState, lizard.myAnimator.GetCurrentAnimatorStateInfo(0).Name);
        // Bounded by the swallow clip's time plus 0.1 s, after which the lizard watches its ray
        // again instead of being stunned.
        Assert.True(Until(() => StateOf(lizard) != nameof(LizardScript.LizardRetract), lizard.clipTimeForWithdrawEat + 0.1f));
        Assert.Equal(nameof(E.PreActivate), StateOf(lizard));

        Assert.Single(Scoring.allScoring, r => r.activity == ScoreEventTypes.Defeat && r.Source == dovi && r.Target == lizard);
        Assert.Single(Deaths, d => d.target == dovi && d.source == lizard);
    }

    [Fact]
    public void TheEatenEnemyIsBackUnderItsOwnParentAndPlaceInBuildMode()
    {
        SpawnHero(34f);
        var lizard = Lizard();
        var dovi = Still(Dovi(DoviType.Normal, 36f, facing: Facing.right));
        Play();
        Assert.True(Until(() => dovi.isDead, 5f));

        EnterLevelBuildMode();
        Steps(1);
        // The walker died as a child of the tongue tip, so build mode has to restore its parent as
        // well as its place and life.
        Assert.Equal(Section, dovi.Transform.Parent);
        Near(36f, dovi.Transform.Position.X, 0.01f);
        Assert.False(dovi.isDead);
    }

    [Fact]
    public void AfterTerrainEveryRetractionEndsStunnedUntilTheReset()
    {
        var tiles = new GameObject("tiles").AddComponent<TileGridCollider2D>();
        // One low piece of terrain from x 35 to 35.5, 1 to 1.65 high, between the lizard and the
        // hero at 34. The tongue sticks to it, though the hero still sets the attack off.
        tiles.SetCellShapes(new[] { (new Vector2Int(35, 1), new[] { new Vector2(35f, 1f), new Vector2(35.5f, 1f), new Vector2(35.5f, 1.65f), new Vector2(35f, 1.65f) }) });
        SpawnHero(34f);
        var lizard = Lizard();
        Play();

        Assert.True(Until(() => StateOf(lizard) == nameof(LizardScript.LizardExtendWait), 2f));
        // The flag is set as soon as the tongue sticks, before the retraction that will act on it.
        Assert.True(lizard.stunOnRetract);
        Assert.True(Until(() => StateOf(lizard) == nameof(LizardScript.LizardRetract), lizard.tongueStickTime + 0.1f));
        Assert.True(Until(() => StateOf(lizard) == nameof(E.Stun), 1f));

        // The next attack, the terrain gone: its retraction ends stunned too.
        tiles.Enabled = false;
        Assert.True(Until(() => StateOf(lizard) == nameof(LizardScript.LizardExtend), 4f));
        Assert.True(Until(() => StateOf(lizard) == nameof(LizardScript.LizardRetract), 3f));
        // Waits for whichever state follows the retraction and then names it, so a stop in
        // PreActivate before the stun would fail.
        Assert.True(Until(() => StateOf(lizard) != nameof(LizardScript.LizardRetract), 2f));
        Assert.Equal(nameof(E.Stun), StateOf(lizard));

        EnterLevelBuildMode();
        Steps(1);
        Assert.False(lizard.stunOnRetract);
    }

    [Fact]
    public void AStunWhileTheTongueIsOutTurnsIntoARetractionAndOneBeforeAnyTongueEndsAtOnce()
    {
        var lizard = Lizard();
        Play();
        // No hero has been spawned yet, so no attack can be under way. With no tongue to reel in,
        // the retraction is over after one step.
        lizard.SetStun(null, DamageTypes.Normal, false, 0f);
        Assert.Equal(nameof(LizardScript.LizardRetract), StateOf(lizard));
        Steps(1);
        Assert.Equal(nameof(E.PreActivate), StateOf(lizard));

        // Spawned only now, to bring out a tongue for the second half.
        SpawnHero(33f);
        Assert.True(Until(() => Length(lizard) > 1f, 2f));
        lizard.SetStun(null, DamageTypes.Normal, false, 0f);
        Assert.Equal(nameof(LizardScript.LizardRetract), StateOf(lizard));
        Assert.True(Until(() => Length(lizard) <= 0f, 1f));
    }
}
