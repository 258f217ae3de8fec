using System.Numerics;
using Engine;
using Engine.Graphics;

namespace CreationTool
{
    /// <summary>One body section of the hero: its block of the drawing and where the hero's sprite of it sits.</summary>
    public class SpriteSection
    {
        /// <summary>Lower-left corner of the block in the drawing (and in the mannequin), pixels.</summary>
        public Vector2 srcPos;
        /// <summary>Width and height of the block, pixels.</summary>
        public Vector2 srcSize;
        /// <summary>The section's sprite in SpriteTexture; its rectangle's corner is where the block goes.</summary>
        public Sprite sprite;
        /// <summary>Marks the section's area in the drawing (the draw page places part templates there).</summary>
        public Sprite RegionSprite;
        /// <summary>The section shows the mannequin now.</summary>
        public bool showDamage;
    }

    /// <summary>
    /// The hero drawing's writer: cuts the drawing into six body sections and copies each to its place in
    /// the texture of the hero's skeleton; damage swaps sections for the blank mannequin's, arms first.
    /// </summary>
    public class CharacterSpriteWriter : SpriteWriter
    {
        public const int SectionCount = 6;

        // The damage level from which each section shows the mannequin, in the order of Section(i):
        // head, body, left arm, left leg, right arm, right leg. Higher levels change nothing more.
        static readonly int[] MannequinFromLevel = { 4, 3, 1, 2, 1, 2 };
        public const int MaxDamageLevel = 4;

        /// <summary>The blank mannequin, laid out like the drawing.</summary>
        public Texture2D mannequinBase;
        public SpriteSection headSpriteSection;
        public SpriteSection bodySpriteSection;
        public SpriteSection left_armSpriteSection;
        public SpriteSection left_legSpriteSection;
        public SpriteSection right_armSpriteSection;
        public SpriteSection right_legSpriteSection;

        Color32[] block = Array.Empty<Color32>();   // one section's pixels on their way; kept so a hit allocates nothing

        /// <summary>The sections in field order: head, body, left arm, left leg, right arm, right leg.</summary>
        public SpriteSection Section(int index) => index switch
        {
            0 => headSpriteSection,
            1 => bodySpriteSection,
            2 => left_armSpriteSection,
            3 => left_legSpriteSection,
            4 => right_armSpriteSection,
            5 => right_legSpriteSection,
            _ => null,
        };

        /// <summary>Every section shows the new drawing; the outline is not part of the hero's sprites.</summary>
        public override void WriteBaseTexture(Texture2D newTexture, Texture2D outlineTexture)
        {
            baseTexture = newTexture;
            for (int i = 0; i < SectionCount; i++) WriteSection(Section(i), newTexture);
            SpriteTexture.Apply();
            for (int i = 0; i < SectionCount; i++) Section(i).showDamage = false;
        }

        /// <summary>Shows the drawing or the mannequin per section for the damage level; only sections that change are rewritten.</summary>
        public void SetDamagedLevel(int damageLevel)
        {
            if (damageLevel >= 0 && damageLevel <= MaxDamageLevel)
            {
                for (int i = 0; i < SectionCount; i++)
                {
                    var section = Section(i);
                    bool mannequin = damageLevel >= MannequinFromLevel[i];
                    if (mannequin == section.showDamage) continue;
                    WriteSection(section, mannequin ? mannequinBase : baseTexture);
                    section.showDamage = mannequin;
                }
            }
            SpriteTexture.Apply();
        }

        /// <summary>A new texture, the caller's to keep, holding the section's block of the drawing (even while it shows the mannequin).</summary>
        public Texture2D GetSpriteSectionAsTexture(SpriteSection spriteSection)
        {
            var rect = spriteSection.sprite.Rect;
            var texture = new Texture2D((int)rect.Width, (int)rect.Height, TextureFormat.RGBA32, true) { Name = SpriteTexture?.Name + " section" };
            int x = (int)spriteSection.srcPos.X, y = (int)spriteSection.srcPos.Y;
            int w = (int)spriteSection.srcSize.X, h = (int)spriteSection.srcSize.Y;
            texture.SetPixels32(baseTexture.GetPixels32(x, y, w, h));
            texture.Apply();
            return texture;
        }

        /// <summary>Copies the section's block of the source to the sprite's place in SpriteTexture, without applying.</summary>
        void WriteSection(SpriteSection section, Texture2D source)
        {
            int x = (int)section.srcPos.X, y = (int)section.srcPos.Y;
            int w = (int)section.srcSize.X, h = (int)section.srcSize.Y;
            if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > source.Width || y + h > source.Height)
            {
                Log.Error($"Section block ({x}, {y}, {w}, {h}) lies outside texture '{source.Name}' of {source.Width}x{source.Height}");
                return;
            }
            if (block.Length < w * h) block = new Color32[w * h];
            var from = source.RawPixels;
            for (int row = 0; row < h; row++) Array.Copy(from, (y + row) * source.Width + x, block, row * w, w);
            var at = section.sprite.Rect;
            SpriteTexture.SetPixels32((int)at.X, (int)at.Y, w, h, block);
        }
    }
}
