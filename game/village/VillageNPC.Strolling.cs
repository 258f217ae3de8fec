using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Vantor.Village
{
    /// <summary>
    /// A villager's strolls: idle, walk in a straight line to a neighbouring stroll point on the pausable
    /// clock, idle again; the animation turns to the motion and "Walking" shows while it moves.
    /// </summary>
    public partial class VillageNPC
    {
        /// <summary>World units within which a walk counts as arrived (exact equality can miss at t = 1).</summary>
        public const float ArrivalTolerance = 1e-5f;

        bool _AllowedToStroll;
        readonly List<Vector3> _ValidPositionsForStrolling = new();
        public List<Vector3> StrollPositions => _ValidPositionsForStrolling;
        public bool CanStroll { get; private set; }
        public float SecondsInIdleState;
        public float _NPCSpeed = 1f;                 // world units per second
        Vector3 _strollStartPosition, _strollDestination;
        float _strollStartTime;                      // pausable-clock seconds
        float _strollEndtime;                        // seconds the leg takes
        int _interruptedPathIndex = -1;
        bool _isInCinematic;

        public bool AllowedToStroll => _AllowedToStroll;
        public bool IsStrolling => _strollDestination != Vector3.Zero;
        public Vector3 StrollDestination => _strollDestination;

        /// <summary>The stroll list is the villager's own spot followed by the snapshot's points; the chance to stroll is drawn once.</summary>
        public void SetStrollPositions(List<Vector3> positions, float chanceToPatrol)
        {
            _ValidPositionsForStrolling.Clear();
            if (!_AllowedToStroll) return;
            float chance = chanceToPatrol <= 0f ? 0.5f : chanceToPatrol;
            if (GameRandom.Value > chance) return;
            _ValidPositionsForStrolling.Add(Transform.Position);
            _ValidPositionsForStrolling.AddRange(positions);
            _strollStartPosition = Vector3.Zero;
            _strollDestination = Vector3.Zero;
            CanStroll = true;
        }

        public void ClearStrollPositions()
        {
            _ValidPositionsForStrolling.Clear();
            CanStroll = false;
            _strollStartPosition = Vector3.Zero;
            _strollDestination = Vector3.Zero;
            if (_stateMachine == null) return;
            _stateMachine._currentPathIndex = 0;
            _stateMachine.ChangeState(NPCStateMachine.VillageNPCState.Idle, true);
        }

        /// <summary>Starts a leg to a stroll point; an interrupted leg is resumed instead.</summary>
        public void Stroll(int pathIndex)
        {
            if (!_AllowedToStroll || !_CanInteract || _ValidPositionsForStrolling.Count == 0 || pathIndex >= _ValidPositionsForStrolling.Count)
            {
                _stateMachine?.ChangeState(NPCStateMachine.VillageNPCState.Idle, false);
                return;
            }
            if (_interruptedPathIndex != -1)
            {
                pathIndex = _interruptedPathIndex;
                _interruptedPathIndex = -1;
            }
            var position = Transform.Position;
            _strollStartPosition = position;
            _strollDestination = _ValidPositionsForStrolling[pathIndex];
            _strollStartTime = PausableTime.PausableTimeElapsed;
            _strollEndtime = Vector3.Distance(_strollStartPosition, _strollDestination) / _NPCSpeed;
            var direction = Vector3.Normalize(_strollDestination - position);
            Face(direction.X, direction.Y);
        }

        /// <summary>An interaction stops a leg where the villager stands; the next leg goes to the interrupted point.</summary>
        void InterruptStroll()
        {
            if (!IsStrolling) return;
            _interruptedPathIndex = _ValidPositionsForStrolling.IndexOf(_strollDestination);
            _strollDestination = Vector3.Zero;
            animator?.SetBool("Walking", false);
        }

        public void SetFacingDirection(Vector3 direction) => Face(direction.X, direction.Y);

        public void ForceMove(Vector3 worldPos, Vector2 FacingDir)
        {
            Transform.Position = worldPos;
            _PreviousPosition = worldPos;
            if (AutoUpdateFacing) Face(FacingDir.X, FacingDir.Y);
        }

        /// <summary>
        /// The facing rule: an axis beyond the dead zone takes its ceiling or floor; for y the lower bound is
        /// +dead zone, so a level or slightly rising move sets "YDir" 0 and a slightly falling one -1.
        /// </summary>
        void Face(float x, float y)
        {
            if (animator == null) return;
            float dz = _MoveDeadZone;
            if (x > dz) animator.SetFloat("XDir", MathF.Ceiling(x));
            else if (x < -dz) animator.SetFloat("XDir", MathF.Floor(x));
            if (y > dz) animator.SetFloat("YDir", MathF.Ceiling(y));
            else if (y < dz) animator.SetFloat("YDir", MathF.Floor(y));
        }

        protected override void FixedUpdate() => _stateMachine?._StateMachineUpdate?.Invoke();

        /// <summary>Facing from last frame's motion, then this frame's stroll movement, then facing is automatic again.</summary>
        protected override void Update()
        {
            if (FollowMotion()) MoveAlongStroll();
            AutoUpdateFacing = true;
        }

        /// <summary>False when the villager jumped (a placement, not a walk): that frame's stroll movement is skipped.</summary>
        bool FollowMotion()
        {
            var position = Transform.Position;
            if (!(CanStroll || _isInCinematic) || position == _PreviousPosition)
            {
                animator?.SetBool("Walking", false);
                return true;
            }
            var flat = new Vector3(position.X, position.Y, 0f);
            var m = Vector3.Normalize(flat - _PreviousPosition);
            float d = Vector2.Distance(new Vector2(position.X, position.Y), new Vector2(_PreviousPosition.X, _PreviousPosition.Y));
            if (d > _MoveMax)
            {
                _PreviousPosition = flat;
                return false;
            }
            float dz = _MoveDeadZone;
            bool walking = false;
            if (m.X > dz || m.X < -dz)
            {
                if (AutoUpdateFacing) animator?.SetFloat("XDir", m.X > dz ? MathF.Ceiling(m.X) : MathF.Floor(m.X));
                walking = true;
            }
            if (m.Y != dz)
            {
                if (AutoUpdateFacing) animator?.SetFloat("YDir", m.Y > dz ? MathF.Ceiling(m.Y) : MathF.Floor(m.Y));
                walking = true;
            }
            if (walking) animator?.SetBool("Walking", true);
            _PreviousPosition = position;
            return true;
        }

        void MoveAlongStroll()
        {
            if (!IsStrolling) return;
            var position = Transform.Position;
            if (Vector3.Distance(position, _strollDestination) <= ArrivalTolerance)
            {
                _strollDestination = Vector3.Zero;
                animator?.SetBool("Walking", false);
                return;
            }
            float t = _strollEndtime > 0f ? Math.Clamp((PausableTime.PausableTimeElapsed - _strollStartTime) / _strollEndtime, 0f, 1f) : 1f;
            var flat = Vector2.Lerp(new Vector2(_strollStartPosition.X, _strollStartPosition.Y), new Vector2(_strollDestination.X, _strollDestination.Y), t);
            Transform.Position = new Vector3(flat, 0f);
            animator?.SetBool("Walking", true);
        }
    }

    /// <summary>A villager's shadow picture, mirrored as the villager is.</summary>
    public class VillageNPCShadow : Component
    {
        public SpriteRenderer MyRenderer { get; private set; }
        SpriteRenderer _ParentRenderer;

        protected override void OnEnable()
        {
            MyRenderer = GetComponent<SpriteRenderer>();
            _ParentRenderer = Transform.Parent?.GameObject.GetComponent<SpriteRenderer>();
        }

        protected override void Update()
        {
            if (MyRenderer != null && _ParentRenderer != null) MyRenderer.FlipX = _ParentRenderer.FlipX;
        }
    }
}
