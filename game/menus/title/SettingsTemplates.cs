/*
 * Builds the settings menu and the option rows it consists of. The menu holds two sets of rows,
 * one for PC and one for consoles, laid over each other in the same box, with a Back button common
 * to both. Each row kind starts from Row, which makes the highlight and the label, then adds its
 * widget on the right and stores it in the matching field of the OptionUIElement. The code makes
 * and wires the objects but sets no option values; these come from whoever holds the returned row.
 * ArrowRow also serves the controls screen in ScreenTemplates.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>The settings menu's template and the settings rows it is made of.</summary>
    public static class SettingsTemplates
    {
        /// <summary>
        /// Used for the root object and, in TitleTemplates, as the end of the path under which this
        /// menu is registered.
        /// </summary>
        public const string OptionsMenuName = "Options Menu";
        static readonly Vector2 PanelSize = new(1300, 940);        // canvas units
        static readonly Vector2 RowSize = new(1160, 96);
        /// <summary>
        /// The 460 wide label covers x from -560 to -100 and the 520 wide widget from -10 to 510,
        /// so the two stay apart inside the row's half width of 580.
        /// </summary>
        const float LabelX = -330f;                                // row label centre, from the row's centre
        const float WidgetX = 250f;                                // widget centre
        static readonly Vector2 WidgetSize = new(520, 56);
        static readonly Vector2 ArrowButtonSize = new(80, 80);
        static readonly Vector2 BottomButtonSize = new(320, 96);
        /// <summary>
        /// The buttons are 320 wide, so this leaves 60 between neighbours; the three slots are at
        /// -380, 0 and 380.
        /// </summary>
        const float BottomButtonGap = 380f;                        // canvas units between the bottom buttons' centres
        static readonly Color HighlightColor = new(1f, 0.86f, 0.45f, 0.6f);
        static readonly Color TrackColor = new(0.72f, 0.68f, 0.6f);
        static readonly Color FillColor = new(0.98f, 0.62f, 0.25f);
        /// <summary>
        /// Read by index in BuildOptionsMenu, so the order here must match the rows there. The step
        /// of 105 leaves 9 units between rows that are 96 high.
        /// </summary>
        static readonly float[] PcRowY = { 290, 185, 80, -25, -130 };   // resolution, full screen, music, effects, language
        static readonly float[] ConsoleRowY = { 200, 60, -80 };         // music, effects, language

        /// <summary>
        /// Fills an OptionsMenu with both platform sets, the shared Back button, a hidden loading
        /// popup and the general popup. Both sets are left active, so the choice between them falls
        /// to the menu.
        /// </summary>
        public static GameObject BuildOptionsMenu()
        {
            var menu = MenuLayout.MenuRoot<OptionsMenu>(OptionsMenuName);
            var root = menu.Transform;
            menu.DestroySelfOnClose = true;
            root.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.45f);   // dims the title behind

            var box = MenuLayout.Panel("Box", root, Vector2.Zero, PanelSize, MenuLayout.PanelColor).Transform;
            MenuLayout.LocalizedLabel("Title", box, new Vector2(0, 400), new Vector2(1000, 100), 70, "MENU/OPTIONS/Title");

            // Has the size and centre of the box, so positions inside it equal positions in the
            // box. Switching this one object shows or hides the whole PC set.
            var pc = MenuLayout.Rect("PC Options", box, Vector2.Zero, PanelSize);
            menu.PCOptions = pc.GameObject;
            menu.resoultionSelection_PC = ArrowRow("Resolution", pc.Transform, PcRowY[0], "MENU/OPTIONS/Resolution");
            menu.fullScreenToggle_PC = ToggleRow("Full Screen", pc.Transform, PcRowY[1], "MENU/OPTIONS/FullScreen");
            menu.musicVolume_PC = SliderRow("Music", pc.Transform, PcRowY[2], "MENU/OPTIONS/MusicVolume");
            menu.sfxVolume_PC = SliderRow("Effects", pc.Transform, PcRowY[3], "MENU/OPTIONS/SFXVolume");
            menu.languageSelection_PC = ArrowRow("Language", pc.Transform, PcRowY[4], "MENU/OPTIONS/Language");
            // The left and middle slots belong to the platform set; the right slot is left free
            // for Back, which is a child of the box.
            menu.resetSaveButton_PC = BottomButton("Reset Save", pc.Transform, -BottomButtonGap, MenuLayout.NoColor, "MENU/OPTIONS/ResetSave");
            menu.controllerMapButton_PC = BottomButton("Controls", pc.Transform, 0, MenuLayout.PlainButtonColor, "MENU/OPTIONS/Controls");

            // The console set has no resolution or full screen row. Its sliders, language row and
            // buttons are separate objects from the PC ones, so a change to a common option has to
            // be made in both sets.
            var consoles = MenuLayout.Rect("Console Options", box, Vector2.Zero, PanelSize);
            menu.ConsoleOptions = consoles.GameObject;
            menu.musicVolume_Consoles = SliderRow("Music", consoles.Transform, ConsoleRowY[0], "MENU/OPTIONS/MusicVolume");
            menu.sfxVolume_Consoles = SliderRow("Effects", consoles.Transform, ConsoleRowY[1], "MENU/OPTIONS/SFXVolume");
            menu.languageSelection_Consoles = ArrowRow("Language", consoles.Transform, ConsoleRowY[2], "MENU/OPTIONS/Language");
            menu.resetSaveButton_Consoles = BottomButton("Reset Save", consoles.Transform, -BottomButtonGap, MenuLayout.NoColor, "MENU/OPTIONS/ResetSave");
            menu.controllerMapButton_Consoles = BottomButton("Controls", consoles.Transform, 0, MenuLayout.PlainButtonColor, "MENU/OPTIONS/Controls");

            // Sits on the box, so one button serves whichever set is shown.
            menu.closeButton = BottomButton("Back", box, BottomButtonGap, MenuLayout.YesColor, "MENU/GENERAL/Back");

            var loading = MenuLayout.Panel("Loading Popup", root, Vector2.Zero, new Vector2(520, 160), MenuLayout.InkColor);
            var loadingText = MenuLayout.LocalizedLabel("Text", loading.Transform, Vector2.Zero, new Vector2(480, 120), 52, "MENU/OPTIONS/Loading");
            loadingText.GetComponent<TextLabel>().Color = MenuLayout.PanelColor;
            // A child of the root and not of a platform set, so it can appear over either. It is
            // switched off below and waits for the menu to turn it on.
            menu.LoadingPopup = loading.GameObject;
            loading.GameObject.SetActive(false);

            menu.popupMenu = MenuTemplates.BuildPopup(root);
            return menu.GameObject;
        }

        /// <summary>
        /// Puts a button on the common bottom line at y = -380. This lines up across parents
        /// because the box and both sets have the same centre and size.
        /// </summary>
        static UIButton BottomButton(string name, Transform parent, float x, Color color, string term)
        {
            var button = MenuLayout.Button<UIButton>(name, parent, new Vector2(x, -380), BottomButtonSize, color, term);
            button.OpenOnEnable = true;
            return button;
        }

        /// <summary>A row with its highlight, its label and no widget yet.</summary>
        public static OptionUIElement Row(string name, Transform parent, float y, string labelTerm)
        {
            // The OptionUIElement goes on the row's own object, so the widgets added later can use
            // row.Transform as their parent.
            var rect = MenuLayout.Rect(name, parent, new Vector2(0, y), RowSize);
            var row = rect.GameObject.AddComponent<OptionUIElement>();
            row.selectedHighlight = MenuLayout.Panel("Highlight", rect.Transform, Vector2.Zero, RowSize, HighlightColor);
            // The highlight covers the full row, so it must not catch the pointer meant for the
            // widget.
            row.selectedHighlight.RaycastTarget = false;
            // Rows start unmarked; the highlight is turned on through selectedHighlight.
            row.selectedHighlight.GameObject.SetActive(false);
            var label = MenuLayout.LocalizedLabel("Label", rect.Transform, new Vector2(LabelX, 0), new Vector2(460, 80), 44, labelTerm, TextAlignment.Left);
            row.displayText = MenuLayout.MultiText(label.GetComponent<TextLabel>());
            return row;
        }

        /// <summary>
        /// Adds a slider whose track carries the component, with the fill and the handle as child
        /// rects for it to move. No range or value is set here.
        /// </summary>
        public static OptionUIElement SliderRow(string name, Transform parent, float y, string labelTerm)
        {
            var row = Row(name, parent, y, labelTerm);
            var track = MenuLayout.Panel("Slider", row.Transform, new Vector2(WidgetX, 0), new Vector2(WidgetSize.X, 24), TrackColor);
            var slider = track.GameObject.AddComponent<Slider>();
            // Made with zero size because Stretch then fits it to the track; the same goes for the
            // handle area and the handle.
            var fill = MenuLayout.Rect("Fill", track.Transform, Vector2.Zero, Vector2.Zero);
            MenuLayout.Stretch(fill);
            fill.GameObject.AddComponent<Image>().Color = FillColor;
            var handleArea = MenuLayout.Rect("Handle Area", track.Transform, Vector2.Zero, Vector2.Zero);
            MenuLayout.Stretch(handleArea);
            var handle = MenuLayout.Rect("Handle", handleArea.Transform, Vector2.Zero, Vector2.Zero);
            MenuLayout.Stretch(handle);
            // Has to follow Stretch, so the handle's own size is the last one set.
            handle.SizeDelta = new Vector2(44, 44);
            var knob = handle.GameObject.AddComponent<Image>();
            knob.Color = MenuLayout.InkColor;
            // The slider needs both rects to show its value; without them the bar would stay still
            // when the value changes.
            slider.FillRect = fill;
            slider.HandleRect = handle;
            slider.TargetGraphic = knob;
            row.slider = slider;
            return row;
        }

        public static OptionUIElement ToggleRow(string name, Transform parent, float y, string labelTerm)
        {
            var row = Row(name, parent, y, labelTerm);
            // The centre works out to 250 - 260 + 36 = 26, so the 72 wide box starts at -10, flush
            // with the left edge of the sliders and arrow rows.
            var box = MenuLayout.Panel("Toggle", row.Transform, new Vector2(WidgetX - WidgetSize.X / 2 + 36, 0), new Vector2(72, 72), TrackColor);
            var toggle = box.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = box;
            var check = MenuLayout.Panel("Check", box.Transform, Vector2.Zero, new Vector2(48, 48), FillColor);
            // The check mark is the graphic the toggle shows when on, while the box stays visible
            // as the target for pointer feedback.
            toggle.Graphic = check;
            row.toggle = toggle;
            return row;
        }

        /// <summary>
        /// Adds a value text between two arrow buttons, for choices picked from a list. The caller
        /// supplies the values and reacts to the arrows through arrowDisplay.
        /// </summary>
        public static OptionUIElement ArrowRow(string name, Transform parent, float y, string labelTerm)
        {
            var row = Row(name, parent, y, labelTerm);
            var rect = MenuLayout.Rect("Arrows", row.Transform, new Vector2(WidgetX, 0), new Vector2(WidgetSize.X, 90));
            var arrows = rect.GameObject.AddComponent<ArrowDisplay>();
            // The offset is (520 - 80) / 2 = 220 to each side, which puts the buttons' outer edges
            // exactly on the widget's edges.
            arrows.LeftArrow = ArrowButton("Left", rect.Transform, -(WidgetSize.X - ArrowButtonSize.X) / 2, "<");
            arrows.RightArrow = ArrowButton("Right", rect.Transform, (WidgetSize.X - ArrowButtonSize.X) / 2, ">");
            // What is left between the arrows is 520 - 160 - 20 = 340, with 10 free on each side.
            // The term is null because the text depends on the chosen value and is set later
            // through DisplayText.
            var text = MenuLayout.LocalizedLabel("Value", rect.Transform, Vector2.Zero, new Vector2(WidgetSize.X - 2 * ArrowButtonSize.X - 20, 80), 40, null);
            arrows.DisplayText = MenuLayout.MultiText(text.GetComponent<TextLabel>());
            row.arrowDisplay = arrows;
            return row;
        }

        static UIButton ArrowButton(string name, Transform parent, float x, string caption)
        {
            // No term is passed, since "<" and ">" are symbols that need no translation; the plain
            // label below carries them.
            var button = MenuLayout.Button<UIButton>(name, parent, new Vector2(x, 0), ArrowButtonSize, MenuLayout.PlainButtonColor, null);
            var label = MenuLayout.Label("Caption", button.Transform, Vector2.Zero, ArrowButtonSize, 50);
            label.Text = caption;
            // The caption covers the whole button, so it lets the pointer through to the button
            // underneath.
            label.RaycastTarget = false;
            button.OpenOnEnable = true;
            return button;
        }
    }
}
