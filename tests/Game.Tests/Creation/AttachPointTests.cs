/*
 * Tests how CharacterAttachPoints hangs equipped stickers on a skeleton's slots, and how damage
 * takes them off again. The constructor loads the shipped sticker rows, gives each a generated
 * picture, starts a creation manager and builds a figure that has not yet run. The first Frames
 * call in a test starts that figure, so whatever its start should see must be set before it.
 * Stickers then arrive through the manager's equipped list or by direct calls, and the tests read
 * the skeleton's slots, the burst objects and the error log.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using CreationTool;
using Engine;
using Engine.Animation.Skeletal;
using Engine.Graphics;

namespace Game.Tests.Creation;

public class AttachPointTests : CreationTest
{
    static readonly Vector2 Point = new(1f, 2f);       // every test slot's point attachment, bone space
    const float PointRotation = 30f;

    /// <summary>
    /// The order matters: Attached() lists slots in this order and the damage test builds its
    /// expected list from the same table, so both sides line up without sorting.
    /// </summary>
    static readonly (string slot, EquipmentSlots type)[] Slots =
    {
        (CharacterAttachPoints.HatSlot, EquipmentSlots.Head), (CharacterAttachPoints.BackSlot, EquipmentSlots.Back),
        (CharacterAttachPoints.LeftHandSlot, EquipmentSlots.LeftHand), (CharacterAttachPoints.RightHandSlot, EquipmentSlots.RightHand),
        (CharacterAttachPoints.LeftFootSlot, EquipmentSlots.LeftFoot), (CharacterAttachPoints.RightFootSlot, EquipmentSlots.RightFoot),
    };

    readonly CharacterAttachPoints points;
    readonly Skeleton skeleton;

    public AttachPointTests()
    {
        // The template is read afresh for each test, so a test may change a sticker row or its
        // picture without affecting the next one.
        GameSave.CurrentSave = ShippedTemplate();
        foreach (var row in GameSave.CurrentSave.StickerData) row.StickerSprite = StickerSprite(row.Sticker_Id);
        NewManager(SmallItem("Player"));
        Frames(1);   // the managers start (the save's stickers are taken) before the figure exists
        // Drops whatever setting up the managers logged, so that tests comparing the full list of
        // error lines see only their own.
        Log.Clear();
        points = Figure(Slots.Select(s => s.slot).ToArray());
        skeleton = points.GetComponent<SkeletonAnimation>().Skeleton;
    }

    /// <summary>A 4x4 sticker picture: half-transparent orange with one opaque corner.</summary>
    static Sprite StickerSprite(string id)
    {
        var t = new Texture2D(4, 4) { Name = id };
        // Colours are stored unmultiplied, with alpha 128 in all pixels but the corner, so a
        // premultiplied copy can be told from the source.
        Array.Fill(t.RawPixels, new Color32(200, 100, 50, 128));
        t.SetPixel32(0, 0, new Color32(200, 100, 50, 255));
        t.Apply();
        return Sprite.Create(t);
    }

    /// <summary>A skeleton with the named sticker slots, each holding a point at (1, 2) turned 30 degrees, and a burst per slot.</summary>
    static CharacterAttachPoints Figure(string[] slotNames, string withoutPoint = null)
    {
        var data = new SkeletonData { Name = "Test Figure" };
        data.AddBone("root");
        foreach (var (slot, _) in Slots)
        {
            // The slot named by withoutPoint starts with no attachment, although the point is
            // still added to the skeleton data below. That gives a slot which exists but shows no
            // point.
            data.AddSlot(slot, "root", slot == withoutPoint ? null : "point");
            data.AddAttachment(slot, new PointAttachment("point") { X = Point.X, Y = Point.Y, Rotation = PointRotation });
        }
        var go = new GameObject("Figure");
        go.AddComponent<SkeletonAnimation>().SkeletonData = data;
        var points = go.AddComponent<CharacterAttachPoints>();
        // Only the slots passed in become attach points, while the skeleton has all six. A name
        // unknown to the skeleton can be passed to test the mismatch.
        points.AttachPoints = slotNames.Select(s => new CharacterAttachPoints.PlayerAttachPoints { slotName = s }).ToArray();
        foreach (var slot in new[] { points.headSlotParticle, points.backSlotParticle, points.leftArmSlotParticle, points.rightArmSlotParticle, points.leftLegSlotParticle, points.rightLegSlotParticle })
        {
            var burst = new GameObject("burst");
            burst.Transform.SetParent(go.Transform, false);
            slot.slotParticle = burst.AddComponent<ParticleSystem>();
            slot.slotParticle.PlayOnAwake = false;
            // Bursts begin inactive, so an active burst object later means that the code under
            // test switched it on.
            burst.SetActive(false);
        }
        return points;
    }

    /// <summary>
    /// Builds the saved form of a sticker; offsets, scale and rotation are in the page's frame.
    /// ScaleZ takes the size of scaleX without its sign, so a mirrored sticker with scaleX -1 has
    /// ScaleZ 1.
    /// </summary>
    static StickerSaveData Sticker(string id, EquipmentSlots slot, float offsetX = 0, float offsetY = 0, float scaleX = 1, float scaleY = 1, float rotation = 0) =>
        new() { StickerID = id, SlotType = slot, OffsetX = offsetX, OffsetY = offsetY, ScaleX = scaleX, ScaleY = scaleY, ScaleZ = MathF.Abs(scaleX), Rotation = rotation };

    /// <summary>
    /// Gives null for an empty slot and also for one still holding its point, since a
    /// PointAttachment is not a RegionAttachment. Only a sticker picture counts as shown.
    /// </summary>
    RegionAttachment Shown(string slot) => skeleton.FindSlot(slot).Attachment as RegionAttachment;

    [Fact]
    public void AtStartEachSlotTakesItsPlaceFromItsPointAndTheEquippedStickersShow()
    {
        // Set before the first frame, because the figure takes the equipped list when it starts.
        CreationToolManager.Instance.CurrentEquippedStickers = new() { Sticker("H_Crown", EquipmentSlots.Head) };

        Frames(1);

        // Offset and rotation are copied out of the point attachments at start. This has to happen
        // before stickers are attached, as attaching replaces or empties what the slot held.
        Assert.All(points.AttachPoints, p => Assert.Equal((Point, PointRotation), (p.Offset, p.Rotation)));
        Assert.Same(skeleton, points._Skeleton);
        Assert.Equal("H_Crown", Shown(CharacterAttachPoints.HatSlot).Name);
        Assert.Null(skeleton.FindSlot(CharacterAttachPoints.BackSlot).Attachment);   // emptied by the attach
        Assert.Equal(SkeletonShaders.SkeletonShader, points._AttachmentShader.Name);
        Assert.Empty(ErrorLines());
    }

    /// <summary>
    /// Each row gives the slot, the page scale, and the expected position and scale. With the
    /// offset (0.2, 0.1) as (x, y), head and back add (y, -x), the left hand (-x, -y), the right
    /// hand (x, y) and the feet (-y, x). For the head that is (1 + 0.1, 2 - 0.2) = (1.1, 1.8).
    /// Scales shrink by 0.6 and the negative X comes out positive: -1.2 becomes 0.72 and 2 becomes
    /// 1.2. Only the right hand turns Y over, 1.5 to -0.9.
    /// </summary>
    public static TheoryData<EquipmentSlots, float, float, Vector2, Vector2> Placements => new()
    {
        // page offset (10, 5) is (0.2, 0.1) skeleton units; the point sits at (1, 2)
        { EquipmentSlots.Head, -1.2f, 2f, new Vector2(1.1f, 1.8f), new Vector2(0.72f, 1.2f) },
        { EquipmentSlots.Back, -1.2f, 2f, new Vector2(1.1f, 1.8f), new Vector2(0.72f, 1.2f) },
        { EquipmentSlots.LeftHand, -1.2f, 2f, new Vector2(0.8f, 1.9f), new Vector2(0.72f, 1.2f) },
        { EquipmentSlots.RightHand, -1.5f, 1.5f, new Vector2(1.2f, 2.1f), new Vector2(0.9f, -0.9f) },
        { EquipmentSlots.LeftFoot, -1.2f, 2f, new Vector2(0.9f, 2.2f), new Vector2(0.72f, 1.2f) },
        { EquipmentSlots.RightFoot, -1.2f, 2f, new Vector2(0.9f, 2.2f), new Vector2(0.72f, 1.2f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AStickerIsTurnedFromThePagesFrameIntoItsSlotBonesFrame(EquipmentSlots slot, float scaleX, float scaleY, Vector2 position, Vector2 scale)
    {
        // The figure must have started, or its points would not yet carry the offset and rotation
        // that the placement builds on.
        Frames(1);
        var slotName = Slots.Single(s => s.type == slot).slot;

        points.AttachStickers(new() { Sticker("H_Crown", slot, offsetX: 10, offsetY: 5, scaleX: scaleX, scaleY: scaleY, rotation: 10) });

        var a = Shown(slotName);
        Assert.Equal(position.X, a.X, 4);
        Assert.Equal(position.Y, a.Y, 4);
        Assert.Equal(scale.X, a.ScaleX, 4);
        Assert.Equal(scale.Y, a.ScaleY, 4);
        // The sticker's own 10 degrees plus the point's 30 less a quarter turn gives -50, the same
        // for all six slots.
        Assert.Equal(10f + (PointRotation - 90f), a.Rotation, 4);
    }

    [Fact]
    public void AStickerIsAPremultipliedCopyDrawnWithTheAttachmentShader()
    {
        Frames(1);
        var sprite = GameSave.CurrentSave.StickerData.Single(s => s.Sticker_Id == "B_Cape").StickerSprite;

        points.AttachStickers(new() { Sticker("B_Cape", EquipmentSlots.Back) });

        var a = Shown(CharacterAttachPoints.BackSlot);
        Assert.NotSame(sprite.Texture, a.Region.Texture);
        // Each colour channel is multiplied by alpha / 255: 200 * 128 / 255 is about 100, 100
        // gives 50 and 50 gives 25. Alpha itself stays 128, and the opaque corner checked next is
        // unchanged.
        Assert.Equal(new Color32(100, 50, 25, 128), a.Region.Texture.GetPixel32(2, 2));
        Assert.Equal(new Color32(200, 100, 50, 255), a.Region.Texture.GetPixel32(0, 0));
        // The sticker's own texture must keep its unmultiplied colours, because other users of the
        // sprite share it and a second pass would darken it again.
        Assert.Equal(new Color32(200, 100, 50, 128), sprite.Texture.GetPixel32(2, 2));
        Assert.Same(points._AttachmentShader, a.Material.Shader);
        Assert.Equal(sprite.Size.X, a.Width, 4);
    }

    [Fact]
    public void PuttingStickersBackCopiesAPictureAgainOnlyWhenItChanged()
    {
        Frames(1);
        var sprite = GameSave.CurrentSave.StickerData.Single(s => s.Sticker_Id == "B_Cape").StickerSprite;
        var cape = new List<StickerSaveData> { Sticker("B_Cape", EquipmentSlots.Back) };
        points.AttachStickers(cape);
        var first = Shown(CharacterAttachPoints.BackSlot).Region.Texture;
        // The version is kept to detect a rewrite of the same texture object, which the identity
        // check alone would miss.
        long version = first.Version;

        points.AttachStickers(cape);
        Assert.Same(first, Shown(CharacterAttachPoints.BackSlot).Region.Texture);
        Assert.Equal(version, first.Version);

        sprite.Texture.SetPixel32(2, 2, new Color32(0, 0, 255, 255));
        // Apply follows the pixel change so that the source texture counts as changed; the next
        // attach then has to refresh the copy. Opaque blue is used because premultiplying leaves
        // it as it is.
        sprite.Texture.Apply();
        points.AttachStickers(cape);
        Assert.Equal(new Color32(0, 0, 255, 255), Shown(CharacterAttachPoints.BackSlot).Region.Texture.GetPixel32(2, 2));
    }

    [Fact]
    public void OfTwoHeadStickersTheSecondShowsAndItsPictureRidesTheBurst()
    {
        Frames(1);

        // Both stickers want the head slot. They are handled in list order, so the later one
        // replaces the earlier.
        points.AttachStickers(new() { Sticker("H_Crown", EquipmentSlots.Head), Sticker("H_PartyHat", EquipmentSlots.Head) });

        Assert.Equal("H_PartyHat", Shown(CharacterAttachPoints.HatSlot).Name);
        var hat = GameSave.CurrentSave.StickerData.Single(s => s.Sticker_Id == "H_PartyHat").StickerSprite;
        // The burst's material carries the sticker's source texture, not the premultiplied copy
        // shown on the skeleton.
        Assert.Same(hat.Texture, points.headSlotParticle.slotParticle.Material.GetTexture("_MainTex"));
        Assert.True(points.headSlotParticle.SpriteAttached);
    }

    /// <summary>
    /// One sticker per slot, so a missing entry in Attached() can only come from a detach. The claw
    /// is mirrored, as a right-hand sticker may be.
    /// </summary>
    List<StickerSaveData> AllSix() => new()
    {
        Sticker("H_Crown", EquipmentSlots.Head), Sticker("B_Cape", EquipmentSlots.Back),
        Sticker("A_Mitten", EquipmentSlots.LeftHand), Sticker("A_Claw", EquipmentSlots.RightHand, scaleX: -1),
        Sticker("F_Boot", EquipmentSlots.LeftFoot), Sticker("F_Flipper", EquipmentSlots.RightFoot),
    };

    string[] Attached() => Slots.Where(s => Shown(s.slot) != null).Select(s => s.slot).ToArray();

    /// <summary>
    /// Short constant names keep the rows below readable; attribute arguments must be constants, so
    /// the Slots table cannot be used there.
    /// </summary>
    const EquipmentSlots Hat = EquipmentSlots.Head, Back = EquipmentSlots.Back, LeftFoot = EquipmentSlots.LeftFoot, RightFoot = EquipmentSlots.RightFoot;

    /// <summary>
    /// Levels are cumulative: 1 removes the hands, 2 the feet as well, 3 the back and 4 the hat. A
    /// level below zero removes nothing, and one above 4, such as 7, acts like 4.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { Hat, Back, EquipmentSlots.LeftHand, EquipmentSlots.RightHand, LeftFoot, RightFoot })]
    [InlineData(1, new[] { Hat, Back, LeftFoot, RightFoot })]
    [InlineData(2, new[] { Hat, Back })]
    [InlineData(3, new[] { Hat })]
    [InlineData(4, new EquipmentSlots[0])]
    [InlineData(7, new EquipmentSlots[0])]
    public void DamageKnocksOffHandsThenFeetThenBackThenHat(int level, EquipmentSlots[] kept)
    {
        CreationToolManager.Instance.CurrentEquippedStickers = AllSix();
        Frames(1);

        points.DetachFromDamage(level);

        Assert.Equal(Slots.Where(s => kept.Contains(s.type)).Select(s => s.slot), Attached());
    }

    [Fact]
    public void LevelZeroPutsEveryEquippedStickerBack()
    {
        CreationToolManager.Instance.CurrentEquippedStickers = AllSix();
        Frames(1);
        // Strips all six first, so the count after level 0 proves that they were put back and not
        // merely left alone.
        points.DetachFromDamage(4);

        points.DetachFromDamage(0);

        Assert.Equal(6, Attached().Length);
    }

    [Fact]
    public void StickersBurstOnceWhenTheyBreakOff()
    {
        CreationToolManager.Instance.CurrentEquippedStickers = AllSix();
        Frames(1);
        var bursts = new[] { points.leftArmSlotParticle, points.rightArmSlotParticle, points.leftLegSlotParticle, points.rightLegSlotParticle };

        // Going straight to level 2 breaks hands and feet off in one call, so four bursts are
        // expected while the back, still attached, has none.
        points.DetachFromDamage(2);
        Assert.All(bursts, b => Assert.True(b.slotParticle.GameObject.ActiveSelf));
        Assert.False(points.backSlotParticle.slotParticle.GameObject.ActiveSelf);
        // Switched off by hand so that a second burst would show as an active object again.
        foreach (var b in bursts) b.slotParticle.GameObject.SetActive(false);

        // The same level again finds these slots already empty; SpriteAttached is false by then,
        // and no burst may start.
        points.DetachFromDamage(2);
        Assert.All(bursts, b => Assert.False(b.slotParticle.GameObject.ActiveSelf));
        Assert.All(bursts, b => Assert.False(b.SpriteAttached));
    }

    [Fact]
    public void EquippedStickersFollowEveryUpdate()
    {
        // The figure starts before the list changes, so the boot can only arrive through the
        // event. No frame runs after Fire, which means the handler must attach during the call
        // itself.
        Frames(1);
        CreationToolManager.Instance.CurrentEquippedStickers = new() { Sticker("F_Boot", EquipmentSlots.LeftFoot) };

        Bus.Fire(new StickersUpdatedEvent());

        Assert.Equal(new[] { CharacterAttachPoints.LeftFootSlot }, Attached());
    }

    [Fact]
    public void StickersAskedForBeforeASaveExistsAreRefusedWithALogLine()
    {
        // The constructor has set a save, but the figure has not started yet; clearing it here
        // makes the figure's start run into the missing save.
        GameSave.CurrentSave = null;

        Frames(1);

        Assert.Contains("Trying to load stickers before the save is loaded.", ErrorLines());
    }

    [Fact]
    public void BadStickersAreSkippedWithTheirMessages()
    {
        Frames(1);
        // The row stays in the save but loses its picture, which is a different case from an id
        // with no row, like H_Nope below.
        GameSave.CurrentSave.StickerData.Single(s => s.Sticker_Id == "B_Wings").StickerSprite = null;

        points.AttachStickers(new()
        {
            Sticker("A_Mitten", EquipmentSlots.Hand),
            Sticker("H_Nope", EquipmentSlots.Head),
            Sticker("B_Wings", EquipmentSlots.Back),
            Sticker("F_Boot", EquipmentSlots.LeftFoot),
        });

        // The comparison is exact in text, spelling and order. The Hand type gives one line,
        // H_Nope gives three, and B_Wings without a picture gives none.
        Assert.Equal(new[] { "Invalid slottpye: Hand", "Sticker H_Nope doesn't exist", "Sticker H_Nope doesn't exist", "No sticker foudn with key: H_Nope" }, ErrorLines());
        // The valid boot comes last in the list, so its presence shows that a bad entry does not
        // stop the ones after it.
        Assert.Equal(new[] { CharacterAttachPoints.LeftFootSlot }, Attached());
        Assert.False(points.backSlotParticle.SpriteAttached);
    }

    [Fact]
    public void AttachingOutsideTheSixSlotsSaysSo()
    {
        Frames(1);

        // The two calls fail on different arguments: the first has a known slot name but a sticker
        // type that is no single slot, the second a good type but an unknown name.
        points.Attach(CharacterAttachPoints.HatSlot, Sticker("H_Crown", EquipmentSlots.All));
        points.Attach("attach_point_tail", Sticker("H_Crown", EquipmentSlots.Head));

        Assert.Equal(new[] { "Invalid slot: All", "Cannot find a slot for name: attach_point_tail" }, ErrorLines());
    }

    [Fact]
    public void ASlotMissingFromTheSkeletonOrWithoutAPointIsSkippedByName()
    {
        // A second figure next to the constructor's one; both start in the same frame and share
        // the log. It has one good slot, one the skeleton lacks and one whose point is missing.
        var other = Figure(new[] { CharacterAttachPoints.HatSlot, "attach_point_tail", CharacterAttachPoints.BackSlot }, withoutPoint: CharacterAttachPoints.BackSlot);
        Log.Clear();

        Frames(1);

        var errors = ErrorLines();
        Assert.Contains(errors, e => e.Contains("attach_point_tail"));
        Assert.Contains(errors, e => e.Contains(CharacterAttachPoints.BackSlot) && e.Contains("point"));
        // Points that cannot be resolved are removed from the array, so later code meets only
        // usable ones.
        Assert.Equal(new[] { CharacterAttachPoints.HatSlot }, other.AttachPoints.Select(p => p.slotName));
        Assert.Contains("Cannot find a slot for namke: " + CharacterAttachPoints.BackSlot, errors);
    }
}
