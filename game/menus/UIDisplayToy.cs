using Engine;
using Engine.Animation.Skeletal;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The animated menu preview of a toy, loaded by toy id: idles, and on a random timer plays one of
    /// its random animations. A one-shot returns to idle when it completes; a looping one runs until
    /// the next tick, which brings idle back.
    /// </summary>
    public class UIDisplayToy : Component
    {
        [Serializable]
        public class RandomAnimations
        {
            public string AnimationName;
            public bool Loop;
        }

        public SkeletonGraphic skeleton;
        public RandomAnimations[] randomAnimations = Array.Empty<RandomAnimations>();
        public float _RangeMin = 3f;                // game seconds between animation changes, at least
        public float _RangeMax = 6f;                // and at most
        public float _NextAnimationTime;
        public string _IdleStateName = "Idle";
        public bool _IsLooping;
        public bool _CheckFinish;

        AnimationState _SubscribedState;

        AnimationState State => skeleton?.AnimationState;

        protected override void OnEnable()
        {
            _IsLooping = false;
            _CheckFinish = false;
            _NextAnimationTime = Time.TimeSinceStartup + GameRandom.Range(_RangeMin, _RangeMax);
            _SubscribedState = State;
            if (_SubscribedState != null) _SubscribedState.Complete += OnAnimationComplete;
        }

        // Enabling again would otherwise hear every completion twice.
        protected override void OnDisable()
        {
            if (_SubscribedState != null) _SubscribedState.Complete -= OnAnimationComplete;
            _SubscribedState = null;
        }

        protected override void Update()
        {
            if (randomAnimations == null || randomAnimations.Length == 0 || Time.TimeSinceStartup < _NextAnimationTime) return;
            if (_IsLooping) ReturnToIdle();
            else PlayRandomAnimation();
            _NextAnimationTime = Time.TimeSinceStartup + GameRandom.Range(_RangeMin, _RangeMax);
        }

        public void PlayRandomAnimation()
        {
            var pick = randomAnimations[GameRandom.Range(0, randomAnimations.Length)];
            if (pick == null || !State.CheckIfAnimationExists(pick.AnimationName)) return;
            State.SetAnimation(0, pick.AnimationName, pick.Loop);
            _IsLooping = pick.Loop;
            _CheckFinish = !pick.Loop;
        }

        public void ReturnToIdle()
        {
            _IsLooping = false;
            _CheckFinish = false;
            State?.SetAnimation(0, _IdleStateName, true);
        }

        public void OnAnimationComplete(TrackEntry entry)
        {
            if (_CheckFinish) ReturnToIdle();
        }
    }
}
