namespace Engine.Input;

/// <summary>
/// A player of the input service: the controllers assigned to it, their maps, and the state of every
/// action this frame. Presses and holds are measured in unscaled time, so a paused game still reads
/// long presses.
/// </summary>
public sealed class InputPlayer
{
    public int Id { get; }
    public string Name { get; }
    public PlayerMaps Maps { get; }
    readonly InputService service;
    readonly Dictionary<int, ActionState> states = new();

    /// <summary>The controller the player used last; null until one is used.</summary>
    public Controller LastActiveController { get; private set; }
    public event Action<InputPlayer, Controller> LastActiveControllerChanged;
    /// <summary>The family of the last active controller; None until one is used.</summary>
    public ControllerFamily ActiveFamily { get; private set; } = ControllerFamily.None;
    /// <summary>Raised after the last-active notice when the new controller is of another family.</summary>
    public event Action<InputPlayer, ControllerFamily> ActiveFamilyChanged;

    sealed class ActionState
    {
        public float Value, PreviousValue;
        public bool Pressed, PreviousPressed;
        public double PressedAt, ReleasedAt;
        public float LastHoldSeconds;   // how long the press that ended this frame lasted
    }

    internal InputPlayer(InputService service, int id, string name)
    {
        this.service = service;
        Id = id;
        Name = name;
        Maps = new PlayerMaps(service, this);
    }

    public IEnumerable<Controller> Controllers => service.AllControllers.Where(c => c.PlayerId == Id);

    // --- buttons and axes -------------------------------------------------------------------

    public bool GetButton(int actionId) => State(actionId)?.Pressed == true;
    public bool GetButtonDown(int actionId) => State(actionId) is { Pressed: true, PreviousPressed: false };
    public bool GetButtonUp(int actionId) => State(actionId) is { Pressed: false, PreviousPressed: true };
    /// <summary>-1..1 after dead zones; the strongest of the elements bound to the action.</summary>
    public float GetAxis(int actionId) => State(actionId)?.Value ?? 0f;
    public float GetAxisPrevious(int actionId) => State(actionId)?.PreviousValue ?? 0f;

    // The same by action name, for code that names its actions rather than numbering them.
    public bool GetButton(string actionName) => ActionId(actionName) is int id && GetButton(id);
    public bool GetButtonDown(string actionName) => ActionId(actionName) is int id && GetButtonDown(id);
    public bool GetButtonUp(string actionName) => ActionId(actionName) is int id && GetButtonUp(id);
    public float GetAxis(string actionName) => ActionId(actionName) is int id ? GetAxis(id) : 0f;

    int? ActionId(string actionName)
    {
        var action = service.FindAction(actionName);
        if (action == null) service.ReportUnknownAction(actionName);
        return action?.Id;
    }

    // --- presses measured in time ----------------------------------------------------------

    /// <summary>Seconds the button has been held, 0 when it is up.</summary>
    public float GetButtonHoldTime(int actionId)
    {
        var s = State(actionId);
        return s is { Pressed: true } ? (float)(service.Now - s.PressedAt) : 0f;
    }

    /// <summary>Held for at least the given seconds.</summary>
    public bool GetButtonHeldFor(int actionId, float seconds) =>
        State(actionId) is { Pressed: true } s && service.Now - s.PressedAt >= seconds - TimeEpsilon;

    /// <summary>The one frame in which a held button reaches the given seconds.</summary>
    public bool GetButtonHeldForDown(int actionId, float seconds)
    {
        if (State(actionId) is not { Pressed: true } s) return false;
        double held = service.Now - s.PressedAt;
        double before = held - service.FrameSeconds;
        return held >= seconds - TimeEpsilon && (before < seconds - TimeEpsilon || !s.PreviousPressed);
    }

    /// <summary>Released this frame after being held at least the given seconds.</summary>
    public bool GetButtonReleasedAfter(int actionId, float seconds) =>
        State(actionId) is { Pressed: false, PreviousPressed: true } s && s.LastHoldSeconds >= seconds - TimeEpsilon;

    /// <summary>Released this frame before the given seconds had passed (a short press).</summary>
    public bool GetButtonReleasedBefore(int actionId, float seconds) =>
        State(actionId) is { Pressed: false, PreviousPressed: true } s && s.LastHoldSeconds < seconds - TimeEpsilon;

    public bool GetButtonLongPress(int actionId) => GetButtonHeldFor(actionId, service.LongPressSeconds);
    public bool GetButtonLongPressDown(int actionId) => GetButtonHeldForDown(actionId, service.LongPressSeconds);

    // Frame times add up in floats; a press held for exactly N frames of 1/60 s must reach N/60 s.
    const double TimeEpsilon = 1e-4;

    ActionState State(int actionId)
    {
        if (states.TryGetValue(actionId, out var s)) return s;
        if (!service.HasAction(actionId)) service.ReportUnknownAction(actionId);
        return null;
    }

    // --- the frame update ------------------------------------------------------------------

    internal void Evaluate()
    {
        foreach (var s in states.Values)
        {
            s.PreviousValue = s.Value;
            s.PreviousPressed = s.Pressed;
            s.Value = 0f;
            s.Pressed = false;
        }
        foreach (var map in Maps.All)
        {
            if (!map.Enabled) continue;
            var controller = service.FindController(map.ControllerType, map.ControllerId);
            if (controller == null || controller.PlayerId != Id) continue;
            foreach (var e in map.ElementMaps)
            {
                var s = StateFor(e.ActionId);
                float v = e.Value(controller, service.AxisDeadZone);
                if (Math.Abs(v) > Math.Abs(s.Value)) s.Value = v;
            }
        }
        foreach (var s in states.Values)
        {
            s.Pressed = Math.Abs(s.Value) >= GamepadState.ButtonThreshold;
            if (s.Pressed && !s.PreviousPressed) s.PressedAt = service.Now;
            if (!s.Pressed && s.PreviousPressed)
            {
                s.ReleasedAt = service.Now;
                s.LastHoldSeconds = (float)(service.Now - s.PressedAt);
            }
        }
    }

    ActionState StateFor(int actionId)
    {
        if (!states.TryGetValue(actionId, out var s)) states[actionId] = s = new ActionState();
        return s;
    }

    /// <summary>Makes a state for every registered action, so reading an unbound action is not an error.</summary>
    internal void EnsureState(int actionId) => StateFor(actionId);

    internal void NoteActive(Controller c)
    {
        if (c == null || ReferenceEquals(c, LastActiveController)) return;
        LastActiveController = c;
        var handlers = LastActiveControllerChanged;
        if (handlers != null)
            foreach (Action<InputPlayer, Controller> h in handlers.GetInvocationList())
            {
                try { h(this, c); }
                catch (Exception e) { Log.Exception(e, "Active controller notice"); }
            }
        if (c.Family == ActiveFamily) return;
        ActiveFamily = c.Family;
        var familyHandlers = ActiveFamilyChanged;
        if (familyHandlers == null) return;
        foreach (Action<InputPlayer, ControllerFamily> h in familyHandlers.GetInvocationList())
        {
            try { h(this, ActiveFamily); }
            catch (Exception e) { Log.Exception(e, "Active controller family notice"); }
        }
    }
}

/// <summary>The maps a player holds, with the look-ups and swaps the game makes.</summary>
public sealed class PlayerMaps
{
    readonly InputService service;
    readonly InputPlayer player;
    readonly List<ControllerMap> maps = new();

    internal PlayerMaps(InputService service, InputPlayer player) { this.service = service; this.player = player; }

    public IReadOnlyList<ControllerMap> All => maps;

    public IEnumerable<ControllerMap> GetMaps(ControllerType type, int controllerId) =>
        maps.Where(m => m.ControllerType == type && m.ControllerId == controllerId);

    /// <summary>The first element bound to the named action among the maps (enabled ones only, unless told otherwise).</summary>
    public ActionElementMap GetFirstElementMapWithAction(string actionName, bool skipDisabledMaps = true) =>
        FirstElementMap(null, actionName, skipDisabledMaps);

    /// <summary>The same among the maps of one kind of controller (a pad's prompt while the keyboard is mapped too).</summary>
    public ActionElementMap GetFirstElementMapWithAction(ControllerType controllerType, string actionName, bool skipDisabledMaps = true) =>
        FirstElementMap(controllerType, actionName, skipDisabledMaps);

    ActionElementMap FirstElementMap(ControllerType? type, string actionName, bool skipDisabledMaps)
    {
        var action = service.FindAction(actionName);
        if (action == null) return null;
        foreach (var m in maps)
        {
            if (skipDisabledMaps && !m.Enabled) continue;
            if (type != null && m.ControllerType != type) continue;
            foreach (var e in m.ElementMaps)
                if (e.ActionId == action.Id) return e;
        }
        return null;
    }

    /// <summary>Loads the registered map of that category and layout for the controller; false when none is registered.</summary>
    public bool LoadMap(ControllerType type, int controllerId, string category, string layout, bool startEnabled = true)
    {
        var controller = service.FindController(type, controllerId);
        if (controller == null)
        {
            Log.Error($"Cannot load input map {category}/{layout}: no {type} controller {controllerId}");
            return false;
        }
        var template = service.FindTemplate(controller, category, layout);
        if (template == null)
        {
            Log.Error($"No input map {category}/{layout} for {controller}");
            return false;
        }
        RemoveMap(type, controllerId, category, layout);
        maps.Add(new ControllerMap(template, controller, startEnabled));
        return true;
    }

    public void RemoveMap(ControllerType type, int controllerId, string category, string layout) =>
        maps.RemoveAll(m => m.ControllerType == type && m.ControllerId == controllerId && m.CategoryName == category && m.LayoutName == layout);

    /// <summary>Switches every map of a category on or off (menus off while playing, and so on).</summary>
    public void SetMapsEnabled(bool enabled, string category)
    {
        foreach (var m in maps)
            if (m.CategoryName == category) m.Enabled = enabled;
    }

    internal void LoadDefaults(Controller c)
    {
        foreach (var t in service.DefaultTemplatesFor(c))
            if (!maps.Any(m => m.ControllerType == c.Type && m.ControllerId == c.Id && m.CategoryName == t.Category && m.LayoutName == t.Layout))
                maps.Add(new ControllerMap(t, c, true));
    }

    internal void RemoveAllFor(Controller c) => maps.RemoveAll(m => m.ControllerType == c.Type && m.ControllerId == c.Id);
}
