using Engine.Tiles;

namespace Game.Tests.Level.Content;

/// <summary>What a section's collectibles are worth to a hero who reaches them, at the catalogue's score values.</summary>
public static class SectionWorth
{
    /// <summary>Cells above a standing cell the hero's body sweeps in a jump straight up.</summary>
    const int JumpReach = 3;

    public static int Value(CollectibleType type) => type switch
    {
        CollectibleType.Coin or CollectibleType.SmallCoin => Score(ScoreEventTypes.CoinCollect),
        CollectibleType.MediumCoin => Score(ScoreEventTypes.CoinCollect_Medium),
        CollectibleType.LargeCoin => Score(ScoreEventTypes.CoinCollect_Large),
        CollectibleType.Gem => Score(ScoreEventTypes.GemCollect),
        _ => 0,
    };

    static int Score(ScoreEventTypes type) => DataManager.GetScoreValue(type, true).FinalValue;

    /// <summary>The worth of the collectibles the hero touches standing or jumping straight up from a cell it reaches.</summary>
    public static int Reachable(TiledMap map, SectionCells cells, HeroReach reach)
    {
        int worth = 0;
        foreach (var o in map.ObjectLayers.SelectMany(l => l.Objects).Where(o => o.Class == "Collectible"))
        {
            if (!Enum.TryParse<CollectibleType>(o.Properties.GetString("type", ""), out var type)) continue;
            var (cx, cy) = SectionCells.CellOf(o.Position);
            for (int y = cy; y >= cy - JumpReach && y >= 0; y--)
            {
                if (cells.Solid(cx, y)) break;
                if (!reach.Reaches((cx, y))) continue;
                worth += Value(type) * o.Properties.GetInt("count", 1);
                break;
            }
        }
        return worth;
    }
}
