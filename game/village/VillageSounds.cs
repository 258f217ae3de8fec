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
        public const string Footstep = VillageSkeletonEvents.FootstepSound;
        public const string TransitionIn = "VILLAGE:TRANSITION_IN";
        public const string BushRustle = "VILLAGE:BUSH";        // a bush throws out what it hid
        public const string RadialOpen = Vantor.MenuSystem.RadialMenu.OpenSound;
        public const string RadialClose = Vantor.MenuSystem.RadialMenu.CloseSound;
        public const string PauseOpen = "MENU_OPEN";

        public static void Ensure()
        {
            var audio = AudioManager.Current;
            Vantor.MenuSystem.TitleSounds.Ensure();      // the radial menu's pop lives with the title's sounds
            HeroSounds.Ensure();                          // the avatar's landing and jump
            if (audio.IsBankLoaded(BankName)) return;
            audio.RegisterBank(new SoundBank(BankName)
                .Event(ChatOpen, () => Synth.Sweep(440, 880, 0.08f, Waveform.Triangle, 0.25f, Envelope.Pluck))
                .Event(ChatText, () => Synth.Tone(1320, 0.01f, Waveform.Square, 0.08f, Envelope.Pluck))
                .Event(ChatClose, () => Synth.Sweep(880, 440, 0.1f, Waveform.Triangle, 0.25f, Envelope.Pluck))
                .Event(Enter, () => Synth.Sweep(330, 990, 0.25f, Waveform.Sine, 0.3f, Envelope.Pluck))
                .Event(Footstep, () => Synth.Noise(0.05f, 0.12f, 0.6f, Envelope.Pluck))
                .Event(TransitionIn, () => Synth.Sweep(220, 660, 0.3f, Waveform.Sine, 0.25f, Envelope.Pluck))
                .Event(BushRustle, () => Synth.Noise(0.25f, 0.2f, 0.3f, Envelope.Pluck))
                .Event(RadialOpen, () => Synth.Sweep(500, 1000, 0.12f, Waveform.Sine, 0.25f, Envelope.Pluck))
                .Event(RadialClose, () => Synth.Sweep(1000, 500, 0.12f, Waveform.Sine, 0.25f, Envelope.Pluck))
                .Event(PauseOpen, () => Synth.Sweep(440, 660, 0.1f, Waveform.Triangle, 0.25f, Envelope.Pluck))
                .Event(SpawnerCollectible.COIN_COLLECT_SFX, () => Synth.Sweep(1200, 1800, 0.1f, Waveform.Square, 0.15f, Envelope.Pluck))
                .Event(SpawnerCollectible.ITEM_COLLECT_ITEM, () => Synth.Sweep(600, 1500, 0.25f, Waveform.Triangle, 0.25f, Envelope.Pluck)));
            audio.LoadBank(BankName);
        }
    }
}
