using Engine;

namespace Vantor.Village
{
    /// <summary>The village scene controller; none exists outside a village scene.</summary>
    public class VillageManager : Component
    {
        public static VillageManager Instance
        {
            get => WorldInstanceSlot<VillageManager>.Current;
            private set => WorldInstanceSlot<VillageManager>.Current = value;
        }

        public VillageType VillageType;

        /// <summary>Whether taps and clicks in the village move the avatar and reach villagers.</summary>
        public bool TapControlsEnabled { get; private set; } = true;

        protected override void Awake() => Instance = this;

        protected override void OnDestroy()
        {
            if (Instance == this) Instance = null;
        }

        public void EnableControls(bool enabled)
        {
            TapControlsEnabled = enabled;
            Vantor.Managers.GameManager.Instance?.ActivateController(enabled);
        }
    }

    /// <summary>The village avatar; game flow records its position when a level is entered.</summary>
    public class VillagePlayerController : Component { }
}
