/*
 * Drives one villager through two states, each made of a start, an update and an end delegate.
 * ChangeState is the hub: it ends the old state, stamps the time, swaps in the new state's three
 * delegates and starts it. The owner calls Update, which runs the current state's update, and that
 * decides when to move on. Idling ends by time, walking ends when the villager reports that it no
 * longer strolls. The path index lasts across states, so each walk continues from the point the
 * last one aimed at.
 */
using Engine;

namespace Vantor.Village
{
    /// <summary>
    /// A villager's idle and walking states: it idles for its idle time (5 to 15 s when none is set), then,
    /// unless the avatar has it selected, walks to a neighbouring stroll point and idles again. Times are
    /// on the pausable clock.
    /// </summary>
    public class NPCStateMachine
    {
        public const float MinRandomIdleSeconds = 5f, MaxRandomIdleSeconds = 15f;

        public enum VillageNPCState { Idle = 0, Walking = 1 }

        public delegate void StateMachineStart();
        public delegate void StateMachineUpdate();
        public delegate void StateMachineEnd();

        public StateMachineStart _StateMachineStart;
        public StateMachineUpdate _StateMachineUpdate;
        public StateMachineEnd _StateMachineEnd;
        public VillageNPCState _CurrentState, _PreviousState;
        readonly VillageNPC _ownerNPC;
        readonly System.Numerics.Vector3 _startFacingDirection;
        float _timeToIdle;
        public int _currentPathIndex;

        public float StateStartTime { get; private set; }
        public float TimeToIdle => _timeToIdle;

        public NPCStateMachine(VillageNPC npc)
        {
            _ownerNPC = npc;
            var animator = npc.animator;
            // Read once at construction and restored at each idle start, so a villager turns back
            // to this direction after a walk. Without an animator it is the zero vector.
            _startFacingDirection = animator == null ? default : new System.Numerics.Vector3(animator.GetFloat("XDir"), animator.GetFloat("YDir"), 0f);
            _currentPathIndex = 0;
            // Forced because _CurrentState already defaults to Idle: an unforced change would
            // return early and leave the delegates null.
            ChangeState(VillageNPCState.Idle, true);
        }

        public void StateMachineInitialization()
        {
            _currentPathIndex = 0;
            // Forced so that a villager already idling also starts afresh, with a new start time
            // and idle time.
            ChangeState(VillageNPCState.Idle, true);
        }

        public void ChangeState(VillageNPCState newState, bool forceChange)
        {
            if (!forceChange && newState == _CurrentState) return;
            // Must run before the switch below, which replaces this delegate with the new state's.
            // It is null on the first call, from the constructor.
            _StateMachineEnd?.Invoke();
            _PreviousState = _CurrentState;
            _CurrentState = newState;
            StateStartTime = PausableTime.PausableTimeElapsed;
            switch (newState)
            {
                case VillageNPCState.Walking: SetWalkingState(); break;
                case VillageNPCState.Idle: SetIdleState(); break;
                default: Log.Error("Your state machine broke somehow"); break;
            }
            _StateMachineStart?.Invoke();
        }

        public void Update() => _StateMachineUpdate?.Invoke();

        public float GetTimeInState() => PausableTime.PausableTimeElapsed - StateStartTime;

        public void SetIdleState()
        {
            _StateMachineStart = IdleStateStart;
            _StateMachineUpdate = IdleStateUpdate;
            _StateMachineEnd = IdleStateEnd;
        }

        public void SetWalkingState()
        {
            _StateMachineStart = WalkingStateStart;
            _StateMachineUpdate = WalkingStateUpdate;
            _StateMachineEnd = WalkingStateEnd;
        }

        void IdleStateStart()
        {
            // Exactly 0 means a random time, drawn anew for each idle spell; another value is used
            // as it is.
            _timeToIdle = _ownerNPC.SecondsInIdleState == 0f
                ? GameRandom.Range(MinRandomIdleSeconds, MaxRandomIdleSeconds)
                : _ownerNPC.SecondsInIdleState;
            _ownerNPC.SetFacingDirection(_startFacingDirection);
        }

        /// <summary>A selected villager (one the avatar could use now) stays idle.</summary>
        void IdleStateUpdate()
        {
            // Checked on every update, so a villager whose time ran out while selected leaves on
            // the first update after it is deselected.
            if (_ownerNPC.CanStroll && GetTimeInState() > _timeToIdle && !((IVillageInteractable)_ownerNPC).CanInteract())
                ChangeState(VillageNPCState.Walking, false);
        }

        void IdleStateEnd() { }

        /// <summary>From its own spot to the first point, then randomly to a neighbour, turning back at the last one.</summary>
        void WalkingStateStart()
        {
            int i = _currentPathIndex;
            int last = _ownerNPC.StrollPositions.Count - 1;
            // With four points, last is 3: index 0 goes to 1, index 3 to 2, and index 1 to 0 or 2
            // with about even chances. At least two points are needed, since index 0 leads to 1
            // without looking at the count.
            int next = i == 0 ? 1 : i == last ? i - 1 : GameRandom.Value > 0.5f ? i + 1 : i - 1;
            // Stored on departure, so it names the point being walked to, not the one last
            // reached.
            _currentPathIndex = next;
            _ownerNPC.Stroll(next);
        }

        void WalkingStateUpdate()
        {
            if (!_ownerNPC.IsStrolling) ChangeState(VillageNPCState.Idle, false);
        }

        void WalkingStateEnd() { }
    }
}
