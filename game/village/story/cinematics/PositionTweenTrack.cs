/*
 * Moves a bound transform from a start to an end point while a timeline clip plays. The track
 * creates the mixer and each clip creates a playable from its template; the mixer does the work
 * every frame, reading the clip data from its inputs. On a clip's first frame at full weight it
 * fixes the start, and later frames interpolate from there. The recorded flag on the clip carries
 * that state between frames.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Cinema;
using Vantor.Village;

/// <summary>One move of a position clip: from where the object is (or a set start) to an end point along a curve.</summary>
public class PositionTweenBehaviour : PlayableBehaviour
{
    public enum FacingDirection { TopLeft = 0, TopRight = 1, BottomLeft = 2, BottomRight = 3 }

    public bool SetStartPosition;
    public bool StartPositionRecorded;
    public Vector2 StartPosition;
    public Vector2 EndPosition;
    public bool OverrideDireciton;
    public FacingDirection Direction;
    public bool ShowGizmos;
    public AnimationCurve customCurve = AnimationCurve.Linear(0, 0, 1, 1);

    public override void OnPlayableCreate(Playable playable) => StartPositionRecorded = false;
}

public class PositionTweenClip : PlayableAsset
{
    public PositionTweenBehaviour template = new();

    public override ClipCaps ClipCaps => ClipCaps.ClipIn;

    public override Playable CreatePlayable(TimelineGraph graph, GameObject owner) => ScriptPlayable<PositionTweenBehaviour>.Create(graph, template);
}

public class PositionTweenTrack : TrackAsset
{
    public override Type BindingType => typeof(Transform);

    public override Playable CreateTrackMixer(TimelineGraph graph, GameObject owner, int inputCount) =>
        ScriptPlayable<PositionTweenMixerBehaviour>.Create(graph, inputCount);
}

/// <summary>
/// Moves the bound transform by its playing clip. A clip takes its start afresh each time it becomes the
/// playing one, and puts a villager there facing the way it will walk.
/// </summary>
public class PositionTweenMixerBehaviour : PlayableBehaviour
{
    public override void ProcessFrame(Playable playable, FrameData info, object playerData)
    {
        if (playerData is not Transform bound) return;
        for (int i = 0; i < playable.InputCount; i++)
        {
            var input = playable.GetInput(i);
            if (input?.Behaviour is not PositionTweenBehaviour clip) continue;
            // Only a weight of exactly 1 moves the object, so a clip that is still blending does
            // nothing and takes its start again when it next reaches 1.
            if (playable.GetInputWeight(i) != 1f)
            {
                clip.StartPositionRecorded = false;
                continue;
            }
            if (!clip.StartPositionRecorded) RecordStart(clip, bound);

            float p = CinematicUtils.Progress(input);
            // The clamp holds an overshooting curve to the path: from (2, 0) to (6, 0), a curve
            // value of 0.25 gives x = 3, and 1.2 stops at x = 6.
            var position = Vector2.Lerp(clip.StartPosition, clip.EndPosition, Math.Clamp(clip.customCurve.Evaluate(p), 0f, 1f));
            bound.Position = new Vector3(position, bound.Position.Z);

            var villager = bound.GameObject.GetComponentInChildren<VillageNPC>();
            if (villager == null) continue;
            villager.AutoUpdateFacing = !clip.OverrideDireciton;
            if (clip.OverrideDireciton && villager.animator != null) CinematicUtils.SetFacing(villager.animator, (int)clip.Direction);
        }
    }

    static void RecordStart(PositionTweenBehaviour clip, Transform bound)
    {
        // Without a set start, the object's present position overwrites StartPosition. This has to
        // come before ForceMove, which takes both place and direction from it.
        if (!clip.SetStartPosition) clip.StartPosition = new Vector2(bound.Position.X, bound.Position.Y);
        var villager = bound.GetComponent<VillageNPC>();
        if (villager != null) villager.ForceMove(new Vector3(clip.StartPosition, 0f), SafeNormalize(clip.EndPosition - clip.StartPosition));
        clip.StartPositionRecorded = true;
    }

    /// <summary>
    /// Normalizing a zero vector gives NaN, so a clip whose start equals its end passes a zero
    /// direction instead.
    /// </summary>
    static Vector2 SafeNormalize(Vector2 v) => v.LengthSquared() > 0f ? Vector2.Normalize(v) : Vector2.Zero;
}
