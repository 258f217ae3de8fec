/*
 * Tints a bound image from one colour to another over a clip. Each clip hands its template's two
 * colours to a playable, and the track creates a mixer with an input per clip. On each processed
 * frame the mixer blends the playing clip's colours and writes the result to the image.
 */
using Engine;
using Engine.Cinema;
using Engine.UI;

/// <summary>The cinematic's own full-screen tint over one clip.</summary>
public class FadePanelBehaviour : PlayableBehaviour
{
    public Color StartColor = new(0, 0, 0, 0);
    public Color EndColor = new(0, 0, 0, 0);
}

public class FadePanelClip : PlayableAsset
{
    public FadePanelBehaviour template = new();

    public override ClipCaps ClipCaps => ClipCaps.ClipIn | ClipCaps.Extrapolation;

    public override Playable CreatePlayable(TimelineGraph graph, GameObject owner) => ScriptPlayable<FadePanelBehaviour>.Create(graph, template);
}

public class FadePanelTrack : TrackAsset
{
    public override Type BindingType => typeof(Image);

    public override Playable CreateTrackMixer(TimelineGraph graph, GameObject owner, int inputCount) =>
        ScriptPlayable<FadePanelMixerBehaviour>.Create(graph, inputCount);
}

/// <summary>Colours the bound image by the playing clip.</summary>
public class FadePanelMixerBehaviour : PlayableBehaviour
{
    public override void ProcessFrame(Playable playable, FrameData info, object playerData)
    {
        if (playerData is not Image image) return;
        for (int i = 0; i < playable.InputCount; i++)
        {
            var input = playable.GetInput(i);
            // Only a clip at exactly full weight writes: with none, the image keeps its last
            // colour; with several, the highest input wins.
            if (playable.GetInputWeight(i) != 1f || input?.Behaviour is not FadePanelBehaviour fade) continue;
            image.Color = Color.Lerp(fade.StartColor, fade.EndColor, CinematicUtils.Progress(input));
        }
    }
}
