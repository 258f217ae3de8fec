/*
 * Turns the tiles of a Tilemap into textured quads and hands them to the render sink. Emit
 * compares the map's version, cell size and tint with those of the last build and calls Build only
 * when one differs, so the vertex lists survive from frame to frame. Each texture's batch then
 * goes out whole when the sink gives no visible rectangle; otherwise QuadSeen picks the quads to
 * copy into two scratch lists, which are refilled for each texture.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Graphics;

namespace Engine.Tiles;

/// <summary>Draws the pictures of the tile map on the same object, flips applied, one batch per texture.</summary>
public sealed class TilemapRenderer : Renderer
{
    /// <summary>Multiplies every tile's own colour.</summary>
    public Color Color = Color.White;

    /// <summary>
    /// Each tile adds exactly four vertices in a row and six indices; the culling loop in Emit
    /// relies on that to step through quads without reading the indices.
    /// </summary>
    readonly Dictionary<Texture2D, (List<MeshVertex> vertices, List<int> indices)> batches = new();
    (long map, Vector2 cellSize, Color color) builtFor = (-1, default, default);

    public Tilemap Tilemap => GetComponent<Tilemap>();

    protected internal override void Emit(RenderSink sink)
    {
        var tilemap = Tilemap;
        if (!tilemap) return;
        // The quads are in the tile map's own space, so moving it needs no rebuild.
        var key = (tilemap.Version, tilemap.CellSize, Color);
        // Version starts at 0 and only grows, so the initial -1 forces a build on the first call.
        // Color is part of the key because Build bakes it into the vertices.
        if (key != builtFor)
        {
            Build(tilemap);
            builtFor = key;
        }
        var toWorld = Transform.LocalToWorldMatrix;
        bool cull = sink.TryGetVisibleLocalRect(toWorld, out var view);
        foreach (var (texture, (vertices, indices)) in batches)
        {
            if (!cull)
            {
                sink.AddTriangles(Material, texture, CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(indices), toWorld);
                continue;
            }
            // A level's map reaches far past the view: only the tiles the camera sees are sent.
            seenVertices.Clear();
            seenIndices.Clear();
            var all = CollectionsMarshal.AsSpan(vertices);
            for (int q = 0; q + 3 < all.Length; q += 4)
            {
                if (!QuadSeen(all.Slice(q, 4), view)) continue;
                // Indices are renumbered for the shortened list: the third quad kept starts at
                // vertex 8 and gets 8, 9, 10, 8, 10, 11, wherever it stood in the full batch.
                int first = seenVertices.Count;
                for (int k = 0; k < 4; k++) seenVertices.Add(all[q + k]);
                seenIndices.Add(first); seenIndices.Add(first + 1); seenIndices.Add(first + 2);
                seenIndices.Add(first); seenIndices.Add(first + 2); seenIndices.Add(first + 3);
            }
            sink.AddTriangles(Material, texture, CollectionsMarshal.AsSpan(seenVertices), CollectionsMarshal.AsSpan(seenIndices), toWorld);
        }
    }

    readonly List<MeshVertex> seenVertices = new();
    readonly List<int> seenIndices = new();

    static bool QuadSeen(ReadOnlySpan<MeshVertex> quad, Rect view)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var v in quad)
        {
            x0 = MathF.Min(x0, v.Position.X); x1 = MathF.Max(x1, v.Position.X);
            y0 = MathF.Min(y0, v.Position.Y); y1 = MathF.Max(y1, v.Position.Y);
        }
        return x1 >= view.XMin && x0 <= view.XMax && y1 >= view.YMin && y0 <= view.YMax;
    }

    void Build(Tilemap tilemap)
    {
        foreach (var (vertices, indices) in batches.Values) { vertices.Clear(); indices.Clear(); }
        Span<Vector2> corners = stackalloc Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        foreach (var (cell, data, flip) in tilemap.PlacedCells())
        {
            var sprite = data.Sprite;
            if (sprite?.Texture == null) continue;
            if (!batches.TryGetValue(sprite.Texture, out var batch)) batches[sprite.Texture] = batch = (new List<MeshVertex>(), new List<int>());
            // The picture covers its own size in cells from the cell's lower-left corner.
            var cellSize = tilemap.CellSize;
            // CellPointToLocal multiplies by the cell size again, so the quad ends up at the
            // sprite's own size: a width of 32 over cells of 16 gives 2 here and 32 in local
            // units.
            var extent = new Vector2(sprite.Size.X / cellSize.X, sprite.Size.Y / cellSize.Y);
            var uv = sprite.UvRect;
            Color32 colour = data.Color * Color;
            int first = batch.vertices.Count;
            foreach (var corner in corners)
            {
                // Only the texture coordinate uses the unflipped corner; the position keeps the
                // plain one, so a flip changes the picture inside the quad but not the area it
                // covers.
                var source = TileShapes.Unflip(corner, flip);
                var local = tilemap.CellPointToLocal(cell, corner * extent);
                batch.vertices.Add(new MeshVertex(local, colour, new Vector2(uv.XMin + source.X * uv.Width, uv.YMin + source.Y * uv.Height)));
            }
            batch.indices.AddRange(new[] { first, first + 1, first + 2, first, first + 2, first + 3 });
        }
    }
}
