using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>Remembers where an object started so its owner can put it back.</summary>
public class SaveInitialTransform : Component
{
    public Vector3 Position;
    public Quaternion LocalRotation;
    public Vector3 LocalScale;

    protected override void Start()
    {
        Position = Transform.Position;
        LocalScale = Transform.LocalScale;
        LocalRotation = Transform.LocalRotation;
    }
}

/// <summary>Animator state behaviour that asks for haptics; desktop has none, so it does nothing.</summary>
public class HapticsHit : StateMachineBehaviour
{
    public HapticFeedbackTypes type = HapticFeedbackTypes.HEAVY;
}

/// <summary>Asset loading lives in the data layer; this type only keeps the name that templates carry.</summary>
public class AssetLoadUtils { }

/// <summary>Plays sound events from animation events, by index into its list or by name.</summary>
public class SFXAnimationEvent : Component
{
    public string[] SFXNames = Array.Empty<string>();

    public void PlaySFX(int index)
    {
        if (SFXNames == null || index < 0 || index >= SFXNames.Length)
        {
            Log.Error($"Trying to play a SFX outside of index: {index} ({GameObject.Name})");
            return;
        }
        Engine.Audio.SoundEvents.Play(SFXNames[index]);
    }

    public void PlaySFXName(string name) => Engine.Audio.SoundEvents.Play(name);
}

/// <summary>Targets for animation events: hide the object, play a sound.</summary>
public class AnimationCallbackHelper : Component
{
    public void DisableObject() => GameObject.SetActive(false);

    public void PlaySFXName(string name) => Engine.Audio.SoundEvents.Play(name);
}

/// <summary>Shows one of its loading icons: the village's own in a village, else one at random.</summary>
public class ActivateLoadingIcon : Component
{
    public List<GameObject> IconObjects = new();

    protected override void Awake()
    {
        var village = Vantor.Village.VillageManager.Instance;
        if (village != null)
        {
            int index = village.VillageType == VillageType.Village_Zevevedir ? 0 : 1;
            if (index < IconObjects.Count) IconObjects[index]?.SetActive(true);
            return;
        }
        if (IconObjects.Count == 0) return;
        IconObjects[GameRandom.Range(0, IconObjects.Count)]?.SetActive(true);
    }

    public void DeactivateLoadingIcons()
    {
        foreach (var icon in IconObjects) icon?.SetActive(false);
    }
}

/// <summary>Shows a piece of scenery from a point of the story on.</summary>
public class ActivateObjectsBySequenceId : Component
{
    public int SequenceIdToActivateIn;
    public Engine.Graphics.SpriteRenderer spriteRenderer;

    protected override void Start()
    {
        if (spriteRenderer == null) return;
        int current = GameSave.CurrentSave?.CurrentSequenceId ?? -1;
        spriteRenderer.Enabled = current >= SequenceIdToActivateIn;
    }
}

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

/// <summary>
/// Makes sure a touch is not also seen as a mouse click. The engine never turns touches into mouse
/// events, so there is nothing to switch off; the component stays for the scenes that carry it.
/// </summary>
public class DisableSimulateMouseAsTouch : Component { }
