/*
 * Checks the values AnimationCurve gives at its keys, between them and outside them. Each test
 * builds a small curve with a factory method or by adding keys, and compares Evaluate at chosen
 * times with values worked out by hand.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(2f, 20f)]
    public void LinearCurveIsAStraightLineBetweenItsKeys(float time, float expected)
    {
        var curve = AnimationCurve.Linear(0, 0, 2, 20);
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void EaseInOutStartsAndEndsFlatAndPassesTheMiddleHalfway()
    {
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0f, curve.Evaluate(0f), 5);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        Assert.Equal(1f, curve.Evaluate(1f), 5);
        // With flat ends the curve lags behind the straight line at first and runs ahead of it
        // near the end.
        Assert.True(curve.Evaluate(0.05f) < 0.05f, "slow start");
        Assert.True(curve.Evaluate(0.95f) > 0.95f, "slow end");
    }

    /// <summary>
    /// The keys span 0 to 1 and the value is ten times the time. Loop takes 2.5 to 0.5 and -0.25 to
    /// 0.75. PingPong runs backwards from 1 to 2, so 1.25 also reads 0.75, and 2.5 lies on the next
    /// forward leg at 0.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, 2.5f, 10f)]
    [InlineData(WrapMode.Clamp, -1f, 0f)]
    [InlineData(WrapMode.Loop, 2.5f, 5f)]
    [InlineData(WrapMode.Loop, -0.25f, 7.5f)]
    [InlineData(WrapMode.PingPong, 1.25f, 7.5f)]
    [InlineData(WrapMode.PingPong, 2.5f, 5f)]
    public void WrapModesContinueTheCurveOutsideItsKeys(WrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 10);
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void ConstantAndSteppedCurvesHoldTheirValues()
    {
        Assert.Equal(3f, AnimationCurve.Constant(0, 1, 3).Evaluate(0.7f));
        var stepped = AnimationCurve.Stepped((0, 1), (0.5f, 2));
        // A step holds its value right up to the next key, and the key's own time already belongs
        // to the new value.
        Assert.Equal(1f, stepped.Evaluate(0.49f));
        Assert.Equal(2f, stepped.Evaluate(0.5f));
    }

    [Fact]
    public void KeysStayInTimeOrderAndTangentsShapeTheSegment()
    {
        var curve = new AnimationCurve();
        // The later key is added first, so the order checked below has to come from AddKey.
        curve.AddKey(new Keyframe(1, 1, 2, 2));
        curve.AddKey(new Keyframe(0, 0, 2, 2));
        Assert.Equal(new[] { 0f, 1f }, curve.Keys.Select(k => k.Time));
        // Tangents of 2 at both ends overshoot the straight line in the first half.
        Assert.True(curve.Evaluate(0.25f) > 0.25f);
        Assert.Equal(1f, curve.Duration);
    }
}
