using Common.BroadcastEventSystem;
using Engine;
using Engine.Text;
using Engine.UI;
using Vantor.MenuSystem;

namespace Vantor.Managers
{
    public partial class GameManager
    {
        public const string MusicVolumeParameter = "Variable Music";
        public const string SfxVolumeParameter = "Variable SFX";
        /// <summary>Stored-settings key of the folder a build was made into (a development aid).</summary>
        public const string BuildDirectoryKey = "BuildDir";
        /// <summary>TargetFrameRate while vsync paces the frames: no cap of our own.</summary>
        public const int NoFrameRateCap = -1;

        // Fallback fonts for the letters the game's own fonts lack.
        public const string JAPANESE_FONT_PATH = "Kazesawa-Bold SDF";
        public const string KOREAN_FONT_1_PATH = "Goyang SDF";
        public const string KOREAN_FONT_2_PATH = "IropkeBatangB SDF";
        public const string TRADITIONAL_CHINESE_FONT_PATH = "TraditionChinese_NotoSansTC-Regular SDF";
        public const string SIMPLIED_CHINESE_FONT_PATH = "SimplifiedChinese_NotoSansSC-Regular SDF";
        public const string ROW_FONT_PATH = "Bungee-Regular SDF";
        public const string PIXEL_ROW_FONT_PATH = "neodgm SDF";

        /// <summary>The base fonts in the order their fallbacks are rebuilt, with each one's Korean and rest-of-world fallback.</summary>
        static readonly (string baseFont, string korean, string restOfWorld)[] BaseFonts =
        {
            ("Indigo Regular SDF", KOREAN_FONT_1_PATH, ROW_FONT_PATH),
            ("Bitter-Regular SDF", KOREAN_FONT_1_PATH, ROW_FONT_PATH),
            ("Pixellari SDF", KOREAN_FONT_1_PATH, PIXEL_ROW_FONT_PATH),
            ("PixelVantor SDF", KOREAN_FONT_1_PATH, PIXEL_ROW_FONT_PATH),
            ("Rubik-Black SDF", KOREAN_FONT_2_PATH, ROW_FONT_PATH),
        };

        public static IEnumerable<string> BaseFontNames => BaseFonts.Select(f => f.baseFont);

        /// <summary>Applies the saved options; the screen ones only where the game runs in a window of its own (PC).</summary>
        public void InitializeOptionSettings()
        {
            var save = GameSave.CurrentSave;
            if (save == null)
            {
                Log.Error("No save record to take the options from");
                return;
            }
            SetMusicVolume(save.CurrentMusicLevel);
            SetSFXVolume(save.CurrentSFXLevel);
            SetLanguage(save.CurrentLanguage);
            if (CurrentPlatform != Platforms.PC) return;

            SetVsyncMode(save.VsyncActive);
            CurrentResolution = save.CurrentResolution;
            OfferResolution(CurrentResolution);
            Screen.SetResolution(CurrentResolution.Width, CurrentResolution.Height,
                save.IsFullScreen ? FullScreenMode.MaximizedWindow : FullScreenMode.Windowed);
            SetKeyboardLayout(save.KeyboardLayout);
        }

        public void SetMusicVolume(float level)
        {
            if (GameSave.CurrentSave != null) GameSave.CurrentSave.CurrentMusicLevel = level;
            MasterAudioMixer?.SetFloat(MusicVolumeParameter, VolumeLevels.LinearToDecibel(level));
        }

        public void SetSFXVolume(float level)
        {
            if (GameSave.CurrentSave != null) GameSave.CurrentSave.CurrentSFXLevel = level;
            MasterAudioMixer?.SetFloat(SfxVolumeParameter, VolumeLevels.LinearToDecibel(level));
        }

        /// <summary>The language's name for the localization tables: its enumeration name, but for traditional Chinese.</summary>
        public static string LanguageName(SupportedLanguages language) =>
            language == SupportedLanguages.Chinese_Traditional ? "Chinese (Traditional)" : language.ToString();

        /// <summary>Shows every text in the language; false (and the save untouched) when the tables do not offer it.</summary>
        public bool SetLanguage(SupportedLanguages language)
        {
            // The fonts follow the request even when the language is then refused.
            SetFallbackFonts(language);
            string name = LanguageName(language);
            if (!Localization.HasLanguage(name))
            {
                Log.Error(language + " is not a valid language choice");
                return false;
            }
            if (GameSave.CurrentSave != null) GameSave.CurrentSave.CurrentLanguage = language;
            Localization.SetLanguage(name);
            EventManager.Instance?.Fire(new LanguageChangedEvent());
            return true;
        }

        /// <summary>Gives each base font the fallback that carries the language's letters, or its rest-of-world font.</summary>
        public void SetFallbackFonts(SupportedLanguages language)
        {
            var loaded = new Dictionary<string, FontAsset>();
            FontAsset LoadOnce(string name)
            {
                if (!loaded.TryGetValue(name, out var font)) loaded[name] = font = FontAsset.Load(name);
                return font;
            }

            foreach (var (baseName, korean, restOfWorld) in BaseFonts)
            {
                var baseFont = LoadOnce(baseName);
                if (baseFont == null) continue;
                string languageFont = language switch
                {
                    SupportedLanguages.Japanese or SupportedLanguages.Russian => JAPANESE_FONT_PATH,
                    SupportedLanguages.Korean => korean,
                    SupportedLanguages.Chinese_Traditional => TRADITIONAL_CHINESE_FONT_PATH,
                    _ => null,
                };
                var first = languageFont != null ? LoadOnce(languageFont) : null;
                first ??= LoadOnce(restOfWorld);
                if (first == null) continue;

                baseFont.FallbackFonts.Clear();
                baseFont.FallbackFonts.Add(first);
                if (language == SupportedLanguages.Chinese_Traditional && LoadOnce(SIMPLIED_CHINESE_FONT_PATH) is { } simplified)
                    baseFont.FallbackFonts.Add(simplified);
            }
            Resources.UnloadUnusedAssets();
        }

        /// <summary>Vsync on paces frames by the display with no cap of our own; off caps them at TargetFrameRate.</summary>
        public void SetVsyncMode(bool on)
        {
            if (GameSave.CurrentSave != null) GameSave.CurrentSave.VsyncActive = on;
            Screen.VSync = on;
            Application.TargetFrameRate = on ? NoFrameRateCap : TargetFrameRate;
        }

        /// <summary>Asks the window for the size in that mode; the save is the caller's to change.</summary>
        public void SetResolution(MenuHelper.SupportedResolutionData resolution, FullScreenMode mode)
        {
            CurrentResolution = resolution;
            Screen.SetResolution(resolution.Width, resolution.Height, mode);
        }

        /// <summary>
        /// Adds the resolution to the offered ones when the display does not list it (a window of a size
        /// of its own), in size order, so the settings can show the resolution in force.
        /// </summary>
        void OfferResolution(MenuHelper.SupportedResolutionData resolution)
        {
            if (Array.IndexOf(SupportedResolutions, resolution) >= 0) return;
            var offered = SupportedResolutions.ToList();
            int at = offered.FindIndex(r => r.Width > resolution.Width || r.Width == resolution.Width && r.Height > resolution.Height);
            offered.Insert(at < 0 ? offered.Count : at, resolution);
            SupportedResolutions = offered.ToArray();
        }

        /// <summary>Only stores the flag: the options menu applies it through SetResolution.</summary>
        public void SetWindowMode(bool fullScreen)
        {
            if (GameSave.CurrentSave != null) GameSave.CurrentSave.IsFullScreen = fullScreen;
        }

        public void SetKeyboardLayout(KeyboardLayouts layout)
        {
            if (GameSave.CurrentSave != null) GameSave.CurrentSave.KeyboardLayout = layout;
            var input = MyInputManager.Instance;
            if (input == null) return;
            if (layout == KeyboardLayouts.AZERTY) input.SwitchtoAZERTY();
            else if (layout == KeyboardLayouts.QWERTY) input.SwitchToQWERTY();
        }

        /// <summary>Development aid: coins without playing for them.</summary>
        public void GIVE_ME_RIRA(int amount)
        {
            if (GameSave.CurrentSave != null) GameSave.CurrentSave.RiraCoins += amount;
        }

        /// <summary>Development aid: remembers the folder the last build went to.</summary>
        public void SetBuildDirectory(string directory) => StoredSettings.SetString(BuildDirectoryKey, directory ?? "");
    }
}
