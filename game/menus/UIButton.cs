/*
 * Gives menu buttons their animation, feedback and controller navigation. Awake finds the
 * neighbouring components and routes the UI button's click to OnClick; OnEnable resets the open
 * state, after which Open and Close drive the animator and keep ButtonOpen in step. Selection has
 * two separate parts: SetSelected switches images, while CursorHighlight runs the controller frame
 * and owns IsSelected. Navigation is written as explicit links, either given by the caller or
 * searched for by direction. Two subclasses add a radial angle and a silent click, and
 * HighlightFix ties mouse hover to the event system's selection.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.UI;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Vantor.UI
{
    /// <summary>
    /// The animated button of the menus: sits next to a UI button and an animator, opens and closes with
    /// triggers, answers a click with its sound, a haptic pulse and a callback, shows selection and
    /// highlight images, and carries explicit controller navigation plus four grid neighbour links.
    /// </summary>
    public class UIButton : Component, ISelectHandler
    {
        public enum SelectionDirection { Up = 0, Down = 1, Left = 2, Right = 3 }

        public RectTransform RectTrans { get; private set; }
        public Image displayImage;
        public Image highlightImage;
        public Image selectedHighlightImage;
        public RectTransform selectedHighlightObject;
        public Image checkMarkImage;
        public Animator controllerHighlightSelector;
        public string DisplayedItemID;
        public Animator animator;
        public Button button;
        public string SFXName;
        public Action OnClickCallback;
        public Action OnSelectedCallback;
        public bool OpenOnEnable;
        public bool StartOpen;
        public bool HapticFeedback = true;
        public bool DebugButton;
        /// <summary>
        /// Set when the open or close trigger is sent, not when the animation ends. Open and Close
        /// do nothing if it already has the wanted value, and TutorialPopup reads it before passing
        /// on a controller press.
        /// </summary>
        public bool ButtonOpen { get; protected set; }
        /// <summary>
        /// Follows CursorHighlight only; SetSelected changes the images without touching it.
        /// </summary>
        public bool IsSelected { get; private set; }
        public UIButton TopNeighbor, RightNeighbor, BottomNeighbor, LeftNeighbor;

        public Image DisplayImage => displayImage;
        public bool IsInteractive => button != null && button.Interactable;

        protected override void Awake()
        {
            RectTrans = GetComponent<RectTransform>();
            animator = GetComponent<Animator>();
            button = GetComponent<Button>();
            // Bound to the virtual click, so a subclass's click is the one that runs.
            button?.OnClick.AddListener(OnClick);
        }

        protected override void OnEnable()
        {
            // Outside debug mode a debug button switches itself off as soon as it is enabled, so
            // activating its parent cannot reveal it.
            if (DebugButton && !IsDebugMode)
            {
                GameObject.SetActive(false);
                return;
            }
            // Each enabling starts closed, and leftover triggers are cleared so that a request
            // from before the button was disabled does not play now.
            ButtonOpen = false;
            // Without an animator the two start options below are skipped, and ButtonOpen stays
            // false until Open is called.
            if (animator == null) return;
            animator.ResetTrigger("Close");
            animator.ResetTrigger("Open");
            if (OpenOnEnable)
            {
                animator.SetTrigger("Open");
                ButtonOpen = true;
            }
            // With both options set, this one decides: OpenImmediately is true by the time the
            // animator handles the trigger.
            if (StartOpen)
            {
                animator.SetBool("OpenImmediately", true);
                animator.SetTrigger("Open");
                ButtonOpen = true;
            }
        }

        /// <summary>
        /// Without a game manager this is false, so debug buttons stay hidden.
        /// </summary>
        static bool IsDebugMode => GameManager.Instance?.DEBUGMODE ?? false;

        // ---- open and close ----

        public void Open(bool openImmediately)
        {
            // A second call must not send the trigger again, or the opening animation could replay
            // on an open button.
            if (ButtonOpen) return;
            if (animator != null)
            {
                // A pending Close would compete with the new Open, so it is withdrawn first; Close
                // does the same in reverse.
                animator.ResetTrigger("Close");
                animator.SetBool("OpenImmediately", openImmediately);
                animator.SetTrigger("Open");
            }
            ButtonOpen = true;
        }

        public void Close(bool closeImmediately)
        {
            if (!ButtonOpen) return;
            if (animator != null)
            {
                animator.ResetTrigger("Open");
                // Pending press, highlight and disable triggers are dropped as well, so none of
                // them can pull the animator out of the closing state.
                animator.ResetTrigger("Pressed");
                animator.ResetTrigger("Highlighted");
                animator.ResetTrigger("Disabled");
                animator.SetBool("CloseImmediately", closeImmediately);
                animator.SetTrigger("Close");
            }
            ButtonOpen = false;
        }

        public void SetInteractive(bool isActive)
        {
            if (button != null) button.Interactable = isActive;
        }

        // ---- click and selection ----

        /// <summary>The UI button's click; menus also call it for controller confirm and cancel.</summary>
        public virtual void OnClick()
        {
            // Sound and haptics come before the callback, so they still happen when the callback
            // closes the menu or resets this button.
            if (!string.IsNullOrEmpty(SFXName)) SoundEvents.Play(SFXName);
            if (HapticFeedback) HapticFeedbackWrapper.StartFeedback(HapticFeedbackTypes.MEDIUM);
            OnClickCallback?.Invoke();
        }

        /// <summary>
        /// Selecting plays the same SFXName as clicking, but gives no haptic pulse.
        /// </summary>
        public virtual void OnSelect(BaseEventData eventData)
        {
            if (!string.IsNullOrEmpty(SFXName)) SoundEvents.Play(SFXName);
            OnSelectedCallback?.Invoke();
        }

        public virtual void SetSelected(bool isActive)
        {
            if (selectedHighlightImage != null) selectedHighlightImage.Enabled = isActive;
            if (selectedHighlightObject != null) selectedHighlightObject.GameObject.SetActive(isActive);
            if (checkMarkImage != null) checkMarkImage.Enabled = isActive;
        }

        public void SetButtonImage(Engine.Graphics.Sprite newSprite)
        {
            if (displayImage == null) return;
            displayImage.Enabled = true;
            displayImage.Sprite = newSprite;
        }

        public void SetHightLight(bool isActive)
        {
            if (highlightImage != null) highlightImage.Enabled = isActive;
        }

        public void SetAnimatorHighlight(bool isActive) => animator?.SetBool("Highlighted", isActive);

        public void SetPressedTrigger() => animator?.SetTrigger("Pressed");

        public void InitializeButtonCallback(Action buttonCallback) => OnClickCallback = buttonCallback;

        /// <summary>Back to a blank pooled button.</summary>
        public void ResetButton(bool resetNav)
        {
            OnClickCallback = null;
            OnSelectedCallback = null;
            DisplayedItemID = "";
            SetButtonImage(null);
            SetSelected(false);
            SetHightLight(false);
            SetAnimatorHighlight(false);
            ButtonOpen = false;
            if (resetNav) ResetNav();
            TopNeighbor = RightNeighbor = BottomNeighbor = LeftNeighbor = null;
        }

        /// <summary>The controller-cursor frame; deselecting a button that was not selected can be skipped with onlyIfSelected.</summary>
        public void CursorHighlight(bool isSelected, bool onlyIfSelected)
        {
            if (controllerHighlightSelector == null) return;
            // Read before IsSelected is overwritten, since the skip below depends on the earlier
            // state. For example, CursorHighlight(false, true) on an unselected button sends no
            // Close trigger, while CursorHighlight(false, false) does.
            bool wasSelected = IsSelected;
            IsSelected = isSelected;
            if (isSelected)
            {
                controllerHighlightSelector.ResetTrigger("Close");
                controllerHighlightSelector.SetTrigger("Open");
            }
            else
            {
                if (!wasSelected && onlyIfSelected) return;
                controllerHighlightSelector.ResetTrigger("Open");
                controllerHighlightSelector.SetTrigger("Close");
            }
        }

        // ---- navigation ----

        public void ResetNav()
        {
            if (button == null) return;
            // Explicit mode with no targets: directional input finds nowhere to go from here until
            // links are set.
            button.Navigation = new Engine.UI.Navigation { Mode = NavigationMode.Explicit };
        }

        /// <summary>
        /// Replaces all four links at once; a null object leaves its direction without a target.
        /// The order is clockwise from the top, unlike the order of SelectionDirection.
        /// </summary>
        public void SetNav(GameObject top, GameObject right, GameObject down, GameObject left)
        {
            if (button == null) return;
            button.Navigation = new Engine.UI.Navigation
            {
                Mode = NavigationMode.Explicit,
                SelectOnUp = SelectableOn(top),
                SelectOnRight = SelectableOn(right),
                SelectOnDown = SelectableOn(down),
                SelectOnLeft = SelectableOn(left),
            };
        }

        /// <summary>Replaces one direction's target; the other three and the mode stay.</summary>
        public void SetNav(GameObject newSelection, SelectionDirection selectionDirection)
        {
            if (button == null) return;
            var nav = button.Navigation;
            var target = SelectableOn(newSelection);
            switch (selectionDirection)
            {
                case SelectionDirection.Up: nav.SelectOnUp = target; break;
                case SelectionDirection.Down: nav.SelectOnDown = target; break;
                case SelectionDirection.Left: nav.SelectOnLeft = target; break;
                case SelectionDirection.Right: nav.SelectOnRight = target; break;
            }
            // Assigning the changed value back makes the new link count even if the property
            // handed out a copy.
            button.Navigation = nav;
        }

        /// <summary>Explicit links to the nearest selectables in the four directions that lie inside sharedParent.</summary>
        public void SetNavigation(Transform sharedParent)
        {
            if (button == null) return;
            // An inactive button, or one outside sharedParent, loses its links instead of keeping
            // old ones that may point to hidden objects.
            if (!GameObject.ActiveInHierarchy || sharedParent == null || !Transform.IsChildOf(sharedParent))
            {
                ResetNav();
                return;
            }
            // The filter accepts any depth below sharedParent, whereas the overload without a
            // parent accepts only direct siblings.
            SetExplicitNeighbours(s => s.Transform.IsChildOf(sharedParent) && s.GameObject.ActiveInHierarchy);
        }

        /// <summary>Explicit links to the nearest selectables in the four directions among this button's siblings.</summary>
        public void SetNavigation()
        {
            if (button == null) return;
            if (!GameObject.ActiveInHierarchy)
            {
                ResetNav();
                return;
            }
            SetExplicitNeighbours(IsActiveSibling);
        }

        /// <summary>
        /// Only looks and leaves the links unchanged. Returns null when the search finds nothing,
        /// or finds something that is inactive or under another parent.
        /// </summary>
        public GameObject GetNeighborSelectable(SelectionDirection direction)
        {
            if (button == null) return null;
            var found = button.FindSelectable(DirectionVector(direction));
            return found != null && IsActiveSibling(found) ? found.GameObject : null;
        }

        /// <summary>
        /// Each direction is searched once, and a result that keep rejects leaves that link empty;
        /// the next nearest is not tried. If the closest selectable to the right lies outside the
        /// wanted parent, there is no right link, even with an accepted one further on. All four
        /// searches finish before the new navigation is assigned.
        /// </summary>
        void SetExplicitNeighbours(Func<Selectable, bool> keep)
        {
            Selectable Kept(SelectionDirection d)
            {
                var s = button.FindSelectable(DirectionVector(d));
                return s != null && keep(s) ? s : null;
            }
            button.Navigation = new Engine.UI.Navigation
            {
                Mode = NavigationMode.Explicit,
                SelectOnUp = Kept(SelectionDirection.Up),
                SelectOnRight = Kept(SelectionDirection.Right),
                SelectOnDown = Kept(SelectionDirection.Down),
                SelectOnLeft = Kept(SelectionDirection.Left),
            };
        }

        bool IsActiveSibling(Selectable s) => s.Transform.Parent == Transform.Parent && s.GameObject.ActiveInHierarchy;

        /// <summary>
        /// The y axis points up, so Up is (0, 1). Left has no arm of its own and is covered by the
        /// default.
        /// </summary>
        static Vector2 DirectionVector(SelectionDirection direction) => direction switch
        {
            SelectionDirection.Up => new Vector2(0, 1),
            SelectionDirection.Right => new Vector2(1, 0),
            SelectionDirection.Down => new Vector2(0, -1),
            _ => new Vector2(-1, 0),
        };

        static Selectable SelectableOn(GameObject target) => target == null ? null : target.GetComponent<Selectable>();
    }

    /// <summary>A button of the village radial menu, which knows its angle from the centre.</summary>
    public class UIRadialButton : UIButton
    {
        /// <summary>Degrees from straight up to the button's direction: above 0, right 90, left -90, below 180.</summary>
        public float RadialAngle { get; private set; }

        /// <summary>
        /// Takes a snapshot, so call it again after the button moves. It needs RectTrans from Awake
        /// and a position away from the anchor, because a zero vector has no direction; (100, 0)
        /// normalises to (1, 0) before the angle is taken.
        /// </summary>
        public void SetRadialAngle()
        {
            var direction = Vector2.Normalize(RectTrans.AnchoredPosition);
            RadialAngle = MenuHelper.GetAngle(direction, Vector2.UnitY);
        }
    }

    /// <summary>A grid button of the shop and the sticker book; it clicks silently.</summary>
    public class UIShopButton : UIButton
    {
        public RectTransform purchaseBlocker;

        public void SetPurchased(bool isActive) => purchaseBlocker?.GameObject.SetActive(isActive);

        /// <summary>
        /// Does not call the base method, which is what leaves out SFXName; the haptic pulse and
        /// the callback are repeated here and must follow changes there. OnSelect is inherited, so
        /// selecting still plays the sound.
        /// </summary>
        public override void OnClick()
        {
            if (HapticFeedback) HapticFeedbackWrapper.StartFeedback(HapticFeedbackTypes.MEDIUM);
            OnClickCallback?.Invoke();
        }
    }
}

namespace Vantor.MenuSystem
{
    /// <summary>Keeps mouse hover and controller selection in step on a selectable.</summary>
    public class HighlightFix : Component, IPointerEnterHandler, IDeselectHandler
    {
        public void OnPointerEnter(PointerEventData eventData)
        {
            var events = EventSystem.Current;
            // While a selection change is running, a new one is not started from inside it.
            if (events == null || events.AlreadySelecting) return;
            events.SetSelectedGameObject(GameObject);
        }

        /// <summary>
        /// Sends the selectable a pointer exit, so its hover look goes when the controller moves on
        /// although the mouse may still rest on it. The exit carries no event data.
        /// </summary>
        public void OnDeselect(BaseEventData eventData) => GetComponent<Selectable>()?.OnPointerExit(null);
    }
}
