namespace Engine.Text;

/// <summary>A component that shows text; a localized text on the same object writes into it.</summary>
public interface ITextDisplay
{
    string Text { get; set; }
}

/// <summary>
/// Shows one term in the current language on the object's text display, with parameters from the
/// nearest <see cref="LocalizationParams"/> on the object or its parents. Refreshes itself when the
/// language changes.
/// </summary>
public sealed class LocalizedText : Component, ILocalizable
{
    public string Term;

    /// <summary>The text shown now (also when no display is attached).</summary>
    public string CurrentText { get; private set; } = "";
    public event Action<string> TextChanged;

    public void SetTerm(string term)
    {
        Term = term;
        if (IsActiveAndEnabled) OnLocalize();
    }

    public void OnLocalize()
    {
        // Without a term the display keeps whatever text it was given.
        if (string.IsNullOrEmpty(Term)) return;
        var parameters = GetComponentInParent<LocalizationParams>(true);
        var text = Localization.Service.GetTranslation(Term, parameters == null ? null : parameters.GetParameterValue);
        CurrentText = text;
        var display = GetComponent<ITextDisplay>();
        if (display != null) display.Text = text;
        TextChanged?.Invoke(text);
    }

    protected internal override void OnEnable()
    {
        Localization.Service.Register(this);
        OnLocalize();
    }

    protected internal override void OnDisable() => Localization.Service.Unregister(this);
}

/// <summary>Named values ("COUNT1", "ITEM", …) that the localized texts of this object and its children fill in.</summary>
public sealed class LocalizationParams : Component
{
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>The value, or null when the parameter is not set (the text then keeps its placeholder).</summary>
    public string GetParameterValue(string name) => name != null && values.TryGetValue(name, out var v) ? v : null;

    public void SetParameterValue(string name, string value, bool localize = true)
    {
        if (string.IsNullOrEmpty(name)) return;
        values[name] = value ?? "";
        if (localize) Localize();
    }

    /// <summary>Forgets every parameter, so the texts show their placeholders again.</summary>
    public void ClearParameters(bool localize = true)
    {
        values.Clear();
        if (localize) Localize();
    }

    /// <summary>Refreshes the localized texts this parameter set serves.</summary>
    public void Localize()
    {
        foreach (var t in GetComponentsInChildren<LocalizedText>(true))
            if (t.IsActiveAndEnabled) t.OnLocalize();
    }
}
