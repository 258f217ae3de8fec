namespace Engine.Input;

/// <summary>A controller joined or left.</summary>
public readonly record struct ControllerStatus(int ControllerId, ControllerType ControllerType, string Name);

/// <summary>
/// The input-mapping service: players read actions by id through maps of their controllers. Every frame,
/// right after raw input, it notices pads coming and going, lets code-fed controllers refresh
/// (<see cref="InputSourceUpdate"/>), evaluates every player's actions, reports the last active
/// controller and moves the player-driven pointers.
/// </summary>
public sealed class InputService : IEarlyUpdateSystem
{
    public int Order => FrameOrder.Early.InputMapping;

    public static InputService Current => World.System<InputService>();

    /// <summary>Stick values below this read 0 (fraction of full deflection).</summary>
    public float AxisDeadZone { get; set; } = 0.2f;
    /// <summary>Seconds a button must be held to count as a long press.</summary>
    public float LongPressSeconds { get; set; } = 1f;
    /// <summary>Pads that connect are given to this player (the game has one).</summary>
    public int JoystickPlayerId { get; set; } = 0;

    public event Action<ControllerStatus> ControllerConnected;
    public event Action<ControllerStatus> ControllerDisconnected;
    /// <summary>Raised each frame before actions are evaluated: custom controllers write their values here.</summary>
    public event Action InputSourceUpdate;

    readonly InputSystem raw = World.System<InputSystem>();
    readonly Dictionary<int, InputPlayer> players = new();
    readonly Dictionary<int, InputAction> actionsById = new();
    // Names match in any letter case: the hero asks for "Input" where the action table says INPUT.
    readonly Dictionary<string, InputAction> actionsByName = new(StringComparer.OrdinalIgnoreCase);
    readonly List<MapTemplate> templates = new();
    readonly List<Joystick> joysticks = new();
    readonly List<CustomController> customControllers = new();
    readonly List<PlayerPointer> pointers = new();
    readonly HashSet<string> reportedUnknown = new();

    public KeyboardController Keyboard { get; }
    public MouseController Mouse { get; }
    public IReadOnlyList<Joystick> Joysticks => joysticks;
    public IReadOnlyList<CustomController> CustomControllers => customControllers;

    internal double Now { get; private set; }
    internal float FrameSeconds { get; private set; }

    public InputService()
    {
        Keyboard = new KeyboardController(raw);
        Mouse = new MouseController(raw);
    }

    internal IEnumerable<Controller> AllControllers
    {
        get
        {
            yield return Keyboard;
            yield return Mouse;
            foreach (var j in joysticks) yield return j;
            foreach (var c in customControllers) yield return c;
        }
    }

    // --- players and actions ---------------------------------------------------------------

    /// <summary>The player with that id, made on first use.</summary>
    public InputPlayer GetPlayer(int playerId)
    {
        if (players.TryGetValue(playerId, out var p)) return p;
        p = new InputPlayer(this, playerId, playerId == 0 ? "Player0" : "Player" + playerId);
        players[playerId] = p;
        foreach (var a in actionsById.Keys) p.EnsureState(a);
        foreach (var c in AllControllers)
            if (c.PlayerId == playerId) p.Maps.LoadDefaults(c);
        return p;
    }

    public IEnumerable<InputPlayer> Players => players.Values;

    public void RegisterAction(int id, string name, InputActionType type = InputActionType.Button)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error($"Input action {id} needs a name");
            return;
        }
        var a = new InputAction(id, name, type);
        if (actionsById.TryGetValue(id, out var old)) actionsByName.Remove(old.Name);
        actionsById[id] = a;
        actionsByName[name] = a;
        foreach (var p in players.Values) p.EnsureState(id);
    }

    public InputAction FindAction(string name) => name != null && actionsByName.TryGetValue(name, out var a) ? a : null;
    public InputAction FindAction(int id) => actionsById.TryGetValue(id, out var a) ? a : null;
    internal bool HasAction(int id) => actionsById.ContainsKey(id);

    internal void ReportUnknownAction(int id)
    {
        if (reportedUnknown.Add(id.ToString())) Log.Error($"Input action {id} is not registered");
    }

    internal void ReportUnknownAction(string name)
    {
        if (reportedUnknown.Add(name ?? "")) Log.Error($"Input action \"{name}\" is not registered");
    }

    // --- maps ------------------------------------------------------------------------------

    /// <summary>Adds a map; a default one is loaded at once into every matching controller's player.</summary>
    public void RegisterMapTemplate(MapTemplate template)
    {
        if (template == null) return;
        templates.RemoveAll(t => t.ControllerType == template.ControllerType && t.Family == template.Family
            && t.ControllerName == template.ControllerName && t.Category == template.Category && t.Layout == template.Layout);
        templates.Add(template);
        if (!template.LoadByDefault) return;
        foreach (var c in AllControllers)
        {
            if (c.PlayerId < 0 || !players.TryGetValue(c.PlayerId, out var p) || !template.Serves(c)) continue;
            // A family's own map registered after the shared one takes the shared one's place.
            if (FindTemplate(c, template.Category, template.Layout) == template)
                p.Maps.RemoveMap(c.Type, c.Id, template.Category, template.Layout);
            p.Maps.LoadDefaults(c);
        }
    }

    /// <summary>The template of that category and layout for the controller: its family's own before the shared one.</summary>
    internal MapTemplate FindTemplate(Controller c, string category, string layout)
    {
        var candidates = templates.Where(t => t.Category == category && t.Layout == layout && t.Serves(c)).ToList();
        return candidates.FirstOrDefault(t => t.Family != null || t.ControllerName != null) ?? candidates.FirstOrDefault();
    }

    internal IEnumerable<MapTemplate> DefaultTemplatesFor(Controller c) =>
        templates.Where(t => t.LoadByDefault && t.Serves(c))
            .GroupBy(t => (t.Category, t.Layout))
            .Select(g => FindTemplate(c, g.Key.Category, g.Key.Layout))
            .Where(t => t is { LoadByDefault: true });

    // --- controllers -----------------------------------------------------------------------

    public Joystick GetJoystick(int id) => joysticks.FirstOrDefault(j => j.Id == id);

    public Controller FindController(ControllerType type, int id) => type switch
    {
        ControllerType.Keyboard => id == Keyboard.Id ? Keyboard : null,
        ControllerType.Mouse => id == Mouse.Id ? Mouse : null,
        ControllerType.Joystick => GetJoystick(id),
        _ => customControllers.FirstOrDefault(c => c.Id == id),
    };

    /// <summary>Makes a code-fed controller with named axes and numbered buttons, given to a player.</summary>
    public CustomController CreateCustomController(int id, string name, string[] axisNames, int[] buttonIds, int playerId = 0)
    {
        var existing = customControllers.FirstOrDefault(c => c.Id == id);
        if (existing != null) return existing;
        var c = new CustomController(id, name, playerId, axisNames, buttonIds);
        customControllers.Add(c);
        if (players.TryGetValue(playerId, out var p)) p.Maps.LoadDefaults(c);
        return c;
    }

    public CustomController GetCustomController(int id) => customControllers.FirstOrDefault(c => c.Id == id);

    // --- pointers --------------------------------------------------------------------------

    internal void AddPointer(PlayerPointer p) { if (!pointers.Contains(p)) pointers.Add(p); }
    internal void RemovePointer(PlayerPointer p) => pointers.Remove(p);

    // --- the frame -------------------------------------------------------------------------

    public void EarlyUpdate()
    {
        FrameSeconds = Time.UnscaledDeltaTime;
        Now += FrameSeconds;
        TrackJoysticks();
        foreach (var c in customControllers) c.BeginFrame();
        Raise(InputSourceUpdate, "Input source update");
        foreach (var p in players.Values) p.Evaluate();
        NoteActiveControllers();
        foreach (var pointer in pointers.ToArray()) pointer.Move(FrameSeconds);
    }

    /// <summary>Follows the pads the raw input knows, also those that came before this service existed.</summary>
    void TrackJoysticks()
    {
        foreach (var j in joysticks.ToArray())
        {
            if (raw.GetGamepad(j.Id) == j.State) continue;
            joysticks.Remove(j);
            foreach (var p in players.Values) p.Maps.RemoveAllFor(j);
            Raise(ControllerDisconnected, new ControllerStatus(j.Id, ControllerType.Joystick, j.Name), "Controller disconnected");
        }
        foreach (var pad in raw.Gamepads)
        {
            if (joysticks.Any(j => j.State == pad)) continue;
            var j = new Joystick(pad, JoystickPlayerId);
            joysticks.Add(j);
            GetPlayer(j.PlayerId).Maps.LoadDefaults(j);
            Raise(ControllerConnected, new ControllerStatus(j.Id, ControllerType.Joystick, j.Name), "Controller connected");
        }
    }

    void NoteActiveControllers()
    {
        foreach (var p in players.Values)
        {
            var used = joysticks.FirstOrDefault(j => j.PlayerId == p.Id && j.UsedThisFrame(this))
                ?? (Controller)customControllers.FirstOrDefault(c => c.PlayerId == p.Id && c.UsedThisFrame(this));
            if (used == null && Keyboard.PlayerId == p.Id && Keyboard.UsedThisFrame(this)) used = Keyboard;
            if (used == null && Mouse.PlayerId == p.Id && Mouse.UsedThisFrame(this)) used = Mouse;
            p.NoteActive(used);
        }
    }

    static void Raise(Action handlers, string what)
    {
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Log.Exception(e, what); }
        }
    }

    static void Raise<T>(Action<T> handlers, T arg, string what)
    {
        if (handlers == null) return;
        foreach (Action<T> h in handlers.GetInvocationList())
        {
            try { h(arg); }
            catch (Exception e) { Log.Exception(e, what); }
        }
    }
}
