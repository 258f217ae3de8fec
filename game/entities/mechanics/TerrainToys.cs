using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// The terrain toys' templates: each is a prefab under "Toys/" followed by its mechanic id, and the asset
/// loader hands it out under the id alone, as drops and toy pools ask for it. The builders are in the
/// other parts of this class, one per kind of toy; here are the pieces they share.
/// </summary>
public static partial class TerrainToys
{
    public const string Folder = "Toys/";
    /// <summary>Who sets off and touches terrain toys: the hero, enemies and the protected character.</summary>
    public const int Characters = Layers.PlayerMask | Layers.EnemyMask | Layers.NPCMask;
    /// <summary>Detection zones live on their own layer, so that no mover or sensing ray meets them.</summary>
    public const int DetectorLayer = Layers.TriggerableMechanicNumber;
    public const int PictureOrder = 2;   // over the terrain, under the characters

    public static string PathOf(string mechanicId) => Folder + mechanicId;

    static readonly SortedSet<string> ids = new(StringComparer.Ordinal);

    /// <summary>The mechanic ids of every template registered here, for the catalogue to be checked against.</summary>
    public static IReadOnlyCollection<string> Ids => ids;

    public static void Register()
    {
        RegisterBumperAndConveyor();
        RegisterCrumbles();
        RegisterSpikes();
        RegisterContainers();
        RegisterGates();
        RegisterSlottedGates();
        RegisterLaunchers();
        ToyIcons.Register();
    }

    static void Toy(string mechanicId, Func<GameObject> build)
    {
        string path = PathOf(mechanicId);
        ids.Add(mechanicId);
        Resources.RegisterPrefab(path, () =>
        {
            var root = build();
            root.GetComponent<Vantor.Mechanics.IMechanic>().MechanicID = mechanicId;
            return root;
        });
        AssetLoader.Register(mechanicId, () => Resources.Load<GameObject>(path));
    }

    /// <summary>A toy's root: its layer, tag and solid or trigger box with the centre at the offset.</summary>
    static GameObject Root(string name, int layer, string tag, Vector2 boxSize, Vector2 boxOffset, bool trigger)
    {
        var root = new GameObject(name) { Layer = layer, Tag = tag };
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = boxSize;
        box.Offset = boxOffset;
        box.IsTrigger = trigger;
        return root;
    }

    /// <summary>An empty child at a local position.</summary>
    static GameObject Child(Transform parent, string name, Vector2 at, int layer = Layers.DefaultNumber)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go;
    }

    /// <summary>A solid box child on the ground layer, what characters stand on and walk into.</summary>
    static BoxCollider2D SolidChild(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var box = Child(parent, name, centre).AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    /// <summary>A picture child drawn at the given size (sliced pictures stretch to it).</summary>
    static SpriteRenderer Picture(Transform parent, string name, Vector2 at, Sprite sprite, Vector2 size, int order = PictureOrder,
        SpriteDrawMode mode = SpriteDrawMode.Sliced)
    {
        var renderer = Child(parent, name, at).AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.DrawMode = mode;
        renderer.Size = size;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// A detection component alone on its own child, as trigger callbacks reach every component of an
    /// object: a trigger box of the given size that reports the characters of the mask to its entity.
    /// </summary>
    static MechanicOverlap Detector(Transform parent, string name, Vector2 centre, Vector2 size, EntityScript owner, int mask = Characters)
    {
        var go = Child(parent, name, centre, DetectorLayer);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        var overlap = go.AddComponent<MechanicOverlap>();
        overlap.DetectionCollisionShape = box;
        overlap.LayerMaskTarget = mask;
        overlap.myEntity = owner;
        return overlap;
    }

    /// <summary>A detection component on the root itself, whose own trigger box is the zone (a toy that is all detector).</summary>
    static MechanicOverlap RootDetector(GameObject root, EntityScript owner)
    {
        var overlap = root.AddComponent<MechanicOverlap>();
        overlap.DetectionCollisionShape = root.GetComponent<BoxCollider2D>();
        overlap.LayerMaskTarget = Characters;
        overlap.myEntity = owner;
        return overlap;
    }

    /// <summary>A one-off burst of small bits (smoke, splinters) that plays when its object is shown or told to play.</summary>
    static ParticleSystem Burst(Transform parent, string name, Vector2 at, int count, float speed, float size, Color color, float gravity)
    {
        var burst = Child(parent, name, at).AddComponent<ParticleSystem>();
        burst.Loop = false;
        burst.Duration = 0.8f;
        burst.RateOverTime = 0f;
        burst.Bursts.Add(new ParticleBurst(0f, count));
        burst.StartLifetime = 0.7f;
        burst.StartSpeed = speed;
        burst.StartSize = size;
        burst.StartColor = color;
        burst.GravityModifier = gravity;
        burst.Texture = TerrainToyPictures.Shard();
        burst.SortingOrder = PictureOrder + 2;
        return burst;
    }

    static Animator AddAnimator(GameObject go, AnimatorController controller)
    {
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>The terrain toy never falls, drifts or leaves the level by itself.</summary>
    static void StandStill(EntityScript toy)
    {
        toy.gravityEnabled = false;
        toy.IsStatic = true;
        toy.AllowDistanceDisable = false;
    }
}
