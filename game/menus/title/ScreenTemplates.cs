/*
 * Builds the object trees of the controls screen, the credits and the title screen in code. Each
 * public builder creates a menu root, hangs panels and labels below it, stores the pieces in the
 * menu component's fields and returns the root object. TitleTemplates registers these builders
 * under resource paths, so they run when handed out as prefabs rather than at registration. The
 * builders share no changing state; the private helpers make one control picture or one fadeable
 * group per call. Positions are offsets from the parent's centre, with y growing upwards.
 */
using System.Numerics;
using Engine;
using Engine.Cinema;
using Engine.Text;
using Engine.UI;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>The templates of the controls screen, the credits and the title screen.</summary>
    public static class ScreenTemplates
    {
        /// <summary>
        /// This name serves both as the root object's name and as the end of the resource path in
        /// TitleTemplates, so changing it changes the path to load.
        /// </summary>
        public const string ControllerMapName = "ControllerMapMenu";
        public const string CreditsName = "Credits Menu";
        public const string LandingName = "Landing Menu";
        public const float CreditsSeconds = 24f;                   // length of the credits cinematic
        static readonly Vector2 PanelSize = new(1300, 940);        // canvas units
        static readonly Vector2 KeySize = new(110, 90);
        static readonly Color KeyColor = new(0.86f, 0.82f, 0.74f);
        static readonly Color LightText = new(1f, 0.98f, 0.92f);

        // ---- controls screen ----

        public static GameObject BuildControllerMap()
        {
            var menu = MenuLayout.MenuRoot<ControllerMapMenu>(ControllerMapName);
            var root = menu.Transform;
            menu.DestroySelfOnClose = true;
            root.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.45f);
            var box = MenuLayout.Panel("Box", root, Vector2.Zero, PanelSize, MenuLayout.PanelColor).Transform;
            MenuLayout.LocalizedLabel("Title", box, new Vector2(0, 400), new Vector2(1000, 100), 70, "MENU/CONTROLS/Title");

            var keyboard = Picture("Keyboard", box, new[]
            {
                ("W A S D", "MENU/CONTROLS/Move"), ("Space", "MENU/CONTROLS/Jump"), ("E", "MENU/CONTROLS/Interact"),
                ("Esc", "MENU/CONTROLS/Pause"), ("Mouse", "MENU/CONTROLS/Draw"),
            }, out var keyLabels);
            // The W and A keys of the movement cluster carry their own captions, so a layout change relabels them.
            menu.WText = keyLabels[0];
            menu.AText = keyLabels[1];
            // The pictures for keyboard, gamepad, Switch and touch lie on the same spot in the box
            // and come back inactive, so the menu can turn on the one that fits the device.
            menu.keyboardControlLayout = keyboard;
            // Parented to the keyboard picture, so the layout choice shows and hides with it. The
            // five key lines end at y = -90; a sixth would land at -185 and run into this row at
            // -200.
            menu.keyboardMapSelection = SettingsTemplates.ArrowRow("Keyboard Layout", keyboard.Transform, -200, "MENU/CONTROLS/KeyboardLayout");

            menu.xboxControlLayout = Picture("Gamepad", box, new[]
            {
                ("L", "MENU/CONTROLS/Move"), ("A", "MENU/CONTROLS/Jump"), ("X", "MENU/CONTROLS/Interact"),
                ("Menu", "MENU/CONTROLS/Pause"), ("R", "MENU/CONTROLS/Draw"),
            }, out _);
            // Same actions as the gamepad picture, but jump and interact sit on B and Y here
            // instead of A and X.
            menu.switchControlLayout = Picture("Switch", box, new[]
            {
                ("L", "MENU/CONTROLS/Move"), ("B", "MENU/CONTROLS/Jump"), ("Y", "MENU/CONTROLS/Interact"),
                ("+", "MENU/CONTROLS/Pause"), ("R", "MENU/CONTROLS/Draw"),
            }, out _);
            menu.iosControlLayout = Picture("Touch", box, new[]
            {
                ("Tap", "MENU/CONTROLS/Tap"), ("Drag", "MENU/CONTROLS/Draw"),
            }, out _);

            // Hangs on the box and not on a picture, so it stays visible whichever picture is
            // active.
            menu.closeButton = MenuLayout.Button<UIButton>("Back", box, new Vector2(0, -380), new Vector2(320, 96), MenuLayout.YesColor, "MENU/GENERAL/Back");
            menu.closeButton.OpenOnEnable = true;
            return menu.GameObject;
        }

        /// <summary>A controls picture: one line per control, a key cap and what it does. The first key's label is split per letter for W A S D.</summary>
        static GameObject Picture(string name, Transform parent, (string key, string term)[] lines, out TextLabel[] firstKeyLetters)
        {
            var picture = MenuLayout.Rect(name, parent, Vector2.Zero, PanelSize);
            // Gives the out parameter a value even when there are no lines; the result is then an
            // empty array, which must not be indexed.
            firstKeyLetters = Array.Empty<TextLabel>();
            for (int i = 0; i < lines.Length; i++)
            {
                // Lines go down in steps of 95 from 290, so five lines sit at 290, 195, 100, 5 and
                // -90.
                float y = 290 - i * 95;
                var (key, term) = lines[i];
                // A space separates caps: "W A S D" gives four, "Space" gives one. A key name that
                // itself contains a space would be split too.
                var letters = key.Split(' ');
                var labels = new TextLabel[letters.Length];
                for (int k = 0; k < letters.Length; k++)
                {
                    // Long captions widen the cap: "Space" needs 5 * 36 = 180, while "Esc" would
                    // need 108 and stays at the minimum of 110.
                    float width = Math.Max(KeySize.X, 36 * letters[k].Length);
                    // Half the extra width is added to the centre, which keeps the left edge of
                    // the first cap at -435: a 110 cap is centred at -380, a 180 cap at -345. The
                    // step of 125 does not grow with the width, so lines with several caps need
                    // short captions.
                    var cap = MenuLayout.Panel("Key " + letters[k], picture.Transform, new Vector2(-380 + k * 125 + (width - KeySize.X) / 2, y), new Vector2(width, KeySize.Y - 10), KeyColor);
                    labels[k] = MenuLayout.Label("Caption", cap.Transform, Vector2.Zero, new Vector2(width, KeySize.Y - 10), 40);
                    labels[k].Text = letters[k];
                }
                if (i == 0) firstKeyLetters = labels;
                // Centred at 370 and 520 wide, so the text starts at x = 110, clear of the D cap
                // that ends at 50.
                MenuLayout.LocalizedLabel("Action", picture.Transform, new Vector2(370, y), new Vector2(520, 80), 42, term, TextAlignment.Left);
            }
            picture.GameObject.SetActive(false);
            return picture.GameObject;
        }

        // ---- credits ----

        static readonly (string heading, string name)[] CreditLines =
        {
            ("MENU/CREDITS/Design", "MENU/CREDITS/Team"), ("MENU/CREDITS/Programming", "MENU/CREDITS/Team"),
            ("MENU/CREDITS/Art", "MENU/CREDITS/Team"), ("MENU/CREDITS/Music", "MENU/CREDITS/Team"),
        };

        /// <summary>
        /// Lays the credits out as one tall strip behind a mask and gives a CreditsRoll the strip,
        /// its two end positions and the director that times it.
        /// </summary>
        public static GameObject BuildCredits()
        {
            var menu = MenuLayout.MenuRoot<CreditsMenu>(CreditsName);
            var root = menu.Transform;
            menu.DestroySelfOnClose = true;
            root.GameObject.AddComponent<Image>().Color = new Color(0.05f, 0.05f, 0.08f, 1f);

            // The mask clips the strip to the 1920 x 1080 screen area while it travels through.
            var viewport = MenuLayout.Rect("Viewport", root, Vector2.Zero, new Vector2(1920, 1080));
            viewport.GameObject.AddComponent<RectMask2D>();
            // Room for the title, 240 per entry and room for the thanks: 260 + 4 * 240 + 200 =
            // 1420. New entries lengthen the strip, and the positions below follow from this
            // height.
            float height = 260 + CreditLines.Length * 240 + 200;
            var content = MenuLayout.Rect("Roll", viewport.Transform, Vector2.Zero, new Vector2(1400, height));
            var title = MenuLayout.LocalizedLabel("Title", content.Transform, new Vector2(0, height / 2 - 80), new Vector2(1400, 140), 96, "MENU/CREDITS/Title");
            title.GetComponent<TextLabel>().Color = LightText;
            for (int i = 0; i < CreditLines.Length; i++)
            {
                // With a height of 1420 the headings sit at 410, 170, -70 and -310, each with its
                // name 80 lower.
                float y = height / 2 - 300 - i * 240;
                var heading = MenuLayout.LocalizedLabel("Heading", content.Transform, new Vector2(0, y), new Vector2(1400, 80), 48, CreditLines[i].heading);
                heading.GetComponent<TextLabel>().Color = Palette.Gold;
                var name = MenuLayout.LocalizedLabel("Name", content.Transform, new Vector2(0, y - 80), new Vector2(1400, 80), 56, CreditLines[i].name);
                name.GetComponent<TextLabel>().Color = LightText;
            }
            var thanks = MenuLayout.LocalizedLabel("Thanks", content.Transform, new Vector2(0, -height / 2 + 80), new Vector2(1400, 120), 72, "MENU/CREDITS/Thanks");
            thanks.GetComponent<TextLabel>().Color = LightText;

            var director = root.GameObject.AddComponent<CinemaDirector>();
            director.WrapMode = DirectorWrapMode.None;
            // The timeline is given a name and a fixed duration but no tracks, so it acts as a
            // clock for the roll and the menu. The duration does not grow with the strip, so more
            // entries mean a faster roll.
            director.Asset = new TimelineAsset("Credits") { FixedDuration = CreditsSeconds };
            menu.playableDirector = director;
            var roll = root.GameObject.AddComponent<CreditsRoll>();
            roll.director = director;
            roll.content = content;
            // For a height of 1420 this is -1250, which puts the strip's top edge at -540, the
            // lower edge of the screen. EndY mirrors it.
            roll.StartY = -(540 + height / 2);   // just below the screen
            roll.EndY = 540 + height / 2;        // just above it
            // Moves the strip off the screen at once, so it does not stand in the middle before
            // the roll first places it.
            content.AnchoredPosition = new Vector2(0, roll.StartY);

            // Belongs to the root and not to the strip, so it keeps its place while the credits
            // move.
            menu.skipButton = MenuLayout.HoldToSkipButton(root, new Vector2(560, -440), LightText);
            return menu.GameObject;
        }

        // ---- title screen ----

        public static GameObject BuildLanding()
        {
            var menu = MenuLayout.MenuRoot<LandingMenu>(LandingName);
            var root = menu.Transform;
            menu.DestroySelfOnClose = true;
            root.GameObject.AddComponent<Image>().Color = new Color(0.05f, 0.05f, 0.08f, 0.6f);   // the title scene shows through

            // Emblem and name share one group, so a single alpha fades them together.
            menu.logoCanvasGroup = Group("Logo", root, new Vector2(0, 140), new Vector2(900, 500));
            var logo = MenuLayout.Panel("Emblem", menu.logoCanvasGroup.Transform, new Vector2(0, 60), new Vector2(360, 360), Color.White);
            logo.Sprite = SplashLogos.Sketchbook();
            var name = MenuLayout.Label("Name", menu.logoCanvasGroup.Transform, new Vector2(0, -200), new Vector2(900, 140), 120);
            name.Text = "Sketchbound";
            name.Color = LightText;
            name.OutlineWidth = 6f;
            name.OutlineColor = MenuLayout.InkColor;

            menu.legalTextCanvasGroup = GroupLabel("Legal", root, new Vector2(0, -480), 30, "MENU/LANDING/Legal");
            // This label and the "Any Button" label below occupy the same place at y = -280; each
            // has its own group so the menu can swap one for the other.
            menu.loadingTextCG = GroupLabel("Loading", root, new Vector2(0, -280), 48, "MENU/LANDING/Loading");
            menu.anyButtonTextGC = GroupLabel("Any Button", root, new Vector2(0, -280), 56, "MENU/LANDING/PressAnyButton");
            return menu.GameObject;
        }

        static CanvasGroup Group(string name, Transform parent, Vector2 position, Vector2 size)
        {
            var rect = MenuLayout.Rect(name, parent, position, size);
            return rect.GameObject.AddComponent<CanvasGroup>();
        }

        /// <summary>
        /// Wraps a localized label in a group of the same size, so the menu fades the group's alpha
        /// and leaves the text colour alone.
        /// </summary>
        static CanvasGroup GroupLabel(string name, Transform parent, Vector2 position, float fontSize, string term)
        {
            var group = Group(name, parent, position, new Vector2(1600, 100));
            var label = MenuLayout.LocalizedLabel("Text", group.Transform, Vector2.Zero, new Vector2(1600, 100), fontSize, term);
            label.GetComponent<TextLabel>().Color = LightText;
            return group;
        }
    }
}
