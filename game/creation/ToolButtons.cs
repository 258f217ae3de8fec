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
