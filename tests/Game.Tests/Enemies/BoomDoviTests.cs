/*
 * Checks the bomb walker's countdown face, its blast, and the ways a blast can start. The
 * countdown test lets time run and samples the timer together with the face shown; most blast
 * tests call Explode directly and read the effects without a step in between. ShownNumber turns
 * the face's texture back into a number, and Destructible builds a block whose lost health counts
 * the rays that hit it.
 */
using System.Numerics;
using Engine;
using Engine.Animation.Skeletal;
using E = EntityScript;
using HeroState = PlayerScript.StateMachineState;

namespace Game.Tests.Enemies;

/// <summary>The bomb walker's countdown and blast in the arena.</summary>
public class BoomDoviTests : EnemyArena
{
    /// <summary>The face number the bomb shows, or -1 for its own face.</summary>
    static int ShownNumber(DoviAllScript bomb)
    {
        // A missing slot, or an attachment that is not a region, gives null here and so ends as
        // -1, the same as the bomb's own face.
        var region = (bomb.boomFaceSlot?.Attachment as RegionAttachment)?.Region;
        // The index in boomCountdowns is the number itself: a match with the texture at index 2
        // returns 2.
        for (int n = 0; n < bomb.boomCountdowns.Length; n++)
            if (region != null && region.Texture == bomb.boomCountdowns[n].Texture) return n;
        return -1;
    }

    /// <summary>A destructible block that counts the blast's hits as lost health.</summary>
    static HealthScript Destructible(float x, float y)
    {
        var block = Thing("destructible", new Vector2(x, y), new Vector2(0.8f, 0.8f), go =>
        {
            go.Tag = Tags.Destructible;
            var e = go.AddComponent<EntityScript>();
            e.maxX = e.maxY = OpenLevelSize;
            var health = go.AddComponent<HealthScript>();
            // A health of 100 leaves room to count several hits in one blast, and being vulnerable
            // to Explosive alone keeps other damage out of the count.
            health.myHealth = 100;
            health.Vulnerabilities = DamageTypes.Explosive;
        }, Layers.TriggerableMechanicNumber);
        return block.GetComponent<HealthScript>();
    }

    [Fact]
    public void TheFaceCountsThreeTwoOneFromThreeAndAHalfSecondsLeftThenZeroAtTheBlast()
    {
        var bomb = Dovi(DoviType.Boom, 10f);
        Play();
        bomb.ActivateMe();
        Steps(1);
        // After one step the bomb may still be in Alert, before its countdown has begun, so either
        // is accepted.
        Assert.True(bomb.countdownBegun || bomb.CheckCurrentState(typeof(E.Alert).ToString()));

        var shown = new List<(float timer, int number)>();
        for (int i = 0; i < StepsFor(7f) && !Sounds.Contains(DoviAllScript.ExplodeSound); i++)
        {
            float before = bomb.timer;
            Steps(1);
            // A running countdown is recorded with its own timer. In the step of the blast the
            // countdown is already off, so that sample is entered with time 0 by hand.
            if (bomb.countdownBegun) shown.Add((bomb.timer, ShownNumber(bomb)));
            else if (Sounds.Contains(DoviAllScript.ExplodeSound)) shown.Add((0f, ShownNumber(bomb)));
        }

        // Samples within 0.03 of a change of face are left out of both checks, as the face may
        // change a step to either side.
        Assert.All(shown.Where(s => s.timer >= 3.5f + 0.03f), s => Assert.Equal(-1, s.number));
        // The face is the timer rounded to the nearest whole: 3.4 shows 3, 2.6 shows 3, 2.4 shows
        // 2 and 0.6 shows 1.
        Assert.All(shown.Where(s => s.timer < 3.5f - 0.03f && s.timer > 0.5f + 0.03f),
            s => Assert.Equal((int)MathF.Round(s.timer, MidpointRounding.ToEven), s.number));
        // Distinct keeps the order of first appearance, so this checks the sequence as well as the
        // set of faces.
        Assert.Equal(new[] { -1, 3, 2, 1, 0 }, shown.Select(s => s.number).Distinct().ToArray());
        Assert.Equal(1, Count(DoviAllScript.ExplodeSound));
    }

    [Fact]
    public void TheBlastHurtsAndBouncesTheHeroOnceAndEndsWithTheBombStunnedAndItsTimerFull()
    {
        var bomb = Dovi(DoviType.Boom, 10f);
        SpawnHero(11.2f);
        Play();
        int health = Hero.myHealth.currentHealth;

        bomb.Explode(false);

        Assert.Equal(health - 1, Hero.myHealth.currentHealth);
        Assert.True(Hero._CurrentState is HeroState.Bop or HeroState.Damage, $"hero in {Hero._CurrentState}");
        Assert.Equal(typeof(E.Stun).ToString(), bomb.currentState);
        // The bomb outlives its blast, with the timer back at its full length and the countdown
        // off.
        Assert.Equal(bomb.bombCountDown, bomb.timer);
        Assert.False(bomb.countdownBegun);
        Assert.False(bomb.isDead);
        Assert.Equal(Color.White, bomb.mySkeleton.Skeleton.Color);
    }

    [Fact]
    public void EveryRayHitsADestructibleBlockButNoneBehindAWall()
    {
        var bomb = Dovi(DoviType.Boom, 10f);
        var open = Destructible(11.6f, GroundTop + 0.4f);
        // The wall at 8.6 stands between the bomb at 10 and the block at 8, while the way to the
        // block at 11.6 is open.
        Block(8.6f, GroundTop, 0.3f, 3f, name: "wall");
        var hidden = Destructible(8f, GroundTop + 0.4f);
        Play();

        bomb.Explode(false);

        // More than one point lost means that several rays struck the same block and were counted
        // separately.
        Assert.True(100 - open.currentHealth > 1, $"{100 - open.currentHealth} hits");
        Assert.Equal(100, hidden.currentHealth);
    }

    [Fact]
    public void TheBlastPushesAToyAsATossOfTheBombAndMarksItToBeStunnedOnImpact()
    {
        var bomb = Dovi(DoviType.Boom, 10f);
        var other = Dovi(DoviType.Normal, 11.5f);
        Play();
        // With no vulnerabilities the toy cannot be hurt, so the push and the mark must come
        // without any damage.
        other.myHealth.Vulnerabilities = DamageTypes.None;

        bomb.Explode(false);

        Assert.True(other.myVelocity.X > 0f);
        Assert.True(other.StunOnImpact);
        // The pushed toy is the Source of the toss and the bomb its Target.
        Assert.Contains(Scoring.allScoring, r => r.activity == ScoreEventTypes.Toss && r.Source == other && r.Target == bomb);
    }

    [Fact]
    public void ABombHeldInABubbleBlastsOnceWhenItsCountdownEnds()
    {
        var bomb = Dovi(DoviType.Boom, 10f);
        Play();
        var bubble = Spawn<FlyingShooterBubble>(EnemyTemplates.BubblePath, 10f, 3f);
        Steps(1);
        bubble.KnockUp(bomb);
        Assert.Same(bubble.GameObject, bomb.grabbedBy);

        // The countdown is set by hand to 0.05 seconds, so that it runs out while the bubble still
        // holds the bomb, within the ten steps that follow.
        bomb.countdownBegun = true;
        bomb.timer = 0.05f;
        Steps(10);

        Assert.Equal(1, Count(DoviAllScript.ExplodeSound));
        Assert.True(bubble.IsExploding);
        Assert.Null(bomb.grabbedBy);
    }

    [Fact]
    public void AThrownBombBlastsWhenItsFlightEnds()
    {
        var bomb = Dovi(DoviType.Boom, 10f);
        Play();
        // Leaving the throw is called directly, so no real flight is needed, and the blast must
        // come within the call.
        bomb.OnExitThrow();
        Assert.Equal(1, Count(DoviAllScript.ExplodeSound));
    }
}
