using System.Numerics;
using Common.BroadcastEventSystem;
using CreationTool;
using Engine;
using Engine.Animation.Skeletal;
using Engine.Graphics;

/// <summary>
/// Shows the equipped stickers on the skeleton of the object it sits on: each of the six sticker slots
/// is a skeleton slot holding a point attachment, and a sticker becomes a region attachment placed there
/// with the offset, scale and rotation chosen on the sticker page. Damage knocks stickers off with a
/// burst, in the order the body parts under them turn to mannequin.
/// </summary>
public class CharacterAttachPoints : Component
{
    /// <summary>One sticker slot of the skeleton; Offset and Rotation are read from its point attachment at start.</summary>
    public class PlayerAttachPoints
    {
        public string slotName;
        public Slot Slot;
        public Vector2 Offset;       // skeleton units in the slot's bone space
        public float Rotation;       // degrees
    }

    /// <summary>The burst of one slot's sticker; SpriteAttached while it carries the current picture and has not burst.</summary>
    public class ParticleSlots
    {
        public ParticleSystem slotParticle;
        public bool SpriteAttached;
    }

    public const string HatSlot = "attach_point_hat";
    public const string BackSlot = "attach_point_back";
    public const string LeftHandSlot = "attach_point_left-hand";
    public const string RightHandSlot = "attach_point_right-hand";
    public const string LeftFootSlot = "attach_point_left-foot";
    public const string RightFootSlot = "attach_point_right-foot";
    static readonly string[] AllSlots = { HatSlot, BackSlot, LeftHandSlot, RightHandSlot, LeftFootSlot, RightFootSlot };

    public PlayerAttachPoints[] AttachPoints = Array.Empty<PlayerAttachPoints>();
    public Skeleton _Skeleton;
    public Shader _AttachmentShader;
    public float ScaleAmount = 50f;     // sticker-page units per skeleton unit
    public float ScalingScale = 0.6f;   // factor on every sticker's scale
    public ParticleSlots headSlotParticle = new();
    public ParticleSlots backSlotParticle = new();
    public ParticleSlots leftArmSlotParticle = new();
    public ParticleSlots rightArmSlotParticle = new();
    public ParticleSlots leftLegSlotParticle = new();
    public ParticleSlots rightLegSlotParticle = new();

    protected override void Start()
    {
        FindSkeleton();
        if (_Skeleton == null)
        {
            Log.Error($"No skeleton on {GameObject.Name} to attach stickers to");
            return;
        }
        ReadAttachPoints();
        LoadSavedStickers();
        EventManager.Instance?.Register<StickersUpdatedEvent>(OnStickersUpdated);
    }

    protected override void OnDestroy() => EventManager.Instance?.Unregister<StickersUpdatedEvent>(OnStickersUpdated);

    void FindSkeleton()
    {
        ISkeletonComponent world = (ISkeletonComponent)GetComponent<SkeletonAnimator>() ?? GetComponent<SkeletonAnimation>();
        if (world != null)
        {
            _Skeleton = world.Skeleton;
            _AttachmentShader = Shader.Find(SkeletonShaders.SkeletonShader);
            return;
        }
        var graphic = GetComponent<SkeletonGraphic>();
        if (graphic == null) return;
        _Skeleton = graphic.Skeleton;
        _AttachmentShader = Shader.Find(SkeletonShaders.SkeletonGraphicShader);
    }

    /// <summary>Takes each slot's place from its point attachment; a slot that is missing or holds no point is dropped.</summary>
    void ReadAttachPoints()
    {
        var usable = new List<PlayerAttachPoints>();
        foreach (var point in AttachPoints)
        {
            point.Slot = _Skeleton.FindSlot(point.slotName);
            if (point.Slot == null)
            {
                Log.Error($"Skeleton {_Skeleton.Data.Name} has no sticker slot {point.slotName}; its stickers are not shown");
                continue;
            }
            if (point.Slot.Attachment is not PointAttachment place)
            {
                Log.Error($"Sticker slot {point.slotName} of skeleton {_Skeleton.Data.Name} holds no point attachment; its stickers are not shown");
                continue;
            }
            point.Offset = new Vector2(place.X, place.Y);
            point.Rotation = place.Rotation;
            usable.Add(point);
        }
        AttachPoints = usable.ToArray();
    }

    void OnStickersUpdated(Event e) => LoadSavedStickers();

    void LoadSavedStickers()
    {
        if (GameSave.CurrentSave == null)
        {
            Log.Error("Trying to load stickers before the save is loaded.");
            return;
        }
        AttachStickers(EquippedStickers);
    }

    static List<StickerSaveData> EquippedStickers => CreationToolManager.Instance?.CurrentEquippedStickers ?? new List<StickerSaveData>();

    /// <summary>Replaces every sticker with the list's; of two on one slot the later shows.</summary>
    public void AttachStickers(List<StickerSaveData> stickersToAttach)
    {
        foreach (var slot in AllSlots) Detach(slot);
        foreach (var sticker in stickersToAttach)
        {
            var (slotName, particle) = SlotOf(sticker.SlotType);
            if (slotName == null)
            {
                Log.Error("Invalid slottpye: " + sticker.SlotType);
                continue;
            }
            var sprite = particle.slotParticle != null ? DataManager.GetStickerData(sticker.StickerID)?.StickerSprite : null;
            if (sprite != null)
            {
                particle.slotParticle.Texture = sprite.Texture;   // the particle material's "_MainTex"
                particle.SpriteAttached = true;
            }
            Attach(slotName, sticker);
        }
    }

    (string slotName, ParticleSlots particle) SlotOf(EquipmentSlots slot) => slot switch
    {
        EquipmentSlots.Head => (HatSlot, headSlotParticle),
        EquipmentSlots.Back => (BackSlot, backSlotParticle),
        EquipmentSlots.LeftHand => (LeftHandSlot, leftArmSlotParticle),
        EquipmentSlots.RightHand => (RightHandSlot, rightArmSlotParticle),
        EquipmentSlots.LeftFoot => (LeftFootSlot, leftLegSlotParticle),
        EquipmentSlots.RightFoot => (RightFootSlot, rightLegSlotParticle),
        _ => (null, null),
    };

    /// <summary>Where a sticker slot is in the world now (for skeletons drawn in the world); null for an unknown slot.</summary>
    public Vector3? SlotWorldPosition(string slotName)
    {
        var point = FindPoint(slotName);
        if (point == null) return null;
        return Transform.TransformPoint(new Vector3(point.Slot.Bone.LocalToWorld(point.Offset), 0f));
    }

    PlayerAttachPoints FindPoint(string slotName) => Array.Find(AttachPoints, p => p.slotName == slotName);

    public void Detach(string slotName)
    {
        var point = FindPoint(slotName);
        if (point == null)
        {
            Log.Error("Cannot find a slot for namke: " + slotName);
            return;
        }
        point.Slot.Attachment = null;
    }

    /// <summary>Shows the sticker on the named slot, turned from the page's frame into the slot bone's.</summary>
    public void Attach(string slotName, StickerSaveData stickerData)
    {
        var row = DataManager.GetStickerData(stickerData.StickerID);
        if (row == null)
        {
            Log.Error("No sticker foudn with key: " + stickerData.StickerID);
            return;
        }
        if (row.StickerSprite == null) return;
        var point = FindPoint(slotName);
        if (point == null)
        {
            Log.Error("Cannot find a slot for name: " + slotName);
            return;
        }

        var attachment = PremultipliedAttachment(row.StickerSprite, stickerData.StickerID);
        var o = stickerData.Offset / ScaleAmount;
        var p = point.Offset;
        float sx = MathF.Abs(stickerData.ScaleX), sy = MathF.Abs(stickerData.ScaleY);
        Vector2 position, scale;
        switch (stickerData.SlotType)
        {
            case EquipmentSlots.Head:
            case EquipmentSlots.Back:
                position = new Vector2(p.X + o.Y, p.Y - o.X);
                scale = new Vector2(sx, sy);
                break;
            case EquipmentSlots.LeftHand:
                position = new Vector2(p.X - o.X, p.Y - o.Y);
                scale = new Vector2(sx, sy);
                break;
            case EquipmentSlots.RightHand:
                // The page keeps the right hand's sticker mirrored (negative x scale); the bone's frame swaps the axes.
                position = new Vector2(p.X + o.X, p.Y + o.Y);
                scale = new Vector2(sy, stickerData.ScaleX);
                break;
            case EquipmentSlots.LeftFoot:
            case EquipmentSlots.RightFoot:
                position = new Vector2(p.X - o.Y, p.Y + o.X);
                scale = new Vector2(sx, sy);
                break;
            default:
                Log.Error("Invalid slot: " + stickerData.SlotType);
                return;
        }
        attachment.X = position.X;
        attachment.Y = position.Y;
        attachment.Rotation = stickerData.Rotation + (point.Rotation - 90f);
        attachment.ScaleX = ScalingScale * scale.X;
        attachment.ScaleY = ScalingScale * scale.Y;
        attachment.UpdateOffset();
        point.Slot.Attachment = attachment;
    }

    // Premultiplied copies by sticker picture, made again only when the picture changes, so putting every
    // sticker back at the start of a build mode copies nothing; one material draws them all.
    readonly Dictionary<Texture2D, (Texture2D copy, long version)> premultiplied = new();
    Material attachmentMaterial;

    /// <summary>A region attachment over a premultiplied copy of the sprite's texture, drawn with the attachment shader.</summary>
    RegionAttachment PremultipliedAttachment(Sprite sprite, string name)
    {
        var attachment = RegionAttachment.FromSprite(name, sprite);
        attachment.Region = new TextureRegion(PremultipliedCopy(sprite.Texture), attachment.Region.Pixels);
        attachment.Material = attachmentMaterial ??= new Material(_AttachmentShader) { Name = "Sticker attachments" };
        return attachment;
    }

    Texture2D PremultipliedCopy(Texture2D source)
    {
        if (premultiplied.TryGetValue(source, out var kept) && kept.version == source.Version) return kept.copy;
        var copy = kept.copy ?? new Texture2D(source.Width, source.Height, TextureFormat.RGBA32, false) { Name = source.Name + " premultiplied" };
        if (copy.Width != source.Width || copy.Height != source.Height) copy.Resize(source.Width, source.Height);
        var pixels = source.GetPixels32();
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            pixels[i] = new Color32((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);
        }
        copy.SetPixels32(pixels);
        copy.Apply();
        premultiplied[source] = (copy, source.Version);
        return copy;
    }

    /// <summary>Knocks stickers off for the damage level, bursting each sticker that still shows; level 0 puts them all back.</summary>
    public void DetachFromDamage(int damageLevel)
    {
        if (damageLevel < 0) return;
        if (damageLevel == 0)
        {
            AttachStickers(EquippedStickers);
            return;
        }
        BreakOff(leftArmSlotParticle, LeftHandSlot);
        BreakOff(rightArmSlotParticle, RightHandSlot);
        if (damageLevel < 2) return;
        BreakOff(leftLegSlotParticle, LeftFootSlot);
        BreakOff(rightLegSlotParticle, RightFootSlot);
        if (damageLevel < 3) return;
        BreakOff(backSlotParticle, BackSlot);
        if (damageLevel < 4) return;
        BreakOff(headSlotParticle, HatSlot);
    }

    void BreakOff(ParticleSlots particle, string slotName)
    {
        if (particle.slotParticle != null && particle.SpriteAttached)
        {
            particle.slotParticle.GameObject.SetActive(true);
            particle.SpriteAttached = false;
        }
        Detach(slotName);
    }
}
