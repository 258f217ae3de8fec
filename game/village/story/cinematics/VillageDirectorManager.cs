using Common.BroadcastEventSystem;
using Engine;
using Engine.Cinema;

namespace Vantor.Village
{
    /// <summary>
    /// The village's cinematic director: story events hand it a cinematic and a completion, and it reports
    /// the director's play, pause and stop on the bus. The completion stays stored, so a later stop without
    /// a new cinematic calls it again.
    /// </summary>
    public class VillageDirectorManager : Manager<VillageDirectorManager>
    {
        protected override InstancePolicy Policy => InstancePolicy.LastWins;

        public CinemaDirector Director { get; private set; }
        public CinematicState CurrentCinematicState { get; private set; } = CinematicState.None;
        Action _OnCompleteCallback;

        protected override void OnAwake()
        {
            Director = GetComponent<CinemaDirector>();
            if (Director == null) return;
            Director.Played += OnPlayed;
            Director.Paused += OnPaused;
            Director.Stopped += OnStopped;
        }

        protected override void OnDestroyed()
        {
            if (Director == null) return;
            Director.Played -= OnPlayed;
            Director.Paused -= OnPaused;
            Director.Stopped -= OnStopped;
        }

        /// <summary>Without a cinematic nothing plays and the completion runs at once, so its caller goes on.</summary>
        public void LoadNewCinematic(TimelineAsset newPlayable, Action completeCallback)
        {
            _OnCompleteCallback = completeCallback;
            if (newPlayable == null || Director == null)
            {
                Log.Error("Trying to play a null playable.");
                completeCallback?.Invoke();
                return;
            }
            Director.Asset = newPlayable;
            Director.RebuildGraph();
            Director.Time = 0;
            Director.Play();
        }

        bool IsOwn(CinemaDirector director)
        {
            if (director == Director) return true;
            Log.Error("Playable Director error.");
            return false;
        }

        void OnPlayed(CinemaDirector director)
        {
            if (!IsOwn(director)) return;
            Announce(CinematicState.Playing);
        }

        void OnPaused(CinemaDirector director)
        {
            if (!IsOwn(director)) return;
            Announce(CinematicState.Paused);
        }

        void OnStopped(CinemaDirector director)
        {
            if (!IsOwn(director)) return;
            Announce(CinematicState.Complete);
            Director.Asset = null;
            CurrentCinematicState = CinematicState.None;
            _OnCompleteCallback?.Invoke();
        }

        void Announce(CinematicState state)
        {
            CurrentCinematicState = state;
            EventManager.Instance?.Fire(new CinematicStateChangeEvent(state));
        }
    }
}
