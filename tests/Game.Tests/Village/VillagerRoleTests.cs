/*
 * Checks which role a villager takes (story, level, drawing, shop or plain barks) and where using
 * it leads. SetUp edits the villager's save row, opens the village with that villager alone in the
 * day snapshot and announces day; the role can then be read off the villager. Use starts an
 * interaction whose end is counted in callbacks, and ClickUntil clicks through the speech until
 * the expected result appears. A use that leads on to the next sequence leaves the count at zero,
 * while one that ends in the village raises it and lets the clock run again.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Text;
using Vantor.MenuSystem;
using Vantor.Village;

namespace Game.Tests.Village;

public class VillagerRoleTests : VillageTest
{
    /// <summary>
    /// Where SetUp places the villager; the turning test measures the avatar's offset from here.
    /// </summary>
    static readonly Vector3 Spot = new(2, -1, 0);

    /// <summary>
    /// How often a use has reported its end. A count rather than a flag, so an end reported twice
    /// fails the checks for 1. xUnit creates a new instance for each test, so it starts at zero.
    /// </summary>
    int callbacks;

    /// <summary>
    /// Rows are keyed by the enum member's name as text; the result is null if the save has no such
    /// row.
    /// </summary>
    NPCData Row(NPCName name) => Save.NPCS.Find(r => r.NPC_Id == name.ToString());

    /// <summary>The village at a story step with one villager out by day, its row changed first; the shipped story's carriers carry nothing here.</summary>
    VillageNPC SetUp(NPCName name, int sequence, Action<NPCData> change = null, VillageType village = VillageType.Village_Deredezed)
    {
        // Must come before the village opens, because tests read the role straight after the load.
        // The chosen villager keeps its own shipped trigger unless change overwrites it.
        foreach (var other in Save.NPCS.Where(r => r.NPC_Id != name.ToString())) other.TriggerStoryProgression = "";
        change?.Invoke(Row(name));
        OpenVillage(village, sequence, day: Json((name, Spot)));
        Announce(DayNightCycleType.Day);
        return Villager(name);
    }

    void Use(VillageNPC npc) => npc.Interaction(Village.CurrentPlayer.GameObject, () => callbacks++);

    /// <summary>The player clicks every other frame until the condition holds (a click skips the typing, a later one closes).</summary>
    bool ClickUntil(Func<bool> condition, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            // Asked before each click, so no further click is sent once the condition holds and a
            // following screen is not clicked by accident.
            if (condition()) return true;
            // Down on even frames and up on odd ones, so 900 frames make 450 separate clicks; a
            // button held down would count as one.
            Feed.SetMouseButton(MouseButton.Left, i % 2 == 0);
            PlayerLoop.Step(Frame);
        }
        // Reached only when the frames run out: the button is let go and the condition asked once
        // more, to take in the last step.
        Feed.SetMouseButton(MouseButton.Left, false);
        return condition();
    }

    [Theory]
    [InlineData(2, "2;5", "3", 3)]
    [InlineData(5, "2;5", "3", 0)]        // no entry at the step's place: nothing asked
    [InlineData(5, "2;5", "3;many", 0)]   // not a number
    [InlineData(5, "2;5", "3;4", 4)]
    public void TheStoryVillagerAsksForTheStarsAtTheStepsPlaceInItsList(int sequence, string steps, string stars, int asked)
    {
        // The two lists run in parallel. With steps "2;5" step 5 stands second, so "3;4" asks for
        // 4 stars, "3" has nothing at that place and "3;many" has no number there; both of those
        // give 0.
        var npc = SetUp(NPCName.Vedolet, sequence, r => { r.TriggerStoryProgression = steps; r.StoryStarsRequired = stars; });
        // Holds in the rows that ask for 0 as well: a missing star entry does not take the story
        // role away.
        Assert.True(npc.TriggersStoryProgression);
        Assert.Equal(asked, Village.StarsRequiredForProgression);
        Assert.Same(npc.StoryQuestIcon, npc.indicatorImage.Sprite);
        Assert.True(npc.HasRoleIcon);
        Assert.False(npc.AllowedToStroll);
        Assert.Same(npc.Transform, Village.CurrentTarget);
    }

    [Fact]
    public void WithoutEnoughStarsTheStoryVillagerSaysSoAndTheUseEnds()
    {
        var npc = SetUp(NPCName.Vedolet, 2, r => { r.TriggerStoryProgression = "2"; r.StoryStarsRequired = "3"; });
        Save.PlayerStars = 1;
        Use(npc);
        Assert.Equal("Come back with 3 stars. You have 1 so far.", npc.chatBox.Text);
        Assert.Equal("Chat/NotEnoughStars", npc.ChatLocId);
        Assert.False(Clock.AllowTimeUpdate);
        // Clicking through the refusal ends the use and restarts the clock, and the sequence stays
        // where it was.
        Assert.True(ClickUntil(() => callbacks == 1));
        Assert.True(Clock.AllowTimeUpdate);
        Assert.Equal(2, Save.CurrentSequenceId);
    }

    [Fact]
    public void WithEnoughStarsTheStoryTextLeadsToTheNextSequenceWithoutEndingTheUse()
    {
        var npc = SetUp(NPCName.Nuzor, 20, r => { r.TriggerStoryProgression = "20"; r.StoryStarsRequired = "2"; });
        // Exactly the number asked for, so this also pins that equal counts as enough.
        Save.PlayerStars = 2;
        Village.CurrentPlayer.Transform.Position = new Vector3(1, -2, 0);
        Use(npc);
        Assert.Equal("Something's moving by the gate. Come with me!", npc.chatBox.Text);
        Assert.False(npc.HasRoleIcon);
        // Already stored when the use starts, before the text has been clicked away.
        Assert.Equal(new Vector3(1, -2, 0), GameSave.GetPlayerVillagePosition(VillageType.Village_Deredezed));
        Assert.True(ClickUntil(() => Save.CurrentSequenceId == 21));
        // Gives a late callback time to show up; the next sequence takes over, so the use must not
        // report an end.
        Frames(20);
        Assert.Equal(0, callbacks);
    }

    [Fact]
    public void AStoryVillagerWithoutItsStoryTextStartsTheNextSequenceAtOnceAfterStoringTheAvatar()
    {
        var npc = SetUp(NPCName.Loresa, 7, r => r.TriggerStoryProgression = "7");
        Village.CurrentPlayer.Transform.Position = new Vector3(-1, -3, 0);
        Use(npc);
        // No frame has passed since Use, so the step from 7 to 8 happens inside the call.
        Assert.Equal(8, Save.CurrentSequenceId);
        Assert.Equal(new Vector3(-1, -3, 0), GameSave.GetPlayerVillagePosition(VillageType.Village_Deredezed));
        // Half a second in which a bubble or a callback could still appear.
        Frames(30);
        Assert.False(npc.chatBox.IsActive);
        Assert.Equal(0, callbacks);
    }

    [Theory]
    [InlineData(11, "", 1)]                                    // not open yet: barks
    [InlineData(12, "Challenge_Refur", 0)]                     // open: the level, with its unplayed speech
    public void AVillagerGivesItsLevelFromTheStepItUnlocksAt(int sequence, string levelKey, int barks)
    {
        var npc = SetUp(NPCName.Refur, sequence, r => r.ChallengeUnlockSequence = 12);
        Assert.Equal(levelKey, npc.Level_Key);
        // Turns the bark list into 0 or 1. A null list also gives 0, since comparing a null count
        // with 0 is false.
        Assert.Equal(barks, npc.Barks?.Count > 0 ? 1 : 0);
        // Below the unlock step there is no level, so its speech and icon do not apply.
        if (levelKey.Length == 0) return;
        Assert.Equal("Chat/Refur/PreLevel", npc.ChatLocId);
        Assert.Same(npc.ChallengeUnplayedIcon, npc.indicatorImage.Sprite);
    }

    [Theory]
    [InlineData(LevelStatus.Played, "Chat/Refur/Failure")]
    [InlineData(LevelStatus.Beaten, "Chat/Refur/Victory")]
    public void TheLevelSpeechFollowsTheLevelsStatus(LevelStatus status, string term)
    {
        // Set before SetUp, since the speech is already chosen when the villager can be read.
        DataManager.GetLevel("Challenge_Refur").Status = status;
        var npc = SetUp(NPCName.Refur, 12);
        Assert.Equal(term, npc.ChatLocId);
    }

    [Fact]
    public void ADrawingNotYetFoundReplacesAnOpenLevelAndTheRequestStaysAfterTheTool()
    {
        var npc = SetUp(NPCName.Nuzor, 12);
        Assert.NotNull(npc.CreationItem);
        // At step 12 the drawing takes precedence, and the level key stays empty as long as the
        // request is open.
        Assert.Equal("", npc.Level_Key);
        Assert.Equal("Chat/Nuzor/CreationBark", npc.ChatLocId);
        Assert.Same(npc.DrawIcon, npc.indicatorImage.Sprite);

        Use(npc);
        Assert.False(npc.HasRoleIcon);
        Assert.True(ClickUntil(() => Find<CreationToolMenu>() is { IsActive: true }));
        var tool = Find<CreationToolMenu>();
        Assert.Same(npc.CreationItem, tool._CurrentCreationItem);
        // Opening the tool does not end the use; that comes only once the tool has been closed and
        // its closing animation has run.
        Assert.Equal(0, callbacks);
        tool.CloseMenu(null);
        Animate();
        Assert.Equal(1, callbacks);
        // Closing the tool alone does not fulfil the request, so the icon returns and the item is
        // still wanted.
        Assert.True(npc.HasRoleIcon);
        Assert.True(Clock.AllowTimeUpdate);
        Assert.NotNull(npc.CreationItem);
    }

    [Fact]
    public void AShopkeeperOpensItsShopWithTheEnterSound()
    {
        var npc = SetUp(NPCName.Ziriv, 2);
        Assert.Equal("Chat/Ziriv/Shop", npc.ChatLocId);
        Assert.Same(npc.ShopIcon, npc.indicatorImage.Sprite);
        Assert.False(npc.AllowedToStroll);
        Use(npc);
        Assert.Equal("Stickers, stamps and patterns! Have a look.", npc.chatBox.Text);
        // Forgets what was played up to here, so the enter sound found below belongs to the
        // opening of the shop.
        Sounds.Clear();
        Assert.True(ClickUntil(() => Find<ShopMenu>() is { IsActive: true }));
        Assert.Equal(Stores.Ziriv, Find<ShopMenu>()._CurrentStore);
        Assert.Contains(VillageSounds.Enter, Sounds);
    }

    [Fact]
    public void AShopRowOfAVillagerWhoKeepsNoShopBarks()
    {
        // Marks a villager as a shop although no store belongs to her; the use then falls back to
        // an ordinary bark and opens no menu.
        var npc = SetUp(NPCName.Loresa, 2, r => r.Is_Store = true);
        Use(npc);
        Assert.StartsWith("Chat/Loresa/Bark", npc.ChatLocId);
        Assert.True(ClickUntil(() => callbacks == 1));
        Assert.Null(Find<ShopMenu>());
    }

    [Theory]
    [InlineData(50, "Early")]
    [InlineData(51, "Mid")]
    [InlineData(100, "Mid")]
    [InlineData(101, "End")]
    public void BarksFollowTheAgeOfTheStory(int sequence, string age)
    {
        // The rows sit on both sides of each limit: up to 50 is early, 51 to 100 is mid and from
        // 101 on is the end.
        var npc = SetUp(NPCName.Nupim, sequence);
        Assert.Equal(3, npc.Barks.Count);
        Assert.All(npc.Barks, term => Assert.StartsWith("Chat/Nupim/Bark/" + age + "_", term));
    }

    [Fact]
    public void AVillagerWithoutBarkTermsAsksForItsPlainBarkAndSaysTheGenericOne()
    {
        // Step 60 falls in the middle age, so emptying its three terms leaves this villager
        // without any bark of its age.
        for (int n = 1; n <= 3; n++) Localization.Service.SetTerm("Chat/Mamom/Bark/Mid_" + n, "en", "");
        var npc = SetUp(NPCName.Mamom, 60, village: VillageType.Village_Zevevedir);
        Assert.Equal(new[] { "Chat/Mamom/Bark" }, npc.Barks);
        // Emptied only after the fallback list has been read, so the use finds no text there
        // either and says the generic line.
        Localization.Service.SetTerm("Chat/Mamom/Bark", "en", "");
        Use(npc);
        Assert.Equal("Lovely day for drawing, isn't it?", npc.chatBox.Text);
    }

    [Fact]
    public void ABarkEndsTheUseAndTheVillagerCanBeUsedAgainASecondLater()
    {
        var npc = SetUp(NPCName.Loresa, 2);
        Use(npc);
        Assert.False(Clock.AllowTimeUpdate);
        Assert.True(ClickUntil(() => callbacks == 1));
        Assert.True(Clock.AllowTimeUpdate);
        // Selected again first, because an unselected villager would refuse anyway; the refusal
        // below then shows the wait of a second. 70 frames are just over that.
        npc.SetSelectable(true);
        Assert.False(((IVillageInteractable)npc).CanInteract());
        Frames(70);
        Assert.True(((IVillageInteractable)npc).CanInteract());
    }

    [Fact]
    public void TheBookLeadsIntoTheLevelRecordingVillagePhaseAndAvatar()
    {
        DataManager.GetLevel("Challenge_Refur").Scene_Path = LevelA;
        var npc = SetUp(NPCName.Refur, 12);
        // Moves off the day phase set by SetUp, so the phase recorded on entering cannot be
        // mistaken for the starting one.
        Clock.ChangeToTime(DayNightCycleType.Sunset, false, false);
        Village.CurrentPlayer.Transform.Position = new Vector3(3, -2, 0);
        Use(npc);
        // The village is recorded as soon as the use starts; the phase is checked only after the
        // book's enter callback.
        Assert.Equal(VillageType.Village_Deredezed, Save.LastVillageType);
        Sounds.Clear();
        Assert.True(ClickUntil(() => Manager.BookMenu is { IsActive: true }));
        Assert.Contains(VillageSounds.Enter, Sounds);
        Manager.BookMenu._EnterCallback();
        Assert.Equal(DayNightCycleType.Sunset, Save.LastDayNightCycle);
        Assert.Equal(new Vector3(3, -2, 0), GameSave.GetPlayerVillagePosition(VillageType.Village_Deredezed));
        Assert.True(RunUntil(() => Record.Contains("loaded " + LevelA), 1200));
    }

    [Fact]
    public void EnteringALevelWithoutItsRowIsReportedAndEndsAsAClosedBook()
    {
        var npc = SetUp(NPCName.Refur, 12);
        Use(npc);
        Assert.True(ClickUntil(() => Manager.BookMenu is { IsActive: true }));
        // Removed only once the book is open: the villager needs the row to offer the level, and
        // entering then looks it up in vain.
        Save.RawLevelData.RemoveAll(l => l.Level_Key == "Challenge_Refur");
        Manager.BookMenu._EnterCallback();
        Assert.True(Log.Contains(LogLevel.Error, "No LevelData Key for scene: Challenge_Refur"));
        Assert.Equal(1, callbacks);
        Assert.True(Clock.AllowTimeUpdate);
    }

    [Fact]
    public void UnderATutorialPopupAUseDoesNothingButEndsAtOnce()
    {
        var npc = SetUp(NPCName.Loresa, 2);
        Game.TutorialPopupActive = true;
        // A marker value. It survives the use, which shows that the call returns before recording
        // the village; the callback still comes at once.
        Save.LastVillageType = VillageType.End;
        Use(npc);
        Assert.Equal(1, callbacks);
        Assert.Equal(VillageType.End, Save.LastVillageType);
        Frames(30);
        Assert.False(npc.chatBox.IsActive);
    }

    [Fact]
    public void AUseWithoutATargetIsReported()
    {
        var npc = SetUp(NPCName.Loresa, 2);
        npc.Interaction(null, () => callbacks++);
        Assert.True(Log.Contains(LogLevel.Error, "Interaction target null"));
        Frames(30);
        Assert.False(npc.chatBox.IsActive);
    }

    [Theory]
    [InlineData(Platforms.PC, false, true, false)]        // not selected: cannot be used
    [InlineData(Platforms.PC, true, true, true)]
    [InlineData(Platforms.ANDROID, false, false, true)]   // touch: no prompt, no selection needed
    [InlineData(Platforms.ANDROID, true, false, true)]
    public void SelectionShowsThePromptOnPadPlatformsAndGatesTheUseThere(Platforms platform, bool selected, bool prompt, bool usable)
    {
        var npc = SetUp(NPCName.Loresa, 2);
        Game.CurrentPlatform = platform;
        // Selected first, so that the rows ending unselected go through a real change and the
        // marks have to be switched off.
        npc.SetSelectable(true);
        npc.SetSelectable(selected);
        // The prompt needs both a selection and a platform that shows prompts, whereas the arrow
        // below follows the selection alone.
        Assert.Equal(selected && prompt, npc.controllerButtonPrompt.ActiveSelf);
        Assert.Equal(selected, npc.arrowTransfom.GameObject.ActiveSelf);
        Assert.Equal(usable, ((IVillageInteractable)npc).CanInteract());
    }

    [Fact]
    public void TheVillagerTurnsToTheAvatarAndItsBubbleSitsOnTheOtherSide()
    {
        var npc = SetUp(NPCName.Loresa, 2);
        // The offset is rounded up on each axis: 3.5 becomes 4 and 2.02 becomes 3, where rounding
        // to the nearest would give 2.
        Village.CurrentPlayer.Transform.Position = Spot + new Vector3(3.5f, 2.02f, 0);
        Use(npc);
        Assert.Equal(4f, npc.animator.GetFloat("XDir"));      // whole numbers, not normalized
        Assert.Equal(3f, npc.animator.GetFloat("YDir"));
        // The avatar stands to the right, so the bubble goes left, to a negative X.
        Assert.True(npc.chatBox.chatBoxRT.AnchoredPosition.X < 0);
    }

    [Fact]
    public void DuringACinematicTheSelectionMarksAreOffAndAfterItTheAnimationIsReset()
    {
        var npc = SetUp(NPCName.Loresa, 2);
        npc.SetSelectable(true);
        npc.animator.SetBool("Happy", true);
        Common.BroadcastEventSystem.EventManager.Instance.Fire(new Common.BroadcastEventSystem.CinematicStateChangeEvent(CinematicState.Playing));
        Assert.False(npc.IsSelected);
        Assert.False(Village.TapControlsActive);
        // A new selection is refused while the cinematic plays; after Complete the same call works
        // again.
        npc.SetSelectable(true);
        Assert.False(npc.IsSelected);
        Common.BroadcastEventSystem.EventManager.Instance.Fire(new Common.BroadcastEventSystem.CinematicStateChangeEvent(CinematicState.Complete));
        Assert.False(npc.animator.GetBool("Happy"));
        Assert.True(Village.TapControlsActive);
        npc.SetSelectable(true);
        Assert.True(npc.IsSelected);
    }

    [Fact]
    public void VillagersAreNamedInTheCurrentLanguageAndNamesShowWithBlanks()
    {
        var npc = SetUp(NPCName.Ziriv, 2);
        Assert.Equal("Ziriv", npc.chatBox.nameplateText.Text);
        // Underscores stand for blanks in the stored name. The nameplate is checked only after the
        // language event, which makes it read its term again.
        Localization.Service.SetTerm("NPC/Ziriv", "en", "Ziriv_the_Trader");
        Common.BroadcastEventSystem.EventManager.Instance.Fire(new Common.BroadcastEventSystem.LanguageChangedEvent());
        Assert.Equal("Ziriv the Trader", npc.chatBox.nameplateText.Text);
    }
}
