/*
 * Drives the player's avatar through a village by feeding keys and stepping frames, then reads its
 * position, facing, animator, speed bonus, lights and selected villager. Every case but the
 * key-lock one begins with Walk, which opens the village by day and hands back the avatar. From
 * there the avatar is moved by key (Hold, Tap), by small steps made by hand (Nudge) or by
 * ForceMovePlayer, which the avatar does not take for walking. Fed input is seen only in the
 * frames stepped after it, so the order of press, frame and assert matters.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Vantor.Village;

namespace Game.Tests.Village;

/// <summary>The avatar in Deredezed by day at story step 2, driven by the village keys.</summary>
public class AvatarTests : VillageTest
{
    VillagePlayerController Avatar => Village.CurrentPlayer;

    /// <summary>The village placed, its snapshot in, the screen's own switch-on a second after start behind it.</summary>
    VillagePlayerController Walk(params (NPCName name, Vector3 position)[] villagers)
    {
        OpenVillage(day: Json(villagers));
        Announce(DayNightCycleType.Day);
        Seconds(1.1f);
        return Avatar;
    }

    /// <summary>
    /// Steps no frame after the release, so the avatar first sees the key up in whatever frame the
    /// caller steps next.
    /// </summary>
    void Hold(Key key, int frames)
    {
        Feed.PressKey(key);
        Frames(frames);
        Feed.ReleaseKey(key);
    }

    /// <summary>
    /// Takes the left edge, not the centre: left 0.35 with width 1 puts the centre at 0.85 and the
    /// box from 0.35 to 1.35. Its height of 6 around y 0 leaves no way past within a single step.
    /// </summary>
    static void Wall(float left, float width = 1f)
    {
        var wall = new GameObject("Wall") { Layer = Layers.EnvironmentNumber };
        wall.Transform.Position = new Vector3(left + width / 2f, 0f, 0f);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(width, 6f);
    }

    /// <summary>The avatar moved by hand a little each frame, as its walk would.</summary>
    void Nudge(VillagePlayerController avatar, Vector2 direction, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Normalizing makes each frame's move 0.02 units whatever the length of the direction,
            // so 20 frames cover 0.4. A zero direction must not be passed, as it has no normal.
            avatar.Transform.Position += new Vector3(Vector2.Normalize(direction) * 0.02f, 0f);
            Frames(1);
        }
    }

    [Fact]
    public void HoldingRightWalksAtTheSpeedAndTurnsThePictureThroughZeroWidth()
    {
        var avatar = Walk();
        Assert.True(avatar.ControlActive);
        var start = avatar.Transform.Position;
        Feed.PressKey(Key.D);
        Frames(1);
        // Read after exactly one frame, while the turn has barely begun; the other 59 frames
        // complete one second of walking.
        float firstScale = avatar.MyAnimator.Transform.LocalScale.X;
        Frames(59);
        Assert.True(avatar.MyAnimator.GetBool("Walking"));
        Feed.ReleaseKey(Key.D);
        // Sixty frames make one second, so the distance covered equals the speed, here to one
        // decimal. The key is already up, but no frame has run since, so the walk is still exactly
        // sixty frames long.
        Assert.Equal(VillageWorldBuilder.AvatarSpeed, avatar.Transform.Position.X - start.X, 1);
        Assert.Equal(start.Y, avatar.Transform.Position.Y, 4);
        // The first turn starts from zero width.
        Assert.InRange(firstScale, 0f, 0.2f);
        Assert.Equal(1f, avatar.CurrentFacingDir);
        Frames(2);
        Assert.False(avatar.MyAnimator.GetBool("Walking"));
    }

    [Theory]
    [InlineData(0.35f, false, false)]   // within step + 0.5: no step
    [InlineData(0.35f, true, false)]    // diagonally too, and no sliding up the wall
    [InlineData(0.6f, false, true)]     // beyond the probe: a step
    public void AWallWithinTheStepAndHalfAUnitStopsTheAvatarWhole(float wallLeft, bool diagonal, bool moves)
    {
        var avatar = Walk();
        // At the origin the avatar's distance to the wall is simply wallLeft. The 0.6 case moves
        // only while one frame's step stays under 0.1 unit, since the probe reaches step + 0.5.
        avatar.ForceMovePlayer(Vector3.Zero);
        Wall(wallLeft);
        Feed.PressKey(Key.D);
        if (diagonal) Feed.PressKey(Key.W);
        Frames(1);
        Feed.ReleaseKey(Key.D);
        Feed.ReleaseKey(Key.W);
        Assert.Equal(moves, avatar.Transform.Position != Vector3.Zero);
        // Compares both axes: in the diagonal case W alone would be free to move the avatar up,
        // yet the whole step is dropped.
        if (!moves) Assert.Equal(Vector3.Zero, avatar.Transform.Position);
    }

    [Theory]
    [InlineData(-0.19f, 1f)]    // a horizontal share of at most 0.2 keeps the facing
    [InlineData(0f, 1f)]
    [InlineData(-0.25f, -1f)]   // above it the facing follows
    public void TheFacingFollowsOnlyAHorizontalShareAboveTwoTenths(float share, float facing)
    {
        var avatar = Walk();
        avatar.ControlActive = false;
        // Gives a known facing of 1 first, so that the cases expecting 1 show it being kept.
        Nudge(avatar, Vector2.UnitX, 20);
        Assert.Equal(1f, avatar.CurrentFacingDir);
        // The second component completes a vector of length one, so Nudge's normalizing leaves the
        // share as given: -0.25 goes with about -0.97, and the move is mostly downwards.
        Nudge(avatar, new Vector2(share, -MathF.Sqrt(1f - share * share)), 20);
        Assert.Equal(facing, avatar.CurrentFacingDir);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ForceMovePlayerIsNotSeenAsAWalk(bool forced, bool walking)
    {
        var avatar = Walk();
        // Gets the avatar walking first, so that the forced case has to end with the walk cleared
        // and not merely never begun.
        Hold(Key.D, 10);
        avatar.ControlActive = false;
        var target = new Vector3(3f, -3f, 0f);
        if (forced) avatar.ForceMovePlayer(target);
        else avatar.Transform.Position = target;
        Frames(1);
        Assert.Equal(walking, avatar.currentMoveVector != Vector2.Zero);
        Assert.Equal(walking, avatar.MyAnimator.GetBool("Walking"));
    }

    [Fact]
    public void TwoFruitsTwoSecondsApartGiveOneBonusOfThirtyPercentEndingFourSecondsAfterTheSecond()
    {
        var avatar = Walk();
        // Looked up before the second fruit is made, so the search cannot return that one.
        var first = EngineObject.FindObjectOfType<FruitPickup>();
        // Placed far off, so the avatar does not touch it and it is eaten only by the call below.
        var second = VillageWorldBuilder.Fruit(null, new Vector3(20f, 20f, 0f));
        Frames(1);
        first.ConsumeFruit();
        Assert.False(first.Available);
        Assert.Equal(0.3f * VillageWorldBuilder.AvatarSpeed, avatar.GetSpeedBonus(), 4);
        Seconds(2f);
        second.ConsumeFruit();
        Assert.Equal(0.3f * VillageWorldBuilder.AvatarSpeed, avatar.GetSpeedBonus(), 4);
        // Now 5.9 s after the first fruit and 3.9 s after the second. The first one's own four
        // seconds ended at 4, so the bonus still standing shows that the second restarted the
        // time; at 6.1 s it is gone. The amount stayed at 0.3 of the speed, not 0.6.
        Seconds(3.9f);
        Assert.True(avatar.HasSpeedBonus);
        Seconds(0.2f);
        Assert.False(avatar.HasSpeedBonus);
        Assert.Equal(0f, avatar.GetSpeedBonus());
        Assert.Contains(VillageUI.Instance.SpeedPopupPool, t => t.texts[0].Text == "Speed Boost!");
    }

    [Fact]
    public void WalkingIntoAFruitEatsIt()
    {
        var avatar = Walk();
        var fruit = EngineObject.FindObjectOfType<FruitPickup>();
        avatar.ControlActive = false;
        // ConsumeFruit is not called here: the bonus has to come from the avatar touching the
        // fruit in the frames that follow, even though it was put there by force.
        avatar.ForceMovePlayer(fruit.Transform.Position);
        Frames(2);
        Assert.True(avatar.HasSpeedBonus);
        Assert.False(fruit.Available);
    }

    [Fact]
    public void TheNightLightsStayOnAtSunriseAndGoOffAtDay()
    {
        var avatar = Walk();
        Assert.False(avatar.SpotlightsOn);
        Announce(DayNightCycleType.Night);
        Assert.True(avatar.SpotlightsOn);
        // Must come after the night, which switched the lights on; sunrise leaves them as they
        // are, and only the day below turns them off.
        Clock.ChangeToTime(DayNightCycleType.Sunrise, false, false);
        Frames(1);
        Assert.True(avatar.SpotlightsOn);
        Announce(DayNightCycleType.Day);
        Assert.False(avatar.SpotlightsOn);
    }

    [Fact]
    public void ANearerVillagerBehindTheAvatarIsSelectedOnlyOnceItTurnsToIt()
    {
        var avatar = Walk((NPCName.Nuzor, new Vector3(1.3f, 0f, 0f)), (NPCName.Refur, new Vector3(-0.9f, 0f, 0f)));
        avatar.ControlActive = false;
        avatar.ForceMovePlayer(Vector3.Zero);
        // Face right without moving: a step there and back.
        Nudge(avatar, Vector2.UnitX, 12);
        // Undoes the 0.24 units of the nudge, so the distances are 1.3 to Nuzor and 0.9 to Refur
        // again. A forced move is not seen as walking, so the new facing survives it.
        avatar.ForceMovePlayer(Vector3.Zero);
        Frames(3);
        Assert.Equal(1f, avatar.CurrentFacingDir);
        Assert.Same(Villager(NPCName.Nuzor), avatar.ClosestInteractable);
        // Twenty-five frames to the left turn the facing to -1. Once the avatar is back at the
        // origin, Refur is both nearer and in front.
        Nudge(avatar, -Vector2.UnitX, 25);
        avatar.ForceMovePlayer(Vector3.Zero);
        Frames(3);
        Assert.Equal(-1f, avatar.CurrentFacingDir);
        Assert.Same(Villager(NPCName.Refur), avatar.ClosestInteractable);
    }

    [Theory]
    [InlineData(3.9f, false)]
    [InlineData(4.1f, true)]
    public void TheInteractKeyIsLockedForFourSecondsAfterTheVillageStarts(float after, bool opens)
    {
        OpenVillage(day: Json((VillageTestBarker, new Vector3(1f, 0f, 0f))));
        var avatar = Avatar;
        Announce(DayNightCycleType.Day);
        Seconds(1f);
        // The lock counts from the avatar's start, here set back as a start does.
        avatar.CurrentPlayerLockoutTimer = 0f;
        Seconds(after);
        // Makes sure a villager is selected in both cases, so that a key without effect at 3.9 s
        // is due to the lock and not to a missing target.
        Assert.NotNull(avatar.ClosestInteractable);
        // Counted before the tap, because only the change matters: one more opening sound if the
        // bubble opens, none if it stays locked.
        int bubbles = Sounds.Count(s => s == VillageSounds.ChatOpen);
        Tap(Key.E);
        Assert.Equal(opens, avatar.PlayerInteracting);
        Assert.Equal(bubbles + (opens ? 1 : 0), Sounds.Count(s => s == VillageSounds.ChatOpen));
    }

    const NPCName VillageTestBarker = NPCName.Vedolet;

    [Fact]
    public void InteractOnASelectedVillagerOpensItsBubbleAndClosingItGivesTheControlsBack()
    {
        var avatar = Walk((VillageTestBarker, new Vector3(1f, 0f, 0f)));
        // Together with the 1.1 s inside Walk this makes 4.1 s, just past the four seconds in
        // which the interact key is locked.
        Seconds(3f);
        var villager = Villager(VillageTestBarker);
        Assert.Same(villager, avatar.ClosestInteractable);
        Tap(Key.E);
        Assert.True(avatar.PlayerInteracting);
        Assert.False(Village.TapControlsActive);
        Assert.False(Clock.AllowTimeUpdate);
        Assert.True(villager.chatBox.GameObject.ActiveSelf);
        var at = avatar.Transform.Position;
        Hold(Key.D, 10);
        Assert.Equal(at, avatar.Transform.Position);     // no walking while the bubble is up
        // The number of taps needed is not fixed, as Enter may cut typing short or close the
        // bubble. Twenty rounds bound the loop, so a bubble that stays open fails the assert below
        // instead of hanging.
        for (int i = 0; i < 20 && avatar.PlayerInteracting; i++)
        {
            Seconds(0.5f);
            Tap(Key.Enter);
        }
        Assert.False(avatar.PlayerInteracting);
        Assert.True(Village.TapControlsActive);
        Assert.True(Clock.AllowTimeUpdate);
        // Walks left, away from the villager standing at x 1.
        Hold(Key.A, 10);
        Assert.True(avatar.Transform.Position.X < at.X);
    }

    /// <summary>
    /// Steps one frame with the key down and one with it up, so that the next tap counts as a new
    /// press.
    /// </summary>
    void Tap(Key key)
    {
        Feed.PressKey(key);
        Frames(1);
        Feed.ReleaseKey(key);
        Frames(1);
    }
}
