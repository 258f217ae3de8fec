/*
 * Checks which village LoadVillageEvent loads and what it writes to the save. The saved village
 * replaces the event's own VillageToLoad only when LastFreeRoamSequenceId matches the running
 * sequence and LastVillageType is not End. Two tests play whole sequences and read the "loaded"
 * entries in Record, while the last one calls Begin and Exit itself.
 */
using Common.BroadcastEventSystem;
using Vantor.Managers;
using Vantor.MetaSystems;

namespace Game.Tests.Story;

public class LoadVillageEventTests : StoryTest
{
    LoadVillageEvent VillageLoad(VillageType village) =>
        new() { Name = "village", LoadVillageScene = true, VillageToLoad = village };

    [Fact]
    public void ComingBackFromALevelLoadsTheSavedVillageForTheRestOfTheRunAndTheDesignersVillageAfter()
    {
        // The same event object stands twice in the sequence, so its second Begin meets a save
        // that the first has already reset.
        var load = VillageLoad(VillageType.Village_Deredezed);
        Story.AddSequence(Sequence(10, load, load));
        Save.CurrentSequenceId = 10;
        Save.LastFreeRoamSequenceId = 10;
        Save.LastVillageType = VillageType.Village_Zevevedir;

        Story.PlaySequenceId(10);
        // Read before any frame has run, so the choice is made inside PlaySequenceId.
        Assert.Equal(VillageType.Village_Zevevedir, load.GetVillageType());
        Assert.True(RunUntil(() => Record.Contains("complete"), 1200));

        // The second load in the run finds no saved village any more, yet keeps the one chosen for the run.
        Assert.Equal(new[] { "loaded Village_Zevevedir", "loaded Village_Zevevedir" }, Record.Where(r => r.StartsWith("loaded")));
        // The choice for the run is kept apart from VillageToLoad, which must stay unchanged for
        // later runs.
        Assert.Equal(VillageType.Village_Deredezed, load.VillageToLoad);
        Assert.Equal(VillageType.End, Save.LastVillageType);
        Assert.Equal(10, Save.LastFreeRoamSequenceId);
        Assert.Equal(DayNightCycleType.End, Game.CurrentCinematicDayNightCycle);
    }

    /// <summary>
    /// The running sequence is 10 in each row. A last free roam of 9 does not match it, so the
    /// saved village is ignored.
    /// </summary>
    [Theory]
    [InlineData(9, VillageType.Village_Zevevedir, VillageType.Village_Deredezed)]   // a level of another step was left
    [InlineData(10, VillageType.End, VillageType.Village_Deredezed)]                // nothing saved
    [InlineData(10, VillageType.Village_Zevevedir, VillageType.Village_Zevevedir)]
    public void TheSavedVillageIsTakenOnlyWhenThePlayerComesBackIntoTheSameFreeRoamSequence(int lastFreeRoam, VillageType saved, VillageType loaded)
    {
        Story.AddSequence(Sequence(10, VillageLoad(VillageType.Village_Deredezed)));
        Save.CurrentSequenceId = 10;
        Save.LastFreeRoamSequenceId = lastFreeRoam;
        Save.LastVillageType = saved;
        Story.PlaySequenceId(10);
        Assert.True(RunUntil(() => Record.Any(r => r.StartsWith("loaded"))));
        Assert.Equal("loaded " + loaded, Record.Single(r => r.StartsWith("loaded")));
    }

    [Fact]
    public void ASceneLoadInsteadOfAVillageStillRecordsTheFreeRoamSequenceAndEndsOnAnyLoadReport()
    {
        var load = new LoadVillageEvent { SceneName = LevelA };
        Save.CurrentSequenceId = 21;
        Save.LastFreeRoamSequenceId = 3;
        Save.LastVillageType = VillageType.Village_Zevevedir;
        load.Begin();
        // Reported by hand under another scene's name, so the event ends without comparing names.
        // By then the free roam number has gone from 3 to 21.
        EventManager.Instance.Fire(new LevelLoadedEvent("Somewhere Else"));
        Assert.False(load.EventActive);
        Assert.Equal(21, Save.LastFreeRoamSequenceId);
        Assert.Equal(VillageType.End, Save.LastVillageType);
        load.Exit();
    }
}
