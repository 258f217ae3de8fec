using CreationTool;

namespace Vantor.MenuSystem
{
    /// <summary>The creation tool's shell. Minimal until its own issue lands: it keeps the item the menu manager opens it for and has no pages.</summary>
    public class CreationToolMenu : Menu
    {
        public CreationItem CurrentItem { get; private set; }
        public bool IsPlayerCreation { get; private set; }

        public void SetCreationItem(CreationItem itemToDraw)
        {
            CurrentItem = itemToDraw;
            IsPlayerCreation = itemToDraw?.IsPlayerCreation ?? false;
        }
    }
}
