/*
 * Feeds text lines to the developer console and checks what they change in the current save, what
 * the console prints and whether a save gets queued. The constructor loads a save and registers
 * the commands declared on GameManager, so most tests call Execute directly and need no window.
 * The last three tests choose the build flag, reset the world and go through
 * DeveloperConsole.Create; where a window exists they feed keys or text and step the player loop,
 * because fed input is read when a frame runs.
 */
using Engine;
using Engine.Commands;
using Engine.Input;
using Game.Tests.Core;
using Vantor.Managers;
using RawInput = Engine.Input.Input;

namespace Game.Tests.Title;

public class ConsoleCommandTests : SaveTest
{
    readonly DevConsole console;

    public ConsoleCommandTests()
    {
        GameSave.LoadGame(false);
        console = DevConsole.Current;
        console.RegisterCommands(typeof(GameManager));
    }

    /// <summary>
    /// The build flag is static and would outlive the test, so it goes back to false here for the
    /// tests that switch it on.
    /// </summary>
    public override void Dispose()
    {
        Application.IsDeveloperBuild = false;
        base.Dispose();
    }

    static GameSave Save => GameSave.CurrentSave;
    string LastLine => console.Lines[^1].Text;

    [Fact]
    public void TheGameDeclaresTheTwelveCommandsWithTheirHelpTexts()
    {
        // HELP is left out because it is not among the game's own commands; the rest must match in
        // name, help text and argument counts, while their order does not matter.
        var help = console.Commands.Where(c => c.Name != "HELP").ToDictionary(c => c.Name, c => (c.Help, c.MinArgCount, c.MaxArgCount));
        Assert.Equal(new Dictionary<string, (string, int, int)>
        {
            ["GIVESTARS"] = ("Give me that stars", 1, 1),
            ["SETSEQUENCEID"] = ("sets sequence ID in gamesave", 1, 1),
            ["INCREMENTSEQUENCEID"] = ("increment sequence ID", 0, 0),
            ["ADDTOBAR"] = ("Drops A toy into the bar in play mode", 1, 1),
            ["GIVECOIN"] = ("Give me that money", 1, 1),
            ["GIVESCORE"] = ("Give me that score", 1, 1),
            ["LOADLEVEL"] = ("Give me that level", 1, 1),
            ["SETSTAGEID"] = ("ResetStageId", 1, 1),
            ["ADVANCELEVELSECTION"] = ("Advance Level Section", 0, 0),
            ["GIVECI"] = ("Give Creation Item", 1, 1),
            ["REWARDTOYS"] = ("Reward All Toys", 0, 0),
            ["ADDTIME"] = ("Add to pausable time", 1, 1),
        }, help);
    }

    [Fact]
    public void GiveStarsStoresTheNewTotalAsEarnedStars()
    {
        // Seven shards supply two of the three stars here, the earned one being the third.
        // GIVESTARS 2 writes 3 + 2 = 5 into StarsEarned, and the two from the shards come on top
        // when PlayerStars is read, hence 7.
        Save.StarShards = 7;
        Save.StarsEarned = 1;
        Assert.Equal(3, Save.PlayerStars);

        Assert.True(console.Execute("givestars 2"));

        Assert.Equal(5, Save.StarsEarned);
        Assert.Equal(7, Save.PlayerStars);
        Assert.Equal("new star value is 7", LastLine);
    }

    [Theory]
    [InlineData("GIVECOIN 25", 25, "new coin value is {0}")]
    [InlineData("GIVECOIN lots", 0, "new coin value is {0}")]
    public void GiveCoinAddsTheCoinsAndABadNumberCountsAsNone(string line, int added, string message)
    {
        int before = Save.RiraCoins;
        console.Execute(line);
        Assert.Equal(before + added, Save.RiraCoins);
        Assert.Equal(string.Format(message, before + added), LastLine);
        // The failure message is not the last line: the command goes on to print the unchanged
        // total, so the whole log is searched.
        if (added == 0) Assert.Contains(console.Lines, l => l.Text == "incorrect coin value failed");
    }

    [Fact]
    public void SetSequenceIdStoresAParsedIdOnly()
    {
        console.Execute("SETSEQUENCEID 14");
        Assert.Equal(14, Save.CurrentSequenceId);
        Assert.Equal("Set seq id", LastLine);

        // A text that does not parse leaves the 14 in place, and neither call queues a save,
        // unlike INCREMENTSEQUENCEID.
        console.Execute("SETSEQUENCEID fourteen");
        Assert.Equal(14, Save.CurrentSequenceId);
        Assert.Equal("INvalid seq id", LastLine);
        Assert.False(Manager.SaveQueued);
    }

    [Fact]
    public void IncrementSequenceIdCountsOnAndQueuesASave()
    {
        Save.CurrentSequenceId = 3;
        console.Execute("INCREMENTSEQUENCEID");
        Assert.Equal(4, Save.CurrentSequenceId);
        Assert.True(Manager.SaveQueued);
    }

    [Fact]
    public void StageIdIsSetAndSavedSoon()
    {
        console.Execute("SETSTAGEID 3");
        Assert.Equal(3, Save.StageId);
        Assert.True(Manager.SaveQueued);
    }

    [Theory]
    [InlineData("ADDTOBAR Frog")]
    [InlineData("GIVESCORE 100")]
    [InlineData("ADVANCELEVELSECTION")]
    public void LevelCommandsOutsideALevelSaySo(string line)
    {
        console.Execute(line);
        Assert.Equal("Not in a level currently", LastLine);
    }

    [Fact]
    public void AddTimeAdvancesThePausableClockUnlessPlayIsPaused()
    {
        float before = PausableTime.PausableTimeElapsed;
        console.Execute("ADDTIME 5");
        Assert.Equal(before + 5, PausableTime.PausableTimeElapsed, 3);

        // A scale of zero stands for paused play, in which the command adds nothing. The scale is
        // static, so it is set back to 1 before the assertion, which could otherwise throw and
        // leave it at zero.
        PausableTime.PausableFixedDeltaTimeScale = 0f;
        console.Execute("ADDTIME 5");
        PausableTime.PausableFixedDeltaTimeScale = 1f;
        Assert.Equal(before + 5, PausableTime.PausableTimeElapsed, 3);
    }

    [Fact]
    public void InANormalBuildThereIsNoConsoleAndNoCommand()
    {
        Application.IsDeveloperBuild = false;
        World.Reset();
        Assert.Null(DeveloperConsole.Create());
        Assert.Null(EngineObject.FindObjectOfType<DeveloperConsole>());
        // The constructor registered GIVECOIN before the reset, so finding nothing here shows that
        // the registration did not survive it and that Create added none.
        Assert.Null(DevConsole.Current.Find("GIVECOIN"));
    }

    [Fact]
    public void InDeveloperModeTheBackQuoteOpensTheConsoleAndATypedLineRuns()
    {
        Application.IsDeveloperBuild = true;
        World.Reset();
        GameSave.LoadGame(false);
        var window = DeveloperConsole.Create();
        int before = GameSave.CurrentSave.RiraCoins;
        PlayerLoop.Step(1 / 60f);
        Assert.False(window.IsOpen);

        RawInput.Feed.PressKey(Key.BackQuote);
        PlayerLoop.Step(1 / 60f);
        RawInput.Feed.ReleaseKey(Key.BackQuote);
        Assert.True(window.IsOpen);

        // The trailing carriage return submits the line, so typing and running both happen in the
        // one frame stepped next.
        RawInput.Feed.TypeText("givecoin 5\r");
        PlayerLoop.Step(1 / 60f);

        Assert.Equal(before + 5, GameSave.CurrentSave.RiraCoins);
        Assert.Equal("", window.TypedLine);
        Assert.Contains($"new coin value is {before + 5}", window.LogText.Text);
    }

    [Fact]
    public void WhileTheConsoleIsOpenTheGameReadsNoKeys()
    {
        Application.IsDeveloperBuild = true;
        World.Reset();
        var window = DeveloperConsole.Create();
        PlayerLoop.Step(1 / 60f);
        Tap(Key.BackQuote);
        Assert.True(window.IsOpen);

        // The Enter that runs a typed line must not also press the menu's button under the console.
        RawInput.Feed.PressKey(Key.Enter);
        PlayerLoop.Step(1 / 60f);
        Assert.False(RawInput.GetKeyDown(Key.Enter));
        RawInput.Feed.ReleaseKey(Key.Enter);
        Tap(Key.BackQuote);
        Assert.False(window.IsOpen);

        RawInput.Feed.PressKey(Key.Enter);
        PlayerLoop.Step(1 / 60f);
        Assert.True(RawInput.GetKeyDown(Key.Enter));
    }

    /// <summary>
    /// Holds the key for one frame and spends a second one with it released, so that a following
    /// Tap of the same key counts as a new press.
    /// </summary>
    static void Tap(Key key)
    {
        RawInput.Feed.PressKey(key);
        PlayerLoop.Step(1 / 60f);
        RawInput.Feed.ReleaseKey(key);
        PlayerLoop.Step(1 / 60f);
    }
}
