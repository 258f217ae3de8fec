using Engine;
using Engine.Graphics;

namespace Vantor.MetaSystems
{
    /// <summary>What the story data names by resource path and scene name: its videos, cinematic templates and the cinematic stage.</summary>
    public static class StoryContent
    {
        public const string OpeningVideoPath = "Story/Videos/Opening";
        public const string JourneyVideoPath = "Story/Videos/Journey";
        public const string CreditsVideoPath = "Story/Videos/Credits";

        public static void Register()
        {
            SceneManager.Register(LoadCinematicBaseSceneEvent.SceneName, BuildCinematicBase);
            Resources.RegisterAsset(OpeningVideoPath, () => StoryVideos.Opening());
            Resources.RegisterAsset(JourneyVideoPath, () => StoryVideos.Journey());
            Resources.RegisterAsset(CreditsVideoPath, () => StoryVideos.Credits());
            StoryCinematics.Register();
        }

        /// <summary>An empty dark stage for cinematics that bring their own scenery.</summary>
        static void BuildCinematicBase(Scene scene)
        {
            var camera = new GameObject("Cinematic Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.BackgroundColor = new Color(0.03f, 0.03f, 0.05f);
        }
    }
}
