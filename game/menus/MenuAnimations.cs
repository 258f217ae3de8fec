using Engine;
using Engine.Animation;
using Engine.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// Animator controllers of the menu templates. A menu fades and grows in on "Open" and fades out on
    /// "Close"; each clip ends with the event the menu base waits for. Buttons scale in and out.
    /// </summary>
    public static class MenuAnimations
    {
        public const float OpenSeconds = 0.25f;
        public const float CloseSeconds = 0.2f;
        public const float ClosedScale = 0.9f;          // the panel grows from this to full size while it opens
        public const float ButtonSeconds = 0.15f;
        // Each menu clip holds its last pose this long after its event: longer than the longest frame,
        // so a frame always lands on the final pose before the idle state takes over.
        public const float HoldSeconds = 0.1f;
        public const float PressedScale = 0.9f;         // a pressed button dips to this and springs back

        public const float EnterSeconds = 0.6f;         // the book's zoom before its level is entered
        public const float EnterScale = 1.08f;
        public const float FadeSeconds = 0.3f;          // the kept book fading in or out over a level

        static AnimatorController menuController, buttonController, cursorController, bookController, tabController;

        /// <summary>States Closed → Opening → Opened → Closing → Closed; the idle states drive nothing, so menus may fade themselves.</summary>
        public static AnimatorController Menu => menuController ??= BuildMenu();

        /// <summary>The button's scale: "Open" grows it, "Close" shrinks it, "Pressed" bounces it.</summary>
        public static AnimatorController Button => buttonController ??= BuildButton();

        /// <summary>The controller-cursor frame of a button: shown on "Open", hidden on "Close".</summary>
        public static AnimatorController Cursor => cursorController ??= BuildCursor();

        static AnimatorController BuildMenu()
        {
            var c = new AnimatorController("Menu");
            c.AddParameter("Open", AnimatorControllerParameterType.Trigger);
            c.AddParameter("Close", AnimatorControllerParameterType.Trigger);
            var layer = c.BaseLayer;

            var open = new AnimationClip("Open")
                .SetCurve<CanvasGroup>("", nameof(CanvasGroup.Alpha), Ramp(0, 1, OpenSeconds))
                .SetCurve<Transform>("", "LocalScale.X", Ramp(ClosedScale, 1, OpenSeconds))
                .SetCurve<Transform>("", "LocalScale.Y", Ramp(ClosedScale, 1, OpenSeconds))
                .AddEvent(OpenSeconds, nameof(MenuSystem.Menu.MenuOpenedComplete));
            var close = new AnimationClip("Close")
                .SetCurve<CanvasGroup>("", nameof(CanvasGroup.Alpha), Ramp(1, 0, CloseSeconds))
                .AddEvent(CloseSeconds, nameof(MenuSystem.Menu.MenuClosedComplete));

            var closed = layer.AddState("Closed");
            var opening = layer.AddState("Opening", open);
            var opened = layer.AddState("Opened");
            var closing = layer.AddState("Closing", close);
            layer.DefaultState = closed;

            closed.AddTransition(opening).If("Open");
            closing.AddTransition(opening).If("Open");
            opening.AddTransition(closing).If("Close");
            opened.AddTransition(closing).If("Close");
            opening.AddTransition(opened).WithExitTime(1f);
            closing.AddTransition(closed).WithExitTime(1f);
            return c;
        }

        /// <summary>
        /// The level book's controller: the menu's "Open" and "Close", "Enter" (a zoom ending with the
        /// event "LoadLevel"), "FadeOut" and "FadeIn" while it is kept over a level, and "ExitBook", which
        /// fades it away and ends with "MenuClosedComplete" as a close does.
        /// </summary>
        public static AnimatorController Book => bookController ??= BuildBook();

        static AnimatorController BuildBook()
        {
            var c = new AnimatorController("Book");
            foreach (var trigger in new[] { "Open", "Close", "Enter", "FadeIn", "FadeOut", "ExitBook" })
                c.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
            var layer = c.BaseLayer;

            var open = new AnimationClip("Open")
                .SetCurve<CanvasGroup>("", nameof(CanvasGroup.Alpha), Ramp(0, 1, OpenSeconds))
                .SetCurve<Transform>("", "LocalScale.X", Ramp(ClosedScale, 1, OpenSeconds))
                .SetCurve<Transform>("", "LocalScale.Y", Ramp(ClosedScale, 1, OpenSeconds))
                .AddEvent(OpenSeconds, nameof(MenuSystem.Menu.MenuOpenedComplete));
            var close = new AnimationClip("Close")
                .SetCurve<CanvasGroup>("", nameof(CanvasGroup.Alpha), Ramp(1, 0, CloseSeconds))
                .AddEvent(CloseSeconds, nameof(MenuSystem.Menu.MenuClosedComplete));
            var enter = new AnimationClip("Enter")
                .SetCurve<Transform>("", "LocalScale.X", Ramp(1, EnterScale, EnterSeconds))
                .SetCurve<Transform>("", "LocalScale.Y", Ramp(1, EnterScale, EnterSeconds))
                .AddEvent(EnterSeconds, nameof(BookMenu.LoadLevel));
            var fadeIn = new AnimationClip("FadeIn")
                .SetCurve<CanvasGroup>("", nameof(CanvasGroup.Alpha), Ramp(0, 1, FadeSeconds))
                .SetCurve<Transform>("", "LocalScale.X", Ramp(1, 1, FadeSeconds))
                .SetCurve<Transform>("", "LocalScale.Y", Ramp(1, 1, FadeSeconds));
            var fadeOut = new AnimationClip("FadeOut")
                .SetCurve<CanvasGroup>("", nameof(CanvasGroup.Alpha), Ramp(1, 0, FadeSeconds));
            var exit = new AnimationClip("ExitBook")
                .SetCurve<CanvasGroup>("", nameof(CanvasGroup.Alpha), Ramp(1, 0, CloseSeconds))
                .AddEvent(CloseSeconds, nameof(MenuSystem.Menu.MenuClosedComplete));

            var closed = layer.AddState("Closed");
            var opening = layer.AddState("Opening", open);
            var opened = layer.AddState("Opened");
            var closing = layer.AddState("Closing", close);
            var entering = layer.AddState("Entering", enter);
            var entered = layer.AddState("Entered");
            var fadingIn = layer.AddState("FadingIn", fadeIn);
            var fadingOut = layer.AddState("FadingOut", fadeOut);
            var fadedOut = layer.AddState("FadedOut");
            var exiting = layer.AddState("Exiting", exit);
            layer.DefaultState = closed;

            foreach (var from in new[] { closed, closing, fadedOut }) from.AddTransition(opening).If("Open");
            foreach (var from in new[] { opening, opened }) from.AddTransition(closing).If("Close");
            opened.AddTransition(entering).If("Enter");
            foreach (var from in new[] { opened, entering, entered }) from.AddTransition(fadingOut).If("FadeOut");
            foreach (var from in new[] { closed, fadedOut, entered }) from.AddTransition(fadingIn).If("FadeIn");
            foreach (var from in new[] { opened, entered, fadedOut, fadingIn }) from.AddTransition(exiting).If("ExitBook");
            opening.AddTransition(opened).WithExitTime(1f);
            closing.AddTransition(closed).WithExitTime(1f);
            entering.AddTransition(entered).WithExitTime(1f);
            fadingIn.AddTransition(opened).WithExitTime(1f);
            fadingOut.AddTransition(fadedOut).WithExitTime(1f);
            exiting.AddTransition(closed).WithExitTime(1f);
            return c;
        }

        /// <summary>
        /// A tab of the shop and the sticker book: the button's "Open" and "Close" scale on its base layer,
        /// and on a second layer the bool "Highlighted" lights the child "Highlight" of the current tab.
        /// </summary>
        public static AnimatorController Tab => tabController ??= BuildTab();

        static AnimatorController BuildTab()
        {
            var c = BuildButton();
            c.Name = "Tab";
            var layer = c.AddLayer("Highlight");
            var plain = layer.AddState("Plain", new AnimationClip("TabPlain").SetCurve<Image>("Highlight", "Enabled", AnimationCurve.Constant(0, 0, 0)));
            var lit = layer.AddState("Lit", new AnimationClip("TabLit").SetCurve<Image>("Highlight", "Enabled", AnimationCurve.Constant(0, 0, 1)));
            layer.DefaultState = plain;
            plain.AddTransition(lit).If("Highlighted");
            lit.AddTransition(plain).IfNot("Highlighted");
            return c;
        }

        static AnimatorController BuildButton()
        {
            var c = new AnimatorController("Button");
            foreach (var trigger in new[] { "Open", "Close", "Pressed", "Disabled" })
                c.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
            foreach (var flag in new[] { "OpenImmediately", "CloseImmediately", "Highlighted" })
                c.AddParameter(flag, AnimatorControllerParameterType.Bool);
            var layer = c.BaseLayer;

            var shown = ScaleClip("Shown", 1, 1, 0);
            var hidden = ScaleClip("Hidden", 0, 0, 0);
            var grow = ScaleClip("Grow", 0, 1, ButtonSeconds);
            var shrink = ScaleClip("Shrink", 1, 0, ButtonSeconds);
            var press = new AnimationClip("Press")
                .SetCurve<Transform>("", "LocalScale.X", AnimationCurve.Linear(0, PressedScale, ButtonSeconds, 1))
                .SetCurve<Transform>("", "LocalScale.Y", AnimationCurve.Linear(0, PressedScale, ButtonSeconds, 1));

            // The first state drives nothing, so a button keeps the scale its template or menu gave it until it is opened.
            var idle = layer.AddState("Idle");
            var opening = layer.AddState("Opening", grow);
            var open = layer.AddState("Open", shown);
            var closing = layer.AddState("Closing", shrink);
            var closed = layer.AddState("Closed", hidden);
            var pressed = layer.AddState("Pressed", press);
            layer.DefaultState = idle;

            foreach (var from in new[] { idle, closing, closed })
            {
                from.AddTransition(open).If("Open").If("OpenImmediately");
                from.AddTransition(opening).If("Open").IfNot("OpenImmediately");
            }
            foreach (var from in new[] { idle, opening, open, pressed })
            {
                from.AddTransition(closed).If("Close").If("CloseImmediately");
                from.AddTransition(closing).If("Close").IfNot("CloseImmediately");
            }
            open.AddTransition(pressed).If("Pressed");
            opening.AddTransition(open).WithExitTime(1f);
            closing.AddTransition(closed).WithExitTime(1f);
            pressed.AddTransition(open).WithExitTime(1f);
            return c;
        }

        static AnimatorController BuildCursor()
        {
            var c = new AnimatorController("Cursor");
            c.AddParameter("Open", AnimatorControllerParameterType.Trigger);
            c.AddParameter("Close", AnimatorControllerParameterType.Trigger);
            var layer = c.BaseLayer;
            var hidden = layer.AddState("Hidden", ScaleClip("CursorHidden", 0, 0, 0));
            var shown = layer.AddState("Shown", ScaleClip("CursorShown", 0, 1, ButtonSeconds));
            layer.DefaultState = hidden;
            hidden.AddTransition(shown).If("Open");
            shown.AddTransition(hidden).If("Close");
            return c;
        }

        /// <summary>Linear from one value to another, then held for HoldSeconds.</summary>
        static AnimationCurve Ramp(float from, float to, float seconds)
        {
            var curve = AnimationCurve.Linear(0, from, seconds, to);
            curve.AddKey(seconds + HoldSeconds, to);
            return curve;
        }

        static AnimationClip ScaleClip(string name, float from, float to, float seconds) => new AnimationClip(name)
            .SetCurve<Transform>("", "LocalScale.X", AnimationCurve.Linear(0, from, seconds, to))
            .SetCurve<Transform>("", "LocalScale.Y", AnimationCurve.Linear(0, from, seconds, to));
    }
}
