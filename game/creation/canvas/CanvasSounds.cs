/*
 * Registers one bank of synthesized sounds with the audio manager and loads it, so the drawing
 * tool needs no audio files for them. The string constants are the event names, and Ensure pairs
 * each with a function that builds its sound from noise, tones and sweeps. Ensure has to run
 * before these events are played, and the class holds no state of its own: whether the bank is
 * there is asked of the manager.
 */
using Engine.Audio;

namespace Tintara.Controllers
{
    /// <summary>
    /// The drawing tool's sounds, synthesized: the tools on the canvas (a pencil scratch, its lift, an
    /// eraser rub, a fill, a dropper, a stamp) and the page around it (undo and redo, clearing, zoom,
    /// stamp and template choices, the side panels sliding, the brush-size widget).
    /// </summary>
    public static class CanvasSounds
    {
        /// <summary>
        /// The loaded check, the new bank and the load call all use this one name; if they
        /// differed, the check in Ensure would look for another bank than the one loaded.
        /// </summary>
        public const string BankName = "CreationTool";
        /// <summary>
        /// Each event name here has a matching Event entry in Ensure; a new name needs one too, or
        /// the bank holds no sound for it.
        /// </summary>
        public const string Pencil = "CT:PENCIL";
        public const string PencilUp = "CT:PENCIL_UP";
        public const string Eraser = "CT:ERASER";
        public const string Fill = "CT:FILL";
        public const string Dropper = "CT:DROPPER";
        public const string Stamp = "CT:STAMP";
        public const string Undo = "CT:UNDO";
        public const string Redo = "CT:REDO";
        public const string Cancel = "CT:CANCEL";
        public const string ZoomIn = "CT:ZOOM_IN";
        public const string ZoomOut = "CT:ZOOM_OUT";
        public const string SelectStamp = "CT:SELECT_STAMP";
        public const string Template = "CT:TEMPLATE";
        public const string MenuSlideIn = "CT:MENU_SLIDE_IN";
        public const string MenuSlideOut = "CT:MENU_SLIDE_OUT";
        public const string SelectBrushSize = "CT:SELECT_BRUSH_SIZE";

        /// <summary>
        /// Can be called repeatedly: once the bank is loaded, a further call returns after the
        /// check.
        /// </summary>
        public static void Ensure()
        {
            var audio = AudioManager.Current;
            if (audio.IsBankLoaded(BankName)) return;
            // The arguments are evaluated first, so the bank has its full list of events before it
            // is registered.
            audio.RegisterBank(new SoundBank(BankName)
                .Event(Pencil, () => Synth.Noise(0.07f, 0.18f, 0.2f, Envelope.Pluck, seed: 3))
                .Event(PencilUp, () => Synth.Tone(1320, 0.03f, Waveform.Triangle, 0.12f, Envelope.Pluck))
                .Event(Eraser, () => Synth.Noise(0.12f, 0.16f, 0.7f, Envelope.Soft, seed: 5))
                .Event(Fill, () => Synth.Sweep(330, 880, 0.18f, Waveform.Sine, 0.22f, Envelope.Soft))
                .Event(Dropper, () => Synth.Sweep(1200, 700, 0.07f, Waveform.Sine, 0.2f, Envelope.Pluck))
                .Event(Stamp, () => Synth.Mix(Synth.Noise(0.06f, 0.25f, 0.5f, Envelope.Pluck, seed: 9), Synth.Tone(160, 0.09f, Waveform.Sine, 0.3f, Envelope.Pluck)))
                // Undo winds back down, redo up again.
                .Event(Undo, () => Synth.Sweep(880, 520, 0.1f, Waveform.Triangle, 0.2f, Envelope.Pluck))
                .Event(Redo, () => Synth.Sweep(520, 880, 0.1f, Waveform.Triangle, 0.2f, Envelope.Pluck))
                .Event(Cancel, () => Synth.Mix(Synth.Noise(0.22f, 0.14f, 0.9f, Envelope.Soft, seed: 11), Synth.Sweep(440, 220, 0.2f, Waveform.Sine, 0.18f, Envelope.Soft)))
                .Event(ZoomIn, () => Synth.Sweep(600, 1000, 0.08f, Waveform.Sine, 0.18f, Envelope.Pluck))
                .Event(ZoomOut, () => Synth.Sweep(1000, 600, 0.08f, Waveform.Sine, 0.18f, Envelope.Pluck))
                .Event(SelectStamp, () => Synth.Tone(990, 0.05f, Waveform.Square, 0.14f, Envelope.Pluck))
                .Event(Template, () => Synth.Mix(Synth.Sweep(300, 900, 0.16f, Waveform.Triangle, 0.2f, Envelope.Soft), Synth.Tone(1320, 0.12f, Waveform.Sine, 0.1f, Envelope.Pluck)))
                .Event(MenuSlideIn, () => Synth.Noise(0.12f, 0.12f, 0.35f, Envelope.Soft, seed: 13))
                .Event(MenuSlideOut, () => Synth.Noise(0.1f, 0.1f, 0.55f, Envelope.Soft, seed: 17))
                .Event(SelectBrushSize, () => Synth.Tone(760, 0.04f, Waveform.Triangle, 0.16f, Envelope.Pluck)));
            // Loads by name alone, so it has to follow the registration.
            audio.LoadBank(BankName);
        }
    }
}
