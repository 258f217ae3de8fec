/*
 * Exercises the speech bubble alone, built on a bare speaker with no village opened: its size,
 * typing, skipping, closing, sounds and placement. Open sets a text, opens the bubble and waits
 * until it is active; from there the cases step frames or send clicks and touches. The closed
 * field counts the calls of the callback given to OpenBox, which is how a finished close is
 * recognised. Timing is the delicate part, because skips and closes are each held back for a while
 * after the last one and every stepped frame counts towards that.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Vantor.Village;

namespace Game.Tests.Village;

public class ChatBubbleTests : VillageTest
{
    readonly VillageChatBox bubble;
    int closed;

    public ChatBubbleTests()
    {
        bubble = VillagerBuilder.Bubble(new GameObject("Speaker").Transform);
        // At sixty frames a second this is about 3.3 s, more than the two seconds that must lie
        // between closes and the three between skips.
        Frames(200);     // past the first close interval of the game clock
    }

    /// <summary>
    /// The text goes in before the opening, since a bubble opened without a new one does not call
    /// back. Fails if the bubble is not active within 60 frames.
    /// </summary>
    void Open(string text)
    {
        bubble.SetText(text);
        bubble.OpenBox(() => closed++);
        Assert.True(PlayerLoop.RunUntil(() => bubble.IsActive, 60, Frame));
    }

    /// <summary>
    /// One frame with the button down and one with it up, so that each call is a separate press.
    /// Both frames also count towards typing and waiting times.
    /// </summary>
    static void Click()
    {
        Feed.SetMouseButton(MouseButton.Left, true);
        PlayerLoop.Step(Frame);
        Feed.SetMouseButton(MouseButton.Left, false);
        PlayerLoop.Step(Frame);
    }

    [Theory]
    [InlineData("Hi", 50f, 50f, 1)]                          // one short word still gets the least width
    [InlineData("A rather long sentence that keeps going and going well past the widest line the bubble allows for its text.", 450f, 600f, 2)]
    public void TheBubbleSizesItselfToItsTextBetweenTheLeastAndTheWidestLine(string text, float least, float most, int lines)
    {
        bubble.SetText(text);
        var textRect = bubble.chatText.RectTransform.SizeDelta;
        Assert.InRange(textRect.X, least, most);
        // The size is settled by SetText alone; the bubble has not been opened here.
        Assert.Equal(textRect + bubble.textPadding, bubble.chatBoxRT.SizeDelta);
        Assert.Equal(0, bubble.chatText.MaxVisibleCharacters);
        // Tells one line from several by height: a single line stays below one and a half font
        // sizes, two lines exceed it.
        Assert.Equal(lines > 1, textRect.Y > bubble.chatText.FontSize * 1.5f);
    }

    [Fact]
    public void AHundredAndTwentyCharactersTakeTwoSecondsAtSixtyFramesASecond()
    {
        // 60 letters, a space and 59 letters make 120 characters, with the space as a place to
        // break the line. They take 120 frames, thus one character a frame.
        Open(new string('a', 60) + " " + new string('b', 59));
        int frames = 0;
        while (bubble.IsTyping && frames < 400) { PlayerLoop.Step(Frame); frames++; }
        Assert.Equal(120, frames);
        Assert.Equal(120, bubble.chatText.MaxVisibleCharacters);
        Assert.False(bubble.WaitingForInput);
        // The bubble does not wait for input as soon as the typing ends; the arrow shows about
        // half a second later, within these 31 frames.
        Frames(31);
        Assert.True(bubble.WaitingForInput);
        Assert.True(bubble.progressArrowRT.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASkipShowsTheRestAtOnceAndASecondSkipWithinThreeSecondsIsIgnored()
    {
        string text = new string('x', 300);
        Open(text);
        Frames(5);
        Click();
        Assert.Equal(300, bubble.VisibleCharacters);
        Assert.True(PlayerLoop.RunUntil(() => bubble.WaitingForInput, 60, Frame));
        Click();                                              // closes: the close interval has long passed
        Assert.True(PlayerLoop.RunUntil(() => closed == 1, 60, Frame));

        Open(text);                                           // within 3 s of the skip
        Click();
        // Typing 300 characters would take about five seconds, so the full count this early could
        // only come from a skip.
        Assert.True(bubble.VisibleCharacters < 300);
    }

    [Fact]
    public void ABubbleCannotBeClosedWithinTwoSecondsOfItsLastClose()
    {
        Open("One.");
        Assert.True(PlayerLoop.RunUntil(() => bubble.WaitingForInput, 120, Frame));
        Click();
        Assert.True(PlayerLoop.RunUntil(() => closed == 1, 60, Frame));
        float closedAt = Time.TimeSinceStartup;

        Open("Two.");
        Assert.True(PlayerLoop.RunUntil(() => bubble.WaitingForInput, 120, Frame));
        // Four characters and the half second before the arrow take far less than two seconds, so
        // this click comes too early and the bubble stays up.
        Click();
        Assert.True(bubble.IsActive);
        Assert.True(PlayerLoop.RunUntil(() => Time.TimeSinceStartup - closedAt > 2.05f, 300, Frame));
        Click();
        Assert.True(PlayerLoop.RunUntil(() => closed == 2, 60, Frame));
    }

    [Fact]
    public void AFingerHeldOnTheScreenSkipsTheTypingAndClosesOnceTheArrowShows()
    {
        Open(new string('y', 200));
        Feed.SetTouch(0, new Vector2(500, 500));
        PlayerLoop.Step(Frame);
        Assert.Equal(200, bubble.VisibleCharacters);
        // The finger is never lifted in between: the same touch that ended the typing also closes
        // the bubble, without a second press.
        Assert.True(PlayerLoop.RunUntil(() => closed == 1, 120, Frame));
        // Feed is static, so the finger is lifted again and a frame stepped, to leave no touch
        // behind.
        Feed.EndTouch(0);
        PlayerLoop.Step(Frame);
    }

    [Fact]
    public void TheOpenAndCloseSoundsPlayAndEveryTypingFrameTicks()
    {
        Sounds.Clear();
        Open("Tick tock.");
        Assert.Contains(VillageSounds.ChatOpen, Sounds);
        Assert.True(PlayerLoop.RunUntil(() => bubble.WaitingForInput, 120, Frame));
        // Ten characters at one a frame give ten ticks; the space and the full stop tick as well.
        Assert.Equal(10, Sounds.Count(s => s == VillageSounds.ChatText));
        Click();
        Assert.Contains(VillageSounds.ChatClose, Sounds);
    }

    [Fact]
    public void ABubbleClosedWithoutANewTextCallsNothingBack()
    {
        Open("Once.");
        Assert.True(PlayerLoop.RunUntil(() => bubble.WaitingForInput, 120, Frame));
        bubble.CloseBox();
        Assert.True(PlayerLoop.RunUntil(() => closed == 1, 60, Frame));
        // No SetText comes before this opening, so its callback must not run and the count stays
        // at 1.
        bubble.OpenBox(() => closed++);
        Frames(20);
        bubble.CloseBox();
        Frames(20);
        Assert.Equal(1, closed);
    }

    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 1f, 0f)]
    [InlineData(-1, -1f, 1f)]
    public void TheBoxSitsBesideItsCharacterAndTheNamePlateOnTheOtherSide(int side, float boxDirection, float platePivotX)
    {
        bubble.SetName("Mr_Dira");
        Assert.Equal("Mr Dira", bubble.nameplateText.Text);
        bubble.SetText("Hello there, traveller.");
        // Comes after SetText, because the offset depends on the box's width. With a half width of
        // 100 and a tail offset of 20, side 1 would put the box at 80 and side -1 at -80.
        bubble.SetChatPosition(side);
        float half = bubble.chatBoxRT.SizeDelta.X / 2f;
        Assert.Equal((half - bubble._ChatTailOffset) * boxDirection, bubble.chatBoxRT.AnchoredPosition.X, 3);
        Assert.Equal(platePivotX, bubble.namePlateParentRT.Pivot.X);
        // The sign is turned round, as the plate goes opposite the box; for side 0 only its pivot
        // is checked.
        if (side != 0) Assert.Equal((half - bubble._NameplateOffset) * -side, bubble.namePlateParentRT.AnchoredPosition.X, 3);
    }

    [Fact]
    public void AnUnknownSideIsReportedAndTheBoxStays()
    {
        bubble.SetText("Hello.");
        // A valid side first moves the box off the centre, so that staying put can be told from
        // falling back to the middle.
        bubble.SetChatPosition(1);
        var at = bubble.chatBoxRT.AnchoredPosition;
        bubble.SetChatPosition(2);
        Assert.True(Log.Contains(LogLevel.Error, "2 not a vailid position for chatbox."));
        Assert.Equal(at, bubble.chatBoxRT.AnchoredPosition);
    }

    [Fact]
    public void ABubbleWithoutItsTextIsReportedAndIgnoresTexts()
    {
        var bare = new GameObject("Bare").AddComponent<VillageChatBox>();
        // No frame has been stepped yet, so the report comes while the component is being added.
        Assert.True(Log.Contains(LogLevel.Error, "chat text is not connected. "));
        bare.SetText("Nothing.");
        Assert.Equal("", bare.Text);
    }
}
