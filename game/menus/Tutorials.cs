/*
 * Builds three tutorials in code instead of loading art. Register gives Resources one factory per
 * path, so nothing is painted until a factory runs. A factory paints its picture pages at once
 * through Picture, while Video only hands over a method that draws a single frame by number.
 * Pictures and frames share the same pixel size and the same coordinates, with y growing upwards
 * from the bottom edge. The page terms double as texture names and as the base terms that
 * TutorialPopup looks up.
 */
using System.Numerics;
using Engine;
using Engine.Cinema;
using Engine.Graphics;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The tutorials under "Tutorials/": pictures painted here into textures and short videos drawn
    /// frame by frame, each page with its description term.
    /// </summary>
    public static class Tutorials
    {
        public const string Folder = "Tutorials/";
        public const string SafetySystem = Folder + "009_Tutorial_Safety System";
        public const string ChallengeLevelIntros = Folder + "010_Tutorial_Village - Challenge Level Intros";
        public const string SwitchVillages = Folder + "011_Tutorial_Village - Switch Villages";
        public const int PictureWidth = 800, PictureHeight = 450;     // pixels, shown 1:1 on the reference canvas
        /// <summary>
        /// 48 frames at 24 per second make each clip two seconds long.
        /// </summary>
        const int VideoFrames = 48;
        const double VideoFrameRate = 24;

        static readonly Color32 Sky = new(170, 214, 240, 255);
        static readonly Color32 Grass = new(120, 190, 100, 255);
        static readonly Color32 Coin = new(245, 200, 60, 255);
        static readonly Color32 Slot = new(140, 180, 235, 255);
        static readonly Color32 Roof = new(205, 90, 80, 255);

        public static void Register()
        {
            // The order of the arguments is the order of the pages.
            Resources.RegisterAsset(SafetySystem, () => Tutorial("TUTORIAL/SAFETY/Title",
                Picture("TUTORIAL/SAFETY/Page1", ToyBarPicture),
                Video("TUTORIAL/SAFETY/Page2", "SafetyCoins", DrawCoinsToSlot),
                Picture("TUTORIAL/SAFETY/Page3", ExtraSlotPicture)));
            Resources.RegisterAsset(ChallengeLevelIntros, () => Tutorial("TUTORIAL/CHALLENGE/Title",
                Picture("TUTORIAL/CHALLENGE/Page1", BookPicture),
                Video("TUTORIAL/CHALLENGE/Page2", "ChallengeStars", DrawStarsFilling)));
            Resources.RegisterAsset(SwitchVillages, () => Tutorial("TUTORIAL/VILLAGES/Title",
                Picture("TUTORIAL/VILLAGES/Page1", VillagesPicture),
                Video("TUTORIAL/VILLAGES/Page2", "VillageWalk", DrawWalkToPortal)));
        }

        static TutorialScriptableObject Tutorial(string titleTerm, params TutorialScriptableObject.TutorialData[] pages) =>
            new() { TitleLocKey = titleTerm, TutorialInfo = pages.ToList() };

        /// <summary>
        /// The paint method only draws; Apply is called here once, after it, and before the sprite
        /// is made from the texture.
        /// </summary>
        static TutorialScriptableObject.TutorialData Picture(string term, Action<Texture2D> paint)
        {
            var texture = new Texture2D(PictureWidth, PictureHeight) { Name = term };
            paint(texture);
            texture.Apply();
            return new TutorialScriptableObject.TutorialData { Sprite = Sprite.Create(texture), DescLocKey = term };
        }

        static TutorialScriptableObject.TutorialData Video(string term, string clipName, Action<int, Texture2D> drawFrame) => new()
        {
            VideoClip = VideoClip.FromGenerator(clipName, PictureWidth, PictureHeight, VideoFrames, VideoFrameRate, drawFrame),
            DescLocKey = term,
        };

        /// <summary>
        /// Runs from 0 at frame 0 to exactly 1 at frame 47, so movements reach their end point on
        /// the last frame. The cast matters: integer division would give 0 for every frame but the
        /// last.
        /// </summary>
        static float Progress(int frame) => frame / (float)(VideoFrames - 1);

        // ---- pictures ----

        static void ToyBarPicture(Texture2D t)
        {
            MenuPainter.Fill(t, Sky);
            MenuPainter.Rect(t, 0, 0, PictureWidth, 90, Grass);
            MenuPainter.Rect(t, 120, 300, 560, 110, Palette.Paper);
            // Slots start at x 140, 270, 400 and 530, each 110 wide with a gap of 20. The first
            // three are filled; the fourth is dark and carries the coin.
            for (int i = 0; i < 4; i++) MenuPainter.Rect(t, 140 + i * 130, 315, 110, 80, i < 3 ? Slot : Palette.Ink);
            MenuPainter.Circle(t, 595, 355, 26, Coin);
        }

        static void ExtraSlotPicture(Texture2D t)
        {
            MenuPainter.Fill(t, Sky);
            MenuPainter.Rect(t, 0, 0, PictureWidth, 90, Grass);
            MenuPainter.Rect(t, 250, 150, 300, 200, Palette.Paper);
            MenuPainter.Rect(t, 350, 200, 100, 100, Slot);
            // Both bars are centred on (400, 250), the middle of the slot, so moving the slot
            // means moving them too.
            MenuPainter.Rect(t, 392, 215, 16, 70, Palette.Ink);     // the plus of the new slot
            MenuPainter.Rect(t, 365, 242, 70, 16, Palette.Ink);
        }

        static void BookPicture(Texture2D t)
        {
            MenuPainter.Fill(t, Sky);
            MenuPainter.Rect(t, 180, 80, 210, 290, Palette.Paper);
            MenuPainter.Rect(t, 410, 80, 210, 290, Palette.Paper);
            // The spine fills the gap from x 390 to 410 between the two pages.
            MenuPainter.Rect(t, 390, 80, 20, 290, Palette.Ink);
            for (int i = 0; i < 3; i++) MenuPainter.Star(t, 460 + i * 55, 300, 22, Coin);
        }

        /// <summary>
        /// Also the backdrop of DrawWalkToPortal, so it leaves Apply to its caller. The house
        /// centres, 180 and 620, lie equally far from the portal at 400.
        /// </summary>
        static void VillagesPicture(Texture2D t)
        {
            MenuPainter.Fill(t, Sky);
            MenuPainter.Rect(t, 0, 0, PictureWidth, 120, Grass);
            House(t, 120);
            House(t, 560);
            MenuPainter.Circle(t, 400, 190, 60, Slot);      // the portal between them
        }

        static void House(Texture2D t, int x)
        {
            MenuPainter.Rect(t, x, 120, 120, 100, Palette.Paper);
            // The eaves overhang the 120-wide wall by 15 on each side, and the peak stands above
            // its middle.
            MenuPainter.Triangle(t, x - 15, 220, x + 135, 220, x + 60, 290, Roof);
        }

        // ---- video frames ----

        static void DrawCoinsToSlot(int frame, Texture2D t)
        {
            MenuPainter.Fill(t, Sky);
            MenuPainter.Rect(t, 560, 300, 140, 100, Slot);
            float p = Progress(frame);
            // The sine term lifts the straight path into an arc and is zero at both ends. Halfway
            // the coin is at (365, 315), 80 above the line; it lands at (630, 350), the centre of
            // the slot.
            int x = (int)float.Lerp(100, 630, p), y = (int)(float.Lerp(120, 350, p) + 80 * MathF.Sin(p * MathF.PI));
            MenuPainter.Circle(t, x, y, 28, Coin);
            t.Apply();
        }

        static void DrawStarsFilling(int frame, Texture2D t)
        {
            MenuPainter.Fill(t, Palette.Paper);
            // Truncation gives 0, 1, 2 and 3 stars for 12 frames each: frame 11 gives 0.94, so
            // none, and frame 12 gives 1.02, so one. A factor of 3 would fill the last star on the
            // final frame only, and 4 would count to four there.
            int filled = (int)(Progress(frame) * 3.999f);
            for (int i = 0; i < 3; i++) MenuPainter.Star(t, 250 + i * 150, 225, 60, i < filled ? Coin : Slot);
            t.Apply();
        }

        static void DrawWalkToPortal(int frame, Texture2D t)
        {
            // Repainting the whole scene wipes the figure of the frame before.
            VillagesPicture(t);
            // From the middle of the left house to the middle of the portal.
            int x = (int)float.Lerp(180, 400, Progress(frame));
            MenuPainter.Rect(t, x - 15, 120, 30, 60, Palette.Ink);
            MenuPainter.Circle(t, x, 195, 18, Palette.Ink);
            t.Apply();
        }
    }
}
