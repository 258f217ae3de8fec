using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;

public static partial class TerrainToys
{
    public const string CrumbleId = "Crumble", DoubleCrumbleId = "DoubleCrumble", SpinyCrumbleId = "SpinyCrumble";
    public const float BlockSize = 1f;                     // world units
    public const float StandTime = 0.5f;                   // seconds
    public const float CollapseTime = 1f;                  // seconds between the shake and the fall
    public const float BasicHideDelay = 2f;                // seconds a fallen basic block stays
    /// <summary>Layers a falling block pushes (and crushes when they carry a pushable).</summary>
    public const int BlockPushMask = Layers.EnemyMask | Layers.NPCMask;

    static void RegisterCrumbles()
    {
        Toy(CrumbleId, () => BuildCrumble("Crumble", basic: true, spiny: false));
        Toy(DoubleCrumbleId, () => BuildCrumble("DoubleCrumble", basic: false, spiny: false));
        Toy(SpinyCrumbleId, () => BuildCrumble("SpinyCrumble", basic: false, spiny: true));
    }

    /// <summary>
    /// A platform whose position is its bottom centre: one block (basic) or two side by side, each block
    /// a falling entity with a detector on top that is shared with the platform (the platform's start
    /// assigns its callbacks first, the block's after) and one around its sides for the sliding hero.
    /// The spiny platform's left block has spikes underneath.
    /// </summary>
    static GameObject BuildCrumble(string name, bool basic, bool spiny)
    {
        float width = basic ? BlockSize : 2f * BlockSize;
        var root = Root(name, DetectorLayer, Tags.Mechanic, new Vector2(width, BlockSize), new Vector2(0f, BlockSize / 2f), true);
        PlacementRules.Add(root, ToyFooting.Free);
        var platform = root.AddComponent<CrumbleTerrainScript>();
        platform.isBasicCrumble = basic;
        platform.standTimer = StandTime;
        platform.timeToCollapse = CollapseTime;
        StandStill(platform);
        var activity = root.AddComponent<EntityActivityScript>();
        activity.myActivities.AddRange(new[] { EntityActivityType.Collapse, EntityActivityType.Activated, EntityActivityType.PlayerTrigger });

        var left = Block(root.Transform, spiny ? name + " Left" : "Left Block", basic ? 0f : -BlockSize / 2f, true, platform, basic);
        platform.leftBlock = left.GameObject;
        platform.leftBlockMO = left.topDetect;
        if (!basic)
        {
            var right = Block(root.Transform, spiny ? name + " Right" : "Right Block", BlockSize / 2f, false, platform, basic);
            platform.rightBlock = right.GameObject;
            platform.rightBlockMO = right.topDetect;
        }
        if (spiny) platform.leftBlockSpikeMO = Underside(left);
        return root;
    }

    static SingleCrumbleTerrainScript Block(Transform parent, string name, float x, bool leftSide, CrumbleTerrainScript platform, bool basic)
    {
        var go = Child(parent, name, new Vector2(x, BlockSize / 2f));
        go.Tag = Tags.Mechanic;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(BlockSize, BlockSize);
        var mover = go.AddComponent<CharacterController2D>();
        mover.platformMask = Layers.DefaultMask;
        mover.oneWayPlatformMask = Layers.OneWayPlatformMask;
        mover.PushMask = BlockPushMask;
        mover.MoveOthers = true;
        go.AddComponent<HealthScript>().myHealth = 1;
        var damage = go.AddComponent<DamageScript>();
        damage.Damage = DamageTypes.Crush;
        damage.damageValue = 1;
        damage.fallingMask = Characters;

        var outline = Picture(go.Transform, "Outline", Vector2.Zero, TerrainToyPictures.BlockOutline(), new Vector2(BlockSize * 1.08f, BlockSize * 1.08f), PictureOrder - 1);
        go.AddComponent<SpriteOutline>().outline = outline;
        var sprites = Child(go.Transform, "Sprites", Vector2.Zero);
        Picture(sprites.Transform, "Picture", Vector2.Zero, TerrainToyPictures.CrumbleBlock(), new Vector2(BlockSize, BlockSize));
        var cracks = Picture(sprites.Transform, "Cracks", Vector2.Zero, TerrainToyPictures.CrumbleCracks(), new Vector2(BlockSize, BlockSize), PictureOrder + 1);
        cracks.Enabled = false;

        var block = go.AddComponent<SingleCrumbleTerrainScript>();
        block.leftSide = leftSide;
        block.parentEntity = platform;
        block.defaultCollider = box;
        block.spriteParent = sprites.Transform;
        block.currentFacing = Facing.left;
        block.gravityEnabled = false;
        // It falls onto the ground instead of stopping where the ground first comes in reach of its feet.
        block.StopOnIsGrounded = false;
        block.collisionLayers = Layers.DefaultMask;
        block.disappearAfterLanded = basic;
        block.delayBeforeHiding = BasicHideDelay;
        block.SFX_TOUCH = ToySounds.CrumbleTouch;
        block.SFX_GROUNDED = ToySounds.CrumbleLand;
        block.myAnimator = AddAnimator(go, TerrainAnimators.Crumble);
        block.topDetect = Detector(go.Transform, "Top Detect", new Vector2(0f, BlockSize / 2f + 0.15f), new Vector2(BlockSize * 0.9f, 0.3f), block);
        block.sideDetect = Detector(go.Transform, "Side Detect", Vector2.Zero, new Vector2(BlockSize + 0.3f, BlockSize * 0.8f), block, Layers.PlayerMask);
        return block;
    }

    /// <summary>Spikes under a block: their detector hurts what it meets with the block's spike damage.</summary>
    static MechanicOverlap Underside(SingleCrumbleTerrainScript block)
    {
        var spikes = Detector(block.Transform, "Spikes", new Vector2(0f, -BlockSize / 2f - 0.15f), new Vector2(BlockSize * 0.9f, 0.3f), block);
        var damage = spikes.GameObject.AddComponent<DamageScript>();
        damage.Damage = DamageTypes.Spikey;
        damage.damageValue = 1;
        damage.myEntity = block;
        var reference = spikes.GameObject.AddComponent<ColliderReferenceScript>();
        reference._entityScript = block;
        reference._damageScript = damage;
        var picture = Picture(block.spriteParent, "Spike Row", new Vector2(0f, -BlockSize / 2f), TerrainToyPictures.SpikeRow(1), new Vector2(BlockSize, 0.3f));
        picture.FlipY = true;
        return spikes;
    }
}
