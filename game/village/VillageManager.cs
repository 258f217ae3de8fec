using Engine;

namespace Vantor.Village
{
    /// <summary>The village scene controller; none exists outside a village scene. Minimal until its own issue lands: it holds the village type and the tap-controls switch.</summary>
    public class VillageManager : Manager<VillageManager>
    {
        protected override InstancePolicy Policy => InstancePolicy.LastWins;

        public VillageType VillageType;

        /// <summary>Whether taps and clicks in the village move the avatar and reach villagers.</summary>
        public bool TapControlsEnabled { get; private set; } = true;

        public void EnableControls(bool enabled)
        {
            TapControlsEnabled = enabled;
            Vantor.Managers.GameManager.Instance?.ActivateController(enabled);
        }
    }

    /// <summary>
    /// The village avatar; game flow records its position when a level is entered. Minimal until its own
    /// issue lands: it does not move; it keeps the switch of the player's control over it.
    /// </summary>
    public class VillagePlayerController : Component
    {
        public bool ControlActive { get; set; }

        public void ControlsEnabled(bool isEnabled) => ControlActive = isEnabled;
    }
}
