/*
 * Builds the exit door in code as a root with three child pictures: the doorway, the door leaf and
 * the blocker. Build paints a texture for each picture, passes it to Picture to become a centred
 * sprite child, and hands the leaf's Animator and the blocker to a LevelExitNode on the root. That
 * node later drives them, setting the "Open" and "Close" triggers and showing the blocker. The
 * textures are painted on every Build call, while the animator controller is created once and
 * shared.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;

namespace Vantor.Navigation
{
    /// <summary>
    /// The "LevelExit" template: a door drawn in code whose animator swings it open and shut on "Open" and
    /// "Close", its 1 by 2 exit zone, and the build-mode blocker over it.
    /// </summary>
    public static class LevelExitTemplate
    {
        public static readonly Vector2 ZoneSize = new(1f, 2f);   // world units; the position is the door's foot
        const int Width = 64, Height = 128;                      // pixels of the door's pictures
        const float SwingSeconds = 0.3f;
        static readonly Color32 Wood = new(150, 96, 56, 255), Frame = new(96, 62, 40, 255), Dark = new(40, 30, 44, 255);
        static readonly Color32 Blocker = new(230, 70, 70, 90);

        public static GameObject Build()
        {
            // On the trigger volumes' layer: the hero's mover walks through it rather than against it.
            var root = new GameObject("LevelExit") { Layer = Layers.LevelTriggerVolumeNumber };
            var zone = root.AddComponent<BoxCollider2D>();
            zone.Size = ZoneSize;
            // Raises the zone by half its height, so with the root at the door's foot it spans y 0
            // to 2.
            zone.Offset = new Vector2(0f, ZoneSize.Y / 2f);
            zone.IsTrigger = true;

            Picture(root, "Doorway", PaintDoorway(), -6);
            var leaf = Picture(root, "Door", PaintDoor(), -5);
            // The Animator sits on the leaf because the clips scale the object at the empty path,
            // its own; the zone and doorway keep their size.
            var animator = leaf.GameObject.AddComponent<Animator>();
            animator.Controller = DoorController.Value;

            // The blocker is a trigger the placement rules' shape checks meet, there only in build mode.
            var blocker = Picture(root, "BlockPlacement", PaintBlocker(), -4).GameObject;
            blocker.Layer = Layers.DefaultNumber;
            var block = blocker.AddComponent<BoxCollider2D>();
            // No offset here, since Picture has already raised this child by half the zone's
            // height.
            block.Size = ZoneSize;
            block.IsTrigger = true;
            blocker.SetActive(false);

            // Added after the zone, which LevelExitNode looks up in its Awake.
            var exit = root.AddComponent<LevelExitNode>();
            exit.doorAnimator = animator;
            exit.blockPlacement = blocker;
            return root;
        }

        static SpriteRenderer Picture(GameObject root, string name, Texture2D t, int order)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = new Vector3(0f, ZoneSize.Y / 2f, 0f);
            var r = go.AddComponent<SpriteRenderer>();
            // 128 pixels over 2 units gives 64 pixels per unit, so the 64-pixel width is 1 unit
            // and the picture matches the zone. With the pivot central, scaling X narrows the leaf
            // about its middle.
            r.Sprite = Sprite.Create(t, new Rect(0, 0, Width, Height), new Vector2(0.5f, 0.5f), Height / ZoneSize.Y);
            r.SortingOrder = order;
            return r;
        }

        /// <summary>
        /// Returns a blank picture; each painter must call Apply after its last shape.
        /// </summary>
        static Texture2D New(string name)
        {
            var t = ShapePainter.NewPicture(Width, Height, name);
            t.FilterMode = FilterMode.Bilinear;
            return t;
        }

        static Texture2D PaintDoorway()
        {
            var t = New("Exit doorway");
            // The circle spans x 32 ± 28, or 4 to 60, meeting the box's sides, and ends at y 128,
            // the picture's height.
            var arch = Shape.Box(4, 0, 60, 100, 0).Union(Shape.Circle(32, 100, 28));
            ShapePainter.Fill(t, arch, Frame);
            ShapePainter.Fill(t, Shape.Box(10, 0, 54, 100, 0).Union(Shape.Circle(32, 100, 22)), Dark);
            t.Apply();
            return t;
        }

        static Texture2D PaintDoor()
        {
            var t = New("Exit door");
            // Same outline as the dark opening in PaintDoorway, so the closed leaf covers it
            // exactly.
            var leaf = Shape.Box(10, 0, 54, 100, 0).Union(Shape.Circle(32, 100, 22));
            ShapePainter.Fill(t, leaf, Wood);
            // Grooves 2 pixels wide at x 21, 32 and 43 split the 44-pixel leaf into four planks.
            for (int i = 1; i < 4; i++) ShapePainter.Fill(t, Shape.Box(10 + 11 * i - 1, 4, 10 + 11 * i + 1, 112, 0).Intersect(leaf), Frame);
            ShapePainter.Stroke(t, leaf, 2.5f, Palette.Ink);
            ShapePainter.Fill(t, Shape.Circle(46, 56, 4), Palette.Gold);
            t.Apply();
            return t;
        }

        static Texture2D PaintBlocker()
        {
            var t = New("Exit blocker");
            ShapePainter.Fill(t, Shape.Box(0, 0, Width, Height, 8), Blocker);
            t.Apply();
            return t;
        }

        /// <summary>The door swings on its hinge (it narrows to its edge) on "Open" and back on "Close".</summary>
        static readonly Lazy<AnimatorController> DoorController = new(() =>
        {
            var c = new AnimatorController("Exit door");
            c.AddParameter("Open", AnimatorControllerParameterType.Trigger);
            c.AddParameter("Close", AnimatorControllerParameterType.Trigger);
            var layer = c.BaseLayer;
            // Plays once; equal from and to values hold the leaf still.
            AnimationClip Scale(string name, float from, float to, float seconds) => new AnimationClip(name, false) { Length = seconds }
                .SetCurve<Transform>("", "LocalScale.X", AnimationCurve.Linear(0f, from, seconds, to));
            var closed = layer.AddState("Closed", Scale("DOOR_CLOSED", 1f, 1f, 0.1f));
            var opening = layer.AddState("Opening", Scale("DOOR_OPENING", 1f, 0.1f, SwingSeconds));
            var open = layer.AddState("Opened", Scale("DOOR_OPEN", 0.1f, 0.1f, 0.1f));
            var closing = layer.AddState("Closing", Scale("DOOR_CLOSING", 0.1f, 1f, SwingSeconds));
            layer.DefaultState = closed;
            // Closed has no transition on "Close", so LevelExitNode clears that trigger before
            // setting "Open"; one left pending would shut the door again.
            closed.AddTransition(opening).If("Open");
            opening.AddTransition(open).WithExitTime(1f);
            open.AddTransition(closing).If("Close");
            // Lets the door reverse mid-swing instead of first reaching Opened.
            opening.AddTransition(closing).If("Close");
            closing.AddTransition(closed).WithExitTime(1f);
            closing.AddTransition(opening).If("Open");
            return c;
        });
    }
}
