using Engine;

/// <summary>On a 4:3 screen, widens the main camera and the first virtual camera below this object to the cinematic size.</summary>
public class AdjustOrthoSizeForAspectRatio : Component
{
    protected override void Awake()
    {
        if (!Vantor.Managers.GameManager.is43AspectionRatio()) return;
        var main = Engine.Graphics.Camera.Main;
        if (main != null) main.OrthographicSize = Const.CINEMATIC_CAMERA_SIZE_FOR_4_3;
        var virtualCamera = GetComponentInChildren<Engine.Cameras.VirtualCamera>(true);
        if (virtualCamera != null) virtualCamera.OrthographicSize = Const.CINEMATIC_CAMERA_SIZE_FOR_4_3;
    }
}

/// <summary>Turns its object to face the same way as the main camera, after each frame's updates.</summary>
public class CameraFacingBillboard : Component
{
    public Transform _MyTranform;
    public Engine.Graphics.Camera _Camera;

    protected override void Awake() => _MyTranform = Transform;

    protected override void OnEnable() => _Camera = Engine.Graphics.Camera.Main;

    protected override void LateUpdate()
    {
        if (_Camera == null) return;
        // Looking along the camera's forward with the camera's up is taking the camera's rotation.
        _MyTranform.Rotation = _Camera.Transform.Rotation;
    }
}

/// <summary>Sizes the virtual camera on its object so one world unit covers PPU × PPU_Scale screen pixels.</summary>
public class CameraSizeSetter : Component
{
    public int PPU = 32;
    public int PPU_Scale = 3;

    protected override void Update()
    {
        var lens = GetComponent<Engine.Cameras.VirtualCamera>();
        if (lens != null) lens.OrthographicSize = Screen.Height / (float)(PPU * PPU_Scale) * 0.5f;
    }
}

/// <summary>Keeps a set of virtual cameras at the size of the camera on its object.</summary>
public class CameraUtilities : Component
{
    public Engine.Graphics.Camera MainCamera { get; set; }
    public Engine.Cameras.VirtualCamera[] VCCams = Array.Empty<Engine.Cameras.VirtualCamera>();
    public float _PreviousSize;

    protected override void Awake() => MainCamera = GetComponent<Engine.Graphics.Camera>();

    protected override void Update()
    {
        if (MainCamera != null && MainCamera.OrthographicSize != _PreviousSize) UpdateCameraSize();
    }

    public void UpdateCameraSize()
    {
        _PreviousSize = MainCamera.OrthographicSize;
        foreach (var cam in VCCams)
            if (cam != null) cam.OrthographicSize = _PreviousSize;
    }
}
