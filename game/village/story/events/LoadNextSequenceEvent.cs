namespace Vantor.MetaSystems
{
    /// <summary>Asks for the next story number to play once the running sequence completes.</summary>
    public class LoadNextSequenceEvent : SequenceEvent
    {
        public override void Begin()
        {
            base.Begin();
            SequenceManager.Instance?.QueueNextSequence();
            End();
        }
    }
}
