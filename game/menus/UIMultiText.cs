using Engine;
using Engine.Text;
using Engine.UI;

namespace Vantor.MenuSystem
{
    /// <summary>One literal text, term or parameter set on several text components at once.</summary>
    public class UIMultiText : Component
    {
        public TextLabel[] texts = Array.Empty<TextLabel>();
        public LocalizedText[] localizes = Array.Empty<LocalizedText>();
        public LocalizationParams[] paramsMangs = Array.Empty<LocalizationParams>();

        /// <summary>The literal text; the localizers are switched off so they do not write over it.</summary>
        public void SetText(string newText)
        {
            foreach (var text in texts)
                if (text != null) text.Text = newText;
            foreach (var loc in localizes)
                if (loc != null) loc.Enabled = false;
        }

        public void SetTerm(string term)
        {
            foreach (var loc in localizes)
            {
                if (loc == null) continue;
                loc.Enabled = true;
                loc.SetTerm(term);
            }
        }

        public void SetParam(string key, string text)
        {
            foreach (var parameters in paramsMangs)
                if (parameters != null) parameters.SetParameterValue(key, text);
        }
    }
}
