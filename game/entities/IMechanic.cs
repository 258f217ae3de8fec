using Engine;

namespace Vantor.Mechanics
{
    /// <summary>
    /// Base of every toy, anything that can be placed in a level. For now it carries the toy id that
    /// the data layer stamps on the templates it loads.
    /// </summary>
    public class IMechanic : Component
    {
        /// <summary>The toy id (the catalogue row's Mechanic_Id) of a template or placed toy.</summary>
        public string MechanicID;
    }
}
