using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Engine.Graphics.Texture2D;
using GpuTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Sketchbound.Desktop.Rendering;

/// <summary>
/// One GPU copy per engine texture. A copy re-uploads only the engine's dirty region when the
/// texture's Version moves, and is dropped once its texture has not been drawn for a while.
/// </summary>
public sealed class TextureMirror : IDisposable
{
    const int UnusedFramesBeforeRelease = 600; // ten seconds at 60 frames a second

    sealed class Entry
    {
        public GpuTexture Gpu;
        public long Version = -1;
        public int LastUsedFrame;
    }

    readonly GraphicsDevice device;
    readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    Engine.Color32[] scratch = Array.Empty<Engine.Color32>();
    int frame;

    /// <summary>Pixels sent to the GPU since the mirror was made (tests check partial uploads).</summary>
    public long UploadedPixels { get; private set; }
    public int Count => entries.Count;

    public TextureMirror(GraphicsDevice device) => this.device = device;

    /// <summary>The GPU copy of the texture, brought up to date.</summary>
    public GpuTexture Get(EngineTexture texture)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry();
            entries[texture] = e;
        }
        e.LastUsedFrame = frame;
        if (e.Gpu == null || e.Gpu.Width != texture.Width || e.Gpu.Height != texture.Height)
        {
            e.Gpu?.Dispose();
            e.Gpu = new GpuTexture(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
            UploadWhole(texture, e);
        }
        else if (e.Version != texture.Version)
        {
            var dirty = texture.DirtyRegion;
            if (dirty.IsEmpty) UploadWhole(texture, e);
            else UploadRegion(texture, e, dirty);
        }
        return e.Gpu;
    }

    /// <summary>Called once per drawn frame: lets go of copies nobody drew for a while.</summary>
    public void EndFrame()
    {
        frame++;
        List<EngineTexture> stale = null;
        foreach (var (texture, e) in entries)
            if (frame - e.LastUsedFrame > UnusedFramesBeforeRelease) (stale ??= new()).Add(texture);
        if (stale == null) return;
        foreach (var t in stale)
        {
            entries[t].Gpu?.Dispose();
            entries.Remove(t);
        }
    }

    void UploadWhole(EngineTexture texture, Entry e)
    {
        // Rows go up in the engine's order (bottom row first), so GPU v = engine v with no flip.
        e.Gpu.SetData(texture.RawPixels, 0, texture.Width * texture.Height);
        Finish(texture, e, texture.Width * texture.Height);
    }

    void UploadRegion(EngineTexture texture, Entry e, Engine.RectInt r)
    {
        var pixels = texture.RawPixels;
        int count = r.Width * r.Height;
        var rect = new Microsoft.Xna.Framework.Rectangle(r.X, r.Y, r.Width, r.Height);
        if (r.X == 0 && r.Width == texture.Width)
        {
            e.Gpu.SetData(0, rect, pixels, r.Y * texture.Width, count);
        }
        else
        {
            if (scratch.Length < count) scratch = new Engine.Color32[count];
            for (int row = 0; row < r.Height; row++)
                Array.Copy(pixels, (r.Y + row) * texture.Width + r.X, scratch, row * r.Width, r.Width);
            e.Gpu.SetData(0, rect, scratch, 0, count);
        }
        Finish(texture, e, count);
    }

    void Finish(EngineTexture texture, Entry e, int pixelCount)
    {
        e.Version = texture.Version;
        texture.ClearDirty();
        UploadedPixels += pixelCount;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) e.Gpu?.Dispose();
        entries.Clear();
    }
}
