/*
 * Builds two menu templates in code and registers their builders as prefabs, so that a load under
 * the menu path finds them by name. Register must run before either menu is asked for. Each
 * builder creates its objects, hands the parts to the fields of the menu component and returns the
 * root object.
 */
using System.Numerics;
using Engine;
using Engine.Cinema;
using Engine.Graphics;
using Engine.Text;
using Engine.UI;
using Vantor.Village;

namespace Vantor.MenuSystem
{
    /// <summary>The story's two full-screen menus as templates: the video cinematic and the text overlay.</summary>
    public static class StoryMenuTemplates
    {
        /// <summary>
        /// Each name is both the end of the prefab path and the name of the root object.
        /// </summary>
        public const string VideoPlayerName = "VideoPlayer Menu";
        public const string TextOverlayName = "TextOverlay Menu";
        static readonly Color LightText = Palette.Paper;
        static readonly Vector2 ScreenSize = new(1920, 1080);    // canvas units

        public static void Register()
        {
            VillageSounds.Ensure();
            Resources.RegisterPrefab(MenuManager.MenuPath + VideoPlayerName, BuildVideoPlayer);
            Resources.RegisterPrefab(MenuManager.MenuPath + TextOverlayName, BuildTextOverlay);
        }

        static GameObject BuildVideoPlayer()
        {
            var menu = MenuLayout.MenuRoot<VideoplayerMenu>(VideoPlayerName);
            var root = menu.Transform;
            menu.DestroySelfOnClose = true;
            // Lies behind the video, so the screen is black wherever no picture covers it.
            root.GameObject.AddComponent<Image>().Color = Color.Black;

            // Later siblings are drawn over earlier ones, so the video has to be added before the
            // subtitles and the skip prompt.
            var video = MenuLayout.Rect("Video", root, Vector2.Zero, ScreenSize);
            menu.streamVideo = video.GameObject.AddComponent<StreamVideo>();
            menu.streamVideo.rawImage = video.GameObject.AddComponent<RawImage>();
            menu.streamVideo.videoPlayer = video.GameObject.AddComponent<VideoPlayer>();

            var subtitles = MenuLayout.Rect("Subtitles", root, new Vector2(0, -400), new Vector2(1600, 160));
            menu.subtitleCanvasGroup = subtitles.GameObject.AddComponent<CanvasGroup>();
            // Subtitles and skip prompt both start transparent; the menu gets their groups so that
            // it can bring them up.
            menu.subtitleCanvasGroup.Alpha = 0f;
            menu.subtitleLocalize = MenuLayout.LocalizedLabel("Text", subtitles.Transform, Vector2.Zero, new Vector2(1600, 160), 52, null);
            // Relies on LocalizedLabel putting the text and its localizer on the same object.
            menu.subtitleText = menu.subtitleLocalize.GetComponent<TextLabel>();
            menu.subtitleText.Color = LightText;
            menu.subtitleText.OutlineWidth = 4f;
            menu.subtitleText.OutlineColor = MenuLayout.InkColor;

            var skip = MenuLayout.Rect("Skip Prompt", root, new Vector2(560, -460), new Vector2(700, 120));
            menu.skipCanvasGroup = skip.GameObject.AddComponent<CanvasGroup>();
            menu.skipCanvasGroup.Alpha = 0f;
            menu.holdButton = MenuLayout.HoldToSkipButton(skip.Transform, Vector2.Zero, LightText);
            return menu.GameObject;
        }

        /// <summary>Never opened as a menu, so it is shown as it is, without the menus' hidden start.</summary>
        static GameObject BuildTextOverlay()
        {
            var go = new GameObject(TextOverlayName);
            MenuLayout.Stretch(go.AddComponent<RectTransform>());
            var menu = go.AddComponent<TextOverlayMenu>();
            menu.backgroundImage = go.AddComponent<Image>();

            menu.displayText = MenuLayout.Label("Text", go.Transform, Vector2.Zero, new Vector2(1500, 600), 64);
            menu.displayText.Color = LightText;
            menu.displayText.OutlineWidth = 4f;
            menu.displayText.OutlineColor = MenuLayout.InkColor;

            // White leaves the colours of the sprite as they are. The size matches the 64 by 48
            // texture, so the arrow is not stretched.
            menu.progressArrow = MenuLayout.Panel("Arrow", go.Transform, new Vector2(760, -420), new Vector2(64, 48), Color.White);
            menu.progressArrow.Sprite = ArrowSprite();
            // Keeps the template itself off the screen.
            go.SetActive(false);
            return go;
        }

        /// <summary>A downward arrow, the sign that a press goes on.</summary>
        static Sprite ArrowSprite()
        {
            var texture = new Texture2D(64, 48) { Name = "Story Arrow" };
            // The triangle covers only part of the texture, so the rest is made transparent first.
            MenuPainter.Fill(texture, new Color32(0, 0, 0, 0));
            // The flat edge runs from x 4 to 60 at y 44 and the tip is at (32, 4), which leaves a
            // margin of 4 pixels all round.
            MenuPainter.Triangle(texture, 4, 44, 60, 44, 32, 4, Palette.Paper);
            // Without this the painted pixels would not reach the texture that the sprite draws.
            texture.Apply();
            return Sprite.Create(texture);
        }
    }
}
