using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Audio;

/// <summary>
/// A named group of music tracks; a clip's name is its track name. Music written in code is written
/// the first time the bank's clips are asked for, not when the bank is made: the game starts with
/// one bank's music to write, not all of them.
/// </summary>
[Serializable]
public class MusicBank
{
    public string typeName;
    AudioClip[] _tracks = Array.Empty<AudioClip>();
    Func<AudioClip[]> _write;           // set while the bank's tracks are not written
    Func<AudioClip[]> _writer;          // a bank written in code: how it writes them (again, once released)
    string[] _trackNames;               // the names of the tracks its writer writes

    /// <summary>A bank of music written in code, with the names its tracks will have.</summary>
    public static MusicBank WrittenOnUse(string typeName, string[] trackNames, Func<AudioClip[]> write) =>
        new() { typeName = typeName, _write = write, _writer = write, _trackNames = trackNames };

    /// <summary>The bank's clips; a bank written in code is written now if it has not been yet.</summary>
    public AudioClip[] tracks
    {
        get
        {
            if (_write != null)
            {
                _tracks = _write() ?? Array.Empty<AudioClip>();
                _write = null;
            }
            return _tracks;
        }
        set
        {
            _tracks = value ?? Array.Empty<AudioClip>();
            _write = _writer = null;
            _trackNames = null;
        }
    }

    public bool IsWritten => _write == null;

    /// <summary>
    /// A bank written in code lets go of its written tracks (a loop is megabytes of samples); they are
    /// written again, the same, when next asked for. Banks given their clips keep them.
    /// </summary>
    public void Release()
    {
        if (_writer == null || _write != null) return;
        _tracks = Array.Empty<AudioClip>();
        _write = _writer;
    }

    /// <summary>Whether the clip is one of the bank's written tracks.</summary>
    public bool Holds(AudioClip clip) => clip != null && _write == null && Array.IndexOf(_tracks, clip) >= 0;

    /// <summary>The index of the first track whose name contains the text, found without writing the bank; -1 when none.</summary>
    public int FindTrackIndex(string name)
    {
        int count = _write != null ? _trackNames.Length : _tracks.Length;
        for (int i = 0; i < count; i++)
        {
            string trackName = _write != null ? _trackNames[i] : _tracks[i]?.Name;
            if (trackName != null && trackName.Contains(name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    public AudioClip GetRandomClip()
    {
        if (tracks.Length == 0)
        {
            Log.Error("No tracks loaded for: " + typeName);
            return null;
        }
        return tracks[GameRandom.Range(0, tracks.Length)];
    }

    public string GetRandomTrackName() => GetRandomClip()?.Name;
}

/// <summary>
/// Plays one music track at a time on one of two channels: a cut, a fade-in after a cut, or a
/// cross-fade. Requests made while a fade runs wait in a queue and play, one a frame, once no fade runs.
/// </summary>
public class MusicManager : Manager<MusicManager>
{
    public struct PlayTrackInfo
    {
        public string trackName;
        public float fadeTime;
        public bool crossFade;
        public bool restartCurrentTrack;
    }

    protected override InstancePolicy Policy => InstancePolicy.LastWins;

    public AudioMixer MasterMixer;
    public MusicBank[] musicBanks = Array.Empty<MusicBank>();
    public AudioSource audioChannel1;
    public AudioSource audioChannel2;
    /// <summary>Maps fade position 0..1 to volume.</summary>
    public AnimationCurve fadeCurve = AnimationCurve.Linear(0, 0, 1, 1);

    AudioSource _currentSource;
    Queue<PlayTrackInfo> _musicQueue = new();
    bool _fadingIn;
    bool _fadingOut;
    public bool isOn;

    public bool IsFading => _fadingIn || _fadingOut;
    public int QueuedRequests => _musicQueue.Count;

    protected override void OnAwake()
    {
        isOn = true;
        _currentSource = audioChannel1;
        _musicQueue = new Queue<PlayTrackInfo>();
    }

    protected override void Update()
    {
        if (_musicQueue.Count == 0 || _fadingIn || _fadingOut) return;
        var next = _musicQueue.Dequeue();
        PlayTrack(next.trackName, next.fadeTime, next.crossFade, next.restartCurrentTrack);
    }

    public string CurrentTrack => _currentSource?.Clip?.Name ?? "";

    public string CurrentBank
    {
        get
        {
            var clip = _currentSource?.Clip;
            if (clip == null) return "";
            foreach (var bank in musicBanks)
                if (bank.FindTrackIndex(clip.Name) >= 0) return bank.typeName;
            return "";
        }
    }

    public void PlayTrack(string trackName, float fadeTime, bool crossFade, bool restartCurrentTrack)
    {
        _currentSource ??= audioChannel1;
        if (!restartCurrentTrack && _currentSource?.Clip != null && _currentSource.Clip.Name == trackName) return;
        if (_fadingIn || _fadingOut)
        {
            _musicQueue.Enqueue(new PlayTrackInfo { trackName = trackName, fadeTime = fadeTime, crossFade = crossFade, restartCurrentTrack = restartCurrentTrack });
            return;
        }

        if (fadeTime > 0 && crossFade)
        {
            StartCoroutine(FadeOut(_currentSource, fadeTime));
            _currentSource = _currentSource == audioChannel1 ? audioChannel2 : audioChannel1;
            _currentSource.Clip = FindTrack(trackName);
            ReleaseUnheardBanks();
            _currentSource.Volume = 0f;
            _currentSource.Play();
            StartCoroutine(FadeIn(_currentSource, fadeTime));
            return;
        }

        audioChannel1.Stop();
        audioChannel2.Stop();
        audioChannel1.Volume = 0f;
        audioChannel2.Volume = 0f;
        _currentSource.Clip = FindTrack(trackName);
        ReleaseUnheardBanks();
        if (fadeTime > 0)
        {
            _currentSource.Volume = 0f;
            _currentSource.Play();
            StartCoroutine(FadeIn(_currentSource, fadeTime));
        }
        else
        {
            _currentSource.Volume = 1f;
            _currentSource.Play();
        }
    }

    /// <summary>
    /// Banks of neither the track now set nor the one still fading out let their tracks go: every level's
    /// tune heard would otherwise stay in memory for the rest of the game.
    /// </summary>
    void ReleaseUnheardBanks()
    {
        var other = _currentSource == audioChannel1 ? audioChannel2 : audioChannel1;
        var fading = other != null && other.IsPlaying ? other.Clip : null;
        foreach (var bank in musicBanks)
            if (!bank.Holds(_currentSource?.Clip) && !bank.Holds(fading)) bank.Release();
    }

    public void PlayRandomMusic(string bankName, float fadeTime, bool crossFade, bool restartCurrentTrack)
    {
        var bank = GetMusicBank(bankName);
        var name = bank?.GetRandomTrackName();
        if (name != null) PlayTrack(name, fadeTime, crossFade, restartCurrentTrack);
    }

    public void StopAllMusic(float fadeTime)
    {
        if (fadeTime != 0)
        {
            StartCoroutine(FadeOut(audioChannel1, fadeTime));
            StartCoroutine(FadeOut(audioChannel2, fadeTime));
            return;
        }
        audioChannel1.Stop();
        audioChannel2.Stop();
    }

    public void FadeOutCurrent(float fadeTime) => StartCoroutine(FadeOut(_currentSource, fadeTime));

    public void FadeInCurrent(float fadeTime) => StartCoroutine(FadeIn(_currentSource, fadeTime));

    public MusicBank GetMusicBank(string bankName)
    {
        foreach (var bank in musicBanks)
            if (bank.typeName != null && bank.typeName.Contains(bankName, StringComparison.Ordinal)) return bank;
        Log.Error("Cannot find a musicbank with the type of: " + bankName);
        return null;
    }

    public AudioClip FindTrack(string trackName)
    {
        if (string.IsNullOrEmpty(trackName))
        {
            Log.Error("Empty track name");
            return null;
        }
        // By name first, so only the bank that holds the track is written.
        foreach (var bank in musicBanks)
        {
            int index = bank.FindTrackIndex(trackName);
            if (index >= 0 && bank.tracks[index] != null) return bank.tracks[index];
        }
        Log.Error("Cannot find track with the name: " + trackName);
        return null;
    }

    // The fade position moves by one physics step a frame, whatever the frame's length.
    IEnumerator FadeIn(AudioSource channel, float time)
    {
        _fadingIn = true;
        channel.Play();
        float p = 0f;
        while (p < 1f)
        {
            p += time > 0 ? Time.FixedDeltaTime / time : 1f;
            channel.Volume = Mathf.Clamp01(fadeCurve.Evaluate(p));
            yield return null;
        }
        _fadingIn = false;
    }

    IEnumerator FadeOut(AudioSource channel, float time)
    {
        _fadingOut = true;
        float p = 1f;
        while (p > 0f)
        {
            p -= time > 0 ? Time.FixedDeltaTime / time : 1f;
            channel.Volume = Mathf.Clamp01(fadeCurve.Evaluate(p));
            yield return null;
        }
        _fadingOut = false;
        channel.Stop();
    }
}
