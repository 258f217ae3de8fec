/*
 * Paints square 128-pixel textures from circles, rectangles, triangles and stars, and hands them
 * to the asset loader as functions rather than finished images. A table maps each loader key to a
 * painter, an action that draws on the texture it is given; Toy builds such painters for round
 * figures, and Mirrored wraps a painter to reflect its result from left to right. Register walks
 * the table and wraps each painter in a call to MenuPictures.Paint, which puts the drawing off
 * until it is asked for. Within a painter the order matters, since later shapes cover earlier
 * ones, and y grows upward.
 */
using Engine;
using Engine.Graphics;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The pictures of the catalogue rows, painted in code and offered to the keyed asset loader under
    /// the keys the rows name: the toys' bar icons ("Icon_" + id), the stickers (with their left-hand
    /// and left-foot mirror images), the stamps and the patterns (the templates' pictures are the creation
    /// tool's, at the drawings' sizes). Each is painted when it is loaded.
    /// </summary>
    public static class CataloguePictures
    {
        /// <summary>
        /// The painters use fixed coordinates made for 128 pixels, such as a centre at 64; only the
        /// two patterns and Register read this constant. Changing it alone would not scale the
        /// pictures but leave them in a corner or cut them off.
        /// </summary>
        const int Size = 128;    // pixels, square

        static readonly Color32 Ink = Palette.Ink;
        static readonly Color32 White = MenuPictures.White;
        /// <summary>
        /// Clear is painted like any other colour to cut holes: the hoop and the swirl rely on it
        /// replacing the pixels beneath instead of being blended over them.
        /// </summary>
        static readonly Color32 Clear = MenuPictures.Clear;

        /// <summary>
        /// The casts do not clamp in C#'s default unchecked context, so each part must lie in 0 to
        /// 255; 256 would turn into 0. Alpha is fixed at 255, so the colours built here are opaque.
        /// </summary>
        static Color32 C(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, 255);

        /// <summary>A round toy with eyes, in its own colours, and what sets it apart drawn over it.</summary>
        static Action<Texture2D> Toy(Color32 body, Action<Texture2D> extra = null) => t =>
        {
            // Two discs on one centre, radius 50 in ink and then 44 in the body colour, leave an
            // outline 6 pixels wide. The body covers x 14 to 114 and y 6 to 106, which is why hats
            // and horns start between y 92 and 100: they have to overlap the head to look
            // attached.
            MenuPainter.Circle(t, 64, 56, 50, Ink);
            MenuPainter.Circle(t, 64, 56, 44, body);
            extra?.Invoke(t);
            // The eyes follow the extra so that it cannot hide them. The belly of Icon_Pengoon
            // reaches y 68 and the eyes start at y 56, so in the other order it would cover their
            // lower part.
            Eyes(t, 64, 66);
        };

        static void Eyes(Texture2D t, int cx, int cy)
        {
            MenuPainter.Circle(t, cx - 16, cy, 10, White);
            MenuPainter.Circle(t, cx + 16, cy, 10, White);
            // Both pupils sit 2 pixels to the right of the whites' centres (50 against 48 and 82
            // against 80 when cx is 64), so the two eyes look the same way.
            MenuPainter.Circle(t, cx - 14, cy, 5, Ink);
            MenuPainter.Circle(t, cx + 18, cy, 5, Ink);
        }

        /// <summary>
        /// Building the table only creates delegates; no texture is touched until one is run. This
        /// form of initializer lets a repeated key replace the earlier entry without an error, so a
        /// copied row whose key was left unchanged silently takes the place of the first picture.
        /// </summary>
        static readonly Dictionary<string, Action<Texture2D>> pictures = new()
        {
            // ---- toys ----
            ["Icon_Dovi_Standard"] = Toy(C(120, 190, 240)),
            ["Icon_Dovi_Bucket"] = Toy(C(120, 190, 240), t =>
            {
                MenuPainter.Rect(t, 34, 96, 60, 26, Ink);
                MenuPainter.Rect(t, 38, 100, 52, 18, C(170, 170, 185));
            }),
            ["Icon_Dovi_Spike"] = Toy(C(150, 120, 220), t =>
            {
                // x takes 24, 56 and 88, so three spikes stand side by side from x 24 to 120, each
                // 32 wide with its tip over its middle.
                for (int x = 24; x <= 88; x += 32) MenuPainter.Triangle(t, x, 92, x + 16, 126, x + 32, 92, Ink);
            }),
            ["Icon_Dovi_Fire"] = Toy(C(245, 130, 60), t =>
            {
                MenuPainter.Triangle(t, 44, 96, 64, 127, 84, 96, C(250, 210, 70));
                MenuPainter.Triangle(t, 54, 96, 64, 114, 74, 96, C(240, 90, 40));
            }),
            ["Icon_Dovi_Wood"] = Toy(C(180, 130, 80), t =>
            {
                MenuPainter.Rect(t, 24, 40, 80, 4, C(130, 90, 50));
                MenuPainter.Rect(t, 30, 28, 68, 4, C(130, 90, 50));
            }),
            ["Icon_Dovi_Boom"] = Toy(C(70, 70, 90), t =>
            {
                MenuPainter.Rect(t, 60, 98, 8, 20, C(160, 120, 80));
                MenuPainter.Circle(t, 64, 120, 7, C(250, 200, 60));
            }),
            ["Icon_Roly"] = Toy(C(230, 100, 130), t => MenuPainter.Rect(t, 20, 52, 88, 8, C(200, 70, 100))),
            ["Icon_Grabber"] = Toy(C(110, 200, 160), t =>
            {
                MenuPainter.Triangle(t, 4, 40, 24, 70, 20, 30, Ink);
                MenuPainter.Triangle(t, 124, 40, 104, 70, 108, 30, Ink);
            }),
            ["Icon_Pusher"] = t =>
            {
                // The body is square, so Toy does not fit: the painter draws its own outline,
                // again 6 pixels wide on each side, and calls Eyes itself.
                MenuPainter.Rect(t, 12, 8, 104, 100, Ink);
                MenuPainter.Rect(t, 18, 14, 92, 88, C(230, 190, 80));
                Eyes(t, 64, 70);
            },
            ["Icon_MegaMini"] = t =>
            {
                // Toy returns a painter, and the second pair of brackets runs it at once on this
                // texture. What follows is drawn after the eyes, unlike an extra passed to Toy,
                // which comes before them.
                Toy(C(240, 160, 200))(t);
                MenuPainter.Circle(t, 100, 24, 20, Ink);
                MenuPainter.Circle(t, 100, 24, 16, C(240, 160, 200));
            },
            ["Icon_Doot"] = Toy(C(250, 225, 90), t =>
            {
                MenuPainter.Rect(t, 60, 98, 8, 22, Ink);
                MenuPainter.Circle(t, 64, 120, 8, C(240, 90, 90));
            }),
            ["Icon_HoverHearth"] = t =>
            {
                MenuPainter.Rect(t, 24, 20, 80, 70, Ink);
                MenuPainter.Rect(t, 30, 26, 68, 58, C(170, 90, 70));
                MenuPainter.Rect(t, 44, 26, 40, 26, Ink);
                MenuPainter.Triangle(t, 48, 30, 64, 56, 80, 30, C(250, 170, 60));
                Eyes(t, 64, 70);
                MenuPainter.Circle(t, 12, 100, 10, C(245, 130, 60));
                MenuPainter.Circle(t, 116, 100, 10, C(245, 130, 60));
            },
            ["Icon_SwordFisher"] = Toy(C(90, 150, 210), t =>
            {
                MenuPainter.Triangle(t, 0, 60, 24, 66, 24, 54, Ink);
                MenuPainter.Triangle(t, 104, 56, 127, 80, 127, 32, Ink);
            }),
            ["Icon_Doot_Ice"] = Toy(C(170, 215, 245), t =>
            {
                MenuPainter.Rect(t, 60, 98, 8, 22, Ink);
                MenuPainter.Circle(t, 64, 120, 8, C(235, 250, 255));
            }),
            ["Icon_Bomber"] = t =>
            {
                Toy(C(240, 150, 190))(t);
                MenuPainter.Triangle(t, 4, 70, 30, 90, 24, 56, Ink);
                MenuPainter.Triangle(t, 124, 70, 98, 90, 104, 56, Ink);
                MenuPainter.Circle(t, 64, 16, 14, Ink);
                MenuPainter.Circle(t, 64, 16, 11, C(250, 245, 225));
            },
            ["Icon_Chimera"] = Toy(C(200, 120, 90), t =>
            {
                MenuPainter.Triangle(t, 28, 92, 40, 124, 52, 92, Ink);
                MenuPainter.Triangle(t, 76, 92, 88, 124, 100, 92, Ink);
                MenuPainter.Triangle(t, 0, 40, 22, 52, 22, 28, C(250, 170, 60));
            }),
            ["Icon_Frog"] = t =>
            {
                MenuPainter.Circle(t, 64, 48, 48, Ink);
                MenuPainter.Circle(t, 64, 48, 42, C(110, 190, 80));
                MenuPainter.Circle(t, 40, 92, 20, Ink);
                MenuPainter.Circle(t, 88, 92, 20, Ink);
                MenuPainter.Circle(t, 40, 92, 15, White);
                MenuPainter.Circle(t, 88, 92, 15, White);
                MenuPainter.Circle(t, 42, 92, 7, Ink);
                MenuPainter.Circle(t, 90, 92, 7, Ink);
                MenuPainter.Rect(t, 40, 36, 48, 5, Ink);
            },
            ["Icon_Leapling"] = Toy(C(245, 150, 60), t =>
            {
                // y takes 0, 6 and 12, which gives two stacks of three bars, each bar 4 high with
                // 2 between. The top bars end at y 16 and so overlap the body, which starts at y
                // 6.
                for (int y = 0; y < 14; y += 6)
                {
                    MenuPainter.Rect(t, 36, y, 18, 4, Ink);
                    MenuPainter.Rect(t, 74, y, 18, 4, Ink);
                }
            }),
            ["Icon_Pengoon"] = Toy(C(50, 70, 130), t =>
            {
                MenuPainter.Circle(t, 64, 40, 28, C(245, 245, 240));
                MenuPainter.Triangle(t, 4, 70, 26, 80, 26, 60, C(250, 180, 50));
            }),
            ["Icon_Seedling"] = Toy(C(245, 245, 240), t =>
            {
                MenuPainter.Rect(t, 60, 100, 8, 18, Ink);
                MenuPainter.Rect(t, 24, 116, 80, 8, Ink);
                MenuPainter.Circle(t, 64, 14, 14, C(90, 170, 70));
            }),
            ["Icon_Dodger"] = t =>
            {
                MenuPainter.Rect(t, 14, 10, 100, 100, Ink);
                MenuPainter.Rect(t, 20, 16, 88, 88, C(110, 180, 170));
                for (int y = 30; y < 90; y += 20) MenuPainter.Rect(t, 110, y, 16, 5, Ink);
                Eyes(t, 64, 70);
            },
            ["Icon_Dreamer"] = t =>
            {
                MenuPainter.Rect(t, 38, 8, 52, 62, Ink);
                MenuPainter.Rect(t, 43, 13, 42, 52, C(150, 130, 225));
                MenuPainter.Circle(t, 64, 86, 28, Ink);
                MenuPainter.Circle(t, 64, 86, 23, C(250, 222, 195));
                MenuPainter.Rect(t, 50, 86, 10, 3, Ink);
                MenuPainter.Rect(t, 68, 86, 10, 3, Ink);
                MenuPainter.Triangle(t, 38, 100, 90, 100, 108, 124, Ink);
                MenuPainter.Triangle(t, 44, 103, 86, 103, 102, 119, C(150, 130, 225));
                MenuPainter.Circle(t, 108, 122, 7, White);
            },
            ["Icon_Balloon"] = t =>
            {
                // The string and the knot come first, so the balloon's disc, whose lower edge is
                // at y 32, covers the knot's tip at y 42.
                MenuPainter.Rect(t, 62, 4, 4, 30, Ink);
                MenuPainter.Triangle(t, 54, 30, 74, 30, 64, 42, Ink);
                MenuPainter.Circle(t, 64, 78, 46, Ink);
                MenuPainter.Circle(t, 64, 78, 40, C(235, 85, 95));
                MenuPainter.Circle(t, 46, 96, 8, C(250, 190, 195));
                Eyes(t, 64, 78);
            },
            ["Icon_SuperRira"] = Toy(C(190, 80, 150), t =>
            {
                foreach (int x in new[] { 10, 118 })
                {
                    // At x 10 the ink disc runs from -2 to 22, and at x 118 from 106 to 130, so
                    // this relies on the painter leaving out pixels beyond the texture's edges.
                    MenuPainter.Circle(t, x, 56, 12, Ink);
                    MenuPainter.Circle(t, x, 56, 8, C(240, 170, 90));
                }
            }),
            ["Icon_Lizard"] = Toy(C(110, 185, 90), t =>
            {
                MenuPainter.Rect(t, 4, 40, 30, 8, C(235, 110, 140));
                MenuPainter.Circle(t, 6, 44, 8, C(235, 110, 140));
            }),
            ["Icon_Swooper"] = Toy(C(90, 80, 150), t =>
            {
                MenuPainter.Triangle(t, 0, 90, 30, 60, 20, 124, C(60, 50, 110));
                MenuPainter.Triangle(t, 127, 90, 98, 60, 108, 124, C(60, 50, 110));
            }),
            ["Icon_BouncePad"] = t =>
            {
                // y takes 20, 36, 52 and 68. The last bar reaches y 76, and its upper part
                // vanishes behind the plate that starts at y 70 and is painted later.
                for (int y = 20; y < 70; y += 16) MenuPainter.Rect(t, 36, y, 56, 8, Ink);
                MenuPainter.Rect(t, 12, 8, 104, 14, Ink);
                MenuPainter.Rect(t, 8, 70, 112, 26, Ink);
                MenuPainter.Rect(t, 12, 74, 104, 18, C(240, 100, 90));
            },
            ["Icon_Hoop"] = t =>
            {
                // Four discs on one centre, painted from the largest to the smallest, become
                // rings: ink from radius 58 to 52, orange to 40, ink to 34, and a see-through hole
                // inside. Another order would bury the smaller discs.
                MenuPainter.Circle(t, 64, 64, 58, Ink);
                MenuPainter.Circle(t, 64, 64, 52, C(250, 170, 60));
                MenuPainter.Circle(t, 64, 64, 40, Ink);
                MenuPainter.Circle(t, 64, 64, 34, Clear);
            },
            ["Icon_Seeker"] = t =>
            {
                // The star goes first so that the body, of radius 50, covers its middle and leaves
                // just the ends of its points, which reach 60.
                MenuPainter.Star(t, 64, 60, 60, Ink);
                Toy(C(240, 140, 40))(t);
            },
            ["Icon_InflatableHero"] = t =>
            {
                // The ink shapes are all painted before the red ones, so the red arms run into the
                // red body. Finishing the body first and the arms after it would draw ink lines
                // across the chest.
                MenuPainter.Circle(t, 64, 100, 24, Ink);
                MenuPainter.Rect(t, 40, 8, 48, 72, Ink);
                MenuPainter.Rect(t, 12, 50, 104, 16, Ink);
                MenuPainter.Circle(t, 64, 100, 20, C(230, 60, 50));
                MenuPainter.Rect(t, 44, 12, 40, 64, C(230, 60, 50));
                MenuPainter.Rect(t, 16, 54, 96, 8, C(230, 60, 50));
                MenuPainter.Circle(t, 56, 104, 4, Ink);
                MenuPainter.Circle(t, 72, 104, 4, Ink);
            },
            ["Icon_HauntCairn"] = t =>
            {
                // The discs overlap, so the outlines go down before the fills. The middle outline
                // starts at y 46 while the lowest fill reaches y 53; painted one whole stone at a
                // time, the middle outline would cut into that fill.
                MenuPainter.Circle(t, 64, 28, 30, Ink);
                MenuPainter.Circle(t, 64, 68, 22, Ink);
                MenuPainter.Circle(t, 64, 102, 16, Ink);
                MenuPainter.Circle(t, 64, 28, 25, C(200, 200, 195));
                MenuPainter.Circle(t, 64, 68, 17, C(250, 220, 60));
                MenuPainter.Circle(t, 64, 102, 11, C(200, 200, 195));
            },
            ["Icon_Hootlamp"] = t =>
            {
                MenuPainter.Triangle(t, 20, 96, 40, 108, 26, 124, Ink);
                MenuPainter.Triangle(t, 108, 96, 88, 108, 102, 124, Ink);
                MenuPainter.Rect(t, 24, 8, 80, 90, Ink);
                MenuPainter.Rect(t, 30, 14, 68, 78, C(150, 105, 70));
                Eyes(t, 64, 72);
                MenuPainter.Circle(t, 48, 72, 12, C(255, 225, 120));
                MenuPainter.Circle(t, 80, 72, 12, C(255, 225, 120));
                MenuPainter.Circle(t, 48, 72, 5, Ink);
                MenuPainter.Circle(t, 80, 72, 5, Ink);
                MenuPainter.Triangle(t, 56, 56, 72, 56, 64, 42, C(240, 180, 60));
            },

            // ---- stickers ----
            ["Stickers/H_Crown"] = t =>
            {
                MenuPainter.Rect(t, 16, 24, 96, 40, Ink);
                // The ink points are 32 wide in steps of 32, the gold ones 24 wide in steps of 30,
                // so each gold point stays within its ink one: the middle one spans x 52 to 76
                // inside 48 to 80.
                foreach (int x in new[] { 16, 48, 80 }) MenuPainter.Triangle(t, x, 60, x + 16, 112, x + 32, 60, Ink);
                MenuPainter.Rect(t, 22, 30, 84, 30, C(250, 200, 60));
                foreach (int x in new[] { 22, 52, 82 }) MenuPainter.Triangle(t, x, 58, x + 12, 100, x + 24, 58, C(250, 200, 60));
                foreach (int x in new[] { 38, 64, 90 }) MenuPainter.Circle(t, x, 44, 7, C(220, 70, 90));
            },
            ["Stickers/H_PartyHat"] = t =>
            {
                MenuPainter.Triangle(t, 20, 12, 64, 116, 108, 12, Ink);
                MenuPainter.Triangle(t, 28, 18, 64, 104, 100, 18, C(120, 200, 240));
                MenuPainter.Rect(t, 36, 40, 56, 10, C(250, 120, 160));
                MenuPainter.Rect(t, 48, 68, 32, 8, C(250, 120, 160));
                MenuPainter.Circle(t, 64, 114, 12, C(250, 220, 80));
            },
            ["Stickers/B_Cape"] = t =>
            {
                MenuPainter.Triangle(t, 40, 116, 8, 8, 64, 8, Ink);
                MenuPainter.Triangle(t, 88, 116, 120, 8, 64, 8, Ink);
                MenuPainter.Rect(t, 40, 8, 48, 108, Ink);
                MenuPainter.Triangle(t, 44, 110, 16, 14, 64, 14, C(210, 60, 70));
                MenuPainter.Triangle(t, 84, 110, 112, 14, 64, 14, C(210, 60, 70));
                MenuPainter.Rect(t, 44, 14, 40, 96, C(210, 60, 70));
                MenuPainter.Rect(t, 36, 106, 56, 12, C(250, 200, 60));
            },
            ["Stickers/B_Wings"] = t =>
            {
                // The two centres lie 28 pixels to either side of x 64, so the picture is its own
                // mirror image and needs no left-hand entry.
                foreach (int x in new[] { 36, 92 })
                {
                    MenuPainter.Circle(t, x, 76, 32, Ink);
                    MenuPainter.Circle(t, x, 40, 22, Ink);
                    MenuPainter.Circle(t, x, 76, 27, C(230, 245, 255));
                    MenuPainter.Circle(t, x, 40, 17, C(200, 230, 250));
                }
            },
            ["Stickers/A_Mitten"] = Mitten,
            ["Stickers/A_Mitten_Left"] = Mirrored(Mitten),
            ["Stickers/A_Claw"] = Claw,
            ["Stickers/A_Claw_Left"] = Mirrored(Claw),
            ["Stickers/F_Boot"] = Boot,
            ["Stickers/F_Boot_Left"] = Mirrored(Boot),
            ["Stickers/F_Flipper"] = Flipper,
            ["Stickers/F_Flipper_Left"] = Mirrored(Flipper),

            // ---- decorations ----
            ["Decorations/Stamp_Star"] = t =>
            {
                MenuPainter.Star(t, 64, 62, 60, Ink);
                MenuPainter.Star(t, 64, 62, 50, C(250, 200, 60));
            },
            ["Decorations/Stamp_Heart"] = t =>
            {
                MenuPainter.Circle(t, 42, 80, 30, C(230, 70, 100));
                MenuPainter.Circle(t, 86, 80, 30, C(230, 70, 100));
                MenuPainter.Triangle(t, 14, 72, 64, 10, 114, 72, C(230, 70, 100));
            },
            ["Decorations/Stamp_Swirl"] = t =>
            {
                // r takes 60, 48, 36, 24 and 12, and r / 12 gives 5 down to 1. The odd ones are
                // coloured and the even ones cut out again, which leaves rings from 60 to 48 and
                // from 36 to 24 round a solid disc of 12.
                for (int r = 60; r > 0; r -= 12)
                    MenuPainter.Circle(t, 64, 64, r, (r / 12) % 2 == 1 ? C(120, 110, 220) : Clear);
            },
            ["Decorations/Pattern_Stripes"] = t =>
            {
                // Bands of 16 at y 0, 32, 64 and 96 leave equal gaps unpainted. Size is a multiple
                // of the step of 32, so copies laid above each other join without a seam.
                for (int y = 0; y < Size; y += 32) MenuPainter.Rect(t, 0, y, Size, 16, C(110, 170, 230));
            },
            ["Decorations/Pattern_Dots"] = t =>
            {
                // Four rows of four dots at 16, 48, 80 and 112: the margin of 16 is half the step
                // of 32, so spacing stays even across the edges of neighbouring copies.
                for (int y = 16; y < Size; y += 32)
                    for (int x = 16; x < Size; x += 32) MenuPainter.Circle(t, x, y, 9, C(240, 120, 150));
            },
        };

        static void Mitten(Texture2D t)
        {
            MenuPainter.Circle(t, 70, 76, 40, Ink);
            MenuPainter.Circle(t, 30, 62, 18, Ink);
            MenuPainter.Rect(t, 36, 8, 68, 60, Ink);
            MenuPainter.Circle(t, 70, 76, 34, C(90, 140, 230));
            MenuPainter.Circle(t, 30, 62, 12, C(90, 140, 230));
            MenuPainter.Rect(t, 42, 22, 56, 50, C(90, 140, 230));
            MenuPainter.Rect(t, 42, 12, 56, 12, White);
        }

        static void Claw(Texture2D t)
        {
            MenuPainter.Circle(t, 64, 40, 36, Ink);
            MenuPainter.Circle(t, 64, 40, 30, C(140, 110, 90));
            foreach (int x in new[] { 30, 58, 86 })
            {
                // The tip stands 6 pixels from the left corner and 12 from the right one, so each
                // talon leans to the left, and the other hand needs the mirrored picture.
                MenuPainter.Triangle(t, x, 64, x + 6, 124, x + 18, 64, Ink);
                MenuPainter.Triangle(t, x + 4, 66, x + 7, 112, x + 14, 66, C(240, 235, 225));
            }
        }

        static void Boot(Texture2D t)
        {
            MenuPainter.Rect(t, 28, 20, 44, 100, Ink);
            MenuPainter.Rect(t, 28, 8, 92, 40, Ink);
            MenuPainter.Rect(t, 34, 26, 32, 88, C(150, 95, 55));
            MenuPainter.Rect(t, 34, 14, 80, 28, C(150, 95, 55));
            // The dark sole lies on the lowest 8 rows of the foot's fill, y 14 to 22, so it has to
            // be painted after it.
            MenuPainter.Rect(t, 34, 14, 80, 8, C(90, 55, 30));
        }

        static void Flipper(Texture2D t)
        {
            MenuPainter.Triangle(t, 24, 124, 4, 8, 124, 8, Ink);
            MenuPainter.Triangle(t, 28, 112, 14, 14, 112, 14, C(80, 190, 150));
            MenuPainter.Rect(t, 14, 14, 24, 100, C(80, 190, 150));
        }

        static Action<Texture2D> Mirrored(Action<Texture2D> paint) => t =>
        {
            paint(t);
            // The rows are reversed in place, so this counts on RawPixels handing out the
            // texture's own pixels, one element each and row after row; in a copy the change would
            // be lost.
            var px = t.RawPixels;
            // Each row is reversed by itself, so a pixel at x moves to Width - 1 - x and keeps its
            // y. In a texture 128 wide, row 2 starts at element 256, and the mitten's thumb moves
            // from a centre at x 30 to 97. Reversing the whole array at once would also turn the
            // picture upside down.
            for (int row = 0; row < t.Height; row++)
                Array.Reverse(px, row * t.Width, t.Width);
        };

        /// <summary>
        /// Offers every picture to the asset loader, and a toy's icon as its preview too when the toy has no
        /// preview of its own pictures; the menu manager calls it when it wakes.
        /// </summary>
        public static void Register()
        {
            // The ids are taken once, before the loop, so a toy added to them later is not seen
            // here.
            var painted = ToyIcons.Ids.ToHashSet();
            foreach (var (key, paint) in pictures)
            {
                // key and paint are new variables on each pass, so each stored function keeps its
                // own pair and does not end up painting the last entry.
                AssetLoader.Register(key, () => MenuPictures.Paint(key, Size, paint));
                if (!key.StartsWith(DataManager.UI_ICON_PREFIX, StringComparison.Ordinal)) continue;
                // The test above has let through only keys that begin with the prefix, so the
                // slice cannot run out of range. With the prefix "Icon_", "Icon_Dovi_Fire" gives
                // "Dovi_Fire"; "Stickers/H_Crown" never gets here and has just its loader entry.
                string id = key[DataManager.UI_ICON_PREFIX.Length..];
                if (!painted.Contains(id)) ToyIcons.RegisterPreview(id, () => MenuPictures.Paint(key, Size, paint));
            }
        }
    }
}
