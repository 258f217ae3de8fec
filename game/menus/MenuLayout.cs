using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Text;
using Engine.UI;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>Small builders the menu templates are made of: rects, panels, labels and animated buttons.</summary>
    public static class MenuLayout
    {
        public static readonly Color PanelColor = Palette.Paper;
        public static readonly Color InkColor = Palette.Ink;
        public static readonly Color YesColor = new(0.45f, 0.75f, 0.42f);
        public static readonly Color NoColor = new(0.88f, 0.42f, 0.38f);
        public static readonly Color PlainButtonColor = new(0.55f, 0.7f, 0.92f);

        /// <summary>Shows or hides a part's object; a part the template lacks is skipped.</summary>
        public static void SetShown(Component part, bool shown)
        {
            if (part != null) part.GameObject.SetActive(shown);
        }

        /// <summary>Fills the parent's rect.</summary>
        public static void Stretch(RectTransform rect)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            rect.AnchoredPosition = Vector2.Zero;
        }

        public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
        {
            var go = new GameObject(name);
            var rect = go.AddComponent<RectTransform>();
            if (parent != null) go.Transform.SetParent(parent, false);
            rect.SizeDelta = size;
            rect.AnchoredPosition = position;
            return rect;
        }

        /// <summary>The root of a menu template: a full-screen rect with canvas group, the menu component and its animator.</summary>
        public static T MenuRoot<T>(string name) where T : Menu, new()
        {
            var go = new GameObject(name);
            Stretch(go.AddComponent<RectTransform>());
            go.AddComponent<CanvasGroup>().Alpha = 0f;     // hidden until its open animation runs
            go.AddComponent<Animator>().Controller = MenuAnimations.Menu;
            return go.AddComponent<T>();
        }

        public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, Color color)
        {
            var image = Rect(name, parent, position, size).GameObject.AddComponent<Image>();
            image.Color = color;
            return image;
        }

        public static TextLabel Label(string name, Transform parent, Vector2 position, Vector2 size, float fontSize,
            TextAlignment alignment = TextAlignment.Center)
        {
            var label = Rect(name, parent, position, size).GameObject.AddComponent<TextLabel>();
            label.FontSize = fontSize;
            label.Alignment = alignment;
            label.Color = InkColor;
            return label;
        }

        /// <summary>A label showing a localization term.</summary>
        public static LocalizedText LocalizedLabel(string name, Transform parent, Vector2 position, Vector2 size, float fontSize, string term,
            TextAlignment alignment = TextAlignment.Center)
        {
            var label = Label(name, parent, position, size, fontSize, alignment);
            var loc = label.GameObject.AddComponent<LocalizedText>();
            loc.Term = term;
            return loc;
        }

        /// <summary>A label whose text wraps at its rect's width.</summary>
        public static LocalizedText Wrapped(LocalizedText label)
        {
            label.GetComponent<TextLabel>().WordWrapping = true;
            return label;
        }

        /// <summary>Buttons their menu opens itself wait scaled to nothing until then.</summary>
        public static void HiddenUntilOpened(params UIButton[] buttons)
        {
            foreach (var button in buttons) button.Transform.LocalScale = new Vector3(0, 0, 1);
        }

        /// <summary>One text of a template as a multi-text: the label, and its localizer when it has one.</summary>
        public static UIMultiText MultiText(TextLabel label)
        {
            var multi = label.GameObject.AddComponent<UIMultiText>();
            multi.texts = new[] { label };
            var loc = label.GetComponent<LocalizedText>();
            multi.localizes = loc != null ? new[] { loc } : Array.Empty<LocalizedText>();
            return multi;
        }

        /// <summary>An animated button with a coloured face and a localized caption.</summary>
        public static T Button<T>(string name, Transform parent, Vector2 position, Vector2 size, Color color, string captionTerm,
            string sfxName = "MENU_SELECT") where T : UIButton, new()
        {
            var rect = Rect(name, parent, position, size);
            var go = rect.GameObject;
            var face = go.AddComponent<Image>();
            face.Color = color;
            var button = go.AddComponent<Button>();
            button.TargetGraphic = face;
            go.AddComponent<Animator>().Controller = MenuAnimations.Button;
            if (captionTerm != null) LocalizedLabel("Caption", go.Transform, Vector2.Zero, size, size.Y * 0.45f, captionTerm);
            var ui = go.AddComponent<T>();
            ui.displayImage = face;
            ui.SFXName = sfxName;
            return ui;
        }

        /// <summary>A hold-to-skip ring with its caption naming the skip control, filled while that control is held.</summary>
        public static UIHoldButton HoldToSkipButton(Transform parent, Vector2 position, Color textColor)
        {
            var rect = Rect("Skip", parent, position, new Vector2(700, 120));
            var hold = rect.GameObject.AddComponent<UIHoldButton>();
            var ring = Panel("Ring", rect.Transform, new Vector2(-300, 0), new Vector2(90, 90), Palette.Gold);
            ring.Type = ImageType.Filled;
            ring.FillMethod = FillMethod.Radial360;
            ring.FillAmount = 0f;
            hold.fillRing = ring;
            // One line that shrinks to fit: Japanese and Chinese may not be broken in the middle of a word.
            var text = LocalizedLabel("Hold Text", rect.Transform, new Vector2(50, 0), new Vector2(580, 100), 30, "MENU/CREDITS/HoldToSkip", TextAlignment.Left);
            text.GameObject.AddComponent<ButtonNameParameter>().inputAction = InputConsts.Action.Menu.SKIP;
            hold._ButtonHoldText = text.GetComponent<TextLabel>();
            hold._ButtonHoldText.Color = textColor;
            hold._ButtonHoldText.WordWrapping = false;
            hold._ButtonHoldText.EnableAutoSizing = true;
            hold._ButtonHoldText.FontSizeMin = 18f;
            hold._ButtonHoldText.FontSizeMax = 30f;
            return hold;
        }
    }
}
