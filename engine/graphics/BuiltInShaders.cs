using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// The shaders the game's materials name, as CPU pixel functions. Textures are sampled with their own
/// filter; "_Tex" scale and offset apply as uv * scale + offset.
/// </summary>
internal static class BuiltInShaders
{
    public const string UnlitTexture = "Unlit/Texture";
    public const string UnlitTransparent = "Unlit/Transparent";
    public const string SpritesDefault = "Sprites/Default";
    public const string TextureTransparent = "Vesk/Unlit/Texture Transparent";
    public const string MaskedTransparent = "Vesk/Unlit/Masked Transparent";
    public const string RegionFill = "Brush/Region Fill";
    public const string Tile = "Brush/Tile";
    public const string ClippingMask = "Brush/Clipping Mask";
    public const string Transition = "Screen/Transition";
    public const string Erase = "Brush/Erase";
    public const string EraseRegion = "Brush/Erase Region";
    public const string FloodFill = "Brush/Flood Fill";
    public const string SkeletonPremultiplied = "Skeleton/Premultiplied";
    public const string SkeletonGraphicPremultiplied = "Skeleton/UI Premultiplied";

    const string Main = Material.MainTextureProperty;
    const string TintName = Material.ColorProperty;

    public static void RegisterAll()
    {
        // Opaque texture: the texel as it is, vertex colour ignored.
        Shader.Register(UnlitTexture, new[] { Main }, BlendMode.Opaque,
            m => Textured(m, Color.White, BlendMode.Opaque, usesVertexColor: false));
        // Alpha-blended texture, vertex colour ignored.
        Shader.Register(UnlitTransparent, new[] { Main }, BlendMode.Alpha,
            m => Textured(m, Color.White, BlendMode.Alpha, usesVertexColor: false));
        // Sprites, text, particles, lines and brush swatches: texture x vertex colour x "_Color".
        Shader.Register(SpritesDefault, new[] { Main, TintName }, BlendMode.Alpha,
            m => Textured(m, m.GetColor(TintName), BlendMode.Alpha, usesVertexColor: true));
        // Overlay picture at the material's colour (the template overlay fades it with "_Color" alpha).
        Shader.Register(TextureTransparent, new[] { Main, TintName }, BlendMode.Alpha,
            m => Textured(m, m.GetColor(TintName), BlendMode.Alpha, usesVertexColor: false));
        Shader.Register(MaskedTransparent, new[] { Main, TintName, "_MaskTex" }, null, m => new MaskedProgram(m));
        Shader.Register(RegionFill, new[] { Main, TintName, "_RegionTex", "_OriginX", "_OriginY" }, null, m => new RegionFillProgram(m));
        Shader.Register(Tile, new[] { Main, "_TileTex" }, null, m => new TileProgram(m));
        Shader.Register(ClippingMask, new[] { Main, TintName, "_ClippingMask" }, null, m => new ClippingMaskProgram(m));
        Shader.Register(Transition, new[] { Main, TintName, "_Amount" }, null, m => new TransitionProgram(m));
        // Eraser swatches: a transparent colour blended "over" changes nothing, so these take away what is there.
        Shader.Register(Erase, new[] { Main }, BlendMode.Multiply, m => new EraseProgram(m, withRegion: false));
        Shader.Register(EraseRegion, new[] { Main, "_RegionTex", "_OriginX", "_OriginY" }, null, m => new EraseProgram(m, withRegion: true));
        Shader.Register(FloodFill, new[] { Main, TintName, "_RegionTex" }, null, m => new FloodFillProgram(m));
        // Skeleton attachments whose pictures are premultiplied copies (stickers): colour already carries alpha.
        Shader.Register(SkeletonPremultiplied, new[] { Main, TintName }, BlendMode.Premultiplied,
            m => Textured(m, m.GetColor(TintName), BlendMode.Premultiplied, usesVertexColor: true));
        Shader.Register(SkeletonGraphicPremultiplied, new[] { Main, TintName }, BlendMode.Premultiplied,
            m => Textured(m, m.GetColor(TintName), BlendMode.Premultiplied, usesVertexColor: true));
    }

    static TexturedTintProgram Textured(Material m, Color tint, BlendMode blend, bool usesVertexColor) =>
        new(m.MainTexture, tint, blend, usesVertexColor)
        {
            TextureScale = m.MainTextureScale,
            TextureOffset = m.MainTextureOffset,
        };

    /// <summary>A material texture with its scale and offset, sampled at a transformed uv.</summary>
    readonly struct BoundTexture
    {
        readonly Texture2D texture;
        readonly Vector2 scale, offset;
        readonly bool repeat;

        public BoundTexture(Material m, string name, bool repeat)
        {
            texture = m.GetTexture(name);
            scale = m.GetTextureScale(name);
            offset = m.GetTextureOffset(name);
            this.repeat = repeat;
        }

        public bool Exists => texture != null;
        public Texture2D Texture => texture;

        public Color Sample(Vector2 uv, Color whenMissing) =>
            texture == null ? whenMissing : TextureSampler.Sample(texture, uv.X * scale.X + offset.X, uv.Y * scale.Y + offset.Y, repeat);

        /// <summary>The texel at uv, ignoring scale and offset (regions and masks follow the canvas 1:1).</summary>
        public Color SampleRaw(Vector2 uv) => TextureSampler.SamplePoint(texture, uv.X, uv.Y, false);

        public Color32 SampleRaw32(Vector2 uv) => TextureSampler.SamplePoint32(texture, uv.X, uv.Y);
    }

    static Texture2D[] TexturesOf(params BoundTexture[] bound) => bound.Where(b => b.Exists).Select(b => b.Texture).ToArray();

    /// <summary>"_MainTex" x "_Color", with alpha taken down by the alpha of "_MaskTex" at the plain uv.</summary>
    sealed class MaskedProgram : PixelProgram
    {
        readonly BoundTexture main, mask;
        readonly Color tint;

        public MaskedProgram(Material m)
        {
            main = new BoundTexture(m, Main, repeat: true);
            mask = new BoundTexture(m, "_MaskTex", repeat: false);
            tint = m.GetColor(TintName);
            Inputs = TexturesOf(main, mask);
        }

        public override Color Shade(in Fragment f)
        {
            var c = main.Sample(f.Uv, Color.White) * tint;
            if (mask.Exists) c.A *= mask.SampleRaw(f.Uv).A;
            return c;
        }
    }

    /// <summary>
    /// A brush that paints only inside the region where its line began: texture x vertex colour x
    /// "_Color", drawn where "_RegionTex" at the pixel's canvas position (uv2) matches "_RegionTex" at
    /// ("_OriginX", "_OriginY"). Without a region texture it paints everywhere.
    /// </summary>
    sealed class RegionFillProgram : PixelProgram
    {
        readonly BoundTexture main, region;
        readonly Color tint;
        readonly Color32 originRegion;

        public RegionFillProgram(Material m)
        {
            main = new BoundTexture(m, Main, repeat: false);
            region = new BoundTexture(m, "_RegionTex", repeat: false);
            tint = m.GetColor(TintName);
            Inputs = TexturesOf(main, region);
            if (region.Exists) originRegion = region.SampleRaw32(new Vector2(m.GetFloat("_OriginX"), m.GetFloat("_OriginY")));
            // The rasterizer's integer span loop does the same per pixel when the swatch has one colour.
            IsTexturedTint = true;
            Texture = main.Texture;
            TextureScale = m.MainTextureScale;
            TextureOffset = m.MainTextureOffset;
            Tint = tint;
            Region = region.Texture;
            RegionOrigin = originRegion;
        }

        public override Color Shade(in Fragment f)
        {
            // Outside the region nothing shows, so the brush texture is not even read.
            if (region.Exists && !Rasterizer.SameRegion(region.SampleRaw32(f.Uv2), originRegion)) return Color.Clear;
            return main.Sample(f.Uv, Color.White) * tint * f.Color;
        }
    }

    /// <summary>
    /// A pattern fixed to the canvas: colour from "_TileTex" at the canvas position (uv2, with the tile's
    /// scale and offset, repeating); the swatch's shape from the alpha of "_MainTex" and the vertex alpha.
    /// </summary>
    sealed class TileProgram : PixelProgram
    {
        readonly BoundTexture main, tile;

        public TileProgram(Material m)
        {
            main = new BoundTexture(m, Main, repeat: false);
            tile = new BoundTexture(m, "_TileTex", repeat: true);
            Inputs = TexturesOf(main, tile);
        }

        public override Color Shade(in Fragment f)
        {
            var c = tile.Exists ? tile.Sample(f.Uv2, Color.White) : f.Color;
            c.A *= main.Sample(f.Uv, Color.White).A * f.Color.A;
            return c;
        }
    }

    /// <summary>Texture x vertex colour x "_Color" with alpha taken down by "_ClippingMask" laid over the canvas (uv2, repeating).</summary>
    sealed class ClippingMaskProgram : PixelProgram
    {
        readonly BoundTexture main, clip;
        readonly Color tint;

        public ClippingMaskProgram(Material m)
        {
            main = new BoundTexture(m, Main, repeat: false);
            clip = new BoundTexture(m, "_ClippingMask", repeat: true);
            tint = m.GetColor(TintName);
            Inputs = TexturesOf(main, clip);
        }

        public override Color Shade(in Fragment f)
        {
            var c = main.Sample(f.Uv, Color.White) * tint * f.Color;
            if (clip.Exists) c.A *= clip.Sample(f.Uv2, Color.White).A;
            return c;
        }
    }

    /// <summary>
    /// Takes the target back to transparent black under the swatch's shape (the alpha of "_MainTex"):
    /// every channel is multiplied by one minus that alpha. The region form erases only inside the region
    /// where its line began, as "Brush/Region Fill" paints.
    /// </summary>
    sealed class EraseProgram : PixelProgram
    {
        readonly BoundTexture main, region;
        readonly Color32 originRegion;
        readonly bool withRegion;

        public EraseProgram(Material m, bool withRegion)
        {
            Blend = BlendMode.Multiply;
            this.withRegion = withRegion;
            main = new BoundTexture(m, Main, repeat: false);
            region = new BoundTexture(m, "_RegionTex", repeat: false);
            Inputs = withRegion ? TexturesOf(main, region) : TexturesOf(main);
            if (withRegion && region.Exists) originRegion = region.SampleRaw32(new Vector2(m.GetFloat("_OriginX"), m.GetFloat("_OriginY")));
        }

        public override Color Shade(in Fragment f)
        {
            if (withRegion && region.Exists && !Rasterizer.SameRegion(region.SampleRaw32(f.Uv2), originRegion)) return Color.White;
            float keep = 1f - main.Sample(f.Uv, Color.White).A;
            return new Color(keep, keep, keep, keep);
        }
    }

    /// <summary>
    /// A fill: texture x vertex colour x "_Color", drawn exactly where "_RegionTex" (at the pixel's canvas
    /// position, uv2) is fully opaque, the mask a flood fill makes. Without a mask it paints everywhere.
    /// </summary>
    sealed class FloodFillProgram : PixelProgram
    {
        readonly BoundTexture main, region;
        readonly Color tint;

        public FloodFillProgram(Material m)
        {
            main = new BoundTexture(m, Main, repeat: false);
            region = new BoundTexture(m, "_RegionTex", repeat: false);
            tint = m.GetColor(TintName);
            Inputs = TexturesOf(main, region);
        }

        public override Color Shade(in Fragment f)
        {
            if (region.Exists && region.SampleRaw32(f.Uv2).A != 255) return Color.Clear;
            return main.Sample(f.Uv, Color.White) * tint * f.Color;
        }
    }

    /// <summary>Screen transition: the source picture blended towards "_Color" by "_Amount" (0 shows the scene, 1 covers it).</summary>
    sealed class TransitionProgram : PixelProgram
    {
        readonly BoundTexture main;
        readonly Color cover;
        readonly float amount;

        public TransitionProgram(Material m)
        {
            Blend = BlendMode.Opaque;
            main = new BoundTexture(m, Main, repeat: false);
            Inputs = TexturesOf(main);
            cover = m.GetColor(TintName);
            amount = Mathf.Clamp01(m.GetFloat("_Amount"));
        }

        public override Color Shade(in Fragment f)
        {
            var scene = main.Sample(f.Uv, Color.Clear);
            float t = amount * cover.A;
            return new Color(scene.R + (cover.R - scene.R) * t, scene.G + (cover.G - scene.G) * t, scene.B + (cover.B - scene.B) * t,
                scene.A + (1f - scene.A) * t);
        }
    }
}
