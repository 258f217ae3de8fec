/*
 * Drives input fields, sliders, toggles and buttons the way a player does, by sending text,
 * pointer and navigation events through an EventSystem, and checks the values, events and drawing
 * that follow. It also checks that copying a widget tree keeps its values and its inner links.
 * Typed text, submit and cancel act on the selected object, so a test selects its widget before
 * sending them. Pointer positions are screen pixels with the canvas centre at (960, 540).
 */
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UiBuilder;

namespace Engine.Tests.UI;

public class WidgetTests : WorldTest
{
    readonly EventSystem events;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one has its own event
    /// system with nothing selected.
    /// </summary>
    public WidgetTests() => events = new GameObject("EventSystem", typeof(EventSystem)).GetComponent<EventSystem>();

    /// <summary>
    /// Builds a field with an image on the same object and a child label that shows its text. A
    /// limit of 0 means no limit.
    /// </summary>
    InputField Field(int limit)
    {
        var canvas = Canvas();
        var field = Add<Image>(canvas, "field", new Vector2(400, 60)).GameObject.AddComponent<InputField>();
        field.TextComponent = Add<TextLabel>(field, "text", new Vector2(400, 60));
        field.CharacterLimit = limit;
        return field;
    }

    /// <summary>
    /// The limit counts whole code points: the emoji is two chars but uses one place of three.
    /// Control characters are dropped before counting, so "line\nbreak\tand..." becomes
    /// "linebreakand..." and its first ten letters are "linebreaka".
    /// </summary>
    [Theory]
    [InlineData(5, "abcdefgh", "abcde")]
    [InlineData(5, "日本語のなまえ", "日本語のな")]
    [InlineData(3, "a😀bc", "a😀b")]
    [InlineData(0, "no limit at all", "no limit at all")]
    [InlineData(10, "line\nbreak\tand\u0007bell", "linebreaka")]
    public void TypedTextStopsAtTheLimitAndDropsControlCharacters(int limit, string typed, string expected)
    {
        var field = Field(limit);
        events.SetSelectedGameObject(field.GameObject);
        events.SubmitText(typed);
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected, field.TextComponent.Text);
    }

    [Fact]
    public void TextOnlyReachesAFocusedFieldAndBackspaceDeletes()
    {
        var field = Field(8);
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        // Nothing is selected yet, so this text must go nowhere and raise no change event.
        events.SubmitText("ignored");
        Assert.Equal("", field.Text);
        events.SetSelectedGameObject(field.GameObject);
        events.SubmitText("Tom");
        // Two backspaces take "Tom" back to "T", then "im" is added, all within one submitted
        // string.
        events.SubmitText("\b\bim");
        Assert.Equal("Tim", field.Text);
        // Submitting ends the edit: the field loses focus and OnEndEdit fires once with the final
        // text.
        events.Submit();
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Tim" }, ends);
        // There is one change event per submitted string, not one per letter, so the passing
        // states "To" and "T" are not reported.
        Assert.Equal(new[] { "Tom", "Tim" }, changes);
    }

    [Fact]
    public void CancelRestoresTheTextFromBeforeTheEdit()
    {
        var field = Field(8);
        field.Text = "Ann";
        events.SetSelectedGameObject(field.GameObject);
        // Typing adds to the end of the existing text, and the seven letters of "Annabel" stay
        // within the limit of eight.
        events.SubmitText("abel");
        Assert.Equal("Annabel", field.Text);
        events.Cancel();
        Assert.Equal("Ann", field.Text);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void SettingTextInCodeAlsoKeepsTheLimit()
    {
        var field = Field(4);
        field.Text = "toolongname";
        Assert.Equal("tool", field.Text);
    }

    /// <summary>
    /// Values past an end are held at that end, and whole-number sliders round: 3.7 becomes 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 3.7f, 3.7f)]
    [InlineData(0f, 10f, true, 3.7f, 4f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(-1f, 1f, false, -5f, -1f)]
    public void SliderValuesStayInRange(float min, float max, bool whole, float set, float expected)
    {
        var slider = Add<Slider>(Canvas());
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void SliderFollowsThePointerAndMovePresses()
    {
        var canvas = Canvas();
        var slider = Add<Slider>(canvas, "slider", new Vector2(400, 40));
        Add<Image>(slider, "background", new Vector2(400, 40));
        // With stretched anchors and no extra size, the fill's extent depends on its anchors
        // alone, so AnchorMax.X can be read as the filled fraction.
        var fill = Rect(slider, "fill", Vector2.Zero, Vector2.One, size: Vector2.Zero);
        fill.GameObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.MaxValue = 100;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        // The slider spans 760 to 1160 on the screen; 860 is 100 of 400 pixels along, so the value
        // is 25 of 100.
        events.ProcessPointer(0, new Vector2(960 - 100, 540), true);   // a quarter along
        Assert.Equal(25f, slider.Value, 1);
        // The pointer is still down from the press before, so this is a drag that goes on outside
        // the slider's rect and is held at the maximum.
        events.ProcessPointer(0, new Vector2(960 + 300, 540), true);   // beyond the right end
        events.ProcessPointer(0, new Vector2(960 + 300, 540), false);
        Assert.Equal(100f, slider.Value, 1);
        Assert.Equal(1f, fill.AnchorMax.X, 4);
        events.SetSelectedGameObject(slider.GameObject);
        // One navigation press moves the slider by a tenth of its range, from 100 to 90.
        events.Navigate(MoveDirection.Left);
        Assert.Equal(90f, slider.Value, 1);
        Assert.Equal(0.9f, fill.AnchorMax.X, 4);
        // Three changes for four inputs: the release leaves the value alone and raises nothing.
        // Rounding hides small float errors.
        Assert.Equal(new[] { 25f, 100f, 90f }, changes.Select(v => MathF.Round(v)));
    }

    [Fact]
    public void AToggleGroupKeepsOneToggleOn()
    {
        var canvas = Canvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = Add<Image>(canvas, $"t{i}", new Vector2(50, 50), new Vector2(i * 100, 0)).GameObject.AddComponent<Toggle>();
            t.Group = group;
            return t;
        }).ToArray();
        toggles[0].IsOn = true;
        // Turning one toggle on turns off the one that was on in the same group.
        toggles[2].IsOn = true;
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // While AllowSwitchOff is false, the last toggle that is on refuses to go off.
        toggles[2].IsOn = false;
        Assert.True(toggles[2].IsOn);
        group.AllowSwitchOff = true;
        toggles[2].IsOn = false;
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void ColourTintShowsTheButtonState()
    {
        var canvas = Canvas();
        var image = Add<Image>(canvas, "button", new Vector2(100, 100));
        var button = image.GameObject.AddComponent<Button>();
        // No fade, so the tint reaches its target colour at once and can be compared exactly.
        button.Colors.FadeDuration = 0f;
        button.Colors.PressedColor = Color.Red;
        button.Colors.DisabledColor = Color.Gray;
        events.ProcessPointer(0, new Vector2(960, 540), true);
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(SelectionState.Pressed, button.CurrentSelectionState);
        Assert.Equal(Color.Red, image.TransitionTint);
        // Disabling takes effect straight away, with no frame stepped, and wins over the press
        // that is still held.
        button.Interactable = false;
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        Assert.Equal(Color.Gray, image.TransitionTint);
    }

    [Fact]
    public void ButtonsInANonInteractableGroupDoNotClick()
    {
        var canvas = Canvas();
        var button = Add<Image>(canvas, "button", new Vector2(100, 100)).GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        // A press and release on the same spot would be a click if the group allowed it.
        events.ProcessPointer(0, new Vector2(960, 540), true);
        events.ProcessPointer(0, new Vector2(960, 540), false);
        Assert.Equal(0, clicks);
        // The button's own Interactable flag was never changed; IsInteractable also takes the
        // group above it into account.
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void AFocusedFieldShowsItsCaretAfterTheText()
    {
        var field = Field(10);
        // With no blinking, the caret's presence does not depend on when the frame is drawn.
        field.CaretBlinkRate = 0f;
        field.Text = "ab";
        var canvas = field.GameObject.GetComponentInParent<Canvas>();
        PlayerLoop.Step(1 / 60f);
        // The quad count without focus is the baseline; the caret must add exactly one quad to it
        // and take it away again when focus is lost.
        int unfocused = Quads(canvas);
        events.SetSelectedGameObject(field.GameObject);
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(unfocused + 1, Quads(canvas));
        events.SetSelectedGameObject(null);
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(unfocused, Quads(canvas));
    }

    /// <summary>
    /// Counts the quads of one canvas at six indices each, in a new list, so that earlier draws do
    /// not add up.
    /// </summary>
    static int Quads(Canvas canvas)
    {
        var list = new Engine.Graphics.DrawList();
        World.System<UIRenderer>().DrawCanvas(canvas, list);
        return list.IndexCount / 6;
    }

    [Fact]
    public void ACopiedTemplateKeepsItsPlacementLookAndValues()
    {
        var canvas = Canvas();
        var template = Rect(canvas, "template", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -60), new Vector2(300, 80));
        var image = template.GameObject.AddComponent<Image>();
        image.Color = Color.Red;
        image.Type = ImageType.Filled;
        image.FillAmount = 0.4f;
        var button = template.GameObject.AddComponent<Button>();
        button.Interactable = false;
        var label = Add<TextLabel>(template, "label");
        label.Text = "Copy me";
        var slider = Add<Slider>(template, "slider");
        // The maximum is raised before the value is set, because a slider holds its value within
        // its range.
        slider.MaxValue = 10;
        slider.Value = 7;

        var copy = EngineObject.Instantiate(template.GameObject, canvas.Transform);
        var rect = copy.GetComponent<RectTransform>();
        Assert.Equal(new Vector2(0, 1), rect.AnchorMin);
        Assert.Equal(new Vector2(0, 1), rect.Pivot);
        Assert.Equal(new Vector2(40, -60), rect.AnchoredPosition);
        Assert.Equal(new Vector2(300, 80), rect.SizeDelta);
        Assert.Equal(Color.Red, copy.GetComponent<Image>().Color);
        Assert.Equal(0.4f, copy.GetComponent<Image>().FillAmount);
        Assert.False(copy.GetComponent<Button>().Interactable);
        Assert.Equal("Copy me", copy.GetComponentInChildren<TextLabel>().Text);
        Assert.Equal(7f, copy.GetComponentInChildren<Slider>().Value);
        // Both share a parent and a placement, so the copy must land on exactly the same pixels as
        // its template.
        Assert.Equal(ScreenRect(template), ScreenRect(rect));
    }

    [Fact]
    public void ACopiedPanelsExplicitLinksPointIntoTheCopy()
    {
        var canvas = Canvas();
        var panel = Rect(canvas, "panel", size: new Vector2(400, 200));
        var left = Add<Image>(panel, "left").GameObject.AddComponent<Button>();
        var right = Add<Image>(panel, "right").GameObject.AddComponent<Button>();
        left.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnRight = right };
        var copy = EngineObject.Instantiate(panel.GameObject, canvas.Transform);
        var copiedLeft = copy.Transform.Find("left").GameObject.GetComponent<Button>();
        var copiedRight = copy.Transform.Find("right").GameObject.GetComponent<Button>();
        // The copied link must lead to the copy's own button. If it still led to the original,
        // moving right in the copied panel would jump into the template.
        Assert.Same(copiedRight, copiedLeft.FindSelectableOnRight());
        // Copying must leave the template's own link as it was.
        Assert.Same(right, left.FindSelectableOnRight());
    }
}
