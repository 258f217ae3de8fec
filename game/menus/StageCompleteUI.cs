using System.Globalization;
using Engine.Text;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The section-complete panel of the level's UI: "section x of y" and a play button that moves the
    /// level on to its next section, or past the last one to level completion.
    /// </summary>
    public class StageCompleteUI : Menu
    {
        public LocalizationParams locParams;
        public UIButton playButton;
        public GameplayUI _GameUI;

        protected override void Start()
        {
            if (playButton != null) playButton.OnClickCallback = PlayPressed;
        }

        public void InitializeMenu(GameplayUI gameUI) => _GameUI = gameUI;

        public override void OpenMenuActions()
        {
            base.OpenMenuActions();
            var level = _GameUI?.CurrentLevelManager;
            if (locParams == null || level == null) return;
            locParams.SetParameterValue("COUNT1", (level.CurrentSectionIndex + 1).ToString(CultureInfo.InvariantCulture));
            locParams.SetParameterValue("COUNT2", level.TotalLevelSections.ToString(CultureInfo.InvariantCulture));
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
            _GameUI?.CurrentLevelManager?.NextSection();
        }
    }
}
