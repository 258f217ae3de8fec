using Engine;

namespace CreationTool
{
    /// <summary>Kinds of drawing templates; the names end the hero's part-template keys.</summary>
    public enum TemplateCategory { Complete = 0, Head = 1, Body = 2, Arms = 3, Legs = 4 }

    /// <summary>One drawable item of the creation tool. Minimal until its own issue lands: it carries what opening the tool for it needs, without its picture.</summary>
    public class CreationItem
    {
        /// <summary>Unique id; also the name of the item's PNG file.</summary>
        public string CreationId = "";

        /// <summary>The hero drawing: the tool then offers its outfit and sticker pages.</summary>
        public bool IsPlayerCreation;
    }
}
