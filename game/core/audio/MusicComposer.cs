using Engine.Audio;

/// <summary>
/// Writes the game's music loops in code: a bass line, a soft chord pad and a plucked melody over a
/// four-chord progression, all drawn from a seed so each bank keeps its own tune.
/// </summary>
public static class MusicComposer
{
    public readonly record struct Style(float RootHz, bool Minor, float BeatsPerMinute, int Seed, Waveform Lead = Waveform.Square);

    const int BeatsPerBar = 4;
    const int Bars = 4;
    const float LeadVolume = 0.16f;
    const float PadVolume = 0.06f;
    const float BassVolume = 0.2f;

    static readonly int[] MajorScale = { 0, 2, 4, 5, 7, 9, 11 };
    static readonly int[] MinorScale = { 0, 2, 3, 5, 7, 8, 10 };
    // Scale degrees of each bar's chord root: I-V-vi-IV in major, i-VI-III-VII in minor.
    static readonly int[] MajorProgression = { 0, 4, 5, 3 };
    static readonly int[] MinorProgression = { 0, 5, 2, 6 };

    public static AudioClip Compose(string trackName, Style style)
    {
        var rng = new System.Random(style.Seed);
        var scale = style.Minor ? MinorScale : MajorScale;
        var progression = style.Minor ? MinorProgression : MajorProgression;
        float beat = 60f / style.BeatsPerMinute;

        var bass = new List<float[]>();
        var pad = new List<float[]>();
        var lead = new List<float[]>();
        foreach (int chordDegree in progression.Take(Bars))
        {
            float chordRoot = Note(style.RootHz, scale, chordDegree, -1);
            for (int b = 0; b < BeatsPerBar; b++)
                bass.Add(Synth.Tone(b % 2 == 0 ? chordRoot : chordRoot * 1.5f, beat, Waveform.Triangle, BassVolume, Envelope.Pluck));
            pad.Add(Synth.Mix(
                Synth.Tone(Note(style.RootHz, scale, chordDegree, 0), beat * BeatsPerBar, Waveform.Sine, PadVolume, Envelope.Soft),
                Synth.Tone(Note(style.RootHz, scale, chordDegree + 2, 0), beat * BeatsPerBar, Waveform.Sine, PadVolume, Envelope.Soft),
                Synth.Tone(Note(style.RootHz, scale, chordDegree + 4, 0), beat * BeatsPerBar, Waveform.Sine, PadVolume, Envelope.Soft)));
            for (int eighth = 0; eighth < BeatsPerBar * 2; eighth++)
            {
                // Rests now and then keep the melody from droning; chord tones land on the beats.
                bool rest = eighth % 2 == 1 && rng.NextDouble() < 0.35;
                int degree = eighth % 2 == 0 ? chordDegree + 2 * rng.Next(3) : chordDegree + rng.Next(7);
                lead.Add(rest ? Synth.Silence(beat / 2) : Synth.Tone(Note(style.RootHz, scale, degree, 1), beat / 2, style.Lead, LeadVolume, Envelope.Pluck));
            }
        }
        var samples = Synth.Mix(Synth.Sequence(bass.ToArray()), Synth.Sequence(pad.ToArray()), Synth.Sequence(lead.ToArray()));
        return new AudioClip(trackName, samples);
    }

    /// <summary>Frequency of a scale degree (may run past the octave) in an octave relative to the root.</summary>
    static float Note(float rootHz, int[] scale, int degree, int octave)
    {
        int steps = scale[degree % scale.Length] + 12 * (degree / scale.Length + octave);
        return rootHz * MathF.Pow(2f, steps / 12f);
    }
}
