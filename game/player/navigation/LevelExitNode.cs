using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Vantor.Managers;
using LevelState = Vantor.Managers.LevelManager.StateMachineState;

namespace Vantor.Navigation
{
    /// <summary>
    /// The exit door of a level section: closed while the section is built and played, opened by the level
    /// when its goal is met; the hero walking in (or standing in it when it opens) reaches the exit. In
    /// build mode it also shows a blocker that keeps toys from being placed at the door.
    /// </summary>
    public class LevelExitNode : Component, ITriggerEnter2D
    {
        const int OpeningCastSlots = 10;

        public Animator doorAnimator;
        public bool IsOpen { get; private set; }
        public GameObject blockPlacement;

        Collider2D zone;

        /// <summary>Registers the "LevelExit" template (a door drawn in code) that sections without an exit of their own take.</summary>
        public static void RegisterTemplate() => Resources.RegisterPrefab(Vantor.Level.LevelSection.DefaultExitPath, LevelExitTemplate.Build);

        protected override void Awake()
        {
            zone = GetComponent<Collider2D>();
            HeroSounds.Ensure();
            EventManager.Instance?.Register<LevelManagerStateChange>(RestartStartEvent);
        }

        protected override void OnDestroy() => EventManager.Instance?.Unregister<LevelManagerStateChange>(RestartStartEvent);

        /// <summary>Opens the door; a hero already standing in it reaches the exit at once.</summary>
        public void OpenGate()
        {
            IsOpen = true;
            if (doorAnimator)
            {
                doorAnimator.ResetTrigger("Close");
                doorAnimator.SetTrigger("Open");
            }
            SoundEvents.Play("DOOR_OPEN");
            if (!zone) return;
            var hits = new RaycastHit2D[OpeningCastSlots];
            zone.Cast(System.Numerics.Vector2.Zero, hits);
            foreach (var hit in hits)
            {
                if (!hit.Collider || !hit.Collider.GameObject.CompareTag(Tags.Player)) continue;
                EventManager.Instance?.Fire(new ExitReachedEvent());
                zone.Enabled = false;
            }
        }

        public void CloseGate()
        {
            if (doorAnimator)
            {
                doorAnimator.ResetTrigger("Open");
                doorAnimator.SetTrigger("Close");
            }
            IsOpen = false;
        }

        public void Reset()
        {
            if (zone) zone.Enabled = true;
            IsOpen = false;
            CloseGate();
        }

        /// <summary>Build mode shows the blocker and play mode hides it; both close the door again.</summary>
        public void RestartStartEvent(Event e)
        {
            if (e is not LevelManagerStateChange change || change.NewState is not (LevelState.BuildMode or LevelState.PlayMode)) return;
            if (blockPlacement) blockPlacement.SetActive(change.NewState == LevelState.BuildMode);
            Reset();
        }

        /// <summary>Every new entry of the hero while the door is open reaches the exit.</summary>
        public void OnTriggerEnter2D(Collider2D other)
        {
            if (IsOpen && other && other.GameObject.CompareTag(Tags.Player)) EventManager.Instance?.Fire(new ExitReachedEvent());
        }
    }
}
