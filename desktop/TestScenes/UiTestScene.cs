/*
 * Registers a scene builder that assembles a canvas of controls in code when the scene is loaded.
 * Placement runs through two helpers: Place pins a rect to the canvas by its top-left corner, and
 * Fill stretches a child over its parent, and Box, Label and TextButton are built on them. The
 * public rects, colours and texts are the single source for the layout, so moving a control means
 * changing its constant. Siblings draw in creation order, which makes the order of calls in Build
 * part of the picture. The run ends from inside the scene when Play is clicked.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// A canvas of the engine's UI parts: text in four scripts, buttons, a slider, a toggle, a text field,
/// a radial fill and a clipped scroll list. Rects are virtual-screen pixels (top left, y down) so the
/// window test can look at known places; the mouse and keyboard work on it too.
/// </summary>
public static class UiTestScene
{
    public const string Name = "UiTestScene";
    /// <summary>Logged with the name field's text when Play is clicked, just before the scene quits.</summary>
    public const string PlayLogPrefix = "UI test: Play pressed with name ";

    public static readonly Color32 Background = new(34, 40, 56, 255);
    public static readonly Color32 PlayColour = new(60, 170, 90, 255);
    public static readonly Color32 OptionsColour = new(60, 110, 200, 255);
    public static readonly Color32 SliderTrack = new(90, 96, 112, 255);
    public static readonly Color32 SliderFill = new(240, 150, 40, 255);
    public static readonly Color32 ListBackground = new(20, 24, 34, 255);
    public static readonly Color32 RowA = new(70, 60, 120, 255);
    public static readonly Color32 RowB = new(50, 90, 110, 255);
    public static readonly Color32 TextColour = new(255, 255, 255, 255);

    public static readonly Rect Title = new(80, 40, 1040, 100);
    /// <summary>
    /// Lines are 80 high at a pitch of 90, leaving a gap of 10. Each rect is paired by index with
    /// an entry of LanguageTexts.
    /// </summary>
    public static readonly Rect[] LanguageLines =
    {
        new(80, 170, 1040, 80), new(80, 260, 1040, 80), new(80, 350, 1040, 80), new(80, 440, 1040, 80),
    };
    /// <summary>
    /// Needs at least as many entries as LanguageLines, whose length bounds the loop that reads
    /// both; a shorter array would throw while the scene is built.
    /// </summary>
    public static readonly string[] LanguageTexts =
    {
        "English: Start the adventure!",
        "Русский: Начать приключение!",
        "日本語: 冒険を始めよう！",
        "한국어: 모험을 시작하자!",
    };
    public static readonly Rect PlayButton = new(80, 560, 360, 100);
    public static readonly Rect OptionsButton = new(480, 560, 360, 100);
    public static readonly Rect SliderRect = new(80, 710, 760, 40);
    public const float SliderValue = 0.65f;
    public static readonly Rect ToggleRect = new(80, 790, 60, 60);
    public static readonly Rect FieldRect = new(80, 890, 760, 90);
    public static readonly Rect RadialRect = new(900, 560, 200, 200);
    public static readonly Rect ListRect = new(1200, 170, 640, 780);
    public const float ListRowHeight = 90f;
    public const int ListRows = 20;

    public static void Register() => SceneManager.Register(Name, _ => Build());

    static void Build()
    {
        var events = new GameObject("EventSystem", typeof(EventSystem), typeof(InputModule));
        var canvasObject = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var canvas = canvasObject.GetComponent<Canvas>();

        // Created first so that it lies behind everything else, and taken out of raycasts so that
        // the pointer never lands on it.
        Box(canvas, "Background", new Rect(0, 0, 1920, 1080), Background).RaycastTarget = false;
        var title = Label(canvas, "Title", Title, "Sketchbound UI parts", 72, TextAlignment.Left);
        title.OutlineWidth = 3f;
        title.OutlineColor = new Color(0.1f, 0.1f, 0.2f);
        for (int i = 0; i < LanguageLines.Length; i++) Label(canvas, $"Language {i}", LanguageLines[i], LanguageTexts[i], 52, TextAlignment.Left);

        var play = TextButton(canvas, "Play", PlayButton, PlayColour, "Play");
        var options = TextButton(canvas, "Options", OptionsButton, OptionsColour, "オプション");
        // Keyboard navigation starts from Options, so Play is not the button selected at the
        // start.
        events.GetComponent<EventSystem>().FirstSelectedGameObject = options.GameObject;

        BuildSlider(canvas);
        BuildToggle(canvas);
        // Built before the Play listener because the listener captures it. The text is read at the
        // click, so the log line holds what has been typed by then, not the starting name.
        var field = BuildField(canvas);
        play.OnClick.AddListener(() =>
        {
            Log.Info(PlayLogPrefix + field.Text);
            Application.Quit();
        });

        var radial = Box(canvas, "Radial", RadialRect, new Color32(250, 220, 60, 255));
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        // 0.7 of a full turn is 252 degrees.
        radial.FillAmount = 0.7f;

        // Drawn last on purpose: the frame ends on clipped batches, which the window must not carry over.
        BuildList(canvas);
    }

    /// <summary>
    /// Turns a y-down screen rect into canvas coordinates, where y points up: the title at (80, 40)
    /// gets the anchored position (80, -40). This holds only while the parent spans the whole
    /// virtual screen, so callers pass the canvas; children of smaller controls use Fill.
    /// </summary>
    static RectTransform Place(Component parent, string name, Rect screenRect)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.GetComponent<RectTransform>();
        // Top-left anchors and pivot: the anchored position is the screen rect's corner with y flipped.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = screenRect.Size;
        rt.AnchoredPosition = new Vector2(screenRect.X, -screenRect.Y);
        return rt;
    }

    /// <summary>
    /// With the anchors on opposite corners, SizeDelta is the difference from the parent's size:
    /// zero matches it, and a negative value set by the caller shrinks the child.
    /// </summary>
    static RectTransform Fill(Component parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.GetComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    static Image Box(Component parent, string name, Rect screenRect, Color32 colour)
    {
        var image = Place(parent, name, screenRect).GameObject.AddComponent<Image>();
        image.Color = colour;
        return image;
    }

    static TextLabel Label(Component parent, string name, Rect screenRect, string text, float size, TextAlignment alignment)
    {
        var label = Place(parent, name, screenRect).GameObject.AddComponent<TextLabel>();
        Setup(label, text, size, alignment);
        return label;
    }

    static void Setup(TextLabel label, string text, float size, TextAlignment alignment)
    {
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = TextColour;
        // Text stays out of raycasts, so a click on a caption hits the button's image behind it.
        label.RaycastTarget = false;
    }

    static Button TextButton(Component parent, string name, Rect screenRect, Color32 colour, string caption)
    {
        var image = Box(parent, name, screenRect, colour);
        var button = image.GameObject.AddComponent<Button>();
        var label = Fill(image, "Caption").GameObject.AddComponent<TextLabel>();
        Setup(label, caption, 48, TextAlignment.Center);
        return button;
    }

    static void BuildSlider(Canvas canvas)
    {
        var track = Box(canvas, "Slider", SliderRect, SliderTrack);
        var slider = track.GameObject.AddComponent<Slider>();
        var fill = Fill(track, "Fill");
        fill.GameObject.AddComponent<Image>().Color = SliderFill;
        var handleArea = Fill(track, "Handle Area");
        // The slider moves the handle by its anchors inside this area, which spans the track. At
        // 0.65 of 760 pixels that is 494 along, or x = 574 on the screen.
        var handle = Fill(handleArea, "Handle");
        handle.SizeDelta = new Vector2(30, 30);
        handle.GameObject.AddComponent<Image>().Color = Color.White;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handle.GameObject.GetComponent<Image>();
        slider.Value = SliderValue;
    }

    static void BuildToggle(Canvas canvas)
    {
        var box = Box(canvas, "Toggle", ToggleRect, new Color32(230, 230, 230, 255));
        var toggle = box.GameObject.AddComponent<Toggle>();
        var check = Fill(box, "Check");
        // Shrinks the mark from the 60 by 60 box to 44 by 44, so the box shows as a border around
        // it.
        check.SizeDelta = new Vector2(-16, -16);
        toggle.Graphic = check.GameObject.AddComponent<Image>();
        toggle.Graphic.Color = PlayColour;
        toggle.IsOn = true;
        Label(canvas, "Toggle Label", new Rect(ToggleRect.XMax + 20, ToggleRect.Y, 600, ToggleRect.Height), "Sound / Звук / 音 / 소리", 40, TextAlignment.Left);
    }

    static InputField BuildField(Canvas canvas)
    {
        var box = Box(canvas, "Name Field", FieldRect, new Color32(245, 245, 240, 255));
        var field = box.GameObject.AddComponent<InputField>();
        var text = Fill(box, "Text");
        text.SizeDelta = new Vector2(-30, 0);
        field.TextComponent = text.GameObject.AddComponent<TextLabel>();
        Setup(field.TextComponent, "", 44, TextAlignment.Left);
        // Must follow Setup, which makes text white and so hard to read on this pale box.
        field.TextComponent.Color = new Color(0.1f, 0.1f, 0.15f);
        field.CharacterLimit = 16;
        // Ten characters, within the limit of 16. It replaces the empty string given to Setup.
        field.Text = "Mika ミカ 미카";
        return field;
    }

    static void BuildList(Canvas canvas)
    {
        var frame = Box(canvas, "Level List", ListRect, ListBackground);
        var scroll = frame.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var viewport = Fill(frame, "Viewport");
        viewport.SizeDelta = new Vector2(-20, -20);
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = Fill(viewport, "Content");
        // Together with the top anchor kept from Fill, this pins the content to the viewport's top
        // edge at full width. The top pivot then makes it grow downwards as the fitter sets its
        // height.
        content.AnchorMin = new Vector2(0, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 8;
        // Rows keep their preferred height of 90 instead of sharing out spare space.
        group.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        string[] names = { "Meadow", "Луг", "草原", "초원" };
        for (int i = 0; i < ListRows; i++)
        {
            var row = new GameObject($"Row {i + 1}", typeof(RectTransform));
            row.Transform.SetParent(content.Transform, false);
            row.AddComponent<LayoutElement>().PreferredHeight = ListRowHeight;
            // Colours alternate by two and names repeat by four: i = 5 gives "Level 6: Луг" on
            // RowB.
            row.AddComponent<Image>().Color = i % 2 == 0 ? RowA : RowB;
            row.AddComponent<Button>();
            var label = Fill(row.GetComponent<RectTransform>(), "Name").GameObject.AddComponent<TextLabel>();
            Setup(label, $"Level {i + 1}: {names[i % names.Length]}", 40, TextAlignment.Center);
        }
        scroll.Viewport = viewport;
        scroll.Content = content;
        // The content needs its height before the scroll position can mean anything. Twenty rows
        // of 90 with 19 gaps of 8 make 1952, against a viewport of 760, so 1192 overflows. Half of
        // that, 596, is scrolled off the top, which puts the viewport's edge 8 pixels into the
        // seventh row.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        scroll.VerticalNormalizedPosition = 0.5f;
    }
}
