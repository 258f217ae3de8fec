/*
 * Builds the objects of the level book and the reward popup in code. Register ties each builder to
 * a menu path in Resources, so it has to run before either path is loaded. A builder makes the
 * root with its menu component, adds the panels, labels and buttons, and stores in the menu's
 * fields the parts that the menu works with later. The book has two content pages, one for
 * challenges and one for stories, laid over the same cover.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Text;
using Engine.UI;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>The templates of the level book and the reward popup, and the star displays they show.</summary>
    public static class LevelBookTemplates
    {
        public const string BookMenuName = "Book Menu";
        public const string RewardMenuName = "Reward Menu";

        public static readonly Color CoverColor = new(0.55f, 0.36f, 0.26f);
        static readonly Vector2 BookSize = new(1660, 940);         // canvas units
        static readonly Vector2 PageSize = new(790, 860);
        /// <summary>
        /// Positions are centres measured from the middle of the book: the left page spans -795 to
        /// -5 and the right page 5 to 795, leaving a 10 unit gutter and 35 units of cover at the
        /// sides.
        /// </summary>
        const float LeftPageX = -400f, RightPageX = 400f;
        static readonly Vector2 ButtonSize = new(300, 100);
        /// <summary>
        /// A button 100 high spans -400 to -300 here, 30 units above the page's lower edge at -430.
        /// </summary>
        const float ButtonY = -350f;
        const float RewardGap = 262f;                              // between the reward entries' centres
        const float GoalIconSize = 110f;
        const float StarSize = 100f;

        public static void Register()
        {
            // The builders are handed over as methods, not called here; the path is the menu
            // folder joined with the same name the root gets.
            Resources.RegisterPrefab(MenuManager.MenuPath + BookMenuName, BuildBookMenu);
            Resources.RegisterPrefab(MenuManager.MenuPath + RewardMenuName, BuildRewardMenu);
        }

        /// <summary>The book is kept and reused: it is neither destroyed nor switched off when it closes.</summary>
        public static GameObject BuildBookMenu()
        {
            var menu = MenuLayout.MenuRoot<BookMenu>(BookMenuName);
            var root = menu.Transform;
            root.GetComponent<Animator>().Controller = MenuAnimations.Book;
            root.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.45f);

            var book = MenuLayout.Panel("Cover", root, Vector2.Zero, BookSize, CoverColor).Transform;
            MenuLayout.Panel("Left Page", book, new Vector2(LeftPageX, 0), PageSize, MenuLayout.PanelColor);
            MenuLayout.Panel("Right Page", book, new Vector2(RightPageX, 0), PageSize, MenuLayout.PanelColor);
            // Both content pages fill the whole book from its middle, so the page offsets mean the
            // same in each; shown together they would overlap.
            BuildChallengePage(menu, book);
            BuildStoryPage(menu, book);

            // Hangs on the root rather than on the book, and straddles the cover's lower edge at
            // -470.
            var loading = MenuLayout.Rect("Loading", root, new Vector2(700, -470), new Vector2(420, 100));
            MenuLayout.Panel("Icon", loading.Transform, new Vector2(-150, 0), new Vector2(90, 90), Color.White).Sprite = MenuPictures.Loading;
            var loadingText = MenuLayout.LocalizedLabel("Text", loading.Transform, new Vector2(50, 0), new Vector2(300, 80), 44, "MENU/OPTIONS/Loading");
            loadingText.GetComponent<TextLabel>().Color = MenuLayout.PanelColor;
            menu.LoadingIcon = loading.GameObject;
            loading.GameObject.SetActive(false);
            return root.GameObject;
        }

        static void BuildChallengePage(BookMenu menu, Transform book)
        {
            var page = MenuLayout.Rect("Challenge Page", book, Vector2.Zero, BookSize);
            menu.challengeCoverParent = page;
            var t = page.Transform;
            menu.challengeLevelNameText = Title("Name", t);
            // The term is null because the level is not known while the template is built.
            menu.challengeLevelDescText = MenuLayout.Wrapped(MenuLayout.LocalizedLabel("Description", t, new Vector2(LeftPageX, 140), new Vector2(680, 260), 38, null));

            var high = MenuLayout.Rect("High Score", t, new Vector2(LeftPageX, -180), new Vector2(700, 300));
            menu.highScoreParent = high;
            MenuLayout.LocalizedLabel("Heading", high.Transform, new Vector2(0, 110), new Vector2(600, 70), 44, "MENU/BOOK/HighScore");
            menu.highScoreNumber = MenuLayout.Label("Score", high.Transform, new Vector2(0, 30), new Vector2(600, 90), 72);
            menu.starDisplays = new StarDisplay[3];
            // With a size of 100 and a gap of 20 the centres fall at -120, 0 and 120, and the
            // index is the star's order from the left.
            for (int i = 0; i < 3; i++)
                menu.starDisplays[i] = BuildStarDisplay("Star " + (i + 1), high.Transform, new Vector2((i - 1) * (StarSize + 20), -80), StarSize);

            MenuLayout.LocalizedLabel("Rewards", t, new Vector2(RightPageX, 340), new Vector2(700, 90), 52, "MENU/BOOK/Rewards");
            // The centres lie at 138, 400 and 662, which keeps the middle entry on the page's
            // centre.
            menu.reward1 = RewardDisplayUI.BuildTemplate("Reward 1", t, new Vector2(RightPageX - RewardGap, 60));
            menu.reward2 = RewardDisplayUI.BuildTemplate("Reward 2", t, new Vector2(RightPageX, 60));
            menu.reward3 = RewardDisplayUI.BuildTemplate("Reward 3", t, new Vector2(RightPageX + RewardGap, 60));

            // The two buttons are 300 wide with centres at 230 and 570, so they leave 40 units
            // between them.
            menu.cancelButton = MenuLayout.Button<UIButton>("Close", t, new Vector2(RightPageX - 170, ButtonY), ButtonSize, MenuLayout.NoColor, "MENU/GENERAL/Back", "MENU_CANCEL");
            menu.challengePlayButton = MenuLayout.Button<UIButton>("Play", t, new Vector2(RightPageX + 170, ButtonY), ButtonSize, MenuLayout.YesColor, "MENU/BOOK/Play", "MENU_CONFIRM");
            MenuLayout.HiddenUntilOpened(menu.cancelButton, menu.challengePlayButton);
        }

        static void BuildStoryPage(BookMenu menu, Transform book)
        {
            var page = MenuLayout.Rect("Story Page", book, Vector2.Zero, BookSize);
            menu.storyCoverParent = page;
            var t = page.Transform;
            menu.storyTitleLoc = Title("Title", t);
            menu.storyDescLoc = MenuLayout.Wrapped(MenuLayout.LocalizedLabel("Description", t, new Vector2(LeftPageX, 60), new Vector2(680, 420), 40, null));

            MenuLayout.LocalizedLabel("Goals", t, new Vector2(RightPageX, 300), new Vector2(700, 90), 52, "MENU/BOOK/Goals");
            var row = MenuLayout.Rect("Goal Icons", t, new Vector2(RightPageX, 160), new Vector2(720, GoalIconSize + 20));
            var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.Spacing = 24;
            layout.ChildAlignment = TextAnchor.MiddleCenter;
            // The group only places the icons and neither resizes nor stretches them, so they keep
            // GoalIconSize. Five need 5 x 110 + 4 x 24 = 646 of the row's 720 units; a sixth would
            // bring it to 780.
            layout.ChildControlWidth = layout.ChildControlHeight = false;
            layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
            menu.goalIconParent = row;
            // The template hangs on the page, not in the row, and is switched off, so it neither
            // shows nor takes a place among the laid-out icons.
            menu.goalIconTemplate = MenuLayout.Panel("Goal Icon", t, Vector2.Zero, new Vector2(GoalIconSize, GoalIconSize), Color.White);
            menu.goalIconTemplate.GameObject.SetActive(false);

            var count = MenuLayout.LocalizedLabel("Sections", t, new Vector2(RightPageX, 0), new Vector2(700, 80), 46, "MENU/BOOK/Sections");
            // The parameters sit on the label's own object, where the section count can be filled
            // into the translated text.
            menu.stageParam = count.GameObject.AddComponent<LocalizationParams>();

            menu.storyPlayButton = MenuLayout.Button<UIButton>("Play", t, new Vector2(RightPageX, ButtonY), ButtonSize, MenuLayout.YesColor, "MENU/BOOK/Play", "MENU_CONFIRM");
            MenuLayout.HiddenUntilOpened(menu.storyPlayButton);
        }

        /// <summary>A level's name at the top of the left page, shrunk to fit when it is long.</summary>
        static LocalizedText Title(string name, Transform page)
        {
            var title = MenuLayout.LocalizedLabel(name, page, new Vector2(LeftPageX, 340), new Vector2(700, 110), 68, null);
            var label = title.GetComponent<TextLabel>();
            // The size moves between 40 and 68 to fit the 700 by 110 box; text that is too long
            // even at 40 is not shrunk further.
            label.EnableAutoSizing = true;
            label.FontSizeMin = 40;
            label.FontSizeMax = 68;
            return title;
        }

        /// <summary>The popup of a received toy, sticker or star shard.</summary>
        public static GameObject BuildRewardMenu()
        {
            var menu = MenuLayout.MenuRoot<RewardMenu>(RewardMenuName);
            var root = menu.Transform;
            // MenuClosedComplete destroys the object, so a popup cannot be opened again after
            // closing and the next reward needs a new one.
            menu.DestroySelfOnClose = true;
            root.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);

            var box = MenuLayout.Panel("Box", root, Vector2.Zero, new Vector2(900, 760), MenuLayout.PanelColor).Transform;
            // The header is flush with the box: 320 + 60 reaches its upper edge at 380.
            var header = MenuLayout.Panel("Header", box, new Vector2(0, 320), new Vector2(900, 120), MenuLayout.PlainButtonColor).Transform;
            menu.boxHeaderText = MenuLayout.MultiText(MenuLayout.LocalizedLabel("Text", header, Vector2.Zero, new Vector2(860, 110), 60, null).GetComponent<TextLabel>());

            // Shard, sticker and toy share one spot and size. The loop at the end switches all
            // three off, so that the menu can turn on just the one it needs.
            var shown = new Vector2(0, 90);
            var pictureSize = new Vector2(300, 300);
            menu.shardParent = MenuLayout.Rect("Shard", box, shown, pictureSize);
            MenuLayout.Panel("Picture", menu.shardParent.Transform, Vector2.Zero, new Vector2(220, 220), Color.White).Sprite = MenuPictures.Shard;
            menu.stickerImage = MenuLayout.Panel("Sticker", box, shown, pictureSize, Color.White);
            // A sticker that is not square is fitted inside the 300 by 300 area instead of being
            // stretched.
            menu.stickerImage.PreserveAspect = true;
            menu.uiDisplayParent = MenuLayout.Rect("Toy", box, shown, pictureSize);

            var title = MenuLayout.LocalizedLabel("Title", box, new Vector2(0, -110), new Vector2(840, 80), 54, null);
            menu.itemTitleText = title;
            menu.titleParams = title.GameObject.AddComponent<LocalizationParams>();
            menu.itemDescText = MenuLayout.Wrapped(MenuLayout.LocalizedLabel("Description", box, new Vector2(0, -200), new Vector2(820, 100), 36, null));

            menu.claimButton = MenuLayout.Button<UIButton>("Claim", box, new Vector2(0, -320), ButtonSize, MenuLayout.YesColor, "MENU/REWARD/Claim", "MENU_CONFIRM");
            MenuLayout.HiddenUntilOpened(menu.claimButton);
            foreach (var part in new Component[] { menu.shardParent, menu.stickerImage, menu.uiDisplayParent }) part.GameObject.SetActive(false);
            return root.GameObject;
        }

        /// <summary>A hollow star with a gold star over it that fills clockwise from its top point.</summary>
        public static StarDisplay BuildStarDisplay(string name, Transform parent, Vector2 position, float size)
        {
            var back = MenuLayout.Panel(name, parent, position, new Vector2(size, size), Color.White);
            back.Sprite = MenuPictures.StarHollow;
            var fill = MenuLayout.Panel("Fill", back.Transform, Vector2.Zero, new Vector2(size, size), Color.White);
            fill.Sprite = MenuPictures.Star;
            // The fill method and origin take effect only for the filled type.
            fill.Type = ImageType.Filled;
            // A sweep around the middle uncovers the same share of the star's area as of the turn;
            // a sweep from the left leaves only thin arm tips, so 83 % looked full.
            fill.FillMethod = FillMethod.Radial360;
            fill.FillOrigin = 2;
            var star = back.GameObject.AddComponent<StarDisplay>();
            star.fillImage = fill;
            star.SetStarFilled(false);
            return star;
        }
    }
}
