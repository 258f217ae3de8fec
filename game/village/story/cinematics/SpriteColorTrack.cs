/*
 * Tints a sprite and its shadow over timeline clips. The track creates a mixer, which each frame
 * looks for inputs at full weight and hands their progress to the clip's behaviour, where the
 * colours are blended and written. Nothing is remembered between frames: the colour follows from
 * progress alone, and with no clip at full weight nothing is written.
 */
using Engine;
using Engine.Cinema;
using Engine.Graphics;

/// <summary>Tints of a sprite and of its shadow over one clip.</summary>
public class SpriteColorBehaviour : PlayableBehaviour
{
    /// <summary>
    /// While false, the sprite's own colour is left alone; when true, the two colours below replace
    /// it, white defaults included.
    /// </summary>
    public bool MainSprite;
    public Color MainStartColor = Color.White;
    public Color MainFinishColor = Color.White;
    public bool ShadowSprite;
    public Color ShadowStartColor = Color.White;
    public Color ShadowFinishColor = Color.White;

    /// <summary>Colours the sprite and the shadow (either may be missing) for the clip's progress.</summary>
    public void Apply(SpriteRenderer main, SpriteRenderer shadow, float progress)
    {
        if (MainSprite && main != null) main.Color = Color.Lerp(MainStartColor, MainFinishColor, progress);
        if (ShadowSprite && shadow != null) shadow.Color = Color.Lerp(ShadowStartColor, ShadowFinishColor, progress);
    }
}

public class SpriteColorClip : PlayableAsset
{
    public SpriteColorBehaviour template = new();

    public override ClipCaps ClipCaps => ClipCaps.ClipIn | ClipCaps.Extrapolation;

    public override Playable CreatePlayable(TimelineGraph graph, GameObject owner) => ScriptPlayable<SpriteColorBehaviour>.Create(graph, template);
}

public class SpriteColorTrack : TrackAsset
{
    public override Type BindingType => typeof(SpriteRenderer);

    public override Playable CreateTrackMixer(TimelineGraph graph, GameObject owner, int inputCount) =>
        ScriptPlayable<SpriteColorMixerBehaviour>.Create(graph, inputCount);
}

/// <summary>Tints the bound sprite, and its first child as the shadow, by the playing clip.</summary>
public class SpriteColorMixerBehaviour : PlayableBehaviour
{
    public override void ProcessFrame(Playable playable, FrameData info, object playerData)
    {
        if (playerData is not SpriteRenderer bound) return;
        for (int i = 0; i < playable.InputCount; i++)
        {
            var input = playable.GetInput(i);
            // Blending clips are skipped, not mixed. If two inputs are at full weight and tint the
            // same sprite, the later one wins because it writes last.
            if (playable.GetInputWeight(i) != 1f || input?.Behaviour is not SpriteColorBehaviour tint) continue;
            // The shadow has to be child 0, so child order matters; without children this is null
            // and Apply leaves the shadow out.
            var shadow = bound.Transform.ChildCount > 0 ? bound.Transform.GetChild(0).GetComponent<SpriteRenderer>() : null;
            tint.Apply(bound, shadow, CinematicUtils.Progress(input));
        }
    }
}
