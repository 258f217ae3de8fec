using Engine;

namespace Vantor.Managers
{
    /// <summary>
    /// The controller of one level scene. Minimal until its own issue lands: it registers itself with the
    /// game manager when it is created and holds the hero and the active section that toys read.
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

        /// <summary>The hero of this level.</summary>
        public PlayerScript Player { get; set; }

        /// <summary>The section being played.</summary>
        public Vantor.Level.LevelSection CurrentLevelSection { get; set; }

        protected override void Awake()
        {
            if (GameManager.Instance != null) GameManager.Instance.CurrentLevelManager = this;
        }
    }
}
