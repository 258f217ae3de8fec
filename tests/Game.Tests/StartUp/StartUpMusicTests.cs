/*
 * Starts the game up to the main menu and checks that of all the music banks only "TitleMenu" has
 * been written.
 */
namespace Game.Tests.StartUp;

public class StartUpMusicTests : StartUpTest
{
    [Fact]
    public void TheTitleWritesOnlyItsOwnMusicBank()
    {
        Start();
        var music = MusicManager.Instance;
        Assert.Equal("TitleMenu", music.CurrentBank);
        Assert.Equal(new[] { "TitleMenu" }, music.musicBanks.Where(b => b.IsWritten).Select(b => b.typeName));
        Assert.Equal(MusicLibrary.BankNames.Count(), music.musicBanks.Length);
    }
}
