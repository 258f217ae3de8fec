using System.Numerics;

namespace Engine.UI;

public enum MovementType { Unrestricted, Clamped }

/// <summary>
/// Moves a content rect inside a viewport by dragging and the mouse wheel. Put a RectMask2D on the
/// viewport to clip the content to it. Normalized positions run 0..1: left to right, bottom to top.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform Content;
    /// <summary>Null uses the scroll rect's own rect.</summary>
    public RectTransform Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public MovementType MovementType = MovementType.Clamped;
    public float ScrollSensitivity = 20f;    // canvas units per wheel notch
    /// <summary>A released drag keeps the content gliding, slowing by the deceleration rate.</summary>
    public bool Inertia = true;
    public float DecelerationRate = 0.135f;  // share of the speed left after one second
    const float StopSpeed = 1f;              // canvas units per second below which gliding ends

    /// <summary>How fast the content moves, canvas units per second (gliding after a drag).</summary>
    public Vector2 Velocity { get; set; }

    public readonly UIEvent<Vector2> OnValueChanged = new();

    Vector2 dragStartContent;
    Vector2 lastDragContent;
    Vector2 dragStartPointer;
    bool dragging;
    Vector2 lastNormalized = new(float.NaN);

    RectTransform ViewRect => Viewport ?? GameObject.GetComponent<RectTransform>();

    protected internal override void Awake() => _ = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Content bounds in the viewport's space.</summary>
    Rect ContentBounds()
    {
        var corners = new Vector3[4];
        Content.GetWorldCorners(corners);
        var toView = ViewRect.Transform.WorldToLocalMatrix;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    float GetNormalized(int axis)
    {
        if (Content == null) return 0f;
        var view = ViewRect.Rect;
        var content = ContentBounds();
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        float offset = axis == 0 ? view.XMin - content.XMin : view.YMin - content.YMin;
        if (hidden <= 0.0001f) return offset > 0.0001f ? 1f : 0f;
        return offset / hidden;
    }

    void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        var view = ViewRect.Rect;
        var content = ContentBounds();
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        float wanted = (axis == 0 ? view.XMin : view.YMin) - value * hidden;
        float shift = wanted - (axis == 0 ? content.XMin : content.YMin);
        MoveContentBy(axis == 0 ? new Vector2(shift, 0) : new Vector2(0, shift));
    }

    /// <summary>Moves the content by a delta of the viewport's space.</summary>
    void MoveContentBy(Vector2 viewDelta)
    {
        if (viewDelta == Vector2.Zero) return;
        // From the viewport's space into the content's parent's space, where its anchored position lives.
        var world = Vector3.TransformNormal(new Vector3(viewDelta, 0), ViewRect.Transform.LocalToWorldMatrix);
        var parent = Content.Transform.Parent;
        var local = parent == null ? world : Vector3.TransformNormal(world, parent.WorldToLocalMatrix);
        Content.AnchoredPosition += local.XY();
        NotifyIfMoved();
    }

    /// <summary>Glides after a drag and keeps clamped content from leaving the viewport.</summary>
    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (dragging)
        {
            // The speed of the last frame of the drag, smoothed so one jittery frame does not fling the list.
            if (dt > 0)
            {
                var frameVelocity = (Content.AnchoredPosition - lastDragContent) / dt;
                Velocity = Vector2.Lerp(Velocity, frameVelocity, 0.5f);
            }
            lastDragContent = Content.AnchoredPosition;
        }
        else if (Inertia && Velocity != Vector2.Zero && dt > 0)
        {
            Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            if (Velocity.Length() < StopSpeed) Velocity = Vector2.Zero;
            var before = Content.AnchoredPosition;
            Content.AnchoredPosition += Velocity * dt;
            if (MovementType == MovementType.Clamped)
            {
                ClampContent();
                // Gliding into an edge stops there.
                var moved = Content.AnchoredPosition - before;
                if (MathF.Abs(moved.X) < MathF.Abs(Velocity.X * dt) * 0.5f) Velocity = new Vector2(0, Velocity.Y);
                if (MathF.Abs(moved.Y) < MathF.Abs(Velocity.Y * dt) * 0.5f) Velocity = new Vector2(Velocity.X, 0);
            }
        }
        else if (!Inertia) Velocity = Vector2.Zero;
        if (MovementType == MovementType.Clamped) ClampContent();
        NotifyIfMoved();
    }

    void ClampContent()
    {
        var view = ViewRect.Rect;
        var content = ContentBounds();
        var shift = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float vMin = axis == 0 ? view.XMin : view.YMin, vMax = axis == 0 ? view.XMax : view.YMax;
            float cMin = axis == 0 ? content.XMin : content.YMin, cMax = axis == 0 ? content.XMax : content.YMax;
            float s = 0f;
            if (cMax - cMin <= vMax - vMin)
            {
                // Content smaller than the view rests at the top (vertical) or left (horizontal).
                s = axis == 0 ? vMin - cMin : vMax - cMax;
            }
            else if (cMin > vMin) s = vMin - cMin;
            else if (cMax < vMax) s = vMax - cMax;
            if (axis == 0) shift.X = s; else shift.Y = s;
        }
        if (MathF.Abs(shift.X) > 0.001f || MathF.Abs(shift.Y) > 0.001f) MoveContentBy(shift);
    }

    void NotifyIfMoved()
    {
        var now = NormalizedPosition;
        if (now == lastNormalized) return;
        lastNormalized = now;
        OnValueChanged.Invoke(now);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        dragging = true;
        Velocity = Vector2.Zero;
        dragStartContent = lastDragContent = Content.AnchoredPosition;
        // From where the press began, so the content stays under the finger across the drag threshold.
        dragStartPointer = PointerInView(eventData.PressPosition);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content == null) return;
        var pointer = PointerInView(eventData.Position);
        var moved = pointer - dragStartPointer;
        if (!Horizontal) moved.X = 0;
        if (!Vertical) moved.Y = 0;
        var target = dragStartContent + ViewToContentParent(moved);
        Content.AnchoredPosition = target;
        if (MovementType == MovementType.Clamped) ClampContent();
        NotifyIfMoved();
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        var delta = eventData.ScrollDelta;
        // A wheel turned on a list that only scrolls sideways moves it sideways.
        if (Horizontal && !Vertical && delta.X == 0) delta = new Vector2(-delta.Y, 0);
        var move = new Vector2(Horizontal ? -delta.X : 0, Vertical ? -delta.Y : 0) * ScrollSensitivity;
        MoveContentBy(move);
        if (MovementType == MovementType.Clamped) ClampContent();
    }

    Vector2 PointerInView(Vector2 screen) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, screen, out var local) ? local : Vector2.Zero;

    Vector2 ViewToContentParent(Vector2 viewDelta)
    {
        var world = Vector3.TransformNormal(new Vector3(viewDelta, 0), ViewRect.Transform.LocalToWorldMatrix);
        var parent = Content.Transform.Parent;
        return (parent == null ? world : Vector3.TransformNormal(world, parent.WorldToLocalMatrix)).XY();
    }
}
