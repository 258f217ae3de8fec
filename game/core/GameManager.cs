using Engine;

namespace Vantor.Managers
{
    /// <summary>
    /// The game-wide controller of the persistent scene. This holds what the save record and the
    /// achievements rely on: the platform the game behaves as, the save queue and the per-frame step
    /// that advances the pausable clock and writes a due save.
    /// </summary>
    public class GameManager : Component
    {
        public static GameManager Instance
        {
            get => WorldInstanceSlot<GameManager>.Current;
            private set => WorldInstanceSlot<GameManager>.Current = value;
        }

        public Platforms CurrentPlatform = Platforms.SWITCH;

        public SaveQueue SaveQueue { get; private set; } = new();

        protected override void Awake()
        {
            // The first game manager wins; a later copy removes itself.
            if (Instance != null && Instance != this)
            {
                Destroy(this);
                return;
            }
            Instance = this;
        }

        protected override void Update()
        {
            PausableTime.UpdatePausableTime(Time.DeltaTime);
            SaveQueue.Tick();
        }

        public void QueueSave(float saveInSeconds) => SaveQueue.QueueSave(saveInSeconds);

        public void ResetSaveQueue() => SaveQueue.ResetSaveQueue();
    }
}
