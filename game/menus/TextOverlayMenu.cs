using Engine;

namespace Vantor.MenuSystem
{
    /// <summary>The story's full-screen text overlay. Minimal until its own issue lands: it keeps what the menu manager hands it and shows itself, without the text.</summary>
    public class TextOverlayMenu : Menu
    {
        public string[] TextToDisplay { get; private set; }
        public Color BackgroundImageColor { get; private set; }
        public float TextTypeSpeed { get; private set; }
        public Action CompleteCallback { get; private set; }

        public void InititalizeMenu(string[] textToDisplay, Color backgroundImageColor, float textTypeSpeed, Action completeCallback)
        {
            GameObject.SetActive(true);
            TextToDisplay = textToDisplay;
            BackgroundImageColor = backgroundImageColor;
            TextTypeSpeed = textTypeSpeed;
            CompleteCallback = completeCallback;
        }
    }
}
