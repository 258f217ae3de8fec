namespace Engine.Audio;

/// <summary>One sound being played: a clip, where it is in it, and how loud.</summary>
internal sealed class Voice
{
    public AudioClip Clip;
    public double Position;          // in clip frames; fractional when the pitch is not 1
    public float Volume = 1f;        // linear
    public float Pitch = 1f;
    public bool Loop;
    public bool Paused;
    public bool Finished;
    public MixerGroup Group;
}

/// <summary>
/// Plays sounds: holds the mixer, the voices and the sound-event banks. A sound device reads mixed
/// PCM through <see cref="Mix"/>; without one the voices still advance with the clock, silently, so
/// the game behaves the same with or without sound.
/// </summary>
public sealed class AudioManager : IUpdateSystem, IDisposableSystem
{
    public int Order => FrameOrder.Update.Audio;

    public const int OutputSampleRate = Synth.SampleRate;
    public const int OutputChannels = 2;
    /// <summary>Sounds at once; a new sound beyond this is dropped rather than cutting one off.</summary>
    public const int MaxVoices = 64;

    public static AudioManager Current => World.System<AudioManager>();

    public AudioMixer Mixer { get; } = new();
    /// <summary>Where sound events play unless their definition names another group.</summary>
    public MixerGroup SfxGroup { get; }
    public MixerGroup MusicGroup { get; }
    /// <summary>True while a sound device pulls the mix; false means the silent backend.</summary>
    public bool HasDevice { get; private set; }

    readonly List<Voice> voices = new();
    readonly Dictionary<string, SoundBank> banks = new();
    readonly Dictionary<string, LoadedEvent> loadedEvents = new();
    readonly HashSet<string> loadedBanks = new();
    readonly HashSet<string> reported = new();

    sealed class LoadedEvent
    {
        public SoundEventDefinition Definition;
        public AudioClip Clip;
        public Dictionary<string, AudioClip> Variants;
    }

    public AudioManager()
    {
        SfxGroup = Mixer.CreateGroup("SFX");
        MusicGroup = Mixer.CreateGroup("Music");
    }

    internal int VoiceCount => voices.Count;

    // --- the device ------------------------------------------------------------------------

    /// <summary>A sound device starts pulling the mix (desktop); until then, and after, playback is silent.</summary>
    public void AttachDevice() => HasDevice = true;
    public void DetachDevice() => HasDevice = false;

    /// <summary>Mixes the next frames of every voice into interleaved stereo and moves them on.</summary>
    public void Mix(float[] stereo, int frames)
    {
        frames = Math.Min(frames, stereo.Length / OutputChannels);
        Array.Clear(stereo, 0, frames * OutputChannels);
        foreach (var v in voices)
        {
            if (v.Paused || v.Finished) continue;
            float gain = v.Volume * (v.Group?.EffectiveGain ?? 1f) * Mixer.Master.EffectiveGain;
            var clip = v.Clip;
            int clipFrames = clip.FrameCount;
            double step = v.Pitch * clip.SampleRate / (double)OutputSampleRate;
            for (int f = 0; f < frames && !v.Finished; f++)
            {
                int i = (int)v.Position;
                if (gain > 0f)
                {
                    float l = clip.Samples[i * clip.Channels];
                    float r = clip.Channels == 2 ? clip.Samples[i * 2 + 1] : l;
                    stereo[f * 2] += l * gain;
                    stereo[f * 2 + 1] += r * gain;
                }
                Step(v, step, clipFrames);
            }
        }
        for (int i = 0; i < frames * OutputChannels; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
        voices.RemoveAll(v => v.Finished);
    }

    static void Step(Voice v, double step, int clipFrames)
    {
        v.Position += step;
        if (v.Position < clipFrames) return;
        if (v.Loop && clipFrames > 0) v.Position %= clipFrames;
        else v.Finished = true;
    }

    /// <summary>The silent backend: voices move on by the frame's real time.</summary>
    void Advance(float seconds)
    {
        foreach (var v in voices)
        {
            if (v.Paused || v.Finished) continue;
            int clipFrames = v.Clip.FrameCount;
            v.Position += seconds * v.Pitch * v.Clip.SampleRate;
            if (v.Position < clipFrames) continue;
            if (v.Loop && clipFrames > 0) v.Position %= clipFrames;
            else v.Finished = true;
        }
        voices.RemoveAll(v => v.Finished);
    }

    public void SystemUpdate()
    {
        Mixer.Advance(Time.UnscaledDeltaTime);
        if (!HasDevice) Advance(Time.UnscaledDeltaTime);
    }

    public void Shutdown()
    {
        foreach (var v in voices) v.Finished = true;
        voices.Clear();
        HasDevice = false;
    }

    internal Voice Start(AudioClip clip, float volume, float pitch, bool loop, MixerGroup group)
    {
        if (clip == null || clip.FrameCount == 0) return null;
        if (voices.Count >= MaxVoices)
        {
            Log.Warning($"Too many sounds at once; {clip.Name} was not played");
            return null;
        }
        var v = new Voice { Clip = clip, Volume = volume, Pitch = pitch <= 0 ? 1f : pitch, Loop = loop, Group = group };
        voices.Add(v);
        return v;
    }

    internal static bool IsLive(Voice v) => v != null && !v.Finished;

    internal void StopVoice(Voice v)
    {
        if (v == null) return;
        v.Finished = true;
        voices.Remove(v);
    }

    // --- sound events ------------------------------------------------------------------------

    /// <summary>Makes a bank known; its sounds are made when it is loaded.</summary>
    public void RegisterBank(SoundBank bank)
    {
        if (bank == null || string.IsNullOrEmpty(bank.Name)) return;
        if (loadedBanks.Contains(bank.Name)) UnloadBank(bank.Name);
        banks[bank.Name] = bank;
    }

    /// <summary>Synthesizes the bank's sounds so its events can play; false for an unknown bank.</summary>
    public bool LoadBank(string name)
    {
        if (name == null || !banks.TryGetValue(name, out var bank))
        {
            Log.Error($"Sound bank not found: {name}");
            return false;
        }
        if (!loadedBanks.Add(name)) return true;
        foreach (var def in bank.Events)
        {
            var loaded = new LoadedEvent { Definition = def, Variants = new Dictionary<string, AudioClip>() };
            loaded.Clip = MakeClip(def.Name, def.Sound);
            foreach (var (label, sound) in def.Variants) loaded.Variants[label] = MakeClip(def.Name + ":" + label, sound);
            loadedEvents[def.Name] = loaded;
        }
        return true;
    }

    static AudioClip MakeClip(string name, Func<float[]> sound)
    {
        if (sound == null) return null;
        try { return new AudioClip(name, sound()); }
        catch (Exception e)
        {
            Log.Exception(e, $"Making the sound of {name}");
            return null;
        }
    }

    /// <summary>Stops the bank's sounds and frees them.</summary>
    public void UnloadBank(string name)
    {
        if (name == null || !loadedBanks.Remove(name)) return;
        foreach (var key in loadedEvents.Where(e => e.Value.Definition.Bank == name).Select(e => e.Key).ToList())
        {
            var e = loadedEvents[key];
            foreach (var v in voices.Where(v => v.Clip == e.Clip || e.Variants.ContainsValue(v.Clip)).ToList()) StopVoice(v);
            loadedEvents.Remove(key);
        }
    }

    public bool IsBankLoaded(string name) => name != null && loadedBanks.Contains(name);

    /// <summary>Registers and loads the bank the first time it is asked for (banks written in code are built only then).</summary>
    public void EnsureBank(string name, Func<SoundBank> build)
    {
        if (IsBankLoaded(name)) return;
        RegisterBank(build());
        LoadBank(name);
    }

    /// <summary>A sound event began to play (its name); listeners learn what the game played, as a sound designer's tools would.</summary>
    public event Action<string> EventStarted;

    /// <summary>Plays the named event (in the variant for the label, when it has one); a handle that is not valid when nothing plays.</summary>
    public SoundHandle PlayEvent(string eventName, string label = null)
    {
        if (string.IsNullOrEmpty(eventName)) return SoundHandle.None;
        if (!loadedEvents.TryGetValue(eventName, out var e))
        {
            var bank = banks.Values.FirstOrDefault(b => b.Events.Any(d => d.Name == eventName));
            string why = bank == null ? $"Sound event not found: {eventName}" : $"Sound event {eventName} is in bank {bank.Name}, which is not loaded";
            if (reported.Add(why)) Log.Error(why);
            return SoundHandle.None;
        }
        var clip = e.Clip;
        if (label != null && e.Variants.TryGetValue(label, out var variant)) clip = variant;
        var def = e.Definition;
        var voice = Start(clip, def.Volume, 1f, def.Loop, def.Group == null ? SfxGroup : Mixer.CreateGroup(def.Group));
        if (voice == null) return SoundHandle.None;
        EventStarted?.Invoke(eventName);
        return new SoundHandle(this, voice, eventName);
    }

    /// <summary>Stops every playing instance of the named event.</summary>
    public void StopEvent(string eventName)
    {
        if (!loadedEvents.TryGetValue(eventName ?? "", out var e)) return;
        foreach (var v in voices.Where(v => v.Clip == e.Clip || e.Variants.ContainsValue(v.Clip)).ToList()) StopVoice(v);
    }

    public void StopAll()
    {
        foreach (var v in voices) v.Finished = true;
        voices.Clear();
    }
}

/// <summary>A playing sound event: stop it, change its volume or pitch, ask whether it still plays.</summary>
public sealed class SoundHandle
{
    public static readonly SoundHandle None = new(null, null, null);

    readonly AudioManager manager;
    readonly Voice voice;
    public string EventName { get; }

    internal SoundHandle(AudioManager manager, Voice voice, string eventName)
    {
        this.manager = manager;
        this.voice = voice;
        EventName = eventName;
    }

    public bool IsValid => voice != null;
    public bool IsPlaying => AudioManager.IsLive(voice);

    public float Volume
    {
        get => voice?.Volume ?? 0f;
        set { if (voice != null) voice.Volume = Math.Max(0f, value); }
    }

    public float Pitch
    {
        get => voice?.Pitch ?? 1f;
        set { if (voice != null && value > 0) voice.Pitch = value; }
    }

    public void Stop() => manager?.StopVoice(voice);
}

/// <summary>The game's sound events by name.</summary>
public static class SoundEvents
{
    public static SoundHandle Play(string eventName, string label = null) => AudioManager.Current.PlayEvent(eventName, label);
    public static void Stop(string eventName) => AudioManager.Current.StopEvent(eventName);
    public static void StopAll() => AudioManager.Current.StopAll();
    public static bool LoadBank(string bankName) => AudioManager.Current.LoadBank(bankName);
    public static void UnloadBank(string bankName) => AudioManager.Current.UnloadBank(bankName);
}
