using Engine;

namespace Vantor.Village
{
    /// <summary>
    /// The village's on-screen controls. For now it carries the one switch that popups use to take the
    /// village's input away while they are open and to give it back.
    /// </summary>
    public class VillageUI : Component
    {
        public static VillageUI Instance
        {
            get => WorldInstanceSlot<VillageUI>.Current;
            private set => WorldInstanceSlot<VillageUI>.Current = value;
        }

        public bool ControlsOn { get; private set; } = true;

        protected override void Awake() => Instance = this;

        protected override void OnDestroy()
        {
            if (Instance == this) Instance = null;
        }

        /// <summary>Village input as one: the village's tap controls and the game's controller.</summary>
        public void SetControls(bool on)
        {
            ControlsOn = on;
            if (VillageManager.Instance != null) VillageManager.Instance.EnableControls(on);
            else Vantor.Managers.GameManager.Instance?.ActivateController(on);
        }
    }
}
