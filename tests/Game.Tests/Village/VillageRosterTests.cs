/*
 * Checks the shipped content against the code's lists and does not play the game. VillageRoster
 * says who lives where, and the tests compare it with the rows of the save template, the text
 * tables, the level files and the snapshot files on disk. Snapshots lists those files and feeds
 * them to the placement test one case at a time, so a newly added file is checked without further
 * work. A villager added to the roster therefore also needs a catalogue row, texts in each
 * language and a record in all snapshots of the village.
 */
using Engine;
using Game.Tests.Core;
using Game.Tests.Level.Content;
using Vantor.Managers;
using Vantor.Village;

namespace Game.Tests.Village;

/// <summary>
/// The villages' people as shipped: who lives where, their catalogue rows, their texts in every language,
/// the challenge givers against the levels, and every snapshot of each village by day and by night.
/// </summary>
public class VillageRosterTests : WorldTest
{
    const int LeastPerVillage = 35;
    static readonly string[] Ages = { "Early", "Mid", "End" };
    static readonly VillageType[] Villages = { VillageType.Village_Deredezed, VillageType.Village_Zevevedir };

    /// <summary>
    /// Read from the shipped template file, so the tests see the catalogue that a new save starts
    /// with.
    /// </summary>
    readonly GameSave template = SaveJson.Read<GameSave>(File.ReadAllText(Path.Combine(RepoPaths.StreamingAssets, GameSave.SAVE_GAME_TEMPLATE)));

    static IEnumerable<NPCName> Placed => VillageRoster.Deredezed.Concat(VillageRoster.Zevevedir);

    [Fact]
    public void EachVillageHousesAtLeastThirtyFiveVillagersAndNobodyLivesTwice()
    {
        Assert.True(VillageRoster.Deredezed.Length >= LeastPerVillage, $"Deredezed has {VillageRoster.Deredezed.Length}");
        Assert.True(VillageRoster.Zevevedir.Length >= LeastPerVillage, $"Zevevedir has {VillageRoster.Zevevedir.Length}");
        var twice = Placed.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(twice);
        Assert.DoesNotContain(NPCName.None, Placed);
    }

    [Fact]
    public void EveryPlacedVillagerHasExactlyOneCatalogueRowAndEveryRowIsPlaced()
    {
        // A count of exactly one catches both a missing and a doubled row. The loop after it goes
        // the other way and catches rows whose id is no known name or belongs to nobody placed.
        foreach (var name in Placed)
            Assert.True(template.NPCS.Count(r => r.NPC_Id == name.ToString()) == 1, $"{name} has no single row");
        foreach (var row in template.NPCS)
            Assert.True(Enum.TryParse<NPCName>(row.NPC_Id, out var name) && Placed.Contains(name), $"row {row.NPC_Id} names nobody placed");
    }

    [Fact]
    public void BothShopkeepersLiveInTheirVillageAndRunTheirStore()
    {
        foreach (var store in Enum.GetNames<Stores>())
        {
            // Store names double as villager names; Parse throws if a store has no villager of the
            // same name.
            var name = Enum.Parse<NPCName>(store);
            Assert.True(template.NPCS.Single(r => r.NPC_Id == store).Is_Store, store);
            Assert.Contains(name, Placed);
        }
        // Each store was matched to a store row above, so equal counts mean that no other villager
        // is marked as a shopkeeper.
        Assert.Equal(Enum.GetNames<Stores>().Length, template.NPCS.Count(r => r.Is_Store));
    }

    [Fact]
    public void TheChallengeGiversAndTheAchievementsLevelsMatchOneToOne()
    {
        // An empty level key means that the villager gives no challenge.
        var givers = template.NPCS.Where(r => r.Level_Key != "").ToList();
        foreach (var row in givers)
        {
            var level = template.RawLevelData.SingleOrDefault(l => l.Level_Key == row.Level_Key);
            Assert.True(level != null, $"{row.NPC_Id}'s level {row.Level_Key} has no row");
            Assert.False(level.IsStoryChallenge, row.Level_Key);
            Assert.Equal(row.NPC_Id.ToUpperInvariant(), level.Level_Name);
            // A level may be shipped as a single JSON file or as a folder, and either one will do.
            Assert.True(File.Exists(Path.Combine(RepoPaths.Root, "content", "Levels", level.Scene_Path + ".json"))
                || Directory.Exists(Path.Combine(RepoPaths.Root, "content", "Levels", level.Scene_Path)), $"no level files for {level.Scene_Path}");
            Assert.InRange(row.ChallengeUnlockSequence, 1, 100);
        }
        // Compared as sorted lists, so a giver without an achievement entry, an entry without a
        // giver or a duplicate on either side fails.
        Assert.Equal(AchievementTracker.ChallengeLevelstoBeat.OrderBy(n => n, StringComparer.Ordinal),
            givers.Select(r => r.NPC_Id.ToUpperInvariant()).OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void EveryVillagersTermsHaveTextInAllTenLanguages()
    {
        var terms = CatalogueContentTests.TermTables();
        foreach (var name in Placed)
        {
            var row = template.NPCS.Single(r => r.NPC_Id == name.ToString());
            // Each villager needs 11 terms: the name, the plain bark and three barks for each of
            // the three ages. A challenge giver needs 3 more, which makes 14, and a creation item
            // or a store adds one each.
            var keys = new List<string> { "NPC/" + name, "Chat/" + name + "/Bark" };
            keys.AddRange(Ages.SelectMany(age => Enumerable.Range(1, 3).Select(n => $"Chat/{name}/Bark/{age}_{n}")));
            if (row.Level_Key != "") keys.AddRange(new[] { "/PreLevel", "/Failure", "/Victory" }.Select(s => "Chat/" + name + s));
            if (row.CreationItem_Id != "") keys.Add("Chat/" + name + "/CreationBark");
            if (row.Is_Store) keys.Add("Chat/" + name + "/Shop");
            foreach (var key in keys)
            {
                Assert.True(terms.TryGetValue(key, out var texts), $"no term {key}");
                // A language missing from the term gives null here, which fails in the same way as
                // blank text.
                foreach (var language in CatalogueContentTests.Languages)
                    Assert.False(string.IsNullOrWhiteSpace(texts.GetValueOrDefault(language)), $"{key} has no {language} text");
            }
        }
    }

    /// <summary>Every shipped snapshot file: the first of each village and phase and each later one.</summary>
    public static TheoryData<VillageType, string> Snapshots()
    {
        var data = new TheoryData<VillageType, string>();
        foreach (var village in Villages)
        {
            // The folder is named after the village without its prefix, so Village_Deredezed is
            // read from "Deredezed". A missing folder throws instead of giving an empty list.
            var folder = Path.Combine(RepoPaths.Root, "content", "Resources", "VillageSnapshots", village.ToString().Replace("Village_", ""));
            // Sorted by ordinal comparison, so the cases come in the same order whatever order the
            // file system returns.
            foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
                data.Add(village, Path.GetFileNameWithoutExtension(file));
        }
        return data;
    }

    [Fact]
    public void EachVillageHasAFirstSnapshotByDayAndByNight()
    {
        // The second item of each row is the file name without its extension.
        var names = Snapshots().Select(row => (string)row[1]).ToList();
        foreach (var village in Villages)
            foreach (var phase in new[] { "Day", "Night" })
                Assert.Contains($"{village}_Sequence_{phase}_1", names);
    }

    [Theory]
    [MemberData(nameof(Snapshots))]
    public void EverySnapshotPlacesEveryVillagerOfItsVillageOnceInsideTheVillage(VillageType village, string snapshot)
    {
        // The number may not start with zero: a name ending in Day_1 or Night_12 passes, Day_0 or
        // Day_01 does not.
        Assert.Matches($"^{village}_Sequence_(Day|Night)_[1-9][0-9]*$", snapshot);
        var path = Path.Combine(RepoPaths.Root, "content", "Resources", "VillageSnapshots", village.ToString().Replace("Village_", ""), snapshot + ".json");
        var data = SaveJson.Read<VillageSnapshotData>(File.ReadAllText(path));
        var names = data.NPCs.Select(r => (NPCName)r.NPCName).ToList();
        // Comparing sorted lists catches a villager who is missing, listed twice or from the other
        // village.
        Assert.Equal(VillageRoster.Of(village).OrderBy(n => n), names.OrderBy(n => n));
        foreach (var record in data.NPCs)
        {
            Assert.True(record.IsActive, $"{(NPCName)record.NPCName} is not out");
            // The standing position is put in front of the stroll points, so both have to lie on
            // open ground. Only the points themselves are tested, not the way between them.
            foreach (var point in record.StrollPositions.Prepend(record.Position))
                Assert.True(VillageLayout.IsOpen(village, new System.Numerics.Vector2(point.X, point.Y)), $"{(NPCName)record.NPCName} at {point.X}, {point.Y}");
        }
    }

    [Fact]
    public void TheFourVillageThemesAreWrittenInCodeEachATuneOfItsOwn()
    {
        var themes = new[] { "Deredezed_Theme_Day", "Deredezed_Theme_Night", "Zevevedir_Theme_Day", "Zevevedir_Theme_Night" };
        // Single also requires that each theme is built as exactly one track.
        var tunes = themes.Select(t => MusicLibrary.Build(t).tracks.Single()).ToList();
        // One sample louder than 0.05 in either direction is enough to count as sound.
        Assert.All(tunes, clip => Assert.True(clip.Samples.Any(s => MathF.Abs(s) > 0.05f), clip.Name + " is silent"));
        for (int i = 0; i < tunes.Count; i++)
            for (int j = i + 1; j < tunes.Count; j++)
                Assert.False(tunes[i].Samples.AsSpan().SequenceEqual(tunes[j].Samples), themes[i] + " plays the same tune as " + themes[j]);
    }
}
