using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Type = ContainerScript.ContainerType;

public static partial class TerrainToys
{
    public const string ContainerIdPrefix = "Container_";
    public const int ContainerHealth = 2;
    public const float ReleaseSpeed = 6f;                  // units per second upwards for a released enemy

    public static string ContainerId(Type type) => ContainerIdPrefix + type;

    /// <summary>World units of a box's side by size.</summary>
    public static float ContainerSize(Type type) => type switch { Type.Large => 1.3f, Type.Party => 1.1f, _ => 0.9f };

    static void RegisterContainers()
    {
        foreach (var type in new[] { Type.Small, Type.Large, Type.Party })
        {
            var kind = type;
            Toy(ContainerId(kind), () => BuildContainer(kind));
        }
    }

    /// <summary>
    /// A box standing on its position. Its root box, on the enemies' layer, is the hit box the hero and
    /// thrown toys reach; a solid child of the same size is what others stand on and walk into. It has
    /// its own mover and gravity, so a knock pushes it.
    /// </summary>
    static GameObject BuildContainer(Type type)
    {
        float size = ContainerSize(type);
        var centre = new Vector2(0f, size / 2f);
        var root = Root(ContainerId(type), Layers.EnemyNumber, Tags.Mechanic, new Vector2(size, size), centre, false);
        PlacementRules.Add(root, ToyFooting.Ground);
        var mover = root.AddComponent<CharacterController2D>();
        mover.platformMask = Layers.DefaultMask;
        mover.oneWayPlatformMask = Layers.OneWayPlatformMask;
        var health = root.AddComponent<HealthScript>();
        health.myHealth = ContainerHealth;

        var sprites = Child(root.Transform, "Sprites", centre);
        var picture = Picture(sprites.Transform, "Picture", Vector2.Zero, TerrainToyPictures.Container(type, "Full"), new Vector2(size, size));
        var shards = Shards(sprites.Transform, type);

        var box = root.AddComponent<ContainerScript>();
        box.myHealth = health;
        box.thisContainerType = type;
        box.spriteParent = sprites.Transform;
        box.TempSprite = picture;
        box.FullContainer = picture.Sprite;
        box.BrokenContaier = TerrainToyPictures.Container(type, "Broken");
        box.CrackedContainer = TerrainToyPictures.Container(type, "Cracked");
        box.ShardSystem = shards;
        box.myPhysicalCollider = SolidChild(root.Transform, "Body", centre, new Vector2(size, size));
        box.upwardVelocityOnOpen = ReleaseSpeed;
        box.BreakSFX = ToySounds.ContainerBreak;
        box.currentFacing = Facing.left;
        box.collisionLayers = Layers.DefaultMask;
        box.XDragCoefficient = 1.5f;
        return root;
    }

    /// <summary>The burst of splinters a box breaks into, in its colour; hidden until then.</summary>
    static GameObject Shards(Transform parent, Type type)
    {
        var burst = Burst(parent, "Shards", Vector2.Zero, 14, 4f, 0.18f, TerrainToyPictures.ContainerColors[(int)type], 1f);
        burst.GameObject.SetActive(false);
        return burst.GameObject;
    }
}
