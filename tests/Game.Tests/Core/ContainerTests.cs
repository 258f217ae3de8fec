/*
 * Tests two collections, ShuffleBag and LinkedSet, and the debug drawing of boxes. The bag tests
 * sort their draws or fix the seed, because the order within a cycle is random. The drawing tests
 * compare corner positions and line counts with values worked out by hand.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Core;

public class ContainerTests : WorldTest
{
    [Fact]
    public void ShuffleBagHandsOutEveryItemOncePerCycle()
    {
        var bag = new ShuffleBag<string>();
        bag.Add("A", 1);
        bag.Add("B", 1);
        // The second argument is the number of copies, so one cycle is 1 + 1 + 2 = 4 draws. The
        // bag refills itself after the fourth, with no reset call.
        bag.Add("C", 2);
        var first = Enumerable.Range(0, 4).Select(_ => bag.Next()).OrderBy(x => x).ToArray();
        var second = Enumerable.Range(0, 4).Select(_ => bag.Next()).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { "A", "B", "C", "C" }, first);
        Assert.Equal(first, second);
    }

    [Fact]
    public void ShuffleBagWithTheSameSeedRepeatsItsDraws()
    {
        List<int> Draws()
        {
            var bag = new ShuffleBag<int>();
            bag.SetSeed(42);
            for (int i = 0; i < 6; i++) bag.Add(i, 1);
            // Twelve draws from six items span two cycles, so the refill must be repeatable as
            // well as the first shuffle.
            return Enumerable.Range(0, 12).Select(_ => bag.Next()).ToList();
        }
        Assert.Equal(Draws(), Draws());
    }

    [Fact]
    public void AddingMidCycleRestartsTheCycleOverAllItems()
    {
        var bag = new ShuffleBag<string>();
        bag.SetSeed(3);
        bag.Add("A", 1);
        bag.Add("B", 1);
        bag.Add("C", 1);
        bag.Next();
        // One item is already drawn at this point. Adding D puts it back, so the next four draws
        // hold all four letters instead of finishing the old cycle first.
        bag.Add("D", 1);
        var cycle = Enumerable.Range(0, 4).Select(_ => bag.Next()).OrderBy(x => x);
        Assert.Equal(new[] { "A", "B", "C", "D" }, cycle);
    }

    [Fact]
    public void LinkedSetKeepsOneCopyAndInsertionOrder()
    {
        // Add and Remove return whether the set changed, so a second "a" and a second removal of
        // "b" give false.
        var set = new LinkedSet<string>();
        Assert.True(set.Add("a"));
        Assert.True(set.Add("b"));
        Assert.False(set.Add("a"));
        Assert.True(set.Add("c"));
        Assert.True(set.Remove("b"));
        Assert.False(set.Remove("b"));
        Assert.Equal(new[] { "a", "c" }, set);
        Assert.Equal(2, set.Count);
    }

    [Fact]
    public void DebugBoxCornersMirrorThroughTheCentre()
    {
        var origin = new Vector3(10, 20, 30);
        // The second argument holds half extents: frontTopLeft is (9, 22, 27) and backBottomRight,
        // with the offset negated, is (11, 18, 33).
        var box = new ExtDebug1.Box(origin, new Vector3(1, 2, 3));
        Assert.Equal(origin + new Vector3(-1, 2, -3), box.frontTopLeft);
        Assert.Equal(origin + new Vector3(1, -2, 3), box.backBottomRight);
    }

    [Fact]
    public void BoxCastDrawsTwoBoxesAndTheirConnections()
    {
        // Enabled is static, so the finally block turns it off even when an assert fails.
        DebugDraw.Enabled = true;
        try
        {
            PlayerLoop.Step(0.016f);
            ExtDebug1.DrawBoxCast2D(Vector2.Zero, new Vector2(2, 2), 0, Vector2.UnitX, 5, Color.Red);
            // Eight lines join the matching corners and each box adds its 12 edges. The joining
            // lines come first: size 2 gives a corner at -1, and moving 5 along x brings it to 4.
            Assert.Equal(8 + 12 + 12, DebugDraw.Lines.Count);
            Assert.Equal(new Vector3(-1, -1, 0), DebugDraw.Lines[0].Start);
            Assert.Equal(new Vector3(4, -1, 0), DebugDraw.Lines[0].End);
        }
        finally { DebugDraw.Enabled = false; }
    }
}
