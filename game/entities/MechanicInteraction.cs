using Engine;
using Engine.Audio;
using Engine.Input;

namespace Vantor.Mechanics
{
    /// <summary>
    /// How the player pokes a toy: in trigger mode each poke calls the tap and swipe callbacks; in progress
    /// mode pokes add up and complete once the total passes the maximum.
    /// </summary>
    public class MechanicInteraction : Component
    {
        public Action OnTapInteraction;
        /// <summary>Called after the tap callback in trigger mode.</summary>
        public Action OnSwipeInteraction;
        public Action<float> OnInteractionProgressUpdate;
        public Action OnInteracionProgressComplete;
        public float Progress;
        public float MaxProgress = 1f;
        public bool isTrigger = true;
        /// <summary>While set, pokes do nothing; play mode clears it for toys that keep the toy base's play start.</summary>
        public bool SupressTaps;

        public void Invoke(float amount)
        {
            if (SupressTaps) return;
            if (isTrigger)
            {
                OnTapInteraction?.Invoke();
                OnSwipeInteraction?.Invoke();
                return;
            }
            Progress += amount;
            // Progress is never reset, so every poke after the threshold completes again.
            if (MaxProgress < Progress) OnInteracionProgressComplete?.Invoke();
            else OnInteractionProgressUpdate?.Invoke(Progress);
        }
    }

    /// <summary>A toy poked by a single-finger tap on its own object.</summary>
    public class TapToInteractMechanic : MechanicInteraction
    {
        public const string FlipSound = "GAMEUI_TOY_FLIP";

        public TapGestureRecognizer taps;

        protected override void Start()
        {
            ToySounds.Ensure();
            taps = new TapGestureRecognizer { View = GameObject, MaximumNumberOfTouches = 1 };
            taps.StateUpdated += TapGestureCallback;
            GestureService.Current.AddGesture(taps);
        }

        protected override void OnDestroy() => UnRegisterTap(null);

        void TapGestureCallback(GestureRecognizer gesture)
        {
            if (gesture.State != GestureState.Ended) return;
            // The flip sound plays even while taps are suppressed.
            SoundEvents.Play(FlipSound);
            Invoke(0f);
        }

        public void RegisterTap(Common.BroadcastEventSystem.Event e)
        {
            if (taps != null) GestureService.Current.AddGesture(taps);
        }

        public void UnRegisterTap(Common.BroadcastEventSystem.Event e)
        {
            if (taps != null) GestureService.Current.RemoveGesture(taps);
        }
    }
}

/// <summary>A toy poked by a single-finger swipe on its own object.</summary>
public class SwipeToInteractMechanic : Vantor.Mechanics.TapToInteractMechanic
{
    public SwipeGestureRecognizer swipes;

    protected override void Start()
    {
        swipes = new SwipeGestureRecognizer { View = GameObject, MaximumNumberOfTouches = 1 };
        swipes.StateUpdated += SwipeGestureCallback;
        GestureService.Current.AddGesture(swipes);
    }

    protected override void OnDestroy() => UnregisterSwipe(null);

    void SwipeGestureCallback(GestureRecognizer gesture)
    {
        if (gesture.State == GestureState.Ended) Invoke(0f);
    }

    public void RegisterSwipe(Common.BroadcastEventSystem.Event e)
    {
        if (swipes != null) GestureService.Current.AddGesture(swipes);
    }

    public void UnregisterSwipe(Common.BroadcastEventSystem.Event e)
    {
        if (swipes != null) GestureService.Current.RemoveGesture(swipes);
    }
}
