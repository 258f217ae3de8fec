using Engine;
using Engine.Text;
using Engine.UI;
using Vantor.Managers;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// Asks for the hero's name the first time the hero is finished: the finish button shows once a
    /// name is typed, and a name the filter refuses is answered by a notice and cannot be finished.
    /// </summary>
    public class NamingPopup : Menu
    {
        public const string DefaultNameTerm = "MENU/CREATIONTOOL/NAMING/DefaultName";
        public const string BannedTitleTerm = "MENU/CREATIONTOOL/NAMING/BannedTitle";
        public const string BannedTerm = "MENU/CREATIONTOOL/NAMING/Banned";

        public PopupMenu __BannedWordMenu;
        public UIButton finishButton;
        public InputField inputfield;
        public GameObject ShowKeyboardTextGO;
        public bool _showingKeyboard;
        public Action _OnFinishedCallback;

        static bool OnSwitch => GameManager.Instance?.CurrentPlatform == Platforms.SWITCH;

        protected override void Awake()
        {
            base.Awake();
            if (finishButton != null) finishButton.OnClickCallback = OnFinishPressed;
            inputfield?.OnEndEdit.AddListener(_ => OnFinishedNaming());
        }

        public void InititalizePopup(Action onFinishedPressed)
        {
            _showingKeyboard = false;
            _OnFinishedCallback = onFinishedPressed;
            inputfield.OnValueChanged.AddListener(_ => OnNameUpdated());
            ShowKeyboardTextGO?.SetActive(false);
            if (!OnSwitch) return;
            ShowKeyboardTextGO?.SetActive(true);
            // This build has no system keyboard there: a default name lets Confirm finish.
            if (inputfield.Text.Length == 0) inputfield.Text = Localization.GetTranslation(DefaultNameTerm);
        }

        string TypedName => inputfield.Text;

        public void OnNameUpdated()
        {
            if (!string.IsNullOrEmpty(TypedName)) finishButton.Open(false);
        }

        public void OnFinishedNaming()
        {
            _showingKeyboard = false;
            if (string.IsNullOrEmpty(TypedName)) return;
            if (!DataManager.CheckIfStringisSafe(TypedName))
            {
                OpenBannedWordPopup();
                finishButton.Close(false);
                return;
            }
            finishButton.Open(false);
            GameSave.CurrentSave.PlayerName = TypedName;
        }

        /// <summary>An accepted name is kept as the hero's before the tool is told, so whatever runs then sees it.</summary>
        public void OnFinishPressed()
        {
            if (!DataManager.CheckIfStringisSafe(TypedName))
            {
                OpenBannedWordPopup();
                finishButton.Close(false);
                return;
            }
            GameSave.CurrentSave.PlayerName = TypedName;
            _OnFinishedCallback?.Invoke();
            CloseMenu(null);
        }

        public void OpenBannedWordPopup()
        {
            if (__BannedWordMenu.GameObject.ActiveSelf)
            {
                Log.Error(CreationToolMenu.PopupOpenMessage);
                return;
            }
            __BannedWordMenu.GameObject.SetActive(true);
            __BannedWordMenu.SetHeaderText(BannedTitleTerm);
            __BannedWordMenu.SetLocalizeDescriptionTerm(BannedTerm);
            __BannedWordMenu.NoPressedCallback = null;
            __BannedWordMenu.YesPressedCallback = null;
            __BannedWordMenu.OpenMenu(null, null);
        }

        public void ShowKeyboard() { }

        public void HideKeyboard() { }

        public override void ControllerPress_Confirm()
        {
            if (!finishButton.ButtonOpen) return;
            if (string.IsNullOrEmpty(GameSave.CurrentSave?.PlayerName))
            {
                OnFinishedNaming();
                if (!finishButton.ButtonOpen) return;
            }
            OnFinishPressed();
        }

        public override void ControllerPress_SpecialAction1()
        {
            // Showing the system keyboard is a platform hook this build does not have.
            if (OnSwitch && !_showingKeyboard) _showingKeyboard = true;
        }
    }

    /// <summary>The hero preview: the drawing on the animated hero; a tap plays the next animation.</summary>
    public class PreviewPanel : Menu
    {
        public PreviewCameraRig previewCameraRig;
        public PreviewCameraRig.PreviewAnimations _CurrentAnimation = PreviewCameraRig.PreviewAnimations.idle;
        public RectTransform previewRT;

        /// <summary>Shows this rig's picture in the tap area.</summary>
        public void ShowRig(PreviewCameraRig rig)
        {
            previewCameraRig = rig;
            var image = previewRT?.GetComponent<RawImage>();
            if (image != null) image.Texture = rig.PreviewTexture;
        }

        protected override void Update()
        {
            if (!IsActive || previewRT == null) return;
            var touches = Engine.Input.Input.Touches;
            if (touches.Count > 0)
            {
                if (touches[0].Phase == Engine.Input.TouchPhase.Began && MenuHelper.IsOverRect(previewRT, touches[0].Position)) UpdateAnimations();
            }
            else if (Engine.Input.Input.GetMouseButtonDown(0) && GetLocalMouse(previewRT)) UpdateAnimations();
        }

        /// <summary>Idle, run, celebration, death, then idle again.</summary>
        public void UpdateAnimations()
        {
            _CurrentAnimation = (int)_CurrentAnimation >= (int)PreviewCameraRig.PreviewAnimations.death
                ? PreviewCameraRig.PreviewAnimations.idle
                : _CurrentAnimation + 1;
            previewCameraRig?.SetPreviewAnimation(_CurrentAnimation);
        }

        public override void ControllerPress_Cancel() => CloseMenu(null);

        public void OnClosePressed() => CloseMenu(null);
    }
}
