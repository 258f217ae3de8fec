/*
 * Checks how the game manager carries options to where they take effect: mixer, translations, font
 * fallbacks, screen, keyboard maps and save. The constructor gives the manager a fresh mixer,
 * registers the languages, loads a save and puts the static screen settings at known values, which
 * Dispose restores. Most tests call one setter, then look at the live effect, the value Reloaded
 * brings back from the save file, or both. The start-up tests go the other way: they write into
 * the save first and let InitializeOptionSettings apply it.
 */
using Common.BroadcastEventSystem;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Text;
using Engine.UI;
using Game.Tests.Core;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Game.Tests.Title;

public class OptionsTests : SaveTest
{
    readonly AudioMixer mixer = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one. Taking the
    /// resolution request empties the pending slot, which the tests that expect a null
    /// PendingResolution rely on.
    /// </summary>
    public OptionsTests()
    {
        mixer.ExposeParameter(GameManager.MusicVolumeParameter, mixer.CreateGroup("Music"));
        mixer.ExposeParameter(GameManager.SfxVolumeParameter, mixer.CreateGroup("SFX"));
        Manager.MasterAudioMixer = mixer;
        Manager.CurrentPlatform = Platforms.PC;
        GameLanguages.Register();
        GameSave.LoadGame(false);
        Screen.TakeResolutionRequest();
        Screen.VSync = false;
        Application.TargetFrameRate = 60;
    }

    /// <summary>
    /// Screen and Application hold static state that outlives the instance, so it is put back here
    /// before the base class cleans up.
    /// </summary>
    public override void Dispose()
    {
        Screen.TakeResolutionRequest();
        Screen.VSync = false;
        Application.TargetFrameRate = 60;
        base.Dispose();
    }

    static GameSave Save => GameSave.CurrentSave;

    /// <summary>The save as the file has it after the queued save was written.</summary>
    GameSave Reloaded()
    {
        // Clearing CurrentSave between saving and loading makes the returned values come from the
        // load, not from the object the setter changed. Save reads CurrentSave on each use, so
        // afterwards it gives the reloaded object.
        GameSave.SaveGame(false);
        GameSave.CurrentSave = null;
        GameSave.LoadGame(false);
        return GameSave.CurrentSave;
    }

    float Db(string parameter)
    {
        // A failed lookup has to stop the test here, since a leftover 0 would look like full
        // volume, which is 0 dB.
        Assert.True(mixer.GetFloat(parameter, out var db));
        return db;
    }

    /// <summary>
    /// The expected curve is 20 times the natural logarithm of the level: 20 * ln(0.5) = -13.8629,
    /// where a base-10 logarithm would give -6.02. Level 0 has no logarithm and is expected at the
    /// floor of -80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -13.8629f)]
    [InlineData(0f, -80f)]
    public void VolumesReachTheMixerInDecibelsAndTheSave(float level, float decibels)
    {
        Manager.SetMusicVolume(level);
        Manager.SetSFXVolume(level);
        Assert.Equal(decibels, Db(GameManager.MusicVolumeParameter), 3);
        Assert.Equal(decibels, Db(GameManager.SfxVolumeParameter), 3);
        var file = Reloaded();
        Assert.Equal(level, file.CurrentMusicLevel);
        Assert.Equal(level, file.CurrentSFXLevel);
    }

    /// <summary>
    /// The label gets its term once, before the change, so the Japanese text shows that existing
    /// labels are translated again without another SetTerm.
    /// </summary>
    [Fact]
    public void ALanguageChangeRelocalizesTheTextsTellsTheGameAndIsSaved()
    {
        var label = new GameObject("Label").AddComponent<LocalizedText>();
        label.SetTerm("MENU/MAIN/NewGame");
        int told = 0;
        Bus.Register<LanguageChangedEvent>(_ => told++);

        Assert.True(Manager.SetLanguage(SupportedLanguages.Japanese));

        Assert.Equal("はじめから", label.CurrentText);
        Assert.Equal(1, told);
        Assert.Equal(SupportedLanguages.Japanese, Reloaded().CurrentLanguage);
    }

    [Fact]
    public void TraditionalChineseIsLookedUpByItsTableName()
    {
        Assert.True(Manager.SetLanguage(SupportedLanguages.Chinese_Traditional));
        Assert.Equal("zh-TW", Localization.CurrentLanguage.Code);
        Assert.Equal("新遊戲", Localization.GetTranslation("MENU/MAIN/NewGame"));
    }

    /// <summary>
    /// English is set first so that the refused change has a known state to fall back on.
    /// Afterwards save and translations still say English, while the base font already has the
    /// Korean fallback.
    /// </summary>
    [Fact]
    public void ALanguageTheTablesDoNotOfferIsRefusedButTheFontsFollowIt()
    {
        Localization.Service.FindLanguage("ko").Enabled = false;
        Manager.SetLanguage(SupportedLanguages.English);

        Assert.False(Manager.SetLanguage(SupportedLanguages.Korean));

        Assert.True(Log.Contains(LogLevel.Error, "Korean is not a valid language choice"));
        Assert.Equal(SupportedLanguages.English, Save.CurrentLanguage);
        Assert.Equal("en", Localization.CurrentLanguage.Code);
        Assert.Equal(new[] { GameManager.KOREAN_FONT_1_PATH }, Fallbacks("Indigo Regular SDF"));
    }

    static string[] Fallbacks(string baseFont) => FontAsset.Load(baseFont).FallbackFonts.Select(f => f.Name).ToArray();

    /// <summary>
    /// Order inside each array counts, because the arrays are compared element by element:
    /// Traditional Chinese text must try the traditional font before the simplified one. Korean
    /// differs for Rubik-Black and English for the pixel fonts, hence three columns.
    /// </summary>
    public static TheoryData<SupportedLanguages, string[], string[], string[]> FontCases => new()
    {
        // language, fallbacks of Indigo/Bitter, of the two pixel fonts, of Rubik-Black
        { SupportedLanguages.Korean, new[] { "Goyang SDF" }, new[] { "Goyang SDF" }, new[] { "IropkeBatangB SDF" } },
        { SupportedLanguages.English, new[] { "Bungee-Regular SDF" }, new[] { "neodgm SDF" }, new[] { "Bungee-Regular SDF" } },
        { SupportedLanguages.French, new[] { "Bungee-Regular SDF" }, new[] { "neodgm SDF" }, new[] { "Bungee-Regular SDF" } },
        { SupportedLanguages.Japanese, new[] { "Kazesawa-Bold SDF" }, new[] { "Kazesawa-Bold SDF" }, new[] { "Kazesawa-Bold SDF" } },
        { SupportedLanguages.Russian, new[] { "Kazesawa-Bold SDF" }, new[] { "Kazesawa-Bold SDF" }, new[] { "Kazesawa-Bold SDF" } },
        {
            SupportedLanguages.Chinese_Traditional,
            new[] { "TraditionChinese_NotoSansTC-Regular SDF", "SimplifiedChinese_NotoSansSC-Regular SDF" },
            new[] { "TraditionChinese_NotoSansTC-Regular SDF", "SimplifiedChinese_NotoSansSC-Regular SDF" },
            new[] { "TraditionChinese_NotoSansTC-Regular SDF", "SimplifiedChinese_NotoSansSC-Regular SDF" }
        },
    };

    [Theory]
    [MemberData(nameof(FontCases))]
    public void EachBaseFontGetsTheFallbackOfTheLanguageOrItsRestOfWorldFont(SupportedLanguages language, string[] plain, string[] pixel, string[] rubik)
    {
        Manager.SetFallbackFonts(SupportedLanguages.Chinese_Traditional);   // a change must replace, not add
        Manager.SetFallbackFonts(language);
        Assert.Equal(plain, Fallbacks("Indigo Regular SDF"));
        Assert.Equal(plain, Fallbacks("Bitter-Regular SDF"));
        Assert.Equal(pixel, Fallbacks("Pixellari SDF"));
        Assert.Equal(pixel, Fallbacks("PixelVantor SDF"));
        Assert.Equal(rubik, Fallbacks("Rubik-Black SDF"));
    }

    /// <summary>
    /// A target of zero or less means no cap. The second half works on the save that Reloaded has
    /// just loaded, so switching off must reach that new object as well as bring the 60 back.
    /// </summary>
    [Fact]
    public void VsyncOnDropsTheFrameCapAndOffRestoresIt()
    {
        Manager.SetVsyncMode(true);
        Assert.True(Screen.VSync);
        Assert.True(Application.TargetFrameRate <= 0);
        Assert.True(Reloaded().VsyncActive);

        Manager.SetVsyncMode(false);
        Assert.False(Screen.VSync);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.False(Reloaded().VsyncActive);
    }

    /// <summary>
    /// The manager's CurrentResolution and the screen request change, but not the save; storing the
    /// choice happens when it is made through OptionsMenu.SetResolutionIndex. The request holds
    /// width, height and mode, without the refresh rate.
    /// </summary>
    [Fact]
    public void AResolutionGoesToTheScreenInItsModeAndLeavesTheSaveAlone()
    {
        var before = Save.CurrentResolution;
        var wanted = new MenuHelper.SupportedResolutionData(1600, 900, 60);

        Manager.SetResolution(wanted, FullScreenMode.FullScreenWindow);

        Assert.Equal(wanted, Manager.CurrentResolution);
        Assert.Equal((1600, 900, FullScreenMode.FullScreenWindow), Screen.PendingResolution);
        Assert.Equal(before, Save.CurrentResolution);
    }

    [Fact]
    public void TheWindowModeIsOnlyStored()
    {
        Manager.SetWindowMode(false);
        Assert.Null(Screen.PendingResolution);
        Assert.False(Reloaded().IsFullScreen);
    }

    /// <summary>
    /// Going back to QWERTY has to undo the move: the key goes from W to Z and then to W again, on
    /// the same input manager.
    /// </summary>
    [Fact]
    public void AnAzertyLayoutMovesTheKeyboardLettersAndIsSaved()
    {
        var input = InputWithUpOnW();

        Manager.SetKeyboardLayout(KeyboardLayouts.AZERTY);
        Assert.Equal(StandardMaps.AzertyLayout, input.KeyboardLayoutName);
        Assert.Equal((int)Key.Z, JumpKey(input));
        Assert.Equal(KeyboardLayouts.AZERTY, Reloaded().KeyboardLayout);

        Manager.SetKeyboardLayout(KeyboardLayouts.QWERTY);
        Assert.Equal((int)Key.W, JumpKey(input));
    }

    /// <summary>
    /// The cast gets a value past the enum's names. It is stored as it is, and the up key stays on
    /// W.
    /// </summary>
    [Fact]
    public void ALayoutValueThatIsNoKnownLayoutIsStoredAndChangesNoMap()
    {
        var input = InputWithUpOnW();
        Manager.SetKeyboardLayout((KeyboardLayouts)7);
        Assert.Equal((KeyboardLayouts)7, Save.KeyboardLayout);
        Assert.Equal((int)Key.W, JumpKey(input));
    }

    // The game's tables put the hero's up on W (first of the Y action's keys).
    static MyInputManager InputWithUpOnW() => new GameObject("Input").AddComponent<MyInputManager>();

    static int JumpKey(MyInputManager input) => input.Player.Maps.GetFirstElementMapWithAction(ControllerType.Keyboard, "Y").ElementIdentifierId;

    /// <summary>
    /// The fields are written straight into the save, so mixer and screen keep the constructor's
    /// state until InitializeOptionSettings runs. A saved full screen becomes a MaximizedWindow
    /// request here, unlike the FullScreenWindow that the options menu asks for.
    /// </summary>
    [Fact]
    public void StartUpAppliesEverySavedOptionOnPC()
    {
        Save.CurrentMusicLevel = 0.5f;
        Save.CurrentSFXLevel = 0f;
        Save.CurrentLanguage = SupportedLanguages.German;
        Save.VsyncActive = true;
        Save.IsFullScreen = true;
        Save.CurrentResolution = new MenuHelper.SupportedResolutionData(1280, 720, 60);

        Manager.InitializeOptionSettings();

        Assert.Equal(-13.8629f, Db(GameManager.MusicVolumeParameter), 3);
        Assert.Equal(-80f, Db(GameManager.SfxVolumeParameter));
        Assert.Equal("de", Localization.CurrentLanguage.Code);
        Assert.True(Screen.VSync);
        Assert.Equal(Save.CurrentResolution, Manager.CurrentResolution);
        Assert.Equal((1280, 720, FullScreenMode.MaximizedWindow), Screen.PendingResolution);
    }

    /// <summary>
    /// VSync is saved as on but must stay off on the screen, which shows that the saved display
    /// options are passed over on this platform.
    /// </summary>
    [Fact]
    public void StartUpElsewhereAppliesOnlyTheVolumesAndTheLanguage()
    {
        Manager.CurrentPlatform = Platforms.ANDROID;
        Save.VsyncActive = true;
        Save.CurrentLanguage = SupportedLanguages.Spanish;

        Manager.InitializeOptionSettings();

        Assert.Equal("es", Localization.CurrentLanguage.Code);
        Assert.False(Screen.VSync);
        Assert.Null(Screen.PendingResolution);
    }

    [Fact]
    public void TheBuildDirectoryGoesToTheStoredSettings()
    {
        Manager.SetBuildDirectory("/builds/today");
        Assert.Equal("/builds/today", StoredSettings.GetString(GameManager.BuildDirectoryKey));
    }
}
