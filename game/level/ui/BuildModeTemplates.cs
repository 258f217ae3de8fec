/*
 * Builds the build-mode interface from code: Register hands four builder methods to the resource
 * registry under path names, and Panel lays out the on-screen parts, then loads those same paths
 * into the panel's prefab fields. The registration has to come before the loads, so Panel calls
 * Register first. Pictures are painted at run time: the small Paint methods and lambdas draw into
 * a texture that Picture creates, uploads and wraps in a sprite. The class keeps no mutable state
 * of its own; what lasts is held by the registry and by the panel it returns.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Text;
using Engine.UI;
using Vantor.MenuSystem;

namespace Vantor.UI
{
    /// <summary>
    /// The build-mode panel and the templates it makes its parts from, drawn in code: the toy bar along
    /// the bottom with its slots (frame, toy picture, check mark, controller highlight) and the purchase
    /// slot (price), the play, menu and delete-all buttons, the zoom slider and the hint that every toy
    /// must be placed; in the world, the build grid over the section's cells and the controller's cursor.
    /// </summary>
    public static class BuildModeTemplates
    {
        /// <summary>
        /// These paths are the link between Register, which stores a builder under each, and Panel,
        /// which loads by the same constant. A path changed in one place alone would leave a prefab
        /// field without its template.
        /// </summary>
        public const string SlotPath = "Level/ToySlot", PurchaseSlotPath = "Level/ToyPurchaseSlot";
        public const string GridPath = "Level/BuildGrid", CursorPath = "Level/SelectionCursor";
        public const string HintTerm = "LEVEL/BUILD/PlaceAllToys";
        public const int GridSortingOrder = -5;          // over the terrain, under the toys
        public const int CursorSortingOrder = 45;
        /// <summary>
        /// Serves as both the texture's side and its pixels per unit, so one grid tile is 32 / 32 =
        /// 1 world unit, the size of a cell, whatever value is chosen here.
        /// </summary>
        const int CellPixels = 32;
        static readonly Vector2 SlotSize = new(150, 150);                 // canvas units
        static readonly Vector2 BarPosition = new(0, -450), BarSize = new(1300, 170);
        static readonly Vector2 RoundButtonSize = new(150, 150);
        static readonly Color SlotColor = Palette.Paper;
        static readonly Color PlayColor = new(0.45f, 0.75f, 0.42f), DeleteColor = new(0.88f, 0.42f, 0.38f);

        /// <summary>
        /// Offers the bar's templates once: registering them again for every level's panel built a new set
        /// each time, and the world kept every replaced template with its pictures.
        /// </summary>
        public static void Register()
        {
            // The slot's path stands for all four, which works because they are registered
            // together. A new template belongs below this line with the others; registering the
            // slot's path anywhere else first would make this method skip the rest.
            if (Resources.Exists(SlotPath)) return;
            Resources.RegisterPrefab(SlotPath, BuildSlot);
            Resources.RegisterPrefab(PurchaseSlotPath, BuildPurchaseSlot);
            Resources.RegisterPrefab(GridPath, BuildGrid);
            Resources.RegisterPrefab(CursorPath, BuildCursor);
        }

        /// <summary>The panel under the level's UI hub, hidden until build mode opens it.</summary>
        public static BuildModeUI Panel(Transform parent)
        {
            Register();
            var panel = MenuLayout.MenuRoot<BuildModeUI>("Build Mode UI");
            panel.Transform.SetParent(parent, false);
            panel.DisableOnClose = true;
            var root = panel.Transform;

            var bar = MenuLayout.Rect("Toy Bar", root, BarPosition, BarSize);
            var layout = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.ChildAlignment = TextAnchor.MiddleCenter;
            layout.Spacing = 24f;
            // The layout positions the slots but leaves their size alone, so they keep the 150
            // units of SlotSize. With spacing 24, seven slots take 7 * 150 + 6 * 24 = 1194 units
            // and fit the bar's 1300; eight take 1368 and run past it.
            layout.ChildControlWidth = layout.ChildControlHeight = false;
            layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
            panel.toyBarParent = bar;
            panel.toyBarAnim = bar.GameObject.AddComponent<Animator>();
            panel.toyBarAnim.Controller = MenuAnimations.Button;
            // A zero x and y scale keeps the bar from showing until something scales it up, while
            // the object stays active and its animator can run.
            bar.Transform.LocalScale = new Vector3(0, 0, 1);

            panel.playModeButton = IconButton("Play", root, new Vector2(840, -440), PlayColor, PaintPlay, "MENU_CONFIRM");
            panel.menuButton = IconButton("Menu", root, new Vector2(-860, 440), MenuLayout.PlainButtonColor, PaintMenu, "MENU_SELECT");
            panel.deleteAllButton = IconButton("Delete All", root, new Vector2(-840, -440), DeleteColor, PaintBin, "MENU_CANCEL");
            MenuLayout.HiddenUntilOpened(panel.playModeButton, panel.menuButton, panel.deleteAllButton);

            var hint = MenuLayout.LocalizedLabel("Place All Toys", root, new Vector2(0, -330), new Vector2(1100, 60), 38, HintTerm);
            var hintLabel = hint.GetComponent<TextLabel>();
            hintLabel.OutlineWidth = 3f;
            hintLabel.OutlineColor = Color.White;
            // The panel is given the hint's rectangle rather than its label, so it can move or
            // scale the hint; the text itself comes from HintTerm.
            panel.toyPlaceRequireText = hint.GetComponent<RectTransform>();

            panel.zoomSlider = ZoomSlider(root, panel);
            // Each typed load names a component that its builder puts on the template's root
            // object. Moving ToySelectionUI, ToySelectionPurchaseUI or SelectionCursor to a child
            // in its builder would put these loads at risk.
            panel.ToySelectionUIPrefab = Resources.Load<ToySelectionUI>(SlotPath);
            panel.toySelectionPurchasePrefab = Resources.Load<ToySelectionPurchaseUI>(PurchaseSlotPath);
            panel.buildGridPrefab = Resources.Load<GameObject>(GridPath);
            panel.selectionCursorPrefab = Resources.Load<SelectionCursor>(CursorPath);
            return panel;
        }

        /// <summary>
        /// Makes a button whose own image is the tinted disc and lays a white-tinted icon over it
        /// at 60 percent, 90 of 150 units. The painter receives a 64 by 64 texture, so its
        /// coordinates must stay within that square.
        /// </summary>
        static UIButton IconButton(string name, Transform parent, Vector2 at, Color color, Action<Texture2D> paint, string sound)
        {
            var button = MenuLayout.Button<UIButton>(name, parent, at, RoundButtonSize, color, null, sound);
            button.displayImage.Sprite = RoundFace(name + " Button");
            var icon = MenuLayout.Panel("Icon", button.Transform, Vector2.Zero, RoundButtonSize * 0.6f, Color.White);
            icon.Sprite = Picture(name + " Icon", 64, 64, paint);
            // The icon lies over the button's face, so it must let pointer hits through or it
            // would catch them in the middle of the button.
            icon.RaycastTarget = false;
            return button;
        }

        /// <summary>The face of a round button: a white disc with an ink rim, which the button's colour tints.</summary>
        internal static Sprite RoundFace(string name) => Picture(name, 96, 96, t =>
        {
            // The fill is pure white because tinting multiplies: white takes the button's colour
            // exactly, while the dark rim stays dark. A radius of 46 about 48 reaches from 2 to
            // 94, leaving two clear pixels on each side.
            ShapePainter.Fill(t, Shape.Circle(48, 48, 46), new Color32(255, 255, 255, 255));
            ShapePainter.Stroke(t, Shape.Circle(48, 48, 45), 4f, Palette.Ink);
        });

        /// <summary>
        /// Nests a handle in an area stretched over the track, then hands the handle and its knob
        /// image to the slider. The panel is passed in because the slider reports its changes
        /// straight to the panel's OnZoomSlideChange.
        /// </summary>
        static Slider ZoomSlider(Transform parent, BuildModeUI panel)
        {
            // The knob's width is the track's width plus a delta of 56 - 24 = 32, which gives 56
            // again. Because the delta is computed from both constants, either can change and the
            // knob stays as wide as it is high.
            const float TrackWidth = 24f, KnobSize = 56f;
            var track = MenuLayout.Panel("Zoom", parent, new Vector2(860, 0), new Vector2(TrackWidth, 420), new Color(0.3f, 0.26f, 0.35f, 0.6f));
            var slider = track.GameObject.AddComponent<Slider>();
            slider.Direction = SliderDirection.BottomToTop;
            var handleArea = MenuLayout.Rect("Handle Area", track.Transform, Vector2.Zero, Vector2.Zero);
            MenuLayout.Stretch(handleArea);
            var handle = MenuLayout.Rect("Handle", handleArea.Transform, Vector2.Zero, Vector2.Zero);
            MenuLayout.Stretch(handle);
            // Stretched across the track, the handle is the track's width plus this: a round knob, not an oval.
            handle.SizeDelta = new Vector2(KnobSize - TrackWidth, KnobSize);
            var knob = handle.GameObject.AddComponent<Image>();
            knob.Sprite = Picture("Zoom Knob", 56, 56, t =>
            {
                ShapePainter.Fill(t, Shape.Circle(28, 28, 26), Palette.Paper);
                ShapePainter.Stroke(t, Shape.Circle(28, 28, 25), 4f, Palette.Ink);
            });
            slider.HandleRect = handle;
            slider.TargetGraphic = knob;
            slider.OnValueChanged.AddListener(panel.OnZoomSlideChange);
            return slider;
        }

        // ---- the slots ----

        static GameObject BuildSlot()
        {
            // The template has no parent, since copies of it are placed in the bar later. The
            // children are added as icon, check mark, highlight, and later siblings draw over
            // earlier ones, so the check mark lies on the toy's picture.
            var rect = MenuLayout.Rect("Toy Slot", null, Vector2.Zero, SlotSize);
            var slot = rect.GameObject.AddComponent<ToySelectionUI>();
            slot.BackgroundBox = rect.GameObject.AddComponent<Image>();
            slot.BackgroundBox.Sprite = Frame("Toy Slot", SlotColor);
            // No sprite is set here, as the toy differs from slot to slot. The box is 0.72 * 150 =
            // 108 units square, and PreserveAspect keeps a picture that isn't square from being
            // stretched to fill it.
            slot.displayIconImage = MenuLayout.Panel("Icon", rect.Transform, Vector2.Zero, SlotSize * 0.72f, Color.White);
            slot.displayIconImage.PreserveAspect = true;
            slot.displayIconImage.RaycastTarget = false;
            slot.Checkmark = MenuLayout.Panel("Check", rect.Transform, new Vector2(52, 52), new Vector2(56, 56), Color.White);
            slot.Checkmark.Sprite = Picture("Check", 56, 56, PaintCheck);
            slot.Checkmark.RaycastTarget = false;
            // A fresh slot holds an unused toy, so the mark starts switched off; it is the
            // component that is disabled, not the object.
            slot.Checkmark.Enabled = false;
            slot.controllerHighlightSelector = Highlight(rect.Transform);
            return rect.GameObject;
        }

        static GameObject BuildPurchaseSlot()
        {
            var rect = MenuLayout.Rect("Purchase Slot", null, Vector2.Zero, SlotSize);
            var face = rect.GameObject.AddComponent<Image>();
            face.Sprite = Frame("Purchase Slot", new Color32(255, 236, 170, 255));
            // The same image is the button's target graphic and the slot's displayImage below, so
            // tints from either side land on one face.
            rect.GameObject.AddComponent<Button>().TargetGraphic = face;
            var plus = MenuLayout.Panel("Plus", rect.Transform, new Vector2(0, 18), new Vector2(70, 70), Color.White);
            // Two bars 12 pixels thick, each from 6 to 58 along its length and 26 to 38 across,
            // meet at the picture's centre (32, 32) and form the plus.
            plus.Sprite = Picture("Plus", 64, 64, t =>
            {
                ShapePainter.Fill(t, Shape.Box(26, 6, 38, 58, 4), Palette.Ink);
                ShapePainter.Fill(t, Shape.Box(6, 26, 58, 38, 4), Palette.Ink);
            });
            plus.RaycastTarget = false;
            // The price sits in its own CanvasGroup so that one alpha value can fade the whole
            // cost panel without touching the slot's face.
            var cost = MenuLayout.Rect("Cost", rect.Transform, new Vector2(0, -44), new Vector2(130, 44));
            var slot = rect.GameObject.AddComponent<ToySelectionPurchaseUI>();
            slot.displayImage = face;
            slot.SFXName = "MENU_SELECT";
            slot.costPanelParent = cost.GameObject.AddComponent<CanvasGroup>();
            slot.costPriceText = MenuLayout.Label("Price", cost.Transform, Vector2.Zero, new Vector2(130, 44), 34);
            slot.controllerHighlightSelector = Highlight(rect.Transform);
            return rect.GameObject;
        }

        /// <summary>The gold frame the controller's selection opens over a slot.</summary>
        static Animator Highlight(Transform slot)
        {
            // The frame is 150 + 24 = 174 units wide, so it stands 12 units outside the slot on
            // each side and doesn't cover the face's rim.
            var frame = MenuLayout.Panel("Highlight", slot, Vector2.Zero, SlotSize + new Vector2(24, 24), Color.White);
            frame.Sprite = Picture("Slot Highlight", 96, 96, t => ShapePainter.Stroke(t, Shape.Box(3, 3, 93, 93, 14), 6f, Palette.Gold));
            frame.RaycastTarget = false;
            // Starts at zero x and y scale, so a slot shows no frame until the animator returned
            // here opens it.
            frame.Transform.LocalScale = new Vector3(0, 0, 1);
            var animator = frame.GameObject.AddComponent<Animator>();
            animator.Controller = MenuAnimations.Cursor;
            return animator;
        }

        // ---- the world parts ----

        /// <summary>One cell's outline, tiled over the section by the panel.</summary>
        static GameObject BuildGrid()
        {
            var grid = new GameObject("Build Grid");
            var renderer = new GameObject("Cells");
            renderer.Transform.SetParent(grid.Transform, false);
            var cells = renderer.AddComponent<SpriteRenderer>();
            // Takes just the texture from Picture and makes a second sprite from it, because
            // Picture's sprite has its pivot in the centre. With the pivot at the lower-left
            // corner, the tiling grows from the object's position to the right and up.
            cells.Sprite = Sprite.Create(Picture("Build Grid Cell", CellPixels, CellPixels, t =>
            {
                var line = new Color32(41, 33, 51, 70);
                // Draws two sides of the cell, not four: the neighbouring tiles supply the other
                // two. Four sides would put lines two pixels thick between cells.
                ShapePainter.Fill(t, Shape.Box(0, 0, CellPixels, 1), line);
                ShapePainter.Fill(t, Shape.Box(0, 0, 1, CellPixels), line);
            }).Texture, new Rect(0, 0, CellPixels, CellPixels), Vector2.Zero, CellPixels);
            cells.DrawMode = SpriteDrawMode.Tiled;
            cells.SortingOrder = GridSortingOrder;
            return grid;
        }

        /// <summary>The cursor stands on a cell's lower-left corner; its frame and fill are centred in the cell.</summary>
        static GameObject BuildCursor()
        {
            var go = new GameObject("Selection Cursor");
            var cursor = go.AddComponent<SelectionCursor>();
            cursor.fillSprite = Piece(go.Transform, "Fill", Picture("Cursor Fill", 32, 32, t =>
                ShapePainter.Fill(t, Shape.Box(0, 0, 32, 32, 6), new Color32(250, 199, 64, 90))), SpriteDrawMode.Simple);
            var frame = Picture("Cursor Frame", 48, 48, t => ShapePainter.Stroke(t, Shape.Box(2, 2, 46, 46, 10), 4f, Palette.Gold));
            // The frame is remade with 16-pixel borders for nine-slicing, so the corners keep
            // their shape when the cursor is sized to a toy's box. The rounded corner ends at 2 +
            // 10 = 12 pixels, inside the border, and the middle 48 - 32 = 16 pixels stretch.
            cursor.highlightSprite = Piece(go.Transform, "Frame", Sprite.Create(frame.Texture, frame.Rect, new Vector2(0.5f, 0.5f), 48, new Vector4(16, 16, 16, 16)), SpriteDrawMode.Sliced);
            // Comes after both renderers are assigned, and starts the cursor at the size of one
            // cell.
            cursor.SetSpriteSize(Vector2.One);
            return go;
        }

        static SpriteRenderer Piece(Transform parent, string name, Sprite sprite, SpriteDrawMode mode)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            // Half a cell right and up from the cursor's corner: with the cursor at (3, 2) the
            // piece is centred on (3.5, 2.5).
            go.Transform.LocalPosition = new Vector3(0.5f, 0.5f, 0f);
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.DrawMode = mode;
            renderer.SortingOrder = CursorSortingOrder;
            return renderer;
        }

        // ---- pictures ----

        static Sprite Picture(string name, int w, int h, Action<Texture2D> paint)
        {
            // Each call makes a new texture and caches nothing, so it belongs in builders, not in
            // per-frame code. Apply must follow the painting, as it sends the changed pixels to
            // the graphics side. The width doubles as pixels per unit, so a 48-pixel and a
            // 96-pixel picture are both one world unit wide.
            var t = ShapePainter.NewPicture(w, h, name);
            paint(t);
            t.Apply();
            return Sprite.Create(t, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), w);
        }

        /// <summary>
        /// Fill and outline use the same box, so the rim covers the edge of the fill. The 4-pixel
        /// margin on each side leaves the outline room inside the 96-pixel picture.
        /// </summary>
        static Sprite Frame(string name, Color32 face) => Picture(name, 96, 96, t =>
        {
            ShapePainter.Fill(t, Shape.Box(4, 4, 92, 92, 14), face);
            ShapePainter.Stroke(t, Shape.Box(4, 4, 92, 92, 14), 4f, Palette.Ink);
        });

        /// <summary>
        /// A triangle with its upright side at x = 20 and its tip at (54, 32), half the height of
        /// the 64-pixel icon, so it points right.
        /// </summary>
        static void PaintPlay(Texture2D t) => ShapePainter.Fill(t, Shape.Polygon(new Vector2(20, 10), new Vector2(54, 32), new Vector2(20, 54)), Palette.Ink);

        static void PaintMenu(Texture2D t)
        {
            // Bars 6 pixels high start 16 apart, at 14 to 20, 30 to 36 and 46 to 52, which leaves
            // 10 clear pixels between them.
            foreach (int y in new[] { 14, 30, 46 }) ShapePainter.Fill(t, Shape.Box(12, y, 52, y + 6, 3), Palette.Ink);
        }

        static void PaintBin(Texture2D t)
        {
            // The y axis runs upward: the body fills 8 to 46, the lid 48 to 54 and the grip 54 to
            // 58. The 2-pixel gap under the lid is what sets it apart from the body in a single
            // colour.
            ShapePainter.Fill(t, Shape.Box(18, 8, 46, 46, 4), Palette.Ink);
            ShapePainter.Fill(t, Shape.Box(12, 48, 52, 54, 2), Palette.Ink);
            ShapePainter.Fill(t, Shape.Box(26, 54, 38, 58, 2), Palette.Ink);
        }

        static void PaintCheck(Texture2D t)
        {
            // The disc is painted first because later fills cover earlier ones. The two white
            // strokes share the point (24, 18), so their rounded ends merge into one corner. These
            // coordinates are for a 56-pixel picture, not the 64 of the button icons.
            ShapePainter.Fill(t, Shape.Circle(28, 28, 26), new Color32(90, 170, 80, 255));
            ShapePainter.Fill(t, Shape.Capsule(new Vector2(14, 30), new Vector2(24, 18), 4), new Color32(255, 255, 255, 255));
            ShapePainter.Fill(t, Shape.Capsule(new Vector2(24, 18), new Vector2(42, 40), 4), new Color32(255, 255, 255, 255));
        }
    }
}
