using Engine;
using Engine.Graphics;
using Engine.UI;
using Vantor.UI;

namespace CreationTool
{
    /// <summary>A tool button of the draw page; the page reads its tool kind to know what a press does.</summary>
    public class ToolButton : UIButton
    {
        public SelectableTools ToolType;
    }

    /// <summary>The row of cursor-speed buttons both the draw page and the sticker page carry.</summary>
    public static class CursorSpeedButtons
    {
        public const string CountMessage = "Count of cursor speed and buttons are different";
        public const string RangeMessage = "Cursor speed out or range, not setting to index: ";

        /// <summary>Button i sets speed i; a table and a row of different lengths are reported.</summary>
        public static void Bind(float[] speeds, UIButton[] buttons, Action<int> setSpeed)
        {
            if (speeds.Length != buttons.Length) Log.Error(CountMessage);
            for (int i = 0; i < buttons.Length; i++)
            {
                int index = i;
                buttons[i].OnClickCallback = () => setSpeed(index);
            }
        }

        /// <summary>Selects the index's button in place of the current one and gives the pointer its speed; false (reported) past either table.</summary>
        public static bool Select(float[] speeds, UIButton[] buttons, ref UIButton current, int index)
        {
            if (index < 0 || index >= speeds.Length || index >= buttons.Length)
            {
                Log.Error(RangeMessage + index);
                return false;
            }
            current?.SetSelected(false);
            current = buttons[index];
            current.SetSelected(true);
            MyInputManager.Instance?.SetCursorSpeed(speeds[index]);
            return true;
        }
    }

    /// <summary>An on/off button of the drawing tool's templates.</summary>
    public class ToggleButton : UIButton
    {
        public enum ToggleButtonType { Grid = 0, Lock = 1, Preview = 2 }
    }

    /// <summary>A tab's look for templates that draw tabs with two pictures: lit and white-titled, or dimmed.</summary>
    public class ToolTabButton : Component
    {
        public Sprite activeTab;
        public Sprite disabledTab;
        public Image tabImage;
        public TextLabel titleText;
        public Color _DeactiveatedColor = new(0.5f, 0.5f, 0.5f, 1f);

        public void SetActive(bool isActive)
        {
            if (tabImage != null) tabImage.Sprite = isActive ? activeTab : disabledTab;
            if (titleText != null) titleText.Color = isActive ? Color.White : _DeactiveatedColor;
        }
    }
}
