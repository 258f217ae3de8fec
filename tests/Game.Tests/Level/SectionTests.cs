/*
 * Checks what a level section works out when it is initialised: its coin total, entity list, exit,
 * start, mask, and the sizes and movement of its parallax layers. Two tests load the fixture level
 * through LoadLevel. The others make a lone section, adjust it, and only then call
 * InitializeLevelSection, because counts, sizes and the default exit come from that call. All but
 * one of those use the Section helper; the exception starts from a bare object to see which parts
 * are reported missing.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Tiles;
using Vantor.Level;
using Vantor.Navigation;

namespace Game.Tests.Level;

/// <summary>A section's set-up from its children and map, and its parallax background.</summary>
public class SectionTests : LevelTest
{
    /// <summary>A section made in code, with its background and mask, optionally a start marker.</summary>
    static LevelSection Section(int w, int h, bool withStart = true)
    {
        // InitializeLevelSection is left to the caller, so that a test can still add children or
        // set layer speeds that the set-up must take into account.
        var go = new GameObject("Section");
        var section = go.AddComponent<LevelSection>();
        section.LevelSize = new Vector2Int(w, h);
        var mask = new GameObject("Mask");
        mask.Transform.SetParent(go.Transform, false);
        section.SpriteMask = mask.AddComponent<SpriteMask>();
        new GameObject("Grid").AddComponent<Grid>().Transform.SetParent(go.Transform, false);
        if (withStart)
        {
            var start = new GameObject("Start");
            start.Transform.SetParent(go.Transform, false);
            start.Transform.Position = new Vector3(3, 2, 0);
            start.AddComponent<PlayerStartPosition>();
        }
        // Supplies the Parallax that tests fetch with GetComponentInChildren before initialising;
        // a section without one logs an error instead.
        LevelBackdrops.Build(section, BiomeLooks.For(BiomeTypes.Forest));
        return section;
    }

    [Fact]
    public void TheFixturesFirstSectionTotalsSixteenCoinUnitsAndHasItsParts()
    {
        LoadLevel();
        var section = Level.CurrentLevelSection;
        Assert.Equal(16, section.CoinTotalCount);   // a coin, a medium and a large coin; the gem counts nothing
        Assert.NotNull(section.SectionGrid);
        Assert.NotNull(section.ParallaxBackground);
        Assert.NotNull(section.LevelExitNode);
        Assert.Equal(new Vector3(3.5f, 2f, 0f), section.PlayerStartLocation.Position);
        // Same object, not just an equal position: the camera starts from the player's own start
        // marker here.
        Assert.Same(section.PlayerStartLocation, section.CameraStartLocation);
        Assert.Equal(section.PlayerStartLocation.Position, Level.Player.Transform.Position);
        Assert.Equal(new Vector3(20.5f, 2f, 0f), section.LevelExitNode.Transform.Position);
    }

    [Fact]
    public void TheMapsTileLayersCollideOnTheirOwnLayers()
    {
        LoadLevel();
        // The ray falls from y = 5 and stops at y = 2, the height at which the start and the exit
        // stand.
        var ground = Engine.Physics.Physics2D.Raycast(new Vector2(5.5f, 5), -Vector2.UnitY, 10f, Layers.DefaultMask);
        Assert.True(ground.Collider != null);
        Assert.Equal(2f, ground.Point.Y, 3);
        // The mask holds the one-way layer alone, so any ground within the ray's ten units cannot
        // answer in the plank's place.
        var plank = Engine.Physics.Physics2D.Raycast(new Vector2(10.5f, 8), -Vector2.UnitY, 10f, Layers.OneWayPlatformMask);
        Assert.True(plank.Collider != null);
        Assert.Equal(Layers.OneWayPlatformNumber, plank.Collider.GameObject.Layer);
    }

    [Fact]
    public void CollectiblesAndEntitiesUnderAnInactiveChildAreNeitherCountedNorListed()
    {
        var section = Section(20, 10);
        var hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(section.Transform, false);
        // The same coin and enemy go under an active and an inactive parent, so the totals below
        // show which of the two branches was searched.
        foreach (var parent in new[] { section.Transform, hidden.Transform })
        {
            var coin = new GameObject("Coin");
            coin.Transform.SetParent(parent, false);
            coin.AddComponent<Collectible>().CollectibleType = CollectibleType.LargeCoin;
            var toy = new GameObject("Toy");
            toy.Transform.SetParent(parent, false);
            toy.AddComponent<EnemyScript>();
        }
        hidden.SetActive(false);
        section.InitializeLevelSection();
        // One large coin is worth 10 units; a total of 20 would mean that the hidden one was
        // counted too.
        Assert.Equal(10, section.CoinTotalCount);
        Assert.Single(section.ExistingEntities);
        // The flag is set by the section's set-up on entities it finds among its children; the
        // test never sets it.
        Assert.True(section.ExistingEntities[0].PlacedByDesigner);
    }

    [Fact]
    public void ASectionWithoutAnExitGetsTheDefaultOneAtItsStartOnce()
    {
        // Registered before the set-up, since the section has no exit among its children and must
        // get one made for it.
        LevelExitNode.RegisterTemplate();
        var section = Section(20, 10);
        section.InitializeLevelSection();
        var exit = section.LevelExitNode;
        Assert.NotNull(exit);
        Assert.Equal(new Vector3(3, 2, 0), exit.Transform.Position);
        Assert.Same(section.Transform, exit.Transform.Parent);
        // The second call has to recognise the exit made by the first; otherwise the section would
        // end up with two.
        section.InitializeLevelSection();
        Assert.Same(exit, section.LevelExitNode);
        Assert.Single(section.GetComponentsInChildren<LevelExitNode>());
    }

    [Fact]
    public void MissingPartsAreLoggedAndTolerated()
    {
        var go = new GameObject("Bare");
        var section = go.AddComponent<LevelSection>();
        // Each missing part gets its own error line and the set-up still runs to its end, so a
        // caller sees no exception.
        section.InitializeLevelSection();
        var errors = ErrorLines();
        Assert.Contains("No player start position found.", errors);
        Assert.Contains("No section grid found.", errors);
        Assert.Contains("No Parallax detected.", errors);
        Assert.Contains("Need to connect sprite mask on level section: Bare", errors);
        Assert.Null(section.CameraStartLocation);
    }

    [Fact]
    public void AnOddSizedSectionCentresItsBackgroundOnWholeUnitsAndItsMaskExactly()
    {
        var section = Section(25, 15);
        section.InitializeLevelSection();
        var background = section.ParallaxBackground;
        // Half of 25 by 15 is 12.5 by 7.5. The background drops the halves and sits at (12, 7),
        // while the mask further down keeps them.
        Assert.Equal(new Vector3(12, 7, 0), background.ColorBackground.Transform.Position);
        Assert.Equal(new Vector2(25, 15), background.ColorBackground.Size);
        Assert.Equal(new Vector3(12, 7, 0), background.paperBorder.Transform.LocalPosition);
        // The border's first child is 0.15 larger than the section on both axes, and the texture
        // below is 100 larger.
        Assert.Equal(new Vector2(25.15f, 15.15f), background.paperBorder.Transform.GetChild(0).GetComponent<SpriteRenderer>().Size);
        Assert.Equal(new Vector2(125, 115), background.backgroundTexture.Size);
        Assert.Equal(new Vector3(12.5f, 7.5f, 0), section.SpriteMask.Transform.LocalPosition);
        Assert.Equal(new Vector3(25, 15, 0), section.SpriteMask.Transform.LocalScale);
    }

    [Fact]
    public void LayersAreWideEnoughToCoverTheSectionHoweverFarTheyMove()
    {
        var section = Section(20, 10);
        var background = section.GetComponentInChildren<Parallax>();
        // Speeds are set before the set-up because the layer widths are worked out there.
        background.parallaxLayers[0].LayerSpeed = -0.5f;
        background.parallaxLayers[1].LayerSpeed = 0.5f;
        section.InitializeLevelSection();
        float Width(int i) => background.parallaxLayers[i].LayerTransform.GetComponent<SpriteRenderer>().Size.X;
        // Gives 50 for a speed of -0.5, and the next line expects the same for 0.5: the direction
        // of movement does not change the width.
        Assert.Equal(2 * 20 + 10, Width(0));
        Assert.Equal(Width(0), Width(1));
        Assert.Equal(new Vector3(10, 0, 0), background.parallaxLayers[0].LayerTransform.LocalPosition);
    }

    /// <summary>
    /// The expected shift is the camera's 2 units (x from 10 to 12) times the negated speed: 0.5
    /// gives -1, and -1 gives 2, which keeps pace with the camera.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -1f)]     // passes the screen faster than the world
    [InlineData(-1f, 2f)]       // holds still on the screen
    public void LayersMoveAgainstTheCamerasHorizontalMovementByTheirSpeed(float speed, float moved)
    {
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(10, 5, -10);
        var section = Section(20, 10);
        var background = section.GetComponentInChildren<Parallax>();
        background.parallaxLayers[0].LayerSpeed = speed;
        section.InitializeLevelSection();
        var layer = background.parallaxLayers[0].LayerTransform;
        // Read after the set-up, which itself positions the layer, so that only the shift caused
        // by the camera is measured.
        float x = layer.Position.X;
        camera.Transform.Position = new Vector3(12, 8, -10);
        Frames(1);
        Assert.Equal(x + moved, layer.Position.X, 4);
        Assert.Equal(0f, layer.Position.Z);
    }
}
