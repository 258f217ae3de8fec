using System.Numerics;

namespace Engine.Animation.Skeletal;

/// <summary>A bone of one skeleton: its current local pose and the world transform worked out from it.</summary>
public sealed class Bone
{
    public readonly BoneData Data;
    public readonly Bone Parent;
    public float X, Y, Rotation, ScaleX, ScaleY;

    /// <summary>World transform (skeleton space, y up): world = [A B; C D] · local + (WorldX, WorldY).</summary>
    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    internal Bone(BoneData data, Bone parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public string Name => Data.Name;
    public Vector2 WorldPosition => new(WorldX, WorldY);
    /// <summary>Degrees: the direction of the bone's x axis in skeleton space.</summary>
    public float WorldRotationX => MathF.Atan2(C, A) * Mathf.Rad2Deg;

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    // The local turn and scale as last worked out, by the bits they came from: most bones hold their
    // setup turn frame after frame, and the cosine and sine were most of a bone's update.
    bool localKept;
    uint keptRotation, keptScaleX, keptScaleY;
    float keptA, keptB, keptC, keptD;

    internal void UpdateWorldTransform(Skeleton skeleton)
    {
        uint rotationBits = BitConverter.SingleToUInt32Bits(Rotation);
        uint scaleXBits = BitConverter.SingleToUInt32Bits(ScaleX), scaleYBits = BitConverter.SingleToUInt32Bits(ScaleY);
        if (!localKept || rotationBits != keptRotation || scaleXBits != keptScaleX || scaleYBits != keptScaleY)
        {
            float r = Rotation * Mathf.Deg2Rad, cos = MathF.Cos(r), sin = MathF.Sin(r);
            (keptA, keptB, keptC, keptD) = (cos * ScaleX, -sin * ScaleY, sin * ScaleX, cos * ScaleY);
            (keptRotation, keptScaleX, keptScaleY, localKept) = (rotationBits, scaleXBits, scaleYBits, true);
        }
        float la = keptA, lb = keptB, lc = keptC, ld = keptD;
        if (Parent == null)
        {
            // The skeleton's own scale (negative to flip) and position place the root.
            float sx = skeleton.ScaleX, sy = skeleton.ScaleY;
            A = la * sx; B = lb * sx; C = lc * sy; D = ld * sy;
            WorldX = X * sx + skeleton.X;
            WorldY = Y * sy + skeleton.Y;
            return;
        }
        var p = Parent;
        A = p.A * la + p.B * lc;
        B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc;
        D = p.C * lb + p.D * ld;
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
    }

    /// <summary>A point in this bone's space to skeleton space.</summary>
    public Vector2 LocalToWorld(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    public Vector2 WorldToLocal(Vector2 world)
    {
        float det = A * D - B * C;
        if (det == 0f) return Vector2.Zero;
        float x = world.X - WorldX, y = world.Y - WorldY;
        return new Vector2((x * D - y * B) / det, (y * A - x * C) / det);
    }
}

/// <summary>A slot of one skeleton: the attachment it shows now and its colour.</summary>
public sealed class Slot
{
    public readonly SlotData Data;
    public readonly Bone Bone;
    public Color Color;
    /// <summary>What the slot draws; null draws nothing.</summary>
    public Attachment Attachment;

    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        Color = data.Color;
    }

    public string Name => Data.Name;
}

/// <summary>
/// One posed instance of skeleton data: bones, slots, the current skin, a tint and a flip. Call
/// UpdateWorldTransform after changing the pose and before reading world positions.
/// </summary>
public sealed class Skeleton
{
    public readonly SkeletonData Data;
    internal readonly Bone[] bones;
    internal readonly Slot[] slots;
    readonly List<Slot> drawOrder;

    /// <summary>Multiplies every slot's colour; its alpha fades the whole figure.</summary>
    public Color Color = Color.White;
    public float X, Y;
    public float ScaleX = 1f, ScaleY = 1f;
    public Skin Skin { get; private set; }

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        bones = new Bone[data.Bones.Count];
        foreach (var bd in data.Bones) bones[bd.Index] = new Bone(bd, bd.Parent == null ? null : bones[bd.Parent.Index]);
        slots = data.Slots.Select(sd => new Slot(sd, bones[sd.Bone.Index])).ToArray();
        drawOrder = slots.ToList();
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public IReadOnlyList<Bone> Bones => bones;
    public IReadOnlyList<Slot> Slots => slots;
    /// <summary>Slots from back to front.</summary>
    public IReadOnlyList<Slot> DrawOrder => drawOrder;
    public Bone RootBone => bones.Length > 0 ? bones[0] : null;

    public bool FlipX
    {
        get => ScaleX < 0f;
        set => ScaleX = value ? -MathF.Abs(ScaleX) : MathF.Abs(ScaleX);
    }

    public bool FlipY
    {
        get => ScaleY < 0f;
        set => ScaleY = value ? -MathF.Abs(ScaleY) : MathF.Abs(ScaleY);
    }

    public void UpdateWorldTransform()
    {
        var all = bones;
        for (int i = 0; i < all.Length; i++) all[i].UpdateWorldTransform(this); // parents come before children in the data
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in bones) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        drawOrder.Clear();
        drawOrder.AddRange(slots);
        foreach (var s in slots)
        {
            s.Color = s.Data.Color;
            s.Attachment = s.Data.AttachmentName == null ? null : GetAttachment(s.Data.Index, s.Data.AttachmentName);
        }
    }

    public Bone FindBone(string name) => Array.Find(bones, b => b.Data.Name == name);
    public Slot FindSlot(string name) => Array.Find(slots, s => s.Data.Name == name);

    /// <summary>The attachment of that name for the slot from the current skin, else from the default skin.</summary>
    public Attachment GetAttachment(int slotIndex, string attachmentName)
    {
        if (attachmentName == null) return null;
        return Skin?.GetAttachment(slotIndex, attachmentName) ?? Data.FindSkin("default")?.GetAttachment(slotIndex, attachmentName);
    }

    public Attachment GetAttachment(string slotName, string attachmentName)
    {
        var slot = FindSlot(slotName);
        return slot == null ? null : GetAttachment(slot.Data.Index, attachmentName);
    }

    /// <summary>Shows the named attachment in the slot (null empties it); false with a log line when either is unknown.</summary>
    public bool SetAttachment(string slotName, string attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot == null)
        {
            Log.Error($"Skeleton {Data.Name} has no slot {slotName}");
            return false;
        }
        if (attachmentName == null)
        {
            slot.Attachment = null;
            return true;
        }
        var attachment = GetAttachment(slot.Data.Index, attachmentName);
        if (attachment == null)
        {
            Log.Error($"Skeleton {Data.Name} has no attachment {attachmentName} for slot {slotName}");
            return false;
        }
        slot.Attachment = attachment;
        return true;
    }

    /// <summary>
    /// Changes skin. Slots showing an attachment of the old skin switch to the new skin's attachment of the
    /// same name; with no skin before, slots take their setup attachments from the new one.
    /// </summary>
    public void SetSkin(Skin skin)
    {
        if (skin == Skin) return;
        if (skin != null)
        {
            foreach (var slot in slots)
            {
                string name = Skin == null ? slot.Data.AttachmentName : NameInSkin(Skin, slot);
                if (name == null) continue;
                var a = skin.GetAttachment(slot.Data.Index, name);
                if (a != null) slot.Attachment = a;
            }
        }
        Skin = skin;
    }

    /// <summary>Sets the skin by name; false with a log line when the data has none of that name.</summary>
    public bool SetSkin(string skinName)
    {
        var skin = Data.FindSkin(skinName);
        if (skin == null)
        {
            Log.Error($"Skeleton {Data.Name} has no skin {skinName}");
            return false;
        }
        SetSkin(skin);
        return true;
    }

    static string NameInSkin(Skin skin, Slot slot)
    {
        if (slot.Attachment == null) return null;
        return skin.GetAttachment(slot.Data.Index, slot.Attachment.Name) == slot.Attachment ? slot.Attachment.Name : null;
    }
}
