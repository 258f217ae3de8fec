using Engine.Text;

/// <summary>The languages the game offers, as the localization tables know them, and the tables' loading.</summary>
public static class GameLanguages
{
    static readonly (SupportedLanguages language, string code)[] codes =
    {
        (SupportedLanguages.English, "en"),
        (SupportedLanguages.French, "fr"),
        (SupportedLanguages.Italian, "it"),
        (SupportedLanguages.German, "de"),
        (SupportedLanguages.Spanish, "es"),
        (SupportedLanguages.Portuguese, "pt"),
        (SupportedLanguages.Japanese, "ja"),
        (SupportedLanguages.Korean, "ko"),
        (SupportedLanguages.Chinese_Traditional, "zh-TW"),
        (SupportedLanguages.Russian, "ru"),
    };

    public static string CodeOf(SupportedLanguages language) => codes.First(c => c.language == language).code;

    /// <summary>Registers the ten languages (English first, the fallback) and loads every term table.</summary>
    public static void Register()
    {
        foreach (var (language, code) in codes)
            if (!Localization.HasLanguage(code)) Localization.AddLanguage(code, Vantor.Managers.GameManager.LanguageName(language));
        Localization.LoadTables();
    }
}
