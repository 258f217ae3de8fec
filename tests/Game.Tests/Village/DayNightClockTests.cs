/*
 * Checks the clock that leads the village through sunrise, day, sunset and night, along with the
 * things that hang on it: material tints, the time dial, queued story steps, the saved phase, the
 * music and the zones that stop time. BareClock makes a clock without a village, and the
 * constructor's handler records each announced phase in changes, which the cases clear before they
 * count. Phases come either from ChangeToTime, called directly, or from letting the clock run with
 * SetAllowTimeUpdate(true). Each phase lasts two minutes, so the running cases step in large
 * frames.
 */
using Common.BroadcastEventSystem;
using Engine;
using Engine.Graphics;
using Vantor.Managers;
using Vantor.MetaSystems;
using Vantor.Village;

namespace Game.Tests.Village;

public class DayNightClockTests : VillageTest
{
    const float BigFrame = 0.1f;     // the longest frame the engine gives, to run whole cycles quickly
    static readonly Color Night = new(0.2f, 0.3f, 0.8f);

    /// <summary>
    /// One entry for each announced change, in order, with the engine time at which it arrived.
    /// </summary>
    readonly List<(DayNightCycleType phase, bool panel, bool force, float time)> changes = new();
    readonly Material material = new(Shader.Find("Sprites/Default"));

    /// <summary>
    /// Registered before any clock exists, so the list may already hold changes from setting one
    /// up.
    /// </summary>
    public DayNightClockTests() => EventManager.Instance.Register<DayCycleChangeEvent>(e =>
    {
        var change = (DayCycleChangeEvent)e;
        changes.Add((change.NewDayCycle, change.ShowPanel, change.ForceSnapshotLoad, Time.TimeSinceStartup));
    });

    /// <summary>A clock of its own, outside any village, tinting one material.</summary>
    DayNightManager BareClock()
    {
        var clock = new GameObject("Clock").AddComponent<DayNightManager>();
        // Set before the first frame runs, so the clock has a material to tint from its start.
        // Only this one colour setting is given.
        clock.ExteriorTilemap = new DayNightManager.ColorSettings { Material = material, NightColor = Night };
        PlayerLoop.Step(Frame);
        return clock;
    }

    [Fact]
    public void ARunningClockChangesPhaseAtTwoFourAndSixMinutesAndAfterTheCycleWrapsPastZero()
    {
        var clock = BareClock();
        // Puts the cycle at its beginning, so that the phase starts below can be read as seconds
        // from start.
        clock.ChangeToTime(DayNightCycleType.Sunrise, false, false);
        changes.Clear();
        clock.SetAllowTimeUpdate(true);
        float start = Time.TimeSinceStartup;
        // 500 s in steps of 0.1 s is 5000 frames: one whole cycle of 480 s and a little more,
        // enough to see the wrap to sunrise but not the day after it.
        PlayerLoop.Run((int)(500 / BigFrame), BigFrame);

        // Each change comes on the first frame whose cycle time before its advance is past the phase start.
        Assert.Equal(new[] { DayNightCycleType.Day, DayNightCycleType.Sunset, DayNightCycleType.Night, DayNightCycleType.Sunrise },
            changes.Select(c => c.phase));
        float[] starts = { 120f, 240f, 360f, 480f };
        // Allows two frames and a little rounding: the change to day may come between 120 and
        // 120.21 s. The last value, 480, is the full cycle, where sunrise begins again.
        for (int i = 0; i < starts.Length; i++) Assert.InRange(changes[i].time - start, starts[i], starts[i] + 2 * BigFrame + 0.01f);
    }

    [Fact]
    public void DayAndNightArriveWithTheTimePanelUntintedWhileSunsetAndSunriseTintAtOnce()
    {
        var clock = BareClock();
        clock.ChangeToTime(DayNightCycleType.Sunset, false, false);
        // Sunset tints at once, but with the white day colour, and sunrise below likewise tints
        // with the night colour. The tint therefore switches with the night and the day, not in
        // the twilight before them.
        Assert.Equal(Color.White, material.GetColor(Material.ColorProperty));
        changes.Clear();
        clock.SetAllowTimeUpdate(true);

        // 2000 frames are 200 s, well over the 120 s of one phase, so the wait fails only if the
        // change does not come.
        Assert.True(PlayerLoop.RunUntil(() => clock.CurrentDayNightCycle == DayNightCycleType.Night, 2000, BigFrame));
        Assert.Equal((DayNightCycleType.Night, true, false), (changes[^1].phase, changes[^1].panel, changes[^1].force));
        Assert.Equal(Color.White, material.GetColor(Material.ColorProperty));      // left for the village manager

        Assert.True(PlayerLoop.RunUntil(() => clock.CurrentDayNightCycle == DayNightCycleType.Sunrise, 2000, BigFrame));
        Assert.False(changes[^1].panel);
        Assert.Equal(Night, material.GetColor(Material.ColorProperty));

        Assert.True(PlayerLoop.RunUntil(() => clock.CurrentDayNightCycle == DayNightCycleType.Day, 2000, BigFrame));
        Assert.True(changes[^1].panel);
        Assert.Equal(Night, material.GetColor(Material.ColorProperty));
        // Stands where the village manager would act: a phase that arrived with the panel gets its
        // tint from this call, and the material turns from the night colour to white.
        clock.SetColors();
        Assert.Equal(Color.White, material.GetColor(Material.ColorProperty));
    }

    [Fact]
    public void AStopppedClockNeitherChangesPhaseNorTurnsItsDial()
    {
        var clock = BareClock();
        var dial = new GameObject("Dial").AddComponent<VillageTimeDialController>();
        dial._DialArrowTransform = new GameObject("Hand").Transform;
        clock.SetAllowTimeUpdate(true);
        // Two seconds of running turn the dial first, so the angle kept below is one the clock has
        // set.
        PlayerLoop.Run(20, BigFrame);
        var angle = dial._DialArrowTransform.LocalRotation;
        clock.SetAllowTimeUpdate(false);
        changes.Clear();
        // 600 s is longer than a whole cycle of 480, so a clock that still ran would have passed
        // through all its phases.
        PlayerLoop.Run((int)(600 / BigFrame), BigFrame);
        Assert.Empty(changes);
        Assert.Equal(DayNightCycleType.Day, clock.CurrentDayNightCycle);
        Assert.Equal(angle, dial._DialArrowTransform.LocalRotation);
    }

    [Fact]
    public void WorldTimeReadsThreeAtSunriseAndTheDialTurnsWithIt()
    {
        var clock = BareClock();
        var dial = new GameObject("Dial").AddComponent<VillageTimeDialController>();
        dial._DialArrowTransform = new GameObject("Hand").Transform;
        clock.ChangeToTime(DayNightCycleType.Sunrise, false, false);
        clock.SetAllowTimeUpdate(true);
        PlayerLoop.Step(Frame);
        // Two decimals leave room for the single frame the clock has advanced past sunrise.
        Assert.Equal(3f, clock.WorldTime, 2);
        // 24 hours a turn: three o'clock is 45 degrees, turned clockwise.
        var expected = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, -45f * MathF.PI / 180f);
        // A quaternion and its negative describe the same rotation, so equal rotations give a dot
        // product of 1 or -1; hence the absolute value.
        Assert.Equal(1f, MathF.Abs(System.Numerics.Quaternion.Dot(expected, dial._DialArrowTransform.LocalRotation)), 3);
    }

    [Fact]
    public void AStoryStepQueuedForTheCurrentPhasePlaysOnTheSecondArrivalNotTheFirst()
    {
        var clock = BareClock();
        // The next step has to exist in the story before the clock can move on to it.
        Story.AddSequence(Sequence(Save.CurrentSequenceId + 1));
        int step = Save.CurrentSequenceId;
        // Queued while it is already day, so the clock marks one arrival to be skipped.
        clock.QueueSequenceChangeAt(DayNightCycleType.Day);
        clock.QueueSequenceChangeAt(DayNightCycleType.Night);          // the first request holds
        Assert.Equal(DayNightCycleType.Day, clock.TriggerSequenceChangeAt);
        Assert.True(clock.SkipACycleBeforeTriggering);

        // Being set to the phase it is already in counts as an arrival and uses up the skip. The
        // night does not match the request, and the next day plays the step and empties the queue.
        clock.ChangeToTime(DayNightCycleType.Day, false, false);
        Assert.Equal(step, Save.CurrentSequenceId);
        Assert.True(clock.HasQueuedSequenceChange);
        clock.ChangeToTime(DayNightCycleType.Night, false, false);
        Assert.Equal(step, Save.CurrentSequenceId);
        clock.ChangeToTime(DayNightCycleType.Day, false, false);
        Assert.Equal(step + 1, Save.CurrentSequenceId);
        Assert.False(clock.HasQueuedSequenceChange);
    }

    [Fact]
    public void ComingBackIntoTheFreeRoamSequenceRestoresTheSavedPhaseOnce()
    {
        var clock = BareClock();
        // Both conditions are set up here: the current sequence is the last free-roam one, and a
        // phase has been saved.
        Save.LastFreeRoamSequenceId = Save.CurrentSequenceId;
        Save.LastDayNightCycle = DayNightCycleType.Night;
        clock.ChangeToTime(DayNightCycleType.Day, false, false);
        Assert.Equal(DayNightCycleType.Night, clock.CurrentDayNightCycle);
        // End serves as the mark for no saved phase. It replaces the saved night once that is
        // used, so the second call gets the day it asks for.
        Assert.Equal(DayNightCycleType.End, Save.LastDayNightCycle);
        clock.ChangeToTime(DayNightCycleType.Day, false, false);
        Assert.Equal(DayNightCycleType.Day, clock.CurrentDayNightCycle);
    }

    [Fact]
    public void EndKeepsTheCycleTimeTintsWhiteAndIsStillAnnounced()
    {
        var clock = BareClock();
        clock.ChangeToTime(DayNightCycleType.Night, false, false);
        float time = clock._CurrentCycleTime;
        changes.Clear();
        clock.ChangeToTime(DayNightCycleType.End, false, false);
        // End has no start time of its own, so the cycle stays where the night had put it.
        Assert.Equal(time, clock._CurrentCycleTime);
        Assert.Equal(Color.White, material.GetColor(Material.ColorProperty));
        Assert.Equal(DayNightCycleType.End, changes.Single().phase);
        Assert.False(clock.IsDay);
    }

    [Fact]
    public void ATintWithoutAMaterialIsReportedAndSkipped()
    {
        var clock = BareClock();
        // This setting has no material, while the exterior one from BareClock keeps its own. The
        // error must not stop the remaining tints, so the exterior still turns to the night
        // colour.
        clock.NPCColorSettings = new DayNightManager.ColorSettings();
        // Set directly with both flags false, the night tints at once, unlike the night a running
        // clock reaches with the panel.
        clock.ChangeToTime(DayNightCycleType.Night, false, false);
        Assert.True(Log.Contains(LogLevel.Error, "No material set in colorseting"));
        Assert.Equal(Night, material.GetColor(Material.ColorProperty));
    }

    [Fact]
    public void TheSharedMaterialsLeaveTheVillageWithTheirDayColour()
    {
        var clock = BareClock();
        clock.ChangeToTime(DayNightCycleType.Night, false, false);
        // The material outlives the clock, so its night colour would stay behind if it were not
        // put back. The frame after this lets the destruction take place.
        EngineObject.Destroy(clock.GameObject);
        PlayerLoop.Step(Frame);
        Assert.Equal(Color.White, material.GetColor(Material.ColorProperty));
    }

    [Theory]
    [InlineData(VillageType.Village_Deredezed, DayNightCycleType.Day, "Deredezed_Theme_Day_Loop")]
    [InlineData(VillageType.Village_Deredezed, DayNightCycleType.Night, "Deredezed_Theme_Night_Loop")]
    [InlineData(VillageType.Village_Zevevedir, DayNightCycleType.Day, "Zevevedir_Theme_Day_Loop")]
    [InlineData(VillageType.Village_Zevevedir, DayNightCycleType.Night, "Zevevedir_Theme_Night_Loop")]
    public void TheVillagePlaysItsThemeOfTheHourWhenDayOrNightArrives(VillageType village, DayNightCycleType phase, string track)
    {
        OpenVillage(village);
        var musicObject = new GameObject("Music");
        var music = musicObject.AddComponent<MusicManager>();
        music.audioChannel1 = musicObject.AddComponent<Engine.Audio.AudioSource>();
        music.audioChannel2 = musicObject.AddComponent<Engine.Audio.AudioSource>();
        music.musicBanks = MusicLibrary.BankNames.Where(b => b.Contains("_Theme_")).Select(MusicLibrary.Build).ToArray();
        // A frame for the music manager to start before the phase is announced; the track is
        // chosen when that announcement arrives.
        PlayerLoop.Step(Frame);
        Announce(phase);
        Assert.Equal(track, music.CurrentTrack);
    }

    [Fact]
    public void LeavingAClockStopZoneRestartsTheClockEvenWhenTheStoryHadStoppedIt()
    {
        var clock = BareClock();
        var zone = new GameObject("Zone").AddComponent<StopTimeUpdate>();
        PlayerLoop.Step(Frame);
        var avatar = new GameObject("Avatar") { Tag = Tags.Player }.AddComponent<Engine.Physics.BoxCollider2D>();
        // Stops the clock before the zone is entered, as the story might. The zone does not
        // remember this: leaving it sets the clock running whatever the state before.
        clock.SetAllowTimeUpdate(false);
        zone.OnTriggerEnter2D(avatar);
        Assert.False(clock.AllowTimeUpdate);
        zone.OnTriggerExit2D(avatar);
        Assert.True(clock.AllowTimeUpdate);
        zone.OnTriggerExit2D(avatar);     // not in the zone any more: nothing
        clock.SetAllowTimeUpdate(false);
        // The avatar has already left, so a further exit is ignored and the stop made just above
        // holds.
        zone.OnTriggerExit2D(avatar);
        Assert.False(clock.AllowTimeUpdate);
    }
}
