/*
 * Builds in code the scene objects that input needs, and paints the pictures they show. Build
 * makes the player pointer and the virtual cursor, links them by the pointer's position event,
 * then hands both to a MyInputManager that is switched on only when its fields are filled.
 * AttachTouchControls separately gives the game manager the stick and swipe zone of
 * BuildTouchControls, which stay off until something shows them. Both sides take their sprites
 * from CursorPictures.Paint, which keeps one sprite per name for the whole run.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using Vantor.Managers;

/// <summary>
/// What the persistent scene holds for input: the input service with its glyph sets, the player
/// pointer and the virtual cursor on a canvas of their own, and the phone controls (touch stick and
/// swipe zone) as the game manager's on-screen controller, hidden until a touch platform shows it.
/// </summary>
public static class InputSceneObjects
{
    /// <summary>
    /// Also given to the service as DefaultCursorSpeed, so ResetCursorSpeed returns to the speed
    /// the pointer starts with.
    /// </summary>
    public const float CursorSpeed = 900f;          // virtual-screen pixels per second at full deflection
    public const float StickRadiusInches = 0.5f;
    /// <summary>
    /// The swipe zone starts at this same fraction, so the two touch areas meet without
    /// overlapping: 0.45 for the stick, 0.55 for swipes.
    /// </summary>
    public const float StickAreaWidth = 0.45f;      // fraction of the screen, from the left, that takes the stick
    const int CursorSortingOrder = 1000;            // over every menu
    const int TouchSortingOrder = 50;               // over the play screen, under menus that open on it
    const int CursorPicture = 64;                   // pixels
    static readonly Color32 Marker = new(255, 255, 255, 150);

    /// <summary>The input service with its pointer, cursor and glyphs, in the active scene.</summary>
    public static MyInputManager Build()
    {
        var pointer = new GameObject("Player Pointer").AddComponent<PlayerPointer>();
        // The same player as the service's default, and the one ActivateVirtualCursor counts
        // pointer sources for.
        pointer.PlayerId = InputConsts.Player.PLAYER0;
        pointer.HorizontalActionId = InputConsts.Action.VirtualCursor.CURSORMOVE_X;
        pointer.VerticalActionId = InputConsts.Action.VirtualCursor.CURSORMOVE_Y;
        pointer.ButtonActionId = InputConsts.Action.VirtualCursor.CURSOR_LEFTCLICK;
        pointer.PointerSpeed = CursorSpeed;
        var cursor = BuildCursor();
        // The cursor's object is still off here, but an event handler is called whether or not its
        // object is active.
        pointer.ScreenPositionChanged += cursor.OnScreenPositionChanged;

        // Built switched off, so the service wakes with its designer settings in place.
        var go = new GameObject("Input");
        go.SetActive(false);
        var input = go.AddComponent<MyInputManager>();
        input.MouseController = pointer;
        input.VirtualCursor = cursor;
        input.DefaultCursorSpeed = CursorSpeed;
        // PlayStation has no set of its own: for a Sony pad SetActiveController leaves the current
        // glyphs in place, which are these Xbox ones at the start.
        input.XboxButtonSprites = ButtonGlyphs.Xbox;
        input.xboxSpriteAsset = ButtonGlyphs.AssetOf("Xbox", input.XboxButtonSprites);
        input.SwitchButtonSprites = ButtonGlyphs.Switch;
        input.switchSpriteAsset = ButtonGlyphs.AssetOf("Switch", input.SwitchButtonSprites);
        input.keyboardSprites = ButtonGlyphs.Keyboard;
        // Waking copies XboxButtonSprites into the current set. Were the sprites assigned after
        // this line, that set would stay null and GetElementSprite would return nothing until an
        // Xbox-style or Switch pad was taken up.
        go.SetActive(true);
        return input;
    }

    static GameObject Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        go.GetComponent<Canvas>().SortingOrder = sortingOrder;
        return go;
    }

    /// <summary>
    /// With equal anchors the size is the child's own size; with anchors apart the child stretches
    /// between them and a zero size fills that area exactly.
    /// </summary>
    static RectTransform Child(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent.Transform, false);
        var r = go.GetComponent<RectTransform>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.SizeDelta = size;
        return r;
    }

    static Image Picture(GameObject parent, string name, Sprite sprite, Vector2 size, Vector2 anchor)
    {
        var r = Child(parent, name, anchor, anchor, size);
        var image = r.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        // The cursor canvas lies over every menu, so a picture that took raycasts would catch the
        // clicks meant for the control under it.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The cursor, switched off, with one picture per tool.</summary>
    static VirtualCursor BuildCursor()
    {
        var canvas = Canvas("Virtual Cursor Canvas", CursorSortingOrder);
        var holder = Child(canvas, "Virtual Cursor", new Vector2(0.5f), new Vector2(0.5f), new Vector2(CursorPicture));
        // Switched off before the component is added, so VirtualCursor does not wake until
        // ActivateVirtualCursor shows it, with its canvas and tool pictures already set.
        holder.GameObject.SetActive(false);
        var cursor = holder.GameObject.AddComponent<VirtualCursor>();
        cursor.Canvas = canvas.GetComponent<RectTransform>();
        cursor._CanvasRectTrans = cursor.Canvas;
        var size = new Vector2(CursorPicture);
        var centre = new Vector2(0.5f);
        // The name serves both the object and the sprite cache, so each tool needs its own. No
        // call passes shown, so every tool starts hidden.
        GameObject Tool(string name, Action<Texture2D> paint, bool shown = false)
        {
            var image = Picture(holder.GameObject, name, CursorPictures.Paint(name, paint), size, centre);
            image.GameObject.SetActive(shown);
            return image.GameObject;
        }
        // The fill is a child of its tool and so shows and hides with it. It is painted plain
        // white, so tinting the image gives exactly the tint colour.
        Image Fill(GameObject tool, Action<Texture2D> paint) => Picture(tool, tool.Name + " fill", CursorPictures.Paint(tool.Name + " fill", paint), size, centre);

        cursor.fingerCursor = Tool("finger", CursorPictures.Finger);
        cursor.handCursor = Tool("hand", CursorPictures.Hand);
        cursor.penCursor = Tool("pen", CursorPictures.Pen);
        cursor.penFill = Fill(cursor.penCursor, CursorPictures.PenTip);
        cursor.dropperCursor = Tool("dropper", CursorPictures.Dropper);
        cursor.dropperFill = Fill(cursor.dropperCursor, CursorPictures.DropperTip);
        cursor.bucketCursor = Tool("bucket", CursorPictures.Bucket);
        cursor.bucketFill = Fill(cursor.bucketCursor, CursorPictures.BucketPaint);
        cursor.eraserCursor = Tool("eraser", CursorPictures.Eraser);
        cursor.stampCursor = Tool("stamp", CursorPictures.Stamp);
        cursor.moveCursor = Tool("move", CursorPictures.Move);
        cursor.rotateCursor = Tool("rotate", CursorPictures.Rotate);
        cursor.scaleCursor = Tool("scale", CursorPictures.Scale);
        // The small arrow over the drawing tools shows where the tool touches.
        cursor.arrowCursor = Tool("arrow", CursorPictures.Arrow);
        // Comes after the pen, dropper and bucket fills are assigned, and passes the cursor's own
        // starting colour.
        cursor.SetColor(cursor._CurrentColor);
        return cursor;
    }

    /// <summary>
    /// The phone controls on a canvas of their own: the touch stick over the left of the screen and the
    /// swipe zone over the rest, switched off.
    /// </summary>
    public static GameObject BuildTouchControls()
    {
        var root = Canvas("Input Visual Controller", TouchSortingOrder);
        // Off before the stick and swipe components are added, so they wake only when the controls
        // are shown, with their fields filled.
        root.SetActive(false);

        var area = Child(root, "Virtual Stick", Vector2.Zero, new Vector2(StickAreaWidth, 1f), Vector2.Zero);
        // Fully transparent: the image is there to give touches something to hit, not to be seen.
        area.GameObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        var stick = area.GameObject.AddComponent<VirtualStick>();
        stick.MyCanvas = root.GetComponent<Canvas>();
        stick.MaxSize_Inches = StickRadiusInches;
        stick.StickCurve_x = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        stick.StickCurve_y = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // Inches become pixels once, at build time. At 320 dpi the radius is 160 pixels, the ring
        // picture 384 wide and the knob picture 160. The ring's circle has radius 28 on a 64
        // square, so it shows at 168 pixels, just outside the stick's travel.
        float radius = StickRadiusInches * Screen.Dpi;
        var topLeft = new Vector2(0f, 1f);
        stick.StartPositionImage = Picture(root, "Stick Anchor", CursorPictures.Paint("stick anchor", CursorPictures.StickRing), new Vector2(radius * 2.4f), topLeft);
        stick.EndPositionImage = Picture(root, "Stick Knob", CursorPictures.Paint("stick knob", CursorPictures.StickKnob), new Vector2(radius), topLeft);
        // The pictures are white, so this gives them their look: white at 150/255, about 59%
        // opaque.
        stick.StartPositionImage.Color = stick.EndPositionImage.Color = Marker;
        stick.StartPositionIndicator = stick.StartPositionImage.RectTransform;
        stick.EndPositionIndicator = stick.EndPositionImage.RectTransform;

        var zone = Child(root, "Swipe Zone", new Vector2(StickAreaWidth, 0f), Vector2.One, Vector2.Zero);
        zone.GameObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        zone.GameObject.AddComponent<SwipeHandlingZone>().target = zone.GameObject;
        return root;
    }

    /// <summary>Gives the game manager its on-screen controller; the mouse acts as a finger where the platform is a phone.</summary>
    public static void AttachTouchControls(GameManager game)
    {
        game.InputVisualController = BuildTouchControls();
        // The platform name is compared as text, so it must match the enum member's spelling and
        // case. On other platforms the mouse setting is left as it was.
        bool phone = Application.PlatformName is nameof(Platforms.ANDROID) or nameof(Platforms.IOS);
        if (phone) Engine.Input.Input.SimulateTouchWithMouse = true;
    }
}

/// <summary>The pictures of the virtual cursor's tools and of the touch stick, painted on 64-pixel squares (y up).</summary>
public static class CursorPictures
{
    const int Size = 64;
    static readonly Color32 Ink = Palette.Ink, Paper = Palette.Paper, White = new(255, 255, 255, 255);

    // Painted once for the run, like the button glyphs.
    static readonly Dictionary<string, Sprite> painted = new();

    /// <summary>
    /// The name alone is the key: a second call with a known name returns the first sprite and
    /// never runs its paint, so a different drawing needs a different name. The lock is held while
    /// painting, so two threads cannot paint the same name twice. If paint throws, nothing is
    /// stored and the next call tries again.
    /// </summary>
    public static Sprite Paint(string name, Action<Texture2D> paint)
    {
        lock (painted)
        {
            if (!painted.TryGetValue(name, out var sprite)) painted[name] = sprite = PaintNew(name, paint);
            return sprite;
        }
    }

    static Sprite PaintNew(string name, Action<Texture2D> paint)
    {
        var t = ShapePainter.NewPicture(Size, Size, "Cursor " + name);
        t.FilterMode = FilterMode.Bilinear;
        paint(t);
        // Has to follow paint, as it sends the finished pixels to the texture the sprite shows.
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f), Size);
    }

    /// <summary>
    /// The outline goes over the fill, and a later shape covers an earlier one. Callers rely on
    /// that order: the palm is drawn after the fingers to hide their lower ends.
    /// </summary>
    static void Outlined(Texture2D t, Shape s, Color32 fill)
    {
        ShapePainter.Fill(t, s, fill);
        ShapePainter.Stroke(t, s, 3f, Ink);
    }

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The tip lies at (32, 32), the centre of the picture and the sprite's pivot, so it marks the
    /// cursor's exact position. The pen's tip is on the same point.
    /// </summary>
    public static void Arrow(Texture2D t) => Outlined(t, Shape.Polygon(V(32, 32), V(32, 8), V(38, 14), V(44, 4), V(48, 6), V(42, 16), V(50, 18)).Intersect(Shape.Box(0, 0, 64, 64)), White);

    public static void Finger(Texture2D t)
    {
        Outlined(t, Shape.Capsule(V(30, 58), V(30, 34), 6f), Paper);
        Outlined(t, Shape.Box(22, 8, 46, 36, 9), Paper);
    }

    public static void Hand(Texture2D t)
    {
        // The two middle fingers reach higher: the tops are at y = 44, 48, 48 and 44 for i = 0 to
        // 3.
        for (int i = 0; i < 4; i++) Outlined(t, Shape.Capsule(V(20 + 8 * i, 50 - Math.Abs(i - 1.5f) * 4), V(20 + 8 * i, 30), 4.5f), Paper);
        Outlined(t, Shape.Box(16, 8, 48, 36, 10), Paper);
    }

    public static void Pen(Texture2D t) => Outlined(t, Shape.Capsule(V(36, 36), V(58, 58), 6f), Palette.Gold);

    public static void PenTip(Texture2D t) => ShapePainter.Fill(t, Shape.Polygon(V(32, 32), V(42, 36), V(36, 42)), White);

    public static void Dropper(Texture2D t)
    {
        Outlined(t, Shape.Capsule(V(36, 36), V(50, 50), 4f), White);
        Outlined(t, Shape.Circle(54, 54, 7f), Ink);
    }

    public static void DropperTip(Texture2D t) => ShapePainter.Fill(t, Shape.Capsule(V(35, 35), V(42, 42), 2.5f), White);

    public static void Bucket(Texture2D t) => Outlined(t, Shape.Polygon(V(36, 36), V(58, 36), V(54, 60), V(40, 60)), Paper);

    public static void BucketPaint(Texture2D t) => ShapePainter.Fill(t, Shape.Capsule(V(36, 40), V(34, 30), 3f), White);

    public static void Eraser(Texture2D t) => Outlined(t, Shape.Polygon(V(32, 40), V(44, 52), V(58, 38), V(46, 26)), new Color32(240, 150, 170, 255));

    public static void Stamp(Texture2D t)
    {
        Outlined(t, Shape.Box(34, 34, 58, 42, 2), new Color32(200, 120, 80, 255));
        Outlined(t, Shape.Capsule(V(46, 44), V(46, 58), 5f), new Color32(150, 90, 60, 255));
    }

    /// <summary>
    /// Direction must have length 1, or the head changes size; diagonal callers normalize it. A tip
    /// at (60, 32) pointing along (1, 0) gets its back corners at (50, 40) and (50, 24).
    /// </summary>
    static Shape ArrowHead(Vector2 tip, Vector2 direction)
    {
        var side = new Vector2(-direction.Y, direction.X);
        return Shape.Polygon(tip, tip - direction * 10 + side * 8, tip - direction * 10 - side * 8);
    }

    public static void Move(Texture2D t)
    {
        var c = V(32, 32);
        // The bars and heads are joined into one shape before outlining, so no ink lines cross
        // where they meet.
        var shape = Shape.Capsule(V(10, 32), V(54, 32), 3f).Union(Shape.Capsule(V(32, 10), V(32, 54), 3f));
        foreach (var d in new[] { V(1, 0), V(-1, 0), V(0, 1), V(0, -1) }) shape = shape.Union(ArrowHead(c + d * 28, d));
        Outlined(t, shape, White);
    }

    public static void Rotate(Texture2D t)
    {
        // The box cuts the ring off below y = 20 to leave it open. The arrowhead's base at y = 24
        // overlaps the right-hand end, so the two join.
        var ring = Shape.Circle(32, 32, 20).Ring(6f).Intersect(Shape.Box(0, 20, 64, 64));
        Outlined(t, ring.Union(ArrowHead(V(52, 14), V(0, -1))), White);
    }

    public static void Scale(Texture2D t) =>
        Outlined(t, Shape.Capsule(V(16, 16), V(48, 48), 3f).Union(ArrowHead(V(54, 54), Vector2.Normalize(V(1, 1))))
            .Union(ArrowHead(V(10, 10), Vector2.Normalize(V(-1, -1)))), White);

    public static void StickRing(Texture2D t) => ShapePainter.Stroke(t, Shape.Circle(32, 32, 28), 4f, White);

    public static void StickKnob(Texture2D t) => ShapePainter.Fill(t, Shape.Circle(32, 32, 28), White);
}
