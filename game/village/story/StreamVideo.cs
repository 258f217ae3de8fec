using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Cinema;
using Engine.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// Plays a video into a raw image (with its sound, when it has a source), calling back when it starts
    /// and when it ends. Its playback routine is made once: a component plays one video. A component
    /// without its player or picture reports it and calls back at once, so nothing waits on it.
    /// </summary>
    public class StreamVideo : Component
    {
        public const float PrepareTimeout = 3f;   // seconds of frame time a player may take to get ready

        public RawImage rawImage;
        public VideoPlayer videoPlayer;
        public AudioSource audioSource;
        public IEnumerator VideoStreamer { get; private set; }
        public Action _StartPlayingCallback;
        public Action _CompleteCallback;
        Coroutine streaming;

        protected override void Awake() => VideoStreamer = Playback();

        protected override void OnEnable() => ClearPicture();

        public void PlayVideo(VideoClip clip, Action startPlayingCallback, Action completeCallback)
        {
            LoadVideo(clip);
            _StartPlayingCallback = startPlayingCallback;
            _CompleteCallback = completeCallback;
            streaming = StartCoroutine(VideoStreamer);
        }

        /// <summary>Plays the clip already set on the player.</summary>
        public void PlayVideo(Action completeCallback)
        {
            _CompleteCallback = completeCallback;
            streaming = StartCoroutine(VideoStreamer);
        }

        public void LoadVideo(VideoClip clip)
        {
            if (videoPlayer != null) videoPlayer.Clip = clip;
        }

        public void Stop()
        {
            if (streaming != null) StopCoroutine(streaming);
            streaming = null;
            videoPlayer?.Stop();
            _CompleteCallback?.Invoke();
            ClearPicture();
        }

        IEnumerator Playback()
        {
            ClearPicture();
            if (videoPlayer == null || rawImage == null)
            {
                Log.Error("Null components.");
                _CompleteCallback?.Invoke();
                yield break;
            }
            videoPlayer.Prepare();
            for (float waited = 0f; !videoPlayer.IsPrepared && waited < PrepareTimeout; waited += Time.DeltaTime)
                yield return null;
            rawImage.Texture = videoPlayer.Texture;
            rawImage.Color = Color.White;
            yield return null;
            videoPlayer.Play();
            audioSource?.Play();
            yield return null;
            _StartPlayingCallback?.Invoke();
            while (videoPlayer.IsPlaying) yield return null;
            _CompleteCallback?.Invoke();
            ClearPicture();
        }

        void ClearPicture()
        {
            if (rawImage != null) rawImage.Color = Color.Clear;
        }
    }
}
