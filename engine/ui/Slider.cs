/*
 * Keeps a number within a range and mirrors it in the anchors of a fill and a handle rect. Value,
 * the range setters and NormalizedValue end in Set, which limits the number, moves the rects and
 * then tells listeners if it changed. Presses and drags become a share of an area through
 * SetFromPointer, while move presses along the axis step the value and other moves fall through to
 * the navigation of Selectable.
 */
using System.Numerics;

namespace Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rect and a handle rect, changed by dragging
/// or by move presses along its direction.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    const float KeyStepFraction = 0.1f;   // of the range, per move press, when not whole numbers

    [SerializeField] float minValue, maxValue = 1f, value;
    [SerializeField] bool wholeNumbers;
    [SerializeField] SliderDirection direction;
    [SerializeField] RectTransform fillRect, handleRect;

    /// <summary>
    /// Raised after the value is stored and the rects are moved, so listeners see both up to date.
    /// </summary>
    public readonly UIEvent<float> OnValueChanged = new();

    public RectTransform FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    public RectTransform HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    /// <summary>
    /// Changing an end limits the value again at once and may notify. Going from 0..1 at value 0 to
    /// 5..10, minimum first, passes through the range 1..5: listeners hear 1, then 5 once the
    /// maximum is set.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    public float Value
    {
        // Here the name means the field; inside setters it is the incoming value, which is why
        // those write this.value for the field.
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A minimum above the maximum also
        // works: from 10 to 0, value 4 gives -6 / -10 = 0.6.
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    int Axis => Horizontal ? 0 : 1;

    void Set(float v, bool notify)
    {
        // The ends are sorted because Math.Clamp throws when its minimum exceeds its maximum.
        float low = MathF.Min(minValue, maxValue), high = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, low, high);
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        // Runs even when the value is unchanged, since a new range alone moves the handle.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Brings the rects in line with fields that were filled without going through the setters.
        UpdateVisuals();
    }

    /// <summary>Fill stretches from the start to the value; the handle's anchors sit at the value.</summary>
    void UpdateVisuals()
    {
        if (GameObject == null) return;
        float t = NormalizedValue;
        // At t = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed, with the handle at
        // 0.25 or 0.75. Across the axis the anchors stay 0 to 1.
        float start = Reversed ? 1f - t : 0f, end = Reversed ? 1f : t;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Axis == 0) { min.X = start; max.X = end; } else { min.Y = start; max.Y = end; }
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - t : t;
            if (Axis == 0) { min.X = max.X = at; } else { min.Y = max.Y = at; }
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base runs first to take the selection and show the press; then the value jumps to
        // the pointer without waiting for a drag.
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    // The value follows the pointer across the area the handle moves in (its parent), else the slider's rect.
    void SetFromPointer(Vector2 screenPosition)
    {
        var area = handleRect?.ParentRect ?? fillRect?.ParentRect ?? RectTransform;
        // When the point cannot be mapped the value stays as it was.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screenPosition, out var local)) return;
        var r = area.Rect;
        // Share of the area from its left or bottom edge. With XMin -100 and width 200, a pointer
        // at x = 50 gives 0.75, which a right-to-left slider turns into 0.25. An area without
        // extent gives 0 instead of dividing by zero.
        float t = Axis == 0
            ? (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0f)
            : (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0f);
        // A drag may leave the area, and the value then rests at the nearer end.
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }
        // A range of 0 to 50 moves by 5 per press, or by 1 with whole numbers.
        float step = wholeNumbers ? 1f : (maxValue - minValue) * KeyStepFraction;
        bool alongAxis = Horizontal
            ? eventData.MoveDir is MoveDirection.Left or MoveDirection.Right
            : eventData.MoveDir is MoveDirection.Up or MoveDirection.Down;
        // An explicit link in the pressed direction wins over stepping the value, so the selection
        // can leave along the slider's own axis.
        bool linked = Navigation.Mode == NavigationMode.Explicit && (eventData.MoveDir switch
        {
            MoveDirection.Left => Navigation.SelectOnLeft,
            MoveDirection.Right => Navigation.SelectOnRight,
            MoveDirection.Up => Navigation.SelectOnUp,
            _ => Navigation.SelectOnDown,
        }) != null;
        if (!alongAxis || linked)
        {
            base.OnMove(eventData);
            return;
        }
        bool increase = eventData.MoveDir is MoveDirection.Right or MoveDirection.Up;
        // The handle should follow the key: on a right-to-left slider, pressing right lowers the
        // value.
        if (Reversed) increase = !increase;
        Value = value + (increase ? step : -step);
        // Used up even at the end of the range, where Set leaves the value alone, so the press
        // does not move the selection.
        eventData.Use();
    }
}
