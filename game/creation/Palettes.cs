/*
 * Shows a palette on a fixed set of colour buttons and reports the chosen colour through one
 * callback. InitializePalettePanel gathers the buttons and loads the first palette; LoadNewPalette
 * can then swap palettes on the same buttons. Loading and clicking both end in SetNewColor, which
 * moves the selection and calls back.
 */
using Engine;
using Engine.UI;
using Vantor.MenuSystem;
using Vantor.UI;

namespace CreationTool
{
    /// <summary>A named set of colours the palette panel shows, one per button.</summary>
    public class PaletteScriptableObject
    {
        public string PaletteName = "";
        public Color[] PaletteColors = Array.Empty<Color>();
    }

    /// <summary>A palette button: its face tinted with its colour.</summary>
    public class PaletteColorButton : UIButton
    {
        public Image fillImage;
        public Color CurrentColor { get; private set; }

        /// <summary>
        /// The colour is kept even without a fill image, because SetNewColor reads it from
        /// CurrentColor.
        /// </summary>
        public void InitializeColor(Color newColor)
        {
            CurrentColor = newColor;
            if (fillImage != null) fillImage.Color = newColor;
        }
    }

    /// <summary>The palette: a grid of colour buttons, one selected; a choice is reported with isAdvanced clear.</summary>
    public class PaletteDisplayPanel : Component
    {
        const float GridPrecision = 10f;

        public PaletteScriptableObject _CurrentPalette;
        public RectTransform colorButtonParentRT;
        public List<UIButton> colorPaletteButtons = new();
        public Action<Color, bool> _ColorChangeCallback;
        public PaletteColorButton CurrentSelected { get; private set; }

        /// <summary>
        /// The callback is stored before loading because LoadNewPalette ends by selecting a button,
        /// which already reports a colour. Hidden buttons are gathered too, so a longer palette can
        /// show them later.
        /// </summary>
        public void InitializePalettePanel(Action<Color, bool> colorChangeCallback, PaletteScriptableObject defaultPalette)
        {
            _ColorChangeCallback = colorChangeCallback;
            colorPaletteButtons = colorButtonParentRT != null
                ? colorButtonParentRT.GetComponentsInChildren<PaletteColorButton>(true).Cast<UIButton>().ToList()
                : new List<UIButton>();
            LoadNewPalette(defaultPalette);
        }

        /// <summary>
        /// A null or empty palette is stored but leaves buttons and selection as they were. With 10
        /// buttons, 8 colours hide buttons 8 and 9, while 12 colours fill all 10 and log an error
        /// for colours 10 and 11.
        /// </summary>
        public void LoadNewPalette(PaletteScriptableObject newPalette)
        {
            _CurrentPalette = newPalette;
            var colours = newPalette?.PaletteColors;
            if (colours == null || colours.Length == 0) return;
            if (colours.Length != colorPaletteButtons.Count) Log.Error("Color pallete buttons and color not equal");
            for (int i = colours.Length; i < colorPaletteButtons.Count; i++) colorPaletteButtons[i].GameObject.SetActive(false);
            for (int j = 0; j < colours.Length; j++)
            {
                if (j >= colorPaletteButtons.Count)
                {
                    Log.Error("out of pallete samples");
                    continue;
                }
                var button = (PaletteColorButton)colorPaletteButtons[j];
                button.InitializeColor(colours[j]);
                // The button is declared inside the loop, so each click handler holds its own one.
                button.OnClickCallback = () => SetNewColor(button);
                button.GameObject.SetActive(true);
            }
            if (colorPaletteButtons.Count == 0) return;
            // The last button of the list, hidden or not: with equal counts, the last colour.
            SetNewColor((PaletteColorButton)colorPaletteButtons[^1]);
            MenuHelper.SetGridNeighbors(colorPaletteButtons, GridPrecision);
        }

        /// <summary>
        /// The old button is deselected first, so choosing the selected one again leaves it
        /// selected and reports its colour once more. CurrentSelected is updated before the
        /// callback, so a listener reading it sees the new button.
        /// </summary>
        public void SetNewColor(PaletteColorButton newButton)
        {
            CurrentSelected?.SetSelected(false);
            CurrentSelected = newButton;
            newButton.SetSelected(true);
            _ColorChangeCallback?.Invoke(newButton.CurrentColor, false);
        }
    }
}
