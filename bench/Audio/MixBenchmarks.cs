/*
 * Setup registers a bank with one looping tone per voice, loads it, attaches the device and starts
 * every tone, so MixOneBuffer times the mixing alone, into one reused buffer.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Audio;

namespace Bench.Audio;

/// <summary>One device buffer (1/30 s of stereo) mixed from many playing sounds: the audio cost of a busy frame.</summary>
[MemoryDiagnoser]
public class MixBenchmarks
{
    [Params(8, 32)]
    public int Voices;

    readonly float[] buffer = new float[AudioManager.OutputSampleRate / 30 * AudioManager.OutputChannels];
    AudioManager audio;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        audio = AudioManager.Current;
        var bank = new SoundBank("Bench");
        for (int i = 0; i < Voices; i++)
        {
            // Declared inside the loop so that each lambda captures its own pitch; capturing i
            // would share one variable among them all.
            float hz = 200 + i * 37;
            bank.Event("Loop" + i, () => Synth.Tone(hz, 1f, Waveform.Triangle, 0.1f), loop: true);
        }
        audio.RegisterBank(bank);
        audio.LoadBank("Bench");
        audio.AttachDevice();
        for (int i = 0; i < Voices; i++)
        {
            var h = SoundEvents.Play("Loop" + i);
            h.Pitch = 1f + i * 0.01f;
        }
    }

    /// <summary>
    /// Mix is given sample frames, not floats, hence the division.
    /// </summary>
    [Benchmark]
    public void MixOneBuffer() => audio.Mix(buffer, buffer.Length / AudioManager.OutputChannels);
}
