/*
 * Turns one frame's draw list into GPU draws inside the letterboxed part of the window. Draw
 * clears the whole window to black, narrows the viewport to the virtual screen, fills the
 * background and then hands over to DrawBatches. That copies the list's geometry into arrays
 * reused between frames, and for each batch sets clip, blend and texture before drawing. Textures
 * come from a TextureMirror, which is told at the end of each Draw that a frame has passed. Device
 * state carries over from one step to the next, so the order of these steps matters.
 */
using Engine.Graphics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Sketchbound.Desktop.Rendering;

/// <summary>
/// Draws the engine's screen draw list: one GPU draw per batch, in list order, with the batch's
/// texture, blend and clip, onto the letterboxed virtual screen.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    /// <summary>
    /// The result is source times destination: 0.5 drawn over 0.8 gives 0.4, and white leaves the
    /// picture unchanged.
    /// </summary>
    static readonly BlendState Multiply = new()
    {
        Name = "Multiply",
        ColorSourceBlend = Blend.DestinationColor,
        ColorDestinationBlend = Blend.Zero,
        AlphaSourceBlend = Blend.DestinationAlpha,
        AlphaDestinationBlend = Blend.Zero,
    };

    /// <summary>
    /// Neither state culls, so triangles show whichever way they wind.
    /// </summary>
    static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    static readonly RasterizerState Unclipped = new() { CullMode = CullMode.None, ScissorTestEnable = false };

    readonly GraphicsDevice device;
    readonly BasicEffect effect;
    readonly TextureMirror textures;
    /// <summary>
    /// These arrays grow to fit the largest list so far and never shrink, so only the part filled
    /// by the current list is valid.
    /// </summary>
    VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[4096];
    int[] indices = new int[6144];

    public DrawListRenderer(GraphicsDevice device)
    {
        this.device = device;
        textures = new TextureMirror(device);
        effect = new BasicEffect(device)
        {
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
            // Virtual-screen pixels, origin top left, y down.
            Projection = Matrix.CreateOrthographicOffCenter(0, DrawList.VirtualWidth, DrawList.VirtualHeight, 0, 0, 1),
        };
    }

    public TextureMirror Textures => textures;

    public void Draw(DrawList list, ScreenTransform screen)
    {
        var (vx, vy, vw, vh) = screen.Viewport;
        device.Viewport = new Viewport(0, 0, screen.WindowWidth, screen.WindowHeight);
        // Clearing may leave the scissor test on with the last batch's clip; a whole-window scissor keeps
        // that from cutting unclipped batches when the previous frame ended on a clipped one.
        device.ScissorRectangle = new Rectangle(0, 0, screen.WindowWidth, screen.WindowHeight);
        device.Clear(XnaColor.Black); // the bars beside the virtual screen
        device.Viewport = new Viewport(vx, vy, vw, vh);
        // With no depth test, later batches cover earlier ones and list order alone decides what
        // is on top.
        device.DepthStencilState = DepthStencilState.None;

        FillBackground(list.ClearColor);
        if (list.IndexCount > 0) DrawBatches(list, screen);
        // Runs for an empty list too, so that unused textures still age and get released.
        textures.EndFrame();
    }

    /// <summary>Clearing respects no viewport, so the background is a quad over the virtual screen.</summary>
    void FillBackground(Engine.Color clear)
    {
        var c = ToXna(clear);
        var quad = new[]
        {
            new VertexPositionColorTexture(new Vector3(0, 0, 0), c, Vector2.Zero),
            new VertexPositionColorTexture(new Vector3(DrawList.VirtualWidth, 0, 0), c, Vector2.Zero),
            new VertexPositionColorTexture(new Vector3(DrawList.VirtualWidth, DrawList.VirtualHeight, 0), c, Vector2.Zero),
            new VertexPositionColorTexture(new Vector3(0, DrawList.VirtualHeight, 0), c, Vector2.Zero),
        };
        // Opaque, so the clear colour replaces the black beneath it even when its alpha is below
        // 1.
        device.BlendState = BlendState.Opaque;
        device.RasterizerState = Unclipped;
        effect.TextureEnabled = false;
        effect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, quad, 0, 4, new short[] { 0, 1, 2, 0, 2, 3 }, 0, 2);
    }

    void DrawBatches(DrawList list, ScreenTransform screen)
    {
        // A fresh copy for each Draw, because RebaseIndices changes the indices in place. Batches
        // must not share index ranges: a second rebase would find 0 as the lowest index and lose
        // the true first vertex.
        CopyGeometry(list);
        var batches = list.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            // Too few indices for a triangle. This also keeps RebaseIndices from an empty range,
            // where its minimum would stay at int.MaxValue.
            if (batch.IndexCount < 3) continue;
            if (!ApplyClip(batch.Clip, screen)) continue;
            device.BlendState = BlendFor(batch.Blend);
            if (batch.Texture != null)
            {
                effect.TextureEnabled = true;
                // May create or update the GPU copy, so edits made to the texture since its last
                // draw show up here.
                effect.Texture = textures.Get(batch.Texture);
                device.SamplerStates[0] = batch.Texture.FilterMode == FilterMode.Point ? SamplerState.PointClamp : SamplerState.LinearClamp;
            }
            else
            {
                effect.TextureEnabled = false;
            }
            // Hands the effect's settings to the device, so it must follow the texture choice and
            // precede the draw.
            effect.CurrentTechnique.Passes[0].Apply();
            // Send only the batch's own vertices: the framework uploads the whole given range per draw.
            var (first, count) = RebaseIndices(batch);
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, first, count,
                indices, batch.IndexStart, batch.IndexCount / 3);
        }
        device.RasterizerState = Unclipped;
    }

    void CopyGeometry(DrawList list)
    {
        var src = list.Vertices;
        // At least doubles, to avoid reallocating for each small increase: from 4096, a list of
        // 5000 gives 8192 and one of 20000 gives 20000.
        if (vertices.Length < src.Length) vertices = new VertexPositionColorTexture[Math.Max(src.Length, vertices.Length * 2)];
        for (int i = 0; i < src.Length; i++)
        {
            var v = src[i];
            vertices[i] = new VertexPositionColorTexture(
                new Vector3(v.Position.X, v.Position.Y, 0),
                new XnaColor(v.Color.R, v.Color.G, v.Color.B, v.Color.A),
                new Vector2(v.UV.X, v.UV.Y));
        }
        var idx = list.Indices;
        if (indices.Length < idx.Length) indices = new int[Math.Max(idx.Length, indices.Length * 2)];
        idx.CopyTo(indices);
    }

    /// <summary>Makes the batch's indices count from its lowest vertex; returns that vertex and how many follow.</summary>
    (int first, int count) RebaseIndices(DrawBatch batch)
    {
        // Indices 10, 11, 12, 10, 12, 13 become 0, 1, 2, 0, 2, 3 and the result is (10, 4). Unused
        // vertices between the lowest and highest are counted as well.
        int end = batch.IndexStart + batch.IndexCount;
        int min = int.MaxValue, max = int.MinValue;
        for (int i = batch.IndexStart; i < end; i++)
        {
            int v = indices[i];
            if (v < min) min = v;
            if (v > max) max = v;
        }
        for (int i = batch.IndexStart; i < end; i++) indices[i] -= min;
        return (min, max - min + 1);
    }

    /// <summary>Sets the scissor for a batch's clip; false when nothing of the batch can show.</summary>
    bool ApplyClip(Engine.RectInt? clip, ScreenTransform screen)
    {
        if (clip == null)
        {
            device.RasterizerState = Unclipped;
            return true;
        }
        var c = clip.Value;
        // The scissor is in window pixels, not relative to the viewport, so both corners are
        // converted. At scale 2 and offset 100, clip edges 10 and 30 become 120 and 160.
        var min = screen.VirtualToWindow(new System.Numerics.Vector2(c.X, c.Y));
        var max = screen.VirtualToWindow(new System.Numerics.Vector2(c.XMax, c.YMax));
        var (vx, vy, vw, vh) = screen.Viewport;
        // Rounding edges rather than sizes lets neighbouring clips meet exactly; the limits keep
        // the clip off the bars.
        int x0 = Math.Max(vx, (int)MathF.Round(min.X)), y0 = Math.Max(vy, (int)MathF.Round(min.Y));
        int x1 = Math.Min(vx + vw, (int)MathF.Round(max.X)), y1 = Math.Min(vy + vh, (int)MathF.Round(max.Y));
        // An empty clip, or one wholly outside the virtual screen, makes the caller skip the
        // batch.
        if (x1 <= x0 || y1 <= y0) return false;
        device.ScissorRectangle = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        device.RasterizerState = Clipped;
        return true;
    }

    /// <summary>
    /// The framework's AlphaBlend expects colours already multiplied by alpha, hence its pairing
    /// with Premultiplied. Modes not listed use straight alpha.
    /// </summary>
    static BlendState BlendFor(BlendMode mode) => mode switch
    {
        BlendMode.Additive => BlendState.Additive,
        BlendMode.Opaque => BlendState.Opaque,
        BlendMode.Multiply => Multiply,
        BlendMode.Premultiplied => BlendState.AlphaBlend,
        _ => BlendState.NonPremultiplied,
    };

    static XnaColor ToXna(Engine.Color c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));

    /// <summary>
    /// Releases what the constructor made; the device belongs to the caller.
    /// </summary>
    public void Dispose()
    {
        textures.Dispose();
        effect.Dispose();
    }
}
