/*
 * Checks that event and score records hand their constructor arguments to the right members, and
 * that a state change reaches only handlers of its own type.
 */
using Common.BroadcastEventSystem;
using Engine;

namespace Game.Tests.Core;

public class EventRecordTests : WorldTest
{
    [Fact]
    public void ScoreEventTakesItsArgumentsInTheFiringOrderNotTheFieldOrder()
    {
        // Source and target share a type, so swapped arguments would still compile; two distinct
        // objects compared by reference expose a swap.
        var source = new GameObject("Hero").AddComponent<EntityScript>();
        var target = new GameObject("Dovi").AddComponent<EntityScript>();
        var e = new EntityScoreEvent(ScoreEventTypes.Collect, source, target, 3);
        Assert.Same(source, e.Source);
        Assert.Same(target, e.AffectedObject);
        Assert.Equal(3, e.Multiplier);
        Assert.Equal(default, e.Mods);
    }

    [Fact]
    public void LevelStateChangesReachOnlyTheirOwnHandlers()
    {
        var bus = new GameObject("Bus").AddComponent<EventManager>();
        var seen = new List<string>();
        bus.Register<LevelManagerStateChange>(e => seen.Add(((LevelManagerStateChange)e).NewState.ToString()));
        bus.Register<Event>(_ => seen.Add("base"));
        // The old state comes first and the new one second, so NewState reads PlayMode; the
        // handler on the base Event adds nothing.
        bus.Fire(new LevelManagerStateChange(Vantor.Managers.LevelManager.StateMachineState.BuildMode, Vantor.Managers.LevelManager.StateMachineState.PlayMode));
        Assert.Equal(new[] { "PlayMode" }, seen);
    }

    [Fact]
    public void ARecordWithATargetShowsItsPopupAtItsOwnPoint()
    {
        var hero = new GameObject("Hero").AddComponent<EntityScript>();
        hero.Transform.Position = new System.Numerics.Vector3(4, 5, 0);
        var record = new ScoringManager.ScoringRecord { Source = hero, popupPos = new System.Numerics.Vector3(1, 1, 0) };
        Assert.Equal(hero.Transform.Position, record.GetScoreLocation());
        // The target is the hero, who stands at (4, 5, 0). Getting (1, 1, 0) therefore proves that
        // a set target selects popupPos, not the target's position.
        record.Target = hero;
        Assert.Equal(new System.Numerics.Vector3(1, 1, 0), record.GetScoreLocation());
    }
}
