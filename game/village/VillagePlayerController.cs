/*
 * Moves the village avatar, feeds it speed boosts and answers its animation events. Each frame the
 * controller reads input, steps the avatar, then compares its position with the last frame's to
 * derive the walking direction, the facing and the Walking flag, so steps made by a screen hold
 * are animated the same way. Trigger callbacks run beside this and keep one selected interactable,
 * which the interact button uses. ControlActive and PlayerInteracting gate both walking and
 * interacting. The fruit pickup hands its bonus to the controller, which scales the step until the
 * bonus runs out.
 */
using Engine.Text;
using Engine.Audio;
using System.Collections;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Input;
using Engine.Physics;
using Vantor.Managers;

namespace Vantor.Village
{
    /// <summary>
    /// The avatar the player walks through a village: it steps along the movement actions at a fixed
    /// speed, stops short of environment walls, turns its picture with a squash through zero width, keeps
    /// the nearest interactable it faces selected and uses it on the interact action. Fruit speeds it up
    /// for a while; at night it carries two spotlights.
    /// </summary>
    public class VillagePlayerController : Component, ITriggerStay2D, ITriggerExit2D
    {
        public const float DefaultLockoutSeconds = 4f;   // the interact action is ignored this long after start
        public const float WallProbeMargin = 0.5f;       // world units the wall ray reaches beyond the step
        public const int EnvironmentMask = Layers.EnvironmentMask;
        public const int NPCMask = Layers.NPCMask;
        /// <summary>
        /// At most this many hits fit in the buffer that CastCollider reads.
        /// </summary>
        public const int InteractionCastSize = 10;
        public const float HoldMinimumSeconds = 0.15f;
        public const float HoldThresholdUnits = 20f / 96f;  // 20 pixels at the gesture service's 96 a unit

        VillageManager _VillageManager;
        Camera _Camera;
        InputPlayer _PlayerInputController;
        public float _PlayerLockoutTime = DefaultLockoutSeconds;
        public float CurrentPlayerLockoutTimer;
        /// <summary>
        /// Cached in Awake, so methods that read it must not run earlier; ForceMovePlayer goes
        /// through Transform instead.
        /// </summary>
        Transform _MyTransform;
        public Animator MyAnimator;
        public Collider2D TriggerCastArea;
        public MechanicOverlap TriggerOverlapZone;
        public float MoveSpeed;                          // world units a second
        /// <summary>
        /// Position at the end of the last Update. The difference from the current one decides
        /// whether the avatar counts as walking, so a jump has to overwrite this too.
        /// </summary>
        Vector3 _PreviousPosition;
        readonly RaycastHit2D[] _InteractionCasts = new RaycastHit2D[InteractionCastSize];
        public bool ControlActive { get; set; }
        public bool PlayerInteracting;
        public float closePlayerDeadZone = 0.4f;         // world units around the avatar where a hold does not walk
        public float moveXDeadZone = 0.2f;               // horizontal share of a step above which the facing follows
        Vector3 startingScale = Vector3.One;
        /// <summary>
        /// Unit direction of the last frame's real movement, or zero when the avatar stood still,
        /// for instance against a wall.
        /// </summary>
        public Vector2 currentMoveVector;
        LongPressGestureRecognizer _HoldGesture;
        public float TurningSpeed = 1f;                  // facing value per second
        int _TargetFacingDir;
        /// <summary>
        /// Runs between -1 and 1 and multiplies the picture's width: 1 is the starting picture, -1
        /// its mirror image, 0.5 half width. IsFacingTransform reads its sign.
        /// </summary>
        float _CurrentFacingDir;
        /// <summary>
        /// The one interactable shown as selectable, or null. Whoever replaces or clears it must
        /// first call SetSelectable(false) on it, or its mark stays on.
        /// </summary>
        IVillageInteractable closestInteractable;
        bool _HasSpeedBonus;
        float _SpeedBonusPercent;
        float _SpeedBonusEndTime;
        public SpriteRenderer groundSpotLight, coneSpotLight;

        public IVillageInteractable ClosestInteractable => closestInteractable;
        public float CurrentFacingDir => _CurrentFacingDir;
        public int TargetFacingDir => _TargetFacingDir;
        public bool HasSpeedBonus => _HasSpeedBonus;
        public float SpeedBonusEndTime => _SpeedBonusEndTime;
        public bool SpotlightsOn => groundSpotLight != null && groundSpotLight.Enabled;

        protected override void Awake()
        {
            _VillageManager = FindObjectOfType<VillageManager>();
            _MyTransform = Transform;
            // Read before any turn rescales the picture. UpdateAnimations multiplies this value,
            // not the current scale, so repeated turns do not shrink the avatar.
            if (MyAnimator != null) startingScale = MyAnimator.Transform.LocalScale;
            if (TriggerOverlapZone != null)
            {
                TriggerOverlapZone.HandleTriggerStay += OnZoneStay;
                TriggerOverlapZone.HandleTriggerExit += OnZoneExit;
            }
        }

        protected override void Start()
        {
            // The day cycle event reports only changes, so a scene opened at night needs its
            // lights set here. Without a DayNightManager the comparison is false and they start
            // off.
            SetSpotlights(DayNightManager.Instance?.CurrentDayNightCycle == DayNightCycleType.Night);
            _Camera = Camera.Main;
            _PlayerInputController = MyInputManager.Instance?.Player;
            InitializeHoldGestures();
            CurrentPlayerLockoutTimer = 0f;
            EventManager.Instance?.Register<CinematicStateChangeEvent>(OnCinematicStateChange);
            EventManager.Instance?.Register<DayCycleChangeEvent>(OnDayCycleChange);
        }

        protected override void OnDestroy()
        {
            // Undoes the subscriptions of Awake and Start, so that the zone, the gesture service
            // and the event bus stop calling a destroyed avatar.
            if (TriggerOverlapZone != null)
            {
                TriggerOverlapZone.HandleTriggerStay -= OnZoneStay;
                TriggerOverlapZone.HandleTriggerExit -= OnZoneExit;
            }
            if (_HoldGesture != null) GestureService.Current?.RemoveGesture(_HoldGesture);
            EventManager.Instance?.Unregister<CinematicStateChangeEvent>(OnCinematicStateChange);
            EventManager.Instance?.Unregister<DayCycleChangeEvent>(OnDayCycleChange);
        }

        protected override void Update()
        {
            // Steps come before the position is compared below, so a step shows in the animation
            // in the same frame.
            if (ControlActive && !PlayerInteracting) HandleControllerControls();
            // The timer runs until it is past the limit, not merely at it, because the interact
            // check wants it strictly greater. With < here it could stop at exactly 4 and the
            // button would never work.
            if (CurrentPlayerLockoutTimer <= _PlayerLockoutTime) CurrentPlayerLockoutTimer += Time.DeltaTime;
            var position = _MyTransform.Position;
            var moved = new Vector2(position.X - _PreviousPosition.X, position.Y - _PreviousPosition.Y);
            // Normalizing a zero vector gives NaN, so standing still is handled apart.
            currentMoveVector = moved == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(moved);
            _PreviousPosition = position;
            UpdateAnimations();
            if (_HasSpeedBonus) UpdateSpeedBonusTime();
        }

        // ---- controls ----

        public void ControlsEnabled(bool isEnabled) => ControlActive = isEnabled;

        /// <summary>Puts the avatar at a point without the jump reading as a walk.</summary>
        public void ForceMovePlayer(Vector3 newPos)
        {
            Transform.Position = newPos;
            // Makes the next Update see no movement from the jump; otherwise the avatar would play
            // a walking frame and might turn.
            _PreviousPosition = newPos;
        }

        void HandleControllerControls()
        {
            if (!ControlActive || _PlayerInputController == null) return;
            var axis = new Vector2(_PlayerInputController.GetAxis(InputConsts.Action.Village.MOVEMENT_X), _PlayerInputController.GetAxis(InputConsts.Action.Village.MOVEMENT_Y));
            if (axis != Vector2.Zero) MoveDirection(new Vector3(axis, 0f));
            if (!_PlayerInputController.GetButtonDown(InputConsts.Action.Village.INTERACT)) return;
            // Walking is allowed during the lockout; only the interact press is dropped.
            // CanInteract is asked again at the press, since a selected target may have become
            // unusable in the meantime.
            if (!(_PlayerLockoutTime < CurrentPlayerLockoutTimer) || closestInteractable == null || !closestInteractable.CanInteract()) return;
            // Set before Interaction is called, so a callback that comes back at once still has
            // the last word. Until the callback runs, this flag keeps Update from reading the
            // controls and SetHoldTarget from walking, and the village clock stays stopped.
            PlayerInteracting = true;
            DayNightManager.Instance?.SetAllowTimeUpdate(false);
            VillageManager.Instance?.EnableControls(false);
            closestInteractable.Interaction(GameObject, () =>
            {
                VillageManager.Instance?.EnableControls(true);
                PlayerInteracting = false;
                DayNightManager.Instance?.SetAllowTimeUpdate(true);
            });
        }

        /// <summary>One frame's step; a wall within reach stops it whole (no sliding), and only the direction counts.</summary>
        public void MoveDirection(Vector3 moveDir)
        {
            moveDir.Z = 0f;
            // With MoveSpeed 5 and a bonus of 0.3 the avatar makes 6.5 units a second; a frame of
            // 0.02 s gives a step of 0.13, and the wall ray below reaches 0.63.
            float step = Time.DeltaTime * (MoveSpeed + MoveSpeed * _SpeedBonusPercent);
            var direction = new Vector2(moveDir.X, moveDir.Y);
            // Without this, normalizing a zero direction would put NaN into the position.
            if (direction == Vector2.Zero) return;
            var position = _MyTransform.Position;
            if (Physics2D.Raycast(new Vector2(position.X, position.Y), direction, step + WallProbeMargin, EnvironmentMask)) return;
            _MyTransform.Position = position + Vector3.Normalize(moveDir) * step;
        }

        /// <summary>
        /// The extra units a second, not the total: MoveSpeed 5 with a bonus of 0.3 gives 1.5, and
        /// 0 when no bonus runs.
        /// </summary>
        public float GetSpeedBonus() => MoveSpeed * _SpeedBonusPercent;

        /// <summary>
        /// Sets only the target; UpdateAnimations turns the picture over the next frames. A vector
        /// with X of zero turns the avatar left.
        /// </summary>
        public void SetFacingDirection(Vector2 facingVector) => _TargetFacingDir = facingVector.X > 0f ? 1 : -1;

        // ---- hold to move (phones only) ----

        /// <summary>Phones walk by holding the screen; elsewhere the recognizer is made but gets no touches.</summary>
        void InitializeHoldGestures()
        {
            _HoldGesture = new LongPressGestureRecognizer { MinimumDurationSeconds = HoldMinimumSeconds, ThresholdUnits = HoldThresholdUnits };
            _HoldGesture.StateUpdated += SetHoldTarget;
            // With no GameManager the platform is null, matches neither phone, and the recognizer
            // stays unattached.
            if (GameManager.Instance?.CurrentPlatform is Platforms.ANDROID or Platforms.IOS) GestureService.Current?.AddGesture(_HoldGesture);
        }

        void SetHoldTarget(GestureRecognizer gesture)
        {
            // Gesture updates do not pass through Update, so the control and interaction gates are
            // checked again here.
            if (gesture.State != GestureState.Executing || !ControlActive || PlayerInteracting || _Camera == null) return;
            var world = _Camera.ScreenToWorldPoint(new Vector3(gesture.Focus, 0f));
            world.Z = 0f;
            var here = _MyTransform.Position;
            // Near the held point a full step would overshoot and the next one come back, so the
            // avatar would jitter. With 0.4, a point 0.3 units away is ignored and one 0.5 away is
            // walked to.
            if (Vector2.Distance(new Vector2(world.X, world.Y), new Vector2(here.X, here.Y)) <= closePlayerDeadZone) return;
            MoveDirection(world - here);
        }

        // ---- looks ----

        void UpdateAnimations()
        {
            bool walking = currentMoveVector != Vector2.Zero;
            // A nearly vertical walk keeps the old facing: direction (0.1, 1) normalizes to an X
            // of about 0.1 and is ignored, while (0.3, 1) gives about 0.29 and turns the avatar.
            if (MathF.Abs(currentMoveVector.X) > moveXDeadZone) _TargetFacingDir = currentMoveVector.X > 0f ? 1 : -1;
            if (_CurrentFacingDir != _TargetFacingDir)
            {
                // The clamp makes the value land exactly on 1 or -1, which ends the turn through
                // the inequality above. At TurningSpeed 1 a turn from 1 to -1 takes two seconds
                // and passes zero width after one.
                _CurrentFacingDir = Math.Clamp(_CurrentFacingDir + Time.DeltaTime * _TargetFacingDir * TurningSpeed, -1f, 1f);
                if (MyAnimator != null)
                    MyAnimator.Transform.LocalScale = new Vector3(startingScale.X * _CurrentFacingDir, startingScale.Y, startingScale.Z);
            }
            MyAnimator?.SetBool("Walking", walking);
        }

        void SetSpotlights(bool on)
        {
            if (groundSpotLight != null) groundSpotLight.Enabled = on;
            if (coneSpotLight != null) coneSpotLight.Enabled = on;
        }

        // ---- speed bonus ----

        /// <summary>A second bonus while one runs extends it without raising it.</summary>
        public void AddSpeedBonus(float speedBonus, float speedBonusTime)
        {
            // Counted from now, not added to the old end: a 4 second bonus taken at 10 ends at 14,
            // and another taken at 12 moves the end to 16, not 18.
            _SpeedBonusEndTime = PausableTime.PausableTimeElapsed + speedBonusTime;
            if (_HasSpeedBonus) return;
            _HasSpeedBonus = true;
            _SpeedBonusPercent = speedBonus;
        }

        void UpdateSpeedBonusTime()
        {
            // Uses the same clock as AddSpeedBonus, as the two times are compared directly.
            // Clearing the percentage brings MoveDirection back to plain MoveSpeed.
            if (_SpeedBonusEndTime > PausableTime.PausableTimeElapsed) return;
            _HasSpeedBonus = false;
            _SpeedBonusPercent = 0f;
        }

        // ---- interactions ----

        /// <summary>Direct use of a villager: the avatar turns to it; controls and the clock stay as they are.</summary>
        public void Interact(VillageNPC villageNPC)
        {
            if (villageNPC == null || !((IVillageInteractable)villageNPC).CanInteract()) return;
            _TargetFacingDir = villageNPC.Transform.Position.X > _MyTransform.Position.X ? 1 : -1;
            PlayerInteracting = true;
            villageNPC.Interaction(GameObject, ChatComplete);
        }

        void ChatComplete() => StartCoroutine(InteractionRestoreDelay());

        /// <summary>
        /// Waits one frame before the controls return, so a press in the frame that ends the chat
        /// does not also start a new interaction.
        /// </summary>
        IEnumerator InteractionRestoreDelay()
        {
            yield return null;
            PlayerInteracting = false;
        }

        /// <summary>
        /// A cast with fewer hits than the last would otherwise leave old entries behind, and the
        /// loop in CastCollider walks the whole array.
        /// </summary>
        void ResetInteractionCastArray() => Array.Clear(_InteractionCasts);

        /// <summary>The nearest villager under the cast area that can be used, or none.</summary>
        public IVillageInteractable CastCollider()
        {
            ResetInteractionCastArray();
            if (TriggerCastArea == null) return null;
            TriggerCastArea.Cast(Vector2.Zero, ContactFilter2D.Layers(NPCMask, true), _InteractionCasts);
            int kept = -1;
            for (int i = 0; i < _InteractionCasts.Length; i++)
            {
                var hit = _InteractionCasts[i];
                if (!hit) continue;
                var npc = hit.Collider.GetComponent<VillageNPC>();
                if (npc != null && !((IVillageInteractable)npc).CanInteract()) continue;
                // Keeps the index of the smallest distance; on a tie the earlier hit stays.
                // Distances 0.8, 0.3, 0.3 keep index 1.
                if (kept < 0 || hit.Distance < _InteractionCasts[kept].Distance) kept = i;
            }
            return kept < 0 ? null : _InteractionCasts[kept].Collider.GetComponent<VillageNPC>();
        }

        /// <summary>False when the target is on the side the avatar turns its back to; a zero facing faces both ways.</summary>
        public bool IsFacingTransform(Transform targetTransform)
        {
            // Negative when the target is to the right. Avatar at 2 and target at 5 give -3:
            // facing -0.4 returns false, 0.4 returns true. During a turn the answer flips as the
            // facing passes zero.
            float d = _MyTransform.Position.X - targetTransform.Position.X;
            return !(d < 0f && _CurrentFacingDir < 0f) && !(d > 0f && _CurrentFacingDir > 0f);
        }

        // ---- selection ----

        public void OnTriggerStay2D(Collider2D other) => OnZoneStay(other);

        public void OnTriggerExit2D(Collider2D other) => OnZoneExit(other);

        /// <summary>
        /// Handles one collider per call, from the avatar's own trigger or the overlap zone, so the
        /// nearest target emerges over several calls. With nothing selected, the first one faced is
        /// taken; a selected one is dropped once the avatar turns its back.
        /// </summary>
        void OnZoneStay(Collider2D other)
        {
            if (other == null) return;
            var candidate = other.GetComponent<IVillageInteractable>();
            if (closestInteractable == null)
            {
                closestInteractable = candidate;
                if (candidate != null && IsFacingTransform(other.Transform)) candidate.SetSelectable(true);
                else closestInteractable = null;
                return;
            }
            if (candidate == null) return;
            if (candidate == closestInteractable)
            {
                if (IsFacingTransform(other.Transform)) return;
                candidate.SetSelectable(false);
                closestInteractable = null;
                return;
            }
            // A rival must be strictly nearer and faced: with the selected one at 1.2, a candidate
            // at 0.9 takes over and one at 1.2 does not, so equal distances do not make the mark
            // flicker.
            if (closestInteractable.Distance(GameObject) > candidate.Distance(GameObject) && IsFacingTransform(other.Transform))
            {
                closestInteractable.SetSelectable(false);
                candidate.SetSelectable(true);
                closestInteractable = candidate;
            }
        }

        void OnZoneExit(Collider2D other)
        {
            if (other == null || closestInteractable == null) return;
            // Leaving some other interactable's collider must not clear the selection.
            if (other.GetComponent<IVillageInteractable>() != closestInteractable) return;
            closestInteractable.SetSelectable(false);
            closestInteractable = null;
        }

        // ---- bus ----

        void OnDayCycleChange(Event e)
        {
            // Phases not listed leave the lights as they are, so lights lit at night stay on until
            // Day or Sunset arrives.
            switch (((DayCycleChangeEvent)e).NewDayCycle)
            {
                case DayNightCycleType.Day:
                case DayNightCycleType.Sunset: SetSpotlights(false); break;
                case DayNightCycleType.Night: SetSpotlights(true); break;
            }
        }

        void OnCinematicStateChange(Event e)
        {
            // Only switches control off. The end of a cinematic does not restore it here; that
            // takes a ControlsEnabled(true) call or a write to ControlActive.
            if (((CinematicStateChangeEvent)e).cinematicState == CinematicState.Playing) ControlActive = false;
        }
    }

    /// <summary>A fruit that speeds the avatar up for a while and grows back after a few minutes.</summary>
    public class FruitPickup : Component, ITriggerEnter2D
    {
        public float _RefreshTime = 180f;       // seconds until an eaten fruit is back
        public float _SpeedBoost = 0.3f;        // fraction of the walking speed
        public float _SpeedBoostLength = 4f;    // seconds
        public SpriteRenderer _SpriteRenderer;
        public SpriteRenderer _ShadowSprite;
        public string _Sfx;
        public ParticleSystem _Particles;
        VillagePlayerController _VillagePlayerController;
        BoxCollider2D _Collider;

        public bool Available => _Collider != null && _Collider.Enabled;

        protected override void Start()
        {
            _VillagePlayerController = FindObjectOfType<VillagePlayerController>();
            _Collider = GetComponent<BoxCollider2D>();
            _SpriteRenderer ??= GetComponentInChildren<SpriteRenderer>();
        }

        public void OnTriggerEnter2D(Collider2D other)
        {
            if (other != null && other.GameObject.CompareTag(Tags.Player)) ConsumeFruit();
        }

        /// <summary>
        /// Hiding the fruit also disables its collider, so it cannot be eaten again until the timer
        /// brings it back.
        /// </summary>
        public void ConsumeFruit()
        {
            VillageUI.Instance?.SetSpeedBoostText(Transform.Position, Localization.GetTranslation("MENU/VILLAGE/SpeedBoost") ?? "");
            SetShown(false);
            Invoke(ReEnableCollider, _RefreshTime);
            _VillagePlayerController?.AddSpeedBonus(_SpeedBoost, _SpeedBoostLength);
            AchievementTracker.SpeedBoostCollected();
            _Particles?.Play();
            if (!string.IsNullOrEmpty(_Sfx)) SoundEvents.Play(_Sfx);
        }

        public void ReEnableCollider() => SetShown(true);

        /// <summary>
        /// Switches the parts rather than the whole object, which stays active while the delayed
        /// ReEnableCollider call is pending.
        /// </summary>
        void SetShown(bool shown)
        {
            if (_Collider != null) _Collider.Enabled = shown;
            if (_SpriteRenderer != null) _SpriteRenderer.Enabled = shown;
            if (_ShadowSprite != null) _ShadowSprite.Enabled = shown;
        }
    }

    /// <summary>Turns the avatar animation's footstep, landing and jump events into sounds and effects.</summary>
    public class VillageSkeletonEvents : Component
    {
        public const string FootstepSound = "VILLAGE:FOOTSTEP";
        public const string LandSound = "HERO_LAND";
        public const string JumpSound = "HERO_JUMP";

        public bool UseFootStepSFX = true;
        public ParticleSystem FootStepVFX;
        public bool UseLanding;
        public ParticleSystem LandingVFX;
        public bool UseJump;

        /// <summary>
        /// The flag gates sound and particles together; the particles are optional, the sound is
        /// not.
        /// </summary>
        public void FootstepSFX()
        {
            if (!UseFootStepSFX) return;
            SoundEvents.Play(FootstepSound);
            FootStepVFX?.Play();
        }

        /// <summary>
        /// Does nothing until UseLanding is set, as it starts out false; sound, vibration and
        /// particles then go together.
        /// </summary>
        public void Landing()
        {
            if (!UseLanding) return;
            SoundEvents.Play(LandSound);
            HapticFeedbackWrapper.StartFeedback(HapticFeedbackTypes.MEDIUM);
            LandingVFX?.Play();
        }

        public void Jump()
        {
            if (UseJump) SoundEvents.Play(JumpSound);
        }
    }
}
