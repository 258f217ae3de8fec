using System.Text;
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
    /// <summary>The font text uses when none is set, until the game names its own default.</summary>
    public const string BuiltInDefaultName = "Sans";

    // The names the game gives its fonts and the system typeface each stands for, the same in every world.
    static readonly Dictionary<string, SystemTypeface> typefaceOfName = new() { [BuiltInDefaultName] = SystemTypeface.Sans };

    /// <summary>The name of the font text uses when none is set.</summary>
    public static string DefaultFontName { get; private set; } = BuiltInDefaultName;

    /// <summary>Names one of the game's fonts after the system typeface that draws it; the default font is what text
    /// uses when it names none. A name given again takes the new typeface.</summary>
    public static void RegisterFont(string name, SystemTypeface typeface, bool isDefault = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A font needs a name", nameof(name));
        typefaceOfName[name] = typeface;
        if (isDefault) DefaultFontName = name;
    }

    readonly Dictionary<string, FontAsset> fontOfName = new();
    FontAsset defaultFont;

    /// <summary>The names Load knows.</summary>
    public static IEnumerable<string> KnownFontNames => typefaceOfName.Keys;

    public FontAsset Load(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (fontOfName.TryGetValue(name, out var font)) return font;
        if (!typefaceOfName.TryGetValue(name, out var typeface))
        {
            Log.Warning($"Font {name} is not a font of the game");
            return null;
        }
        var face = SystemFonts.Find(SystemFonts.QueryOf(typeface)) ?? PixelFontFace.Instance;
        font = new FontAsset(name, face);
        fontOfName[name] = font;
        return font;
    }

    public FontAsset DefaultFont => defaultFont ??= Load(DefaultFontName);

    /// <summary>The face that draws a letter: the font's chain, then the system chain, then the pixel font.</summary>
    // The fonts one look-up has been through, kept for the next: every letter laid out asks.
    readonly HashSet<FontAsset> visited = new();

    internal FontFace Resolve(FontAsset font, int codePoint, string languageCode)
    {
        visited.Clear();
        var face = font?.FindInChain(codePoint, visited);
        if (face != null) return face;
        foreach (var query in SystemChain(languageCode))
        {
            var system = SystemFonts.Find(query);
            if (system != null && system.GlyphIndex(codePoint) != 0) return system;
        }
        if (PixelFontFace.Instance.GlyphIndex(codePoint) != 0) return PixelFontFace.Instance;
        return font?.Face ?? PixelFontFace.Instance;
    }

    /// <summary>
    /// The system package whose typeface would draw the letters of text that no face draws now (the font's
    /// chain, the system fonts for the language, the built-in font); null when every letter has a face.
    /// </summary>
    public string MissingFontPackage(FontAsset font, string text, string languageCode)
    {
        if (string.IsNullOrEmpty(text)) return null;
        foreach (var letter in text.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(letter)) continue;
            int codePoint = letter.Value;
            if (Resolve(font, codePoint, languageCode).GlyphIndex(codePoint) == 0)
                return (codePoint < FirstCjkCodePoint ? SystemFonts.Sans : SystemChain(languageCode)[1]).Package;
        }
        return null;
    }

    // Letters from here on (CJK radicals, kana, Hangul, Han) come from the CJK typefaces, the rest from sans.
    const int FirstCjkCodePoint = 0x2E80;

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
