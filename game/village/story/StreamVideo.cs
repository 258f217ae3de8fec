using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Cinema;
using Engine.UI;

/// <summary>
/// Plays a video into a raw image (with its sound, when it has a source) and calls back when it ends.
/// A component without its player or image reports it and never calls back.
/// </summary>
public class StreamVideo : Component
{
    const float PrepareWait = 1f;   // seconds given to a player that is not ready at once

    public VideoPlayer videoPlayer;
    public RawImage rawImage;
    public AudioSource audioSource;
    public Action _CompleteCallback;

    public void PlayVideo(Action completeCallback)
    {
        _CompleteCallback = completeCallback;
        StartCoroutine(VideoStreamer());
    }

    IEnumerator VideoStreamer()
    {
        if (videoPlayer == null || rawImage == null)
        {
            Log.Error("Null components.");
            yield break;
        }
        rawImage.Texture = null;
        if (!videoPlayer.Prepare()) yield return new WaitForSeconds(PrepareWait);
        rawImage.Texture = videoPlayer.Texture;
        videoPlayer.Play();
        audioSource?.Play();
        while (videoPlayer.IsPlaying) yield return null;
        _CompleteCallback?.Invoke();
        rawImage.Texture = null;
    }
}
