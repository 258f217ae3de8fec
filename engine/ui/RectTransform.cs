using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A rectangle placed inside its parent's rectangle by anchors, pivot, size and position. It drives its
/// object's Transform: LocalPosition is the pivot relative to the parent's pivot (canvas units, y up),
/// and the Transform keeps the rotation and scale. Moving the Transform directly moves the rect too.
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField] Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField] Vector2 anchoredPosition;
    [SerializeField] Vector2 sizeDelta = new(100f, 100f);
    [SerializeField] Vector2 writtenPosition;
    [SerializeField] bool hasWritten;

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin == value) return; anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax == value) return; anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => pivot; set { if (pivot == value) return; pivot = value; Changed(); } }

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { AdoptTransformMoves(); return anchoredPosition; }
        set
        {
            AdoptTransformMoves();
            if (anchoredPosition == value) return;
            anchoredPosition = value;
            Changed();
        }
    }

    /// <summary>How much larger the rect is than the span between its anchors.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta == value) return; sizeDelta = value; Changed(); } }

    /// <summary>Anchors, size and position at once, placing the branch below once (layout groups use it).</summary>
    internal void SetPlacement(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newSizeDelta, Vector2 newAnchoredPosition)
    {
        AdoptTransformMoves();
        if (anchorMin == newAnchorMin && anchorMax == newAnchorMax && sizeDelta == newSizeDelta && anchoredPosition == newAnchoredPosition) return;
        anchorMin = newAnchorMin;
        anchorMax = newAnchorMax;
        sizeDelta = newSizeDelta;
        anchoredPosition = newAnchoredPosition;
        Changed();
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var shift = value - OffsetMin;
        sizeDelta -= shift;
            anchoredPosition += shift * (Vector2.One - pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var shift = value - OffsetMax;
            sizeDelta += shift;
            anchoredPosition += shift * pivot;
            Changed();
        }
    }

    public RectTransform ParentRect => Transform.Parent is { } parent ? Of(parent.GameObject) : null;

    // The UI's passes look these up on every rect of every frame: a plain scan for the sealed type
    // costs a fraction of the generic look-up.
    internal static RectTransform Of(GameObject go)
    {
        foreach (var c in go.components)
            if (c is RectTransform r && !r.destroyed) return r;
        return null;
    }

    // Whether a size fitter or a layout group sits on this rect or anywhere below, kept until any
    // object's parent or components change: branches without one (a level's hundreds of world labels)
    // are passed over by the layout pass of every frame.
    int layoutHierarchyVersion = -1, layoutComponentsVersion = -1;
    bool layoutInBranch;

    internal bool LayoutInBranch
    {
        get
        {
            if (layoutHierarchyVersion == GameObject.HierarchyVersion && layoutComponentsVersion == GameObject.AnyComponentsVersion) return layoutInBranch;
            bool found = false;
            foreach (var c in GameObject.components)
                if (!c.destroyed && c is ContentSizeFitter or LayoutGroup) found = true;
            var t = Transform;
            for (int i = 0; i < t.ChildCount; i++)
                if (Of(t.GetChild(i).GameObject) is { } child && child.LayoutInBranch) found = true;   // every child keeps its own answer too
            (layoutInBranch, layoutHierarchyVersion, layoutComponentsVersion) = (found, GameObject.HierarchyVersion, GameObject.AnyComponentsVersion);
            return found;
        }
    }

    internal static Canvas CanvasOn(GameObject go)
    {
        foreach (var c in go.components)
            if (c is Canvas canvas && !canvas.destroyed) return canvas;
        return null;
    }

    /// <summary>The rect in its own space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot * size, size);
        }
    }

    Vector2 Size
    {
        get
        {
            if (passes > 0 && sizeEpoch == epoch) return passSize;
            var size = ComputeSize();
            if (passes > 0) (passSize, sizeEpoch) = (size, epoch);
            return size;
        }
    }

    Vector2 ComputeSize()
    {
        // A root canvas always spans its screen as it is now.
        if (GameObject is { } go && CanvasOn(go) is { } canvas && canvas.IsRootCanvas && canvas.RenderMode != RenderMode.WorldSpace)
            return canvas.ScreenSize / canvas.ScaleFactor;
        var parent = ParentRect;
        var parentSize = parent == null ? Vector2.Zero : parent.Size;
        return parentSize * (anchorMax - anchorMin) + sizeDelta;
    }

    // A size is worked out from the root down on every read, which costs the depth of the tree. Inside a
    // pass of the UI's own (layout, drawing, pointer tests) nothing but the rects themselves can change,
    // so each rect keeps its size until any rect changes; outside the passes sizes are read live.
    static int passes;
    static long epoch;
    Vector2 passSize;
    long sizeEpoch = -1;

    /// <summary>Starts a pass of the UI's own work over its rects (sizes kept between changes) until disposed.</summary>
    internal static Pass BeginPass()
    {
        if (passes++ == 0) epoch++;
        return new Pass();
    }

    internal readonly struct Pass : IDisposable
    {
        public void Dispose() => passes--;
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentRect;
        var parentSize = parent == null ? Vector2.Zero : parent.Size;
        int i = (int)axis;
        var delta = sizeDelta;
        float span = i == 0 ? parentSize.X * (anchorMax.X - anchorMin.X) : parentSize.Y * (anchorMax.Y - anchorMin.Y);
        if (i == 0) delta.X = size - span; else delta.Y = size - span;
        SizeDelta = delta;
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4)
        {
            Log.Error("GetWorldCorners needs an array of four corners");
            return;
        }
        RefreshUpwards();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The four corners in the parent's space, in the same order as GetWorldCorners.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4)
        {
            Log.Error("GetLocalCorners needs an array of four corners");
            return;
        }
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Where the pivot belongs in the parent's space.</summary>
    Vector2 PivotInParent()
    {
        var parent = ParentRect;
        if (parent == null) return anchoredPosition;
        var parentRect = parent.Rect;
        var anchorAtPivot = anchorMin + (anchorMax - anchorMin) * pivot;
        return parentRect.Min + parentRect.Size * anchorAtPivot + anchoredPosition;
    }

    // A script that set Transform.LocalPosition meant to move the rect: keep that move.
    void AdoptTransformMoves()
    {
        if (!hasWritten || GameObject == null) return;
        var now = Transform.LocalPosition.XY();
        if (now != writtenPosition)
        {
            anchoredPosition += now - writtenPosition;
            writtenPosition = now;
        }
    }

    void Changed()
    {
        epoch++;
        if (GameObject == null) return;
        Refresh(true);
    }

    /// <summary>
    /// Writes the placement into the Transform, and into the children's when asked; the frame's own pass
    /// leaves switched-off branches alone (a change to a rect places its whole branch at once, and a rect
    /// switched on places itself).
    /// </summary>
    internal void Refresh(bool children, bool activeOnly = false)
    {
        AdoptTransformMoves();
        Canvas.PlaceRoot(this);
        var place = PivotInParent();
        var local = Transform.LocalPosition;
        if (local.X != place.X || local.Y != place.Y) Transform.LocalPosition = new Vector3(place, local.Z);
        writtenPosition = place;
        hasWritten = true;
        if (!children) return;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (activeOnly && !child.ActiveSelf) continue;
            Of(child)?.Refresh(true, activeOnly);
        }
    }

    /// <summary>Brings the rects from the root down to this one up to date (the parent may have moved).</summary>
    internal void RefreshUpwards()
    {
        ParentRect?.RefreshUpwards();
        Refresh(false);
    }

    /// <summary>A root canvas spans its screen: the canvas sets size and centre without anchors.</summary>
    internal void SetRootPlacement(Vector2 size, Vector2 centre)
    {
        epoch++;
        anchorMin = anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = size;
        anchoredPosition = centre;
        writtenPosition = Transform.LocalPosition.XY();
    }

    protected internal override void Awake() => Refresh(false);

    /// <summary>A branch switched on may have been moved under another rect while off: it takes its place now.</summary>
    protected internal override void OnEnable() => Refresh(false);

    public enum Axis { Horizontal, Vertical }

    public override string ToString() => $"{GameObject?.Name} rect {Rect}";
}
