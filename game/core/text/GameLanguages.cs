using Engine;
using Engine.Text;
using Engine.UI;

/// <summary>The languages the game offers, as the localization tables know them, and the tables' loading.</summary>
public static class GameLanguages
{
    /// <summary>The term that holds each language's name, written in that language.</summary>
    public const string NameTerm = "MENU/OPTIONS/LanguageName";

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
        bool first = !Localization.HasLanguage(codes[0].code);
        foreach (var (language, code) in codes)
            if (!Localization.HasLanguage(code)) Localization.AddLanguage(code, Vantor.Managers.GameManager.LanguageName(language));
        Localization.LoadTables();
        if (first) WarnOfLanguagesWithoutFonts();
    }

    /// <summary>A language whose letters no font on the system has shows boxes (its name in the settings too):
    /// said once per language, with the package that brings the font.</summary>
    static void WarnOfLanguagesWithoutFonts()
    {
        var fonts = World.System<FontLibrary>();
        foreach (var (language, code) in codes)
        {
            var package = fonts.MissingFontPackage(FontAsset.Default, Localization.Service.GetTranslationIn(NameTerm, code), code);
            if (package != null)
                Log.Warning($"No font on this system has the letters of {Vantor.Managers.GameManager.LanguageName(language)}: its text shows as boxes until the package {package} is installed");
        }
    }

    /// <summary>The term's text in the current language (else English), or null when the tables have no text for it.</summary>
    public static string Find(string term)
    {
        var service = Localization.Service;
        if (string.IsNullOrEmpty(term) || !service.Terms.Contains(term)) return null;
        return service.HasTranslation(term) || service.GetTranslationIn(term, LocalizationService.FallbackLanguageCode) != null
            ? service.GetTranslation(term) : null;
    }
}
