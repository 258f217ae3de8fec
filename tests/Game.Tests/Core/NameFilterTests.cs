/*
 * Tests the name filter of DataManager against word lists written to a temporary resource folder,
 * and against the shipped list. WriteList saves a list, resets the world and loads it, in that
 * order, so the checks see the new words.
 */
using Engine;

namespace Game.Tests.Core;

public class NameFilterTests : WorldTest
{
    readonly string resources;

    public NameFilterTests()
    {
        resources = Path.Combine(DataFolder, "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "CSVData"));
        Resources.RootFolder = resources;
    }

    public override void Dispose()
    {
        // The root folder is static, so it goes back to the shipped content before the fixture
        // cleans up.
        Resources.RootFolder = Path.Combine(AppContext.BaseDirectory, "content", "Resources");
        base.Dispose();
    }

    void WriteList(string text)
    {
        File.WriteAllText(Path.Combine(resources, "CSVData", "BannedWords.txt"), text);
        World.Reset();
        DataManager.LoadBannedWords();
    }

    /// <summary>
    /// Spaces, a 4 for an a, and doubled letters do not hide "bad". "badminton" passes because
    /// containing the word is not enough, and an empty name is refused.
    /// </summary>
    [Theory]
    [InlineData("Bad", false)]
    [InlineData("b a d", false)]
    [InlineData("b4d", false)]
    [InlineData("baad", false)]
    [InlineData("bbaadd", false)]
    [InlineData("badminton", true)]
    [InlineData("Rira", true)]
    [InlineData("", false)]
    public void NamesAreJudgedAgainstTheBannedWord(string name, bool acceptable)
    {
        WriteList("bad\r\nugly\r\n");
        Assert.Equal(acceptable, DataManager.CheckIfStringisSafe(name));
    }

    [Fact]
    public void CarriageReturnLineFeedLeavesEmptyEntriesThatNeverMatch()
    {
        WriteList("[bad\r\nugly]");
        // The brackets are dropped, and \r and \n each split, which leaves one empty entry between
        // the words.
        Assert.Equal(new[] { "bad", "", "ugly" }, DataManager._BannedWords);
        // Blanks must not match that empty entry, or a list with Windows line ends would ban them.
        Assert.False(DataManager.IsWordBanned("   "));
        Assert.True(DataManager.IsWordBanned("UGLY"));
    }

    [Fact]
    public void MissingListBansNothingAndSaysSo()
    {
        // No list was written here, so loading finds no file: it logs an error and leaves the
        // names unrestricted.
        World.Reset();
        DataManager.LoadBannedWords();
        Assert.Empty(DataManager._BannedWords);
        Assert.True(DataManager.CheckIfStringisSafe("anything"));
        Assert.True(Log.Contains(LogLevel.Error, "CSVData/BannedWords"));
    }

    [Fact]
    public void ShippedListLoads()
    {
        // Points back to the content folder beside the test binaries, replacing the empty one from
        // the constructor.
        Resources.RootFolder = Path.Combine(AppContext.BaseDirectory, "content", "Resources");
        World.Reset();
        DataManager.LoadBannedWords();
        Assert.NotEmpty(DataManager._BannedWords);
        Assert.False(Log.Contains(LogLevel.Error, "BannedWords"));
    }
}
