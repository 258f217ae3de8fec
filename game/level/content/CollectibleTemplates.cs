/*
 * Builds the pickup objects in code and registers a factory for each kind with Resources, under
 * the path that PathOf gives. Register has to run before a pickup is requested by path. Build then
 * puts the Collectible, the trigger box and the sparkles on or under a root object, with the
 * picture on a child that carries the animation. The two animation controllers are made on first
 * use and shared by the pickups.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;

namespace Vantor.Level
{
    /// <summary>
    /// The pickups a section's map places, one template per kind under "Collectibles/": the picture
    /// painted in code with its idle bob (a shard turns instead), a trigger box the size of the picture,
    /// a burst of sparkles and a sound when it is taken, and the transform it starts with kept for resets.
    /// </summary>
    public static class CollectibleTemplates
    {
        public const string Folder = "Collectibles/";
        const int Pixels = 48;
        public const int SortingOrder = 5;             // over the terrain, under the toys' markers
        public const string IdleState = "Idle";
        const float BobSeconds = 1.2f;                 // one rise and fall of the idle bob
        const float BobUnits = 0.08f;                  // height of the bob
        const float TurnSeconds = 2.4f;                // one turn of a shard
        const int SparkleCount = 12;
        public const string CoinSound = "COLLECT_COIN", GemSound = "COLLECT_GEM", ShardSound = "COLLECT_SHARD";

        /// <summary>
        /// Register goes through this list only, so a kind missing here gets no template.
        /// </summary>
        public static readonly CollectibleType[] Kinds =
        {
            CollectibleType.Coin, CollectibleType.SmallCoin, CollectibleType.MediumCoin, CollectibleType.LargeCoin,
            CollectibleType.Gem, CollectibleType.StarShard,
        };

        /// <summary>
        /// The enum name is part of the path: Gem becomes "Collectibles/Gem". Renaming an enum
        /// member therefore changes the path.
        /// </summary>
        public static string PathOf(CollectibleType type) => Folder + type;

        /// <summary>
        /// Only factories are handed over here; the object, its texture and its sprite are made
        /// when a factory runs.
        /// </summary>
        public static void Register()
        {
            foreach (var type in Kinds)
            {
                var kind = type;
                Resources.RegisterPrefab(PathOf(kind), () => Build(kind));
            }
        }

        static GameObject Build(CollectibleType type)
        {
            var root = new GameObject(type.ToString()) { Layer = Layers.CollectiblesNumber };
            var collectible = root.AddComponent<Collectible>();
            collectible.CollectibleType = type;
            collectible.Count = 1;
            collectible.collectSFXName = type switch
            {
                CollectibleType.Gem => GemSound,
                CollectibleType.StarShard => ShardSound,
                _ => CoinSound,
            };
            root.AddComponent<SaveInitialTransform>();

            // The animator sits on this child and its clips have an empty path, so they move the
            // picture alone. The root keeps its position, and the trigger box stays still while
            // the picture bobs or turns.
            var image = new GameObject("Image");
            image.Transform.SetParent(root.Transform, false);
            var renderer = image.AddComponent<SpriteRenderer>();
            renderer.Sprite = Picture(type);
            renderer.SortingOrder = SortingOrder;
            image.AddComponent<Animator>().Controller = type == CollectibleType.StarShard ? Turn : Bob;
            collectible.image = renderer;

            var box = root.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            // Needs the sprite set above. The sprite's pivot is its centre, so a box without an
            // offset lies right over it.
            box.Size = renderer.Sprite.Bounds.Size;
            collectible.contactPoint = box;

            collectible.particles = Sparkles(root.Transform, type == CollectibleType.Gem ? new Color(0.55f, 0.85f, 1f) : new Color(1f, 0.85f, 0.3f));
            return root;
        }

        /// <summary>
        /// A rate of zero leaves the single burst at time 0 as the only source of particles.
        /// Nothing is emitted until the system is told to play, because PlayOnAwake is off.
        /// </summary>
        static ParticleSystem Sparkles(Transform parent, Color color)
        {
            var go = new GameObject("Sparkles");
            go.Transform.SetParent(parent, false);
            var particles = go.AddComponent<ParticleSystem>();
            particles.Loop = false;
            particles.PlayOnAwake = false;
            particles.Duration = 0.4f;
            particles.StartLifetime = 0.45f;
            particles.StartSpeed = 3f;
            particles.StartSize = 0.12f;
            particles.ShapeAngle = 180f;
            particles.RateOverTime = 0f;
            particles.StartColor = color;
            particles.ColorOverLifetime = true;
            particles.StartLifeColor = color;
            // The same colour with zero alpha, so the sparkles fade out without changing hue.
            particles.EndLifeColor = new Color(color.R, color.G, color.B, 0f);
            particles.Bursts.Add(new ParticleBurst(0f, SparkleCount));
            particles.SortingOrder = SortingOrder + 1;
            return particles;
        }

        static AnimatorController bob, turn;

        /// <summary>
        /// Rises from 0 to 0.08 at 0.6 seconds and is back at 0 after 1.2; equal ends let the loop
        /// repeat without a jump. The curve sets the local height outright, so an offset given to
        /// the image would be overwritten.
        /// </summary>
        static AnimatorController Bob => bob ??= Idle("Bob", new AnimationClip(IdleState, loop: true)
            .SetCurve<Transform>("", "LocalPosition.Y", new AnimationCurve(
                new Keyframe(0f, 0f), new Keyframe(BobSeconds / 2f, BobUnits), new Keyframe(BobSeconds, 0f))));

        /// <summary>
        /// Linear from 0 to -360 degrees in 2.4 seconds, a steady 150 degrees per second. Both ends
        /// are the same pose, so the loop shows no seam.
        /// </summary>
        static AnimatorController Turn => turn ??= Idle("Turn", new AnimationClip(IdleState, loop: true)
            .SetCurve<Transform>("", "LocalEulerAngles.Z", AnimationCurve.Linear(0f, 0f, TurnSeconds, -360f)));

        /// <summary>
        /// Wraps the clip as the only state and makes it the default, so it runs without a
        /// parameter or a transition.
        /// </summary>
        static AnimatorController Idle(string name, AnimationClip clip)
        {
            var c = new AnimatorController(name);
            c.BaseLayer.DefaultState = c.BaseLayer.AddState(IdleState, clip);
            return c;
        }

        static Sprite Picture(CollectibleType type)
        {
            var t = ShapePainter.NewPicture(Pixels, Pixels, type.ToString());
            const float c = Pixels / 2f;
            switch (type)
            {
                case CollectibleType.Gem:
                    // With c at 24 the points are (24, 2), (42, 28), (32, 42), (16, 42) and (6,
                    // 28): a flat top narrowing to a tip at the bottom.
                    var gem = Shape.Polygon(new Vector2(c, 2), new Vector2(Pixels - 6, c + 4), new Vector2(c + 8, Pixels - 6), new Vector2(c - 8, Pixels - 6), new Vector2(6, c + 4));
                    ShapePainter.Fill(t, gem, new Color32(90, 200, 230, 255));
                    ShapePainter.Stroke(t, gem, 2f, new Color32(40, 110, 150, 255));
                    break;
                case CollectibleType.StarShard:
                    MenuPainter.Star(t, (int)c, (int)c, Pixels / 2 - 3, Palette.Gold);
                    break;
                // The four coin kinds share this drawing and differ only in the world size chosen
                // below.
                default:
                    ShapePainter.Fill(t, Shape.Circle(c, c, c - 2), Palette.Gold);
                    ShapePainter.Stroke(t, Shape.Circle(c, c, c - 3), 3f, new Color32(196, 140, 30, 255));
                    ShapePainter.Fill(t, Shape.Box(c - 3, c - 10, c + 3, c + 10, 2), new Color32(232, 170, 40, 255));
                    break;
            }
            t.Apply();
            // Bigger coins are worth more: small and plain coins half a unit, medium 0.7, large 0.9.
            float units = type switch { CollectibleType.MediumCoin => 0.7f, CollectibleType.LargeCoin => 0.9f, _ => 0.55f };
            // Dividing the pixels by the wanted size gives the scale: a large coin has 48 / 0.9,
            // about 53 pixels per unit, and so measures 0.9 units across. Build takes the trigger
            // box from this size, so a bigger picture is also easier to touch.
            return Sprite.Create(t, new Rect(0, 0, Pixels, Pixels), new Vector2(0.5f, 0.5f), Pixels / units);
        }
    }
}
