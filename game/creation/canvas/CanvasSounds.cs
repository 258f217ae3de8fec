using Engine.Audio;

namespace Tintara.Controllers
{
    /// <summary>The drawing tools' sounds, synthesized: a pencil scratch, its lift, an eraser rub, a fill, a dropper and a stamp.</summary>
    public static class CanvasSounds
    {
        public const string BankName = "CreationTool";
        public const string Pencil = "CT:PENCIL";
        public const string PencilUp = "CT:PENCIL_UP";
        public const string Eraser = "CT:ERASER";
        public const string Fill = "CT:FILL";
        public const string Dropper = "CT:DROPPER";
        public const string Stamp = "CT:STAMP";

        public static void Ensure()
        {
            var audio = AudioManager.Current;
            if (audio.IsBankLoaded(BankName)) return;
            audio.RegisterBank(new SoundBank(BankName)
                .Event(Pencil, () => Synth.Noise(0.07f, 0.18f, 0.2f, Envelope.Pluck, seed: 3))
                .Event(PencilUp, () => Synth.Tone(1320, 0.03f, Waveform.Triangle, 0.12f, Envelope.Pluck))
                .Event(Eraser, () => Synth.Noise(0.12f, 0.16f, 0.7f, Envelope.Soft, seed: 5))
                .Event(Fill, () => Synth.Sweep(330, 880, 0.18f, Waveform.Sine, 0.22f, Envelope.Soft))
                .Event(Dropper, () => Synth.Sweep(1200, 700, 0.07f, Waveform.Sine, 0.2f, Envelope.Pluck))
                .Event(Stamp, () => Synth.Mix(Synth.Noise(0.06f, 0.25f, 0.5f, Envelope.Pluck, seed: 9), Synth.Tone(160, 0.09f, Waveform.Sine, 0.3f, Envelope.Pluck))));
            audio.LoadBank(BankName);
        }
    }
}
