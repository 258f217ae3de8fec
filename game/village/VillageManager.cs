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

        protected override void Awake() => Instance = this;

        protected override void OnDestroy()
        {
            if (Instance == this) Instance = null;
        }
    }

    /// <summary>The village avatar; game flow records its position when a level is entered.</summary>
    public class VillagePlayerController : Component { }
}
