/*
 * Checks the built-in content of the drawing tool: the hero and story items, the hero's skeleton
 * and preview, the template pictures and the rules for sticker slots. The sections of the hero's
 * CharacterSpriteWriter tie most of it together. Each section names a block of the 512 by 512
 * drawing, and the region colours, the skeleton's attachments and the part templates must all
 * agree with that block. Tests that need a manager set the current save before they create it, and
 * tests that look pictures up register them first.
 */
using System.Numerics;
using CreationTool;
using Engine;
using Engine.Animation.Skeletal;
using Engine.Graphics;

namespace Game.Tests.Creation;

public class HeroContentTests : CreationTest
{
    [Fact]
    public void TheHeroDrawingIs512AndTheStoryItems256()
    {
        var hero = CreationContent.MakeHeroItem();

        Assert.Equal(new Vector2(512, 512), hero.GetSize);
        Assert.True(hero.IsPlayerCreation);
        Assert.Equal("Player", hero.CreationId);
        // The same pixel coordinates index all three hero textures, so they must share one size.
        foreach (var t in new[] { hero.originalTexture, hero.regionTexture, ((CharacterSpriteWriter)hero.spriteWriter).mannequinBase })
            Assert.Equal((512, 512), (t.Width, t.Height));
        foreach (var id in CreationContent.StoryItemIds)
        {
            var item = CreationContent.MakeStoryItem(id);
            Assert.Equal(new Vector2(256, 256), item.GetSize);
            Assert.Equal((256, 256), (item.originalTexture.Width, item.regionTexture.Width));
            Assert.IsType<BasicSpriteWriter>(item.spriteWriter);
            // The icon shows the very texture the writer fills, not a second one that could fall
            // behind.
            Assert.Same(item.spriteWriter.SpriteTexture, item.spriteWriter.SpriteIcon.Texture);
        }
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void TheStoryItemsAreTheSavesCreationItemRows()
    {
        // The player row is left out because the hero is built separately. Both sides are sorted,
        // so order does not matter, but a missing, extra or repeated id fails.
        var rows = ShippedTemplate().CreationItems.Select(c => c.CreationItem_Id).Where(id => id != "Player");

        Assert.Equal(rows.OrderBy(r => r), CreationContent.StoryItemIds.OrderBy(r => r));
    }

    [Fact]
    public void EachHeroSectionIsOneRegionColourOverItsWholeBlockAndTheSidesMatch()
    {
        var hero = CreationContent.MakeHeroItem();
        var writer = (CharacterSpriteWriter)hero.spriteWriter;
        var region = hero.regionTexture;
        // Add returns false for a colour already present, so two sections sharing a region colour
        // fail the test.
        var colours = new HashSet<Color32>();

        for (int i = 0; i < CharacterSpriteWriter.SectionCount; i++)
        {
            var s = writer.Section(i);
            var block = region.GetPixels32((int)s.srcPos.X, (int)s.srcPos.Y, (int)s.srcSize.X, (int)s.srcSize.Y);
            // The first pixel stands for the whole block, and one stray pixel in the block is
            // enough to fail.
            Assert.All(block, p => Assert.Equal(block[0], p));
            Assert.Equal(255, block[0].A);
            Assert.True(colours.Add(block[0]));
            Assert.Equal(new Rect(s.srcPos.X, s.srcPos.Y, s.srcSize.X, s.srcSize.Y), s.RegionSprite.Rect);
            // Only the size is compared here, since a section lies at a different place in the
            // sprite texture than in the drawing. The region sprite, by contrast, must have the
            // drawing's own position.
            Assert.Equal(s.srcSize, s.sprite.Rect.Size);
        }
        // Left and right limbs need equal blocks because one arms picture and one legs picture
        // have to fit both sides.
        Assert.Equal(writer.left_armSpriteSection.srcSize, writer.right_armSpriteSection.srcSize);
        Assert.Equal(writer.left_legSpriteSection.srcSize, writer.right_legSpriteSection.srcSize);
        Assert.Equal(0, region.GetPixel32(5, 500).A);   // outside every block: not paintable
    }

    [Fact]
    public void TheHerosStartingPictureAndMannequinFillEverySection()
    {
        var hero = CreationContent.MakeHeroItem();
        var writer = (CharacterSpriteWriter)hero.spriteWriter;

        for (int i = 0; i < CharacterSpriteWriter.SectionCount; i++)
        {
            var s = writer.Section(i);
            // Samples the middle of each block. The starting picture and the mannequin must both
            // be opaque there yet differ, so the two can be told apart in each section.
            var centre = s.srcPos + s.srcSize / 2;
            Assert.Equal(255, hero.originalTexture.GetPixel32((int)centre.X, (int)centre.Y).A);
            Assert.Equal(255, writer.mannequinBase.GetPixel32((int)centre.X, (int)centre.Y).A);
            Assert.NotEqual(hero.originalTexture.GetPixel32((int)centre.X, (int)centre.Y), writer.mannequinBase.GetPixel32((int)centre.X, (int)centre.Y));
        }
        // Outside the figure the drawing is white with alpha 0, so it counts as transparent
        // despite its colour.
        Assert.Equal(new Color32(255, 255, 255, 0), hero.originalTexture.GetPixel32(2, 2));
    }

    [Fact]
    public void TheHerosSkeletonShowsEachSectionAndHoldsTheSixStickerPointsAndTheFourAnimations()
    {
        var writer = (CharacterSpriteWriter)CreationContent.MakeHeroItem().spriteWriter;

        var data = HeroFigure.BuildSkeleton(writer);

        foreach (var name in new[] { "head", "body", "left_arm", "left_leg", "right_arm", "right_leg" })
        {
            // Slot and attachment carry the same name, so one string serves for both lookups.
            var region = Assert.IsType<RegionAttachment>(data.DefaultSkin.GetAttachment(data.FindSlot(name).Index, name));
            // The limbs draw from the writer's own texture, so what is written there shows on the
            // figure without rebuilding the skeleton.
            Assert.Same(writer.SpriteTexture, region.Region.Texture);
        }
        // Sticker points are found through the attachment name stored in the slot, which need not
        // equal the slot's name.
        foreach (var slot in new[] { "attach_point_hat", "attach_point_back", "attach_point_left-hand", "attach_point_right-hand", "attach_point_left-foot", "attach_point_right-foot" })
            Assert.IsType<PointAttachment>(data.DefaultSkin.GetAttachment(data.FindSlot(slot).Index, data.FindSlot(slot).AttachmentName));
        // Animations are looked up by the enum member's name, so renaming a member breaks the
        // lookup. END is excluded. A missing animation gives null, and the comparison is then
        // false, so it fails just like one of zero length.
        foreach (var animation in Enum.GetValues<PreviewCameraRig.PreviewAnimations>().Where(a => a != PreviewCameraRig.PreviewAnimations.END))
            Assert.True(data.FindAnimation(animation.ToString())?.Duration > 0f, animation.ToString());
    }

    [Fact]
    public void TheFiguresPositionsMatchTheDrawingSoTheHeroLooksLikeIt()
    {
        var writer = (CharacterSpriteWriter)CreationContent.MakeHeroItem().spriteWriter;
        var skeleton = new Skeleton(HeroFigure.BuildSkeleton(writer));
        // Corner positions are computed from the bones' world transforms, which have to be brought
        // up to date first.
        skeleton.UpdateWorldTransform();
        Span<Vector2> corners = stackalloc Vector2[4];

        for (int i = 0; i < CharacterSpriteWriter.SectionCount; i++)
        {
            var s = writer.Section(i);
            // Pairs a slot with its section by the corner its region occupies in the sprite
            // texture. Single also fails if two slots show the same region.
            var slot = skeleton.Slots.Single(sl => sl.Attachment is RegionAttachment r && r.Region.Pixels.X == (int)s.sprite.Rect.X && r.Region.Pixels.Y == (int)s.sprite.Rect.Y);
            ((RegionAttachment)slot.Attachment).ComputeWorldVertices(slot.Bone, corners);
            // Skeleton units are drawing pixels / 100 with the origin at drawing pixel (256, 10).
            Assert.Equal((s.srcPos.X - 256) / 100f, corners[0].X, 3);
            // A block starting at drawing pixel (192, 192) has its bottom-left corner at (-0.64,
            // 1.82): (192 - 256) / 100 and (192 - 10) / 100.
            Assert.Equal((s.srcPos.Y - 10) / 100f, corners[0].Y, 3);
        }
    }

    [Fact]
    public void AnUnturnedStickerStandsUprightOnEverySlotAndMirroredOnTheRightHand()
    {
        GameSave.CurrentSave = ShippedTemplate();
        // Gives each sticker row a small picture of its own, so the stickers can be attached
        // without loading the catalogue's pictures.
        foreach (var row in GameSave.CurrentSave.StickerData) row.StickerSprite = Sprite.Create(new Texture2D(8, 8));
        NewManager(SmallItem("Player"));
        var figure = HeroFigure.Build((CharacterSpriteWriter)CreationContent.MakeHeroItem().spriteWriter, "Hero", 0);
        var skeleton = figure.GetComponent<SkeletonAnimation>();
        // Takes the animation away, so that it cannot turn the bones while directions are being
        // measured.
        skeleton.AnimationName = null;
        Frames(1);
        var points = figure.GetComponent<CharacterAttachPoints>();

        foreach (var (id, slot, name) in new[]
        {
            ("H_Crown", EquipmentSlots.Head, "attach_point_hat"), ("B_Cape", EquipmentSlots.Back, "attach_point_back"),
            ("A_Mitten", EquipmentSlots.LeftHand, "attach_point_left-hand"), ("A_Claw", EquipmentSlots.RightHand, "attach_point_right-hand"),
            ("F_Boot", EquipmentSlots.LeftFoot, "attach_point_left-foot"), ("F_Flipper", EquipmentSlots.RightFoot, "attach_point_right-foot"),
        })
        {
            bool right = slot == EquipmentSlots.RightHand;
            // The right hand's sticker is mirrored by its own negative X scale, while the others
            // keep 1. Rotation is left unset, so a tilt found below would come from the slot.
            points.AttachStickers(new() { new StickerSaveData { StickerID = id, SlotType = slot, ScaleX = right ? -1 : 1, ScaleY = 1, ScaleZ = 1 } });
            var s = skeleton.Skeleton.FindSlot(name);
            var a = (RegionAttachment)s.Attachment;
            Span<Vector2> c = stackalloc Vector2[4];
            a.ComputeWorldVertices(s.Bone, c);
            // Corners run bottom-left, top-left, top-right, bottom-right of the picture.
            var up = c[1] - c[0];
            // From the bottom-left corner to the bottom-right. It points to negative X when the
            // picture is mirrored, while the upward edge stays the same.
            var rightwards = c[3] - c[0];
            Assert.True(up.Y > 0 && MathF.Abs(up.X) < 1e-3f, $"{name} up {up}");
            Assert.True(right ? rightwards.X < 0 : rightwards.X > 0, $"{name} right {rightwards}");
            Assert.True(MathF.Abs(rightwards.Y) < 1e-3f, $"{name} right {rightwards}");
        }
        // "ticker" matches both "Sticker" and "sticker" in a case-sensitive search.
        Assert.DoesNotContain(ErrorLines(), e => e.Contains("slot") || e.Contains("ticker"));
    }

    [Fact]
    public void EveryTemplateRowHasItsPicturesAndTheHeroHasAFoundStarter()
    {
        CreationContent.RegisterPictures();
        // The prefix also takes in rows whose type only begins with TEMPLATE. The narrower checks
        // below compare the whole type.
        var rows = ShippedTemplate().Decorations.Where(d => d.Type.StartsWith("TEMPLATE")).ToList();

        // Without a template that is already found, a new player would have none to start the hero
        // from.
        Assert.Contains(rows, r => r.Type == "TEMPLATE" && r.CreationItem_Id == "Player" && r.Is_Found);
        foreach (var row in rows)
        {
            Assert.True(AssetLoader.HasKey(row.Sprite_Path), row.Sprite_Path);
            // A whole-figure hero template also needs a picture for each part, under the same path
            // with a suffix: "Decorations/Template_Knight" needs
            // "Decorations/Template_Knight_Arms" and so on.
            if (row.Type == "TEMPLATE" && row.CreationItem_Id == "Player")
                foreach (var part in new[] { "_Arms", "_Body", "_Head", "_Legs" })
                    Assert.True(AssetLoader.HasKey(row.Sprite_Path + part), row.Sprite_Path + part);
        }
    }

    [Fact]
    public void PartTemplatesAreTheSizeOfTheirSectionsBlock()
    {
        CreationContent.RegisterPictures();
        var writer = (CharacterSpriteWriter)CreationContent.MakeHeroItem().spriteWriter;
        var sprites = new Dictionary<string, Sprite>();
        foreach (var key in new[] { "Decorations/Template_Knight", "Decorations/Template_Knight_Arms", "Decorations/Template_Knight_Body", "Decorations/Template_Knight_Head", "Decorations/Template_Knight_Legs", "Decorations/Template_Lantern" })
            AssetLoader.LoadAssetAsync<Sprite>(key).Completed += h => sprites[key] = h.Result;
        // Lets the loads complete and fill the dictionary. A picture that has not arrived by then
        // makes its lookup below throw.
        Frames(2);

        Assert.Equal(new Vector2(512, 512), sprites["Decorations/Template_Knight"].Rect.Size);
        // Comparing with the left arm is enough, because another test holds both arms to the same
        // size.
        Assert.Equal(writer.left_armSpriteSection.srcSize, sprites["Decorations/Template_Knight_Arms"].Rect.Size);
        Assert.Equal(writer.bodySpriteSection.srcSize, sprites["Decorations/Template_Knight_Body"].Rect.Size);
        Assert.Equal(writer.headSpriteSection.srcSize, sprites["Decorations/Template_Knight_Head"].Rect.Size);
        Assert.Equal(writer.left_legSpriteSection.srcSize, sprites["Decorations/Template_Knight_Legs"].Rect.Size);
        Assert.Equal(new Vector2(256, 256), sprites["Decorations/Template_Lantern"].Rect.Size);
    }

    [Fact]
    public void ThePreviewRigRendersTheHeroIntoA512Picture()
    {
        GameSave.CurrentSave = ShippedTemplate();
        var hero = CreationContent.MakeHeroItem();
        NewManager(hero);
        var rig = CreationContent.BuildPreviewRig((CharacterSpriteWriter)hero.spriteWriter);
        Frames(2);

        // Renders on demand, so the picture read next is known to be drawn.
        rig.GetComponentInChildren<Camera>().Render();

        var picture = rig.PreviewTexture;
        Assert.Equal((512, 512), (picture.Width, picture.Height));
        var background = picture.GetPixel32(2, 2);
        var middle = picture.GetPixel32(256, 256);
        // The corner shows background and the centre shows the hero, so equal colours would mean
        // that nothing was drawn.
        Assert.NotEqual(background, middle);
        // The same body pixel in both textures. The sprite block starts at (370, 2) and the pixel
        // lies (64, 72) inside it, which puts the block's start in the drawing at (256 - 64, 264 -
        // 72) = (192, 192).
        Assert.Equal(hero.SavedTexture.GetPixel32(256, 264), hero.spriteWriter.SpriteTexture.GetPixel32(370 + 64, 2 + 72));
    }

    [Fact]
    public void ThePreviewPlaysTheAnimationOfTheChosenName()
    {
        GameSave.CurrentSave = ShippedTemplate();
        var hero = CreationContent.MakeHeroItem();
        NewManager(hero);
        var rig = CreationContent.BuildPreviewRig((CharacterSpriteWriter)hero.spriteWriter);
        Frames(1);

        rig.SetPreviewAnimation(PreviewCameraRig.PreviewAnimations.celebration_excited);

        // The name must change within the call itself, as no frame runs in between.
        Assert.Equal("celebration_excited", rig.playerAnimator.AnimationName);
    }

    [Fact]
    public void TheSlotRulesPutCategoriesOnTheirSlotsOneStickerEach()
    {
        Assert.Equal(new[] { EquipmentSlots.LeftHand, EquipmentSlots.RightHand }, EquipmentSlotRules.SlotsForCategory(EquipmentSlots.Hand));
        Assert.Equal(new[] { EquipmentSlots.LeftFoot, EquipmentSlots.RightFoot }, EquipmentSlotRules.SlotsForCategory(EquipmentSlots.Foot));
        Assert.Equal(new[] { EquipmentSlots.Head }, EquipmentSlotRules.SlotsForCategory(EquipmentSlots.Head));
        // A concrete slot is not a category, so it has no slots under it.
        Assert.Empty(EquipmentSlotRules.SlotsForCategory(EquipmentSlots.LeftHand));
        Assert.Equal(EquipmentSlots.Hand, EquipmentSlotRules.CategoryOfSlot(EquipmentSlots.RightHand));
        Assert.Equal(EquipmentSlots.None, EquipmentSlotRules.CategoryOfSlot(EquipmentSlots.All));
        // Hand stands for two slots, so nothing can be equipped on it directly.
        Assert.False(EquipmentSlotRules.IsEquipSlot(EquipmentSlots.Hand));

        var equipped = new List<StickerSaveData>();
        Assert.True(EquipmentSlotRules.Equip(equipped, new StickerSaveData { StickerID = "A", SlotType = EquipmentSlots.Head }));
        // Equipping an occupied slot succeeds and replaces what was there: A goes and B stays.
        Assert.True(EquipmentSlotRules.Equip(equipped, new StickerSaveData { StickerID = "B", SlotType = EquipmentSlots.Head }));
        // Foot is a category, so C is refused and the list is left as it was.
        Assert.False(EquipmentSlotRules.Equip(equipped, new StickerSaveData { StickerID = "C", SlotType = EquipmentSlots.Foot }));
        Assert.Equal(new[] { "B" }, equipped.Select(s => s.StickerID));
    }
}
