using Engine;
using Engine.Graphics;

namespace Vantor.MenuSystem
{
    /// <summary>Pictures of the title menus, painted in code.</summary>
    public static class TitlePictures
    {
        const int GlobeSize = 512;   // pixels, square

        static readonly Color32 Ocean = new(70, 130, 200, 255);
        static readonly Color32 Land = new(110, 185, 100, 255);
        static readonly Color32 Clear = new(0, 0, 0, 0);

        /// <summary>A little planet of paper: an inked rim, sea and a few round islands, so its turning shows.</summary>
        public static Sprite Globe()
        {
            var t = new Texture2D(GlobeSize, GlobeSize) { Name = "Title Globe", FilterMode = FilterMode.Bilinear };
            MenuPainter.Fill(t, Clear);
            MenuPainter.Circle(t, 256, 256, 250, Palette.Ink);
            MenuPainter.Circle(t, 256, 256, 236, Ocean);
            MenuPainter.Circle(t, 180, 330, 70, Land);
            MenuPainter.Circle(t, 235, 370, 50, Land);
            MenuPainter.Circle(t, 350, 200, 80, Land);
            MenuPainter.Circle(t, 300, 140, 45, Land);
            MenuPainter.Circle(t, 150, 170, 30, Land);
            t.Apply();
            return Sprite.Create(t);
        }
    }

    /// <summary>Turns the title scene's globe pivot at a slow, steady pace.</summary>
    public class TitleGlobeSpin : Component
    {
        public float DegreesPerSecond = -6f;

        protected override void Update() =>
            Transform.LocalRotation = Rotation.Z(Rotation.ZDegrees(Transform.LocalRotation) + DegreesPerSecond * Time.DeltaTime);
    }
}
