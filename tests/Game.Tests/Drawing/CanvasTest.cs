using System.Numerics;
using CreationTool;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using Tintara.Controllers;
using Tintara.Tools;
using Vantor.MenuSystem;
using RawInput = Engine.Input.Input;

namespace Game.Tests.Drawing;

/// <summary>
/// A drawing canvas as the drawing page has it: event system, page, line configuration with the game's
/// brushes, canvas, canvas camera and screen camera, drawing an item of the given size whose region is
/// paintable everywhere.
/// </summary>
public abstract class CanvasTest : WorldTest
{
    public const float Frame = 1 / 60f;

    protected readonly BrushSet Brushes = Tintara.Tools.Brushes.Create();
    protected readonly LineConfig Line;
    protected readonly DrawToolManager Page;
    protected CanvasRig Rig;
    protected CreationItem Item;

    protected CanvasController Canvas => Rig.Canvas;
    protected RenderTexture Pixels => Canvas.BackLayerController.RenderTexture;
    protected ScreenCameraController Input => Rig.ScreenCamera;

    protected static readonly Color32 Empty = new(255, 255, 255, 0);   // the start image of an item with a region
    protected static readonly Color32 Ink = new(255, 0, 0, 255);

    protected CanvasTest(int size = 64)
    {
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<InputModule>();
        Line = new GameObject("Line Config").AddComponent<LineConfig>();
        Line.Brush = Brushes.pixelBrush;
        Line.Scale = 0f;   // the one-pixel pen
        Line.EquippedTool = SelectableTools.Pen;
        Line.Color.Color = new Color(1, 0, 0, 1);
        Page = new GameObject("Draw Page").AddComponent<DrawToolManager>();
        Page.IsActive = true;
        Rig = CanvasBuilder.Build(Vector3.Zero, Line, Page);
        Item = MakeItem(size);
        Canvas.SetActiveCreationItem(Item);
        Frames(2);
    }

    /// <summary>An item of that size: outline and start image clear, region paintable everywhere, a plain writer.</summary>
    protected static CreationItem MakeItem(int size, string id = "Sketch")
    {
        var region = new Texture2D(size, size) { Name = id + " region", FilterMode = FilterMode.Point };
        Array.Fill(region.RawPixels, new Color32(255, 255, 255, 255));
        region.Apply();
        return new CreationItem
        {
            CreationId = id,
            outlineTexture = new Texture2D(size, size) { Name = id + " outline" },
            regionTexture = region,
            spriteWriter = new BasicSpriteWriter { SpriteTexture = new Texture2D(size, size) { Name = id + " sprite" } },
        };
    }

    protected static void Frames(int count) => PlayerLoop.Run(count, Frame);

    /// <summary>The screen point over a canvas pixel's centre.</summary>
    protected Vector2 ScreenOf(Vector2 pixel)
    {
        var c = Canvas.Transform.Position;
        var world = new Vector3(pixel.X + 0.5f - Canvas.Width / 2f + c.X, pixel.Y + 0.5f - Canvas.Height / 2f + c.Y, 0);
        var s = Input.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses the left button over the first pixel, moves over the others a frame each, lets go over the last.</summary>
    protected void Drag(params Vector2[] pixels)
    {
        var feed = RawInput.Feed;
        feed.MoveMouse(ScreenOf(pixels[0]));
        feed.SetMouseButton(MouseButton.Left, true);
        Frames(1);
        foreach (var p in pixels.Skip(1))
        {
            feed.MoveMouse(ScreenOf(p));
            Frames(1);
        }
        feed.SetMouseButton(MouseButton.Left, false);
        Frames(1);
    }

    /// <summary>A press and release over one pixel.</summary>
    protected void Tap(Vector2 pixel) => Drag(pixel, pixel);

    protected Color32 At(int x, int y) => Pixels.GetPixel32(x, y);

    protected Color32[] Snapshot() => (Color32[])Pixels.RawPixels.Clone();
}
