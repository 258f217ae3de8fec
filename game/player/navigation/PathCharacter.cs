using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Skeletal;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// The test character that walks a section on its own, drawn in code: a round walker in a scarf with a
/// small bird on its head as its pet. Its pivot is at its feet; its box rises from there; its path
/// indicator draws the path or the run preview; its body turns to face the way it goes.
/// </summary>
public static class PathCharacter
{
    public const string TemplatePath = "Characters/PathCharacter";
    public static readonly Vector2 BoxSize = new(0.6f, 0.9f);   // world units
    const float RayCheckHeight = 0.3f;       // units above the feet where the character's node is looked up
    const int BodyPixels = 64;               // picture size; the picture is one unit wide
    const int PetPixels = 32;                // half a unit
    const float PetPerch = 0.92f;            // units above the feet where the pet sits
    const float PathWidth = 0.09f;           // units
    public const int BodyOrder = 10, PetOrder = 11, PathOrder = 8;
    static readonly Color PathColour = new(0.2f, 0.35f, 0.95f, 0.9f);

    public static void Register() => Resources.RegisterPrefab(TemplatePath, Build);

    static GameObject Build()
    {
        var root = new GameObject("Path Character") { Tag = Tags.NPC, Layer = Layers.NPCNumber };
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = BoxSize;
        box.Offset = new Vector2(0f, BoxSize.Y / 2f);
        var mover = root.AddComponent<CharacterController2D>();
        mover.platformMask = Layers.DefaultMask;
        mover.oneWayPlatformMask = Layers.OneWayPlatformMask;

        var body = Child("Body", root.Transform, Vector3.Zero);
        var bodyPicture = body.AddComponent<SpriteRenderer>();
        bodyPicture.Sprite = BodyPicture();
        bodyPicture.SortingOrder = BodyOrder;
        var check = Child("RayCheckOrigin", root.Transform, new Vector3(0f, RayCheckHeight, 0f));
        var path = Child("Path Indicator", root.Transform, Vector3.Zero).AddComponent<LineRenderer>();
        path.StartWidth = path.EndWidth = PathWidth;
        path.StartColor = path.EndColor = PathColour;
        path.SortingOrder = PathOrder;
        AddPet(root.Transform);

        root.AddComponent<Animator>().Controller = CharacterBehaviourController.Controller;
        var character = root.AddComponent<CharacterPathController>();
        character.RayCheckOrigin = check.Transform;
        character.Body = body.Transform;
        character.FlashRenderer = bodyPicture;
        character.PathIndicator = path;
        return root;
    }

    /// <summary>The bird: it sits still, and flaps while it is carried along.</summary>
    static void AddPet(Transform parent)
    {
        var pet = Child("Pet", parent, new Vector3(0f, PetPerch, 0f));
        var bird = Child("Bird", pet.Transform, Vector3.Zero);
        var picture = bird.AddComponent<SpriteRenderer>();
        picture.Sprite = BirdPicture();
        picture.SortingOrder = PetOrder;
        var wing = Child("Wing", bird.Transform, new Vector3(-0.04f, 0.14f, 0f));
        var wingPicture = wing.AddComponent<SpriteRenderer>();
        wingPicture.Sprite = WingPicture();
        wingPicture.SortingOrder = PetOrder + 1;
        var animator = bird.AddComponent<Animator>();
        animator.Controller = PetAnimator();
        pet.AddComponent<PetController>().animator = animator;
    }

    static AnimatorController petController;

    static AnimatorController PetAnimator()
    {
        if (petController != null) return petController;
        var c = new AnimatorController("Pet");
        c.AddParameter("IsMoving", AnimatorControllerParameterType.Bool);
        var still = new AnimationClip("Perch", loop: true).SetCurve<Transform>("Wing", "LocalEulerAngles.Z", AnimationCurve.Constant(0f, 1f, 0f));
        var flap = new AnimationClip("Flap", loop: true).SetCurve<Transform>("Wing", "LocalEulerAngles.Z",
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.1f, 50f), new Keyframe(0.2f, 0f)));
        var perch = c.BaseLayer.AddState("Perch", still);
        var flying = c.BaseLayer.AddState("Flap", flap);
        perch.AddTransition(flying).If("IsMoving");
        flying.AddTransition(perch).IfNot("IsMoving");
        return petController = c;
    }

    static GameObject Child(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        return go;
    }

    static Sprite BodyPicture()
    {
        var t = ShapePainter.NewPicture(BodyPixels, BodyPixels, "Path Character");
        var skin = new Color32(120, 190, 240, 255);
        var scarf = new Color32(236, 92, 72, 255);
        ShapePainter.Fill(t, Shape.Capsule(new Vector2(24, 6), new Vector2(24, 1), 4), Palette.Ink);
        ShapePainter.Fill(t, Shape.Capsule(new Vector2(40, 6), new Vector2(40, 1), 4), Palette.Ink);
        ShapePainter.Fill(t, Shape.Ellipse(32, 28, 19, 23), Palette.Ink);
        ShapePainter.Fill(t, Shape.Ellipse(32, 28, 17, 21), skin);
        ShapePainter.Fill(t, Shape.Box(15, 22, 49, 29, 3), scarf);
        ShapePainter.Fill(t, Shape.Box(14, 12, 20, 26, 2), scarf);
        // The eye looks to the right: the body faces right when it is not turned.
        ShapePainter.Fill(t, Shape.Circle(40, 38, 6), Palette.Paper);
        ShapePainter.Fill(t, Shape.Circle(42, 38, 3), Palette.Ink);
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, BodyPixels, BodyPixels), new Vector2(0.5f, 0f), BodyPixels / 0.9f);
    }

    static Sprite BirdPicture()
    {
        var t = ShapePainter.NewPicture(PetPixels, PetPixels, "Pet Bird");
        ShapePainter.Fill(t, Shape.Ellipse(15, 12, 10, 8), Palette.Ink);
        ShapePainter.Fill(t, Shape.Ellipse(15, 12, 8.5f, 6.5f), Palette.Gold);
        ShapePainter.Fill(t, Shape.Polygon(new Vector2(24, 14), new Vector2(30, 12), new Vector2(24, 10)), new Color32(236, 120, 40, 255));
        ShapePainter.Fill(t, Shape.Circle(20, 15, 1.6f), Palette.Ink);
        ShapePainter.Fill(t, Shape.Box(11, 1, 13, 5), Palette.Ink);
        ShapePainter.Fill(t, Shape.Box(17, 1, 19, 5), Palette.Ink);
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, PetPixels, PetPixels), new Vector2(0.5f, 0f), PetPixels * 2f);
    }

    static Sprite WingPicture()
    {
        var t = ShapePainter.NewPicture(PetPixels, PetPixels, "Pet Wing");
        ShapePainter.Fill(t, Shape.Ellipse(10, 16, 9, 5), Palette.Ink);
        ShapePainter.Fill(t, Shape.Ellipse(10, 16, 7.5f, 3.5f), new Color32(214, 160, 40, 255));
        t.Apply();
        // The wing hinges at its right end, on the bird's back.
        return Sprite.Create(t, new Rect(0, 0, PetPixels, PetPixels), new Vector2(0.6f, 0.5f), PetPixels * 2f);
    }
}

/// <summary>How see-through the character is: its skeleton's colour when it has one, else its picture's.</summary>
public static class CharacterLooks
{
    public static void SetAlpha(CharacterPathController character, float alpha)
    {
        var skeleton = character.GetComponentInChildren<SkeletonAnimation>();
        if (skeleton && skeleton.Skeleton != null)
        {
            var c = skeleton.Skeleton.Color;
            skeleton.Skeleton.Color = new Color(c.R, c.G, c.B, alpha);
            return;
        }
        if (character.FlashRenderer is SpriteRenderer picture)
        {
            var c = picture.Color;
            picture.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }
}
