using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Vantor.UI
{
    /// <summary>The controller's cursor in build mode: a frame around the hovered toy over a soft fill of its cell.</summary>
    public class SelectionCursor : Component
    {
        public const float FramePadding = 0.1f;       // world units the frame stands out around the toy

        public SpriteRenderer highlightSprite;
        public SpriteRenderer fillSprite;
        /// <summary>The last movement of the cursor, world units.</summary>
        public Vector2 _Velocity;

        public void SetSpriteActive(bool isActive)
        {
            if (highlightSprite) highlightSprite.Enabled = isActive;
            if (fillSprite) fillSprite.Enabled = isActive;
        }

        public void SetSpriteSize(Vector2 size)
        {
            if (highlightSprite) highlightSprite.Size = size + new Vector2(FramePadding, FramePadding);
        }

        public void SetVelocity(Vector2 velocity) => _Velocity = velocity;
    }
}
