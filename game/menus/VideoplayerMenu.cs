using Engine.Cinema;

namespace Vantor.MenuSystem
{
    /// <summary>The cinematic video menu. Minimal until its own issue lands: it keeps what the menu manager hands it before opening and plays nothing.</summary>
    public class VideoplayerMenu : Menu
    {
        /// <summary>One subtitle: shown from start to end (seconds of video time), optionally typed in.</summary>
        public class SubtitleDisplay
        {
            public float StartTime;
            public float EndTime;
            public bool TypeIn;
            public float TypeTime;
            public string LocKey;
        }

        public VideoClip VideoClipToPlay { get; private set; }
        public SubtitleDisplay[] SubtitleDisplays { get; private set; }
        public bool SkippingAvaliable { get; private set; }
        public bool DisplaySubs { get; private set; }
        public SubtitleDisplay CurrentSubtitle { get; private set; }

        public void InitializeVideoPlayer(VideoClip videoClipToPlay, SubtitleDisplay[] subtitleDisplays, bool skippingAvaliable, bool displaySubs)
        {
            VideoClipToPlay = videoClipToPlay;
            SubtitleDisplays = subtitleDisplays;
            SkippingAvaliable = skippingAvaliable;
            DisplaySubs = displaySubs;
            CurrentSubtitle = null;
        }
    }
}
