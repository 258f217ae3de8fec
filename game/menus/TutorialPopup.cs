/*
 * Steps the player through the pages of one tutorial while the village controls are switched off.
 * The script must be handed over with InitializeTutorial before the menu opens; OpenMenuActions
 * then loads page 0 with the buttons hidden, and MenuOpenedComplete brings in the ones that fit.
 * From there button clicks and controller presses both end in CycleTutorial or CompleteTutorial.
 * CompleteTutorial closes the menu and reverses the flag and control changes made on opening.
 */
using System.Collections;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Cinema;
using Engine.Graphics;
using Engine.Text;
using Engine.UI;
using Vantor.Managers;
using Vantor.UI;
using Vantor.Village;

/// <summary>A tutorial: a title term and pages of a picture or a video, each with a description term.</summary>
public class TutorialScriptableObject
{
    public class TutorialData
    {
        /// <summary>
        /// A page uses either the sprite or the clip; with both set, the sprite wins in
        /// LoadNewTutorial.
        /// </summary>
        public Sprite Sprite;
        public VideoClip VideoClip;
        public string DescLocKey;
    }

    public string TitleLocKey;
    public List<TutorialData> TutorialInfo = new();
}

namespace Vantor.MenuSystem
{
    /// <summary>Shows a tutorial page by page with previous and next buttons, closed with the complete button.</summary>
    public class TutorialPopup : Menu
    {
        public UIMultiText tutorialTitleText;
        public LocalizedText tutorialTextLoc;
        public Image tutorialImage;
        public VideoPlayer videoPlayer;
        public RawImage rawVideoImage;
        public UIButton previousButton;
        public UIButton nextButton;
        public UIButton completeButton;
        public TutorialScriptableObject _TutorialScript;
        /// <summary>
        /// Zero-based page number, kept between 0 and PageCount - 1 by CycleTutorial.
        /// </summary>
        public int _CurrentTutorialIndex;

        /// <summary>
        /// A missing script, a missing list and an empty list all count as 0, so one check covers
        /// them before a page is indexed.
        /// </summary>
        int PageCount => _TutorialScript?.TutorialInfo?.Count ?? 0;

        protected override void Start()
        {
            SetUpButton(previousButton, () => CycleTutorial(-1));
            SetUpButton(nextButton, () => CycleTutorial(1));
            SetUpButton(completeButton, CompleteTutorial);
            EventManager.Instance?.Register<ControllerChangedEvent>(ControllerChanged);
        }

        /// <summary>
        /// Must name the same method that Start registered, so that the event manager does not go
        /// on calling a destroyed popup.
        /// </summary>
        protected override void OnDestroy() => EventManager.Instance?.Unregister<ControllerChangedEvent>(ControllerChanged);

        static void SetUpButton(UIButton button, Action onClick)
        {
            if (button == null) return;
            button.OnClickCallback = onClick;
            // Their own open animation brings them to full size when a page shows them.
            button.Transform.LocalScale = new System.Numerics.Vector3(0, 0, 1);
        }

        void ControllerChanged(Event e) { }

        public void InitializeTutorial(TutorialScriptableObject tutorialScript) => _TutorialScript = tutorialScript;

        public override void OpenMenuActions()
        {
            // Checked before anything changes: an empty tutorial leaves the flag and the controls
            // alone, and index 0 below is sure to exist.
            if (PageCount == 0)
            {
                Log.Error("Error Loading Tutorial");
                return;
            }
            if (GameManager.Instance != null) GameManager.Instance.TutorialPopupActive = true;
            VillageManager.Instance?.EnableControls(false);
            VillageUI.Instance?.SetControls(false);
            // Hidden until MenuOpenedComplete, so neither a click nor a controller press can turn
            // a page while the menu is still opening.
            previousButton?.GameObject.SetActive(false);
            nextButton?.GameObject.SetActive(false);
            completeButton?.GameObject.SetActive(false);
            _CurrentTutorialIndex = 0;
            tutorialTitleText?.SetTerm(_TutorialScript.TitleLocKey);
            LoadNewTutorial(_TutorialScript.TutorialInfo[0]);
        }

        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            CheckButtons();
        }

        /// <summary>
        /// Next and complete exclude each other. With three pages, index 0 shows next, index 1
        /// previous and next, index 2 previous and complete; a single page shows complete alone.
        /// </summary>
        public void CheckButtons()
        {
            previousButton?.GameObject.SetActive(_CurrentTutorialIndex > 0);
            bool morePages = _CurrentTutorialIndex < PageCount - 1;
            nextButton?.GameObject.SetActive(morePages);
            completeButton?.GameObject.SetActive(!morePages);
        }

        public void CycleTutorial(int direction)
        {
            if (PageCount == 0) return;
            // Clamped, so a step past either end reloads the same page instead of indexing outside
            // the list.
            _CurrentTutorialIndex = Math.Clamp(_CurrentTutorialIndex + direction, 0, PageCount - 1);
            LoadNewTutorial(_TutorialScript.TutorialInfo[_CurrentTutorialIndex]);
            CheckButtons();
        }

        public void CompleteTutorial()
        {
            CloseMenu(null);
            if (GameManager.Instance != null) GameManager.Instance.TutorialPopupActive = false;
            VillageManager.Instance?.EnableControls(true);
            VillageUI.Instance?.SetControls(true);
        }

        /// <summary>
        /// One press does whatever the page offers: finish on the last page, otherwise go on.
        /// CheckButtons never shows both buttons, so the order of the two tests does not matter.
        /// </summary>
        public override void ControllerPress_Confirm()
        {
            if (IsShownAndOpen(completeButton)) completeButton.OnClick();
            else if (IsShownAndOpen(nextButton)) nextButton.OnClick();
        }

        /// <summary>
        /// Cancel goes back a page and does not close the tutorial; on the first page previous is
        /// hidden and nothing happens.
        /// </summary>
        public override void ControllerPress_Cancel()
        {
            if (IsShownAndOpen(previousButton)) previousButton.OnClick();
        }

        /// <summary>
        /// Being active is not enough: ButtonOpen must also be set, so a press is ignored until the
        /// button has been told to open.
        /// </summary>
        static bool IsShownAndOpen(UIButton button) => button != null && button.GameObject.ActiveInHierarchy && button.ButtonOpen;

        void LoadNewTutorial(TutorialScriptableObject.TutorialData page)
        {
            if (page.Sprite != null)
            {
                if (tutorialImage != null)
                {
                    tutorialImage.GameObject.SetActive(true);
                    tutorialImage.Sprite = page.Sprite;
                }
                rawVideoImage?.GameObject.SetActive(false);
            }
            else if (page.VideoClip != null)
            {
                tutorialImage?.GameObject.SetActive(false);
                if (rawVideoImage != null)
                {
                    rawVideoImage.GameObject.SetActive(true);
                    // The object is active but draws nothing until PlayVideo has a texture for it,
                    // so an earlier clip's picture does not show while this one loads.
                    rawVideoImage.Enabled = false;
                }
                if (videoPlayer != null)
                {
                    videoPlayer.Clip = page.VideoClip;
                    StartCoroutine(PlayVideo());
                }
            }
            tutorialTextLoc?.SetTerm(DescriptionTerm(page.DescLocKey));
        }

        IEnumerator PlayVideo()
        {
            // Preparing takes time, so the coroutine checks once per frame and reads the texture
            // only when the player reports ready.
            videoPlayer.Prepare();
            while (!videoPlayer.IsPrepared) yield return null;
            if (rawVideoImage != null)
            {
                rawVideoImage.Texture = videoPlayer.Texture;
                rawVideoImage.Enabled = true;
            }
            videoPlayer.Play();
        }

        /// <summary>Touch and keyboard players get the "_ios" or "_pc" wording when one exists; pads always the plain term.</summary>
        static string DescriptionTerm(string descLocKey)
        {
            // Without a game manager the PC wording is chosen.
            var platform = GameManager.Instance?.CurrentPlatform ?? Platforms.PC;
            string suffix = platform is Platforms.IOS or Platforms.ANDROID ? "_ios" : "_pc";
            bool pad = MyInputManager.Instance?.ControllerConnected ?? false;
            // For "TUTORIAL/SAFETY/Page1" without a pad, Android and iOS try
            // "TUTORIAL/SAFETY/Page1_ios", and every other platform tries the "_pc" form. A
            // missing translation falls back to the plain term.
            if (!pad && Localization.HasTranslation(descLocKey + suffix)) return descLocKey + suffix;
            return descLocKey;
        }
    }
}
