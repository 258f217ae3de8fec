using System.Numerics;
using Engine.Graphics;

namespace Engine.Animation.Skeletal;

/// <summary>A rectangle of a texture, in pixels from the bottom-left, that a region attachment shows.</summary>
public sealed class TextureRegion
{
    public readonly Texture2D Texture;
    public readonly RectInt Pixels;

    public TextureRegion(Texture2D texture, RectInt pixels)
    {
        Texture = texture;
        Pixels = pixels;
    }

    /// <summary>The whole texture.</summary>
    public TextureRegion(Texture2D texture) : this(texture, new RectInt(0, 0, texture.Width, texture.Height)) { }

    /// <summary>The part of its texture a sprite shows.</summary>
    public TextureRegion(Sprite sprite) : this(sprite.Texture, new RectInt(
        (int)MathF.Round(sprite.Rect.X), (int)MathF.Round(sprite.Rect.Y), (int)MathF.Round(sprite.Rect.Width), (int)MathF.Round(sprite.Rect.Height))) { }

    /// <summary>Texture coordinates 0..1, (0, 0) at the texture's bottom-left pixel.</summary>
    public Rect Uv => Texture == null || Texture.Width == 0 || Texture.Height == 0
        ? new Rect(0, 0, 1, 1)
        : new Rect((float)Pixels.X / Texture.Width, (float)Pixels.Y / Texture.Height,
            (float)Pixels.Width / Texture.Width, (float)Pixels.Height / Texture.Height);
}

/// <summary>A joint of the skeleton in its setup pose, relative to its parent.</summary>
public sealed class BoneData
{
    public int Index { get; internal set; }
    public string Name { get; internal set; }
    public BoneData Parent { get; internal set; }
    public float X, Y;
    /// <summary>Degrees, anticlockwise.</summary>
    public float Rotation;
    public float ScaleX = 1f, ScaleY = 1f;
    /// <summary>Length along the bone's x axis, for tools and attachments placed at its tip.</summary>
    public float Length;
}

/// <summary>A place on a bone where one attachment at a time is drawn, in the skeleton's draw order.</summary>
public sealed class SlotData
{
    public int Index { get; internal set; }
    public string Name { get; internal set; }
    public BoneData Bone { get; internal set; }
    public Color Color = Color.White;
    /// <summary>The attachment shown in the setup pose; null shows nothing.</summary>
    public string AttachmentName;
}

/// <summary>Something a slot can hold.</summary>
public abstract class Attachment
{
    public string Name;

    protected Attachment(string name) => Name = name;

    /// <summary>A copy for changing one skeleton's attachment without touching the shared data.</summary>
    public abstract Attachment Copy();
}

/// <summary>A textured rectangle placed in its bone's space.</summary>
public sealed class RegionAttachment : Attachment
{
    public TextureRegion Region;
    public float X, Y;
    /// <summary>Degrees, anticlockwise, in the bone's space.</summary>
    public float Rotation;
    public float ScaleX = 1f, ScaleY = 1f;
    /// <summary>Size in skeleton units before scale.</summary>
    public float Width = 1f, Height = 1f;
    public Color Color = Color.White;
    /// <summary>Draws this picture with its own material (a sticker's premultiplied copy); null uses the component's.</summary>
    public Material Material;

    Vector2[] offsets = new Vector2[4];
    bool offsetsStale = true;

    public RegionAttachment(string name) : base(name) { }

    /// <summary>An attachment showing the sprite at its own size in world units, centred on the bone point.</summary>
    public static RegionAttachment FromSprite(string name, Sprite sprite) => new(name)
    {
        Region = new TextureRegion(sprite),
        Width = sprite.Size.X,
        Height = sprite.Size.Y,
    };

    /// <summary>Recomputes the corners after X, Y, Rotation, scale or size changed.</summary>
    public void UpdateOffset()
    {
        float hw = Width * ScaleX / 2f, hh = Height * ScaleY / 2f;
        float r = Rotation * Mathf.Deg2Rad, cos = MathF.Cos(r), sin = MathF.Sin(r);
        Span<Vector2> local = stackalloc Vector2[] { new(-hw, -hh), new(-hw, hh), new(hw, hh), new(hw, -hh) };
        for (int i = 0; i < 4; i++)
            offsets[i] = new Vector2(X + local[i].X * cos - local[i].Y * sin, Y + local[i].X * sin + local[i].Y * cos);
        offsetsStale = false;
    }

    /// <summary>Corners in bone space: bottom-left, top-left, top-right, bottom-right of the picture.</summary>
    public ReadOnlySpan<Vector2> Offsets
    {
        get
        {
            if (offsetsStale) UpdateOffset();
            return offsets;
        }
    }

    /// <summary>Corners in skeleton space, in the order of Offsets.</summary>
    public void ComputeWorldVertices(Bone bone, Span<Vector2> corners)
    {
        var o = Offsets;
        for (int i = 0; i < 4; i++) corners[i] = bone.LocalToWorld(o[i]);
    }

    /// <summary>Texture coordinates matching the corners of Offsets.</summary>
    public void GetUvs(Span<Vector2> uvs)
    {
        var uv = Region?.Uv ?? new Rect(0, 0, 1, 1);
        uvs[0] = new Vector2(uv.XMin, uv.YMin);
        uvs[1] = new Vector2(uv.XMin, uv.YMax);
        uvs[2] = new Vector2(uv.XMax, uv.YMax);
        uvs[3] = new Vector2(uv.XMax, uv.YMin);
    }

    public override Attachment Copy()
    {
        var c = (RegionAttachment)MemberwiseClone();
        c.offsets = new Vector2[4];
        c.offsetsStale = true;
        return c;
    }
}

/// <summary>A named point with a direction on a bone: where stickers and effects are placed.</summary>
public sealed class PointAttachment : Attachment
{
    public float X, Y;
    /// <summary>Degrees, anticlockwise, in the bone's space.</summary>
    public float Rotation;

    public PointAttachment(string name) : base(name) { }

    public Vector2 ComputeWorldPosition(Bone bone) => bone.LocalToWorld(new Vector2(X, Y));

    /// <summary>Degrees in skeleton space.</summary>
    public float ComputeWorldRotation(Bone bone)
    {
        float r = Rotation * Mathf.Deg2Rad;
        var dir = bone.LocalToWorld(new Vector2(MathF.Cos(r), MathF.Sin(r))) - bone.LocalToWorld(Vector2.Zero);
        return MathF.Atan2(dir.Y, dir.X) * Mathf.Rad2Deg;
    }

    public override Attachment Copy() => (PointAttachment)MemberwiseClone();
}

/// <summary>A named set of attachments by slot and attachment name: one look of the skeleton.</summary>
public sealed class Skin
{
    public readonly string Name;
    readonly Dictionary<(int slot, string name), Attachment> attachments = new();

    public Skin(string name) => Name = name;

    public void SetAttachment(int slotIndex, string name, Attachment attachment)
    {
        if (attachment == null) attachments.Remove((slotIndex, name));
        else attachments[(slotIndex, name)] = attachment;
    }

    public Attachment GetAttachment(int slotIndex, string name) =>
        name != null && attachments.TryGetValue((slotIndex, name), out var a) ? a : null;

    /// <summary>Copies every attachment of the other skin into this one, replacing those with the same key.</summary>
    public void AddSkin(Skin other)
    {
        if (other == null) return;
        foreach (var (key, a) in other.attachments) attachments[key] = a;
    }

    public IEnumerable<(int SlotIndex, string Name, Attachment Attachment)> Attachments =>
        attachments.Select(kv => (kv.Key.slot, kv.Key.name, kv.Value));
}

/// <summary>
/// The shared description of a skeleton: bones (parents first), slots in draw order, skins and
/// animations. Built in code with the Add methods or read from JSON by SkeletonJson.
/// </summary>
public sealed class SkeletonData
{
    public string Name = "";
    readonly List<BoneData> bones = new();
    readonly List<SlotData> slots = new();
    readonly List<Skin> skins = new();
    readonly List<SkeletalAnimation> animations = new();
    int animationsVersion;

    public IReadOnlyList<BoneData> Bones => bones;
    public IReadOnlyList<SlotData> Slots => slots;
    public IReadOnlyList<Skin> Skins => skins;
    public IReadOnlyList<SkeletalAnimation> Animations => animations;

    /// <summary>The skin named "default", made on first use: attachments every other skin falls back to.</summary>
    public Skin DefaultSkin => FindSkin("default") ?? AddSkin("default");

    public BoneData AddBone(string name, string parentName = null, float x = 0, float y = 0, float rotation = 0, float scaleX = 1, float scaleY = 1)
    {
        if (FindBone(name) != null) { Log.Error($"Skeleton {Name} already has a bone named {name}"); return FindBone(name); }
        BoneData parent = null;
        if (parentName != null)
        {
            parent = FindBone(parentName);
            if (parent == null) Log.Error($"Skeleton {Name}: bone {name} has unknown parent {parentName}; it hangs from the root");
        }
        var bone = new BoneData { Index = bones.Count, Name = name, Parent = parent, X = x, Y = y, Rotation = rotation, ScaleX = scaleX, ScaleY = scaleY };
        bones.Add(bone);
        return bone;
    }

    public SlotData AddSlot(string name, string boneName, string attachmentName = null)
    {
        if (FindSlot(name) != null) { Log.Error($"Skeleton {Name} already has a slot named {name}"); return FindSlot(name); }
        var bone = FindBone(boneName);
        if (bone == null)
        {
            Log.Error($"Skeleton {Name}: slot {name} names unknown bone {boneName}");
            if (bones.Count == 0) return null;
            bone = bones[0];
        }
        var slot = new SlotData { Index = slots.Count, Name = name, Bone = bone, AttachmentName = attachmentName };
        slots.Add(slot);
        return slot;
    }

    public Skin AddSkin(string name)
    {
        var existing = FindSkin(name);
        if (existing != null) return existing;
        var skin = new Skin(name);
        skins.Add(skin);
        return skin;
    }

    /// <summary>Puts an attachment into a skin (the default skin when none is named) for a slot.</summary>
    public T AddAttachment<T>(string slotName, T attachment, string skinName = "default") where T : Attachment
    {
        var slot = FindSlot(slotName);
        if (slot == null) { Log.Error($"Skeleton {Name}: no slot {slotName} for attachment {attachment.Name}"); return attachment; }
        AddSkin(skinName).SetAttachment(slot.Index, attachment.Name, attachment);
        return attachment;
    }

    public SkeletalAnimation AddAnimation(string name)
    {
        animations.RemoveAll(a => a.Name == name);
        var animation = new SkeletalAnimation(name);
        animations.Add(animation);
        animationsVersion++;
        return animation;
    }

    public BoneData FindBone(string name) => bones.Find(b => b.Name == name);
    public SlotData FindSlot(string name) => slots.Find(s => s.Name == name);
    public Skin FindSkin(string name) => skins.Find(s => s.Name == name);
    /// <summary>The animation of that name, or null; a figure posed by its animator asks every frame, so it searches without a closure.</summary>
    /// <summary>Grows whenever an animation is added or replaced, so a name's animation can be kept between frames.</summary>
    internal int AnimationsVersion => animationsVersion;

    public SkeletalAnimation FindAnimation(string name)
    {
        foreach (var a in animations)
            if (a.Name == name) return a;
        return null;
    }
}
