using Engine.Audio;

/// <summary>The enemies' and their shots' sounds, synthesized, in a bank loaded by the first enemy or shot that wakes.</summary>
public static class EnemySounds
{
    public const string BankName = "Enemies";

    public static void Ensure() => AudioManager.Current.EnsureBank(BankName, Build);

    static SoundBank Build() => new SoundBank(BankName)
        // A whoomph with a crackle: a walker catches fire.
        .Event("DOVI_IGNITE", () => Synth.Mix(
            Synth.Sweep(180, 420, 0.25f, Waveform.Saw, 0.12f, Envelope.Soft),
            Synth.Noise(0.3f, 0.2f, 0.2f, Envelope.Soft, seed: 21)))
        // A tin bonk on the helmet.
        .Event("DOVI_HIT", () => Synth.Mix(
            Synth.Tone(660, 0.12f, Waveform.Square, 0.15f, Envelope.Pluck),
            Synth.Tone(990, 0.08f, Waveform.Triangle, 0.1f, Envelope.Pluck)))
        // The helmet cracks and clatters away.
        .Event("DOVI_BUCKETBREAK", () => Synth.Sequence(
            Synth.Noise(0.08f, 0.3f, 0f, Envelope.Pluck, seed: 23),
            Synth.Tone(520, 0.06f, Waveform.Square, 0.12f, Envelope.Pluck),
            Synth.Tone(390, 0.1f, Waveform.Square, 0.12f, Envelope.Pluck)))
        // A soft wooden clack: one walker lands on another.
        .Event("DOVI_STACK", () => Synth.Mix(
            Synth.Tone(340, 0.07f, Waveform.Triangle, 0.25f, Envelope.Pluck),
            Synth.Noise(0.04f, 0.1f, 0.7f, Envelope.Pluck, seed: 25)))
        // A cork pop: the stack flies apart.
        .Event("DOVI_STACKPOP", () => Synth.Mix(
            Synth.Sweep(300, 1200, 0.1f, Waveform.Sine, 0.3f, Envelope.Pluck),
            Synth.Noise(0.08f, 0.15f, 0.3f, Envelope.Pluck, seed: 27)))
        // A deep boom and a long rumble: the bomb walker's blast.
        .Event("DIRARAVO_EXPLODE", () => Synth.Mix(
            Synth.Sweep(120, 30, 0.6f, Waveform.Square, 0.3f, Envelope.Pluck),
            Synth.Noise(0.7f, 0.35f, 0.85f, Envelope.Soft, seed: 29)))
        // A popgun: the shooter fires.
        .Event("MEGAMINI_SHOOT", () => Synth.Mix(
            Synth.Sweep(900, 250, 0.09f, Waveform.Square, 0.18f, Envelope.Pluck),
            Synth.Noise(0.05f, 0.2f, 0.2f, Envelope.Pluck, seed: 31)))
        // A springy twang: the hero lands on a shot.
        .Event("ROCKET_PLAYER_BOUNCE", () => Synth.Sweep(260, 820, 0.14f, Waveform.Triangle, 0.25f, Envelope.Pluck))
        // A wet crack: an egg breaks.
        .Event("BOMBER_EGGHIT", () => Synth.Mix(
            Synth.Noise(0.1f, 0.3f, 0.1f, Envelope.Pluck, seed: 35),
            Synth.Tone(240, 0.08f, Waveform.Sine, 0.2f, Envelope.Pluck)))
        // A thunk of a blade biting into something.
        .Event("SWORDFISH_HIT", () => Synth.Mix(
            Synth.Sweep(700, 200, 0.08f, Waveform.Saw, 0.15f, Envelope.Pluck),
            Synth.Tone(150, 0.1f, Waveform.Sine, 0.25f, Envelope.Pluck)))
        // A rising zip: the Roly curls into its shell.
        .Event("ROLLY_CURL", () => Synth.Sweep(220, 660, 0.18f, Waveform.Triangle, 0.2f, Envelope.Soft))
        // A hollow knock: the ball bounces off something.
        .Event("ROLLY_COLLIDE", () => Synth.Mix(
            Synth.Tone(180, 0.09f, Waveform.Square, 0.18f, Envelope.Pluck),
            Synth.Noise(0.05f, 0.15f, 0.5f, Envelope.Pluck, seed: 37)))
        // A metal clack and a short winch whirr: the grabber's claw closes.
        .Event("GRABBER_GRAB", () => Synth.Sequence(
            Synth.Tone(520, 0.05f, Waveform.Square, 0.2f, Envelope.Pluck),
            Synth.Sweep(300, 180, 0.15f, Waveform.Saw, 0.1f, Envelope.Soft)))
        // A rubbery squeak: the balloon takes hold.
        .Event("BALLOON_GRAB", () => Synth.Sweep(700, 1100, 0.12f, Waveform.Sine, 0.22f, Envelope.Pluck));
}
