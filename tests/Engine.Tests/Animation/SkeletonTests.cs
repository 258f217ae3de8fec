/*
 * Exercises the skeletal animation code from bone maths up to drawing. Most tests start from the
 * small figure built by Figure and check positions and events worked out by hand. The lower-level
 * ones drive it directly: an animation or AnimationState writes local bone values into a Skeleton,
 * and UpdateWorldTransform turns them into world values. Later ones attach a component to a
 * GameObject and let PlayerLoop do those steps, then read the quads, pixels or screen vertices
 * that come out. Others cover skins, key curves, JSON reading and attachments made from sprites.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Animation.Skeletal;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.Animation;

public class SkeletonTests : WorldTest
{
    /// <summary>
    /// One sixteenth of a second is exact in binary, so eight frames add up to precisely 0.5 and
    /// land on the end of the wave without rounding.
    /// </summary>
    const float Frame = 0.0625f;

    /// <summary>root → arm (at 1,0 turned 90°) → hand (2 along the arm); a picture and a sticker point on the hand.</summary>
    static SkeletonData Figure(Texture2D texture = null)
    {
        var data = new SkeletonData { Name = "figure" };
        data.AddBone("root");
        data.AddBone("arm", "root", x: 1, y: 0, rotation: 90);
        data.AddBone("hand", "arm", x: 2, y: 0);
        data.AddSlot("hand", "hand", "mitten");
        data.AddSlot("attach_point_left-hand", "hand", "attach_point_left-hand");
        data.AddAttachment("hand", new RegionAttachment("mitten")
        {
            Region = new TextureRegion(texture ?? new Texture2D(8, 4)),
            X = 1, Y = 0, Width = 2, Height = 1,
        });
        data.AddAttachment("attach_point_left-hand", new PointAttachment("attach_point_left-hand") { X = 0.5f, Y = 0, Rotation = 0 });

        // Angles add to the arm's setup turn of 90, so the wave swings the arm from 90 to 0 in
        // half a second.
        var wave = data.AddAnimation("wave");
        wave.Add(new RotateTimeline(data.FindBone("arm").Index).AddKey(0, 0).AddKey(0.5f, -90));
        // Both keys hold 0, so the arm stays at 90; the second key is there to give the animation
        // a length of one second.
        var idle = data.AddAnimation("idle");
        idle.Add(new RotateTimeline(data.FindBone("arm").Index).AddKey(0, 0).AddKey(1f, 0));
        return data;
    }

    /// <summary>
    /// The tolerance is on the distance between the points, as turning by 90 degrees leaves small
    /// rounding errors in the coordinates.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void WorldTransformsAndAttachmentCornersFollowTheBoneChain()
    {
        // World values are read straight after construction, so the constructor itself must leave
        // the setup pose worked out.
        var skeleton = new Skeleton(Figure());
        var hand = skeleton.FindBone("hand");
        // The arm starts at (1, 0) and points straight up, so 2 along it is (1, 2).
        AssertNear(new Vector2(1, 2), hand.WorldPosition);
        Assert.Equal(90f, hand.WorldRotationX, 3);

        var slot = skeleton.FindSlot("hand");
        var corners = new Vector2[4];
        ((RegionAttachment)slot.Attachment).ComputeWorldVertices(slot.Bone, corners);
        // In the hand's space the picture spans x 0..2 and y -0.5..0.5. A turn by 90 degrees takes
        // (x, y) to (-y, x), and the hand adds (1, 2): the bottom-left (0, -0.5) becomes (0.5, 0)
        // and then (1.5, 2).
        AssertNear(new Vector2(1.5f, 2), corners[0]);  // bottom-left
        AssertNear(new Vector2(0.5f, 2), corners[1]);  // top-left
        AssertNear(new Vector2(0.5f, 4), corners[2]);  // top-right
        AssertNear(new Vector2(1.5f, 4), corners[3]);  // bottom-right

        var point = (PointAttachment)skeleton.FindSlot("attach_point_left-hand").Attachment;
        // The point at (0.5, 0) turns to (0, 0.5) and is then moved by the hand's (1, 2).
        AssertNear(new Vector2(1, 2.5f), point.ComputeWorldPosition(hand));
        Assert.Equal(90f, point.ComputeWorldRotation(hand), 3);
    }

    [Fact]
    public void FlipAndPositionMoveTheWholeSkeleton()
    {
        var skeleton = new Skeleton(Figure()) { X = 5, FlipX = true };
        // Setting the position or the flip comes after the constructor's own update, so the world
        // values have to be worked out again before they are read.
        skeleton.UpdateWorldTransform();
        // The flip mirrors the hand's x from 1 to -1 before the skeleton's position adds 5, giving
        // 4; y stays 2.
        AssertNear(new Vector2(4, 2), skeleton.FindBone("hand").WorldPosition);
    }

    [Fact]
    public void AnimatedPoseChangesTheWorldTransforms()
    {
        var data = Figure();
        var skeleton = new Skeleton(data);
        // Apply sets the bones' local values; the world positions follow only with the update
        // after it.
        data.FindAnimation("wave").Apply(skeleton, 0.5f, loop: false);
        skeleton.UpdateWorldTransform();
        AssertNear(new Vector2(3, 0), skeleton.FindBone("hand").WorldPosition); // arm turned back flat
    }

    [Fact]
    public void CompletionIsNoticedOncePerEndAndTheEntryEndsWhenReplaced()
    {
        var state = new AnimationState(new AnimationStateData(Figure()));
        var notices = new List<string>();
        var entry = state.SetAnimation(0, "wave", false);
        entry.Complete += e => notices.Add("complete " + e.Animation.Name);
        entry.End += e => notices.Add("end " + e.Animation.Name);
        state.Complete += e => notices.Add("state complete");

        state.Update(0.25f);
        Assert.Empty(notices);
        // The time is now 0.55, past the end at 0.5. The entry's own handler is told before the
        // one on the state.
        state.Update(0.3f);
        Assert.Equal(new[] { "complete wave", "state complete" }, notices);
        // An entry that does not loop stays on the track after its end, and more time must not
        // report completion again.
        state.Update(1f);
        Assert.Equal(2, notices.Count);

        // No mix is set between the two animations, so the old entry ends within this call and not
        // on a later update.
        state.SetAnimation(0, "idle", true);
        Assert.Equal("end wave", notices[^1]);
    }

    [Fact]
    public void LoopingEntryCompletesEveryLoop()
    {
        var state = new AnimationState(new AnimationStateData(Figure()));
        int completes = 0;
        state.SetAnimation(0, "wave", true).Complete += _ => completes++;
        for (int i = 0; i < 16; i++) state.Update(Frame); // 1 s of a 0.5 s loop
        // The ends fall at 0.5 and 1.0, and the last frame lands exactly on the second, so
        // reaching an end counts as completing it.
        Assert.Equal(2, completes);
    }

    [Fact]
    public void NamedEventsAreToldOncePerLoopEvenWhenAFrameSkipsThem()
    {
        var data = Figure();
        data.FindAnimation("wave").AddEvent(0.3f, "FootstepSFX");
        var state = new AnimationState(new AnimationStateData(data));
        var heard = new List<string>();
        state.Event += (_, e) => heard.Add(e.Name);
        state.SetAnimation(0, "wave", true);

        state.Update(0.25f);
        Assert.Empty(heard);
        // The time goes from 0.25 to 0.35 and no update falls on 0.3 itself, so events must be
        // found by the span crossed.
        state.Update(0.1f);
        Assert.Equal(new[] { "FootstepSFX" }, heard);
        // This step runs from 0.35 to 0.85 in total, over the loop's end at 0.5 and on to the
        // event's next turn at 0.8.
        state.Update(0.5f);
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void QueuedAnimationFollowsWhenThePreviousCompletes()
    {
        var data = Figure();
        var state = new AnimationState(new AnimationStateData(data));
        bool waveEnded = false;
        state.SetAnimation(0, "wave", false).End += _ => waveEnded = true;
        // A delay of 0 makes the queued entry wait for the end of the one before it, at 0.5 s for
        // the wave.
        var idle = state.AddAnimation(0, "idle", true, 0f);

        // Seven frames reach 0.4375, just short of the end; the eighth reaches 0.5 and brings the
        // change in that same update.
        for (int i = 0; i < 7; i++) state.Update(Frame);
        Assert.Equal("wave", state.GetCurrent(0).Animation.Name);
        state.Update(Frame);
        Assert.Same(idle, state.GetCurrent(0));
        Assert.True(waveEnded);
    }

    [Fact]
    public void AddAnimationWithADelayStartsThatLongAfterThePrevious()
    {
        var state = new AnimationState(new AnimationStateData(Figure()));
        // The previous animation loops, so the change has to come from the delay alone, counted
        // from the start of that animation.
        state.SetAnimation(0, "idle", true);
        state.AddAnimation(0, "wave", false, 0.25f);
        state.Update(0.125f);
        Assert.Equal("idle", state.GetCurrent(0).Animation.Name);
        // 0.125 + 0.125 is exactly 0.25, and reaching the delay is enough to start the next one.
        state.Update(0.125f);
        Assert.Equal("wave", state.GetCurrent(0).Animation.Name);
    }

    [Fact]
    public void MixBlendsFromTheOldPoseAndEndsTheOldEntryAfterwards()
    {
        var data = Figure();
        var held = data.AddAnimation("held");
        // Both keys hold -90, so the arm stands still at 0 and the angles seen below come from the
        // mix alone.
        held.Add(new RotateTimeline(data.FindBone("arm").Index).AddKey(0, -90).AddKey(1, -90));
        var stateData = new AnimationStateData(data);
        // The mix applies to going from idle to held and lasts half a second.
        stateData.SetMix("idle", "held", 0.5f);
        var state = new AnimationState(stateData);
        var skeleton = new Skeleton(data);
        bool idleEnded = false;
        state.SetAnimation(0, "idle", true).End += _ => idleEnded = true;
        state.Update(Frame);

        state.SetAnimation(0, "held", true);
        // A quarter of a second is half of the mix, and the old entry must stay alive while it
        // still adds to the pose.
        state.Update(0.25f);
        state.Apply(skeleton);
        Assert.Equal(45f, skeleton.FindBone("arm").Rotation, 3); // halfway from 90 to 0
        Assert.False(idleEnded);

        // The mix is complete at 0.5 s, so only the held pose is left and the old entry can end.
        state.Update(0.25f);
        state.Apply(skeleton);
        Assert.Equal(0f, skeleton.FindBone("arm").Rotation, 3);
        Assert.True(idleEnded);
    }

    [Fact]
    public void SlotTimelinesSwapAttachmentsAndFadeColour()
    {
        var data = Figure();
        data.AddAttachment("hand", new RegionAttachment("fist") { Width = 1, Height = 1 });
        var slot = data.FindSlot("hand").Index;
        var anim = data.AddAnimation("punch");
        anim.Add(new AttachmentTimeline(slot).AddKey(0, "mitten").AddKey(0.5f, "fist"));
        // The alpha falls linearly from 1 to 0 over one second, so 0.25 s gives 0.75.
        anim.Add(new ColorTimeline(slot).AddKey(0, Color.White).AddKey(1, new Color(1, 1, 1, 0)));
        var skeleton = new Skeleton(data);

        anim.Apply(skeleton, 0.25f, loop: false);
        Assert.Equal("mitten", skeleton.FindSlot("hand").Attachment.Name);
        Assert.Equal(0.75f, skeleton.FindSlot("hand").Color.A, 4);
        // The time equals the second key's, so a key counts from its own moment on. Before it the
        // earlier name holds, as names cannot be blended.
        anim.Apply(skeleton, 0.5f, loop: false);
        Assert.Equal("fist", skeleton.FindSlot("hand").Attachment.Name);
    }

    /// <summary>
    /// A stepped curve stays at the start value right up to the next key, hence 0 at 0.99. The
    /// Bezier's control points (0.42, 0) and (0.58, 1) mirror each other around the centre, so it
    /// passes through 0.5 at 0.5.
    /// </summary>
    [Theory]
    [InlineData(CurveType.Linear, 0.25f, 0.25f)]
    [InlineData(CurveType.Stepped, 0.99f, 0f)]
    [InlineData(CurveType.Bezier, 0.5f, 0.5f)]
    public void KeyCurvesShapeTheSegment(CurveType type, float t, float expected)
    {
        var curve = type switch
        {
            CurveType.Stepped => KeyCurve.Stepped,
            CurveType.Bezier => KeyCurve.Bezier(0.42f, 0f, 0.58f, 1f),
            _ => KeyCurve.Linear,
        };
        Assert.Equal(expected, curve.Evaluate(t), 3);
    }

    [Fact]
    public void BezierEaseInOutIsSlowAtTheStart()
    {
        // A linear curve would give 0.2 here, so a result under 0.15 shows that the control points
        // bend the start.
        Assert.True(KeyCurve.Bezier(0.42f, 0f, 0.58f, 1f).Evaluate(0.2f) < 0.15f);
    }

    [Fact]
    public void SkinsSwapAttachmentsByNameAndFallBackToTheDefaultSkin()
    {
        var data = Figure();
        var slot = data.FindSlot("hand").Index;
        var red = data.AddSkin("red");
        // The entry uses the slot and name that the setup pose already shows, so choosing the skin
        // swaps the visible picture without a change of attachment name.
        red.SetAttachment(slot, "mitten", new RegionAttachment("mitten") { Color = Color.Red });
        var hats = new Skin("hats");
        hats.SetAttachment(data.FindSlot("attach_point_left-hand").Index, "attach_point_left-hand", new PointAttachment("attach_point_left-hand") { X = 9 });
        var skeleton = new Skeleton(data);

        Assert.True(skeleton.SetSkin("red"));
        Assert.Equal(Color.Red, ((RegionAttachment)skeleton.FindSlot("hand").Attachment).Color);
        // The red skin has nothing for this slot, so the point must come from the default skin.
        Assert.IsType<PointAttachment>(skeleton.GetAttachment("attach_point_left-hand", "attach_point_left-hand"));

        // AddSkin gathers the entries of several skins into one, here the red mitten and the moved
        // point; the point at X = 9 now wins over the default one.
        var combined = new Skin("combined");
        combined.AddSkin(red);
        combined.AddSkin(hats);
        skeleton.SetSkin(combined);
        Assert.Equal(9f, ((PointAttachment)skeleton.GetAttachment("attach_point_left-hand", "attach_point_left-hand")).X);
        // An unknown name gives false and an error naming the skin, not an exception.
        Assert.False(skeleton.SetSkin("missing"));
        Assert.True(Log.Contains(LogLevel.Error, "missing"));
    }

    [Fact]
    public void ReadsSkeletonsFromJson()
    {
        var texture = new Texture2D(16, 16);
        const string json = """
        {
          "name": "hero",
          "bones": [ { "name": "root" }, { "name": "head", "parent": "root", "y": 2, "rotation": 10 } ],
          "slots": [ { "name": "head", "bone": "head", "attachment": "head", "color": "ff000080" },
                     { "name": "attach_point_hat", "bone": "head", "attachment": "attach_point_hat" } ],
          "skins": { "default": {
              "head": { "head": { "type": "region", "region": "hero/head", "width": 2, "height": 2 } },
              "attach_point_hat": { "attach_point_hat": { "type": "point", "x": 0.25, "y": 1, "rotation": 90 } } } },
          "animations": { "nod": {
              "bones": { "head": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 20, "curve": [0.25, 0, 0.75, 1] } ],
                                   "translate": [ { "time": 0, "x": 0, "y": 0, "curve": "stepped" }, { "time": 0.5, "x": 1, "y": 0 } ] } },
              "slots": { "head": { "attachment": [ { "time": 0.25, "name": null } ] } },
              "events": [ { "time": 0.1, "name": "Jump" } ] } }
        }
        """;
        // The reader asks this function for pictures by region name. The 8 by 8 area at (0, 8) of
        // a 16 by 16 texture is the source of the Uv checked below: 8 / 16 = 0.5.
        var data = SkeletonJson.Read(json, name => name == "hero/head" ? new TextureRegion(texture, new RectInt(0, 8, 8, 8)) : null);

        Assert.Equal("hero", data.Name);
        Assert.Equal("root", data.FindBone("head").Parent.Name);
        Assert.Equal(10f, data.FindBone("head").Rotation);
        // The last two hex digits are the alpha: 0x80 is 128, and 128 / 255 is about 0.502, so the
        // check is rounded to two places.
        Assert.Equal(0.5f, data.FindSlot("head").Color.A, 2);
        var head = (RegionAttachment)data.DefaultSkin.GetAttachment(data.FindSlot("head").Index, "head");
        Assert.Same(texture, head.Region.Texture);
        Assert.Equal(new Rect(0, 0.5f, 0.5f, 0.5f), head.Region.Uv);
        var hat = (PointAttachment)data.DefaultSkin.GetAttachment(data.FindSlot("attach_point_hat").Index, "attach_point_hat");
        Assert.Equal(90f, hat.Rotation);

        var nod = data.FindAnimation("nod");
        // The latest key is at 0.5, while the attachment key and the event lie earlier.
        Assert.Equal(0.5f, nod.Duration);
        Assert.Equal("Jump", Assert.Single(nod.Events).Name);
        var skeleton = new Skeleton(data);
        nod.Apply(skeleton, 0.3f, loop: false);
        // The key at 0.25 has a null name, which clears the slot and does not leave the old
        // picture.
        Assert.Null(skeleton.FindSlot("head").Attachment);
        Assert.Equal(0f, skeleton.FindBone("head").X);  // stepped: holds until the next key
        nod.Apply(skeleton, 0.5f, loop: false);
        // The setup turn of 10 plus the last key's 20; at the key itself the curve has no more
        // influence.
        Assert.Equal(30f, skeleton.FindBone("head").Rotation, 3);
    }

    /// <summary>
    /// The first text breaks the JSON syntax. The second is valid JSON with an object where the
    /// name should be text, so errors while reading values must be caught as well.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "bones": [ { "name": { "nested": 1 } } ] }""")]
    public void BadJsonIsLoggedNotThrown(string json)
    {
        // The name passed in is what the log entry is searched for, so that a failed read can be
        // traced to its source.
        Assert.Null(SkeletonJson.Read(json, name: "broken"));
        Assert.True(Log.Contains(LogLevel.Error, "broken"));
    }

    [Fact]
    public void ComponentPlaysByNameReportsCompletionAndEmitsWorldQuads()
    {
        var texture = new Texture2D(8, 4);
        var go = new GameObject("Hero");
        go.Transform.Position = new Vector3(10, 0, 0);
        var figure = go.AddComponent<SkeletonAnimation>();
        figure.SkeletonData = Figure(texture);
        figure.Loop = false;
        int completes = 0;
        // The handler is attached before the name is set, so it is in place when the animation
        // starts.
        figure.AnimationState.Complete += _ => completes++;
        figure.AnimationName = "wave";

        // Eight frames are 0.5 s, the exact length of the wave, and with looping off it completes
        // once.
        PlayerLoop.Run(8, Frame);
        Assert.Equal(1, completes);
        var quads = new List<SkeletonQuad>();
        figure.CollectQuads(quads);
        // The figure has two slots, but the point attachment has no picture and so gives no quad.
        var quad = Assert.Single(quads);
        Assert.Same(texture, quad.Texture);
        // After the wave the arm lies flat: the mitten spans x 13..15 around the hand at (13, 0).
        AssertNear(new Vector2(13, -0.5f), quad.Corner0);
        AssertNear(new Vector2(15, 0.5f), quad.Corner2);
        // Corner 0 is the bottom-left and corner 2 the top-right, as in ComputeWorldVertices, so
        // the texture coordinates run from (0, 0) to (1, 1).
        Assert.Equal(new Vector2(0, 0), quad.Uv0);
        Assert.Equal(new Vector2(1, 1), quad.Uv2);
        Assert.False(figure.IsCanvasGraphic);
        Assert.True(go.AddComponent<SkeletonGraphic>().IsCanvasGraphic);
    }

    [Fact]
    public void StickerSetOnAPointSlotStaysWhileTheFigureAnimates()
    {
        var go = new GameObject("Hero");
        var figure = go.AddComponent<SkeletonAnimation>();
        figure.SkeletonData = Figure();
        figure.AnimationName = "wave";
        var slot = figure.Skeleton.FindSlot("attach_point_left-hand");
        var sticker = new RegionAttachment("sticker") { Region = new TextureRegion(new Texture2D(2, 2)), Rotation = 30 };
        sticker.UpdateOffset();
        // The sticker replaces the point on the live slot only. The wave has a timeline for the
        // arm and none for attachments, so posing must not put the setup attachment back.
        slot.Attachment = sticker;

        PlayerLoop.Run(20, Frame);
        Assert.Same(sticker, slot.Attachment);
        var quads = new List<SkeletonQuad>();
        figure.CollectQuads(quads);
        // The mitten and the sticker, as the slot that held a point now has a picture.
        Assert.Equal(2, quads.Count);
    }

    sealed class Toy : Component
    {
        public int Activated;
        /// <summary>
        /// Called by the name in the clip's event, not from code here; it is private, so the lookup
        /// has to find non-public methods too.
        /// </summary>
        void AfterActivated() => Activated++;
    }

    [Fact]
    public void AnimatorStatesPoseTheSkeletonAndTheirClipEventsReachTheToy()
    {
        var data = Figure();
        var controller = new AnimatorController("Toy");
        controller.AddParameter("Activated", AnimatorControllerParameterType.Bool);
        var idle = controller.BaseLayer.AddState("Idle", SkeletonAnimator.ClipFor(data, "idle", loop: true));
        // The event sits at the very end of a clip that does not loop, where it could be missed or
        // told twice; the count at the end of the test rules out both.
        var activate = controller.BaseLayer.AddState("Activate", SkeletonAnimator.ClipFor(data, "wave", loop: false).AddEvent(0.5f, "AfterActivated"));
        idle.AddTransition(activate).If("Activated");
        var go = new GameObject("Toy");
        var toy = go.AddComponent<Toy>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        var figure = go.AddComponent<SkeletonAnimator>();
        figure.SkeletonData = data;

        PlayerLoop.Run(2, Frame);
        // Without the parameter set the idle state holds the arm at its setup turn.
        Assert.Equal(90f, figure.Skeleton.FindBone("arm").Rotation, 3);
        animator.SetBool("Activated", true);
        PlayerLoop.Run(5, Frame); // 0.25 s into the wave (the transition came on the first of these frames)
        Assert.Equal(45f, figure.Skeleton.FindBone("arm").Rotation, 3);
        // Four more frames bring the wave to 0.5 s, its last key and the time of the event.
        PlayerLoop.Run(4, Frame);
        Assert.Equal(0f, figure.Skeleton.FindBone("arm").Rotation, 3);
        Assert.Equal(1, toy.Activated);
    }

    [Fact]
    public void WorldFigureDrawsItsPicturesThroughACamera()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.TargetTexture = new RenderTexture(8, 8);
        // The orthographic size is half the view's height, so 8 units cover the 8 pixels.
        cam.OrthographicSize = 4f;  // one world unit per pixel, origin at pixel (4, 4)
        // A clear background has alpha 0, so the alpha alone tells drawn pixels from empty ones.
        cam.BackgroundColor = Color.Clear;
        cam.Transform.Position = new Vector3(0, 0, -10);
        // Point filtering keeps the edges hard, as the check below accepts only full or zero
        // alpha.
        var red = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        Array.Fill(red.RawPixels, new Color32(255, 0, 0, 255));
        red.Apply();
        var data = new SkeletonData();
        data.AddBone("root");
        data.AddSlot("body", "root", "body");
        // The picture is centred on (1, 1) and is 4 by 2, so it covers x -1..3 and y 0..2; adding
        // the origin's 4 gives pixel columns 3 to 6 and rows 4 and 5.
        data.AddAttachment("body", new RegionAttachment("body") { Region = new TextureRegion(red), X = 1, Y = 1, Width = 4, Height = 2 });
        new GameObject("Figure").AddComponent<SkeletonAnimation>().SkeletonData = data;

        PlayerLoop.Step(Frame);

        var rt = cam.TargetTexture;
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
            {
                bool inside = x is >= 3 and <= 6 && y is 4 or 5; // world x -1..3, y 0..2
                Assert.Equal(inside ? (byte)255 : (byte)0, rt.GetPixel32(x, y).A);
            }
    }

    [Fact]
    public void CanvasFigureDrawsOnTheScreenAroundItsPivot()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var holder = new GameObject("Preview", typeof(RectTransform));
        holder.Transform.SetParent(canvas.Transform, false);
        var texture = new Texture2D(2, 2);
        var data = new SkeletonData();
        data.AddBone("root");
        data.AddSlot("body", "root", "body");
        data.AddAttachment("body", new RegionAttachment("body") { Region = new TextureRegion(texture), Width = 1, Height = 1 });
        var figure = holder.AddComponent<SkeletonGraphic>();
        figure.SkeletonData = data;
        // Bones are in small units, so a picture 1 unit wide becomes 100 wide on the screen, 50 to
        // either side of the pivot.
        figure.Scale = 100f;

        PlayerLoop.Step(Frame);

        var list = DrawList.Screen;
        var xs = new List<float>();
        var ys = new List<float>();
        foreach (var batch in list.Batches)
        {
            // The texture is used by this figure alone, so it picks out the figure's batches from
            // whatever else is on the screen list.
            if (batch.Texture != texture) continue;
            for (int i = batch.IndexStart; i < batch.IndexStart + batch.IndexCount; i++)
            {
                // A batch is a range of indices and not of vertices, so positions have to be
                // reached through the index list.
                xs.Add(list.Vertices[list.Indices[i]].Position.X);
                ys.Add(list.Vertices[list.Indices[i]].Position.Y);
            }
        }
        // Min and Max throw on an empty list, so a figure that drew nothing is reported clearly
        // first.
        Assert.NotEmpty(xs);
        // The holder is never moved from its default place under the canvas, so its pivot is
        // expected at the centre of the virtual screen.
        float cx = DrawList.VirtualWidth / 2f, cy = DrawList.VirtualHeight / 2f;
        Assert.Equal(cx - 50, xs.Min(), 1);
        Assert.Equal(cx + 50, xs.Max(), 1);
        Assert.Equal(cy - 50, ys.Min(), 1);
        Assert.Equal(cy + 50, ys.Max(), 1);
    }

    [Fact]
    public void StickerAttachmentFromASpriteTakesItsPixelsAndSize()
    {
        var sheet = new Texture2D(64, 32);
        var sprite = Sprite.Create(sheet, new Rect(32, 0, 32, 16), new Vector2(16, 8), pixelsPerUnit: 16);
        var sticker = RegionAttachment.FromSprite("sticker", sprite);
        // The sprite's area starts at x 32 of 64 and is 32 by 16 in a 64 by 32 sheet, so the start
        // and both sizes are a half.
        Assert.Equal(new Rect(0.5f, 0f, 0.5f, 0.5f), sticker.Region.Uv);
        // 32 and 16 pixels at 16 pixels per unit are 2 and 1 units.
        Assert.Equal((2f, 1f), (sticker.Width, sticker.Height));
    }

    [Fact]
    public void CopiesOfAFigureAnimateApart()
    {
        var go = new GameObject("Toy");
        var figure = go.AddComponent<SkeletonAnimation>();
        figure.SkeletonData = Figure();
        figure.AnimationName = "idle";
        // The copy is made after the original has its skeleton and animation, so it must build its
        // own skeleton and not share the live one.
        var copy = EngineObject.Instantiate(go).GetComponent<SkeletonAnimation>();

        copy.AnimationName = "wave";
        Assert.Equal("idle", figure.AnimationName);
        Assert.NotSame(figure.Skeleton, copy.Skeleton);
        // The data describes the figure and may be shared; the pose is kept per Skeleton.
        Assert.Same(figure.SkeletonData, copy.SkeletonData);
    }
}
