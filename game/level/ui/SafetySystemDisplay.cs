/*
 * Runs a small shop screen from filling to delivery. InitializeSelectionList comes first and sets
 * the price, the callback, the entries and a pool of coins; once the menu has opened, ShowEntries
 * reveals the entries in turn. SelectPurchase marks the choice in CurrentSelected and opens the
 * purchase button, and MakePurchase locks the buttons and starts CoinSequence. That coroutine
 * launches one FlyCoin per unit of Cost, and PayAndDeliverToy then charges the save, hands the toy
 * to the callback and closes the menu. PurchaseSelectionUI is the button for a single toy and
 * reports its clicks back through callbacks set here.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.UI;
using Vantor.Managers;
using Vantor.Mechanics;
using Vantor.MenuSystem;

namespace Vantor.UI
{
    /// <summary>
    /// The extra-slot purchase: the toys on offer in rows, the price on the purchase button and, when
    /// the player buys, coins flying one by one from the counter into the button before the toy joins
    /// the bar. A player short of coins sees the blocker and can only cancel.
    /// </summary>
    public class SafetySystemDisplay : Menu
    {
        public const string NullSelectionMessage = "Trying to purchase with selection being null";
        public const string NoMechanicMessage = "No IMechanic attached. ";
        public const string SlideSound = "MENU_SLIDE", CoinSound = "SAFETY_COINMOVE", SpinState = "RiraCoinsSpin";
        public const float TallHeight = 830f, ShortHeight = 600f;   // canvas units of the background with two rows or one
        public const float CoinFlightSeconds = 0.5f;
        public const float CoinSpacingSeconds = 0.04f;              // between two coins' starts
        public const float DeliverySeconds = 0.5f;                  // after the last coin starts
        const float EntrySpacingSeconds = 0.05f;                    // between two entries appearing
        /// <summary>
        /// Peak scale of a flying coin. With the default scale curve it is reached halfway, and the
        /// coin is back at scale 1 when it lands.
        /// </summary>
        const float CoinEndScale = 1.5f;
        const float SpinSpeed = 3f;

        public RectTransform purchaseSelectionParentRow1;
        public RectTransform purchaseSelectionParentRow2;
        /// <summary>
        /// Entries past this number go to the second row, which has no limit of its own.
        /// </summary>
        public int MaxPerRow = 5;
        public RectTransform cloudBackgroundRT;
        public UIButton purchaseUIButton;
        public UIButton cancelUIButton;
        public UIMultiText purchaseButtonPriceText;
        public RectTransform buttonCoinTarget;
        public RectTransform buttonSharedParent;
        public RectTransform riraCoinParentRT;
        public TextLabel riraCoinText;
        public RectTransform notEnoughRiraBlocker;
        public List<PurchaseSelectionUI> CurrentSelectionList = new();
        public Action<GameObject> PurchaseCallback;
        /// <summary>
        /// Null means nothing is chosen yet. SelectPurchase relies on that to know when the
        /// purchase button must be opened, so code that closes the button should clear this too.
        /// </summary>
        public PurchaseSelectionUI CurrentSelected;
        public int Cost;
        public RectTransform MovingCoinParent;
        public RectTransform MovingCoinPrefab;
        public AnimationCurve MovingCoinCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        public AnimationCurve MovingCoinScaleCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        /// <summary>
        /// Pool of coins reused between openings: it grows to the highest Cost seen and is not
        /// trimmed.
        /// </summary>
        public List<RectTransform> MovingCoinList = new();
        public PurchaseSelectionUI purchaseSelectionPrefab;

        static bool ControllerConnected => MyInputManager.Instance?.ControllerConnected == true;

        protected override void Start()
        {
            LevelSounds.Ensure();
            if (cancelUIButton != null) cancelUIButton.OnClickCallback = CanelPressed;
            if (purchaseUIButton != null) purchaseUIButton.OnClickCallback = MakePurchase;
            // Paired with the Unregister in OnDestroy, so the event manager does not keep calling
            // a destroyed screen.
            EventManager.Instance?.Register<ControllerChangedEvent>(ControllerChanged);
        }

        protected override void OnDestroy()
        {
            purchaseSelectionPrefab = null;
            EventManager.Instance?.Unregister<ControllerChangedEvent>(ControllerChanged);
        }

        /// <summary>
        /// Having exactly the price is enough, and without a loaded save the player counts as
        /// having zero coins.
        /// </summary>
        public bool CheckCost() => (GameSave.CurrentSave?.RiraCoins ?? 0) >= Cost;

        /// <summary>Fills the screen for one opening; the entries of the last one go first.</summary>
        public void InitializeSelectionList(int cost, List<GameObject> toysToDisplay, Action<GameObject> purchasedCallback)
        {
            Cost = cost;
            PurchaseCallback = purchasedCallback;
            // An entry may already be destroyed while the list still refers to it, hence the check
            // before reading its GameObject.
            for (int i = CurrentSelectionList.Count - 1; i >= 0; i--)
                if (CurrentSelectionList[i]) Destroy(CurrentSelectionList[i].GameObject);
            CurrentSelectionList.Clear();

            var toys = toysToDisplay ?? new List<GameObject>();
            for (int i = 0; i < toys.Count; i++)
            {
                // With MaxPerRow at 5, seven toys give indexes 0 to 4 to the first row and 5 and 6
                // to the second, and the background below becomes 830 high. Exactly five toys stay
                // in one row at 600.
                var parent = i < MaxPerRow ? purchaseSelectionParentRow1 : purchaseSelectionParentRow2;
                var entry = Instantiate(purchaseSelectionPrefab.GameObject, parent.Transform).GetComponent<PurchaseSelectionUI>();
                entry.GameObject.SetActive(true);
                entry.InitializeSelectionUI(toys[i]);
                // The variable entry is declared inside the loop, so each callback keeps its own
                // entry. Selecting by pad navigation and clicking both lead to the same choice.
                entry.OnClickCallback = () => SelectPurchase(entry);
                entry.OnSelectedCallback = () => SelectPurchase(entry);
                CurrentSelectionList.Add(entry);
            }

            ShowCoins(GameSave.CurrentSave?.RiraCoins ?? 0);
            if (cloudBackgroundRT != null)
                cloudBackgroundRT.SizeDelta = new Vector2(cloudBackgroundRT.SizeDelta.X, toys.Count > MaxPerRow ? TallHeight : ShortHeight);
            SoundEvents.Play(SlideSound);
            bool affordable = CheckCost();
            MenuLayout.SetShown(notEnoughRiraBlocker, !affordable);
            if (!affordable)
                foreach (var entry in CurrentSelectionList) entry.SetHighlight(false);

            // Coins left visible by an earlier run are hidden before the pool is used again.
            foreach (var coin in MovingCoinList) coin.GameObject.SetActive(false);
            // One coin per unit of Cost is needed because flights overlap: a new one starts every
            // 0.04 s while each lasts 0.5 s. The prefab check also ends the loop, which could
            // otherwise never reach Cost.
            while (MovingCoinList.Count < Cost && MovingCoinPrefab != null)
            {
                var coin = Instantiate(MovingCoinPrefab.GameObject, MovingCoinParent.Transform).GetComponent<RectTransform>();
                coin.GameObject.SetActive(false);
                MovingCoinList.Add(coin);
            }
        }

        void ShowCoins(int coins)
        {
            if (riraCoinText != null) riraCoinText.Text = coins.ToString(CultureInfo.InvariantCulture);
        }

        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            StartCoroutine(ShowEntries());
        }

        IEnumerator ShowEntries()
        {
            foreach (var entry in CurrentSelectionList)
            {
                if (entry) entry.Open(false);
                yield return new WaitForSeconds(EntrySpacingSeconds);
            }
            // Navigation is set in a second pass, after every entry has been told to open, and the
            // pad's first choice follows it. Seven entries take about 0.35 s to get here.
            foreach (var entry in CurrentSelectionList)
                if (entry) entry.SetNavigation(buttonSharedParent != null ? buttonSharedParent.Transform : null);
            ChooseFirstForPad();
        }

        /// <summary>With a pad the first entry is chosen at once, so Confirm buys it.</summary>
        void ChooseFirstForPad()
        {
            // Without a pad nothing is preselected, so a mouse or touch player has to pick an
            // entry before the purchase button opens.
            if (CurrentSelectionList.Count == 0 || !ControllerConnected)
            {
                SetFirstSelected(null);
                return;
            }
            var first = CurrentSelectionList[0];
            SetFirstSelected(first.GameObject);
            SelectPurchase(first);
        }

        public void SelectPurchase(PurchaseSelectionUI selectionUI)
        {
            // This check keeps the purchase button shut for a player short of coins, including
            // when the pad path calls in by itself.
            if (!CheckCost() || selectionUI == null) return;
            // Only the first choice opens the button; later ones just move the highlight.
            // SetInteractive(true) is needed because MakePurchase switched the button off during
            // the previous purchase.
            if (CurrentSelected == null && purchaseUIButton != null)
            {
                purchaseUIButton.Open(false);
                purchaseUIButton.SetInteractive(true);
                purchaseButtonPriceText?.SetText(Cost.ToString(CultureInfo.InvariantCulture));
            }
            CurrentSelected = selectionUI;
            // Clearing every highlight before setting one keeps a single entry marked, whichever
            // was chosen before.
            foreach (var entry in CurrentSelectionList) entry.SetHighlight(false);
            selectionUI.SetHighlight(true);
        }

        public void MakePurchase()
        {
            if (CurrentSelected == null)
            {
                Log.Error(NullSelectionMessage);
                return;
            }
            // Cancel and the entries are shut off before the coins start, since the toy is already
            // settled from here on.
            cancelUIButton?.Close(false);
            purchaseUIButton?.SetInteractive(false);
            foreach (var entry in CurrentSelectionList) entry.SetInteractive(false);
            // The toy is read now and passed along, so the sequence does not depend on
            // CurrentSelected staying the same while the coins fly.
            StartCoroutine(CoinSequence(CurrentSelected.ToyToDisplay));
        }

        /// <summary>The coins fly one by one while the counter counts down; the save pays only at the end.</summary>
        IEnumerator CoinSequence(GameObject toy)
        {
            var start = riraCoinParentRT != null ? riraCoinParentRT.Transform.Position : Vector3.Zero;
            var end = buttonCoinTarget != null ? buttonCoinTarget.Transform.Position : Vector3.Zero;
            int startingCoins = GameSave.CurrentSave?.RiraCoins ?? 0;
            // With 12 coins and a Cost of 5 the counter shows 11, 10, 9, 8 and 7, while the save
            // still holds 12 until PayAndDeliverToy. A Cost of zero skips the loop and goes
            // straight to the delivery wait.
            for (int i = 0; i < Cost; i++)
            {
                // A pool shorter than Cost only means fewer visible coins; the counter, the sound
                // and the payment still cover the full price.
                if (i < MovingCoinList.Count) StartCoroutine(FlyCoin(MovingCoinList[i], start, end));
                ShowCoins(startingCoins - i - 1);
                SoundEvents.Play(CoinSound);
                yield return new WaitForSeconds(CoinSpacingSeconds);
            }
            // Lets the last coin land first. For a Cost of 5 the last coin starts at about 0.16 s
            // and lands near 0.66 s, and the toy is delivered near 0.7 s.
            yield return new WaitForSeconds(DeliverySeconds);
            PayAndDeliverToy(toy);
        }

        IEnumerator FlyCoin(RectTransform coin, Vector3 start, Vector3 end)
        {
            coin.GameObject.SetActive(true);
            var spin = coin.GetComponent<Animator>();
            // A random starting point in the spin keeps coins launched closely together from
            // turning in step.
            spin?.Play(SpinState, 0, GameRandom.Range(0f, 1f));
            if (spin != null) spin.Speed = SpinSpeed;
            float t = 0f;
            while (true)
            {
                // Turns elapsed time into a share of the flight: a frame of 0.05 s adds 0.1, so
                // ten such frames complete it.
                t += Time.DeltaTime / CoinFlightSeconds;
                // The last step can carry t past 1, and an edited curve can overshoot; the clamp
                // keeps the coin between its start and end points.
                float along = Math.Clamp(MovingCoinCurve.Evaluate(t), 0f, 1f);
                coin.Transform.Position = Vector3.Lerp(start, end, along);
                // A curve value of 0 gives scale 1, 0.5 gives 1.25 and 1 gives 1.5.
                float grow = 1f + (CoinEndScale - 1f) * Math.Clamp(MovingCoinScaleCurve.Evaluate(t), 0f, 1f);
                coin.Transform.LocalScale = new Vector3(grow, grow, 1f);
                // Tested after the position is set, so the coin is placed for its final step
                // before it is hidden.
                if (t >= 1f) break;
                yield return null;
            }
            coin.GameObject.SetActive(false);
        }

        public void PayAndDeliverToy(GameObject toy)
        {
            // The price comes off before the callback runs, so the receiver already sees the
            // reduced balance. CurrentSelected is cleared and the button closed afterwards, ready
            // for the next opening.
            if (GameSave.CurrentSave != null) GameSave.CurrentSave.RiraCoins -= Cost;
            PurchaseCallback?.Invoke(toy);
            CurrentSelected = null;
            purchaseUIButton?.Close(false);
            CloseMenu(null);
        }

        public void CanelPressed()
        {
            // Ignores a press that arrives while the menu is not active, so it is not closed a
            // second time.
            if (!IsActive) return;
            foreach (var entry in CurrentSelectionList) entry.Close(false);
            SetFirstSelected(null);
            CloseMenu(null);
        }

        public void ResetMenu()
        {
            purchaseUIButton?.Close(false);
            CurrentSelected = null;
            foreach (var entry in CurrentSelectionList) entry.SetHighlight(false);
        }

        public override void CloseMenuActions()
        {
            // The base actions run first; then the pad focus, the highlights and the choice are
            // dropped, so a later opening starts with nothing selected.
            base.CloseMenuActions();
            SetFirstSelected(null);
            foreach (var entry in CurrentSelectionList) entry.SetHighlight(false);
            CurrentSelected = null;
        }

        public override void ControllerPress_Confirm()
        {
            // Goes through the button's own OnClick, so a pad and a pointer share one path into
            // MakePurchase. Before a choice is made the button is closed and Confirm does nothing.
            if (purchaseUIButton != null && purchaseUIButton.ButtonOpen) purchaseUIButton.OnClick();
        }

        public override void ControllerPress_Cancel()
        {
            if (cancelUIButton != null && cancelUIButton.ButtonOpen) cancelUIButton.OnClick();
        }

        void ControllerChanged(Event e)
        {
            // A pad connected while the screen is open moves the choice to the first entry, even
            // if another was picked. Losing the pad only clears the first-selected object and
            // leaves the choice as it is.
            if (IsActive) ChooseFirstForPad();
        }
    }

    /// <summary>One toy on offer: its bar icon on a card, highlighted while it is the choice.</summary>
    public class PurchaseSelectionUI : UIButton
    {
        public GameObject ToyToDisplay { get; private set; }
        public Image backgroundImage;
        public Color disableColor = new(0.6f, 0.6f, 0.6f);
        public RectTransform highlightRT;

        public void InitializeSelectionUI(GameObject toy)
        {
            ToyToDisplay = toy;
            // The icon is looked up by the toy's mechanic id, so a null toy or one without an
            // IMechanic logs an error and leaves the image unchanged.
            var mechanic = toy ? toy.GetComponent<IMechanic>() : null;
            if (mechanic == null)
            {
                Log.Error(SafetySystemDisplay.NoMechanicMessage + toy);
                return;
            }
            if (displayImage != null) displayImage.Sprite = DataManager.GetBarSpriteFromMechanic_ID(mechanic.MechanicID);
        }

        public void SetHighlight(bool isActive) => MenuLayout.SetShown(highlightRT, isActive);

        /// <summary>Off clears the highlight; on changes nothing.</summary>
        public void SetActive(bool isActive)
        {
            if (!isActive) SetHighlight(false);
        }
    }
}
