/*
 * Adds four animations (idle, run, cheer and death) to a skeleton as timelines, each of which
 * drives one bone by its index. HeroFigure.BuildSkeleton calls it last, once the bones the
 * timelines look up exist. Animation names come from the PreviewAnimations enum, and
 * HeroFigure.Build picks its starting animation by the same enum text, so both sides must keep
 * using it.
 */
using Engine.Animation.Skeletal;

namespace CreationTool
{
    /// <summary>The hero's animations, keyed on the bones of the hero's skeleton; times in seconds, turns in degrees, moves in skeleton units.</summary>
    internal static class HeroAnimations
    {
        public static void AddTo(SkeletonData data)
        {
            // Timelines take a bone's index, so a bone renamed in BuildSkeleton must be renamed
            // here too.
            int Bone(string name) => data.FindBone(name).Index;
            // Symmetric curve: slow at both ends and exactly halfway at half time.
            var ease = KeyCurve.Bezier(0.4f, 0f, 0.6f, 1f);

            // A slow breath: the figure sinks a little, arms and head sway.
            var idle = data.AddAnimation(PreviewCameraRig.PreviewAnimations.idle.ToString());
            // First and last keys match in each idle timeline, so the loop closes without a jump.
            // The dip of 0.04 units is 4 drawing pixels.
            idle.Add(new TranslateTimeline(Bone("hip"))).AddKey(0f, 0f, 0f, ease).AddKey(0.8f, 0f, -0.04f, ease).AddKey(1.6f, 0f, 0f);
            idle.Add(new RotateTimeline(Bone("head"))).AddKey(0f, -2f, ease).AddKey(0.8f, 3f, ease).AddKey(1.6f, -2f);
            idle.Add(new RotateTimeline(Bone("arm_l"))).AddKey(0f, 0f, ease).AddKey(0.8f, -5f, ease).AddKey(1.6f, 0f);
            idle.Add(new RotateTimeline(Bone("arm_r"))).AddKey(0f, 0f, ease).AddKey(0.8f, 5f, ease).AddKey(1.6f, 0f);

            // Two strides a cycle with a bounce on each; arms swing against the legs.
            var run = data.AddAnimation(PreviewCameraRig.PreviewAnimations.run_bouncy.ToString());
            // The hip peaks at 0.125 and 0.375, just as the eased legs pass each other at 0
            // degrees between their 32 degree extremes.
            run.Add(new TranslateTimeline(Bone("hip"))).AddKey(0f, 0f, 0f).AddKey(0.125f, 0f, 0.14f).AddKey(0.25f, 0f, 0f).AddKey(0.375f, 0f, 0.14f).AddKey(0.5f, 0f, 0f);
            // Two equal keys hold the lean. Head and arms hang from the body and lean with it; the
            // legs hang from the hip and do not.
            run.Add(new RotateTimeline(Bone("body"))).AddKey(0f, -8f).AddKey(0.5f, -8f);
            run.Add(new RotateTimeline(Bone("leg_l"))).AddKey(0f, 32f, ease).AddKey(0.25f, -32f, ease).AddKey(0.5f, 32f);
            run.Add(new RotateTimeline(Bone("leg_r"))).AddKey(0f, -32f, ease).AddKey(0.25f, 32f, ease).AddKey(0.5f, -32f);
            run.Add(new RotateTimeline(Bone("arm_l"))).AddKey(0f, -36f, ease).AddKey(0.25f, 36f, ease).AddKey(0.5f, -36f);
            run.Add(new RotateTimeline(Bone("arm_r"))).AddKey(0f, -36f, ease).AddKey(0.25f, 36f, ease).AddKey(0.5f, -36f);

            // Arms thrown up, a hop, a happy head shake.
            var cheer = data.AddAnimation(PreviewCameraRig.PreviewAnimations.celebration_excited.ToString());
            // The arms are already up at time 0, and reach 140 degrees at the top of each hop.
            cheer.Add(new RotateTimeline(Bone("arm_l"))).AddKey(0f, -120f, ease).AddKey(0.25f, -140f, ease).AddKey(0.5f, -120f, ease).AddKey(0.75f, -140f, ease).AddKey(1f, -120f);
            cheer.Add(new RotateTimeline(Bone("arm_r"))).AddKey(0f, 120f, ease).AddKey(0.25f, 140f, ease).AddKey(0.5f, 120f, ease).AddKey(0.75f, 140f, ease).AddKey(1f, 120f);
            cheer.Add(new TranslateTimeline(Bone("root"))).AddKey(0f, 0f, 0f, ease).AddKey(0.25f, 0f, 0.45f, ease).AddKey(0.5f, 0f, 0f).AddKey(0.75f, 0f, 0.45f, ease).AddKey(1f, 0f, 0f);
            cheer.Add(new RotateTimeline(Bone("head"))).AddKey(0f, -8f).AddKey(0.25f, 8f).AddKey(0.5f, -8f).AddKey(0.75f, 8f).AddKey(1f, -8f);
            // The legs spread at the hop's peaks, 0.25 and 0.75, and close on landing.
            cheer.Add(new RotateTimeline(Bone("leg_l"))).AddKey(0f, 0f).AddKey(0.25f, -12f).AddKey(0.5f, 0f).AddKey(0.75f, -12f).AddKey(1f, 0f);
            cheer.Add(new RotateTimeline(Bone("leg_r"))).AddKey(0f, 0f).AddKey(0.25f, 12f).AddKey(0.5f, 0f).AddKey(0.75f, 12f).AddKey(1f, 0f);

            // A wobble, then the figure topples backwards and lies still (played once).
            var death = data.AddAnimation(PreviewCameraRig.PreviewAnimations.death.ToString());
            // The root sits under the feet, so the whole figure tips about that point.
            death.Add(new RotateTimeline(Bone("root"))).AddKey(0f, 0f).AddKey(0.3f, -10f, ease).AddKey(0.9f, 90f, KeyCurve.Bezier(0.5f, 0f, 1f, 1f)).AddKey(1.2f, 90f);
            death.Add(new TranslateTimeline(Bone("root"))).AddKey(0f, 0f, 0f).AddKey(0.3f, 0f, 0.15f).AddKey(0.9f, 0.4f, 0.5f).AddKey(1.2f, 0.4f, 0.5f);
            // The arms end at 25 degrees, not back at 0, so looping this animation would snap.
            death.Add(new RotateTimeline(Bone("arm_l"))).AddKey(0f, 0f).AddKey(0.5f, -70f).AddKey(0.9f, -20f).AddKey(1.2f, -25f);
            death.Add(new RotateTimeline(Bone("arm_r"))).AddKey(0f, 0f).AddKey(0.5f, 70f).AddKey(0.9f, 20f).AddKey(1.2f, 25f);
            death.Add(new RotateTimeline(Bone("head"))).AddKey(0f, 0f).AddKey(0.9f, 15f).AddKey(1.2f, 10f);
        }
    }
}
