/*
 * Holds one sound's samples and format; the constructor limits channels to 1 or 2, so FrameCount
 * never divides by zero.
 */
namespace Engine.Audio;

/// <summary>A sound in memory: interleaved PCM floats (-1..1).</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>
    /// Whole frames only: 7 stereo samples give 3, ignoring the last.
    /// </summary>
    public int FrameCount => Samples.Length / Channels;
    public float LengthSeconds => FrameCount / (float)SampleRate;

    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = Synth.SampleRate)
    {
        Name = name ?? "";
        Channels = Math.Clamp(channels, 1, 2);
        SampleRate = sampleRate > 0 ? sampleRate : Synth.SampleRate;
        // Keeps the caller's array, uncopied; null gives zero frames.
        Samples = samples ?? Array.Empty<float>();
    }

    public override string ToString() => Name;
}
