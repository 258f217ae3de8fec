using System.Numerics;
using CreationTool;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.Input;
using Game.Tests.Menus;
using Tintara.Controllers;
using Vantor.MenuSystem;

namespace Game.Tests.Creation;

/// <summary>
/// The drawing tool as the game opens it: the menu rig with the shipped catalogue as the save (its
/// pictures loaded), a named hero by default, the creation-tool manager with the hero and the story
/// items, and the game's template "CreationTool Menu". Sounds that start are recorded.
/// </summary>
public abstract class CreationToolTest : CatalogueMenuTest
{
    protected const string Named = "Sketcher";

    protected readonly CreationToolManager Tools;
    protected readonly List<string> Sounds = new();
    protected CreationToolMenu Tool { get; private set; }
    protected int Completions;

    protected CreationToolTest()
    {
        Game.CurrentPlatform = Platforms.PC;
        Save.PlayerName = Named;
        Save.CreationToolCursorSpeed = 2;               // as the save loader leaves a fresh save
        CreationContent.RegisterPictures();
        DataManager.PreLoadAssets();
        Tools = CreationContent.BuildManager();
        bool loaded = PlayerLoop.RunUntil(() => Tools._TemplatesLoaded && Tools.GetTemplates(DataManager.PlayerCreationItemId, false).Count == 5
            && Save.Decorations.All(d => d.SpriteAsset != null || d.Type != nameof(DecorationType.STAMP)), 300, Frame);
        Assert.True(loaded, $"templates {Tools._TemplatesLoaded} {string.Join(",", Tools.GetTemplates(DataManager.PlayerCreationItemId, false).Keys)} {string.Join(",", Save.Decorations.Where(d => d.SpriteAsset == null).Select(d => d.Decoration_Id))} {string.Join(" | ", Log.Entries.Select(e => e.Message).Take(5))}");
        AudioManager.Current.EventStarted += Sounds.Add;
        Log.Clear();
    }

    protected CreationItem Hero => Tools.PlayerDefaultCreationItem;
    protected CreationItem Story(string id) => Tools.GetCreationItemWithId(id);
    protected DrawToolManager Page => Tool.DrawTool;
    protected CanvasController Canvas => Page.canvasController;
    protected static float Now => Time.TimeSinceStartup;

    /// <summary>Opens the tool on the item as the menu manager does and lets it finish opening.</summary>
    protected CreationToolMenu Open(CreationItem item)
    {
        Manager.OpenCreationTool(item, null, () => Completions++);
        Assert.True(Manager.OpenMenus.Any(m => m is CreationToolMenu), string.Join(" | ", Log.Entries.Select(e => e.Message)));
        Tool = Assert.IsType<CreationToolMenu>(Manager.OpenMenus.Single(m => m is CreationToolMenu));
        Assert.True(PlayerLoop.RunUntil(() => Tool.IsActive && Page.IsActive, 120, Frame));
        return Tool;
    }

    /// <summary>Waits out the exit guard, so the next finish or cancel press is taken.</summary>
    protected static void PastExitGuard() => Frames(130);

    protected void PressYes()
    {
        Animate();
        Assert.True(Tool._PopupBox.IsActive);
        Tool._PopupBox.yesButton.OnClick();
    }

    protected void PressNo()
    {
        Animate();
        Tool._PopupBox.noButton.OnClick();
    }

    protected bool ToolGone => Tool == null || Tool.GameObject == null || Tool.GameObject.IsDestroyed;

    // ---- the canvas under the real pointer ----

    /// <summary>The screen point over a canvas pixel's centre.</summary>
    protected Vector2 ScreenOf(Vector2 pixel)
    {
        var c = Canvas.Transform.Position;
        var world = new Vector3(pixel.X + 0.5f - Canvas.Width / 2f + c.X, pixel.Y + 0.5f - Canvas.Height / 2f + c.Y, 0);
        var s = Page.ScreenCameraController.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses the left button over the first pixel, moves over the others a frame each, lets go over the last.</summary>
    protected void Drag(params Vector2[] pixels)
    {
        Feed.MoveMouse(ScreenOf(pixels[0]));
        Feed.SetMouseButton(MouseButton.Left, true);
        Frames(1);
        foreach (var p in pixels.Skip(1))
        {
            Feed.MoveMouse(ScreenOf(p));
            Frames(1);
        }
        Feed.SetMouseButton(MouseButton.Left, false);
        Frames(3);
    }

    protected Color32 At(int x, int y) => Canvas.BackLayerController.RenderTexture.GetPixel32(x, y);

    protected Color32[] CanvasPixels() => (Color32[])Canvas.BackLayerController.RenderTexture.RawPixels.Clone();
}
