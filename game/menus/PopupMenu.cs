using Engine;
using Engine.Audio;
using Engine.Text;
using Engine.UI;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The yes/no question box that other menus place in their templates. The owner sets the title, the
    /// text and the two callbacks and opens it; one answer is taken per opening.
    /// </summary>
    public class PopupMenu : Menu
    {
        public TextLabel descriptionText;
        public LocalizedText descriptionLoc;
        public LocalizationParams paramManager;
        public RectTransform headerParent;
        public UIMultiText headerText;
        public Action NoPressedCallback;
        public Action YesPressedCallback;
        public UIButton yesButton;
        public UIButton noButton;
        bool _ButtonPressed;
        bool headerRequested;

        public bool Answered => _ButtonPressed;

        protected override void Start()
        {
            if (yesButton != null) yesButton.OnClickCallback = OnYesPressed;
            if (noButton != null) noButton.OnClickCallback = OnNoPressed;
            // An owner that set a title before the popup's first frame keeps it.
            if (!headerRequested) ShowHeader(false);
        }

        public void SetHeaderText(string termKey)
        {
            headerText?.SetTerm(termKey);
            headerRequested = true;
            ShowHeader(true);
        }

        public void SetLocalizeDescriptionTerm(string termKey)
        {
            if (descriptionLoc != null)
            {
                descriptionLoc.Enabled = true;
                descriptionLoc.SetTerm(termKey);
            }
            _ButtonPressed = false;
        }

        public void SetText(string newText)
        {
            if (descriptionLoc != null) descriptionLoc.Enabled = false;
            if (descriptionText != null) descriptionText.Text = newText;
            _ButtonPressed = false;
        }

        public void SetNewParam(string name, string value) => paramManager?.SetParameterValue(name, value);

        public override void OpenMenuActions()
        {
            // Last among its siblings, so it draws over the menu it sits in.
            Transform.SetAsLastSibling();
            SoundEvents.Play("MENU_POPUP_OPEN");
        }

        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            _ButtonPressed = false;
        }

        public override void CloseMenuActions() => SoundEvents.Play("MENU_POPUP_CLOSE");

        public override void MenuClosedComplete()
        {
            base.MenuClosedComplete();
            if (!menuWasOpened) return;
            ResetParams();
            ResetBox();
        }

        public void OnYesPressed() => Answer(YesPressedCallback);

        public void OnNoPressed() => Answer(NoPressedCallback);

        void Answer(Action callback)
        {
            if (_ButtonPressed) return;
            _ButtonPressed = true;
            callback?.Invoke();
            CloseMenu(null);
        }

        /// <summary>Answers yes at once; the yes button's own click then only adds its sound and pulse.</summary>
        public override void ControllerPress_Confirm()
        {
            OnYesPressed();
            if (yesButton != null && yesButton.ButtonOpen) yesButton.OnClick();
        }

        public override void ControllerPress_Cancel()
        {
            if (noButton != null && noButton.ButtonOpen) noButton.OnClick();
        }

        void ResetParams() => paramManager?.ClearParameters();

        void ResetBox()
        {
            headerRequested = false;
            ShowHeader(false);
            _ButtonPressed = false;
            NoPressedCallback = null;
            YesPressedCallback = null;
        }

        void ShowHeader(bool shown) => headerParent?.GameObject.SetActive(shown);
    }
}
