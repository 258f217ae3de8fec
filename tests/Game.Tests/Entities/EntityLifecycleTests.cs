/*
 * Checks what an entity keeps, loses and announces as the level moves between build mode, play and
 * its end. The tests build their objects with inherited helpers, use Steps to let them start and
 * run, then change the level state or call the entity directly and read its members. Order
 * matters: a step lets start-up work finish before play begins, and listeners are registered
 * before the act they record.
 */
using System.Numerics;
using Engine;
using Vantor.Managers;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Entities;

public class EntityLifecycleTests : EntityTest
{
    /// <summary>
    /// Three poses are involved: made at x = 0 facing left, moved to x = 2 facing right before
    /// play, and walked on during play. The middle one must come back, so it differs from where the
    /// entity was made and where it walked to.
    /// </summary>
    [Fact]
    public void BuildModeAfterPlayReturnsToWherePlayStartedNotToWhereTheEntityWasMade()
    {
        Block(-20, -1, 40, 1);
        var walker = Walker(0, 0, Facing.left);
        Steps(1);
        EnterBuildMode();
        // Dragged and tapped in build mode, before play starts.
        walker.Transform.Position = new Vector3(2, 0, 0);
        walker.FlipSprite(false, true, false, false);

        EnterPlayMode();
        Assert.True(walker.isActive);
        Steps(30);
        // Thirty steps of 0.02 s at 1.5 units per second lead from 2 to about 2.9, so passing 2.5
        // proves there is a walk to undo.
        Assert.True(walker.Transform.Position.X > 2.5f, $"walked to {walker.Transform.Position.X}");
        walker.FlipSprite(false, false, false, false);
        walker.Transform.Rotation = Rotation.Z(45);

        ChangeLevelState(State.PlayMode, State.BuildMode);

        Assert.False(walker.isActive);
        Assert.Equal(new Vector3(2, 0, 0), walker.Transform.Position);
        Assert.Equal(Facing.right, walker.currentFacing);
        // A leftover 45 degree turn would give cos 22.5°, about 0.92; above 0.9999 less than two
        // degrees remain.
        Assert.True(Quaternion.Dot(Quaternion.Identity, walker.Transform.Rotation) > 0.9999f);
        Assert.True(walker.spriteParent.LocalScale.X < 0, "facing right shows a mirrored picture");
    }

    [Fact]
    public void AResetBeforeAnyPlayDoesNotMoveTheEntity()
    {
        var walker = Walker(3, 0);
        Steps(1);
        // startPosition.X still holds the NoStartPosition mark because play never began, so the
        // reset has no place to return to and must leave this new position alone.
        walker.Transform.Position = new Vector3(5, 1, 0);
        walker.ResetEntity();
        Assert.Equal(EntityScript.NoStartPosition, walker.startPosition.X);
        Assert.Equal(new Vector3(5, 1, 0), walker.Transform.Position);
    }

    /// <summary>
    /// Death and WindDown leave the entity running with its collider on. The other three set
    /// isGameOver, clear isActive and switch the collider off together.
    /// </summary>
    [Theory]
    [InlineData(State.Death, false)]
    [InlineData(State.WindDown, false)]
    [InlineData(State.Fail, true)]
    [InlineData(State.SectionComplete, true)]
    [InlineData(State.LevelComplete, true)]
    public void OnlyTheLevelsEndStopsAPlayingEntity(State state, bool ends)
    {
        Block(-20, -1, 40, 1);
        var walker = Walker(0, 0);
        Steps(1);
        StartPlay();
        Steps(2);

        ChangeLevelState(State.PlayMode, state);

        Assert.Equal(ends, walker.isGameOver);
        Assert.Equal(!ends, walker.isActive);
        Assert.Equal(!ends, walker.myCollider.Enabled);
        // Read after the state change, so the ten steps measure only what follows. A stopped
        // entity must match it exactly.
        float x = walker.Transform.Position.X;
        Steps(10);
        Assert.Equal(!ends, walker.Transform.Position.X != x);
    }

    [Fact]
    public void PlayModeAnnouncesTheEntityAlive()
    {
        var walker = Walker(0, 0);
        Steps(1);
        var alive = new List<EntityScript>();
        Bus.Register<Common.BroadcastEventSystem.EntityAliveEvent>(e => alive.Add(((Common.BroadcastEventSystem.EntityAliveEvent)e).Me));
        StartPlay();
        Assert.Equal(new EntityScript[] { walker }, alive);
    }

    [Fact]
    public void AStackOfThreeEnemiesMovedToTwoSitsEveryOneAboveTheOneBelow()
    {
        var a = Walker(0, 0);
        var b = Walker(0, 1);
        var c = Walker(0, 2);
        // The links run upwards, a to b to c, and the moves are asked of a alone. Each level adds
        // 0.65: 2 + 0.65 = 2.65, then 3.3, then 3.95.
        a.attachedObject = b.GameObject;
        b.attachedObject = c.GameObject;

        a.AdjustYPosition(2);
        a.AdjustXPosition(4);

        Assert.Equal(new[] { 2.65f, 3.3f, 3.95f }, new[] { a, b, c }.Select(e => MathF.Round(e.Transform.Position.Y, 4)));
        Assert.All(new[] { a, b, c }, e => Assert.Equal(4, e.Transform.Position.X));
    }

    [Fact]
    public void TappingADroppedEnemyTurnsItRoundOnlyInBuildMode()
    {
        Block(-20, -1, 40, 1);
        var walker = Walker(0, 0, Facing.left);
        Steps(1);
        EnterBuildMode();
        walker.ReleaseDrag();
        var tap = walker.GetComponent<Vantor.Mechanics.TapToInteractMechanic>();

        // From left, one accepted tap gives right. A tap accepted in play would turn it back to
        // left, so the unchanged right below is the proof.
        tap.Invoke(0);
        Assert.Equal(Facing.right, walker.currentFacing);

        EnterPlayMode();
        tap.Invoke(0);
        Assert.Equal(Facing.right, walker.currentFacing);
    }

    [Fact]
    public void TheEntityStartsWithItsMarkerHiddenAboveItsCollider()
    {
        var walker = Walker(0, 0);
        Steps(1);
        Assert.NotNull(walker.MyMagicMarker);
        Assert.False(walker.MyMagicMarker.GameObject.ActiveSelf);
        Assert.Same(walker.Transform, walker.MyMagicMarker.Transform.Parent);
        Assert.Equal(walker.GetArrowPosition(), walker.MyMagicMarker.Transform.LocalPosition);
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void TheArrowOfAOneByTwoColliderSitsHalfAUnitAboveIt()
    {
        var entity = Thing("tall", new Vector2(0, 0), new Vector2(1, 2), go => go.AddComponent<EntityScript>()).GetComponent<EntityScript>();
        Steps(1);
        Assert.Equal(new Vector3(0.5f, 2.5f, 0), entity.GetArrowPosition());
    }

    sealed class Reporter : EntityScript { }

    [Fact]
    public void OnlyActivitiesTheEntityIsDesignedToReportAreSentAndEachReportFiresAgain()
    {
        var go = Thing("toy", Vector2.Zero, Vector2.One, g =>
        {
            g.AddComponent<Reporter>().playerTriggered = true;
            g.AddComponent<EntityActivityScript>().myActivities.Add(EntityActivityType.Bounce);
        });
        Steps(1);
        var reports = new List<Common.BroadcastEventSystem.EntityActivityEvent>();
        Bus.Register<Common.BroadcastEventSystem.EntityActivityEvent>(e => reports.Add((Common.BroadcastEventSystem.EntityActivityEvent)e));
        var activity = go.GetComponent<EntityActivityScript>();

        // Grab is missing from myActivities, so it returns false and sends nothing. Two Bounce
        // calls give two events, so a report does not lock its type.
        Assert.False(activity.CheckEvent(EntityActivityType.Grab, null));
        Assert.True(activity.CheckEvent(EntityActivityType.Bounce, null));
        Assert.True(activity.CheckEvent(EntityActivityType.Bounce, null));

        Assert.Equal(2, reports.Count);
        Assert.All(reports, r =>
        {
            Assert.Same(go, r.source);
            Assert.True(r.hasPlayerFlag);
            Assert.Equal(EntityActivityType.Bounce, r.activityType);
        });
    }

    [Fact]
    public void TheLevelBoxComesFromTheSectionAboveElseFromTheLevelsCurrentSection()
    {
        var sectionObject = new GameObject("Section");
        sectionObject.Transform.Position = new Vector3(10, 2, 0);
        var section = sectionObject.AddComponent<Vantor.Level.LevelSection>();
        var inside = Walker(12, 3, parent: sectionObject.Transform);
        // The section's corner is (10, 2) and its untouched size 26 x 16, so the far corner is (10
        // + 26, 2 + 16) = (36, 18). No step has run: the box is known as soon as the walker is
        // made.
        Assert.Equal((36f, 18f, 10f, 2f), (inside.maxX, inside.maxY, inside.minX, inside.minY));

        var game = new GameObject("Game").AddComponent<GameManager>();
        game.Enabled = false;
        var level = new GameObject("Level").AddComponent<LevelManager>();
        var other = new GameObject("Other").AddComponent<Vantor.Level.LevelSection>();
        other.LevelSize = new Vector2Int(40, 20);
        // Set before the next walker is made, which has no section among its parents and falls
        // back on this one.
        level.CurrentLevelSection = other;
        var outside = Walker(1, 0);
        Assert.Equal((40f, 20f), (outside.maxX, outside.maxY));
    }
}
