namespace Vantor.MenuSystem
{
    /// <summary>The settings menu. For now it carries what the menu manager sets when it opens it.</summary>
    public class OptionsMenu : Menu
    {
        /// <summary>Opened from the main menu: only there is the save reset offered.</summary>
        public bool OpenFromMain;
    }
}
