/*
 * Turns single game events into lasting achievement progress. Event methods mostly check the
 * platform, then either test a condition on the spot or add to a counter in the current save and
 * compare the new total with a threshold. Both routes end in TriggerAchievement, which drops
 * anything already recorded, so callers may report the same event again and again. Counter changes
 * ask for a delayed save themselves, because progress below a threshold has to survive too.
 */
using Engine;
using Vantor.Managers;

/// <summary>Achievement progress kept in the save record.</summary>
public class AchievementData
{
    public int CoinsSpentInShop;
    /// <summary>
    /// TalkedTo adds a name only when it is missing, so the length of either list is the number of
    /// different villagers met, not the number of talks.
    /// </summary>
    public List<NPCName> ZidudesTalkedTo = new();
    public List<NPCName> HumansTalkedTo = new();
    public int CoinsCollectedInVillages;
    public int SpeedBoostsUsed;
    /// <summary>
    /// May be null: TriggerAchievement reads null as nothing unlocked yet, and
    /// SetAchievementUnlocked then creates the list.
    /// </summary>
    public List<AchievementType> AchievementsUnlocked = new();
}

/// <summary>
/// Told when something achievement-worthy happens; keeps the counters in the save and decides when a
/// threshold is met. It works only while the game behaves as PC, except the three-star check of a
/// validated save.
/// </summary>
public static class AchievementTracker
{
    public const int VillageCoinsForAchievement = 200;
    public const int VillagersToTalkTo = 20;          // names per kind of villager
    public const int ShopCoinsForAchievement = 1000;
    public const int ScoreForAchievement = 4000;
    /// <summary>
    /// An exclusive bound, unlike the other thresholds here: 6 toys placed earn nothing, the 7th
    /// does.
    /// </summary>
    public const int ToysPlacedBeyond = 6;
    public const int StickersInEverySlot = 8;
    public const float AchievementSaveDelay = 15f;    // seconds; low priority, never postpones a pending save

    /// <summary>Level names of the challenge levels that count for three stars in all battles.</summary>
    public static readonly List<string> ChallengeLevelstoBeat = new()
    {
        "NUZOR",
        "REFUR",
        "VEDOLET",
        "VAROR",
        "RERAM",
        "BAGESIE",
        "LORESA",
        "NASAR",
        "MUZAXO",
        "PIBAS",
        "MAZIRBY",
        "ZAGE",
        "TOMAZ",
        "VILAL",
        "MAFEXBY",
        "NOFUN",
        "GEMO",
        "GAKUL",
        "BEFOM",
        "RABEN",
        "BULIRBY",
        "GUSE",
        "LUNES",
        "REZON",
        "KEZUN",
        "FUGOR",
        "MADA",
        "KETOL",
        "ROKUN",
        "DEGOS",
        "RUDIN",
        "GADIR",
        "BAFIL",
        "FALER",
        "SURESBY",
        "NITIBY",
        "NATILBY",
        "DOPIXO",
        "VILAX",
        "DOVAM",
        "BUSOR",
        "RADAXA",
        "MIMUR",
        "ZUDUM",
        "KUDOBY",
        "NUSOL",
        "LIFUN",
        "VISORA",
        "LOSIN",
        "VEGON",
        "LEFER",
        "ZATAL",
        "DONIN",
        "MUNIX",
        "ROLAMET",
        "BIRIL",
        "RASER",
        "BIGEMBY",
        "NASUX",
        "LASEN",
        "KETAM",
        "TAFEL",
        "PUPUMO",
        "DOTON",
        "GAMUS",
        "PINIX",
        "DAGER",
        "POVIR",
        "GAMAN",
    };

    /// <summary>Number of story sequences; the sequence player sets it once it knows its list.</summary>
    public static Func<int> TotalSequences;

    /// <summary>
    /// False while there is no GameManager, so events that arrive before one exists are dropped
    /// rather than counted later.
    /// </summary>
    static bool IsPC => GameManager.Instance != null && GameManager.Instance.CurrentPlatform == Platforms.PC;
    /// <summary>
    /// Needs a current save. Callers test IsPC first, so on other platforms the save is not
    /// touched.
    /// </summary>
    static AchievementData Progress => GameSave.CurrentSave.AchievementData;

    static void QueueSave() => GameManager.Instance?.QueueSave(AchievementSaveDelay);

    public static void UnlockedToy()
    {
        if (!IsPC) return;
        var save = GameSave.CurrentSave;
        // Compares sizes only, not which toys are in the two collections.
        if (save.PlayerPool.Count == save.Mechanics.Count) TriggerAchievement(AchievementType.COLLECT_ALL_TOYS);
    }

    public static void CoinCollected(int worth)
    {
        if (!IsPC) return;
        Progress.CoinsCollectedInVillages += worth;
        // Coins can arrive several at a time and jump over the threshold (198 + 5 = 203), hence >=
        // and not ==. Later coins pass this test again and are stopped by the unlocked list.
        if (Progress.CoinsCollectedInVillages >= VillageCoinsForAchievement) TriggerAchievement(AchievementType.COLLECT_200_COINS_IN_VILLAGE);
        // Needed even when nothing was unlocked, since the counter itself has changed.
        QueueSave();
    }

    public static void StarShardCollected()
    {
        if (IsPC) TriggerAchievement(AchievementType.COLLECT_SHARD);
    }

    public static void TalkedToZidude(NPCName name)
    {
        // IsPC is evaluated before the arguments, so Progress is read only on PC.
        if (IsPC) TalkedTo(Progress.ZidudesTalkedTo, name, AchievementType.SPEAK_WITH_ALL_ZIDUDES);
    }

    public static void TalkedToHuman(NPCName name)
    {
        if (IsPC) TalkedTo(Progress.HumansTalkedTo, name, AchievementType.SPEAK_WITH_ALL_HUMANS);
    }

    static void TalkedTo(List<NPCName> names, NPCName name, AchievementType achievement)
    {
        if (!names.Contains(name))
        {
            names.Add(name);
            QueueSave();
        }
        // Tested for a repeated name as well, so a save that already holds 20 names without the
        // unlock gets it at the next talk.
        if (names.Count >= VillagersToTalkTo) TriggerAchievement(achievement);
    }

    public static void SpeedBoostCollected()
    {
        if (!IsPC) return;
        Progress.SpeedBoostsUsed++;
        if (Progress.SpeedBoostsUsed >= Const.NUMBER_OF_SPEED_BOOSTS_TO_COLLECT) TriggerAchievement(AchievementType.COLLECT_50_SPEED_BOOSTS);
        QueueSave();
    }

    public static void BeatImaginationLevel(int score, int stars)
    {
        if (!IsPC) return;
        // The score counts whatever the number of stars, so one battle can unlock both a score and
        // a star achievement.
        if (score >= ScoreForAchievement) TriggerAchievement(AchievementType.SCORE_4000_POINTS);
        if (stars == 3)
        {
            TriggerAchievement(AchievementType.EARN_3_STARS);
            // Only a three-star result can complete the set, so the check over the levels is
            // skipped for other results. Two stars unlock nothing by themselves.
            if (DataManager.HasEarned3StarsOnAllLevels()) TriggerAchievement(AchievementType.EARN_3_STARS_IN_ALL_BATTLES);
        }
        else if (stars == 1)
        {
            TriggerAchievement(AchievementType.EARN_1_STAR);
        }
    }

    /// <summary>On every platform: called when a save is validated.</summary>
    public static void Check3StarAchievement()
    {
        if (DataManager.HasEarned3StarsOnAllLevels()) TriggerAchievement(AchievementType.EARN_3_STARS_IN_ALL_BATTLES);
    }

    public static void CheckToysPlaced(int toysPlaced)
    {
        if (IsPC && toysPlaced > ToysPlacedBeyond) TriggerAchievement(AchievementType.PLACE_7_TOYS);
    }

    public static void CheckIfReturnedToPlayMode(bool returnedToBuildMode)
    {
        // The flag means the player went back to build mode during the battle; only false earns
        // the achievement.
        if (IsPC && !returnedToBuildMode) TriggerAchievement(AchievementType.FINISH_BATTLE_WITHOUT_BULDMODE);
    }

    public static void CoinsSpentInShop(int coins)
    {
        if (!IsPC) return;
        Progress.CoinsSpentInShop += coins;
        if (Progress.CoinsSpentInShop >= ShopCoinsForAchievement) TriggerAchievement(AchievementType.SPEND_1000_COINS_IN_SHOP);
        QueueSave();
    }

    public static void DoviStack()
    {
        if (IsPC) TriggerAchievement(AchievementType.Dovi_4_Stack);
    }

    public static void RollyFlipped()
    {
        if (IsPC) TriggerAchievement(AchievementType.LAUNCH_A_ROLLY_USING_FLIPPER);
    }

    public static void CheckForStickerAchievement(List<StickerSaveData> equipped)
    {
        // A null list compares as not equal to 8, so it passes quietly without an unlock.
        if (IsPC && equipped?.Count == StickersInEverySlot) TriggerAchievement(AchievementType.USE_STICKER_IN_EVERY_SLOT);
    }

    public static void TriggeredNextSequence(int sequenceId)
    {
        // Until the sequence player has set TotalSequences the end of the story is unknown, so the
        // call is ignored.
        if (!IsPC || TotalSequences == null) return;
        // With 40 sequences, id 39 does not finish the game but id 40 does.
        if (sequenceId >= TotalSequences()) TriggerAchievement(AchievementType.FINISH_GAME);
    }

    public static void FinishedVillageDrawing()
    {
        if (IsPC && DataManager.HaveAllCreationsItemsBeenFound()) TriggerAchievement(AchievementType.COMPLETE_ALL_DRAWINGS);
    }

    public static void ToyDestroyedToy()
    {
        if (IsPC) TriggerAchievement(AchievementType.TOY_DESTORYS_TOY);
    }

    public static void Achieved4XCombo()
    {
        if (IsPC) TriggerAchievement(AchievementType.COMBO_4X);
    }

    /// <summary>An achievement not yet recorded is recorded in the save, reported to the platform and asks for a save in 15 s.</summary>
    public static void TriggerAchievement(AchievementType achievement)
    {
        var progress = GameSave.CurrentSave?.AchievementData;
        // Keeps the platform from being told twice. Without a current save there is no record to
        // check, so the unlock is reported on each call.
        if (progress?.AchievementsUnlocked != null && progress.AchievementsUnlocked.Contains(achievement)) return;
        if (progress != null) SetAchievementUnlocked(achievement);
        // The enum member's name is the id sent to the platform, so renaming a member such as
        // Dovi_4_Stack changes the id.
        PlatformAchievements.Unlock(achievement.ToString());
        QueueSave();
    }

    /// <summary>
    /// Only writes the record: no report to the platform and no save request, which
    /// TriggerAchievement adds. Needs a current save; a second call for the same achievement
    /// changes nothing.
    /// </summary>
    public static void SetAchievementUnlocked(AchievementType achievement)
    {
        var progress = GameSave.CurrentSave.AchievementData;
        progress.AchievementsUnlocked ??= new List<AchievementType>();
        if (!progress.AchievementsUnlocked.Contains(achievement)) progress.AchievementsUnlocked.Add(achievement);
    }
}
