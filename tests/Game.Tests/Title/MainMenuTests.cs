/*
 * Checks the title's main menu: the start button's label, leaving for the story, the scene's fade
 * and globe, the settings and quit dialogs, and the keyboard shortcuts. Menu looks up the live
 * object on each access, so after a scene change it returns the new menu, and a test that needs
 * the old one keeps it in a local. Actions take effect partly at once and partly over frames,
 * which is why assertions stand both before and after Animate. The second class runs the same rig
 * as a developer build, where the Q and E shortcuts work.
 */
using Common.BroadcastEventSystem;
using Engine;
using Engine.Input;
using Engine.Text;
using Engine.UI;
using Vantor.Managers;
using Vantor.MenuSystem;
using Vantor.MetaSystems;

namespace Game.Tests.Title;

public class MainMenuTests : TitleTest
{
    MainMenu Menu => Find<MainMenu>();
    string StartTerm => Menu.startButtonText.localizes[0].Term;
    string StartText => Menu.startButtonText.texts[0].Text;

    [Fact]
    public void TheGameOpensTheMainMenuWithNewGameOnAFreshSaveAndTheQuitButtonHidden()
    {
        Assert.True(Menu.IsActive);
        Assert.Equal("MENU/MAIN/NewGame", StartTerm);
        Assert.Equal("New Game", StartText);
        Assert.False(Menu.quitButton.GameObject.ActiveSelf);
        Assert.Equal("PROD: " + Application.Version, Menu.VersionText.Text);
    }

    [Fact]
    public void StartingLeavesTheTitleSceneForTheSavedSequenceAndTheNextMenuOffersContinue()
    {
        var first = Menu;
        first.startButton.OnClick();
        Assert.False(Save.NewSave);
        Assert.True(Manager.FadePanelActive);
        Animate();
        Assert.True(first == null);
        // A story player without that sequence sends the game back to the title without a word; the title now offers to continue.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("sequence", StringComparison.OrdinalIgnoreCase));
        // While the scenes change there may be no menu at all, so the condition tests for null
        // before it reads IsActive.
        Assert.True(PlayerLoop.RunUntil(() => Menu != null && Menu.IsActive, 200, Frame));
        Assert.Equal("MENU/GENERAL/Continue", StartTerm);
        Animate();
        Assert.False(Manager.FadePanelActive);
    }

    [Fact]
    public void ALanguageChangeRelabelsTheStartButton()
    {
        Game.SetLanguage(SupportedLanguages.Korean);
        Assert.Equal("새 게임", StartText);
    }

    /// <summary>
    /// Counted at 60 frames a second: after 30 frames the panel is still opaque, after 45 it is
    /// about half faded and after 62 it is clear, so half a second of waiting is followed by half a
    /// second of fading.
    /// </summary>
    [Fact]
    public void TheTitleSceneFadesInHalfASecondAfterItIsLoaded()
    {
        var scene = TitleTemplates.BuildTitleScene();
        Assert.Equal(1f, scene.fadePanel.Alpha);
        Frames(30);
        Assert.Equal(1f, scene.fadePanel.Alpha);
        Frames(15);
        Assert.InRange(scene.fadePanel.Alpha, 0.4f, 0.6f);
        Frames(17);
        Assert.Equal(0f, scene.fadePanel.Alpha);
        Assert.Same(scene, MainMenuSceneManager.Instance);
    }

    [Fact]
    public void TheGlobeFollowsTheTitleScenePivot()
    {
        var pivot = TitleTemplates.BuildTitleScene().MaskPivotTransform;
        Frames(30);
        float angle = Rotation.ZDegrees(pivot.LocalRotation);
        Assert.NotEqual(0f, angle);
        // The menu copies the pivot before the pivot turns in the same frame: at most one frame behind.
        Assert.InRange(Rotation.ZDegrees(Menu.globeParent.Transform.LocalRotation) - angle, -0.01f, 0.11f);
    }

    /// <summary>
    /// Navigation is already off before the opening animation runs, and it is on again once the
    /// settings have closed.
    /// </summary>
    OptionsMenu OpenSettings()
    {
        Menu.settingsButton.OnClick();
        Assert.False(EventSystem.Current.SendNavigationEvents);
        Animate();
        return Find<OptionsMenu>();
    }

    [Fact]
    public void AResetInTheSettingsMakesTheStartButtonANewGameAgainOnceTheyClose()
    {
        Save.NewSave = false;
        var options = OpenSettings();
        Assert.True(options.OpenFromMain);
        options.ClosePressed();
        Animate();
        Assert.Equal("MENU/GENERAL/Continue", StartTerm);

        options = OpenSettings();
        options.ResetSavePressed();
        Animate();
        options.popupMenu.OnYesPressed();
        Animate();
        // The reset has gone through but the label still says Continue, because the menu refreshes
        // it when the settings close.
        Assert.Equal("MENU/GENERAL/Continue", StartTerm);
        options.ClosePressed();
        Animate();

        Assert.Equal("MENU/MAIN/NewGame", StartTerm);
        Assert.True(EventSystem.Current.SendNavigationEvents);
    }

    [Fact]
    public void InANormalBuildTheDebugShortcutsDoNothing()
    {
        // In a developer build Q resets the save and E moves the sequence, so the 5 surviving both
        // taps shows that neither ran.
        Save.CurrentSequenceId = 5;
        Tap(Key.Q);
        Tap(Key.E);
        Animate();
        Assert.True(Menu.IsActive);
        Assert.Equal(5, Save.CurrentSequenceId);
    }

    [Fact]
    public void TheQuitQuestionGivesTheMenuBackOnNo()
    {
        Menu.quitButton.GameObject.SetActive(true);
        Menu.QuitGame();
        Assert.False(Menu.IsActive);
        Animate();
        Assert.True(Menu.popupMenu.IsActive);
        Menu.popupMenu.OnNoPressed();
        Animate();
        Assert.True(Menu.IsActive);
        Assert.True(EventSystem.Current.SendNavigationEvents);
    }
}

public class DeveloperMainMenuTests : TitleTest
{
    public DeveloperMainMenuTests() : base(developer: true) { }

    MainMenu Menu => Find<MainMenu>();

    [Fact]
    public void TheVersionSaysDevAndTheSkipShortcutStartsAFreshGameInTheVillage()
    {
        Assert.Equal("DEV: " + Application.Version, Menu.VersionText.Text);
        Save.CurrentSequenceId = 40;
        bool started = false;
        // The story player needs a sequence with this id; without one the game would go back to
        // the title and no start event would come.
        SequenceManager.Instance.AddSequence(new EventSequence { SequenceId = Game.VillageDirectSequenceId });
        EventManager.Instance.Register<SequenceStartEvent>(_ => started = true);

        Tap(Key.E);

        Assert.Equal(Game.VillageDirectSequenceId, Save.CurrentSequenceId);
        Assert.False(Save.NewSave);
        Animate();
        Assert.True(started);
    }

    [Fact]
    public void TheNewGameShortcutResetsTheSave()
    {
        Save.RiraCoins = 999;
        Tap(Key.Q);
        Assert.Equal(Game.StartCoins, Save.RiraCoins);
        Assert.False(Save.NewSave);
    }
}
