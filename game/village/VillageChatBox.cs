using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.UI;
using RawInput = Engine.Input.Input;

namespace Vantor.Village
{
    /// <summary>
    /// The speech bubble above a village character: it opens with its animation, types its text out one
    /// character a frame (or more at a higher speed), can be skipped, and waits for a click, a touch or
    /// the chat-continue action to close; the caller's callback runs when the close animation ends.
    /// </summary>
    public class VillageChatBox : Component
    {
        public const float SkipInterval = 3f;         // seconds of game time between two accepted skips
        public const float CloseInterval = 2f;        // seconds of game time between two accepted closes
        public const float FinishDelaySeconds = 0.5f; // seconds after the last character before the arrow shows
        public const float MinChatWidth = 50f;        // canvas units

        public Animator animator;
        public bool IsActive { get; private set; }
        public RectTransform chatBoxRT;
        public TextLabel chatText;
        RectTransform _ChatTextRT;
        public Vector2 textPadding = new(110, 40);
        public float BaseRevealTextSpeed = 1f;         // characters per second; at least one shows per frame
        public RectTransform namePlateParentRT;
        public TextLabel nameplateText;
        public Vector2 nameplatePadding = new(20, 6);
        public RectTransform progressArrowRT;
        public float _ChatTailOffset = 50f;
        public float _NameplateOffset = 20f;
        public float _MaxChatSize = 600f;
        bool _IsTyping;
        int _CurrentTextIndex;
        bool _WaitingForInput;
        bool _IsInitialized;
        Action _CompleteCallback;
        InputPlayer _PlayerInputController;
        bool _SkipText;
        float _LastSkipProcessed, _LastCloseProcessed;
        bool _newTextSet;

        /// <summary>The text put in the bubble last.</summary>
        public string Text => chatText != null ? chatText.Text : "";
        public int VisibleCharacters => _CurrentTextIndex;
        public bool IsTyping => _IsTyping;
        public bool WaitingForInput => _WaitingForInput;

        protected override void Awake()
        {
            if (!_IsInitialized) InitializeChatBox();
        }

        public void InitializeChatBox()
        {
            if (chatText == null)
            {
                Log.Error("chat text is not connected. ");
                return;
            }
            _ChatTextRT = chatText.RectTransform;
            chatText.Text = "";
            if (namePlateParentRT != null) namePlateParentRT.GameObject.SetActive(false);
            if (progressArrowRT != null) progressArrowRT.GameObject.SetActive(false);
            _PlayerInputController = MyInputManager.Instance?.Player;
            VillageSounds.Ensure();
            _IsInitialized = true;
        }

        public void SetName(string name)
        {
            if (!_IsInitialized) InitializeChatBox();
            if (namePlateParentRT == null || nameplateText == null) return;
            namePlateParentRT.GameObject.SetActive(true);
            nameplateText.Text = name.Replace("_", " ");
            nameplateText.ForceMeshUpdate();
            namePlateParentRT.SizeDelta = new Vector2(nameplateText.PreferredWidth + nameplatePadding.X, nameplateText.FontSize + nameplatePadding.Y);
        }

        /// <summary>The text goes in hidden; the bubble takes its size from it, up to the widest line.</summary>
        public void SetText(string newText)
        {
            if (_ChatTextRT == null) return;
            chatText.Text = newText ?? "";
            chatText.ForceMeshUpdate();
            chatText.MaxVisibleCharacters = 0;
            var size = chatText.GetPreferredValues(chatText.Text, _MaxChatSize, 0f);
            size.X = Math.Clamp(size.X, MinChatWidth, _MaxChatSize);
            _ChatTextRT.SizeDelta = size;
            if (chatBoxRT != null) chatBoxRT.SizeDelta = size + textPadding;
            _newTextSet = true;
        }

        /// <summary>0 centred, -1 box to the left and +1 box to the right of the character; the name plate sits on the other side.</summary>
        public void SetChatPosition(int position)
        {
            if (position is not (0 or 1 or -1))
            {
                Log.Error(position + " not a vailid position for chatbox.");
                return;
            }
            if (chatBoxRT == null) return;
            float half = chatBoxRT.SizeDelta.X / 2f;
            if (position == 0)
            {
                chatBoxRT.AnchoredPosition = Vector2.Zero;
                if (namePlateParentRT != null) namePlateParentRT.Pivot = new Vector2(0f, 0.5f);
                return;
            }
            chatBoxRT.AnchoredPosition = new Vector2((half - _ChatTailOffset) * position, 0f);
            if (namePlateParentRT == null) return;
            namePlateParentRT.Pivot = new Vector2(position == -1 ? 1f : 0f, 0.5f);
            namePlateParentRT.AnchoredPosition = new Vector2((half - _NameplateOffset) * -position, namePlateParentRT.AnchoredPosition.Y);
        }

        public void OpenBox(Action closeCallback)
        {
            _WaitingForInput = false;
            IsActive = false;
            _IsTyping = false;
            ShowArrow(false);
            animator?.SetTrigger("Open");
            SoundEvents.Play(VillageSounds.ChatOpen);
            _CompleteCallback = closeCallback;
        }

        public void CloseBox()
        {
            _WaitingForInput = false;
            _IsTyping = false;
            IsActive = false;
            _SkipText = false;
            ShowArrow(false);
            animator?.SetTrigger("Close");
            SoundEvents.Play(VillageSounds.ChatClose);
        }

        /// <summary>Called by name at the end of the open animation.</summary>
        public void OpenComplete()
        {
            _WaitingForInput = false;
            _IsTyping = true;
            IsActive = true;
            _CurrentTextIndex = 0;
        }

        /// <summary>Called by name at the end of the close animation; a bubble closed without a new text since its last close does not call back.</summary>
        public void CloseComplete()
        {
            if (!_newTextSet) return;
            _CompleteCallback?.Invoke();
            _newTextSet = false;
        }

        protected override void Update()
        {
            if (!IsActive) return;
            float time = Time.TimeSinceStartup;
            bool released = RawInput.GetMouseButtonUp(0);
            bool touched = RawInput.TouchCount > 0;
            bool chatContinue = _PlayerInputController?.GetButtonDown(InputConsts.Action.Village.CHATCONTINUE) == true;
            if (time - _LastCloseProcessed > CloseInterval && _WaitingForInput && (released || touched || chatContinue))
            {
                _LastCloseProcessed = time;
                CloseBox();
            }
            else if (time - _LastSkipProcessed > SkipInterval && !_WaitingForInput && !_SkipText
                && (released || touched || chatContinue || _PlayerInputController?.GetButtonDown(InputConsts.Action.Menu.SKIP) == true))
            {
                _LastSkipProcessed = time;
                _SkipText = true;
            }
            if (_IsTyping) TypeText();
        }

        void TypeText()
        {
            int length = chatText.Text.Length;
            if (_SkipText) _CurrentTextIndex = length;
            _CurrentTextIndex = Math.Clamp(_CurrentTextIndex + (int)MathF.Ceiling(BaseRevealTextSpeed * Time.DeltaTime), 0, length);
            chatText.MaxVisibleCharacters = _CurrentTextIndex;
            SoundEvents.Play(VillageSounds.ChatText);
            if (_CurrentTextIndex < length) return;
            _IsTyping = false;
            StartCoroutine(FinishDelay());
        }

        IEnumerator FinishDelay()
        {
            yield return new WaitForSeconds(FinishDelaySeconds);
            _WaitingForInput = true;
            ShowArrow(true);
        }

        void ShowArrow(bool shown)
        {
            if (progressArrowRT != null) progressArrowRT.GameObject.SetActive(shown);
        }
    }
}
