/*
 * Checks the triangles, colours and clip areas that canvases produce, and the pixels that end up
 * on the screen or in a camera's texture. Most tests build a canvas with the UiBuilder helpers,
 * turn it into a fresh DrawList with Draw, and inspect the vertices directly or through Area and
 * Bounds. The tests that read pixels step a whole frame instead. Positions in a draw list are
 * screen pixels with y growing downwards, while anchored positions in the canvas grow upwards from
 * its centre, which these canvases put at (960, 540).
 */
using System.Numerics;
using Engine.Graphics;
using Engine.UI;
using static Engine.Tests.UI.UiBuilder;

namespace Engine.Tests.UI;

public class CanvasDrawingTests : WorldTest
{
    /// <summary>
    /// Prepares the canvas before drawing it, since no frame has run to do so, and returns a new
    /// list so that vertices of an earlier draw can't be counted.
    /// </summary>
    static DrawList Draw(Canvas canvas)
    {
        var list = new DrawList();
        UIRenderer.PrepareCanvas(canvas);
        World.System<UIRenderer>().DrawCanvas(canvas, list);
        return list;
    }

    /// <summary>
    /// Sums half the cross product of two edges for each index triple. Taking the absolute value
    /// makes the winding irrelevant, but it also means that overlapping triangles count twice, so a
    /// shape that covers itself comes out too large.
    /// </summary>
    static float Area(DrawList list)
    {
        float area = 0;
        var v = list.Vertices;
        var i = list.Indices;
        for (int k = 0; k < i.Length; k += 3)
        {
            var a = v[i[k]].Position; var b = v[i[k + 1]].Position; var c = v[i[k + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    /// <summary>
    /// Finds the smallest rect round the vertices. Min and Max throw on an empty sequence, so the
    /// list must hold at least one vertex.
    /// </summary>
    static Rect Bounds(DrawList list)
    {
        var v = list.Vertices.ToArray();
        return Rect.MinMaxRect(v.Min(p => p.Position.X), v.Min(p => p.Position.Y), v.Max(p => p.Position.X), v.Max(p => p.Position.Y));
    }

    /// <summary>
    /// The box reaches 50 pixels either side of its centre. At x = 1000 it runs from 1910 to 2010,
    /// so 10 pixels remain on a screen 1920 wide; at 1100 it starts at 2010 and is gone. Vertically
    /// the screen ends 540 from the centre, and a box at 700 starts at 650.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 4)]          // in the middle
    [InlineData(1000f, 0f, 4)]       // 90 of its 100 pixels past the right edge: still partly seen
    [InlineData(1100f, 0f, 0)]       // wholly past the right edge
    [InlineData(-1100f, 0f, 0)]      // past the left edge
    [InlineData(0f, 700f, 0)]        // above the top
    [InlineData(0f, -700f, 0)]       // below the bottom
    public void AGraphicWhollyOffTheScreenAddsNoTriangles(float x, float y, int vertices)
    {
        var canvas = Canvas(new Vector2(1920, 1080));
        Add<Image>(canvas, "box", new Vector2(100, 100), new Vector2(x, y));
        Assert.Equal(vertices, Draw(canvas).VertexCount);
    }

    [Fact]
    public void ATextSpillingOutOfARectOffTheScreenStillDrawsWhatIsOnIt()
    {
        var canvas = Canvas(new Vector2(1920, 1080));
        // The rect ends 10 pixels left of the screen; the unwrapped letters run on to the right onto it.
        var label = Add<TextLabel>(canvas, "text", new Vector2(50, 50), new Vector2(-995, 0));
        label.WordWrapping = false;
        label.Alignment = TextAlignment.Left;
        label.FontSize = 40;
        label.Text = "WWWWWWWWWW";
        var drawn = Draw(canvas);
        Assert.True(drawn.VertexCount > 0, "no letter drawn");
        // The rect itself ends at -10, so only letters that overflow it can reach past 100. A cull
        // by the rect alone would drop them.
        Assert.True(Bounds(drawn).XMax > 100, $"the letters end at {Bounds(drawn).XMax}");
    }

    /// <summary>
    /// The full bar covers x 910 to 1010 and y 490 to 590. Origin 0 fills from the left or the
    /// bottom and origin 1 from the right or the top: a quarter from the right starts at 1010 - 25
    /// = 985, and the lower half starts at y 540 because y runs down.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 910, 490, 25, 100)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 985, 490, 25, 100)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 910, 540, 100, 50)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 910, 490, 100, 50)]
    public void LinearFillsCoverTheirShareFromTheOrigin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var canvas = Canvas();
        var image = Add<Image>(canvas, "bar", new Vector2(100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        Assert.Equal(new Rect(x, y, w, h), Bounds(Draw(canvas)));
    }

    [Theory]
    [InlineData(FillMethod.Radial360, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.75f)]
    [InlineData(FillMethod.Radial180, 0.5f)]
    [InlineData(FillMethod.Radial90, 0.5f)]
    [InlineData(FillMethod.Radial360, 1f)]
    public void RadialFillsCoverTheirShareOfTheRect(FillMethod method, float amount)
    {
        var canvas = Canvas();
        var image = Add<Image>(canvas, "timer", new Vector2(100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;
        // A square's pie from the centre, an edge or a corner covers the same share of its area
        // at quarter, half and full turns.
        Assert.Equal(amount * 100 * 100, Area(Draw(canvas)), 1);
    }

    [Fact]
    public void SlicedImagesKeepTheirCornersUnstretched()
    {
        var texture = new Texture2D(30, 30);
        // The last vector sets a border of 10 on each side, which cuts the 30 by 30 sprite into
        // three columns and three rows.
        var sprite = Sprite.Create(texture, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 10, 10, 10));
        var canvas = Canvas();
        var image = Add<Image>(canvas, "panel", new Vector2(300, 100));
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        var list = Draw(canvas);
        // Nine slices, each a quad of two triangles with 6 indices, make 54.
        Assert.Equal(9 * 6, list.IndexCount);
        // The first quad is the bottom-left corner: 10 by 10 canvas units.
        var v = list.Vertices;
        // The panel is 300 by 100 round the centre, so its left edge is 960 - 150 = 810 and its
        // bottom edge 540 + 50 = 590. The vertices go bottom-left, top-left, top-right.
        Assert.Equal(new Vector2(810, 590), v[0].Position);
        Assert.Equal(new Vector2(810, 580), v[1].Position);
        Assert.Equal(new Vector2(820, 580), v[2].Position);
    }

    [Fact]
    public void CanvasGroupsFadeEverythingBelowThem()
    {
        var canvas = Canvas();
        var panel = Rect(canvas, "panel");
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Rect(panel, "inner");
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = inner.GameObject.AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0.8f);
        var list = Draw(canvas);
        // The alphas multiply down the tree: 0.8 * 0.5 * 0.5 = 0.2, and 0.2 * 255 = 51.
        Assert.Equal((byte)51, list.Vertices[0].Color.A);
    }

    [Fact]
    public void LaterSiblingsDrawOnTopAndMasksClip()
    {
        var canvas = Canvas();
        var viewport = Rect(canvas, "viewport", size: new Vector2(200, 100));
        viewport.GameObject.AddComponent<RectMask2D>();
        var first = Add<Image>(viewport, "first");
        first.Color = Color.Red;
        var second = Add<Image>(viewport, "second");
        second.Color = Color.Blue;
        var list = Draw(canvas);
        // Each image adds 4 vertices, so the second one begins at index 4. Coming later in the
        // list is what puts it on top.
        Assert.Equal((Color32)Color.Red, list.Vertices[0].Color);
        Assert.Equal((Color32)Color.Blue, list.Vertices[4].Color);
        // The clip is the viewport's rect in screen pixels: 960 - 100 = 860 and 540 - 50 = 490.
        Assert.Equal(new RectInt(860, 490, 200, 100), list.Batches[0].Clip);
    }

    [Fact]
    public void OverlayCanvasesAreDrawnOnTheScreenEachFrame()
    {
        GraphicsRenderSystem.Ensure();
        var canvas = Canvas();
        var image = Add<Image>(canvas, "box", new Vector2(100, 100));
        image.Color = Color.Green;
        PlayerLoop.Step(1 / 60f);
        var capture = ScreenCapture.Capture();
        // Texture rows run bottom-up: the screen centre is row 540 either way.
        Assert.Equal((Color32)Color.Green, capture.GetPixel32(960, 540));
        // The box covers only 910 to 1010 across, so this pixel shows the background whichever way
        // the rows run.
        Assert.Equal((Color32)Color.Black, capture.GetPixel32(200, 200));
    }

    [Fact]
    public void CameraCanvasesDrawIntoTheCamerasTexture()
    {
        GraphicsRenderSystem.Ensure();
        var target = new RenderTexture(200, 100);
        target.Create();
        var cameraObject = new GameObject("camera", typeof(Camera));
        var camera = cameraObject.GetComponent<Camera>();
        camera.TargetTexture = target;
        camera.BackgroundColor = Color.Black;
        var canvas = Canvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        // Constant pixel size keeps the 50 by 20 corner from being scaled to the small target.
        // Anchored at the bottom left, it then holds pixel (10, 5) but not (100, 50).
        canvas.GetComponent<CanvasScaler>().UiScaleMode = ScaleMode.ConstantPixelSize;
        var corner = Rect(canvas, "corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, size: new Vector2(50, 20));
        corner.GameObject.AddComponent<Image>().Color = new Color(1, 1, 0);
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(new Color32(255, 255, 0, 255), target.GetPixel32(10, 5));
        Assert.Equal((Color32)Color.Black, target.GetPixel32(100, 50));
    }

    [Fact]
    public void AGradedTextShadesEachLetterFromItsTopColourToItsBottomColourTintedByItsOwn()
    {
        var canvas = Canvas();
        var label = Add<TextLabel>(canvas, "Number", new Vector2(300, 100));
        label.Text = "80";
        label.Color = new Color(1, 1, 1, 0.5f);
        label.Gradient = new TextGradient(Color.Red, Color.Blue);
        var v = Draw(canvas).Vertices.ToArray();
        // Two letters at one quad of 4 vertices each.
        Assert.Equal(8, v.Length);
        // Screen rows run down: each letter's upper corners are red, its lower ones blue, both at half alpha.
        for (int letter = 0; letter < 2; letter++)
        {
            var quad = v.Skip(letter * 4).Take(4).ToArray();
            // The average height of a quad's corners lies between its upper and lower pair, so it
            // separates them without knowing the font's metrics.
            float middle = quad.Average(c => c.Position.Y);
            Assert.All(quad, c => Assert.Equal(c.Position.Y < middle ? new Color32(255, 0, 0, 128) : new Color32(0, 0, 255, 128), c.Color));
        }
    }

    [Fact]
    public void AnUngradedTextIsOneColour()
    {
        var canvas = Canvas();
        var label = Add<TextLabel>(canvas, "Number", new Vector2(300, 100));
        label.Text = "80";
        label.Color = Color.Green;
        Assert.All(Draw(canvas).Vertices.ToArray(), c => Assert.Equal((Color32)Color.Green, c.Color));
    }

    [Fact]
    public void DrawingTheCanvasesOfAFrameAllocatesNothing()
    {
        var canvas = Canvas();
        Add<Image>(canvas, "Picture");
        var renderer = World.System<UIRenderer>();
        // The first renders may grow buffers and fill caches, so they are run before the count
        // starts.
        for (int i = 0; i < 3; i++) renderer.Render();

        // This counter only rises and covers just the current thread, so neither a collection nor
        // tests running in parallel change the difference. Ten renders are added up, so an
        // allocation in any one of them fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) renderer.Render();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
