/*
 * Checks how a village applies a snapshot, a JSON list of villager records read when the time of
 * day changes. A test passes the day and night texts to OpenVillage, starts a load through
 * Announce or directly through Clock.ChangeToTime, then looks at who is shown, where they stand
 * and whether controls and clock run. The constructor's handler writes the engine time of each
 * SnapshotLoadedEvent into loaded, so the list gives both the number of loads and their timing. It
 * has to be cleared just before the load under test, or earlier events would be counted too.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Physics;
using Vantor.Village;

namespace Game.Tests.Village;

public class SnapshotTests : VillageTest
{
    static readonly Vector3 A = new(-3, -1, 0), B = new(4, -2, 0), C = new(1, -3, 0);

    readonly List<float> loaded = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so the list starts empty, but it then
    /// records events from any load the case runs, not just the measured one.
    /// </summary>
    public SnapshotTests() => EventManager.Instance.Register<SnapshotLoadedEvent>(_ => loaded.Add(Time.TimeSinceStartup));

    /// <summary>Seconds from the announcement to the end of the load (controls back).</summary>
    float TimedLoad(DayNightCycleType phase, bool panel)
    {
        loaded.Clear();
        float start = Time.TimeSinceStartup;
        Announce(phase, panel: panel);
        // Single throws unless exactly one load was announced since the Clear, so a missing or
        // doubled load fails here and does not give a misleading time.
        return loaded.Single() - start;
    }

    [Fact]
    public void ASnapshotListingAVillagerTwiceUsesTheFirstRecordAndTheSecondCostsAFrame()
    {
        // Nuzor is listed at A and then at B. Ending at A shows that the later record did not move
        // him, and Refur at C shows that the loader went on past the duplicate.
        OpenVillage(day: Json((NPCName.Nuzor, A), (NPCName.Nuzor, B), (NPCName.Refur, C)));
        float twice = TimedLoad(DayNightCycleType.Day, false);
        Assert.Equal(A, Villager(NPCName.Nuzor).Transform.LocalPosition);
        Assert.Equal(C, Villager(NPCName.Refur).Transform.LocalPosition);

        OpenVillage(day: Json((NPCName.Nuzor, A), (NPCName.Refur, C)));
        float once = TimedLoad(DayNightCycleType.Day, false);
        // Three records against two, with the same villagers shown, so the difference in time is
        // the one frame spent on the duplicate.
        Assert.Equal(Frame, twice - once, 3);
    }

    [Fact]
    public void AVillagerLeftOutIsSwitchedOffButItsObjectStaysActiveAndALaterSnapshotFindsIt()
    {
        OpenVillage(day: Json((NPCName.Nuzor, A)), night: Json((NPCName.Refur, B)));
        Announce(DayNightCycleType.Day);
        var refur = Villager(NPCName.Refur);
        Assert.True(refur.GameObject.ActiveSelf);
        Assert.False(refur.Enabled);
        // Being switched off covers the component, its sprites, colliders and images, while the
        // game object itself stays active.
        Assert.All(refur.GetComponentsInChildren<Engine.Graphics.SpriteRenderer>(true), r => Assert.False(r.Enabled));
        Assert.All(refur.GetComponentsInChildren<BoxCollider2D>(true), c => Assert.False(c.Enabled));
        Assert.All(refur.GetComponentsInChildren<Engine.UI.Image>(true), i => Assert.False(i.Enabled));
        Assert.False(refur.CanStroll);
        Assert.True(Shown(Villager(NPCName.Nuzor)));

        Announce(DayNightCycleType.Night);
        // The reference taken during the day is checked again, which proves that the night load
        // reused the same object.
        Assert.True(Shown(refur));
        Assert.Equal(B, refur.Transform.LocalPosition);
        Assert.False(Shown(Villager(NPCName.Nuzor)));
    }

    [Theory]
    [InlineData("")]                    // no file for the phase
    [InlineData("{ \"NPCs\": [] }")]    // an empty list
    public void WithoutSnapshotRecordsEveryVillagerIsHidden(string day)
    {
        OpenVillage(day: day);
        Announce(DayNightCycleType.Day);
        Assert.All(EngineObject.FindObjectsOfType<VillageNPC>(true), v => Assert.False(Shown(v)));
        Assert.True(Village.TapControlsActive);
    }

    [Fact]
    public void ARecordMarkedInactiveStillShowsItsVillager()
    {
        OpenVillage(day: Json(Entry(NPCName.Vedolet, A, active: false)));
        Announce(DayNightCycleType.Day);
        Assert.True(Shown(Villager(NPCName.Vedolet)));
    }

    [Fact]
    public void ASnapshotThatDoesNotParseLeavesTheVillagersAndIsForceClosedTwentyFiveSecondsAfterItStarted()
    {
        OpenVillage(day: "{ \"NPCs\": [ {");
        Seconds(1.1f);      // past the village screen's own switch-on a second after it starts
        // Remembered before the broken load, to prove afterwards that the failed parse moved
        // nobody.
        var before = Villager(NPCName.Nuzor).Transform.LocalPosition;
        loaded.Clear();
        float start = Time.TimeSinceStartup;
        Clock.ChangeToTime(DayNightCycleType.Day, false, false);
        Assert.True(Log.Count(LogLevel.Error) > 0);
        Seconds(20f);
        // At 20 seconds the load must still be hanging: no event, controls off and clock stopped.
        // This rules out an early recovery before the 25 second mark is tested.
        Assert.Empty(loaded);
        Assert.False(Village.TapControlsActive);
        Assert.False(Clock.AllowTimeUpdate);
        Assert.True(Shown(Villager(NPCName.Nuzor)));
        Assert.Equal(before, Villager(NPCName.Nuzor).Transform.LocalPosition);

        Assert.True(RunUntil(() => loaded.Count > 0, 600));
        // Measured from the ChangeToTime call, not from the end of the 20 second wait, and
        // compared to one decimal.
        Assert.Equal(25f, loaded[0] - start, 1);
        Assert.True(Village.TapControlsActive);
        Assert.True(Village.CurrentPlayer.ControlActive);
        Assert.True(Clock.AllowTimeUpdate);
        Assert.True(Village.SnapshotLoadingComplete);
    }

    [Fact]
    public void ALoadStartedWhileAnotherRunsPlacesTheVillagersTwiceAndAnnouncesTwice()
    {
        OpenVillage(day: Json((NPCName.Nuzor, A), (NPCName.Refur, B)));
        loaded.Clear();
        Clock.ChangeToTime(DayNightCycleType.Day, false, false);
        // No frame is stepped between the two calls, so the second load starts before the first
        // can finish, and both raise their event.
        Clock.ChangeToTime(DayNightCycleType.Day, false, false);
        Seconds(1f);
        Assert.Equal(2, loaded.Count);
    }

    [Fact]
    public void SunsetUnforcedReloadsNothingAndAForcedSunriseReadsTheNightFile()
    {
        OpenVillage(day: Json((NPCName.Nuzor, A)), night: Json((NPCName.Refur, B)));
        Announce(DayNightCycleType.Day);
        Sounds.Clear();
        loaded.Clear();
        // One second is enough for an unforced load to show up, as the doubled load above finishes
        // within that time. An empty list therefore means that none was started.
        Clock.ChangeToTime(DayNightCycleType.Sunset, false, false);
        Seconds(1f);
        Assert.Empty(loaded);
        Assert.True(Shown(Villager(NPCName.Nuzor)));

        Announce(DayNightCycleType.Sunrise, force: true);
        Assert.Single(loaded);
        // Refur is only in the night text and Nuzor only in the day text, so who is shown tells
        // which one was read.
        Assert.True(Shown(Villager(NPCName.Refur)));
        Assert.False(Shown(Villager(NPCName.Nuzor)));
    }

    [Theory]
    [InlineData(false, 0.25f)]          // a record a frame, then the fade panel's quick fade
    [InlineData(true, 0.5f + 1.75f)]    // the time panel covers 0.5 s, stays 1 s, then 0.75 s to settle
    public void ControlComesBackAfterAFramePerRecordAndThePanelsTimes(bool panel, float panelSeconds)
    {
        OpenVillage(day: Json((NPCName.Nuzor, A), (NPCName.Refur, B), (NPCName.Vedolet, C)));
        float seconds = TimedLoad(DayNightCycleType.Day, panel);
        Assert.Equal(3 * Frame + panelSeconds, seconds, 1);
        // Tighter than the rounded check above: the load may run up to two frames over but not end
        // early. Without the panel, three records give three frames plus 0.25 s as the lower
        // bound, less a millisecond for float error.
        Assert.InRange(seconds, 3 * Frame + panelSeconds - 0.001f, 3 * Frame + panelSeconds + 2 * Frame);
        Assert.True(Village.TapControlsActive);
        Assert.True(Village.CurrentPlayer.ControlActive);
        Assert.True(Clock.AllowTimeUpdate);
    }

    [Fact]
    public void WhileASnapshotLoadsTheControlsAndTheClockStopBehindTheTimePanel()
    {
        OpenVillage(day: Json((NPCName.Nuzor, A)));
        Announce(DayNightCycleType.Day);
        Clock.ChangeToTime(DayNightCycleType.Night, false, true);
        // Checked without stepping a frame, so the controls and the clock have to stop inside
        // ChangeToTime itself.
        Assert.False(Village.TapControlsActive);
        Assert.False(Village.CurrentPlayer.ControlActive);
        Assert.False(Clock.AllowTimeUpdate);
        Assert.Equal(VillageUI.TimePanel.Night, VillageUI.Instance.ShownTimePanel);
        Assert.True(RunUntil(() => Village.SnapshotLoadingComplete, 600));
        Assert.Equal(0f, VillageUI.Instance.fadeCanvasGroup.Alpha);
        Seconds(1f);
        Assert.Equal(VillageUI.TimePanel.None, VillageUI.Instance.ShownTimePanel);
    }

    [Fact]
    public void TheAvatarStartsAtThePositionStoredForItsVillage()
    {
        // Both positions are set before the village opens, since the avatar is placed during
        // opening. They differ, so standing at (2, -3, 0) shows that the stored one wins over the
        // map location.
        GameSave.SavePlayerVillagePosition(VillageType.Village_Deredezed, new Vector3(2, -3, 0));
        Game.PlayersMapLocation = new Vector3(9, 9, 0);
        OpenVillage();
        Assert.Equal(new Vector3(2, -3, 0), Village.CurrentPlayer.Transform.Position);
    }
}
