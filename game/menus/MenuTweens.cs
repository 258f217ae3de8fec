using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The linear UI tween of the menus: t grows by frame time over duration each step, the value follows,
    /// and on the step after t reaches 1 the exact target is set and the callback runs.
    /// </summary>
    internal static class MenuTweens
    {
        public static IEnumerator Scale(RectTransform rect, Vector2 target, float duration, Action complete) =>
            Linear(() => rect.Transform.LocalScale.XY(),
                v => rect.Transform.LocalScale = new Vector3(v.X, v.Y, rect.Transform.LocalScale.Z),
                Vector2.Lerp, target, duration, complete);

        public static IEnumerator Move(RectTransform rect, Vector2 target, float duration, Action complete) =>
            Linear(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, Vector2.Lerp, target, duration, complete);

        public static IEnumerator CanvasGroupAlpha(CanvasGroup group, float target, float duration, Action complete) =>
            Linear(() => group.Alpha, v => group.Alpha = v, float.Lerp, target, duration, complete);

        /// <summary>The colour's alpha only; red, green and blue stay.</summary>
        public static IEnumerator GraphicAlpha(Graphic graphic, float target, float duration, Action complete) =>
            Linear(() => graphic.Color.A, v => { var c = graphic.Color; c.A = v; graphic.Color = c; }, float.Lerp, target, duration, complete);

        static IEnumerator Linear<T>(Func<T> read, Action<T> write, Func<T, T, float, T> lerp, T target, float duration, Action complete)
        {
            T start = read();
            float t = 0f;
            while (t < 1f)
            {
                // A zero duration lands on the target at once, like an infinite step.
                t = duration > 0f ? t + Time.DeltaTime / duration : 1f;
                write(lerp(start, target, Math.Clamp(t, 0f, 1f)));
                yield return null;
            }
            write(target);
            complete?.Invoke();
        }
    }
}
