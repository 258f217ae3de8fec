/*
 * Paints the villagers, role icons, speech bubble, sky and scenery in code, and holds the helpers
 * the class's other sprites are made with. Villagers are built on demand and kept by name, their
 * looks worked out from the name's number. The other pictures, apart from White, are painted when
 * their property is first read and kept in a field. Paint makes the texture, runs the given
 * drawing steps, applies them and wraps the result in a sprite; Icon adds a round badge beneath
 * the steps. Coordinates are pixels from the lower left corner, and later shapes cover earlier
 * ones.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Vantor.Village
{
    /// <summary>The village's pictures, painted here once each: villagers, role icons, bubble, sky displays and scenery.</summary>
    public static partial class VillagePictures
    {
        static readonly Color32 Ink = Palette.Ink, Paper = Palette.Paper, Gold = Palette.Gold;
        /// <summary>
        /// Used for coats and also for caps, hats and scarves. Adding or reordering entries changes
        /// the look of existing villagers.
        /// </summary>
        static readonly Color32[] Coats =
        {
            new(90, 140, 200, 255), new(200, 100, 90, 255), new(110, 170, 100, 255), new(180, 120, 190, 255),
            new(230, 160, 70, 255), new(90, 170, 170, 255), new(150, 110, 80, 255),
        };

        static readonly Dictionary<NPCName, Sprite> villagers = new();
        static Sprite tail, shadow, unplayed, played, beaten, story, shop, draw, arrow, prompt, box, next, sun, moon, dial, hand, tree;

        static readonly Color32[] Skins = { new(245, 214, 180, 255), new(224, 180, 140, 255), new(186, 134, 96, 255), new(140, 96, 70, 255) };
        static readonly Color32[] Hair = { new(60, 45, 35, 255), new(140, 90, 50, 255), new(220, 180, 90, 255), new(180, 180, 190, 255), new(40, 40, 50, 255) };

        /// <summary>
        /// A villager facing right, feet at the pivot. Coat, skin, hair and headwear follow the name, so
        /// everyone in a crowd looks a little different; the coat always covers the middle of the picture.
        /// </summary>
        public static Sprite Villager(NPCName name)
        {
            if (villagers.TryGetValue(name, out var sprite)) return sprite;
            // The look depends on this number alone, so a villager looks the same in each session
            // until the enum is renumbered. With n = 23 the coat is entry 2, the cap entry 6, the
            // skin entry 3 and the hair entry 4; the coat is 6 pixels wider on each side and the
            // headwear is case 1.
            int n = Math.Abs((int)name);
            var coat = Coats[n % Coats.Length];
            var cap = Coats[(n / Coats.Length + 3) % Coats.Length];
            var skin = Skins[(n / 3) % Skins.Length];
            var hair = Hair[(n / 5) % Hair.Length];
            // Remainder first, then times 3. At 6 the coat spans 9 to 55, still inside the
            // 64-pixel picture and centred on 32.
            int wide = (n / 2) % 3 * 3;                                                    // 0, 3 or 6 pixels wider each side
            var t = ShapePainter.NewPicture(64, 96, "Villager " + name);
            ShapePainter.Fill(t, Shape.Box(20, 0, 30, 14, 4), Ink);                        // legs
            ShapePainter.Fill(t, Shape.Box(34, 0, 44, 14, 4), Ink);
            ShapePainter.Fill(t, Shape.Box(15 - wide, 10, 49 + wide, 52, 14), coat);       // coat
            // Painted after the coat, so the chin at 46 overlaps the collar at 52.
            ShapePainter.Fill(t, Shape.Circle(32, 66, 20), skin);                          // face
            ShapePainter.Fill(t, Shape.Circle(38, 69, 3), Ink);                            // eyes, looking right
            ShapePainter.Fill(t, Shape.Circle(48, 69, 3), Ink);
            // Adding n / 7 shifts the headwear each time the seven coats start over. Any 35
            // numbers in a row give each coat with each headwear once.
            switch ((n / 7 + n) % 5)
            {
                case 0:                                                                     // cap and its brim
                    ShapePainter.Fill(t, Shape.Box(10, 80, 54, 90, 5), cap);
                    // The brim sticks out to the right, the way the villager looks.
                    ShapePainter.Fill(t, Shape.Box(36, 80, 62, 85, 2), cap);
                    break;
                case 1:                                                                     // woolly hat with a bobble
                    // The box keeps only the part from 78 upwards. The whole ellipse would reach
                    // down to 68 and cover the eyes, which lie between 66 and 72.
                    ShapePainter.Fill(t, Shape.Ellipse(32, 80, 21, 12).Intersect(Shape.Box(0, 78, 64, 96)), cap);
                    ShapePainter.Fill(t, Shape.Circle(32, 92, 4), Paper);
                    break;
                case 2:                                                                     // hair over the brow and a bun
                    ShapePainter.Fill(t, Shape.Ellipse(30, 80, 21, 10).Intersect(Shape.Box(0, 76, 64, 96)), hair);
                    ShapePainter.Fill(t, Shape.Circle(14, 80, 7), hair);
                    break;
                case 3:                                                                     // wide-brimmed hat
                    ShapePainter.Fill(t, Shape.Box(4, 80, 60, 84, 2), cap);
                    ShapePainter.Fill(t, Shape.Box(16, 82, 48, 94, 5), cap);
                    break;
                // Takes the remainder 4, the only one left.
                default:                                                                    // short hair and a scarf
                    ShapePainter.Fill(t, Shape.Ellipse(32, 82, 20, 8).Intersect(Shape.Box(0, 78, 64, 96)), hair);
                    ShapePainter.Fill(t, Shape.Box(18, 46, 46, 52, 3), cap);
                    break;
            }
            t.Apply();
            // The rectangle has to match the 64 by 96 texture made above. Feet stand at y = 0, on
            // the pivot.
            return villagers[name] = Sprite.Create(t, new Rect(0, 0, 64, 96), new Vector2(0.5f, 0f), VillagerBuilder.PixelsPerUnit);
        }

        /// <summary>
        /// A centred pivot lets the shadow lie around the point where the feet stand.
        /// </summary>
        public static Sprite Shadow => shadow ??= Paint("Villager Shadow", 48, 14, new Vector2(0.5f, 0.5f), VillagerBuilder.PixelsPerUnit,
            t => ShapePainter.Fill(t, Shape.Ellipse(24, 7, 22, 6), new Color32(0, 0, 0, 90)));

        public static Sprite ChallengeUnplayedIcon => unplayed ??= Icon("Challenge Unplayed", t => Book(t, Paper));
        public static Sprite ChallengePlayedIcon => played ??= Icon("Challenge Played", t => Book(t, new Color32(240, 170, 120, 255)));
        /// <summary>
        /// The same open book as the unplayed icon; the star goes on last to lie over its pages.
        /// </summary>
        public static Sprite ChallengeBeatenIcon => beaten ??= Icon("Challenge Beaten", t =>
        {
            Book(t, Paper);
            MenuPainter.Star(t, 40, 40, 16, Gold);
        });
        public static Sprite StoryQuestIcon => story ??= Icon("Story Quest", t =>
        {
            ShapePainter.Fill(t, Shape.Box(34, 30, 46, 66, 5), Gold);                      // "!"
            ShapePainter.Fill(t, Shape.Circle(40, 18, 7), Gold);
        });
        public static Sprite ShopIcon => shop ??= Icon("Shop", t =>
        {
            ShapePainter.Fill(t, Shape.Box(18, 16, 62, 50, 6), Gold);                      // bag
            // The handle is a full ring around the bag's upper edge. Its lower half is lost in the
            // bag, which has the same gold, so only the upper arch shows.
            ShapePainter.Stroke(t, Shape.Ellipse(40, 52, 12, 12), 5, Gold);
            ShapePainter.Fill(t, Shape.Circle(40, 33, 7), Ink);
        });
        public static Sprite DrawIcon => draw ??= Icon("Draw", t =>
        {
            ShapePainter.Fill(t, Shape.Capsule(new Vector2(22, 20), new Vector2(56, 58), 7), Gold);   // pencil
            ShapePainter.Fill(t, Shape.Polygon(new Vector2(14, 12), new Vector2(26, 16), new Vector2(18, 24)), Ink);
        });

        /// <summary>
        /// Points down, with its tip at y = 4, to hang above what is selected.
        /// </summary>
        public static Sprite SelectionArrow => arrow ??= Paint("Selection Arrow", 48, 40, new Vector2(0.5f, 0.5f), 100f,
            t => ShapePainter.Fill(t, Shape.Polygon(new Vector2(4, 38), new Vector2(44, 38), new Vector2(24, 4)), Gold));

        public static Sprite ButtonPrompt => prompt ??= Paint("Button Prompt", 48, 48, new Vector2(0.5f, 0.5f), 100f, t =>
        {
            ShapePainter.Fill(t, Shape.Circle(24, 24, 22), Ink);
            ShapePainter.Fill(t, Shape.Circle(24, 24, 16), new Color32(110, 190, 100, 255));
        });

        /// <summary>The bubble's paper box, sliced so its corners keep their size.</summary>
        public static Sprite BubbleBox => box ??= Paint("Bubble Box", 96, 96, new Vector2(0.5f, 0.5f), 100f, t =>
        {
            // Both corners, 2 + 26 and 6 + 22, end 28 pixels from the edge and so fit inside the
            // 32-pixel border. A rounder corner would need a wider border, or it would stretch.
            ShapePainter.Fill(t, Shape.Box(2, 2, 94, 94, 26), Ink);
            ShapePainter.Fill(t, Shape.Box(6, 6, 90, 90, 22), Paper);
        }, new Vector4(32, 32, 32, 32));

        /// <summary>The bubble's tail, pointing down at its character; its top overlaps the box's edge.</summary>
        public static Sprite BubbleTail => tail ??= Paint("Bubble Tail", 40, 36, new Vector2(0.5f, 1f), 100f, t =>
        {
            ShapePainter.Fill(t, Shape.Polygon(new Vector2(2, 36), new Vector2(38, 36), new Vector2(20, 0)), Ink);
            // The paper runs to the top edge with no ink line across it, so it can cover the box's
            // border and open the tail into the bubble.
            ShapePainter.Fill(t, Shape.Polygon(new Vector2(7, 36), new Vector2(33, 36), new Vector2(20, 7)), Paper);
        });

        public static Sprite ContinueArrow => next ??= Paint("Continue Arrow", 28, 22, new Vector2(0.5f, 0.5f), 100f,
            t => ShapePainter.Fill(t, Shape.Polygon(new Vector2(2, 20), new Vector2(26, 20), new Vector2(14, 2)), Ink));

        public static Sprite Sun => sun ??= Paint("Sun", 160, 160, new Vector2(0.5f, 0.5f), 100f, t =>
        {
            for (int i = 0; i < 12; i++)
            {
                // Twelve rays, 30 degrees apart. They begin 52 pixels from the centre, outside the
                // disc of 42, which leaves a gap around it.
                float a = i * MathF.PI / 6;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                ShapePainter.Fill(t, Shape.Capsule(new Vector2(80, 80) + dir * 52, new Vector2(80, 80) + dir * 72, 5), Gold);
            }
            ShapePainter.Fill(t, Shape.Circle(80, 80, 42), Gold);
        });

        public static Sprite Moon => moon ??= Paint("Moon", 160, 160, new Vector2(0.5f, 0.5f), 100f, t =>
        {
            ShapePainter.Fill(t, Shape.Circle(80, 80, 60), new Color32(235, 235, 250, 255));
            // FillExact with the clear colour removes pixels and leaves a crescent with the sky
            // showing through. The star follows, so the cut cannot take any of it away.
            ShapePainter.FillExact(t, Shape.Circle(108, 96, 52), ShapePainter.Clear);
            MenuPainter.Star(t, 130, 40, 10, new Color32(235, 235, 250, 255));
        });

        public static Sprite DialFace => dial ??= Paint("Clock Dial", 128, 128, new Vector2(0.5f, 0.5f), 100f, t =>
        {
            ShapePainter.Fill(t, Shape.Circle(64, 64, 62), Ink);
            ShapePainter.Fill(t, Shape.Circle(64, 64, 56), Paper);
            // The horizon line is cut to the paper's circle, so its ends do not run onto the ink
            // rim.
            ShapePainter.Fill(t, Shape.Box(8, 62, 120, 66).Intersect(Shape.Circle(64, 64, 56)), new Color32(200, 190, 170, 255));
            ShapePainter.Fill(t, Shape.Circle(64, 100, 12), Gold);                                     // noon at the top
            ShapePainter.Fill(t, Shape.Circle(64, 28, 10), new Color32(120, 130, 190, 255));          // midnight below
        });

        /// <summary>
        /// The pivot at a tenth of the height is pixel (8, 10), exactly where the hand's line
        /// begins, so it turns around that end.
        /// </summary>
        public static Sprite DialHand => hand ??= Paint("Clock Hand", 16, 100, new Vector2(0.5f, 0.1f), 100f,
            t => ShapePainter.Fill(t, Shape.Capsule(new Vector2(8, 10), new Vector2(8, 92), 5), Ink));

        public static Sprite Tree => tree ??= Paint("Tree", 128, 192, new Vector2(0.5f, 0f), VillagerBuilder.PixelsPerUnit, t =>
        {
            ShapePainter.Fill(t, Shape.Box(54, 0, 74, 80, 4), new Color32(120, 80, 50, 255));
            // The crown reaches down to 62 and hides the top of the trunk at 80, so it has to be
            // painted after it.
            ShapePainter.Fill(t, Shape.Circle(64, 120, 58), new Color32(70, 140, 70, 255));
            ShapePainter.Fill(t, Shape.Circle(44, 140, 30), new Color32(90, 160, 80, 255));
        });

        /// <summary>A plain white square the ground and the fade panel are tinted from.</summary>
        public static Sprite White { get; } = Paint("White", 4, 4, new Vector2(0.5f, 0.5f), 4f, t => MenuPainter.Fill(t, new Color32(255, 255, 255, 255)));

        /// <summary>
        /// The bar down the middle goes over the pages in the cover's colour and splits them into
        /// two.
        /// </summary>
        static void Book(Texture2D t, Color32 pages)
        {
            ShapePainter.Fill(t, Shape.Box(10, 14, 70, 66, 6), new Color32(90, 110, 190, 255));
            ShapePainter.Fill(t, Shape.Box(16, 20, 64, 60, 3), pages);
            ShapePainter.Fill(t, Shape.Box(38, 20, 42, 60), new Color32(90, 110, 190, 255));
        }

        /// <summary>
        /// Draws the badge first and the symbol over it. Symbols are laid out around the centre
        /// (40, 40), and the inner disc of 35 is the room they have. Its colour has to stay equal
        /// to IconFace.
        /// </summary>
        static Sprite Icon(string name, Action<Texture2D> paint) => Paint(name, 80, 80, new Vector2(0.5f, 0.5f), 100f, t =>
        {
            ShapePainter.Fill(t, Shape.Circle(40, 40, 39), Ink);
            ShapePainter.Fill(t, Shape.Circle(40, 40, 35), new Color32(70, 80, 120, 255));
            paint(t);
        });

        /// <summary>
        /// The steps given in paint only draw: Apply runs once after them, and then the sprite is
        /// made over the whole texture. The border is left at zero for pictures that are not
        /// sliced; only BubbleBox passes one. Nothing is kept here, so each call makes a new
        /// texture and callers store the result.
        /// </summary>
        static Sprite Paint(string name, int width, int height, Vector2 pivot, float pixelsPerUnit, Action<Texture2D> paint, Vector4 border = default)
        {
            var t = ShapePainter.NewPicture(width, height, name);
            t.FilterMode = FilterMode.Bilinear;
            paint(t);
            t.Apply();
            return Sprite.Create(t, new Rect(0, 0, width, height), pivot, pixelsPerUnit, border);
        }
    }
}
