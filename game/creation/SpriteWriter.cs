using Engine;
using Engine.Graphics;

namespace CreationTool
{
    /// <summary>Turns a drawing's pixels into the texture the item's sprites are cut from.</summary>
    public abstract class SpriteWriter
    {
        /// <summary>The item's icon, a sprite over SpriteTexture, for menus.</summary>
        public Sprite SpriteIcon;
        /// <summary>The texture this writer paints; the item's sprites are cut from it.</summary>
        public Texture2D SpriteTexture;
        /// <summary>The drawing written last.</summary>
        public Texture2D baseTexture;
        /// <summary>Whether the manager hands the item's outline to the writer.</summary>
        public bool WriteOutlines = true;

        public abstract void WriteBaseTexture(Texture2D newTexture, Texture2D outlineTexture);
    }

    /// <summary>A plain item's writer: the drawing with the item's outline laid over it.</summary>
    public class BasicSpriteWriter : SpriteWriter
    {
        /// <summary>Drawing, outline and SpriteTexture share one size; any visible outline pixel replaces the drawing's.</summary>
        public override void WriteBaseTexture(Texture2D newTexture, Texture2D outlineTexture)
        {
            var pixels = newTexture.GetPixels32();
            if (outlineTexture != null)
            {
                var outline = outlineTexture.GetPixels32();
                int count = Math.Min(pixels.Length, outline.Length);
                for (int i = 0; i < count; i++)
                    if (outline[i].A != 0) pixels[i] = outline[i];
            }
            SpriteTexture.SetPixels32(pixels);
            SpriteTexture.Apply();
        }
    }
}
