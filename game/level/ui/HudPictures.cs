/*
 * Paints the HUD's sprites from simple shapes, each the first time its property is read, and keeps
 * it in a static field so that later readers share the same sprite. Within a picture the shapes
 * are painted in order, later ones over earlier ones.
 */
using Engine;
using Engine.Graphics;
using Vantor.MenuSystem;

namespace Vantor.UI
{
    /// <summary>The HUD's own pictures, painted in code: clock, trigger flag, defeat mark, build hammer and the hold ring.</summary>
    public static class HudPictures
    {
        /// <summary>
        /// The shapes use fixed coordinates around a centre near 48, so a change of this size does
        /// not scale them.
        /// </summary>
        const int Size = MenuPictures.IconSize;
        static readonly Color32 White = MenuPictures.White, Clear = MenuPictures.Clear;
        static readonly Color32 Red = new(215, 80, 70, 255), Green = new(90, 175, 85, 255), Wood = new(170, 110, 60, 255), Steel = new(150, 160, 175, 255);

        static Sprite clock, triggerZone, defeat, build, ring;

        public static Sprite Clock => clock ??= MenuPictures.Paint("HUD Clock", Size, t =>
        {
            MenuPainter.Circle(t, 48, 48, 44, Palette.Ink);
            // The smaller white disc over the ink one leaves a rim 6 wide (44 - 38); swapped, the
            // ink would cover it.
            MenuPainter.Circle(t, 48, 48, 38, White);
            MenuPainter.Rect(t, 45, 46, 6, 30, Palette.Ink);
            MenuPainter.Rect(t, 46, 45, 24, 6, Palette.Ink);
        });

        public static Sprite TriggerZone => triggerZone ??= MenuPictures.Paint("HUD Flag", Size, t =>
        {
            MenuPainter.Rect(t, 22, 8, 8, 80, Palette.Ink);
            MenuPainter.Triangle(t, 30, 86, 30, 48, 80, 67, Green);
        });

        public static Sprite Defeat => defeat ??= MenuPictures.Paint("HUD Defeat", Size, t =>
        {
            MenuPainter.Circle(t, 48, 54, 34, Red);
            MenuPainter.Rect(t, 30, 12, 36, 22, Red);
            // Painted after the red shapes, which would otherwise hide both discs.
            MenuPainter.Circle(t, 36, 56, 8, White);
            MenuPainter.Circle(t, 60, 56, 8, White);
        });

        public static Sprite Build => build ??= MenuPictures.Paint("HUD Hammer", Size, t =>
        {
            MenuPainter.Rect(t, 42, 6, 12, 62, Wood);
            MenuPainter.Rect(t, 18, 62, 60, 24, Steel);
            MenuPainter.Rect(t, 18, 62, 60, 5, Palette.Ink);
        });

        /// <summary>A thick ring the hold fills round.</summary>
        public static Sprite Ring => ring ??= MenuPictures.Paint("HUD Ring", Size, t =>
        {
            MenuPainter.Circle(t, 48, 48, 47, White);
            // Clears the middle of the white disc, leaving a band 8 wide (47 - 39).
            MenuPainter.Circle(t, 48, 48, 39, Clear);
        });
    }
}
