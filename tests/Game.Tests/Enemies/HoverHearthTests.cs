/*
 * Checks a hovering hearth's shooting, its chase, its answer to blows and the credit for its fire.
 * The tests place a hearth, usually at 20, with the hero to its left, and read Activate as chasing
 * and IdleState as having given up. Bursts are timed by the step at which each numbered fireball
 * first appears. Shoot and ValidateDamage are also called directly, where a whole chase would only
 * add noise.
 */
using System.Numerics;
using Engine;
using E = EntityScript;

namespace Game.Tests.Enemies;

/// <summary>The hovering hearth: its bursts of fireball pairs, when it gives up the chase, its stomp gate and its fire.</summary>
public class HoverHearthTests : EnemyArena
{
    const float HoverFeet = 1.2f;

    static HoverHearthScript Hearth(float x, float feetY = HoverFeet) =>
        Place<HoverHearthScript>(ShooterTemplates.HoverHearthPath, x, feetY, Facing.left);

    [Fact]
    public void ABurstIsThreeNumberedPairsThenAPauseAndTheNextBurstGoesOnCounting()
    {
        var hearth = Hearth(20f);
        // Fixed at three so that the fourth pair, number 3, is sure to belong to the next burst.
        hearth.numOfBullets = 3;
        SpawnHero(17.5f);
        Play(1);
        // Held in place so that the hearth keeps its distance from the hero and goes on shooting
        // for the whole five seconds.
        hearth.myMS.activatedSpeed = Vector2.Zero;

        // Maps a fireball's name to the step it was first seen. A ball lives for many steps, and
        // TryAdd keeps the earliest.
        var firstSeen = new Dictionary<string, int>();
        for (int step = 0; step < StepsFor(5f); step++)
        {
            Steps(1);
            foreach (var ball in EngineObject.FindObjectsOfType<ProjectileScript>())
                firstSeen.TryAdd(ball.Name, step);
        }

        foreach (int i in new[] { 0, 1, 2, 3 })
        {
            Assert.True(firstSeen.ContainsKey(HoverHearthScript.LeftName + i), "no left fireball " + i);
            // Both balls of a pair must appear in the same step.
            Assert.Equal(firstSeen[HoverHearthScript.LeftName + i], firstSeen[HoverHearthScript.RightName + i]);
        }
        int gap = firstSeen["Left 1"] - firstSeen["Left 0"];
        Assert.InRange(gap, StepsFor(hearth.TimeBetweenShots) - 1, StepsFor(hearth.TimeBetweenShots) + 2);
        Assert.Equal(gap, firstSeen["Left 2"] - firstSeen["Left 1"], 2f);
        int pause = firstSeen["Left 3"] - firstSeen["Left 2"];
        // Between bursts the wait is one ordinary shot gap plus 1.5 seconds. The few steps of
        // slack allow for rounding to whole steps.
        Assert.InRange(pause, StepsFor(hearth.TimeBetweenShots + 1.5f) - 2, StepsFor(hearth.TimeBetweenShots + 1.5f) + 3);
        Assert.True(hearth.CheckCurrentState(typeof(E.Activate).ToString()), $"the hearth is in {hearth.currentState}");
    }

    [Theory]
    [InlineData("hero above", true)]
    [InlineData("wall toward the hero", true)]
    [InlineData("wall on the far side", false)]
    public void TheHeroAboveOrAWallTowardTheHeroEndsTheChase(string setting, bool givesUp)
    {
        var hearth = Hearth(20f);
        float left = 20f - ShooterTemplates.HearthBox.X / 2f, right = 20f + ShooterTemplates.HearthBox.X / 2f;
        switch (setting)
        {
            case "hero above":
                // The step reaches from 16.8 to 17.8, so the hero at 17.3 stands in its middle,
                // one unit above the ground.
                Block(16.8f, GroundTop, 1f, 1f, name: "step");
                SpawnHero(17.3f, GroundTop + 1f);
                break;
            case "wall toward the hero":
                // The wall's right edge is at left - 0.02, which leaves a gap of 0.02 to the
                // hearth's box: near enough to block it without overlapping. The far wall mirrors
                // this.
                Block(left - 0.3f, GroundTop, 0.28f, 3f, name: "near wall");
                SpawnHero(17.5f);
                break;
            default:
                Block(right + 0.02f, GroundTop, 0.28f, 3f, name: "far wall");
                SpawnHero(17.5f);
                break;
        }
        Play(1);
        float startX = hearth.Transform.Position.X;

        bool wasIdle = false, wasChasing = false;
        for (int i = 0; i < StepsFor(1f); i++)
        {
            Steps(1);
            // Both flags stay set once a state has been seen, as the hearth may pass through it
            // for only part of the second.
            wasIdle |= hearth.CheckCurrentState(typeof(E.IdleState).ToString());
            wasChasing |= hearth.CheckCurrentState(typeof(E.Activate).ToString());
        }

        Assert.True(wasChasing, "the hearth never saw the hero");
        // In the two cases where it gives up it must also stay at its starting x, although it did
        // see the hero.
        Assert.Equal(givesUp, wasIdle);
        if (givesUp) Assert.Equal(startX, hearth.Transform.Position.X, 3);
        else Assert.True(hearth.Transform.Position.X < startX - 0.5f, "the hearth did not glide toward the hero");
    }

    /// <summary>
    /// The same stomp is refused or accepted by the stun alone. The blast is accepted without a
    /// stun, but HeavyWeight is not.
    /// </summary>
    [Theory]
    [InlineData(DamageTypes.Normal | DamageTypes.FromAbove, false, false)]
    [InlineData(DamageTypes.Normal | DamageTypes.FromAbove, true, true)]
    [InlineData(DamageTypes.HeavyWeight, false, false)]
    [InlineData(DamageTypes.Explosive | DamageTypes.IgnoreDirections, false, true)]
    public void AStompCountsOnlyOnAStunnedHearth(DamageTypes damage, bool stunned, bool accepted)
    {
        var hearth = Hearth(20f);
        var hero = SpawnHero(10f);
        Play();
        hearth.IsStunned = stunned;
        Assert.Equal(accepted, hearth.ValidateDamage(damage, hero.GameObject));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ItsFireballSetsAWalkerAlightAndTheStunIsCreditedToTheHearth(bool byItsArc)
    {
        var hearth = Hearth(10f, 2f);
        // 1.6 units to the right of the hearth, on the side where the right ball of the pair comes
        // down.
        var dovi = Dovi(DoviType.Normal, 11.6f);
        Play();
        dovi.SetMoveScriptEnabled(false);
        dovi.myVelocity = Vector2.Zero;
        Sounds.Clear();

        // Fires a single pair by hand; the number passed becomes the end of both names.
        hearth.Shoot(0);
        var right = Live<ProjectileScript>().Single(b => b.Name == "Right 0");
        Assert.Equal(ElementTypes.Fire, right.currentElement);
        Steps(1);
        // Where its arc comes down on the walker: met by the physics, or handed over at once.
        if (byItsArc) Wait(1f);
        else right.OnTriggerEnter2D(dovi.myCollider);

        Assert.True(dovi.IsStunned, "the fireball did not stun the walker");
        Assert.Equal(1, Count("DOVI_IGNITE"));
        // The stun is credited to the hearth that fired, not to the ball that struck.
        Assert.Contains(Scoring.allScoring, r => r.activity == ScoreEventTypes.Stun && r.Source == dovi && r.Target == hearth);
    }

    [Fact]
    public void SetOffByAToyTheHeroTriggeredItChasesTheHero()
    {
        var hearth = Hearth(20f);
        // The toy is to the hearth's right and the hero to its left, so gliding left can only mean
        // that it chases the hero.
        var dovi = Dovi(DoviType.Normal, 21.5f);
        SpawnHero(12f);
        Play(1);
        dovi.SetMoveScriptEnabled(false);
        // Set by hand, as if the hero had set the toy off. Through it the hearth must take the
        // hero as its target, not the toy.
        dovi.playerTriggered = true;
        float startX = hearth.Transform.Position.X;

        Wait(1f);

        Assert.Same(Hero, hearth.target);
        Assert.True(hearth.CheckCurrentState(typeof(E.Activate).ToString()), $"the hearth is in {hearth.currentState}");
        Assert.True(hearth.Transform.Position.X < startX - 0.5f, "the hearth did not glide toward the hero");
    }
}
