using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Vantor.MenuSystem;

/// <summary>
/// The bar icon ("Icon_" + id) and the menus' preview ("UIDisplay_" + id) of the toys: a terrain toy's
/// (or an enemy's) own pictures laid on a paper disc with an ink rim, so a toy looks on the bar as it
/// looks in the level; a toy whose icon the catalogue's pictures paint gets its preview from that icon.
/// Each is painted when it is first loaded.
/// </summary>
public static class ToyIcons
{
    const int Size = 128;                  // pixels, square
    const int Margin = 20;                 // pixels kept clear inside the disc
    const float PreviewSize = 300f;        // UI units of a preview
    const string PreviewFolder = "ToyPreviews/";
    static readonly Color32 Rim = Palette.Ink, Disc = Palette.Paper;

    /// <summary>What each toy shows: its pictures, bottom to top, as (sprite, offset from the middle in world units).</summary>
    static readonly Dictionary<string, Func<(Sprite sprite, Vector2 at)[]>> looks = new()
    {
        [TerrainToys.WallBumperId] = () => new[] { (TerrainToyPictures.BumperMiddle(), new Vector2(0f, -0.25f)), (TerrainToyPictures.BumperEnd(), new Vector2(0f, 0.25f)) },
        [TerrainToys.ConveyorId] = () => new[] { (TerrainToyPictures.Belt(), Vector2.Zero) },
        [TerrainToys.CrumbleId] = () => new[] { (TerrainToyPictures.CrumbleBlock(), Vector2.Zero) },
        [TerrainToys.DoubleCrumbleId] = () => new[] { (TerrainToyPictures.CrumbleBlock(), new Vector2(-0.5f, 0f)), (TerrainToyPictures.CrumbleBlock(), new Vector2(0.5f, 0f)) },
        [TerrainToys.SpinyCrumbleId] = () => new[] { (TerrainToyPictures.CrumbleBlock(), Vector2.Zero), (TerrainToyPictures.CrumbleCracks(), Vector2.Zero), (TerrainToyPictures.SpikeRow(1), new Vector2(0f, 0.5f)) },
        [TerrainToys.SpikesId] = () => new[] { (TerrainToyPictures.SpikeBase(), new Vector2(0f, -0.25f)), (TerrainToyPictures.SpikeRow(2), Vector2.Zero) },
        [TerrainToys.PopSpikesId] = () => new[] { (TerrainToyPictures.SpikeRow(2), Vector2.Zero), (TerrainToyPictures.SpikeBase(), new Vector2(0f, -0.1f)) },
        [TerrainToys.RetractableSpikeId] = () => new[] { (TerrainToyPictures.BigSpike(), new Vector2(0f, -0.5f)) },
        [TerrainToys.FlameVentId] = () => new[] { (TerrainToyPictures.FlameBottom(), new Vector2(0f, -0.25f)), (TerrainToyPictures.VentNozzle(), new Vector2(0f, -0.5f)) },
        [TerrainToys.ContainerId(ContainerScript.ContainerType.Small)] = () => new[] { (TerrainToyPictures.Container(ContainerScript.ContainerType.Small, "Full"), Vector2.Zero) },
        [TerrainToys.ContainerId(ContainerScript.ContainerType.Large)] = () => new[] { (TerrainToyPictures.Container(ContainerScript.ContainerType.Large, "Full"), Vector2.Zero) },
        [TerrainToys.ContainerId(ContainerScript.ContainerType.Party)] = () => new[] { (TerrainToyPictures.Container(ContainerScript.ContainerType.Party, "Full"), Vector2.Zero) },
        [TerrainToys.GateId] = () => new[] { (TerrainToyPictures.Gate(1), Vector2.Zero) },
        [TerrainToys.SwitchId] = () => new[] { (TerrainToyPictures.Switch(1), Vector2.Zero) },
        [TerrainToys.SlottedGateId(1)] = () => new[] { (TerrainToyPictures.SlottedGate(1), Vector2.Zero) },
        [TerrainToys.SlottedGateId(2)] = () => new[] { (TerrainToyPictures.SlottedGate(2), Vector2.Zero) },
        [TerrainToys.SlottedGateId(3)] = () => new[] { (TerrainToyPictures.SlottedGate(3), Vector2.Zero) },
        [TerrainToys.KeyId] = () => new[] { (TerrainToyPictures.Key(), Vector2.Zero) },
        [TerrainToys.GlassKeyId] = () => new[] { (TerrainToyPictures.Key(), Vector2.Zero), (TerrainToyPictures.SlotLight(), Vector2.Zero) },
        [TerrainToys.BouncePadId] = () => new[] { (TerrainToyPictures.Pad(), Vector2.Zero) },
        [TerrainToys.HoopId] = () => new[] { (TerrainToyPictures.Hoop(), Vector2.Zero) },
        [TerrainToys.ShadowCageId] = () => new[] { (TerrainToyPictures.Cage(), Vector2.Zero) },
        [TerrainToys.CubeId] = () => new[] { (TerrainToyPictures.Crate(), Vector2.Zero) },
        [TerrainToys.IceBlockId] = () => new[] { (TerrainToyPictures.IceBlock(false), Vector2.Zero) },
        [TerrainToys.DestructibleBlockId] = () => new[] { (TerrainToyPictures.RockBlock(), Vector2.Zero) },
        [TerrainToys.SeesawId] = () => new[] { (TerrainToyPictures.SeesawBase(), new Vector2(0f, -0.5f)), (TerrainToyPictures.SeesawBar(), Vector2.Zero) },
        [TerrainToys.HingeId] = () => new[] { (TerrainToyPictures.Flipper(), Vector2.Zero) },
        [TerrainToys.WaypointPlatformId] = () => Platform(TerrainToyPictures.Steel, TerrainToyPictures.SteelLight),
        [TerrainToys.PatrolPlatformId] = () => Platform(TerrainToyPictures.Wood, TerrainToyPictures.WoodLight),
        [TerrainToys.FadePlatformId] = () => Platform(TerrainToyPictures.Fade, Palette.Gold),
    };

    /// <summary>A platform of three pieces side by side, as the level draws one three cells long.</summary>
    static (Sprite, Vector2)[] Platform(Color32 face, Color32 edge) => new[]
    {
        (TerrainToyPictures.PlatformPiece("Left", face, edge), new Vector2(-1f, 0f)),
        (TerrainToyPictures.PlatformPiece("Mid", face, edge), Vector2.Zero),
        (TerrainToyPictures.PlatformPiece("Right", face, edge), new Vector2(1f, 0f)),
    };

    public static IEnumerable<string> Ids => looks.Keys;

    public static void Register()
    {
        foreach (var (id, look) in looks) RegisterLook(id, look);
    }

    /// <summary>A toy's icon painted from its pictures, and its preview.</summary>
    public static void RegisterLook(string id, Func<(Sprite sprite, Vector2 at)[]> look)
    {
        string iconKey = DataManager.UI_ICON_PREFIX + id;
        Sprite icon = null;
        Sprite Icon() => icon ??= Paint(iconKey, look());
        AssetLoader.Register(iconKey, Icon);
        RegisterPreview(id, Icon);
    }

    /// <summary>The menus' preview of a toy, showing its icon.</summary>
    public static void RegisterPreview(string id, Func<Sprite> icon)
    {
        string previewPath = PreviewFolder + id;
        Resources.RegisterPrefab(previewPath, () => Preview(id, icon()));
        AssetLoader.Register(DataManager.GetUIDisplayPath(id), () => Resources.Load<GameObject>(previewPath));
    }

    static Sprite Paint(string name, (Sprite sprite, Vector2 at)[] pictures) => MenuPictures.Paint(name, Size, t =>
    {
        ShapePainter.Fill(t, Shape.Circle(Size / 2f, Size / 2f, Size / 2f - 2f), Rim);
        ShapePainter.Fill(t, Shape.Circle(Size / 2f, Size / 2f, Size / 2f - 8f), Disc);
        // One scale for all the pictures of a toy, so that they keep their sizes to each other.
        var bounds = pictures.Select(p => new Rect(p.at + p.sprite.Bounds.Position, p.sprite.Size)).Aggregate(Union);
        float scale = (Size - 2 * Margin) / MathF.Max(bounds.Width, bounds.Height);   // pixels per world unit
        var middle = bounds.Center;
        foreach (var (sprite, at) in pictures) Blit(t, sprite, new Vector2(Size / 2f) + (at + sprite.Bounds.Position - middle) * scale, sprite.Size * scale);
    });

    static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Max(a.X + a.Width, b.X + b.Width) - x0, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y0);
    }

    /// <summary>Draws a sprite over the picture into the rectangle from its lower-left corner, blending by its alpha.</summary>
    static void Blit(Texture2D t, Sprite sprite, Vector2 origin, Vector2 size)
    {
        var uv = sprite.UvRect;
        for (int y = (int)MathF.Floor(origin.Y); y < (int)MathF.Ceiling(origin.Y + size.Y); y++)
        for (int x = (int)MathF.Floor(origin.X); x < (int)MathF.Ceiling(origin.X + size.X); x++)
        {
            if (x < 0 || y < 0 || x >= t.Width || y >= t.Height) continue;
            float u = (x + 0.5f - origin.X) / size.X, v = (y + 0.5f - origin.Y) / size.Y;
            if (u < 0f || u > 1f || v < 0f || v > 1f) continue;
            var c = sprite.Texture.GetPixelBilinear(uv.X + u * uv.Width, uv.Y + v * uv.Height);
            if (c.A <= 0f) continue;
            var under = (Color)t.GetPixel32(x, y);
            t.SetPixel(x, y, new Color(under.R + (c.R - under.R) * c.A, under.G + (c.G - under.G) * c.A, under.B + (c.B - under.B) * c.A, MathF.Max(under.A, c.A)));
        }
    }

    /// <summary>The menus' preview: the icon, large, on a UI object the collection and the reward screens place.</summary>
    static GameObject Preview(string id, Sprite icon)
    {
        var go = new GameObject(DataManager.GetUIDisplayPath(id));
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(PreviewSize, PreviewSize);
        var image = go.AddComponent<Image>();
        image.Sprite = icon;
        image.PreserveAspect = true;
        go.AddComponent<UIDisplayToy>();
        return go;
    }
}
