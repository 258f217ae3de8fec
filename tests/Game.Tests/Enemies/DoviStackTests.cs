/*
 * Builds stacks by really dropping walkers onto each other and then breaks, topples, kills or robs
 * them. Tower places the bottom walker, starts play and calls DropOn for each further one, which
 * waits for the landing before returning. Tower's lists run from top to bottom, so index 0 is the
 * top and the last index is the bottom, the same order as DoviStackList. The tests rely on that
 * order when they choose which member to act on.
 */
using System.Numerics;
using Engine;
using Vantor.Managers;
using E = EntityScript;

namespace Game.Tests.Enemies;

/// <summary>Walkers landing on each other in the arena: the merge, its score, the break, the wind topple.</summary>
public class DoviStackTests : EnemyArena
{
    /// <summary>Drops walkers one above another on a walker at x, each landing before the next falls.</summary>
    List<DoviAllScript> Tower(int count, float x = 10f)
    {
        var bottom = Dovi(DoviType.Normal, x);
        // Play starts before the drops, so each later walker has to be put into play on its own in
        // DropOn.
        Play();
        var all = new List<DoviAllScript> { bottom };
        // Each new walker goes in at the front, because it becomes the top. Tower(3) returns the
        // third, the second and then the bottom one.
        for (int i = 1; i < count; i++) all.Insert(0, DropOn(all));
        return all;
    }

    /// <summary>A walker dropped on the top of the stack, once it has landed.</summary>
    DoviAllScript DropOn(List<DoviAllScript> tower)
    {
        // The size before the drop; the landing is complete when the faller's list holds one more.
        int below = tower.Count;
        var faller = Dovi(DoviType.Normal, tower[0].Transform.Position.X, tower[0].Transform.Position.Y + 2f);
        Steps(1);
        faller.StartPlayMode();
        // Gives up after 120 steps, so a walker that misses fails the assertion below instead of
        // looping forever.
        for (int s = 0; s < 120 && faller.DoviStackList.Count <= below; s++) Steps(1);
        Assert.Equal(below + 1, faller.DoviStackList.Count);
        return faller;
    }

    [Fact]
    public void TheFourthWalkerOnAStackReportsTheAchievementAndTheThirdDoesNot()
    {
        var tower = Tower(3);
        // Read before the fourth drop, so the queued save that stands for the achievement can only
        // come from that landing.
        Assert.False(GameManager.Instance.SaveQueued);
        DropOn(tower);
        Assert.True(GameManager.Instance.SaveQueued);
    }

    [Fact]
    public void AWalkerLandingOnAnotherSnapsOnItsHeadWithTwoStackSounds()
    {
        var lower = Dovi(DoviType.Normal, 10f, facing: Facing.right);
        Play();
        Sounds.Clear();
        // Dropped 0.1 to the side, so that the snap onto the lower walker's x can be seen.
        var faller = Dovi(DoviType.Normal, 10.1f, GroundTop + 2f, Facing.right);
        Steps(1);
        faller.StartPlayMode();
        for (int s = 0; s < 120 && !faller.isStacked(); s++) Steps(1);

        Assert.True(faller.isStacked());
        Assert.Same(faller, faller.DoviStackList[0]);
        Assert.Same(lower, faller.DoviStackList[^1]);
        // Both members hold the very same list, not two equal ones, so a change made through one
        // is seen by the other.
        Assert.Same(lower.DoviStackList, faller.DoviStackList);
        Assert.Equal(2, Count("DOVI_STACK"));
        Assert.Equal(lower.Transform.Position.X, faller.Transform.Position.X, 3);
        // A stacked walker stands 0.65 above the one below it.
        Assert.Equal(lower.Transform.Position.Y + 0.65f, faller.Transform.Position.Y, 3);
        Assert.Equal(Facing.right, faller.currentFacing);
        Assert.Equal(typeof(DoviAllScript.DoviStacked).ToString(), faller.currentState);
        Assert.True(lower.isActivated || lower.CheckCurrentState(typeof(E.Alert).ToString()));
    }

    [Fact]
    public void ALandingAddsOneStackRecordOnTheTopMember()
    {
        var tower = Tower(2);
        // Only stack records are counted, so other scores earned during the drop do not disturb
        // the check.
        var stacks = Scoring.allScoring.Where(r => r.activity == ScoreEventTypes.Stack).ToList();

        var record = Assert.Single(stacks);
        // The record is the top's (the marker's toy), with the bottom as the other party.
        Assert.Same(tower[0], record.Source);
        Assert.Same(tower[1], record.Target);
        Assert.Equal(400, record.BaseScore);
    }

    [Fact]
    public void AStackOfThreeStandsAtThreeHeightsAndWalksAsOne()
    {
        var tower = Tower(3);
        // From the top down the heights above the floor are 1.30, 0.65 and 0.
        for (int i = 0; i < 3; i++) Assert.Equal(GroundTop + 0.65f * (2 - i), tower[i].Transform.Position.Y, 2);
        float x = tower[2].Transform.Position.X;
        Wait(1f);
        // The bottom must have moved, or the equal x values checked next would prove nothing about
        // walking together.
        Assert.NotEqual(x, tower[2].Transform.Position.X, 2);
        foreach (var member in tower) Assert.Equal(tower[2].Transform.Position.X, member.Transform.Position.X, 2);
    }

    [Fact]
    public void ABreakOfFourSendsTheEvenMembersLeftAndTheOddRightAndNoneCanBeHurtDuringTheGrace()
    {
        var tower = Tower(4);
        Sounds.Clear();
        // Called on the second from the top, yet the whole stack comes apart.
        tower[1].CheckExplodeStack();

        Assert.Equal(1, Count("DOVI_STACKPOP"));
        for (int i = 0; i < 4; i++)
        {
            var member = tower[i];
            Assert.False(member.isStacked());
            // Members 0 and 2 go left, 1 and 3 go right, counted from the top.
            Assert.True(i % 2 == 0 ? member.myVelocity.X < 0f : member.myVelocity.X > 0f, $"member {i} pushed {member.myVelocity.X}");
            Assert.False(member.myHealth.Damageable);
            Assert.Equal(typeof(E.PreActivate).ToString(), member.currentState);
        }

        // A blast in the grace pushes them but hurts none.
        var bomb = Dovi(DoviType.Boom, tower[0].Transform.Position.X + 1f);
        Steps(1);
        bomb.Explode(false);
        Assert.All(tower, m => Assert.False(m.isDead));
    }

    [Fact]
    public void AStunAfterABreakStillEndsTheGraceSoTheWalkerCanBeHurtAgain()
    {
        var tower = Tower(2);
        tower[0].CheckExplodeStack();
        var walker = tower[1];
        // Two steps after the break the grace is still running, so the stun falls inside it.
        Steps(2);
        walker.SetStun(null, DamageTypes.Normal, false, 0f);
        // Covers the longest stun and the whole reset time one after the other, with a second to
        // spare.
        Wait(walker.MaxTimeInStun + walker.stackResetTime + 1f);

        Assert.True(walker.myHealth.Damageable);
        Assert.True(walker.canStack);
    }

    [Fact]
    public void WindOnTheTopOfTwoTopplesTheStackAndWindOnTheBottomDoesNot()
    {
        var tower = Tower(2);
        // The bottom is tried first, because wind on the top ends the stack.
        tower[1].HandleElement(ElementTypes.Wind, null);
        Wait(1f);
        Assert.True(tower[0].isStacked());

        tower[0].HandleElement(ElementTypes.Wind, null);
        Wait(2f);
        Assert.False(tower[0].isStacked());
        Assert.False(tower[1].isStacked());
    }

    [Fact]
    public void KillingAStackKillsEveryMemberOnceEvenWhenOneIsDeadAlready()
    {
        var tower = Tower(3);
        tower[1].SetDeath(null, DamageTypes.Normal, -1f);
        // Drops the middle member's own death from the list, so a second report of it would make
        // the count 3 instead of 2.
        Deaths.Clear();
        tower[0].KillStack(null, DamageTypes.HeavyWeight);

        Assert.All(tower, m => Assert.True(m.isDead));
        Assert.Equal(2, Deaths.Count);
    }

    [Fact]
    public void ABubbleTouchingAStackTakesItsTopOffAndTrapsTheWalkerItTouched()
    {
        var tower = Tower(3);
        // Spawned well away from the tower at x = 10, so the only touch is the direct call below.
        var bubble = Spawn<FlyingShooterBubble>(EnemyTemplates.BubblePath, 20f, 5f);
        Steps(1);

        bubble.KnockUp(tower[2]);

        Assert.False(tower[0].isStacked());
        // Three less the top leaves two, and the former middle member is now the top.
        Assert.Equal(2, tower[1].DoviStackList.Count);
        Assert.Same(tower[1], tower[1].GetTopOfStack());
        Assert.Same(tower[2], bubble.GrabbedEntity);
    }
}
