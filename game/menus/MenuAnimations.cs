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

        static AnimatorController menuController, buttonController, cursorController;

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
