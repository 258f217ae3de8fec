/*
 * Fills the save's catalogue rows with sprites, gathers toy templates for a level, picks village
 * snapshots by story step and parses level rewards. PreLoadAssets only starts the sprite loads,
 * and their callbacks write into the rows later, while the snapshot lists are filled and sorted
 * when LoadVillageSnapshots returns. The toy loaders are coroutines and do nothing until stepped.
 * GetSnapshotForSequenceNumber reads the two shared snapshot lists, so it finds nothing before
 * they are loaded.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Graphics;
using Vantor.Mechanics;
using Vantor.MenuSystem;

public static partial class DataManager
{
    public const string UI_ICON_PREFIX = "Icon_";
    public const string UI_DISPLAY_PREFIX = "UIDisplay_";
    /// <summary>Frame seconds a toy pool may take to arrive before the level gets what has come.</summary>
    public const float MechanicPoolTimeout = 3f;

    /// <summary>
    /// Both lists are replaced as a whole by LoadVillageSnapshots, so a reference taken earlier
    /// keeps the old contents.
    /// </summary>
    public static List<TextAsset> _ZevevedirVillageSnapshots = new();
    public static List<TextAsset> _DeredezedVillageSnapshots = new();

    /// <summary>Runs at the end of every save load, without waiting for any load it starts.</summary>
    public static void PreLoadAssets()
    {
        // A save without this list counts as an empty one. A failed decoration load stays silent,
        // while toys and stickers log theirs.
        foreach (var decoration in Save.Decorations ?? new List<DecorationData>())
        {
            var row = decoration;
            LoadSprite(row.Sprite_Path, sprite => row.SpriteAsset = sprite, logFailure: false);
        }
        foreach (var toy in Save.Mechanics ?? new List<MechanicData>())
        {
            var row = toy;
            LoadSprite(GetUIIconPath(row), sprite => row.BarSprite = sprite, logFailure: true);
        }
        LoadStickers();
        LoadVillageSnapshots();
        CalculateTotalStarsEarned();
        LoadBannedWords();
    }

    /// <summary>
    /// Derives each sticker's slot from the first letter of its id, then starts its sprite loads.
    /// The match is case-sensitive: 'H' gives Head, 'h' falls to the default branch.
    /// </summary>
    public static void LoadStickers()
    {
        foreach (var sticker in Save.StickerData ?? new List<StickerData>())
        {
            if (string.IsNullOrEmpty(sticker.Sticker_Id)) continue;
            var row = sticker;
            switch (row.Sticker_Id[0])
            {
                case 'A': row.SlotType = CreationTool.EquipmentSlots.Hand; break;
                case 'B': row.SlotType = CreationTool.EquipmentSlots.Back; break;
                case 'F': row.SlotType = CreationTool.EquipmentSlots.Foot; break;
                case 'H': row.SlotType = CreationTool.EquipmentSlots.Head; break;
                // An unknown letter only logs; the row keeps the slot type it had and its sprites
                // still load.
                default:
                    Log.Error("The sticker ID might be wrong, cannot find sticker category: " + row.Sticker_Id[0]);
                    break;
            }
            LoadSprite(row.Sticker_Sprite_Path, sprite => row.StickerSprite = sprite, logFailure: true);
            // Without a left path AltStickerSprite stays as it is, whereas calling LoadSprite
            // would set it to null.
            if (!string.IsNullOrEmpty(row.Sticker_Sprite_Path_Left))
                LoadSprite(row.Sticker_Sprite_Path_Left, sprite => row.AltStickerSprite = sprite, logFailure: true);
        }
    }

    /// <summary>
    /// Hands null to the callback for an empty key, at once, and for a failed load, on completion,
    /// so a sprite already on the row is cleared in both cases.
    /// </summary>
    static void LoadSprite(string key, Action<Sprite> store, bool logFailure)
    {
        if (string.IsNullOrEmpty(key))
        {
            store(null);
            return;
        }
        var handle = AssetLoader.LoadAssetAsync<Sprite>(key);
        handle.Completed += h =>
        {
            if (h.Status == AsyncStatus.Succeeded) store(h.Result);
            else
            {
                store(null);
                if (logFailure) Log.Error(string.Format(CultureInfo.InvariantCulture, "Loading of asset failed with code {0}", h.Error));
            }
        };
    }

    public static string GetUIIconPath(MechanicData toy) => UI_ICON_PREFIX + toy.Mechanic_Id;
    public static string GetUIDisplayPath(MechanicData toy) => UI_DISPLAY_PREFIX + toy.Mechanic_Id;
    public static string GetUIDisplayPath(string toyId) => UI_DISPLAY_PREFIX + toyId;

    /// <summary>Loads a toy's animated menu preview and hands its component to the callback (null when none came).</summary>
    public static void GetUIDisplayToy(string toyId, Action<UIDisplayToy> callback)
    {
        string key = GetUIDisplayPath(toyId);
        var handle = AssetLoader.LoadAssetAsync<GameObject>(key);
        handle.Completed += h =>
        {
            if (h.Status != AsyncStatus.Succeeded)
            {
                Log.Error("Failed to load UIDisplay at path: " + key);
                callback?.Invoke(null);
                return;
            }
            // The callback also gets null when the load succeeds but the object carries no
            // UIDisplayToy.
            callback?.Invoke(h.Result.GetComponent<UIDisplayToy>());
        };
    }

    // ---- toy templates for a level ----

    public static IEnumerator LoadMechanicPool(string poolId, Action<List<GameObject>> poolCallback, Action onComplete) =>
        LoadMechanics(GetMechanicPool(poolId), stampIds: true, poolCallback, onComplete);

    public static IEnumerator LoadAllMechanics(Action<List<GameObject>> poolCallback, Action onComplete) =>
        LoadMechanics(GetAllMechanics(), stampIds: false, poolCallback, onComplete);

    /// <summary>
    /// Starts the loads together, then waits frame by frame until they have finished or the time is
    /// up. With stampIds each template gets its row's id; without it, failed loads are logged
    /// instead. Templates are listed in order of arrival, not row order.
    /// </summary>
    static IEnumerator LoadMechanics(List<MechanicData> rows, bool stampIds, Action<List<GameObject>> poolCallback, Action onComplete)
    {
        var templates = new List<GameObject>();
        int completed = 0;
        float timeout = MechanicPoolTimeout;
        foreach (var toy in rows)
        {
            var row = toy;
            var handle = AssetLoader.LoadAssetAsync<GameObject>(row.Mechanic_Path);
            handle.Completed += h =>
            {
                // Counted before the result is checked, so a failed load or an object without an
                // IMechanic still ends the wait; it is just left out of the templates.
                completed++;
                var mechanic = h.Result?.GetComponent<IMechanic>();
                if (mechanic != null)
                {
                    templates.Add(h.Result);
                    if (stampIds) mechanic.MechanicID = row.Mechanic_Id;
                }
                if (!stampIds && h.Status != AsyncStatus.Succeeded) Log.Error("Mechanic failed at path " + row.Mechanic_Path);
            };
        }
        // With no rows the loop is skipped and both callbacks run in the first step. A timeout
        // logs once, because the next check ends the loop, and the callbacks still run.
        while (completed < rows.Count && timeout > 0f)
        {
            timeout -= Time.DeltaTime;
            if (timeout <= 0f) Log.Error("Time out loading assets");
            yield return null;
        }
        poolCallback?.Invoke(templates);
        onComplete?.Invoke();
    }

    // ---- village snapshots ----

    public static void LoadVillageSnapshots()
    {
        _ZevevedirVillageSnapshots = Resources.LoadAll<TextAsset>("VillageSnapshots/Zevevedir");
        _DeredezedVillageSnapshots = Resources.LoadAll<TextAsset>("VillageSnapshots/Deredezed");
        _ZevevedirVillageSnapshots.Sort(SnapshotComparer);
        _DeredezedVillageSnapshots.Sort(SnapshotComparer);
    }

    /// <summary>Orders snapshot assets by the first number in their names, else by name.</summary>
    public static int SnapshotComparer(TextAsset a, TextAsset b)
    {
        string na = SnapshotKey(a.Name), nb = SnapshotKey(b.Name);
        string da = FirstDigits(na), db = FirstDigits(nb);
        // Comparing as numbers puts "Sequence_Day_9" before "Sequence_Day_12", which plain text
        // order would reverse. Equal digits, as in Day_9 and Night_9, missing digits or a number
        // too large for a long fall through to ordinal text order.
        if (da.Length > 0 && db.Length > 0 && da != db
            && long.TryParse(da, NumberStyles.None, CultureInfo.InvariantCulture, out var va)
            && long.TryParse(db, NumberStyles.None, CultureInfo.InvariantCulture, out var vb))
            return va.CompareTo(vb);
        return string.CompareOrdinal(na, nb);
    }

    /// <summary>
    /// Cuts the name at its first dash and drops spaces, so digits after a dash don't affect the
    /// order.
    /// </summary>
    static string SnapshotKey(string name)
    {
        int dash = name.IndexOf('-');
        return (dash >= 0 ? name[..dash] : name).Replace(" ", "");
    }

    /// <summary>
    /// Returns the first run of ASCII digits, so "Day_12_3" gives "12"; a text without digits gives
    /// an empty string.
    /// </summary>
    static string FirstDigits(string s)
    {
        int start = 0;
        while (start < s.Length && !char.IsAsciiDigit(s[start])) start++;
        int end = start;
        while (end < s.Length && char.IsAsciiDigit(s[end])) end++;
        return s[start..end];
    }

    /// <summary>
    /// Any village other than Village_Deredezed reads the Zevevedir list. Day and night are looked
    /// up separately, so they may come from different steps, and either can be null.
    /// </summary>
    public static void GetSnapshotForSequenceNumber(VillageType village, int sequence, out TextAsset day, out TextAsset night)
    {
        var list = village == VillageType.Village_Deredezed ? _DeredezedVillageSnapshots : _ZevevedirVillageSnapshots;
        day = FindSnapshot(list, village, "Day", sequence);
        night = FindSnapshot(list, village, "Night", sequence);
    }

    static TextAsset FindSnapshot(List<TextAsset> list, VillageType village, string phase, int sequence)
    {
        // Finds the highest snapshot number not above the sequence: with 1, 5 and 9 present,
        // sequence 7 gives 5. Starting at 1 makes snapshot 1 the fallback for lower sequences.
        int number = 1;
        foreach (var asset in list)
        {
            var parts = asset.Name.Split('_');
            if (parts.Length < 2) continue;
            if (parts[^2] == phase && int.TryParse(parts[^1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int k)
                && k <= sequence && k >= number)
                number = k;
        }
        // The name is rebuilt from the number and must match exactly, village prefix included;
        // otherwise the result is null.
        string wanted = village + "_Sequence_" + phase + "_" + number.ToString(CultureInfo.InvariantCulture);
        return list.FirstOrDefault(a => a.Name == wanted);
    }

    // ---- rewards ----

    public static List<RewardMenu.RewardInfo> GetRewardsForLevel(string levelKey)
    {
        // An unknown level gives an empty list. A known one gives three entries in tier order,
        // with null where a reward text can't be parsed, so the index still tells the tier.
        var row = GetLevel(levelKey);
        if (row == null) return new List<RewardMenu.RewardInfo>();
        return new List<RewardMenu.RewardInfo> { ParseReward(row.TIER_1_REWARD), ParseReward(row.TIER_2_REWARD), ParseReward(row.TIER_3_REWARD) };
    }

    public static RewardMenu.RewardInfo ParseReward(string reward)
    {
        // Expects exactly one colon, as in "Sticker:A1"; null, empty or differently split text
        // gives null.
        var parts = (reward ?? "").Split(':');
        if (parts.Length != 2) return null;
        var info = new RewardMenu.RewardInfo { Count = 1, Id = parts[1] };
        switch (parts[0])
        {
            case "Sticker": info.Type = RewardType.Sticker; break;
            case "Coins":
                info.Type = RewardType.Coins;
                // "Coins:25" gives Count 25 and keeps "25" as the Id; an amount that is no integer
                // leaves Count at 1.
                if (int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount)) info.Count = amount;
                break;
            default: info.Type = RewardType.Toy; break; // "Mechanic" and anything else
        }
        return info;
    }
}
