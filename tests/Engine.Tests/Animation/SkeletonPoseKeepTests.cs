/*
 * Compares figures that keep work between frames with results computed from nothing. The first
 * theory changes one long-lived Skeleton at random and, after every update, copies its local
 * values into a new Skeleton and compares the world values bit for bit. The other tests build a
 * GameObject with a SkeletonAnimator, mostly through Toy and an Animator, advance the PlayerLoop
 * and read the arm's rotation. The arm's setup turn is 90 degrees and timeline angles add to it,
 * so 30 in a key reads as 120.
 */
using Engine.Animation;
using Engine.Animation.Skeletal;

namespace Engine.Tests.Animation;

/// <summary>
/// What a posed figure keeps between frames (each bone's local turn and scale, the skeletal animation of
/// each clip) gives the pose that working it out afresh gives, whatever changed in between.
/// </summary>
public class SkeletonPoseKeepTests : WorldTest
{
    const float Frame = 0.0625f;

    /// <summary>
    /// Awkward inputs for code that compares a value with the last one seen: negative zero equals
    /// zero yet has other bits, NaN is unequal even to itself, and 1e-40 is below the smallest
    /// normal float.
    /// </summary>
    static readonly float[] Values = { 0f, -0f, 1f, -1f, 90f, -33.5f, 180f, 1e-40f, 2.5f, float.NaN, 0.001f };

    static SkeletonData Chain()
    {
        var data = new SkeletonData { Name = "chain" };
        data.AddBone("root", x: 0.5f, y: -1f);
        data.AddBone("arm", "root", x: 1, y: 0, rotation: 90);
        data.AddBone("hand", "arm", x: 2, y: 0, scaleX: 0.5f);
        data.AddBone("thumb", "hand", x: 0.25f, y: 0.1f, rotation: -15);
        return data;
    }

    /// <summary>
    /// Comparing bits lets a NaN match the same NaN and tells -0 from 0, neither of which the ==
    /// operator on floats does.
    /// </summary>
    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void BoneWorldValuesMatchAFreshSkeletonAfterEveryChange(int seed)
    {
        var random = new Random(seed);
        var data = Chain();
        var kept = new Skeleton(data);
        for (int step = 0; step < 3000; step++)
        {
            var bone = kept.Bones[random.Next(kept.Bones.Count)];
            // About a third of the values come from the awkward list, the rest are half steps from
            // -360 to 359.5.
            float v = random.Next(3) == 0 ? Values[random.Next(Values.Length)] : random.Next(-720, 720) * 0.5f;
            switch (random.Next(7))
            {
                case 0: bone.Rotation = v; break;
                case 1: bone.ScaleX = v; break;
                case 2: bone.ScaleY = v; break;
                case 3: bone.X = v; break;
                case 4: bone.Y = v; break;
                // Mirroring the whole skeleton touches no bone's own values, yet the world values
                // have to follow.
                case 5: kept.ScaleX = random.Next(2) == 0 ? -1f : 1f; break;
                default: break;   // nothing changed since the last update
            }
            kept.UpdateWorldTransform();

            // A new skeleton has no earlier updates to reuse, so it serves as the reference. It
            // takes over the root placement here and the bones' local values in the loop below,
            // before its own update.
            var fresh = new Skeleton(data) { X = kept.X, Y = kept.Y, ScaleX = kept.ScaleX, ScaleY = kept.ScaleY };
            for (int i = 0; i < kept.Bones.Count; i++)
            {
                var (from, to) = (kept.Bones[i], fresh.Bones[i]);
                (to.X, to.Y, to.Rotation, to.ScaleX, to.ScaleY) = (from.X, from.Y, from.Rotation, from.ScaleX, from.ScaleY);
            }
            fresh.UpdateWorldTransform();
            for (int i = 0; i < kept.Bones.Count; i++)
            {
                var (k, f) = (kept.Bones[i], fresh.Bones[i]);
                Assert.True(Bits(k.A) == Bits(f.A) && Bits(k.B) == Bits(f.B) && Bits(k.C) == Bits(f.C) && Bits(k.D) == Bits(f.D)
                    && Bits(k.WorldX) == Bits(f.WorldX) && Bits(k.WorldY) == Bits(f.WorldY),
                    $"step {step}, bone {k.Name}: ({k.A}, {k.B}, {k.C}, {k.D}, {k.WorldX}, {k.WorldY}), afresh ({f.A}, {f.B}, {f.C}, {f.D}, {f.WorldX}, {f.WorldY})");
            }
        }
    }

    /// <summary>An animation that holds the arm at its setup turn plus the given degrees.</summary>
    static void Hold(SkeletonData data, string name, float degrees) =>
        data.AddAnimation(name).Add(new RotateTimeline(data.FindBone("arm").Index).AddKey(0, degrees).AddKey(1f, degrees));

    /// <summary>
    /// Builds a figure posed by an Animator with three constant animations, so the arm reads 120 in
    /// Up, 60 in Down and 90 in Side whatever the time within the clip. The clip for Up is handed
    /// back so that a test can rename it.
    /// </summary>
    static (Animator animator, SkeletonAnimator figure, AnimationClip up) Toy(SkeletonData data)
    {
        Hold(data, "up", 30);
        Hold(data, "down", -30);
        Hold(data, "side", 0);
        var controller = Controller(data, out var up);
        var go = new GameObject("Toy");
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        var figure = go.AddComponent<SkeletonAnimator>();
        figure.SkeletonData = data;
        return (animator, figure, up);
    }

    /// <summary>
    /// Up is added first and is the state the tests find playing without any call to Play.
    /// </summary>
    static AnimatorController Controller(SkeletonData data, out AnimationClip up)
    {
        var controller = new AnimatorController("Toy");
        up = SkeletonAnimator.ClipFor(data, "up", loop: true);
        controller.BaseLayer.AddState("Up", up);
        controller.BaseLayer.AddState("Down", SkeletonAnimator.ClipFor(data, "down", loop: true));
        controller.BaseLayer.AddState("Side", SkeletonAnimator.ClipFor(data, "side", loop: true));
        return controller;
    }

    public enum Change { ClipRenamed, AnimationReplaced, OtherData, StatesInTurn }

    [Theory]
    [InlineData(Change.ClipRenamed, 60f)]
    [InlineData(Change.AnimationReplaced, 100f)]
    [InlineData(Change.OtherData, 140f)]
    [InlineData(Change.StatesInTurn, 120f)]
    public void AFigurePosesTheAnimationItsClipNamesNow(Change change, float armDegrees)
    {
        var data = Chain();
        var (animator, figure, up) = Toy(data);
        // Running frames before the change lets the figure pose once from the first animation, so
        // that anything it keeps is already filled.
        PlayerLoop.Run(2, Frame);
        Assert.Equal(120f, figure.Skeleton.FindBone("arm").Rotation, 3);

        switch (change)
        {
            case Change.ClipRenamed:
                // The clip object stays the same and only its name changes, so the figure has to
                // look the animation up by the current name: 90 - 30 = 60.
                up.Name = "down";
                break;
            case Change.AnimationReplaced:
                // Adding under a name already in use puts a new animation in its place, so the arm
                // must read 90 + 10 = 100 although neither the clip nor its name has changed.
                Hold(data, "up", 10);
                break;
            case Change.OtherData:
                // As many animations as the first, so only the data itself tells them apart.
                var other = Chain();
                Hold(other, "up", 50);
                Hold(other, "down", -30);
                Hold(other, "side", 0);
                figure.SkeletonData = other;
                break;
            case Change.StatesInTurn:
                // Going back and forth shows that an animation found for one clip is not used for
                // another, also when a clip returns after others have played.
                animator.Play("Down");
                PlayerLoop.Run(1, Frame);
                Assert.Equal(60f, figure.Skeleton.FindBone("arm").Rotation, 3);
                animator.Play("Up");
                PlayerLoop.Run(1, Frame);
                Assert.Equal(120f, figure.Skeleton.FindBone("arm").Rotation, 3);
                animator.Play("Side");
                PlayerLoop.Run(1, Frame);
                Assert.Equal(90f, figure.Skeleton.FindBone("arm").Rotation, 3);
                animator.Play("Down");
                PlayerLoop.Run(1, Frame);
                Assert.Equal(60f, figure.Skeleton.FindBone("arm").Rotation, 3);
                animator.Play("Up");
                break;
        }
        PlayerLoop.Run(1, Frame);
        Assert.Equal(armDegrees, figure.Skeleton.FindBone("arm").Rotation, 3);
    }

    [Fact]
    public void AFigureWhoseAnimatorWasDestroyedPlaysItsOwnAnimationUntilAnotherComes()
    {
        var data = Chain();
        var (animator, figure, _) = Toy(data);
        PlayerLoop.Run(2, Frame);
        Assert.Equal(120f, figure.Skeleton.FindBone("arm").Rotation, 3);
        // The figure has been reading its pose from this Animator, and once it is gone must fall
        // back to its own AnimationName: 90 - 30 = 60.
        EngineObject.DestroyImmediate(animator);
        figure.AnimationName = "down";
        PlayerLoop.Run(1, Frame);
        Assert.Equal(60f, figure.Skeleton.FindBone("arm").Rotation, 3);

        // An Animator added later takes over again, although AnimationName is still "down".
        var next = figure.GameObject.AddComponent<Animator>();
        next.Controller = Controller(data, out _);
        PlayerLoop.Run(1, Frame);
        Assert.Equal(120f, figure.Skeleton.FindBone("arm").Rotation, 3);
    }

    [Theory]
    [InlineData(true, 45f)]
    [InlineData(false, 90f)]
    public void AFigureWithoutAnAnimatorStepsOnRealTimeOnlyWhenAsked(bool unscaled, float armDegrees)
    {
        var data = Chain();
        // The turn is linear from 0 to -90 over half a second, so 0.25 s gives 90 - 45 = 45, while
        // a figure that stands still stays at 90.
        data.AddAnimation("wave").Add(new RotateTimeline(data.FindBone("arm").Index).AddKey(0, 0).AddKey(0.5f, -90));
        var figure = new GameObject("Toy").AddComponent<SkeletonAnimator>();
        figure.SkeletonData = data;
        figure.UnscaledTime = unscaled;
        figure.AnimationName = "wave";
        // With the scale at zero, scaled time does not advance, so only a figure on unscaled time
        // can move.
        Time.TimeScale = 0f;
        PlayerLoop.Run(4, Frame);   // 0.25 s of real time
        Assert.Equal(armDegrees, figure.Skeleton.FindBone("arm").Rotation, 3);
    }
}
