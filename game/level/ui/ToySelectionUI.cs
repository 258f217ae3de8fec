using Engine;

namespace Vantor.UI
{
    /// <summary>
    /// One slot of the toy bar. Minimal until its own issue lands: it only keeps whether its toy is placed
    /// and whether it has been checked off in play.
    /// </summary>
    public class ToySelectionUI : Component
    {
        public bool IsUsed { get; private set; }
        public bool IsCheckedOff { get; private set; }

        public void SetUsed(bool isUsed) => IsUsed = isUsed;

        public void CheckOff(bool checkOff) => IsCheckedOff = checkOff;
    }
}
