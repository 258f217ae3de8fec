using Engine.Text;

namespace Engine.UI;

/// <summary>
/// A font the game names, backed by one system typeface, with its own list of fallback fonts for
/// letters it lacks. After the list come the system fonts of every script the game offers and last
/// the built-in pixel font, so any text measures and draws.
/// </summary>
public sealed class FontAsset
{
    public string Name { get; }

    /// <summary>Tried in order for letters this font lacks (the game sets them per language).</summary>
    public List<FontAsset> FallbackFonts { get; } = new();

    internal FontFace Face { get; }

    internal FontAsset(string name, FontFace face)
    {
        Name = name;
        Face = face;
    }

    /// <summary>The font of a name, made once per world; null when the name is not known.</summary>
    public static FontAsset Load(string name) => World.System<FontLibrary>().Load(name);

    /// <summary>The font text uses when none is set.</summary>
    public static FontAsset Default => World.System<FontLibrary>().DefaultFont;

    /// <summary>Whether this font or one of its own fallbacks has the letter.</summary>
    public bool HasCharacter(int codePoint) => FindInChain(codePoint, new HashSet<FontAsset>()) != null;

    internal FontFace FindInChain(int codePoint, HashSet<FontAsset> visited)
    {
        if (!visited.Add(this)) return null;
        if (Face.GlyphIndex(codePoint) != 0) return Face;
        foreach (var fallback in FallbackFonts)
        {
            if (fallback == null) continue;
            var face = fallback.FindInChain(codePoint, visited);
            if (face != null) return face;
        }
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>
/// The fonts of the current world by name, and the system fallback chain ordered for the current
/// language (Han letters look different in Japanese, Korean and the two Chinese scripts).
/// </summary>
public sealed class FontLibrary : IWorldSystem
{
    public const string DefaultFontName = "Indigo Regular SDF";

    // The game's font names and the system typeface each stands for.
    static readonly Dictionary<string, FontQuery> queryOfName = new()
    {
        ["Indigo Regular SDF"] = SystemFonts.Sans,
        ["Bitter-Regular SDF"] = SystemFonts.Serif,
        ["Rubik-Black SDF"] = SystemFonts.SansBold,
        ["Bungee-Regular SDF"] = SystemFonts.SansBold,
        ["Pixellari SDF"] = SystemFonts.MonoBold,
        ["PixelVantor SDF"] = SystemFonts.MonoBold,
        ["neodgm SDF"] = SystemFonts.MonoBold,
        ["Kazesawa-Bold SDF"] = SystemFonts.JapaneseBold,
        ["Goyang SDF"] = SystemFonts.Korean,
        ["IropkeBatangB SDF"] = SystemFonts.KoreanSerifBold,
        ["TraditionChinese_NotoSansTC-Regular SDF"] = SystemFonts.ChineseTraditional,
        ["SimplifiedChinese_NotoSansSC-Regular SDF"] = SystemFonts.ChineseSimplified,
    };

    readonly Dictionary<string, FontAsset> fontOfName = new();
    FontAsset defaultFont;

    /// <summary>The names Load knows.</summary>
    public static IEnumerable<string> KnownFontNames => queryOfName.Keys;

    public FontAsset Load(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (fontOfName.TryGetValue(name, out var font)) return font;
        if (!queryOfName.TryGetValue(name, out var query))
        {
            Log.Warning($"Font {name} is not a font of the game");
            return null;
        }
        var face = SystemFonts.Find(query) ?? PixelFontFace.Instance;
        font = new FontAsset(name, face);
        fontOfName[name] = font;
        return font;
    }

    public FontAsset DefaultFont => defaultFont ??= Load(DefaultFontName);

    /// <summary>The face that draws a letter: the font's chain, then the system chain, then the pixel font.</summary>
    internal FontFace Resolve(FontAsset font, int codePoint, string languageCode)
    {
        var face = font?.FindInChain(codePoint, new HashSet<FontAsset>());
        if (face != null) return face;
        foreach (var query in SystemChain(languageCode))
        {
            var system = SystemFonts.Find(query);
            if (system != null && system.GlyphIndex(codePoint) != 0) return system;
        }
        if (PixelFontFace.Instance.GlyphIndex(codePoint) != 0) return PixelFontFace.Instance;
        return font?.Face ?? PixelFontFace.Instance;
    }

    static readonly FontQuery[] latinFirst = { SystemFonts.Sans, SystemFonts.Japanese, SystemFonts.Korean, SystemFonts.ChineseSimplified, SystemFonts.ChineseTraditional };
    static readonly FontQuery[] koreanFirst = { SystemFonts.Sans, SystemFonts.Korean, SystemFonts.Japanese, SystemFonts.ChineseSimplified, SystemFonts.ChineseTraditional };
    static readonly FontQuery[] simplifiedFirst = { SystemFonts.Sans, SystemFonts.ChineseSimplified, SystemFonts.ChineseTraditional, SystemFonts.Japanese, SystemFonts.Korean };
    static readonly FontQuery[] traditionalFirst = { SystemFonts.Sans, SystemFonts.ChineseTraditional, SystemFonts.ChineseSimplified, SystemFonts.Japanese, SystemFonts.Korean };

    static FontQuery[] SystemChain(string languageCode) => languageCode switch
    {
        "ko" => koreanFirst,
        "zh-TW" or "zh-HK" or "zh-Hant" => traditionalFirst,
        "zh" or "zh-CN" or "zh-Hans" => simplifiedFirst,
        _ => latinFirst,
    };

    /// <summary>The code of the language shown now, from localization when it runs in this world.</summary>
    internal static string CurrentLanguageCode =>
        World.Current.HasSystem<LocalizationService>() ? World.System<LocalizationService>().CurrentLanguage?.Code : null;
}
