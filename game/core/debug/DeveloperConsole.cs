/*
 * Puts a command prompt over the game and feeds typed lines to DevConsole. Create builds the
 * canvas, panel and two labels and returns the console closed; Awake registers GameManager's
 * commands. From then on Update does the work each frame: it looks for the toggle key first, then
 * passes the typed characters to Type, which edits the line buffer or executes it, and Refresh
 * redraws the labels. SetOpen keeps three things in step: the panel's visibility, the key capture
 * and an empty line.
 */
using System.Numerics;
using System.Text;
using Engine;
using Engine.Commands;
using Engine.Input;
using Engine.UI;
using Vantor.Managers;
using Vantor.MenuSystem;
using RawInput = Engine.Input.Input;

/// <summary>
/// The developer console on screen: the back-quote key opens and closes it, typed lines run as
/// commands, the last lines of its log show above the prompt. It exists only in developer mode, so
/// the cheat commands never reach a normal build.
/// </summary>
public class DeveloperConsole : Component
{
    public const Key ToggleKey = Key.BackQuote;
    public const string OpenedLogLine = "The developer console is open", ClosedLogLine = "The developer console is closed";
    const int ShownLines = 14;
    const float FontSize = 30f;                       // canvas units
    static readonly Vector2 PanelSize = new(1920, 560);
    static readonly Color PanelColor = new(0.05f, 0.05f, 0.08f, 0.88f);
    static readonly Color TextColor = new(0.85f, 0.95f, 0.85f);

    /// <summary>
    /// Create fills in the panel and labels only after the component has been added, so IsOpen,
    /// SetOpen and Refresh each accept null here.
    /// </summary>
    public GameObject Panel;
    public TextLabel LogText;
    public TextLabel PromptText;
    readonly StringBuilder line = new();

    public bool IsOpen => Panel != null && Panel.ActiveSelf;
    public string TypedLine => line.ToString();

    /// <summary>The console of "Main"; none outside developer mode.</summary>
    public static DeveloperConsole Create()
    {
        // Callers must be ready for a null result.
        if (!Application.IsDeveloperBuild) return null;
        var root = new GameObject("Developer Console");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortingOrder = 5000;   // over every menu
        root.AddComponent<CanvasScaler>();
        var console = root.AddComponent<DeveloperConsole>();

        var panel = MenuLayout.Panel("Panel", root.Transform, Vector2.Zero, PanelSize, PanelColor);
        panel.RaycastTarget = false;
        var rect = panel.GetComponent<RectTransform>();
        // Anchors and pivot share the top centre, so at position zero the panel hangs down from
        // the screen's top edge.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
        console.Panel = panel.GameObject;
        console.LogText = Line(panel.Transform, "Log", new Vector2(0, 30), new Vector2(1860, 470), TextAlignment.BottomLeft);
        console.PromptText = Line(panel.Transform, "Prompt", new Vector2(0, -250), new Vector2(1860, 44), TextAlignment.Left);
        // Hidden directly and not through SetOpen, so creating the console neither touches the key
        // capture nor writes the closed line to the log.
        console.Panel.SetActive(false);
        return console;
    }

    static TextLabel Line(Transform parent, string name, Vector2 position, Vector2 size, TextAlignment alignment)
    {
        var label = MenuLayout.Label(name, parent, position, size, FontSize, alignment);
        label.Font = FontAsset.Load("PixelVantor SDF");
        label.Color = TextColor;
        label.RaycastTarget = false;
        return label;
    }

    protected override void Awake()
    {
        // Catches a console that was added to an object without going through Create.
        if (!Application.IsDeveloperBuild)
        {
            Log.Error("The developer console exists only in developer mode");
            Destroy(GameObject);
            return;
        }
        DevConsole.Current.RegisterCommands(typeof(GameManager));
        GameManager.RegisterConsoleCommands();
    }

    protected override void Update()
    {
        if (RawInput.CapturedKeyDown(ToggleKey))
        {
            // Returning here keeps the characters of the toggling frame out of the line.
            SetOpen(!IsOpen);
            return;
        }
        if (!IsOpen) return;
        foreach (char c in RawInput.InputString) Type(c);
        Refresh();
    }

    protected override void OnDestroy()
    {
        // A console destroyed while open would otherwise leave the keys captured with nothing left
        // to release them.
        if (IsOpen) RawInput.KeysCaptured = false;
    }

    public void SetOpen(bool open)
    {
        if (Panel == null) return;
        Panel.SetActive(open);
        // The typed line is the console's alone: Enter must not also confirm the menu under it.
        RawInput.KeysCaptured = open;
        // Cleared on opening and closing alike, so a half-typed command never survives a toggle.
        line.Clear();
        Refresh();
        Log.Info(open ? OpenedLogLine : ClosedLogLine);
    }

    void Type(char c)
    {
        // One frame can bring several characters, handled in order: 'a', 'b', backspace, Enter
        // executes "a" and leaves the line empty.
        switch (c)
        {
            case '\b':
                if (line.Length > 0) line.Length--;
                break;
            case '\r' or '\n':
                DevConsole.Current.Execute(line.ToString());
                line.Clear();
                break;
            default:
                // The back-quote is the toggle key's own character, so it can't be part of a
                // command.
                if (!char.IsControl(c) && c != '`') line.Append(c);
                break;
        }
    }

    void Refresh()
    {
        if (PromptText != null) PromptText.Text = "> " + line + "_";
        if (LogText != null)
            LogText.Text = string.Join("\n", DevConsole.Current.Lines.TakeLast(ShownLines).Select(l => l.Text));
    }
}
