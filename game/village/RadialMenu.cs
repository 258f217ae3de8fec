/*
 * Runs the village's circular menu and the layout that spaces items on a circle. Start binds the
 * buttons and fixes the list of active ones, whose count sets the sector size for both the
 * dividers and the pad's selection. Opening takes the controls and the clock from the village,
 * then a coroutine pops the buttons one by one. Closing does not by itself give these back:
 * CloseRadial does so for a plain exit, GiveVillageBack is the callback handed to the drawing tool
 * and sticker book, and quitting, travel and the day switch close without either. RadialLayout
 * recomputes positions every frame from its active children.
 */
using Engine.Audio;
using Vantor.UI;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using Vantor.Managers;
using Vantor.Village;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The village's own menu: settings, quit, the drawing tool, the sticker book, travel and the day
    /// switch on a circle, the last two once the story allows. A pad's stick turns a dial to a button;
    /// touch and mouse press them directly. While it is open the village is blurred, its input is off and
    /// the day clock stands still.
    /// </summary>
    public class RadialMenu : Menu
    {
        public const float ButtonPopSeconds = 0.07f;
        public const string PopSound = "VILLAGEUI_RADIAL_POP";
        public const string OpenSound = "VILLAGEUI_RADIAL_OPEN";
        public const string CloseSound = "VILLAGEUI_RADIAL_CLOSE";

        VillageUI _VillageUI;
        DayNightManager _DayNightManager;
        public RectTransform radialDial;
        public Animator radialDialAnimator;
        public RectTransform buttonParent;
        public UIRadialButton settingButton, quitButton, villageButton, timeButton, creationButton, stickerButton;
        /// <summary>
        /// Filled once by InitializeButtons. A button shown or hidden later does not change this
        /// list, the sector size or the dividers.
        /// </summary>
        readonly List<UIRadialButton> _ActiveButtons = new();
        UIRadialButton _CurrentSelectedButton;
        public UIMultiText timeText, villageText;
        public Sprite zevevEdirIcon, deredezedIcon, dayIcon, nightIcon;
        public RadialLayout dividerLayout;
        readonly List<RectTransform> _DividerList = new();

        public IReadOnlyList<UIRadialButton> ActiveButtons => _ActiveButtons;
        public IReadOnlyList<RectTransform> DividerList => _DividerList;
        public UIRadialButton CurrentSelectedButton => _CurrentSelectedButton;

        protected override void Start()
        {
            // Both are looked up once and may be null; later uses go through ?. and then skip the
            // step or take a default.
            _VillageUI = VillageUI.Instance;
            _DayNightManager = DayNightManager.Instance;
            InitializeButtons();
        }

        protected override void OnDestroy()
        {
            zevevEdirIcon = deredezedIcon = dayIcon = nightIcon = null;
        }

        /// <summary>The story's place decides once, at start, whether the time and travel buttons show.</summary>
        public void InitializeButtons()
        {
            Bind(settingButton, OpenSettings);
            Bind(quitButton, QuitVillage);
            Bind(creationButton, OpenCreationTool);
            Bind(stickerButton, OpenStickerBook);
            Bind(timeButton, OpenTimeProgress);
            Bind(villageButton, OpenVillagePortal);
            // Without a save the story counts as being at 0, which hides each button whose unlock
            // value is above 0.
            int sequence = GameSave.CurrentSave?.CurrentSequenceId ?? 0;
            if (sequence < Const.TIME_MOVER_UNLOCKED) MenuLayout.SetShown(timeButton, false);
            if (sequence < Const.VILLAGE_PORTAL_UNLOCKED) MenuLayout.SetShown(villageButton, false);

            // Must follow the hiding above, because only buttons active in the hierarchy are
            // collected. An inactive parent would leave the list empty.
            _ActiveButtons.Clear();
            if (buttonParent != null)
                foreach (var button in buttonParent.GetComponentsInChildren<UIRadialButton>())
                    if (button.GameObject.ActiveInHierarchy) _ActiveButtons.Add(button);
            int n = _ActiveButtons.Count;

            _DividerList.Clear();
            if (dividerLayout == null || n == 0) return;
            _DividerList.AddRange(dividerLayout.GetComponentsInChildren<RectTransform>(true));
            // Keeps the first n + 1 entries. Where the layout's own RectTransform heads the list,
            // that is the layout itself plus n dividers.
            for (int i = 0; i < _DividerList.Count; i++) _DividerList[i].GameObject.SetActive(i <= n);
            // Starts half a sector clockwise from straight up, so that dividers fall between
            // buttons when a button sits at the top. With 6 buttons a sector is 60 degrees and the
            // start is 60; with 4 it is 45. The dividers must be switched on or off first, as the
            // layout spaces only active children.
            dividerLayout.StartAngle = -360f / n * 0.5f + 90f;
            dividerLayout.CalculateRadial();
        }

        static void Bind(UIButton button, Action action)
        {
            if (button != null) button.OnClickCallback = action;
        }

        // ---- opening and closing ----

        public override void OpenMenuActions()
        {
            _VillageUI?.SetBlurPanelActive(true);
            _VillageUI?.SetControls(false);
            _DayNightManager?.SetAllowTimeUpdate(false);
            // Sunset counts as day, and so does a missing clock. Icon and text show what the
            // button switches to, so by day they offer night.
            bool day = _DayNightManager?.IsDay ?? true;
            timeButton?.SetButtonImage(day ? nightIcon : dayIcon);
            timeText?.SetTerm(day ? "MENU/VILLAGE/SwitchNight" : "MENU/VILLAGE/SwitchDay");
            // As with the time button, the picture and text name the destination, not the present
            // village. Without a VillageManager this is false.
            bool inZevevedir = VillageManager.Instance?.VillageType == VillageType.Village_Zevevedir;
            villageButton?.SetButtonImage(inZevevedir ? deredezedIcon : zevevEdirIcon);
            villageText?.SetTerm(inZevevedir ? "MENU/VILLAGE/SwitchRira" : "MENU/VILLAGE/SwitchVozur");
            if (PadConnected)
            {
                // The upright dial matches angle 0, the one OpenButtons selects once the buttons
                // are out.
                if (radialDial != null) radialDial.Transform.LocalRotation = Quaternion.Identity;
                radialDialAnimator?.SetBool("IsOpen", true);
            }
            SoundEvents.Play(OpenSound);
        }

        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            StartCoroutine(OpenButtons());
        }

        /// <summary>
        /// Waits after each button, the last included, so 6 buttons take at least 0.42 s before the
        /// pad's first selection. By then SetRadialAngle has run for every button, which matters
        /// because the selection compares RadialAngle.
        /// </summary>
        public IEnumerator OpenButtons()
        {
            foreach (var button in _ActiveButtons)
            {
                SoundEvents.Play(PopSound);
                button.Open(false);
                button.SetRadialAngle();
                yield return new WaitForSeconds(ButtonPopSeconds);
            }
            if (!PadConnected) yield break;
            _CurrentSelectedButton = SelectRadialButton(0f);
            _CurrentSelectedButton?.SetAnimatorHighlight(true);
        }

        /// <summary>Closes the menu and gives the village its input and clock back.</summary>
        public void CloseRadial()
        {
            // CloseMenuActions restores neither controls nor clock, so an exit that returns
            // straight to the village has to do it here.
            _VillageUI?.SetHUDActive(true);
            _VillageUI?.SetControls(true);
            _DayNightManager?.SetAllowTimeUpdate(true);
            CloseMenu(null);
        }

        public override void CloseMenuActions()
        {
            foreach (var button in _ActiveButtons) button.Close(false);
            _VillageUI?.villageHUD?.SetStarShardDisplayActive(false);
            // Dropped so that a confirm press after closing has no button to click.
            _CurrentSelectedButton = null;
            radialDialAnimator?.SetBool("IsOpen", false);
            _VillageUI?.SetBlurPanelActive(false);
            SoundEvents.Play(CloseSound);
        }

        // ---- pad ----

        static bool PadConnected => MyInputManager.Instance?.ControllerConnected == true;

        /// <summary>The first button within half a sector of the angle; angles are not wrapped at ±180.</summary>
        public UIRadialButton SelectRadialButton(float angle)
        {
            int n = _ActiveButtons.Count;
            if (n == 0) return null;
            // Half a sector: with 6 buttons h is 30, so an angle of 20 finds the button at 0. Both
            // comparisons are strict, so exactly 30, midway between buttons at 0 and 60, finds
            // none.
            float h = 360f / n * 0.5f;
            foreach (var button in _ActiveButtons)
                if (button.RadialAngle > angle - h && button.RadialAngle < angle + h) return button;
            return null;
        }

        public override void ControllerMenuUpdate(InputPlayer player)
        {
            if (player == null) return;
            // Tested before the pad check, so the menu action closes the menu even with no
            // controller connected.
            if (player.GetButtonDown(InputConsts.Action.Village.MENU))
            {
                CloseRadial();
                return;
            }
            // The pad can come or go while the menu is open. Losing it hides the dial and clears
            // the highlight; once it is back, the code below shows the dial again.
            if (!PadConnected)
            {
                radialDialAnimator?.SetBool("IsOpen", false);
                if (_CurrentSelectedButton == null) return;
                _CurrentSelectedButton.SetAnimatorHighlight(false);
                _CurrentSelectedButton = null;
                return;
            }
            radialDialAnimator?.SetBool("IsOpen", true);
            var stick = new Vector2(player.GetAxis(InputConsts.Action.Menu.SELECTIONMOVE_X), player.GetAxis(InputConsts.Action.Menu.SELECTIONMOVE_Y));
            // A centred stick keeps the last selection, so the player can let go and then confirm.
            // It also keeps a zero vector from Normalize, which would give NaN.
            if (stick == Vector2.Zero) return;
            float angle = MenuHelper.GetAngle(Vector2.Normalize(stick), Vector2.UnitY);
            // The sign is flipped because positive rotation about Z is counter-clockwise: an angle
            // of 90 turns the dial a quarter turn clockwise.
            if (radialDial != null) radialDial.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * MathF.PI / 180f);
            var b = SelectRadialButton(angle);
            // Between sectors the old button stays selected, although the dial has already turned.
            if (b == null || b == _CurrentSelectedButton) return;
            _CurrentSelectedButton?.SetAnimatorHighlight(false);
            _CurrentSelectedButton = b;
            b.SetAnimatorHighlight(true);
        }

        public override void ControllerPress_Confirm() => _CurrentSelectedButton?.OnClick();

        public override void ControllerPress_Cancel() => CloseRadial();

        // ---- buttons ----

        public void OpenSettings()
        {
            // ButtonOpen keeps a press from acting on a button that is not open. This menu is not
            // closed here, so the village stays blurred and its clock stopped beneath the options.
            if (settingButton == null || !settingButton.ButtonOpen) return;
            MenuManager.Instance?.OpenOptionsMenu(false, null);
        }

        public void QuitVillage() => AskPopup("MENU/PAUSE/QuitPopupTitle", "MENU/PAUSE/QuitCheck", () =>
        {
            // Closed directly rather than through CloseRadial, so controls and clock are not
            // handed back as the quit sequence starts.
            CloseMenu(null);
            _VillageUI?.StartQuitVillageSequence();
        });

        public void OpenCreationTool()
        {
            if (creationButton == null || !creationButton.ButtonOpen) return;
            _VillageUI?.SetHUDActive(false);
            // GiveVillageBack goes along as a callback because the CloseMenu below leaves the
            // controls off and the clock stopped, as they should be while the tool is up.
            MenuManager.Instance?.OpenCreationTool(CreationTool.CreationToolManager.Instance?.PlayerDefaultCreationItem, null, GiveVillageBack);
            CloseMenu(null);
        }

        public void OpenStickerBook()
        {
            if (stickerButton == null || !stickerButton.ButtonOpen) return;
            _VillageUI?.SetHUDActive(false);
            MenuManager.Instance?.OpenStickerMenu(null, GiveVillageBack);
            CloseMenu(null);
        }

        void GiveVillageBack()
        {
            // The same restoring steps as CloseRadial, without closing the menu, which the opener
            // has already done.
            _VillageUI?.SetHUDActive(true);
            _VillageUI?.SetControls(true);
            _DayNightManager?.SetAllowTimeUpdate(true);
        }

        public void OpenVillagePortal()
        {
            if (villageButton == null || !villageButton.ButtonOpen) return;
            // Read once, before the popup, and captured by the yes action, so the place named in
            // the question and the place travelled to agree.
            bool inZevevedir = VillageManager.Instance?.VillageType == VillageType.Village_Zevevedir;
            AskPopup("MENU/VILLAGE/ConfrimTravel", inZevevedir ? "MENU/VILLAGE/ConfirmRira" : "MENU/VILLAGE/ConfirmVozur", () =>
            {
                CloseMenu(null);
                var avatar = VillageManager.Instance?.CurrentPlayer;
                GameManager.Instance?.VillageTransition(avatar != null ? avatar.Transform.Position : Vector3.Zero,
                    inZevevedir ? VillageType.Village_Deredezed : VillageType.Village_Zevevedir);
            });
        }

        public void OpenTimeProgress()
        {
            // Only picks the question's wording; SwitchTimes reads the phase again. The two agree
            // as long as the clock stands still under the open menu.
            bool day = _DayNightManager?.IsDay ?? true;
            AskPopup("MENU/VILLAGE/ConfirmTime", day ? "MENU/VILLAGE/ConfirmNight" : "MENU/VILLAGE/ConfirmDay", () =>
                CloseMenu(() =>
                {
                    _VillageUI?.SetHUDActive(true);
                    DayNightManager.Instance?.SwitchTimes();
                }));
        }

        /// <summary>The popup opens over the menu, which stays open below; no only closes the popup.</summary>
        void AskPopup(string titleTerm, string descriptionTerm, Action yes)
        {
            var popup = _VillageUI?.PopupMenu;
            // Without a popup nothing is asked and the yes action does not run.
            if (popup == null) return;
            popup.GameObject.SetActive(true);
            popup.SetHeaderText(titleTerm);
            popup.SetLocalizeDescriptionTerm(descriptionTerm);
            // The popup is shared by several questions, so both callbacks are set each time;
            // otherwise an earlier question's action could remain.
            popup.YesPressedCallback = yes;
            popup.NoPressedCallback = null;
            popup.OpenMenu(null, null);
        }
    }

    /// <summary>Puts its active children on a circle, from its start angle counter-clockwise, evenly over its range.</summary>
    public class RadialLayout : Component
    {
        public float fDistance;                  // radius, local units
        public float MinAngle, MaxAngle = 360f;  // degrees
        public float StartAngle;                 // degrees counter-clockwise from +x: 90 is straight up
        public bool AlignChild;

        protected override void OnEnable() => CalculateRadial();

        /// <summary>
        /// Repeated each frame, so children that are shown, hidden or added close up or make room
        /// without anyone calling the layout.
        /// </summary>
        protected override void LateUpdate() => CalculateRadial();

        public void CalculateRadial()
        {
            var t = Transform;
            if (t.ChildCount == 0) return;
            // Counted in a pass of its own, because the step between children depends on the
            // total.
            int n = 0;
            for (int i = 0; i < t.ChildCount; i++)
                if (IsLaid(t.GetChild(i))) n++;
            if (n == 0) return;
            float angle = StartAngle;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (!IsLaid(child)) continue;
                var rect = child.GameObject.GetComponent<RectTransform>();
                float radians = angle * MathF.PI / 180f;
                // Anchors and pivot go to the middle, so that AnchoredPosition is the offset of
                // the child's centre from the parent's centre.
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
                rect.AnchoredPosition = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * fDistance;
                // A child at the top, 90 degrees, stays upright; one at 0 is turned by -90, so its
                // top points outward.
                if (AlignChild) child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (angle - 90f) * MathF.PI / 180f);
                // Divides by n, not n - 1, so on a full circle the last child does not land on the
                // first: 4 children from 90 sit at 90, 180, 270 and 360. Over a range of 180, 3
                // children are 60 apart and the last stops 60 short of the end.
                angle += (MaxAngle - MinAngle) / n;
            }
        }

        /// <summary>
        /// Both passes must use this same test, or the step would not fit the number of children
        /// placed. Under an inactive parent no child passes, and the layout leaves everything where
        /// it is.
        /// </summary>
        static bool IsLaid(Transform child) => child.GameObject.ActiveInHierarchy && child.GameObject.GetComponent<RectTransform>() != null;
    }
}
