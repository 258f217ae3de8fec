using Vantor.Managers;

namespace Game.Tests.Core;

public class SaveQueueTests : SaveTest
{
    [Theory]
    [InlineData(24f, 0f, 11f)]    // no delay replaces a later due time
    [InlineData(10.5f, 0f, 11f)]  // and an earlier one
    [InlineData(11f, 15f, 11f)]   // a delay never postpones a pending save
    [InlineData(0f, 15f, 25f)]    // nothing queued: due after the delay
    public void QueueingFollowsTheDebounceRules(float dueBefore, float delay, float dueAfter) =>
        Assert.Equal(dueAfter, SaveQueue.Queue(dueBefore, delay, 10f));

    [Fact]
    public void ASaveDueAtExactlyNowIsWrittenOnlyLater()
    {
        Engine.PlayerLoop.Step(0.02f);   // the game manager starts
        GameSave.LoadGame(false);
        File.Delete(SavePath);
        Manager._triggerNextSave = Engine.Time.TimeSinceStartup;

        Engine.PlayerLoop.Step(0f);      // a frame that takes no time: still exactly the due time
        Assert.False(File.Exists(SavePath));

        Engine.PlayerLoop.Step(0.01f);
        Assert.True(File.Exists(SavePath));
        Assert.False(Manager.SaveQueued);
    }

    [Fact]
    public void AnySaveDisarmsTheGameManagersQueue()
    {
        GameSave.LoadGame(false);
        Manager.QueueSave(15);
        Assert.True(Manager.SaveQueued);

        GameSave.BackupSaveGame();

        Assert.False(Manager.SaveQueued);
        Assert.True(File.Exists(BackupPath));
    }

    [Fact]
    public void TheGameManagerWritesAQueuedSaveOnceWhenItsTimeHasPassed()
    {
        GameSave.LoadGame(false);
        File.Delete(SavePath);
        Manager.QueueSave(0);

        Engine.PlayerLoop.Run(9, 0.1f);
        Assert.False(File.Exists(SavePath));

        Engine.PlayerLoop.Run(3, 0.1f);
        Assert.True(File.Exists(SavePath));
        Assert.False(Manager.SaveQueued);
    }

    [Fact]
    public void ALaterGameManagerRemovesItselfAndTheFirstStays()
    {
        var second = new Engine.GameObject("Another").AddComponent<GameManager>();
        Engine.PlayerLoop.Step(0.02f);

        Assert.Same(Manager, GameManager.Instance);
        Assert.True(second == null);
    }
}
