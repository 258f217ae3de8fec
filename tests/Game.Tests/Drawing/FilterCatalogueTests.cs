/*
 * Runs single filters against a hand-built `BrushContext` and checks what they do to its points,
 * then covers the pieces that drawing relies on: the mesh pool, the material cache, the mesh
 * helpers, and the stamp and eraser brushes. `LineWith` supplies base points made from input,
 * while `Drawn` appends to `Points` with a chosen status, and that status decides whether a filter
 * still touches a point. Positions in a context are measured from the canvas centre, so on the
 * 64-pixel canvas (-10, 0) is pixel (22, 32). The last two tests draw with real mouse strokes
 * instead.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Tintara.Controllers;
using Tintara.Tools;
using Tintara.Tools.Filters;
using Tintara.Tools.Filters.ChangePoint;
using Tintara.Tools.Filters.MaterialFilter;
using Tintara.Tools.Filters.PropertyBinders;
using Tintara.Tools.Filters.Randomizers;
using Tintara.Utils;

namespace Game.Tests.Drawing;

/// <summary>The filters that decorate and draw points, the swatch mesh pool and the material cache.</summary>
public class FilterCatalogueTests : CanvasTest
{
    /// <summary>
    /// Each input goes through `AddPoint` after the reset; called without arguments, it gives a
    /// context to which a test adds its own points.
    /// </summary>
    BrushContext LineWith(params Vector2[] inputs)
    {
        var context = new BrushContext(Canvas, Line, Input);
        context.ResetBrushContext();
        foreach (var at in inputs) context.AddPoint(at, false);
        return context;
    }

    /// <summary>
    /// Appends at the end of the list, so among points added this way the later call is the newer
    /// point. The point is returned so that a test can read what a filter changed.
    /// </summary>
    static Point Drawn(BrushContext context, Vector2 at, PointStatus status)
    {
        var node = BrushContext.GetPointNode();
        node.Value.Position = at;
        node.Value.Status = status;
        node.Value.Size = new Vector2(4, 4);
        context.Points.AddLast(node);
        return node.Value;
    }

    /// <summary>
    /// The rows fit a straight fall from 1 at velocity 500 to 0.1 at 10000, held flat outside: 5250
    /// is halfway, giving 0.55. That factor multiplies the line's scale of 2, so the point gets
    /// 1.1.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f)]
    [InlineData(500f, 1f)]
    [InlineData(5250f, 0.55f)]
    [InlineData(10000f, 0.1f)]
    [InlineData(20000f, 0.1f)]
    public void ScaleFallsWithVelocityBetweenTheTwoSettings(float velocity, float scale)
    {
        Line.Scale = 2f;
        var context = LineWith(Vector2.Zero);
        context.BasePoints.First.Value.Velocity = velocity;
        new BindScaleToVelocity().FilterBody(context);
        Assert.Equal(scale * 2f, context.BasePoints.First.Value.Scale, 4);
    }

    /// <summary>
    /// The shift is nothing at 400, 0.05 at 750 and 0.1 at 1000. For the first row 0.95 + 0.1 =
    /// 1.05, which wraps to 0.05.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 1000f, 0.05f)]     // past the end of the circle it comes round again
    [InlineData(0.5f, 400f, 0.5f)]
    [InlineData(0.5f, 750f, 0.55f)]
    public void HueShiftsWithVelocityAndWraps(float hue, float velocity, float expected)
    {
        var context = LineWith(Vector2.Zero);
        var p = context.BasePoints.First.Value;
        p.PointColor.Color = new Color(1, 0, 0, 1);
        p.PointColor.S = 1f;
        p.PointColor.H = hue;
        p.Velocity = velocity;
        new BindHueOffsetToVelocity().FilterBody(context);
        Assert.Equal(expected, p.PointColor.H, 4);
    }

    [Fact]
    public void FiltersOfBasePointsOnlyLeaveTheOtherPointsAsTheyWere()
    {
        Line.Scale = 3f;
        var context = LineWith(Vector2.Zero);
        // This point sits in `Points`, not among the base points, and should keep its initial
        // scale of 1 while the base point takes 3 from the line.
        var drawn = Drawn(context, Vector2.One, PointStatus.ReadyToApply);
        new BindScaleToLineConfig { PointType = PointType.BasePoint }.FilterBody(context);
        Assert.Equal(3f, context.BasePoints.First.Value.Scale);
        Assert.Equal(1f, drawn.Scale);
    }

    [Fact]
    public void PerPointFiltersStopAtTheFirstPointAlreadyDrawn()
    {
        Line.Color.Color = new Color(0, 0, 1, 1);
        var context = LineWith();
        var old = Drawn(context, Vector2.Zero, PointStatus.CopiedToCanvas);
        var olderNode = BrushContext.GetPointNode();
        // The list now runs older, old, fresh once the last is appended. The filter works back
        // from the newest end and stops at the copied point, so the one in front of it is never
        // reached and stays white.
        context.Points.AddFirst(olderNode);
        var older = olderNode.Value;
        var fresh = Drawn(context, Vector2.One, PointStatus.ReadyToApply);
        new BindColorToLineConfig().FilterBody(context);
        Assert.Equal(new Color(0, 0, 1, 1), fresh.PointColor.Color);
        Assert.Equal(Color.White, old.PointColor.Color);
        Assert.Equal(Color.White, older.PointColor.Color);
    }

    [Fact]
    public void JitteredOffsetsSpreadEvenlyOverTheirDisc()
    {
        GameRandom.Seed(5);
        var filter = new JitterPosition { Offset = 5f };
        var context = LineWith(Vector2.Zero);
        var p = context.BasePoints.First.Value;
        int inner = 0, samples = 4000;
        for (int i = 0; i < samples; i++)
        {
            // The same point is filtered again and again, so the offset must be replaced at each
            // run; if it added up, the radius check would soon fail.
            filter.FilterBody(context);
            float r = p.Offset.Length();
            Assert.True(r <= 5f + 1e-4f);
            if (r <= 5f / MathF.Sqrt(2)) inner++;   // the inner disc holds half the area
        }
        // An even spread over the area puts half the samples inside this radius. Picking the
        // radius evenly instead would put about 0.71 of them there, well outside the limits.
        Assert.InRange(inner / (float)samples, 0.46f, 0.54f);
    }

    [Fact]
    public void AlignAlongPathTurnsPointsTowardsTheirNewerNeighbour()
    {
        var context = LineWith();
        Drawn(context, new Vector2(0, 0), PointStatus.CopiedToCanvas).Rotation = 7f;
        Drawn(context, new Vector2(1, 0), PointStatus.ReadyToApply);
        Drawn(context, new Vector2(1, 1), PointStatus.ReadyToApply);
        Drawn(context, new Vector2(1, 2), PointStatus.ReadyToApply);
        // Points two and three have their newer neighbour straight above, so 90 + 10 = 100
        // degrees. The last has no newer neighbour and ends with the same angle as the one before
        // it. The copied point keeps its 7, although its own direction would give 0 + 10.
        new AlignAlongPath { PointType = PointType.InterpolatedPoint, AngleAdd = 10f }.FilterBody(context);
        Assert.Equal(new[] { 7f, 100f, 100f, 100f }, context.Points.Select(p => MathF.Round(p.Rotation, 3)));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.999f, false)]
    [InlineData(0f, false)]
    public void TheEraserBranchesOnAnOpaqueCanvasColour(float alpha, bool yes)
    {
        var taken = new List<string>();
        Canvas.DefaultBGColor = new Color(1, 1, 1, alpha);
        // Both branches write to one list, so comparing it with a single name also proves that the
        // other branch did not run.
        var branch = new IsDefaultColorOpaque { Yes = new Taken("yes", taken), No = new Taken("no", taken) };
        branch.Apply(LineWith(Vector2.Zero));
        Assert.Equal(new[] { yes ? "yes" : "no" }, taken);
    }

    /// <summary>
    /// Stands in for a branch of the chain and records that it was reached.
    /// </summary>
    sealed class Taken : FilterWithNextNode
    {
        readonly string name;
        readonly List<string> taken;
        public Taken(string name, List<string> taken) { this.name = name; this.taken = taken; }
        public override bool FilterBody(BrushContext context) { taken.Add(name); return true; }
    }

    [Fact]
    public void RenderSwatchDrawsAFinalPointOnceAndAPreviewAtEveryRun()
    {
        var render = new RenderSwatch { NormalMaterial = new Material(Shader.Find("Sprites/Default")), RegionMaterial = new Material(Shader.Find("Brush/Region Fill")) };
        var context = LineWith();
        var final = Drawn(context, new Vector2(-10, 0), PointStatus.ReadyToApply);
        var preview = Drawn(context, new Vector2(10, 0), PointStatus.Temporary);
        render.FilterBody(context);
        // The status changes as soon as the filter runs, but the pixels are read only after a
        // frame has passed. The preview keeps its status, which leaves it to be drawn again at the
        // next run.
        Assert.Equal(PointStatus.CopiedToCanvas, final.Status);
        Assert.Equal(PointStatus.Temporary, preview.Status);
        Frames(1);
        Assert.Equal(255, At(22, 32).A);           // the final swatch is in the canvas
        Assert.Equal(0, At(42, 32).A);             // the preview is not
        render.FilterBody(context);
        Assert.Equal(PointStatus.Temporary, preview.Status);
    }

    [Fact]
    public void SetMaterialWithoutAMaterialSaysSoAndLetsTheChainGoOn()
    {
        var context = LineWith(Vector2.Zero);
        // A missing material is logged, yet the filter still returns true so that the filters
        // after it run.
        Assert.True(new SetMaterial().FilterBody(context));
        Assert.True(Log.Contains(LogLevel.Error, "Null material."));
    }

    [Fact]
    public void MeshesComeBackToThePoolTheFrameAfterTheyWereHandedOut()
    {
        var pool = MeshPool.Instance;
        var context = LineWith(Vector2.Zero);
        var p = context.BasePoints.First.Value;
        var a = pool.GetMesh(context, p, Vector2.Zero);
        var b = pool.GetMesh(context, p, Vector2.Zero);
        // Within one frame even the same point must get separate meshes, since reusing one would
        // overwrite a swatch not yet drawn.
        Assert.NotSame(a, b);
        Frames(1);
        // Many requests make the check independent of the order in which the pool hands meshes
        // out. `ToList` makes the requests once; a lazy sequence would ask the pool again for each
        // assertion.
        var reused = Enumerable.Range(0, 200).Select(_ => pool.GetMesh(context, p, Vector2.Zero)).ToList();
        Assert.Contains(a, reused);
        Assert.Contains(b, reused);
    }

    [Fact]
    public void ASwatchSmallerThanTheBrushsMinimumIsDrawnAtTheMinimum()
    {
        Line.Brush = Brushes.pixelBrushLarge;
        var context = LineWith(Vector2.Zero);
        var p = context.BasePoints.First.Value;
        // Scale 0 would give an empty swatch, so the minimum of 1 by 1 applies. At scale 1 the
        // base size of 10 gives a square from -5 to 5.
        p.Scale = 0f;
        var mesh = MeshPool.Instance.GetMesh(context, p, Vector2.Zero);
        Assert.Equal(new Rect(-0.5f, -0.5f, 1, 1), mesh.Bounds);
        p.Scale = 1f;
        Assert.Equal(new Rect(-5, -5, 10, 10), MeshPool.Instance.GetMesh(context, p, Vector2.Zero).Bounds);
    }

    [Fact]
    public void AskingForThePoolMakesOneWithAHundredMeshesWhenTheSceneHasNone()
    {
        World.Reset();
        // Has to be asked before `Instance`, because reading that property creates the pool.
        Assert.False(MeshPool.Initialized());
        var pool = MeshPool.Instance;
        Assert.Equal("MeshPool", pool.GameObject.Name);
        Assert.True(MeshPool.Initialized());
        Assert.Same(pool, MeshPool.Instance);
        // A second pool added by hand removes itself within a frame, and the first stays the
        // shared one.
        var second = new GameObject("another").AddComponent<MeshPool>();
        Frames(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(pool, MeshPool.Instance);
    }

    [Fact]
    public void ThePoolIsNoneOnceTheApplicationQuits()
    {
        // The quit state outlives this test, so it is reset in the finally block even when an
        // assertion fails; otherwise later tests would get no pool.
        Application.Quit();
        try
        {
            Assert.Null(MeshPool.Instance);
            Assert.True(Log.Contains(LogLevel.Warning, "[Singleton] MeshPool Instance '' already destroyed on application quit. Won't create again - returning null."));
        }
        finally { Application.ResetQuit(); }
    }

    [Fact]
    public void TheSixthBrushMaterialEvictsTheOldest()
    {
        var context = LineWith(Vector2.Zero);
        var shader = Shader.Find("Sprites/Default");
        var materials = Enumerable.Range(0, 6).Select(i => new Material(shader) { Name = "m" + i }).ToArray();
        var copies = materials.Select(m => MaterialCache.GetMaterial(context, null, m)).ToArray();
        Assert.Equal(5, MaterialCache.materialCache.Count);
        // Checked before asking for m0 again, because that request misses and adds to a cache that
        // is already full.
        Assert.Same(copies[5], MaterialCache.GetMaterial(context, null, materials[5]));
        var again = MaterialCache.GetMaterial(context, null, materials[0]);
        Assert.NotSame(copies[0], again);
        Assert.Equal("m0", again.Name);
    }

    [Fact]
    public void ARegionMaterialLearnsTheRegionAndTheLinesFirstPointAtItsEnds()
    {
        var context = LineWith(new Vector2(-16, 0));
        context.IsFirstPointInLine = true;
        var material = MaterialCache.GetMaterial(context, new Material(Shader.Find("Sprites/Default")), new Material(Shader.Find("Brush/Region Fill")));
        Assert.Same(Canvas.RegionTexture, material.GetTexture("_RegionTex"));
        // The origin is the first point as a fraction of the canvas: (-16 + 32) / 64 = 0.25 across
        // and (0 + 32) / 64 = 0.5 up.
        Assert.Equal(0.25f, material.GetFloat("_OriginX"));
        Assert.Equal(0.5f, material.GetFloat("_OriginY"));
    }

    [Fact]
    public void ABrushWithoutARegionMaterialSaysSoAtEachSwatch()
    {
        var context = LineWith(Vector2.Zero);
        var normal = new Material(Shader.Find("Sprites/Default"));
        // Without a region material the normal one is used instead, and the error is logged at
        // each call, not just at the first.
        var used = MaterialCache.GetMaterial(context, normal, null);
        Assert.Equal(normal.Shader, used.Shader);
        Assert.Equal(1, Log.Count(LogLevel.Error));
        MaterialCache.GetMaterial(context, normal, null);
        Assert.Equal(2, Log.Count(LogLevel.Error));
        Assert.True(Log.Contains(LogLevel.Error, "You didn't specified regionlayer material for this brush"));
    }

    [Fact]
    public void ThePlaneHasSixCornersInTwoTrianglesWithCanvasCoordinatesInItsSecondSet()
    {
        var mesh = MeshUtil.CreatePlaneMesh(4, 2);
        // The two triangles share no vertices, so two of the four corners appear twice. Vertex 0
        // is the lower left and vertex 4 the upper right.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, mesh.Triangles);
        Assert.Equal(new Vector3(-2, -1, 0), mesh.Vertices[0]);
        Assert.Equal(new Vector3(2, 1, 0), mesh.Vertices[4]);
        Assert.Equal(new Vector2(0, 1), mesh.Uv[1]);
        // The turned corner (1, -1) is added to the centre (10, 10), giving (11, 9); dividing by
        // the canvas size of 100 and adding 0.5 gives (0.61, 0.59).
        MeshUtil.UpdateMeshUV2(mesh, 2, 2, new Vector2(10, 10), 90f, 100, 100, Vector2.Zero);
        Assert.Equal(0.61f, mesh.Uv2[0].X, 4);   // corner (-1, -1) turned a quarter: (1, -1) from the centre
        Assert.Equal(0.59f, mesh.Uv2[0].Y, 4);
        // The values land in `Uv4`, the same vector at each vertex.
        MeshUtil.UpdateMeshUV3(mesh, new Vector2(0.3f, 0.4f));
        Assert.All(mesh.Uv4, uv => Assert.Equal(new Vector2(0.3f, 0.4f), uv));
    }

    [Fact]
    public void TheStampPrintsItsPictureOncePerLineAtThePicturesSize()
    {
        var picture = new Texture2D(6, 4) { FilterMode = FilterMode.Point };
        Array.Fill(picture.RawPixels, new Color32(0, 200, 0, 255));
        picture.Apply();
        Line.Brush = Brushes.stampBrush;
        Line.Texture = picture;
        Line.Scale = 0f;   // the 1-pixel pen's setting does not shrink a stamp
        Drag(new Vector2(20, 20), new Vector2(30, 20), new Vector2(40, 20));
        var green = new Color32(0, 200, 0, 255);
        int printed = Pixels.RawPixels.Count(c => c.Equals(green));
        // The picture is 6 by 4, so 24 green pixels mean one unscaled print; a second print along
        // the drag would raise the count.
        Assert.Equal(24, printed);
        Assert.Equal(green, At(20, 20));
        Assert.Equal(Empty, At(30, 20));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void TheEraserTakesPaintAwayOrPaintsTheOpaqueCanvasColour(float alpha)
    {
        Canvas.DefaultBGColor = new Color(0f, alpha, 1f, alpha);
        Drag(new Vector2(10, 30), new Vector2(50, 30));
        Line.Brush = Brushes.pixelEraserLarge;
        // The fixture leaves the scale at 0 for the thin pen, so the eraser needs it set back to
        // full size.
        Line.Scale = 1f;
        Drag(new Vector2(30, 20), new Vector2(30, 40));
        // Erasing to a clear canvas leaves zero in all four channels, unlike untouched pixels,
        // which are clear with white colour channels, so `Empty` would not match here.
        var expected = alpha == 1f ? (Color32)Canvas.DefaultBGColor : new Color32(0, 0, 0, 0);
        Assert.Equal(expected, At(30, 30));
        Assert.Equal(Ink, At(15, 30));
    }
}
