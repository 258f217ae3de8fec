namespace Vantor.MenuSystem
{
    /// <summary>The title screen's main menu. For now it carries what the menu manager sets when it opens it.</summary>
    public class MainMenu : Menu
    {
        /// <summary>Developer build: the menu offers its debug entries.</summary>
        public bool IsDebug;
    }
}
