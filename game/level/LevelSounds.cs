using Engine.Audio;

/// <summary>The level's own sounds, synthesized, in a bank loaded the first time one is needed.</summary>
public static class LevelSounds
{
    public const string BankName = "Level";

    public static void Ensure()
    {
        var audio = AudioManager.Current;
        if (audio.IsBankLoaded(BankName)) return;
        audio.RegisterBank(Build());
        audio.LoadBank(BankName);
    }

    static SoundBank Build() => new SoundBank(BankName)
        // A rising major arpeggio over a chime: the section is won.
        .Event(Vantor.Managers.LevelManager.VictoryJingle, () => Synth.Mix(
            Synth.Arpeggio(new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.11f, Waveform.Square, 0.22f),
            Synth.Sequence(Synth.Silence(0.33f), Synth.Chime(1046.5f, 0.6f, 0.3f))))
        // Pickups: a bright two-note coin, a glassy gem, a shimmering shard.
        .Event(Vantor.Level.CollectibleTemplates.CoinSound, () => Synth.Sequence(
            Synth.Tone(988f, 0.06f, Waveform.Square, 0.16f, Envelope.Pluck),
            Synth.Tone(1319f, 0.16f, Waveform.Square, 0.16f, Envelope.Pluck)))
        .Event(Vantor.Level.CollectibleTemplates.GemSound, () => Synth.Mix(
            Synth.Chime(1568f, 0.35f, 0.25f), Synth.Chime(2093f, 0.3f, 0.15f)))
        .Event(Vantor.Level.CollectibleTemplates.ShardSound, () => Synth.Arpeggio(new[] { 1046.5f, 1318.5f, 1568f, 2093f }, 0.07f, Waveform.Triangle, 0.2f))
        // Build mode: a toy appears, is put down, cannot stand there, is picked up, is thrown away.
        .Event(BuildSounds.Spawn, () => Synth.Sweep(300f, 700f, 0.08f, Waveform.Triangle, 0.22f, Envelope.Pluck))
        .Event(BuildSounds.Place, () => Synth.Mix(
            Synth.Tone(196f, 0.1f, Waveform.Sine, 0.35f, Envelope.Pluck),
            Synth.Noise(0.05f, 0.12f, 0.7f, Envelope.Pluck)))
        .Event(BuildSounds.Error, () => Synth.Sequence(
            Synth.Tone(233f, 0.07f, Waveform.Square, 0.16f, Envelope.Pluck),
            Synth.Tone(175f, 0.12f, Waveform.Square, 0.16f, Envelope.Pluck)))
        .Event(BuildSounds.Pickup, () => Synth.Sweep(500f, 900f, 0.06f, Waveform.Sine, 0.25f, Envelope.Pluck))
        .Event(BuildSounds.Delete, () => Synth.Mix(
            Synth.Sweep(700f, 200f, 0.15f, Waveform.Triangle, 0.22f, Envelope.Pluck),
            Synth.Noise(0.1f, 0.1f, 0.5f, Envelope.Pluck)))
        .Event(BuildSounds.CursorMove, () => Synth.Tone(1200f, 0.025f, Waveform.Sine, 0.12f, Envelope.Pluck))
        .Event(BuildSounds.BarCycle, () => Synth.Tone(880f, 0.04f, Waveform.Triangle, 0.16f, Envelope.Pluck))
        .Event(BuildSounds.PlayActive, () => Synth.Arpeggio(new[] { 659.25f, 987.77f }, 0.08f, Waveform.Square, 0.18f))
        // The tally: a tick per count-up step, a chime for a star, a fanfare for a new high score.
        .Event(Vantor.UI.LevelCompleteUI.CountUpSound, () => Synth.Tone(1760f, 0.02f, Waveform.Triangle, 0.08f, Envelope.Pluck))
        .Event(Vantor.UI.LevelCompleteUI.StarSound, () => Synth.Mix(
            Synth.Chime(1318.5f, 0.5f, 0.3f), Synth.Chime(1975.5f, 0.4f, 0.15f)))
        // The extra-slot purchase: its cloud slides in, each paid coin clinks.
        .Event(Vantor.UI.SafetySystemDisplay.SlideSound, () => Synth.Sweep(220f, 440f, 0.18f, Waveform.Triangle, 0.2f, Envelope.Soft))
        .Event(Vantor.UI.SafetySystemDisplay.CoinSound, () => Synth.Tone(1568f, 0.05f, Waveform.Square, 0.1f, Envelope.Pluck))
        .Event(Vantor.UI.LevelCompleteUI.HighScoreSound, () => Synth.Arpeggio(new[] { 523.25f, 783.99f, 1046.5f, 1568f }, 0.09f, Waveform.Square, 0.2f));
}

/// <summary>The sound events of build mode, in the level's bank.</summary>
public static class BuildSounds
{
    public const string Spawn = "GAMEUI_TOY_SPAWN", Place = "GAMEUI_TOY_PLACE", Error = "GAMEUI_TOY_ERROR", Pickup = "GAMEUI_TOY_PICKUP",
        Delete = "GAMEUI_TOY_DELETE", Flip = Vantor.Mechanics.TapToInteractMechanic.FlipSound, CursorMove = "GAMEUI_CURSOR_MOVE",
        BarCycle = "GAMEUI_TOYBAR_CYCLE", PlayActive = "UI_PLAY_ACTIVE";

    /// <summary>Plays one of them (the flip is in the toys' bank), loading the bank first.</summary>
    public static void Play(string name)
    {
        if (name == Flip) ToySounds.Ensure();
        else LevelSounds.Ensure();
        SoundEvents.Play(name);
    }
}
