namespace Engine;

/// <summary>
/// One frame of the world, in the order that everything relies on. Desktop calls Step once per
/// window frame with the measured time; tests call it with a chosen frame time. Within a phase the
/// world's systems run in the order <see cref="FrameOrder"/> gives them.
/// </summary>
public static class PlayerLoop
{
    /// <summary>Physics steps run in one frame at most; whole steps beyond that are dropped.</summary>
    public const int MaxFixedStepsPerFrame = (int)(Time.MaxDeltaTime / Time.FixedDeltaTime + 0.5f);

    public static void Step(float frameSeconds)
    {
        var world = World.Current;
        var time = world.Time;
        BeginFrame(time, frameSeconds);

        // Input first, so every later phase of this frame sees the same input.
        foreach (var s in world.SystemsOf<IEarlyUpdateSystem>()) Guard(s, "EarlyUpdate", static x => x.EarlyUpdate());

        // A scene built in an earlier frame wakes before anything else runs, so this frame's code finds
        // it loaded and its objects start below with the rest.
        world.Scenes.ActivateReady(world);

        // Components made during the last frame (or before the first) start here, before any update.
        world.RunPendingStarts();

        RunFixedSteps(world, time);

        // Both lists as they stand now: a component made during Update waits for the next frame.
        var updaters = world.BehavioursWith(FrameHook.Update);
        var lateUpdaters = world.BehavioursWith(FrameHook.LateUpdate);
        foreach (var c in updaters)
            if (c.started && c.IsActiveAndEnabled) Lifecycle.RunFrameHook(c, FrameHook.Update);

        world.Routines.ResumeFrameWaits(time);

        // Animators and tweens move things after game logic and before LateUpdate, which may correct them.
        foreach (var s in world.SystemsOf<IUpdateSystem>()) Guard(s, "SystemUpdate", static x => x.SystemUpdate());

        foreach (var c in lateUpdaters)
            if (c.started && c.IsActiveAndEnabled) Lifecycle.RunFrameHook(c, FrameHook.LateUpdate);

        foreach (var s in world.SystemsOf<IRenderSystem>()) Guard(s, "Render", static x => x.Render());

        // End-of-frame routines may read the finished picture, so they come after rendering.
        world.Routines.ResumeEndOfFrame();

        world.RunDestroys();
        // Unloads and the next build stage come last, once the frame's own objects are settled.
        world.Scenes.AdvanceBuilds(world);
    }

    /// <summary>Steps several frames of the same length (tests and tools).</summary>
    public static void Run(int frames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(frameSeconds);
    }

    /// <summary>Steps frames until the condition holds or the limit is reached; true when it held.</summary>
    public static bool RunUntil(Func<bool> condition, int maxFrames = 600, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(frameSeconds);
        }
        return condition();
    }

    /// <summary>
    /// A system's fault (often a game callback inside it) is logged; the frame goes on. The call is a
    /// static lambda over the system, so no delegate is made per system and frame.
    /// </summary>
    static void Guard<T>(T system, string phase, Action<T> call) where T : IWorldSystem
    {
        try { call(system); }
        catch (Exception e) { Log.Exception(e, $"{system.GetType().Name}.{phase}"); }
    }

    static void BeginFrame(TimeState time, float frameSeconds)
    {
        if (frameSeconds < 0 || float.IsNaN(frameSeconds)) frameSeconds = 0;
        time.FrameCount++;
        time.RealTime += frameSeconds;
        time.UnscaledDeltaTime = Math.Min(frameSeconds, Time.MaxDeltaTime);
        time.DeltaTime = time.UnscaledDeltaTime * time.TimeScale;
        time.UnscaledTime += time.UnscaledDeltaTime;
        time.Time += time.DeltaTime;
    }

    static void RunFixedSteps(World world, TimeState time)
    {
        time.FixedAccumulator += time.DeltaTime;
        int steps = 0;
        // A small tolerance keeps 1/50 s frames from losing a step to rounding.
        const double tolerance = 1e-6;
        while (time.FixedAccumulator + tolerance >= Time.FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            time.FixedAccumulator -= Time.FixedDeltaTime;
            time.FixedTime += Time.FixedDeltaTime;
            time.InFixedStep = true;
            try
            {
                foreach (var c in world.BehavioursWith(FrameHook.FixedUpdate))
                    if (c.started && c.IsActiveAndEnabled) Lifecycle.RunFrameHook(c, FrameHook.FixedUpdate);
                foreach (var s in world.SystemsOf<IFixedStepSystem>()) Guard(s, "FixedStep", static x => x.FixedStep());
                world.Routines.ResumeFixed();
            }
            finally { time.InFixedStep = false; }
            steps++;
        }
        if (time.FixedAccumulator >= Time.FixedDeltaTime) time.FixedAccumulator %= Time.FixedDeltaTime;
        if (time.FixedAccumulator < 0) time.FixedAccumulator = 0;
    }
}
