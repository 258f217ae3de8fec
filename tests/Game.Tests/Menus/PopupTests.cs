/*
 * Checks a yes/no popup built under an owner menu: it gives one answer per opening, whether from
 * its buttons or from the controller, and starts clean when reopened. The constructor builds owner
 * and popup and runs one frame; xUnit makes a new instance per test, so the answers list starts
 * empty. Ask wires both callbacks to that list, opens the popup and waits out its animation, and
 * the tests then answer and compare the list.
 */
using Engine;
using Engine.Input;
using Engine.Text;
using Engine.UI;
using Vantor.MenuSystem;

namespace Game.Tests.Menus;

public class PopupTests : MenuTest
{
    readonly Menu owner;
    readonly PopupMenu popup;
    readonly List<string> answers = new();

    public PopupTests()
    {
        owner = MakeMenu<Menu>("Owner");
        popup = MenuTemplates.BuildPopup(owner.Transform);
        Frames(1);
    }

    /// <summary>
    /// Callbacks are set on each opening, because the popup drops them once it has been answered
    /// and closed.
    /// </summary>
    void Ask(string yes = "yes", string no = "no")
    {
        popup.GameObject.SetActive(true);
        popup.SetText("Quit the game?");
        popup.YesPressedCallback = () => answers.Add(yes);
        popup.NoPressedCallback = () => answers.Add(no);
        popup.OpenMenu(null, null);
        Animate();
    }

    [Fact]
    public void APopupTakesOneAnswerPerOpening()
    {
        Ask();
        Assert.True(popup.IsActive);
        popup.yesButton.OnClick();
        // No frame passes between the clicks, so the first answer itself has to shut out the
        // second yes and the no.
        popup.yesButton.OnClick();
        popup.noButton.OnClick();
        Assert.Equal(new[] { "yes" }, answers);
        Assert.False(popup.IsActive);
        Animate();
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void ControllerConfirmAnswersYesOnceThoughTheYesButtonAlsoClicks()
    {
        Ask();
        Tap(Key.Enter);
        Assert.Equal(new[] { "yes" }, answers);
        Animate();
        Assert.Equal(new[] { "yes" }, answers);
    }

    [Fact]
    public void ControllerConfirmAnswersYesEvenWithTheYesButtonClosed()
    {
        Ask();
        popup.yesButton.Close(true);
        popup.ControllerPress_Confirm();
        Assert.Equal(new[] { "yes" }, answers);
        Assert.False(popup.IsActive);
    }

    [Fact]
    public void ControllerCancelAnswersNoOnlyThroughAnOpenNoButton()
    {
        Ask();
        popup.noButton.Close(true);
        popup.ControllerPress_Cancel();
        Assert.Empty(answers);
        Assert.True(popup.IsActive);

        popup.noButton.Open(false);
        Tap(Key.Escape);
        Assert.Equal(new[] { "no" }, answers);
    }

    [Fact]
    public void AReopenedPopupForgetsTheOldCallbacksAndParameters()
    {
        Ask("first yes", "first no");
        popup.SetNewParam("PRICE", "30");
        popup.SetHeaderText("MENU/POPUP/Yes");
        Assert.True(popup.headerParent.GameObject.ActiveSelf);
        // Answering and closing does the reset; the callback, parameter and title are checked only
        // after the closing animation.
        popup.noButton.OnClick();
        Animate();
        Assert.Null(popup.YesPressedCallback);
        Assert.Null(popup.paramManager.GetParameterValue("PRICE"));
        Assert.False(popup.headerParent.GameObject.ActiveSelf);

        popup.GameObject.SetActive(true);
        // With the yes callback set anew, a leftover "first yes" would show up in the list.
        popup.YesPressedCallback = () => answers.Add("second yes");
        popup.OpenMenu(null, null);
        Animate();
        popup.yesButton.OnClick();
        Assert.Equal(new[] { "first no", "second yes" }, answers);
    }

    [Fact]
    public void ATitleSetBeforeThePopupsFirstFrameStays()
    {
        // The shared popup has already run a frame in the constructor, so an unstepped one is
        // needed here.
        var fresh = MenuTemplates.BuildPopup(owner.Transform);
        fresh.GameObject.SetActive(true);
        fresh.SetHeaderText("MENU/POPUP/Yes");
        fresh.OpenMenu(null, null);
        Animate();
        Assert.True(fresh.headerParent.GameObject.ActiveSelf);
    }

    [Fact]
    public void APopupDrawsOverItsOwnersOtherChildren()
    {
        // This panel is added after the popup and so starts as the last child; opening must move
        // the popup behind it in the list, as later siblings draw on top.
        MenuLayout.Panel("Later Child", owner.Transform, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10, 10), Color.White);
        Ask();
        Assert.Same(popup.Transform, owner.Transform.GetChild(owner.Transform.ChildCount - 1));
    }

    [Fact]
    public void ALiteralTextReplacesTheTermUntilATermIsSetAgain()
    {
        Localization.Service.SetTerm("TEST/POPUP", "en", "Buy {[ITEM]}?");
        popup.GameObject.SetActive(true);
        popup.SetLocalizeDescriptionTerm("TEST/POPUP");
        popup.SetNewParam("ITEM", "a kite");
        Assert.Equal("Buy a kite?", popup.descriptionText.Text);
        popup.SetText("Literal");
        Assert.Equal("Literal", popup.descriptionText.Text);
        // ITEM is not set again: the parameter outlives the literal text.
        popup.SetLocalizeDescriptionTerm("TEST/POPUP");
        Assert.Equal("Buy a kite?", popup.descriptionText.Text);
    }
}
