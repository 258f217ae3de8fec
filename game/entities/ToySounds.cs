using Engine.Audio;

/// <summary>The sounds of toys in a level, synthesized, in a bank loaded by the first toy that needs it.</summary>
public static class ToySounds
{
    public const string BankName = "Toys";

    public static void Ensure() => AudioManager.Current.EnsureBank(BankName, Build);

    /// <summary>Plays a toy's sound event; a toy with no sound named plays nothing.</summary>
    public static void Play(string eventName)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        Ensure();
        SoundEvents.Play(eventName);
    }

    // The names terrain toys carry as their designer-set sounds.
    public const string CrumbleTouch = "CRUMBLE_TOUCH", CrumbleLand = "CRUMBLE_LAND";
    public const string SpikesOut = "SPIKES_OUT", SpikesIn = "SPIKES_IN", ContainerBreak = "CONTAINER_BREAK";

    static SoundBank Build() => new SoundBank(BankName)
        // A quick rising flick, like a card turned over.
        .Event("GAMEUI_TOY_FLIP", () => Synth.Mix(
            Synth.Sweep(420, 980, 0.09f, Waveform.Triangle, 0.25f, Envelope.Pluck),
            Synth.Noise(0.05f, 0.08f, 0.6f, Envelope.Pluck)))
        // Two falling buzzes: the toy cannot stand there.
        .Event("INVALID_PLACEMENT", () => Synth.Sequence(
            Synth.Tone(220, 0.08f, Waveform.Square, 0.18f, Envelope.Pluck),
            Synth.Tone(165, 0.12f, Waveform.Square, 0.18f, Envelope.Pluck)))
        // A squashed pop that sinks away: a toy is out of the game.
        .Event("DOVI_DEATH", () => Synth.Mix(
            Synth.Sweep(620, 110, 0.28f, Waveform.Square, 0.2f, Envelope.Pluck),
            Synth.Noise(0.12f, 0.15f, 0.4f, Envelope.Pluck)))
        // Grit trickling from a block that starts to give way.
        .Event(CrumbleTouch, () => Synth.Mix(
            Synth.Noise(0.35f, 0.2f, 0.5f, Envelope.Soft, seed: 7),
            Synth.Tone(90, 0.3f, Waveform.Triangle, 0.15f, Envelope.Pluck)))
        // A heavy thud of a block hitting the ground.
        .Event(CrumbleLand, () => Synth.Mix(
            Synth.Sweep(140, 45, 0.25f, Waveform.Sine, 0.45f, Envelope.Pluck),
            Synth.Noise(0.18f, 0.25f, 0.7f, Envelope.Pluck, seed: 3)))
        // A metallic shing of spikes shooting out, and a softer slide back in.
        .Event(SpikesOut, () => Synth.Mix(
            Synth.Sweep(900, 2400, 0.12f, Waveform.Saw, 0.12f, Envelope.Pluck),
            Synth.Noise(0.08f, 0.12f, 0.1f, Envelope.Pluck, seed: 5)))
        .Event(SpikesIn, () => Synth.Sweep(1600, 500, 0.15f, Waveform.Triangle, 0.12f, Envelope.Pluck))
        // The roar of a flame column, looped while it burns.
        .Event(FlameVent.LoopSound, () => Synth.Mix(
            Synth.Noise(1f, 0.25f, 0.85f, Envelope.Default, seed: 11),
            Synth.Tone(70, 1f, Waveform.Saw, 0.06f, Envelope.Default)), loop: true)
        // A click and clunk of a floor switch.
        .Event(MechanicalSwitchScript.PressSound, () => Synth.Sequence(
            Synth.Tone(1200, 0.03f, Waveform.Square, 0.15f, Envelope.Pluck),
            Synth.Tone(300, 0.08f, Waveform.Square, 0.15f, Envelope.Pluck)))
        // A grinding stone door on its rails.
        .Event(MechanicalGateScript.SlideSound, () => Synth.Mix(
            Synth.Noise(0.6f, 0.2f, 0.9f, Envelope.Soft, seed: 13),
            Synth.Tone(55, 0.6f, Waveform.Square, 0.05f, Envelope.Soft)))
        // A gem clinking into its slot, and the door's chord as it opens.
        .Event(SlottedGateScript.InsertSound, () => Synth.Chime(1320, 0.35f, 0.3f))
        .Event(SlottedGateScript.OpenSound, () => Synth.Arpeggio(new[] { 392f, 523f, 659f, 784f }, 0.09f, Waveform.Triangle, 0.25f))
        // A bright pick-up sparkle of a key gem.
        .Event(SlottedKeyScript.CollectSound, () => Synth.Arpeggio(new[] { 988f, 1319f, 1760f }, 0.06f, Waveform.Sine, 0.25f))
        // A soft rushing swish of a pass through the hoop's net.
        .Event(HoopScript.SwishSound, () => Synth.Mix(
            Synth.Noise(0.3f, 0.22f, 0.2f, Envelope.Soft, seed: 19),
            Synth.Sweep(900, 1500, 0.2f, Waveform.Sine, 0.08f, Envelope.Soft)))
        // A wobbly boing of the jelly pad.
        .Event(BouncyScript.BounceSound, () => Synth.Sweep(180, 520, 0.22f, Waveform.Sine, 0.35f, Envelope.Pluck))
        // Rock breaking apart and tumbling.
        .Event(DestructibleBlock.BreakSound, () => Synth.Mix(
            Synth.Noise(0.4f, 0.32f, 0.75f, Envelope.Pluck, seed: 23),
            Synth.Sweep(160, 50, 0.3f, Waveform.Square, 0.1f, Envelope.Pluck)))
        // The flipper's snap.
        .Event(HingeScript.SwatSound, () => Synth.Mix(
            Synth.Tone(700, 0.04f, Waveform.Square, 0.18f, Envelope.Pluck),
            Synth.Sweep(500, 200, 0.1f, Waveform.Triangle, 0.2f, Envelope.Pluck)))
        // A ground shooter's bullet popping.
        .Event(MegaMiniBullet.DestroySound, () => Synth.Mix(
            Synth.Noise(0.15f, 0.25f, 0.5f, Envelope.Pluck, seed: 29),
            Synth.Sweep(400, 120, 0.15f, Waveform.Square, 0.12f, Envelope.Pluck)))
        // Splintering wood of a broken box.
        .Event(ContainerBreak, () => Synth.Mix(
            Synth.Noise(0.25f, 0.3f, 0.3f, Envelope.Pluck, seed: 17),
            Synth.Sweep(420, 160, 0.15f, Waveform.Square, 0.12f, Envelope.Pluck)));
}
