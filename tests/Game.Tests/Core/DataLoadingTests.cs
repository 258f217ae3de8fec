/*
 * Tests the parts of DataManager that turn loaded content into usable data: reward texts, village
 * snapshots and pools of toy templates. The snapshot tests fill DataManager's static lists
 * directly and then query them. The pool tests set up GameSave.CurrentSave and an asset source,
 * start the loading coroutine on a component, and drive time by hand with PlayerLoop.
 */
using Engine;
using Vantor.Mechanics;
using Vantor.MenuSystem;

namespace Game.Tests.Core;

public class DataLoadingTests : WorldTest
{
    /// <summary>
    /// An empty component that exists to host the coroutines, since StartCoroutine is called on a
    /// component.
    /// </summary>
    sealed class Loader : Component { }

    /// <summary>
    /// The text is split into kind and id at the colon. The id keeps its text even for coins, where
    /// it is also parsed as the count: "25" gives 25, while "lots" cannot be parsed and gives 1.
    /// The unknown kind Hat falls back to Toy.
    /// </summary>
    [Theory]
    [InlineData("Mechanic:Dovi_Standard", RewardType.Toy, "Dovi_Standard", 1)]
    [InlineData("Sticker:H_Crown", RewardType.Sticker, "H_Crown", 1)]
    [InlineData("Coins:25", RewardType.Coins, "25", 25)]
    [InlineData("Coins:lots", RewardType.Coins, "lots", 1)]
    [InlineData("Hat:Red", RewardType.Toy, "Red", 1)]
    public void RewardTextsBecomeRewardRecords(string text, RewardType type, string id, int count)
    {
        var reward = DataManager.ParseReward(text);
        Assert.Equal(type, reward.Type);
        Assert.Equal(id, reward.Id);
        Assert.Equal(count, reward.Count);
    }

    /// <summary>
    /// Exactly two parts are needed, so a missing colon and a second colon both give null instead
    /// of a partial reward.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Coins")]
    [InlineData("Coins:1:2")]
    public void MalformedRewardTextsGiveNoReward(string text) => Assert.Null(DataManager.ParseReward(text));

    /// <summary>
    /// With days 1, 5 and 12, sequence 4 stays on day 1 because 5 is still ahead, 5 matches
    /// exactly, and 40 falls back to the last day, 12.
    /// </summary>
    [Theory]
    [InlineData(4, "Village_Deredezed_Sequence_Day_1")]
    [InlineData(5, "Village_Deredezed_Sequence_Day_5")]
    [InlineData(40, "Village_Deredezed_Sequence_Day_12")]
    public void TheDaySnapshotIsTheHighestNumberNotAboveTheSequence(int sequence, string expected)
    {
        DataManager._DeredezedVillageSnapshots = new[] { 12, 1, 5 }
            .Select(n => new TextAsset($"Village_Deredezed_Sequence_Day_{n}", "{}")).ToList();
        // The names are listed out of order and sorted here, so the lookup is exercised on a
        // sorted list only.
        DataManager._DeredezedVillageSnapshots.Sort(DataManager.SnapshotComparer);
        DataManager.GetSnapshotForSequenceNumber(VillageType.Village_Deredezed, sequence, out var day, out var night);
        Assert.Equal(expected, day.Name);
        // The list holds Day names only, so the night result stays null while the day is found.
        Assert.Null(night);
    }

    [Fact]
    public void AVillageWithoutSnapshotsGetsNone()
    {
        DataManager._ZevevedirVillageSnapshots = new List<TextAsset>();
        DataManager.GetSnapshotForSequenceNumber(VillageType.Village_Zevevedir, 3, out var day, out var night);
        Assert.Null(day);
        Assert.Null(night);
    }

    [Fact]
    public void SnapshotsSortByTheirFirstNumber()
    {
        // Numbers are compared as numbers, so 9 precedes 10 where plain text order would put
        // Snap_10 first. A name without a number sorts to the front.
        var assets = new[] { "Snap_10", "Snap_9", "Snap_100", "Other" }.Select(n => new TextAsset(n, "")).ToList();
        assets.Sort(DataManager.SnapshotComparer);
        Assert.Equal(new[] { "Other", "Snap_9", "Snap_10", "Snap_100" }, assets.Select(a => a.Name));
    }

    [Fact]
    public void APoolWhoseTemplatesNeverArriveCallsBackAfterThreeSecondsOfFrameTime()
    {
        GameSave.CurrentSave = new GameSave
        {
            Mechanics = new List<MechanicData> { new() { Mechanic_Id = "Ghost", Mechanic_Path = "Nowhere/Ghost" } },
            Pools = new List<PoolData> { new() { Pool_Id = "TEST", Mechanic_Id = "Ghost" } },
        };
        // The load would take 3600 seconds, so it cannot finish during the test and the timeout
        // has to end the wait.
        AssetLoader.RegisterSlow("Nowhere/Ghost", 3600f, () => null);
        List<GameObject> delivered = null;
        var loader = new GameObject().AddComponent<Loader>();
        loader.StartCoroutine(DataManager.LoadMechanicPool("TEST", list => delivered = list, null));
        // 29 steps of 0.1 make 2.9 seconds, just under the limit; the 3 steps below bring it to
        // 3.2. The callback then gets an empty list, not null, and the timeout is logged once.
        PlayerLoop.Run(29, 0.1f);
        Assert.Null(delivered);
        PlayerLoop.Run(3, 0.1f);
        Assert.NotNull(delivered);
        Assert.Empty(delivered);
        Assert.Equal(1, Log.Entries.Count(e => e.Message == "Time out loading assets"));
    }

    [Fact]
    public void PoolTemplatesGetTheirRowIdStamped()
    {
        Resources.RegisterPrefab("Toys/Bouncer", () =>
        {
            var go = new GameObject("Bouncer");
            // The template starts with another id on purpose: the row's Mechanic_Id must overwrite
            // it, so that a toy made from a shared path can still be traced to its catalogue row.
            go.AddComponent<DummyMechanicScript>().MechanicID = "Template";
            return go;
        });
        GameSave.CurrentSave = new GameSave
        {
            Mechanics = new List<MechanicData> { new() { Mechanic_Id = "Bouncer_Red", Mechanic_Path = "Toys/Bouncer" } },
            Pools = new List<PoolData> { new() { Pool_Id = "TEST", Mechanic_Id = "Bouncer_Red" } },
        };
        List<GameObject> delivered = null;
        bool done = false;
        var loader = new GameObject().AddComponent<Loader>();
        loader.StartCoroutine(DataManager.LoadMechanicPool("TEST", list => delivered = list, () => done = true));
        // Waits for the completion callback, the third argument, by which time the list callback
        // must have run too.
        Assert.True(PlayerLoop.RunUntil(() => done, 10));
        var toy = Assert.Single(delivered);
        Assert.Equal("Bouncer_Red", toy.GetComponent<IMechanic>().MechanicID);
        Assert.False(Log.Contains(LogLevel.Error, "Time out loading assets"));
    }
}
