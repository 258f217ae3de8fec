/*
 * Checks which coins, shards, stickers and bushes a village offers, what collecting them pays and
 * what the save remembers. Most tests call Enter, which opens a village at a story step with no
 * villager records, then inspect the spawners found in the scene or build a loose one and
 * initialize it by hand. Random choices are made repeatable by seeding GameRandom, whose draws are
 * expected to match System.Random with the same seed. Save carries the used spawners, statuses and
 * coin counts from one Enter to the next within a test, so anything that set-up reads has to be
 * written before Enter.
 */
using System.Numerics;
using Engine;
using Vantor.Village;

namespace Game.Tests.Village;

/// <summary>The village's pick-ups and bushes as the village sets them up, seeded by the story step.</summary>
public class SpawnerTests : VillageTest
{
    /// <summary>
    /// Requiring the parent "Pickups" leaves out the parentless pick-ups that tests build
    /// themselves. Ordering by id makes lists from separate visits comparable.
    /// </summary>
    static List<SpawnerCollectible> Coins => EngineObject.FindObjectsOfType<SpawnerCollectible>(true)
        .Where(s => s.Transform.Parent?.GameObject.Name == "Pickups" && s.GameObject.Name.StartsWith("Coin")).OrderBy(s => s.Id).ToList();

    static List<ScenerarySpawner> Bushes => EngineObject.FindObjectsOfType<ScenerarySpawner>(true).OrderBy(s => s.Id).ToList();

    /// <summary>
    /// Turns the whole selection into one text of id, active state and kind, so two visits compare
    /// with a single equality. A bush without a pick-up leaves its kind empty.
    /// </summary>
    static string Picks() =>
        string.Join(" ", Coins.Select(c => $"{c.Id}:{c.GameObject.ActiveSelf}:{c.CollectibleType}"))
        + " | " + string.Join(" ", Bushes.Select(b => $"{b.Id}:{b.GameObject.ActiveSelf}:{b.SpawnedPickup?.GetComponent<SpawnerCollectible>()?.CollectibleType}"));

    /// <summary>
    /// The dictionary is rebuilt after the row is changed, so that lookups through it see the new
    /// value. Single throws if the key has no row or several.
    /// </summary>
    static void Setting(GameSettingsKey key, float value)
    {
        Save.SettingsData.Single(r => r.Name == key.ToString()).Value = value;
        Save.InitSettingsDictionary();
    }

    void Enter(int sequence = 2, VillageType village = VillageType.Village_Deredezed)
    {
        OpenVillage(village, sequence, day: Json(Array.Empty<string>()));
        Frames(1);
    }

    /// <summary>
    /// Collects by contact: the avatar is put on the pick-up and two frames are run. The pick-up is
    /// activated first, so that it can be touched whatever state its set-up left it in.
    /// </summary>
    void Collect(SpawnerCollectible pickup)
    {
        pickup.GameObject.SetActive(true);
        Village.CurrentPlayer.ControlActive = false;
        Village.CurrentPlayer.ForceMovePlayer(pickup.Transform.Position);
        Frames(2);
    }

    [Fact]
    public void EveryVisitInOneStoryStepPicksTheSameSpawnersAndIdsAndAnotherStepMayPickOthers()
    {
        Enter(7);
        string first = Picks();
        Enter(7);
        Assert.Equal(first, Picks());
        // Placed pick-ups first, then the five coin spawners whether picked or not, then the bushes.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Coins.Select(c => c.Id));
        Assert.Equal(new[] { 6, 7, 8 }, Bushes.Select(b => b.Id));
        // At most n - 1 of n coin spawners.
        Assert.InRange(Coins.Count(c => c.GameObject.ActiveSelf), 2, 4);
    }

    [Fact]
    public void TheGeneratorGoesOnWhereItWasAfterTheSeededSetUp()
    {
        GameRandom.Seed(99);
        float expected = new System.Random(99).NextDouble() is var d ? (float)d : 0f;
        // The state is saved before any draw and a different seed follows. The next value must
        // therefore be the first one of seed 99, which shows that the seeding in between left no
        // trace.
        var saved = GameRandom.SaveState();
        GameRandom.Seed(5);
        GameRandom.RestoreState(saved);
        Assert.Equal(expected, GameRandom.Value);
    }

    [Fact]
    public void AtTheHundredCoinCapNoCoinSpawnerAndNoCoinBushShows()
    {
        // Set before Enter, because the village picks its spawners while it opens.
        Save.CollectedCoinsInSequence = 100;
        Enter(7);
        Assert.All(Coins, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.All(Bushes.Where(b => b.GameObject.ActiveSelf), b =>
            Assert.True(b.SpawnedPickup.GetComponent<SpawnerCollectible>().CollectibleType is CollectibleType.StarShard or CollectibleType.Sticker));
    }

    /// <summary>
    /// Builds a parentless bush at (30, 30) and leaves it uninitialized, so the test can set the
    /// seed and state before the bush draws its pick-up.
    /// </summary>
    static ScenerarySpawner LooseBush(out GameObject template)
    {
        template = Resources.Load<GameObject>(VillageWorldBuilder.BushPickupPath);
        return VillageWorldBuilder.Bush(null, new Vector3(30f, 30f, 0f), template);
    }

    [Theory]
    [InlineData(93, false)]   // 7 left: medium or small, never large
    [InlineData(96, true)]    // 4 left: only small
    public void FewCoinsLeftUnderTheCapGiveSmallerCoins(int spawned, bool onlySmall)
    {
        Enter();
        // Set after Enter to replace whatever the village's own set-up counted. With a cap of 100,
        // 93 leaves 7, room for a medium coin worth 5, while 96 leaves 4 and rules it out.
        Village.CoinWorthSpawnedInVillage = spawned;
        var kinds = new HashSet<CollectibleType>();
        // Sixty seeds give each permitted size a chance to turn up, since the checks below need
        // small coins, and medium ones where they fit, to be seen at least once.
        for (int seed = 0; seed < 60; seed++)
        {
            GameRandom.Seed(seed);
            var bush = LooseBush(out _);
            Assert.True(bush.SetupCoinsCollectible(CollectibleType.None));
            kinds.Add(bush.SpawnedPickup.GetComponent<SpawnerCollectible>().CollectibleType);
        }
        Assert.DoesNotContain(CollectibleType.LargeCoin, kinds);
        Assert.Contains(CollectibleType.SmallCoin, kinds);
        Assert.Equal(!onlySmall, kinds.Contains(CollectibleType.MediumCoin));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(21)]
    public void DrawsUpToTheStarChanceGiveShardsUpToTheStickerChanceStickersAndCoinsAbove(int seed)
    {
        Enter();
        Setting(GameSettingsKey.ScenerySpawners_StarChance, 10);
        // The two settings are thresholds on one draw, not separate chances: with 10 and 30,
        // stickers get the range above 10 up to 30.
        Setting(GameSettingsKey.ScenerySpawners_StickerChance, 30);
        // Repeats the bush's draw, from 1 up to just under 101. A random value of 0.05 gives 6 and
        // a shard, 0.2 gives 21 and a sticker, 0.5 gives 51 and a coin.
        float r = 1f + (float)new System.Random(seed).NextDouble() * 100f;
        // Seeded right before the bush is set up, so that its deciding draw is the first one and
        // equals r.
        GameRandom.Seed(seed);
        var bush = LooseBush(out _);
        Assert.True(bush.Initialize());
        var kind = bush.SpawnedPickup.GetComponent<SpawnerCollectible>().CollectibleType;
        // Above 30 the expected kind is simply the actual one, because any coin size is allowed
        // there; the check after it makes sure that it is a coin.
        var expected = r <= 10 ? CollectibleType.StarShard : r <= 30 ? CollectibleType.Sticker : kind;
        Assert.Equal(expected, kind);
        if (r > 30) Assert.True(kind is CollectibleType.SmallCoin or CollectibleType.MediumCoin or CollectibleType.LargeCoin);
    }

    [Fact]
    public void AMediumCoinAddsFiveAndShowsPlusFive()
    {
        Enter();
        int coins = Save.RiraCoins, inStep = Save.CollectedCoinsInSequence;
        var coin = VillageWorldBuilder.Pickup(null, new Vector3(20f, 20f, 0f), CollectibleType.MediumCoin);
        coin.Id = 40;
        coin.Initialize(false);
        Collect(coin);
        Assert.Equal(coins + 5, Save.RiraCoins);
        Assert.Equal(inStep + 5, Save.CollectedCoinsInSequence);
        Assert.Contains(VillageUI.Instance.CoinPopupPool, t => t.texts[0].Text == "+5");
        Assert.Contains(40, Save.SpawnersUsedInDeredezed);
        Assert.Contains(SpawnerCollectible.COIN_COLLECT_SFX, Sounds);
        // The reward is checked straight after the contact, but the object only has to be gone 3.1
        // seconds later.
        Seconds(3.1f);
        Assert.False(coin.GameObject.ActiveSelf);
    }

    [Fact]
    public void AStickerFoundElsewhereIsAConsolationCoinInItsStepOnlyAndOnceCollectedNeverComesBack()
    {
        var sticker = Save.StickerData.First();
        sticker.IsFound = true;
        // Each call builds a new pick-up for the same sticker, step 2 and id 0. The copies share
        // nothing but the save, so a later one can only know of an earlier one through the status
        // stored under id 0.
        SpawnerCollectible Placed()
        {
            var p = VillageWorldBuilder.Pickup(null, new Vector3(20f, 20f, 0f), CollectibleType.Sticker, 2, sticker.Sticker_Id);
            p.Id = 0;
            return p;
        }

        Enter(3);
        var other = Placed();
        Assert.False(other.Initialize(false));
        Assert.False(other.GameObject.ActiveSelf);

        // Removes any status the visit in step 3 stored for id 0, so that step 2 starts fresh.
        Save.SpawnerStatus.Clear();
        Enter(2);
        var pickup = Placed();
        Assert.True(pickup.Initialize(false));
        Assert.True(pickup.isConsolationPickup);
        Assert.Equal(CollectibleType.MediumCoin, pickup.CollectibleType);
        // The consolation coin reports no worth, yet collecting it pays 5 below.
        Assert.Equal(0, pickup.CoinWorth);
        int coins = Save.RiraCoins;
        Collect(pickup);
        Assert.Equal(coins + 5, Save.RiraCoins);
        Assert.Equal(UpgradeSpawnerStatus.ConsolationCollected, Save.SpawnerStatus[0]);

        // Same step and same sticker again: this time the stored ConsolationCollected status makes
        // Initialize return false.
        Enter(2);
        Assert.False(Placed().Initialize(false));
    }

    [Fact]
    public void AStarShardOfStepTwelveOnceCollectedIsNeverShownAgain()
    {
        Enter(12);
        var shard = EngineObject.FindObjectsOfType<SpawnerCollectible>(true).Single(s => s.CollectibleType == CollectibleType.StarShard && s.SequenceToSpawn == 12);
        Assert.True(shard.GameObject.ActiveSelf);
        int shards = Save.StarShards;
        Collect(shard);
        Assert.Equal(shards + 1, Save.StarShards);
        Assert.Contains(12, Save.PrevShardCollectionSequences);
        GameSave.IncreaseSequenceNumber();
        Enter(13);
        // The shard is still built in step 13 but must be inactive, so it is looked up by its step
        // and not by being visible.
        Assert.False(EngineObject.FindObjectsOfType<SpawnerCollectible>(true).Single(s => s.SequenceToSpawn == 12).GameObject.ActiveSelf);
    }

    [Fact]
    public void ABushUsedAndLeftBeforeItsPickUpWasTakenStaysUsedInTheStep()
    {
        Enter(7);
        var bush = Bushes.First(b => b.GameObject.ActiveSelf && b.CanInteract());
        int id = bush.Id;
        bool done = false;
        bush.Interaction(Village.CurrentPlayer.GameObject, () => done = true);
        // The callback has to run before Interaction returns, as no frame is stepped in between.
        Assert.True(done);
        Assert.False(bush.CanInteract());
        // The id is stored when the bush is used, not when its pick-up is taken. That is why the
        // bush stays away on the next visit although nothing was collected.
        Assert.Contains(id, Save.SpawnersUsedInDeredezed);
        Assert.Contains(VillageSounds.BushRustle, Sounds);
        var thrown = bush.SpawnedPickup.GetComponent<SpawnerCollectible>();
        // The trigger is off during the throw, so the avatar beside the bush cannot collect the
        // pick-up in flight; 1.3 seconds later it is on again.
        Assert.False(thrown.TriggerEnabled);
        Seconds(1.3f);
        Assert.True(thrown.TriggerEnabled);
        Assert.NotEqual(Vector3.Zero, thrown.Transform.LocalPosition);

        Enter(7);
        Assert.False(Bushes.Single(b => b.Id == id).GameObject.ActiveSelf);
    }

    [Fact]
    public void TheTwoVillagesKeepTheirStatusesApart()
    {
        Enter(12, VillageType.Village_Deredezed);
        var shard = EngineObject.FindObjectsOfType<SpawnerCollectible>(true).Single(s => s.CollectibleType == CollectibleType.StarShard);
        int id = shard.Id;
        Save.SpawnerStatus[id] = UpgradeSpawnerStatus.ConsolationCollected;
        // Cleared so that a remembered shard step cannot hide the second village's shard, which
        // leaves the statuses to decide.
        Save.PrevShardCollectionSequences.Clear();

        Enter(12, VillageType.Village_Zevevedir);
        var there = EngineObject.FindObjectsOfType<SpawnerCollectible>(true).Single(s => s.CollectibleType == CollectibleType.StarShard);
        // The test depends on both shards having the same id: only then would a shared status
        // table mark the second one as collected.
        Assert.Equal(id, there.Id);
        Assert.True(there.GameObject.ActiveSelf);
        Assert.Equal(UpgradeSpawnerStatus.UnCollected, Save.ZevevedirSpawnerStatus[id]);
        GameSave.IncreaseSequenceNumber();
        Assert.Empty(Save.ZevevedirSpawnerStatus);
    }

    [Theory]
    [InlineData(5, 2, 5, 2, 5)]     // at most n - 1 of n when n is within the maximum
    [InlineData(1, 2, 5, 1, 1)]     // fewer than the minimum: from one, and hi = n = lo gives lo
    [InlineData(6, 4, 1, 4, 4)]     // hi below lo (inconsistent settings): lo, held within n
    [InlineData(8, 2, 5, 2, 6)]     // more than the maximum: up to max
    public void TheSpawnerCountIsDrawnBetweenTheSettingsBounds(int n, int min, int max, int low, int highExclusive)
    {
        Setting(GameSettingsKey.MinCoinSpawners, min);
        Setting(GameSettingsKey.MaxCoinSpawners, max);
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 80; seed++)
        {
            // Eighty seeds are meant to reach both ends of the range, since the checks below
            // compare the smallest and largest count seen.
            GameRandom.Seed(seed);
            seen.Add(VillageManager.SpawnerCount(n, GameSettingsKey.MinCoinSpawners, GameSettingsKey.MaxCoinSpawners));
        }
        Assert.Equal(low, seen.Min());
        // The upper bound is exclusive, so 2 and 5 give at most 4. When the bounds are equal, as
        // with 4 and 4, the count is always 4, hence the Math.Max.
        Assert.Equal(Math.Max(low, highExclusive - 1), seen.Max());
    }
}
