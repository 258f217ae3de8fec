using System.Numerics;
using Engine;
using Engine.Graphics;

// Catalogue rows held in the save record. A field's name is its JSON key (spellings included) and
// fields are declared in the order the file lists them. Queries hand out these very objects, so a
// caller that changes a row changes the save.

/// <summary>A store item of the shop: stickers, toys and decorations.</summary>
public interface IPurchaseable
{
    int Cost();
    string AssetLoadPath();
    Sprite StoreSprite();
    string Id();
    StoreCategory Category();
    bool IsFound();
    bool HasBeenPurchased();
}

/// <summary>One toy.</summary>
public class MechanicData : IPurchaseable
{
    public string Mechanic_Id;
    public string Mechanic_Path;
    public bool Is_Found;
    /// <summary>The toy's icon, loaded at every save load.</summary>
    [NonSerialized] public Sprite BarSprite;
    public string Store_Id;
    public int Cost;
    public int Sequence_Id;
    public string NPC;
    public bool StartsWith;

    int IPurchaseable.Cost() => Cost;
    string IPurchaseable.AssetLoadPath() => Mechanic_Path;
    Sprite IPurchaseable.StoreSprite() => BarSprite;
    string IPurchaseable.Id() => Mechanic_Id;
    StoreCategory IPurchaseable.Category() => StoreCategory.Mechanic;
    bool IPurchaseable.IsFound() => Is_Found;
    // A toy can be found in a level without being owned; only the player pool makes it bought.
    bool IPurchaseable.HasBeenPurchased() => GameSave.CurrentSave?.PlayerPool?.Contains(Mechanic_Id) == true;
}

/// <summary>One level. Keys the file leaves out keep the defaults set here.</summary>
public class RawLevelData
{
    public string Level_Key = "";
    public string Reward_Type = "";
    public string Reward_ID = "";
    public int Bonus_Imagination;
    public string State_Trigger = "";
    public string Scene_Path = "";
    public int Player_High_Score;
    public BiomeTypes Biome = BiomeTypes.Forest;
    public int NumberOfButtons;
    public LevelStatus Status = LevelStatus.NotPlayed;
    public int Goal_Score;
    public string Level_Description = "No Description";
    public string Level_Name = "No Name";
    public float Time_Limit_Seconds = 40f;   // seconds
    public bool IsStoryChallenge;
    public string Goal_Type = "Score";
    public int TIER_1_SCORE;
    public int TIER_2_SCORE;
    public int TIER_3_SCORE;
    public string TIER_1_REWARD = "";
    public string TIER_2_REWARD = "";
    public string TIER_3_REWARD = "";

    public RawLevelData() { }

    public RawLevelData(RawLevelData other)
    {
        Level_Key = other.Level_Key;
        Reward_Type = other.Reward_Type;
        Reward_ID = other.Reward_ID;
        Bonus_Imagination = other.Bonus_Imagination;
        State_Trigger = other.State_Trigger;
        Scene_Path = other.Scene_Path;
        Player_High_Score = other.Player_High_Score;
        Biome = other.Biome;
        NumberOfButtons = other.NumberOfButtons;
        Status = other.Status;
        Goal_Score = other.Goal_Score;
        Level_Description = other.Level_Description;
        Level_Name = other.Level_Name;
        Time_Limit_Seconds = other.Time_Limit_Seconds;
        IsStoryChallenge = other.IsStoryChallenge;
        Goal_Type = other.Goal_Type;
        TIER_1_SCORE = other.TIER_1_SCORE;
        TIER_2_SCORE = other.TIER_2_SCORE;
        TIER_3_SCORE = other.TIER_3_SCORE;
        TIER_1_REWARD = other.TIER_1_REWARD;
        TIER_2_REWARD = other.TIER_2_REWARD;
        TIER_3_REWARD = other.TIER_3_REWARD;
    }
}

/// <summary>One section of a level.</summary>
public class RawLevelSection
{
    public string Level_Key;
    public int Section_Ordinal;
    public string Goal_Type;
    public string Goal_Extra;
    public float Time_Limit_Seconds;   // seconds
    /// <summary>Comma-separated PlayerAbility names the hero may not use here.</summary>
    public string Disallowed_Abilities;

    List<PlayerAbility> disallowedAbilities;

    /// <summary>
    /// The parsed abilities, kept after the first call. A blank text disallows nothing. A piece that is no
    /// ability name logs and gives null; the pieces read before it are what later calls return.
    /// </summary>
    public List<PlayerAbility> GetDisalloweAbilities()
    {
        if (disallowedAbilities != null) return disallowedAbilities;
        disallowedAbilities = new List<PlayerAbility>();
        if (string.IsNullOrWhiteSpace(Disallowed_Abilities)) return disallowedAbilities;
        foreach (var piece in Disallowed_Abilities.Split(','))
        {
            var name = piece.Trim();
            if (!Enum.GetNames<PlayerAbility>().Contains(name))
            {
                Log.Error("Exception when parsing sissalowed abilitys " + $"'{name}' is no PlayerAbility name");
                return null;
            }
            disallowedAbilities.Add(Enum.Parse<PlayerAbility>(name));
        }
        return disallowedAbilities;
    }
}

/// <summary>One sticker; the first letter of its id gives its category.</summary>
public class StickerData : IPurchaseable
{
    public string Sticker_Id;
    public string Sticker_Name;
    public string Sticker_Sprite_Path;
    public string Sticker_Sprite_Path_Left;
    public bool IsFound;
    public string Store_Id;
    public int Cost;
    public int Sequence_Id;
    public bool SpawnsFromScenerySpawner;
    public CreationTool.EquipmentSlots SlotType;
    [NonSerialized] public Sprite StickerSprite;
    [NonSerialized] public Sprite AltStickerSprite;

    int IPurchaseable.Cost() => Cost;
    string IPurchaseable.AssetLoadPath() => Sticker_Sprite_Path;
    Sprite IPurchaseable.StoreSprite() => StickerSprite;
    string IPurchaseable.Id() => Sticker_Id;
    StoreCategory IPurchaseable.Category() => StoreCategory.Sticker;
    bool IPurchaseable.IsFound() => IsFound;
    bool IPurchaseable.HasBeenPurchased() => IsFound;
}

/// <summary>A sticker placed on the hero or on an outfit loadout.</summary>
public class StickerSaveData
{
    public string StickerID;
    public CreationTool.EquipmentSlots SlotType;
    public float ScaleX, ScaleY, ScaleZ;
    public float OffsetX, OffsetY;
    public float Rotation;   // degrees

    public Vector2 Offset
    {
        get => new(OffsetX, OffsetY);
        set { OffsetX = value.X; OffsetY = value.Y; }
    }

    public Vector3 Scale
    {
        get => new(ScaleX, ScaleY, ScaleZ);
        set { ScaleX = value.X; ScaleY = value.Y; ScaleZ = value.Z; }
    }
}

/// <summary>A stamp, template or pattern of the drawing tool.</summary>
public class DecorationData : IPurchaseable
{
    /// <summary>Name of a DecorationType value.</summary>
    public string Type;
    public string Decoration_Id;
    public string Sprite_Path;
    public bool Is_Found;
    public string Location_Key;
    public string Level_Id;
    [NonSerialized] public Sprite SpriteAsset;
    public string Store_Id;
    public int Cost;
    public int Sequence_Id;
    public string CreationItem_Id;

    int IPurchaseable.Cost() => Cost;
    string IPurchaseable.AssetLoadPath() => Sprite_Path;
    Sprite IPurchaseable.StoreSprite() => SpriteAsset;
    string IPurchaseable.Id() => Decoration_Id;
    // The shop files every decoration under stamps, templates and patterns included.
    StoreCategory IPurchaseable.Category() => StoreCategory.Stamp;
    bool IPurchaseable.IsFound() => Is_Found;
    bool IPurchaseable.HasBeenPurchased() => Is_Found;
}

/// <summary>Found flag of one drawable item.</summary>
public class CreationItemData
{
    public string CreationItem_Id;
    public bool IsFound;
}

/// <summary>One villager.</summary>
public class NPCData
{
    public string NPC_Id;
    public string Current_State;
    public string Human_Name;
    public string Zidude_Name;
    public string Human_Prefab_Path;
    public string Zidude_Prefab_Path;
    public string Level_Key;
    public string Pool_Key;
    public int Ordinal;
    public bool Completed;
    public int ChallengeUnlockSequence;
    public string TriggerStoryProgression;
    public string StoryStarsRequired;
    public string CreationItem_Id;
    public int CreationItem_SequenceId;
    public bool Is_Store;
}

/// <summary>The toy belongs to the named pool.</summary>
public class PoolData
{
    public string Mechanic_Id;
    public string Pool_Id;
}

/// <summary>A toy-bar slot of a level section draws from the named pool.</summary>
public class SlotInfo
{
    public string Level_Key;
    public string Pool_Id;
    public int Slot_Index;
    public int Section_Ordinal;
}

/// <summary>A container may drop the toy at this rate.</summary>
public class ContainerData
{
    public string Mechanic_Id;
    public string Container_Id;
    public float Drop_Rate;
}

public class ScoreValues
{
    public string SCORE_KEY;
    public int DIRECT_VAL;
    public int INDIRECT_VAL;
}

public class ScoreCategories
{
    /// <summary>Name of a ScoreEventTypes value.</summary>
    public string EVENT_TYPE;
    public string DIRECT_KEY;
    public string INDIRECT_KEY;
    public bool RECIEVE_COMBO;
    public bool INCREMENT_COMBO;
    public bool ALLOW_DOUBLE;
    public string DISPLAY_TEXT;
}

/// <summary>The result of a score lookup: the category and the value that applies.</summary>
public class FullScoreInfo
{
    public ScoreCategories ScoreCat;
    public int FinalValue;

    public FullScoreInfo(ScoreCategories category, int indirectValue, int directValue, bool playerInvolved)
    {
        ScoreCat = category;
        FinalValue = playerInvolved ? directValue : indirectValue;
    }
}

public class PageData
{
    public string Page_Id;
    public string Element_Id;
    public string Level_Id;
    public bool Is_Found;
}

public class ElementData
{
    public string Element_Id;
    public string Element_Name;
    public string Icon_Path;
    public string Asset_Path;
    public int Ink_Cost;
    public int Page_Count;
    public bool Is_Found;
}

public class RiftData
{
    public string Level_Id;
    public string Current_State;
    public int Gems_Max;
    public int Current_Gems;
    public int Coins_Max;
    public int Coins_High_Score;
    public bool Is_Finished;
    public bool Zidude_Is_Saved;
}

/// <summary>A tuning row; its name is a GameSettingsKey name.</summary>
public class GameSettingsData
{
    public string Name;
    public float Value;
}

public class Decos
{
    public List<DecorationData> payload;
}

public class JsonListDownload<T>
{
    public List<T> payload;
}
