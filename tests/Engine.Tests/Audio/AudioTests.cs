/*
 * Checks sound playback through AudioManager and the waveforms built by Synth. AudioTests
 * registers a bank of constant-level sounds, plays events or AudioSource clips, and then either
 * advances PlayerLoop to watch them end or pulls samples with Mix to read the level. Since the
 * sounds are flat, a mixed sample is simply the sum of the playing levels times their volumes.
 * SynthTests needs no manager: it measures the returned sample arrays for pitch, length, peak and
 * range.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioTests : WorldTest
{
    /// <summary>
    /// A float sixtieth is not exact, so the timing tests check a little before and after an end
    /// rather than on the very frame where rounding would decide.
    /// </summary>
    const float Frame = 1 / 60f;
    readonly AudioManager audio;

    /// <summary>
    /// The length is seconds times the sample rate, cut to a whole number. A flat signal lets a
    /// test read the level from any sample while the sound plays.
    /// </summary>
    static float[] Constant(float value, float seconds) => Enumerable.Repeat(value, (int)(seconds * Synth.SampleRate)).ToArray();

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one. The bank is
    /// registered before it is loaded, since LoadBank finds it by name, and the differing levels
    /// show which sound was mixed.
    /// </summary>
    public AudioTests()
    {
        audio = AudioManager.Current;
        audio.RegisterBank(new SoundBank("Creation")
            .Event("CT:UNDO", () => Constant(0.25f, 0.2f))
            .Event("CT:PENCIL", () => Constant(0.1f, 0.05f), loop: true)
            .Event("UI", () => Constant(0.25f, 0.1f))
            .Variant("UI", "SELECT", () => Constant(0.5f, 0.1f)));
        Assert.True(audio.LoadBank("Creation"));
    }

    float MixedLeft(int frames = 16)
    {
        // Two floats per frame, left and right, so index 0 is the left sample of the first frame.
        var buffer = new float[frames * 2];
        audio.Mix(buffer, frames);
        return buffer[0];
    }

    [Fact]
    public void WithoutADeviceSoundsStillPlayToTheirEndOnTheClock()
    {
        var undo = SoundEvents.Play("CT:UNDO");
        Assert.True(undo.IsPlaying);
        // The sound lasts 0.2 s, or 12 frames: still playing after 11 and over after 13. No device
        // is attached, so the player loop alone has to carry it to its end.
        PlayerLoop.Run(11, Frame);
        Assert.True(undo.IsPlaying);
        PlayerLoop.Run(2, Frame);
        Assert.False(undo.IsPlaying);
    }

    [Fact]
    public void ALoopPlaysUntilItsHandleStopsIt()
    {
        var loop = SoundEvents.Play("CT:PENCIL");
        // The clip is 0.05 s long, so 120 frames are 2 s, about 40 passes through it.
        PlayerLoop.Run(120, Frame);
        Assert.True(loop.IsPlaying);
        loop.Stop();
        Assert.False(loop.IsPlaying);
    }

    [Theory]
    [InlineData("NO:SUCH", "Sound event not found: NO:SUCH")]
    [InlineData("CT:UNDO", "Sound event CT:UNDO is in bank Creation, which is not loaded")]
    public void AnEventThatCannotPlayIsReportedOnceAndGivesAnEmptyHandle(string name, string error)
    {
        // With the bank unloaded, CT:UNDO is known but not playable while NO:SUCH is in no bank,
        // and each case has its own message. Playing twice and counting one entry proves that the
        // error is not repeated.
        audio.UnloadBank("Creation");
        var first = SoundEvents.Play(name);
        SoundEvents.Play(name);
        Assert.False(first.IsValid);
        Assert.False(first.IsPlaying);
        // Stopping an empty handle has to do nothing, so callers need not check it first.
        first.Stop();
        Assert.Equal(1, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == error));
    }

    [Fact]
    public void ListenersHearEachEventThatStartsAndNoneThatCannotPlay()
    {
        var heard = new List<string>();
        audio.EventStarted += heard.Add;
        SoundEvents.Play("CT:UNDO");
        SoundEvents.Play("UI", "SELECT");
        SoundEvents.Play("NO:SUCH");
        // Listeners get the event name without its label, so the SELECT variant is heard as UI.
        Assert.Equal(new[] { "CT:UNDO", "UI" }, heard);
    }

    [Fact]
    public void UnloadingABankStopsItsSounds()
    {
        var loop = SoundEvents.Play("CT:PENCIL");
        SoundEvents.UnloadBank("Creation");
        Assert.False(loop.IsPlaying);
        Assert.False(audio.IsBankLoaded("Creation"));
    }

    [Theory]
    [InlineData(null, 0.25f)]
    [InlineData("SELECT", 0.5f)]
    [InlineData("UNKNOWN", 0.25f)]
    public void ALabelPlaysTheEventsVariantForIt(string label, float level)
    {
        audio.AttachDevice();
        SoundEvents.Play("UI", label);
        // Only a label with a variant changes the sound, to 0.5 for SELECT. No label or an unknown
        // one falls back to the event's own 0.25.
        Assert.Equal(level, MixedLeft(), 4);
    }

    [Theory]
    [InlineData(0f, 0.25f)]
    [InlineData(-6.0206f, 0.125f)]
    [InlineData(-80f, 0f)]
    public void AnExposedParameterSetsItsGroupsVolumeInDecibels(float db, float level)
    {
        audio.Mixer.ExposeParameter("Variable SFX", audio.SfxGroup);
        audio.AttachDevice();
        Assert.True(audio.Mixer.SetFloat("Variable SFX", db));
        SoundEvents.Play("CT:UNDO");
        // Gain is 10 to the power db / 20: -6.0206 dB halves 0.25 to 0.125, and -80 dB leaves
        // 0.000025, which is 0 at three decimals.
        Assert.Equal(level, MixedLeft(), 3);
        Assert.True(audio.Mixer.GetFloat("Variable SFX", out var read));
        // The parameter reads back in decibels as it was set, not as a gain.
        Assert.Equal(db, read);
    }

    [Fact]
    public void SettingAParameterNobodyExposedIsAnError()
    {
        Assert.False(audio.Mixer.SetFloat("Variable Voices", 0f));
        Assert.True(Log.Contains(LogLevel.Error, "Variable Voices"));
    }

    [Fact]
    public void ASnapshotGlidesTheParametersOverItsTime()
    {
        audio.Mixer.ExposeParameter("Variable Music", audio.MusicGroup);
        var paused = audio.Mixer.CreateSnapshot("Paused").Set("Variable Music", -20f);
        paused.TransitionTo(1f);
        // Thirty frames are half of the 1 s glide. Halfway from 0 to -20 is -10, so the glide is
        // linear in decibels rather than in gain.
        PlayerLoop.Run(30, Frame);
        audio.Mixer.GetFloat("Variable Music", out var half);
        Assert.Equal(-10f, half, 1);
        PlayerLoop.Run(40, Frame);
        audio.Mixer.GetFloat("Variable Music", out var done);
        // Seventy frames pass the end of the glide, where the value must be exactly the
        // snapshot's.
        Assert.Equal(-20f, done);
    }

    [Fact]
    public void TwoMusicChannelsMixAtTheirOwnVolumes()
    {
        audio.AttachDevice();
        var a = new GameObject("channel 1").AddComponent<AudioSource>();
        var b = new GameObject("channel 2").AddComponent<AudioSource>();
        a.Clip = new AudioClip("theme", Constant(0.4f, 2f));
        b.Clip = new AudioClip("tally", Constant(0.2f, 2f));
        a.Volume = 1f;
        b.Volume = 0f;
        a.Play();
        b.Play();
        // Channels add up after their volumes: 0.4 * 1 + 0.2 * 0 = 0.4, then 0.2 + 0.1 = 0.3 at
        // half volume each, and 0.1 once the first is stopped.
        Assert.Equal(0.4f, MixedLeft(), 4);
        a.Volume = 0.5f;
        b.Volume = 0.5f;
        Assert.Equal(0.3f, MixedLeft(), 4);
        a.Stop();
        Assert.False(a.IsPlaying);
        Assert.Equal(0.1f, MixedLeft(), 4);
    }

    [Fact]
    public void AMusicChannelReportsItsPlaceAndStopsAtTheEndOfItsClip()
    {
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.Clip = new AudioClip("short", Constant(0.1f, 0.5f));
        source.Play();
        // Fifteen frames are 0.25 s. Twenty more make about 0.58 s, past the 0.5 s clip, so the
        // source must have stopped itself.
        PlayerLoop.Run(15, Frame);
        Assert.Equal(0.25f, source.Time, 2);
        PlayerLoop.Run(20, Frame);
        Assert.False(source.IsPlaying);
    }
}

public class SynthTests
{
    static int RisingZeroCrossings(float[] s)
    {
        int n = 0;
        // Counts steps from below zero to zero or above, one per cycle of a plain wave. A rise at
        // the very first sample has nothing before it and is not counted, hence the uneven margin
        // where this is used.
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Triangle, 330f)]
    [InlineData(Waveform.Saw, 110f)]
    public void AToneHasItsPitchAndLength(Waveform wave, float hz)
    {
        var tone = Synth.Tone(hz, 1f, wave, 0.5f);
        Assert.Equal(Synth.SampleRate, tone.Length);
        Assert.InRange(RisingZeroCrossings(tone), hz - 2, hz + 1);
        Assert.InRange(tone.Max(), 0.45f, 0.5f);
        // The tone has to finish near zero, because a sound cut off at a higher level is heard as
        // a click.
        Assert.Equal(0f, tone[^1], 3);
    }

    [Fact]
    public void AChimeRingsOutAndDiesAway()
    {
        var chime = Synth.Chime(880f, 1.5f);
        // 2205 samples are 0.05 s at 44100 a second. The last such stretch must peak below a
        // twentieth of the first.
        float early = chime.Take(2205).Max(Math.Abs);
        float late = chime.Skip(chime.Length - 2205).Max(Math.Abs);
        Assert.True(early > 0.2f && late < early * 0.05f, $"early {early}, late {late}");
    }

    [Fact]
    public void NoiseIsTheSameForTheSameSeedAndStaysInRange()
    {
        // Compares the arrays sample by sample, so the seed alone must fix the noise.
        Assert.Equal(Synth.Noise(0.1f, seed: 3), Synth.Noise(0.1f, seed: 3));
        Assert.NotEqual(Synth.Noise(0.1f, seed: 3), Synth.Noise(0.1f, seed: 4));
        Assert.All(Synth.Noise(0.2f, 1f), s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void SoundsStringTogetherAndMixWithoutClipping()
    {
        var a = Synth.Tone(440, 0.1f, volume: 0.8f);
        var b = Synth.Tone(660, 0.2f, volume: 0.8f);
        Assert.Equal(a.Length + b.Length, Synth.Sequence(a, b).Length);
        // Mix keeps the longer length. Two tones at 0.8 could reach 1.6 if merely added, so the
        // range check below shows that the result is held within -1 to 1.
        var mixed = Synth.Mix(a, b);
        Assert.Equal(b.Length, mixed.Length);
        Assert.All(mixed, s => Assert.InRange(s, -1f, 1f));
        // Three notes of 0.1 s at 4410 samples each, which ties the sample rate to 44100.
        Assert.Equal(3 * 4410, Synth.Arpeggio(new[] { 523f, 659f, 784f }, 0.1f).Length);
    }
}
