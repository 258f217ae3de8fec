/*
 * Opens the level book through the menu manager against a copy of the shipped catalogue and checks
 * what it shows and whom it calls back. OpenBook runs the open animation to its end; tests that
 * call the manager directly need the state before that, or a book shown already open. One book
 * object serves every level, so several tests open it twice to see what is carried over or
 * refreshed. Scores and sections are edited in the save before the opening that should read them.
 * The later tests follow the play, back and exit callbacks through the closing animation.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Vantor.MenuSystem;

namespace Game.Tests.Menus;

public class LevelBookTests : CatalogueMenuTest
{
    const string Challenge = "Challenge_Nuzor";         // tiers 800, 1600, 2400: coins, a toy, a sticker
    const string Story = "Story_Deredezed_Gate";        // two sections

    BookMenu Book => Manager.BookMenu;

    /// <summary>
    /// Opens with the animation, not already open, and plays it through, so the returned book is
    /// ready for input.
    /// </summary>
    BookMenu OpenBook(string key, Action close = null, Action enter = null)
    {
        Manager.OpenBookMenu(key, close, enter, false);
        Animate();
        return Book;
    }

    [Fact]
    public void TheLevelBookIsMadeOnceAndReusedForEveryLevel()
    {
        var book = OpenBook(Challenge);
        Assert.False(book._IsStoryLevel);
        Assert.Equal(Challenge, Game.CurrentLevelData.Level_Key);
        Assert.NotSame(Level(Challenge), Game.CurrentLevelData);   // a copy of the row
        Assert.Same(Game.CurrentLevelData, book._LoadedRawData);
        book.ClosePressed();
        Animate();
        // Closing must leave the book inactive but alive, or the next opening could not return the
        // same object.
        Assert.False(book.IsActive);
        Assert.False(book.IsDestroyed);

        OpenBook(Story);
        Assert.Same(book, Book);
        Assert.True(book._IsStoryLevel);
        Assert.True(book.storyCoverParent.GameObject.ActiveSelf);
        Assert.False(book.challengeCoverParent.GameObject.ActiveSelf);
        // The search includes inactive objects, so a second book that was merely hidden would be
        // counted too.
        Assert.Single(Manager.GetComponentsInChildren<BookMenu>(true));
    }

    [Fact]
    public void ALevelKeyWithoutARowOpensNoBook()
    {
        // A marker row: if the failed opening touched the current level, this key would be gone.
        Game.CurrentLevelData = new RawLevelData { Level_Key = "Before" };
        Manager.OpenBookMenu("Nowhere", null, null, false);
        Assert.True(Log.Contains(LogLevel.Error, "No LevelData Key for scene: Nowhere"));
        Assert.Equal("Before", Game.CurrentLevelData.Level_Key);
        Assert.Empty(Manager.OpenMenus);
    }

    [Fact]
    public void ABookShownAlreadyOpenIsListedWithoutCallbacks()
    {
        bool entered = false;
        Manager.OpenBookMenu(Challenge, null, () => entered = true, true);
        Animate();
        Assert.Contains(Book, Manager.OpenMenus);
        Assert.True(Book.MenuWasOpened);
        // Already open means no animation to report on: the open callback is empty, and the enter
        // callback has not run by itself.
        Assert.Null(Book.OnOpenCallback);
        Assert.Equal(1f, Book.canvasGroup.Alpha);
        Assert.False(entered);
    }

    [Theory]
    [InlineData(0, false, 1f)]      // no score yet: no high-score area, the stars left as they were
    [InlineData(500, true, 0f)]     // below the first tier: the score and no star filled
    [InlineData(1700, true, 1f)]    // two stars: the first star filled
    public void TheHighScoreAreaShowsOnlyAScoreAboveZero(int highScore, bool shown, float firstStarFill)
    {
        Level(Challenge).Player_High_Score = highScore;
        Manager.OpenBookMenu(Challenge, null, null, false);
        var book = Book;
        // The first opening only makes the book. Filling each star by hand then lets the second
        // opening show which stars it rewrites: a score of 0 leaves the first at 1, 500 empties
        // it, and 1700 passes 800 and 1600 but not 2400, so the third is empty.
        foreach (var star in book.starDisplays) star.SetStarFilled(true);
        Manager.OpenBookMenu(Challenge, null, null, false);

        Assert.Equal(shown, book.highScoreParent.GameObject.ActiveSelf);
        Assert.Equal(firstStarFill, book.starDisplays[0].fillImage.FillAmount);
        if (shown)
        {
            Assert.Equal(highScore.ToString(), book.highScoreNumber.Text);
            Assert.Equal(0f, book.starDisplays[2].fillImage.FillAmount);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(799, 0)]
    [InlineData(800, 1)]
    [InlineData(2399, 2)]
    [InlineData(2400, 3)]
    public void TierRewardKIsShownEarnedExactlyWhenTheLevelHasKStars(int highScore, int stars)
    {
        // A tier counts as reached at its exact score: 799 earns nothing and 800 the first reward,
        // 2399 still two and 2400 all three.
        Level(Challenge).Player_High_Score = highScore;
        var book = OpenBook(Challenge);
        var entries = new[] { book.reward1, book.reward2, book.reward3 };
        var tiers = new[] { "800", "1600", "2400" };
        for (int k = 1; k <= 3; k++)
        {
            var entry = entries[k - 1];
            Assert.Equal(stars >= k, entry.checkmark.GameObject.ActiveSelf);
            // Entry k marks its own star whether or not it is earned; only the checkmark depends
            // on the score.
            Assert.True(entry.stars[k - 1].GameObject.ActiveSelf);
            Assert.Equal(tiers[k - 1], entry.scoreAmount.texts[0].Text);
        }
    }

    [Fact]
    public void TheTierRewardsShowTheirCoinsToyAndSticker()
    {
        var book = OpenBook(Challenge);
        Assert.True(book.reward1.coinImage.GameObject.ActiveSelf);
        Assert.Equal("10", book.reward1.rewardCountText.Text);
        Assert.Equal("MENU/REWARD/Coins", book.reward1.rewardType.Term);
        Assert.Equal("TOYS/NAME/Dovi_Bucket", book.reward2.descriptionLoc.Term);
        Assert.True(book.reward2.toyDisplayParent.GameObject.ActiveSelf);     // the toy's preview
        Assert.True(book.reward3.rewardImage.GameObject.ActiveSelf);
        Assert.Equal("STICKERS/NAME/H_Crown", book.reward3.descriptionLoc.Term);
        Assert.Equal("Crown", book.reward3.descriptionLoc.GetComponent<TextLabel>().Text);
    }

    [Fact]
    public void ALevelWithoutThreeTierRewardsLogsItAndLeavesTheEntries()
    {
        // The copy keeps the row's values but has another key, under which too few rewards are
        // found. The book has already been opened for the challenge, so the \"10\" checked below
        // is what that opening wrote.
        var level = new RawLevelData(Level(Challenge)) { Level_Key = "Elsewhere" };
        Manager.OpenBookMenu(Challenge, null, null, false);
        Book.InitializeChallengeBook(level, null, null);
        Assert.True(Log.Contains(LogLevel.Error, "Not enough rewards returned for level: Elsewhere"));
        Assert.Equal("10", Book.reward1.rewardCountText.Text);
    }

    [Fact]
    public void AnEmptySectionGetsNoGoalIconButCountsAsASection()
    {
        var book = OpenBook(Story);
        var sections = new List<RawLevelSection>
        {
            new() { Level_Key = Story, Goal_Type = "Score" },
            null,
            new() { Level_Key = Story, Goal_Type = "EnemyDefeat" },
        };
        // The null stands in the middle on purpose: it is logged and gets no icon, yet the label
        // still counts three sections. The icon at index 1 therefore belongs to the third section
        // and has the colour for defeating enemies.
        book.ShowGoalIcons(sections);
        Frames(1);

        Assert.True(Log.Contains(LogLevel.Error, "Section is null"));
        Assert.Equal(2, book._GoalIcons.Count);
        Assert.Equal(2, ActiveIcons(book));
        Assert.Equal("3", book.stageParam.GetParameterValue("COUNT1"));
        Assert.Equal("Sections: 3", book.stageParam.GetComponent<TextLabel>().Text);
        Assert.Equal(Manager.GetGoalIcons(LevelGoalType.EnemyDefeat).GoalColor, book._GoalIcons[1].GetComponent<Image>().Color);
    }

    [Fact]
    public void AGoalTypeThatNamesNoGoalShowsTheScoreIcon()
    {
        // \"Trigger\" is no goal name, though TriggerZone is one, so the section falls back to the
        // score goal and the error is logged.
        Save.LevelSections.Single(s => s.Level_Key == Story && s.Section_Ordinal == 1).Goal_Type = "Trigger";
        var book = OpenBook(Story);
        Assert.True(Log.Contains(LogLevel.Error, "Invalid goal type reverting to score Trigger"));
        var score = Manager.GetGoalIcons(LevelGoalType.Score);
        Assert.All(book._GoalIcons, icon => Assert.Same(score.GoalIcon, icon.GetComponent<Image>().Sprite));
    }

    [Fact]
    public void AReusedBookShowsOneIconPerSectionOfTheLevelNowShown()
    {
        // Going from a level of two sections to one of three must end with three icons, not five,
        // both in the book's list and among the active children.
        Save.RawLevelData.Add(new RawLevelData { Level_Key = "Story_Three", IsStoryChallenge = true });
        for (int i = 0; i < 3; i++) Save.LevelSections.Add(new RawLevelSection { Level_Key = "Story_Three", Section_Ordinal = i, Goal_Type = "Open" });
        OpenBook(Story);
        Manager.OpenBookMenu("Story_Three", null, null, false);
        Frames(1);
        Assert.Equal(3, Book._GoalIcons.Count);
        Assert.Equal(3, ActiveIcons(Book));
    }

    /// <summary>
    /// Counts the active children of the icon parent rather than the book's own list, so an icon
    /// dropped from the list but still visible would be noticed.
    /// </summary>
    static int ActiveIcons(BookMenu book)
    {
        int count = 0;
        for (int i = 0; i < book.goalIconParent.Transform.ChildCount; i++)
            if (book.goalIconParent.Transform.GetChild(i).GameObject.ActiveSelf) count++;
        return count;
    }

    [Fact]
    public void PlayOnAStoryPageLeavesNoButtonOpenAndEntersOnce()
    {
        int entered = 0;
        var book = OpenBook(Story, enter: () => entered++);
        Assert.True(book.storyPlayButton.ButtonOpen);
        Assert.False(book.cancelButton.ButtonOpen);
        Tap(Key.Enter);
        Assert.False(book.storyPlayButton.ButtonOpen);
        // Waits out the manager's quarter-second input delay, so the second Enter is not merely
        // dropped by the routing and the single entry is due to the book.
        Frames(20);
        Tap(Key.Enter);
        Animate();
        Assert.Equal(1, entered);
    }

    [Fact]
    public void TheLoadingIconShowsTwoSecondsAfterPlay()
    {
        var book = OpenBook(Story, enter: () => { });
        book.PlayPressed();
        // 110 frames are about 1.8 seconds and 15 more make about 2.1, so the two checks lie on
        // either side of the two seconds.
        PlayerLoop.Run(110, Frame);
        Assert.False(book.LoadingIcon.ActiveSelf);
        PlayerLoop.Run(15, Frame);
        Assert.True(book.LoadingIcon.ActiveSelf);
        // The loading icon goes off in the call itself, while the book's alpha is checked only
        // after the animation.
        book.TurnOffBook();
        Assert.False(book.LoadingIcon.ActiveSelf);
        Animate();
        Assert.Equal(0f, book.canvasGroup.Alpha);
    }

    [Fact]
    public void ClosingAChallengePageRunsTheBackCallbackAtOnceAndAConfirmThenCannotEnter()
    {
        int back = 0, entered = 0;
        var book = OpenBook(Challenge, () => back++, () => entered++);
        Assert.True(book.challengePlayButton.ButtonOpen);
        Tap(Key.Escape);
        // Checked before the closing animation is played out: the back callback does not wait for
        // it.
        Assert.Equal(1, back);
        Assert.False(book.challengePlayButton.ButtonOpen);
        // Calls the hook directly, past the manager's routing, so the book itself has to refuse to
        // enter once it is closing.
        book.ControllerPress_Confirm();
        Animate();
        Assert.Equal(0, entered);
        Assert.False(book.IsActive);
        Assert.Equal(0f, book.canvasGroup.Alpha);
    }

    [Fact]
    public void TheExitCallbackRunsOnceWhenTheExitAnimationHasClosedTheBook()
    {
        int exits = 0;
        Manager.OpenBookMenu(Challenge, null, null, true);
        Animate();
        Book.ExitBook(() => exits++);
        // ExitBook only stores the callback and starts the closing; the callback runs when the
        // animation has finished.
        Assert.Equal(0, exits);
        Animate();
        Assert.Equal(1, exits);
        Assert.Null(Book._BookExitCallback);
        // A second close event finds the stored callback already cleared, so the count stays at
        // one.
        Book.MenuClosedComplete();
        Assert.Equal(1, exits);
    }

    [Fact]
    public void LeavingABookThatHasAlreadyClosedCallsBackAtOnce()
    {
        int exits = 0;
        Manager.OpenBookMenu(Challenge, null, null, true);
        Animate();
        Book.ExitBook(() => exits++);
        Animate();
        // The book is closed by now, so no animation is left to bring a callback. No frame is
        // stepped before the count is checked, which shows that this one ran inside the call.
        Book.ExitBook(() => exits++);
        Assert.Equal(2, exits);
        Assert.Null(Book._BookExitCallback);
    }

    [Fact]
    public void TwoExitRequestsBeforeTheBookHasClosedAreBothAnsweredOnce()
    {
        int village = 0, story = 0;
        Manager.OpenBookMenu(Challenge, null, null, true);
        Animate();
        Book.ExitBook(() => village++);
        // The second request arrives while the first is still waiting. It must not replace the
        // first callback, and the repeated close event below must run neither of them again.
        Book.ExitBook(() => story++);
        Animate();
        Assert.Equal((1, 1), (village, story));
        Book.MenuClosedComplete();
        Assert.Equal((1, 1), (village, story));
    }
}
