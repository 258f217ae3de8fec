namespace Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>Attack, decay, sustain and release of a synthesized sound; times in seconds, sustain 0..1.</summary>
public readonly record struct Envelope(float Attack = 0.005f, float Decay = 0f, float Sustain = 1f, float Release = 0.05f)
{
    /// <summary>A short click-free start and end around a held level.</summary>
    public static readonly Envelope Default = new(0.005f, 0f, 1f, 0.05f);
    public static readonly Envelope Pluck = new(0.002f, 0.12f, 0.25f, 0.08f);
    public static readonly Envelope Soft = new(0.03f, 0f, 1f, 0.12f);

    /// <summary>Gain at time t of a sound lasting the given seconds (release at its end).</summary>
    public float At(float t, float length)
    {
        float gain;
        if (t < Attack) gain = Attack > 0 ? t / Attack : 1f;
        else if (t < Attack + Decay) gain = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else gain = Sustain;
        float untilEnd = length - t;
        if (Release > 0 && untilEnd < Release) gain *= Math.Max(0f, untilEnd / Release);
        return gain;
    }
}

/// <summary>
/// Makes the game's sounds in code: tones, sweeps, noise bursts and chimes as mono PCM floats (-1..1)
/// at <see cref="SampleRate"/>, which can be mixed and strung together.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    static int Frames(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    public static float[] Silence(float seconds) => new float[Frames(seconds)];

    public static float[] Tone(float frequencyHz, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null) =>
        Sweep(frequencyHz, frequencyHz, seconds, wave, volume, envelope);

    /// <summary>A tone whose pitch glides from one frequency to another (rising blips, falling drops).</summary>
    public static float[] Sweep(float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null)
    {
        var env = envelope ?? Envelope.Default;
        var samples = new float[Frames(seconds)];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float hz = fromHz + (toHz - fromHz) * (samples.Length > 1 ? i / (float)(samples.Length - 1) : 0f);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            samples[i] = Wave(wave, (float)phase) * volume * env.At(t, seconds);
        }
        return samples;
    }

    /// <summary>A noise burst; smoothing 0 is hiss, towards 1 a dull rumble.</summary>
    public static float[] Noise(float seconds, float volume = 0.4f, float smoothing = 0f, Envelope? envelope = null, int seed = 1)
    {
        var env = envelope ?? new Envelope(0.002f, 0f, 1f, seconds * 0.8f);
        var rng = new Random(seed);
        var samples = new float[Frames(seconds)];
        float last = 0f;
        smoothing = Math.Clamp(smoothing, 0f, 0.99f);
        for (int i = 0; i < samples.Length; i++)
        {
            float white = (float)(rng.NextDouble() * 2 - 1);
            last = last * smoothing + white * (1 - smoothing);
            samples[i] = last * volume * env.At(i / (float)SampleRate, seconds);
        }
        return samples;
    }

    /// <summary>A bell-like ring: a few inharmonic partials that die away at their own rates.</summary>
    public static float[] Chime(float baseHz, float seconds, float volume = 0.4f)
    {
        (float ratio, float gain, float decayPerSecond)[] partials = { (1f, 1f, 3f), (2.76f, 0.5f, 5f), (5.4f, 0.25f, 8f), (8.93f, 0.12f, 12f) };
        var samples = new float[Frames(seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0f;
            foreach (var (ratio, gain, decay) in partials)
                v += MathF.Sin(2 * MathF.PI * baseHz * ratio * t) * gain * MathF.Exp(-decay * t);
            float attack = Math.Min(1f, t / 0.002f);
            samples[i] = v * volume * attack / 1.87f;
        }
        return samples;
    }

    /// <summary>Notes one after another, each of the same length (jingles).</summary>
    public static float[] Arpeggio(float[] frequenciesHz, float noteSeconds, Waveform wave = Waveform.Square, float volume = 0.3f) =>
        Sequence(frequenciesHz.Select(f => Tone(f, noteSeconds, wave, volume, Envelope.Pluck)).ToArray());

    /// <summary>Sounds played together; the result is as long as the longest, clipped to -1..1.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int length = parts.Length == 0 ? 0 : parts.Max(p => p.Length);
        var result = new float[length];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) result[i] += p[i];
        for (int i = 0; i < length; i++) result[i] = Math.Clamp(result[i], -1f, 1f);
        return result;
    }

    /// <summary>Sounds played one after another.</summary>
    public static float[] Sequence(params float[][] parts)
    {
        var result = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts)
        {
            Array.Copy(p, 0, result, at, p.Length);
            at += p.Length;
        }
        return result;
    }

    static float Wave(Waveform wave, float phase) => wave switch
    {
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => 1f - 4f * Math.Abs(phase - 0.5f),
        Waveform.Saw => 2f * phase - 1f,
        _ => MathF.Sin(2 * MathF.PI * phase),
    };
}
