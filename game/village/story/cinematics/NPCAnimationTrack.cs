/*
 * Drives a villager's animator from timeline clips. Each clip names a bool parameter and carries
 * its own played flag, and the track's mixer compares that flag with the clip's weight on every
 * processed frame. Only a change reaches the animator, while a colour clip on the same track is
 * applied afresh each frame it plays.
 */
using Engine;
using Engine.Animation;
using Engine.Cinema;
using Engine.Graphics;
using Vantor.Village;

/// <summary>A villager animation flag raised while the clip plays.</summary>
public class NPCAnimationBehaviour : PlayableBehaviour
{
    public NPCAnimationName AnimationName = NPCAnimationName.None;
    /// <summary>
    /// The mixer's record of whether this clip's flag is currently raised; it must change only
    /// together with the animator's bool.
    /// </summary>
    public bool Played;
}

public class NPCAnimationClip : PlayableAsset
{
    public NPCAnimationBehaviour template = new();

    public override ClipCaps ClipCaps => ClipCaps.ClipIn;

    public override Playable CreatePlayable(TimelineGraph graph, GameObject owner) => ScriptPlayable<NPCAnimationBehaviour>.Create(graph, template);
}

public class NPCAnimationTrack : TrackAsset
{
    public override Type BindingType => typeof(Animator);

    public override Playable CreateTrackMixer(TimelineGraph graph, GameObject owner, int inputCount) =>
        ScriptPlayable<NPCAnimationMixerBehaviour>.Create(graph, inputCount);
}

/// <summary>
/// Raises a clip's animation flag once when it starts and lowers it once when it ends; a sprite-colour
/// clip on this track tints the villager and the shadow component below it.
/// </summary>
public class NPCAnimationMixerBehaviour : PlayableBehaviour
{
    public Animator m_TrackBinding;

    public override void ProcessFrame(Playable playable, FrameData info, object playerData)
    {
        m_TrackBinding = playerData as Animator;
        if (m_TrackBinding == null) return;
        for (int i = 0; i < playable.InputCount; i++)
        {
            var input = playable.GetInput(i);
            bool playing = playable.GetInputWeight(i) == 1f;
            switch (input?.Behaviour)
            {
                case NPCAnimationBehaviour clip when clip.AnimationName != NPCAnimationName.None:
                    // Equal values mean no start or end since the last frame. For example, playing
                    // true with Played false raises the flag, and the next frame breaks here.
                    if (playing == clip.Played) break;
                    m_TrackBinding.SetBool(clip.AnimationName.ToString(), playing);
                    clip.Played = playing;
                    break;
                // Progress moves on every frame, so a tint has no played check; once its weight
                // leaves 1, the last colours stay.
                case SpriteColorBehaviour tint when playing:
                    var body = m_TrackBinding.GetComponent<SpriteRenderer>();
                    var shadow = body?.GetComponentInChildren<VillageNPCShadow>();
                    tint.Apply(body, shadow?.MyRenderer, CinematicUtils.Progress(input));
                    break;
            }
        }
    }
}
