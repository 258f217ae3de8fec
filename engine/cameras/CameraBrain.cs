using System.Numerics;
using Engine.Graphics;

namespace Engine.Cameras;

/// <summary>
/// Sits on the real camera and shows the live virtual camera, blending when the live one changes.
/// It runs after every other LateUpdate, so the cameras see where things ended up this frame.
/// </summary>
public sealed class CameraBrain : Component
{
    /// <summary>Width over height used when the camera does not say.</summary>
    const float FallbackAspect = 16f / 9f;

    public CameraBlend DefaultBlend = new(BlendStyle.EaseInOut, 2f);
    /// <summary>Blends and damping on unscaled time, so cameras move while the game is paused.</summary>
    public bool IgnoreTimeScale;

    VirtualCamera live;
    VirtualCamera blendFrom;
    CameraState blendFromState;
    float blendElapsed;
    CameraBlend blend;
    bool hasOutput;
    ICameraTarget target;
    // This frame's view of every enabled camera, kept from frame to frame so a frame makes no garbage.
    readonly Dictionary<VirtualCamera, CameraState> states = new();

    public VirtualCamera ActiveVirtualCamera => live;
    public bool IsBlending => hasOutput && blend.Style != BlendStyle.Cut && blendElapsed < blend.Duration;
    public CameraState Output { get; private set; }

    public override int ExecutionOrder => FrameOrder.Components.CameraBrain;

    /// <summary>The real camera the brain drives: unless set, a component on its own object that offers one, else its Camera.</summary>
    public ICameraTarget Target
    {
        get => target ??= GetComponent<ICameraTarget>() ?? (GetComponent<Camera>() is { } camera ? new CameraLens(camera) : null);
        set => target = value;
    }

    sealed class CameraLens : ICameraTarget
    {
        readonly Camera camera;
        public CameraLens(Camera camera) => this.camera = camera;
        public float OrthographicSize { get => camera.OrthographicSize; set => camera.OrthographicSize = value; }
        public float Aspect => camera.Aspect;
    }

    protected internal override void LateUpdate() => ManualUpdate(IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Updates every enabled virtual camera and shows the result.</summary>
    public void ManualUpdate(float deltaSeconds)
    {
        float aspect = Target?.Aspect is > 0 and var a ? a : FallbackAspect;
        var registry = World.System<VirtualCameraRegistry>();
        states.Clear();
        var cameras = registry.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam && cam.IsActiveAndEnabled) states[cam] = cam.UpdateState(deltaSeconds, aspect);
        }

        var next = registry.Live();
        if (next == null) return;
        if (!ReferenceEquals(next, live))
        {
            blendFrom = hasOutput ? live : null;
            blendFromState = Output;
            blendElapsed = 0;
            blend = hasOutput ? DefaultBlend : CameraBlend.Cut;
            live = next;
        }
        else blendElapsed += deltaSeconds;

        var state = states[live];
        if (IsBlending)
        {
            // Blend from the outgoing camera as it moves on, or from where the view was when it is gone.
            var from = blendFrom && states.TryGetValue(blendFrom, out var moving) ? moving : blendFromState;
            state = CameraState.Lerp(from, state, blend.Amount(blendElapsed));
        }
        Apply(state);
    }

    void Apply(CameraState state)
    {
        Output = state;
        hasOutput = true;
        Transform.Position = new Vector3(state.Position.X, state.Position.Y, Transform.Position.Z);
        if (Target != null) Target.OrthographicSize = state.OrthographicSize;
    }
}
