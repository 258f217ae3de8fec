/*
 * Checks the everyday behaviour of Transform: how parents' placement combines, how world and local
 * values are solved from each other, and how sibling order, paths, versions and activity follow
 * the hierarchy. Pair builds the usual parent and child, and Near compares vectors by distance,
 * because turns leave small rounding errors.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Runtime;

public class TransformTests : WorldTest
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, found {actual}");

    static (Transform parent, Transform child) Pair()
    {
        var parent = new GameObject("parent").Transform;
        var child = new GameObject("child").Transform;
        // With false the child's local values are left as they are, so the tests start from a
        // child at rest on its parent.
        child.SetParent(parent, false);
        return (parent, child);
    }

    [Fact]
    public void WorldPlacementComposesScaleThenRotationThenTranslationOfEveryParent()
    {
        var (parent, child) = Pair();
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Rotation.Z(90);
        parent.LocalScale = new Vector3(2, 2, 1);
        child.LocalPosition = new Vector3(1, 0, 0);

        Near(new Vector3(10, 2, 0), child.Position); // (1,0) scaled to (2,0), turned to (0,2), moved by (10,0)
        Assert.Equal(90f, Rotation.ZDegrees(child.Rotation), 3);
        Near(new Vector3(2, 2, 1), child.LossyScale);
        // The two conversions must undo each other: local to world here, world back to local on
        // the next line.
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
        // A direction takes the turn but not the scale, so its length stays 1 under a parent
        // scaled by 2.
        Near(new Vector3(0, 1, 0), child.Right);
    }

    [Fact]
    public void SettingTheWorldPositionUnderAParentSolvesTheLocalOne()
    {
        var (parent, child) = Pair();
        parent.LocalPosition = new Vector3(5, 5, 0);
        parent.LocalRotation = Rotation.Z(180);
        child.Position = new Vector3(4, 5, 0);
        // From (5,5) to (4,5) is (-1,0); undoing the parent's half turn gives (1,0).
        Near(new Vector3(1, 0, 0), child.LocalPosition);
        Near(new Vector3(4, 5, 0), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsTheWorldPlacementOnlyWhenAsked(bool worldPositionStays)
    {
        var newParent = new GameObject("p").Transform;
        newParent.LocalPosition = new Vector3(3, 0, 0);
        newParent.LocalScale = new Vector3(2, 2, 2);
        var t = new GameObject("t").Transform;
        t.LocalPosition = new Vector3(5, 1, 0);
        t.SetParent(newParent, worldPositionStays);
        if (worldPositionStays)
        {
            Near(new Vector3(5, 1, 0), t.Position);
            // The parent doubles everything, so a world scale of 1 means the local scale was
            // solved to a half.
            Near(Vector3.One, t.LossyScale);
        }
        else
        {
            Near(new Vector3(5, 1, 0), t.LocalPosition);
            // The local values are kept and the parent applies to them: 5 times 2 plus 3 is 13,
            // and 1 times 2 is 2.
            Near(new Vector3(13, 2, 0), t.Position);
        }
    }

    [Fact]
    public void ChildrenKeepSiblingOrderAndCanBeFoundByPath()
    {
        var root = new GameObject("root").Transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new GameObject(n).Transform.SetParent(root);
        var c = root.Find("c");
        c.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, root.Children.Select(t => t.GameObject.Name));
        Assert.Equal(0, c.GetSiblingIndex());
        // Child 1 is a at this point. Moving it to the end lets b slide down from 2 to 1.
        root.GetChild(1).SetSiblingIndex(2);
        Assert.Equal(new[] { "c", "b", "a" }, root.Children.Select(t => t.GameObject.Name));

        new GameObject("deep").Transform.SetParent(root.Find("b"));
        Assert.Equal("deep", root.Find("b/deep").GameObject.Name);
        // A path with a missing part gives null and does not throw.
        Assert.Null(root.Find("a/deep"));
    }

    [Fact]
    public void AnObjectCannotBecomeTheChildOfItsOwnDescendant()
    {
        var (parent, child) = Pair();
        // Accepting this would close a loop, and a walk up the parents would never end.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void EveryMoveOfAParentGrowsTheVersionOfTheTransformsBelow()
    {
        var (parent, child) = Pair();
        var grandchild = new GameObject("g").Transform;
        grandchild.SetParent(child, false);
        long seen = grandchild.Version;
        parent.LocalPosition = new Vector3(1, 0, 0);
        Assert.True(grandchild.Version > seen);
        seen = grandchild.Version; // a watcher reads only the version, not the placement
        // The second move comes without any placement having been read in between, so reading the
        // version alone must be enough for the next move to reach the grandchild.
        parent.LocalPosition = new Vector3(2, 0, 0);
        Assert.True(grandchild.Version > seen);
        Near(new Vector3(2, 0, 0), grandchild.Position);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisablesAndBackEnables()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var go = new GameObject("go");
        // go itself is never switched off; it is inactive only through its parent, so detaching it
        // is enough to bring it back.
        go.Transform.SetParent(off.Transform);
        Assert.False(go.ActiveInHierarchy);
        go.Transform.SetParent(null);
        Assert.True(go.ActiveInHierarchy);
    }
}
