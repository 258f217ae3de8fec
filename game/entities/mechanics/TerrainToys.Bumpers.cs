using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;

public static partial class TerrainToys
{
    public const string WallBumperId = "WallBumper", ConveyorId = "Conveyor";
    public const float BumperHeight = 3f;                  // world units of the wall-slide collider
    public const float BumperWidth = 0.5f;
    // Build mode drops a toy at its cell's lower-left corner: the bumper stands in the cell's middle, and its
    // placement rule spans nearly the whole cell, so the rule's ends reach a wall on either side of the cell.
    public const float BumperCellMiddle = 0.5f;
    const float BumperRuleWidth = 0.9f;
    public static readonly Vector2 ConveyorSize = new(3f, 0.5f);
    public static readonly Vector2 ConveyorForce = new(1.2f, 0f);   // units per second along the belt

    static void RegisterBumperAndConveyor()
    {
        Toy(WallBumperId, BuildWallBumper);
        Toy(ConveyorId, BuildConveyor);
    }

    /// <summary>The bumper stands in the cell right of its position; the hero slides on the collider of its direct child.</summary>
    static GameObject BuildWallBumper()
    {
        var middle = new Vector2(BumperCellMiddle, BumperHeight / 2f);
        var root = Root("WallBumper", DetectorLayer, Tags.Mechanic, new Vector2(BumperWidth, BumperHeight), middle, true);
        PlacementRules.Add(root, ToyFooting.Wall, new Vector2(BumperRuleWidth, BumperHeight), middle);
        var slide = SolidChild(root.Transform, "WallSlide", middle, new Vector2(BumperWidth, BumperHeight));
        var sprites = Child(root.Transform, "Sprites", Vector2.Zero);
        var bumper = root.AddComponent<WallBumperScript>();
        bumper.Mid = Picture(sprites.Transform, "Mid", Vector2.Zero, TerrainToyPictures.BumperMiddle(), Vector2.One);
        bumper.Bott = Picture(sprites.Transform, "Bott", Vector2.Zero, TerrainToyPictures.BumperEnd(), new Vector2(0.69f, 0.5f), PictureOrder + 1);
        bumper.Top = Picture(sprites.Transform, "Top", Vector2.Zero, TerrainToyPictures.BumperEnd(), new Vector2(0.69f, 0.5f), PictureOrder + 1);
        bumper.Top.FlipY = true;
        bumper.SpriteTransform = sprites.Transform;
        bumper.spriteParent = sprites.Transform;
        bumper.MechanicCollider = root.GetComponent<BoxCollider2D>();
        bumper.WallSlideCollider = slide;
        bumper.currentFacing = Facing.left;
        bumper.myAnimator = AddAnimator(root, TerrainAnimators.Bumper);
        StandStill(bumper);
        return root;
    }

    /// <summary>A solid belt whose position is its bottom centre, with the pushing zone just over its top.</summary>
    static GameObject BuildConveyor()
    {
        var root = Root("Conveyor", Layers.DefaultNumber, Tags.Mechanic, ConveyorSize, new Vector2(0f, ConveyorSize.Y / 2f), false);
        PlacementRules.Add(root, ToyFooting.Ground);
        var sprites = Child(root.Transform, "Sprites", new Vector2(0f, ConveyorSize.Y / 2f));
        Picture(sprites.Transform, "Belt", Vector2.Zero, TerrainToyPictures.Belt(), ConveyorSize);
        root.AddComponent<ApplyForceScript>().force = ConveyorForce;
        var belt = root.AddComponent<ConveyorScript>();
        belt.spriteParent = sprites.Transform;
        belt.currentFacing = Facing.left;
        belt._MechanicOverlap = Detector(root.Transform, "Belt Zone", new Vector2(0f, ConveyorSize.Y + 0.1f), new Vector2(ConveyorSize.X - 0.1f, 0.4f), belt);
        StandStill(belt);
        return root;
    }
}
