/*
 * Checks that the shared test fixture isolates tests from one another: its Dispose puts game-wide
 * statics back to their starting values, and every test class derives from it.
 */
using System.Reflection;
using Vantor.Managers;

namespace Game.Tests.Core;

public class GameStaticsTests : WorldTest
{
    [Fact]
    public void EveryGameWideStaticIsBackAsTheProgramStartsWithItAfterATest()
    {
        // Gives the statics values that differ from their defaults, so that a forgotten reset
        // shows below.
        GameSave.CurrentSave = new GameSave();
        Const.INK = 99;
        Const.DONT_RESET_PLAYERPOSITIONS_SEQUENCES.Add(5);
        DataManager._BannedWords.Add("bad");
        RemoteSettingsManager.StickWidth = 180f;
        var service = RemoteSettingsManager.Service;
        PausableTime.UpdatePausableTime(3f);
        PausableTime.PausableFixedDeltaTimeScale = 0f;

        Dispose();   // what every test ends with

        Assert.Null(GameSave.CurrentSave);
        Assert.Equal(10, Const.INK);
        Assert.Equal(new[] { 69 }, Const.DONT_RESET_PLAYERPOSITIONS_SEQUENCES);
        Assert.Empty(DataManager._BannedWords);
        Assert.Equal(0f, RemoteSettingsManager.StickWidth);
        // A new service object is required, since the old one could carry state into the next
        // test.
        Assert.NotSame(service, RemoteSettingsManager.Service);
        Assert.IsType<LocalRemoteConfigService>(RemoteSettingsManager.Service);
        Assert.Equal(0f, PausableTime.PausableTimeElapsed);
        Assert.Equal(1f, PausableTime.PausableFixedDeltaTimeScale);
    }

    [Fact]
    public void EveryGameTestStartsFromTheFixture()
    {
        // TheoryAttribute derives from FactAttribute, so classes with only theories are found too.
        var tests = typeof(GameStaticsTests).Assembly.GetTypes()
            .Where(t => t.GetMethods().Any(m => m.IsDefined(typeof(FactAttribute), true)));
        Assert.All(tests, t => Assert.True(typeof(WorldTest).IsAssignableFrom(t), $"{t.Name} does not derive from WorldTest"));
    }
}
