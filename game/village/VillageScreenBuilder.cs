/*
 * Assembles the village interface in code and stores the results in the fields of a VillageUI.
 * Build is the one entry point: it calls a private method for each part, and those create objects
 * through MenuLayout, set sprites and anchors, and hook up the components that run the part later.
 * Some parts need others, so Build wires the pause button only once the pause panel exists. Parts
 * that appear on demand are left hidden, by an inactive object, a disabled canvas or zero alpha.
 * The two fade controllers are static, made on first use and shared by later builds.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Text;
using Engine.UI;
using Vantor.MenuSystem;
using Vantor.UI;

namespace Vantor.Village
{
    /// <summary>
    /// The village screen's parts beside the fade panel: the heads-up display with the menu button and
    /// the star-shard slots, the radial menu (six buttons with their icons, the dial and its pointer, six
    /// dividers), its yes/no popup, the dim panel behind it, the pause panel and the floating pick-up texts.
    /// </summary>
    public static class VillageScreenBuilder
    {
        public const float RadialRadius = 300f;          // canvas units from the centre to a button
        public const float DividerRadius = 300f;
        public const int DividerCount = 6;
        /// <summary>
        /// Length of the clips in BuildFadeController, so it times the dial's fade as well as the
        /// shard slots'.
        /// </summary>
        public const float ShardDisplaySeconds = 0.25f;
        public const float DialSeconds = 0.15f;
        static readonly Vector2 RadialButtonSize = new(150, 150);
        static readonly Vector2 PauseButtonSize = new(360, 100);

        /// <summary>
        /// Filled by the properties below on first access and kept for the life of the process, so
        /// a second Build reuses the same controllers. A change made to one at run time would reach
        /// every Animator that holds it.
        /// </summary>
        static AnimatorController shardController, dialController;

        /// <summary>The triggers "Open" and "Close" fade the star-shard slots in and out.</summary>
        static AnimatorController ShardController => shardController ??= BuildFadeController("Star Shards", false);

        /// <summary>The bool "IsOpen" shows the dial while a pad is connected.</summary>
        static AnimatorController DialController => dialController ??= BuildFadeController("Radial Dial", true);

        /// <summary>
        /// Expects the village screen's canvas as parent for the HUD, the menus and the popup. The
        /// blur canvas and the two pick-up text templates are created outside it.
        /// </summary>
        public static void Build(VillageUI ui, Transform canvas)
        {
            ui.blurCanvas = Blur();
            ui.villageHUD = Hud(canvas, out var pauseButton);
            ui.radialMenu = Radial(canvas);
            ui.PopupMenu = MenuTemplates.BuildPopup(canvas);
            var pause = PausePanel(canvas);
            // Wired here and not in Hud, because the callback captures the pause panel, which is
            // created after the HUD.
            pauseButton.OnClickCallback = () =>
            {
                // An active panel means the game is already paused, so a second press must not
                // open the menu again. This relies on PausePanel handing the panel back inactive.
                if (pause.GameObject.ActiveSelf) return;
                pause.GameObject.SetActive(true);
                pause.OpenMenu(null, null);
            };
            ui.coinPickupPrefab = PickupTextTemplate("Coin Text", Palette.Gold);
            ui.speedPickupPrefab = PickupTextTemplate("Speed Text", new Color(0.55f, 0.85f, 1f));
        }

        /// <summary>The dim panel behind the radial menu, a canvas of its own over the world and under the village screen.</summary>
        static Canvas Blur()
        {
            var go = new GameObject("Blur Canvas");
            go.AddComponent<RectTransform>();
            var canvas = go.AddComponent<Canvas>();
            // One step below the village screen's order, so the dim covers the world but not the
            // buttons. It has to move along if CanvasOrder is ever replaced here.
            canvas.SortingOrder = VillageScenes.CanvasOrder - 1;
            go.AddComponent<CanvasScaler>();
            var dim = MenuLayout.Panel("Dim", go.Transform, Vector2.Zero, Vector2.Zero, new Color(0.08f, 0.1f, 0.18f, 0.55f));
            MenuLayout.Stretch(dim.RectTransform);
            // Without this the stretched panel would catch pointer hits meant for what lies
            // beneath it.
            dim.RaycastTarget = false;
            // Only the Canvas component is switched off and the object stays active, so showing
            // the dim means setting Enabled, not calling SetActive.
            canvas.Enabled = false;
            return canvas;
        }

        /// <summary>
        /// Hands the pause button out separately because its click can't be set until Build has
        /// made the pause panel.
        /// </summary>
        static VillageHUD Hud(Transform canvas, out UIButton pauseButton)
        {
            var hud = MenuLayout.MenuRoot<VillageHUD>("Village HUD");
            hud.Transform.SetParent(canvas, false);
            var button = MenuLayout.Button<UIButton>("Menu Button", hud.Transform, new Vector2(110, -110), new Vector2(140, 140), Color.White, null, "MENU_SELECT");
            // With both anchors in the top left corner the offsets count from there: (110, -110)
            // puts the button 110 units right of and 110 below the corner, whatever the screen
            // size.
            Corner(button.GetComponent<RectTransform>(), new Vector2(0, 1));
            button.displayImage.Sprite = VillagePictures.MenuButton;
            button.OpenOnEnable = true;
            hud.menuButton = button;

            pauseButton = MenuLayout.Button<UIButton>("Pause Button", hud.Transform, new Vector2(110, -270), new Vector2(110, 110), Color.White, null, "MENU_SELECT");
            Corner(pauseButton.GetComponent<RectTransform>(), new Vector2(0, 1));
            pauseButton.displayImage.Sprite = VillagePictures.QuitIcon;
            pauseButton.OpenOnEnable = true;

            var shards = MenuLayout.Rect("Star Shards", hud.Transform, new Vector2(330, -110), new Vector2(260, 100));
            Corner(shards, new Vector2(0, 1));
            // Starts transparent to match the controller's default Hidden state. The group must
            // sit on the same object as the Animator, since the clips address it with an empty
            // path.
            shards.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
            var anim = shards.GameObject.AddComponent<Animator>();
            anim.Controller = ShardController;
            hud.starShardAnim = anim;
            // One slot for each shard that a star costs, so changing that constant changes the
            // row's length too.
            var displays = new StarDisplay[Const.SHARDS_REQUIRED_FOR_1_STAR];
            for (int i = 0; i < displays.Length; i++)
            {
                // Slots stand 80 units apart starting at -80: indexes 0, 1 and 2 land at -80, 0
                // and 80. The slot is the empty frame, and the shard picture lies over it as a
                // child of equal size.
                var slot = MenuLayout.Panel("Slot " + i, shards.Transform, new Vector2(-80 + i * 80, 0), new Vector2(70, 70), Color.White);
                slot.Sprite = VillagePictures.ShardSlot;
                var fill = MenuLayout.Panel("Shard", slot.Transform, Vector2.Zero, new Vector2(70, 70), Color.White);
                fill.Sprite = VillagePictures.StarShard;
                // As a vertically filled image the shard can be shown in part: FillAmount 0 leaves
                // just the empty slot visible and 1 shows the whole picture. StarDisplay gets the
                // image to drive that amount.
                fill.Type = ImageType.Filled;
                fill.FillMethod = FillMethod.Vertical;
                fill.FillAmount = 0f;
                displays[i] = slot.GameObject.AddComponent<StarDisplay>();
                displays[i].fillImage = fill;
            }
            hud.starShardDisplays = displays;
            return hud;
        }

        /// <summary>
        /// Equal minimum and maximum anchors pin the rectangle to one point, so its size stays as
        /// given and doesn't stretch with the parent.
        /// </summary>
        static void Corner(RectTransform rect, Vector2 anchor) => rect.AnchorMin = rect.AnchorMax = anchor;

        static RadialMenu Radial(Transform canvas)
        {
            var menu = MenuLayout.MenuRoot<RadialMenu>("Radial Menu");
            menu.Transform.SetParent(canvas, false);
            var root = menu.Transform;

            var dial = MenuLayout.Rect("Dial", root, Vector2.Zero, new Vector2(256, 256));
            dial.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
            menu.radialDialAnimator = dial.GameObject.AddComponent<Animator>();
            menu.radialDialAnimator.Controller = DialController;
            var ring = MenuLayout.Panel("Ring", dial.Transform, Vector2.Zero, new Vector2(256, 256), Color.White);
            ring.Sprite = VillagePictures.DialRing;
            ring.RaycastTarget = false;
            var pointer = MenuLayout.Panel("Pointer", dial.Transform, Vector2.Zero, new Vector2(40, 120), Color.White);
            pointer.Sprite = VillagePictures.DialPointer;
            // The pivot is at the middle of the bottom edge, so turning the pointer swings it
            // round the dial's centre instead of spinning it about its own middle.
            pointer.RectTransform.Pivot = new Vector2(0.5f, 0f);
            pointer.RaycastTarget = false;
            menu.radialDial = dial;

            var dividers = MenuLayout.Rect("Dividers", root, Vector2.Zero, new Vector2(10, 10));
            for (int i = 0; i < DividerCount; i++)
            {
                // All dividers are created at the centre; the RadialLayout added after the loop is
                // what spreads them over the circle.
                var line = MenuLayout.Panel("Divider " + i, dividers.Transform, Vector2.Zero, new Vector2(12, 120), Color.White);
                line.Sprite = VillagePictures.RadialDivider;
                line.RaycastTarget = false;
            }
            var layout = dividers.GameObject.AddComponent<RadialLayout>();
            layout.fDistance = DividerRadius;
            layout.MinAngle = 0f;
            layout.MaxAngle = 360f;
            layout.AlignChild = true;
            menu.dividerLayout = layout;

            var buttons = MenuLayout.Rect("Buttons", root, Vector2.Zero, new Vector2(10, 10));
            menu.buttonParent = buttons;
            // Clockwise from the top, evenly over the buttons this story step shows (the menu hides the
            // time and travel buttons until the story reaches them), so the dividers fall between them.
            int sequence = GameSave.CurrentSave?.CurrentSequenceId ?? 0;
            // Without a save the sequence counts as 0. These two flags must agree with the menu's
            // own test for hiding the buttons, or the circle would show a gap.
            bool time = sequence >= Const.TIME_MOVER_UNLOCKED, travel = sequence >= Const.VILLAGE_PORTAL_UNLOCKED;
            int shown = 4 + (time ? 1 : 0) + (travel ? 1 : 0), place = 0;
            // Gives each visible button the next place and advances the counter only then, so the
            // order of the calls below is the order round the circle. With time unlocked but not
            // travel, five are shown at 72 degrees each: Settings 0, Draw 72, Stickers 144, Time
            // 216, Quit 288. The hidden Travel button gets 0 and uses up no place.
            float Next(bool visible) => visible ? 360f / shown * place++ : 0f;
            menu.settingButton = RadialButton(buttons.Transform, "Settings", Next(true), VillagePictures.SettingsIcon, "MENU/VILLAGE/Settings", out _);
            menu.creationButton = RadialButton(buttons.Transform, "Draw", Next(true), VillagePictures.DrawIcon, "MENU/VILLAGE/Draw", out _);
            menu.stickerButton = RadialButton(buttons.Transform, "Stickers", Next(true), VillagePictures.StickerIcon, "MENU/VILLAGE/Stickers", out _);
            // The captions of this button and the next are kept, because their icons and texts
            // have alternatives (sun or moon, one village or the other). The remaining captions
            // are discarded.
            menu.timeButton = RadialButton(buttons.Transform, "Time", Next(time), VillagePictures.Sun, "MENU/VILLAGE/SwitchNight", out menu.timeText);
            menu.villageButton = RadialButton(buttons.Transform, "Travel", Next(travel), VillagePictures.ZevevedirIcon, "MENU/VILLAGE/SwitchVozur", out menu.villageText);
            menu.quitButton = RadialButton(buttons.Transform, "Quit", Next(true), VillagePictures.QuitIcon, "MENU/VILLAGE/Quit", out _);
            menu.dayIcon = VillagePictures.Sun;
            menu.nightIcon = VillagePictures.Moon;
            menu.zevevEdirIcon = VillagePictures.ZevevedirIcon;
            menu.deredezedIcon = VillagePictures.DeredezedIcon;
            return menu;
        }

        /// <summary>
        /// Creates one button on the circle with its icon and a localized caption below it, and
        /// returns the caption through label.
        /// </summary>
        static UIRadialButton RadialButton(Transform parent, string name, float clockwiseFromUp, Engine.Graphics.Sprite icon, string term, out UIMultiText label)
        {
            // The angle runs clockwise from straight up, so sine gives x and cosine gives y. At a
            // radius of 300, 90 degrees gives (300, 0) and 72 degrees gives (285.32, 92.71).
            float radians = clockwiseFromUp * MathF.PI / 180f;
            // Rounded, so a button straight down reads 180 degrees, not just past it.
            var at = new Vector2(MathF.Round(MathF.Sin(radians) * RadialRadius, 2), MathF.Round(MathF.Cos(radians) * RadialRadius, 2));
            var button = MenuLayout.Button<UIRadialButton>(name, parent, at, RadialButtonSize, Color.White, null, "MENU_SELECT");
            button.displayImage.Sprite = icon;
            var caption = MenuLayout.LocalizedLabel("Caption", button.Transform, new Vector2(0, -105), new Vector2(260, 60), 36, term);
            var text = caption.GetComponent<TextLabel>();
            text.Color = Color.White;
            label = MenuLayout.MultiText(text);
            MenuLayout.HiddenUntilOpened(button);
            return button;
        }

        static VillageUIPauseMenu PausePanel(Transform canvas)
        {
            var menu = MenuLayout.MenuRoot<VillageUIPauseMenu>("Pause Menu");
            menu.Transform.SetParent(canvas, false);
            // The half-transparent black lies on the menu's root, so it is drawn behind the box,
            // which is a child.
            menu.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
            var box = MenuLayout.Panel("Box", menu.Transform, Vector2.Zero, new Vector2(520, 520), MenuLayout.PanelColor).Transform;
            var resume = MenuLayout.Button<UIButton>("Resume", box, new Vector2(0, 130), PauseButtonSize, MenuLayout.YesColor, "MENU/PAUSE/Resume", "MENU_CONFIRM");
            var quit = MenuLayout.Button<UIButton>("Quit", box, new Vector2(0, 0), PauseButtonSize, MenuLayout.NoColor, "MENU/VILLAGE/Quit", "MENU_CANCEL");
            var money = MenuLayout.Button<UIButton>("Money Please", box, new Vector2(0, -130), PauseButtonSize, MenuLayout.PlainButtonColor, "MENU/PAUSE/MoneyPlease");
            money.DebugButton = true;
            var close = MenuLayout.Button<UIButton>("Close", box, new Vector2(220, 220), new Vector2(80, 80), MenuLayout.NoColor, null, "MENU_CANCEL");
            // The click handlers are methods of this very menu instance, so the panel works
            // without further wiring by Build. Resume and Close share one handler and therefore
            // behave alike.
            resume.OnClickCallback = menu.OnPressedMenuClose;
            close.OnClickCallback = menu.OnPressedMenuClose;
            quit.OnClickCallback = menu.OnPressedQuit;
            money.OnClickCallback = menu.OnPressMoneyPlease;
            // The close button is held apart in its own field, but it has to be named in the
            // HiddenUntilOpened call along with the others.
            menu._UIButtons = new[] { resume, quit, money };
            menu._CloseButton = close;
            MenuLayout.HiddenUntilOpened(resume, quit, money, close);
            menu.FirstSelectedObject = resume.GameObject;
            // Switched off last, when all is wired. Build's pause callback takes the inactive
            // state to mean the menu is closed.
            menu.GameObject.SetActive(false);
            return menu;
        }

        /// <summary>A floating text in the world that shows for a second; the pools copy it.</summary>
        static UIMultiText PickupTextTemplate(string name, Color color)
        {
            var rect = VillagerBuilder.WorldCanvas(name, null, new Vector2(300, 90));
            rect.GetComponent<Canvas>().SortingOrder = 30;
            var label = MenuLayout.Label("Text", rect.Transform, new Vector2(0, 45), new Vector2(300, 90), 64f);
            label.Color = color;
            var multi = rect.GameObject.AddComponent<UIMultiText>();
            multi.texts = new[] { label };
            rect.GameObject.AddComponent<PickupText>();
            // The template itself must not show in the world, so whoever takes a copy has to
            // activate it.
            rect.GameObject.SetActive(false);
            return multi;
        }

        /// <summary>
        /// Builds a two-state machine, Hidden and Shown, driven either by one bool or by a pair of
        /// triggers. A bool keeps the state for as long as it is set, while a trigger is used up by
        /// the transition it fires.
        /// </summary>
        static AnimatorController BuildFadeController(string name, bool byBool)
        {
            var c = new AnimatorController(name);
            if (byBool) c.AddParameter("IsOpen", AnimatorControllerParameterType.Bool);
            else
            {
                c.AddParameter("Open", AnimatorControllerParameterType.Trigger);
                c.AddParameter("Close", AnimatorControllerParameterType.Trigger);
            }
            var layer = c.BaseLayer;
            var hidden = layer.AddState("Hidden", new AnimationClip("Hidden")
                .SetCurve<CanvasGroup>("", nameof(CanvasGroup.Alpha), AnimationCurve.Constant(0, ShardDisplaySeconds, 0)));
            // Alpha rises in a straight line from 0 to 1 over ShardDisplaySeconds, so it is 0.5
            // after 0.125 s. Hidden holds a constant 0 and has no falling curve of its own.
            var shown = layer.AddState("Shown", new AnimationClip("Shown")
                .SetCurve<CanvasGroup>("", nameof(CanvasGroup.Alpha), AnimationCurve.Linear(0, 0, ShardDisplaySeconds, 1)));
            // Starting in Hidden keeps the object unseen until the first Open or IsOpen arrives.
            layer.DefaultState = hidden;
            hidden.AddTransition(shown).If(byBool ? "IsOpen" : "Open");
            if (byBool) shown.AddTransition(hidden).IfNot("IsOpen");
            else shown.AddTransition(hidden).If("Close");
            return c;
        }
    }
}
