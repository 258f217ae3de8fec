using System.Numerics;
using Engine;
using Engine.Graphics;

namespace CreationTool
{
    /// <summary>Kinds of drawing templates; the names end the hero's part-template keys.</summary>
    public enum TemplateCategory { Complete = 0, Head = 1, Body = 2, Arms = 3, Legs = 4 }

    /// <summary>
    /// One drawable item: the designer's pictures of it, the writer that turns its pixels into the sprite
    /// the game shows, and its current pixels (made by the creation-tool manager when it loads the item).
    /// </summary>
    public class CreationItem
    {
        /// <summary>The asset's own name, for messages.</summary>
        public string Name = "";

        /// <summary>Unique id; also the name of the item's PNG file.</summary>
        public string CreationId = "";

        /// <summary>The hero drawing: the tool then offers its outfit and sticker pages.</summary>
        public bool IsPlayerCreation;

        public SpriteWriter spriteWriter;

        /// <summary>Start from the original picture every run, ignoring the saved PNG.</summary>
        public bool ResetOnStart;

        public Texture2D originalTexture;
        public Texture2D outlineTexture;
        /// <summary>The paintable regions: alpha 1 where paint goes, one colour per region.</summary>
        public Texture2D regionTexture;

        /// <summary>The current pixels; made by the manager, never designer-set.</summary>
        public Texture2D SavedTexture;

        /// <summary>SavedTexture holds changes its PNG does not have yet.</summary>
        public bool RequiresSave;

        /// <summary>Whole-picture templates of a story item.</summary>
        public List<Sprite> CreationItemTemplates = new();

        public Texture2D startImageTexture;

        /// <summary>Stands in for the region texture while the draw page's lock is on.</summary>
        public Texture2D LockRegionTexture;

        /// <summary>The starting canvas image; without one, a clear picture the size of the regions is made once.</summary>
        public Texture2D StartImageTexture
        {
            get
            {
                if (startImageTexture != null) return startImageTexture;
                if (regionTexture == null)
                {
                    Log.Error("No Region Texture loaded: " + CreationId);
                    return null;
                }
                var clear = new Texture2D(regionTexture.Width, regionTexture.Height, TextureFormat.ARGB32, false)
                {
                    Name = CreationId + " start image",
                    FilterMode = FilterMode.Point,
                };
                Array.Fill(clear.RawPixels, new Color32(255, 255, 255, 0));
                clear.Apply();
                startImageTexture = clear;
                return startImageTexture;
            }
        }

        public Texture2D OutlineTexture
        {
            get
            {
                if (outlineTexture == null) Log.Error("No outline Texture loaded: " + CreationId);
                return outlineTexture;
            }
        }

        /// <summary>The designer's regions, whatever the lock holds.</summary>
        public Texture2D DefaultRegionTexture => regionTexture;

        public Texture2D RegionTexture
        {
            get
            {
                if (LockRegionTexture != null) return LockRegionTexture;
                if (regionTexture == null) Log.Error("No Region Texture loaded: " + CreationId);
                return regionTexture;
            }
        }

        /// <summary>The size of the item's picture: its outline's, else its start image's, else its regions'.</summary>
        public Vector2 GetSize
        {
            get
            {
                var picture = OutlineTexture ?? StartImageTexture ?? RegionTexture;
                if (picture != null) return new Vector2(picture.Width, picture.Height);
                Log.Error("one of Outline, StartImage or Region picture must be set");
                return Vector2.One;
            }
        }

        public int Width => (int)GetSize.X;
        public int Height => (int)GetSize.Y;
    }
}
