using System.Numerics;
using Engine.Graphics;

namespace Engine.Animation.Skeletal;

/// <summary>One region attachment ready to draw: world corners, texture coordinates and the final tint.</summary>
public struct SkeletonQuad
{
    public Texture2D Texture;
    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right of the picture.</summary>
    public Vector2 Corner0, Corner1, Corner2, Corner3;
    /// <summary>Texture coordinates of the same corners, (0, 0) at the texture's bottom-left pixel.</summary>
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    /// <summary>Skeleton tint × slot colour × attachment colour.</summary>
    public Color Color;
    public BlendMode Blend;
    public Slot Slot;
}

/// <summary>
/// A skeleton on a scene object, posed each frame by its animation state. The skeleton data is shared
/// by every copy of the prefab; the posed skeleton and the state are this component's own.
/// </summary>
public abstract class SkeletonComponent : Component
{
    public SkeletonData SkeletonData;
    /// <summary>Seconds of mix between animations that have no mix of their own.</summary>
    public float DefaultMix;
    public string InitialSkinName;
    /// <summary>The animation track 0 plays when the component wakes (and whenever AnimationName is set).</summary>
    [SerializeField] string animationName;
    public bool Loop = true;
    public float TimeScale = 1f;
    /// <summary>Steps on real frame time, for figures that animate in paused menus.</summary>
    public bool UnscaledTime;

    Skeleton skeleton;
    AnimationState state;

    /// <summary>Drawn by a UI canvas rather than by a world camera.</summary>
    public abstract bool IsCanvasGraphic { get; }

    public Skeleton Skeleton
    {
        get
        {
            Initialize();
            return skeleton;
        }
    }

    public AnimationState AnimationState
    {
        get
        {
            Initialize();
            return state;
        }
    }

    /// <summary>The animation on track 0; setting a different name plays it there with Loop.</summary>
    public string AnimationName
    {
        get => state?.GetCurrent(0)?.Animation.Name ?? animationName;
        set
        {
            animationName = value;
            if (!Initialize()) return;
            if (string.IsNullOrEmpty(value))
            {
                state.ClearTrack(0);
                return;
            }
            if (state.GetCurrent(0)?.Animation.Name == value) return;
            state.SetAnimation(0, value, Loop);
        }
    }

    /// <summary>Makes the skeleton and the state from the data; false while there is no data.</summary>
    public bool Initialize()
    {
        if (skeleton != null) return true;
        if (SkeletonData == null) return false;
        skeleton = new Skeleton(SkeletonData);
        state = new AnimationState(new AnimationStateData(SkeletonData) { DefaultMix = DefaultMix });
        if (!string.IsNullOrEmpty(InitialSkinName) && InitialSkinName != "default") skeleton.SetSkin(InitialSkinName);
        if (!string.IsNullOrEmpty(animationName)) state.SetAnimation(0, animationName, Loop);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        return true;
    }

    /// <summary>Drops the posed skeleton so the next use rebuilds it from the data (after the data changed).</summary>
    public void ClearState()
    {
        skeleton = null;
        state = null;
    }

    protected internal override void Awake() => Initialize();
    protected internal override void OnEnable() => World.System<SkeletonSystem>().Add(this);
    protected internal override void OnDisable() => World.System<SkeletonSystem>().Remove(this);

    internal virtual void Step(float seconds)
    {
        if (!Initialize()) return;
        state.Update(seconds * TimeScale);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }

    /// <summary>Appends the region attachments in draw order, placed in the world by this object's transform.</summary>
    public void CollectQuads(List<SkeletonQuad> into)
    {
        if (!Initialize()) return;
        var m = Transform.LocalToWorldMatrix;
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        foreach (var slot in skeleton.DrawOrder)
        {
            if (slot.Attachment is not RegionAttachment region || region.Region?.Texture == null) continue;
            region.ComputeWorldVertices(slot.Bone, corners);
            region.GetUvs(uvs);
            for (int i = 0; i < 4; i++) corners[i] = Vector2.Transform(corners[i], m);
            into.Add(new SkeletonQuad
            {
                Texture = region.Region.Texture,
                Corner0 = corners[0], Corner1 = corners[1], Corner2 = corners[2], Corner3 = corners[3],
                Uv0 = uvs[0], Uv1 = uvs[1], Uv2 = uvs[2], Uv3 = uvs[3],
                Color = skeleton.Color * slot.Color * region.Color,
                Blend = region.Blend,
                Slot = slot,
            });
        }
    }

    /// <summary>A skeleton-space point (a bone or point attachment position) in world space.</summary>
    public Vector3 SkeletonToWorld(Vector2 point) => Transform.TransformPoint(new Vector3(point, 0f));
}

/// <summary>A skeleton drawn in the world.</summary>
public sealed class SkeletonAnimation : SkeletonComponent
{
    public override bool IsCanvasGraphic => false;
}

/// <summary>A skeleton drawn by a UI canvas (toy previews): the same figure, placed in canvas units.</summary>
public sealed class SkeletonGraphic : SkeletonComponent
{
    public override bool IsCanvasGraphic => true;
}

/// <summary>
/// A skeleton posed by the Animator on the same object: each layer's state plays the skeletal animation
/// named like the state's clip, cross-fades mix the two poses, and the clip's events still reach the
/// object's components. Without an animator it plays its own animation state like SkeletonAnimation.
/// </summary>
public sealed class SkeletonAnimator : SkeletonComponent
{
    Animator animator;

    public override bool IsCanvasGraphic => false;

    /// <summary>An animator clip that plays the named skeletal animation: same name, length and looping.</summary>
    public static AnimationClip ClipFor(SkeletonData data, string animationName, bool loop)
    {
        var animation = data?.FindAnimation(animationName);
        if (animation == null) Log.Error($"Skeleton {data?.Name} has no animation {animationName} for an animator clip");
        return new AnimationClip(animationName, loop) { Length = animation?.Duration ?? 0f };
    }

    internal override void Step(float seconds)
    {
        if (!Initialize()) return;
        if (animator == null) animator = GetComponent<Animator>();
        if (animator == null || !animator.HasController)
        {
            base.Step(seconds);
            return;
        }
        Skeleton.SetBonesToSetupPose();
        for (int layer = 0; animator.GetPlayback(layer, out var current, out var currentTime, out var next, out var nextTime, out var weight); layer++)
        {
            Pose(current, currentTime, 1f);
            if (next != null) Pose(next, nextTime, weight);
        }
        Skeleton.UpdateWorldTransform();
    }

    void Pose(AnimatorState state, float seconds, float alpha)
    {
        var clip = state.Clip;
        if (clip == null) return;
        var animation = SkeletonData.FindAnimation(clip.Name);
        animation?.Apply(Skeleton, seconds, clip.Loop, alpha);
    }
}

/// <summary>Poses every enabled skeleton once per frame, after the animators and tweens have run.</summary>
public sealed class SkeletonSystem : IUpdateSystem
{
    readonly List<SkeletonComponent> skeletons = new();
    SkeletonComponent[] snapshot = Array.Empty<SkeletonComponent>();
    bool dirty;

    public int Order => 20;

    internal void Add(SkeletonComponent s)
    {
        if (skeletons.Contains(s)) return;
        skeletons.Add(s);
        dirty = true;
    }

    internal void Remove(SkeletonComponent s)
    {
        if (skeletons.Remove(s)) dirty = true;
    }

    /// <summary>The skeletons that are on, in the order they were enabled (for renderers).</summary>
    public IReadOnlyList<SkeletonComponent> Active => skeletons;

    public void SystemUpdate()
    {
        if (dirty)
        {
            snapshot = skeletons.ToArray();
            dirty = false;
        }
        foreach (var s in snapshot)
        {
            if (!s || !s.IsActiveAndEnabled) continue;
            float dt = s.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            try { s.Step(dt); }
            catch (Exception e) { Log.Exception(e, $"Skeleton on {s.GameObject?.Name}"); }
        }
    }
}
