using Engine.Audio;

namespace Vantor.Village
{
    /// <summary>The village's sounds, synthesized, in one bank loaded by the first thing that needs it.</summary>
    public static class VillageSounds
    {
        public const string BankName = "Village";
        public const string ChatOpen = "VILLAGE:CHAT_OPEN";     // a speech bubble pops up
        public const string ChatText = "VILLAGE:CHAT_TEXT";     // a character of a speech or story text shows
        public const string ChatClose = "VILLAGE:CHAT_CLOSE";   // a speech or story line is dismissed
        public const string Enter = "VILLAGE_ENTER";            // a villager's level book or shop opens

        public static void Ensure()
        {
            var audio = AudioManager.Current;
            if (audio.IsBankLoaded(BankName)) return;
            audio.RegisterBank(new SoundBank(BankName)
                .Event(ChatOpen, () => Synth.Sweep(440, 880, 0.08f, Waveform.Triangle, 0.25f, Envelope.Pluck))
                .Event(ChatText, () => Synth.Tone(1320, 0.01f, Waveform.Square, 0.08f, Envelope.Pluck))
                .Event(ChatClose, () => Synth.Sweep(880, 440, 0.1f, Waveform.Triangle, 0.25f, Envelope.Pluck))
                .Event(Enter, () => Synth.Sweep(330, 990, 0.25f, Waveform.Sine, 0.3f, Envelope.Pluck)));
            audio.LoadBank(BankName);
        }
    }
}
