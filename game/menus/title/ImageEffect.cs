using Engine;
using Engine.Graphics;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// A full-screen post effect of the camera it sits on. The window cannot run custom effects, so the
    /// one effect the game uses, the screen transition (the picture blended towards the material's
    /// colour by "_Amount"), is drawn as the same blend: a cover of that colour over the finished frame.
    /// </summary>
    public class ImageEffect : Component
    {
        public const string TransitionShader = "Screen/Transition";

        public Material EffectMaterial;

        protected override void OnEnable() => World.System<ImageEffectRenderer>().Effects.Add(this);

        protected override void OnDisable() => World.System<ImageEffectRenderer>().Effects.Remove(this);

        /// <summary>How much of the cover colour the frame shows: _Amount times the colour's alpha.</summary>
        public float CoverAlpha =>
            EffectMaterial?.Shader?.Name == TransitionShader
                ? Mathf.Clamp01(EffectMaterial.GetFloat(ScreenVFXManager.AmountProperty)) * EffectMaterial.Color.A
                : 0f;

        /// <summary>Adds the cover to the screen's draw list; nothing while the scene shows.</summary>
        internal void DrawOver(DrawList screen)
        {
            float alpha = CoverAlpha;
            if (alpha <= 0f) return;
            var c = EffectMaterial.Color;
            screen.AddRect(null, new Rect(0, 0, DrawList.VirtualWidth, DrawList.VirtualHeight), new Color(c.R, c.G, c.B, alpha));
        }
    }

    /// <summary>Draws the image effects after everything else of the frame, interface included.</summary>
    internal sealed class ImageEffectRenderer : IRenderSystem
    {
        public int Order => FrameOrder.Render.ScreenEffects;

        // The enabled effects join and leave themselves: a scan of the world every frame cost a big village dear.
        internal readonly StepRegistry<ImageEffect> Effects = new();

        public void Render() => Effects.StepAll(effect => effect.DrawOver(DrawList.Screen), "Drawing an image effect");
    }
}
