using Engine;

namespace Vantor.MenuSystem
{
    /// <summary>The animated menu preview of a toy, loaded by toy id.</summary>
    public class UIDisplayToy : Component { }
}
