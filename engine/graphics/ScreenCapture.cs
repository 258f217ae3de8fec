namespace Engine.Graphics;

/// <summary>
/// The finished screen as a texture, made on the CPU from this frame's draw list, so reading the screen
/// works headless and matches what the window shows.
/// </summary>
public static class ScreenCapture
{
    /// <summary>A 1920x1080 picture of the screen's draw list as it stands now (rows bottom-up).</summary>
    public static Texture2D Capture()
    {
        var texture = new Texture2D(DrawList.VirtualWidth, DrawList.VirtualHeight) { Name = "Screen capture" };
        DrawListRasterizer.Rasterize(DrawList.Screen, texture);
        return texture;
    }
}

/// <summary>Draws a draw list (virtual-screen pixels, y down) into a texture the size of the virtual screen.</summary>
internal static class DrawListRasterizer
{
    public static void Rasterize(DrawList list, Texture2D target)
    {
        Color32 clear = list.ClearColor;
        Array.Fill(target.RawPixels, clear);
        float sx = (float)target.Width / DrawList.VirtualWidth, sy = (float)target.Height / DrawList.VirtualHeight;
        var raster = new Rasterizer();
        raster.Begin(target);
        var verts = list.Vertices;
        var idx = list.Indices;
        var local = new List<RasterVertex>();
        var tris = new List<int>();
        var map = new Dictionary<int, int>();
        foreach (var batch in list.Batches)
        {
            local.Clear();
            tris.Clear();
            map.Clear();
            for (int i = batch.IndexStart; i < batch.IndexStart + batch.IndexCount; i++)
            {
                int vi = idx[i];
                if (!map.TryGetValue(vi, out int li))
                {
                    var v = verts[vi];
                    li = local.Count;
                    map[vi] = li;
                    local.Add(new RasterVertex
                    {
                        Position = new System.Numerics.Vector2(v.Position.X * sx, (DrawList.VirtualHeight - v.Position.Y) * sy),
                        Color = v.Color,
                        Uv = v.UV,
                    });
                }
                tris.Add(li);
            }
            RectInt? clip = null;
            if (batch.Clip is RectInt c)
                clip = new RectInt((int)(c.X * sx), (int)((DrawList.VirtualHeight - c.YMax) * sy), (int)(c.Width * sx), (int)(c.Height * sy));
            var program = new TexturedTintProgram(batch.Texture, Color.White, batch.Blend);
            raster.AddTriangles(program, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(local), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tris), clip);
        }
        raster.Flush();
        target.MarkDirty(new RectInt(0, 0, target.Width, target.Height));
    }
}
