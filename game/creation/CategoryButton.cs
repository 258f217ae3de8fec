using CreationTool;
using Engine.UI;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// A category tab: a template category of the draw page's template panel, a body part of the sticker
    /// book.
    /// </summary>
    public class CategoryButton : UIButton
    {
        public TemplateCategory templateCategory;
        public Image inactiveImage;

        /// <summary>The inactive image shows exactly while the category is not the active one.</summary>
        public void SetActive(bool isActive)
        {
            if (inactiveImage != null) inactiveImage.Enabled = !isActive;
        }
    }
}
