using Engine;
using Engine.Text;
using Game.Tests.Core;
using Vantor.Level;
using Vantor.Managers;
using Vantor.Mechanics;

namespace Game.Tests.Level.Content;

/// <summary>
/// The catalogue against the code and the levels: every toy the code builds has its row and every row
/// its template, icon and preview; the challenge rows are the achievement's list; every toy is offered
/// or placed often enough; and three stars in every challenge can be earned.
/// </summary>
public class CatalogueContentTests : WorldTest
{
    const int LevelsPerBarToy = 3, LevelsPerFurniture = 2;
    internal static readonly string[] Languages = { "en", "fr", "it", "de", "es", "pt", "ja", "ko", "zh-TW", "ru" };

    readonly GameSave save;

    public CatalogueContentTests()
    {
        save = SaveJson.Read<GameSave>(File.ReadAllText(Path.Combine(RepoPaths.StreamingAssets, GameSave.SAVE_GAME_TEMPLATE)));
        GameSave.CurrentSave = save;
        GameScenes.Register();
        Vantor.MenuSystem.CataloguePictures.Register();
    }

    bool IsFurniture(MechanicData toy) => toy.Store_Id == "";

    static readonly string TestToyId = Path.GetFileName(EnemyTemplates.TestToyPath);

    [Fact]
    public void EveryToyTemplateOfTheCodeHasItsRow()
    {
        Assert.NotEmpty(TerrainToys.Ids);
        foreach (var id in TerrainToys.Ids)
        {
            var row = save.Mechanics.SingleOrDefault(m => m.Mechanic_Id == id);
            Assert.True(row != null, $"the toy \"{id}\" has no catalogue row");
            Assert.Equal(TerrainToys.PathOf(id), row.Mechanic_Path);
            Assert.Equal(id, Resources.Load<GameObject>(row.Mechanic_Path).GetComponent<IMechanic>().MechanicID);
        }
    }

    /// <summary>Developer mode offers every toy of the catalogue as loaded, without stamping ids: the bar finds a toy's icon by the id its template carries.</summary>
    [Fact]
    public void EveryTemplateCarriesItsOwnRowsId()
    {
        var wrong = save.Mechanics.Where(m => Resources.Exists(m.Mechanic_Path))
            .Select(m => (row: m.Mechanic_Id, template: Resources.Load<GameObject>(m.Mechanic_Path).GetComponent<IMechanic>()?.MechanicID))
            .Where(t => t.template != t.row).Select(t => $"{t.row} (its template says \"{t.template}\")").ToList();
        Assert.True(wrong.Count == 0, "templates without their row's id: " + string.Join(", ", wrong));
    }

    [Fact]
    public void EveryRowHasItsTemplateIconAndPreview()
    {
        Assert.Equal(save.Mechanics.Count, save.Mechanics.Select(m => m.Mechanic_Id).Distinct().Count());
        foreach (var toy in save.Mechanics)
        {
            Assert.True(AssetLoader.HasKey(DataManager.GetUIIconPath(toy)), $"no bar icon for \"{toy.Mechanic_Id}\"");
            Assert.True(Resources.Exists(toy.Mechanic_Path), $"no template for \"{toy.Mechanic_Id}\" at {toy.Mechanic_Path}");
            Assert.True(AssetLoader.HasKey(DataManager.GetUIDisplayPath(toy)), $"no preview for \"{toy.Mechanic_Id}\"");
        }
        Assert.All(save.Containers, c => Assert.Contains(save.Mechanics, m => m.Mechanic_Id == c.Mechanic_Id));
        Assert.All(save.Pools, p => Assert.False(IsFurniture(save.Mechanics.Single(m => m.Mechanic_Id == p.Mechanic_Id)), $"the pool {p.Pool_Id} offers the furniture \"{p.Mechanic_Id}\""));
    }

    /// <summary>The pools of enemies by kind, which a defeat goal's bar slots draw from.</summary>
    static readonly string[] EnemyPools = { "WALKERS", "SHOOTERS", "HOPPERS", "FLYERS", "GRABBERS" };

    [Fact]
    public void EveryToyOfAnEnemyPoolIsAnEnemyAndEveryEnemyInAPoolOfItsKind()
    {
        var pooled = save.Pools.Where(p => EnemyPools.Contains(p.Pool_Id)).ToList();
        Assert.NotEmpty(pooled);
        foreach (var p in pooled)
            Assert.True(IsEnemy(p.Mechanic_Id), $"the pool {p.Pool_Id} offers \"{p.Mechanic_Id}\", which is no enemy");
        foreach (var toy in save.Mechanics.Where(m => !IsFurniture(m)))
            if (IsEnemy(toy.Mechanic_Id))
                Assert.True(pooled.Any(p => p.Mechanic_Id == toy.Mechanic_Id), $"the enemy \"{toy.Mechanic_Id}\" is in no pool of enemies ({string.Join(", ", EnemyPools)})");
    }

    /// <summary>The toy's template is an entity tagged as an enemy.</summary>
    bool IsEnemy(string id) =>
        Resources.Load<GameObject>(save.Mechanics.Single(m => m.Mechanic_Id == id).Mechanic_Path).GetComponent<EntityScript>() is { } entity
        && (entity.EntityTags & EntityCategoryType.Enemy) != 0;

    [Fact]
    public void TheChallengeRowsAreTheAchievementsListOfLevels()
    {
        var challenges = save.RawLevelData.Where(l => !l.IsStoryChallenge).Select(l => l.Level_Name).ToList();
        Assert.Equal(AchievementTracker.ChallengeLevelstoBeat.OrderBy(n => n, StringComparer.Ordinal), challenges.OrderBy(n => n, StringComparer.Ordinal));
        Assert.All(save.RawLevelData, l => Assert.True(Enum.TryParse<LevelGoalType>(l.Goal_Type, false, out _), $"{l.Level_Key}: {l.Goal_Type}"));
        Assert.All(save.LevelSections, s => Assert.True(Enum.TryParse<LevelGoalType>(s.Goal_Type, false, out _), $"{s.Level_Key} {s.Section_Ordinal}: {s.Goal_Type}"));
    }

    [Fact]
    public void AGoalOfEachKindIsPlayedAcrossTheChallenges()
    {
        var kinds = save.LevelSections.Where(s => !DataManager.GetLevel(s.Level_Key).IsStoryChallenge).Select(s => s.Goal_Type).ToHashSet();
        foreach (var kind in Enum.GetNames<LevelGoalType>())
            Assert.Contains(kind, kinds);
    }

    [Fact]
    public void EveryToyIsOfferedOrPlacedInEnoughLevels()
    {
        var offeredIn = new Dictionary<string, HashSet<string>>();
        foreach (var slot in save.SlotInfo.Where(s => s.Pool_Id != LevelManager.PlayerPoolId))
            foreach (var toy in DataManager.GetMechanicPool(slot.Pool_Id))
                Add(offeredIn, toy.Mechanic_Id, slot.Level_Key);
        var placedIn = new Dictionary<string, HashSet<string>>();
        foreach (var key in ShippedLevels.Keys())
            for (int i = 0; i < ShippedLevels.SectionCount(key); i++)
                foreach (var toy in ShippedLevels.Objects(ShippedLevels.ReadMap(key, i), "Toy"))
                    Add(placedIn, toy.Properties.GetString("mechanic", ""), key);
        foreach (var toy in save.Mechanics)
        {
            if (IsFurniture(toy))
            {
                // The protected character's cage waits for the escorts; the test toy stands only in test scenes.
                if (toy.Mechanic_Id == TerrainToys.ShadowCageId || toy.Mechanic_Id == TestToyId) continue;
                Assert.True(Count(placedIn, toy.Mechanic_Id) >= LevelsPerFurniture, $"the furniture \"{toy.Mechanic_Id}\" is placed in {Count(placedIn, toy.Mechanic_Id)} levels");
            }
            else
                Assert.True(Count(offeredIn, toy.Mechanic_Id) >= LevelsPerBarToy, $"the toy \"{toy.Mechanic_Id}\" is offered in {Count(offeredIn, toy.Mechanic_Id)} levels");
        }
    }

    static void Add(Dictionary<string, HashSet<string>> into, string id, string level)
    {
        if (!into.TryGetValue(id, out var levels)) into[id] = levels = new HashSet<string>();
        levels.Add(level);
    }

    static int Count(Dictionary<string, HashSet<string>> of, string id) => of.TryGetValue(id, out var levels) ? levels.Count : 0;

    /// <summary>
    /// A clean, quick run through every section with no toy but the blocks its climbs need earns each challenge's third star: the
    /// coins and gems in reach, all the coins' bonus, the no-damage bonus and the time left after the
    /// run at the reach search's speeds with the same margin the time limits keep.
    /// </summary>
    [Fact]
    public void AllChallengesAtThreeStarsCanBeEarned()
    {
        foreach (var level in save.RawLevelData.Where(l => !l.IsStoryChallenge))
        {
            Assert.True(0 < level.TIER_1_SCORE && level.TIER_1_SCORE < level.TIER_2_SCORE && level.TIER_2_SCORE < level.TIER_3_SCORE,
                $"{level.Level_Key}: tiers {level.TIER_1_SCORE}, {level.TIER_2_SCORE}, {level.TIER_3_SCORE}");
            int clean = 0;
            foreach (var section in save.LevelSections.Where(s => s.Level_Key == level.Level_Key))
            {
                var play = ShippedLevels.Played(level.Level_Key, section.Section_Ordinal);
                float secondsLeft = section.Time_Limit_Seconds * 0.5f;
                clean += play.CollectibleWorth + RemoteSettingsManager.CollectAllCoinPoints + RemoteSettingsManager.NoDamagePoints
                    + (int)secondsLeft * RemoteSettingsManager.PointsPerSecondRemaining;
            }
            Assert.True(level.TIER_3_SCORE <= clean, $"{level.Level_Key}: three stars at {level.TIER_3_SCORE}, a clean run makes {clean}");
            level.Player_High_Score = level.TIER_3_SCORE;
        }
        Assert.True(DataManager.HasEarned3StarsOnAllLevels());
    }

    [Fact]
    public void EveryLevelAndToyHasItsTermsInEveryLanguage()
    {
        var terms = TermTables();
        var keys = save.RawLevelData.SelectMany(l => new[] { "LEVEL/NAME/", "LEVEL/DESC/", "LEVEL/WIN/" }.Select(p => p + l.Level_Key))
            .Concat(save.Mechanics.SelectMany(m => new[] { "TOYS/NAME/", "TOYS/DESC/" }.Select(p => p + m.Mechanic_Id)));
        foreach (var key in keys)
        {
            Assert.True(terms.TryGetValue(key, out var texts), $"no term {key}");
            foreach (var language in Languages)
                Assert.False(string.IsNullOrWhiteSpace(texts.GetValueOrDefault(language)), $"{key} has no {language} text");
        }
    }

    /// <summary>Every term table's texts by key and language; a later table overrides an earlier one, as the game loads them.</summary>
    internal static Dictionary<string, Dictionary<string, string>> TermTables()
    {
        var terms = new Dictionary<string, Dictionary<string, string>>();
        foreach (var file in Directory.GetFiles(Path.Combine(RepoPaths.Root, "content", "Localization"), "*.csv").OrderBy(f => f, StringComparer.Ordinal))
        {
            var rows = TermTable.ParseCsv(File.ReadAllText(file));
            var header = rows[0];
            foreach (var row in rows.Skip(1))
            {
                if (row.Count == 0 || row[0] == "") continue;
                if (!terms.TryGetValue(row[0], out var texts)) terms[row[0]] = texts = new Dictionary<string, string>();
                for (int c = 1; c < header.Count && c < row.Count; c++)
                    if (row[c] != "") texts[header[c]] = row[c];
            }
        }
        return terms;
    }
}
