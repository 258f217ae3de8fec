/*
 * Drives the sticker page with simulated touch, mouse, keys and pad, then checks the slot's record
 * and the state of the page. A test usually starts with PlacedCrown, picks a tool, feeds input and
 * lets frames run, because the page sees new input only as frames pass. Press, DragTo and Lift
 * make up one finger gesture and must come in that order. For the pad, UsePad comes first, then
 * the cursor is set over the sticker, and PadButton grabs or releases it. Screen points have y
 * pointing down, while sticker offsets have y pointing up.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using CreationTool;
using Engine;
using Engine.Input;
using Vantor.MenuSystem;
using Mode = Vantor.MenuSystem.EquipmentMenu.StickerEditMode;

namespace Game.Tests.Creation;

/// <summary>Editing a placed sticker: the tool bar, a finger's long press and drag, and the pad's grab with the virtual cursor and the stick.</summary>
public class StickerEditingTests : StickerPageTest
{
    /// <summary>
    /// DragTo finds this finger as the touch whose id is not the mouse's, so the two ids must
    /// differ.
    /// </summary>
    const int Finger = 4;

    /// <summary>
    /// Placing also leaves the slot selected, so a test about selecting has to clear the selection
    /// first.
    /// </summary>
    EquipmentSlotUI PlacedCrown()
    {
        OpenStickers();
        Place(EquipmentSlots.Head, "H_Crown");
        return Slot(EquipmentSlots.Head);
    }

    /// <summary>
    /// Leaves the finger down. The default six frames, a tenth of a second, are enough for the long
    /// press that grabs or selects a sticker.
    /// </summary>
    void Press(Vector2 at, int frames = 6)
    {
        Feed.SetTouch(Finger, at);
        Frames(frames);
    }

    /// <summary>
    /// Needs a finger already down, since it starts from that touch's position. It moves in a
    /// straight line in equal steps, one per frame: 40 pixels in five steps is 8 pixels a frame.
    /// The cast keeps i / steps from being an integer division, which would give 0 until the last
    /// step.
    /// </summary>
    void DragTo(Vector2 to, int steps = 5)
    {
        var from = Engine.Input.Input.Touches.FirstOrDefault(t => t.FingerId != InputSystem.MouseFingerId).Position;
        for (int i = 1; i <= steps; i++)
        {
            Feed.SetTouch(Finger, Vector2.Lerp(from, to, i / (float)steps));
            Frames(1);
        }
    }

    void Lift()
    {
        Feed.EndTouch(Finger);
        Frames(2);
    }

    /// <summary>
    /// Connects a pad and taps its D-pad so that it counts as the controller in use. The asserts
    /// stop a test here if the pad did not take over, before a later check fails for a less clear
    /// reason.
    /// </summary>
    void UsePad()
    {
        Feed.ConnectGamepad(PadId, "Xbox 360 Controller");
        Feed.SetGamepadButton(PadId, GamepadElement.DpadUp, true);
        Frames(1);
        Feed.SetGamepadButton(PadId, GamepadElement.DpadUp, false);
        Frames(2);
        Assert.True(InputManager.ControllerConnected);
        Assert.True(InputManager.VirtualCursorActive);
    }

    /// <summary>
    /// The button keeps the given state until the next call, so a grab lasts from a call with true
    /// to one with false.
    /// </summary>
    void PadButton(GamepadElement button, bool down)
    {
        Feed.SetGamepadButton(PadId, button, down);
        Frames(1);
    }

    /// <summary>
    /// Move is the starting mode, so the fourth tap closes the cycle. The selected tool and the
    /// cursor's shape must have followed the mode.
    /// </summary>
    [Fact]
    public void TheToolKeyFourTimesFromMoveGoesRotateScaleDeleteAndBackToMove()
    {
        OpenStickers();
        Assert.Equal(Mode.Move, Stickers._CurrentEditMode);
        var seen = new List<Mode>();
        for (int i = 0; i < 4; i++)
        {
            Tap(Key.T);
            seen.Add(Stickers._CurrentEditMode);
            Frames(3);
        }
        Assert.Equal(new[] { Mode.Rotate, Mode.Scale, Mode.Delete, Mode.Move }, seen);
        Assert.Same(Stickers.moveTool, Stickers._CurrentSelectedTool);
        Assert.Equal(VirtualCursor.CursorType.Move, InputManager.VirtualCursor._CurrentCursorType);
    }

    [Fact]
    public void ADraggedStickerFollowsTheFingerButStopsAtItsOffsetMaxOnEachAxis()
    {
        var slot = PlacedCrown();
        var at = ScreenOf(slot);
        // The finger lands 6 and 4 pixels off the centre and then moves along x alone. An OffsetY
        // still at 0 shows that the sticker keeps its distance from the finger and does not jump
        // under it.
        Press(at + new Vector2(6, 4));
        DragTo(at + new Vector2(30, 4));
        Assert.True(slot.CurrentStickerData.OffsetX > 0 && slot.CurrentStickerData.OffsetX < slot.stickerOffsetMax.X, $"offset {slot.CurrentStickerData.Offset}");
        Assert.Equal(0f, slot.CurrentStickerData.OffsetY, 2);
        // Far right and up on the screen, well beyond the limits, so both axes end at their
        // positive maximum.
        DragTo(at + new Vector2(900, -900));
        Lift();
        Assert.Equal(new Vector2(slot.stickerOffsetMax.X, slot.stickerOffsetMax.Y), slot.CurrentStickerData.Offset);
        Assert.Equal(slot.SlotPivotTransform.AnchoredPosition + slot.stickerOffsetMax, slot.StickerRectTransform.AnchoredPosition);
    }

    /// <summary>
    /// Both presses are at the same point, so the second one, held longer, shows that it was time
    /// and not position that the first one lacked.
    /// </summary>
    [Fact]
    public void APressShorterThanTheLongPressSelectsNothing()
    {
        var slot = PlacedCrown();
        Stickers.SetSelectedSticker(null);
        Press(ScreenOf(slot), frames: 2);             // a thirtieth of a second
        Lift();
        Assert.Null(Stickers._SelectedEquipmentSlot);
        Press(ScreenOf(slot));
        Assert.Same(slot, Stickers._SelectedEquipmentSlot);
    }

    /// <summary>
    /// Deleting the sticker also drops the slot's category, which is why the grid empties and the
    /// hint comes back.
    /// </summary>
    [Fact]
    public void TheDeleteToolAndALongPressRemoveTheStickerEmptyTheGridAndShowTheHint()
    {
        var slot = PlacedCrown();
        Stickers.deleteTool.OnClick();
        Press(ScreenOf(slot));
        Lift();
        Assert.False(slot.StickerEquipped);
        Assert.Empty(Stickers._EquippedStickers);
        Assert.Empty(Stickers._CurrentActiveButtons);
        Assert.Equal(EquipmentSlots.None, Stickers._CurrentDisplayedCategory);
        Assert.Equal(1f, Stickers.nothingSelectedCG.Alpha);
    }

    /// <summary>
    /// The turn is measured from where the finger went down, so pressing on the right side leaves
    /// the rotation at 0. Nine steps of 10 degrees then lead anticlockwise from (25, 0) to (0,
    /// -25), and the minus before the sine makes that upwards on a screen whose y points down.
    /// </summary>
    [Fact]
    public void AQuarterTurnOfTheFingerAroundTheStickerTurnsItAQuarterTurn()
    {
        var slot = PlacedCrown();
        Stickers.rotateTool.OnClick();
        var centre = ScreenOf(slot);
        Press(centre + new Vector2(25, 0));           // on the sticker's right side: a quarter turn from its up
        Assert.Equal(0f, slot.CurrentRotation, 2);
        Assert.True(Stickers.rotationCenterDisplayParent.GameObject.ActiveSelf);
        for (int i = 1; i <= 9; i++)
        {
            float a = i * 10 * MathF.PI / 180;
            Feed.SetTouch(Finger, centre + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * 25);
            Frames(1);
        }
        Assert.Equal(90f, slot.CurrentRotation, 1);
        Assert.Equal(90f, slot.CurrentStickerData.Rotation, 1);
        Lift();
        Assert.False(Stickers.rotationCenterDisplayParent.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The second press to the right falls within the gate and is dropped, so the highlight is one
    /// cell along and not two. The press to the left, four frames after the first press, counts
    /// again and brings it back.
    /// </summary>
    [Fact]
    public void TheSelectionKeyTwiceWithinTheGateMovesTheHighlightOnce()
    {
        OpenStickers();
        TapSlot(EquipmentSlots.Head);
        Frames(20);                                    // the grid's links come after a fifth of a second
        var first = Stickers._CurrentlySelectedEquipButton;
        var player = InputManager.Player;
        UsePad();
        PadButton(GamepadElement.DpadRight, true);
        PadButton(GamepadElement.DpadRight, false);
        PadButton(GamepadElement.DpadRight, true);     // a thirtieth of a second after the first
        Assert.Same(first.RightNeighbor, Stickers._CurrentlySelectedEquipButton);
        Assert.NotNull(first.RightNeighbor);
        PadButton(GamepadElement.DpadRight, false);
        PadButton(GamepadElement.DpadLeft, true);
        Assert.Same(first, Stickers._CurrentlySelectedEquipButton);
    }

    /// <summary>
    /// A pad grab in scale mode hides the virtual cursor and lets the stick change the scale
    /// instead. On release the cursor returns to the point where it grabbed.
    /// </summary>
    [Fact]
    public void APadGrabInScaleModeRaisesTheScaleBySensitivityTimesTheMiddleSpeedEachFrameUpToTheMax()
    {
        var slot = PlacedCrown();
        // The step must be small enough that the first two frames stay below the maximum, or the
        // growth per frame could not be measured.
        Stickers.scaleSensitivity = 0.0001f;
        Stickers.scaleTool.OnClick();
        UsePad();
        var grabbedAt = ScreenOf(slot);
        InputManager.MouseController.SetPosition(grabbedAt);
        PadButton(GamepadElement.ActionBottomRow1, true);
        Assert.Same(slot, Stickers._ControllerActiveSlot);
        Assert.False(InputManager.VirtualCursorActive);
        Assert.True(Stickers.scaleDisplayParent.GameObject.ActiveSelf);

        float step = 0.0001f * Tool.CursorSpeeds[2];
        Feed.SetGamepad(PadId, GamepadElement.LeftStickX, 1f);
        Frames(1);
        // The first frame is only checked for some growth; the exact step is measured from here to
        // the next frame.
        float scale = slot.CurrentScale;
        Assert.True(scale > 1f);
        Frames(1);
        Assert.Equal(scale + step, slot.CurrentScale, 3);
        Frames(60);
        Assert.Equal(Stickers.scaleMax, slot.CurrentScale, 3);
        // At the maximum scale the marker stands at the far end of its slide.
        Assert.Equal(Stickers.scaleSlideParent.Rect.Width, Stickers.scaleMarker.AnchoredPosition.X, 1);

        Feed.SetGamepad(PadId, GamepadElement.LeftStickX, 0f);
        PadButton(GamepadElement.ActionBottomRow1, false);
        Assert.Null(Stickers._ControllerActiveSlot);
        Assert.True(InputManager.VirtualCursorActive);
        Assert.Equal(grabbedAt, InputManager.MouseController.ScreenPosition);
        Assert.False(Stickers.scaleDisplayParent.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The pad's button is never released here, so the grab must end through the change of input
    /// device alone.
    /// </summary>
    [Fact]
    public void AMouseOrFingerAfterThePadEndsTheGrabAndHidesTheCursor()
    {
        var slot = PlacedCrown();
        UsePad();
        InputManager.MouseController.SetPosition(ScreenOf(slot));
        PadButton(GamepadElement.ActionBottomRow1, true);
        Assert.Same(slot, Stickers._ControllerActiveSlot);

        // A touch screen moves the mouse as well: the pad is no longer the active controller.
        Feed.MoveMouse(ScreenOf(slot) + new Vector2(200, 200));
        Feed.SetTouch(Finger, ScreenOf(slot) + new Vector2(200, 200));
        Frames(2);
        Assert.False(InputManager.ControllerConnected);
        Assert.Null(Stickers._ControllerActiveSlot);
        Assert.False(InputManager.VirtualCursorActive);
    }

    [Fact]
    public void TheMouseActsAsAFingerOnlyWhileThePageIsOpen()
    {
        // Leaving the page must restore whatever the setting was before, so the old value is kept
        // and not assumed to be false.
        bool before = Engine.Input.Input.SimulateTouchWithMouse;
        OpenStickers();
        Assert.True(Engine.Input.Input.SimulateTouchWithMouse);
        Frames(40);
        Tool.OnDrawPressed();
        Animate();
        Assert.Equal(before, Engine.Input.Input.SimulateTouchWithMouse);
    }

    /// <summary>
    /// A sticker dressed by finger over frames: placed, long-pressed and dragged, turned and scaled; Finish
    /// tells the hero, whose attach point then wears it.
    /// </summary>
    [Fact]
    public void AStickerDressedByTouchReachesTheHerosAttachPointOnFinish()
    {
        // The figure is built before the sticker is placed, so it can only wear the crown by being
        // told of the change on Finish.
        var hero = HeroFigure.Build((CharacterSpriteWriter)Hero.spriteWriter, "Hero In The Village", 0);
        var points = hero.GetComponent<CharacterAttachPoints>();
        int events = 0;
        EventManager.Instance.Register<StickersUpdatedEvent>(_ => events++);
        var slot = PlacedCrown();

        var at = ScreenOf(slot);
        Press(at);
        DragTo(at + new Vector2(40, 0));
        Lift();
        float moved = slot.CurrentStickerData.OffsetX;
        Assert.True(moved > 5, $"offset {slot.CurrentStickerData.Offset}");

        Stickers.rotateTool.OnClick();
        // The drag has moved the sticker, so its screen point is read again before the next
        // gesture.
        at = ScreenOf(slot);
        Press(at + new Vector2(0, -25));              // the sticker's top, then round to its left side
        DragTo(at + new Vector2(-25, 0));
        Lift();
        Assert.Equal(90f, slot.CurrentRotation, 0);

        Stickers.scaleTool.OnClick();
        at = ScreenOf(slot);
        Press(at);
        DragTo(at + new Vector2(50, 0));
        Lift();
        // With a finger, the scale grows by the pixels dragged to the right times the sensitivity,
        // here 50 of them.
        Assert.Equal(1f + 50 * Stickers.scaleSensitivity, slot.CurrentScale, 2);

        PastExitGuard();
        Tool.finishButton.OnClick();
        PressYes();
        Frames(40);
        Assert.True(events >= 1);
        var worn = Tools.CurrentEquippedStickers.Single();
        Assert.Equal(("H_Crown", moved), (worn.StickerID, worn.OffsetX));
        Assert.Equal(90f, worn.Rotation, 0);
        Assert.Equal("H_Crown", points._Skeleton.FindSlot(CharacterAttachPoints.HatSlot).Attachment?.Name);
    }

    /// <summary>
    /// The stick gives an absolute angle. Starting at 30 degrees tells this from a relative turn:
    /// stick left must end at 90, not at 120.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(1f, 0f, 270f)]
    public void ThePadsStickSetsTheAngleItselfUpIsNoTurnLeftAQuarterTurnRightTheOtherWay(float x, float y, float degrees)
    {
        var slot = PlacedCrown();
        slot.SetRotataion(30);
        Stickers.rotateTool.OnClick();
        UsePad();
        InputManager.MouseController.SetPosition(ScreenOf(slot));
        PadButton(GamepadElement.ActionBottomRow1, true);
        Assert.False(InputManager.VirtualCursorActive);
        Feed.SetGamepad(PadId, GamepadElement.LeftStickX, x * 0.4f);
        Feed.SetGamepad(PadId, GamepadElement.LeftStickY, y * 0.4f);
        Frames(2);
        Assert.Equal(30f, slot.CurrentRotation, 1);            // a stick within half its reach turns nothing
        Feed.SetGamepad(PadId, GamepadElement.LeftStickX, x);
        Feed.SetGamepad(PadId, GamepadElement.LeftStickY, y);
        Frames(2);
        Assert.Equal(degrees, slot.CurrentRotation, 1);
        Feed.SetGamepad(PadId, GamepadElement.LeftStickX, 0f);
        Feed.SetGamepad(PadId, GamepadElement.LeftStickY, 0f);
        PadButton(GamepadElement.ActionBottomRow1, false);
        Assert.True(InputManager.VirtualCursorActive);
    }

    /// <summary>
    /// Unlike scale and rotate, move mode keeps the virtual cursor active, because the sticker
    /// follows it. The grab is 10 pixels right of the centre and must not shift the sticker, so 23
    /// pixels up gives an offset of (0, 10). The last jump, up and left, ends at minus the maximum
    /// in x and plus the maximum in y.
    /// </summary>
    [Fact]
    public void APadGrabInMoveModeFollowsTheCursorWithTheGrabOffsetUpToTheOffsetMax()
    {
        var slot = PlacedCrown();
        UsePad();
        var grab = ScreenOf(slot) + new Vector2(10, 0);
        InputManager.MouseController.SetPosition(grab);
        PadButton(GamepadElement.ActionBottomRow1, true);
        Assert.True(InputManager.VirtualCursorActive);
        InputManager.MouseController.SetPosition(grab + new Vector2(0, -23));   // ten figure units up
        Frames(1);
        Assert.Equal(0f, slot.CurrentStickerData.OffsetX, 1);
        Assert.Equal(10f, slot.CurrentStickerData.OffsetY, 1);
        InputManager.MouseController.SetPosition(grab + new Vector2(-600, -600));
        Frames(1);
        Assert.Equal(new Vector2(-slot.stickerOffsetMax.X, slot.stickerOffsetMax.Y), slot.CurrentStickerData.Offset);
        PadButton(GamepadElement.ActionBottomRow1, false);
        Assert.Null(Stickers._ControllerActiveSlot);
    }
}
