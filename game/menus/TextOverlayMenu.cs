using System.Collections;
using Engine;
using Engine.Audio;
using Engine.UI;
using Vantor.Village;
using RawInput = Engine.Input.Input;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The story's full-screen text: types its lines one after another over a coloured background, each
    /// closed by a click or tap, then calls back and hides itself. It is never listed as an open menu.
    /// Lines are terms; a line that is no term is shown as written.
    /// </summary>
    public class TextOverlayMenu : Menu
    {
        const float FadePanelOutTime = 1f;   // seconds
        const float StartWait = 0.3f;
        const float ArrowDelay = 0.2f;
        const float ArrowFadeTime = 0.3f;
        const float LineFadeTime = 0.3f;
        const float AfterLineWait = 0.5f;

        public Image backgroundImage;
        public TextLabel displayText;
        public Image progressArrow;

        List<string> _TextToDisplay = new();
        Action _CompleteCallback;
        float _TextTypeSpeed;                // characters per second; 0 or less shows a line at once

        public TextOverlayMenu() => AddToMenuList = false;

        public void InititalizeMenu(List<string> textToDisplay, Color backgroundImageColor, float textTypeSpeed, Action completeCallback)
        {
            GameObject.SetActive(true);
            if (backgroundImage != null) backgroundImage.Color = backgroundImageColor;
            _TextToDisplay = textToDisplay ?? new List<string>();
            _TextTypeSpeed = textTypeSpeed;
            _CompleteCallback = completeCallback;
            displayText.Text = "";
            progressArrow.Color = new Color(1f, 1f, 1f, 0f);
            StartCoroutine(ShowLines());
        }

        IEnumerator ShowLines()
        {
            var menus = MenuManager.Instance;
            if (menus != null && menus.FadePanelActive)
            {
                menus.ActivateFadePanel(false, FadePanelOutTime);
                yield return new WaitForSeconds(FadePanelOutTime);
            }
            yield return new WaitForSeconds(StartWait);

            foreach (var line in _TextToDisplay)
            {
                displayText.Text = GameLanguages.Find(line) ?? line ?? "";
                displayText.MaxVisibleCharacters = 0;
                var colour = displayText.Color;
                colour.A = 1f;
                displayText.Color = colour;
                yield return TypeLine(displayText.CharacterCount);

                yield return new WaitForSeconds(ArrowDelay);
                StartCoroutine(ChangeImageAlpha(progressArrow, 1f, ArrowFadeTime, null));
                yield return new WaitForSeconds(ArrowFadeTime);
                while (!PointerPressed()) yield return null;

                SoundEvents.Play(VillageSounds.ChatClose);
                StartCoroutine(ChangeTextAlpha(displayText, 0f, LineFadeTime, null));
                StartCoroutine(ChangeImageAlpha(progressArrow, 0f, LineFadeTime, null));
                yield return new WaitForSeconds(AfterLineWait);
            }
            _CompleteCallback?.Invoke();
            GameObject.SetActive(false);
        }

        /// <summary>Reveals the line by the typing speed; the loop ends once the last frame's count reached the length.</summary>
        IEnumerator TypeLine(int length)
        {
            if (_TextTypeSpeed <= 0f)
            {
                displayText.MaxVisibleCharacters = int.MaxValue;
                yield break;
            }
            float typed = 0f;
            int shown = 0;
            while (shown < length)
            {
                typed += Time.DeltaTime * _TextTypeSpeed;
                int visible = (int)typed;
                displayText.MaxVisibleCharacters = visible;
                if (visible != shown) SoundEvents.Play(VillageSounds.ChatText);
                shown = visible;
                yield return null;
            }
        }

        static bool PointerPressed()
        {
            if (RawInput.GetMouseButtonDown(0)) return true;
            foreach (var touch in RawInput.Touches)
                if (touch.Phase == Engine.Input.TouchPhase.Began) return true;
            return false;
        }
    }
}
