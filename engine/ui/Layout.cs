/*
 * Lays out a UI tree by letting groups size and place their child rects and letting fitters size
 * their own rect. LayoutRebuilder walks a branch from the parent down, once for axis 0 and once
 * for axis 1. On each rect the fitter runs first, then the group's Arrange, then the same walk on
 * the children, so a group sees its own final size before it divides it. Sizes flow the other way:
 * LayoutRebuilder.Sizes asks a rect's group to Measure, which asks Sizes of its children, down to
 * texts and pictures. LayoutElement and ContentSizeFitter hold settings that these steps read.
 * Groups reuse their lists and arrays between calls, so those contents last until the same group
 * is next measured or arranged.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The order of the values matters, because AlignmentOnAxis does arithmetic on them: value % 3 is
/// the column and value / 3 the row. LowerCenter is 7, so 7 % 3 = 1 gives 0.5 across and 7 / 3 = 2
/// gives 1 down.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Space kept inside a layout group's rect, in rect units.</summary>
public struct RectOffset
{
    public float Left, Right, Top, Bottom;

    public RectOffset(float left, float right, float top, float bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Overrides the sizes a layout group reads from an element; negative values leave a size unset.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// An ignored child is neither measured nor moved by its parent group, but the layout walk
    /// still visits it, so groups inside it are arranged.
    /// </summary>
    public bool IgnoreLayout;
    /// <summary>
    /// Zero counts as a set value here, so the unset default has to be negative.
    /// </summary>
    public float MinWidth = -1, MinHeight = -1;
    public float PreferredWidth = -1, PreferredHeight = -1;
    public float FlexibleWidth = -1, FlexibleHeight = -1;
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rect to what its content wants.</summary>
public sealed class ContentSizeFitter : Component
{
    /// <summary>
    /// The two axes are fitted independently; LayoutRebuilder.Apply reads these in its pass for the
    /// matching axis.
    /// </summary>
    public FitMode HorizontalFit = FitMode.Unconstrained;
    public FitMode VerticalFit = FitMode.Unconstrained;
}

/// <summary>Places and sizes the active children of its rect.</summary>
public abstract class LayoutGroup : Component
{
    public RectOffset Padding;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Reading this adds a RectTransform when the object has none, so callers need no null check.
    /// </summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>
    /// Touching the property makes sure the rect exists before a layout pass looks for one: the
    /// walk reaches children through their RectTransform.
    /// </summary>
    protected internal override void Awake() => _ = RectTransform;

    // Filled again by every measure and arrangement; a group never measures itself while arranging.
    readonly List<RectTransform> laidChildren = new();

    /// <summary>The children the group arranges, in sibling order.</summary>
    internal List<RectTransform> LaidChildren()
    {
        // Callers get the group's own buffer, not a copy, and the next call clears it. Measuring a
        // child while looping over it is fine, since a nested group fills its own list.
        var list = laidChildren;
        list.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var rt = child.GameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var element = child.GameObject.GetComponent<LayoutElement>();
            // IgnoreLayout counts only while the element is enabled; disabling the element puts
            // the child back into the layout.
            if (element != null && element.Enabled && element.IgnoreLayout) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>Minimum, preferred and flexible size of the group's content on an axis (0 x, 1 y).</summary>
    internal abstract (float Min, float Preferred, float Flexible) Measure(int axis);

    /// <summary>Sets the children's size and position on an axis.</summary>
    internal abstract void Arrange(int axis);

    /// <summary>Where on an axis the alignment puts content of a size in a span (0 start, 0.5 middle, 1 end).</summary>
    internal float AlignmentOnAxis(int axis) => axis == 0
        ? (int)ChildAlignment % 3 * 0.5f
        : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Places a child by its top-left offset from the group's top-left corner (y down) and its size.</summary>
    internal static void PlaceChild(RectTransform child, int axis, float offset, float size)
    {
        // Starts from the child's current values so that the other axis goes back unchanged, then
        // writes everything through SetPlacement, which places the branch below once, or not at
        // all when nothing differs.
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        var pos = child.AnchoredPosition;
        var delta = child.SizeDelta;
        if (axis == 0)
        {
            // With both anchors at one point the parent's span adds nothing, so SizeDelta is the
            // size itself. For offset 10, size 100 and pivot 0.5, the pivot lands at 10 + 50 = 60
            // from the left edge.
            anchorMin.X = anchorMax.X = 0f;
            delta.X = size;
            pos.X = offset + child.Pivot.X * size;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = 1f;
            delta.Y = size;
            // Offsets run down while rect coordinates run up, hence the minus sign, and the
            // distance from the top edge to the pivot is 1 - Pivot.Y of the size. Offset 10, size
            // 100 and pivot 0.25 give -(10 + 75) = -85.
            pos.Y = -(offset + (1f - child.Pivot.Y) * size);
        }
        child.SetPlacement(anchorMin, anchorMax, delta, pos);
    }
}

/// <summary>Children in a row (horizontal) or a column (vertical), with spacing and optional stretching.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing;
    public bool ChildControlWidth = true, ChildControlHeight = true;
    public bool ChildForceExpandWidth = true, ChildForceExpandHeight = true;

    internal abstract int MainAxis { get; }

    (float Min, float Preferred, float Flexible)[] sizes = Array.Empty<(float, float, float)>();
    /// <summary>
    /// Scratch space for Arrange, index for index with the child list. Both arrays may be longer
    /// than the list, so entries past the child count are stale.
    /// </summary>
    float[] final = Array.Empty<float>();

    bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
    float PaddingOn(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;
    float StartPadding(int axis) => axis == 0 ? Padding.Left : Padding.Top;

    (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, int axis)
    {
        var s = LayoutRebuilder.Sizes(child, axis);
        // A child the group does not control asks for exactly its present size. With minimum and
        // preferred equal, Arrange cannot shrink it and writes the same size back, so repeated
        // passes leave it stable.
        if (!Controls(axis))
        {
            float current = axis == 0 ? child.Rect.Width : child.Rect.Height;
            s = (current, current, 0f);
        }
        // Expanding gives a child a flexibility of at least 1, after the step above has set it to
        // 0, so uncontrolled children get a share of the extra room too.
        if (Expands(axis)) s.Flexible = MathF.Max(s.Flexible, 1f);
        return s;
    }

    internal override (float Min, float Preferred, float Flexible) Measure(int axis)
    {
        var children = LaidChildren();
        float min = 0, preferred = 0, flexible = 0;
        // Along the main axis the children stand one after another, so their sizes add up; across
        // it they share the room, so the largest decides.
        bool along = axis == MainAxis;
        foreach (var child in children)
        {
            var s = ChildSizes(child, axis);
            if (along)
            {
                min += s.Min;
                preferred += s.Preferred;
                flexible += s.Flexible;
            }
            else
            {
                min = MathF.Max(min, s.Min);
                preferred = MathF.Max(preferred, s.Preferred);
                flexible = MathF.Max(flexible, s.Flexible);
            }
        }
        // Gaps lie between children, one fewer than there are children. Three children of 50 with
        // spacing 10 and padding 5 + 5 ask for 150 + 20 + 10 = 180.
        if (along && children.Count > 1)
        {
            min += Spacing * (children.Count - 1);
            preferred += Spacing * (children.Count - 1);
        }
        return (min + PaddingOn(axis), preferred + PaddingOn(axis), flexible);
    }

    internal override void Arrange(int axis)
    {
        var children = LaidChildren();
        var rect = RectTransform.Rect;
        float available = (axis == 0 ? rect.Width : rect.Height) - PaddingOn(axis);
        float alignment = AlignmentOnAxis(axis);
        if (axis != MainAxis)
        {
            foreach (var child in children)
            {
                var s = ChildSizes(child, axis);
                // A flexible child fills the cross axis; others take their preferred size, no more than fits.
                float size = !Controls(axis) ? s.Preferred
                    : s.Flexible > 0 ? MathF.Max(s.Min, available)
                    : MathF.Max(s.Min, MathF.Min(available, s.Preferred));
                // When the minimum is larger than the room, available - size is negative and the
                // overflow follows the alignment: at 0.5 the child sticks out equally on both
                // sides.
                PlaceChild(child, axis, StartPadding(axis) + (available - size) * alignment, size);
            }
            return;
        }
        if (sizes.Length < children.Count) sizes = new (float Min, float Preferred, float Flexible)[children.Count * 2];
        float totalMin = 0, totalPreferred = 0, totalFlexible = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var s = sizes[i] = ChildSizes(children[i], axis);
            totalMin += s.Min;
            totalPreferred += s.Preferred;
            totalFlexible += s.Flexible;
        }
        float spacing = Spacing * Math.Max(0, children.Count - 1);
        float space = available - spacing;
        // Short of the preferred sizes, shrink towards the minimums; past them, share out by flexibility.
        float towardsPreferred = totalPreferred > totalMin ? Math.Clamp((space - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 1f;
        float extra = MathF.Max(0f, space - totalPreferred);
        float used = 0f;
        if (final.Length < children.Count) final = new float[children.Count * 2];
        for (int i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            float size = s.Min + (s.Preferred - s.Min) * towardsPreferred;
            // An extra of 60 over flexibilities 1 and 2 is shared as 20 and 40.
            float share = totalFlexible > 0 ? extra * s.Flexible / totalFlexible : 0f;
            // Children the group does not size keep their size and get the extra room as a wider slot.
            final[i] = size + (Controls(axis) ? share : 0f);
            used += size + share;
        }
        // With some flexibility in the group, the extra room is already handed out and nothing is
        // left to align. Otherwise the leftover moves the whole run: 200 of space with 140 used,
        // centred, starts 30 in. Overflowing children start at the padding and run past the end.
        float offset = StartPadding(axis) + (totalFlexible > 0 ? 0f : MathF.Max(0f, space - used) * alignment);
        for (int i = 0; i < children.Count; i++)
        {
            // The slot is what the child occupies in the run, and it exceeds the child's size only
            // for uncontrolled children. A child of 50 with a share of 30 has a slot of 80 and,
            // centred, sits 15 into it.
            float slot = final[i] + (Controls(axis) || totalFlexible <= 0 ? 0f : extra * sizes[i].Flexible / totalFlexible);
            PlaceChild(children[i], axis, offset + (slot - final[i]) * alignment, final[i]);
            offset += slot + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override int MainAxis => 1;
}

/// <summary>Children in cells of one size, filling rows or columns from a corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public Corner StartCorner = Corner.UpperLeft;
    public Axis StartAxis = Axis.Horizontal;
    public Constraint ConstraintMode = Constraint.Flexible;
    public int ConstraintCount = 2;

    /// <summary>Columns and rows the children fill, from the constraint or the rect's width.</summary>
    (int Columns, int Rows) GridShape(int count)
    {
        // Leaving early keeps the counts at zero, so an empty grid measures as its padding alone.
        if (count == 0) return (0, 0);
        int columns, rows;
        switch (ConstraintMode)
        {
            case Constraint.FixedColumnCount:
                // At least one column, whatever the setting, keeps the division below valid. That
                // division rounds up: 7 children in 3 columns need (7 + 2) / 3 = 3 rows.
                columns = Math.Max(1, ConstraintCount);
                rows = (count + columns - 1) / columns;
                break;
            case Constraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                columns = (count + rows - 1) / rows;
                break;
            default:
                var rect = RectTransform.Rect;
                if (StartAxis == Axis.Horizontal)
                {
                    // n cells have n - 1 gaps, so one gap is added to the width before dividing by
                    // cell plus gap: (320 + 10) / 110 = 3 columns of 100 with spacing 10. The
                    // 0.001 keeps an exact fit from losing a column to float rounding. Since the
                    // width is read as it stands, the height pass counts rows from the width that
                    // the first pass settled.
                    columns = Math.Max(1, (int)MathF.Floor((rect.Width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                    rows = (count + columns - 1) / columns;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((rect.Height - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                    columns = (count + rows - 1) / rows;
                }
                break;
        }
        // Two children under a fixed count of five columns give two columns, so measuring and
        // alignment cover the cells in use rather than empty ones.
        return (Math.Min(columns, count), Math.Min(rows, count));
    }

    internal override (float Min, float Preferred, float Flexible) Measure(int axis)
    {
        var (columns, rows) = GridShape(LaidChildren().Count);
        float size = axis == 0
            ? Padding.Horizontal + columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X
            : Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        // Minimum equals preferred because cells have a fixed size, so a parent group cannot
        // squeeze the grid below its content.
        return (size, size, 0f);
    }

    internal override void Arrange(int axis)
    {
        var children = LaidChildren();
        var (columns, rows) = GridShape(children.Count);
        if (columns == 0) return;
        var rect = RectTransform.Rect;
        float cell = axis == 0 ? CellSize.X : CellSize.Y;
        float gap = axis == 0 ? Spacing.X : Spacing.Y;
        int cells = axis == 0 ? columns : rows;
        float content = cells * cell + (cells - 1) * gap;
        float available = axis == 0 ? rect.Width - Padding.Horizontal : rect.Height - Padding.Vertical;
        // The block of cells is aligned as a whole; children in an unfinished last row or column
        // keep to the grid instead of being centred on their own.
        float start = (axis == 0 ? Padding.Left : Padding.Top) + (available - content) * AlignmentOnAxis(axis);
        bool fromRight = StartCorner is Corner.UpperRight or Corner.LowerRight;
        bool fromBottom = StartCorner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < children.Count; i++)
        {
            // The start axis is the one filled first, so the index wraps on it and steps along the
            // other after each full line.
            int column = StartAxis == Axis.Horizontal ? i % columns : i / rows;
            int row = StartAxis == Axis.Horizontal ? i / columns : i % rows;
            // Starting from the right or the bottom mirrors the index. With 3 columns, child 3
            // falls in column 0 of row 1 and moves to column 2.
            if (fromRight) column = columns - 1 - column;
            if (fromBottom) row = rows - 1 - row;
            int index = axis == 0 ? column : row;
            PlaceChild(children[i], axis, start + index * (cell + gap), cell);
        }
    }
}

/// <summary>Runs layout groups and size fitters: widths first (text heights depend on them), then heights.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out a rect's branch now instead of before the next draw.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (root == null) return;
        RebuildLayouts(root);
        // Layout writes just the rects whose values changed, so this refresh brings the rest of
        // the branch up to date, switched-off children included.
        root.Refresh(true);
    }

    internal static void RebuildLayouts(RectTransform root)
    {
        // The order matters: the height pass measures texts and flexible grids against the widths
        // set here.
        Apply(root, 0);
        Apply(root, 1);
    }

    static void Apply(RectTransform rect, int axis)
    {
        var go = rect.GameObject;
        // Stopping here skips the whole branch below, which is valid because LayoutInBranch also
        // answers for the descendants.
        if (!go.ActiveSelf || !rect.LayoutInBranch) return;
        // One scan for both (the first of each): this runs on every shown rect of every frame.
        ContentSizeFitter fitter = null;
        LayoutGroup group = null;
        foreach (var c in go.components)
        {
            if (c.destroyed) continue;
            if (fitter == null && c is ContentSizeFitter f) fitter = f;
            else if (group == null && c is LayoutGroup g) group = g;
        }
        // The fitter goes before the group on the same object, so that Arrange divides the fitted
        // size. Only the first fitter and first group found count, even if that one is disabled.
        if (fitter != null && fitter.Enabled)
        {
            var fit = axis == 0 ? fitter.HorizontalFit : fitter.VerticalFit;
            if (fit != FitMode.Unconstrained)
            {
                var s = Sizes(rect, axis);
                // This takes the anchors' span into account: fitting 150 in a parent 400 wide with
                // anchors 0 and 1 sets a SizeDelta of -250.
                rect.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical,
                    fit == FitMode.MinSize ? s.Min : s.Preferred);
            }
        }
        if (group != null && group.Enabled) group.Arrange(axis);
        // Children come after the group, because their own groups divide the sizes it has just
        // given them.
        var t = rect.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (RectTransform.Of(t.GetChild(i).GameObject) is { } childRect) Apply(childRect, axis);
    }

    /// <summary>What an element asks of a layout on an axis: its group's content, its text or picture, then its overrides.</summary>
    internal static (float Min, float Preferred, float Flexible) Sizes(RectTransform rect, int axis)
    {
        var go = rect.GameObject;
        (float Min, float Preferred, float Flexible) s = (0f, 0f, 0f);
        // The first enabled source wins: group, then text, then picture. Texts and pictures have a
        // minimum of 0, so a controlling group may shrink them to nothing unless a LayoutElement
        // sets a minimum.
        var group = go.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled) s = group.Measure(axis);
        else if (go.GetComponent<TextLabel>() is { Enabled: true } label)
            s = (0f, axis == 0 ? label.PreferredWidth : label.PreferredHeight, 0f);
        else if (go.GetComponent<Image>() is { Enabled: true, Sprite: not null } image)
            s = (0f, (axis == 0 ? image.Sprite.Rect.Width : image.Sprite.Rect.Height) * (Image.ReferencePixelsPerUnit / image.Sprite.PixelsPerUnit), 0f);
        var element = go.GetComponent<LayoutElement>();
        if (element != null && element.Enabled)
        {
            float min = axis == 0 ? element.MinWidth : element.MinHeight;
            float preferred = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            float flexible = axis == 0 ? element.FlexibleWidth : element.FlexibleHeight;
            if (min >= 0) s.Min = min;
            if (preferred >= 0) s.Preferred = preferred;
            if (flexible >= 0) s.Flexible = flexible;
        }
        // Runs after the overrides, since they can set a minimum above the preferred size: 80 and
        // 50 become 80 and 80. Arrange relies on this order when it interpolates from minimum to
        // preferred.
        s.Preferred = MathF.Max(s.Preferred, s.Min);
        return s;
    }
}
