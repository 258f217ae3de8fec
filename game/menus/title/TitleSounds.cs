using Engine.Audio;

namespace Vantor.MenuSystem
{
    /// <summary>The sounds of the title and settings menus, synthesized, in a bank loaded by the first menu that needs it.</summary>
    public static class TitleSounds
    {
        public const string BankName = "Title";

        public static void Ensure()
        {
            var audio = AudioManager.Current;
            if (audio.IsBankLoaded(BankName)) return;
            audio.RegisterBank(new SoundBank(BankName)
                .Event("UI", () => Synth.Tone(740, 0.04f, Waveform.Triangle, 0.2f, Envelope.Pluck))
                .Variant("UI", "SELECT", () => Synth.Sweep(740, 1110, 0.06f, Waveform.Triangle, 0.22f, Envelope.Pluck))
                .Event("MENU_STARTGAME", () => Synth.Arpeggio(new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.08f, Waveform.Square, 0.22f))
                .Event("VILLAGEUI_RADIAL_POP", () => Synth.Tone(990, 0.03f, Waveform.Sine, 0.2f, Envelope.Pluck))
                .Event("VILLAGEUI_RADIAL_SELECT", () => Synth.Chime(660, 0.25f, 0.3f)));
            audio.LoadBank(BankName);
        }
    }
}
