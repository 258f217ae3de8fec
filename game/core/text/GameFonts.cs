using Engine.UI;
using Vantor.Managers;

/// <summary>The game's fonts by the names its texts and menus use, each drawn by a typeface found on the system.</summary>
public static class GameFonts
{
    /// <summary>What a text shows in when it names no font.</summary>
    public const string Default = "Indigo Regular SDF";

    static readonly (string name, SystemTypeface typeface)[] fonts =
    {
        (Default, SystemTypeface.Sans),
        ("Bitter-Regular SDF", SystemTypeface.Serif),
        ("Rubik-Black SDF", SystemTypeface.SansBold),
        (GameManager.ROW_FONT_PATH, SystemTypeface.SansBold),
        ("Pixellari SDF", SystemTypeface.MonoBold),
        ("PixelVantor SDF", SystemTypeface.MonoBold),
        (GameManager.PIXEL_ROW_FONT_PATH, SystemTypeface.MonoBold),
        (GameManager.JAPANESE_FONT_PATH, SystemTypeface.JapaneseBold),
        (GameManager.KOREAN_FONT_1_PATH, SystemTypeface.Korean),
        (GameManager.KOREAN_FONT_2_PATH, SystemTypeface.KoreanSerifBold),
        (GameManager.TRADITIONAL_CHINESE_FONT_PATH, SystemTypeface.ChineseTraditional),
        (GameManager.SIMPLIED_CHINESE_FONT_PATH, SystemTypeface.ChineseSimplified),
    };

    public static IEnumerable<string> Names => fonts.Select(f => f.name);

    public static void Register()
    {
        foreach (var (name, typeface) in fonts) FontLibrary.RegisterFont(name, typeface, isDefault: name == Default);
    }
}
