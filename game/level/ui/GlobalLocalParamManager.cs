using System.Globalization;
using Engine;
using Engine.Text;
using Vantor.Village;

namespace Vantor.UI
{
    /// <summary>Gives every localized text the hero's name and the star counts of the player and of the village's next step.</summary>
    public class GlobalLocalParamManager : Component, ILocalizationParamsProvider
    {
        protected override void OnEnable()
        {
            Localization.Service.AddGlobalParameterProvider(this);
            Localization.Service.LocalizeAll();
        }

        protected override void OnDisable() => Localization.Service.RemoveGlobalParameterProvider(this);

        public string GetParameterValue(string name) => ValueOf(name);

        /// <summary>"HERO", "STARSREQUIRED" (0 outside a village) and "PLAYERSTARS"; none for any other name, so other providers answer it.</summary>
        public static string ValueOf(string name) => name switch
        {
            "HERO" => GameSave.CurrentSave?.PlayerName ?? "",
            "STARSREQUIRED" => (VillageManager.Instance?.StarsRequiredForProgression ?? 0).ToString(CultureInfo.InvariantCulture),
            "PLAYERSTARS" => (GameSave.CurrentSave?.PlayerStars ?? 0).ToString(CultureInfo.InvariantCulture),
            _ => null,
        };
    }
}
