using Engine;
using Vantor.Managers;

namespace Vantor.MetaSystems
{
    /// <summary>
    /// The story-sequence player. The story's sequences are not part of the game yet, so the list is
    /// empty: every id is one it does not have, and the player goes back to the main menu as it does
    /// for any unknown id.
    /// </summary>
    public class SequenceManager : Manager<SequenceManager>
    {
        protected override InstancePolicy Policy => InstancePolicy.LastWins;

        /// <summary>The number of story sequences the player holds: none yet.</summary>
        public int TotalSequences => 0;

        public void PlaySequenceId(int sequenceId)
        {
            Log.Warning($"No story sequence with id {sequenceId}; back to the main menu");
            GameManager.Instance?.ReturnToMainMenu();
        }
    }
}
