/*
 * Checks how the menu manager opens the level book and the creation tool. The constructor sets up
 * a GameManager to receive the chosen level's data, a save with one challenge row and one story
 * row, and factories from which the manager makes each menu. Tests call Animate between opening
 * and closing so that each transition has finished before the next step.
 */
using CreationTool;
using Engine;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Game.Tests.Menus;

public class BookAndToolTests : MenuTest
{
    readonly GameManager game;

    public BookAndToolTests()
    {
        game = new GameObject("Game").AddComponent<GameManager>();
        game.Enabled = false;     // only its fields are wanted, not the game's start-up
        // The save is static, so it is replaced before each test; xUnit constructs the class anew
        // for every one.
        GameSave.CurrentSave = new GameSave
        {
            RawLevelData = new List<RawLevelData>
            {
                new() { Level_Key = "Challenge_1" },
                new() { Level_Key = "Story_1", IsStoryChallenge = true },
            },
        };
        Resources.RegisterPrefab(MenuManager.MenuPath + "Book Menu", () => MenuLayout.MenuRoot<BookMenu>("Book Menu").GameObject);
        Resources.RegisterPrefab(MenuManager.MenuPath + "CreationTool Menu", () => MenuLayout.MenuRoot<CreationToolMenu>("CreationTool Menu").GameObject);
    }

    [Fact]
    public void TheLevelBookIsMadeOnceAndReusedForEveryLevel()
    {
        Manager.OpenBookMenu("Challenge_1", null, null, false);
        var book = Manager.BookMenu;
        Assert.False(book.IsStoryPage);
        Assert.Equal("Challenge_1", game.CurrentLevelData.Level_Key);
        Assert.NotSame(GameSave.CurrentSave.RawLevelData[0], game.CurrentLevelData);   // a copy of the row
        Animate();
        book.CloseMenu(null);
        Animate();

        Manager.OpenBookMenu("Story_1", null, null, false);
        Assert.Same(book, Manager.BookMenu);
        Assert.True(book.IsStoryPage);
        // The true argument includes inactive objects, so a second book that was merely hidden
        // would be found as well.
        Assert.Single(Manager.GetComponentsInChildren<BookMenu>(true));
    }

    [Fact]
    public void ALevelKeyWithoutARowOpensNoBook()
    {
        // A recognisable earlier value, to show that a failed lookup leaves the current level
        // untouched.
        game.CurrentLevelData = new RawLevelData { Level_Key = "Before" };
        Manager.OpenBookMenu("Nowhere", null, null, false);
        Assert.True(Log.Contains(LogLevel.Error, "No LevelData Key for scene: Nowhere"));
        Assert.Equal("Before", game.CurrentLevelData.Level_Key);
        Assert.Empty(Manager.OpenMenus);
    }

    [Fact]
    public void ABookShownAlreadyOpenIsListedWithoutCallbacks()
    {
        bool entered = false;
        // With the last argument true the book counts as opened at once, and the callback is
        // neither kept nor called.
        Manager.OpenBookMenu("Challenge_1", null, () => entered = true, true);
        var book = Manager.BookMenu;
        Assert.Contains(book, Manager.OpenMenus);
        Assert.True(book.MenuWasOpened);
        Assert.Null(book.OnOpenCallback);
        Assert.False(entered);
    }

    [Fact]
    public void TheCreationToolOpensForItsItem()
    {
        bool complete = false;
        var hero = new CreationItem { CreationId = "Player", IsPlayerCreation = true };
        Manager.OpenCreationTool(hero, null, () => complete = true);
        var tool = Assert.IsType<CreationToolMenu>(Assert.Single(Manager.OpenMenus));
        Assert.Same(hero, tool.CurrentItem);
        Assert.True(tool.IsPlayerCreation);
        Animate();
        tool.CloseMenu(null);
        Animate();
        // Looked at only after the opening and the closing have both run.
        Assert.True(complete);
    }
}
