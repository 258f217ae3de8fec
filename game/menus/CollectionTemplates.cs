/*
 * Builds the object trees of two menus in code and registers the building methods as prefabs under
 * the menu manager's path. BuildShopMenu and BuildStickerMenu each make a menu component on a
 * root, then a box, then the controls inside it, and store the controls in that component's
 * fields. Both use the same helpers for tab rows, scrolling grids, item cells and covers. Several
 * parts start inactive or disabled, and showing them is left to the menu. The cell centre methods
 * repeat the grid's arithmetic, so layout and calculation must change together.
 */
using System.Numerics;
using CreationTool;
using Engine;
using Engine.Animation;
using Engine.Text;
using Engine.UI;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>The templates of the two grid menus of the village: the shop and the sticker collection.</summary>
    public static class CollectionTemplates
    {
        public const string ShopMenuName = "Shop Menu";
        public const string StickerMenuName = "Sticker Menu";
        public const string StickerTrack = "StickerBook_Loop";

        /// <summary>
        /// Centred on zero, the box spans x -860 to 860 and y -490 to 490; the positions given to
        /// its children are measured from that centre.
        /// </summary>
        static readonly Vector2 BoxSize = new(1720, 980);          // canvas units
        static readonly Vector2 TabSize = new(210, 80);
        static readonly Color TabLitColor = new(0.98f, 0.78f, 0.3f);
        public static readonly Color CellColor = new(1f, 1f, 0.97f);
        public static readonly Color SelectedColor = new(0.98f, 0.78f, 0.3f);
        public static readonly Color BlockerColor = new(0.16f, 0.13f, 0.2f, 0.6f);
        public static readonly Color OwnedColor = new(0.98f, 0.8f, 0.35f);
        /// <summary>
        /// Read both by the layout group in ScrollGrid and by CellCentre, so computed centres keep
        /// matching the built grid when these change.
        /// </summary>
        internal const float GridSpacing = 16f, GridPadding = 12f;

        public static void Register()
        {
            // The building methods themselves are passed, so what gets registered is a way to make
            // the menu and not a finished one.
            Resources.RegisterPrefab(MenuManager.MenuPath + ShopMenuName, BuildShopMenu);
            Resources.RegisterPrefab(MenuManager.MenuPath + StickerMenuName, BuildStickerMenu);
        }

        // ---- shop ----

        static readonly Vector2 ShopGridCentre = new(-370, -80);
        /// <summary>
        /// Four columns need 4 * 200 + 3 * 16 + 2 * 12 = 872 of the 920 units. A fifth would need
        /// 1088, so a change of the column count or the cell size has to be checked against this
        /// width.
        /// </summary>
        static readonly Vector2 ShopGridSize = new(920, 700);
        static readonly Vector2 ShopCell = new(200, 200);
        const float ShopDetailsX = 470f;
        public static readonly Vector2 PurchaseButtonCentre = new(ShopDetailsX, -320);
        static readonly Vector2 PurchaseButtonSize = new(440, 110);

        /// <summary>The canvas position of a cell's centre in the shop's grid, scrolled to its top.</summary>
        public static Vector2 ShopCellCentre(int column, int row) => CellCentre(ShopGridCentre, ShopGridSize, ShopCell, column, row);

        /// <summary>The canvas position of a cell's centre in the sticker collection's grid, scrolled to its top.</summary>
        public static Vector2 StickerCellCentre(int column, int row) => CellCentre(BookGridCentre, BookGridSize, BookCell, column, row);

        /// <summary>
        /// Starts at the grid's upper left corner, goes in by the padding and half a cell, then
        /// steps by cell plus spacing; y falls as the row rises. In the shop, column 0 and row 0
        /// give x = -370 - 460 + 12 + 100 = -718 and y = -80 + 350 - 12 - 100 = 158, and each
        /// further column or row adds 216 to x or takes 216 from y. Indexes count from zero and are
        /// not checked against the grid.
        /// </summary>
        static Vector2 CellCentre(Vector2 gridCentre, Vector2 gridSize, Vector2 cell, int column, int row) => new(
            gridCentre.X - gridSize.X / 2 + GridPadding + cell.X / 2 + column * (cell.X + GridSpacing),
            gridCentre.Y + gridSize.Y / 2 - GridPadding - cell.Y / 2 - row * (cell.Y + GridSpacing));

        public static GameObject BuildShopMenu()
        {
            var menu = MenuLayout.MenuRoot<ShopMenu>(ShopMenuName);
            var root = menu.Transform;
            menu.DestroySelfOnClose = true;
            root.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.45f);
            // The box has to stay at zero: ShopCellCentre and PurchaseButtonCentre are offsets
            // within the box, and they equal canvas positions only while its centre is the
            // canvas's.
            var box = MenuLayout.Panel("Box", root, Vector2.Zero, BoxSize, MenuLayout.PanelColor).Transform;

            // No term is given, so the title's text has to be supplied through this field.
            menu.shopTitleText = MenuLayout.MultiText(MenuLayout.LocalizedLabel("Title", box, new Vector2(-370, 420), new Vector2(900, 90), 66, null).GetComponent<TextLabel>());
            CoinCounter(box, new Vector2(560, 420));
            menu.closeButton = MenuLayout.Button<UIButton>("Close", box, new Vector2(720, -430), new Vector2(220, 90), MenuLayout.NoColor, "MENU/GENERAL/Back", "MENU_CANCEL");
            menu.closeButton.OpenOnEnable = true;

            menu.tabParent = TabRow(box, new Vector2(-370, 320), ShopGridSize.X);
            // The row lays its children out in the order they are made, so these lines set the
            // order of the tabs from left to right.
            menu.stickerTab = Tab("Sticker Tab", menu.tabParent, "MENU/STORE/TAB/Sticker");
            menu.templateTab = Tab("Template Tab", menu.tabParent, "MENU/STORE/TAB/Template");
            menu.stampTab = Tab("Stamp Tab", menu.tabParent, "MENU/STORE/TAB/Stamp");
            menu.toyTab = Tab("Toy Tab", menu.tabParent, "MENU/STORE/TAB/Toy");
            menu.patternTab = Tab("Pattern Tab", menu.tabParent, "MENU/STORE/TAB/Pattern");

            (menu.scrollRect, menu.layoutParent) = ScrollGrid(box, ShopGridCentre, ShopGridSize, ShopCell, 4);
            // Built beside the grid and switched off below, so the pattern cell neither shows nor
            // takes up a place among the items.
            menu.shopItemTemplate = ItemButton<UIShopButton>("Item", box, ShopCell);
            menu.shopItemTemplate.purchaseBlocker = Blocker(menu.shopItemTemplate.Transform, ShopCell, MenuPictures.Check);
            menu.shopItemTemplate.GameObject.SetActive(false);

            menu.displayImage = MenuLayout.Panel("Picture", box, new Vector2(ShopDetailsX, 170), new Vector2(320, 320), Color.White);
            menu.displayImage.PreserveAspect = true;
            menu.displayTitleText = MenuLayout.MultiText(MenuLayout.LocalizedLabel("Name", box, new Vector2(ShopDetailsX, -40), new Vector2(700, 80), 54, null).GetComponent<TextLabel>());
            menu.descriptionLoc = MenuLayout.Wrapped(MenuLayout.LocalizedLabel("Description", box, new Vector2(ShopDetailsX, -150), new Vector2(700, 130), 36, null));

            // The sign shares its centre with the purchase button, so the two are meant to be
            // shown in turn. It starts inactive, and code that reveals one has to hide the other.
            var owned = MenuLayout.Panel("Owned", box, PurchaseButtonCentre, new Vector2(380, 100), OwnedColor);
            MenuLayout.Panel("Check", owned.Transform, new Vector2(-140, 0), new Vector2(72, 72), Color.White).Sprite = MenuPictures.Check;
            MenuLayout.LocalizedLabel("Text", owned.Transform, new Vector2(40, 0), new Vector2(260, 80), 48, "MENU/STORE/Owned");
            menu.ownedSticker = owned.RectTransform;
            owned.GameObject.SetActive(false);

            var buy = MenuLayout.Button<UIButton>("Purchase", box, PurchaseButtonCentre, PurchaseButtonSize, MenuLayout.YesColor, null, "MENU_SELECT");
            menu.purchaseButton = buy;
            // As large as the button, this grey face covers its colour. It is made before the
            // coin, the price and the captions so that they are drawn on top of it.
            var invalid = MenuLayout.Panel("Cannot Pay", buy.Transform, Vector2.Zero, PurchaseButtonSize, new Color(0.6f, 0.58f, 0.62f));
            invalid.RaycastTarget = false;
            menu.purchaseInvalidParent = invalid.RectTransform;
            MenuLayout.Panel("Coin", buy.Transform, new Vector2(-170, 0), new Vector2(64, 64), Color.White).Sprite = MenuPictures.Coin;
            var price = MenuLayout.Label("Price", buy.Transform, new Vector2(-75, 0), new Vector2(110, 80), 50);
            // Two handles on one label: the wrapper made by MultiText and the label itself. What
            // is changed through either shows on the same text.
            menu.purchasePriceText = MenuLayout.MultiText(price);
            menu.purchasePriceColorText = price;
            // This caption and the next one lie at the same place, and neither is switched off
            // here, so the menu has to choose which of them shows.
            menu.controllerImgParent = MenuLayout.LocalizedLabel("Buy", buy.Transform, new Vector2(100, 0), new Vector2(220, 80), 48, "MENU/STORE/Buy").GetComponent<RectTransform>();
            menu.noPurchaseImgParent = MenuLayout.LocalizedLabel("Not Enough", buy.Transform, new Vector2(100, 0), new Vector2(220, 90), 30, "MENU/STORE/NotEnough").GetComponent<RectTransform>();
            MenuLayout.Wrapped(menu.noPurchaseImgParent.GetComponent<LocalizedText>());
            // Has to follow the making of the price and both captions, since it reaches only
            // labels that exist by now. Letting the pointer pass through them leaves it to the
            // button.
            foreach (var label in buy.GetComponentsInChildren<TextLabel>(true)) label.RaycastTarget = false;
            MenuLayout.HiddenUntilOpened(buy);

            // Made last and under the root rather than the box, so the popup lies over the whole
            // shop.
            menu.confirmPopup = MenuTemplates.BuildPopup(root);
            return root.GameObject;
        }

        static void CoinCounter(Transform parent, Vector2 position)
        {
            MenuLayout.Panel("Coin", parent, position, new Vector2(72, 72), Color.White).Sprite = MenuPictures.Coin;
            // The count's left edge is 130 - 90 = 40 units right of the coin's centre, and the
            // coin reaches 36, so a gap of 4 remains. With left alignment, longer numbers grow
            // away from the coin.
            var count = MenuLayout.Label("Coins", parent, position + new Vector2(130, 0), new Vector2(180, 80), 54, TextAlignment.Left);
            count.GameObject.AddComponent<UIRiraCoinCounter>();
        }

        // ---- sticker collection ----

        static readonly Vector2 BookGridCentre = new(-290, -90);
        static readonly Vector2 BookGridSize = new(860, 660);
        static readonly Vector2 BookCell = new(190, 190);
        const float BookDetailsX = 480f;
        const float CategoryX = -800f;
        /// <summary>
        /// Centres from top to bottom, in the order of the parts array in BuildStickerMenu. The
        /// step of 130 leaves 20 between buttons 110 high. The building loop reads one entry for
        /// each part, so a part added there without a height here would raise an index error.
        /// </summary>
        static readonly float[] CategoryY = { 195, 65, -65, -195 };
        static readonly Vector2 CategorySize = new(130, 110);

        public static GameObject BuildStickerMenu()
        {
            var menu = MenuLayout.MenuRoot<StickerMenu>(StickerMenuName);
            var root = menu.Transform;
            menu.DestroySelfOnClose = true;
            menu.StickerTrackName = StickerTrack;
            root.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.45f);
            // The cover is 40 units larger each way, so it shows as a border of 20 round the box.
            // Both are centred on zero, which StickerCellCentre needs for its results to be canvas
            // positions.
            var cover = MenuLayout.Panel("Cover", root, Vector2.Zero, BoxSize + new Vector2(40, 40), LevelBookTemplates.CoverColor).Transform;
            var box = MenuLayout.Panel("Box", cover, Vector2.Zero, BoxSize, MenuLayout.PanelColor).Transform;

            var tabs = TabRow(box, new Vector2(-330, 420), 860);
            menu.toyTab = Tab("Toy Tab", tabs, "MENU/GENERAL/Toys");
            menu.stickerTab = Tab("Sticker Tab", tabs, "MENU/GENERAL/Stickers");
            menu.drawingTab = Tab("Drawing Tab", tabs, "MENU/GENERAL/Drawings");
            foreach (var tab in new[] { menu.toyTab, menu.stickerTab, menu.drawingTab }) tab.OpenOnEnable = true;
            menu.closeButton = MenuLayout.Button<UIButton>("Close", box, new Vector2(720, 420), new Vector2(220, 90), MenuLayout.NoColor, "MENU/GENERAL/Back", "MENU_CANCEL");
            MenuLayout.HiddenUntilOpened(menu.closeButton);

            menu.panelTitleText = MenuLayout.MultiText(MenuLayout.LocalizedLabel("Panel Title", box, new Vector2(BookGridCentre.X, 320), new Vector2(800, 80), 54, null).GetComponent<TextLabel>());
            (menu.displayScrollRect, menu.gridParent) = ScrollGrid(box, BookGridCentre, BookGridSize, BookCell, 4);
            // Stickers and toys get separate pattern cells of one size for the same grid. Only the
            // sticker's has a cover, here with a padlock where the shop's has a check mark.
            menu.stickerButtonTemplate = ItemButton<UIShopButton>("Sticker", box, BookCell);
            menu.stickerButtonTemplate.purchaseBlocker = Blocker(menu.stickerButtonTemplate.Transform, BookCell, MenuPictures.Padlock);
            menu.stickerButtonTemplate.GameObject.SetActive(false);
            menu.toyButtonTemplate = ItemButton<UIButton>("Toy", box, BookCell);
            menu.toyButtonTemplate.GameObject.SetActive(false);

            var categories = MenuLayout.Rect("Body Parts", box, new Vector2(CategoryX, 0), new Vector2(CategorySize.X, 600));
            menu.categoryButtonParentRT = categories;
            var parts = new[] { TemplateCategory.Head, TemplateCategory.Body, TemplateCategory.Arms, TemplateCategory.Legs };
            for (int i = 0; i < parts.Length; i++)
            {
                // The name of the enum member serves as the object's name and as the end of the
                // caption's term, for example "MENU/CATEGORIES/Head". Renaming a member therefore
                // also changes which text is looked up.
                var part = MenuLayout.Button<CategoryButton>(parts[i].ToString(), categories.Transform, new Vector2(0, CategoryY[i]), CategorySize,
                    MenuLayout.PlainButtonColor, "MENU/CATEGORIES/" + parts[i]);
                part.templateCategory = parts[i];
                // A white veil at 55 percent over the whole button, which dims it while leaving
                // its caption readable. It takes no pointer hits, so the button under it still
                // does.
                part.inactiveImage = MenuLayout.Panel("Inactive", part.Transform, Vector2.Zero, CategorySize, new Color(1, 1, 1, 0.55f));
                part.inactiveImage.RaycastTarget = false;
                MenuLayout.HiddenUntilOpened(part);
            }
            // The outermost buttons end at 195 + 55 = 250, and the arrows, 50 high, begin at 275,
            // so they stand clear of the column at both ends. One picture serves both, turned by
            // 180 degrees for the lower.
            menu.topControllerButton = Arrow("Up", box, new Vector2(CategoryX, 300), 0f);
            menu.bottomControllerButton = Arrow("Down", box, new Vector2(CategoryX, -300), 180f);

            var picture = new Vector2(BookDetailsX, 150);
            var pictureSize = new Vector2(340, 340);
            // The sticker's picture and the toy's parent fill the same square, and both start
            // hidden: the first by disabling its image component, the second by deactivating its
            // object, so each has to be shown in its own way.
            menu.stickerDisplayImage = MenuLayout.Panel("Picture", box, picture, pictureSize, Color.White);
            menu.stickerDisplayImage.PreserveAspect = true;
            menu.stickerDisplayImage.Enabled = false;
            menu.toyDisplayParent = MenuLayout.Rect("Toy", box, picture, pictureSize);
            // Being a child of the toy's parent, this mark appears only when both objects are
            // active; activating it alone shows nothing.
            menu.missingDisplayParent = MenuLayout.Panel("Missing", menu.toyDisplayParent.Transform, Vector2.Zero, pictureSize, Color.White).RectTransform;
            menu.missingDisplayParent.GetComponent<Image>().Sprite = MenuPictures.Missing;
            menu.missingDisplayParent.GameObject.SetActive(false);
            menu.toyDisplayParent.GameObject.SetActive(false);
            menu.itemName = MenuLayout.MultiText(MenuLayout.LocalizedLabel("Name", box, new Vector2(BookDetailsX, -80), new Vector2(700, 80), 54, null).GetComponent<TextLabel>());
            menu.itemDescription = MenuLayout.Wrapped(MenuLayout.LocalizedLabel("Description", box, new Vector2(BookDetailsX, -190), new Vector2(700, 140), 36, null));
            menu.openDrawingButton = MenuLayout.Button<UIButton>("Open Drawing", box, new Vector2(BookDetailsX, -360), new Vector2(400, 100), MenuLayout.YesColor, "MENU/STICKERS/OpenDrawing", "MENU_CONFIRM");
            MenuLayout.HiddenUntilOpened(menu.openDrawingButton);
            return root.GameObject;
        }

        static RectTransform Arrow(string name, Transform parent, Vector2 position, float degrees)
        {
            var arrow = MenuLayout.Panel(name, parent, position, new Vector2(70, 50), Color.White);
            arrow.Sprite = MenuPictures.Arrow;
            arrow.Transform.LocalRotation = Rotation.Z(degrees);
            arrow.GameObject.SetActive(false);
            return arrow.RectTransform;
        }

        // ---- shared parts ----

        /// <summary>A row that packs the tabs shown from its left end.</summary>
        public static RectTransform TabRow(Transform parent, Vector2 position, float width)
        {
            // The row is 100 high for tabs of 80, which leaves 10 below each tab for its highlight
            // bar.
            var row = MenuLayout.Rect("Tabs", parent, position, new Vector2(width, TabSize.Y + 20));
            var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.Spacing = 12;
            layout.ChildAlignment = TextAnchor.MiddleLeft;
            // With control and expansion off, the layout only places the tabs, and they keep their
            // 210 by 80. Three of them take 3 * 210 + 2 * 12 = 654 units.
            layout.ChildControlWidth = layout.ChildControlHeight = false;
            layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
            return row;
        }

        /// <summary>A tab opened when it is shown, with a bar under it that its animator lights while it is current.</summary>
        public static UIButton Tab(string name, RectTransform row, string captionTerm)
        {
            // The zero position is a placeholder value that the row's layout replaces. The next
            // line needs the button to come with an Animator, as the result is used without a null
            // check.
            var tab = MenuLayout.Button<UIButton>(name, row.Transform, Vector2.Zero, TabSize, MenuLayout.PlainButtonColor, captionTerm);
            tab.GetComponent<Animator>().Controller = MenuAnimations.Tab;
            tab.OpenOnEnable = true;
            // The bar's centre is at y -44 and its height is 10, so it spans -49 to -39: it
            // touches the tab's lower edge and stays inside the row.
            var lit = MenuLayout.Panel("Highlight", tab.Transform, new Vector2(0, -TabSize.Y / 2 - 4), new Vector2(TabSize.X, 10), TabLitColor);
            lit.RaycastTarget = false;
            lit.Enabled = false;
            return tab;
        }

        /// <summary>A clipped scroll view whose content holds a grid of fixed columns that grows downward.</summary>
        public static (ScrollRect, GridLayoutGroup) ScrollGrid(Transform parent, Vector2 centre, Vector2 size, Vector2 cell, int columns)
        {
            var view = MenuLayout.Panel("Scroll View", parent, centre, size, new Color(0.93f, 0.89f, 0.8f));
            view.GameObject.AddComponent<RectMask2D>();
            var scroll = view.GameObject.AddComponent<ScrollRect>();
            scroll.Horizontal = false;
            // Content and Grid both hang from the top of their parent, so the first row stays at
            // the top of the view when the grid's height changes.
            var content = TopAnchored(MenuLayout.Rect("Content", view.Transform, Vector2.Zero, size));
            scroll.Content = content;
            var gridRect = TopAnchored(MenuLayout.Rect("Grid", content.Transform, Vector2.Zero, size));
            var grid = gridRect.GameObject.AddComponent<GridLayoutGroup>();
            grid.CellSize = cell;
            grid.Spacing = new Vector2(GridSpacing, GridSpacing);
            grid.Padding = new RectOffset(GridPadding, GridPadding, GridPadding, GridPadding);
            grid.ChildAlignment = TextAnchor.UpperLeft;
            grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.ConstraintCount = columns;
            // The fitter sits on Grid, so it is Grid's height, not Content's, that follows the
            // number of rows. With cells of 200, 9 items in 4 columns make 3 rows and 24 + 600 +
            // 32 = 656 units, which fits the shop's 700; 13 items make 4 rows and 872.
            gridRect.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            return (scroll, grid);
        }

        static RectTransform TopAnchored(RectTransform rect)
        {
            // Equal anchors keep the size from stretching with the parent, and a pivot on the top
            // edge makes extra height go downward. The position is zeroed last, so the top edge
            // ends up on the parent's top edge.
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.AnchoredPosition = Vector2.Zero;
            return rect;
        }

        /// <summary>A grid cell: a face, a selected frame behind the picture, and the picture the button shows.</summary>
        public static T ItemButton<T>(string name, Transform parent, Vector2 cell) where T : UIButton, new()
        {
            var button = MenuLayout.Button<T>(name, parent, Vector2.Zero, cell, CellColor, null);
            // In a cell of 200 the frame measures 192 and the picture 170, so a selected item
            // shows a band of 11 units round its picture and 4 of the cell's face outside that.
            // The frame is made before the picture so as to lie behind it.
            var frame = MenuLayout.Panel("Selected", button.Transform, Vector2.Zero, cell - new Vector2(8, 8), SelectedColor);
            frame.RaycastTarget = false;
            frame.Enabled = false;
            button.selectedHighlightImage = frame;
            var picture = MenuLayout.Panel("Picture", button.Transform, Vector2.Zero, cell - new Vector2(30, 30), Color.White);
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            button.displayImage = picture;
            return button;
        }

        /// <summary>The cover over an item not found yet or already bought.</summary>
        internal static RectTransform Blocker(Transform button, Vector2 cell, Engine.Graphics.Sprite mark)
        {
            var cover = MenuLayout.Panel("Blocker", button, Vector2.Zero, cell, BlockerColor);
            // Neither the cover nor its mark takes pointer hits, so a covered item can still be
            // pointed at and chosen.
            cover.RaycastTarget = false;
            // Places the mark in the lower right corner: for a cell of 200 its centre is (60,
            // -60), and with a size of 64 it ends 8 units from both edges. A cell must be well
            // over 64 units wide to hold it.
            var icon = MenuLayout.Panel("Mark", cover.Transform, new Vector2(cell.X / 2 - 40, -cell.Y / 2 + 40), new Vector2(64, 64), Color.White);
            icon.Sprite = mark;
            icon.RaycastTarget = false;
            cover.GameObject.SetActive(false);
            return cover.RectTransform;
        }
    }
}
