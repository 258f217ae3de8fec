/*
 * Checks stored transform and camera matrices by comparing them with ones worked out anew from the
 * current placement. Chain builds a small hierarchy, a test reads the matrix once so that a value
 * can be stored, Apply makes one change picked by the enum, and the matrix is read again. The read
 * before the change matters: without it nothing could be stale. The matrix comparisons are exact,
 * so engine arithmetic that differs by a rounding bit fails here.
 */
using System.Numerics;
using Engine.Graphics;

namespace Engine.Tests.Runtime;

/// <summary>
/// A transform's inverse and a camera's world-to-camera matrix are kept between calls; every change of
/// placement (its own or a parent's, by any setter) gives the same matrix as inverting afresh.
/// </summary>
public class PlacementCacheTests : WorldTest
{
    public enum Change { LocalPosition, LocalRotation, LocalScale, Position, Rotation, GrandparentMoved, ParentTurned, Reparented, Unparented }

    /// <summary>
    /// The cases reach t in three ways: by its own local or world setters, by moving an ancestor
    /// while t itself is untouched, and by a new or missing parent. A new enum value needs a case
    /// here, since an unmatched one passes through the switch and changes nothing.
    /// </summary>
    static void Apply(Change change, Transform grandparent, Transform parent, Transform t, Transform other)
    {
        switch (change)
        {
            case Change.LocalPosition: t.LocalPosition += new Vector3(0.25f, -3f, 0f); break;
            case Change.LocalRotation: t.LocalRotation = Rotation.Z(33f); break;
            case Change.LocalScale: t.LocalScale = new Vector3(2f, 0.5f, 1f); break;
            case Change.Position: t.Position = new Vector3(-7f, 4f, 1f); break;
            case Change.Rotation: t.Rotation = Rotation.Z(-120f); break;
            case Change.GrandparentMoved: grandparent.LocalPosition = new Vector3(100f, 50f, 0f); break;
            case Change.ParentTurned: parent.LocalRotation = Rotation.Z(90f); break;
            case Change.Reparented: t.SetParent(other, false); break;
            case Change.Unparented: t.SetParent(null, false); break;
        }
    }

    /// <summary>
    /// The scales in Chain are all nonzero, so an inverse exists and the success flag of Invert is
    /// not looked at.
    /// </summary>
    static Matrix4x4 Inverted(Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        return inv;
    }

    /// <summary>
    /// The parent is turned and scaled and the grandparent and other are offset, so local and world
    /// values of t differ and a link left out of the product shows up in the result.
    /// </summary>
    static (Transform grandparent, Transform parent, Transform t, Transform other) Chain()
    {
        var grandparent = new GameObject("grandparent").Transform;
        var parent = new GameObject("parent").Transform;
        var t = new GameObject("t").Transform;
        var other = new GameObject("other").Transform;
        parent.SetParent(grandparent, false);
        t.SetParent(parent, false);
        grandparent.LocalPosition = new Vector3(3f, 1f, 0f);
        parent.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        parent.LocalRotation = Rotation.Z(10f);
        t.LocalPosition = new Vector3(2f, 0f, 0f);
        other.LocalPosition = new Vector3(-5f, 9f, 0f);
        other.LocalScale = new Vector3(3f, 3f, 1f);
        return (grandparent, parent, t, other);
    }

    [Theory]
    [InlineData(Change.LocalPosition)]
    [InlineData(Change.LocalRotation)]
    [InlineData(Change.LocalScale)]
    [InlineData(Change.Position)]
    [InlineData(Change.Rotation)]
    [InlineData(Change.GrandparentMoved)]
    [InlineData(Change.ParentTurned)]
    [InlineData(Change.Reparented)]
    [InlineData(Change.Unparented)]
    public void TheInverseFollowsEveryChangeOfPlacement(Change change)
    {
        var (grandparent, parent, t, other) = Chain();
        // This read gives the transform a matrix to keep, which the change below must then make
        // out of date.
        var before = t.WorldToLocalMatrix;
        Assert.Equal(Inverted(t.LocalToWorldMatrix), before);

        Apply(change, grandparent, parent, t, other);

        // Proves that the change really moved t; otherwise a stale matrix would pass the
        // comparison that follows.
        Assert.NotEqual(before, t.WorldToLocalMatrix);
        Assert.Equal(Inverted(t.LocalToWorldMatrix), t.WorldToLocalMatrix);
        Assert.Equal(Vector3.Transform(new Vector3(1f, 2f, 0f), Inverted(t.LocalToWorldMatrix)), t.InverseTransformPoint(new Vector3(1f, 2f, 0f)));
    }

    [Fact]
    public void ChildrenPlacedInTurnUnderOneParentEachLandWhereAsked()
    {
        var (_, parent, _, _) = Chain();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.SetParent(parent, false);
        b.SetParent(parent, false);
        for (int i = 0; i < 4; i++)
        {
            // With i = 2, a is asked to (2, 4), the parent then moves to (-2, 1), and b is asked
            // to (6, -2). Placing a uses the parent's inverse, so b lands wrongly if that inverse
            // outlives the move.
            a.Position = new Vector3(i, 2f * i, 0f);
            parent.LocalPosition = new Vector3(-i, i * 0.5f, 0f);   // the parent moves between its children's placings
            b.Position = new Vector3(3f * i, -i, 0f);
            Assert.Equal(Vector3.Transform(new Vector3(3f * i, -i, 0f), Inverted(parent.LocalToWorldMatrix)), b.LocalPosition);
            // The way from world to local and back rounds, hence a tolerance here instead of
            // equality.
            Assert.True(Vector3.Distance(new Vector3(3f * i, -i, 0f), b.Position) < 1e-4f);
        }
    }

    /// <summary>
    /// The camera's own LocalScale is not among the cases: the expected matrix is built without
    /// scale, so that change would leave the screen point where it was and fail the last assertion.
    /// </summary>
    [Theory]
    [InlineData(Change.LocalPosition)]
    [InlineData(Change.LocalRotation)]
    [InlineData(Change.Position)]
    [InlineData(Change.GrandparentMoved)]
    [InlineData(Change.ParentTurned)]
    [InlineData(Change.Reparented)]
    public void TheCameraMatrixFollowsTheCamerasPlacement(Change change)
    {
        var (grandparent, parent, t, other) = Chain();
        var camera = t.GameObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        // Rotation comes before translation because System.Numerics multiplies row vectors from
        // the left. As a local function it reads t at each call, so the same expression serves
        // before and after the change.
        Matrix4x4 Fresh() => Inverted(Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position));
        var point = new Vector3(4f, -2f, 0f);
        var before = camera.WorldToScreenPoint(point);
        Assert.Equal(Fresh(), camera.WorldToCameraMatrix);

        Apply(change, grandparent, parent, t, other);

        Assert.Equal(Fresh(), camera.WorldToCameraMatrix);
        Assert.NotEqual(before, camera.WorldToScreenPoint(point));
    }
}
