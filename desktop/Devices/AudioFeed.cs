/*
 * Keeps a short queue of 16-bit sound on the output device by mixing and submitting from the frame
 * loop. The first Poll with audio available opens the output, and later polls top the queue up
 * through the reused mix and pcm arrays. A caught exception or a long stall leads to GiveUp, after
 * which Poll does nothing. Shutdown detaches the device and releases the output.
 */
using Engine;
using Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Sketchbound.Desktop.Devices;

/// <summary>
/// Streams the engine's mix to the sound device. Without a device, or when the device fails, the
/// engine keeps playing silently.
/// </summary>
public sealed class AudioFeed : IDeviceFeed
{
    const int FramesPerBuffer = AudioManager.OutputSampleRate / 30;   // 1/30 s
    const int BuffersQueued = 3;                                       // about 100 ms ahead of the ear
    const float StallSeconds = 1f;   // a device that takes nothing for this long is given up, so sounds still end

    DynamicSoundEffectInstance output;
    readonly float[] mix = new float[FramesPerBuffer * AudioManager.OutputChannels];
    readonly byte[] pcm = new byte[FramesPerBuffer * AudioManager.OutputChannels * 2];
    bool failed;
    /// <summary>
    /// Sums the frame times of consecutive polls that submitted nothing; one submitted buffer sets
    /// it back to zero.
    /// </summary>
    float secondsWithoutDemand;

    public void Poll(DeviceFrame frame)
    {
        if (failed || !frame.AudioAvailable) return;
        try
        {
            if (output == null) Open();
            bool submitted = false;
            // Each SubmitBuffer raises PendingBufferCount, so a fresh output gets three buffers
            // and later polls replace just what was played.
            while (output.PendingBufferCount < BuffersQueued)
            {
                AudioManager.Current.Mix(mix, FramesPerBuffer);
                ToPcm16(mix, pcm);
                output.SubmitBuffer(pcm);
                submitted = true;
            }
            secondsWithoutDemand = submitted ? 0f : secondsWithoutDemand + frame.DeltaSeconds;
            if (secondsWithoutDemand > StallSeconds) GiveUp("the device stopped taking sound");
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException or DllNotFoundException)
        {
            GiveUp($"{e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Setting failed makes this final: no later Poll reopens the output. It also runs when Open
    /// threw before AttachDevice, so DetachDevice can come without an attach.
    /// </summary>
    void GiveUp(string why)
    {
        Log.Warning($"Sound output stopped ({why}); playing silently");
        failed = true;
        AudioManager.Current.DetachDevice();
        Close();
    }

    void Open()
    {
        output = new DynamicSoundEffectInstance(AudioManager.OutputSampleRate, AudioChannels.Stereo);
        output.Play();
        AudioManager.Current.AttachDevice();
        Log.Info($"Sound output open: {AudioManager.OutputSampleRate} Hz stereo");
    }

    void Close()
    {
        output?.Dispose();
        output = null;
    }

    public void Shutdown()
    {
        AudioManager.Current.DetachDevice();
        Close();
    }

    /// <summary>Floats -1..1 to signed 16-bit little-endian samples.</summary>
    public static void ToPcm16(float[] samples, byte[] bytes)
    {
        int n = Math.Min(samples.Length, bytes.Length / 2);
        for (int i = 0; i < n; i++)
        {
            // Clamping first keeps loud mixes within a short: 1.5 becomes 32767, while 0.5 becomes
            // 16384, stored as bytes 0x00, 0x40.
            short s = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            bytes[i * 2] = (byte)s;
            bytes[i * 2 + 1] = (byte)(s >> 8);
        }
    }
}
