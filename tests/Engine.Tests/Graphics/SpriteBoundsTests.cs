/*
 * Guards the world rectangle that a SpriteRenderer keeps between frames, and the colours it hands
 * to the screen draw list. The bounds tests change one thing about a sprite or its parents, then
 * compare TryGetWorldBounds with a rectangle recomputed by Fresh, or step the player loop and
 * count the vertices left after culling. The colour tests step one frame per colour and compare
 * each vertex with the tinted product. Rendering happens in PlayerLoop.Step, so changes must be
 * made before it and DrawList.Screen read after it.
 */
using System.Numerics;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>
/// A sprite renderer keeps its world rectangle between frames; whatever moves or reshapes the sprite
/// gives the rectangle worked out afresh, and a camera culls by the new one.
/// </summary>
public class SpriteBoundsTests : WorldTest
{
    public enum Change { Moved, ParentMoved, ParentScaled, Turned, SpriteSwapped, FlippedX, FlippedY, Sliced, Resized, Reparented }

    /// <summary>
    /// Puts the four local corners through the current matrix and takes the rectangle around them.
    /// All four are needed, since after a turn any corner may be the outermost.
    /// </summary>
    static Rect Fresh(SpriteRenderer r)
    {
        var local = r.LocalBounds;
        var m = r.Transform.LocalToWorldMatrix;
        return Renderer.Around(Vector3.Transform(new Vector3(local.XMin, local.YMin, 0f), m), Vector3.Transform(new Vector3(local.XMax, local.YMin, 0f), m),
            Vector3.Transform(new Vector3(local.XMax, local.YMax, 0f), m), Vector3.Transform(new Vector3(local.XMin, local.YMax, 0f), m));
    }

    [Theory]
    [InlineData(Change.Moved)]
    [InlineData(Change.ParentMoved)]
    [InlineData(Change.ParentScaled)]
    [InlineData(Change.Turned)]
    [InlineData(Change.SpriteSwapped)]
    [InlineData(Change.FlippedX)]
    [InlineData(Change.FlippedY)]
    [InlineData(Change.Sliced)]
    [InlineData(Change.Resized)]
    [InlineData(Change.Reparented)]
    public void TheWorldRectangleFollowsEveryChange(Change change)
    {
        var texture = RenderTests.Solid(40, 20, new Color32(255, 0, 0, 255));
        var parent = new GameObject("parent").Transform;
        var other = new GameObject("other").Transform;
        other.LocalPosition = new Vector3(-30f, 4f, 0f);
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        r.Transform.SetParent(parent, false);
        // With a centred pivot a flip would leave the rectangle where it was, and the flip cases
        // would fail the NotEqual check.
        r.Sprite = Sprite.Create(texture, new Rect(0, 0, 40, 20), new Vector2(10, 5), 10f);   // 4 x 2 units, pivot off centre
        r.Transform.LocalPosition = new Vector3(2f, 1f, 0f);
        // Size shapes the sprite in sliced mode, so the Resized case must be sliced before the
        // first reading; then the size is the one thing that changes.
        r.DrawMode = change == Change.Resized ? SpriteDrawMode.Sliced : SpriteDrawMode.Simple;
        // This first reading makes the renderer work out its rectangle, so the change below meets
        // a kept value that has gone out of date.
        Assert.True(r.TryGetWorldBounds(out var before));
        Assert.Equal(Fresh(r), before);

        switch (change)
        {
            case Change.Moved: r.Transform.Position = new Vector3(7f, -3f, 0f); break;
            case Change.ParentMoved: parent.LocalPosition = new Vector3(0f, 12f, 0f); break;
            case Change.ParentScaled: parent.LocalScale = new Vector3(3f, 2f, 1f); break;
            case Change.Turned: r.Transform.LocalRotation = Rotation.Z(90f); break;
            case Change.SpriteSwapped: r.Sprite = Sprite.Create(texture, new Rect(0, 0, 40, 20), new Vector2(0, 0), 5f); break;
            case Change.FlippedX: r.FlipX = true; break;
            case Change.FlippedY: r.FlipY = true; break;
            case Change.Sliced: r.DrawMode = SpriteDrawMode.Sliced; r.Size = new Vector2(9f, 1f); break;
            case Change.Resized: r.Size = new Vector2(6f, 5f); break;
            // Passing false keeps the local position (2, 1), so the sprite jumps to (-28, 5) under
            // the new parent. Keeping the world position would leave the rectangle unchanged.
            case Change.Reparented: r.Transform.SetParent(other, false); break;
        }

        Assert.True(r.TryGetWorldBounds(out var after));
        // Without this check, a change that had no effect on the rectangle would pass unnoticed.
        Assert.NotEqual(before, after);
        Assert.Equal(Fresh(r), after);
    }

    [Fact]
    public void ASpriteMovedOutOfViewAndBackIsCulledThenDrawn()
    {
        var cam = new GameObject("main").AddComponent<Camera>();
        cam.OrthographicSize = 5.4f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(RenderTests.Solid(100, 100, new Color32(255, 0, 0, 255)));
        PlayerLoop.Step(1 / 60f);
        // One simple sprite is one quad of 4 vertices, so the count tells drawn (4) from culled
        // (0).
        Assert.Equal(4, DrawList.Screen.VertexCount);

        r.Transform.Position = new Vector3(20f, 0f, 0f);
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(0, DrawList.Screen.VertexCount);

        // Here the sprite stays still and the view moves, so its kept rectangle must be tested
        // afresh against the camera each frame.
        cam.Transform.Position = new Vector3(20f, 0f, -10f);   // the camera follows it
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(4, DrawList.Screen.VertexCount);

        r.Sprite = null;
        PlayerLoop.Step(1 / 60f);
        Assert.False(r.TryGetWorldBounds(out _));
        Assert.Equal(0, DrawList.Screen.VertexCount);
    }
}

/// <summary>A sprite's screen vertices take its colour times its material's tint, for every byte of every channel.</summary>
public class SpriteColourTests : WorldTest
{
    [Theory]
    [InlineData(BuiltInShaders.SpritesDefault, 1f, 1f)]          // white: each colour as it is
    [InlineData(BuiltInShaders.SpritesDefault, 0.5f, 0.75f)]     // tinted
    [InlineData(BuiltInShaders.TextureTransparent, 0.5f, 0.75f)] // no vertex colours: the tint alone
    public void EveryChannelValueIsDrawnAsTheTintedProduct(string shader, float red, float alpha)
    {
        var cam = new GameObject("main").AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(RenderTests.Solid(10, 10, new Color32(255, 255, 255, 255)));
        var tint = new Color(red, 1f, 1f, alpha);
        r.Material = new Material(Shader.Find(shader));
        r.Material.SetColor(Material.ColorProperty, tint);
        for (int b = 0; b < 256; b++)
        {
            // Red and alpha rise while green falls, so swapped channels would show. For b = 200
            // the colour is (200, 55, 66, 200), and the tint (0.5, 1, 1, 0.75) turns it into (100,
            // 55, 66, 150).
            r.Color = new Color32((byte)b, (byte)(255 - b), (byte)(b / 3), (byte)b);
            // Reading the colour back bases the expected value on what the renderer holds, after
            // any conversion in its setter.
            Color32 vertex = r.Color;
            Color32 expected = shader == BuiltInShaders.SpritesDefault ? (Color)vertex * tint : tint;
            PlayerLoop.Step(1 / 60f);
            // The count stays at 4 through all 256 frames, so the list is rebuilt each frame; it
            // also keeps the loop below from passing on an empty list.
            Assert.Equal(4, DrawList.Screen.VertexCount);
            foreach (var v in DrawList.Screen.Vertices.ToArray()) Assert.Equal(expected, v.Color);
        }
    }
}
