using Engine;
using Vantor.MenuSystem;

namespace Vantor.MetaSystems
{
    /// <summary>Leaves the level book when one is kept; ends when it has closed, or at once without a book.</summary>
    public class BookOffEvent : SequenceEvent
    {
        public override void Begin()
        {
            base.Begin();
            var book = MenuManager.Instance?.BookMenu;
            if (book != null) book.ExitBook(End);
            else End();
        }
    }

    /// <summary>Fades the full-screen panel to an alpha; ends when the fade reaches it.</summary>
    public class FadePanelEvent : SequenceEvent
    {
        public float targetAlpha;
        public float fadeTime = 0.5f;   // seconds

        public override void Begin()
        {
            base.Begin();
            if (MenuManager.Instance != null) MenuManager.Instance.ActivateFadePanel(targetAlpha, fadeTime, End);
            else End();
        }
    }

    /// <summary>Opens the drawing tool on a story item (the hero drawing when no story item has the id); ends when it closes.</summary>
    public class OpenCreationToolEvent : SequenceEvent
    {
        public const float FadeOutTime = 0.5f;   // seconds

        public string CreationItemId = "";

        public override void Begin()
        {
            base.Begin();
            var tools = CreationTool.CreationToolManager.Instance;
            var item = tools?.GetCreationItemWithId(CreationItemId) ?? tools?.PlayerDefaultCreationItem;
            var menus = MenuManager.Instance;
            if (menus == null)
            {
                End();
                return;
            }
            menus.OpenCreationTool(item, null, End);
            if (menus.FadePanelActive) menus.ActivateFadePanel(false, FadeOutTime);
        }
    }

    /// <summary>Types lines over a coloured screen, each dismissed by a press; ends after the last line's fade.</summary>
    public class OverlayTextEvent : SequenceEvent
    {
        public Color backgroundColor = Color.White;
        public float TextTypeSpeed;                     // characters per second
        public List<string> TextToDisplayList = new();

        public override void Begin()
        {
            base.Begin();
            if (MenuManager.Instance != null) MenuManager.Instance.OpenTextOverlayMenu(TextToDisplayList, backgroundColor, TextTypeSpeed, End);
            else End();
        }
    }

    /// <summary>Plays a video with its subtitles in the video menu; ends when the menu has closed.</summary>
    public class VideoplayerEvent : SequenceEvent
    {
        public Engine.Cinema.VideoClip VideoClip;
        public bool CanSkipVideo = true;
        public bool DisplaySubtitles = true;
        public VideoplayerMenu.SubtitleDisplay[] SubtitleDisplays = Array.Empty<VideoplayerMenu.SubtitleDisplay>();

        public override void Begin()
        {
            base.Begin();
            if (VideoClip == null) Log.Error("No video clip attached.");
            if (MenuManager.Instance != null) MenuManager.Instance.PlayCinematic(VideoClip, SubtitleDisplays, CanSkipVideo, DisplaySubtitles, End);
            else End();
        }
    }
}
