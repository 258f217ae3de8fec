using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Cinema;
using Engine.Text;
using Engine.UI;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The menu templates of the framework as prefab builders under "Menus/", the tutorials under
    /// "Tutorials/", and the menu sound bank. Other menus place a popup in their own template with BuildPopup.
    /// </summary>
    public static class MenuTemplates
    {
        public const string SoundBankName = "Menus";
        public const string SaveFailedNoticeName = "Save Failed Notice";
        static readonly Vector2 ButtonSize = new(260, 90);      // canvas units

        /// <summary>Registers everything once per world; the menu manager calls it when it wakes.</summary>
        public static void Register()
        {
            var audio = AudioManager.Current;
            audio.RegisterBank(MenuSounds.Build());
            audio.LoadBank(SoundBankName);
            Resources.RegisterPrefab(MenuManager.MenuPath + "TutorialPopupMenu", BuildTutorialPopup);
            Resources.RegisterPrefab(MenuManager.MenuPath + SaveFailedNoticeName, BuildSaveFailedNotice);
            Resources.RegisterPrefab(MenuManager.MenuPath + "WelcomeRira", () => BuildWelcomePanel("WelcomeRira", "MENU/WELCOME/Rira"));
            Resources.RegisterPrefab(MenuManager.MenuPath + "WelcomeVozur", () => BuildWelcomePanel("WelcomeVozur", "MENU/WELCOME/Zevevedir"));
            Tutorials.Register();
            LevelBookTemplates.Register();
            CollectionTemplates.Register();
            CataloguePictures.Register();
            StoryMenuTemplates.Register();
            CreationTool.CreationToolTemplate.Register();
        }

        /// <summary>A hidden yes/no popup under the parent, ready for its owner to activate and open.</summary>
        public static PopupMenu BuildPopup(Transform parent) => Popup(parent, "MENU/POPUP/Yes", withNo: true);

        /// <summary>
        /// The notice that progress cannot be saved: the popup with one button, which answers both ways
        /// (confirm or cancel), since the player only has to read it.
        /// </summary>
        static GameObject BuildSaveFailedNotice()
        {
            var popup = Popup(null, "MENU/POPUP/Ok", withNo: false);
            popup.GameObject.Name = SaveFailedNoticeName;
            popup.DisableOnClose = false;
            popup.DestroySelfOnClose = true;
            var text = popup.descriptionText;
            text.EnableAutoSizing = true;
            text.FontSizeMin = 28f;
            text.FontSizeMax = text.FontSize;
            return popup.GameObject;
        }

        static PopupMenu Popup(Transform parent, string yesTerm, bool withNo)
        {
            var popup = MenuLayout.MenuRoot<PopupMenu>("Popup");
            var root = popup.Transform;
            if (parent != null) root.SetParent(parent, false);
            root.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);   // dims the menu below
            popup.DisableOnClose = true;
            popup.paramManager = root.GameObject.AddComponent<LocalizationParams>();

            var box = MenuLayout.Panel("Box", root, Vector2.Zero, new Vector2(960, 540), MenuLayout.PanelColor).Transform;
            popup.headerParent = MenuLayout.Panel("Header", box, new Vector2(0, 230), new Vector2(960, 110), MenuLayout.PlainButtonColor).RectTransform;
            popup.headerText = popup.headerParent.GameObject.AddComponent<UIMultiText>();
            var headerLabel = MenuLayout.LocalizedLabel("Title", popup.headerParent.Transform, Vector2.Zero, new Vector2(900, 100), 52, null);
            popup.headerText.texts = new[] { headerLabel.GetComponent<TextLabel>() };
            popup.headerText.localizes = new[] { headerLabel };
            popup.headerText.paramsMangs = new[] { popup.paramManager };

            var description = MenuLayout.LocalizedLabel("Description", box, new Vector2(0, 30), new Vector2(860, 260), 44, null);
            popup.descriptionLoc = description;
            popup.descriptionText = description.GetComponent<TextLabel>();
            description.GetComponent<TextLabel>().WordWrapping = true;

            popup.yesButton = MenuLayout.Button<UIButton>("Yes", box, new Vector2(withNo ? -200 : 0, -190), ButtonSize, MenuLayout.YesColor, yesTerm, "MENU_CONFIRM");
            popup.yesButton.OpenOnEnable = true;
            if (withNo)
            {
                popup.noButton = MenuLayout.Button<UIButton>("No", box, new Vector2(200, -190), ButtonSize, MenuLayout.NoColor, "MENU/POPUP/No", "MENU_CANCEL");
                popup.noButton.OpenOnEnable = true;
            }
            else popup.noButton = popup.yesButton;
            popup.FirstSelectedObject = popup.yesButton.GameObject;
            root.GameObject.SetActive(false);
            return popup;
        }

        static GameObject BuildTutorialPopup()
        {
            var menu = MenuLayout.MenuRoot<TutorialPopup>("TutorialPopupMenu");
            var root = menu.Transform;
            root.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
            menu.DestroySelfOnClose = true;

            var box = MenuLayout.Panel("Box", root, Vector2.Zero, new Vector2(1280, 900), MenuLayout.PanelColor).Transform;
            var title = MenuLayout.LocalizedLabel("Title", box, new Vector2(0, 390), new Vector2(1200, 90), 60, null);
            menu.tutorialTitleText = MenuLayout.MultiText(title.GetComponent<TextLabel>());

            var pictureSize = new Vector2(Tutorials.PictureWidth, Tutorials.PictureHeight);
            menu.tutorialImage = MenuLayout.Panel("Picture", box, new Vector2(0, 80), pictureSize, Color.White);
            menu.rawVideoImage = MenuLayout.Rect("Video", box, new Vector2(0, 80), pictureSize).GameObject.AddComponent<RawImage>();
            menu.rawVideoImage.GameObject.SetActive(false);
            menu.videoPlayer = menu.rawVideoImage.GameObject.AddComponent<VideoPlayer>();
            menu.videoPlayer.IsLooping = true;

            menu.tutorialTextLoc = MenuLayout.LocalizedLabel("Description", box, new Vector2(0, -260), new Vector2(1160, 150), 40, null);

            menu.previousButton = MenuLayout.Button<UIButton>("Previous", box, new Vector2(-420, -380), ButtonSize, MenuLayout.PlainButtonColor, "MENU/TUTORIAL/Previous", "MENU_CANCEL");
            menu.nextButton = MenuLayout.Button<UIButton>("Next", box, new Vector2(420, -380), ButtonSize, MenuLayout.PlainButtonColor, "MENU/TUTORIAL/Next", "MENU_CONFIRM");
            menu.completeButton = MenuLayout.Button<UIButton>("Complete", box, new Vector2(420, -380), ButtonSize, MenuLayout.YesColor, "MENU/TUTORIAL/Complete", "MENU_CONFIRM");
            foreach (var b in new[] { menu.previousButton, menu.nextButton, menu.completeButton }) b.OpenOnEnable = true;
            return root.GameObject;
        }

        static GameObject BuildWelcomePanel(string name, string titleTerm)
        {
            var menu = MenuLayout.MenuRoot<Menu>(name);
            var root = menu.Transform;
            menu.DestroySelfOnClose = true;
            // Only a banner: the village shows through around it.
            var banner = MenuLayout.Panel("Banner", root, new Vector2(0, 300), new Vector2(1100, 200), MenuLayout.PanelColor).Transform;
            MenuLayout.LocalizedLabel("Title", banner, Vector2.Zero, new Vector2(1040, 170), 80, titleTerm);
            return root.GameObject;
        }
    }

    /// <summary>The menu sounds, synthesized: short blips that rise for yes and opening and fall for no and closing.</summary>
    static class MenuSounds
    {
        public static SoundBank Build() => new SoundBank(MenuTemplates.SoundBankName)
            .Event("MENU_CONFIRM", () => Synth.Sweep(660, 990, 0.09f, Waveform.Square, 0.25f, Envelope.Pluck))
            .Event("MENU_CANCEL", () => Synth.Sweep(520, 330, 0.09f, Waveform.Square, 0.25f, Envelope.Pluck))
            .Event("MENU_SELECT", () => Synth.Tone(880, 0.04f, Waveform.Triangle, 0.2f, Envelope.Pluck))
            .Event("MENU_POPUP_OPEN", () => Synth.Sweep(300, 600, 0.14f, Waveform.Sine, 0.35f, Envelope.Soft))
            .Event("MENU_POPUP_CLOSE", () => Synth.Sweep(600, 300, 0.12f, Waveform.Sine, 0.35f, Envelope.Soft))
            .Event(RewardMenu.ShardSound, () => Synth.Mix(
                Synth.Sweep(990, 1480, 0.18f, Waveform.Sine, 0.3f, Envelope.Soft),
                Synth.Tone(1980, 0.25f, Waveform.Triangle, 0.12f, Envelope.Pluck)));
    }
}
