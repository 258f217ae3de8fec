/*
 * Fills star images and keeps number labels in step with the current save. While AutoUpdate is on,
 * a counter polls its subclass's SavedValue every frame; otherwise the owner calls the subclass's
 * update method at the moment it chooses. Both paths end in Show, which records the number that
 * the polling compares against.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Vantor.MenuSystem
{
    /// <summary>One star that fills: whole, empty or a fraction.</summary>
    public class StarDisplay : Component
    {
        public Image fillImage;

        public void SetStarFilled(bool isFilled) => SetFillPercent(isFilled ? 1f : 0f);

        /// <summary>
        /// The value goes straight to FillAmount, so it is a fraction: 0.5 is half a star, 1 a
        /// whole one.
        /// </summary>
        public void SetFillPercent(float percent)
        {
            if (fillImage != null) fillImage.FillAmount = percent;
        }
    }

    /// <summary>A live number of the save shown on the text of its object; the owner may update it at a chosen moment instead.</summary>
    public abstract class SaveCounter : Component
    {
        public bool AutoUpdate = true;
        protected TextLabel _Text;
        int shown;

        protected abstract int SavedValue(GameSave save);

        protected override void Awake()
        {
            _Text = GetComponent<TextLabel>();
            // Label and shown agree from the start, so a saved 0 needs no write in Update.
            Show(0);
        }

        protected override void Update()
        {
            var save = GameSave.CurrentSave;
            if (!AutoUpdate || save == null) return;
            int value = SavedValue(save);
            if (value != shown) Show(value);
        }

        protected void ShowSavedNow()
        {
            var save = GameSave.CurrentSave;
            if (save == null)
            {
                Log.Error($"{GetType().Name} has no save to count from");
                return;
            }
            Show(SavedValue(save));
        }

        void Show(int value)
        {
            // Recorded even without a label, so ShownCount still holds and Update does not call
            // Show again each frame.
            shown = value;
            if (_Text != null) _Text.Text = value.ToString(CultureInfo.InvariantCulture);
        }

        public int ShownCount => shown;
    }

    public class UIRiraCoinCounter : SaveCounter
    {
        protected override int SavedValue(GameSave save) => save.RiraCoins;

        public void UpdateCoinCount() => ShowSavedNow();
    }

    public class UIStarsCounter : SaveCounter
    {
        protected override int SavedValue(GameSave save) => save.PlayerStars;

        public void UpdateStarCount() => ShowSavedNow();
    }
}
