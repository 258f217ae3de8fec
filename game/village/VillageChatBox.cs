using Engine;

namespace Vantor.Village
{
    /// <summary>
    /// The speech bubble above a village character. Minimal until its own issue lands: it keeps its text,
    /// opens with a close callback and runs that callback when it is closed; there is no bubble to see yet.
    /// </summary>
    public class VillageChatBox : Component
    {
        public bool IsActive { get; private set; }
        public string Text { get; private set; } = "";
        Action _CompleteCallback;
        bool _newTextSet;

        public void SetText(string newText)
        {
            Text = newText ?? "";
            _newTextSet = true;
        }

        public void OpenBox(Action closeCallback)
        {
            _CompleteCallback = closeCallback;
            IsActive = true;
        }

        /// <summary>A bubble closed without a new text since its last close does not call back.</summary>
        public void CloseBox()
        {
            IsActive = false;
            if (!_newTextSet) return;
            _newTextSet = false;
            _CompleteCallback?.Invoke();
        }
    }
}
