using Engine.Text;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The section-complete panel of the level's UI: "section x of y" and a play button that moves the
    /// level on. Minimal until its own issue lands: the level's UI hub, the section numbers it shows
    /// and the step to the next section come with the level's UI and sections.
    /// </summary>
    public class StageCompleteUI : Menu
    {
        public LocalizationParams locParams;
        public UIButton playButton;

        protected override void Start()
        {
            if (playButton != null) playButton.OnClickCallback = PlayPressed;
        }

        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            playButton?.Open(false);
        }

        public override void ControllerPress_Confirm()
        {
            base.ControllerPress_Confirm();
            if (playButton != null && playButton.ButtonOpen) playButton.OnClick();
        }

        /// <summary>Once per opening: a second press during the close does nothing.</summary>
        public void PlayPressed()
        {
            if (!IsActive) return;
            IsActive = false;
        }
    }
}
