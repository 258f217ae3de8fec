/*
 * Applies the volume and language choices and records them in the current save.
 * InitializeOptionSettings sends the saved values through the same setters that take a new choice,
 * so an accepted value is written back unchanged. Without a save the setters still take effect,
 * but the choice is not recorded.
 */
using Common.BroadcastEventSystem;
using Engine;
using Engine.Text;
using Vantor.MenuSystem;

namespace Vantor.Managers
{
    public partial class GameManager
    {
        public const string MusicVolumeParameter = "Variable Music";
        public const string SfxVolumeParameter = "Variable SFX";

        /// <summary>Applies the saved options: the volumes and the language.</summary>
        public void InitializeOptionSettings()
        {
            var save = GameSave.CurrentSave;
            if (save == null) return;
            SetMusicVolume(save.CurrentMusicLevel);
            SetSFXVolume(save.CurrentSFXLevel);
            SetLanguage(save.CurrentLanguage);
        }

        public void SetMusicVolume(float level)
        {
            if (GameSave.CurrentSave != null) GameSave.CurrentSave.CurrentMusicLevel = level;
            // The mixer is given decibels while the save keeps the linear level; without a mixer
            // only the save changes.
            MasterAudioMixer?.SetFloat(MusicVolumeParameter, MenuHelper.LinearToDecibel(level));
        }

        public void SetSFXVolume(float level)
        {
            if (GameSave.CurrentSave != null) GameSave.CurrentSave.CurrentSFXLevel = level;
            MasterAudioMixer?.SetFloat(SfxVolumeParameter, MenuHelper.LinearToDecibel(level));
        }

        /// <summary>The language's name for the localization tables: its enumeration name, but for traditional Chinese.</summary>
        public static string LanguageName(SupportedLanguages language) =>
            language == SupportedLanguages.Chinese_Traditional ? "Chinese (Traditional)" : language.ToString();

        public bool SetLanguage(SupportedLanguages language)
        {
            string name = LanguageName(language);
            // A language without tables is refused before anything changes, so the save and the
            // localization keep the previous one.
            if (!Localization.HasLanguage(name))
            {
                Log.Error(language + " is not a valid language choice");
                return false;
            }
            if (GameSave.CurrentSave != null) GameSave.CurrentSave.CurrentLanguage = language;
            Localization.SetLanguage(name);
            // Fired after the switch, so listeners that read the localization find the new
            // language.
            EventManager.Instance?.Fire(new LanguageChangedEvent());
            return true;
        }
    }
}
