/*
 * Supplies the sprites for walking around the village and for its menus, each painted on first use
 * and then kept in a static field. A property passes its drawing steps to Paint, or to Icon when
 * the picture sits on the round badge, and the finished sprite is returned from then on.
 * Coordinates are pixels from the lower left corner, and later shapes cover earlier ones. Things
 * that stand on the ground have their pivot at the bottom centre, while overlays and icons have it
 * in the middle. The dial, its parts and the icons use 100 pixels per unit, the pictures of the
 * world VillagerBuilder.PixelsPerUnit.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Vantor.Village
{
    /// <summary>The pictures of walking the village: the avatar and its lights, pick-ups, bushes, windows, zones and the radial menu's icons.</summary>
    public static partial class VillagePictures
    {
        static readonly Color32 CoinGold = new(250, 200, 60, 255), CoinRim = new(190, 130, 30, 255);
        static readonly Color32 Leaf = new(60, 130, 60, 255), LeafLight = new(90, 165, 80, 255);
        static readonly Color32 WindowLight = new(255, 220, 120, 255);
        static readonly Color32 Shard = new(140, 210, 255, 255);
        /// <summary>
        /// Has to equal the inner disc colour that Icon paints, because the moon and the gear use
        /// it to look cut through to the badge.
        /// </summary>
        static readonly Color32 IconFace = new(70, 80, 120, 255);
        /// <summary>
        /// Each field backs one property, and sharing one would make two properties return the same
        /// sprite. Some names differ from their property: door holds QuitIcon, gear SettingsIcon,
        /// vozur ZevevedirIcon and rira DeredezedIcon.
        /// </summary>
        static Sprite avatar, coinSmall, coinMedium, coinLarge, starShard, bush, fruit, groundLight, coneLight, window, zone, zoneDay, zoneNight, zoneStar,
            gear, door, stickerIcon, vozur, rira, dialRing, dialPointer, divider, menuButton, objectiveArrow, shardSlot;

        /// <summary>The player's walker: a round-headed figure with a scarf, facing right, feet at the pivot.</summary>
        public static Sprite Avatar => avatar ??= Paint("Avatar", 64, 96, new Vector2(0.5f, 0f), VillagerBuilder.PixelsPerUnit, t =>
        {
            ShapePainter.Fill(t, Shape.Box(20, 0, 30, 16, 4), Ink);
            ShapePainter.Fill(t, Shape.Box(34, 0, 44, 16, 4), Ink);
            ShapePainter.Fill(t, Shape.Box(14, 12, 50, 50, 12), new Color32(240, 240, 235, 255));
            ShapePainter.Stroke(t, Shape.Box(14, 12, 50, 50, 12), 3, Ink);
            ShapePainter.Fill(t, Shape.Circle(32, 66, 20), new Color32(240, 240, 235, 255));
            ShapePainter.Stroke(t, Shape.Circle(32, 66, 20), 3, Ink);
            ShapePainter.Fill(t, Shape.Circle(40, 70, 3), Ink);
            ShapePainter.Fill(t, Shape.Circle(49, 70, 3), Ink);
            // Painted last to cover the seam where the face, down to 46, meets the body, up to 50.
            // The loose end below hangs on the left, behind a figure that faces right.
            ShapePainter.Fill(t, Shape.Box(12, 44, 52, 52, 3), new Color32(220, 60, 60, 255));        // scarf
            ShapePainter.Fill(t, Shape.Box(6, 30, 16, 50, 3), new Color32(220, 60, 60, 255));
        });

        public static Sprite SmallCoin => coinSmall ??= Coin("Small Coin", 10);
        public static Sprite MediumCoin => coinMedium ??= Coin("Medium Coin", 14);
        public static Sprite LargeCoin => coinLarge ??= Coin("Large Coin", 19);

        /// <summary>
        /// The centre lies at r + 1, so a coin of any size rests 1 pixel above the ground. A radius
        /// of 19 spans 1 to 39, as much as the 40-pixel picture holds with a margin.
        /// </summary>
        static Sprite Coin(string name, float r) => Paint(name, 40, 40, new Vector2(0.5f, 0f), VillagerBuilder.PixelsPerUnit, t =>
        {
            ShapePainter.Fill(t, Shape.Circle(20, r + 1, r), CoinRim);
            ShapePainter.Fill(t, Shape.Circle(20, r + 1, r * 0.75f), CoinGold);
            ShapePainter.Fill(t, Shape.Box(18, r + 1 - r * 0.4f, 22, r + 1 + r * 0.4f, 2), CoinRim);
        });

        public static Sprite StarShard => starShard ??= Paint("Star Shard", 48, 48, new Vector2(0.5f, 0f), VillagerBuilder.PixelsPerUnit, t =>
        {
            // The ink shape is the larger one and shows as an outline around the blue one.
            // ShardSlot repeats these four points, so change both together.
            ShapePainter.Fill(t, Shape.Polygon(new Vector2(24, 46), new Vector2(40, 22), new Vector2(24, 2), new Vector2(8, 22)), Ink);
            ShapePainter.Fill(t, Shape.Polygon(new Vector2(24, 41), new Vector2(35, 22), new Vector2(24, 7), new Vector2(13, 22)), Shard);
        });

        public static Sprite Bush => bush ??= Paint("Bush", 128, 88, new Vector2(0.5f, 0f), VillagerBuilder.PixelsPerUnit, t =>
        {
            // The broad dark base goes first, the lighter tufts overlap it, and the berries come
            // last to stay visible.
            ShapePainter.Fill(t, Shape.Ellipse(64, 36, 60, 34), Leaf);
            ShapePainter.Fill(t, Shape.Circle(40, 52, 26), LeafLight);
            ShapePainter.Fill(t, Shape.Circle(82, 50, 28), LeafLight);
            ShapePainter.Fill(t, Shape.Circle(50, 30, 5), new Color32(220, 70, 90, 255));          // berries
            ShapePainter.Fill(t, Shape.Circle(88, 26, 5), new Color32(220, 70, 90, 255));
        });

        public static Sprite Fruit => fruit ??= Paint("Fruit", 40, 44, new Vector2(0.5f, 0f), VillagerBuilder.PixelsPerUnit, t =>
        {
            ShapePainter.Fill(t, Shape.Circle(20, 18, 17), new Color32(235, 120, 40, 255));
            ShapePainter.Fill(t, Shape.Capsule(new Vector2(20, 34), new Vector2(24, 42), 2), new Color32(110, 80, 40, 255));
            ShapePainter.Fill(t, Shape.Ellipse(29, 38, 7, 3), LeafLight);
        });

        public static Sprite GroundSpotLight => groundLight ??= Paint("Ground Spotlight", 128, 64, new Vector2(0.5f, 0.5f), VillagerBuilder.PixelsPerUnit, t =>
        {
            // Six faint ellipses shrink from 62 by 30 to 12 by 5 around one centre. Their low
            // alpha adds up where they overlap, so the light is strongest in the middle and fades
            // outwards.
            for (int i = 0; i < 6; i++) ShapePainter.Fill(t, Shape.Ellipse(64, 32, 62 - i * 10, 30 - i * 5), new Color32(255, 240, 180, 28));
        });

        /// <summary>
        /// The beam is 88 pixels wide at the ground and 24 at the top. The pivot is the middle of
        /// the wide end, so the cone is placed by the spot it lights.
        /// </summary>
        public static Sprite ConeSpotLight => coneLight ??= Paint("Cone Spotlight", 96, 160, new Vector2(0.5f, 0f), VillagerBuilder.PixelsPerUnit, t =>
            ShapePainter.Fill(t, Shape.Polygon(new Vector2(4, 0), new Vector2(92, 0), new Vector2(60, 160), new Vector2(36, 160)), new Color32(255, 240, 180, 40)));

        /// <summary>A window's glow for the night, laid over a house's window.</summary>
        public static Sprite WindowGlow => window ??= Paint("Window Glow", 48, 48, new Vector2(0.5f, 0.5f), VillagerBuilder.PixelsPerUnit, t =>
        {
            // A pane is 40 pixels wide. This faint halo of 44 reaches onto the window's frame, and
            // the solid light of 36 leaves a soft edge inside the pane.
            ShapePainter.Fill(t, Shape.Box(2, 2, 46, 46, 6), new Color32(255, 220, 120, 90));
            ShapePainter.Fill(t, Shape.Box(6, 6, 42, 42, 4), WindowLight);
        });

        /// <summary>The ring a story zone lies on the ground with.</summary>
        public static Sprite StoryZone => zone ??= Paint("Story Zone", 128, 128, new Vector2(0.5f, 0.5f), VillagerBuilder.PixelsPerUnit, t =>
        {
            // The faint fill lies under the gold ring, so the ground still shows through the
            // middle of the zone.
            ShapePainter.Fill(t, Shape.Circle(64, 64, 62), new Color32(255, 230, 120, 70));
            ShapePainter.Stroke(t, Shape.Circle(64, 64, 60), 5, Gold);
        });

        public static Sprite ZoneDayBadge => zoneDay ??= Icon("Zone Day", t => ShapePainter.Fill(t, Shape.Circle(40, 40, 18), Gold));

        public static Sprite ZoneNightBadge => zoneNight ??= Icon("Zone Night", t =>
        {
            ShapePainter.Fill(t, Shape.Circle(40, 40, 20), new Color32(235, 235, 250, 255));
            // Bites a crescent out of the disc by painting the badge's own colour over it. The
            // bite reaches about 29 pixels from the badge's centre, so it stays inside the inner
            // disc of 35.
            ShapePainter.FillExact(t, Shape.Circle(50, 48, 16), IconFace);
        });

        public static Sprite ZoneStarBadge => zoneStar ??= Icon("Zone Stars", t => MenuPainter.Star(t, 40, 40, 22, Gold));

        // ---- the radial menu and the HUD ----

        public static Sprite SettingsIcon => gear ??= Icon("Settings", t =>
        {
            for (int i = 0; i < 8; i++)
            {
                // Eight teeth, 45 degrees apart. Each starts 16 pixels from the centre, inside the
                // disc of 18 painted next, so no gap opens between tooth and wheel.
                float a = i * MathF.PI / 4;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                ShapePainter.Fill(t, Shape.Capsule(new Vector2(40, 40) + d * 16, new Vector2(40, 40) + d * 26, 5), Paper);
            }
            ShapePainter.Fill(t, Shape.Circle(40, 40, 18), Paper);
            // The hole comes last, since the disc would otherwise fill it again.
            ShapePainter.FillExact(t, Shape.Circle(40, 40, 7), IconFace);
        });

        public static Sprite QuitIcon => door ??= Icon("Quit", t =>
        {
            ShapePainter.Fill(t, Shape.Box(24, 14, 52, 64, 3), new Color32(170, 110, 70, 255));
            ShapePainter.Fill(t, Shape.Circle(46, 40, 3), Gold);
            // The arrow begins right of the door and points away from it, to show the way out.
            ShapePainter.Fill(t, Shape.Polygon(new Vector2(54, 30), new Vector2(68, 40), new Vector2(54, 50)), Paper);
        });

        public static Sprite StickerIcon => stickerIcon ??= Icon("Stickers", t =>
        {
            ShapePainter.Fill(t, Shape.Box(18, 18, 62, 62, 8), Paper);
            MenuPainter.Star(t, 40, 40, 15, new Color32(230, 90, 110, 255));
        });

        public static Sprite ZevevedirIcon => vozur ??= Icon("Zevevedir", t =>
        {
            ShapePainter.Fill(t, Shape.Box(20, 16, 60, 44, 3), new Color32(236, 220, 190, 255));
            // The roof starts at 42, below the wall top at 44, so the two overlap. Only the roof
            // colour tells this icon from DeredezedIcon.
            ShapePainter.Fill(t, Shape.Polygon(new Vector2(16, 42), new Vector2(64, 42), new Vector2(40, 64)), new Color32(90, 120, 200, 255));
        });

        public static Sprite DeredezedIcon => rira ??= Icon("Deredezed", t =>
        {
            ShapePainter.Fill(t, Shape.Box(20, 16, 60, 44, 3), new Color32(236, 220, 190, 255));
            // Wall and roof repeat the first pair of WarmWalls and WarmRoofs, so the icon matches
            // the village's buildings.
            ShapePainter.Fill(t, Shape.Polygon(new Vector2(16, 42), new Vector2(64, 42), new Vector2(40, 64)), new Color32(205, 90, 80, 255));
        });

        public static Sprite DialRing => dialRing ??= Paint("Radial Dial", 256, 256, new Vector2(0.5f, 0.5f), 100f, t =>
        {
            // Ring and hub leave the space between them transparent. The ring's radius of 120
            // matches the pointer, whose tip lies 118 pixels from its pivot.
            ShapePainter.Stroke(t, Shape.Circle(128, 128, 120), 10, new Color32(255, 255, 255, 160));
            ShapePainter.Fill(t, Shape.Circle(128, 128, 36), Paper);
            ShapePainter.Stroke(t, Shape.Circle(128, 128, 36), 4, Ink);
        });

        /// <summary>The dial's pointer, straight up from the centre; the stick turns it.</summary>
        public static Sprite DialPointer => dialPointer ??= Paint("Radial Pointer", 40, 120, new Vector2(0.5f, 0f), 100f,
            t => ShapePainter.Fill(t, Shape.Polygon(new Vector2(4, 0), new Vector2(36, 0), new Vector2(20, 118)), Gold));

        public static Sprite RadialDivider => divider ??= Paint("Radial Divider", 12, 120, new Vector2(0.5f, 0.5f), 100f,
            t => ShapePainter.Fill(t, Shape.Box(2, 2, 10, 118, 4), new Color32(255, 255, 255, 200)));

        public static Sprite MenuButton => menuButton ??= Icon("Village Menu", t =>
        {
            // Three bars, each 7 pixels high, start at 24, 38 and 52.
            for (int i = 0; i < 3; i++) ShapePainter.Fill(t, Shape.Box(20, 24 + i * 14, 60, 31 + i * 14, 3), Paper);
        });

        /// <summary>
        /// Points straight up when not turned, so a rotation towards a goal has to count from
        /// there. The notch at the bottom marks the tail.
        /// </summary>
        public static Sprite ObjectiveArrow => objectiveArrow ??= Paint("Objective Arrow", 48, 48, new Vector2(0.5f, 0.5f), VillagerBuilder.PixelsPerUnit, t =>
        {
            ShapePainter.Fill(t, Shape.Polygon(new Vector2(24, 46), new Vector2(46, 6), new Vector2(24, 16), new Vector2(2, 6)), Ink);
            ShapePainter.Fill(t, Shape.Polygon(new Vector2(24, 40), new Vector2(40, 10), new Vector2(24, 19), new Vector2(8, 10)), Gold);
        });

        /// <summary>An empty star-shard slot of the HUD; the filled shard is laid over it.</summary>
        public static Sprite ShardSlot => shardSlot ??= Paint("Shard Slot", 48, 48, new Vector2(0.5f, 0.5f), 100f,
            t => ShapePainter.Fill(t, Shape.Polygon(new Vector2(24, 46), new Vector2(40, 22), new Vector2(24, 2), new Vector2(8, 22)), new Color32(0, 0, 0, 110)));
    }
}
