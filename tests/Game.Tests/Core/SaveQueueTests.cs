using Vantor.Managers;

namespace Game.Tests.Core;

public class SaveQueueTests : SaveTest
{
    float now;
    readonly SaveQueue queue;

    public SaveQueueTests()
    {
        queue = new SaveQueue(() => now);
    }

    [Theory]
    [InlineData(24f, 0f, 11f)]    // no delay replaces a later due time
    [InlineData(10.5f, 0f, 11f)]  // and an earlier one
    [InlineData(11f, 15f, 11f)]   // a delay never postpones a pending save
    [InlineData(0f, 15f, 25f)]    // nothing queued: due after the delay
    public void QueueingFollowsTheDebounceRules(float dueBefore, float delay, float dueAfter)
    {
        now = 10f;
        queue._triggerNextSave = dueBefore;

        queue.QueueSave(delay);

        Assert.Equal(dueAfter, queue._triggerNextSave);
    }

    [Fact]
    public void ASaveDueAtExactlyNowIsWrittenOnlyLater()
    {
        GameSave.LoadGame(false);
        File.Delete(SavePath);
        now = 10f;
        queue.QueueSave(0);

        now = 11f;
        queue.Tick();
        Assert.False(File.Exists(SavePath));

        now = 11.01f;
        queue.Tick();
        Assert.True(File.Exists(SavePath));
        Assert.False(queue.IsArmed);
    }

    [Fact]
    public void AnySaveDisarmsTheGameManagersQueue()
    {
        GameSave.LoadGame(false);
        Manager.QueueSave(15);
        Assert.True(Manager.SaveQueue.IsArmed);

        GameSave.BackupSaveGame();

        Assert.False(Manager.SaveQueue.IsArmed);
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
        Assert.False(Manager.SaveQueue.IsArmed);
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
