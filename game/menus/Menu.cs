using System.Collections;
using System.Numerics;
using CreationTool;
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.UI;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// Base of every menu and panel: opens and closes through the animator's "Open" and "Close" triggers,
    /// learns that an animation ended from the clip events "MenuOpenedComplete" and "MenuClosedComplete",
    /// is listed with the menu manager while open, and gets one hook per controller action while it is
    /// the topmost active menu.
    /// </summary>
    public class Menu : Component
    {
        public Canvas MyCanvas { get; protected set; }
        public RectTransform RectTrans { get; protected set; }
        public Animator menuAnimator;
        public CanvasGroup canvasGroup;

        /// <summary>True from the end of the open animation to the start of a close; only then does input arrive.</summary>
        public bool IsActive { get; set; }

        public bool DestroySelfOnClose;
        public bool DisableOnClose;
        public bool AddToMenuList = true;
        public Action OnOpenCallback;
        public Action OnCloseCallback;
        public Action OnShutDownCallback;
        protected bool menuWasOpened;
        public bool AcceptInput = true;
        public GameObject FirstSelectedObject;

        public bool MenuWasOpened => menuWasOpened;

        /// <summary>From the open call to the close call, animations included: the menu is shown or on its way.</summary>
        public bool IsOpen { get; private set; }

        protected override void Awake()
        {
            MyCanvas = GetComponent<Canvas>();
            RectTrans = GetComponent<RectTransform>();
            menuAnimator = GetComponent<Animator>();
            canvasGroup = GetComponent<CanvasGroup>();
            IsActive = false;
        }

        // ---- opening and closing ----

        public void OpenMenu(Action onOpenCompleteCallback, Action onCloseCallback)
        {
            OnOpenCallback = onOpenCompleteCallback;
            OnCloseCallback = onCloseCallback;
            OpenMenuActions();
            if (menuAnimator != null)
            {
                menuAnimator.ResetTrigger("Close");
                menuAnimator.SetTrigger("Open");
            }
            menuWasOpened = true;
            IsOpen = true;
            if (AddToMenuList) MenuManager.Instance?.AddMenu(this);
        }

        public void CloseMenu(Action shutDownCallback)
        {
            IsActive = false;
            IsOpen = false;
            OnShutDownCallback = shutDownCallback;
            CloseMenuActions();
            if (menuAnimator != null)
            {
                menuAnimator.ResetTrigger("Open");
                menuAnimator.SetTrigger("Close");
            }
            if (AddToMenuList) MenuManager.Instance?.RemoveMenu(this);
        }

        public virtual void OpenMenuActions() { }

        /// <summary>Animation event at the end of the open animation.</summary>
        public virtual void MenuOpenedComplete()
        {
            OnOpenCallback?.Invoke();
            IsActive = true;
        }

        public virtual void CloseMenuActions() { }

        /// <summary>Animation event at the end of the close animation; a stray one on a never-opened menu does nothing.</summary>
        public virtual void MenuClosedComplete()
        {
            if (!menuWasOpened) return;
            IsActive = false;
            OnCloseCallback?.Invoke();
            OnShutDownCallback?.Invoke();
            if (DestroySelfOnClose) Destroy(GameObject);
            if (DisableOnClose) GameObject.SetActive(false);
        }

        // ---- controller hooks: the manager calls them on the topmost active menu ----

        public virtual void ControllerMenuUpdate(InputPlayer player) { }
        public virtual void ControllerPress_SelectionMoveUp() { }
        public virtual void ControllerPress_SelectionMoveDown() { }
        public virtual void ControllerPress_SelectionMoveLeft() { }
        public virtual void ControllerPress_SelectionMoveRight() { }
        public virtual void ControllerPress_PageLeft() { }
        public virtual void ControllerPress_PageRight() { }
        public virtual void ControllerPress_Confirm() { }
        public virtual void ControllerPress_Cancel() { }
        public virtual void ControllerPress_SpecialAction1() { }
        public virtual void ControllerPress_SpecialAction2() { }
        public virtual void ControllerPress_Select() { }
        public virtual void ControllerPress_Start() { }

        public virtual void SetFirstSelected(GameObject selected)
        {
            FirstSelectedObject = selected;
            var events = EventSystem.Current;
            if (events == null) return;
            events.FirstSelectedGameObject = selected;
            events.SetSelectedGameObject(selected);
        }

        // ---- rect utilities ----

        public Rect GetScreenCoordinates(RectTransform uiElement)
        {
            var corners = new Vector3[4];
            uiElement.GetWorldCorners(corners);
            // Corners run bottom-left, top-left, top-right, bottom-right.
            return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
        }

        public Rect GetViewCoordinates(RectTransform uiElement)
        {
            var r = GetScreenCoordinates(uiElement);
            return new Rect(r.X / Screen.Width, r.Y / Screen.Height, r.Width / Screen.Width, r.Height / Screen.Height);
        }

        public bool GetLocalMouse(RectTransform rectTrans) => MenuHelper.IsOverRect(rectTrans, Engine.Input.Input.MousePosition);

        /// <summary>Vertical offset that brings the child inside the scroll area's visible height; 0 when it is inside.</summary>
        public float GetAmountToMoveToBeInView(RectTransform scrollRect, RectTransform childRectTrans, float topPadding, float bottomPadding)
        {
            if (childRectTrans == null || scrollRect == null) return 0f;
            float y = scrollRect.Transform.InverseTransformPoint(childRectTrans.Transform.Position).Y;
            float half = scrollRect.Rect.Height / 2f;
            float h = childRectTrans.Rect.Height / 2f;
            if (y - h < bottomPadding - half) return y - h + half - bottomPadding;
            if (y + h > half - topPadding) return y + h - (half - topPadding);
            return 0f;
        }

        /// <summary>Explicit navigation links of a grid: same height means a row, same x means a column, compared exactly.</summary>
        public void SetGridNavigation(List<UIButton> buttonList)
        {
            if (buttonList == null || buttonList.Count < 2) return;
            for (int i = 0; i < buttonList.Count - 1; i++)
            {
                var a = buttonList[i];
                var b = buttonList[i + 1];
                if (a.Transform.Position.Y == b.Transform.Position.Y)
                {
                    a.SetNav(b.GameObject, UIButton.SelectionDirection.Right);
                    b.SetNav(a.GameObject, UIButton.SelectionDirection.Left);
                }
                for (int j = i + 1; j < buttonList.Count; j++)
                {
                    var c = buttonList[j];
                    if (c.Transform.Position.X != a.Transform.Position.X) continue;
                    a.SetNav(c.GameObject, UIButton.SelectionDirection.Down);
                    c.SetNav(a.GameObject, UIButton.SelectionDirection.Up);
                    break;
                }
            }
        }

        /// <summary>Scrolls a grid's content so the button is inside the view, within the layout's top and bottom padding.</summary>
        protected void ScrollIntoView(ScrollRect scrollRect, LayoutGroup layout, UIButton button)
        {
            if (scrollRect == null || scrollRect.Content == null || button == null) return;
            var content = scrollRect.Content;
            float move = GetAmountToMoveToBeInView(scrollRect.GetComponent<RectTransform>(), button.RectTrans,
                layout?.Padding.Top ?? 0f, layout?.Padding.Bottom ?? 0f);
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, content.AnchoredPosition.Y - move);
        }

        // ---- item pools and tabs of the grid menus ----

        /// <summary>The first pooled button that exists and is hidden, else a new one added to the pool.</summary>
        protected static T TakePooled<T>(List<T> pool, Func<T> create) where T : UIButton
        {
            foreach (var button in pool)
                if (button != null && !button.GameObject.ActiveInHierarchy) return button;
            var made = create();
            pool.Add(made);
            return made;
        }

        /// <summary>A new pooled button waits scaled to zero and hidden.</summary>
        protected static void HidePooled(UIButton button)
        {
            button.Transform.LocalScale = new Vector3(0, 0, 1);
            button.GameObject.SetActive(false);
        }

        /// <summary>Walks the pool from its end, dropping buttons destroyed elsewhere and releasing the others.</summary>
        protected static void ReleasePool<T>(List<T> pool, Action<T> release) where T : UIButton
        {
            for (int i = pool.Count - 1; i >= 0; i--)
            {
                if (pool[i] == null) pool.RemoveAt(i);
                else release(pool[i]);
            }
        }

        /// <summary>Moves the animator highlight to a new tab; false when it is the current one already.</summary>
        protected static bool MoveTabHighlight(ref UIButton currentTab, UIButton newTab)
        {
            if (newTab == currentTab) return false;
            currentTab?.SetAnimatorHighlight(false);
            currentTab = newTab;
            currentTab?.SetAnimatorHighlight(true);
            return true;
        }

        /// <summary>Clicks the tab beside the current one (the first when none is current); false past either end, for there is no wrap-around.</summary>
        protected static bool ClickTabBeside(List<UIButton> tabs, UIButton currentTab, int direction)
        {
            int index = Math.Max(0, tabs.IndexOf(currentTab)) + direction;
            if (index < 0 || index >= tabs.Count) return false;
            tabs[index].OnClick();
            return true;
        }

        public void SetNoNavigation(List<UIButton> buttonList)
        {
            if (buttonList == null) return;
            foreach (var button in buttonList)
                if (button != null) button.ResetNav();
        }

        /// <summary>The slot's category term; the hands and feet are named from the viewer's side, so they swap.</summary>
        public string GetEquipmentSlotTerm(EquipmentSlots slot)
        {
            var shown = slot switch
            {
                EquipmentSlots.LeftHand => EquipmentSlots.RightHand,
                EquipmentSlots.RightHand => EquipmentSlots.LeftHand,
                EquipmentSlots.LeftFoot => EquipmentSlots.RightFoot,
                EquipmentSlots.RightFoot => EquipmentSlots.LeftFoot,
                _ => slot,
            };
            return "MENU/CATEGORIES/" + shown;
        }

        public string GetTemplateSlotTerm(TemplateCategory category) => "MENU/CATEGORIES/" + category;

        // ---- linear tweens: routines the caller starts ----

        public IEnumerator ScaleRectTransform(RectTransform rectTrans, Vector2 targetScale, float scaleTime, Action completeCallback) =>
            MenuTweens.Scale(rectTrans, targetScale, scaleTime, completeCallback);

        public IEnumerator MoveRectTransform(RectTransform rectTrans, Vector2 targetPos, float scaleTime, Action completeCallback) =>
            MenuTweens.Move(rectTrans, targetPos, scaleTime, completeCallback);

        public IEnumerator ChangeCanvasGroupAlpha(CanvasGroup canvasGroup, float targetAlpha, float fadeTime, Action completeCallback) =>
            MenuTweens.CanvasGroupAlpha(canvasGroup, targetAlpha, fadeTime, completeCallback);

        public IEnumerator ChangeImageAlpha(Graphic image, float targetAlpha, float fadeTime, Action completeCallback) =>
            MenuTweens.GraphicAlpha(image, targetAlpha, fadeTime, completeCallback);

        public IEnumerator ChangeTextAlpha(TextLabel text, float targetAlpha, float fadeTime, Action completeCallback) =>
            MenuTweens.GraphicAlpha(text, targetAlpha, fadeTime, completeCallback);
    }
}
