namespace Vantor.MetaSystems
{
    /// <summary>
    /// One story step: a block of shared events before, its own events, a shared block after. The story
    /// number is the player's place in the story (the save's current sequence id).
    /// </summary>
    public class EventSequence
    {
        public int SequenceId;
        public SequenceEventCluster PreEventCluster;
        public List<SequenceEvent> EventSequenceList = new();
        public SequenceEventCluster PostEventCluster;
    }

    /// <summary>A block of events several sequences share as their pre- or post-cluster.</summary>
    public class SequenceEventCluster
    {
        public List<SequenceEvent> EventSequenceList = new();
    }

    /// <summary>
    /// Base of every story event. Events are shared data: one object may stand in several sequences and
    /// clusters, and its active flag lives on that one object. An event is active from Begin until End is
    /// called, either inside Begin or later by the service it waits for.
    /// </summary>
    public class SequenceEvent
    {
        public const float MusicFadeTime = 1f;        // seconds of cross-fade when an event changes the music

        /// <summary>The name the story data defines it under (for logs).</summary>
        public string Name = "";
        public bool DebugMode;
        /// <summary>Music started with the event; empty leaves the music as it is.</summary>
        public string MusicTrackName = "";

        public bool EventActive { get; private set; }

        public virtual void Begin()
        {
            if (!string.IsNullOrEmpty(MusicTrackName)) MusicManager.Instance?.PlayTrack(MusicTrackName, MusicFadeTime, true, false);
            EventActive = true;
        }

        public virtual void End() => EventActive = false;

        /// <summary>Called by the runner once the event is no longer active; kinds with bus handlers remove them here.</summary>
        public virtual void Exit() { }

        public override string ToString() => $"{GetType().Name} \"{Name}\"";
    }
}
