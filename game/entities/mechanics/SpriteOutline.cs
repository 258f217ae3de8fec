using Engine;
using Engine.Graphics;

/// <summary>A dark outline drawn under a toy's picture; erasing it hides it until it is drawn again.</summary>
public class SpriteOutline : Component
{
    public SpriteRenderer outline;
    bool erased;

    public bool eraseRenderer
    {
        get => erased;
        set
        {
            erased = value;
            if (outline) outline.Enabled = !value;
        }
    }
}
