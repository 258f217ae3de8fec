/*
 * Shows one tool picture at a time and moves it over the canvas to follow a screen point.
 * SetCursorType swaps the picture and SetColor tints the fills, independently of each other.
 * OnScreenPositionChanged maps the point through the camera given to SetCamera, or the default
 * one, using the canvas and own rect that Awake caches.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;

/// <summary>
/// The drawing tool's on-screen cursor: one picture per tool (the drawing tools with a small arrow
/// over them), tinted fills in the current colour, placed where the player pointer points.
/// </summary>
public class VirtualCursor : Component
{
    public enum CursorType { Finger = 0, Pen = 1, Eraser = 2, Dropper = 3, Bucket = 4, Stamp = 5, Grip = 6, Arrow = 7, Move = 8, Rotate = 9, Scale = 10 }

    const string NoCameraMessage = "No Camera for virtual mouse";

    public RectTransform Canvas;
    public Camera defaultCamera;
    public RectTransform _CanvasRectTrans;
    public RectTransform _rectTransform;
    public GameObject fingerCursor, handCursor, arrowCursor, penCursor;
    public Image penFill;
    public GameObject dropperCursor;
    public Image dropperFill;
    public GameObject bucketCursor;
    public Image bucketFill;
    public GameObject eraserCursor, stampCursor, moveCursor, rotateCursor, scaleCursor;
    public CursorType _CurrentCursorType;
    public GameObject _CurrentCursor;
    public Color _CurrentColor = Color.Black;
    public Camera _CurrentCamera;

    protected override void Awake()
    {
        _CanvasRectTrans = Canvas;
        _rectTransform = GetComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        // Forced because the current type starts as Finger (0), so an unforced call would return
        // before showing a picture. A cursor already chosen is kept when the component is enabled
        // again.
        if (!_CurrentCursor) SetCursorType(CursorType.Finger, true);
    }

    public void SetCursorType(CursorType newCursorType, bool forceChange)
    {
        if (newCursorType == _CurrentCursorType && !forceChange) return;
        // Hidden before the new picture is shown, so forcing the type already in use still ends
        // with it visible.
        if (_CurrentCursor) _CurrentCursor.SetActive(false);
        // Finger, Arrow and values without a case give the finger picture with no arrow.
        var (picture, arrow) = newCursorType switch
        {
            CursorType.Pen => (penCursor, true),
            CursorType.Eraser => (eraserCursor, true),
            CursorType.Dropper => (dropperCursor, true),
            CursorType.Bucket => (bucketCursor, true),
            CursorType.Stamp => (stampCursor, true),
            CursorType.Grip => (handCursor, false),
            CursorType.Move => (moveCursor, false),
            CursorType.Rotate => (rotateCursor, false),
            CursorType.Scale => (scaleCursor, false),
            _ => (fingerCursor, false),
        };
        if (arrowCursor) arrowCursor.SetActive(arrow);
        _CurrentCursor = picture;
        if (_CurrentCursor) _CurrentCursor.SetActive(true);
        _CurrentCursorType = newCursorType;
    }

    public void SetColor(Color color)
    {
        if (penFill) penFill.Color = color;
        if (bucketFill) bucketFill.Color = color;
        if (dropperFill) dropperFill.Color = color;
        _CurrentColor = color;
    }

    public void SetCamera(Camera camera) => _CurrentCamera = camera;

    /// <summary>Follows the player pointer: the screen point through the camera's viewport onto the canvas.</summary>
    public void OnScreenPositionChanged(Vector2 screenPosition)
    {
        if (!_CanvasRectTrans || !GameObject.ActiveInHierarchy) return;
        // The fallback is stored, so a later change of defaultCamera has no effect while this
        // camera stays valid; SetCamera replaces it.
        if (!_CurrentCamera) _CurrentCamera = defaultCamera;
        if (!_CurrentCamera)
        {
            Log.Error(NoCameraMessage);
            return;
        }
        var viewport = _CurrentCamera.ScreenToViewportPoint(new Vector3(screenPosition, 0f));
        var size = _CanvasRectTrans.Rect.Size;
        var pivot = _CanvasRectTrans.Pivot;
        // Viewport fractions become canvas units measured from the pivot: at width 1920 and pivot
        // 0.5, a viewport x of 0.75 gives 1440 - 960 = 480.
        if (_rectTransform) _rectTransform.AnchoredPosition = new Vector2(viewport.X * size.X - pivot.X * size.X, viewport.Y * size.Y - pivot.Y * size.Y);
    }
}
