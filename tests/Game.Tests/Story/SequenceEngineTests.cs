/*
 * Checks how the story manager runs a sequence: the order of its events, the frames between them,
 * and what a run does to the save, the current index and the queued next sequence. Probe events
 * write their begins and exits into Record and note the frames in BeganAt and ExitedAt, where -1
 * means not yet. Tests start a run through the manager, then step frames and compare those notes.
 * PlaySequenceId begins the first event inside the call, so many results can be read before any
 * frame has run.
 */
using Common.BroadcastEventSystem;
using Engine;
using Engine.Physics;
using Vantor.Managers;
using Vantor.MetaSystems;

namespace Game.Tests.Story;

public class SequenceEngineTests : StoryTest
{
    const int GapFrames = 15;           // 0.25 s at 60 frames a second
    const int VillageSettleFrames = 120; // 2.0 s

    [Fact]
    public void ARunPlaysThePreClusterItsOwnEventsAndThePostClusterAndPassesEmptyEntriesWithoutAWait()
    {
        // The shared probe stands in the sequence itself and in the post cluster, so one object
        // must be able to begin twice in a run.
        var shared = Probe("shared");
        var intro = Probe("intro");
        var own = Probe("own");
        var sequence = Sequence(4, own, null, shared);
        sequence.PreEventCluster = new SequenceEventCluster { EventSequenceList = { intro } };
        sequence.PostEventCluster = new SequenceEventCluster { EventSequenceList = { shared } };
        Story.AddSequence(sequence);

        Story.PlaySequenceId(4);
        // No frame passes inside PlaySequenceId, so this is also the frame in which the first
        // event began.
        int started = FrameNow;
        Assert.True(RunUntil(() => Record.Contains("complete")));

        Assert.Equal(new[] { "start", "begin intro", "exit intro", "begin own", "exit own", "begin shared", "exit shared",
            "begin shared", "exit shared", "complete" }, Record);
        // The index counts through the joined list: intro is 0, own is 1 and the empty entry is 2.
        Assert.True(Log.Contains(LogLevel.Error, "Event at index: 2 is null (1)."));
        Assert.Equal(started, intro.BeganAt);
        // BeganAt keeps the latest begin. Intro starts at 0 frames, own at 15, shared at 30 and
        // again at 45, which gives the three gaps asserted for shared.
        Assert.Equal(started + GapFrames, own.BeganAt);
        // The empty entry costs no gap: the shared event follows the own event by one gap, and begins twice.
        Assert.Equal(started + 3 * GapFrames, shared.BeganAt);
        Assert.Equal(4, Save.CurrentSequenceId);
        Assert.Null(Story.CurrentSequence);
        Assert.True(Game.SaveQueued);
    }

    [Fact]
    public void AnEventEndingInItsBeginIsExitedThatFrameAndTheNextBeginsAQuarterSecondLater()
    {
        var first = Probe("first");
        var second = Probe("second");
        Story.AddSequence(Sequence(1, first, second));
        Story.PlaySequenceId(1);
        // Begin and exit both happened inside PlaySequenceId, so no event is current during the
        // gap that follows.
        Assert.Equal(first.BeganAt, first.ExitedAt);
        Assert.Null(Story.CurrentEvent);

        // Fourteen frames are one short of the gap, so the second probe must still be at -1. The
        // next single step begins it.
        PlayerLoop.Run(GapFrames - 1, Frame);
        Assert.Equal(-1, second.BeganAt);
        PlayerLoop.Step(Frame);
        Assert.Equal(first.BeganAt + GapFrames, second.BeganAt);
    }

    [Fact]
    public void AnEventThatWaitsKeepsItsRunUntilItsEndAndIsCurrentMeanwhile()
    {
        var waiting = Probe("waiting", endInBegin: false);
        Story.AddSequence(Sequence(1, waiting));
        Story.PlaySequenceId(1);
        // Five seconds pass without an end, so a run has no time limit that would cut a waiting
        // event short here.
        PlayerLoop.Run(300, Frame);
        Assert.Same(waiting, Story.CurrentEvent);
        Assert.Equal(-1, waiting.ExitedAt);

        waiting.End();
        // End only marks the event as over. Its exit comes in the next frame, which is why a step
        // is needed before ExitedAt is read.
        PlayerLoop.Step(Frame);
        Assert.Equal(FrameNow, waiting.ExitedAt);
        Assert.Null(Story.CurrentEvent);
        Assert.True(RunUntil(() => Record.Contains("complete"), GapFrames + 1));
    }

    [Fact]
    public void AVillageLoadStaysCurrentTwoSecondsAndTheNextEventBeginsAtTwoAndAQuarter()
    {
        // A load with a plain scene name gets the long wait too, so the wait goes by the event's
        // type and not by whether a village is loaded.
        var load = new ProbeVillageLoad { Name = "to level", SceneName = LevelA };
        var next = Probe("next");
        Story.AddSequence(Sequence(1, load, next));
        Story.PlaySequenceId(1);
        Assert.True(RunUntil(() => load.ExitedAt > 0));
        int ended = load.ExitedAt;

        // After 119 frames the load is still current, and the 120th releases it. The usual gap of
        // 15 follows, so the next event begins 135 frames after the exit.
        PlayerLoop.Run(VillageSettleFrames - 1, Frame);
        Assert.Same(load, Story.CurrentEvent);
        PlayerLoop.Step(Frame);
        Assert.Null(Story.CurrentEvent);
        Assert.True(RunUntil(() => next.BeganAt > 0));
        Assert.Equal(ended + VillageSettleFrames + GapFrames, next.BeganAt);
    }

    [Fact]
    public void AnEmptySequenceCompletesInsidePlaySequenceIdAndStartsTheQueuedNextOne()
    {
        var nextEvent = Probe("of six", endInBegin: false);
        Story.AddSequence(Sequence(5));
        Story.AddSequence(Sequence(6, nextEvent));
        Save.CurrentSequenceId = 5;
        // Queued before the run, because the empty sequence completes inside PlaySequenceId and
        // looks for the queue there.
        Story.QueueNextSequence();

        Story.PlaySequenceId(5);

        // No frame has been run, so both starts happened within the one call, and sequence 6 is
        // left waiting in its event.
        Assert.Equal(new[] { "start", "complete", "start", "begin of six" }, Record);
        Assert.True(Game.SaveQueued);
        Assert.False(Story._nextSequenceQeued);
        Assert.Equal(6, Save.CurrentSequenceId);
        Assert.Equal(1, Story.CurrentSequenceIndex);
    }

    [Fact]
    public void PlayingPastTheLastNumberReturnsToTheMainMenuSilentlyAndTheRaisedNumberStays()
    {
        Story.AddSequence(Sequence(1));
        Save.CurrentSequenceId = 1;
        // The open scene is closed first, so the main menu found later can only come from the call
        // under test. Clearing the log then removes whatever the closing wrote.
        Game.CloseScene();
        Assert.True(RunUntil(() => !Game.SceneOperationRunning));
        Log.Clear();

        Story.PlayNextSequene();

        // The number is raised before a sequence is looked for, so it stays at 2 although no
        // sequence has that number.
        Assert.Equal(2, Save.CurrentSequenceId);
        Assert.True(RunUntil(() => SceneManager.GetActiveScene()?.Name == GameManager.MainMenuSceneName && !Game.SceneOperationRunning));
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(2, Save.CurrentSequenceId);
        Assert.DoesNotContain("start", Record);
    }

    [Fact]
    public void ARequestDuringARunWaitsForTheRunToComplete()
    {
        // The first probe does not end by itself, which holds the run open while the second
        // request arrives.
        var first = Probe("first", endInBegin: false);
        var second = Probe("second");
        Story.AddSequence(Sequence(1, first));
        Story.AddSequence(Sequence(2, second));
        Story.PlaySequenceId(1);

        Story.PlaySequenceId(2);
        PlayerLoop.Run(10, Frame);
        Assert.Equal(-1, second.BeganAt);
        Assert.Same(Story.Sequences[0], Story.CurrentSequence);
        Assert.Same(first, Story.CurrentEvent);

        first.End();
        Assert.True(RunUntil(() => second.BeganAt > 0));
        Assert.Equal(new[] { "start", "begin first", "exit first", "complete", "start", "begin second", "exit second" }, Record);
        Assert.Equal(2, Save.CurrentSequenceId);
        // RunUntil stops in the frame the second event begins. Completion is still a gap away, so
        // its sequence is still the current one.
        Assert.Same(Story.Sequences[1], Story.CurrentSequence);
    }

    [Fact]
    public void TheFirstOfTwoSequencesWithOneNumberPlaysAndEmptyEntriesArePassedOver()
    {
        var wanted = Probe("wanted");
        // The search must step over the empty entry at 0 and stop at 1. The entry at 2 has the
        // same number and is not reached.
        Story.Sequences.AddRange(new[] { null, Sequence(3, wanted), Sequence(3, Probe("shadowed")) });
        Story.PlaySequenceId(3);
        Assert.Contains("begin wanted", Record);
        Assert.Equal(1, Story.CurrentSequenceIndex);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(2)]
    public void APositionOutsideTheListOrOnAnEmptyEntryIsLoggedAndChangesNothing(int index)
    {
        // Position 0 is the only playable one: 1 is empty, 2 is just past the end and -1 just
        // before the start.
        Story.Sequences.AddRange(new[] { Sequence(8), null });
        Save.CurrentSequenceId = 8;
        Story.PlaySequenceIndex(index);
        Assert.True(Log.Contains(LogLevel.Error, "No sequence at index: " + index));
        Assert.Equal(-1, Story.CurrentSequenceIndex);
        Assert.Equal(8, Save.CurrentSequenceId);
        Assert.Empty(Record);
    }

    [Fact]
    public void TheDebugSequenceSparesTheSaveAndTheIndexYetSavesAndHonoursTheQueue()
    {
        Story.AddSequence(Sequence(7, Probe("seven")));
        Story.DEBUG_Sequence = Sequence(99, new LoadNextSequenceEvent());
        // The next number is counted from the save and not from the debug sequence: 6 becomes 7,
        // while 99 is not stored.
        Save.CurrentSequenceId = 6;

        Story.StartDebugSequence();
        Assert.Equal(6, Save.CurrentSequenceId);
        Assert.Equal(-1, Story.CurrentSequenceIndex);
        Assert.Same(Story.DEBUG_Sequence, Story.CurrentSequence);

        Assert.True(RunUntil(() => Record.Contains("begin seven")));
        Assert.True(Game.SaveQueued);
        Assert.Equal(7, Save.CurrentSequenceId);
        Assert.Equal(0, Story.CurrentSequenceIndex);
    }

    [Fact]
    public void TheManagerStartsWithoutAnIndexKeepsItAfterARunAndReportsItsCountToTheAchievements()
    {
        Assert.Equal(-1, Story.CurrentSequenceIndex);
        Story.Sequences.AddRange(new[] { Sequence(1), Sequence(2), Sequence(3) });
        // This sequence has no events, so it is over when the call returns. The current sequence
        // is then null, but the index stays at 1.
        Story.PlaySequenceId(2);
        Assert.Null(Story.CurrentSequence);
        Assert.Equal(1, Story.CurrentSequenceIndex);
        Assert.Equal(3, AchievementTracker.TotalSequences());
    }

    /// <summary>
    /// The zone needs both the Player tag and the exact number 12. The second and third rows each
    /// break one of these conditions.
    /// </summary>
    [Theory]
    [InlineData("Player", 12, true)]
    [InlineData("NPC", 12, false)]
    [InlineData("Player", 11, false)]
    public void AStoryZonePlaysItsSequenceOnlyForTheAvatarAtItsStoryNumber(string tag, int current, bool plays)
    {
        Story.AddSequence(Sequence(30, Probe("zone")));
        var zone = new GameObject("Zone").AddComponent<SequenceTrigger>();
        zone.CurrentSequenceIdToTrigger = 12;
        zone.SequenceIdToTrigger = 30;
        Save.CurrentSequenceId = current;
        var visitor = new GameObject("Visitor") { Tag = tag }.AddComponent<BoxCollider2D>();

        // Called directly, so the result does not depend on colliders meeting in a physics step.
        zone.OnTriggerEnter2D(visitor);

        Assert.Equal(plays, Record.Contains("begin zone"));
        Assert.Equal(plays ? 30 : current, Save.CurrentSequenceId);
    }

    /// <summary>A kind derived from the village load gets the village load's wait too.</summary>
    sealed class ProbeVillageLoad : LoadVillageEvent
    {
        public int ExitedAt = -1;

        public override void Exit()
        {
            // The frame is noted after the base exit, so a test that sees it knows the load's own
            // exit work is done.
            base.Exit();
            ExitedAt = Time.FrameCount;
        }
    }
}
