using Engine.Graphics;

namespace Engine.UI;

/// <summary>A texture shown over the rect, through a UV rect (0..1, v up).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D Texture;
    public Rect UvRect = new(0, 0, 1, 1);

    internal override void PopulateMesh(UIMesh mesh, float pixelsPerUnit) =>
        mesh.AddRect(Texture, RectTransform.Rect, UvRect, Color);
}
