public static partial class DataManager
{
    /// <summary>
    /// Runs at the end of every save load. The sprite loads of decorations, toy icons and stickers and
    /// the village snapshots are not part of it yet; the stars and the banned words are.
    /// </summary>
    public static void PreLoadAssets()
    {
        CalculateTotalStarsEarned();
        LoadBannedWords();
    }
}
