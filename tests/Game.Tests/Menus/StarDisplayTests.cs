/*
 * Measures how much of a star picture its fill really covers, instead of trusting the fill value.
 * ShownShare has the fill image build its mesh, then tests each painted texel against the mesh's
 * triangles in texture space, with Inside deciding for one triangle. The tests compare that share
 * with the percentage set, or with all and nothing for a filled and an empty star.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Vantor.MenuSystem;

namespace Game.Tests.Menus;

public class StarDisplayTests : WorldTest
{
    /// <summary>Share of the star picture's painted texels that the fill's triangles cover.</summary>
    static float ShownShare(StarDisplay star)
    {
        var mesh = new UIMesh();
        star.fillImage.PopulateMesh(mesh, 1f);
        var texture = star.fillImage.Sprite.Texture;
        var triangles = new List<(Vector2 a, Vector2 b, Vector2 c)>();
        for (int k = 0; k + 2 < mesh.Indices.Count; k += 3)
            triangles.Add((mesh.Vertices[mesh.Indices[k]].UV, mesh.Vertices[mesh.Indices[k + 1]].UV, mesh.Vertices[mesh.Indices[k + 2]].UV));
        int painted = 0, shown = 0;
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
            {
                // Transparent texels are skipped, so the share refers to the star's shape and not
                // to its square picture.
                if (texture.RawPixels[y * texture.Width + x].A == 0) continue;
                painted++;
                // The half puts the sample at the texel's centre, so texel 0 of 100 is sampled at
                // 0.005.
                var uv = new Vector2((x + 0.5f) / texture.Width, (y + 0.5f) / texture.Height);
                // A texel under several triangles still counts once.
                if (triangles.Any(t => Inside(uv, t.a, t.b, t.c))) shown++;
            }
        return shown / (float)painted;
    }

    /// <summary>
    /// Each side value tells on which side of an edge the point lies. Mixed signs mean outside;
    /// this works for either winding, and a point on an edge counts as inside.
    /// </summary>
    static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (p.X - r.X) * (q.Y - r.Y) - (q.X - r.X) * (p.Y - r.Y);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    [Theory]
    [InlineData(0.17f)]
    [InlineData(0.5f)]
    [InlineData(0.83f)]
    public void APartlyFilledStarShowsAboutThatShareOfItsGold(float fill)
    {
        var parent = new GameObject("Tally", typeof(RectTransform));
        var star = LevelBookTemplates.BuildStarDisplay("Star", parent.Transform, Vector2.Zero, 120);
        star.SetFillPercent(fill);
        // Allows 0.06 either way, so half a star may show from 0.44 to 0.56.
        Assert.InRange(ShownShare(star), fill - 0.06f, fill + 0.06f);
    }

    [Fact]
    public void AFullStarShowsAllOfItsGoldAndAnEmptyOneNone()
    {
        var parent = new GameObject("Tally", typeof(RectTransform));
        var star = LevelBookTemplates.BuildStarDisplay("Star", parent.Transform, Vector2.Zero, 120);
        star.SetStarFilled(true);
        Assert.Equal(1f, ShownShare(star), 3);
        star.SetStarFilled(false);
        Assert.Equal(0f, ShownShare(star), 3);
    }
}
