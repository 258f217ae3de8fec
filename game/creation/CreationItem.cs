using Engine;

namespace CreationTool
{
    /// <summary>One drawable item of the creation tool. For now it carries what opening the tool for it needs.</summary>
    public class CreationItem
    {
        /// <summary>Unique id; also the name of the item's PNG file.</summary>
        public string CreationId = "";

        /// <summary>The hero drawing: the tool then offers its outfit and sticker pages.</summary>
        public bool IsPlayerCreation;
    }
}
