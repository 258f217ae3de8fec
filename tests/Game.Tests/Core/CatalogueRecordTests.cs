/*
 * Tests the records that describe catalogue rows and level data, without going through
 * DataManager. Most tests build one record in memory, then read it through its own methods or
 * through the IPurchaseable interface. The ownership test also needs GameSave.CurrentSave, because
 * a toy looks up its owner's pool there. The last tests push records through SaveJson to pin what
 * is written, what is left out and what a copy must carry.
 */
using Engine;

namespace Game.Tests.Core;

public class CatalogueRecordTests : WorldTest
{
    /// <summary>
    /// Names are split at commas and a space after the comma is tolerated. Null and empty text both
    /// give an empty array, not null, and log no error.
    /// </summary>
    [Theory]
    [InlineData("SB,GP", new[] { PlayerAbility.SB, PlayerAbility.GP })]
    [InlineData("SB, TH", new[] { PlayerAbility.SB, PlayerAbility.TH })]
    [InlineData("", new PlayerAbility[0])]
    [InlineData(null, new PlayerAbility[0])]
    public void DisallowedAbilitiesAreReadByName(string text, PlayerAbility[] expected)
    {
        var section = new RawLevelSection { Disallowed_Abilities = text };

        Assert.Equal(expected, section.GetDisalloweAbilities());
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The text "1" is refused although Enum.Parse would accept digits, so only names count as
    /// abilities.
    /// </summary>
    [Theory]
    [InlineData("SB,Fly")]
    [InlineData("SB,1")]
    public void AnUnknownAbilityLogsAndLaterCallsKeepWhatWasReadBeforeIt(string text)
    {
        var section = new RawLevelSection { Disallowed_Abilities = text };

        Assert.Null(section.GetDisalloweAbilities());
        Assert.True(Log.Contains(LogLevel.Error, "Exception when parsing sissalowed abilitys "));
        // The order of the two calls matters: the failing first call returns null, but SB was
        // already stored before the bad name, so the second call on the same section returns just
        // SB.
        Assert.Equal(new[] { PlayerAbility.SB }, section.GetDisalloweAbilities());
    }

    [Fact]
    public void AFoundToyIsNotBoughtUntilThePlayerOwnsIt()
    {
        GameSave.CurrentSave = new GameSave { PlayerPool = new() };
        // Typed as the interface because Cost is a value on the class and a method on
        // IPurchaseable.
        IPurchaseable toy = new MechanicData { Mechanic_Id = "Roly", Is_Found = true, Cost = 30, Mechanic_Path = "Toys/Roly" };

        Assert.True(toy.IsFound());
        Assert.False(toy.HasBeenPurchased());
        // Ownership is looked up at the time of the call, so adding the id to the pool changes the
        // answer of the same toy object.
        GameSave.CurrentSave.PlayerPool.Add("Roly");
        Assert.True(toy.HasBeenPurchased());
        Assert.Equal((30, "Toys/Roly", "Roly", StoreCategory.Mechanic), (toy.Cost(), toy.AssetLoadPath(), toy.Id(), toy.Category()));
    }

    /// <summary>
    /// Unlike a toy, a sticker has no separate ownership: its IsFound flag answers both questions,
    /// and no player pool is set up here.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStickerIsBoughtExactlyWhenFound(bool found)
    {
        IPurchaseable sticker = new StickerData { Sticker_Id = "H_Crown", IsFound = found };

        Assert.Equal(found, sticker.IsFound());
        Assert.Equal(found, sticker.HasBeenPurchased());
        Assert.Equal(StoreCategory.Sticker, sticker.Category());
    }

    /// <summary>
    /// Category ignores the Type text, so it cannot tell a template or pattern from a stamp.
    /// </summary>
    [Theory]
    [InlineData("TEMPLATE")]
    [InlineData("PATTERN")]
    [InlineData("STAMP")]
    public void EveryDecorationIsSoldAsAStamp(string type)
    {
        IPurchaseable decoration = new DecorationData { Type = type };

        Assert.Equal(StoreCategory.Stamp, decoration.Category());
    }

    /// <summary>
    /// The second argument, 20, is the indirect value and the third, 50, the direct one; the flag
    /// picks between them.
    /// </summary>
    [Theory]
    [InlineData(true, 50)]
    [InlineData(false, 20)]
    public void AScoreInfoTakesTheDirectValueOnlyWhenThePlayerIsInvolved(bool involved, int expected)
    {
        Assert.Equal(expected, new FullScoreInfo(new ScoreCategories(), 20, 50, involved).FinalValue);
    }

    [Fact]
    public void ALevelCopyHasEveryField()
    {
        // The numbers 1 to 8 and the strings all differ, so a field the copy constructor skips or
        // swaps changes the JSON and fails the comparison. A new field must be given a value here
        // to be covered.
        var original = SaveJson.Read<RawLevelData>(SaveJson.Write(new RawLevelData
        {
            Level_Key = "K", Reward_Type = "RT", Reward_ID = "RI", Bonus_Imagination = 1, State_Trigger = "ST", Scene_Path = "SP",
            Player_High_Score = 2, Biome = BiomeTypes.Space, NumberOfButtons = 3, Status = LevelStatus.Played, Goal_Score = 4,
            Level_Description = "D", Level_Name = "N", Time_Limit_Seconds = 5, IsStoryChallenge = true, Goal_Type = "G",
            TIER_1_SCORE = 6, TIER_2_SCORE = 7, TIER_3_SCORE = 8, TIER_1_REWARD = "R1", TIER_2_REWARD = "R2", TIER_3_REWARD = "R3",
        }));

        Assert.Equal(SaveJson.Write(original), SaveJson.Write(new RawLevelData(original)));
    }

    [Fact]
    public void StickerVectorsWriteTheirParts()
    {
        var sticker = new StickerSaveData { Offset = new System.Numerics.Vector2(1, 2), Scale = new System.Numerics.Vector3(3, 4, 5) };

        Assert.Equal((1f, 2f, 3f, 4f, 5f), (sticker.OffsetX, sticker.OffsetY, sticker.ScaleX, sticker.ScaleY, sticker.ScaleZ));
        // The vectors come last in the JSON and hold just their x, y and z parts, so a reordered
        // property breaks this check.
        Assert.EndsWith("\"Offset\":{\"x\":1.0,\"y\":2.0},\"Scale\":{\"x\":3.0,\"y\":4.0,\"z\":5.0}}", SaveJson.Write(sticker));
    }

    [Fact]
    public void LoadedSpritesNeverReachTheFile()
    {
        var icon = Engine.Graphics.Sprite.Create(new Engine.Graphics.Texture2D(2, 2));
        var rows = new object[]
        {
            new MechanicData { Mechanic_Id = "Roly", BarSprite = icon },
            new StickerData { Sticker_Id = "H_Crown", StickerSprite = icon, AltStickerSprite = icon },
            new DecorationData { Decoration_Id = "S1", SpriteAsset = icon },
        };

        // Searching for StickerSprite also catches AltStickerSprite, since the longer name
        // contains it.
        foreach (var row in rows)
            foreach (var runtimeField in new[] { "BarSprite", "StickerSprite", "SpriteAsset" })
                Assert.DoesNotContain(runtimeField, SaveJson.Write(row));
        // A toy read back has no sprite, so the sprite has to be loaded again after a save is
        // read.
        Assert.Null(SaveJson.Read<MechanicData>(SaveJson.Write(rows[0])).BarSprite);
    }
}
