/*
 * Tests the timeline tracks that move objects, animate villagers, tint sprites and fade an image.
 * The constructor gives one director the shared timeline; Track adds a track to it and binds the
 * track's target, and a test then sets the values on the clip's template. After that a test either
 * plays in steps of 0.05 s, through PlayUntil or PlayerLoop, or sets director.Time and calls
 * Evaluate to look at a single moment. Tracks and clips are in place before the first play or
 * evaluation.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Cinema;
using Engine.Graphics;
using Engine.UI;
using Vantor.Village;

namespace Game.Tests.Story;

public class CinematicTrackTests : WorldTest
{
    const float Step = 0.05f;
    /// <summary>
    /// Three seconds outlast each clip used here, the latest of which ends at 2.03 s, so a test can
    /// look at what remains after a clip.
    /// </summary>
    readonly TimelineAsset timeline = new("Tracks") { FixedDuration = 3 };
    readonly CinemaDirector director;

    public CinematicTrackTests()
    {
        director = new GameObject("Director").AddComponent<CinemaDirector>();
        director.Asset = timeline;
    }

    static AnimatorController Controller()
    {
        var c = new AnimatorController("Villager");
        foreach (var name in new[] { "XDir", "YDir" }) c.AddParameter(name, AnimatorControllerParameterType.Float);
        // Declares a flag for each animation name, "None" included, so that a test can read that
        // one too and find it lowered.
        foreach (var name in Enum.GetNames<NPCAnimationName>()) c.AddParameter(name, AnimatorControllerParameterType.Bool);
        c.BaseLayer.AddState("Idle");
        return c;
    }

    /// <summary>A villager on its own object, its body animator on the same object, its shadow component on a child.</summary>
    static (VillageNPC villager, SpriteRenderer body, SpriteRenderer shadow) Villager(Vector3 at)
    {
        var go = new GameObject("Villager");
        go.Transform.Position = at;
        var villager = go.AddComponent<VillageNPC>();
        var body = go.AddComponent<SpriteRenderer>();
        villager.animator = go.AddComponent<Animator>();
        villager.animator.Controller = Controller();
        var shadowObject = new GameObject("Shadow");
        shadowObject.Transform.SetParent(go.Transform, false);
        var shadow = shadowObject.AddComponent<SpriteRenderer>();
        shadowObject.AddComponent<VillageNPCShadow>();
        return (villager, body, shadow);
    }

    /// <summary>
    /// The binding has to be what the track type acts on: a Transform for movement, an Animator for
    /// villager animation, a SpriteRenderer for colour, an Image for the fade.
    /// </summary>
    T Track<T>(object binding) where T : TrackAsset, new()
    {
        var track = timeline.CreateTrack<T>(typeof(T).Name);
        director.SetGenericBinding(track, binding);
        return track;
    }

    /// <summary>Plays from the start and steps until the director's time reaches the given second.</summary>
    void PlayUntil(double seconds)
    {
        // Only a stopped director is started, so a second call in the same test goes on from the
        // time already reached.
        if (director.State == DirectorState.Stopped) director.Play();
        // Repeated steps of 0.05 can add up to slightly less than the target; the small margin
        // avoids an extra step in that case.
        PlayerLoop.RunUntil(() => director.Time >= seconds - 1e-6 || director.State == DirectorState.Stopped, 200, Step);
    }

    [Fact]
    public void APositionClipStartsWhereTheObjectIsAndEndsExactlyAtItsEndPointKeepingDepth()
    {
        var prop = new GameObject("Cart").Transform;
        prop.Position = new Vector3(3f, 1f, 2f);
        // The clip ends at 2.03 s, between the steps at 2.00 and 2.05, so no step lands on its
        // end. The exact end point has to be set when the clip is left.
        var clip = Track<PositionTweenTrack>(prop).CreateClip<PositionTweenClip>(1, 1.03).template;
        clip.EndPosition = new Vector2(-1f, 5f);

        PlayUntil(0.5);
        Assert.Equal(new Vector3(3f, 1f, 2f), prop.Position);
        PlayUntil(1.55);
        // At 1.55 s a straight run would be 0.55 / 1.03, about 53 percent, of the way from 3 to
        // -1, which is near 0.86.
        Assert.InRange(prop.Position.X, 0.8f, 1.2f);
        PlayUntil(2.5);
        Assert.Equal(new Vector3(-1f, 5f, 2f), prop.Position);
    }

    [Fact]
    public void AVillagerIsPutAtTheClipsStartOnTheGroundPlaneFacingTheWayItWillWalk()
    {
        var (villager, _, _) = Villager(new Vector3(0f, 0f, 4f));
        var clip = Track<PositionTweenTrack>(villager.Transform).CreateClip<PositionTweenClip>(0.5, 1).template;
        clip.SetStartPosition = true;
        clip.StartPosition = new Vector2(2f, 2f);
        clip.EndPosition = new Vector2(6f, 2f);

        PlayUntil(0.55);
        // One step into the clip, an even walk covers 0.05 of the four units and reaches 2.2. The
        // depth of 4 becomes 0, whereas the cart in the test above keeps its own.
        Assert.InRange(villager.Transform.Position.X, 2f, 2.25f);
        Assert.Equal(0f, villager.Transform.Position.Z);
        Assert.Equal(1f, villager.animator.GetFloat("XDir"));
        Assert.Equal(0f, villager.animator.GetFloat("YDir"));
    }

    [Theory]
    [InlineData(true, 1f, 1f, false)]     // up-right whatever the walk
    [InlineData(false, -1f, -1f, true)]   // the walk's own facing: down-left
    public void APositionClipWithAFixedFacingKeepsItAndWithoutOneTheWalksFacingApplies(bool fixedFacing, float x, float y, bool autoFacing)
    {
        var (villager, _, _) = Villager(Vector3.Zero);
        var clip = Track<PositionTweenTrack>(villager.Transform).CreateClip<PositionTweenClip>(0, 1).template;
        // The walk goes left and down by unequal amounts, yet the expected facing is -1 on both
        // axes: signs, not a normalised direction.
        clip.EndPosition = new Vector2(-4f, -3f);
        clip.OverrideDireciton = fixedFacing;
        clip.Direction = PositionTweenBehaviour.FacingDirection.TopRight;

        PlayUntil(0.5);
        Assert.Equal(x, villager.animator.GetFloat("XDir"));
        Assert.Equal(y, villager.animator.GetFloat("YDir"));
        Assert.Equal(autoFacing, villager.AutoUpdateFacing);
    }

    [Fact]
    public void AnOvershootingCurveCannotCarryTheObjectPastItsEnds()
    {
        var (villager, _, _) = Villager(Vector3.Zero);
        var clip = Track<PositionTweenTrack>(villager.Transform).CreateClip<PositionTweenClip>(0, 2).template;
        clip.SetStartPosition = true;
        clip.StartPosition = new Vector2(1f, 0f);
        clip.EndPosition = new Vector2(3f, 0f);
        // The curve runs from -1 to 2. At 0.1 s it gives -0.85, which unclamped would put x at 1 +
        // 2 * -0.85 = -0.7; at 1.9 s it gives 1.85 and x would be 4.7. The ends 1 and 3 must hold
        // instead.
        clip.customCurve = AnimationCurve.Linear(0, -1, 1, 2);

        PlayUntil(0.1);
        Assert.Equal(1f, villager.Transform.Position.X);
        PlayUntil(1.9);
        Assert.Equal(3f, villager.Transform.Position.X);
    }

    [Theory]
    [InlineData(NPCAnimationName.Sad, true)]
    [InlineData(NPCAnimationName.None, false)]
    public void AnAnimationClipRaisesItsFlagOnceAtItsStartAndLowersItOnceAtItsEnd(NPCAnimationName animation, bool raises)
    {
        var (villager, _, _) = Villager(Vector3.Zero);
        Track<NPCAnimationTrack>(villager.animator).CreateClip<NPCAnimationClip>(1, 1).template.AnimationName = animation;
        var sad = new List<bool>();
        director.Play();
        // 50 steps make 2.5 s, half a second past the clip's end. Only changes are noted, so a
        // flag raised or lowered twice would lengthen the list.
        for (int i = 0; i < 50; i++)
        {
            PlayerLoop.Step(Step);
            bool now = villager.animator.GetBool("Sad");
            if (sad.Count == 0 || sad[^1] != now) sad.Add(now);
        }
        Assert.Equal(raises ? new[] { false, true, false } : new[] { false }, sad);
        Assert.False(villager.animator.GetBool("None"));
    }

    [Fact]
    public void ASpriteColourClipTintsTheFirstChildOnItsOwnTrackAndTheShadowComponentOnAnAnimationTrack()
    {
        var (first, firstBody, firstShadow) = Villager(Vector3.Zero);
        var (second, secondBody, _) = Villager(Vector3.Zero);
        // The second villager's first child is a plain sprite; its shadow component sits on a later child.
        var plain = new GameObject("Plain").AddComponent<SpriteRenderer>();
        plain.Transform.SetParent(second.Transform, false);
        // Moves the plain sprite ahead of the shadow, so that tinting the first child and tinting
        // the shadow component give different results.
        plain.Transform.SetSiblingIndex(0);
        var secondShadow = second.GetComponentInChildren<VillageNPCShadow>().GetComponent<SpriteRenderer>();

        SpriteColorBehaviour Tint(TrackAsset track)
        {
            var tint = new SpriteColorClip();
            track.CreateClip(tint, 0, 2);
            tint.template.MainSprite = tint.template.ShadowSprite = true;
            tint.template.MainStartColor = tint.template.ShadowStartColor = Color.White;
            tint.template.MainFinishColor = tint.template.ShadowFinishColor = Color.Black;
            return tint.template;
        }
        // The colour track is bound to the body sprite and finds the shadow as first child; the
        // animation track is bound to the animator and has to find it by its component.
        Tint(Track<SpriteColorTrack>(firstBody));
        Tint(Track<NPCAnimationTrack>(second.animator));

        // One second is half of the two-second clip, so white to black gives 0.5 in each colour
        // channel while alpha stays 1.
        director.Time = 1;
        director.Evaluate();

        var grey = new Color(0.5f, 0.5f, 0.5f, 1f);
        Assert.Equal(grey, firstBody.Color);
        Assert.Equal(grey, firstShadow.Color);
        Assert.Equal(grey, secondBody.Color);
        Assert.Equal(grey, secondShadow.Color);
        Assert.Equal(Color.White, plain.Color);
    }

    [Fact]
    public void AFadeClipFromClearToBlackOverTwoSecondsIsHalfWayAtOneSecond()
    {
        var image = new GameObject("Fade").AddComponent<Image>();
        var fade = Track<FadePanelTrack>(image).CreateClip<FadePanelClip>(0, 2).template;
        fade.StartColor = new Color(0, 0, 0, 0);
        fade.EndColor = Color.Black;

        director.Time = 1;
        director.Evaluate();
        Assert.Equal(0.5f, image.Color.A, 5);
        // 1.5 of 2 seconds is three quarters of the way from alpha 0 to 1. The time is moved by
        // hand, so no playback is needed between the two checks.
        director.Time = 1.5;
        director.Evaluate();
        Assert.Equal(0.75f, image.Color.A, 5);
    }
}
