using Engine;

namespace Vantor.Level
{
    /// <summary>
    /// One section of a level: its rectangle is the level box of every toy in it. Minimal until its own
    /// issue lands: it carries only the section's size.
    /// </summary>
    public class LevelSection : Component
    {
        /// <summary>Width and height of the section's rectangle, world units, from its position (its lower-left corner).</summary>
        public Vector2Int LevelSize = new(26, 16);
    }
}
