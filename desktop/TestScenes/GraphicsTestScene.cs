/*
 * Builds a still picture out of generated textures and meshes; nothing here runs per frame, so the
 * picture depends only on what Build sets up once. Register stores Build under the scene's name,
 * and loading that scene runs it. Two cameras share one world and are kept apart by PanelLayer:
 * one renders that layer into a texture, the main one draws the rest, including a sprite that
 * shows the texture. Checker and Solid make the pixels, Sprite places them, and the other helpers
 * each add one self-contained group.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// A world seen through the engine's cameras: sprites (plain, tinted, sliced), a mesh with vertex
/// colours, a picture a second camera renders into a render texture, and a material only the CPU can
/// shade. The window test compares the window's picture of it with the CPU rasterizer's.
/// </summary>
public static class GraphicsTestScene
{
    public const string Name = "GraphicsTestScene";
    const int PanelLayer = 8; // only the panel camera sees it

    /// <summary>
    /// Byte values over 255, so the floats convert back to the byte colour 30, 34, 48.
    /// </summary>
    public static readonly Color Background = new(30 / 255f, 34 / 255f, 48 / 255f, 1);

    public static void Register() => SceneManager.Register(Name, _ => Build());

    static void Build()
    {
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Half the view's height: 10.8 world units fit top to bottom, and at 16:9 about 9.6 to
        // each side of x 0.
        main.OrthographicSize = 5.4f;
        main.BackgroundColor = Background;
        main.Transform.Position = new Vector3(0, 0, -10);
        // Every layer but 8, the exact complement of the panel camera's mask.
        main.CullingMask = ~(1 << PanelLayer);

        var checker = Checker();
        // Four texels at 1.6 per unit make a square 2.5 units wide, reaching from x -7.25 to
        // -4.75.
        Sprite("Checker", Engine.Graphics.Sprite.Create(checker, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 1.6f), new Vector3(-6, 2.5f, 0), Color.White, 0);
        // Order 1 puts this over the checker, whose area it overlaps, so its half alpha has a
        // pattern to blend with.
        Sprite("Tinted", Engine.Graphics.Sprite.Create(Solid(new Color32(255, 255, 255, 255))), new Vector3(-5, 1.5f, 0), new Color(1, 0.2f, 0.2f, 0.5f), 1).Transform.LocalScale = new Vector3(2, 2, 1);

        // At one texel per unit, the one-texel borders give corners of 1 by 1 unit. In the 5 by 2
        // size set below, the middle columns stretch over 3 units while the borders use up the
        // whole height.
        var sliced = Sprite("Sliced", Engine.Graphics.Sprite.Create(checker, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 1f, new Vector4(1, 1, 1, 1)), new Vector3(-5, -3, 0), Color.White, 0);
        sliced.DrawMode = SpriteDrawMode.Sliced;
        sliced.Size = new Vector2(5, 2);

        VertexColourMesh(new Vector3(0, 2.5f, 0));
        RenderTexturePanel(new Vector3(5.5f, 2.5f, 0));
        CpuShadedPanel(new Vector3(4, -4, 0));
        Caption("Sketchbound");
    }

    /// <summary>UI text over the world: glyph quads from the engine's own font atlas.</summary>
    static void Caption(string text)
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var label = new GameObject("Caption", typeof(RectTransform));
        label.Transform.SetParent(canvas.Transform, false);
        var rt = label.GetComponent<RectTransform>();
        // With both anchors on one point, SizeDelta is the label's full size rather than a margin
        // added to its parent's.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(900, 150);
        rt.AnchoredPosition = Vector2.Zero;
        var t = label.AddComponent<TextLabel>();
        t.Text = text;
        t.FontSize = 120;
        t.Alignment = TextAlignment.Center;
        t.Color = Color.White;
    }

    /// <summary>
    /// This method's name hides the Sprite type in expressions, hence the full
    /// Engine.Graphics.Sprite at the calls. The renderer is returned so that callers can set scale,
    /// draw mode or layer.
    /// </summary>
    static SpriteRenderer Sprite(string name, Sprite sprite, Vector3 position, Color color, int order)
    {
        var r = new GameObject(name).AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        r.SortingOrder = order;
        r.Transform.Position = position;
        return r;
    }

    static void VertexColourMesh(Vector3 at)
    {
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(-2, -2, 0), new Vector3(2, -2, 0), new Vector3(0, 2, 0) },
            Colors32 = new[] { new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255) },
            Triangles = new[] { 0, 1, 2 },
        };
        var go = new GameObject("Vertex Colour Mesh");
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>();
        go.Transform.Position = at;
    }

    /// <summary>A camera far off to the side draws a picture into a render texture, which a sprite shows on screen.</summary>
    static void RenderTexturePanel(Vector3 at)
    {
        var target = new RenderTexture(64, 64) { Name = "Panel target" };
        var panelCamera = new GameObject("Panel Camera").AddComponent<Camera>();
        panelCamera.TargetTexture = target;
        panelCamera.OrthographicSize = 1;
        // Lower depths render first, so the texture is filled before a camera at depth 0 shows it.
        panelCamera.Depth = -1;
        panelCamera.BackgroundColor = new Color(0.9f, 0.9f, 0.2f, 1);
        panelCamera.CullingMask = 1 << PanelLayer;
        panelCamera.Transform.Position = new Vector3(100, 0, -10);
        // The view spans x 99 to 101 and y -1 to 1; content centred up and right of its middle
        // makes a flipped picture noticeable.
        var seen = Sprite("Panel Content", Engine.Graphics.Sprite.Create(Solid(new Color32(40, 80, 230, 255))), new Vector3(100.5f, 0.5f, 0), Color.White, 0);
        // Without this layer the panel camera would skip the sprite and the texture would hold
        // only its background.
        seen.GameObject.Layer = PanelLayer;
        // 64 texels at 20 per unit show as a square of 3.2 units.
        Sprite("Panel", Engine.Graphics.Sprite.Create(target, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 20f), at, Color.White, 0);
    }

    /// <summary>A clipping-mask brush material: the screen shows it through a CPU-shaded picture.</summary>
    static void CpuShadedPanel(Vector3 at)
    {
        var material = new Material(Shader.Find("Brush/Clipping Mask"));
        var stripes = new Texture2D(4, 1) { FilterMode = FilterMode.Point, Name = "Stripes" };
        // Alpha alternates between 255 and 0; stretched over the 4-unit quad, each texel covers
        // one unit.
        stripes.SetPixels32(new[] { new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 0), new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 0) });
        stripes.Apply();
        material.SetTexture("_ClippingMask", stripes);
        var orange = new Color32(250, 160, 40, 255);
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(-2, -1, 0), new Vector3(2, -1, 0), new Vector3(2, 1, 0), new Vector3(-2, 1, 0) },
            Colors32 = new[] { orange, orange, orange, orange },
            Uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            Uv2 = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        var go = new GameObject("CPU Shaded");
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().Material = material;
        go.Transform.Position = at;
    }

    static Texture2D Checker()
    {
        // Point filtering keeps the cell edges hard when four texels are enlarged.
        var t = new Texture2D(4, 4) { FilterMode = FilterMode.Point, Name = "Checker" };
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                t.SetPixel32(x, y, (x + y) % 2 == 0 ? new Color32(250, 220, 40, 255) : new Color32(200, 40, 200, 255));
        t.Apply();
        return t;
    }

    static Texture2D Solid(Color32 c)
    {
        var t = new Texture2D(100, 100) { FilterMode = FilterMode.Point };
        // Writes straight into the pixel array, so Apply has to follow.
        Array.Fill(t.RawPixels, c);
        t.Apply();
        return t;
    }
}
