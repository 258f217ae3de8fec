/*
 * Turns pointer, selection and move events into one of five states and shows that state on a
 * target graphic as a tint or a sprite. The pointer and selection handlers record three flags;
 * CurrentSelectionState ranks them together with interactability, and ShowState applies the result
 * when it differs from what is shown. Update repeats that check each frame, then advances a
 * running fade. Moves go from OnMove through Neighbour to an explicit link or a search by
 * position, and the event system is then asked to select the result. Subclasses that override a
 * handler must call the base, or the flags stop following the events.
 */
using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
public enum Transition { None, ColorTint, SpriteSwap }

/// <summary>Tints of the target graphic in each state.</summary>
public struct ColorBlock
{
    public Color NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor;
    /// <summary>
    /// Multiplies the tint of each state, so a block made without Default has 0 here and scales
    /// every tint by zero.
    /// </summary>
    public float ColorMultiplier;
    public float FadeDuration;       // seconds of real time

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}

/// <summary>Sprites of the target image in each state (normal is the image's own sprite).</summary>
public struct SpriteState
{
    public Sprite HighlightedSprite, PressedSprite, SelectedSprite, DisabledSprite;
}

public enum NavigationMode { None, Horizontal, Vertical, Automatic, Explicit }

/// <summary>How a selectable hands the selection on when a direction is pressed.</summary>
public struct Navigation
{
    public NavigationMode Mode;
    public Selectable SelectOnUp, SelectOnDown, SelectOnLeft, SelectOnRight;

    /// <summary>
    /// A plain new Navigation has mode None, which takes a widget out of navigation, so Automatic
    /// has to be set by name.
    /// </summary>
    public static Navigation DefaultNavigation => new() { Mode = NavigationMode.Automatic };
}

/// <summary>
/// A widget that can be selected, pressed and navigated to: tracks its state from pointer and selection
/// events and shows it on its target graphic.
/// </summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    [SerializeField] bool interactable = true;
    /// <summary>
    /// Raw input facts, kept even while the widget is not interactable; CurrentSelectionState
    /// decides which of them shows.
    /// </summary>
    bool pointerInside, pointerDown, hasSelection;
    Color tintFrom = Color.White, tintTo = Color.White;
    /// <summary>
    /// Progress of the fade from tintFrom to tintTo, 0 to 1. It starts at 1, meaning no fade is
    /// running, so Update leaves the graphic alone.
    /// </summary>
    float tintTime = 1f, tintDuration;

    // Kept as fields rather than one struct so a copied template's links point into the copy.
    [SerializeField] NavigationMode navigationMode = NavigationMode.Automatic;
    [SerializeField] Selectable selectOnUp, selectOnDown, selectOnLeft, selectOnRight;

    public Navigation Navigation
    {
        // Built anew on each read, so a change takes effect only when a whole struct is assigned
        // back.
        get => new() { Mode = navigationMode, SelectOnUp = selectOnUp, SelectOnDown = selectOnDown, SelectOnLeft = selectOnLeft, SelectOnRight = selectOnRight };
        set
        {
            navigationMode = value.Mode;
            selectOnUp = value.SelectOnUp;
            selectOnDown = value.SelectOnDown;
            selectOnLeft = value.SelectOnLeft;
            selectOnRight = value.SelectOnRight;
        }
    }

    public Transition Transition = Transition.ColorTint;
    /// <summary>
    /// A plain field like its neighbours: new colours show at the next state change or instant
    /// refresh, because ShowState skips a state already shown.
    /// </summary>
    public ColorBlock Colors = ColorBlock.Default;
    public SpriteState SpriteState;
    public Graphic TargetGraphic;

    public Image Image => TargetGraphic as Image;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            // A widget that can no longer be used gives up the selection first, so the state shown
            // next is worked out after the event system has been told.
            if (!value && EventSystem.Current?.CurrentSelectedGameObject == GameObject) EventSystem.Current.SetSelectedGameObject(null);
            ShowState(true);
        }
    }

    /// <summary>
    /// Reading this adds a RectTransform when the object has none, so it does not return null for
    /// lack of one.
    /// </summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowInteraction(GameObject);

    /// <summary>
    /// The order is the priority. A press shows only while the pointer is inside: dragging off a
    /// held widget falls back to Selected or Normal, and coming back shows Pressed again because
    /// pointerDown lasts until release. Selected outranks Highlighted, so hovering over the
    /// selected widget changes nothing.
    /// </summary>
    public SelectionState CurrentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown && pointerInside ? SelectionState.Pressed
        : hasSelection ? SelectionState.Selected
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>
    /// Reports the pointer alone, so it can be true while the state is Pressed, Selected or
    /// Disabled.
    /// </summary>
    public bool IsHighlighted() => pointerInside;
    public bool IsPressed() => pointerDown && pointerInside;

    protected internal override void Awake()
    {
        _ = RectTransform;
        // A graphic assigned beforehand is kept; otherwise the one on the same object, if there is
        // one, is used.
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ShowState(true);

    protected internal override void OnDisable()
    {
        // Flags are cleared here so that a stale hover or press does not show when the widget is
        // enabled again.
        pointerInside = pointerDown = hasSelection = false;
        if (TargetGraphic != null) TargetGraphic.TransitionTint = Color.White;
    }

    protected internal override void Update()
    {
        // Polled because a canvas group above can change interactability without any event
        // reaching this widget.
        ShowState(false);
        if (tintTime >= 1f || TargetGraphic == null) return;
        // Runs on unscaled time, so fades continue while game time is stopped. With a duration of
        // 0.1 s, a 0.02 s frame adds 0.2, giving about five frames; a duration of zero or less
        // finishes at once, which also avoids the division.
        tintTime = tintDuration <= 0 ? 1f : Math.Min(1f, tintTime + Time.UnscaledDeltaTime / tintDuration);
        TargetGraphic.TransitionTint = Color.Lerp(tintFrom, tintTo, tintTime);
    }

    /// <summary>
    /// Matches no real state, so the first ShowState call applies whatever state it finds.
    /// </summary>
    SelectionState shownState = (SelectionState)(-1);

    /// <summary>Shows the current state on the target graphic; a tint fades unless instant.</summary>
    void ShowState(bool instant)
    {
        var state = CurrentSelectionState;
        // Called every frame, so an unchanged state must stop here: going on would restart the
        // fade each time and it would never finish.
        if (state == shownState && !instant) return;
        shownState = state;
        if (TargetGraphic == null) return;
        switch (Transition)
        {
            case Transition.ColorTint:
                var target = TintOf(state) * Colors.ColorMultiplier;
                // Starts from the tint now on the graphic, so a fade interrupted halfway turns
                // towards its new target without a jump.
                tintFrom = TargetGraphic.TransitionTint;
                tintTo = target;
                tintDuration = Colors.FadeDuration;
                tintTime = instant ? 1f : 0f;
                if (instant) TargetGraphic.TransitionTint = target;
                break;
            // On a target that is not an Image this mode shows nothing.
            case Transition.SpriteSwap when TargetGraphic is Image image:
                // Null drops the override, so Normal, and any state whose sprite is left unset,
                // falls back to the image's own sprite.
                image.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => SpriteState.HighlightedSprite,
                    SelectionState.Pressed => SpriteState.PressedSprite,
                    SelectionState.Selected => SpriteState.SelectedSprite,
                    SelectionState.Disabled => SpriteState.DisabledSprite,
                    _ => null,
                };
                break;
        }
    }

    Color TintOf(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Colors.HighlightedColor,
        SelectionState.Pressed => Colors.PressedColor,
        SelectionState.Selected => Colors.SelectedColor,
        SelectionState.Disabled => Colors.DisabledColor,
        _ => Colors.NormalColor,
    };

    /// <summary>Takes the selection in the current event system.</summary>
    public void Select()
    {
        var system = EventSystem.Current;
        // A request made while the event system is already changing the selection is dropped, not
        // queued.
        if (system == null || system.AlreadySelecting) return;
        system.SetSelectedGameObject(GameObject);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { pointerInside = true; ShowState(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { pointerInside = false; ShowState(false); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // Selects before the press is recorded. With mode None a press still shows as Pressed but
        // does not take the selection.
        if (IsInteractable() && Navigation.Mode != NavigationMode.None) eventData.EventSystem?.SetSelectedGameObject(GameObject);
        pointerDown = true;
        ShowState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData) { pointerDown = false; ShowState(false); }
    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; ShowState(false); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; ShowState(false); }

    public virtual void OnMove(AxisEventData eventData)
    {
        var next = eventData.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // With no neighbour the event stays unused and the selection stays where it is.
        if (next == null || eventData.EventSystem == null) return;
        eventData.Use();
        eventData.EventSystem.SetSelectedGameObject(next.GameObject);
    }

    public Selectable FindSelectableOnLeft() => Neighbour(Navigation.SelectOnLeft, horizontal: true, new Vector2(-1, 0));
    public Selectable FindSelectableOnRight() => Neighbour(Navigation.SelectOnRight, horizontal: true, new Vector2(1, 0));
    public Selectable FindSelectableOnUp() => Neighbour(Navigation.SelectOnUp, horizontal: false, new Vector2(0, 1));
    public Selectable FindSelectableOnDown() => Neighbour(Navigation.SelectOnDown, horizontal: false, new Vector2(0, -1));

    /// <summary>
    /// An explicit link is returned unchecked, even if its target is disabled, whereas a search
    /// skips such widgets. A Horizontal widget answers null to up and down, and a Vertical one to
    /// left and right.
    /// </summary>
    Selectable Neighbour(Selectable explicitLink, bool horizontal, Vector2 direction) => Navigation.Mode switch
    {
        NavigationMode.Explicit => explicitLink,
        NavigationMode.Automatic => FindSelectable(direction),
        NavigationMode.Horizontal when horizontal => FindSelectable(direction),
        NavigationMode.Vertical when !horizontal => FindSelectable(direction),
        _ => null,
    };

    /// <summary>
    /// The selectable that lies most nearly in a direction (canvas space, y up) from the edge of this
    /// one's rect: nearer and straighter ahead scores higher.
    /// </summary>
    public Selectable FindSelectable(Vector2 direction)
    {
        // Normalizing a zero vector would give NaN and spoil every score.
        if (direction == Vector2.Zero) return null;
        direction = Vector2.Normalize(direction);
        var own = WorldRect(RectTransform);
        // For a 100 by 40 rect and direction (1, 0) this is 50 to the right of the centre, the
        // middle of the right edge.
        var from = own.Center + direction * new Vector2(own.Width, own.Height) * 0.5f;
        Selectable best = null;
        float bestScore = 0f;
        // Looks through the selectables found anew on each call, so its cost grows with their
        // number.
        foreach (var candidate in EngineObject.FindObjectsOfType<Selectable>())
        {
            if (candidate == this || !candidate.IsActiveAndEnabled || !candidate.IsInteractable()) continue;
            if (candidate.Navigation.Mode == NavigationMode.None) continue;
            var toCandidate = WorldRect(candidate.RectTransform).Center - from;
            float ahead = Vector2.Dot(direction, toCandidate);
            // Drops whatever lies beside or behind the edge, and with it a zero distance that
            // would divide by zero below.
            if (ahead <= 0) continue;
            // This equals the cosine of the angle divided by the distance. A centre 100 straight
            // ahead scores 100 / 10000 = 0.01; one 50 ahead scores 0.02, but 50 ahead and 50 aside
            // gives 50 / 5000 = 0.01. On a tie the first one found stays.
            float score = ahead / toCandidate.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    /// <summary>
    /// The upright box around the four corners, so a rotated rect counts as larger than it is.
    /// </summary>
    static Rect WorldRect(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        float minX = corners.Min(c => c.X), maxX = corners.Max(c => c.X), minY = corners.Min(c => c.Y), maxY = corners.Max(c => c.Y);
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }
}
