/*
 * Builds the sticker page and the outfit page of the creation menu in code and hands each back as
 * a menu component with its fields filled in. Each build method makes the page root, lays out its
 * children through the shared layout helpers, and stores the parts that change later in the page's
 * fields. Positions come from the constants and small centre functions at the top, several of them
 * public so that other code can find the same places. Sticker slots use figure units, which the
 * scaled figure object turns into canvas units. The few pictures painted here are cached in static
 * fields and shared by the slots and by later builds.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Vantor.MenuSystem;
using Vantor.UI;

namespace CreationTool
{
    /// <summary>
    /// The sticker and outfit pages of the "CreationTool Menu" template. The sticker page: the hero's
    /// figure (the live drawing) with its six slots on the left page, the sticker grid beside it, and on
    /// the right page the preview hero, the tool bar, the cursor speeds and clear-all. The outfit page:
    /// four outfit buttons with save and load on the left page, the preview hero on the right.
    /// Places are canvas units from the screen's centre, y up.
    /// </summary>
    public static class OutfitPagesTemplate
    {
        // ---- the sticker page ----
        /// <summary>The figure is laid out at half a unit per drawing pixel (the hero's sticker units), then shown larger.</summary>
        public static readonly Vector2 FigureCentre = new(-630, -40);
        /// <summary>
        /// Figure units to canvas units. The 256-unit figure shows 588.8 units wide, so its right
        /// edge is at -630 + 294.4 = -335.6, just clear of the sticker grid, whose left edge is at
        /// -310. A larger scale or a move to the right soon makes them overlap.
        /// </summary>
        public const float FigureScale = 2.3f;
        const float FigureSide = 256f;                     // figure units: the 512-pixel drawing at half a unit a pixel
        /// <summary>
        /// On the page this is 40 * 2.3 = 92 canvas units, or 80 pixels of the hero drawing.
        /// </summary>
        static readonly Vector2 StickerOffsetMax = new(40, 40);   // figure units
        const float EmptySlotSide = 30f;                   // figure units
        /// <summary>
        /// The grid's top is at -60 + 360 = 300, and the 80-unit banner above it ends at 345 - 40 =
        /// 305. Two 120-unit cells leave 50 of the 290 units of width for padding and spacing.
        /// </summary>
        static readonly Vector2 GridCentre = new(-165, -60), GridSize = new(290, 720), GridCell = new(120, 120);
        static readonly Vector2 BannerCentre = new(-165, 345);
        public static readonly Vector2 StickerPreviewCentre = new(480, 90);
        static readonly Vector2 PreviewSize = new(620, 620);
        /// <summary>
        /// Canvas units. The tool and speed rows share the left start and the step, so their
        /// buttons stand in the same columns.
        /// </summary>
        const float ToolRow = -300f, SpeedRow = -420f, ToolStep = 120f, ToolLeft = 180f;
        public static readonly Vector2 ClearAllCentre = new(800, -300);
        const float ScaleBarWidth = 200f;                  // page units
        const float ScaleSensitivity = 0.01f;              // scale per virtual-screen pixel of drag

        /// <summary>Figure units of each slot's pivot, in slot order: hat on the head, the back on the body, hands and feet.</summary>
        static readonly (EquipmentSlots slot, Vector2 at)[] SlotPivots =
        {
            (EquipmentSlots.Head, Figure(HeroPictures.HeadTop)),
            (EquipmentSlots.Back, Figure(HeroPictures.BodyCentre)),
            (EquipmentSlots.LeftHand, Figure(HeroPictures.LeftHand)),
            (EquipmentSlots.RightHand, Figure(HeroPictures.Mirror(HeroPictures.LeftHand))),
            (EquipmentSlots.LeftFoot, Figure(HeroPictures.LeftFoot)),
            (EquipmentSlots.RightFoot, Figure(HeroPictures.Mirror(HeroPictures.LeftFoot))),
        };

        // ---- the outfit page ----
        static readonly Vector2 OutfitGridCentre = new(-480, 90);
        /// <summary>
        /// The step is 30 more than the cell, which is the gap between neighbouring outfit buttons.
        /// </summary>
        const float OutfitCell = 300f, OutfitStep = 330f;
        /// <summary>
        /// The pair is centred on x = -480 like the outfit grid. They stand 320 apart and are 280
        /// wide, so 40 units stay free between them.
        /// </summary>
        public static readonly Vector2 SaveCentre = new(-640, -330), LoadCentre = new(-320, -330);
        static readonly Vector2 OutfitActionSize = new(280, 100);
        public static readonly Vector2 OutfitPreviewCentre = new(480, 40);

        static readonly Color SlotColor = new(1f, 1f, 1f, 0.8f);
        static readonly Color GaugeColor = new(0.2f, 0.16f, 0.24f, 0.8f);

        /// <summary>
        /// Moves the origin from the drawing's bottom left corner to its centre, then halves the
        /// pixels. The left hand at pixel (122, 216) becomes (-67, -20), and SlotCentre then puts
        /// it at (-630 - 67 * 2.3, -40 - 20 * 2.3) = (-784.1, -86) on the canvas.
        /// </summary>
        static Vector2 Figure(Vector2 drawingPixel) => (drawingPixel - new Vector2(HeroPictures.Size / 2f)) / 2f;

        /// <summary>Canvas units of a slot's pivot on the shown figure.</summary>
        public static Vector2 SlotCentre(EquipmentSlots slot) => FigureCentre + SlotPivots.First(p => p.slot == slot).at * FigureScale;

        /// <summary>Canvas units of an outfit button, 0 to 3.</summary>
        public static Vector2 OutfitCentre(int index) => OutfitGridCentre + new Vector2((index % 2 - 0.5f) * OutfitStep, (0.5f - index / 2) * OutfitStep);

        /// <summary>
        /// Tools 0 to 3 stand at x = 180, 300, 420 and 540. The index is not checked.
        /// </summary>
        public static Vector2 ToolCentre(int index) => new(ToolLeft + index * ToolStep, ToolRow);

        /// <summary>
        /// Works out the place of a cell from the same padding, spacing and cell size that the grid
        /// is laid out with, counting columns to the right and rows down from the top left corner.
        /// It takes no account of scrolling, so it holds for the grid at its top.
        /// </summary>
        public static Vector2 GridCellCentre(int column, int row) =>
            GridCentre + new Vector2(-GridSize.X / 2 + CollectionTemplates.GridPadding + GridCell.X / 2 + column * (GridCell.X + CollectionTemplates.GridSpacing),
                GridSize.Y / 2 - CollectionTemplates.GridPadding - GridCell.Y / 2 - row * (GridCell.Y + CollectionTemplates.GridSpacing));

        /// <summary>
        /// The speeds' values are not read here: the array's length sets how many speed buttons are
        /// made, and button i stands for cursorSpeeds[i]. An empty array gives no speed buttons.
        /// </summary>
        public static EquipmentMenu BuildStickerPage(Transform root, float[] cursorSpeeds)
        {
            var page = MenuLayout.MenuRoot<EquipmentMenu>("Sticker Page");
            var t = page.Transform;
            t.SetParent(root, false);
            page.DisableOnClose = true;
            page.scaleSensitivity = ScaleSensitivity;

            var figure = MenuLayout.Rect("Figure", t, FigureCentre, new Vector2(FigureSide, FigureSide));
            // The scale is on the parent, so the drawing and the slots below it are placed in
            // figure units and grow together.
            figure.Transform.LocalScale = new Vector3(FigureScale, FigureScale, 1);
            var drawing = MenuLayout.Rect("Drawing", figure.Transform, Vector2.Zero, new Vector2(FigureSide, FigureSide));
            page.figureDrawing = drawing.GameObject.AddComponent<RawImage>();
            // Filled in the order of SlotPivots, and the assignment after the loop picks the slots
            // out by position. Reordering that table without this assignment would put, say, the
            // back slot in the head's field.
            var slots = new EquipmentSlotUI[SlotPivots.Length];
            for (int i = 0; i < SlotPivots.Length; i++) slots[i] = Slot(figure.Transform, SlotPivots[i].slot, SlotPivots[i].at);
            (page.headStickerSlotUI, page.backStickerSlotUI, page.leftHandStickerSlotUI, page.rightHandStickerSlotUI, page.leftFootStickerSlotUI, page.rightFootStickerSlotUI) =
                (slots[0], slots[1], slots[2], slots[3], slots[4], slots[5]);

            // The label in the banner gets no text key, unlike the hint further down, because its
            // words depend on what the page is showing.
            var banner = MenuLayout.Panel("Title Banner", t, BannerCentre, new Vector2(300, 80), MenuLayout.PlainButtonColor);
            page.titleBannerParent = banner.RectTransform;
            page.titleText = MenuLayout.MultiText(MenuLayout.LocalizedLabel("Title", banner.Transform, Vector2.Zero, new Vector2(280, 70), 40, null).GetComponent<TextLabel>());
            (page.displayScroll, page.gridParent) = CollectionTemplates.ScrollGrid(t, GridCentre, GridSize, GridCell, 2);
            // Placed inside the scroll area, so it must come after displayScroll is set. It is 40
            // units narrower than the grid to keep the text off the sides.
            var hint = MenuLayout.Wrapped(MenuLayout.LocalizedLabel("Nothing Selected", page.displayScroll.Transform, Vector2.Zero, GridSize - new Vector2(40, 0), 38, "MENU/CREATIONTOOL/StickerHint"));
            // The hint lies across the whole grid, so it must not catch the pointer in place of
            // the stickers there.
            hint.GetComponent<TextLabel>().RaycastTarget = false;
            // A canvas group lets the hint be faded as one piece through its alpha.
            page.nothingSelectedCG = hint.GameObject.AddComponent<CanvasGroup>();
            var template = CollectionTemplates.ItemButton<UIShopButton>("Sticker", t, GridCell);
            template.purchaseBlocker = CollectionTemplates.Blocker(template.Transform, GridCell, MenuPictures.Padlock);
            // The template is a real button on the page, so it is switched off to keep it from
            // showing or being clicked itself.
            template.GameObject.SetActive(false);
            page.equipmentButtonTemplate = template;

            var preview = MenuLayout.Rect("Preview", t, StickerPreviewCentre, PreviewSize);
            page.previewRawImage = preview.GameObject.AddComponent<RawImage>();
            page.previewRawImage.RaycastTarget = false;
            page.moveTool = CreationToolTemplate.Icon<UIButton>(t, "Move", ToolCentre(0), ToolIcons.Move());
            page.rotateTool = CreationToolTemplate.Icon<UIButton>(t, "Rotate", ToolCentre(1), ToolIcons.Turn());
            page.scaleTool = CreationToolTemplate.Icon<UIButton>(t, "Scale", ToolCentre(2), ToolIcons.Resize());
            page.deleteTool = CreationToolTemplate.Icon<UIButton>(t, "Delete", ToolCentre(3), ToolIcons.Eraser());
            // On the tool row but 260 units beyond the delete tool, where the tools stand only 120
            // apart, so it is harder to press by mistake.
            page.clearAllButton = CreationToolTemplate.Icon<UIButton>(t, "Clear All", ClearAllCentre, ToolIcons.Clear());
            page.cursorSpeedButtons = new UIButton[cursorSpeeds.Length];
            // The picture counts from one: button 0 gets one chevron. At 96 units a button leaves
            // 24 free before the next.
            for (int i = 0; i < cursorSpeeds.Length; i++)
                page.cursorSpeedButtons[i] = CreationToolTemplate.Icon<UIButton>(t, "Speed " + i, new Vector2(ToolLeft + i * ToolStep, SpeedRow), ToolIcons.Speed(i + 1), 96f);
            BuildGauges(t, page);
            return page;
        }

        /// <summary>A slot: its pivot, the sticker picture with its selection frame, and the add button over the pivot.</summary>
        static EquipmentSlotUI Slot(Transform figure, EquipmentSlots type, Vector2 at)
        {
            // The slot's area has the figure's centre and size, so the same figure-unit position
            // serves unchanged for the pivot, the sticker and the add button inside it.
            var area = MenuLayout.Rect(type + " Slot", figure, Vector2.Zero, new Vector2(FigureSide, FigureSide));
            var slot = area.GameObject.AddComponent<EquipmentSlotUI>();
            slot.SlotType = type;
            slot.stickerOffsetMax = StickerOffsetMax;
            slot.SlotPivotTransform = MenuLayout.Rect("Pivot", area.Transform, at, Vector2.Zero);
            // The 32-unit size is only a start, as the picture is hidden until the slot holds a
            // sticker.
            slot.stickerImage = MenuLayout.Panel("Sticker", area.Transform, at, new Vector2(32, 32), Color.White);
            // Made with no size and then stretched over its parent, so the frame follows the
            // sticker when that is resized, moved or turned.
            var frame = MenuLayout.Panel("Outline", slot.stickerImage.Transform, Vector2.Zero, Vector2.Zero, Color.White);
            MenuLayout.Stretch(frame.RectTransform);
            frame.Sprite = Frame();
            frame.RaycastTarget = false;
            // Only the image is turned off here, not its object, so selection can be shown through
            // slot.outline.Enabled alone. Hiding the sticker's object hides the frame as well.
            frame.Enabled = false;
            slot.outline = frame;
            // A new slot starts empty: the sticker is hidden and the add button shows. The button
            // is the sticker's sibling, not its child, so it stays visible.
            slot.stickerImage.GameObject.SetActive(false);
            var add = MenuLayout.Button<UIButton>("Add", area.Transform, at, new Vector2(EmptySlotSide, EmptySlotSide), SlotColor, null);
            add.displayImage.Sprite = AddMark();
            // The same mark in the selection colour, lying exactly over the button's own picture
            // and turned off until the button is selected.
            var lit = MenuLayout.Panel("Selected", add.Transform, Vector2.Zero, new Vector2(EmptySlotSide, EmptySlotSide), CollectionTemplates.SelectedColor);
            lit.Sprite = AddMark();
            lit.RaycastTarget = false;
            lit.Enabled = false;
            add.selectedHighlightImage = lit;
            slot.EmptySlotButton = add;
            return slot;
        }

        /// <summary>The scale gauge (a bar with a marker) and the rotation gauge (a ring with a line from its centre), hidden until a drag.</summary>
        static void BuildGauges(Transform page, EquipmentMenu menu)
        {
            var scale = MenuLayout.Rect("Scale Gauge", page, Vector2.Zero, new Vector2(ScaleBarWidth, 40));
            var bar = MenuLayout.Panel("Bar", scale.Transform, new Vector2(0, -70), new Vector2(ScaleBarWidth, 12), GaugeColor);
            bar.RaycastTarget = false;
            // A child of the bar, so it moves and hides with it.
            var marker = MenuLayout.Panel("Marker", bar.Transform, Vector2.Zero, new Vector2(24, 36), Palette.Gold);
            marker.RaycastTarget = false;
            // Anchored to the middle of the bar's left end, so an anchored x of 0 is the left end
            // and 200, the bar's width, is the right end.
            marker.RectTransform.AnchorMin = marker.RectTransform.AnchorMax = new Vector2(0, 0.5f);
            (menu.scaleDisplayParent, menu.scaleSlideParent, menu.scaleMarker) = (scale, bar.RectTransform, marker.RectTransform);
            scale.GameObject.SetActive(false);

            var ring = MenuLayout.Panel("Rotation Gauge", page, Vector2.Zero, new Vector2(160, 160), GaugeColor);
            ring.Sprite = Ring();
            ring.RaycastTarget = false;
            // The line starts with no length, so nothing of it shows until its height is set.
            var line = MenuLayout.Panel("Line", ring.Transform, Vector2.Zero, new Vector2(6, 0), Palette.Gold);
            line.RaycastTarget = false;
            // With the pivot at its lower end the line grows outwards from the ring's centre and
            // turns about it. A centred pivot would make it stick out on both sides.
            line.RectTransform.Pivot = new Vector2(0.5f, 0f);
            (menu.rotationCenterDisplayParent, menu.rotationLine) = (ring.RectTransform, line.RectTransform);
            ring.GameObject.SetActive(false);
        }

        /// <summary>
        /// Each is painted on first use and then kept, so the six slots share one frame and one add
        /// mark.
        /// </summary>
        static Sprite frame, addMark, ring;

        static Sprite Frame() => frame ??= MenuPictures.Paint("Sticker Outline", 64, t =>
            ShapePainter.Stroke(t, Shape.Box(4, 4, 60, 60, 6), 5f, Palette.Gold));

        static Sprite AddMark() => addMark ??= MenuPictures.Paint("Add Sticker", 64, t =>
        {
            ShapePainter.Fill(t, Shape.Circle(32, 32, 28), new Color32(255, 255, 255, 255));
            ShapePainter.Stroke(t, Shape.Circle(32, 32, 28), 4f, Palette.Ink);
            ShapePainter.Fill(t, Shape.Box(29, 16, 35, 48), Palette.Ink);
            ShapePainter.Fill(t, Shape.Box(16, 29, 48, 35), Palette.Ink);
        });

        /// <summary>
        /// Painted white so that the panel's colour alone decides the tint.
        /// </summary>
        static Sprite Ring() => ring ??= MenuPictures.Paint("Rotation Ring", 128, t =>
            ShapePainter.Stroke(t, Shape.Circle(64, 64, 58), 6f, new Color32(255, 255, 255, 255)));

        public static OutfitMenu BuildOutfitPage(Transform root)
        {
            var page = MenuLayout.MenuRoot<OutfitMenu>("Outfit Page");
            var t = page.Transform;
            t.SetParent(root, false);
            page.DisableOnClose = true;
            // The grid of OutfitCentre is two by two. A fifth button would land at (-645, -405)
            // and cover the save button.
            const int count = 4;
            page.outfitEmptyText = new RectTransform[count];
            var cell = new Vector2(OutfitCell, OutfitCell);
            for (int i = 0; i < count; i++)
            {
                var button = CollectionTemplates.ItemButton<UIButton>("Outfit " + i, t, cell);
                // ItemButton takes no position, so the button is placed afterwards.
                button.GetComponent<RectTransform>().AnchoredPosition = OutfitCentre(i);
                // Added in the same order as layoutSlots, so text i belongs to outfit i.
                page.outfitEmptyText[i] = MenuLayout.LocalizedLabel("Empty", button.Transform, Vector2.Zero, cell - new Vector2(40, 40), 48, "MENU/CREATIONTOOL/OutfitEmpty").GetComponent<RectTransform>();
                page.layoutSlots.Add(button);
            }
            page.saveButton = MenuLayout.Button<UIButton>("Save", t, SaveCentre, OutfitActionSize, MenuLayout.YesColor, "MENU/CREATIONTOOL/SaveOutfit", "MENU_CONFIRM");
            page.saveButtonMultiText = NumberedCaption(page.saveButton);
            page.loadButton = MenuLayout.Button<UIButton>("Load", t, LoadCentre, OutfitActionSize, MenuLayout.PlainButtonColor, "MENU/CREATIONTOOL/LoadOutfit", "MENU_CONFIRM");
            page.loadButtonMultiText = NumberedCaption(page.loadButton);
            MenuLayout.HiddenUntilOpened(page.saveButton, page.loadButton);

            var preview = MenuLayout.Rect("Preview", t, OutfitPreviewCentre, PreviewSize);
            // The preview's rectangle and its raw image are two components of one object, so
            // moving previewRT moves the picture.
            page.previewRT = preview;
            page.rawImage = preview.GameObject.AddComponent<RawImage>();
            page.rawImage.RaycastTarget = false;
            // Covers the live preview at the same size and starts hidden, so the raw image is what
            // shows first.
            page.previewImage = MenuLayout.Panel("Outfit Icon", preview.Transform, Vector2.Zero, PreviewSize, Color.White);
            page.previewImage.GameObject.SetActive(false);
            // The text's centre is 350 units below the preview's. At 60 units high, its top edge
            // is 10 units under the picture.
            page.previewTextParent = MenuLayout.Rect("Outfit Text", preview.Transform, new Vector2(0, -PreviewSize.Y / 2 - 40), new Vector2(600, 60));
            page.previewTextParent.GameObject.SetActive(false);
            return page;
        }

        /// <summary>A button's caption as a multi-text whose "NUM" the page fills in.</summary>
        static UIMultiText NumberedCaption(UIButton button)
        {
            // Takes the button's first label, inactive ones included. A button without any label
            // would throw here, so this must be called after the button is made with its caption.
            var caption = MenuLayout.MultiText(button.GetComponentsInChildren<TextLabel>(true)[0]);
            caption.paramsMangs = new[] { caption.GameObject.AddComponent<Engine.Text.LocalizationParams>() };
            return caption;
        }
    }
}
