using Engine;

namespace Vantor.MenuSystem
{
    /// <summary>The animated menu preview of a toy, loaded by toy id. Minimal until its own issue lands: it loads and shows nothing.</summary>
    public class UIDisplayToy : Component { }
}
