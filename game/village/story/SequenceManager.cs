using System.Collections;
using Common.BroadcastEventSystem;
using Engine;
using Vantor.Managers;

namespace Vantor.MetaSystems
{
    /// <summary>
    /// The story-sequence player of "Main": finds a sequence by its story number, runs its events one after
    /// another (each waited for while active, then a gap), and keeps the save's current number. A run lives
    /// on this manager, so it outlives the scene loads its own events start. A request made while a run is
    /// going waits for that run to complete; runs never overlap.
    /// </summary>
    public class SequenceManager : Manager<SequenceManager>
    {
        public const float EventGapSeconds = 0.25f;          // frame time after every event
        public const float VillageLoadSettleSeconds = 2f;    // frame time after a village load, before its gap

        // A later manager replaces an earlier one.
        protected override InstancePolicy Policy => InstancePolicy.LastWins;

        public EventSequence CurrentSequence { get; private set; }
        /// <summary>Position in Sequences of the sequence last started by index; -1 until then, never reset.</summary>
        public int CurrentSequenceIndex { get; private set; } = -1;
        public SequenceEvent CurrentEvent { get; private set; }
        /// <summary>Every sequence of the story; entries may be empty and ids need not follow list order.</summary>
        public List<EventSequence> Sequences = new();
        /// <summary>Set by a load-next-sequence event: the next story number plays when the run completes.</summary>
        public bool _nextSequenceQeued;
        public EventSequence DEBUG_Sequence;
        public bool DebugMode;

        readonly Queue<(EventSequence sequence, bool debug)> waitingRequests = new();
        bool runGoing;
        Func<int> totalSequences;

        public int TotalSequences => Sequences.Count;

        public bool IsRunning => runGoing;

        protected override void OnAwake()
        {
            totalSequences = () => TotalSequences;
            AchievementTracker.TotalSequences = totalSequences;
        }

        protected override void OnDestroyed()
        {
            if (AchievementTracker.TotalSequences == totalSequences) AchievementTracker.TotalSequences = null;
        }

        // ---- requests ----

        /// <summary>An unknown story number returns to the main menu without a word; the save keeps its number.</summary>
        public void PlaySequenceId(int sequenceId)
        {
            int index = Sequences.FindIndex(s => s != null && s.SequenceId == sequenceId);
            if (index < 0)
            {
                GameManager.Instance?.ReturnToMainMenu();
                return;
            }
            PlaySequenceIndex(index);
        }

        public void PlayCurrentSequence() => PlaySequenceId(GameSave.CurrentSave.CurrentSequenceId);

        public void PlayNextSequene()
        {
            GameSave.IncreaseSequenceNumber();
            PlaySequenceId(GameSave.CurrentSave.CurrentSequenceId);
        }

        public void SetNewCurrentSequenceId(int newId) => PlaySequenceId(newId);

        public void PlaySequenceIndex(int sequenceIndex)
        {
            if (sequenceIndex < 0 || sequenceIndex >= Sequences.Count || Sequences[sequenceIndex] == null)
            {
                Log.Error("No sequence at index: " + sequenceIndex);
                return;
            }
            var sequence = Sequences[sequenceIndex];
            CurrentSequenceIndex = sequenceIndex;
            GameSave.CurrentSave.CurrentSequenceId = sequence.SequenceId;
            StartSequence(sequence);
        }

        public void StartSequence(EventSequence eventSequence) => Request(eventSequence, false);

        /// <summary>Plays the debug sequence without touching the save, the index or the achievements.</summary>
        public void StartDebugSequence() => Request(DEBUG_Sequence, true);

        public void QueueNextSequence() => _nextSequenceQeued = true;

        public void ClearAllSequences() => Sequences.Clear();

        public void AddSequence(EventSequence sequence) => Sequences.Add(sequence);

        // ---- the run ----

        void Request(EventSequence sequence, bool debug)
        {
            if (sequence == null)
            {
                Log.Error("No sequence to play.");
                return;
            }
            if (runGoing)
            {
                waitingRequests.Enqueue((sequence, debug));
                return;
            }
            if (!debug)
            {
                AchievementTracker.TriggeredNextSequence(sequence.SequenceId);
                GameSave.CurrentSave.CurrentSequenceId = sequence.SequenceId;
            }
            CurrentSequence = sequence;
            StartCoroutine(ProcessEventSequence(sequence));
        }

        /// <summary>The first step runs inside the call that starts it, so an empty sequence completes at once.</summary>
        IEnumerator ProcessEventSequence(EventSequence sequence)
        {
            runGoing = true;
            EventManager.Instance?.Fire(new SequenceStartEvent());
            var runList = RunList(sequence);
            for (int position = 0; position < runList.Count; position++)
            {
                CurrentEvent = runList[position];
                if (CurrentEvent == null)
                {
                    Log.Error($"Event at index: {position} is null (1).");
                    continue;
                }
                CurrentEvent.DebugMode = DebugMode;
                CurrentEvent.Begin();
                Log.Info($"Story sequence {sequence.SequenceId}, event {position}: {CurrentEvent} began at frame {Time.FrameCount}");
                // Tested straight after Begin: an event that ends inside Begin costs no frame.
                while (CurrentEvent != null && CurrentEvent.EventActive) yield return null;

                if (CurrentEvent == null) Log.Error($"Event at index: {position} is null (3).");
                else
                {
                    Log.Info($"Story sequence {sequence.SequenceId}, event {position}: {CurrentEvent} ended at frame {Time.FrameCount}");
                    CurrentEvent.Exit();
                }
                // The village scene settles (snapshots, avatar, welcome panel) before the story goes on.
                if (CurrentEvent is LoadVillageEvent) yield return new WaitForSeconds(VillageLoadSettleSeconds);
                CurrentEvent = null;
                yield return new WaitForSeconds(EventGapSeconds);
            }
            SequenceComplete();
        }

        /// <summary>A fresh list made when the run starts: pre-cluster, own events, post-cluster.</summary>
        static List<SequenceEvent> RunList(EventSequence sequence)
        {
            var list = new List<SequenceEvent>();
            if (sequence.PreEventCluster?.EventSequenceList is { Count: > 0 } pre) list.AddRange(pre);
            if (sequence.EventSequenceList != null) list.AddRange(sequence.EventSequenceList);
            if (sequence.PostEventCluster?.EventSequenceList is { Count: > 0 } post) list.AddRange(post);
            return list;
        }

        void SequenceComplete()
        {
            CurrentSequence = null;
            runGoing = false;
            EventManager.Instance?.Fire(new SequenceCompleteEvent());
            GameManager.Instance?.QueueSave(0f);
            if (_nextSequenceQeued)
            {
                _nextSequenceQeued = false;
                PlayNextSequene();
            }
            // Requests made during the run go next, unless the queued next sequence has started a run.
            if (!runGoing && waitingRequests.Count > 0)
            {
                var (waiting, debug) = waitingRequests.Dequeue();
                Request(waiting, debug);
            }
        }
    }
}
