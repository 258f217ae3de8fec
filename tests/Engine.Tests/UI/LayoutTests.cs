/*
 * Checks where layout groups, grids and size fitters put their children. Each test builds a small
 * tree under a canvas, gives the children their wishes through LayoutElement or a text, runs a
 * layout pass, and compares rects read back with Local and evened out by Round. Most tests force
 * the pass with LayoutRebuilder, while the last one leaves it to the renderer. Expected rects are
 * measured from the parent's top-left corner with y down.
 */
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UiBuilder;

namespace Engine.Tests.UI;

public class LayoutTests : WorldTest
{
    /// <summary>
    /// Values not given are written to the element as -1, which the tests rely on as meaning no
    /// wish. The starting size of 50 by 50 is unlike the expected sizes, so a child that the layout
    /// skipped is noticed.
    /// </summary>
    static RectTransform Child(Component parent, string name, float preferredWidth = -1, float preferredHeight = -1, float flexibleWidth = -1)
    {
        var rt = Rect(parent, name, size: new Vector2(50, 50));
        var element = rt.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = preferredWidth;
        element.PreferredHeight = preferredHeight;
        element.FlexibleWidth = flexibleWidth;
        return rt;
    }

    static Rect Local(RectTransform child)
    {
        // The child's rect in its parent's space, measured from the parent's top-left corner, y down.
        var parent = child.ParentRect;
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        var toParent = parent.Transform.WorldToLocalMatrix;
        // Corner 1 is the top left and corner 3 the bottom right. Going through world space and
        // back into the parent's makes the result independent of the child's anchors and pivot.
        var tl = Vector3.Transform(corners[1], toParent);
        var br = Vector3.Transform(corners[3], toParent);
        var pr = parent.Rect;
        // Subtracting from the parent's YMax turns y round: a child whose top is 5 below the
        // parent's top gets y 5.
        return Engine.Rect.MinMaxRect(tl.X - pr.XMin, pr.YMax - tl.Y, br.X - pr.XMin, pr.YMax - br.Y);
    }

    [Fact]
    public void HorizontalGroupSharesExtraSpaceByFlexibility()
    {
        var canvas = Canvas();
        var row = Rect(canvas, "row", size: new Vector2(500, 100));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.Spacing = 20;
        group.ChildForceExpandWidth = false;
        var a = Child(row, "a", preferredWidth: 100, flexibleWidth: 1);
        var b = Child(row, "b", preferredWidth: 100, flexibleWidth: 3);
        var c = Child(row, "c", preferredWidth: 60);
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        // 500 - 20 padding - 40 spacing = 440; preferred 260; 180 extra split 1:3.
        Assert.Equal(new Rect(10, 5, 145, 90), Round(Local(a)));
        Assert.Equal(new Rect(175, 5, 235, 90), Round(Local(b)));
        Assert.Equal(new Rect(430, 5, 60, 90), Round(Local(c)));
    }

    /// <summary>
    /// The children take 100 of the 300 in width and 70 + 10 + 120 = 200 in height. That leaves 200
    /// by 100 free, of which the middle alignment puts half before the children and the lower right
    /// all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 100, 50)]
    [InlineData(TextAnchor.LowerRight, 200, 100)]
    public void VerticalGroupAlignsChildrenThatDoNotFill(TextAnchor alignment, float x, float y)
    {
        var canvas = Canvas();
        var column = Rect(canvas, "column", size: new Vector2(300, 300));
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildAlignment = alignment;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        group.Spacing = 10;
        var first = Child(column, "first", 100, 70);
        var second = Child(column, "second", 100, 120);
        LayoutRebuilder.ForceRebuildLayoutImmediate(column);
        Assert.Equal(new Rect(x, y, 100, 70), Round(Local(first)));
        // The second child starts below the first one's height of 70 and the spacing of 10.
        Assert.Equal(new Rect(x, y + 80, 100, 120), Round(Local(second)));
    }

    [Fact]
    public void GridFillsRowsFromTheStartCorner()
    {
        var canvas = Canvas();
        var panel = Rect(canvas, "grid", size: new Vector2(350, 400));
        var grid = panel.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new RectOffset(5, 5, 5, 5);
        var cells = Enumerable.Range(0, 5).Select(i => Rect(panel, $"cell{i}")).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        // 340 wide fits three columns of 100 with 10 between.
        Assert.Equal(new Rect(5, 5, 100, 50), Round(Local(cells[0])));
        // A column step is 100 + 10 and a row step 50 + 20. Cell 2 is third in the first row at 5
        // + 2 * 110 = 225; cell 4 is second in the second row at (115, 75).
        Assert.Equal(new Rect(225, 5, 100, 50), Round(Local(cells[2])));
        Assert.Equal(new Rect(115, 75, 100, 50), Round(Local(cells[4])));
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.StartCorner = GridLayoutGroup.Corner.UpperRight;
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        // From the upper right the first cell takes the right one of the two columns. The columns
        // themselves still start at the left padding, so that is 115 and not the panel's far edge.
        // Cell 4 opens the third row at 5 + 2 * 70 = 145.
        Assert.Equal(new Rect(115, 5, 100, 50), Round(Local(cells[0])));
        Assert.Equal(new Rect(5, 5, 100, 50), Round(Local(cells[1])));
        Assert.Equal(new Rect(115, 145, 100, 50), Round(Local(cells[4])));
    }

    [Fact]
    public void ContentSizeFitterGrowsAListToItsChildren()
    {
        var canvas = Canvas();
        var list = Rect(canvas, "list", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), size: new Vector2(0, 10));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 5;
        group.ChildForceExpandHeight = false;
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) Child(list, $"row{i}", preferredHeight: 40);
        var hidden = Child(list, "hidden", preferredHeight: 40);
        hidden.GameObject.SetActive(false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        // Four rows and the three gaps between them make 175. Counting the inactive row would give
        // 220.
        Assert.Equal(4 * 40 + 3 * 5, list.Rect.Height, 3);
    }

    [Fact]
    public void TextSizesItsRowThroughItsPreferredHeight()
    {
        var canvas = Canvas();
        var column = Rect(canvas, "column", size: new Vector2(200, 600));
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        var label = Add<TextLabel>(column, "label");
        label.FontSize = 30;
        label.Text = "A sentence long enough to wrap over several lines";
        LayoutRebuilder.ForceRebuildLayoutImmediate(column);
        // The width has to be settled before the height, because where the text wraps, and so how
        // high it is, depends on it.
        Assert.Equal(200f, label.RectTransform.Rect.Width, 2);
        Assert.Equal(label.PreferredHeight, label.RectTransform.Rect.Height, 2);
        Assert.True(label.LineCount >= 3);
    }

    /// <summary>
    /// Cuts float noise to two decimals so that whole rects can be compared for equality.
    /// </summary>
    static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));

    [Fact]
    public void AGroupAddedDeepInABranchWithoutLayoutIsArrangedByTheNextFrame()
    {
        var canvas = Canvas();
        var panel = Rect(canvas, "panel", size: new Vector2(400, 200));
        var row = Rect(panel, "row", size: new Vector2(300, 100));
        var a = Child(row, "a", preferredWidth: 100);
        var b = Child(row, "b", preferredWidth: 100);
        var renderer = World.System<UIRenderer>();
        renderer.Render();      // no layout anywhere on the canvas yet
        row.GameObject.AddComponent<HorizontalLayoutGroup>().ChildForceExpandWidth = false;
        // Nothing here asks for a rebuild, so the renderer must notice the new group by itself. If
        // it held on to the first render's finding of no layout, both children would stay where
        // they were created, on top of each other.
        renderer.Render();
        Assert.Equal(0f, Round(Local(a)).X);
        Assert.Equal(100f, Round(Local(b)).X);
    }
}
