using Engine;

namespace Engine.Tests.Runtime;

public class TimeTests : WorldTest
{
    sealed class StepCounter : Component
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Theory]
    // frame seconds, frames, physics steps expected over them
    [InlineData(0.02f, 10, 10)]    // one step a frame
    [InlineData(0.01f, 10, 5)]     // a step every other frame, from the accumulator
    [InlineData(1f / 60, 60, 50)]  // 50 steps per second at 60 frames a second
    [InlineData(0.05f, 10, 25)]    // several steps in one frame
    [InlineData(0.5f, 4, 20)]      // long frames are capped at 0.1 s: five steps, never more
    public void FixedStepsComeFromAnAccumulator(float frameSeconds, int frames, int expectedSteps)
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        PlayerLoop.Step(0f); // Start
        PlayerLoop.Run(frames, frameSeconds);
        Assert.Equal(expectedSteps, counter.Steps);
    }

    [Fact]
    public void LongFrameIsCappedButRealTimeIsNot()
    {
        PlayerLoop.Step(0.5f);
        Assert.Equal(0.1f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.TimeSinceStartup, 5);
        Assert.Equal(0.5f, Time.RealtimeSinceStartup, 5);
        Assert.Equal(1, Time.FrameCount);
    }

    [Fact]
    public void PausedClockRunsNoPhysicsStepsAndKeepsRealTime()
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        Time.TimeScale = 0;
        PlayerLoop.Run(10, 0.02f);
        Assert.Equal(0, counter.Steps);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.02f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.2f, Time.RealtimeSinceStartup, 4);
    }

    [Fact]
    public void DeltaTimeInsideAPhysicsStepIsTheFixedStep()
    {
        float seen = -1;
        var probe = new GameObject("p").AddComponent<FixedDeltaProbe>();
        probe.Seen = v => seen = v;
        PlayerLoop.Run(3, 0.05f);
        Assert.Equal(Time.FixedDeltaTime, seen, 5);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
    }

    sealed class FixedDeltaProbe : Component
    {
        public Action<float> Seen;
        protected internal override void FixedUpdate() => Seen?.Invoke(Time.DeltaTime);
    }
}
