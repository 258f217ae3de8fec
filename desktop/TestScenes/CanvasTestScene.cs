using System.Numerics;
using CreationTool;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Tintara.Controllers;
using Tintara.Tools;
using Vantor.MenuSystem;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// The drawing canvas on its own: the hero drawing with its outline in front, the screen camera that
/// shows it, and the medium pen in a colour the drawing does not use, so a window test can drag a line
/// with the real pointer and find it in the screenshot.
/// </summary>
public static class CanvasTestScene
{
    public const string Name = "CanvasTestScene";
    public static readonly Color32 Ink = new(20, 190, 60, 255);

    public static void Register() => SceneManager.Register(Name, _ => Build());

    static void Build()
    {
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<InputModule>();
        var line = new GameObject("Line Config").AddComponent<LineConfig>();
        line.Brush = Brushes.Create().pixelBrushMedium;
        line.EquippedTool = SelectableTools.Pen;
        line.Color.Color = Ink;
        var page = new GameObject("Draw Page").AddComponent<DrawToolManager>();
        var rig = CanvasBuilder.Build(Vector3.Zero, line, page);
        rig.Canvas.GameObject.AddComponent<DrawHeroWhenStarted>().Page = page;
    }

    /// <summary>Once the scene's objects are awake, opens the page and puts the hero drawing on the canvas, as the draw page does.</summary>
    sealed class DrawHeroWhenStarted : Component
    {
        public DrawToolManager Page;

        protected internal override void Start()
        {
            Page.IsActive = true;
            var hero = CreationContent.MakeHeroItem();
            hero.SavedTexture = hero.originalTexture;
            GetComponent<CanvasController>().SetActiveCreationItem(hero);
        }
    }
}
