using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Vantor.UI
{
    /// <summary>A running total with a combo counter beside it; it counts down and closes when the chain ends.</summary>
    public class ComboScoreTotalDisplay : Component
    {
        public const string PulseTrigger = "Pulse", OpenTrigger = "Open", CloseTrigger = "Close";
        const float CountDownDelay = 0.5f;        // seconds before the total starts counting down
        const float CountDownTime = 0.5f;         // seconds the total takes to reach 0

        public TextLabel totalText;
        public TextLabel comboText;
        public Animator animator;
        /// <summary>In ascending <see cref="ColorTier.ScoreNeeded"/>.</summary>
        public ColorTier[] colorGradients = Array.Empty<ColorTier>();
        int comboNumber;
        bool comboOpen;

        protected override void OnEnable()
        {
            if (totalText != null) totalText.Text = "";
            if (comboText != null) comboText.Text = "";
        }

        public void SetTotalNumber(int total)
        {
            if (totalText != null)
            {
                totalText.Text = total.ToString(CultureInfo.InvariantCulture);
                totalText.Gradient = ColorTier.GradientFor(colorGradients, total);
            }
            Trigger(PulseTrigger);
        }

        /// <summary>Only a longer chain counts; the combo box opens the first time the chain passes one.</summary>
        public void SetComboNumber(int combo)
        {
            if (combo <= comboNumber) return;
            comboNumber = combo;
            if (combo > 1 && !comboOpen)
            {
                comboOpen = true;
                Trigger(OpenTrigger);
            }
            if (comboText != null) comboText.Text = combo.ToString(CultureInfo.InvariantCulture) + "x";
        }

        public void CountDown() => StartCoroutine(CountingDown());

        System.Collections.IEnumerator CountingDown()
        {
            yield return new WaitForSeconds(CountDownDelay);
            Trigger(CloseTrigger);
            int from = int.TryParse(totalText?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown) ? shown : 0;
            for (float t = 0f; t < CountDownTime; t += Time.DeltaTime)
            {
                ShowCount((int)MathF.Round(from * (1f - t / CountDownTime)));
                yield return null;
            }
            ShowCount(0);
        }

        void ShowCount(int value)
        {
            if (totalText != null) totalText.Text = value.ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>The close animation's end.</summary>
        public void CloseComplete() => Destroy(GameObject);

        void Trigger(string trigger)
        {
            if (animator != null) animator.SetTrigger(trigger);
        }
    }
}
