/*
 * Drives the creation tool's menu as a player would, from opening on an item to the close that
 * reports to its opener. Tests open the tool on the hero or a story item, press buttons or call
 * the controller handlers, and then run frames, since popups, page turns and closing take time to
 * finish. Results are read from the tool's pages and popups, the item's pixels and file, and the
 * queued save. Two time locks shape the order of steps: tab switches are refused for half a second
 * after one, and finish or cancel for two seconds.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using CreationTool;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Vantor.MenuSystem;

namespace Game.Tests.Creation;

public class CreationToolShellTests : CreationToolTest
{
    /// <summary>
    /// A diagonal of four points, 20 units apart on each axis. It must cross a paintable part of
    /// the hero, or the cancel test would have no change to undo.
    /// </summary>
    static readonly Vector2[] BodyStroke = { new(220, 230), new(240, 250), new(260, 270), new(280, 290) };

    [Fact]
    public void TheMenuManagerOpensTheToolOnItsItemAndTheCloseReportsToTheOpener()
    {
        Open(Hero);
        Assert.Same(Hero, Tool._CurrentCreationItem);
        Assert.True(Tool.IsPlayerCreation);
        Assert.Same(Hero, Canvas.LoadedCreationItem);
        Assert.Same(Page, Tool._CurrentOpenPage);
        // The tabs count from 0: the outfit page, then this drawing page, then the stickers at 2.
        Assert.Equal(1, Tool._CurrentTabIndex);
        Assert.True(Tools.CreationBackgroundCanvas.GameObject.ActiveSelf);
        Tool.CloseMenu(null);
        // Closing is animated, so the completion count and the tool's removal are checked after it
        // has run.
        Animate();
        Assert.Equal(1, Completions);
        Assert.True(ToolGone);
        Assert.False(Tools.CreationBackgroundCanvas.GameObject.ActiveSelf);
    }

    [Fact]
    public void AHeroNeverNamedHasNoCancelAndTheToolClosesOnlyOnAnAcceptedName()
    {
        // An empty name marks a hero who has not been named. It is set before opening, when the
        // tool decides whether to offer cancel.
        Save.PlayerName = "";
        DataManager._BannedWords = new List<string> { "gloop" };
        Open(Hero);
        Assert.False(Tool.cancelButton.GameObject.ActiveSelf);
        // The controller doesn't need the hidden button, so its handler has to refuse by itself;
        // no popup may appear.
        Tool.ControllerPress_Cancel();
        Assert.False(Tool._PopupBox.GameObject.ActiveSelf);

        Tool.finishButton.OnClick();
        PressYes();
        Animate();
        var naming = Tool._NamingPopup;
        Assert.True(naming.IsActive);
        Assert.False(naming.finishButton.ButtonOpen);

        naming.inputfield.Text = "Gloop";
        // Any text opens the button, even a banned word. The word is checked on pressing finish,
        // and "Gloop" is caught by the entry "gloop", so case is ignored.
        Assert.True(naming.finishButton.ButtonOpen);
        naming.OnFinishPressed();
        Animate();
        Assert.True(naming.__BannedWordMenu.IsActive);
        Assert.False(naming.finishButton.ButtonOpen);
        Assert.Equal("", Save.PlayerName);
        naming.__BannedWordMenu.yesButton.OnClick();
        Animate();
        // Dismissing the warning returns to naming: the tool stays open and the opener has heard
        // nothing.
        Assert.False(ToolGone);
        Assert.Equal(0, Completions);

        naming.inputfield.Text = "Pip";
        naming.ControllerPress_Confirm();
        // The name is stored at once, while the tool needs the following frames to close and
        // report.
        Assert.Equal("Pip", Save.PlayerName);
        Frames(40);
        Assert.True(ToolGone);
        Assert.Equal(1, Completions);
    }

    [Fact]
    public void TheAcceptedNameIsTheHerosBeforeTheToolIsTold()
    {
        Save.PlayerName = "";
        Open(Hero);
        string seen = null;
        // Replaces the tool's own callback with one that notes the name at the moment it is
        // called. Were the callback run before the name is stored, it would see the empty string.
        Tool._NamingPopup.InititalizePopup(() => seen = Save.PlayerName);
        Tool._NamingPopup.inputfield.Text = "Pip";
        Tool._NamingPopup.OnFinishPressed();
        Assert.Equal("Pip", seen);
    }

    [Fact]
    public void AStoryItemHasNoTabsNorNamingAndFinishingKeepsItAsFound()
    {
        // The name is left empty on purpose: for the hero, finishing would now ask for one, but a
        // story item must close without it.
        Save.PlayerName = "";
        var kite = Story("Kite");
        Open(kite);
        Assert.False(Tool.tabParent.GameObject.ActiveSelf);
        Assert.True(Page.itemTitleParent.GameObject.ActiveSelf);
        Assert.Equal("ITEMS/NAME/Kite", Page.itemTitleText.localizes[0].Term);
        Assert.False(Page.previewButton.GameObject.ActiveSelf);
        // Waits past the half-second tab lock, so that the refusals below come from the item
        // having no tabs and not from timing.
        Frames(40);
        Tool.OnStickerPressed();
        Tool.ControllerPress_PageRight();
        Frames(40);
        Assert.Same(Page, Tool._CurrentOpenPage);

        Tool.finishButton.OnClick();
        PressYes();
        Frames(40);
        Assert.True(ToolGone);
        Assert.True(DataManager.HasCreationItemBeenFound("Kite"));
        Assert.True(File.Exists(Path.Combine(Application.PersistentDataPath, "Creations", "Kite.png")));
    }

    [Fact]
    public void TabsSwitchPagesButNotWithinHalfASecondAndPageKeysDoNotWrap()
    {
        Open(Hero);
        Frames(40);
        Tool.OnStickerPressed();
        Assert.Same(Tool.EquipMenu, Tool._CurrentOpenPage);
        // Pressed right after the switch to stickers, so it is ignored and the sticker page stays.
        Tool.OnOutfitPressed();
        Assert.Same(Tool.EquipMenu, Tool._CurrentOpenPage);
        Frames(40);
        // Already on the last tab, so the index stays at 2. The refused key doesn't start the lock
        // either: the outfit press that follows at once is accepted.
        Tool.ControllerPress_PageRight();
        Assert.Equal(2, Tool._CurrentTabIndex);
        Assert.Same(Tool.EquipMenu, Tool._CurrentOpenPage);
        Tool.OnOutfitPressed();
        Assert.Same(Tool.Outfit, Tool._CurrentOpenPage);
        Animate();
        Assert.True(Tool.Outfit.IsActive);
        Assert.False(Page.GameObject.ActiveSelf);
        Frames(40);
        // The same at the other end: index 0 stays, and the page key to the right works
        // immediately afterwards.
        Tool.ControllerPress_PageLeft();
        Assert.Equal(0, Tool._CurrentTabIndex);
        Assert.Same(Tool.Outfit, Tool._CurrentOpenPage);
        Tool.ControllerPress_PageRight();
        Assert.Same(Page, Tool._CurrentOpenPage);
        Frames(60);
        Assert.True(Page.IsActive);
        Assert.Equal(0f, Tool.rightPageFull.Color.A, 3);
    }

    [Fact]
    public void FinishAndCancelAreTakenOnceInTwoSecondsAndACancelDuringThePopupCounts()
    {
        Open(Hero);
        // The first finish is processed and starts the two seconds. While its question is shown
        // the tool itself is not active, and answering no makes it active again.
        Tool.finishButton.OnClick();
        Animate();
        Assert.True(Tool._PopupBox.IsActive);
        Assert.False(Tool.IsActive);
        Tool._PopupBox.noButton.OnClick();
        Animate();
        Assert.True(Tool.IsActive);

        Tool.finishButton.OnClick();                    // within 2 s of the processed finish
        Assert.False(Tool._PopupBox.GameObject.ActiveSelf);
        PastExitGuard();
        Tool.finishButton.OnClick();
        Animate();
        Tool.finishButton.OnClick();                    // a finish during the popup is not counted
        float stampedAt = Tool._LastExitButtonProcessTime;
        PastExitGuard();
        Tool.cancelButton.OnClick();                    // a cancel during the popup is counted, though refused
        Assert.True(Tool._LastExitButtonProcessTime > stampedAt);
        Tool._PopupBox.noButton.OnClick();
        Animate();
        // The popup is closed now, yet this cancel is still refused, because the one pressed
        // during the popup restarted the two seconds.
        Tool.cancelButton.OnClick();
        Assert.False(Tool._PopupBox.GameObject.ActiveSelf);
        Assert.False(ToolGone);
    }

    [Fact]
    public void CancelThenYesPutsTheOpeningPictureBackAndAppliesNothing()
    {
        var before = Hero.SavedTexture.GetPixels32();
        int stickerEvents = 0;
        EventManager.Instance.Register<StickersUpdatedEvent>(_ => stickerEvents++);
        Open(Hero);
        Page.SetBrushSize(3);
        Drag(BodyStroke);
        // Makes sure the stroke changed the canvas; otherwise the restored picture below would
        // prove nothing.
        Assert.NotEqual(before, CanvasPixels());
        PastExitGuard();

        Tool.cancelButton.OnClick();
        PressYes();
        // After a few frames the tool is closing but not yet gone, and the canvas already shows
        // the opening picture again.
        Frames(4);
        Assert.False(Tool.IsOpen);
        Assert.Equal(before, CanvasPixels());
        Frames(30);
        Assert.True(ToolGone);
        // Nothing of the stroke may remain: the item's texture and its file both equal the opening
        // picture, no save is pending and no sticker event was sent.
        Assert.Equal(before, Hero.SavedTexture.GetPixels32());
        Assert.False(Hero.RequiresSave);
        Assert.Equal(0, stickerEvents);
        var file = Texture2D.FromImage(File.ReadAllBytes(Path.Combine(Application.PersistentDataPath, "Creations", "Player.png")));
        Assert.Equal(before, file.GetPixels32());
        Assert.False(Game.SaveQueued);
    }

    [Fact]
    public void FinishThenYesWritesTheDrawingWhenTheToolClosesMarksTheItemFoundAndQueuesOneSave()
    {
        var lantern = Story("Lantern");
        var file = Path.Combine(Application.PersistentDataPath, "Creations", "Lantern.png");
        Open(lantern);
        Page.SetBrushSize(3);
        Drag(new Vector2(110, 120), new Vector2(128, 130), new Vector2(146, 140));
        // Taken before finishing, to be compared with the pixels decoded from the file once the
        // tool has closed.
        var drawn = CanvasPixels();
        PastExitGuard();

        Tool.finishButton.OnClick();
        PressYes();
        Assert.True(Game._triggerNextSave > 0f);
        // Kept to compare after closing. An unchanged value shows that writing the drawing on
        // close doesn't queue a second save or push the first one back.
        float queuedAt = Game._triggerNextSave;
        Frames(40);
        Assert.True(ToolGone);
        Assert.True(DataManager.HasCreationItemBeenFound("Lantern"));
        Assert.Equal(queuedAt, Game._triggerNextSave);
        Assert.False(lantern.RequiresSave);
        var saved = Texture2D.FromImage(File.ReadAllBytes(file));
        Assert.Equal(drawn, saved.GetPixels32());
    }

    [Fact]
    public void TheToolPlaysItsTrackAndGivesTheFormerOneBack()
    {
        // The music manager needs two channels and its banks before a track can play. The town
        // track is started before the tool opens, so there is a former track to return to.
        var musicObject = new GameObject("Music");
        var music = musicObject.AddComponent<MusicManager>();
        music.audioChannel1 = musicObject.AddComponent<Engine.Audio.AudioSource>();
        music.audioChannel2 = musicObject.AddComponent<Engine.Audio.AudioSource>();
        music.musicBanks = MusicLibrary.BankNames.Select(MusicLibrary.Build).ToArray();
        music.PlayTrack("Town_Loop", 0f, false, false);
        Open(Hero);
        // Eighty frames leave time for the change of track to finish; the same wait follows the
        // close.
        Frames(80);
        Assert.Equal(CreationToolTemplate.TrackName, music.CurrentTrack);
        Tool.CloseMenu(null);
        Frames(80);
        Assert.Equal("Town_Loop", music.CurrentTrack);
    }

    [Fact]
    public void ANullItemIsReportedAndTheToolClosesItself()
    {
        Manager.OpenCreationTool(null, null, () => Completions++);
        Animate();
        Assert.True(Log.Contains(LogLevel.Error, CreationToolMenu.NullItemMessage));
        // The error is logged first and the close needs more frames. The opener must still be told
        // once, or it would wait for a tool that never opened properly.
        Animate();
        Assert.Equal(1, Completions);
    }

    [Fact]
    public void ASecondPopupWhileOneIsShownIsRefusedAndTheFirstKeepsItsAnswers()
    {
        Open(Hero);
        bool firstYes = false, secondYes = false;
        Tool.OpenPopupBox("A", "B", null, () => firstYes = true);
        // Refused with a logged error, and it must not replace the first popup's callbacks: the
        // yes pressed next answers the first question.
        Tool.OpenPopupBox("C", "D", null, () => secondYes = true);
        Assert.True(Log.Contains(LogLevel.Error, CreationToolMenu.PopupOpenMessage));
        PressYes();
        Assert.True(firstYes);
        Assert.False(secondYes);
    }

    [Fact]
    public void TapsOnThePreviewCycleFourAnimationsBackToIdle()
    {
        Open(Hero);
        var preview = Page.previewPanel;
        Assert.NotNull(preview.previewCameraRig);
        var seen = new List<PreviewCameraRig.PreviewAnimations>();
        // Five taps on a cycle of four: the fourth returns to idle and the fifth gives run_bouncy
        // again, as the first did.
        for (int i = 0; i < 5; i++)
        {
            preview.UpdateAnimations();
            seen.Add(preview._CurrentAnimation);
        }
        Assert.Equal(new[]
        {
            PreviewCameraRig.PreviewAnimations.run_bouncy, PreviewCameraRig.PreviewAnimations.celebration_excited,
            PreviewCameraRig.PreviewAnimations.death, PreviewCameraRig.PreviewAnimations.idle, PreviewCameraRig.PreviewAnimations.run_bouncy,
        }, seen);
        // The animator is given the enum member's own name, so renaming a member would also change
        // which animation is asked for.
        Assert.Equal("run_bouncy", preview.previewCameraRig.playerAnimator.AnimationName);
    }
}
