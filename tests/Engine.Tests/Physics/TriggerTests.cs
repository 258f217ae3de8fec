/*
 * Tests the enter, stay and exit callbacks that trigger colliders raise during a physics step, and
 * the search for overlapping pairs behind them. Most tests place colliders, run PlayerLoop.Step,
 * and compare the lines that listener components wrote to a static list with the expected calls in
 * their exact order. The pair search is run in both its modes, sweep and tree search, on one
 * changing scene, and the two results must be equal. A last group lets handlers toggle colliders
 * mid-step and pins the whole run by a hash. The static lists outlive a single test, so they are
 * cleared before each use.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TriggerTests : PhysicsTest
{
    /// <summary>
    /// Static so that the listener components can write to it without a reference to the running
    /// test.
    /// </summary>
    static readonly List<string> Calls = new();

    /// <summary>
    /// Records the receiving object, the kind of call and the other collider, so one contact
    /// between two listening objects gives two lines, and their order can be checked.
    /// </summary>
    sealed class Listener : Component, ITriggerEnter2D, ITriggerStay2D, ITriggerExit2D
    {
        public void OnTriggerEnter2D(Collider2D other) => Calls.Add($"{GameObject.Name} enter {other.Name}");
        public void OnTriggerStay2D(Collider2D other) => Calls.Add($"{GameObject.Name} stay {other.Name}");
        public void OnTriggerExit2D(Collider2D other) => Calls.Add($"{GameObject.Name} exit {other.Name}");
    }

    /// <summary>
    /// xUnit builds a new instance for every test case, so this drops whatever an earlier case left
    /// in the static list.
    /// </summary>
    public TriggerTests() => Calls.Clear();

    /// <summary>
    /// Returns the collider it was given, so that building and listening fit in one expression.
    /// </summary>
    static T Listen<T>(T collider) where T : Collider2D
    {
        collider.GameObject.AddComponent<Listener>();
        return collider;
    }

    /// <summary>
    /// Advances the loop by one fixed time step, which the tests count on to run the trigger pass
    /// once: a lasting contact then gives one stay per call.
    /// </summary>
    static void Step() => PlayerLoop.Step(Time.FixedDeltaTime);

    /// <summary>
    /// Takes everything recorded since the last clearing, including calls raised before this step.
    /// The list is copied first because Clear empties it in place.
    /// </summary>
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
        // The zone covers x from -1 to 1 and the hero, one wide, now starts at 0.7, so they
        // overlap by 0.3. At 1.5 further down it starts at exactly 1, and a shared edge is no
        // contact.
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
        // The hero spans x from -0.5 to 0.5, the coin -0.1 to 0.5 and the spikes -0.55 to -0.05.
        // All three overlap, coin and spikes by only 0.05, and two triggers form a pair as well.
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

        // The hero now spans 2.3 to 3.3 and meets only the goal, which starts at 2.5. Both exits
        // come first; after them enters and stays are mixed in creation order, so the hero's new
        // contact precedes the older one of coin and spikes.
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
        // Whether the destroyed hero hears its own exit is left open by filtering that line out.
        // The zone must hear it exactly once.
        Assert.Equal(new[] { "zone stay hero", "hero stay zone", "zone exit hero" }, frame.Where(c => !c.StartsWith("hero exit")));
        Assert.Empty(StepAndTake());
        // The variable still refers to the object, so this checks that the engine's own equality
        // treats a destroyed collider as null.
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
        // StepAndTake runs before the lazy Concat is read. It returns any calls raised by the
        // switch above along with those of the step, and leaves Calls empty, so nothing is counted
        // twice.
        var calls = Calls.Concat(StepAndTake()).ToList();
        Assert.Equal(new[] { "zone exit hero", "hero exit zone" }, calls);
        Assert.Empty(StepAndTake());
    }

    [Fact]
    public void CollidersOfOneObjectNeverPairAndSolidsAloneMakeNoContact()
    {
        // The sensor sits on the hero's own object, so a pairing of the two would show as "hero
        // enter hero". The contact with the wall is the sensor's alone, as hero box and wall are
        // both solid, and it ends once the sensor turns solid.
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
        // The toy's corner dips in at x = 1, where the two tiles meet. Both belong to one
        // collider, so a single enter is expected, not one per tile.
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
        // The thrower is added ahead of the listener on the same object, so the exception must
        // stop neither the zone's other handler nor the hero's.
        zone.GameObject.AddComponent<Thrower>();
        zone.GameObject.AddComponent<Listener>();
        Listen(Box(0, 0, 1, 1, name: "hero"));
        Assert.Equal(new[] { "zone enter hero", "hero enter zone" }, StepAndTake());
        Assert.True(Log.Contains(LogLevel.Error, "broken handler"));
    }
}

/// <summary>
/// The trigger pass finds its pairs by one sweep over the colliders' boxes; it must find exactly the pairs,
/// in the same order, that a search of the trees per trigger finds.
/// </summary>
public class TriggerSweepTests : PhysicsTest
{
    [Fact]
    public void TheSweepFindsThePairsTheTreeSearchFinds()
    {
        var random = new Random(2024);
        var colliders = new List<Collider2D>();
        for (int i = 0; i < 160; i++)
        {
            var go = new GameObject("c" + i) { Layer = random.Next(4) };
            go.Transform.Position = new Vector3(random.NextSingle() * 30, random.NextSingle() * 8, 0);
            if (i % 9 == 0) go.Transform.Rotation = Rotation.Z(random.NextSingle() * 90);
            Collider2D c = (i % 5) switch
            {
                < 3 => go.AddComponent<BoxCollider2D>(),
                3 => go.AddComponent<CircleCollider2D>(),
                _ => go.AddComponent<PolygonCollider2D>(),
            };
            if (c is BoxCollider2D box) box.Size = new Vector2(0.3f + random.NextSingle() * 2, 0.3f + random.NextSingle() * 2);
            if (c is CircleCollider2D circle) circle.Radius = 0.2f + random.NextSingle();
            // About two in five start as triggers. The rest are solid, so the scene also holds
            // many overlaps that must not be reported.
            c.IsTrigger = random.Next(5) < 2;
            colliders.Add(c);
            // Some objects carry a second collider, which never pairs with the first.
            if (i % 7 == 0)
            {
                var second = go.AddComponent<BoxCollider2D>();
                second.IsTrigger = random.Next(2) == 0;
                colliders.Add(second);
            }
        }
        // Terrain, solid and as a trigger.
        var ground = Tiles(Enumerable.Range(0, 30).Select(x => new Vector2Int(x, 0)), Enumerable.Range(0, 10).Select(x => new Vector2Int(x * 3, 1)));
        var water = Tiles(Enumerable.Range(5, 10).Select(x => new Vector2Int(x, 3)), name: "water");
        water.IsTrigger = true;
        // One wide floor held in the tree, as the levels' long boxes are.
        colliders.Add(Box(15, -1, 40, 1));
        // Unit boxes on whole numbers: their faces meet exactly, which is no overlap.
        var units = new List<Collider2D>();
        // Six to a row from y = 10 upwards, for example i = 7 at (1, 11), with triggers and solids
        // alternating along each row.
        for (int i = 0; i < 24; i++) units.Add(Box(i % 6, 10 + i / 6, 1, 1, trigger: i % 2 == 0, name: "u" + i));
        colliders.AddRange(units);

        var triggers = PhysicsWorld2D.Current.Triggers;
        int total = 0;
        for (int round = 0; round < 40; round++)
        {
            foreach (var c in colliders)
            {
                if (random.Next(3) != 0) continue;
                // Unit boxes move by whole numbers only, so their faces keep meeting exactly or
                // the boxes coincide. The others move by up to half a unit each way.
                if (units.Contains(c)) c.Transform.Position += new Vector3(random.Next(3) - 1, random.Next(3) - 1, 0);
                else c.Transform.Position += new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0);
                if (random.Next(20) == 0) c.Enabled = !c.Enabled;
                if (random.Next(15) == 0) c.IsTrigger = !c.IsTrigger;
                if (random.Next(25) == 0) c.GameObject.Layer = random.Next(4);
                // A box of no size has no shape to pair, and gets one back.
                if (c is BoxCollider2D b && random.Next(25) == 0) b.Size = b.Size == Vector2.Zero ? new Vector2(0.8f, 0.6f) : Vector2.Zero;
            }
            // Newcomers, and now and then one that goes for good.
            colliders.Add(Box(random.NextSingle() * 30, random.NextSingle() * 8, 1, 1, trigger: random.Next(2) == 0, name: "new" + round));
            if (round % 4 == 0)
            {
                var gone = colliders[random.Next(colliders.Count)];
                // It has to leave both lists before it is destroyed, or a later round would move a
                // dead collider. Removing it from units does nothing when it is not one of them.
                colliders.Remove(gone);
                units.Remove(gone);
                EngineObject.Destroy(gone);
                // Destruction is carried out at the end of a frame, so a step is needed before the
                // pairs are compared.
                PlayerLoop.Step(Time.FixedDeltaTime);
            }
            // Nothing changes between the two searches, so any difference comes from the mode. The
            // sweep is left on for the steps of later rounds.
            triggers.SweepPairs = false;
            var searched = triggers.FindPairsNow();
            triggers.SweepPairs = true;
            var swept = triggers.FindPairsNow();
            Assert.Equal(searched, swept);
            for (int i = 1; i < swept.Count; i++)
            {
                var (a0, b0) = swept[i - 1];
                var (a1, b1) = swept[i];
                // Pairs must rise strictly by the first collider's creation order, then by the
                // second's: (3, 7) may be followed by (3, 9), but a repeated (3, 9) fails. This
                // also rules out duplicates.
                Assert.True(a0.creationOrder < a1.creationOrder || a0 == a1 && b0.creationOrder < b1.creationOrder, $"pair {i} out of order");
            }
            total += swept.Count;
        }
        // Over 40 rounds this asks for more than 30 pairs a round on average, since two empty
        // lists would agree without testing anything.
        Assert.True(total > 40 * 30, $"only {total} pairs");
    }
}

/// <summary>
/// Contacts whose handlers switch colliders off and on again in the middle of a step: the whole run of
/// callbacks is pinned, so that a change to the pass's bookkeeping that alters a single call shows.
/// </summary>
public class TriggerBookkeepingTests : PhysicsTest
{
    /// <summary>
    /// Within this class the name Log means this list, not the engine's log that the trigger tests
    /// above read.
    /// </summary>
    static readonly List<string> Log = new();
    static readonly List<Collider2D> Toggled = new();
    /// <summary>
    /// The handlers draw from their own generator, so their choices do not disturb the movements.
    /// One call more or fewer shifts every later draw, which makes a small change in the order
    /// spread through the log.
    /// </summary>
    static Random meddling;
    static int step;

    sealed class Meddler : Component, ITriggerEnter2D, ITriggerStay2D, ITriggerExit2D
    {
        public void OnTriggerEnter2D(Collider2D other) => Heard("enter", other);
        public void OnTriggerStay2D(Collider2D other) => Heard("stay", other);
        public void OnTriggerExit2D(Collider2D other) => Heard("exit", other);

        void Heard(string kind, Collider2D other)
        {
            // The line is written before anything is toggled, so calls that the toggling sets off
            // at once appear after it. About one call in six toggles a collider.
            Log.Add($"{step} {GameObject.Name} {kind} {other.Name}");
            if (meddling.Next(6) != 0) return;
            var victim = Toggled[meddling.Next(Toggled.Count)];
            victim.Enabled = !victim.Enabled;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CallbacksThatSwitchCollidersMidStepKeepTheirOrder(bool sweep)
    {
        // Both modes are held to the same digest, so they must agree on every call and not only on
        // the pairs they find.
        PhysicsWorld2D.Current.Triggers.SweepPairs = sweep;
        Log.Clear();
        Toggled.Clear();
        meddling = new Random(31);
        var random = new Random(8);
        var colliders = new List<Collider2D>();
        for (int i = 0; i < 40; i++)
        {
            // Arguments are evaluated left to right and each takes the next random number, so
            // reordering these draws changes the scene and with it the digest.
            var c = Box(random.NextSingle() * 8, random.NextSingle() * 3, 0.5f + random.NextSingle(), 0.5f + random.NextSingle(), trigger: i % 3 != 0, name: "b" + i);
            c.GameObject.AddComponent<Meddler>();
            colliders.Add(c);
            // Only ten of the forty can be toggled, i = 0, 4 and so on up to 36. The list holds
            // both solids and triggers.
            if (i % 4 == 0) Toggled.Add(c);
        }
        // The counter is the static field, because the handlers stamp each line with the current
        // step.
        for (step = 0; step < 60; step++)
        {
            foreach (var c in colliders)
                if (random.Next(2) == 0) c.Transform.Position += new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0) * 0.6f;
            PlayerLoop.Step(Time.FixedDeltaTime);
        }
        Assert.True(Log.Count > 2000, $"only {Log.Count} calls");
        var digest = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(string.Join("\n", Log))));
        // The first 16 hex digits stand for the text of the whole log, and the call count beside
        // them tells a changed number of calls from a changed order.
        Assert.Equal("75D5E2AAE3A701C0 6260", digest[..16] + $" {Log.Count}");
    }

    /// <summary>The sweep sorts box edges by their bits: the bits must sort as the floats do.</summary>
    [Fact]
    public void SortableBitsSortAsTheFloats()
    {
        var random = new Random(3);
        // Holds both ends of the range, the smallest values on either side of zero and both zeros.
        // NaN is left out because it has no place in the order.
        var values = new List<float> { float.NegativeInfinity, float.MinValue, -1, -float.Epsilon, -0f, 0f, float.Epsilon, 1, float.MaxValue, float.PositiveInfinity };
        // Powers from -40 to 38 cover values too small for full precision up to about 5e37, of
        // either sign.
        for (int i = 0; i < 2000; i++) values.Add((random.NextSingle() - 0.5f) * MathF.Pow(10, random.Next(-40, 39)));
        // Raw bits would not do: read as signed integers, those of -2 are larger than those of -1,
        // so negative floats would come out backwards.
        var byBits = values.OrderBy(TriggerContacts.SortableBits).ToList();
        for (int i = 1; i < byBits.Count; i++)
            Assert.True(byBits[i - 1] <= byBits[i], $"{byBits[i - 1]} before {byBits[i]}");
        // As floats the two zeros are equal, so the loop above accepts them either way round.
        // Their bits must still put -0 first.
        Assert.True(TriggerContacts.SortableBits(-0f) < TriggerContacts.SortableBits(0f));
    }
}
