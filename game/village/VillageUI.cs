using Engine;

namespace Vantor.Village
{
    /// <summary>
    /// The village's on-screen controls. Minimal until its own issue lands: it carries the one switch that popups use to
    /// take the village's input away while they are open and to give it back; it shows nothing.
    /// </summary>
    public class VillageUI : Manager<VillageUI>
    {
        protected override InstancePolicy Policy => InstancePolicy.LastWins;

        public bool ControlsOn { get; private set; } = true;

        /// <summary>Village input as one: the village's tap controls and the game's controller.</summary>
        public void SetControls(bool on)
        {
            ControlsOn = on;
            if (VillageManager.Instance != null) VillageManager.Instance.EnableControls(on);
            else Vantor.Managers.GameManager.Instance?.ActivateController(on);
        }
    }
}
