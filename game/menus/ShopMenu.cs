/*
 * Runs a store menu from its stock list to the saved purchase. InitializeShop loads the inventory
 * and must run before the menu has finished opening, because OpenTabs then shows a tab for each
 * offered category with items and triggers the first one. A tab fills the grid from the button
 * pool, a coroutine opens the buttons and selects the first, and a button's selected callback puts
 * its item on display. PurchaseItem asks through the popup, Buy changes the save data and sets
 * _RequireSave, and the closed hook queues the save.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Audio;
using Engine.Text;
using Engine.UI;
using Vantor.Managers;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// A shopkeeper's store: the items it offers at this point of the story, one tab per kind, in a
    /// grid of pooled buttons; the shown item's picture, name, description and price beside it; a
    /// yes/no question before a purchase, and one save once the shop has closed.
    /// </summary>
    public class ShopMenu : Menu
    {
        public const int StartingPoolSize = 10;
        public const float TurnOnPause = 0.25f;       // seconds between the buttons opening and the first selection
        const string NoText = "-";                    // the term of no text

        public Stores _CurrentStore;
        public UIShopButton shopItemTemplate;
        public UIButton closeButton;
        public UIMultiText shopTitleText;
        public UIButton purchaseButton;
        public RectTransform purchaseInvalidParent, controllerImgParent, noPurchaseImgParent;
        public UIMultiText purchasePriceText;
        public TextLabel purchasePriceColorText;
        public Color purchaseColor = MenuLayout.InkColor;
        public Color invalidColor = MenuLayout.NoColor;
        public ScrollRect scrollRect;
        public GridLayoutGroup layoutParent;
        public RectTransform purchasedIcon;
        public UIMultiText displayTitleText;
        public LocalizedText descriptionLoc;
        public Image displayImage;
        public RectTransform ownedSticker;
        public List<UIShopButton> _ShopButtonPool = new();
        /// <summary>
        /// Set together with _CurrentSelectedPurchase when a button is selected, so that a purchase
        /// marks the button belonging to the item bought.
        /// </summary>
        public UIShopButton _CurrentSelectedShopButton;
        /// <summary>
        /// Null from a tab change until a button is selected. Cancel and PurchaseItem both depend
        /// on this to tell whether there is an item to act on.
        /// </summary>
        public IPurchaseable _CurrentSelectedPurchase;
        /// <summary>
        /// The pooled buttons filled for the current tab, in item order; the pool itself may hold
        /// more, hidden ones.
        /// </summary>
        public List<UIButton> _ActiveShopButtons = new();
        /// <summary>
        /// Not null while TurnOnButtons is still running, so that a quick tab change can stop it.
        /// </summary>
        public Coroutine _ButtonTurnOnSequence;
        public RectTransform tabParent;
        public UIButton patternTab, stickerTab, templateTab, stampTab, toyTab;
        public UIButton _CurrentTab;
        public List<UIButton> _CurrentActiveTabs = new();
        /// <summary>
        /// Minus infinity makes the first page press pass the delay test however early it comes.
        /// </summary>
        public float _LastTabMoveTime = float.NegativeInfinity;
        public float _TabChangeDelay = 0.4f;          // seconds between two tab changes by controller
        public Dictionary<StoreCategory, List<IPurchaseable>> _StoreInventory = new();
        public PopupMenu confirmPopup;
        public bool _RequireSave;

        /// <summary>The tabs shown, in paging order, with the category each one fills.</summary>
        static readonly StoreCategory[] OfferedCategories = { StoreCategory.Sticker, StoreCategory.Template, StoreCategory.Stamp, StoreCategory.Mechanic };

        public void InitializeShop(Stores storeID)
        {
            // Stored before the loop because AddStoreCategory reads it to ask for this store's
            // items.
            _CurrentStore = storeID;
            shopTitleText?.SetTerm("MENU/STORE/TITLE/" + storeID);
            foreach (var category in OfferedCategories) AddStoreCategory(category);
        }

        /// <summary>
        /// Takes the list for the story point at the time of the call, with 0 when there is no
        /// save. Calling it again replaces the category's list.
        /// </summary>
        public void AddStoreCategory(StoreCategory category) =>
            _StoreInventory[category] = DataManager.GetPurchasableType(category, GameSave.CurrentSave?.CurrentSequenceId ?? 0, _CurrentStore);

        protected override void Start()
        {
            CreateButtonPools();
            if (purchaseButton != null) purchaseButton.OnClickCallback = PurchaseItem;
            if (closeButton != null) closeButton.OnClickCallback = ExitShop;
            // Binds the tab callbacks that OpenTabs invokes, so Start has to run before the menu
            // has finished opening.
            InitializeTabs();
            EventManager.Instance?.Register<ControllerChangedEvent>(ControllerChanged);
        }

        protected override void OnDestroy() => EventManager.Instance?.Unregister<ControllerChangedEvent>(ControllerChanged);

        public override void OpenMenuActions()
        {
            base.OpenMenuActions();
            ResetDisplay();
            // Cleared per visit, so a purchase from an earlier visit does not cause another save.
            _RequireSave = false;
            MenuLayout.SetShown(tabParent, false);
        }

        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            OpenTabs();
        }

        public override void MenuClosedComplete()
        {
            base.MenuClosedComplete();
            // Purchases only set the flag, so several in one visit end in a single queued save.
            if (menuWasOpened && _RequireSave) GameManager.Instance?.QueueSave(0);
        }

        // ---- controller ----

        public override void ControllerPress_Confirm()
        {
            // The purchase button is closed for an owned item and while no item is shown, so
            // Confirm does nothing in those states.
            if (purchaseButton != null && purchaseButton.ButtonOpen) purchaseButton.OnClick();
        }

        /// <summary>
        /// Leaves only while an item is shown, so a press during a tab change does not leave by accident;
        /// a shop without tabs shows nothing ever, and Cancel leaves it at once.
        /// </summary>
        public override void ControllerPress_Cancel()
        {
            // An owned item has its purchase button closed, so ownership is tested on its own; for
            // other items the open button is the sign that the display is ready.
            bool itemShown = _CurrentSelectedPurchase != null && (_CurrentSelectedPurchase.HasBeenPurchased() || purchaseButton != null && purchaseButton.ButtonOpen);
            if (itemShown || _CurrentActiveTabs.Count == 0) ExitShop();
        }

        public override void ControllerPress_PageLeft() => PageTab(-1);

        public override void ControllerPress_PageRight() => PageTab(1);

        void PageTab(int direction)
        {
            // With a delay of 0.4 and a last change at 10.0, a press at 10.3 is ignored and one at
            // 10.5 moves on.
            if (Time.TimeSinceStartup - _LastTabMoveTime > _TabChangeDelay) CycleTab(direction);
        }

        void ControllerChanged(Event e)
        {
            var input = MyInputManager.Instance;
            // Losing the controller clears the selection, but only while this menu is active; a
            // missing input manager counts as no controller.
            if (IsActive && (input == null || !input.ControllerConnected)) EventSystem.Current?.SetSelectedGameObject(null);
        }

        public void ExitShop()
        {
            closeButton?.Close(false);
            if (purchaseButton != null && purchaseButton.ButtonOpen) purchaseButton.Close(false);
            CloseMenu(null);
        }

        // ---- button pool ----

        void CreateButtonPools()
        {
            for (int i = 0; i < StartingPoolSize; i++)
            {
                var button = CreateNewShopButton();
                _ShopButtonPool.Add(button);
                HidePooled(button);
            }
        }

        /// <summary>
        /// The copies are children of the grid's layout object, so the grid places them without
        /// further positioning here.
        /// </summary>
        UIShopButton CreateNewShopButton() => Instantiate(shopItemTemplate, layoutParent.Transform);

        UIShopButton GetShopButton() => TakePooled(_ShopButtonPool, CreateNewShopButton);

        void DisableAllShopButtons()
        {
            // Dropped before the buttons are released, since a pooled button may stand for a
            // different item after the next fill.
            _CurrentSelectedShopButton = null;
            ReleasePool(_ShopButtonPool, button =>
            {
                button.GameObject.SetActive(false);
                button.ResetButton(true);
                button.SetPurchased(false);
            });
        }

        // ---- tabs ----

        void InitializeTabs()
        {
            // A category needs three entries to appear: a binding here, a tab in TabOf and a place
            // in OfferedCategories. Pattern is bound but not in that list, so OpenTabs does not
            // show its tab.
            BindTab(patternTab, StoreCategory.Pattern);
            BindTab(stickerTab, StoreCategory.Sticker);
            BindTab(templateTab, StoreCategory.Template);
            BindTab(stampTab, StoreCategory.Stamp);
            BindTab(toyTab, StoreCategory.Mechanic);
        }

        void BindTab(UIButton tab, StoreCategory category)
        {
            if (tab == null) return;
            tab.OnClickCallback = () =>
            {
                // The grid is filled only when SelectTab reports success; otherwise the items and
                // the selection stay as they are.
                if (SelectTab(tab)) PopulateShop(category);
            };
            tab.Transform.LocalScale = new Vector3(1, 0, 1);
            tab.GameObject.SetActive(false);
        }

        UIButton TabOf(StoreCategory category) => category switch
        {
            StoreCategory.Sticker => stickerTab,
            StoreCategory.Template => templateTab,
            StoreCategory.Stamp => stampTab,
            StoreCategory.Mechanic => toyTab,
            _ => patternTab,
        };

        void OpenTabs()
        {
            // Rebuilt at each opening, so paging runs over the tabs that have items now. The order
            // is that of OfferedCategories, not of the tab fields.
            _CurrentActiveTabs.Clear();
            foreach (var category in OfferedCategories)
            {
                var tab = TabOf(category);
                // The inventory stores the lookup's result unchecked, so a missing entry, a null
                // list and an empty list are all passed over here.
                if (tab == null || !_StoreInventory.TryGetValue(category, out var items) || items == null || items.Count == 0) continue;
                tab.GameObject.SetActive(true);     // its template opens it when it is shown
                _CurrentActiveTabs.Add(tab);
            }
            if (_CurrentActiveTabs.Count == 0)
            {
                MenuLayout.SetShown(tabParent, false);
                return;
            }
            MenuLayout.SetShown(tabParent, true);
            // Invokes the bound callback directly rather than the button's OnClick, which selects
            // the first tab and fills the grid.
            _CurrentActiveTabs[0].OnClickCallback?.Invoke();
        }

        bool SelectTab(UIButton newTab) => MoveTabHighlight(ref _CurrentTab, newTab);

        void CycleTab(int direction)
        {
            // The time is noted only when a tab was actually clicked, so a press that leads
            // nowhere does not start the delay.
            if (ClickTabBeside(_CurrentActiveTabs, _CurrentTab, direction)) _LastTabMoveTime = Time.TimeSinceStartup;
        }

        // ---- filling a tab ----

        void PopulateShop(StoreCategory category)
        {
            // Clearing the display first forgets the old item and closes the purchase button, so
            // nothing from the previous tab can be bought while the grid is refilled.
            ResetDisplay();
            DisableAllShopButtons();
            _ActiveShopButtons.Clear();
            if (!_StoreInventory.TryGetValue(category, out var items))
            {
                Log.Error("No store entry for category: " + category);
                return;
            }
            foreach (var item in items)
            {
                var button = GetShopButton();
                var shown = item;
                button.SetButtonImage(item.StoreSprite());
                button.SetPurchased(item.HasBeenPurchased());
                // The callback captures this pass's button and item. Assigning it replaces the one
                // from the button's earlier use, so a reused button cannot display an old item.
                button.OnSelectedCallback = () =>
                {
                    ShopButtonSelected(button);
                    DisplayShopItem(shown);
                };
                // Scaled to nothing until TurnOnButtons opens it, so the grid does not flash at
                // full size before the layout is ready.
                button.Transform.LocalScale = new Vector3(0, 0, 1);
                button.GameObject.SetActive(true);
                _ActiveShopButtons.Add(button);
            }
            // A sequence left over from the previous tab would work on the refilled
            // _ActiveShopButtons and open and select them too early.
            if (_ButtonTurnOnSequence != null) StopCoroutine(_ButtonTurnOnSequence);
            _ButtonTurnOnSequence = StartCoroutine(TurnOnButtons());
            LayoutRebuilder.ForceRebuildLayoutImmediate(layoutParent.RectTransform);
        }

        /// <summary>
        /// Clears the selection, waits a frame, sizes the scroll content, opens the buttons and,
        /// after the pause, selects the first one. The display stays empty until a button's
        /// selected callback runs.
        /// </summary>
        IEnumerator TurnOnButtons()
        {
            SetFirstSelected(null);
            yield return null;
            var content = scrollRect.Content;
            // Gives the scroll content the grid's height, read a frame after the rebuild, and
            // keeps its width; a tab with more rows thus gets a longer scroll range.
            content.SizeDelta = new Vector2(content.SizeDelta.X, layoutParent.RectTransform.Rect.Height);
            foreach (var button in _ActiveShopButtons) button.Open(false);
            SetGridNavigation(_ActiveShopButtons);
            yield return new WaitForSeconds(TurnOnPause);
            // An empty list selects nothing instead of failing on the first index.
            SetFirstSelected(_ActiveShopButtons.Count > 0 ? _ActiveShopButtons[0].GameObject : null);
            _ButtonTurnOnSequence = null;
        }

        // ---- the shown item ----

        void ShopButtonSelected(UIShopButton button)
        {
            _CurrentSelectedShopButton = button;
            ScrollIntoView(scrollRect, layoutParent, button);
        }

        void DisplayShopItem(IPurchaseable item)
        {
            // Stored before the null test; for a null item ResetDisplay clears it again along with
            // the visible parts.
            _CurrentSelectedPurchase = item;
            if (item == null)
            {
                ResetDisplay();
                return;
            }
            // ShowTerm returns before calling the setter when the text is null, so the lambda can
            // use the field without its own check.
            ShowTerm(GetItemNameTerm(item), displayTitleText, term => displayTitleText.SetTerm(term));
            ShowTerm(GetItemDescTerm(item), descriptionLoc, term => descriptionLoc.SetTerm(term));
            if (displayImage != null)
            {
                var sprite = item.StoreSprite();
                displayImage.Sprite = sprite;
                displayImage.GameObject.SetActive(sprite != null);
            }
            if (item.HasBeenPurchased())
            {
                MenuLayout.SetShown(ownedSticker, true);
                if (purchaseButton != null && purchaseButton.ButtonOpen) purchaseButton.Close(false);
                return;
            }
            purchasePriceText?.SetText(item.Cost().ToString(CultureInfo.InvariantCulture));
            MenuLayout.SetShown(ownedSticker, false);
            // Having exactly the price is enough: 50 coins buy an item that costs 50. Without a
            // save the player counts as having 0 coins.
            SetPurchaseButton((GameSave.CurrentSave?.RiraCoins ?? 0) >= item.Cost());
            // The button opens for an item the player cannot afford as well; SetPurchaseButton
            // changes just its look, and PurchaseItem makes the refusal.
            if (purchaseButton != null && !purchaseButton.ButtonOpen) purchaseButton.Open(false);
        }

        /// <summary>A text shows, with its term, only when the term has a translation.</summary>
        static void ShowTerm(string term, Component text, Action<string> setTerm)
        {
            if (text == null) return;
            // A term without a translation hides the whole text object, so the raw key is not
            // shown to the player.
            bool translated = Localization.HasTranslation(term);
            text.GameObject.SetActive(translated);
            if (translated) setTerm(term);
        }

        /// <summary>
        /// Builds the name's term from the kind and the id; templates, stamps and patterns share
        /// the ITEMS group. Any other category gives an empty term.
        /// </summary>
        public static string GetItemNameTerm(IPurchaseable item) => item.Category() switch
        {
            StoreCategory.Sticker => "STICKERS/NAME/" + item.Id(),
            StoreCategory.Mechanic => "TOYS/NAME/" + item.Id(),
            StoreCategory.Template or StoreCategory.Stamp or StoreCategory.Pattern => "ITEMS/NAME/" + item.Id(),
            _ => "",
        };

        public static string GetItemDescTerm(IPurchaseable item) => item.Category() switch
        {
            StoreCategory.Sticker => "STICKERS/DESC/" + item.Id(),
            StoreCategory.Mechanic => "TOYS/DESC/" + item.Id(),
            StoreCategory.Template or StoreCategory.Stamp or StoreCategory.Pattern => "ITEMS/DESC/" + item.Id(),
            _ => "",
        };

        void SetPurchaseButton(bool isPurchasable)
        {
            MenuLayout.SetShown(purchaseInvalidParent, !isPurchasable);
            MenuLayout.SetShown(controllerImgParent, isPurchasable);
            MenuLayout.SetShown(noPurchaseImgParent, !isPurchasable);
            if (purchasePriceColorText != null) purchasePriceColorText.Color = isPurchasable ? purchaseColor : invalidColor;
        }

        /// <summary>Also forgets the shown item, so Cancel right after a tab change does not leave.</summary>
        void ResetDisplay()
        {
            // TurnOnButtons or the player must select a button again before Cancel, Confirm or a
            // purchase has an item to act on.
            _CurrentSelectedPurchase = null;
            if (displayImage != null)
            {
                displayImage.GameObject.SetActive(false);
                displayImage.Sprite = null;
            }
            MenuLayout.SetShown(ownedSticker, false);
            displayTitleText?.SetTerm(NoText);
            descriptionLoc?.SetTerm(NoText);
            purchasePriceText?.SetText("");
            if (purchaseButton != null && purchaseButton.ButtonOpen) purchaseButton.Close(false);
        }

        // ---- buying ----

        public void PurchaseItem()
        {
            // Kept in a local, like the button below, so the popup's callbacks buy the item that
            // was asked about even if the selection has changed by the time of the answer.
            var item = _CurrentSelectedPurchase;
            if (item == null)
            {
                Log.Error("Trying to purchase with selection being null");
                return;
            }
            var save = GameSave.CurrentSave;
            // Reached for items that are too dear, because their purchase button is open too. The
            // press is answered with the cancel sound and no popup.
            if (save.RiraCoins < item.Cost())
            {
                SoundEvents.Play("MENU_CANCEL");
                return;
            }
            SoundEvents.Play("MENU_CONFIRM");
            var nameTerm = GetItemNameTerm(item);
            // A missing name is logged but does not stop the purchase; the question then appears
            // with an empty item name.
            string itemName = Localization.HasTranslation(nameTerm) ? Localization.GetTranslation(nameTerm) : null;
            if (itemName == null) Log.Error(string.Format(CultureInfo.InvariantCulture, "No name key found {0}", nameTerm));

            var button = _CurrentSelectedShopButton;
            confirmPopup.SetNewParam("ITEM", itemName ?? "");
            confirmPopup.SetNewParam("PRICE", item.Cost().ToString(CultureInfo.InvariantCulture));
            confirmPopup.GameObject.SetActive(true);
            // Set before the popup opens: its Start keeps a header requested earlier and would
            // otherwise hide it.
            confirmPopup.SetHeaderText("MENU/STORE/PopupTitle");
            confirmPopup.SetLocalizeDescriptionTerm("MENU/STORE/PurchasePopup");
            // Keeps navigation input from moving the shop's selection behind the popup. The popup
            // runs one callback per answer, so both of them have to turn this on again.
            SetNavigationEvents(false);
            confirmPopup.NoPressedCallback = () =>
            {
                IsActive = true;
                SetNavigationEvents(true);
            };
            // Has to be assigned for each question, since the popup clears both callbacks once it
            // has closed. It runs before the popup closes, so the shop is active again when Buy
            // starts.
            confirmPopup.YesPressedCallback = () =>
            {
                IsActive = true;
                SetNavigationEvents(true);
                Buy(item, button);
            };
            confirmPopup.OpenMenu(null, null);
        }

        void Buy(IPurchaseable item, UIShopButton button)
        {
            // Read once, so the coins taken and the amount reported to the achievements are the
            // same. The balance was checked in PurchaseItem before the question and is not checked
            // again here.
            int cost = item.Cost();
            GameSave.CurrentSave.RiraCoins -= cost;
            // The button was captured before the question and may be null, in which case the
            // purchase goes through without a mark in the grid.
            button?.SetPurchased(true);
            switch (item.Category())
            {
                case StoreCategory.Mechanic:
                    DataManager.SetMechanicFound(item.Id(), true);
                    DataManager.SetPlayerPoolItem(item.Id(), true, false);
                    break;
                case StoreCategory.Sticker:
                    DataManager.SetStickerFound(item.Id(), true);
                    break;
                // Templates, stamps and patterns land here and are recorded as decorations; a new
                // category would too unless it gets its own case.
                default:
                    DataManager.SetDecorationFound(item.Id(), true);
                    break;
            }
            MenuLayout.SetShown(ownedSticker, true);
            // With the button closed, another Confirm cannot start a second purchase of the same
            // item.
            if (purchaseButton != null && purchaseButton.ButtonOpen) purchaseButton.Close(false);
            _RequireSave = true;
            AchievementTracker.CoinsSpentInShop(cost);
        }

        static void SetNavigationEvents(bool on)
        {
            // This switch sits on the current event system and not on the shop, so leaving it off
            // would affect other menus as well.
            if (EventSystem.Current != null) EventSystem.Current.SendNavigationEvents = on;
        }
    }
}
