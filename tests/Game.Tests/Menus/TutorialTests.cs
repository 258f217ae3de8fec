/*
 * Tests the tutorial popup: paging, buttons, controller keys, text variants per device, video
 * pages and its hold on the village's input. The constructor puts up a disabled game manager and
 * one language, Tutorial builds a numbered set of pages, and Open shows it through the menu
 * manager and runs the opening animation. Shown and Buttons then reduce the popup to a page name
 * and a three-letter code that the tests compare. Platform, input device and text variants must be
 * set before Open, because the first page's text is chosen by then.
 */
using Engine;
using Engine.Cinema;
using Engine.Graphics;
using Engine.Input;
using Engine.Text;
using Vantor.Managers;
using Vantor.MenuSystem;
using Vantor.Village;

namespace Game.Tests.Menus;

public class TutorialTests : MenuTest
{
    readonly GameManager game;

    public TutorialTests()
    {
        // Only the flags the popup reads; the game's start-up is not wanted here.
        game = new GameObject("Game").AddComponent<GameManager>();
        // Disabled before any frame runs, so its per-frame work stays out of the tests while its
        // fields can still be read and set.
        game.Enabled = false;
        game.CurrentPlatform = Platforms.PC;
        Localization.AddLanguage("en", "English");
        Localization.SetLanguage("en");
    }

    static Sprite Picture(string name) => Sprite.Create(new Texture2D(8, 8) { Name = name });

    /// <summary>
    /// Page i carries a picture named "page i" and a text key ending in Page i, so either one tells
    /// which page is up. With pages at 0 the list is empty.
    /// </summary>
    static TutorialScriptableObject Tutorial(int pages)
    {
        var tutorial = new TutorialScriptableObject { TitleLocKey = "TEST/TUTORIAL/Title" };
        for (int i = 0; i < pages; i++)
            tutorial.TutorialInfo.Add(new TutorialScriptableObject.TutorialData { Sprite = Picture("page " + i), DescLocKey = "TEST/TUTORIAL/Page" + i });
        return tutorial;
    }

    TutorialPopup Open(TutorialScriptableObject tutorial, Action complete = null)
    {
        Manager.OpenTutorialPopup(tutorial, complete);
        var popup = (TutorialPopup)Manager.OpenMenus[^1];
        Animate();
        return popup;
    }

    /// <summary>
    /// Reads the name of the texture behind the picture, which is how the tests tell the pages
    /// apart.
    /// </summary>
    static string Shown(TutorialPopup popup) => popup.tutorialImage.Sprite.Texture.Name;

    /// <summary>
    /// One place each for previous, next and complete, with a dash where the button is hidden. The
    /// middle of three pages gives "PN-", the last one "P-C", and a single page "--C".
    /// </summary>
    static string Buttons(TutorialPopup popup) =>
        $"{(popup.previousButton.GameObject.ActiveSelf ? "P" : "-")}{(popup.nextButton.GameObject.ActiveSelf ? "N" : "-")}{(popup.completeButton.GameObject.ActiveSelf ? "C" : "-")}";

    [Fact]
    public void PagingStopsAtBothEndsAndOffersCompleteOnTheLastPage()
    {
        var popup = Open(Tutorial(3));
        Assert.Equal(("page 0", "-N-"), (Shown(popup), Buttons(popup)));
        // A step back from the first page is ignored: neither the picture nor the buttons change.
        // The second step forward from the last page further down is held the same way.
        popup.CycleTutorial(-1);
        Assert.Equal(("page 0", "-N-"), (Shown(popup), Buttons(popup)));
        popup.nextButton.OnClick();
        Assert.Equal(("page 1", "PN-"), (Shown(popup), Buttons(popup)));
        popup.CycleTutorial(1);
        Assert.Equal(("page 2", "P-C"), (Shown(popup), Buttons(popup)));
        popup.CycleTutorial(1);
        Assert.Equal(("page 2", "P-C"), (Shown(popup), Buttons(popup)));
        Assert.Equal("TEST/TUTORIAL/Page2", popup.tutorialTextLoc.Term);
    }

    [Fact]
    public void ControllerKeysPageThroughAndCompleteTheTutorial()
    {
        bool completed = false;
        var popup = Open(Tutorial(2), () => completed = true);
        Tap(Key.Escape);                  // nothing before page 0
        Assert.Equal("page 0", Shown(popup));
        // Frames pass between the taps so that each is taken as a press of its own.
        Frames(20);
        Tap(Key.Enter);
        Assert.Equal("page 1", Shown(popup));
        Frames(20);
        Tap(Key.Escape);
        Assert.Equal("page 0", Shown(popup));
        Frames(20);
        // The same key turns the page here and completes the tutorial on the next tap, because the
        // popup is then on its last page.
        Tap(Key.Enter);
        Frames(20);
        Tap(Key.Enter);                   // complete
        Animate();
        Assert.True(completed);
        Assert.True(popup.GameObject == null);
    }

    [Fact]
    public void AOnePageTutorialOffersOnlyCompleteAndCancelDoesNothing()
    {
        bool completed = false;
        var popup = Open(Tutorial(1), () => completed = true);
        Assert.Equal("--C", Buttons(popup));
        // With no earlier page to go back to, cancel neither closes the popup nor runs the
        // callback; only confirm does.
        popup.ControllerPress_Cancel();
        Assert.True(popup.IsActive);
        popup.ControllerPress_Confirm();
        Animate();
        Assert.True(completed);
    }

    [Fact]
    public void ATutorialTakesTheVillageInputWhileItIsOpen()
    {
        var village = new GameObject("Village");
        var villageManager = village.AddComponent<VillageManager>();
        village.AddComponent<VillageUI>();
        var avatar = new GameObject("Avatar").AddComponent<VillagePlayerController>();
        villageManager.PlayerController = avatar;
        PlayerLoop.Step(Frame);     // the village has set itself up before a tutorial can open over it
        var popup = Open(Tutorial(1));
        Assert.True(game.TutorialPopupActive);
        Assert.False(villageManager.TapControlsActive);
        Assert.False(avatar.ControlActive);
        // Completing must undo all three effects at once, without waiting for the closing
        // animation, so no frames run before the checks.
        popup.CompleteTutorial();
        Assert.False(game.TutorialPopupActive);
        Assert.True(villageManager.TapControlsActive);
        Assert.True(avatar.ControlActive);
    }

    [Fact]
    public void ATutorialWithoutPagesLogsAndStillOpens()
    {
        var popup = Open(new TutorialScriptableObject { TitleLocKey = "TEST" });
        Assert.True(Log.Contains(LogLevel.Error, "Error Loading Tutorial"));
        Assert.True(popup.IsActive);
        // No pages gives the same buttons as one page, so complete is on offer although there is
        // nothing to show.
        Assert.Equal("--C", Buttons(popup));
    }

    /// <summary>
    /// PC and Switch take the _pc text, iOS and Android the _ios one. A gamepad in use overrides
    /// the platform, so iOS with a pad falls back to the plain term.
    /// </summary>
    [Theory]
    [InlineData(Platforms.PC, false, "TEST/TUTORIAL/Page0_pc")]
    [InlineData(Platforms.IOS, false, "TEST/TUTORIAL/Page0_ios")]
    [InlineData(Platforms.ANDROID, false, "TEST/TUTORIAL/Page0_ios")]
    [InlineData(Platforms.IOS, true, "TEST/TUTORIAL/Page0")]
    [InlineData(Platforms.SWITCH, false, "TEST/TUTORIAL/Page0_pc")]
    public void TheDescriptionFollowsTheDeviceWhereAVariantExists(Platforms platform, bool pad, string term)
    {
        // Only page 0 gets variants. Page 1 has none, which lets the last check show the fall-back
        // to the plain key.
        Localization.Service.SetTerm("TEST/TUTORIAL/Page0_pc", "en", "Click");
        Localization.Service.SetTerm("TEST/TUTORIAL/Page0_ios", "en", "Tap");
        game.CurrentPlatform = platform;
        if (pad)
        {
            Feed.ConnectGamepad(PadId, "Xbox 360 Controller");
            // A button is pressed as well as the pad connected, and two frames pass, so the pad
            // counts as the device in use before the popup picks its text.
            Feed.SetGamepadButton(PadId, GamepadElement.DpadDown, true);
            Frames(2);
        }
        var popup = Open(Tutorial(2));
        Assert.Equal(term, popup.tutorialTextLoc.Term);
        popup.CycleTutorial(1);
        Assert.Equal("TEST/TUTORIAL/Page1", popup.tutorialTextLoc.Term);   // no variants: the plain term
    }

    [Fact]
    public void AVideoPageShowsThePlayersPictureOnceItIsPrepared()
    {
        var tutorial = Tutorial(1);
        // The second page has a clip and no sprite. The clip is generated in code, so no video
        // file is needed.
        tutorial.TutorialInfo.Add(new TutorialScriptableObject.TutorialData
        {
            VideoClip = VideoClip.FromGenerator("test", 4, 4, 10, 10, (frame, texture) => texture.SetPixel(0, 0, new Color(frame / 10f, 0, 0))),
            DescLocKey = "TEST/VIDEO",
        });
        var popup = Open(tutorial);
        popup.CycleTutorial(1);
        // The still picture goes at once, while the video image is checked only after a few
        // frames, since the player has to prepare the clip first.
        Assert.False(popup.tutorialImage.GameObject.ActiveSelf);
        Frames(3);
        Assert.True(popup.rawVideoImage.Enabled);
        Assert.Same(popup.videoPlayer.Texture, popup.rawVideoImage.Texture);
        Assert.True(popup.videoPlayer.IsPlaying);

        // A page with neither keeps what was shown.
        tutorial.TutorialInfo.Add(new TutorialScriptableObject.TutorialData { DescLocKey = "TEST/EMPTY" });
        popup.CycleTutorial(1);
        Assert.True(popup.rawVideoImage.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheGamesTutorialsLoadFromTheirFolderWithPicturesAndVideos()
    {
        // Loads the real assets by their resource paths, so a renamed or missing tutorial gives a
        // null and fails here.
        var all = new[] { Tutorials.SafetySystem, Tutorials.ChallengeLevelIntros, Tutorials.SwitchVillages }
            .Select(Resources.Load<TutorialScriptableObject>).ToList();
        Assert.All(all, t => Assert.NotNull(t));
        var pages = all.SelectMany(t => t.TutorialInfo).ToList();
        Assert.Contains(pages, p => p.Sprite != null);
        Assert.Contains(pages, p => p.VideoClip != null);
        var picture = pages.First(p => p.Sprite != null).Sprite.Texture;
        Assert.True(picture.GetPixels32().Distinct().Count() > 2, "a picture has shapes on its background");
    }
}
