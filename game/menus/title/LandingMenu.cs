/*
 * Runs the title screen as two timed coroutines with a wait for input between them.
 * OpenMenuActions sets the starting alphas, and MenuOpenedComplete starts LoadingPresentation,
 * which sets _LoadingComplete once the loading line is in. From then on a click, a new touch or
 * the confirm control calls Leave, which sets _InputPressed and starts LeaveSequence, ending in
 * the main menu. The two flags keep a press from counting too early or twice.
 */
using System.Collections;
using Engine;
using Engine.UI;
using RawInput = Engine.Input.Input;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The title screen: logo and legal text, a short loading line, then "press any button"; the first
    /// press fades it all out and hands over to the main menu.
    /// </summary>
    public class LandingMenu : Menu
    {
        const float PanelFade = 0.5f;   // seconds of the menu manager's fade panel

        bool _InputPressed;
        public CanvasGroup loadingTextCG;
        public CanvasGroup anyButtonTextGC;
        public CanvasGroup logoCanvasGroup;
        public CanvasGroup legalTextCanvasGroup;
        bool _LoadingComplete;

        public bool LoadingComplete => _LoadingComplete;
        public bool Leaving => _InputPressed;

        protected override void Start() => _LoadingComplete = false;

        public override void OpenMenuActions()
        {
            SetAlpha(logoCanvasGroup, 1f);
            SetAlpha(anyButtonTextGC, 0f);
            SetAlpha(loadingTextCG, 0f);
            SetAlpha(legalTextCanvasGroup, 0f);
            _LoadingComplete = false;
        }

        static void SetAlpha(CanvasGroup group, float alpha)
        {
            if (group != null) group.Alpha = alpha;
        }

        public override void MenuOpenedComplete()
        {
            var menus = MenuManager.Instance;
            if (menus != null && menus.FadePanelActive) menus.ActivateFadePanel(false, PanelFade);
            base.MenuOpenedComplete();
            StartCoroutine(LoadingPresentation());
        }

        IEnumerator LoadingPresentation()
        {
            // Started on its own and not waited for, so the legal text fades in alongside the
            // loading line; the yielded fades below run one after another.
            if (legalTextCanvasGroup != null) StartCoroutine(ChangeCanvasGroupAlpha(legalTextCanvasGroup, 1f, 0.5f, null));
            if (loadingTextCG != null) yield return ChangeCanvasGroupAlpha(loadingTextCG, 1f, 0.2f, null);
            // Presses count from here, about 0.8 seconds (0.2 + 0.2 + 0.4) before the "any button"
            // text is fully in.
            _LoadingComplete = true;
            yield return new WaitForSeconds(0.2f);
            if (loadingTextCG != null) yield return ChangeCanvasGroupAlpha(loadingTextCG, 0f, 0.2f, null);
            if (anyButtonTextGC != null) yield return ChangeCanvasGroupAlpha(anyButtonTextGC, 1f, 0.4f, null);
        }

        protected override void Update()
        {
            if (!_LoadingComplete || _InputPressed) return;
            if (RawInput.GetMouseButtonDown(0) || FingerDown()) Leave();
        }

        /// <summary>
        /// Only a touch that began this frame counts, so a finger already resting on the screen
        /// does not leave.
        /// </summary>
        static bool FingerDown() => RawInput.Touches.Any(t => t.Phase == Engine.Input.TouchPhase.Began);

        public override void ControllerPress_Confirm()
        {
            if (_LoadingComplete && !_InputPressed) Leave();
        }

        void Leave()
        {
            // Set before the coroutine's first wait, so further presses during the fades cannot
            // start a second sequence.
            _InputPressed = true;
            StartCoroutine(LeaveSequence());
        }

        IEnumerator LeaveSequence()
        {
            // The waits add up so that the screen is covered before the menu goes: logo and legal
            // text fade from 0.2 to 1.2 seconds, the panel from 0.7 to 1.2, and the close comes at
            // 1.3.
            yield return new WaitForSeconds(0.2f);
            if (legalTextCanvasGroup != null) StartCoroutine(ChangeCanvasGroupAlpha(legalTextCanvasGroup, 0f, 1f, null));
            if (logoCanvasGroup != null) StartCoroutine(ChangeCanvasGroupAlpha(logoCanvasGroup, 0f, 1f, null));
            yield return new WaitForSeconds(0.5f);
            MenuManager.Instance?.ActivateFadePanel(true, PanelFade);
            yield return new WaitForSeconds(0.6f);
            // The main menu is opened from the close callback, and its MenuOpenedComplete lowers
            // the fade panel raised above.
            CloseMenu(() => MenuManager.Instance?.OpenMainMenu());
        }
    }
}
