/*
 * Runs the level's cameras by moving shared targets and changing priorities.
 * InitializeLevelSection must come first for a section: it works out the build and play
 * rectangles, places the cameras at the start and creates the gestures. From then on drags move
 * the pan transform, pinches change the lens size, and both stay within limits taken from the
 * build rectangle. LevelManagerStateChange events hand the picture from the pan camera to the
 * follow camera and back, while the victory methods are called directly. Members of the follow
 * group fade in and out through a coroutine.
 */
using System.Collections;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Cameras;
using Engine.Graphics;
using Engine.Input;
using Engine.Physics;
using Vantor.Managers;
using Vantor.UI;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Vantor.Level
{
    /// <summary>
    /// The level's cameras: a pan camera the player drags and pinches in build mode, a follow camera that
    /// frames the hero in play mode, a start camera at the section's start (and at the hero at the
    /// wind-down), and a plain camera for level completion. For every section it works out a rectangle
    /// for build mode and one for play mode, confines the cameras to them and derives the zoom range.
    /// </summary>
    public class GameplayCameraController : Component
    {
        public const string PanTransformName = "Pan Transform";
        // Virtual-camera priorities: the highest enabled one shows.
        public const int StartPrioritySetup = 1, StartPriorityWindDown = 2;
        /// <summary>
        /// Play outranks build, so entering play mode only has to raise the follow camera and can
        /// leave the pan camera at 5. Off lies below both start priorities, so the start camera
        /// shows once the other two are switched off.
        /// </summary>
        public const int PanPriorityBuild = 5, FollowPriorityPlay = 12, Off = 0;
        public const float HeroWeight = 3f;            // weight of the hero in the follow group
        public const float MemberFadeSeconds = 0.5f;   // engine seconds a member's weight takes to fade
        public const float CameraDepth = -10f;         // z of the cameras

        public bool CameraControlsActive = true;
        public Camera MainCamera { get; private set; }
        public Transform PanTransform { get; set; }
        PanGestureRecognizer _PanGesture;
        public float panSpeed = 0.005f;                // world units per virtual-screen pixel of pan
        public float ScaleThreshold = 0.15f;           // inches of pinch before it counts
        ScaleGestureRecognizer _ScaleGesture;
        public VirtualCamera panVC;
        public VirtualCamera PlayerFollowVC;
        public VirtualCamera playerStartVC;
        GroupFraming _FollowFraming;
        public PolygonCollider2D buildModeCollider, playModeCollider;
        public Camera victoryCamera;
        public TargetGroup targetGroup;
        LevelSection _CurrentLevelSection;
        LevelManager _LevelManager;
        GameplayUI _GameplayUI;
        /// <summary>
        /// The size last asked for in build mode; the zoom percentage is worked out from it. Change
        /// it together with SetLensSize, or the percentage and the picture drift apart.
        /// </summary>
        public float _OrthoSize;
        public float _MinBuildOrthoSize = 5f;
        /// <summary>
        /// The value here holds only until CreateBounds replaces it with the largest size that fits
        /// the section's build rectangle.
        /// </summary>
        public float _MaxBuildOrthoSize = 15f;
        public float _PlayOrthoSize = 8.789f;
        public float _MaxPlayOrthoSize;
        public float _BuildBoarderPadding = 4f;
        public float _PlayModePadding = 0.5f;
        /// <summary>
        /// Corners run lower left, upper left, upper right, lower right. SetPanTransformPosition
        /// reads index 0 as the minimum and index 2 as the maximum, so the order must stay.
        /// </summary>
        public Vector2[] _BuildColliderPoints, _PlayColliderPoints;
        /// <summary>
        /// Invoked by ChangeZoom, which pinching goes through, but not by ChangeZoomPercent, so a
        /// caller that sets the percentage directly gets no call back.
        /// </summary>
        public Action OnChangeZoomCallback;

        public PanGestureRecognizer PanGesture => _PanGesture;
        public ScaleGestureRecognizer ScaleGesture => _ScaleGesture;

        protected override void Start()
        {
            MainCamera = Camera.Main;
            _LevelManager = FindObjectOfType<LevelManager>();
            if (_LevelManager == null) Log.Error("Cannot find level manager");
            _GameplayUI = FindObjectOfType<GameplayUI>();
            if (_GameplayUI == null) Log.Error("Cannot find gameplay UI.");
            EnsurePanTransform();
            var game = GameManager.Instance;
            // Without a game manager the field defaults above stay in force.
            if (game != null)
            {
                _MinBuildOrthoSize = game.BuildModeMinOrthoSize;
                _PlayOrthoSize = game.PlayModeDefaultOrthoSize;
                _BuildBoarderPadding = game.BuildModeBorderPadding;
                _PlayModePadding = game.PlayModeBorderPadding;
            }
            SetLensSize(_OrthoSize = StartingOrthoSize);
            _FollowFraming = PlayerFollowVC ? PlayerFollowVC.GetComponent<GroupFraming>() : null;
            if (_FollowFraming == null) Log.Error("No framing on " + (PlayerFollowVC ? PlayerFollowVC.Name : "no follow camera"));
            EventManager.Instance?.Register<LevelManagerStateChange>(ManagerStateChange);
        }

        protected override void OnDestroy()
        {
            // Ends running weight fades, whose completion callbacks then do not run.
            StopAllCoroutines();
            var gestures = GestureService.Current;
            gestures.RemoveGesture(_PanGesture);
            gestures.RemoveGesture(_ScaleGesture);
            EventManager.Instance?.Unregister<LevelManagerStateChange>(ManagerStateChange);
        }

        static float StartingOrthoSize => GameManager.Instance?.BuildModeStartingOrthoSize ?? 8.789f;

        /// <summary>
        /// Called from Start, from section set-up and on entering build mode, so whichever comes
        /// first creates the transform and the later calls return at once. The pan camera follows
        /// this object, so moving it is what moves the view.
        /// </summary>
        void EnsurePanTransform()
        {
            if (PanTransform) return;
            var pan = new GameObject(PanTransformName);
            pan.Transform.SetParent(Transform, false);
            PanTransform = pan.Transform;
            if (panVC) panVC.Follow = PanTransform;
        }

        /// <summary>
        /// Both cameras get the same size, so the follow camera starts from the build zoom when
        /// play begins.
        /// </summary>
        void SetLensSize(float size)
        {
            if (panVC) panVC.OrthographicSize = size;
            if (PlayerFollowVC) PlayerFollowVC.OrthographicSize = size;
        }

        // ---- section set-up ----

        public void InitializeLevelSection(LevelSection levelSection)
        {
            // Must be set before CreateBounds, which reads the section's size and position from
            // this field and returns early without it.
            _CurrentLevelSection = levelSection;
            CreateBounds();
            EnsurePanTransform();
            var start = levelSection.CameraStartLocation ? levelSection.CameraStartLocation.Position : levelSection.Transform.Position;
            PanTransform.Position = start;
            // Only x and y are taken from the start point; each camera keeps its own z, and with
            // it its distance from the level.
            foreach (var t in new[] { panVC ? panVC.Transform : null, MainCamera ? MainCamera.Transform : null, playerStartVC ? playerStartVC.Transform : null })
                if (t) t.Position = new Vector3(start.X, start.Y, t.Position.Z);
            if (playerStartVC) playerStartVC.Priority = StartPrioritySetup;

            var gestures = GestureService.Current;
            // The recognizers of the previous section are taken out before new ones are made;
            // otherwise one drag would reach the callbacks through both sets and move the view
            // twice.
            gestures.RemoveGesture(_PanGesture);
            gestures.RemoveGesture(_ScaleGesture);
            _PanGesture = new PanGestureRecognizer { MinimumNumberOfTouches = 1 };
            _PanGesture.StateUpdated += PanGestureCallback;
            _ScaleGesture = new ScaleGestureRecognizer { ThresholdUnits = ScaleThreshold };
            _ScaleGesture.StateUpdated += ScaleGestureCallback;
            gestures.AddGesture(_PanGesture);
            gestures.AddGesture(_ScaleGesture);

            if (MainCamera)
            {
                MainCamera.RemoveAllCommandBuffers();
                MainCamera.Render();
            }
        }

        /// <summary>The build and play rectangles around the section, their zoom limits, and the confiners that hold them.</summary>
        public void CreateBounds()
        {
            if (!_CurrentLevelSection) return;
            // The main camera is looked up in Start, so a section set up before that is measured
            // with a 16:9 screen.
            float aspect = MainCamera ? MainCamera.Aspect : 16f / 9f;
            _MaxBuildOrthoSize = Bounds(_BuildBoarderPadding, aspect, ref _BuildColliderPoints, buildModeCollider);
            _MaxPlayOrthoSize = Bounds(_PlayModePadding, aspect, ref _PlayColliderPoints, playModeCollider);
            // Keeps the minimum size at or below the maximum when play mode hands both to the
            // follow framing.
            if (_PlayOrthoSize > _MaxPlayOrthoSize) _PlayOrthoSize = _MaxPlayOrthoSize;
            Confine(panVC, buildModeCollider);
            Confine(PlayerFollowVC, playModeCollider);
            var background = _CurrentLevelSection.ParallaxBackground;
            if (background) background.SetBackgroundSize(new Vector2(_CurrentLevelSection.LevelSize.X, _CurrentLevelSection.LevelSize.Y));
        }

        /// <summary>
        /// The smallest rectangle of the screen's shape that holds the section and its padding, centred on
        /// the section; returns the largest orthographic size whose view stays inside it.
        /// </summary>
        float Bounds(float padding, float aspect, ref Vector2[] points, PolygonCollider2D collider)
        {
            float w = _CurrentLevelSection.LevelSize.X, h = _CurrentLevelSection.LevelSize.Y;
            var origin = _CurrentLevelSection.Transform.Position;
            var heightFitted = new Vector2(aspect * (h + 2f * padding), h + 2f * padding);
            var widthFitted = new Vector2(w + 2f * padding, (h + 2f * padding) / aspect);
            var size = Vector2.Max(heightFitted, widthFitted);
            // Half the difference between the section and the rectangle, negative when the
            // rectangle is larger. A section 40 wide in a rectangle 50 wide gives -5, so the
            // rectangle starts 5 units left of the section's position, which is taken as its
            // lower-left corner.
            var offset = new Vector2((w - size.X) / 2f, (h - size.Y) / 2f);
            float x0 = origin.X + offset.X, y0 = origin.Y + offset.Y;
            // The array is reused from section to section; passing it by ref lets a newly made one
            // land in the caller's field.
            if (points == null || points.Length != 4) points = new Vector2[4];
            points[0] = new Vector2(x0, y0);
            points[1] = new Vector2(x0, y0 + size.Y);
            points[2] = new Vector2(x0 + size.X, y0 + size.Y);
            points[3] = new Vector2(x0 + size.X, y0);
            if (collider) collider.Points = points;
            // A view of orthographic size s is 2s high and 2s times the aspect wide, so each side
            // gives its own limit and the smaller one holds. For a rectangle 32 by 18 at 16:9 both
            // limits are 9.
            return MathF.Min(size.Y / 2f, size.X / (2f * aspect));
        }

        static void Confine(VirtualCamera camera, PolygonCollider2D shape)
        {
            if (!camera) return;
            var confiner = camera.GetComponent<Confiner2D>();
            if (!confiner) return;
            confiner.BoundingShape2D = shape;
            // The rectangle's points change while the collider stays the same object, so the
            // confiner has to drop what it worked out from the old ones.
            confiner.InvalidateCache();
        }

        // ---- zoom ----

        public float CurrentZoomPercent => Math.Clamp((_OrthoSize - _MinBuildOrthoSize) / (_MaxBuildOrthoSize - _MinBuildOrthoSize), 0f, 1f);

        public void ChangeZoomPercent(float zoomPercent)
        {
            _OrthoSize = _MinBuildOrthoSize + (_MaxBuildOrthoSize - _MinBuildOrthoSize) * Math.Clamp(zoomPercent, 0f, 1f);
            SetLensSize(_OrthoSize);
        }

        /// <summary>
        /// Takes a step in percentage terms, not in world units: with sizes from 5 to 15, a change
        /// of -0.1 takes one unit off the size. Steps past either end stop there, and the callback
        /// still runs.
        /// </summary>
        public void ChangeZoom(float zoomChange)
        {
            ChangeZoomPercent(Math.Clamp(CurrentZoomPercent + zoomChange, 0f, 1f));
            OnChangeZoomCallback?.Invoke();
        }

        /// <summary>Spreading the fingers (a multiplier above 1) zooms in.</summary>
        void ScaleGestureCallback(GestureRecognizer gesture)
        {
            if (gesture.State != GestureState.Executing) return;
            float m = _ScaleGesture.ScaleMultiplier;
            // Half of the multiplier's distance from 1 becomes the zoom step: 1.2 gives -0.1 and
            // 0.8 gives +0.1. A multiplier of exactly 1 is skipped so that the zoom callback does
            // not run for nothing.
            if (m != 1f) ChangeZoom((1f - m) * 0.5f);
        }

        // ---- panning ----

        void PanGestureCallback(GestureRecognizer gesture)
        {
            if (!CameraControlsActive) return;
            // While a toy is being dragged the same finger movement belongs to the toy, so the
            // view stays still.
            if (_GameplayUI != null && _GameplayUI.DraggingMechanic) return;
            if (_LevelManager == null || !_LevelManager.CurrentLevelSection)
            {
                Log.Error("Cannot find level section");
                return;
            }
            // Screen pixels grow downwards; the world grows upwards. The view follows the finger.
            if (gesture.State == GestureState.Executing) MovePanTransform(new Vector2(-gesture.DeltaX, gesture.DeltaY), panSpeed);
        }

        /// <summary>
        /// The delta is in pixels and the speed turns it into world units: 100 pixels at 0.005 move
        /// the view by half a unit, before the limits apply.
        /// </summary>
        public void MovePanTransform(Vector2 moveDelta, float moveSpeed)
        {
            if (!PanTransform) return;
            SetPanTransformPosition(PanTransform.Position + new Vector3(moveDelta.X, moveDelta.Y, 0f) * moveSpeed);
        }

        /// <summary>Keeps the view inside the build rectangle; along an axis where the view is larger, it stays centred on it.</summary>
        public void SetPanTransformPosition(Vector3 newPosition)
        {
            // Until CreateBounds has filled the corner points there is nothing to clamp against,
            // and the request is dropped.
            if (!PanTransform || _BuildColliderPoints == null || !MainCamera) return;
            // Uses the size the main camera shows at this moment, not _OrthoSize. An orthographic
            // size is half the view's height, so multiplying by the aspect gives half its width.
            float halfH = MainCamera.OrthographicSize, halfW = halfH * MainCamera.Aspect;
            float left = _BuildColliderPoints[0].X, bottom = _BuildColliderPoints[0].Y;
            float right = _BuildColliderPoints[2].X, top = _BuildColliderPoints[2].Y;
            PanTransform.Position = new Vector3(ClampOrCentre(newPosition.X, left, right, halfW), ClampOrCentre(newPosition.Y, bottom, top, halfH), newPosition.Z);
        }

        static float ClampOrCentre(float value, float low, float high, float halfView)
        {
            float min = low + halfView, max = high - halfView;
            // With limits 0 and 20, a half view of 8 allows 8 to 12. A half view of 12 gives a
            // minimum of 12 above a maximum of 8, and the result is 10; Math.Clamp would throw on
            // such a range, so this case has to be tested first.
            return min > max ? (low + high) / 2f : Math.Clamp(value, min, max);
        }

        public void PanGestureActive(bool isActive)
        {
            // The recognizers exist only after InitializeLevelSection, so a call before it logs an
            // error and changes nothing.
            if (_PanGesture == null)
            {
                Log.Error("No pan gesture added.");
                return;
            }
            var gestures = GestureService.Current;
            if (isActive)
            {
                gestures.AddGesture(_PanGesture);
                gestures.AddGesture(_ScaleGesture);
            }
            else
            {
                gestures.RemoveGesture(_PanGesture);
                gestures.RemoveGesture(_ScaleGesture);
            }
        }

        // ---- level states ----

        public void ManagerStateChange(Event e)
        {
            // Only set-up, build and play are handled below; in other states the cameras keep
            // their priorities and targets.
            if (e is not LevelManagerStateChange change) return;
            switch (change.NewState)
            {
                case State.Setup:
                    ResetFollowGroup();
                    break;
                case State.BuildMode:
                    EnsurePanTransform();
                    if (panVC) panVC.Follow = PanTransform;
                    if (_CurrentLevelSection && _CurrentLevelSection.CameraStartLocation) PanTransform.Position = _CurrentLevelSection.CameraStartLocation.Position;
                    // Each entry into build mode discards the player's last zoom and goes back to
                    // the starting size.
                    SetLensSize(_OrthoSize = StartingOrthoSize);
                    SetPriority(panVC, PanPriorityBuild);
                    SetPriority(PlayerFollowVC, Off);
                    _GameplayUI?.ResetCursorPosition();
                    break;
                case State.PlayMode:
                    ResetFollowGroup();
                    if (PlayerFollowVC)
                    {
                        // The follow camera is put on its target before its priority rises, so it
                        // takes over from there and not from where the last run left it.
                        var target = PlayerFollowVC.Follow ? PlayerFollowVC.Follow.Position : PlayerFollowVC.Transform.Position;
                        PlayerFollowVC.Transform.Position = new Vector3(target.X, target.Y, CameraDepth);
                        PlayerFollowVC.Priority = FollowPriorityPlay;
                    }
                    if (_FollowFraming)
                    {
                        _FollowFraming.MinimumOrthoSize = _PlayOrthoSize;
                        _FollowFraming.MaximumOrthoSize = _MaxPlayOrthoSize;
                    }
                    if (targetGroup) targetGroup.Refresh();
                    break;
            }
        }

        static void SetPriority(VirtualCamera camera, int priority)
        {
            if (camera) camera.Priority = priority;
        }

        // ---- follow group ----

        public void ResetFollowGroup()
        {
            // Drops everyone and adds the hero again, found by tag. It runs at set-up and at each
            // play start, so members added during one run do not carry over into the next.
            if (!targetGroup) return;
            targetGroup.Targets.Clear();
            var hero = GameObject.FindWithTag(Tags.Player);
            if (hero) targetGroup.AddMember(hero.Transform, HeroWeight, 0f);
        }

        public void AddToFollowGroup(Transform transform, float weight, bool immediate)
        {
            if (!targetGroup) return;
            if (immediate)
            {
                targetGroup.AddMember(transform, weight, 1f);
                return;
            }
            // Joins with weight 0, because the fade looks the member up in the group and needs it
            // there to raise its weight from nothing.
            targetGroup.AddMember(transform, 0f, 1f);
            StartCoroutine(FadeTargetWeight(transform, weight, MemberFadeSeconds, null));
        }

        /// <summary>
        /// The member stays in the group until its weight has reached 0, so the framing eases away
        /// from it instead of jumping. Only then is it removed and the caller told.
        /// </summary>
        public void RemoveFromFollowGroup(Transform transform, Action completeCallback) =>
            StartCoroutine(FadeTargetWeight(transform, 0f, MemberFadeSeconds, () =>
            {
                if (targetGroup) targetGroup.RemoveMember(transform);
                completeCallback?.Invoke();
            }));

        public IEnumerator FadeTargetWeight(Transform transform, float targetWeight, float fadeTime, Action completeCallback)
        {
            int index = targetGroup ? targetGroup.FindMember(transform) : -1;
            // With no group, or a transform that is not in it, the callback still runs one frame
            // later, so a caller waiting for it is not left hanging.
            if (index < 0)
            {
                yield return null;
                completeCallback?.Invoke();
                yield break;
            }
            var member = targetGroup.Targets[index];
            float start = member.Weight, t = 0f;
            while (t < 1f)
            {
                // Progress is a share of fadeTime, which must be above zero: frames of 0.125
                // seconds over 0.5 seconds add 0.25 each, so the fade takes four. The last step
                // may pass 1, and the Min below makes the weight end exactly on its target.
                t += Time.DeltaTime / fadeTime;
                member.Weight = start + (targetWeight - start) * MathF.Min(t, 1f);
                yield return null;
            }
            yield return null;
            completeCallback?.Invoke();
        }

        /// <summary>Does nothing: the follow camera's framing sets the play-mode size range.</summary>
        public void SetTargetGroupOrthoRange(int minSize, int maxSize) { }

        // ---- victory ----

        public void VictoryCameraActivate(Vector3 worldTarget)
        {
            if (playerStartVC)
            {
                var p = playerStartVC.Transform.Position;
                playerStartVC.Transform.Position = new Vector3(worldTarget.X, worldTarget.Y, p.Z);
                // Priority 2 shows the start camera only because the pan and follow cameras drop
                // to 0 below. The next build mode raises the pan camera to 5, which takes the
                // picture back.
                playerStartVC.Priority = StartPriorityWindDown;
            }
            SetPriority(panVC, Off);
            SetPriority(PlayerFollowVC, Off);
        }

        /// <summary>
        /// Unlike the virtual cameras, this one is a camera of its own, shown by activating its
        /// object and not by priority. It sits one unit above the target and stays on until
        /// DisableVictoryCamera.
        /// </summary>
        public void ActivateVictoryCamera(Transform target)
        {
            if (!victoryCamera || !target) return;
            victoryCamera.Transform.Position = new Vector3(target.Position.X, target.Position.Y + 1f, CameraDepth);
            victoryCamera.GameObject.SetActive(true);
        }

        public void DisableVictoryCamera()
        {
            if (victoryCamera) victoryCamera.GameObject.SetActive(false);
        }
    }
}
