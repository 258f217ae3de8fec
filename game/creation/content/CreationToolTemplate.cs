/*
 * Builds the creation tool's menu object in code and registers that builder under the menu's
 * resource path, so the menu can be loaded by name. Register hands over Build; Build lays out the
 * backdrop and the right page first, then the draw page, outfit and sticker pages, tabs, exit
 * buttons and popups, so later pieces lie over earlier ones. The frame's hole rectangle is passed
 * on to the draw page, which ties it to the screen camera of the paint tool. The layout constants
 * also feed public centre helpers, which give the places of buttons without a built menu.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Text;
using Engine.UI;
using Tintara.Controllers;
using Tintara.Tools;
using Vantor.MenuSystem;
using Vantor.UI;

namespace CreationTool
{
    /// <summary>
    /// The menu template "CreationTool Menu" at 1920 x 1080: the left page with the draw page's tools
    /// and colours, the right page with the hole the canvas shows through, the tab bar, finish and
    /// cancel, the popups, the hero preview and the paint tool (canvas, canvas camera, screen camera
    /// fitted to the hole). Places are canvas units from the screen's centre, y up.
    /// </summary>
    public static class CreationToolTemplate
    {
        /// <summary>
        /// Serves both as the last part of the resource path in Register and as the name of the
        /// root object in Build, so the two change together.
        /// </summary>
        public const string MenuName = "CreationTool Menu";
        public const string TrackName = "CreationTool_Loop";
        /// <summary>Virtual-cursor speeds, virtual-screen pixels per second; the middle one is the pointer's own.</summary>
        public static readonly float[] CursorSpeeds = { 450f, 675f, InputSceneObjects.CursorSpeed, 1200f, 1500f };
        public const int HeroDrawingSize = HeroPictures.Size;   // pixels per side
        /// <summary>A tenth of the hero canvas's half height, in canvas pixels of orthographic size.</summary>
        public const float ZoomIncrement = HeroDrawingSize / 2f / 10f;

        // ---- layout ----
        public static readonly Vector2 HoleCentre = new(440, -30);
        /// <summary>
        /// Around its centre the hole covers x 0 to 880 and y -470 to 410. Its left edge is thus
        /// the right page's left edge, which is why the frame has desk strips above, below and to
        /// the right, but none on the left.
        /// </summary>
        public static readonly Vector2 HoleSize = new(880, 880);
        static readonly Vector2 RightPageCentre = new(480, 0), RightPageSize = new(960, 1080);
        static readonly Vector2 LeftPageCentre = new(-480, 0), LeftPageSize = new(960, 1080);
        public static readonly Vector2 FinishCentre = new(800, 478), CancelCentre = new(555, 478);
        /// <summary>
        /// Centred at x 555 and 800, the two buttons cover 445 to 665 and 690 to 910, and y 433 to
        /// 523. That keeps them on the strip above the hole, whose frame ends at y 416.
        /// </summary>
        static readonly Vector2 ExitButtonSize = new(220, 90);
        static readonly Vector2 TabRowCentre = new(-600, 482);
        const float ToolColumn = -880f, SizeColumn = -750f, EditColumn = -620f;
        /// <summary>
        /// The rows are shared by the tool, size and edit columns. They lie 125 apart, which leaves
        /// 15 units between buttons of 110. The indexes are written out in BuildDrawPage, so
        /// removing a row breaks the columns that use it.
        /// </summary>
        static readonly float[] ToolRows = { 330, 205, 80, -45, -170, -295 };
        const float IconButton = 110f;
        public static readonly Vector2 PaletteCentre = new(-280, 80);
        /// <summary>
        /// A step of 116 with cells of 100 leaves a gap of 16. Four columns then cover 448 units, x
        /// -504 to -56 around the palette's centre.
        /// </summary>
        const float PaletteCell = 100f, PaletteStep = 116f;
        /// <summary>
        /// Counts the rows as well: the palette rectangle and the vertical centring in CrayonCentre
        /// both use it, so the layout is a square of 4 x 4 and fits the 16 crayons. More crayons
        /// would run out below the rectangle.
        /// </summary>
        const int PaletteColumns = 4;
        static readonly Vector2 ColourModeRow = new(-280, 390);
        /// <summary>
        /// Lower-left corners, not centres. The square covers x -500 to -140 and the strip -110 to
        /// -50, both y -100 to 260, which fits inside the picker rectangle that BuildColours makes
        /// around the palette's centre.
        /// </summary>
        static readonly Vector2 SquareCorner = new(-500, -100), StripCorner = new(-110, -100);
        const float SquareSide = 360f, StripWidth = 60f;
        /// <summary>
        /// The speed buttons run to the right from the tool column, at x -880, -770, -660, -550 and
        /// -440 for the five speeds, with 14 units between them.
        /// </summary>
        const float SpeedRow = -440f, SpeedStep = 110f, SpeedButton = 96f;
        /// <summary>
        /// Covers x -540 to -20 and y -510 to 470: over the palette, the picker and their mode
        /// buttons, while the edit column, which ends at x -565, stays uncovered beside it.
        /// </summary>
        static readonly Vector2 PanelCentre = new(-280, -20), PanelSize = new(520, 980);
        static readonly Vector2 PanelCell = new(140, 140);
        const int PanelColumns = 3;
        /// <summary>
        /// Two full rows at three columns.
        /// </summary>
        const int StartingButtons = 6;
        static readonly Vector3 PaintToolOffset = new(-3000, 0, 0);   // world units from the menu, away from any scene's content

        static readonly Color DeskColor = new(0.36f, 0.52f, 0.72f);
        static readonly Color PageColor = MenuLayout.PanelColor;
        static readonly Color ButtonFace = new(1f, 1f, 0.97f);
        static readonly Color FrameColor = new(0.2f, 0.16f, 0.24f);
        static readonly Color InactiveCover = new(1, 1, 1, 0.55f);

        /// <summary>The crayons: as many colours as palette buttons; the last is the one a fresh tool draws with.</summary>
        static readonly Color32[] Crayons =
        {
            new(255, 255, 255, 255), new(190, 190, 196, 255), new(120, 120, 128, 255), new(247, 212, 176, 255),
            new(244, 150, 180, 255), new(220, 50, 50, 255), new(245, 140, 40, 255), new(250, 215, 60, 255),
            new(150, 210, 70, 255), new(40, 150, 70, 255), new(70, 200, 220, 255), new(50, 100, 220, 255),
            new(130, 70, 190, 255), new(130, 84, 50, 255), new(60, 60, 66, 255), new(0, 0, 0, 255),
        };

        /// <summary>
        /// Has to run before the menu or the grid texture is looked up by path. Build is passed as
        /// a method, not called here, so the registry holds the way to make the menu rather than a
        /// finished one.
        /// </summary>
        public static void Register()
        {
            CanvasSounds.Ensure();
            Resources.RegisterPrefab(MenuManager.MenuPath + MenuName, Build);
            Resources.RegisterAsset(GridOverlayController.GridTexturePath, () => ToolIcons.GridTile());
        }

        /// <summary>The centre of a brush-size button, 0 the smallest.</summary>
        public static Vector2 SizeButtonCentre(int index) => new(SizeColumn, ToolRows[index]);

        /// <summary>
        /// Valid rows are 0 to 5, from the pen at the top to the template tool at the bottom;
        /// another row throws.
        /// </summary>
        public static Vector2 ToolButtonCentre(int row) => new(ToolColumn, ToolRows[row]);

        /// <summary>The centre of a crayon, in the order of the palette.</summary>
        public static Vector2 CrayonCentre(int index) => PaletteCentre + new Vector2(
            (index % PaletteColumns - (PaletteColumns - 1) / 2f) * PaletteStep, ((PaletteColumns - 1) / 2f - index / PaletteColumns) * PaletteStep);

        /// <summary>
        /// Takes the same index as CrayonCentre, 0 to 15; another one throws. Index 5, the red, is
        /// in the second column of the second row: (-0.5 x 116, 0.5 x 116) from the palette's
        /// centre, so at (-338, 138).
        /// </summary>
        public static Color32 Crayon(int index) => Crayons[index];

        /// <summary>The name field and the finish button of the naming popup.</summary>
        public static readonly Vector2 NameFieldCentre = new(0, 40), NamingFinishCentre = new(0, -190);

        /// <summary>Virtual-screen pixels (top left, y down) of a canvas-unit place of the template.</summary>
        public static Vector2 ToScreen(Vector2 canvas) => new(960 + canvas.X, 540 - canvas.Y);

        /// <summary>
        /// Makes a new object tree on each call and returns its root, with the references the menu
        /// needs already filled in. Places of direct children of the root are measured from the
        /// screen's centre; deeper ones are measured from their parent, hence the subtractions of a
        /// parent's centre in the helpers.
        /// </summary>
        public static GameObject Build()
        {
            var menu = MenuLayout.MenuRoot<CreationToolMenu>(MenuName);
            var root = menu.Transform;
            menu.DestroySelfOnClose = true;
            menu.CreationToolTrackName = TrackName;
            // A copy, since readonly guards the reference and not the elements: a change to the
            // menu's array must not reach the shared speeds.
            menu.CursorSpeeds = (float[])CursorSpeeds.Clone();

            MenuLayout.Panel("Desk", root, LeftPageCentre, LeftPageSize, DeskColor);
            // Smaller than the desk and moved by (10, -10), so the desk shows as an uneven border:
            // 30 units on the left, 10 on the right, 40 above and 20 below.
            MenuLayout.Panel("Left Page", root, LeftPageCentre + new Vector2(10, -10), LeftPageSize - new Vector2(40, 60), PageColor);
            menu.rightPageFull = MenuLayout.Panel("Right Page", root, RightPageCentre, RightPageSize, Color.White);
            menu.rightPageFull.Sprite = MenuPictures.Paint("Right Page", 4, t => MenuPainter.Fill(t, Palette.Paper));
            // The sheet covers the whole right half of the screen, so it must not catch the
            // pointer meant for what shares that place.
            menu.rightPageFull.RaycastTarget = false;
            // The second form of the right page, on the same rectangle as the full sheet. It comes
            // before the draw page because that page needs the hole.
            menu.rightPageHole = RightPageFrame(root, out var hole);

            var page = BuildDrawPage(root, menu, hole);
            menu.DrawTool = page;
            menu.Outfit = OutfitPagesTemplate.BuildOutfitPage(root);
            menu.EquipMenu = OutfitPagesTemplate.BuildStickerPage(root, CursorSpeeds);

            // The tab row must exist before the tabs, which take it as their parent. It shares its
            // centre with the item title, which BuildDrawPage leaves hidden.
            menu.tabParent = CollectionTemplates.TabRow(root, TabRowCentre, 700);
            menu.outfitTab = CollectionTemplates.Tab("Outfit Tab", menu.tabParent, "MENU/CREATIONTOOL/TAB/Outfit");
            menu.drawTab = CollectionTemplates.Tab("Draw Tab", menu.tabParent, "MENU/CREATIONTOOL/TAB/Draw");
            menu.stickerTab = CollectionTemplates.Tab("Sticker Tab", menu.tabParent, "MENU/CREATIONTOOL/TAB/Stickers");

            menu.cancelButton = MenuLayout.Button<UIButton>("Cancel", root, CancelCentre, ExitButtonSize, MenuLayout.NoColor, "MENU/CREATIONTOOL/Cancel", "MENU_CANCEL");
            menu.finishButton = MenuLayout.Button<UIButton>("Finish", root, FinishCentre, ExitButtonSize, MenuLayout.YesColor, "MENU/CREATIONTOOL/Finish", "MENU_CONFIRM");
            menu.cancelButton.OpenOnEnable = menu.finishButton.OpenOnEnable = true;

            // The popups are built last so that they lie over the pages, tabs and exit buttons.
            menu._NamingPopup = BuildNamingPopup(root);
            menu._PopupBox = MenuTemplates.BuildPopup(root);
            return root.GameObject;
        }

        /// <summary>The right page around the canvas hole: margins, a frame, and the hole the screen camera is fitted to.</summary>
        static RectTransform RightPageFrame(Transform root, out RectTransform hole)
        {
            // This rectangle draws nothing itself; the strips around the hole are its children, so
            // showing or hiding it takes the whole frame along.
            var frame = MenuLayout.Rect("Right Page Hole", root, RightPageCentre, RightPageSize);
            float left = HoleCentre.X - HoleSize.X / 2, right = HoleCentre.X + HoleSize.X / 2;
            float bottom = HoleCentre.Y - HoleSize.Y / 2, top = HoleCentre.Y + HoleSize.Y / 2;
            // Takes two opposite corners in units from the screen's centre and turns them into a
            // centre and a size. The page's centre is subtracted because the strip is a child of
            // the frame: Right, from (880, -470) to (960, 410), has its centre at (920, -30) and
            // is placed at (440, -30).
            void Strip(string name, float x0, float y0, float x1, float y1, Color color) =>
                MenuLayout.Panel(name, frame.Transform, new Vector2((x0 + x1) / 2, (y0 + y1) / 2) - RightPageCentre, new Vector2(x1 - x0, y1 - y0), color);
            // Top and Bottom span the full page width and Right only the height of the hole, so
            // the desk strips meet without overlapping.
            Strip("Top", 0, top, 960, 540, DeskColor);
            Strip("Bottom", 0, -540, 960, bottom, DeskColor);
            Strip("Right", right, bottom, 960, top, DeskColor);
            const float line = 6f;
            // The frame lines lie outside the hole and leave its full 880 x 880 free. Top and
            // Bottom reach one line width further at both ends to fill the corners. Being made
            // after the desk strips, the lines lie over them; the left one covers x -6 to 0, on
            // the left page's side.
            Strip("Frame Top", left - line, top, right + line, top + line, FrameColor);
            Strip("Frame Bottom", left - line, bottom - line, right + line, bottom, FrameColor);
            Strip("Frame Left", left - line, bottom, left, top, FrameColor);
            Strip("Frame Right", right, bottom, right + line, top, FrameColor);
            // An empty rectangle that only marks the place; BuildDrawPage adds the component that
            // links it to the screen camera.
            hole = MenuLayout.Rect("Canvas Hole", frame.Transform, HoleCentre - RightPageCentre, HoleSize);
            return frame;
        }

        // ---- the draw page ----

        static DrawToolManager BuildDrawPage(Transform root, CreationToolMenu menu, RectTransform hole)
        {
            var page = MenuLayout.MenuRoot<DrawToolManager>("Draw Page");
            var t = page.Transform;
            t.SetParent(root, false);
            page.DisableOnClose = true;

            // Must come before the next line: it sets the page's ScreenCameraController, which the
            // hole's component reads at once and would otherwise receive as null.
            BuildPaintTool(root, page);
            hole.GameObject.AddComponent<RectToCanvasPosition>().ScreenCameraController = page.ScreenCameraController;

            var brushes = Brushes.Create();
            page.pixelBrush = brushes.pixelBrush;
            page.pixelBrushMedium = brushes.pixelBrushMedium;
            page.pixelBrushLarge = brushes.pixelBrushLarge;
            page.pixelEraser = brushes.pixelEraser;
            page.pixelEraserMedium = brushes.pixelEraserMedium;
            page.pixelEraserLarge = brushes.pixelEraserLarge;
            page.fillBrush = brushes.fillBrush;
            page.stampBrush = brushes.stampBrush;
            // Unlike the brushes, the eyedropper is a component, so it is added to the page's own
            // object and lives as long as that does.
            page.eyeDropperTool = page.GameObject.AddComponent<Eyedropper>();

            page.penToolButton = Tool(t, "Pen", SelectableTools.Pen, ToolRows[0], ToolIcons.Pen());
            page.eraserToolButton = Tool(t, "Eraser", SelectableTools.Eraser, ToolRows[1], ToolIcons.Eraser());
            page.fillToolButton = Tool(t, "Fill", SelectableTools.Fill, ToolRows[2], ToolIcons.Fill());
            page.dropperToolButton = Tool(t, "Dropper", SelectableTools.EyeDropper, ToolRows[3], ToolIcons.Dropper());
            page.stampToolButton = Tool(t, "Stamp", SelectableTools.Stamp, ToolRows[4], ToolIcons.Stamp());
            page.templateToolButton = Tool(t, "Template", SelectableTools.Template, ToolRows[5], ToolIcons.Template());

            float[] diameters = { 3, 8, 16, 30 };   // pixels of the size pictures, not of the brushes
            // Four sizes fill the upper four rows of the size column; the lock and the preview
            // button take the two rows below. The order matters, because the tuple assignment that
            // follows hands the buttons out by index, smallest picture first.
            var sizes = new UIButton[4];
            for (int i = 0; i < sizes.Length; i++) sizes[i] = Icon<UIButton>(t, "Size " + i, new Vector2(SizeColumn, ToolRows[i]), ToolIcons.BrushSize(diameters[i]));
            (page.brushSize1px, page.brushSize2px, page.brushSize5px, page.brushSize10px) = (sizes[0], sizes[1], sizes[2], sizes[3]);
            page.lockToggleButton = Icon<ToggleButton>(t, "Lock", new Vector2(SizeColumn, ToolRows[4]), MenuPictures.Padlock);
            page.previewButton = Icon<UIButton>(t, "Preview", new Vector2(SizeColumn, ToolRows[5]), ToolIcons.Preview());
            page.undoButton = Icon<UIButton>(t, "Undo", new Vector2(EditColumn, ToolRows[0]), ToolIcons.Undo());
            page.redoButton = Icon<UIButton>(t, "Redo", new Vector2(EditColumn, ToolRows[1]), ToolIcons.Redo());
            page.zoomInButton = Icon<UIButton>(t, "Zoom In", new Vector2(EditColumn, ToolRows[2]), ToolIcons.Zoom(true));
            page.zoomOutButton = Icon<UIButton>(t, "Zoom Out", new Vector2(EditColumn, ToolRows[3]), ToolIcons.Zoom(false));
            page.clearAllButton = Icon<UIButton>(t, "Clear", new Vector2(EditColumn, ToolRows[4]), ToolIcons.Clear());
            page.zoomIncrement = ZoomIncrement;

            page.cursorSpeeds = (float[])CursorSpeeds.Clone();
            // One button per speed, in the same order, so a button's index is also the index of
            // its speed. The pictures are numbered from 1, hence i + 1.
            page.cursorSpeedButtons = new UIButton[CursorSpeeds.Length];
            for (int i = 0; i < CursorSpeeds.Length; i++)
                page.cursorSpeedButtons[i] = Icon<UIButton>(t, "Speed " + i, new Vector2(ToolColumn + i * SpeedStep, SpeedRow), ToolIcons.Speed(i + 1), SpeedButton);

            BuildColours(t, page);
            page.stampsDisplayPanel = BuildSidePanel(t, "Stamp Panel", SpecialDisplayPanel.SpecialToolType.Stamp);
            page.templateDisplayPanel = BuildSidePanel(t, "Template Panel", SpecialDisplayPanel.SpecialToolType.Template);
            page.previewPanel = BuildPreviewPanel(t);

            // Lies on the tab row's place with the same width of 700, so it starts hidden to leave
            // the tabs visible. Its parent is the root and not the draw page, so it does not go
            // inactive with the page.
            var title = MenuLayout.Panel("Item Title", root, TabRowCentre, new Vector2(700, 90), MenuLayout.PlainButtonColor);
            // The label gets a null term because its text is not fixed here; the page keeps the
            // reference for filling it in.
            page.itemTitleText = MenuLayout.MultiText(MenuLayout.LocalizedLabel("Name", title.Transform, Vector2.Zero, new Vector2(660, 80), 50, null).GetComponent<TextLabel>());
            page.itemTitleParent = title.RectTransform;
            title.GameObject.SetActive(false);
            return page;
        }

        /// <summary>The canvas with its cameras under one object of the menu, and the line configuration they paint with.</summary>
        static void BuildPaintTool(Transform root, DrawToolManager page)
        {
            var paint = new GameObject("Paint Tool");
            paint.Transform.SetParent(root, false);
            paint.Transform.LocalPosition = PaintToolOffset;
            // Added before the canvas is built, since the builder takes it as an argument; the
            // page is later given this same instance.
            var line = paint.AddComponent<LineConfig>();
            // The template is built at the origin, so world places here are places relative to the menu.
            var rig = CanvasBuilder.Build(PaintToolOffset, line, page);
            // The parts already stand at their world places, so true keeps them there while the
            // parent changes. With false a part at x -3000 would keep that number as its local
            // place under a parent that is itself at -3000, and land at -6000.
            foreach (var part in new Component[] { rig.CanvasCamera, rig.Canvas, rig.ScreenCamera })
                part.Transform.SetParent(paint.Transform, true);
            // The paper behind the drawing comes from this clear colour, the same one the full
            // right page is painted with. A picture on the menu in its stead would cover the
            // canvas seen through the hole.
            rig.ScreenCamera.CameraSize.BackgroundColor = (Color)Palette.Paper;
            page.PaintTool = paint;
            page.canvasController = rig.Canvas;
            page.lineConfig = line;
            page.ScreenCameraController = rig.ScreenCamera;
        }

        /// <summary>
        /// Adds the tool's type to a plain icon button in the tool column; the type is what tells
        /// these otherwise equal buttons apart.
        /// </summary>
        static ToolButton Tool(Transform parent, string name, SelectableTools type, float y, Sprite icon)
        {
            var button = Icon<ToolButton>(parent, name, new Vector2(ToolColumn, y), icon);
            button.ToolType = type;
            return button;
        }

        /// <summary>A square button: a face, a selected frame behind its picture, and the picture.</summary>
        internal static T Icon<T>(Transform parent, string name, Vector2 at, Sprite icon, float side = IconButton) where T : UIButton, new()
        {
            var size = new Vector2(side, side);
            var button = MenuLayout.Button<T>(name, parent, at, size, ButtonFace, null);
            // The frame is made before the picture so that it lies behind it, and it starts
            // disabled because nothing is selected yet. At the default side of 110 the frame is
            // 102 and the picture 86, which leaves a visible rim of 8 units.
            var frame = MenuLayout.Panel("Selected", button.Transform, Vector2.Zero, size - new Vector2(8, 8), CollectionTemplates.SelectedColor);
            frame.RaycastTarget = false;
            frame.Enabled = false;
            button.selectedHighlightImage = frame;
            var picture = MenuLayout.Panel("Picture", button.Transform, Vector2.Zero, size - new Vector2(24, 24), Color.White);
            picture.Sprite = icon;
            picture.PreserveAspect = true;
            // Neither frame nor picture takes the pointer, so a press anywhere on the icon reaches
            // the button below.
            picture.RaycastTarget = false;
            return button;
        }

        // ---- colours ----

        static void BuildColours(Transform page, DrawToolManager draw)
        {
            var modeSize = new Vector2(230, 80);
            // Offsets of 122 either side with a width of 230 leave 14 units between the two mode
            // buttons.
            draw.basicColorButton = ModeButton(page, "Palette Mode", ColourModeRow + new Vector2(-122, 0), modeSize, "MENU/CREATIONTOOL/Palette");
            draw.advanceColorButton = ModeButton(page, "Picker Mode", ColourModeRow + new Vector2(122, 0), modeSize, "MENU/CREATIONTOOL/Picker");
            // A small swatch near the right end of the picker button, clear at first so that it
            // shows no colour before one is set.
            draw.currentAdvanceColorImg = MenuLayout.Panel("Picked", draw.advanceColorButton.Transform, new Vector2(88, 0), new Vector2(40, 40), Color.Clear);
            draw.currentAdvanceColorImg.RaycastTarget = false;

            var palette = MenuLayout.Rect("Palette", page, PaletteCentre, new Vector2(PaletteColumns * PaletteStep, PaletteColumns * PaletteStep));
            draw.basicColorParent = palette;
            draw.paletteDisplayPanel = palette.GameObject.AddComponent<PaletteDisplayPanel>();
            draw.paletteDisplayPanel.colorButtonParentRT = palette;
            var cell = new Vector2(PaletteCell, PaletteCell);
            for (int i = 0; i < Crayons.Length; i++)
            {
                // CrayonCentre counts from the screen's centre while the button is a child of the
                // palette, so the palette's centre is taken off again.
                var button = MenuLayout.Button<PaletteColorButton>("Colour " + i, palette.Transform, CrayonCentre(i) - PaletteCentre, cell, ButtonFace, null);
                var frame = MenuLayout.Panel("Selected", button.Transform, Vector2.Zero, cell - new Vector2(4, 4), CollectionTemplates.SelectedColor);
                frame.RaycastTarget = false;
                frame.Enabled = false;
                button.selectedHighlightImage = frame;
                // White here is only a start value: the colours are handed over separately in
                // defaultColorPalette, in the same order as these buttons.
                button.fillImage = MenuLayout.Panel("Fill", button.Transform, Vector2.Zero, cell - new Vector2(22, 22), Color.White);
                button.fillImage.RaycastTarget = false;
            }
            draw.defaultColorPalette = new PaletteScriptableObject { PaletteName = "Crayons", PaletteColors = Crayons.Select(c => (Color)c).ToArray() };

            // Shares its centre with the palette, so only one of the two can be shown at a time;
            // the picker is the one that starts inactive.
            var picker = MenuLayout.Rect("Picker", page, PaletteCentre, new Vector2(500, 480));
            draw.advancedColorParent = picker;
            draw.colorPicker = picker.GameObject.AddComponent<ColorPicker>();
            draw.colorPicker.saturationImage = CornerImage("Saturation", picker.Transform, SquareCorner - PaletteCentre, new Vector2(SquareSide, SquareSide));
            draw.colorPicker.hueImage = CornerImage("Hue", picker.Transform, StripCorner - PaletteCentre, new Vector2(StripWidth, SquareSide));
            draw.colorPicker.saturationKnobRT = Knob(draw.colorPicker.saturationImage.Transform, Vector2.Zero);
            // Half the strip's width centres the knob across the strip, at its lower end.
            draw.colorPicker.hueKnobRT = Knob(draw.colorPicker.hueImage.Transform, new Vector2(StripWidth / 2, 0));
            picker.GameObject.SetActive(false);
        }

        /// <summary>
        /// The selected mark is a bar 8 units high along the lower edge, not a frame around a
        /// picture as on the icon buttons; it too starts disabled.
        /// </summary>
        static UIButton ModeButton(Transform parent, string name, Vector2 at, Vector2 size, string term)
        {
            var button = MenuLayout.Button<UIButton>(name, parent, at, size, ButtonFace, term);
            var frame = MenuLayout.Panel("Selected", button.Transform, new Vector2(0, -size.Y / 2 + 6), new Vector2(size.X - 12, 8), CollectionTemplates.SelectedColor);
            frame.RaycastTarget = false;
            frame.Enabled = false;
            button.selectedHighlightImage = frame;
            return button;
        }

        /// <summary>An image whose pivot and anchors are its lower-left corner, placed by that corner.</summary>
        static Image CornerImage(string name, Transform parent, Vector2 corner, Vector2 size)
        {
            var image = MenuLayout.Panel(name, parent, corner, size, Color.White);
            var rect = image.RectTransform;
            // With the pivot at zero the anchored position is the place of the image's lower-left
            // corner, so the corner is written once more after the pivot has changed.
            rect.Pivot = Vector2.Zero;
            rect.AnchoredPosition = corner;
            return image;
        }

        static RectTransform Knob(Transform image, Vector2 at)
        {
            var knob = MenuLayout.Panel("Knob", image, at, new Vector2(34, 34), Color.White);
            knob.Sprite = ToolIcons.Knob();
            knob.RaycastTarget = false;
            var rect = knob.RectTransform;
            // Anchored to the image's lower-left corner, the knob's position counts up from there:
            // on the saturation square 0 to 360 on both axes spans the image, with no negative
            // half.
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            rect.AnchoredPosition = at;
            return rect;
        }

        // ---- side panels and the preview ----

        static SpecialDisplayPanel BuildSidePanel(Transform page, string name, SpecialDisplayPanel.SpecialToolType type)
        {
            // Stamps and templates share this panel. Only the template form gets the category row
            // and the side popup; on the stamp panel those references stay unset.
            var panel = MenuLayout.MenuRoot<SpecialDisplayPanel>(name);
            panel.Transform.SetParent(page, false);
            panel.DisableOnClose = true;
            panel.DisplayPanelType = type;
            panel._StartingButtonCount = StartingButtons;
            var box = MenuLayout.Panel("Box", panel.Transform, PanelCentre, PanelSize, PageColor).Transform;
            MenuLayout.Panel("Edge", box, new Vector2(PanelSize.X / 2 - 3, 0), new Vector2(6, PanelSize.Y), FrameColor).RaycastTarget = false;
            panel.titleText = MenuLayout.MultiText(MenuLayout.LocalizedLabel("Title", box, new Vector2(0, 440), new Vector2(480, 70), 48, null).GetComponent<TextLabel>());

            bool templates = type == SpecialDisplayPanel.SpecialToolType.Template;
            // The category row covers y 310 to 390, so with it the grid starts at 300 and is 700
            // high; without it the grid starts at 390 and is 790 high. Both end at -400, above the
            // close button, whose top is at -415.
            float gridTop = templates ? 300 : 390, gridBottom = -400;
            var gridSize = new Vector2(PanelSize.X - 20, gridTop - gridBottom);
            var (scroll, grid) = CollectionTemplates.ScrollGrid(box, new Vector2(0, (gridTop + gridBottom) / 2), gridSize, PanelCell, PanelColumns);
            panel.scrollRect = scroll;
            panel.gridParent = grid.RectTransform;
            // A model button for the grid's entries. It sits in the box and not in the grid, and
            // is switched off below so that it does not show as an entry itself.
            var picture = CollectionTemplates.ItemButton<UIButton>("Picture Button", box, PanelCell);
            // The highlighted template shows a frame the tab controller lights.
            picture.GetComponent<Engine.Animation.Animator>().Controller = MenuAnimations.Tab;
            var lit = MenuLayout.Panel("Highlight", picture.Transform, Vector2.Zero, PanelCell - new Vector2(8, 8), CollectionTemplates.SelectedColor);
            lit.RaycastTarget = false;
            lit.Enabled = false;
            // Created after the button's own children, the highlight would cover the picture;
            // moved to the front of the order it lies behind it.
            lit.Transform.SetAsFirstSibling();
            panel.specialToolButtonTemplate = picture;
            picture.GameObject.SetActive(false);

            var close = MenuLayout.Button<UIButton>("Close", box, new Vector2(0, -450), new Vector2(240, 70), MenuLayout.NoColor, "MENU/GENERAL/Back", "MENU_CANCEL");
            close.OnClickCallback = panel.OnClosePressed;

            if (templates)
            {
                panel.categoryParentRT = MenuLayout.Rect("Categories", box, new Vector2(0, 350), new Vector2(PanelSize.X - 20, 80));
                // The order gives the places from left to right. The name of each value also ends
                // its text term, as in MENU/CATEGORIES/Head, so renaming a value changes the term
                // that is looked up. Five entries are assumed by the i - 2 below, which puts them
                // at -196, -98, 0, 98 and 196.
                var categories = new[] { TemplateCategory.Complete, TemplateCategory.Head, TemplateCategory.Body, TemplateCategory.Arms, TemplateCategory.Legs };
                var size = new Vector2(92, 70);
                for (int i = 0; i < categories.Length; i++)
                {
                    var category = MenuLayout.Button<CategoryButton>(categories[i].ToString(), panel.categoryParentRT.Transform,
                        new Vector2((i - 2) * 98, 0), size, MenuLayout.PlainButtonColor, "MENU/CATEGORIES/" + categories[i]);
                    category.templateCategory = categories[i];
                    // The flag includes inactive children, so the caption is found even if it is
                    // switched off. The first label is taken, which requires that the button has
                    // one.
                    var caption = category.GetComponentsInChildren<TextLabel>(true)[0];
                    caption.WordWrapping = false;
                    // Keeps a long translation on one line in a button 92 wide: the text may
                    // shrink to 16 but does not grow past the size it was given.
                    caption.EnableAutoSizing = true;
                    caption.FontSizeMin = 16f;
                    caption.FontSizeMax = caption.FontSize;
                    // A translucent white sheet over the whole button greys it out; it ignores the
                    // pointer, so the category below can still be pressed.
                    category.inactiveImage = MenuLayout.Panel("Inactive", category.Transform, Vector2.Zero, size, InactiveCover);
                    category.inactiveImage.RaycastTarget = false;
                    MenuLayout.HiddenUntilOpened(category);
                }
                panel.sideSelectPopup = BuildSideSelect(panel.Transform);
            }
            // Switched off only after everything is attached; the panel is then handed back
            // hidden, ready to be opened.
            panel.GameObject.SetActive(false);
            return panel;
        }

        static SideSelectPopup BuildSideSelect(Transform parent)
        {
            var size = new Vector2(330, 120);
            var go = new GameObject("Side Select");
            var rect = go.AddComponent<RectTransform>();
            go.Transform.SetParent(parent, false);
            rect.SizeDelta = size;
            // Fully transparent at first, so even when the object is made active nothing shows
            // until the alpha is raised.
            go.AddComponent<CanvasGroup>().Alpha = 0f;
            go.AddComponent<Engine.Animation.Animator>().Controller = MenuAnimations.Menu;
            go.AddComponent<Image>().Color = FrameColor;
            var popup = go.AddComponent<SideSelectPopup>();
            popup.DisableOnClose = true;
            var buttonSize = new Vector2(150, 96);
            // At 80 units either side with a width of 150, the buttons leave 10 units between them
            // and 10 at each end of the 330 wide box.
            popup.leftButton = MenuLayout.Button<UIButton>("Left", go.Transform, new Vector2(-80, 0), buttonSize, MenuLayout.PlainButtonColor, "MENU/CREATIONTOOL/Left");
            popup.rightButton = MenuLayout.Button<UIButton>("Right", go.Transform, new Vector2(80, 0), buttonSize, MenuLayout.PlainButtonColor, "MENU/CREATIONTOOL/Right");
            go.SetActive(false);
            return popup;
        }

        static PreviewPanel BuildPreviewPanel(Transform page)
        {
            var panel = MenuLayout.MenuRoot<PreviewPanel>("Preview Panel");
            panel.Transform.SetParent(page, false);
            panel.DisableOnClose = true;
            // Takes exactly the hole's place and size, so the open preview covers the canvas and
            // nothing of the frame.
            var box = MenuLayout.Panel("Box", panel.Transform, HoleCentre, HoleSize, PageColor).Transform;
            var picture = MenuLayout.Rect("Preview", box, new Vector2(0, 40), new Vector2(720, 720));
            // No texture is set here; the panel gets only the rectangle and has to reach the image
            // through it.
            picture.GameObject.AddComponent<RawImage>();
            panel.previewRT = picture;
            var close = MenuLayout.Button<UIButton>("Close", box, new Vector2(0, -380), new Vector2(240, 80), MenuLayout.NoColor, "MENU/GENERAL/Back", "MENU_CANCEL");
            close.OnClickCallback = panel.OnClosePressed;
            panel.GameObject.SetActive(false);
            return panel;
        }

        // ---- naming ----

        static NamingPopup BuildNamingPopup(Transform root)
        {
            var popup = MenuLayout.MenuRoot<NamingPopup>("Naming Popup");
            var t = popup.Transform;
            t.SetParent(root, false);
            popup.DisableOnClose = true;
            // Darkens the screen behind the box with black at 55 percent.
            t.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);
            // Centred on the screen, so places inside the box are also places from the screen's
            // centre. That lets the public NameFieldCentre and NamingFinishCentre go through
            // ToScreen, the field's giving (960, 500); moving the box would break this.
            var box = MenuLayout.Panel("Box", t, Vector2.Zero, new Vector2(1000, 560), PageColor).Transform;
            MenuLayout.LocalizedLabel("Title", box, new Vector2(0, 190), new Vector2(920, 100), 56, "MENU/CREATIONTOOL/NAMING/Title");

            var field = MenuLayout.Panel("Name Field", box, NameFieldCentre, new Vector2(700, 110), Color.White);
            popup.inputfield = field.GameObject.AddComponent<InputField>();
            popup.inputfield.TargetGraphic = field;
            // Names are limited to 16 characters.
            popup.inputfield.CharacterLimit = 16;
            // The typed text and the placeholder are two labels on the same rectangle, the
            // placeholder smaller and grey.
            popup.inputfield.TextComponent = MenuLayout.Label("Text", field.Transform, Vector2.Zero, new Vector2(660, 100), 60);
            var hint = MenuLayout.LocalizedLabel("Placeholder", field.Transform, Vector2.Zero, new Vector2(660, 100), 44, "MENU/CREATIONTOOL/NAMING/Placeholder");
            var hintLabel = hint.GetComponent<TextLabel>();
            hintLabel.Color = new Color(0.5f, 0.5f, 0.55f);
            hintLabel.RaycastTarget = false;
            popup.inputfield.Placeholder = hintLabel;
            // Puts the first selection on the name field rather than on the finish button.
            popup.FirstSelectedObject = field.GameObject;

            popup.ShowKeyboardTextGO = MenuLayout.LocalizedLabel("Show Keyboard", box, new Vector2(0, -70), new Vector2(900, 60), 34, "MENU/CREATIONTOOL/NAMING/ShowKeyboard").GameObject;
            popup.finishButton = MenuLayout.Button<UIButton>("Finish", box, NamingFinishCentre, new Vector2(300, 100), MenuLayout.YesColor, "MENU/CREATIONTOOL/Finish", "MENU_CONFIRM");
            MenuLayout.HiddenUntilOpened(popup.finishButton);
            // A child of the popup made after the box, so it lies over the naming box and is
            // hidden along with the popup.
            popup.__BannedWordMenu = MenuTemplates.BuildPopup(t);
            t.GameObject.SetActive(false);
            return popup;
        }
    }
}
