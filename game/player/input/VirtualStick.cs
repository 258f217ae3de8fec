using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.UI;

/// <summary>
/// The floating touch stick: its anchor is where the finger lands, the anchor follows a finger dragged
/// beyond the radius, and each input update writes the deflection through the response curves into
/// the on-screen controller's axes "X" and "Y". Positions are virtual-screen pixels (y down); the axes
/// read up as positive.
/// </summary>
public class VirtualStick : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public RectTransform StartPositionIndicator;
    public RectTransform EndPositionIndicator;
    public Image StartPositionImage;
    public Image EndPositionImage;
    public const string XAxisName = "X";
    public const string YAxisName = "Y";
    public string VirtualStickTag = "VirtualStick";
    public InputPlayer player;
    public CustomController controller;
    public int AxisIndex;
    public Canvas MyCanvas;
    public Vector2 StartPosition;
    public Vector2 CurrentPosition;
    public float MaxSize_Inches;            // the stick's radius, inches of screen
    public float _maxSize_Pixel;
    public float DeadzoneInches = 0.02f;
    public float _deadZonePixels = 0.02f;
    /// <summary>Response to the deflection 0 to 1; the default line gives 0, so a designer curve is needed.</summary>
    public AnimationCurve StickCurve_x = AnimationCurve.Linear(0f, 0f, 1f, 0f);
    public AnimationCurve StickCurve_y = AnimationCurve.Linear(0f, 0f, 1f, 0f);
    public bool isInitialized;

    protected override void Start() => Initialize();

    protected override void OnEnable() => Reset();

    protected override void OnDisable() => Reset();

    protected override void OnDestroy()
    {
        if (isInitialized) InputService.Current.InputSourceUpdate -= OnInputSourceUpdate;
    }

    void Initialize()
    {
        if (isInitialized) return;
        isInitialized = true;
        _maxSize_Pixel = MaxSize_Inches * Screen.Dpi;
        _deadZonePixels = DeadzoneInches * Screen.Dpi;
        var service = InputService.Current;
        service.InputSourceUpdate += OnInputSourceUpdate;
        player = service.GetPlayer(InputConsts.Player.PLAYER0);
        controller = service.GetCustomController(InputActionTables.OnScreenControllerId);
        ShowMarkers(false);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        StartPosition = CurrentPosition = eventData.Position;
        ShowMarkers(true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        CurrentPosition = eventData.Position;
        var offset = CurrentPosition - StartPosition;
        if (offset.Length() > _maxSize_Pixel) StartPosition = CurrentPosition - Vector2.Normalize(offset) * _maxSize_Pixel;
    }

    public void OnPointerUp(PointerEventData eventData) => Reset();

    public void Reset()
    {
        StartPosition = CurrentPosition = Vector2.Zero;
        ShowMarkers(false);
    }

    protected override void Update()
    {
        float scale = MyCanvas ? MyCanvas.ScaleFactor : 1f;
        // The markers hang from the canvas's top-left corner, so a screen y down is a rect y up.
        if (StartPositionIndicator) StartPositionIndicator.AnchoredPosition = new Vector2(StartPosition.X, -StartPosition.Y) / scale;
        if (EndPositionIndicator) EndPositionIndicator.AnchoredPosition = new Vector2(CurrentPosition.X, -CurrentPosition.Y) / scale;
    }

    public void OnInputSourceUpdate()
    {
        if (controller == null) return;
        // Screen y grows downwards; the stick's y grows upwards.
        var d = new Vector2(CurrentPosition.X - StartPosition.X, StartPosition.Y - CurrentPosition.Y);
        if (d.Length() > _deadZonePixels && _maxSize_Pixel > 0f)
        {
            var v = d / _maxSize_Pixel;
            controller.SetAxisValue(XAxisName, Sign(v.X) * StickCurve_x.Evaluate(MathF.Abs(v.X)));
            controller.SetAxisValue(YAxisName, Sign(v.Y) * StickCurve_y.Evaluate(MathF.Abs(v.Y)));
        }
        else
        {
            controller.SetAxisValue(XAxisName, 0f);
            controller.SetAxisValue(YAxisName, 0f);
        }
    }

    static float Sign(float v) => v > 0f ? 1f : -1f;

    void ShowMarkers(bool shown)
    {
        if (StartPositionImage) StartPositionImage.Enabled = shown;
        if (EndPositionImage) EndPositionImage.Enabled = shown;
    }
}
