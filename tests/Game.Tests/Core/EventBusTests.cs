/*
 * Pins down how EventManager registers handlers and delivers events. xUnit builds the class anew
 * for a test, so the bus from the constructor and the calls list start fresh. Handlers append a
 * word to calls when they run, and the tests compare that list to prove who was called and in what
 * order. Two things matter for anyone changing the bus: Fire runs handlers synchronously, and
 * changes to the registrations made during a delivery take effect from the next Fire.
 */
using Common.BroadcastEventSystem;
using Engine;

namespace Game.Tests.Core;

public class EventBusTests : WorldTest
{
    readonly EventManager bus;
    readonly List<string> calls = new();

    public EventBusTests()
    {
        // Made before a test body runs, so this bus claims EventManager.Instance and a later one
        // finds it taken.
        bus = new GameObject("Main").AddComponent<EventManager>();
    }

    sealed class Listener
    {
        readonly string name;
        readonly List<string> calls;
        public Listener(string name, List<string> calls) { this.name = name; this.calls = calls; }
        /// <summary>
        /// Being a named method, it can be passed again to Unregister; two delegates made from it
        /// are equal when the Listener object is the same.
        /// </summary>
        public void OnEvent(Event e) => calls.Add(name);
    }

    [Fact]
    public void TheFirstBusStaysTheInstance()
    {
        var second = new GameObject("Another").AddComponent<EventManager>();

        Assert.Same(bus, EventManager.Instance);
        Assert.NotNull(second);
    }

    [Fact]
    public void AHandlerRegisteredTwiceIsCalledTwiceUntilOneUnregister()
    {
        var listener = new Listener("a", calls);
        bus.Register<LoadSavedGameEvent>(listener.OnEvent);
        bus.Register<LoadSavedGameEvent>(listener.OnEvent);

        bus.Fire(new LoadSavedGameEvent());
        Assert.Equal(2, calls.Count);

        // Takes away one of the two equal registrations, so the count per Fire goes from 2 to 1,
        // not to 0.
        bus.Unregister<LoadSavedGameEvent>(listener.OnEvent);
        calls.Clear();
        bus.Fire(new LoadSavedGameEvent());
        Assert.Single(calls);
    }

    [Fact]
    public void HandlersAreEqualByObjectAndMethod()
    {
        var one = new Listener("one", calls);
        var other = new Listener("other", calls);
        bus.Register<LoadSavedGameEvent>(one.OnEvent);
        bus.Register<LoadSavedGameEvent>(other.OnEvent);

        bus.Unregister<LoadSavedGameEvent>(new Listener("one", calls).OnEvent);   // another object: no match
        // Matches although this is a new delegate object, because target and method are the same;
        // only "other" is left.
        bus.Unregister<LoadSavedGameEvent>(one.OnEvent);
        bus.Fire(new LoadSavedGameEvent());

        Assert.Equal(new[] { "other" }, calls);
    }

    [Fact]
    public void DeliveryGoesOnlyToTheExactRecordType()
    {
        string loadedName = null;
        // LevelLoadedEvent derives from Event, yet this handler must stay silent: lookup goes by
        // the exact type, not by inheritance.
        bus.Register<Event>(_ => calls.Add("base"));
        bus.Register<UnloadedLevelEvent>(_ => calls.Add("unloaded"));
        bus.Register<LevelLoadedEvent>(e => loadedName = ((LevelLoadedEvent)e).LevelLoadedName);

        bus.Fire(new LevelLoadedEvent("MainMenu"));

        Assert.Equal("MainMenu", loadedName);
        Assert.Empty(calls);
    }

    [Fact]
    public void AHandlerThatUnregistersItselfLeavesTheCurrentDeliveryWhole()
    {
        // Declared before the lambda is assigned, since the lambda needs the variable to
        // unregister itself.
        Event.Handler self = null;
        self = _ =>
        {
            calls.Add("self");
            bus.Unregister<ControllerChangedEvent>(self);
        };
        bus.Register<ControllerChangedEvent>(self);
        bus.Register<ControllerChangedEvent>(_ => calls.Add("after"));

        // The removal happens in mid-delivery, and "after" must still get its turn; a bus that
        // walked a live list could skip it.
        bus.Fire(new ControllerChangedEvent());
        Assert.Equal(new[] { "self", "after" }, calls);

        calls.Clear();
        bus.Fire(new ControllerChangedEvent());
        Assert.Equal(new[] { "after" }, calls);
    }

    [Fact]
    public void AHandlerRegisteredDuringADeliveryIsFirstCalledByTheNextFire()
    {
        bool added = false;
        bus.Register<ControllerChangedEvent>(_ =>
        {
            calls.Add("first");
            // Keeps "late" to a single registration, however often this handler runs.
            if (added) return;
            added = true;
            bus.Register<ControllerChangedEvent>(_ => calls.Add("late"));
        });

        bus.Fire(new ControllerChangedEvent());
        Assert.Equal(new[] { "first" }, calls);

        calls.Clear();
        bus.Fire(new ControllerChangedEvent());
        Assert.Equal(new[] { "first", "late" }, calls);
    }

    [Fact]
    public void EventsFiredInsideAHandlerAreDeliveredAtOnce()
    {
        bus.Register<SequenceStartEvent>(_ =>
        {
            calls.Add("start");
            // The nested Fire returns only after its handlers ran, so "complete" lands between
            // "start" and "start done" rather than behind them.
            bus.Fire(new SequenceCompleteEvent());
            calls.Add("start done");
        });
        bus.Register<SequenceCompleteEvent>(_ => calls.Add("complete"));

        bus.Fire(new SequenceStartEvent());

        Assert.Equal(new[] { "start", "complete", "start done" }, calls);
    }

    [Fact]
    public void AFailingHandlerEndsTheDeliveryAndReachesTheSender()
    {
        // Registered first, so its exception stops the delivery before "after" is reached, and
        // Fire lets it through to the caller unwrapped.
        bus.Register<GoalCompletedEvent>(_ => throw new InvalidOperationException("broken listener"));
        bus.Register<GoalCompletedEvent>(_ => calls.Add("after"));

        var failure = Assert.Throws<InvalidOperationException>(() => bus.Fire(new GoalCompletedEvent()));

        Assert.Equal("broken listener", failure.Message);
        Assert.Empty(calls);
    }

    [Fact]
    public void FiringOrUnregisteringWithoutAChainIsSilent()
    {
        // Nothing was ever registered for ExitReachedEvent, so both calls meet an event type
        // without handlers and must log no error.
        bus.Unregister<ExitReachedEvent>(_ => { });
        bus.Fire(new ExitReachedEvent());

        Assert.Equal(0, Log.Count(LogLevel.Error));
    }
}
