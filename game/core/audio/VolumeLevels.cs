/// <summary>Volume levels between the sliders (linear 0..1) and the mixer (decibels).</summary>
public static class VolumeLevels
{
    const float QuietestDecibels = -80f;  // dB, the mixer's silence
    const float LoudestDecibels = 0f;     // dB, full volume

    /// <summary>
    /// A slider's 0..1 level as mixer decibels: 20 × ln(linear), clamped to -80..0 dB. The natural
    /// logarithm (not log10) is on purpose: it is the curve the volume sliders have always had.
    /// </summary>
    public static float LinearToDecibel(float linear) =>
        Math.Clamp(20f * MathF.Log(linear), QuietestDecibels, LoudestDecibels);
}
