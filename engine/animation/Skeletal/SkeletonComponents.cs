using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Animation.Skeletal;

/// <summary>One region attachment ready to draw: world corners, texture coordinates and the final tint.</summary>
public struct SkeletonQuad
{
    public Texture2D Texture;
    /// <summary>The attachment's own material, or null for the component's.</summary>
    public Material Material;
    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right of the picture.</summary>
    public Vector2 Corner0, Corner1, Corner2, Corner3;
    /// <summary>Texture coordinates of the same corners, (0, 0) at the texture's bottom-left pixel.</summary>
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    /// <summary>Skeleton tint × slot colour × attachment colour.</summary>
    public Color Color;
    public Slot Slot;
}

/// <summary>What every skeleton component offers: the world figure, the animator-driven one and the UI one.</summary>
public interface ISkeletonComponent
{
    SkeletonData SkeletonData { get; }
    /// <summary>The posed skeleton; null while no data is set.</summary>
    Skeleton Skeleton { get; }
    AnimationState AnimationState { get; }
    /// <summary>The animation on track 0; setting a different name plays it there with the component's loop flag.</summary>
    string AnimationName { get; set; }
    /// <summary>Drawn by a UI canvas rather than by a world camera.</summary>
    bool IsCanvasGraphic { get; }
    /// <summary>Appends the region attachments in draw order, placed in the world by the object's transform.</summary>
    void CollectQuads(List<SkeletonQuad> into);
}

/// <summary>Stepped by the skeleton system.</summary>
internal interface ISkeletonStep
{
    bool StepsOnRealTime { get; }
    bool IsActiveAndEnabled { get; }
    void Step(float seconds);
}

/// <summary>The posed skeleton and animation state behind a skeleton component, made from its settings on first use.</summary>
internal sealed class SkeletonPlayer
{
    public Skeleton Skeleton { get; private set; }
    public AnimationState State { get; private set; }

    public bool Initialize(SkeletonData data, string skinName, string animationName, bool loop, float defaultMix)
    {
        if (Skeleton != null) return true;
        if (data == null) return false;
        Skeleton = new Skeleton(data);
        State = new AnimationState(new AnimationStateData(data) { DefaultMix = defaultMix });
        if (!string.IsNullOrEmpty(skinName) && skinName != "default") Skeleton.SetSkin(skinName);
        if (!string.IsNullOrEmpty(animationName)) State.SetAnimation(0, animationName, loop);
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
        return true;
    }

    public void Clear()
    {
        Skeleton = null;
        State = null;
    }

    public void Play(string animationName, bool loop)
    {
        if (State == null) return;
        if (string.IsNullOrEmpty(animationName))
        {
            State.ClearTrack(0);
            return;
        }
        if (State.GetCurrent(0)?.Animation.Name == animationName) return;
        State.SetAnimation(0, animationName, loop);
    }

    public void Step(float seconds)
    {
        State.Update(seconds);
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    /// <summary>The drawable region attachments of the current pose in draw order, corners in skeleton space; refilled by each call.</summary>
    public List<SkeletonQuad> LocalQuads()
    {
        quads.Clear();
        if (Skeleton == null) return quads;
        Span<Vector2> c = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        foreach (var slot in Skeleton.DrawOrder)
        {
            if (slot.Attachment is not RegionAttachment region || region.Region?.Texture == null) continue;
            region.ComputeWorldVertices(slot.Bone, c);
            region.GetUvs(uv);
            quads.Add(new SkeletonQuad
            {
                Texture = region.Region.Texture,
                Material = region.Material,
                Corner0 = c[0], Corner1 = c[1], Corner2 = c[2], Corner3 = c[3],
                Uv0 = uv[0], Uv1 = uv[1], Uv2 = uv[2], Uv3 = uv[3],
                Color = Skeleton.Color * slot.Color * region.Color,
                Slot = slot,
            });
        }
        return quads;
    }

    readonly List<SkeletonQuad> quads = new();

    /// <summary>Appends the current quads with their corners mapped from skeleton space by the matrix.</summary>
    public void CollectQuads(List<SkeletonQuad> into, Matrix4x4 skeletonToWorld)
    {
        foreach (var q in LocalQuads())
        {
            var w = q;
            w.Corner0 = Map(q.Corner0, skeletonToWorld);
            w.Corner1 = Map(q.Corner1, skeletonToWorld);
            w.Corner2 = Map(q.Corner2, skeletonToWorld);
            w.Corner3 = Map(q.Corner3, skeletonToWorld);
            into.Add(w);
        }
    }

    static Vector2 Map(Vector2 p, Matrix4x4 m) => Vector3.Transform(new Vector3(p, 0f), m).XY();
}

/// <summary>
/// A skeleton drawn in the world, posed each frame after the animators and tweens. The skeleton data is
/// shared by every copy of the prefab; the posed skeleton and the animation state are the component's own.
/// </summary>
public abstract class SkeletonRenderer : Renderer, ISkeletonComponent, ISkeletonStep
{
    public SkeletonData SkeletonData;
    /// <summary>Seconds of mix between animations that have no mix of their own.</summary>
    public float DefaultMix;
    public string InitialSkinName;
    [SerializeField] string animationName;
    public bool Loop = true;
    public float TimeScale = 1f;
    /// <summary>Steps on real frame time, for figures that animate in paused menus.</summary>
    public bool UnscaledTime;

    SkeletonPlayer player;
    readonly List<MeshVertex> vertices = new();
    readonly List<int> indices = new();

    internal SkeletonPlayer Player => player ??= new SkeletonPlayer();

    SkeletonData ISkeletonComponent.SkeletonData => SkeletonData;
    public bool IsCanvasGraphic => false;
    bool ISkeletonStep.StepsOnRealTime => UnscaledTime;

    public Skeleton Skeleton => Initialize() ? Player.Skeleton : null;
    public AnimationState AnimationState => Initialize() ? Player.State : null;

    public string AnimationName
    {
        get => Player.State?.GetCurrent(0)?.Animation.Name ?? animationName;
        set
        {
            animationName = value;
            if (Initialize()) Player.Play(value, Loop);
        }
    }

    /// <summary>Makes the skeleton and the state from the data; false while there is no data.</summary>
    public bool Initialize() => Player.Initialize(SkeletonData, InitialSkinName, animationName, Loop, DefaultMix);

    /// <summary>Drops the posed skeleton so the next use rebuilds it from the data (after the data changed).</summary>
    public void ClearState() => Player.Clear();

    protected internal override void Awake()
    {
        base.Awake();
        Initialize();
    }

    protected internal override void OnEnable() => World.System<SkeletonSystem>().Skeletons.Add(this);
    protected internal override void OnDisable() => World.System<SkeletonSystem>().Skeletons.Remove(this);

    void ISkeletonStep.Step(float seconds) => StepFigure(seconds);

    internal void StepFigure(float seconds)
    {
        if (Initialize()) Pose(seconds * TimeScale);
    }

    /// <summary>Poses the skeleton for this frame.</summary>
    internal virtual void Pose(float seconds) => Player.Step(seconds);

    public void CollectQuads(List<SkeletonQuad> into)
    {
        if (Initialize()) Player.CollectQuads(into, Transform.LocalToWorldMatrix);
    }

    /// <summary>A skeleton-space point (a bone or point attachment position) in world space.</summary>
    public Vector3 SkeletonToWorld(Vector2 point) => Transform.TransformPoint(new Vector3(point, 0f));

    protected internal override void Emit(RenderSink sink)
    {
        if (!Initialize()) return;
        var m = Transform.LocalToWorldMatrix;
        Texture2D texture = null;
        Material material = null;
        vertices.Clear();
        indices.Clear();
        foreach (var q in Player.LocalQuads())
        {
            // Consecutive attachments that share a texture and a material go out as one draw.
            var wanted = q.Material ?? Material;
            if (vertices.Count > 0 && (q.Texture != texture || wanted != material)) Flush(sink, texture, material, m);
            texture = q.Texture;
            material = wanted;
            int v = vertices.Count;
            Color32 c = q.Color;
            vertices.Add(new MeshVertex(new Vector3(q.Corner0, 0f), c, q.Uv0));
            vertices.Add(new MeshVertex(new Vector3(q.Corner1, 0f), c, q.Uv1));
            vertices.Add(new MeshVertex(new Vector3(q.Corner2, 0f), c, q.Uv2));
            vertices.Add(new MeshVertex(new Vector3(q.Corner3, 0f), c, q.Uv3));
            indices.Add(v); indices.Add(v + 1); indices.Add(v + 2);
            indices.Add(v); indices.Add(v + 2); indices.Add(v + 3);
        }
        if (vertices.Count > 0) Flush(sink, texture, material, m);
    }

    void Flush(RenderSink sink, Texture2D texture, Material material, Matrix4x4 localToWorld)
    {
        sink.AddTriangles(material, texture, CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(indices), localToWorld);
        vertices.Clear();
        indices.Clear();
    }
}

/// <summary>A skeleton in the world that plays its own animation state.</summary>
public sealed class SkeletonAnimation : SkeletonRenderer { }

/// <summary>
/// A skeleton posed by the Animator on the same object: each layer's state plays the skeletal animation
/// named like the state's clip, cross-fades mix the two poses, and the clip's events still reach the
/// object's components. Without an animator it plays its own animation state like SkeletonAnimation.
/// </summary>
public sealed class SkeletonAnimator : SkeletonRenderer
{
    Animator animator;

    /// <summary>An animator clip that plays the named skeletal animation: same name, length and looping.</summary>
    public static AnimationClip ClipFor(SkeletonData data, string animationName, bool loop)
    {
        var animation = data?.FindAnimation(animationName);
        if (animation == null) Log.Error($"Skeleton {data?.Name} has no animation {animationName} for an animator clip");
        return new AnimationClip(animationName, loop) { Length = animation?.Duration ?? 0f };
    }

    internal override void Pose(float seconds)
    {
        // A destroyed animator counts as none, and is looked for again.
        if (animator is null || animator.destroyed) animator = GetComponent<Animator>();
        if (animator is null || animator.destroyed || !animator.HasController)
        {
            base.Pose(seconds);
            return;
        }
        var skeleton = Player.Skeleton;
        skeleton.SetBonesToSetupPose();
        for (int layer = 0; animator.GetPlayback(layer, out var current, out var currentTime, out var next, out var nextTime, out var weight); layer++)
        {
            PoseState(skeleton, current, currentTime, 1f);
            if (next != null) PoseState(skeleton, next, nextTime, weight);
        }
        skeleton.UpdateWorldTransform();
    }

    void PoseState(Skeleton skeleton, AnimatorState state, float seconds, float alpha)
    {
        var clip = state.Clip;
        if (clip == null) return;
        AnimationOf(clip)?.Apply(skeleton, seconds, clip.Loop, alpha);
    }

    // The skeletal animations of the last two clips (a cross-fade poses two), kept while the clip's name,
    // the data and the data's animations stay as they were.
    (AnimationClip clip, string name, SkeletonData data, int version, SkeletalAnimation animation) keptA, keptB;

    SkeletalAnimation AnimationOf(AnimationClip clip)
    {
        var data = SkeletonData;
        string name = clip.Name;
        if (Holds(keptA, clip, name, data)) return keptA.animation;
        if (Holds(keptB, clip, name, data)) return keptB.animation;
        var found = data.FindAnimation(name);
        keptB = keptA;
        keptA = (clip, name, data, data.AnimationsVersion, found);
        return found;
    }

    static bool Holds(in (AnimationClip clip, string name, SkeletonData data, int version, SkeletalAnimation animation) kept,
        AnimationClip clip, string name, SkeletonData data) =>
        ReferenceEquals(kept.clip, clip) && ReferenceEquals(kept.name, name) && ReferenceEquals(kept.data, data)
        && data.AnimationsVersion == kept.version;
}

/// <summary>
/// A skeleton drawn by a UI canvas (toy previews): the same figure and animation state, laid out in the
/// rect's space with the skeleton's origin at the rect's pivot.
/// </summary>
public sealed class SkeletonGraphic : Graphic, ISkeletonComponent, ISkeletonStep
{
    public SkeletonData SkeletonData;
    public float DefaultMix;
    public string InitialSkinName;
    [SerializeField] string animationName;
    public bool Loop = true;
    public float TimeScale = 1f;
    public bool UnscaledTime;
    /// <summary>Rect units per skeleton unit.</summary>
    public float Scale = 100f;

    SkeletonPlayer player;

    SkeletonPlayer Player => player ??= new SkeletonPlayer();

    SkeletonData ISkeletonComponent.SkeletonData => SkeletonData;
    public bool IsCanvasGraphic => true;
    bool ISkeletonStep.StepsOnRealTime => UnscaledTime;

    public Skeleton Skeleton => Initialize() ? Player.Skeleton : null;
    public AnimationState AnimationState => Initialize() ? Player.State : null;

    public string AnimationName
    {
        get => Player.State?.GetCurrent(0)?.Animation.Name ?? animationName;
        set
        {
            animationName = value;
            if (Initialize()) Player.Play(value, Loop);
        }
    }

    public bool Initialize() => Player.Initialize(SkeletonData, InitialSkinName, animationName, Loop, DefaultMix);
    public void ClearState() => Player.Clear();

    protected internal override void Awake()
    {
        base.Awake();
        Initialize();
    }

    protected internal override void OnEnable() => World.System<SkeletonSystem>().Skeletons.Add(this);
    protected internal override void OnDisable() => World.System<SkeletonSystem>().Skeletons.Remove(this);

    void ISkeletonStep.Step(float seconds)
    {
        if (Initialize()) Player.Step(seconds * TimeScale);
    }

    public void CollectQuads(List<SkeletonQuad> into)
    {
        if (Initialize()) Player.CollectQuads(into, Matrix4x4.CreateScale(Scale) * Transform.LocalToWorldMatrix);
    }

    internal override void PopulateMesh(UIMesh mesh, float pixelsPerUnit)
    {
        if (!Initialize()) return;
        var tint = Color;
        foreach (var q in Player.LocalQuads())
            mesh.AddQuad(q.Texture, q.Corner0 * Scale, q.Corner1 * Scale, q.Corner2 * Scale, q.Corner3 * Scale,
                q.Uv0, q.Uv1, q.Uv2, q.Uv3, q.Color * tint);
    }
}

/// <summary>Poses every enabled skeleton once per frame, after the animators and tweens have run.</summary>
public sealed class SkeletonSystem : IUpdateSystem
{
    internal readonly StepRegistry<ISkeletonStep> Skeletons = new();

    public int Order => FrameOrder.Update.Skeletons;

    public void SystemUpdate() => Skeletons.StepAll(Step, "Skeleton");

    static void Step(ISkeletonStep s)
    {
        // The world's figures are nearly all animator-posed: called directly, not through the interface.
        if (s is SkeletonAnimator figure)
        {
            if (figure.IsActiveAndEnabled) figure.StepFigure(figure.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
            return;
        }
        if (s.IsActiveAndEnabled) s.Step(s.StepsOnRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }
}
