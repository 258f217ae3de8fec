/*
 * Checks the shipped maps against the rows of the save template, mostly with one test case per
 * section. Sections lists the cases from the level folders, while SectionsOf picks them from the
 * save's rows by goal type. Each test takes the map, or the played result with its cells and the
 * hero's reach, from ShippedLevels and compares it with the section's row, its slots and the toy
 * templates. The last tests build sections through LevelScenes and look at the objects and log
 * entries that come out.
 */
using System.Numerics;
using Engine;
using Engine.Tiles;
using Engine.Graphics;
using Game.Tests.Core;
using Vantor.Level;
using Vantor.Managers;

namespace Game.Tests.Level.Content;

/// <summary>
/// Every shipped level as a player gets it: its maps load, each section has a start and an exit on
/// terrain, what it places and offers is in the catalogue with a template, its goal has what it counts,
/// and the hero gets from the start to the exit (and to a trigger goal's zone) with its plain run and
/// jump, in time.
/// </summary>
public class LevelContentTests : WorldTest
{
    /// <summary>The path to the exit may take at most this share of a section's time limit.</summary>
    const float PathShareOfTime = 0.5f;

    static string LevelsFolder => ShippedLevels.Folder;

    /// <summary>
    /// The same object that the constructor makes current, so rows queried here and the game's
    /// current save cannot differ.
    /// </summary>
    readonly GameSave save;

    public LevelContentTests()
    {
        // xUnit makes a new instance for every test case, so each case starts from a freshly read
        // template and nothing a test changes in the save carries over to the next.
        save = SaveJson.Read<GameSave>(File.ReadAllText(Path.Combine(RepoPaths.StreamingAssets, GameSave.SAVE_GAME_TEMPLATE)));
        GameSave.CurrentSave = save;
        GameScenes.Register();
    }

    public static List<string> LevelKeys() => ShippedLevels.Keys();

    /// <summary>
    /// xUnit asks for these cases before any instance exists, so the method has to be static and
    /// cannot use the save field. A level with three maps gives ordinals 0, 1 and 2.
    /// </summary>
    public static TheoryData<string, int> Sections()
    {
        var data = new TheoryData<string, int>();
        foreach (var key in LevelKeys())
            for (int i = 0; i < ShippedLevels.SectionCount(key); i++) data.Add(key, i);
        return data;
    }

    static string MapPath(string key, int ordinal) => ShippedLevels.MapPath(key, ordinal);

    static TiledMap ReadMap(string key, int ordinal) => ShippedLevels.ReadMap(key, ordinal);

    static IEnumerable<TiledObject> Objects(TiledMap map, string cls) => ShippedLevels.Objects(map, cls);

    static Vector2 Foot(TiledObject o) => ShippedLevels.Foot(o);

    /// <summary>
    /// Null when the section has no row. Two rows for the same key and ordinal make SingleOrDefault
    /// throw, so a duplicate fails the test that asked.
    /// </summary>
    RawLevelSection SectionRow(string key, int ordinal) =>
        save.LevelSections.SingleOrDefault(s => s.Level_Key == key && s.Section_Ordinal == ordinal);

    [Fact]
    public void EveryLevelRowHasItsMapsAndEveryLevelFolderItsRows()
    {
        var folders = LevelKeys().ToHashSet();
        foreach (var row in save.RawLevelData)
        {
            Assert.True(folders.Contains(row.Scene_Path), $"the level {row.Level_Key} names the scene {row.Scene_Path}, which has no maps");
            // The scene path must equal the level key, because the tests use one string both as
            // the folder name and as the key of the rows.
            Assert.Equal(row.Level_Key, row.Scene_Path);
        }
        foreach (var key in folders)
        {
            Assert.True(save.RawLevelData.Any(r => r.Level_Key == key), $"the level folder {key} has no level row");
            int maps = LevelScenes.SectionMaps(Path.Combine(LevelsFolder, key)).Count;
            var ordinals = save.LevelSections.Where(s => s.Level_Key == key).Select(s => s.Section_Ordinal).OrderBy(o => o).ToList();
            // Ordinals have to run from 0 without a gap or a repeat: three maps need exactly 0, 1,
            // 2, so rows 0, 2 or 0, 1, 1 fail.
            Assert.Equal(Enumerable.Range(0, maps).ToList(), ordinals);
        }
    }

    [Theory, MemberData(nameof(Sections))]
    public void SectionMapLoadsThroughTheReaderWithoutAnError(string key, int ordinal)
    {
        var map = ReadMap(key, ordinal);
        Assert.True(Log.Count(LogLevel.Error) == 0, $"{key} section {ordinal} logged: {string.Join("; ", Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message))}");
        // The terrain layer is looked up by this exact name, and the built section's ground
        // tilemap carries it too.
        Assert.Contains(map.TileLayers, l => l.Name == "Default");
    }

    [Theory, MemberData(nameof(Sections))]
    public void SectionHasOneStartAndOneExitStandingOnTerrain(string key, int ordinal)
    {
        var map = ReadMap(key, ordinal);
        var cells = new SectionCells(map);
        // Assert.Single fails on none as well as on two, so the position used below belongs to the
        // only start.
        var start = Assert.Single(Objects(map, "PlayerStart"));
        var exit = Assert.Single(Objects(map, "LevelExit"));
        Assert.True(cells.StandingCell(start.Position) != null, $"{key} section {ordinal}: nothing to stand on under the start at {start.Position}");
        Assert.True(cells.StandingCell(Foot(exit)) != null, $"{key} section {ordinal}: nothing to stand on under the exit at {Foot(exit)}");
    }

    [Theory, MemberData(nameof(Sections))]
    public void EveryToyAndPoolOfASectionIsInTheCatalogueWithATemplate(string key, int ordinal)
    {
        var map = ReadMap(key, ordinal);
        foreach (var toy in Objects(map, "Toy"))
        {
            // A toy without the property gets an empty id and goes through the same lookup, so the
            // failure message shows it as an empty name.
            var id = toy.Properties.GetString("mechanic", "");
            var row = DataManager.GetMechanicData(id);
            Assert.True(row != null, $"{key} section {ordinal}: the toy \"{id}\" is not in the catalogue");
            Assert.True(Resources.Exists(row.Mechanic_Path), $"{key} section {ordinal}: the toy \"{id}\" has no template at {row.Mechanic_Path}");
        }
        var slots = save.SlotInfo.Where(s => s.Level_Key == key && s.Section_Ordinal == ordinal).ToList();
        // Without this a section with no slot rows would pass, as the loop below would have
        // nothing to check.
        Assert.NotEmpty(slots);
        foreach (var slot in slots)
        {
            // The player's own pool holds what the player owns; a new game owns the toys it starts with.
            bool own = slot.Pool_Id == LevelManager.PlayerPoolId;
            var pool = own ? save.Mechanics.Where(m => m.StartsWith).ToList() : DataManager.GetMechanicPool(slot.Pool_Id);
            Assert.True(pool.Count > 0, $"{key} section {ordinal}: the pool \"{slot.Pool_Id}\" holds no toy");
            foreach (var toy in pool)
                Assert.True(Resources.Exists(toy.Mechanic_Path), $"{key} section {ordinal}: the pool \"{slot.Pool_Id}\" offers \"{toy.Mechanic_Id}\", which has no template");
        }
        // Slot indexes count from 1, unlike section ordinals. Four rows must carry 1, 2, 3 and 4
        // in any order, which also rules out two rows sharing an index.
        Assert.Equal(Enumerable.Range(1, slots.Count).ToList(), slots.Select(s => s.Slot_Index).OrderBy(i => i).ToList());
    }

    [Theory, MemberData(nameof(Sections))]
    public void SectionGoalHasWhatItCounts(string key, int ordinal)
    {
        var map = ReadMap(key, ordinal);
        var row = SectionRow(key, ordinal);
        Assert.NotNull(row);
        // The parse is case-sensitive, so a goal name must be spelled as the enum spells it.
        Assert.True(Enum.TryParse<LevelGoalType>(row.Goal_Type, false, out var goal), $"{key} section {ordinal}: \"{row.Goal_Type}\" is no goal type");
        Assert.NotNull(row.GetDisalloweAbilities());
        var triggers = Objects(map, "LevelTrigger").ToList();
        // Only these goals need something checked here; enemy defeat has its own test, and any
        // other goal type passes once its row parses.
        switch (goal)
        {
            case LevelGoalType.TriggerZone:
                Assert.True(triggers.Count > 0, $"{key} section {ordinal}: a trigger goal without a trigger zone");
                break;
            case LevelGoalType.Escort:
                Assert.Contains(triggers, t => t.Properties.GetString("ToTarget", "") == nameof(TriggerType.Zidude));
                break;
            case LevelGoalType.Score:
                // The goal can be met without a single toy: by the coins and gems within the hero's reach.
                var level = save.RawLevelData.Single(l => l.Level_Key == key);
                // The goal score belongs to the level but the worth is this section's alone, so
                // each score section must be able to meet the full goal by itself. A worth equal
                // to the goal is enough.
                int worth = ShippedLevels.Played(key, ordinal).CollectibleWorth;
                Assert.True(level.Goal_Score > 0 && level.Goal_Score <= worth, $"{key} section {ordinal}: a score goal of {level.Goal_Score}, collectibles worth {worth} in reach");
                break;
        }
    }

    [Theory, MemberData(nameof(Sections))]
    public void HeroRunsAndJumpsFromTheStartToTheExitInTime(string key, int ordinal)
    {
        var play = ShippedLevels.Played(key, ordinal);
        var (map, reach, exit, start) = (play.Map, play.Reach, play.Exit, play.Start);
        // Asked before the time, since an exit out of reach has an infinite time and would
        // otherwise be reported as merely too slow.
        Assert.True(reach.Reaches(exit), $"{key} section {ordinal}: the exit at {exit} is out of the hero's reach from {start}");
        var row = SectionRow(key, ordinal);
        // A limit of 60 s allows a path of 30 s. The time is that of the search's reduced run
        // speed, so a player at full speed has more to spare.
        Assert.True(reach.TimeTo(exit) <= row.Time_Limit_Seconds * PathShareOfTime,
            $"{key} section {ordinal}: the exit takes {reach.TimeTo(exit):0.0} s of a {row.Time_Limit_Seconds} s limit");
        // A zone that names no target counts as the player's here, so it must be reachable too;
        // zones meant for another target are passed over.
        if (Enum.TryParse<LevelGoalType>(row.Goal_Type, false, out var goal) && goal == LevelGoalType.TriggerZone)
            foreach (var zone in Objects(map, "LevelTrigger").Where(t => t.Properties.GetString("ToTarget", nameof(TriggerType.Player)) == nameof(TriggerType.Player)))
                Assert.True(ZoneReached(reach, zone), $"{key} section {ordinal}: the hero cannot reach the trigger zone {zone.Id}");
    }

    static TheoryData<string, int> SectionsOf(LevelGoalType goal)
    {
        var data = new TheoryData<string, int>();
        // Read afresh because test cases are gathered statically, with no instance whose save
        // could be used.
        var save = SaveJson.Read<GameSave>(File.ReadAllText(Path.Combine(RepoPaths.StreamingAssets, GameSave.SAVE_GAME_TEMPLATE)));
        foreach (var s in save.LevelSections.Where(s => s.Goal_Type == goal.ToString()))
            data.Add(s.Level_Key, s.Section_Ordinal);
        return data;
    }

    public static TheoryData<string, int> DefeatSections() => SectionsOf(LevelGoalType.EnemyDefeat);

    public static TheoryData<string, int> EscortSections() => SectionsOf(LevelGoalType.Escort);

    /// <summary>
    /// An escort counts every trigger zone, so its zones all wait for the protected character; the one
    /// character the section places walks the way it faces (right) along its row into a zone, with
    /// ground under every step and nothing in the way, and at its walking speed in time.
    /// </summary>
    [Theory, MemberData(nameof(EscortSections))]
    public void AnEscortsProtectedCharacterWalksIntoItsZoneInTime(string key, int ordinal)
    {
        var play = ShippedLevels.Played(key, ordinal);
        var zones = Objects(play.Map, "LevelTrigger").ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(zones);
        Assert.All(zones, z => Assert.Equal(nameof(TriggerType.Zidude), z.Properties.GetString("ToTarget", "")));
        // The character is recognised by the component on its template, not by its id. A toy with
        // no row or template yields null and is passed over.
        var walker = Assert.Single(Objects(play.Map, "Toy"), t => TemplateOf(DataManager.GetMechanicData(t.Properties.GetString("mechanic", "")))?.GetComponent<DreamerScript>() != null);
        // The search for a zone and the walk below only go towards larger x, so they hold only for
        // a character that faces right.
        Assert.Equal(Facing.right, TemplateOf(DataManager.GetMechanicData(walker.Properties.GetString("mechanic", ""))).GetComponent<DreamerScript>().currentFacing);
        var from = play.Cells.StandingCell(walker.Position);
        Assert.True(from != null, $"{key} section {ordinal}: the protected character stands on nothing");
        var (x0, y) = from.Value;
        // A zone qualifies when its left edge lies beyond the start column and the middle of the
        // row falls strictly inside its height. For row 1, a zone centred at (12, 2) and sized 2
        // by 2 starts at 11 and is 0.5 off the row's middle, under its half height of 1, so it
        // counts.
        var zone = zones.Where(z => z.Position.X - z.Size.X / 2f > x0 && Math.Abs(z.Position.Y - (y + 0.5f)) < z.Size.Y / 2f)
            .OrderBy(z => z.Position.X).FirstOrDefault();
        Assert.True(zone != null, $"{key} section {ordinal}: no zone ahead of the protected character on its row {y}");
        // The column holding the zone's left edge, where the walk ends: an edge at 11 or at 11.5
        // both give 11.
        int entry = (int)MathF.Floor(zone.Position.X - zone.Size.X / 2f);
        for (int x = x0; x <= entry; x++)
            Assert.True(play.Cells.CanStand(x, y), $"{key} section {ordinal}: the protected character's walk breaks off at ({x}, {y})");
        // One cell is one unit, so the columns crossed divided by the walking speed give seconds.
        // From column 3 to 11 that is 8 units.
        float walk = (entry - x0) / EnemyTemplates.DreamerWalk;
        var row = SectionRow(key, ordinal);
        Assert.True(walk <= row.Time_Limit_Seconds * PathShareOfTime, $"{key} section {ordinal}: the walk takes {walk:0.0} s of a {row.Time_Limit_Seconds} s limit");
    }

    /// <summary>
    /// A defeat goal counts the defeatable enemies the author placed and those the bar offers. Without
    /// one it is met the moment play starts, so every such section must count at least this many,
    /// whatever the bar's draw: placed ones, and slots whose every pool offers nothing but them.
    /// </summary>
    const int LeastDefeatsCounted = 2;

    [Theory, MemberData(nameof(DefeatSections))]
    public void ADefeatGoalCountsEnoughEnemiesAndThePlacedOnesStandInTheHerosReach(string key, int ordinal)
    {
        var play = ShippedLevels.Played(key, ordinal);
        int placed = 0;
        foreach (var toy in Objects(play.Map, "Toy"))
        {
            // Toys with no template, no entity or no Defeatable flag are skipped without failing,
            // as they add nothing to the goal.
            var entity = TemplateEntity(DataManager.GetMechanicData(toy.Properties.GetString("mechanic", "")));
            if (entity == null || (entity.EntityTags & EntityCategoryType.Defeatable) == 0) continue;
            placed++;
            var at = LevelScenes.ToyAt(toy);
            if (entity.gravityEnabled)
            {
                // An enemy under gravity comes to rest on the ground below it, so the hero must be
                // able to stand in that same cell.
                var cell = play.Cells.StandingCell(at);
                Assert.True(cell != null, $"{key} section {ordinal}: the enemy {toy.Id} stands on nothing at {at}");
                Assert.True(play.Reach.Reaches(cell.Value), $"{key} section {ordinal}: the enemy {toy.Id} at {cell} is out of the hero's reach");
                continue;
            }
            // A flier hangs where it is put: the hero jumps up to it.
            var (x, y) = SectionCells.CellOf(at + new Vector2(0f, 0.5f));
            // Touches looks only at distance from cells the hero reaches, not at terrain in
            // between, so a flier inside a wall has to be ruled out separately.
            Assert.False(play.Cells.Solid(x, y), $"{key} section {ordinal}: the enemy {toy.Id} at ({x}, {y}) is inside the terrain");
            Assert.True(play.Reach.Touches((x, y)), $"{key} section {ordinal}: the enemy {toy.Id} at ({x}, {y}) is out of the hero's reach");
        }
        // A slot counts only if none of its rows uses the player's pool and each pool holds
        // nothing but defeatable toys; one harmless toy could be drawn instead. All is also true
        // of an empty pool, which the catalogue test above refuses.
        int offered = save.SlotInfo.Where(s => s.Level_Key == key && s.Section_Ordinal == ordinal)
            .GroupBy(s => s.Slot_Index)
            .Count(slot => slot.All(s => s.Pool_Id != LevelManager.PlayerPoolId && DataManager.GetMechanicPool(s.Pool_Id).All(t => IsDefeatable(t))));
        // One placed enemy and one such slot meet the minimum of two, as do two of either kind.
        Assert.True(placed + offered >= LeastDefeatsCounted, $"{key} section {ordinal}: a defeat goal counting {placed} placed and {offered} offered enemies");
    }

    /// <summary>
    /// Gives null for a missing row as well as a missing template, so callers can chain onto it
    /// without checking first.
    /// </summary>
    static GameObject TemplateOf(MechanicData row) =>
        row != null && Resources.Exists(row.Mechanic_Path) ? Resources.Load<GameObject>(row.Mechanic_Path) : null;

    static EntityScript TemplateEntity(MechanicData row) => TemplateOf(row)?.GetComponent<EntityScript>();

    /// <summary>
    /// EntityTags is a set of flags, so the bit is masked out rather than compared: an entity may
    /// carry other tags as well.
    /// </summary>
    static bool IsDefeatable(MechanicData row) => TemplateEntity(row) is { } e && (e.EntityTags & EntityCategoryType.Defeatable) != 0;

    [Fact]
    public void AShippedSectionBuildsWithTheSharedTilesetFromTheLevelsFolder()
    {
        var section = LevelScenes.BuildSection(MapPath("Challenge_Nuzor", 0), 0, new GameObject(LevelScenes.SectionsRootName).Transform, BiomeLooks.For(BiomeTypes.Forest));

        Assert.NotNull(section);
        Assert.Equal(0, Log.Count(LogLevel.Error));
        var ground = section.GetComponentsInChildren<Tilemap>().Single(t => t.Name == "Default");
        // Checked first, because the sprite check below would pass on a ground with no cells.
        Assert.NotEmpty(ground.OccupiedCells);
        Assert.All(ground.OccupiedCells, c => Assert.NotNull(ground.GetTileData(c).Sprite));
    }

    /// <summary>The retractable spike's origin is its cell's lower-left corner: its author moves it there by half a cell.</summary>
    [Fact]
    public void AToyStandsAtItsFootMovedByItsAuthorsOffsets()
    {
        var spike = Assert.Single(Objects(ReadMap("Challenge_Visora", 0), "Toy"), t => t.Properties.GetString("mechanic", "") == TerrainToys.RetractableSpikeId);
        // Pins the offset in the map, since the position expected below is worked out from it.
        Assert.Equal(-0.5f, spike.Properties.GetFloat("dx"));

        var section = LevelScenes.BuildSection(MapPath("Challenge_Visora", 0), 0, new GameObject(LevelScenes.SectionsRootName).Transform, BiomeLooks.For(BiomeTypes.Forest));

        var built = Assert.Single(section.GetComponentsInChildren<DamageTerrainScript>());
        // Only x moves: a spike placed at x 12.5 is built at 12, with its y unchanged.
        Assert.Equal(new Vector2(spike.Position.X - 0.5f, spike.Position.Y), new Vector2(built.Transform.Position.X, built.Transform.Position.Y));
        // Being equal to its own floor means x is a whole number, so the origin lies on a cell's
        // left edge.
        Assert.Equal(MathF.Floor(built.Transform.Position.X), built.Transform.Position.X);
    }

    [Fact]
    public void AMapNamingATilesetAboveTheLevelsFolderIsRefused()
    {
        var levels = Path.Combine(DataFolder, "Levels");
        Directory.CreateDirectory(Path.Combine(levels, "Outside"));
        var tileset = Path.Combine(LevelsFolder, TerrainTileset.Folder, TerrainTileset.FileName);
        // The tileset is really put above the levels folder, so the refusal cannot come from a
        // missing file.
        File.Copy(tileset, Path.Combine(DataFolder, TerrainTileset.FileName));
        // The map will lie in Levels/Outside, from where two steps up lead to the data folder
        // itself, while the shipped path would stay inside Levels.
        var map = File.ReadAllText(MapPath("Challenge_Nuzor", 0)).Replace("../Tiles/terrain.tsj", "../../terrain.tsj");
        var path = Path.Combine(levels, "Outside", "Section_0.tmj");
        File.WriteAllText(path, map);

        var section = LevelScenes.BuildSection(path, 0, new GameObject(LevelScenes.SectionsRootName).Transform, BiomeLooks.For(BiomeTypes.Forest));

        Assert.Null(section);
        // The log text is checked as well as the null, so a section that failed to build for
        // another reason does not pass.
        Assert.True(Log.Contains(LogLevel.Error, "lies outside the level folder"));
    }

    /// <summary>The hero stands in a cell the zone's rectangle covers.</summary>
    static bool ZoneReached(HeroReach reach, TiledObject zone)
    {
        // A zone's position is its centre, so half the size either way gives its corners.
        var low = zone.Position - zone.Size / 2f;
        var high = zone.Position + zone.Size / 2f;
        // The middle of the hero's cell is tested, edges included. A zone from (9, 1) to (11, 3)
        // takes in cell (9, 1), whose middle is (9.5, 1.5), but not (11, 1), whose middle lies at
        // 11.5.
        return reach.Arrival.Keys.Any(c => c.Item1 + 0.5f >= low.X && c.Item1 + 0.5f <= high.X && c.Item2 + 0.5f >= low.Y && c.Item2 + 0.5f <= high.Y);
    }
}
