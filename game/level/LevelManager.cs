using Engine;

namespace Vantor.Managers
{
    /// <summary>
    /// The controller of one level scene. For now it only registers itself with the game manager when
    /// it is created, which is what game flow reads of it.
    /// </summary>
    public class LevelManager : Component
    {
        public enum StateMachineState
        {
            None = 0,
            Loading = 1,
            Setup = 2,
            Intro = 3,
            BuildMode = 4,
            PlayMode = 5,
            Death = 6,
            Fail = 7,
            WindDown = 8,
            SectionComplete = 9,
            LevelComplete = 10,
            Pause = 11,
            Exit = 12,
            SectionTransition = 13,
            Tutorial = 14,
        }

        protected override void Awake()
        {
            if (GameManager.Instance != null) GameManager.Instance.CurrentLevelManager = this;
        }
    }
}
