using Engine.Graphics;
using Engine.UI;
using static Engine.Tests.UI.UiBuilder;

namespace Engine.Tests.UI;

/// <summary>
/// A canvas's vertices take each graphic's colour times its transition tint, with its group's alpha;
/// for every byte of every channel the drawn colour is that product taken back to bytes.
/// </summary>
public class VertexColourTests : WorldTest
{
    [Theory]
    [InlineData(1f, 1f, 1f)]        // untinted, full alpha
    [InlineData(1f, 1f, 2f)]        // a group alpha above one counts as one
    [InlineData(1f, 1f, 0.5f)]      // faded by a group
    [InlineData(0.5f, 0.8f, 1f)]    // tinted by a selectable's transition
    [InlineData(1f, 0.999f, 1f)]    // a tint a hair below white
    public void EveryChannelValueIsDrawnAsTheTintedProduct(float red, float alphaTint, float groupAlpha)
    {
        var canvas = Canvas();
        canvas.GameObject.AddComponent<CanvasGroup>().Alpha = groupAlpha;
        var image = Add<Image>(canvas, "Picture");
        var tint = new Color(red, 1f, 1f, alphaTint);
        image.TransitionTint = tint;
        for (int b = 0; b < 256; b++)
        {
            image.Color = new Color32((byte)b, (byte)(255 - b), (byte)(b / 2), (byte)b);
            var mesh = new UIMesh();
            image.PopulateMesh(mesh, 1f);
            Color expectedColour = (Color)mesh.Vertices[0].Color * tint;
            expectedColour.A *= Math.Clamp(groupAlpha, 0f, 1f);
            Color32 expected = expectedColour;

            var list = new DrawList();
            UIRenderer.PrepareCanvas(canvas);
            World.System<UIRenderer>().DrawCanvas(canvas, list);

            Assert.Equal(4, list.VertexCount);
            foreach (var v in list.Vertices.ToArray()) Assert.Equal(expected, v.Color);
        }
    }
}
