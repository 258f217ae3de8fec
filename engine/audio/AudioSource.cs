namespace Engine.Audio;

/// <summary>A component that plays one clip at a time (the music channels), through a mixer group.</summary>
public sealed class AudioSource : Component
{
    public AudioClip Clip;
    public bool Loop;
    /// <summary>Null plays through the music group.</summary>
    public MixerGroup OutputGroup;
    float volume = 1f;
    float pitch = 1f;
    Voice voice;

    /// <summary>Linear 0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (voice != null) voice.Volume = volume;
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            if (value <= 0 || float.IsNaN(value)) return;
            pitch = value;
            if (voice != null) voice.Pitch = value;
        }
    }

    public bool IsPlaying => AudioManager.IsLive(voice) && !voice.Paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time => AudioManager.IsLive(voice) ? (float)(voice.Position / voice.Clip.SampleRate) : 0f;

    /// <summary>Starts the clip from its beginning; without a clip it plays silence (nothing).</summary>
    public void Play()
    {
        Stop();
        var manager = AudioManager.Current;
        voice = manager.Start(Clip, volume, pitch, Loop, OutputGroup ?? manager.MusicGroup);
    }

    public void Stop()
    {
        if (voice == null) return;
        AudioManager.Current.StopVoice(voice);
        voice = null;
    }

    public void Pause() { if (voice != null) voice.Paused = true; }
    public void UnPause() { if (voice != null) voice.Paused = false; }

    protected internal override void OnDisable() => Stop();
}
