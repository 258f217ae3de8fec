using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Vantor.Navigation
{
    /// <summary>
    /// The exit gate of a section: open once the section's goal is met, it lets the hero out. Minimal
    /// until its own issue lands: it only knows whether it is open and never reports the hero; its
    /// template is a closed door painted in code, its pivot at its foot.
    /// </summary>
    public class LevelExitNode : Component
    {
        public bool IsOpen { get; private set; }

        public void OpenGate() => IsOpen = true;

        public void CloseGate() => IsOpen = false;

        public static void RegisterTemplate() => Resources.RegisterPrefab(Vantor.Level.LevelSection.DefaultExitPath, () =>
        {
            const int W = 32, H = 64;
            var t = ShapePainter.NewPicture(W, H, "Door");
            ShapePainter.Fill(t, Shape.Box(1, 0, W - 1, H - 1, 12), Palette.Ink);
            ShapePainter.Fill(t, Shape.Box(4, 0, W - 4, H - 4, 10), new Color32(160, 100, 60, 255));
            ShapePainter.Fill(t, Shape.Circle(W - 9, H / 2 - 4, 2.5f), Palette.Gold);
            var door = new GameObject("LevelExit");
            var picture = new GameObject("Door");
            picture.Transform.SetParent(door.Transform, false);
            var renderer = picture.AddComponent<SpriteRenderer>();
            t.Apply();
            renderer.Sprite = Sprite.Create(t, new Rect(0, 0, W, H), new Vector2(0.5f, 0f), W);
            renderer.SortingOrder = -5;
            door.AddComponent<LevelExitNode>();
            return door;
        });
    }
}
