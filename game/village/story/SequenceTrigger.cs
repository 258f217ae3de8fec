using Engine;
using Engine.Physics;

namespace Vantor.MetaSystems
{
    /// <summary>
    /// A story zone: the avatar entering it while the save is at one story number plays another. The number
    /// is not advanced first, and the zone fires again on a later entry whenever the test holds.
    /// </summary>
    public class SequenceTrigger : Component, ITriggerEnter2D
    {
        public int CurrentSequenceIdToTrigger;
        public int SequenceIdToTrigger;

        public void OnTriggerEnter2D(Collider2D other)
        {
            if (other == null || !other.GameObject.CompareTag(Tags.Player)) return;
            if (GameSave.CurrentSave?.CurrentSequenceId != CurrentSequenceIdToTrigger) return;
            SequenceManager.Instance?.PlaySequenceId(SequenceIdToTrigger);
        }
    }
}
