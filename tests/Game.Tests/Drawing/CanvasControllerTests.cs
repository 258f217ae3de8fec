/*
 * Puts requests to a CanvasController (changing the item, clearing, saving, resetting, writing the
 * sprite) and checks what reaches the picture, the item and its sprite writer. Most requests only
 * take effect when the canvas camera renders, so tests run one or two frames before reading pixels
 * or expecting a callback, and some assert beforehand that nothing has happened yet. Most tests
 * use the 64-pixel canvas of the base class; those that need a canvas without an item, or at
 * another depth, build a second rig away from it.
 */
using System.Numerics;
using CreationTool;
using Engine;
using Engine.Graphics;
using Tintara.Canvas.Configs;
using Tintara.Controllers;
using Tintara.Tools;
using Tintara.Tools.Filters;

namespace Game.Tests.Drawing;

/// <summary>The canvas itself: sizes, input area, clears, reloads, read-backs and the sprite writer.</summary>
public class CanvasControllerTests : CanvasTest
{
    /// <summary>
    /// Opaque colour that whole pictures are filled with, so one pixel is enough to recognise a
    /// copy of them.
    /// </summary>
    static readonly Color32 Saved = new(0, 120, 255, 255);

    [Fact]
    public void ACanvasBeforeAnyItemIs128SquareWithAnInputArea728Square()
    {
        // The second rig stands at x = 2000 but shares the line settings and the page with the
        // first one.
        var fresh = CanvasBuilder.Build(new Vector3(2000, 0, 0), Line, Page).Canvas;
        Assert.Equal(new Vector2(128, 128), fresh.Size);
        // 128 pixels plus a margin of 300 on both sides gives 728. The depth of 1 limits how far a
        // point may lie from the canvas plane.
        Assert.Equal(new Vector3(728, 728, 1), fresh.inputBounds.Size);
        Assert.Equal(128, fresh.BackLayerController.RenderTexture.Width);
        Assert.Equal((128, 128), (fresh.RegionTexture.Width, fresh.OutlineTexture.Height));
        // With no item the load returns false and logs the reason, rather than throwing.
        Assert.False(fresh.LoadFromDiskOrClear());
        Assert.True(Log.Contains(LogLevel.Error, "No creation item loaded."));
    }

    /// <summary>
    /// The canvas is 64 wide, so half is 32 and the limit lies at 332: 32 + 300 is still inside, 32
    /// + 301 is not. A zero leaves that axis at the centre, so each row tests one edge alone.
    /// </summary>
    [Theory]
    [InlineData(300f, 0f, true)]
    [InlineData(301f, 0f, false)]
    [InlineData(0f, 300f, true)]
    [InlineData(0f, -301f, false)]
    public void InputCountsUpToTheMarginAroundTheCanvasEdge(float beyondX, float beyondY, bool inside)
    {
        float half = Canvas.Width / 2f;
        // The sign is taken out and put back so that the distance is added outwards: -301 becomes
        // -(32 + 301) = -333.
        var at = new Vector3(beyondX == 0 ? 0 : half + beyondX, beyondY == 0 ? 0 : MathF.Sign(beyondY) * (half + MathF.Abs(beyondY)), 0);
        Assert.Equal(inside, Canvas.isCoordWithinRect(at));
    }

    /// <summary>
    /// The input area is 1 deep and follows the canvas, so at z = 0.6 it spans 0.1 to 1.1. A point
    /// at z = 0 falls outside although its x is exactly right.
    /// </summary>
    [Fact]
    public void ACanvasHalfAUnitOffTheInputDepthTakesNoInput()
    {
        var item = MakeItem(32, "Off");
        var rig = CanvasBuilder.Build(new Vector3(3000, 0, 0.6f), Line, Page);
        rig.Canvas.SetActiveCreationItem(item);
        Assert.False(rig.Canvas.isCoordWithinRect(new Vector3(3000, 0, 0)));
        Assert.True(rig.Canvas.isCoordWithinRect(new Vector3(3000, 0, 0.6f)));
    }

    /// <summary>
    /// 0.999 would round to 255 as a byte, so the row shows that the float alpha itself is compared
    /// with 1. The shader is chosen in UpdateMeshSize, which must run after the colour changes.
    /// </summary>
    [Theory]
    [InlineData(1f, "Unlit/Texture")]
    [InlineData(0.999f, "Unlit/Transparent")]
    public void TheBackLayerIsOpaqueExactlyForAnOpaqueBackground(float alpha, string shader)
    {
        Canvas.DefaultBGColor = new Color(1, 1, 1, alpha);
        Canvas.BackLayerController.UpdateMeshSize();
        Assert.Equal(shader, Canvas.BackLayerController.GetComponent<MeshRenderer>().Material.Shader.Name);
    }

    [Fact]
    public void AnItemWithASavedPictureShowsItAfterOneRenderOfTheCanvasCamera()
    {
        var item = MakeItem(48, "Kept");
        item.SavedTexture = new Texture2D(48, 48);
        Array.Fill(item.SavedTexture.RawPixels, Saved);
        Canvas.SetActiveCreationItem(item);
        // The textures and the first undo snapshot have their new size as soon as the item is set;
        // only the picture itself has to wait for the render.
        Assert.Equal(48, Pixels.Width);
        Assert.Equal(48, Canvas.TmpTexture2D.Width);
        Assert.Equal(48, Canvas.UndoManager.SnapshotPool.snapshotHistory[0].RenderTexture.Width);
        Frames(1);
        Assert.All(Pixels.RawPixels, c => Assert.Equal(Saved, c));
    }

    [Fact]
    public void AnItemWithoutASavedPictureStaysClearedAndGoesToTheSpriteWriter()
    {
        var item = MakeItem(32, "Blank");
        var sprite = item.spriteWriter.SpriteTexture;
        // The sprite is filled beforehand so that an empty pixel at the end proves the cleared
        // canvas was written over it.
        Array.Fill(sprite.RawPixels, Saved);
        Canvas.SetActiveCreationItem(item);
        Frames(2);
        Assert.All(Pixels.RawPixels, c => Assert.Equal(Empty, c));
        Assert.Equal(Empty, sprite.GetPixel32(5, 5));
    }

    [Fact]
    public void TwoClearRequestsInAFrameCallOnlyTheSecondCallback()
    {
        var called = new List<int>();
        Canvas.CanvasCameraController.ClearRenderTexture(() => called.Add(1));
        Canvas.CanvasCameraController.ClearRenderTexture(() => called.Add(2));
        // Two frames give a first callback that was merely delayed time to show up in the list.
        Frames(2);
        Assert.Equal(new[] { 2 }, called);
    }

    /// <summary>
    /// The clear is requested before the second line begins and still wipes it, together with the
    /// older line. Within a frame the order of the calls does not decide; the clear is carried out
    /// last.
    /// </summary>
    [Fact]
    public void AClearLandsAfterTheStrokesOfItsFrame()
    {
        Drag(new Vector2(5, 5), new Vector2(20, 5));
        Frames(2);
        Canvas.ClearCanvas();
        Input.BeginLine(Line, 3, new Vector2(0, 0), false);
        Input.EndLine(3, new Vector2(0, 0));
        Frames(1);
        Assert.All(Pixels.RawPixels, c => Assert.Equal(Empty, c));
    }

    [Fact]
    public void ClearingWithNoItemClearsThePictureAndWritesNoSprite()
    {
        var rig = CanvasBuilder.Build(new Vector3(2000, 0, 0), Line, Page);
        // Filled with red first, since a picture that was already clear would prove nothing.
        rig.Canvas.BackLayerController.RenderTexture.Clear(Color.Red);
        rig.Canvas.ClearCanvas();
        Frames(3);
        Assert.All(rig.Canvas.BackLayerController.RenderTexture.RawPixels, c => Assert.Equal(new Color32(0, 0, 0, 0), c));
        // Having no item is a normal state for clearing, so the missing sprite writer is not
        // reported as it is when a write is asked for.
        Assert.False(Log.Contains(LogLevel.Error, CanvasController.NoSpriteWriterMessage));
    }

    [Fact]
    public void SavingIntoTheItemMarksItForSavingAndWritesNoFile()
    {
        Drag(new Vector2(5, 5), new Vector2(20, 5));
        bool done = false;
        Canvas.SaveChangesToDisk(() => done = true);
        // The callback waits for the render: code that reads SavedTexture right after the call,
        // without waiting for it, would come too early.
        Assert.False(done);
        Frames(1);
        Assert.True(done);
        Assert.True(Item.RequiresSave);
        Assert.Equal(Ink, Item.SavedTexture.GetPixel32(10, 5));
        // The folder is tested first because enumerating a folder that does not exist throws. Both
        // a missing and an empty folder count as no file written.
        Assert.False(Directory.Exists(Path.Combine(DataFolder, AndroidSaveFileReaderWriter.DrawingsFolder)) &&
                     Directory.EnumerateFiles(Path.Combine(DataFolder, AndroidSaveFileReaderWriter.DrawingsFolder)).Any());
    }

    /// <summary>
    /// The callback has to come even on failure, or a caller waiting for it would never go on.
    /// </summary>
    [Fact]
    public void WithoutASpriteWriterTheWriteSaysSoAndStillCallsBack()
    {
        Item.spriteWriter = null;
        bool done = false;
        Canvas.WriteToSprite(() => done = true);
        Frames(1);
        Assert.True(Log.Contains(LogLevel.Error, "Sprite Writer null"));
        Assert.True(done);
    }

    [Fact]
    public void TheSpriteWriterGetsTheCanvasAndTheOutlineWhenItWritesOutlines()
    {
        var outline = Item.outlineTexture;
        // The outline pixel lies off the stroke along y = 5, so its colour in the sprite can only
        // come from the outline texture.
        outline.SetPixel32(1, 1, new Color32(9, 9, 9, 255));
        Drag(new Vector2(5, 5), new Vector2(20, 5));
        // The callback is optional; null is accepted.
        Canvas.WriteToSprite(null);
        Frames(1);
        var sprite = Item.spriteWriter.SpriteTexture;
        Assert.Equal(Ink, sprite.GetPixel32(10, 5));
        Assert.Equal(new Color32(9, 9, 9, 255), sprite.GetPixel32(1, 1));
    }

    /// <summary>
    /// The picture has the canvas's 64 x 64 size. One reset reaches both the canvas and the sprite,
    /// and leaves the undo history empty, so a player cannot step back past it.
    /// </summary>
    [Fact]
    public void ResettingToAPicturePutsItOnTheCanvasThenCallsBackWithoutAnUndoStep()
    {
        var picture = new Texture2D(64, 64);
        Array.Fill(picture.RawPixels, Saved);
        bool done = false;
        Canvas.ResetToStart(picture, () => done = true);
        Frames(2);
        Assert.True(done);
        Assert.Equal(Saved, At(30, 30));
        Assert.Equal(Saved, Item.spriteWriter.SpriteTexture.GetPixel32(30, 30));
        Assert.Empty(Canvas.UndoManager.commandHistory);
    }

    [Fact]
    public void GetTextureReadsTheCanvasNow()
    {
        // Writes straight into the canvas's pixels and reads without running a frame, so a copy
        // kept from an earlier render would fail.
        Pixels.SetPixel32(3, 4, Saved);
        Assert.Equal(Saved, Canvas.GetTexture().GetPixel32(3, 4));
    }

    [Fact]
    public void TheCommandBufferIsEmptiedAfterEachRenderSoItsDrawsLandOnce()
    {
        var context = new BrushContext(Canvas, Line, Input);
        context.ResetBrushContext();
        var node = BrushContext.GetPointNode();
        // The point is made ready by hand, with status, size and material, so the filter queues
        // exactly one draw without any input. Its position is left unset, and the mark is looked
        // for at pixel (32, 32), the middle of the canvas.
        node.Value.Status = PointStatus.ReadyToApply;
        node.Value.Size = new Vector2(4, 4);
        node.Value.Material = new Material(Shader.Find("Sprites/Default"));
        context.Points.AddLast(node);
        new RenderSwatchCB().FilterBody(context);
        Assert.Equal(1, Canvas.CanvasCameraController.CommandBuffer.Count);
        Frames(1);
        Assert.Equal(0, Canvas.CanvasCameraController.CommandBuffer.Count);
        Assert.Equal(255, At(32, 32).A);
        var drawn = Snapshot();
        // A draw left in the buffer would be repeated by the next render and show again at (32,
        // 32) after the clear.
        Canvas.ClearCanvas();
        Frames(2);
        Assert.Equal(Empty, At(32, 32));
        Assert.NotEqual(drawn, Pixels.RawPixels);
    }

    /// <summary>
    /// World x plus 32 gives the pixel: -19.5 is in pixel 12, 10.5 in 42 and 20.5 in 52. The row y
    /// = 0.5 is pixel 32.
    /// </summary>
    [Fact]
    public void ALineDrawingObjectWaitsTwentyFramesThenFollowsItsObject()
    {
        var pen = new GameObject("pen").AddComponent<DrawingObjectController>();
        pen.LineConfig = Line;
        pen.ScreenCameraController = Input;
        pen.LineId = 4;
        pen.Transform.Position = new Vector3(-19.5f, 0.5f, 0);
        // Waits on the engine's own frame count rather than on a number of loops, so it also holds
        // if frames have already run during set-up.
        while (Time.FrameCount < 19)
        {
            Frames(1);
            Assert.Empty(Input.ContextByLineId);
        }
        Frames(2);
        Assert.True(Input.ContextByLineId.ContainsKey(4));
        pen.Transform.Position = new Vector3(10.5f, 0.5f, 0);
        Frames(1);
        // The object is moved again before the next frame, and the line still reaches that last
        // position: its end is carried out in the frame after the switch.
        pen.SetStatus(false);
        pen.Transform.Position = new Vector3(20.5f, 0.5f, 0);
        Frames(1);
        Assert.Empty(Input.ContextByLineId);
        Assert.Equal(Ink, At(12, 32));
        Assert.Equal(Ink, At(52, 32));   // the line ends where the object was when it was switched off
        Assert.Equal(Empty, At(53, 32));
    }

    /// <summary>
    /// The blank page returns the size it was given, while the streamed page gets its size from the
    /// PNG. A missing file yields a null outline instead of an exception.
    /// </summary>
    [Fact]
    public void PageDescriptionsReportTheirSizes()
    {
        Assert.Equal(Vector2.Zero, new ColoringPageConfig().GetSize());
        Assert.Equal(new Vector2(3, 4), new BlankPageConfig { Size = new Vector2(3, 4) }.GetSize());
        var png = Path.Combine(DataFolder, "page.png");
        // The folder has to exist before the file can be written into it.
        Directory.CreateDirectory(DataFolder);
        File.WriteAllBytes(png, new Texture2D(20, 10).EncodeToPNG());
        Assert.Equal(new Vector2(20, 10), new StreamingColoringPageConfig { OutlinePngPath = png }.GetSize());
        Assert.Null(new StreamingColoringPageConfig { OutlinePngPath = "no such page.png" }.OutlineTexture);
        Assert.EndsWith(Path.Combine("icons", "page7.png"), new BlankPageConfig { UniqueId = "page7" }.IconSavePath);
    }
}
