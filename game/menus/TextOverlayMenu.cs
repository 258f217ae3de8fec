using Engine;

namespace Vantor.MenuSystem
{
    /// <summary>The story's full-screen text overlay. For now it keeps what the menu manager hands it and shows itself.</summary>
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
