using System.Collections;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The splash panel: an optional video, then each logo faded in and out, then the splash scene's
    /// controller loads "Main". It runs itself once; nothing stops it from outside.
    /// </summary>
    public class SplashScreenMenu : Component
    {
        const float StartWait = 1f;            // seconds before anything shows
        const float AfterVideoStartWait = 0.2f;
        const float LogoFadeTime = 2f;         // seconds, in and out alike
        const float LogoHoldTime = 1f;         // seconds a logo stays fully shown
        const float BetweenLogosWait = 0.2f;
        const float EndWaitShort = 0.2f;
        const float EndWaitLong = 1f;
        /// <summary>Seconds past a video's own length after which its missing completion no longer holds the splash.</summary>
        public const float VideoTimeoutMargin = 2f;
        const float UnknownVideoLength = 30f;  // seconds allowed when the clip does not say its length

        public StreamVideo videoStreamer;
        public Image LogoImage;
        public List<Sprite> LogosToShow = new();

        bool videoPlaying;

        public void StartSplashScreens()
        {
            var splash = SplashScreenManager.Instance;
            if (splash != null && splash.FadePanelActive) splash.ActivateFadePanel(false, 0.5f);
            StartCoroutine(SplashSequence());
        }

        IEnumerator SplashSequence()
        {
            yield return new WaitForSeconds(StartWait);

            videoPlaying = false;
            float videoDeadline = 0f;
            var clip = videoStreamer?.videoPlayer?.Clip;
            if (videoStreamer != null && clip != null)
            {
                videoPlaying = true;
                float length = clip.Length > 0 ? (float)clip.Length : UnknownVideoLength;
                videoDeadline = Time.TimeSinceStartup + AfterVideoStartWait + length + VideoTimeoutMargin;
                videoStreamer.PlayVideo(() => videoPlaying = false);
            }

            yield return new WaitForSeconds(AfterVideoStartWait);
            // A video that cannot play never calls back; its length plus a margin is all it may hold us.
            while (videoPlaying)
            {
                if (Time.TimeSinceStartup >= videoDeadline)
                {
                    Log.Error($"The splash video did not report its end within {videoDeadline:0.#} s; going on without it");
                    videoPlaying = false;
                    break;
                }
                yield return null;
            }

            foreach (var logo in LogosToShow)
            {
                if (LogoImage != null) LogoImage.Sprite = logo;
                yield return FadeLogo(fadingIn: true);
                yield return new WaitForSeconds(LogoHoldTime);
                yield return FadeLogo(fadingIn: false);
                yield return new WaitForSeconds(BetweenLogosWait);
            }

            yield return new WaitForSeconds(EndWaitShort);
            yield return new WaitForSeconds(EndWaitLong);
            SplashScreenManager.Instance?.StartLoadingSequence();
        }

        IEnumerator FadeLogo(bool fadingIn)
        {
            float progress = 0f;
            while (progress < 1f)
            {
                progress += Time.DeltaTime / LogoFadeTime;
                SetLogoAlpha(fadingIn ? Mathf.Clamp01(progress) : 1f - Mathf.Clamp01(progress));
                yield return null;
            }
        }

        void SetLogoAlpha(float alpha)
        {
            if (LogoImage == null) return;
            var c = LogoImage.Color;
            c.A = alpha;
            LogoImage.Color = c;
        }
    }
}
