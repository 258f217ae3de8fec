using System.Numerics;
using BenchmarkDotNet.Attributes;
using CreationTool;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Tintara.Canvas;
using Tintara.Controllers;
using Tintara.Tools;
using Tintara.Tools.Filters;
using Vantor.MenuSystem;

namespace Bench.Creation;

/// <summary>A drawing canvas of 1024 x 1024 pixels, as the drawing page has it, for the canvas's hot paths.</summary>
public abstract class CanvasBench
{
    protected const int CanvasSize = 1024;   // pixels
    protected const float Frame = 1 / 60f;

    protected CanvasRig Rig;
    protected LineConfig Line;
    protected BrushSet Brushes;

    protected void BuildCanvas()
    {
        World.Reset();
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        Brushes = Tintara.Tools.Brushes.Create();
        Line = new GameObject("Line Config").AddComponent<LineConfig>();
        Line.Color.Color = new Color(0.8f, 0.1f, 0.3f, 1f);
        var page = new GameObject("Draw Page").AddComponent<DrawToolManager>();
        page.IsActive = true;
        Rig = CanvasBuilder.Build(Vector3.Zero, Line, page);
        var region = new Texture2D(CanvasSize, CanvasSize) { FilterMode = FilterMode.Point };
        Array.Fill(region.RawPixels, new Color32(255, 255, 255, 255));   // paintable everywhere
        Rig.Canvas.SetActiveCreationItem(new CreationItem
        {
            CreationId = "Bench",
            outlineTexture = new Texture2D(CanvasSize, CanvasSize),
            regionTexture = region,
            spriteWriter = new BasicSpriteWriter { SpriteTexture = new Texture2D(CanvasSize, CanvasSize) },
        });
        PlayerLoop.Run(3, Frame);
    }
}

/// <summary>The fill tool's flood fill over an open (empty) canvas inside a fully paintable region.</summary>
[MemoryDiagnoser]
public class FloodFillBenchmark : CanvasBench
{
    SmartFloodFillFilter fill;
    Texture2D read, region, write;

    [GlobalSetup]
    public void Setup()
    {
        BuildCanvas();
        fill = new SmartFloodFillFilter();
        read = Rig.Canvas.GetTexture();
        region = Rig.Canvas.RegionTexture;
        write = new Texture2D(CanvasSize, CanvasSize) { FilterMode = FilterMode.Point };
        typeof(SmartFloodFillFilter).GetField("_RegionTexture", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(fill, region);
    }

    /// <summary>The region mask emptied (as the fill filter does first), then filled from the middle.</summary>
    [Benchmark]
    public void FloodFill()
    {
        Array.Fill(write.RawPixels, new Color32(255, 255, 255, 0));
        fill.FloodFill(read, write, 0.01f, CanvasSize / 2, CanvasSize / 2);
    }
}

/// <summary>An undo snapshot of the whole canvas beside a plain copy of the same 4 MB.</summary>
[MemoryDiagnoser]
public class UndoSnapshotBenchmark : CanvasBench
{
    SnapshotPool pool;
    Color32[] from, to;
    Color32[][] ring;
    int next;

    [GlobalSetup]
    public void Setup()
    {
        BuildCanvas();
        pool = Rig.Canvas.UndoManager.SnapshotPool;
        from = Rig.Canvas.BackLayerController.RenderTexture.RawPixels;
        to = new Color32[from.Length];
        ring = Enumerable.Range(0, pool.historySize).Select(_ => new Color32[from.Length]).ToArray();
    }

    /// <summary>A snapshot into the ring, its slot freed again so the ring never fills.</summary>
    [Benchmark]
    public void Snapshot()
    {
        pool.MakeSnapshot();
        pool.ReleaseFirstSnapshotSlot();
    }

    [Benchmark(Baseline = true)]
    public void Memcpy4MB() => Array.Copy(from, to, from.Length);

    /// <summary>The same copy into ten buffers in turn, as the ring writes its slots: each one is cold in the cache.</summary>
    [Benchmark]
    public void Memcpy4MBIntoTenBuffers()
    {
        Array.Copy(from, ring[next], from.Length);
        next = (next + 1) % ring.Length;
    }
}

/// <summary>
/// A pen line of 1,000 inputs one pixel apart, each stamping one 32 x 32 swatch, through the line
/// calls, the pen's filter chain, the point pool, the mesh pool and the material cache, then the frame
/// in which the canvas camera draws them (the commit of the undo step is left out, measured above).
/// </summary>
[MemoryDiagnoser]
public class CanvasStrokeBenchmark : CanvasBench
{
    const int Inputs = 1000;
    const float Swatch = 32f;   // pixels

    ScreenCameraController input;
    [Params(true, false)] public bool WithRegion;

    [GlobalSetup]
    public void Setup()
    {
        BuildCanvas();
        if (!WithRegion) Rig.Canvas.RegionTexture = null;
        var pen = Brushes.pixelBrushLarge;
        pen.BaseSize = new Vector2(Swatch, Swatch);
        Line.Brush = pen;
        Line.Scale = 1f;
        input = Rig.ScreenCamera;
        input._automakeSnapshotOnLineEnd = false;
        Stroke1000Stamps();   // the pools grow to a stroke's need
        Stroke1000Stamps();
    }

    [Benchmark]
    public void Stroke1000Stamps()
    {
        // Corner to corner, so the line's rows are shared out among the rasterizer's bands.
        var along = Vector2.Normalize(Vector2.One);
        var start = along * (-Inputs / 2f);
        input.BeginLine(Line, 0, start, false);
        for (int i = 1; i < Inputs - 1; i++) input.ContinueLine(0, start + along * i, false);
        input.EndLine(0, start + along * (Inputs - 1));
        PlayerLoop.Step(Frame);
    }
}
