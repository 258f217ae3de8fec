/*
 * Checks that registering the game's languages warns about those whose letters no installed font
 * has, by steering which system fonts can be found.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.Core;

public class LanguageFontTests : WorldTest
{
    public override void Dispose()
    {
        // These switches are static and would outlive the test; the remembered queries are dropped
        // as well, since they were answered under the altered switches.
        SystemFonts.UseFontconfig = true;
        SystemFonts.StandardFileFilter = files => files;
        SystemFonts.ForgetQueries();
        base.Dispose();
    }

    /// <summary>
    /// The colon closes the prefix, so "Chinese" would not count a warning about "Chinese
    /// (Traditional)".
    /// </summary>
    static int WarningsAbout(string language) =>
        Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith($"No font on this system has the letters of {language}:"));

    [Fact]
    public void ALanguageWhoseLettersNoFontHasIsNamedOnceWithThePackageToInstall()
    {
        // A system without the CJK fonts: fontconfig off, and no standard CJK file.
        SystemFonts.UseFontconfig = false;
        SystemFonts.StandardFileFilter = files => files.Where(f => !f.Path.Contains("CJK") && !f.Path.Contains("C:/") && !f.Path.StartsWith("/System/")).ToArray();
        SystemFonts.ForgetQueries();
        World.Reset();

        GameLanguages.Register();
        // The second call must add no warning, which is why the counts below are 1 and not 2.
        GameLanguages.Register();

        foreach (var language in new[] { "Japanese", "Korean", "Chinese (Traditional)" })
        {
            Assert.Equal(1, WarningsAbout(language));
            Assert.Contains(Log.Entries, e => e.Message.StartsWith($"No font on this system has the letters of {language}:") && e.Message.Contains("fonts-noto-cjk"));
        }
        Assert.Equal(0, WarningsAbout("English"));
    }

    [Fact]
    public void WithEveryFontInstalledNoLanguageIsWarnedOf()
    {
        // Asks the font library itself whether anything is missing, so the test holds on machines
        // with and without the fonts.
        bool allThere = World.System<FontLibrary>().MissingFontPackage(null, "日本語한국어繁體中文Русский", null) == null;
        GameLanguages.Register();
        Assert.Equal(allThere, !Log.Entries.Any(e => e.Message.StartsWith("No font on this system has the letters of")));
    }
}
