using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TriggerTests : PhysicsTest
{
    static readonly List<string> Calls = new();

    sealed class Listener : Component, ITriggerEnter2D, ITriggerStay2D, ITriggerExit2D
    {
        public void OnTriggerEnter2D(Collider2D other) => Calls.Add($"{GameObject.Name} enter {other.Name}");
        public void OnTriggerStay2D(Collider2D other) => Calls.Add($"{GameObject.Name} stay {other.Name}");
        public void OnTriggerExit2D(Collider2D other) => Calls.Add($"{GameObject.Name} exit {other.Name}");
    }

    public TriggerTests() => Calls.Clear();

    static T Listen<T>(T collider) where T : Collider2D
    {
        collider.GameObject.AddComponent<Listener>();
        return collider;
    }

    static void Step() => PlayerLoop.Step(Time.FixedDeltaTime);

    List<string> StepAndTake()
    {
        Step();
        var taken = Calls.ToList();
        Calls.Clear();
        return taken;
    }

    [Fact]
    public void EnterThenStayEveryStepThenExitOnBothObjects()
    {
        var zone = Listen(Box(0, 0, 2, 2, trigger: true, name: "zone"));
        var hero = Listen(Box(5, 0, 1, 1, name: "hero"));

        Assert.Empty(StepAndTake());
        hero.Transform.Position = new Vector3(1.2f, 0, 0);
        Assert.Equal(new[] { "zone enter hero", "hero enter zone" }, StepAndTake());
        Assert.Equal(new[] { "zone stay hero", "hero stay zone" }, StepAndTake());
        Assert.Equal(new[] { "zone stay hero", "hero stay zone" }, StepAndTake());
        hero.Transform.Position = new Vector3(1.5f, 0, 0); // only touching now
        Assert.Equal(new[] { "zone exit hero", "hero exit zone" }, StepAndTake());
        Assert.Empty(StepAndTake());
    }

    [Fact]
    public void PairsAreDeliveredInCreationOrderWithExitsFirst()
    {
        var hero = Listen(Box(0, 0, 1, 1, name: "hero"));
        var coin = Listen(Circle(0.2f, 0, 0.3f, trigger: true, name: "coin"));
        var spikes = Listen(Box(-0.3f, 0, 0.5f, 0.5f, trigger: true, name: "spikes"));
        var goal = Listen(Box(3, 0, 1, 1, trigger: true, name: "goal"));

        Assert.Equal(new[]
        {
            "hero enter coin", "coin enter hero",
            "hero enter spikes", "spikes enter hero",
            "coin enter spikes", "spikes enter coin",
        }, StepAndTake());

        hero.Transform.Position = new Vector3(2.8f, 0, 0);
        Assert.Equal(new[]
        {
            "hero exit coin", "coin exit hero",
            "hero exit spikes", "spikes exit hero",
            "hero enter goal", "goal enter hero",
            "coin stay spikes", "spikes stay coin",
        }, StepAndTake());
    }

    [Fact]
    public void ColliderDestroyedWhileInsideSendsExitOnce()
    {
        var zone = Listen(Box(0, 0, 2, 2, trigger: true, name: "zone"));
        var hero = Listen(Box(0, 0, 1, 1, name: "hero"));
        StepAndTake();

        EngineObject.Destroy(hero.GameObject);
        var frame = StepAndTake(); // the destroy happens at the end of this frame, after its step
        Assert.Equal(new[] { "zone stay hero", "hero stay zone", "zone exit hero" }, frame.Where(c => !c.StartsWith("hero exit")));
        Assert.Empty(StepAndTake());
        Assert.True(hero == null);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("stop being a trigger")]
    public void LeavingTheContactAnyWaySendsExit(string how)
    {
        var zone = Listen(Box(0, 0, 2, 2, trigger: true, name: "zone"));
        Listen(Box(0, 0, 1, 1, name: "hero"));
        StepAndTake();

        switch (how)
        {
            case "disable collider": zone.Enabled = false; break;
            case "deactivate object": zone.GameObject.SetActive(false); break;
            case "stop being a trigger": zone.IsTrigger = false; break;
        }
        var calls = Calls.Concat(StepAndTake()).ToList();
        Assert.Equal(new[] { "zone exit hero", "hero exit zone" }, calls);
        Assert.Empty(StepAndTake());
    }

    [Fact]
    public void CollidersOfOneObjectNeverPairAndSolidsAloneMakeNoContact()
    {
        var hero = Listen(Box(0, 0, 1, 1, name: "hero"));
        var sensor = hero.GameObject.AddComponent<CircleCollider2D>();
        sensor.IsTrigger = true;
        Listen(Box(0.2f, 0, 1, 1, name: "wall"));
        Assert.Equal(new[] { "hero enter wall", "wall enter hero" }, StepAndTake());
        sensor.IsTrigger = false;
        Assert.Equal(new[] { "hero exit wall", "wall exit hero" }, StepAndTake());
    }

    [Fact]
    public void TileGridTriggersAndRotatedBoxesPairExactly()
    {
        var water = Listen(Tiles(new[] { new Vector2Int(0, 0), new Vector2Int(1, 0) }, name: "water"));
        water.IsTrigger = true;
        // A diamond whose lowest corner dips 0.05 into the tiles' top.
        Listen(Box(1, 1 + Root2 / 2 - 0.05f, 1, 1, angle: 45, name: "toy"));
        Assert.Equal(new[] { "water enter toy", "toy enter water" }, StepAndTake());
    }

    sealed class Thrower : Component, ITriggerEnter2D
    {
        public void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("broken handler");
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillHearTheContact()
    {
        var zone = Box(0, 0, 2, 2, trigger: true, name: "zone");
        zone.GameObject.AddComponent<Thrower>();
        zone.GameObject.AddComponent<Listener>();
        Listen(Box(0, 0, 1, 1, name: "hero"));
        Assert.Equal(new[] { "zone enter hero", "hero enter zone" }, StepAndTake());
        Assert.True(Log.Contains(LogLevel.Error, "broken handler"));
    }
}
