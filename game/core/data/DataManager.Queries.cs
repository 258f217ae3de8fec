/*
 * Looks up and changes rows held by GameSave.CurrentSave, which is the state these methods share,
 * so a save must be current before they are called. Unlocks end in setters that flip a row's found
 * flag, and PurchaseItem routes a bought item to the setter for its runtime type; a toy also
 * enters PlayerPool, which admits found toys only. Scores flow from UpdateHighScoreForLevel into
 * the level row and from there into the star total. A miss is handled differently from method to
 * method: null, an empty list, a logged error or an exception, so check before relying on one.
 */
using Engine;
using Engine.Graphics;
using CreationTool;

// Queries and updates over the catalogue rows of the current save. Ids compare as exact text; lists
// returned are new lists of the save's own rows. Nothing here queues a save: callers do.
public static partial class DataManager
{
    /// <summary>
    /// Read afresh at each use, so a change of current save shows in the next call; rows obtained
    /// earlier still belong to the previous save.
    /// </summary>
    static GameSave Save => GameSave.CurrentSave;

    // ---- Lookups of one row ----

    public static MechanicData GetMechanicData(string mechanicId) => Save.Mechanics.Find(m => m.Mechanic_Id == mechanicId);

    /// <summary>
    /// Same lookup as GetMechanicData but a miss is logged, so use the other one where an absent id
    /// is a normal case.
    /// </summary>
    public static MechanicData GetMechanic(string mechanicId)
    {
        var row = GetMechanicData(mechanicId);
        if (row == null) Log.Error($"Mechanic id {mechanicId} not found, returning null");
        return row;
    }

    /// <summary>Keys are matched ignoring case: the story opens its levels' book pages by the upper-cased key.</summary>
    public static RawLevelData GetLevel(string levelKey) =>
        Save.RawLevelData.Find(l => string.Equals(l.Level_Key, levelKey, StringComparison.OrdinalIgnoreCase));

    public static StickerData GetStickerData(string stickerId)
    {
        var row = Save.StickerData.Find(s => s.Sticker_Id == stickerId);
        if (row == null) Log.Error("Sticker " + stickerId + " doesn't exist");
        return row;
    }

    /// <summary>
    /// Hands the row out as IPurchaseable; SetDecorationFound has to cast it back to reach the
    /// found flag.
    /// </summary>
    public static IPurchaseable GetDecorationDataFromId(string decorationId)
    {
        var row = Save.Decorations.Find(d => d.Decoration_Id == decorationId);
        if (row == null) Log.Error("No decoration found at index " + decorationId);
        return row;
    }

    /// <summary>
    /// The result can also be null for a known id whose BarSprite is null; only an unknown id is
    /// logged.
    /// </summary>
    public static Sprite GetBarSpriteFromMechanic_ID(string mechanicId)
    {
        var row = GetMechanicData(mechanicId);
        if (row == null)
        {
            Log.Error($"Invalid Mechanic ID, {mechanicId}, do you need to DL data or do you mean the UI_ID?");
            return null;
        }
        return row.BarSprite;
    }

    /// <summary>
    /// Throws on an unknown id, so callers need no null check, unlike the sticker and mechanic
    /// lookups.
    /// </summary>
    public static ElementData GetElementData(string elementId) =>
        Save.ElementIDs.Find(e => e.Element_Id == elementId)
        ?? throw new InvalidDataException("Element " + elementId + " doesn't exist");

    /// <summary>
    /// Searches the Rifts table by Level_Id; GetLevel searches RawLevelData by Level_Key, and the
    /// two ids are not interchangeable here.
    /// </summary>
    public static RiftData GetLevelData(string levelId) =>
        Save.Rifts.Find(r => r.Level_Id == levelId)
        ?? throw new InvalidDataException("Element " + levelId + " doesn't exist");

    // ---- Lists and tables ----

    public static List<MechanicData> GetAllMechanics() => new(Save.Mechanics);

    public static List<MechanicData> GetFoundMechanics() => Save.Mechanics.FindAll(m => m.Is_Found);

    /// <summary>
    /// The dictionary compares keys with case, unlike GetLevel, so an upper-cased key that GetLevel
    /// accepts may be absent here. When a key is repeated the first row wins, the same row GetLevel
    /// would find.
    /// </summary>
    public static Dictionary<string, RawLevelData> GetLevels()
    {
        var levels = new Dictionary<string, RawLevelData>();
        foreach (var row in Save.RawLevelData) levels.TryAdd(row.Level_Key, row);
        return levels;
    }

    /// <summary>
    /// Needs the key in its stored casing; a key that only matches when case is ignored gives an
    /// empty list.
    /// </summary>
    public static List<RawLevelSection> GetSectionsForLevel(string levelKey) => Save.LevelSections.FindAll(s => s.Level_Key == levelKey);

    public static Dictionary<string, NPCData> GetNPCData()
    {
        var villagers = new Dictionary<string, NPCData>();
        foreach (var row in Save.NPCS)
            if (!villagers.TryAdd(row.NPC_Id, row))
                throw new InvalidDataException($"Villager id {row.NPC_Id} appears twice in the catalogue");
        return villagers;
    }

    /// <summary>Drop rate of each toy a container may release.</summary>
    public static Dictionary<string, float> GetContainerData(string containerId)
    {
        // A container id without rows gives an empty table, not an error.
        var drops = new Dictionary<string, float>();
        foreach (var row in Save.Containers)
        {
            if (row.Container_Id != containerId) continue;
            // Two rates for one toy would leave its chance ambiguous, so the whole query fails
            // instead of picking one.
            if (!drops.TryAdd(row.Mechanic_Id, row.Drop_Rate))
                throw new InvalidDataException($"Toy {row.Mechanic_Id} is listed twice for container {containerId}");
        }
        return drops;
    }

    /// <summary>
    /// The slot is compared exactly and All has no special handling. Catalogue stickers carry Hand
    /// or Foot, so pass those and not LeftHand or RightFoot, which would match nothing.
    /// </summary>
    public static List<StickerData> GetStickersInCategory(EquipmentSlots slot, bool includeNotFound) =>
        Save.StickerData.FindAll(s => s.SlotType == slot && (s.IsFound || includeNotFound));

    /// <summary>
    /// Lists only stickers still to be found, so it shrinks as they are collected and can become
    /// empty.
    /// </summary>
    public static List<StickerData> GetScenerySpawnerStickerList() =>
        Save.StickerData.FindAll(s => !s.IsFound && s.SpawnsFromScenerySpawner);

    public static List<string> GetAllCreationItemIDs(bool includeNotFound) =>
        Save.CreationItems.Where(c => c.IsFound || includeNotFound).Select(c => c.CreationItem_Id).ToList();

    /// <summary>Sprites of the found decorations of a kind; one still loading stands in the list as null.</summary>
    public static List<Sprite> GetAllMyDecoration(DecorationType type)
    {
        // Rows hold their kind as text, so the enum member's name must equal that text exactly;
        // renaming a member would empty these lists.
        var typeName = type.ToString();
        return Save.Decorations.Where(d => d.Is_Found && d.Type == typeName).Select(d => d.SpriteAsset).ToList();
    }

    public static List<DecorationData> GetAllMyDecorationByCreationItem(DecorationType type, bool includeNotFound, string creationItemId)
    {
        var typeName = type.ToString();
        return Save.Decorations.FindAll(d => (d.Is_Found || includeNotFound) && d.Type == typeName && d.CreationItem_Id == creationItemId);
    }

    public static List<PageData> GetAllPages(bool found) => Save.PageFragementIDs.FindAll(p => p.Is_Found == found);

    /// <summary>
    /// With found left null, pages in either state are returned; the explicit null test is needed
    /// because comparing a bool with a null bool? gives false.
    /// </summary>
    public static List<PageData> GetPagesForElement(string elementId, bool? found = null) =>
        Save.PageFragementIDs.FindAll(p => p.Element_Id == elementId && (found == null || p.Is_Found == found));

    public static int GetCountOfPagesFoundForElement(string elementId) =>
        Save.PageFragementIDs.Count(p => p.Element_Id == elementId && p.Is_Found);

    /// <summary>What a store offers up to a story sequence; bought items included, the shop marks them.</summary>
    public static List<IPurchaseable> GetPurchasableType(StoreCategory category, int sequenceId, Stores store)
    {
        var storeName = store.ToString();
        // The sequence limit is inclusive: a row with sequence 3 is on offer at sequence 3 and
        // later, but not at 2. The store is matched by the enum member's name.
        bool Offered(int rowSequence, string rowStore) => rowSequence <= sequenceId && rowStore == storeName;
        List<IPurchaseable> Decorations(string type) =>
            Save.Decorations.Where(d => d.Type == type && Offered(d.Sequence_Id, d.Store_Id)).Cast<IPurchaseable>().ToList();

        switch (category)
        {
            case StoreCategory.Sticker:
                return Save.StickerData.Where(s => Offered(s.Sequence_Id, s.Store_Id)).Cast<IPurchaseable>().ToList();
            case StoreCategory.Template:
                // Only whole templates are sold; the part templates come with the drawable items.
                return Decorations(nameof(DecorationType.TEMPLATE));
            case StoreCategory.Stamp:
                return Decorations(nameof(DecorationType.STAMP));
            case StoreCategory.Mechanic:
                return Save.Mechanics.Where(m => Offered(m.Sequence_Id, m.Store_Id)).Cast<IPurchaseable>().ToList();
            case StoreCategory.Pattern:
                return Decorations(nameof(DecorationType.PATTERN));
            default:
                // An unhandled category gives null, not an empty list, so callers must tell the
                // two apart.
                Log.Error("No valid type found ");
                return null;
        }
    }

    // ---- Found flags and other updates ----

    public static void SetMechanicFound(string mechanicId, bool isFound)
    {
        var row = SingleMechanic(mechanicId);
        if (row != null) row.Is_Found = isFound;
    }

    /// <summary>
    /// Copies only the found flag into the save's row; other changes made to the passed object are
    /// not taken over.
    /// </summary>
    public static void UpdateMechanic(MechanicData mechanic)
    {
        var row = SingleMechanic(mechanic.Mechanic_Id);
        if (row != null) row.Is_Found = mechanic.Is_Found;
    }

    /// <summary>
    /// Collects every match instead of the first, so that a repeated id is noticed before a flag is
    /// written to one of several rows.
    /// </summary>
    static MechanicData SingleMechanic(string mechanicId)
    {
        var rows = Save.Mechanics.FindAll(m => m.Mechanic_Id == mechanicId);
        if (rows.Count > 1)
            throw new InvalidDataException($"Duplicate mechanic key has been found, data integrity breached Mechanic id is {mechanicId}");
        if (rows.Count == 0)
        {
            Log.Error($"Mechanic Id {mechanicId} not found no action taken");
            return null;
        }
        return rows[0];
    }

    public const string PlayerCreationItemId = "Player";

    /// <summary>The hero drawing's item is never marked here: it is always available.</summary>
    public static void SetCreationItemFound(string creationItemId, bool isFound)
    {
        // Leaves before the lookup, so this id is neither logged as missing nor checked for
        // duplicates.
        if (creationItemId == PlayerCreationItemId) return;
        var rows = Save.CreationItems.FindAll(c => c.CreationItem_Id == creationItemId);
        if (rows.Count > 1)
            throw new InvalidDataException($"Duplicate creationItemID key has been found, data integrity breached creationItemID id is {creationItemId}");
        if (rows.Count == 0)
        {
            Log.Error($"Creation Item Id {creationItemId} not found no action taken");
            return;
        }
        rows[0].IsFound = isFound;
    }

    /// <summary>
    /// For the hero item this reports the stored flag, which SetCreationItemFound leaves untouched,
    /// so false does not mean it is unavailable.
    /// </summary>
    public static bool HasCreationItemBeenFound(string creationItemId) =>
        Save.CreationItems.Any(c => c.CreationItem_Id == creationItemId && c.IsFound);

    /// <summary>
    /// The hero item is exempt because its flag is not set here and could otherwise hold the result
    /// at false. An empty table counts as complete.
    /// </summary>
    public static bool HaveAllCreationsItemsBeenFound() =>
        Save.CreationItems.All(c => c.CreationItem_Id == PlayerCreationItemId || c.IsFound);

    public static void SetStickerFound(string stickerId, bool isFound)
    {
        var row = GetStickerData(stickerId);
        if (row == null)
        {
            Log.Error($"Sticker with id {stickerId} could not be locatd to mark found");
            return;
        }
        row.IsFound = isFound;
    }

    public static void SetDecorationFound(string decorationId, bool isFound)
    {
        // The pattern does two jobs: it rejects a null result and casts the interface back to the
        // row type that has the flag.
        if (GetDecorationDataFromId(decorationId) is not DecorationData row)
        {
            Log.Error($"Cound not find Decoration {decorationId} to set found");
            return;
        }
        row.Is_Found = isFound;
    }

    /// <summary>
    /// An unknown page id is ignored without a log entry; a repeated one throws before anything is
    /// marked.
    /// </summary>
    public static void CollectPage(string pageId)
    {
        var rows = Save.PageFragementIDs.FindAll(p => p.Page_Id == pageId);
        if (rows.Count > 1) throw new InvalidDataException($"Page id {pageId} appears twice in the catalogue");
        if (rows.Count == 1) rows[0].Is_Found = true;
    }

    /// <summary>
    /// Swaps the row object in the list, so references to the previous object no longer reach the
    /// save. An unknown Level_Id adds nothing.
    /// </summary>
    public static void ModifyLevelData(RiftData rift)
    {
        int index = Save.Rifts.FindIndex(r => r.Level_Id == rift.Level_Id);
        if (index >= 0) Save.Rifts[index] = rift;
    }

    /// <summary>
    /// Only unlocks the item; no price is charged here. Null or another item type falls through
    /// without effect.
    /// </summary>
    public static void PurchaseItem(IPurchaseable item)
    {
        switch (item)
        {
            case StickerData sticker:
                SetStickerFound(sticker.Sticker_Id, true);
                break;
            case DecorationData decoration:
                SetDecorationFound(decoration.Decoration_Id, true);
                break;
            case MechanicData toy:
                // Must come before the pool call, which is made without force and throws for a toy
                // not marked found.
                SetMechanicFound(toy.Mechanic_Id, true);
                SetPlayerPoolItem(toy.Mechanic_Id, true, false);
                break;
        }
    }

    // ---- Owned toys, pools and slots ----

    /// <summary>Adds a toy to the player's pool or removes it; force marks it found first.</summary>
    public static void SetPlayerPoolItem(string mechanicId, bool put, bool force)
    {
        var pool = Save.PlayerPool;
        if (!put)
        {
            pool.Remove(mechanicId);
            return;
        }
        // Keeps each id in the pool once and the achievement call to real additions. It also
        // returns before force is looked at, so a toy already in the pool is not marked found
        // again.
        if (pool.Contains(mechanicId)) return;
        var row = GetMechanicData(mechanicId) ?? throw new InvalidDataException("Error: Could not find the specified Mechanic ID");
        // Changes the same row object that was fetched above, which is why the check on the next
        // line sees the new flag.
        if (force) SetMechanicFound(mechanicId, true);
        if (!row.Is_Found) throw new InvalidOperationException("Error: Trying to add Mechanic id not marked as Found to the player pool");
        pool.Add(mechanicId);
        AchievementTracker.UnlockedToy();
    }

    /// <summary>
    /// Installs a new list, so a reference to the old one keeps its ids. Found flags stay as they
    /// are.
    /// </summary>
    public static void ClearPlayerPool() => Save.PlayerPool = new List<string>();

    /// <summary>The owned toys, once per pool entry, shuffled over the whole list at every draw.</summary>
    public static List<MechanicData> GetPlayerPool()
    {
        // Pool ids without a mechanic row drop out silently. The shuffle below works on this new
        // list, so the order in the save is not disturbed.
        var owned = new List<MechanicData>();
        foreach (var row in Save.Mechanics)
            foreach (var id in Save.PlayerPool)
                if (id == row.Mechanic_Id) owned.Add(row);
        for (int i = owned.Count - 1; i >= 1; i--)
        {
            int j = GameRandom.Range(0, owned.Count);
            (owned[i], owned[j]) = (owned[j], owned[i]);
        }
        return owned;
    }

    public static List<MechanicData> GetMechanicPool(string poolId)
    {
        // TryParse also accepts numeric text, so a pool id made of digits never reaches the table:
        // "0" yields the player's pool and "7" throws.
        if (Enum.TryParse<Reserved_Pools>(poolId, false, out var reserved))
        {
            if (reserved == Reserved_Pools.Player) return GetPlayerPool();
            throw new InvalidDataException("Unhandled Reserved pool please add hadnling logic to GetMechanicPools in data manager");
        }
        // Toys come in the order of the pool's entries, unshuffled, repeated if listed twice and
        // included even when not yet found. An unknown pool gives an empty list.
        var toys = new List<MechanicData>();
        foreach (var entry in Save.Pools)
        {
            if (entry.Pool_Id != poolId) continue;
            foreach (var row in Save.Mechanics)
                if (row.Mechanic_Id == entry.Mechanic_Id) toys.Add(row);
        }
        return toys;
    }

    /// <summary>
    /// A set, because several slots of a section can name the same pool.
    /// </summary>
    public static HashSet<string> GetLevelPools(string levelKey, int sectionOrdinal) =>
        Save.SlotInfo.Where(s => s.Level_Key == levelKey && s.Section_Ordinal == sectionOrdinal).Select(s => s.Pool_Id).ToHashSet();

    public static List<SlotInfo> GetSlotInfo(int slotIndex, string levelKey, int sectionOrdinal) =>
        Save.SlotInfo.FindAll(s => s.Slot_Index == slotIndex && s.Level_Key == levelKey && s.Section_Ordinal == sectionOrdinal);

    // ---- Levels, stars and high scores ----

    public static LevelStatus GetLevelStatus(string levelKey) => GetLevel(levelKey)?.Status ?? LevelStatus.NotPlayed;

    /// <summary>A beaten level stays beaten.</summary>
    public static void UpdateLevelStatus(string levelKey, LevelStatus status)
    {
        var row = GetLevel(levelKey);
        // Only Beaten is locked; Played can still go back to NotPlayed. An unknown level is
        // ignored.
        if (row != null && row.Status != LevelStatus.Beaten) row.Status = status;
    }

    /// <summary>Keeps the better score and returns it; a new best recomputes the stars earned.</summary>
    public static int UpdateHighScoreForLevel(string levelKey, int score)
    {
        var row = GetLevel(levelKey);
        // For an unknown level the score comes back as if it were the best, but nothing is stored.
        if (row == null) return score;
        // With a best of 500, a score of 450 or 500 returns 500 and skips the star count, since no
        // stars can change.
        if (row.Player_High_Score >= score) return row.Player_High_Score;
        row.Player_High_Score = score;
        // Has to follow the assignment, because the sum reads the stored high scores.
        CalculateTotalStarsEarned();
        return score;
    }

    public static int GetStarsForLevel(string levelKey)
    {
        var row = GetLevel(levelKey);
        return row == null ? 0 : GetStarsForLevel(row);
    }

    /// <summary>Tiers are tested from the top, so a row without tier scores gives 3 stars for any score.</summary>
    public static int GetStarsForLevel(RawLevelData level)
    {
        int score = level.Player_High_Score;
        // Tested first so that an unplayed level with tier scores of 0 does not pass as 3 stars.
        // With tiers of 1000, 2000 and 3000, a score of 2500 fails the top test and gives 2.
        if (score == 0) return 0;
        if (score >= level.TIER_3_SCORE) return 3;
        if (score >= level.TIER_2_SCORE) return 2;
        if (score >= level.TIER_1_SCORE) return 1;
        return 0;
    }

    /// <summary>The stars of the challenges; story levels give none. A record without levels has none.</summary>
    public static void CalculateTotalStarsEarned() =>
        Save.StarsEarned = (Save.RawLevelData ?? new()).Where(l => !l.IsStoryChallenge).Sum(GetStarsForLevel);

    public static bool HasEarned3StarsOnAllLevels()
    {
        foreach (var row in Save.RawLevelData)
        {
            // Levels are picked by Level_Name, not Level_Key. If no row qualifies, the loop finds
            // no failure and the result is true.
            if (row.IsStoryChallenge || !AchievementTracker.ChallengeLevelstoBeat.Contains(row.Level_Name)) continue;
            if (GetStarsForLevel(row) < 3) return false;
        }
        return true;
    }

    /// <summary>
    /// An unknown level gives 0 for the three tiers, the same as a row without tier scores.
    /// </summary>
    public static void GetScoreTiersForLevel(string levelKey, out int tier1, out int tier2, out int tier3)
    {
        var row = GetLevel(levelKey);
        tier1 = row?.TIER_1_SCORE ?? 0;
        tier2 = row?.TIER_2_SCORE ?? 0;
        tier3 = row?.TIER_3_SCORE ?? 0;
    }

    // ---- Score values ----

    /// <summary>The first value row whose key a category of the event names (direct or indirect key by involvement).</summary>
    public static FullScoreInfo GetScoreValue(ScoreEventTypes eventType, bool playerInvolved)
    {
        var eventName = eventType.ToString();
        // Value rows form the outer loop, so their order decides between several matches. If an
        // event's categories name K2 and then K1, but the values list K1 first, the K1 category
        // wins.
        foreach (var value in Save.ScoreVals)
        {
            foreach (var category in Save.ScoreCats)
            {
                var key = playerInvolved ? category.DIRECT_KEY : category.INDIRECT_KEY;
                if (key == value.SCORE_KEY && category.EVENT_TYPE == eventName)
                    return new FullScoreInfo(category, value.INDIRECT_VAL, value.DIRECT_VAL, playerInvolved);
            }
        }
        // No match is not logged, so callers must expect null for an event without a value row.
        return null;
    }
}
