/*
 * Puts one inflatable toy at x 10 and the hero at x 30, out of its way, then follows the toy's
 * state machine from outside by state name. Where a cycle is wanted, a test hands a collider
 * straight to PreActivateTriggered instead of walking something into the toy. Time then moves on
 * through Steps and Wait, and the outcome is read from StateOf and from the records in Deaths,
 * Scoring and Log. Play has to come before the entry, as each test expects to start from a toy
 * that is already running.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Enemies;

/// <summary>The inflatable hero in the arena: its cycle, entries that restart nothing, its swing's pushes, its one death.</summary>
public class InflatableHeroTests : EnemyArena
{
    InflatableHeroScript Inflatable(float x) => Place<InflatableHeroScript>(HopperTemplates.InflatableHeroPath, x, GroundTop, Facing.left);

    /// <summary>Seconds the toy spends in each state it passes through, in order, over the time given.</summary>
    static List<(string state, float seconds)> Timeline(EntityScript toy, float seconds)
    {
        // An entry is added only when a state is left, so the state still running at the end is
        // not in the list. Changes are seen at step boundaries, which makes each duration accurate
        // to about a step.
        var line = new List<(string, float)>();
        string current = StateOf(toy);
        float since = PausableTime.PausableTimeElapsed;
        for (int i = 0; i < StepsFor(seconds); i++)
        {
            Steps(1);
            if (StateOf(toy) == current) continue;
            line.Add((current, PausableTime.PausableTimeElapsed - since));
            current = StateOf(toy);
            since = PausableTime.PausableTimeElapsed;
        }
        return line;
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(20f)]   // how long it says it lies deflated changes nothing
    public void OneEntryWhileIdleRunsTheWholeCycleOfWindUpSwingDeflatingDeflatedAndInflating(float deflatedFor)
    {
        SpawnHero(30f);
        var toy = Inflatable(10f);
        toy.DeflatedFor = deflatedFor;
        Play();
        Assert.Equal("IdleState", StateOf(toy));

        toy.PreActivateTriggered(Hero.myCollider);
        var line = Timeline(toy, 5f);

        Assert.Equal(new[] { "PreActivate", "Activate", "Deflating", "IsDeflated", "Inflating" }, line.Select(l => l.state).ToArray());
        // The five add up to 4.2 s, inside the 5 s watched, so the change back to idle is seen and
        // Inflating gets its entry. Both values of DeflatedFor expect the same 1 s.
        var expected = new[] { 0.6f, 0.6f, 1f, 1f, 1f };
        for (int i = 0; i < expected.Length; i++) Near(expected[i], line[i].seconds, 2.5f * StepSeconds);
        Assert.Equal("IdleState", StateOf(toy));
    }

    [Fact]
    public void ItsPictureTakesEveryBoolTheCycleSets()
    {
        SpawnHero(30f);
        var toy = Inflatable(10f);
        Play();
        toy.PreActivateTriggered(Hero.myCollider);
        // Five seconds outlast the 4.2 s cycle, so each state has had its turn at the animator
        // before the log is searched.
        Wait(5f);
        Assert.Equal("IdleState", StateOf(toy));
        Assert.False(Log.Contains(LogLevel.Warning, "does not exist on the animator"));
    }

    [Fact]
    public void AnEntryDuringTheWindUpSwingOrDeflationRestartsNothing()
    {
        SpawnHero(30f);
        var toy = Inflatable(10f);
        Play();
        toy.PreActivateTriggered(Hero.myCollider);
        // Halfway through the 0.6 s wind-up.
        Wait(0.3f);
        float windUp = toy.stateMachine.GetTimeInCurrentState();

        toy.PreActivateTriggered(Hero.myCollider);
        Assert.Equal("PreActivate", StateOf(toy));
        // No step has run since windUp was read, so a restarted state would show up here as a time
        // of zero.
        Assert.Equal(windUp, toy.stateMachine.GetTimeInCurrentState(), 3);
        // Brings the total to 0.8 s, past the wind-up's end at 0.6 s and before the swing's end at
        // 1.2 s.
        Wait(0.5f);
        toy.PreActivateTriggered(Hero.myCollider);
        Assert.Equal("Activate", StateOf(toy));
    }

    [Fact]
    public void OnlyAnEnemyOrTheHeroSetsItOff()
    {
        SpawnHero(30f);
        var toy = Inflatable(10f);
        var wall = Block(20f, GroundTop, 1f, 1f, name: "crate");
        Play();

        // The collider is passed by hand, so the crate's ten units of distance play no part: what
        // is tested is who it belongs to.
        toy.PreActivateTriggered(wall);
        Assert.Equal("IdleState", StateOf(toy));
    }

    [Fact]
    public void TheSwingPushesAnEnemyInItsShapeEveryStepAndCreditsTheTossToTheInflatable()
    {
        SpawnHero(30f);
        var toy = Inflatable(10f);
        var frog = Place<FrogScript>(HopperTemplates.FrogPath, 9.2f, GroundTop, Facing.right);
        Play();
        toy.PreActivateTriggered(frog.myCollider);
        // This ends inside Activate, as the next assert confirms, so the frog's velocity is read
        // while the swing still runs.
        Wait(toy.SwingTime + 2 * StepSeconds);

        Assert.Equal("Activate", StateOf(toy));
        // The knock-back is one world vector on either side: the frog on the left flies right too.
        Assert.Equal(Facing.right, frog.currentFacing);
        Assert.True(frog.myVelocity.X > 0f);
        // In a score record Source is the one it happened to, here the tossed frog, and Target is
        // the one credited.
        Assert.Contains(Scoring.allScoring, r => r.activity == ScoreEventTypes.Toss && r.Source == frog && r.Target == toy);
    }

    [Fact]
    public void DeflatedItDiesOnceHoweverManyHitsItsKillShapeFinds()
    {
        SpawnHero(30f);
        var toy = Inflatable(10f);
        Play();
        toy.PreActivateTriggered(Hero.myCollider);
        // Single steps stop at the start of the deflated state, due at about 2.2 s, which leaves
        // nearly its whole second for the frogs.
        for (int i = 0; i < StepsFor(3f) && StateOf(toy) != "IsDeflated"; i++) Steps(1);
        Assert.Equal("IsDeflated", StateOf(toy));
        Assert.False(toy.isDead);
        // Placed only now, after the swing is over, and all within 0.4 of the toy so that several
        // can hit it together.
        var frogs = new[] { 9.6f, 10f, 10.4f }.Select(x => Place<FrogScript>(HopperTemplates.FrogPath, x, GroundTop, Facing.left)).ToList();

        Steps(3);

        Assert.True(toy.isDead);
        // Single fails on no record as well as on two, so it proves both that the toy died and
        // that it died once.
        Assert.Single(Deaths, d => d.target == toy);
        Assert.Single(Scoring.allScoring, r => r.activity == ScoreEventTypes.Defeat && r.Source == toy);
    }

    [Fact]
    public void InPlayItSitsOnTheHerosLayerAndInBuildModeOnTheTriggerableOnes()
    {
        SpawnHero(30f);
        var toy = Inflatable(10f);
        Play();
        Assert.Equal(Layers.PlayerNumber, toy.GameObject.Layer);
        EnterLevelBuildMode();
        Steps(1);
        Assert.Equal(Layers.TriggerableMechanicNumber, toy.GameObject.Layer);
    }
}
