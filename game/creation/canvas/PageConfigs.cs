using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Tintara
{
    /// <summary>The analytics hook of the drawing tool; this build reports nothing.</summary>
    public static class AnalyticsWrapper
    {
        public static void CustomEvent(string key, Dictionary<string, object> data) { }
    }
}

namespace Tintara.Canvas.Configs
{
    /// <summary>A page of the drawing tool described by its pictures.</summary>
    public abstract class PageConfig
    {
        public string UniqueId = "";
        public Texture2D startImageTexture;

        public abstract Vector2 GetSize();

        /// <summary>Where the page's icon is kept: the "icons" folder of the persistent data (made when missing).</summary>
        public string IconSavePath
        {
            get
            {
                var folder = Path.Combine(Application.PersistentDataPath, "icons");
                Directory.CreateDirectory(folder);
                return Path.Combine(folder, UniqueId + ".png");
            }
        }
    }

    public abstract class AdvancedPageConfig : PageConfig
    {
        public abstract Texture2D OutlineTexture { get; }
        public abstract Texture2D RegionTexture { get; }
    }

    public class BlankPageConfig : PageConfig
    {
        public Vector2 Size;

        public override Vector2 GetSize() => Size;
    }

    /// <summary>A colouring page whose pictures come from the resources, each loaded once.</summary>
    public class ColoringPageConfig : AdvancedPageConfig
    {
        public string outlinePath = "", RegionPath = "", IconPath = "";
        Texture2D outlineTexture, regionTexture;

        public Texture2D LockRegionTexture { get; set; }

        public string OutlinePath { get => outlinePath; set => outlinePath = value; }

        public override Texture2D OutlineTexture => outlineTexture ??= Resources.Load<Texture2D>(outlinePath);

        public override Texture2D RegionTexture => LockRegionTexture ?? (regionTexture ??= Resources.Load<Texture2D>(RegionPath));

        /// <summary>Loaded anew on every call; none when the resource is missing.</summary>
        public Sprite Icon => Resources.Load<Sprite>(IconPath);

        public override Vector2 GetSize() => Vector2.Zero;
    }

    /// <summary>A colouring page whose pictures are PNG files among the streaming assets, each loaded once.</summary>
    public class StreamingColoringPageConfig : AdvancedPageConfig
    {
        public Sprite Icon;
        public string OutlinePngPath = "", RegionPngPath = "";
        Texture2D outlineTexture, regionTexture;

        public override Texture2D OutlineTexture => outlineTexture ??= GetStreamingTexture(OutlinePngPath);

        public override Texture2D RegionTexture => regionTexture ??= GetStreamingTexture(RegionPngPath);

        public override Vector2 GetSize()
        {
            var outline = OutlineTexture;
            return outline == null ? Vector2.Zero : new Vector2(outline.Width, outline.Height);
        }

        /// <summary>A PNG of the streaming assets, decoded for drawing only; none when it cannot be read.</summary>
        public static Texture2D GetStreamingTexture(string path)
        {
            var file = Path.Combine(Application.StreamingAssetsPath, path);
            byte[] bytes;
            try { bytes = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"Page picture {file} could not be read: {e.Message}");
                return null;
            }
            var texture = new Texture2D(1, 1) { Name = path };
            return texture.LoadImage(bytes, markNonReadable: true) ? texture : null;
        }
    }
}
