using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>
/// A single-line text entry. Selecting it focuses it; typed characters (EventSystem.SubmitText)
/// append up to the character limit, '\b' deletes the last letter, submit ends the edit and cancel
/// restores the text it had when focused. Control characters and line breaks never enter the text.
/// </summary>
public sealed class InputField : Selectable, ISubmitHandler, ICancelHandler, IPointerClickHandler
{
    [SerializeField] string text = "";
    string textAtFocus = "";

    /// <summary>Shows the text; its own text is written by the field.</summary>
    public TextLabel TextComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic Placeholder;
    /// <summary>Most letters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit;
    public bool ReadOnly;

    public readonly UIEvent<string> OnValueChanged = new();
    public readonly UIEvent<string> OnEndEdit = new();
    public readonly UIEvent<string> OnSubmitText = new();

    public bool IsFocused { get; private set; }

    public float CaretBlinkRate = 0.85f;    // blinks per second of real time; 0 keeps the caret shown

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    void SetText(string value, bool notify)
    {
        string clean = Limit(Clean(value ?? ""));
        if (clean == text)
        {
            ShowText();
            return;
        }
        text = clean;
        ShowText();
        if (notify) OnValueChanged.Invoke(text);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    void ShowText()
    {
        if (TextComponent != null) TextComponent.Text = text;
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }

    protected internal override void Update()
    {
        base.Update();
        if (TextComponent == null) return;
        bool blinkOn = CaretBlinkRate <= 0 || Time.UnscaledTime * CaretBlinkRate % 1f < 0.5f;
        TextComponent.ShowCaret = IsFocused && blinkOn;
    }

    protected internal override void OnDisable()
    {
        if (TextComponent != null) TextComponent.ShowCaret = false;
        DeactivateInputField();
        base.OnDisable();
    }

    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable() || ReadOnly) return;
        IsFocused = true;
        textAtFocus = text;
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public void OnSubmit(BaseEventData eventData)
    {
        if (!IsFocused)
        {
            ActivateInputField();
            return;
        }
        OnSubmitText.Invoke(text);
        DeactivateInputField();
    }

    public void OnCancel(BaseEventData eventData)
    {
        if (!IsFocused) return;
        SetText(textAtFocus, true);
        DeactivateInputField();
    }

    /// <summary>Typed characters for the focused field; '\b' removes the letter before the end.</summary>
    internal void ProcessTyping(string typed)
    {
        if (!IsFocused || ReadOnly) return;
        var result = new StringBuilder(text);
        foreach (char c in typed)
        {
            if (c == '\b')
            {
                RemoveLastLetter(result);
                continue;
            }
            result.Append(c);
        }
        SetText(result.ToString(), true);
    }

    static void RemoveLastLetter(StringBuilder s)
    {
        if (s.Length == 0) return;
        var elements = StringInfo.ParseCombiningCharacters(s.ToString());
        s.Length = elements[^1];
    }

    // Control characters (line breaks, escapes) are dropped: the field holds one line of plain text.
    static string Clean(string value)
    {
        if (!value.Any(char.IsControl)) return value;
        return new string(value.Where(c => !char.IsControl(c)).ToArray());
    }

    /// <summary>Cuts the text to the limit counted in letters (a letter may take two UTF-16 units).</summary>
    string Limit(string value)
    {
        if (CharacterLimit <= 0) return value;
        var info = new StringInfo(value);
        return info.LengthInTextElements <= CharacterLimit ? value : info.SubstringByTextElements(0, CharacterLimit);
    }
}
