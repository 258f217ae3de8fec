/*
 * Compares the mesh of a label that was drawn, changed and drawn again with that of a label given
 * the same settings but never drawn before. Set brings a label into the starting or the changed
 * state for one Change, and Draw returns its vertices, indices, texture runs and bounds as copies.
 * A setting that does not invalidate the kept mesh shows up as a difference between the two. A
 * last test checks that a label's mesh can be appended to one that already holds another label.
 */
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UiBuilder;

namespace Engine.Tests.UI;

/// <summary>
/// A label keeps the mesh and bounds of its last draw; after any change of what they are made from,
/// they are exactly those of a label that never drew before.
/// </summary>
public class TextMeshCacheTests : WorldTest
{
    /// <summary>
    /// Each member needs a row in the theory and a case in Set. PixelsPerUnit has no case because
    /// it is not a property of the label but an argument of the draw.
    /// </summary>
    public enum Change
    {
        Text, FontSize, Color, OutlineWidth, OutlineColor, Gradient, MaxVisible, Alignment, Pivot, Resized, Wrapping,
        RichText, RichTextOff, Caret, CharacterSpacing, LineSpacing, AutoSize, PixelsPerUnit,
    }

    /// <summary>The label as first drawn for a change, then, when changed, with the change made.</summary>
    static void Set(TextLabel label, Change change, bool changed)
    {
        // Switching rich text off changes the picture only if the text holds tags, so that case
        // starts with them. They are then drawn as plain characters.
        label.Text = change == Change.RichTextOff ? "Chain <color=#ff0000>2</color>X" : "Chain 2X";
        label.FontSize = 30f;
        label.OutlineWidth = 3f;
        label.OutlineColor = Color.White;
        label.Alignment = TextAlignment.Center;
        label.RectTransform.SizeDelta = new Vector2(220, 60);
        label.RectTransform.AnchoredPosition = new Vector2(10, 20);
        // Wrapping must already be at work before it is switched off, so this case starts with a
        // narrow rect. The other cases start 220 wide.
        if (change == Change.Wrapping) label.RectTransform.SizeDelta = new Vector2(90, 200);   // two lines
        if (!changed)
        {
            // Both paths refresh the rect before returning, so that the following draw sees the
            // new size, position and pivot.
            label.RectTransform.Refresh(true);
            return;
        }
        // The starting values were set again just above, so a label drawn before and a fresh one
        // end in the same state, with one change on top.
        switch (change)
        {
            case Change.Text: label.Text = "Chain 3X"; break;
            case Change.FontSize: label.FontSize = 34f; break;
            case Change.Color: label.Color = new Color(0.2f, 0.5f, 1f, 0.5f); break;
            case Change.OutlineWidth: label.OutlineWidth = 1.5f; break;
            case Change.OutlineColor: label.OutlineColor = new Color(1f, 0f, 0f, 0.5f); break;
            case Change.Gradient: label.Gradient = new TextGradient(Color.Red, Color.Blue); break;
            case Change.MaxVisible: label.MaxVisibleCharacters = 3; break;
            case Change.Alignment: label.Alignment = TextAlignment.BottomRight; break;
            case Change.Pivot: label.RectTransform.Pivot = new Vector2(0f, 1f); break;
            case Change.Resized: label.RectTransform.SizeDelta = new Vector2(90, 200); break;   // wraps onto two lines
            case Change.Wrapping: label.WordWrapping = false; break;
            case Change.RichText: label.Text = "Chain <color=#ff0000>2</color>X"; break;
            case Change.RichTextOff: label.RichText = false; break;
            case Change.Caret: label.ShowCaret = true; break;
            case Change.CharacterSpacing: label.CharacterSpacing = 12f; break;
            // Line spacing acts between lines, so the rect is narrowed as well to make the text
            // wrap.
            case Change.LineSpacing: label.RectTransform.SizeDelta = new Vector2(90, 200); label.LineSpacing = 40f; break;
            // The upper limit of 20 lies below the starting size of 30, so auto sizing has to
            // shrink the text and the mesh is sure to differ.
            case Change.AutoSize: label.EnableAutoSizing = true; label.FontSizeMin = 8f; label.FontSizeMax = 20f; break;
        }
        label.RectTransform.Refresh(true);
    }

    static float PixelsPerUnit(Change? change) => change == Change.PixelsPerUnit ? 2.5f : 1f;

    /// <summary>
    /// Draws into a new mesh and returns arrays, so a later draw of the same label cannot alter a
    /// result kept for comparison.
    /// </summary>
    static (UIVertex[] vertices, int[] indices, (object texture, int start, int count)[] runs, Rect bounds) Draw(TextLabel label, float pixelsPerUnit)
    {
        var mesh = new UIMesh();
        label.PopulateMesh(mesh, pixelsPerUnit);
        // The bounds the label reports must equal those computed from the vertices, on a first
        // draw as well as on one that reuses the kept mesh.
        Assert.Equal(mesh.VertexBounds(), label.PopulatedBounds(mesh));
        Assert.True(label.TryGetMeshBounds(out var bounds));
        return (mesh.Vertices.ToArray(), mesh.Indices.ToArray(), mesh.Runs.Select(r => ((object)r.Texture, r.IndexStart, r.IndexCount)).ToArray(), bounds);
    }

    [Theory]
    [InlineData(Change.Text)]
    [InlineData(Change.FontSize)]
    [InlineData(Change.Color)]
    [InlineData(Change.OutlineWidth)]
    [InlineData(Change.OutlineColor)]
    [InlineData(Change.Gradient)]
    [InlineData(Change.MaxVisible)]
    [InlineData(Change.Alignment)]
    [InlineData(Change.Pivot)]
    [InlineData(Change.Resized)]
    [InlineData(Change.Wrapping)]
    [InlineData(Change.RichText)]
    [InlineData(Change.RichTextOff)]
    [InlineData(Change.Caret)]
    [InlineData(Change.CharacterSpacing)]
    [InlineData(Change.LineSpacing)]
    [InlineData(Change.AutoSize)]
    [InlineData(Change.PixelsPerUnit)]
    public void AfterAChangeTheMeshIsThatOfALabelNewlyMade(Change change)
    {
        var canvas = Canvas();
        var drawn = Add<TextLabel>(canvas, "drawn");
        Set(drawn, change, false);
        var before = Draw(drawn, 1f);
        Assert.Equal(before.vertices, Draw(drawn, 1f).vertices);   // unchanged, it is drawn as before

        Set(drawn, change, true);
        // The pixel density is 1 for all cases but PixelsPerUnit, where the label itself is
        // unchanged and only the 2.5 passed here may cause a new mesh.
        var after = Draw(drawn, PixelsPerUnit(change));
        // Made only now and not drawn until it has its final settings, so it has no earlier mesh
        // to reuse.
        var fresh = Add<TextLabel>(canvas, "fresh");
        Set(fresh, change, true);
        var expected = Draw(fresh, PixelsPerUnit(change));

        Assert.Equal(expected.vertices, after.vertices);
        Assert.Equal(expected.indices, after.indices);
        Assert.Equal(expected.runs, after.runs);
        Assert.Equal(expected.bounds, after.bounds);
        // Guards the test itself: if a change left both vertices and indices as they were, a stale
        // mesh would pass the comparisons above. A difference in either list is enough.
        Assert.False(before.vertices.SequenceEqual(after.vertices) && before.indices.SequenceEqual(after.indices), "the change changes the mesh");
    }

    [Fact]
    public void AMeshAddedAfterAnotherCountsItsIndicesFromItsOwnVertices()
    {
        var canvas = Canvas();
        var first = Add<TextLabel>(canvas, "first");
        var second = Add<TextLabel>(canvas, "second");
        Set(first, Change.Text, false);
        Set(second, Change.Text, true);
        // Drawn alone first, which gives the expected result with indices counted from 0 and
        // leaves the label with a kept mesh to append later.
        var separate = Draw(second, 1f);
        var mesh = new UIMesh();
        first.PopulateMesh(mesh, 1f);
        int firstVertices = mesh.Vertices.Count, firstIndices = mesh.Indices.Count;
        second.PopulateMesh(mesh, 1f);

        Assert.Equal(separate.vertices, mesh.Vertices.Skip(firstVertices));
        // Indices point into the shared vertex list, so those of the second label must be raised
        // by the number of vertices already there. With 40 vertices before it, its index 0 becomes
        // 40. Without that shift it would draw the first label's corners.
        Assert.Equal(separate.indices.Select(i => i + firstVertices), mesh.Indices.Skip(firstIndices));
        // The runs together must cover the whole index list, with no index left out or counted
        // twice, whether or not the two labels share a run.
        Assert.Equal(mesh.Indices.Count, mesh.Runs.Sum(r => r.IndexCount));
    }
}
