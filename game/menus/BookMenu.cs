namespace Vantor.MenuSystem
{
    /// <summary>
    /// The level book, kept by the menu manager and reused for every level. Minimal until its own
    /// issue lands: it keeps the page it was prepared with and can show itself already open; it has no
    /// pages to turn.
    /// </summary>
    public class BookMenu : Menu
    {
        public string LevelKey { get; private set; }
        public RawLevelData ChallengeLevel { get; private set; }
        public bool IsStoryPage { get; private set; }
        public Action _BackCallback;
        public Action _EnterCallback;

        public void InitializeChallengeBook(RawLevelData level, Action closeCallback, Action enterCallback)
        {
            IsStoryPage = false;
            ChallengeLevel = level;
            LevelKey = level?.Level_Key;
            _BackCallback = closeCallback;
            _EnterCallback = enterCallback;
        }

        public void InitializeStoryBook(string levelKey, Action enterCallback)
        {
            IsStoryPage = true;
            ChallengeLevel = null;
            LevelKey = levelKey;
            _BackCallback = null;
            _EnterCallback = enterCallback;
        }

        /// <summary>Shown already open, without the open animation and without callbacks.</summary>
        public void OpenMenuStartOpen()
        {
            if (menuAnimator != null && menuAnimator.Parameters.Any(p => p.Name == "FadeIn")) menuAnimator.SetTrigger("FadeIn");
            OpenMenuActions();
            menuWasOpened = true;
            if (AddToMenuList) MenuManager.Instance?.AddMenu(this);
        }
    }
}
