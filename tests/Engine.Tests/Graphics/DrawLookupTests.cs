using System.Numerics;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>
/// What a camera keeps between one draw and the next (the sorting layer's value of each renderer, the
/// last program found for a sheet and a material) gives what a fresh look-up gives after any change.
/// </summary>
public class DrawLookupTests : WorldTest
{
    /// <summary>Changes the shared material's tint while the camera draws, between the sprites before and after it.</summary>
    sealed class Retint : Renderer
    {
        public Material Shared;
        public Color Tint;
        protected internal override void Emit(RenderSink sink) => Shared.SetColor(Material.ColorProperty, Tint);
    }

    static Camera MainCamera()
    {
        var cam = new GameObject("main").AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    [Fact]
    public void ASharedMaterialChangedBetweenTwoDrawsOfOneSheetTintsTheSecondAnew()
    {
        MainCamera();
        var sheet = RenderTests.Solid(10, 10, new Color32(255, 255, 255, 255));
        var shared = new Material(Shader.Find(BuiltInShaders.SpritesDefault));
        shared.SetColor(Material.ColorProperty, new Color(1f, 0.5f, 1f, 1f));
        SpriteRenderer Sprite(int order)
        {
            var r = new GameObject("s" + order).AddComponent<SpriteRenderer>();
            r.Sprite = Engine.Graphics.Sprite.Create(sheet);
            r.Material = shared;
            r.SortingOrder = order;
            return r;
        }
        Sprite(0);
        var retint = new GameObject("retint").AddComponent<Retint>();
        (retint.Shared, retint.Tint, retint.SortingOrder) = (shared, new Color(0.25f, 1f, 1f, 1f), 1);
        Sprite(2);
        PlayerLoop.Step(1 / 60f);
        var colours = DrawList.Screen.Vertices.ToArray().Select(v => v.Color).ToArray();
        Assert.Equal(8, colours.Length);
        Assert.All(colours.Take(4), c => Assert.Equal((Color32)new Color(1f, 0.5f, 1f, 1f), c));
        Assert.All(colours.Skip(4), c => Assert.Equal((Color32)new Color(0.25f, 1f, 1f, 1f), c));
    }

    [Fact]
    public void ARenderersLayerValueFollowsItsNameAndNewLayers()
    {
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        string later = "Layer made later " + Guid.NewGuid().ToString("N");
        string known = SortingLayer.Layers[^1];
        Assert.Equal(0, r.SortingLayerValue);
        r.SortingLayerName = known;
        Assert.Equal(SortingLayer.GetLayerValueFromName(known), r.SortingLayerValue);
        r.SortingLayerName = later;   // not a layer yet: counts as the default
        Assert.Equal(0, r.SortingLayerValue);
        int made = SortingLayer.Add(later);
        Assert.NotEqual(0, made);
        Assert.Equal(made, r.SortingLayerValue);
        r.SortingLayerName = null;
        Assert.Equal(0, r.SortingLayerValue);
    }
}
