/*
 * Builds the table from goal type to icon and tint. Each entry passes Entry a name, a colour and a
 * routine that paints the shape in white, and Entry pairs the resulting picture with the colour.
 * The coordinates are written for a 64 by 64 picture, so a new Size needs new coordinates.
 */
using Engine;
using Engine.Graphics;

namespace Vantor.MenuSystem
{
    /// <summary>The level-goal icons of the menu manager's table: white shapes the goal colour tints.</summary>
    public static class GoalIcons
    {
        const int Size = 64;       // pixels
        static readonly Color32 White = new(255, 255, 255, 255);
        static readonly Color32 Clear = new(255, 255, 255, 0);

        public static Dictionary<LevelGoalType, MenuManager.GoalDisplayInfo> Build() => new()
        {
            [LevelGoalType.TriggerZone] = Entry("Goal Flag", new Color(0.35f, 0.7f, 0.35f), t =>
            {
                // The pole ends at x 20 and y 58 (14 + 6, 6 + 52), where the flag's triangle
                // begins.
                MenuPainter.Rect(t, 14, 6, 6, 52, White);
                MenuPainter.Triangle(t, 20, 58, 20, 32, 54, 45, White);
            }),
            [LevelGoalType.EnemyDefeat] = Entry("Goal Defeat", new Color(0.85f, 0.3f, 0.3f), t =>
            {
                MenuPainter.Circle(t, 32, 36, 22, White);
                MenuPainter.Rect(t, 20, 6, 24, 14, White);
            }),
            [LevelGoalType.Score] = Entry("Goal Score", new Color(0.95f, 0.75f, 0.2f), t => MenuPainter.Star(t, 32, 32, 30, White)),
            [LevelGoalType.Open] = Entry("Goal Open", new Color(0.4f, 0.6f, 0.9f), t =>
            {
                MenuPainter.Rect(t, 12, 4, 40, 56, White);
                // Painted second and 6 pixels inside the first rectangle on each side (18 - 12, 52
                // - 46), this clears the middle and leaves a frame; the other order would fill it
                // in again.
                MenuPainter.Rect(t, 18, 10, 28, 44, Clear);
                MenuPainter.Circle(t, 40, 32, 3, White);
            }),
            [LevelGoalType.Escort] = Entry("Goal Escort", new Color(0.7f, 0.45f, 0.85f), t =>
            {
                MenuPainter.Circle(t, 22, 44, 9, White);
                MenuPainter.Rect(t, 14, 6, 16, 28, White);
                MenuPainter.Circle(t, 44, 38, 7, White);
                MenuPainter.Rect(t, 38, 6, 12, 22, White);
            }),
        };

        static MenuManager.GoalDisplayInfo Entry(string name, Color color, Action<Texture2D> paint) =>
            new() { GoalIcon = MenuPictures.Paint(name, Size, paint), GoalColor = color };
    }
}
