/*
 * Plays one story video and closes the menu when it ends. InitializeVideoPlayer only stores the
 * clip, the subtitles and the two options, so it has to run before the menu finishes opening, when
 * MenuOpenedComplete hands the clip to the stream with VideoStart and VideoComplete as its
 * callbacks. Between those two, Update feeds the hold button and picks subtitles by the video's
 * own clock. The hold button calls SkipVideo, which stops the stream but does not close the menu;
 * closing is left to VideoComplete.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Cinema;
using Engine.Input;
using Engine.Text;
using Engine.UI;
using Vantor.Village;
using RawInput = Engine.Input.Input;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The story's video cinematic: the music fades out, the video plays with its timed (optionally typed)
    /// subtitles, and where skipping is allowed a hold of the skip control or the pointer, while the skip
    /// prompt shows, ends it early. Either end fades the screen in and closes the menu once.
    /// </summary>
    public class VideoplayerMenu : Menu
    {
        /// <summary>One subtitle: shown from start to end (seconds of video time), optionally typed in.</summary>
        public class SubtitleDisplay
        {
            /// <summary>
            /// The start counts and the end does not when a subtitle is picked: one from 2 to 5 can
            /// appear at t = 2 but no longer at t = 5.
            /// </summary>
            public float startTime;
            public float endTime;
            public bool TypeInText;
            /// <summary>
            /// Zero or less reveals the whole text in the first step.
            /// </summary>
            public float TypeInTime;                  // seconds
            public string SubtitleLocalizationKey = "";

            public string SubtitleText => Localization.GetTranslation(SubtitleLocalizationKey);
        }

        const float MusicFadeTime = 1f;          // seconds
        const float FadePanelOutTime = 0.1f;
        const float FadePanelInTime = 0.5f;
        const float SkipPromptAlpha = 0.5f;
        const float SkipPromptFadeTime = 1f;
        const float SkipHoldTime = 1f;           // seconds the skip control is held to skip

        public StreamVideo streamVideo;
        public CanvasGroup skipCanvasGroup;
        public UIHoldButton holdButton;
        public CanvasGroup subtitleCanvasGroup;
        public LocalizedText subtitleLocalize;
        public TextLabel subtitleText;
        public float subtitleFadeTime = 0.5f;    // seconds

        VideoClip _ClipToPlay;
        bool _CanSkip;
        /// <summary>
        /// What the caller permits; _CanSkip follows it only from VideoStart until a skip or the
        /// end.
        /// </summary>
        bool _SkippingAvaliable;
        bool _VideoExiting;
        SubtitleDisplay[] _SubtitleDisplays;
        /// <summary>
        /// Null means no subtitle is up, which is what makes Update search for one.
        /// </summary>
        SubtitleDisplay _CurrentSubtitle;
        bool _VideoPlaying;
        bool _DisplaySubtitles;
        /// <summary>
        /// Characters shown so far by the typing; a step that leaves this number unchanged touches
        /// neither label nor sound.
        /// </summary>
        int _CurrentTypeInCount;
        /// <summary>
        /// The running coroutines, kept so that a new fade or typing can stop the one before it.
        /// </summary>
        Coroutine subtitleFade, skipFade, typing;

        public bool CanSkip => _CanSkip;
        public bool VideoPlaying => _VideoPlaying;
        public SubtitleDisplay CurrentSubtitle => _CurrentSubtitle;

        public void InitializeVideoPlayer(VideoClip videoClipToPlay, SubtitleDisplay[] subtitleDisplays, bool skippingAvaliable, bool displaySubs)
        {
            _ClipToPlay = videoClipToPlay;
            _SubtitleDisplays = subtitleDisplays;
            _SkippingAvaliable = skippingAvaliable;
            _DisplaySubtitles = displaySubs;
            _CurrentSubtitle = null;
        }

        protected override void Update()
        {
            // Set on each frame, because the hold button clears the flag itself while its ring
            // drains.
            if (_CanSkip && holdButton != null) holdButton.HoldingButton = SkipHeld();
            // _VideoPlaying is set only by the stream's start callback, so past this line
            // streamVideo has been given and its clock may be read.
            if (!_VideoPlaying || !_DisplaySubtitles || _SubtitleDisplays == null || _SubtitleDisplays.Length == 0) return;
            double t = streamVideo.videoPlayer.Time;
            if (_CurrentSubtitle == null)
            {
                // The first match in array order wins, and nothing is searched while one is up.
                // With entries 0 to 4 and 3 to 6, the second waits until the first is cleared just
                // after 4, then shows from the next frame.
                foreach (var subtitle in _SubtitleDisplays)
                {
                    if (subtitle == null || subtitle.startTime > t || t >= subtitle.endTime) continue;
                    ShowSubtitle(subtitle);
                    break;
                }
            }
            else if (t > _CurrentSubtitle.endTime)
            {
                // Cleared as the fade-out starts, not when it finishes, so the next frame may
                // already show another subtitle; its ShowSubtitle stops this fade.
                _CurrentSubtitle = null;
                FadeSubtitles(0f);
            }
        }

        public override void OpenMenuActions()
        {
            _VideoExiting = false;
            _CanSkip = false;
            if (subtitleCanvasGroup != null) subtitleCanvasGroup.Alpha = 0f;
            MusicManager.Instance?.FadeOutCurrent(MusicFadeTime);
        }

        public override void MenuOpenedComplete()
        {
            var menus = MenuManager.Instance;
            if (menus != null && menus.FadePanelActive) menus.ActivateFadePanel(false, FadePanelOutTime);
            base.MenuOpenedComplete();
            if (streamVideo == null)
            {
                Log.Error("Null components.");
                // Without a player no callback will ever come, so the end is called by hand and
                // the menu still closes.
                VideoComplete();
                return;
            }
            streamVideo.PlayVideo(_ClipToPlay, VideoStart, VideoComplete);
        }

        public void SkipVideo()
        {
            if (!_CanSkip) return;
            // Cleared before the stop, so a second call returns at the check above and Update
            // stops feeding the hold button.
            _CanSkip = false;
            _VideoPlaying = false;
            streamVideo.Stop();
        }

        void VideoStart()
        {
            // Skipping opens only once the video has started; a hold during loading does nothing.
            _CanSkip = _SkippingAvaliable;
            if (_SkippingAvaliable)
            {
                // The button's held time is reset here, and the false keeps its images from being
                // hidden until a press.
                holdButton?.InitializeButton(SkipHoldTime, SkipVideo, false);
                FadeSkipPrompt(SkipPromptAlpha);
            }
            _VideoPlaying = true;
        }

        /// <summary>Only the first end counts: the video's own end and a skip both arrive here.</summary>
        void VideoComplete()
        {
            if (_VideoExiting) return;
            _VideoExiting = true;
            _CanSkip = false;
            _VideoPlaying = false;
            FadeSkipPrompt(0f);
            MenuManager.Instance?.ActivateFadePanel(true, FadePanelInTime);
            CloseMenu(null);
        }

        static bool SkipHeld()
        {
            var player = MyInputManager.Instance?.Player;
            if (player != null && player.GetButton(InputConsts.Action.Menu.SKIP)) return true;
            if (RawInput.GetMouseButton(0)) return true;
            foreach (var touch in RawInput.Touches)
                if (touch.IsDown) return true;
            return false;
        }

        // ---- subtitles ----

        void ShowSubtitle(SubtitleDisplay subtitle)
        {
            _CurrentSubtitle = subtitle;
            subtitleLocalize?.SetTerm(subtitle.SubtitleLocalizationKey);
            if (!subtitle.TypeInText)
            {
                // Lifts the character limit that an earlier typed subtitle leaves on the shared
                // label.
                if (subtitleText != null) subtitleText.MaxVisibleCharacters = int.MaxValue;
                FadeSubtitles(1f);
                return;
            }
            // No characters are visible before the group goes to full alpha, so the line does not
            // flash up whole before it is typed.
            if (subtitleText != null) subtitleText.MaxVisibleCharacters = 0;
            // A fade-out of the previous subtitle would otherwise keep lowering the alpha set on
            // the next line.
            if (subtitleFade != null) StopCoroutine(subtitleFade);
            if (subtitleCanvasGroup != null) subtitleCanvasGroup.Alpha = 1f;
            if (typing != null) StopCoroutine(typing);
            typing = StartCoroutine(TypeSubtitle(subtitle.TypeInTime));
        }

        /// <summary>Reveals the subtitle over the typing time; it goes on after the subtitle's own end.</summary>
        IEnumerator TypeSubtitle(float typeTime)
        {
            _CurrentTypeInCount = 0;
            float progress = 0f;
            // Read once for the whole run, so the term has to be set before the coroutine starts,
            // as ShowSubtitle does.
            int length = subtitleText != null ? subtitleText.CharacterCount : 0;
            do
            {
                // Progress is a share of the typing time. With 10 characters, 2 seconds and frames
                // of 0.5 seconds it grows by 0.25, and rounding up shows 3, 5, 8 and then 10
                // characters.
                progress = typeTime > 0f ? progress + Time.DeltaTime / typeTime : 1f;
                int visible = (int)MathF.Ceiling(length * Math.Min(progress, 1f));
                // Several characters revealed in one frame make one sound, and an empty text makes
                // none.
                if (visible != _CurrentTypeInCount)
                {
                    _CurrentTypeInCount = visible;
                    if (subtitleText != null) subtitleText.MaxVisibleCharacters = visible;
                    SoundEvents.Play(VillageSounds.ChatText);
                }
                yield return null;
            }
            while (progress < 1f);
        }

        void FadeSubtitles(float alpha)
        {
            if (subtitleCanvasGroup == null) return;
            // Two fades running together would both write the alpha each frame.
            if (subtitleFade != null) StopCoroutine(subtitleFade);
            subtitleFade = StartCoroutine(ChangeCanvasGroupAlpha(subtitleCanvasGroup, alpha, subtitleFadeTime, null));
        }

        void FadeSkipPrompt(float alpha)
        {
            if (skipCanvasGroup == null) return;
            if (skipFade != null) StopCoroutine(skipFade);
            skipFade = StartCoroutine(ChangeCanvasGroupAlpha(skipCanvasGroup, alpha, SkipPromptFadeTime, null));
        }
    }
}
