/*
 * Paints each building type in code and hands back a sprite with its window centres, kept per
 * type. Building checks the cache; on a miss it lets a BuildingPainter draw on a blank texture,
 * then converts the recorded windows from pixels to world units around the pivot. The painter
 * takes its kind and colours from the type's name and number and composes the picture from shared
 * pieces such as walls, gable, door and window. Later pieces cover earlier ones, so the order of
 * calls matters. Painting coordinates are pixels from the lower left corner, with y upwards from
 * the ground.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Vantor.Village
{
    /// <summary>
    /// The buildings of both villages, each painted by its kind at the size the layout gives it. Deredezed
    /// builds in warm plaster and red tiles, Zevevedir in pale stone and sea blues. Each picture comes with
    /// the centres of its windows, which light up at night.
    /// </summary>
    public static partial class VillagePictures
    {
        /// <summary>
        /// The pane has this side at any building size. WindowGlow's 44-pixel halo reaches 2 pixels
        /// past it on each side, so a larger pane would need a larger glow.
        /// </summary>
        public const int WindowSize = 40;   // pixels; the night glow covers it

        /// <summary>
        /// Windows are measured in world units from the sprite's pivot: x from the middle, y from
        /// the ground. The list is empty for a well or a fountain.
        /// </summary>
        public sealed record BuildingPicture(Sprite Sprite, IReadOnlyList<Vector2> Windows);

        /// <summary>
        /// Keyed by type alone, so the first request's size fixes the picture and a later request
        /// with another size gets the same one.
        /// </summary>
        static readonly Dictionary<VillageBuildingType, BuildingPicture> buildingPictures = new();

        static readonly Color32 Timber = new(120, 80, 55, 255), Glass = new(120, 170, 220, 255), Stone = new(170, 165, 160, 255);
        /// <summary>
        /// A wall and its roof share one index from 0 to 3, so entries pair up by position and each
        /// of these four arrays needs at least four of them.
        /// </summary>
        static readonly Color32[] WarmWalls = { new(236, 220, 190, 255), new(240, 205, 160, 255), new(225, 200, 175, 255), new(245, 230, 205, 255) };
        static readonly Color32[] WarmRoofs = { new(205, 90, 80, 255), new(180, 110, 70, 255), new(215, 130, 70, 255), new(160, 80, 90, 255) };
        static readonly Color32[] CoolWalls = { new(235, 238, 245, 255), new(215, 225, 235, 255), new(225, 230, 220, 255), new(240, 235, 225, 255) };
        static readonly Color32[] CoolRoofs = { new(70, 110, 170, 255), new(60, 140, 150, 255), new(90, 90, 160, 255), new(50, 120, 120, 255) };

        /// <summary>The building's picture, feet at the pivot, one world unit per <see cref="VillagerBuilder.PixelsPerUnit"/> pixels.</summary>
        public static BuildingPicture Building(VillageBuildingType type, Vector2 size)
        {
            if (buildingPictures.TryGetValue(type, out var picture)) return picture;
            int w = (int)MathF.Round(size.X * VillagerBuilder.PixelsPerUnit), h = (int)MathF.Round(size.Y * VillagerBuilder.PixelsPerUnit);
            var t = ShapePainter.NewPicture(w, h, "Building " + type);
            t.FilterMode = FilterMode.Bilinear;
            var painter = new BuildingPainter(t, w, h, type);
            // Paint both draws the pixels and fills the window list, so it has to run before Apply
            // and before Windows is read.
            painter.Paint();
            t.Apply();
            var sprite = Sprite.Create(t, new Rect(0, 0, w, h), new Vector2(0.5f, 0f), VillagerBuilder.PixelsPerUnit);
            // Moves the origin from the lower left corner to the bottom centre. In a picture 400
            // pixels wide, a window at x = 104 ends up 96 pixels left of the middle, then scaled
            // to units.
            var windows = painter.Windows.Select(p => new Vector2((p.X - w / 2f) / VillagerBuilder.PixelsPerUnit, p.Y / VillagerBuilder.PixelsPerUnit)).ToList();
            return buildingPictures[type] = new BuildingPicture(sprite, windows);
        }

        /// <summary>Paints one building; the kind is the part of the type's name after the village.</summary>
        sealed class BuildingPainter
        {
            readonly Texture2D t;
            readonly int w, h;
            /// <summary>
            /// Keeps any trailing digit: Paint drops it to choose the drawing but reads it again
            /// for the chimney.
            /// </summary>
            readonly string kind;
            readonly Color32 wall, roof;
            public readonly List<Vector2> Windows = new();

            public BuildingPainter(Texture2D texture, int width, int height, VillageBuildingType type)
            {
                t = texture;
                w = width;
                h = height;
                var name = type.ToString();
                // Without an underscore IndexOf gives -1, the cut starts at 0 and the whole name
                // becomes the kind.
                kind = name[(name.IndexOf('_') + 1)..];
                bool warm = name.StartsWith("Rira", StringComparison.Ordinal);
                // Neighbouring type numbers step through the four colour pairs, type 6 giving
                // shade 2. Renumbering the enum therefore recolours buildings.
                int shade = Math.Abs((int)type) % 4;
                wall = (warm ? WarmWalls : CoolWalls)[shade];
                roof = (warm ? WarmRoofs : CoolRoofs)[shade];
            }

            public void Paint()
            {
                // Trailing digits 1 to 4 are dropped, so Mill2 would be drawn as Mill. A kind
                // without a case becomes a plain home, with a chimney if it ends in 2 or 4. Signs
                // and other extras follow the body, which would otherwise cover them.
                switch (kind.TrimEnd('1', '2', '3', '4'))
                {
                    case "Shop": Shop(); break;
                    case "Bakery": Home(0.62f, chimney: true); Sign(Palette.Gold, round: true); break;
                    case "Hall": Hall(); break;
                    case "Inn": Inn(); break;
                    case "Tower": Tower(clock: false); break;
                    case "Clocktower": Tower(clock: true); break;
                    case "Mill": Mill(); break;
                    case "Barn": Barn(); break;
                    case "Forge": Home(0.7f, chimney: true); Fill(Shape.Box(w * 0.7f, h * 0.84f, w * 0.82f, h * 0.9f, 3), new Color32(255, 150, 60, 255)); break;
                    case "Library": Hall(); Sign(new Color32(90, 110, 190, 255), round: false); break;
                    case "Well": Well(); break;
                    case "Fountain": Fountain(); break;
                    case "Lighthouse": Lighthouse(); break;
                    case "Market": Market(); break;
                    case "Observatory": Observatory(); break;
                    case "School": Home(0.6f, chimney: false); Bell(); break;
                    case "Greenhouse": Greenhouse(); break;
                    case "Tailor": Home(0.62f, chimney: false); Sign(new Color32(200, 100, 150, 255), round: true); break;
                    default: Home(0.62f, chimney: kind.EndsWith('2') || kind.EndsWith('4')); break;
                }
            }

            void Fill(Shape s, Color32 c) => ShapePainter.Fill(t, s, c);

            void Walls(float top) => Fill(Shape.Box(w * 0.08f, 0, w * 0.92f, h * top, 6), wall);

            /// <summary>
            /// The overhang is the gap between the picture's edge and the eaves, so a smaller value
            /// makes a wider roof. At 0.02 the eaves stand 0.06 of the width beyond the walls,
            /// which begin at 0.08.
            /// </summary>
            void Gable(float from, float overhang = 0.02f) =>
                Fill(Shape.Polygon(new Vector2(w * overhang, h * from), new Vector2(w * (1 - overhang), h * from), new Vector2(w / 2f, h - 2)), roof);

            void Door(float width = 0.2f, float height = 0.36f) =>
                Fill(Shape.Box(w * (0.5f - width / 2), 0, w * (0.5f + width / 2), h * height, 10), Timber);

            /// <summary>
            /// Takes the centre in pixels, not in shares of the picture as Door does. The frame
            /// adds 3 pixels on each side, 46 in all. Recording the centre here is what lets the
            /// window light up at night.
            /// </summary>
            void Window(float cx, float cy)
            {
                float r = WindowSize / 2f;
                Fill(Shape.Box(cx - r - 3, cy - r - 3, cx + r + 3, cy + r + 3, 5), Timber);
                Fill(Shape.Box(cx - r, cy - r, cx + r, cy + r, 4), Glass);
                Fill(Shape.Box(cx - 1.5f, cy - r, cx + 1.5f, cy + r), Timber);
                Windows.Add(new Vector2(cx, cy));
            }

            /// <summary>
            /// The chimney goes first so that walls and roof hide its foot. The gable starts 0.04
            /// below the wall top to leave no gap. Windows follow the wall height: a wallTop of
            /// 0.62 puts them at about 0.34 of the picture.
            /// </summary>
            void Home(float wallTop, bool chimney)
            {
                if (chimney) Fill(Shape.Box(w * 0.68f, h * wallTop, w * 0.8f, h * 0.94f, 3), Stone);
                Walls(wallTop);
                Gable(wallTop - 0.04f);
                Door();
                Window(w * 0.26f, h * wallTop * 0.55f);
                Window(w * 0.74f, h * wallTop * 0.55f);
            }

            /// <summary>
            /// Hangs above the door, which ends at 0.36 in a home and 0.34 in a hall. Its size is
            /// in fixed pixels and does not grow with the building.
            /// </summary>
            void Sign(Color32 colour, bool round)
            {
                var at = new Vector2(w * 0.5f, h * 0.48f);
                if (round) Fill(Shape.Circle(at.X, at.Y, 16), colour);
                else Fill(Shape.Box(at.X - 26, at.Y - 12, at.X + 26, at.Y + 12, 4), colour);
            }

            void Shop()
            {
                Walls(0.6f);
                Gable(0.56f);
                Door(0.22f, 0.38f);
                Window(w * 0.24f, h * 0.26f);
                Window(w * 0.76f, h * 0.26f);
                // A striped awning over the counter and a board with a coin on it.
                float y0 = h * 0.42f, y1 = h * 0.52f;
                // Eight stripes of 0.11 run from 0.06 to 0.94 of the width, just past the walls on
                // both sides. Count and step have to change together.
                for (int i = 0; i < 8; i++)
                    Fill(Shape.Box(w * (0.06f + i * 0.11f), y0, w * (0.17f + i * 0.11f), y1, 3), i % 2 == 0 ? roof : Palette.Paper);
                Fill(Shape.Box(w * 0.3f, h * 0.6f, w * 0.7f, h * 0.72f, 5), Timber);
                Fill(Shape.Circle(w * 0.5f, h * 0.66f, 10), Palette.Gold);
            }

            void Hall()
            {
                Walls(0.66f);
                Fill(Shape.Box(w * 0.04f, h * 0.62f, w * 0.96f, h * 0.7f, 3), roof);
                Fill(Shape.Polygon(new Vector2(w * 0.06f, h * 0.7f), new Vector2(w * 0.94f, h * 0.7f), new Vector2(w / 2f, h - 2)), roof);
                // The columns end at 0.62, where the beam begins. The door fits between the inner
                // pair, and each window stands midway between two columns.
                foreach (var x in new[] { 0.14f, 0.32f, 0.68f, 0.86f })
                    Fill(Shape.Box(w * x - 6, 0, w * x + 6, h * 0.62f), Palette.Paper);
                Door(0.18f, 0.34f);
                Window(w * 0.23f, h * 0.42f);
                Window(w * 0.77f, h * 0.42f);
            }

            void Inn()
            {
                Walls(0.7f);
                Gable(0.66f);
                Fill(Shape.Box(w * 0.08f, h * 0.34f, w * 0.92f, h * 0.37f), Timber);   // the floor between the storeys
                Door(0.18f, 0.3f);
                // The lower row leaves out the middle, where the door stands; the upper row fills
                // it. The inn thus has five windows.
                foreach (var x in new[] { 0.22f, 0.78f }) Window(w * x, h * 0.17f);
                foreach (var x in new[] { 0.22f, 0.5f, 0.78f }) Window(w * x, h * 0.52f);
                Fill(Shape.Box(w * 0.84f, h * 0.2f, w * 0.98f, h * 0.3f, 4), Palette.Gold);
            }

            /// <summary>
            /// The clock face takes the place of the upper window, so a clock tower records one
            /// window and a plain tower two.
            /// </summary>
            void Tower(bool clock)
            {
                Fill(Shape.Box(w * 0.15f, 0, w * 0.85f, h * 0.78f, 6), wall);
                Fill(Shape.Polygon(new Vector2(w * 0.04f, h * 0.76f), new Vector2(w * 0.96f, h * 0.76f), new Vector2(w / 2f, h - 2)), roof);
                Door(0.3f, 0.16f);
                Window(w * 0.5f, h * 0.3f);
                if (clock)
                {
                    // Face and hands are measured by the width in both directions, so the clock
                    // stays round in a tall picture. The long hand points up and the short one
                    // right: three o'clock.
                    Fill(Shape.Circle(w * 0.5f, h * 0.62f, w * 0.28f), Palette.Paper);
                    ShapePainter.Stroke(t, Shape.Circle(w * 0.5f, h * 0.62f, w * 0.28f), 4, Palette.Ink);
                    Fill(Shape.Capsule(new Vector2(w * 0.5f, h * 0.62f), new Vector2(w * 0.5f, h * 0.62f + w * 0.2f), 3), Palette.Ink);
                    Fill(Shape.Capsule(new Vector2(w * 0.5f, h * 0.62f), new Vector2(w * 0.64f, h * 0.62f), 3), Palette.Ink);
                }
                else Window(w * 0.5f, h * 0.58f);
            }

            void Mill()
            {
                Fill(Shape.Polygon(new Vector2(w * 0.2f, 0), new Vector2(w * 0.8f, 0), new Vector2(w * 0.68f, h * 0.62f), new Vector2(w * 0.32f, h * 0.62f)), wall);
                Fill(Shape.Polygon(new Vector2(w * 0.26f, h * 0.6f), new Vector2(w * 0.74f, h * 0.6f), new Vector2(w / 2f, h * 0.78f)), roof);
                Door(0.2f, 0.26f);
                Window(w * 0.5f, h * 0.42f);
                var hub = new Vector2(w / 2f, h * 0.68f);
                // The sails stop 4 pixels short of the nearer limit, the side or the top, which is
                // 0.32 of the height above the hub. For 200 by 300 pixels that is min(100, 96) - 4
                // = 92.
                float reach = MathF.Min(w * 0.5f, h * 0.32f) - 4;
                for (int i = 0; i < 4; i++)
                {
                    float a = MathF.PI / 4 + i * MathF.PI / 2;
                    Fill(Shape.Capsule(hub, hub + new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach, 7), Timber);
                }
                Fill(Shape.Circle(hub.X, hub.Y, 8), Palette.Ink);
            }

            void Barn()
            {
                // The red is fixed, so only the roof shows the type's colours.
                Fill(Shape.Box(w * 0.08f, 0, w * 0.92f, h * 0.6f, 4), new Color32(190, 70, 60, 255));
                // The points follow the outline in order; the extra corners at 0.8 and 0.2 of the
                // width give the roof its broken slope.
                Fill(Shape.Polygon(new Vector2(w * 0.02f, h * 0.56f), new Vector2(w * 0.98f, h * 0.56f), new Vector2(w * 0.8f, h * 0.86f),
                    new Vector2(w / 2f, h - 2), new Vector2(w * 0.2f, h * 0.86f)), roof);
                Fill(Shape.Box(w * 0.34f, 0, w * 0.66f, h * 0.42f, 4), Palette.Paper);
                Fill(Shape.Capsule(new Vector2(w * 0.36f, 6), new Vector2(w * 0.64f, h * 0.4f), 4), Timber);
                Fill(Shape.Capsule(new Vector2(w * 0.64f, 6), new Vector2(w * 0.36f, h * 0.4f), 4), Timber);
                Window(w * 0.5f, h * 0.7f);
            }

            void Well()
            {
                Fill(Shape.Box(w * 0.1f, 0, w * 0.9f, h * 0.36f, 10), Stone);
                // The water is centred on the stone's upper edge, so it looks like an open mouth
                // seen from slightly above. The posts come later and stand in front of it.
                Fill(Shape.Ellipse(w * 0.5f, h * 0.36f, w * 0.4f, h * 0.08f), new Color32(60, 80, 110, 255));
                Fill(Shape.Box(w * 0.14f, h * 0.3f, w * 0.22f, h * 0.78f), Timber);
                Fill(Shape.Box(w * 0.78f, h * 0.3f, w * 0.86f, h * 0.78f), Timber);
                Fill(Shape.Polygon(new Vector2(0, h * 0.74f), new Vector2(w, h * 0.74f), new Vector2(w / 2f, h - 2)), roof);
            }

            /// <summary>
            /// Uses neither wall nor roof colour, so it looks alike in both villages. The pillar is
            /// painted after the water to rise out of it.
            /// </summary>
            void Fountain()
            {
                Fill(Shape.Ellipse(w * 0.5f, h * 0.2f, w * 0.48f, h * 0.2f), Stone);
                Fill(Shape.Ellipse(w * 0.5f, h * 0.26f, w * 0.4f, h * 0.12f), new Color32(110, 170, 220, 255));
                Fill(Shape.Box(w * 0.44f, h * 0.26f, w * 0.56f, h * 0.6f, 4), Stone);
                Fill(Shape.Circle(w * 0.5f, h * 0.72f, w * 0.12f), new Color32(170, 215, 245, 255));
            }

            void Lighthouse()
            {
                var body = Shape.Polygon(new Vector2(w * 0.14f, 0), new Vector2(w * 0.86f, 0), new Vector2(w * 0.7f, h * 0.78f), new Vector2(w * 0.3f, h * 0.78f));
                Fill(body, wall);
                // The bands start at 0.12, 0.36 and 0.6, each 0.12 high with as much wall between
                // them. Intersecting with the body trims them to its slanted sides.
                for (int i = 0; i < 3; i++)
                    Fill(body.Intersect(Shape.Box(0, h * (0.12f + i * 0.24f), w, h * (0.24f + i * 0.24f))), new Color32(200, 80, 80, 255));
                Door(0.3f, 0.12f);
                Fill(Shape.Box(w * 0.22f, h * 0.78f, w * 0.78f, h * 0.8f), Palette.Ink);
                // The lantern is an ordinary window between gallery and roof, so its centre is
                // recorded for the night glow too.
                Window(w * 0.5f, h * 0.86f);
                Fill(Shape.Polygon(new Vector2(w * 0.2f, h * 0.92f), new Vector2(w * 0.8f, h * 0.92f), new Vector2(w / 2f, h - 2)), roof);
            }

            void Market()
            {
                Fill(Shape.Box(w * 0.06f, 0, w * 0.94f, h * 0.3f, 4), Timber);
                Fill(Shape.Box(w * 0.1f, h * 0.3f, w * 0.14f, h * 0.7f), Timber);
                Fill(Shape.Box(w * 0.86f, h * 0.3f, w * 0.9f, h * 0.7f), Timber);
                // Six peaks of 0.16 span 0.02 to 0.98 of the width. Their base at 0.66 lies below
                // the post tops at 0.7, so no gap shows.
                for (int i = 0; i < 6; i++)
                    Fill(Shape.Polygon(new Vector2(w * (0.02f + i * 0.16f), h * 0.66f), new Vector2(w * (0.18f + i * 0.16f), h * 0.66f), new Vector2(w * (0.1f + i * 0.16f), h - 2)),
                        i % 2 == 0 ? roof : Palette.Paper);
                foreach (var (x, c) in new[] { (0.25f, new Color32(230, 90, 70, 255)), (0.45f, new Color32(240, 190, 60, 255)), (0.65f, new Color32(120, 190, 90, 255)) })
                    Fill(Shape.Circle(w * x, h * 0.36f, 11), c);
                Window(w * 0.8f, h * 0.46f);
            }

            void Observatory()
            {
                Walls(0.5f);
                // Keeps only the half of the ellipse above the walls, a dome from 0.5 to 0.96 of
                // the height.
                Fill(Shape.Ellipse(w * 0.5f, h * 0.5f, w * 0.42f, h * 0.46f).Intersect(Shape.Box(0, h * 0.5f, w, h)), roof);
                Fill(Shape.Box(w * 0.46f, h * 0.56f, w * 0.54f, h * 0.94f, 3), Palette.Ink);
                Fill(Shape.Capsule(new Vector2(w * 0.56f, h * 0.8f), new Vector2(w * 0.8f, h * 0.92f), 7), Stone);
                Door(0.18f, 0.3f);
                Window(w * 0.24f, h * 0.28f);
                Window(w * 0.76f, h * 0.28f);
            }

            /// <summary>
            /// Sits on the peak of the roof, so Home has to be painted first.
            /// </summary>
            void Bell()
            {
                Fill(Shape.Box(w * 0.42f, h * 0.86f, w * 0.58f, h - 2, 3), Timber);
                Fill(Shape.Circle(w * 0.5f, h * 0.9f, 9), Palette.Gold);
            }

            void Greenhouse()
            {
                var body = Shape.Box(w * 0.06f, 0, w * 0.94f, h * 0.6f, 4).Union(Shape.Ellipse(w * 0.5f, h * 0.6f, w * 0.44f, h * 0.36f));
                Fill(body, new Color32(170, 220, 200, 255));
                // The glass is 0.88 of the width, and four ribs at steps of 0.176 split it into
                // five equal panes. Intersecting with the body keeps the ribs inside the curved
                // top.
                for (int i = 1; i < 5; i++) Fill(body.Intersect(Shape.Box(w * (0.06f + i * 0.176f) - 2, 0, w * (0.06f + i * 0.176f) + 2, h)), Palette.Paper);
                Fill(body.Intersect(Shape.Box(0, h * 0.4f - 2, w, h * 0.4f + 2)), Palette.Paper);
                foreach (var x in new[] { 0.2f, 0.5f, 0.8f }) Fill(Shape.Circle(w * x, h * 0.16f, 12), new Color32(80, 150, 80, 255));
                // Recorded directly, because Window would also paint a wooden frame onto the
                // glass.
                Windows.Add(new Vector2(w * 0.5f, h * 0.5f));
            }
        }
    }
}
