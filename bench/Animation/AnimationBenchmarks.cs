/*
 * Setup hangs one shared controller, clip and skeleton on every toy and gives each its own tween;
 * Frame then only steps that standing world. Nothing is rebuilt between calls, so animation state
 * carries on from one measured frame to the next.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Animation;
using Engine.Animation.Skeletal;

namespace Bench.Animation;

/// <summary>A level's worth of animated toys: animators with curves and events, skeletons and tweens, one frame at a time.</summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    const int Toys = 200;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        var controller = new AnimatorController("Toy");
        controller.AddParameter("Moving", AnimatorControllerParameterType.Bool);
        var clip = new AnimationClip("Idle", loop: true)
            .SetCurve<Transform>("", "LocalScale.Y", AnimationCurve.EaseInOut(0, 1, 0.5f, 1.1f))
            .AddEvent(0.25f, "Step");
        var idle = controller.BaseLayer.AddState("Idle", clip);
        var walk = controller.BaseLayer.AddState("Walk", clip);
        // The two conditions are opposites, so whichever value Moving has, only one of the states
        // has its way out open.
        idle.AddTransition(walk).If("Moving");
        walk.AddTransition(idle).IfNot("Moving");

        var data = new SkeletonData();
        data.AddBone("root");
        data.AddBone("body", "root", y: 1);
        data.AddBone("arm", "body", x: 0.5f);
        data.AddSlot("body", "body");
        var wave = data.AddAnimation("wave");
        wave.Add(new RotateTimeline(2).AddKey(0, 0).AddKey(0.5f, 45).AddKey(1, 0));

        for (int i = 0; i < Toys; i++)
        {
            var go = new GameObject("Toy" + i);
            go.AddComponent<Animator>().Controller = controller;
            var figure = go.AddComponent<SkeletonAnimation>();
            figure.SkeletonData = data;
            figure.AnimationName = "wave";
            // Endless loops keep the tweens running however long the benchmark lasts; a single 2 s
            // pass would be over after 120 frames of 1/60 s.
            Tween.LocalMoveX(go.Transform, 5f, 2f).SetLoops(-1, LoopType.Yoyo);
        }
        // One step here keeps first-frame work out of the measurement.
        PlayerLoop.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => PlayerLoop.Step(1f / 60f);
}
