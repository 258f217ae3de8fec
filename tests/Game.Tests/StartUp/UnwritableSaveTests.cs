using Engine;
using Engine.Input;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Game.Tests.StartUp;

/// <summary>
/// A data folder whose log can be written but not the save: a folder is in the way of the file the
/// save is written to before it is moved into place (what a read-only folder does to a non-root user).
/// </summary>
public class UnwritableSaveTests : StartUpTest
{
    string SavePath => Path.Combine(DataFolder, GameSave.SAVE_GAME_FILE);
    string InTheWay => SavePath + ".tmp";

    protected override void Prepare() => Directory.CreateDirectory(InTheWay);

    internal static IEnumerable<LogEntry> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error
        // Toy and sticker pictures are not drawn yet: every start logs their loads.
        && !e.Message.StartsWith("Loading of asset failed", StringComparison.Ordinal));

    static PopupMenu Notice => EngineObject.FindObjectsOfType<PopupMenu>().FirstOrDefault(p => p.GameObject.Name.StartsWith(MenuTemplates.SaveFailedNoticeName));

    [Fact]
    public void TheTitleIsReachedWithTheSaveInMemoryANoticeOnTopAndOneErrorLine()
    {
        Start();

        Assert.NotNull(Notice);
        Assert.True(Notice.IsActive);
        Assert.Same(Notice, MenuManager.Instance.OpenMenus[^1]);
        Assert.Equal("Progress cannot be saved", Notice.headerText.texts[0].Text);
        Assert.NotEmpty(GameSave.CurrentSave.Mechanics);   // the whole catalogue, from the template
        Assert.True(GameSave.CurrentSave.NewSave);
        var error = Assert.Single(Errors);
        Assert.Contains("The save could not be written", error.Message);

        Tap(Key.Enter);
        Animate();
        Assert.Null(Notice);
        Assert.Same(MainMenu, MenuManager.Instance.CurrentActiveMenu);
    }

    [Fact]
    public void ALaterSaveIsWrittenOnceTheFolderTakesItAgain()
    {
        Start();
        Directory.Delete(InTheWay);

        GameManager.Instance.QueueSave(0f);
        Frames((int)((SaveWriteFailures.RetryInterval + 1) * 60));

        Assert.True(File.Exists(SavePath));
        Assert.Equal(SaveJson.Write(GameSave.CurrentSave), File.ReadAllText(SavePath));
        Assert.False(SaveWriteFailures.Failing);
        Assert.True(Log.Contains(LogLevel.Info, "The save was written again after 2 tries that failed"));
    }

    [Fact]
    public void SavesThatNeverWorkedAreCountedInOneLineWhenTheGameEnds()
    {
        Start();
        try
        {
            Application.Quit();
            Assert.True(Log.Contains(LogLevel.Warning, "The save is not written: 2 tries to write it failed"));
        }
        finally
        {
            Application.ResetQuit();
        }
    }
}

/// <summary>A save that stops working during play: the folder was writable at the start.</summary>
public class SaveRetryTests : StartUpTest
{
    public SaveRetryTests() => Start();

    [Fact]
    public void AFailingSaveIsTriedAgainOnlyWhenASaveIsQueuedAndAtMostOnceEveryFewSeconds()
    {
        Directory.CreateDirectory(Path.Combine(DataFolder, GameSave.SAVE_GAME_FILE + ".tmp"));
        GameManager.Instance.QueueSave(0f);
        Frames(2 * 60);
        Assert.Equal(1, SaveWriteFailures.FailureCount);

        Frames(10 * 60);
        Assert.Equal(1, SaveWriteFailures.FailureCount);            // nothing queued, nothing tried

        for (int request = 0; request < 8; request++)
        {
            GameManager.Instance.QueueSave(0f);                     // a change every second and a half
            Frames(90);
        }
        Assert.InRange(SaveWriteFailures.FailureCount, 1 + 2, 1 + 3);
        Assert.Single(UnwritableSaveTests.Errors);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("Exception") || e.Message.Contains("   at "));
    }
}
