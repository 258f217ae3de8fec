using System.Numerics;
using Engine;
using Engine.Animation.Skeletal;
using Engine.Graphics;

namespace CreationTool
{
    /// <summary>
    /// The hero's figure: the writer that cuts the hero drawing into the skeleton's texture, the skeleton
    /// itself (six section slots, six sticker slots, the hero's animations) and the object that shows it
    /// with its stickers. Skeleton units are drawing pixels / 100, the origin under the feet.
    /// </summary>
    public static class HeroFigure
    {
        public const float PixelsPerUnit = 100f;
        /// <summary>The mannequin's wood, what a damaged section shows.</summary>
        public static readonly Color32 MannequinWood = new(226, 198, 152, 255);
        static readonly Vector2 Origin = new(256, 10);       // drawing pixel at the skeleton's origin

        // Where each section's block sits in the skeleton's texture; 2-pixel gaps keep filtering from bleeding across.
        static readonly Vector2 LeftLegAt = new(2, 2), RightLegAt = new(86, 2), LeftArmAt = new(170, 2),
            RightArmAt = new(270, 2), BodyAt = new(370, 2), HeadAt = new(2, 200);

        /// <summary>The sticker slots and the turn of their point (degrees) that keeps an unturned sticker upright on its bone.</summary>
        static readonly (string slot, string bone, float pointRotation)[] StickerSlots =
        {
            (CharacterAttachPoints.HatSlot, "hat", 0f),
            (CharacterAttachPoints.BackSlot, "back", 0f),
            (CharacterAttachPoints.LeftHandSlot, "hand_l", -90f),
            (CharacterAttachPoints.RightHandSlot, "hand_r", -90f),
            (CharacterAttachPoints.LeftFootSlot, "foot_l", 180f),
            (CharacterAttachPoints.RightFootSlot, "foot_r", 180f),
        };

        static Vector2 ToSkeleton(Vector2 drawing) => (drawing - Origin) / PixelsPerUnit;
        static Vector2 Centre(RectInt block) => new(block.X + block.Width / 2f, block.Y + block.Height / 2f);

        /// <summary>A new hero writer over a texture of its own, with the mannequin and the region sprites.</summary>
        public static CharacterSpriteWriter MakeWriter(Texture2D regionTexture)
        {
            var texture = ShapePainter.NewPicture(HeroPictures.Size, HeroPictures.Size, "Player sprites");
            texture.FilterMode = FilterMode.Bilinear;
            texture.Apply();
            SpriteSection Section(RectInt block, Vector2 at) => new()
            {
                srcPos = new Vector2(block.X, block.Y),
                srcSize = new Vector2(block.Width, block.Height),
                sprite = Sprite.Create(texture, new Rect(at.X, at.Y, block.Width, block.Height), new Vector2(0.5f, 0.5f), PixelsPerUnit),
                RegionSprite = Sprite.Create(regionTexture, new Rect(block.X, block.Y, block.Width, block.Height), new Vector2(0.5f, 0.5f), PixelsPerUnit),
            };
            var writer = new CharacterSpriteWriter
            {
                SpriteTexture = texture,
                mannequinBase = HeroPictures.Mannequin(),
                WriteOutlines = false,
                headSpriteSection = Section(HeroPictures.HeadBlock, HeadAt),
                bodySpriteSection = Section(HeroPictures.BodyBlock, BodyAt),
                left_armSpriteSection = Section(HeroPictures.LeftArmBlock, LeftArmAt),
                left_legSpriteSection = Section(HeroPictures.LeftLegBlock, LeftLegAt),
                right_armSpriteSection = Section(HeroPictures.RightArmBlock, RightArmAt),
                right_legSpriteSection = Section(HeroPictures.RightLegBlock, RightLegAt),
            };
            writer.SpriteIcon = writer.headSpriteSection.sprite;
            return writer;
        }

        /// <summary>The hero's skeleton with its section pictures cut from the writer's texture.</summary>
        public static SkeletonData BuildSkeleton(CharacterSpriteWriter writer)
        {
            var data = new SkeletonData { Name = "Hero" };
            var hip = ToSkeleton(HeroPictures.Hip);
            Vector2 FromHip(Vector2 p) => ToSkeleton(p) - hip;
            data.AddBone("root");
            data.AddBone("hip", "root", hip.X, hip.Y);
            data.AddBone("body", "hip");
            var neck = FromHip(HeroPictures.Neck);
            data.AddBone("head", "body", neck.X, neck.Y);
            var shoulder = FromHip(HeroPictures.LeftShoulder);
            data.AddBone("arm_l", "body", shoulder.X, shoulder.Y);
            data.AddBone("arm_r", "body", -shoulder.X, shoulder.Y);
            var hipJoint = FromHip(HeroPictures.LeftHipJoint);
            data.AddBone("leg_l", "hip", hipJoint.X, hipJoint.Y);
            data.AddBone("leg_r", "hip", -hipJoint.X, hipJoint.Y);

            // Sticker bones: each points the way the sticker page's offsets are turned for its slot.
            var hatAt = ToSkeleton(HeroPictures.HeadTop) - ToSkeleton(HeroPictures.Neck);
            data.AddBone("hat", "head", hatAt.X, hatAt.Y, 90f);
            var backAt = FromHip(HeroPictures.BodyCentre);
            data.AddBone("back", "body", backAt.X, backAt.Y, 90f);
            var handAt = ToSkeleton(HeroPictures.LeftHand) - ToSkeleton(HeroPictures.LeftShoulder);
            data.AddBone("hand_l", "arm_l", handAt.X, handAt.Y, 180f);
            data.AddBone("hand_r", "arm_r", -handAt.X, handAt.Y, 0f);
            var footAt = ToSkeleton(HeroPictures.LeftFoot) - ToSkeleton(HeroPictures.LeftHipJoint);
            data.AddBone("foot_l", "leg_l", footAt.X, footAt.Y, -90f);
            data.AddBone("foot_r", "leg_r", -footAt.X, footAt.Y, -90f);

            // Draw order, back to front.
            AddStickerSlot(data, CharacterAttachPoints.BackSlot);
            AddSection(data, "left_leg", "leg_l", writer.left_legSpriteSection, ToSkeleton(Centre(HeroPictures.LeftLegBlock)) - ToSkeleton(HeroPictures.LeftHipJoint));
            AddSection(data, "right_leg", "leg_r", writer.right_legSpriteSection, ToSkeleton(Centre(HeroPictures.RightLegBlock)) - ToSkeleton(HeroPictures.Mirror(HeroPictures.LeftHipJoint)));
            AddStickerSlot(data, CharacterAttachPoints.LeftFootSlot);
            AddStickerSlot(data, CharacterAttachPoints.RightFootSlot);
            AddSection(data, "body", "body", writer.bodySpriteSection, FromHip(Centre(HeroPictures.BodyBlock)));
            AddSection(data, "head", "head", writer.headSpriteSection, ToSkeleton(Centre(HeroPictures.HeadBlock)) - ToSkeleton(HeroPictures.Neck));
            AddStickerSlot(data, CharacterAttachPoints.HatSlot);
            AddSection(data, "left_arm", "arm_l", writer.left_armSpriteSection, ToSkeleton(Centre(HeroPictures.LeftArmBlock)) - ToSkeleton(HeroPictures.LeftShoulder));
            AddSection(data, "right_arm", "arm_r", writer.right_armSpriteSection, ToSkeleton(Centre(HeroPictures.RightArmBlock)) - ToSkeleton(HeroPictures.Mirror(HeroPictures.LeftShoulder)));
            AddStickerSlot(data, CharacterAttachPoints.LeftHandSlot);
            AddStickerSlot(data, CharacterAttachPoints.RightHandSlot);

            HeroAnimations.AddTo(data);
            return data;
        }

        static void AddSection(SkeletonData data, string slot, string bone, SpriteSection section, Vector2 centre)
        {
            data.AddSlot(slot, bone, slot);
            var picture = RegionAttachment.FromSprite(slot, section.sprite);
            picture.X = centre.X;
            picture.Y = centre.Y;
            data.AddAttachment(slot, picture);
        }

        static void AddStickerSlot(SkeletonData data, string slot)
        {
            var (_, bone, rotation) = Array.Find(StickerSlots, s => s.slot == slot);
            data.AddSlot(slot, bone, "point");
            data.AddAttachment(slot, new PointAttachment("point") { Rotation = rotation });
        }

        /// <summary>
        /// The hero's figure as an object: the skeleton playing "idle" (or posed by an animator the caller
        /// adds, for the hero in a level), its sticker slots, and a one-shot burst per slot (switched off
        /// until a sticker breaks off).
        /// </summary>
        public static GameObject Build(CharacterSpriteWriter writer, string name, int layer, bool posedByAnimator = false)
        {
            var figure = new GameObject(name) { Layer = layer };
            SkeletonRenderer skeleton = posedByAnimator ? figure.AddComponent<SkeletonAnimator>() : figure.AddComponent<SkeletonAnimation>();
            skeleton.SkeletonData = BuildSkeleton(writer);
            skeleton.AnimationName = PreviewCameraRig.PreviewAnimations.idle.ToString();
            var points = figure.AddComponent<CharacterAttachPoints>();
            points.AttachPoints = StickerSlots.Select(s => new CharacterAttachPoints.PlayerAttachPoints { slotName = s.slot }).ToArray();
            points.headSlotParticle.slotParticle = StickerBurst.Build(figure, points, CharacterAttachPoints.HatSlot);
            points.backSlotParticle.slotParticle = StickerBurst.Build(figure, points, CharacterAttachPoints.BackSlot);
            points.leftArmSlotParticle.slotParticle = StickerBurst.Build(figure, points, CharacterAttachPoints.LeftHandSlot);
            points.rightArmSlotParticle.slotParticle = StickerBurst.Build(figure, points, CharacterAttachPoints.RightHandSlot);
            points.leftLegSlotParticle.slotParticle = StickerBurst.Build(figure, points, CharacterAttachPoints.LeftFootSlot);
            points.rightLegSlotParticle.slotParticle = StickerBurst.Build(figure, points, CharacterAttachPoints.RightFootSlot);
            return figure;
        }
    }

    /// <summary>
    /// A sticker breaking off: switched on by the attach points, it throws pieces of the sticker's picture
    /// from the sticker's place once and switches itself off when the last piece has faded.
    /// </summary>
    public class StickerBurst : Component
    {
        const int Pieces = 12;
        const float Lifetime = 0.6f;     // seconds
        const float Speed = 3f;          // world units per second
        const float PieceSize = 0.3f;    // world units

        public CharacterAttachPoints Owner;
        public string SlotName;
        ParticleSystem particles;

        public static ParticleSystem Build(GameObject figure, CharacterAttachPoints owner, string slotName)
        {
            var go = new GameObject("burst " + slotName) { Layer = figure.Layer };
            go.Transform.SetParent(figure.Transform, false);
            var particles = go.AddComponent<ParticleSystem>();
            particles.Loop = false;
            particles.PlayOnAwake = false;
            particles.Duration = Lifetime;
            particles.StartLifetime = Lifetime;
            particles.StartSpeed = Speed;
            particles.StartSize = PieceSize;
            particles.GravityModifier = 0.8f;
            particles.RateOverTime = 0f;
            particles.ShapeAngle = 140f;
            particles.ColorOverLifetime = true;
            particles.Bursts.Add(new ParticleBurst(0f, Pieces));
            particles.Texture = null;
            var burst = go.AddComponent<StickerBurst>();
            burst.Owner = owner;
            burst.SlotName = slotName;
            go.SetActive(false);
            return particles;
        }

        protected override void OnEnable()
        {
            particles ??= GetComponent<ParticleSystem>();
            var place = Owner?.SlotWorldPosition(SlotName);
            if (place.HasValue) Transform.Position = place.Value;
            particles.Clear();
            particles.Play();
        }

        protected override void Update()
        {
            if (!particles.IsPlaying) GameObject.SetActive(false);
        }
    }
}
