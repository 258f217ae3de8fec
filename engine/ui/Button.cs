/*
 * Turns clicks and submits into button presses and toggle flips, and keeps grouped toggles
 * exclusive. A toggle changes state through Toggle.Set, which asks the group whether it may go
 * off, stores the state, then has the group switch the others off through their own Set. The group
 * knows only toggles registered by OnEnable or the Group setter.
 */
namespace Engine.UI;

/// <summary>Calls OnClick when clicked or submitted while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public readonly UIEvent OnClick = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    public void OnSubmit(BaseEventData eventData) => Press();

    void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching all off is allowed).</summary>
public sealed class ToggleGroup : Component
{
    public bool AllowSwitchOff;
    readonly List<Toggle> toggles = new();

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t != null && t.IsOn);
    public bool AnyTogglesOn() => toggles.Any(t => t != null && t.IsOn);

    internal void Register(Toggle toggle) { if (!toggles.Contains(toggle)) toggles.Add(toggle); }
    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal void TurnedOn(Toggle toggle)
    {
        // Turning a toggle off runs its listeners, which may register or unregister toggles, so
        // the loop walks a copy.
        foreach (var other in toggles.ToArray())
            if (other != toggle && other != null && other.IsOn) other.IsOn = false;
    }

    public void SetAllTogglesOff()
    {
        bool allowed = AllowSwitchOff;
        // Lifted for the loop, because Set would otherwise refuse to turn off the last toggle on.
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray()) if (t != null) t.IsOn = false;
        AllowSwitchOff = allowed;
    }
}

/// <summary>An on/off switch; its graphic (the check mark) shows only while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] bool isOn;
    [SerializeField] ToggleGroup group;

    public Graphic Graphic;
    public readonly UIEvent<bool> OnValueChanged = new();

    public ToggleGroup Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn) group?.TurnedOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>
    /// Silences only this toggle; those the group turns off in response still notify their
    /// listeners.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // The last toggle on in a group that must keep one stays on.
        if (!value && group != null && !group.AllowSwitchOff && group.ActiveToggles().All(t => t == this)) return;
        // Stored before TurnedOn: with A on and B turning on, both count as active for a moment,
        // so A is not the last one and may go off.
        isOn = value;
        if (value) group?.TurnedOn(this);
        if (Graphic != null) Graphic.Enabled = isOn;
        if (notify) OnValueChanged.Invoke(isOn);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // A serialized group has not passed through the Group setter; Register ignores a repeat.
        group?.Register(this);
        if (Graphic != null) Graphic.Enabled = isOn;
    }

    public void OnPointerClick(PointerEventData eventData) => Flip();
    public void OnSubmit(BaseEventData eventData) => Flip();

    void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }
}
