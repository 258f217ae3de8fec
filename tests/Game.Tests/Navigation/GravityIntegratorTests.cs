/*
 * Pins the numbers of the gravity integration that jumps and falls are built from, using bare
 * samples and no blocks or nodes. SimplifiedOneDimensionalVerlet turns a launch speed, start
 * height, gravity, span and step into timed heights; the path and grid methods combine those
 * samples with a horizontal air speed to give cells relative to the start. Where exact crossings
 * matter, hand-written samples replace the integration. The expected values depend on each other:
 * another step or gravity moves the landing sample, and with it the air speed and the width of the
 * rows.
 */
using Engine;
using Vantor.Navigation;
using G = Vantor.Navigation.GravityIntegrator;

namespace Game.Tests.Navigation;

public class GravityIntegratorTests : WorldTest
{
    /// <summary>
    /// From v = sqrt(2 * 25 * 2.2) = sqrt(110), about 10.488.
    /// </summary>
    static readonly float JumpSpeed = MathF.Sqrt(110f);   // a 2.2 unit jump under -25

    /// <summary>
    /// Sampling stops at the first time that reaches or passes the span: sample 30 is at 0.99,
    /// still short of 1, so sample 31 at 1.023 follows.
    /// </summary>
    [Fact]
    public void AOneSecondFallSampledEvery33MillisecondsHas32SamplesEndingAt1023()
    {
        var samples = G.SimplifiedOneDimensionalVerlet(0f, 0f, -25f, 1f, 0.033f);

        Assert.Equal(32, samples.Count);
        Assert.Equal(new IntegratedPosition(0f, 0f, 0f), samples[0]);
        // The time is summed step by step because 31 float additions may round differently from 31
        // * 0.033f, and the comparison is exact.
        float t = 0f;
        for (int i = 0; i < 31; i++) t += 0.033f;
        Assert.Equal(t, samples[^1].TimeTo);
        Assert.Equal(1.023f, samples[^1].TimeTo, 5);
        Assert.True(samples[^2].TimeTo < 1f);
    }

    [Theory]
    [InlineData(0f, 0.033f)]     // no time span
    [InlineData(-1f, 0.033f)]
    [InlineData(1.5f, 0f)]       // a paused step: no time passes, so the span would never be reached
    [InlineData(1.5f, -0.02f)]
    public void WithNoTimeToSpanOrNoStepTheStartIsTheOnlySample(float span, float step)
    {
        var samples = G.SimplifiedOneDimensionalVerlet(10f, 3f, -25f, span, step);

        // The call takes speed before height while a sample holds height before speed, so 10 and 3
        // change places.
        Assert.Equal(new[] { new IntegratedPosition(3f, 10f, 0f) }, samples);
    }

    [Fact]
    public void AStandardJumpLandsAtSample26AfterTheSpeedThatMakesItThreeUnitsLong()
    {
        var samples = G.SimplifiedOneDimensionalVerlet(JumpSpeed, 0f, -25f, 1.5f, 0.033f);

        Assert.Equal(10.488f, JumpSpeed, 3);
        Assert.Equal(47, samples.Count);
        // The search skips sample 0, which is already at height 0. The exact flight takes 2 *
        // 10.488 / 25 = 0.839 s, between sample 25 (0.825) and sample 26 (0.858).
        int landing = samples.FindIndex(1, s => s.Height <= 0f);
        Assert.Equal(26, landing);
        Assert.Equal(0.858f, samples[landing].TimeTo, 4);
        Assert.Equal(3.4965f, 3f / samples[landing].TimeTo, 4);
    }

    [Fact]
    public void AStandardJumpPassesTheCellsOfItsArcAndStopsBelowItsStartRow()
    {
        var samples = G.SimplifiedOneDimensionalVerlet(JumpSpeed, 0f, -25f, 1.5f, 0.033f);
        float air = 3f / samples[26].TimeTo;

        var path = G.GetJumpPath(samples, air, 0);

        // The repeated landing cell is part of the result and is not merged, so code that walks
        // the path meets (3, 0) twice.
        Assert.Equal(new[] { V(0, 0), V(1, 1), V(2, 2), V(3, 1), V(3, 0), V(3, 0) }, path);
        // A cap one row lower keeps the crossing of level -1 too.
        var lower = G.GetJumpPath(samples, air, -1);
        Assert.Equal(7, lower.Count);
        Assert.Equal(-1, lower[6].Y);
    }

    [Fact]
    public void AFallReachesRows0ToMinus12EachRowWiderTheLongerItFalls()
    {
        var samples = G.SimplifiedOneDimensionalVerlet(0f, 0f, -25f, 1f, 0.033f);
        var grid = G.GetNodeGridFromGravityIntegration(samples, AirSpeed());

        var rows = grid.Select(c => c.Y).Distinct().ToList();
        // In 1.023 s the fall covers about 0.5 * 25 * 1.023² = 13.1 units, enough to pass through
        // row -12.
        Assert.Equal(Enumerable.Range(0, 13).Select(i => -12 + i), rows);   // listed from row -12 upward
        foreach (int row in Enumerable.Range(-12, 13))
        {
            var xs = grid.Where(c => c.Y == row).Select(c => c.X).ToList();
            // Cells reached to either side: one for rows 0 to -2, two for -3 to -7, three for -8
            // to -12.
            int w = row >= -2 ? 1 : row >= -7 ? 2 : 3;
            // Within a row the cells run from right to left, w down to -w.
            var expected = Enumerable.Range(-w, 2 * w + 1).Reverse().ToList();
            if (row == 0) expected.Add(0);   // the first crossing is too early to spread
            Assert.Equal(expected, xs);
        }
    }

    [Fact]
    public void TheLevelJustBelowTheStartCountsAsLevelZero()
    {
        // From rest the fall leaves level 0 twice (into -1, then out of -1, truncated toward zero), then -1 and -2.
        var samples = G.SimplifiedOneDimensionalVerlet(0f, 0f, -25f, 0.5f, 0.033f);

        var path = G.GetNodePathFromPositions(samples, 10f);

        // The last crossing comes first. Level -1 is passed at about 0.283 s, so the sample at
        // 0.297 s gives x = 10 * 0.297 = 2.97, cut to 2.
        Assert.Equal(new[] { V(4, -2), V(4, -1), V(2, 0), V(0, 0) }, path);
    }

    [Fact]
    public void TheTimedFallGridPairsEachRowWithItsCrossingTime()
    {
        var samples = new List<IntegratedPosition> { new(0f, 0f, 0f), new(-0.5f, -5f, 0.1f), new(-1.2f, -10f, 0.3f) };

        var grid = G.GetNodeTimeGridFromGravityIntegration(samples, 5f);

        // Rows from the crossing samples' own heights: -2 at 0.3 s (1.5 wide), -1 at 0.1 s (0.5 wide).
        Assert.Equal(new[] { new PositionTime(V(1, -2), 0.3f), new PositionTime(V(0, -2), 0.3f), new PositionTime(V(-1, -2), 0.3f),
            new PositionTime(V(0, -1), 0.1f) }, grid);
    }

    [Theory]
    [InlineData(1, 0.3f, 0.1f)]
    [InlineData(5, 0f, 3.4028235e38f)]   // a level never reached
    public void TheTimesAtALevelAreTheLatestAndEarliestSamplesThere(int level, float latest, float earliest)
    {
        // Heights 1.2, 1.9 and 1.1 share level 1, so its times run from 0.1 to 0.3. For an
        // unreached level the results are 0 and the largest float, which a caller must not take
        // for real times.
        var samples = new List<IntegratedPosition> { new(0f, 4f, 0f), new(1.2f, 2f, 0.1f), new(1.9f, 0f, 0.2f), new(1.1f, -2f, 0.3f), new(0.4f, -4f, 0.4f) };

        Assert.Equal(latest, G.MaxTimeToPosition(samples, level));
        Assert.Equal(earliest, G.MinTimeToPosition(samples, level));
    }

    /// <summary>
    /// 10 / 25 = 0.4 s: gravity goes in negative and the time comes out positive.
    /// </summary>
    [Fact]
    public void TheTopOfAJumpComesAfterTheLaunchSpeedOverGravity() => Assert.Equal(0.4f, G.GetJumpHalfLifeStatic(10f, -25f));

    /// <summary>The air speed that makes the standard jump three units long.</summary>
    static float AirSpeed() => 3f / G.SimplifiedOneDimensionalVerlet(JumpSpeed, 0f, -25f, 1.5f, 0.033f)[26].TimeTo;

    static Vector2Int V(int x, int y) => new(x, y);
}
