using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Vantor.Mechanics;

/// <summary>
/// The templates of the toys that strike at range or over an area (the hearth, the swordfisher, the
/// bomber, the Doots and the chimera), offered to the resources under the catalogue's paths.
/// </summary>
public static class ShooterTemplates
{
    public const string HoverHearthPath = "Toys/HoverHearth";

    // The hearth's tuning.
    public static readonly Vector2 HearthBox = new(0.9f, 0.9f);   // world units
    public const float HearthChaseSpeed = 1.5f;                    // world units per second
    public const float HearthSight = 6f;                           // world units across its watch box
    public const float HearthMuzzleX = 0.6f, HearthMuzzleY = 0.7f; // world units from its base
    public const float HearthThrow = 4f;                           // units per second up at launch
    public const float HearthShotGap = 0.35f;                      // pausable seconds between pairs

    public static void Register()
    {
        Resources.RegisterPrefab(HoverHearthPath, BuildHoverHearth);
    }

    static GameObject BuildHoverHearth()
    {
        var root = Body("HoverHearth", HearthBox);
        var move = root.AddComponent<MoveScript>();
        move.activatedSpeed = move.ogActivatedSpeed = new Vector2(HearthChaseSpeed, 0f);
        root.AddComponent<TapToInteractMechanic>();
        var sprites = Child(root, "Sprites", Vector3.Zero);
        Picture(sprites, ShooterFigures.HearthPicture(), new Vector3(0f, HearthBox.Y / 2f, 0f), HearthBox.X * 1.2f);

        var hearth = root.AddComponent<HoverHearthScript>();
        hearth.useStateMachine = true;
        hearth.currentFacing = Facing.left;
        hearth.spriteParent = sprites.Transform;
        hearth.collisionLayers = Layers.DefaultMask;
        hearth.elementPassingMask = Layers.EnemyMask;
        hearth.gravityEnabled = false;
        hearth.FireballPrefab = Resources.Load<GameObject>(EnemyTemplates.HearthFireballPath);
        hearth.bulletXOffset = HearthMuzzleX;
        hearth.bulletYOffset = HearthMuzzleY;
        hearth.bulletYVelocity = HearthThrow;
        hearth.TimeBetweenShots = HearthShotGap;

        // The watch box around the hearth sees the hero and toys the hero set off.
        var watch = Child(root, "Watch", new Vector3(0f, HearthBox.Y / 2f, 0f));
        watch.Layer = Layers.IgnoreRaycastNumber;
        var shape = watch.AddComponent<BoxCollider2D>();
        shape.IsTrigger = true;
        shape.Size = new Vector2(HearthSight, HearthSight / 2f);
        var overlap = watch.AddComponent<MechanicOverlap>();
        overlap.DetectionCollisionShape = shape;
        overlap.LayerMaskTarget = Layers.PlayerMask | Layers.EnemyMask;
        overlap.myEntity = hearth;
        hearth._MechanicOverlap = overlap;

        Health(root, 1, DamageTypes.Fire);
        return root;
    }

    // ---- shared parts ------------------------------------------------------------------------------

    static GameObject Body(string name, Vector2 size) => EnemyTemplates.Body(name, size, Layers.EnemyNumber, Tags.Enemy);

    static SpriteRenderer Picture(GameObject parent, Sprite sprite, Vector3 at, float size)
    {
        var go = Child(parent, "Picture", at);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        go.Transform.LocalScale = new Vector3(size, size, 1f);
        return renderer;
    }

    static void Health(GameObject root, int points, DamageTypes contact) => EnemyTemplates.Health(root, points, contact);

    static GameObject Child(GameObject parent, string name, Vector3 at) => TemplateParts.Child(parent, name, at);
}
