/*
 * Assembles the level's interface from code: Build creates the screens under the hub's transform
 * and stores them in the hub's fields. The builders create widgets through the MenuLayout helpers
 * and wire them into the public fields of the screen's component, and the menu builders switch the
 * root off once it is filled. Repeated items, such as bonus lines, toy entries and score numbers,
 * are made as inactive templates without a parent. The pause card and the world-space points label
 * lie outside Build: Register offers the first through the resource registry, and PointsLabel
 * makes a new object per call.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Text;
using Engine.UI;
using Vantor.MenuSystem;

namespace Vantor.UI
{
    /// <summary>
    /// The level hub's screens built in code: the HUD, the intro card, the play-mode build button, the
    /// failure card, the tally, the popup and the floating score number; the pause card as a template a
    /// scene may place. Positions are canvas units from the middle of a 1920 x 1080 screen.
    /// </summary>
    public static class GameplayTemplates
    {
        public const string PauseMenuPath = MenuManager.MenuPath + "GameplayPauseMenu";
        public const float EndScoreSpeed = 1500f;          // count-up: about 750 points a game second
        public const float RewardScaleTime = 0.35f;        // seconds of a reward's pop-in
        public const float RewardOvershoot = 1.15f;        // the pop-in's peak scale
        public const float PopSeconds = 0.25f;             // the play-mode counter's pulse
        public const float PopScale = 1.3f;

        /// <summary>
        /// Shared by the text buttons of the cards. With centres at x -220 and 220, two of them
        /// leave a gap of 440 - 300 = 140 units.
        /// </summary>
        static readonly Vector2 ButtonSize = new(300, 100);
        static readonly Color BoxColor = new(1f, 0.97f, 0.88f);
        static readonly Color CardDim = new(0f, 0f, 0f, 0.45f);
        const float StarSize = 150f;

        /// <summary>The score-number tiers: white to gold from 1 point, greener from 100, bluer from 300, a hot pink from 600.</summary>
        public static readonly ColorTier[] ScoreTiers =
        {
            new(1, new TextGradient(Color.White, new Color(1f, 0.85f, 0.35f))),
            new(100, new TextGradient(new Color(0.85f, 1f, 0.7f), new Color(0.3f, 0.8f, 0.3f))),
            new(300, new TextGradient(new Color(0.75f, 0.9f, 1f), new Color(0.25f, 0.5f, 0.95f))),
            new(600, new TextGradient(new Color(1f, 0.8f, 0.95f), new Color(0.9f, 0.25f, 0.55f))),
        };

        /// <summary>
        /// Registers a factory, not a finished object: the card is built when the lambda runs, with
        /// a null root, so CardMenu leaves it without a parent. Call this before anything loads
        /// PauseMenuPath.
        /// </summary>
        public static void Register() => Resources.RegisterPrefab(PauseMenuPath, () => PauseMenu(null).GameObject);

        /// <summary>Every screen of the hub under its canvas root, each hidden until the level opens it.</summary>
        public static void Build(GameplayUI hub)
        {
            var root = hub.Transform;
            hub.GameObject.AddComponent<GlobalLocalParamManager>();
            hub.StatsDisplay = Hud(root);
            hub.playModeUI = PlayMode(root);
            hub.introMenu = Intro(root);
            hub.failUI = Fail(root);
            hub.levelCompleteUI = LevelComplete(root);
            hub.safetyMenu = SafetySystem(root);
            hub.popupMenu = MenuTemplates.BuildPopup(root);
            hub.scoreNumberPopupPrefab = ScoreNumber();
            hub.colorGradients = ScoreTiers;
        }

        /// <summary>
        /// Pins a rect by its own top edge to the middle of its parent's top edge. Vertical
        /// positions then count from there and are negative going down: y -20 puts the top 20 units
        /// below the parent's. The same rect is returned so that the call can wrap its creation.
        /// </summary>
        static RectTransform AtTop(RectTransform rect)
        {
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            return rect;
        }

        /// <summary>
        /// Makes a single-line label wrapped in a UIMultiText. A term or a parameter set selects
        /// the localized kind, which text driven by SetTerm needs, such as the intro's title; with
        /// neither, the label is a plain one for text written by code, such as scores and prices.
        /// </summary>
        static UIMultiText Text(Transform parent, string name, Vector2 at, Vector2 size, float fontSize, string term = null, LocalizationParams parameters = null)
        {
            var label = term != null || parameters != null
                ? MenuLayout.LocalizedLabel(name, parent, at, size, fontSize, term).GetComponent<TextLabel>()
                : MenuLayout.Label(name, parent, at, size, fontSize);
            // With wrapping off a long text stays on one line whatever the width in size.
            // Descriptions that may need several lines go through MenuLayout.Wrapped instead of
            // this helper.
            label.WordWrapping = false;
            var multi = MenuLayout.MultiText(label);
            // The callers put the parameter set on the label's parent, not on the label, so the
            // multi-text is handed it directly.
            if (parameters != null) multi.paramsMangs = new[] { parameters };
            return multi;
        }

        // ---- HUD ----

        static ScoreDisplay Hud(Transform root)
        {
            var hudRect = MenuLayout.Rect("HUD", root, Vector2.Zero, Vector2.Zero);
            MenuLayout.Stretch(hudRect);
            var hud = hudRect.GameObject.AddComponent<ScoreDisplay>();

            // The column hangs 20 units below the screen's top edge. The stats bar, the gap and
            // the goal box take 90 + 16 + 80 = 186 of its 300 units, which leaves room for a
            // further row.
            hud.topLayoutGroup = AtTop(MenuLayout.Rect("Top", hudRect.Transform, new Vector2(0, -20), new Vector2(1000, 300)));
            var column = hud.topLayoutGroup.GameObject.AddComponent<VerticalLayoutGroup>();
            column.ChildAlignment = TextAnchor.UpperCenter;
            // The group only positions its children; with control and expansion off they keep the
            // sizes given at creation. The other layout groups here are set up the same way, so to
            // resize a box, change its own size and not the group.
            column.ChildControlWidth = column.ChildControlHeight = false;
            column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
            column.Spacing = 16;

            // The three boxes and two gaps need 300 + 220 + 220 + 2 * 24 = 788 of the 900 units; a
            // wider or additional box has to fit in the remaining 112.
            hud.statsBarParent = MenuLayout.Rect("Stats Bar", hud.topLayoutGroup.Transform, Vector2.Zero, new Vector2(900, 90));
            var row = hud.statsBarParent.GameObject.AddComponent<HorizontalLayoutGroup>();
            row.ChildAlignment = TextAnchor.MiddleCenter;
            row.ChildControlWidth = row.ChildControlHeight = false;
            row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
            row.Spacing = 24;

            // A box in the bar is created at zero because the row places it, while its picture and
            // text are placed by hand around the box's own middle.
            hud.scoreBoxParent = MenuLayout.Panel("Score Box", hud.statsBarParent.Transform, Vector2.Zero, new Vector2(300, 90), BoxColor).RectTransform;
            MenuLayout.Panel("Star", hud.scoreBoxParent.Transform, new Vector2(-110, 0), new Vector2(64, 64), Color.White).Sprite = MenuPictures.Star;
            hud.scoreText = Text(hud.scoreBoxParent.Transform, "Score", new Vector2(35, 0), new Vector2(210, 80), 56);

            hud.timerBoxParent = MenuLayout.Panel("Timer Box", hud.statsBarParent.Transform, Vector2.Zero, new Vector2(220, 90), BoxColor).RectTransform;
            MenuLayout.Panel("Clock", hud.timerBoxParent.Transform, new Vector2(-75, 0), new Vector2(56, 56), Color.White).Sprite = HudPictures.Clock;
            hud.timerMinText = Text(hud.timerBoxParent.Transform, "Minutes", new Vector2(-5, 0), new Vector2(60, 80), 56);
            // Minutes and seconds are separate texts around a fixed colon, so either can change
            // without moving the other. The seconds reach from x 25 to 105, just inside the box's
            // half width of 110.
            MenuLayout.Label("Colon", hud.timerBoxParent.Transform, new Vector2(22, 4), new Vector2(20, 80), 56).Text = ":";
            hud.timerSecText = Text(hud.timerBoxParent.Transform, "Seconds", new Vector2(65, 0), new Vector2(80, 80), 56);

            hud.coinBoxParent = MenuLayout.Panel("Coin Box", hud.statsBarParent.Transform, Vector2.Zero, new Vector2(220, 90), BoxColor).RectTransform;
            MenuLayout.Panel("Coin", hud.coinBoxParent.Transform, new Vector2(-70, 0), new Vector2(64, 64), Color.White).Sprite = MenuPictures.Coin;
            hud.coinCountText = Text(hud.coinBoxParent.Transform, "Coins", new Vector2(30, 0), new Vector2(140, 80), 56);

            var goal = MenuLayout.Panel("Goal Box", hud.topLayoutGroup.Transform, Vector2.Zero, new Vector2(900, 80), BoxColor);
            hud.goalParent = goal.RectTransform;
            var goalRow = goal.GameObject.AddComponent<HorizontalLayoutGroup>();
            goalRow.ChildAlignment = TextAnchor.MiddleCenter;
            goalRow.ChildControlWidth = goalRow.ChildControlHeight = false;
            goalRow.ChildForceExpandWidth = goalRow.ChildForceExpandHeight = false;
            goalRow.Spacing = 20;
            goalRow.Padding = new RectOffset(24, 24, 8, 8);
            // The fitter replaces the starting width of 900 with what the content needs: padding,
            // text, gap, counter and padding give 24 + 700 + 20 + 130 + 24 = 898. Only the width
            // is fitted; the height stays 80, which is the 64 of the children plus 8 above and
            // below.
            hud.sizeFitter = goal.GameObject.AddComponent<ContentSizeFitter>();
            hud.sizeFitter.HorizontalFit = FitMode.PreferredSize;
            var goalParams = goal.GameObject.AddComponent<LocalizationParams>();
            hud.goalText = Text(goal.Transform, "Goal", Vector2.Zero, new Vector2(700, 64), 40, "", goalParams);
            // The goal line cannot wrap, so a long translation shrinks from 40 towards 24 to stay
            // within its 700 units. Indexing texts[0] relies on the multi-text already holding the
            // label that Text made for it.
            hud.goalText.texts[0].EnableAutoSizing = true;
            hud.goalText.texts[0].FontSizeMin = 24f;
            hud.goalText.texts[0].FontSizeMax = 40f;
            hud.goalCounterParent = MenuLayout.Panel("Goal Counter", goal.Transform, Vector2.Zero, new Vector2(130, 64), Palette.Gold).RectTransform;
            hud.goalCounterText = Text(hud.goalCounterParent.Transform, "Count", Vector2.Zero, new Vector2(120, 60), 40);

            // This counter is a child of the HUD itself, not of the top column, so it keeps its
            // own place at the upper left. It covers x -890 to -630 and y 385 to 495, inside the
            // half screen of 960 by 540.
            var counter = MenuLayout.Panel("Play Goal Counter", hudRect.Transform, new Vector2(-760, 440), new Vector2(260, 110), BoxColor);
            hud.playmodeGoalCounterParent = counter.RectTransform;
            hud.playmodeGoalCounterIcon = MenuLayout.Panel("Icon", counter.Transform, new Vector2(-70, 0), new Vector2(80, 80), Color.White);
            // The icon image above gets no sprite here; both pictures are stored on the display,
            // which has to assign one of them before the counter is shown.
            hud.triggerZoneIcon = HudPictures.TriggerZone;
            hud.defeatIcon = HudPictures.Defeat;
            hud.playmodeGoalCounterText = Text(counter.Transform, "Count", new Vector2(45, 0), new Vector2(150, 90), 56);
            hud.playModeGoalAnimator = counter.GameObject.AddComponent<Animator>();
            hud.playModeGoalAnimator.Controller = PopController;
            // Only the counter is switched off, and only after its wiring is done. The HUD's root
            // is left active by this method, unlike the menus built below.
            counter.GameObject.SetActive(false);
            return hud;
        }

        /// <summary>
        /// Filled on the first read of PopController and kept afterwards, so each HUD built later
        /// shares the same controller. A change made to it at run time would reach them all.
        /// </summary>
        static AnimatorController popController;

        /// <summary>The play-mode counter's "Pop": a quick swell and back.</summary>
        static AnimatorController PopController => popController ??= BuildPop();

        /// <summary>
        /// Builds a machine of two states: Idle, which has no clip, and Pop, which plays the swell
        /// once. The trigger name comes from ScoreDisplay, so the code that fires it and the
        /// transitions that wait for it cannot drift apart.
        /// </summary>
        static AnimatorController BuildPop()
        {
            var c = new AnimatorController("Goal Pop");
            c.AddParameter(ScoreDisplay.PopTrigger, AnimatorControllerParameterType.Trigger);
            // With PopSeconds 0.25 and PopScale 1.3 the scale peaks at 0.25 * 0.4 = 0.1 seconds
            // and is back at 1 after 0.25. Starting and ending at 1 avoids a jump when Idle takes
            // over.
            var swell = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(PopSeconds * 0.4f, PopScale), new Keyframe(PopSeconds, 1f));
            var clip = new AnimationClip("Pop")
                .SetCurve<Transform>("", "LocalScale.X", swell)
                .SetCurve<Transform>("", "LocalScale.Y", swell);
            var layer = c.BaseLayer;
            var idle = layer.AddState("Idle");
            var pop = layer.AddState("Pop", clip);
            // Idle is the default, so the counter does not pulse merely because it was activated.
            layer.DefaultState = idle;
            idle.AddTransition(pop).If(ScoreDisplay.PopTrigger);
            // The transition to itself restarts the swell when another trigger arrives during a
            // pulse, so quick successive counts each show instead of waiting for Idle.
            pop.AddTransition(pop).If(ScoreDisplay.PopTrigger);
            // Exit time is a share of the clip, so 1 means its end: the pulse plays out in full
            // before returning to Idle.
            pop.AddTransition(idle).WithExitTime(1f);
            return c;
        }

        /// <summary>A hidden screen of the hub: a paper card in the middle over the dimmed level.</summary>
        static T CardMenu<T>(string name, Transform root, Vector2 cardSize, out Transform card) where T : Menu, new()
        {
            // Contents belong under the card handed out, not under the menu. The root is still
            // active on return, so each caller fills the card and then switches the root off
            // itself.
            var menu = MenuLayout.MenuRoot<T>(name);
            // A null root leaves the menu without a parent, as the pause card's factory needs.
            // Passing false keeps the local placement, so the menu takes its position from the
            // canvas root instead of holding its old place in the world.
            if (root != null) menu.Transform.SetParent(root, false);
            menu.DisableOnClose = true;
            // The dimming image sits on the menu's root and the card is its child, so the dimming
            // is drawn behind the card and covers the level.
            menu.GameObject.AddComponent<Image>().Color = CardDim;
            card = MenuLayout.Panel("Card", menu.Transform, Vector2.Zero, cardSize, MenuLayout.PanelColor).Transform;
            return menu;
        }

        // ---- play mode ----

        static PlayModeUI PlayMode(Transform root)
        {
            // Built on MenuRoot and not on CardMenu because the level has to stay visible and
            // undimmed while it plays; the screen holds nothing but one button.
            var menu = MenuLayout.MenuRoot<PlayModeUI>("Play Mode UI");
            menu.Transform.SetParent(root, false);
            menu.DisableOnClose = true;
            // The button has no caption term, as the hammer picture stands in for it. Together
            // with its ring of 220 units it reaches x 910 and y -510, so it can move only 50 units
            // right or 30 down before leaving the screen.
            var button = MenuLayout.Button<UIButton>("Build Button", menu.Transform, new Vector2(800, -400), new Vector2(180, 180), MenuLayout.PlainButtonColor, null, "MENU_CONFIRM");
            button.displayImage.Sprite = BuildModeTemplates.RoundFace("Build Button");   // round as build mode's own buttons
            MenuLayout.Panel("Hammer", button.Transform, Vector2.Zero, new Vector2(110, 110), Color.White).Sprite = HudPictures.Build;
            menu.buildModeButton = button;
            var ring = MenuLayout.Panel("Ring", button.Transform, Vector2.Zero, new Vector2(220, 220), Palette.Gold);
            ring.Sprite = HudPictures.Ring;
            // A radial fill from 0 makes the ring invisible at rest and lets it grow around the
            // button as the amount rises to 1. At 220 units against the button's 180 it stands out
            // by 20 on each side.
            ring.Type = ImageType.Filled;
            ring.FillMethod = FillMethod.Radial360;
            ring.FillAmount = 0f;
            // The ring is a child drawn over the button; as a raycast target it would take the
            // pointer away from the button that has to be held.
            ring.RaycastTarget = false;
            var hold = button.GameObject.AddComponent<UIHoldButton>();
            hold.fillRing = ring;
            menu.buildModeHoldButton = hold;
            button.GameObject.AddComponent<BuildHoldPointer>().playModeUI = menu;
            MenuLayout.HiddenUntilOpened(button);
            menu.GameObject.SetActive(false);
            return menu;
        }

        // ---- intro ----

        static GameplayIntro Intro(Transform root)
        {
            // The contents run from y 355, the title's top edge, to -350, the play button's lower
            // edge. That leaves at least 25 units to the card's edges at 380 and -380.
            var menu = CardMenu<GameplayIntro>("Gameplay Intro", root, new Vector2(1100, 760), out var card);
            menu.levelTitleText = Text(card, "Title", new Vector2(0, 300), new Vector2(1040, 110), 72, "");
            // This holder is what SetUpData shows or hides, so the stage label and the parameters
            // it uses come and go together on story and other levels.
            var stages = MenuLayout.Rect("Stage Count", card, new Vector2(0, 215), new Vector2(600, 60));
            menu.stageCountParent = stages;
            menu.stagesParam = stages.GameObject.AddComponent<LocalizationParams>();
            MenuLayout.LocalizedLabel("Stages", stages.Transform, Vector2.Zero, new Vector2(600, 60), 40, "LEVEL/STAGE");
            menu.goalIconImg = MenuLayout.Panel("Goal Icon", card, new Vector2(0, 80), new Vector2(170, 170), Color.White);
            // No term yet, because SetUpData picks it by goal type. One object serves both fields:
            // goalTypeLoc changes its term and goalTypeText its colour.
            var goalTitle = MenuLayout.LocalizedLabel("Goal Title", card, new Vector2(0, -45), new Vector2(1000, 80), 56, null);
            menu.goalTypeLoc = goalTitle;
            menu.goalTypeText = goalTitle.GetComponent<TextLabel>();
            var description = MenuLayout.Rect("Goal Description", card, new Vector2(0, -150), new Vector2(980, 120));
            // As with the stage count, the parameter set sits on the label's parent and is not
            // handed over explicitly the way Text does it. Keep the label beneath it when
            // rearranging the card.
            menu.goalParam = description.GameObject.AddComponent<LocalizationParams>();
            menu.goalDescriptionLoc = MenuLayout.Wrapped(MenuLayout.LocalizedLabel("Text", description.Transform, Vector2.Zero, new Vector2(980, 120), 40, null));
            menu.playButton = MenuLayout.Button<UIButton>("Play", card, new Vector2(0, -300), ButtonSize, MenuLayout.YesColor, "LEVEL/INTRO/Play", "MENU_CONFIRM");
            // The button does not open by itself: GameplayIntro opens it in MenuOpenedComplete,
            // once the card has finished opening.
            MenuLayout.HiddenUntilOpened(menu.playButton);
            menu.FirstSelectedObject = menu.playButton.GameObject;
            menu.GameObject.SetActive(false);
            return menu;
        }

        // ---- failure ----

        static GameplayFailUI Fail(Transform root)
        {
            var menu = CardMenu<GameplayFailUI>("Gameplay Fail UI", root, new Vector2(1000, 640), out var card);
            // The title has no term until InitializeFailScreen supplies the level's name. The
            // failure line starts with its term and gets the same one again at each opening.
            menu.titleTextLoc = MenuLayout.LocalizedLabel("Title", card, new Vector2(0, 230), new Vector2(940, 110), 72, null);
            menu.failTextLoc = MenuLayout.Wrapped(MenuLayout.LocalizedLabel("Failure", card, new Vector2(0, 90), new Vector2(900, 130), 48, GameplayFailUI.FailTerm));
            menu.failTextLoc.GetComponent<TextLabel>().Color = new Color(0.7f, 0.25f, 0.22f);
            menu.scoreDisplayParent = MenuLayout.Rect("Score", card, new Vector2(0, -50), new Vector2(800, 90));
            menu.finalScoreText = Text(menu.scoreDisplayParent.Transform, "Final", new Vector2(-150, 0), new Vector2(280, 80), 56);
            MenuLayout.Label("Slash", menu.scoreDisplayParent.Transform, Vector2.Zero, new Vector2(40, 80), 56).Text = "/";
            menu.goalScoreText = Text(menu.scoreDisplayParent.Transform, "Goal", new Vector2(150, 0), new Vector2(280, 80), 56);
            // The score line is shown only by SetScoreFail, so a failure on a level where nobody
            // calls that method appears without numbers.
            menu.scoreDisplayParent.GameObject.SetActive(false);
            menu.townButton = MenuLayout.Button<UIButton>("Town", card, new Vector2(-220, -220), ButtonSize, MenuLayout.NoColor, "LEVEL/FAIL/Town", "MENU_CANCEL");
            menu.replayButton = MenuLayout.Button<UIButton>("Replay", card, new Vector2(220, -220), ButtonSize, MenuLayout.YesColor, "LEVEL/FAIL/Replay", "MENU_CONFIRM");
            // GameplayFailUI has no code of its own that opens these buttons, so they open when
            // enabled. Its controller handlers test ButtonOpen and would ignore a press on a
            // button that stayed closed.
            foreach (var b in new[] { menu.townButton, menu.replayButton }) b.OpenOnEnable = true;
            // Focus starts on the retry, which is also what Cancel on the controller triggers in
            // GameplayFailUI.
            menu.FirstSelectedObject = menu.replayButton.GameObject;
            menu.GameObject.SetActive(false);
            return menu;
        }

        // ---- pause ----

        static GameplayPauseMenu PauseMenu(Transform root)
        {
            var menu = CardMenu<GameplayPauseMenu>("Gameplay Pause Menu", root, new Vector2(900, 560), out var card);
            MenuLayout.LocalizedLabel("Heading", card, new Vector2(0, 200), new Vector2(840, 90), 64, "MENU/PAUSE/Title");
            // A plain label, since InitializePauseMenu writes a finished name into its Text and
            // not a term to look up.
            menu.pauseLevelName = MenuLayout.Label("Level", card, new Vector2(0, 90), new Vector2(840, 80), 48);
            menu.returnButton = MenuLayout.Button<UIButton>("Return", card, new Vector2(-200, -170), ButtonSize, MenuLayout.NoColor, "MENU/PAUSE/Return", "MENU_CANCEL");
            menu.closeButton = MenuLayout.Button<UIButton>("Close", card, new Vector2(200, -170), ButtonSize, MenuLayout.YesColor, "MENU/PAUSE/Close", "MENU_CONFIRM");
            // As on the failure card, the menu class does not open its buttons itself, so they
            // have to open when enabled.
            foreach (var b in new[] { menu.returnButton, menu.closeButton }) b.OpenOnEnable = true;
            menu.GameObject.SetActive(false);
            return menu;
        }

        // ---- tally ----

        static LevelCompleteUI LevelComplete(Transform root)
        {
            // Holds two alternative panels under one root: Challenge with stars, scores, bonus
            // lines and rewards, and Story with a title and a closing text. The coin counter is a
            // child of the root and not of a panel, so it stays whichever of the two is shown.
            var menu = MenuLayout.MenuRoot<LevelCompleteUI>("Level Complete UI");
            menu.Transform.SetParent(root, false);
            menu.DisableOnClose = true;
            menu.endScoreSpeed = EndScoreSpeed;
            menu.rewardScaleTime = RewardScaleTime;
            // The keys run from 0 to 1 and not in seconds; the duration is kept apart in
            // rewardScaleTime. A reward grows from nothing to 1.15 at 0.7 and settles at 1. The
            // last key has to stay 1, or rewards would come to rest at the wrong size.
            menu.rewardPopInCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.7f, RewardOvershoot), new Keyframe(1f, 1f));
            var t = menu.Transform;

            // In the screen's corner beside the card (its edge 700 out), not over it.
            var coins = MenuLayout.Panel("Coin Counter", t, new Vector2(830, 470), new Vector2(240, 100), BoxColor).Transform;
            MenuLayout.Panel("Coin", coins, new Vector2(-75, 0), new Vector2(64, 64), Color.White).Sprite = MenuPictures.Coin;
            menu.riraCoinText = Text(coins, "Count", new Vector2(35, 0), new Vector2(150, 90), 56);

            var challenge = MenuLayout.Rect("Challenge", t, Vector2.Zero, new Vector2(1400, 940));
            menu.challengeParentCanvas = challenge.GameObject.AddComponent<Canvas>();
            var c = challenge.Transform;
            // Here the card is a sibling of the contents and not their parent. It has to be
            // created first, or it would be drawn over them.
            MenuLayout.Panel("Card", c, Vector2.Zero, new Vector2(1400, 940), MenuLayout.PanelColor);
            menu.challengeLevelTitle = MenuLayout.LocalizedLabel("Title", c, new Vector2(0, 400), new Vector2(1300, 100), 72, null);
            menu.starDisplays = new StarDisplay[3];
            // The step is 150 + 30 = 180 units, which puts the stars at x -180, 0 and 180. The
            // middle one is raised by 20, to y 290 against 270 for its neighbours.
            for (int i = 0; i < 3; i++)
                menu.starDisplays[i] = LevelBookTemplates.BuildStarDisplay("Star " + (i + 1), c, new Vector2((i - 1) * (StarSize + 30), 270 + (i == 1 ? 20 : 0)), StarSize);
            MenuLayout.LocalizedLabel("Score Heading", c, new Vector2(-320, 140), new Vector2(500, 60), 40, "MENU/END/Score");
            menu.finalScoreText = Text(c, "Score", new Vector2(-320, 70), new Vector2(500, 100), 84);
            MenuLayout.LocalizedLabel("High Score Heading", c, new Vector2(320, 140), new Vector2(500, 60), 40, "MENU/END/HighScore");
            menu.highScoreText = Text(c, "High Score", new Vector2(320, 70), new Vector2(500, 100), 64);

            // Lines are 60 units high with 6 between them, so four take 4 * 60 + 3 * 6 = 258 of
            // the 280 units; a fifth would need 324 and run out of the area.
            menu.bonusPointDisplayParent = MenuLayout.Rect("Bonus Lines", c, new Vector2(-320, -140), new Vector2(600, 280));
            var lines = menu.bonusPointDisplayParent.GameObject.AddComponent<VerticalLayoutGroup>();
            lines.ChildAlignment = TextAnchor.UpperCenter;
            lines.ChildControlWidth = lines.ChildControlHeight = false;
            lines.ChildForceExpandWidth = lines.ChildForceExpandHeight = false;
            lines.Spacing = 6;
            menu.bonusPointsDisplayPrefab = BonusLine();
            menu.rewardDisplayParent = MenuLayout.Rect("Rewards", c, new Vector2(320, -140), new Vector2(780, 340));
            var rewards = menu.rewardDisplayParent.GameObject.AddComponent<HorizontalLayoutGroup>();
            rewards.ChildAlignment = TextAnchor.MiddleCenter;
            rewards.ChildControlWidth = rewards.ChildControlHeight = false;
            rewards.ChildForceExpandWidth = rewards.ChildForceExpandHeight = false;
            rewards.Spacing = 14;
            // Serves only as a template: it has no parent and is switched off, so a copy must be
            // given a parent and activated before it shows.
            menu.rewardDisplayPrefab = RewardDisplayUI.BuildTemplate("Reward", null, Vector2.Zero);
            menu.rewardDisplayPrefab.GameObject.SetActive(false);
            menu.villageButton = MenuLayout.Button<UIButton>("Village", c, new Vector2(-220, -390), ButtonSize, MenuLayout.NoColor, "MENU/END/Village", "MENU_CANCEL");
            menu.replayButton = MenuLayout.Button<UIButton>("Replay", c, new Vector2(220, -390), ButtonSize, MenuLayout.YesColor, "MENU/END/Replay", "MENU_CONFIRM");

            var story = MenuLayout.Rect("Story", t, Vector2.Zero, new Vector2(1200, 700));
            menu.storyParentCanvas = story.GameObject.AddComponent<Canvas>();
            MenuLayout.Panel("Card", story.Transform, Vector2.Zero, new Vector2(1200, 700), MenuLayout.PanelColor);
            // Title and closing text depend on the level played, so both start without a term and
            // need one set before the panel is shown.
            menu.storyLevelTitle = MenuLayout.LocalizedLabel("Title", story.Transform, new Vector2(0, 240), new Vector2(1100, 110), 72, null);
            menu.storyWinDescText = MenuLayout.Wrapped(MenuLayout.LocalizedLabel("Win", story.Transform, new Vector2(0, 30), new Vector2(1050, 260), 44, null));
            menu.continueButton = MenuLayout.Button<UIButton>("Continue", story.Transform, new Vector2(0, -250), ButtonSize, MenuLayout.YesColor, "MENU/END/Continue", "MENU_CONFIRM");
            // Unlike the buttons of the failure card, these are not set to open when enabled, so
            // the screen has to open the ones that belong to the panel it shows.
            MenuLayout.HiddenUntilOpened(menu.villageButton, menu.replayButton, menu.continueButton);
            // Both panels are switched off separately from the root. Activating the menu alone
            // therefore shows neither of them; one has to be chosen.
            challenge.GameObject.SetActive(false);
            story.GameObject.SetActive(false);
            menu.GameObject.SetActive(false);
            return menu;
        }

        static BonusPointsDisplay BonusLine()
        {
            // A template for one row of the tally, as wide as the bonus column that receives the
            // copies. The parameters sit on the row and the label beneath it, so each copy carries
            // its own values.
            var rect = MenuLayout.Rect("Bonus Line", null, Vector2.Zero, new Vector2(600, 60));
            var line = rect.GameObject.AddComponent<BonusPointsDisplay>();
            var parameters = rect.GameObject.AddComponent<LocalizationParams>();
            line.bonusPointsText = Text(rect.Transform, "Text", Vector2.Zero, new Vector2(600, 60), 40, "", parameters);
            rect.GameObject.SetActive(false);
            return line;
        }

        // ---- extra-slot purchase ----

        static readonly Vector2 EntrySize = new(170, 170);

        static SafetySystemDisplay SafetySystem(Transform root)
        {
            // Dims the level as CardMenu does but builds its own background, because the cloud
            // changes its height and needs a top pivot, which a centred card does not have.
            var menu = MenuLayout.MenuRoot<SafetySystemDisplay>("Safety System Display");
            menu.Transform.SetParent(root, false);
            menu.DisableOnClose = true;
            menu.GameObject.AddComponent<Image>().Color = CardDim;
            var t = menu.Transform;

            // The cloud hangs from its top edge and grows downward with the second row; its buttons ride its foot.
            var cloud = MenuLayout.Panel("Cloud", t, new Vector2(0, 380), new Vector2(1240, SafetySystemDisplay.ShortHeight), new Color(0.95f, 0.97f, 1f));
            menu.cloudBackgroundRT = cloud.RectTransform;
            // The pivot change turns y 380 from the cloud's middle into its top edge, so setting
            // another height moves only the foot.
            menu.cloudBackgroundRT.Pivot = new Vector2(0.5f, 1f);
            menu.buttonSharedParent = menu.cloudBackgroundRT;
            var c = cloud.Transform;
            AtTop(MenuLayout.LocalizedLabel("Title", c, new Vector2(0, -20), new Vector2(1100, 80), 52, "LEVEL/SAFETY/Title").GetComponent<RectTransform>());
            // Each row is 190 units high. The first covers 120 to 310 units below the cloud's top
            // and the second 340 to 530, which leaves 30 between them.
            menu.purchaseSelectionParentRow1 = Row(c, "Row 1", -120);
            menu.purchaseSelectionParentRow2 = Row(c, "Row 2", -340);
            menu.notEnoughRiraBlocker = MenuLayout.Panel("Not Enough", c, Vector2.Zero, new Vector2(1180, 230), new Color(0.3f, 0.3f, 0.35f, 0.75f)).RectTransform;
            // Placed after AtTop so that the position counts from the cloud's top. The panel
            // covers 110 to 340 units below it, which hides the first row entirely and ends where
            // the second begins. Being created after the rows, it is drawn over them.
            AtTop(menu.notEnoughRiraBlocker).AnchoredPosition = new Vector2(0, -110);
            var blocked = MenuLayout.Wrapped(MenuLayout.LocalizedLabel("Text", menu.notEnoughRiraBlocker.Transform, Vector2.Zero, new Vector2(1100, 200), 48, "LEVEL/SAFETY/NotEnough"));
            blocked.GetComponent<TextLabel>().Color = Color.White;

            menu.cancelUIButton = MenuLayout.Button<UIButton>("Cancel", c, Vector2.Zero, ButtonSize, MenuLayout.NoColor, "LEVEL/SAFETY/Cancel", "MENU_CANCEL");
            // Uses the button's own RectTrans when it is filled and looks the component up
            // otherwise, so the placement does not depend on the button having been initialised
            // yet.
            AtFoot(menu.cancelUIButton.RectTrans ?? menu.cancelUIButton.GetComponent<RectTransform>(), new Vector2(-220, 80));
            // Cancelling is possible as soon as the screen is enabled, while the purchase button
            // below stays hidden until something opens it.
            menu.cancelUIButton.OpenOnEnable = true;
            // No caption term: the coin picture and the price text added below are the button's
            // caption.
            menu.purchaseUIButton = MenuLayout.Button<UIButton>("Purchase", c, Vector2.Zero, ButtonSize, MenuLayout.YesColor, null, "MENU_CONFIRM");
            AtFoot(menu.purchaseUIButton.GetComponent<RectTransform>(), new Vector2(220, 80));
            var coin = MenuLayout.Panel("Coin", menu.purchaseUIButton.Transform, new Vector2(-70, 0), new Vector2(70, 70), Color.White);
            coin.Sprite = MenuPictures.Coin;
            menu.buttonCoinTarget = coin.RectTransform;
            menu.purchaseButtonPriceText = Text(menu.purchaseUIButton.Transform, "Price", new Vector2(40, 0), new Vector2(150, 90), 56);
            MenuLayout.HiddenUntilOpened(menu.purchaseUIButton);

            var counter = MenuLayout.Panel("Coin Counter", t, new Vector2(760, 470), new Vector2(300, 100), BoxColor);
            menu.riraCoinParentRT = counter.RectTransform;
            MenuLayout.Panel("Coin", counter.Transform, new Vector2(-95, 0), new Vector2(72, 72), Color.White).Sprite = MenuPictures.Coin;
            menu.riraCoinText = MenuLayout.Label("Count", counter.Transform, new Vector2(35, 0), new Vector2(200, 90), 56);

            // Created after the cloud and the coin counter, so coins placed under this parent are
            // drawn in front of both. Adding later siblings to the root would put them over the
            // coins.
            menu.MovingCoinParent = MenuLayout.Rect("Moving Coins", t, Vector2.Zero, Vector2.Zero);
            MenuLayout.Stretch(menu.MovingCoinParent);
            var flying = MenuLayout.Panel("Moving Coin", null, Vector2.Zero, new Vector2(60, 60), Color.White);
            flying.Sprite = MenuPictures.Coin;
            // Coins pass over the buttons, so they must not catch the pointer.
            flying.RaycastTarget = false;
            flying.GameObject.SetActive(false);
            menu.MovingCoinPrefab = flying.RectTransform;
            // Both curves run over a progress of 0 to 1. The position eases in and out, while the
            // scale goes from 0 to full size halfway and back to 0, so a coin neither pops up at
            // its start nor vanishes abruptly at its end.
            menu.MovingCoinCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
            menu.MovingCoinScaleCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
            menu.purchaseSelectionPrefab = PurchaseEntry();
            menu.GameObject.SetActive(false);
            return menu;
        }

        /// <summary>
        /// Makes an empty row whose y is the distance from the cloud's top edge, negative going
        /// down. Six entries of 170 with gaps of 30 take 6 * 170 + 5 * 30 = 1170 of the 1180 units,
        /// so a seventh would overflow.
        /// </summary>
        static RectTransform Row(Transform cloud, string name, float y)
        {
            var row = AtTop(MenuLayout.Rect(name, cloud, Vector2.Zero, new Vector2(1180, 190)));
            row.AnchoredPosition = new Vector2(0, y);
            var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.ChildAlignment = TextAnchor.MiddleCenter;
            layout.ChildControlWidth = layout.ChildControlHeight = false;
            layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
            layout.Spacing = 30;
            return row;
        }

        /// <summary>
        /// The counterpart of AtTop for the cloud's buttons: anchored to the lower edge, they
        /// follow it when the height changes. The pivot is left alone, so y 80 is the height of the
        /// button's pivot above the foot, not of its lower edge.
        /// </summary>
        static void AtFoot(RectTransform rect, Vector2 at)
        {
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
            rect.AnchoredPosition = at;
        }

        static PurchaseSelectionUI PurchaseEntry()
        {
            // A template for one selectable toy. It has no caption, as the toy's picture is put on
            // the button's own image.
            var entry = MenuLayout.Button<PurchaseSelectionUI>("Toy Entry", null, Vector2.Zero, EntrySize, Color.White, null, "MENU_SELECT");
            // Both fields refer to the same image, so a sprite or colour set through one also
            // shows through the other.
            entry.backgroundImage = entry.displayImage;
            // Toy pictures need not be square; this keeps their proportions inside the square
            // entry.
            entry.displayImage.PreserveAspect = true;
            // The ring measures 210 by 210 and so stands out 20 units around the entry. It starts
            // switched off and ignores the pointer, so marking an entry does not affect clicks on
            // it.
            var ring = MenuLayout.Panel("Highlight", entry.Transform, Vector2.Zero, EntrySize + new Vector2(40, 40), Palette.Gold);
            ring.Sprite = HudPictures.Ring;
            ring.RaycastTarget = false;
            entry.highlightRT = ring.RectTransform;
            ring.GameObject.SetActive(false);
            MenuLayout.HiddenUntilOpened(entry);
            // The template itself is off as well, so copies have to be activated and then opened
            // before they can be used.
            entry.GameObject.SetActive(false);
            return entry;
        }

        // ---- score number ----

        static ScoreNumberPopup ScoreNumber()
        {
            // A template for the number that floats up when points are scored: the amount below
            // and a smaller description above it. It is inactive and has no parent, so each copy
            // needs both before it shows.
            var rect = MenuLayout.Rect("Score Number", null, Vector2.Zero, new Vector2(240, 110));
            var number = rect.GameObject.AddComponent<ScoreNumberPopup>();
            number.scoreText = MenuLayout.Label("Score", rect.Transform, new Vector2(0, -10), new Vector2(240, 80), 64);
            number.scoreText.Color = Color.White;
            // The dark outline keeps the digits legible over bright parts of the level; the
            // description goes without one.
            number.scoreText.OutlineWidth = 3f;
            number.scoreText.OutlineColor = Palette.Ink;
            number.scoreDescText = MenuLayout.Label("Description", rect.Transform, new Vector2(0, 40), new Vector2(240, 40), 30);
            number.scoreDescText.Color = Color.White;
            rect.GameObject.SetActive(false);
            return number;
        }

        // ---- points label ----

        public const int PointsShadowOrder = 1, PointsMainOrder = 2;    // on the layer in front of the actors
        /// <summary>
        /// Lets the label be laid out in canvas units: its 400 by 200 become 4 by 2 world units,
        /// and the shadow's offset of 4 becomes 0.04.
        /// </summary>
        const float PointsUnitsPerWorldUnit = 100f;                      // canvas units of the label in a world unit
        static readonly Vector2 PointsSize = new(400, 200), PointsShadowOffset = new(4, -4);

        /// <summary>
        /// A points label standing in the world (a scene that shows its points on its own creates it; the level's
        /// hub uses its score numbers): the main text over its shadow, both drawn in front of the actors.
        /// </summary>
        public static PointsScript PointsLabel()
        {
            // Runs before the canvases below name the FrontActor layer, which has to exist for the
            // name to take effect. It is repeated for every label made.
            SortingLayers.Register();
            var go = new GameObject("Points Label") { Tag = Tags.PointsPopup };
            go.AddComponent<RectTransform>().SizeDelta = PointsSize;
            var canvas = go.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.WorldSpace;
            canvas.SortingLayerName = SortingLayers.FrontActor;
            // At the world's origin until placed (a new canvas stands where a screen's middle would be).
            go.Transform.LocalPosition = Vector3.Zero;
            // Only width and height are scaled down, by 1 / 100; depth stays at 1 because the
            // label is flat.
            go.Transform.LocalScale = new Vector3(1f / PointsUnitsPerWorldUnit, 1f / PointsUnitsPerWorldUnit, 1f);
            var points = go.AddComponent<PointsScript>();
            // The two texts are separate labels, so whatever writes the points has to write both,
            // or the shadow shows a different number.
            points.shadowText = PointsText(go.Transform, "Shadow", PointsShadowOrder, Palette.Ink, PointsShadowOffset);
            points.mainText = PointsText(go.Transform, "Main", PointsMainOrder, Color.White, Vector2.Zero);
            return points;
        }

        /// <summary>
        /// Makes one of the two layers. Size and font size are the same for both, so equal texts
        /// line up and differ only by the offset, colour and order passed in.
        /// </summary>
        static TextLabel PointsText(Transform parent, string name, int order, Color color, Vector2 offset)
        {
            var label = MenuLayout.Label(name, parent, offset, PointsSize, 64);
            label.Color = color;
            label.RaycastTarget = false;
            var canvas = label.GameObject.AddComponent<Canvas>();
            // A canvas nested in another follows its parent's sorting unless it overrides it.
            // Without this the layer and order below would have no effect, and the main text would
            // no longer be certain to lie over its shadow.
            canvas.OverrideSorting = true;
            canvas.SortingLayerName = SortingLayers.FrontActor;
            canvas.SortingOrder = order;
            return label;
        }
    }
}
