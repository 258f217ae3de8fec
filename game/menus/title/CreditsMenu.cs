using Engine;
using Engine.Cinema;
using Engine.Input;
using Engine.UI;
using RawInput = Engine.Input.Input;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The credits: a cinematic the director plays with the music stopped, skipped by holding the skip
    /// control for a second. Either way out brings the title music back.
    /// </summary>
    public class CreditsMenu : Menu
    {
        const float SkipHoldTime = 1f;   // seconds
        const int RightMouseButton = 1;

        public CinemaDirector playableDirector;
        public UIHoldButton skipButton;
        bool leaving;

        public CreditsMenu()
        {
            AddToMenuList = true;
            AcceptInput = true;
        }

        protected override void Start()
        {
            if (playableDirector != null) playableDirector.Stopped += OnPlayableDirectorStopped;
            skipButton?.InitializeButton(SkipHoldTime, Skip, false);
        }

        protected override void OnDestroy()
        {
            if (playableDirector != null) playableDirector.Stopped -= OnPlayableDirectorStopped;
        }

        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            MusicManager.Instance?.StopAllMusic(0f);
            playableDirector?.Play();
        }

        public override void ControllerMenuUpdate(InputPlayer player)
        {
            if (skipButton == null) return;
            if (RawInput.GetMouseButtonDown(RightMouseButton)) skipButton.HoldingButton = true;
            if (RawInput.GetMouseButtonUp(RightMouseButton)) skipButton.HoldingButton = false;
            if (player.GetButtonDown(InputConsts.Action.Menu.SKIP)) skipButton.HoldingButton = true;
            if (player.GetButtonUp(InputConsts.Action.Menu.SKIP)) skipButton.HoldingButton = false;
        }

        public void OnPlayableDirectorStopped(CinemaDirector director)
        {
            if (director != playableDirector)
            {
                Log.Error("Playable Director error.");
                return;
            }
            Leave();
        }

        /// <summary>
        /// Stops the cinematic, which reports its stop and leaves as its natural end does, so a skip
        /// brings the title music back too.
        /// </summary>
        public void Skip()
        {
            if (playableDirector != null && playableDirector.State != DirectorState.Stopped) playableDirector.Stop();
            else Leave();
        }

        void Leave()
        {
            if (leaving) return;
            leaving = true;
            CloseMenu(null);
            MusicManager.Instance?.PlayRandomMusic("TitleMenu", 1f, true, true);
        }
    }

    /// <summary>Scrolls the credits up through the screen as the director's time runs from start to end.</summary>
    public class CreditsRoll : Component
    {
        public CinemaDirector director;
        public RectTransform content;
        public float StartY;   // canvas units: content's anchored y when the credits begin
        public float EndY;     // and when they end

        protected override void LateUpdate()
        {
            // A stopped director is back at its start; the roll keeps its last place while the menu closes.
            if (director == null || content == null || director.Duration <= 0 || director.State != DirectorState.Playing) return;
            float t = Math.Clamp((float)(director.Time / director.Duration), 0f, 1f);
            content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, StartY + (EndY - StartY) * t);
        }
    }
}
