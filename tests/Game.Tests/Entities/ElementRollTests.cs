/*
 * Tests the shortcut in element passing from two sides. Run plays a random crowd for 300 steps and
 * writes it down as text. It is called once with ReuseStepProbes off and once with it on, and the
 * two texts must match line by line. The arrival test instead builds a burning crowd by hand, lets
 * it settle, brings one other entity into reach in a chosen way, and allows a single step for the
 * fire to pass.
 */
using System.Numerics;
using System.Text;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Physics;
using Vantor.Managers;

namespace Game.Tests.Entities;

/// <summary>
/// Among entities all of one element the element passing asks nothing; it must pass fire the first step
/// an entity of another element can be reached, however it came within reach.
/// </summary>
public class ElementRollTests : ReactionTest
{
    /// <summary>
    /// Dovis of random elements walking a floor, with random changes on the way: elements put on, colliders
    /// switched, objects put out of play and back, parts of far ones brought near. A line per step of every
    /// one's place and element.
    /// </summary>
    static string Run(int seed, bool reuse)
    {
        // Both runs must start from the same world. The flag is set after the statics are
        // restored, so the restore cannot overwrite it.
        World.Reset();
        GameStatics.Restore();
        EntityScript.ReuseStepProbes = reuse;
        MagicMarker.RegisterTemplate();
        EnemyTemplates.Register();
        var bus = new GameObject("Main").AddComponent<EventManager>();
        // Chooses the test's own changes, while GameRandom serves the game code. No draw from it
        // depends on how the game goes, so both runs get the same changes even if their worlds
        // drift apart. Keep it so when adding a case.
        var random = new Random(seed);
        var savedRandom = GameRandom.SaveState();
        GameRandom.Seed(seed);
        Block(-5f, -1f, 70f, 1f, name: "floor");
        // Fire fills three of the six places, so about half the toys start out burning and the
        // others give the fire somewhere to go.
        var elements = new[] { ElementTypes.Fire, ElementTypes.Fire, ElementTypes.Fire, ElementTypes.Base, ElementTypes.Ice, ElementTypes.Wind };
        var toys = new List<EntityScript>();
        for (int i = 0; i < 16; i++)
        {
            var go = EngineObject.Instantiate(EnemyTemplates.DoviPathPrefix + EnemyTemplates.DoviVariants[random.Next(4)].name);
            go.Transform.Position = new Vector3(random.NextSingle() * 20f, 0f, 0f);
            var dovi = go.GetComponent<EntityScript>();
            dovi.maxX = dovi.maxY = 100f;
            dovi.currentElement = elements[random.Next(elements.Length)];
            dovi.currentFacing = dovi.initialFacing = random.Next(2) == 0 ? Facing.left : Facing.right;
            dovi.UpdateSpriteFacing();
            toys.Add(dovi);
        }
        // One spare collider waits at -50, off the floor and far from the toys. A later draw ties
        // it to some toy and drops it among the crowd.
        var part = new GameObject("part") { Layer = Layers.EnemyNumber };
        part.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        var reference = part.AddComponent<ColliderReferenceScript>();
        part.Transform.Position = new Vector3(-50f, 0f, 0f);
        Steps(1);
        // Play is entered through both state changes in order, after the bus exists and the toys
        // have had one step.
        bus.Fire(new LevelManagerStateChange(LevelManager.StateMachineState.Intro, LevelManager.StateMachineState.BuildMode));
        bus.Fire(new LevelManagerStateChange(LevelManager.StateMachineState.BuildMode, LevelManager.StateMachineState.PlayMode));

        var trace = new StringBuilder();
        for (int step = 0; step < 300; step++)
        {
            var toy = toys[random.Next(toys.Count)];
            // Eight of the twelve draws change nothing, which leaves quiet stretches where earlier
            // probes can be reused between the disturbances.
            switch (random.Next(12))
            {
                case 0: toy.ChangeElementalState(elements[random.Next(elements.Length)], random.Next(2) == 0, false, true); break;
                case 1: if (toy.myCollider) toy.myCollider.Enabled = !toy.myCollider.Enabled; break;
                case 2: toy.GameObject.SetActive(!toy.GameObject.ActiveSelf); break;
                case 3:
                    reference._entityScript = toy;
                    part.Transform.Position = new Vector3(random.NextSingle() * 20f, 0.3f, 0f);
                    break;
            }
            Steps(1);
            trace.Append(step).Append(':');
            foreach (var t in toys)
            {
                // The R format keeps the full value, so even the smallest drift in position makes
                // the lines differ. Each toy becomes one word of X, Y and element, with x for dead
                // and o for alive. The check after the two runs splits on these spaces and commas.
                var p = t.Transform.Position;
                trace.Append(' ').Append(p.X.ToString("R")).Append(',').Append(p.Y.ToString("R")).Append(',')
                    .Append(t.elementSM.currentstate?.myElement.ToString() ?? "none").Append(t.isDead ? 'x' : 'o');
            }
            trace.AppendLine();
        }
        // Gives the game's generator back as it was found, so this run does not shift the draws of
        // whatever uses it next.
        GameRandom.RestoreState(savedRandom);
        return trace.ToString();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ElementsPassAsWhenEveryBoxIsAsked(int seed)
    {
        var plain = Run(seed, false).Split('\n');
        var reusing = Run(seed, true).Split('\n');
        Assert.Equal(plain.Length, reusing.Length);
        // Comparing line by line makes a failure show the first step where the runs part, not two
        // whole texts.
        for (int i = 0; i < plain.Length; i++) Assert.Equal(plain[i], reusing[i]);
        // The walk was worth comparing: elements changed hands on the way.
        Assert.NotEqual(plain[10].Split(' ').Skip(1).Select(t => t.Split(',')[2]), plain[^2].Split(' ').Skip(1).Select(t => t.Split(',')[2]));
    }

    public enum Arrival { MovesIntoReach, ComesIntoPlay, ColliderSwitchedOn, ChangesElement, IsMadeThere, ReachedByReference }

    Probe Toy(float x, ElementTypes element, bool looks = true) => Toy<Probe>(new Vector2(x, Size / 2), setup: p =>
    {
        p.currentElement = element;
        p.isFlamable = true;
        // An empty mask stops this toy from looking for neighbours, so fire can come to it only
        // through the others' passing.
        if (!looks) p.elementPassingMask = 0;
    });

    [Theory]
    [InlineData(Arrival.MovesIntoReach)]
    [InlineData(Arrival.ComesIntoPlay)]
    [InlineData(Arrival.ColliderSwitchedOn)]
    [InlineData(Arrival.ChangesElement)]
    [InlineData(Arrival.IsMadeThere)]
    [InlineData(Arrival.ReachedByReference)]
    public void FirePassesTheFirstStepAnotherElementIsWithinReach(Arrival arrival)
    {
        Floor();
        // A burning crowd, and the one to catch fire (far off, or there but not yet to be found), which
        // looks for no element itself: only the crowd's passing can reach it.
        const float Near = 3f + Size + 0.1f;
        // The first two stand 0.1 apart, and the free place at Near lies 0.1 beyond the first. The
        // third is far off at 20. All burn, so there is nothing to pass among them.
        var crowd = new[] { Toy(3f, ElementTypes.Fire), Toy(3f - Size - 0.1f, ElementTypes.Fire), Toy(20f, ElementTypes.Fire) };
        Probe other = arrival switch
        {
            Arrival.MovesIntoReach or Arrival.ReachedByReference => Toy(40f, ElementTypes.Base, false),
            Arrival.ChangesElement => Toy(Near, ElementTypes.Fire, false),
            Arrival.IsMadeThere => null,
            _ => Toy(Near, ElementTypes.Base, false),
        };
        // Taken out before the first step, so the crowd has no step in which to find it.
        if (arrival == Arrival.ComesIntoPlay) other.GameObject.SetActive(false);
        Steps(1);
        StartPlay();
        // Switched off after play starts but before its first step, so the toy standing within
        // reach is not set alight too soon.
        if (arrival == Arrival.ColliderSwitchedOn) other.myCollider.Enabled = false;
        // Several steps with nothing to pass let the shortcut take hold before the arrival. The
        // checks that follow show that no fire has leaked out meanwhile.
        Steps(3);
        Assert.All(crowd, t => Assert.Equal(ElementTypes.Fire, t.currentElement));
        // There is no other entity yet in the IsMadeThere case, hence the test for null.
        if (other) Assert.Equal(arrival == Arrival.ChangesElement ? ElementTypes.Fire : ElementTypes.Base, other.currentElement);

        switch (arrival)
        {
            case Arrival.MovesIntoReach: other.Transform.Position = new Vector3(Near, other.Transform.Position.Y, 0f); break;
            case Arrival.ComesIntoPlay: other.GameObject.SetActive(true); break;
            case Arrival.ColliderSwitchedOn: other.myCollider.Enabled = true; break;
            // It has stood within reach all along as one of the burning, so neither its place nor
            // its collider changes here, only its element.
            case Arrival.ChangesElement: other.ChangeElementalState(ElementTypes.Base, false, true, true); break;
            case Arrival.IsMadeThere: other = Toy(Near, ElementTypes.Base, false); break;
            case Arrival.ReachedByReference:
                // A part of the far entity, on its own object, beside the crowd.
                var part = new GameObject("part") { Layer = Layers.EnemyNumber };
                part.Transform.Position = new Vector3(Near, Size / 2, 0f);
                part.AddComponent<BoxCollider2D>().Size = new Vector2(Size, Size);
                // The entity itself stays at 40. Fire must reach it through a collider that
                // belongs to it by reference alone.
                part.AddComponent<ColliderReferenceScript>()._entityScript = other;
                break;
        }
        // Shows that the arrival did not itself light the toy, so the fire seen after the next
        // step was passed in that step.
        Assert.NotEqual(ElementTypes.Fire, other.currentElement);
        Steps(1);

        Assert.Equal(ElementTypes.Fire, other.currentElement);
    }
}
