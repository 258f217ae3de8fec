using Engine;
using Engine.Cinema;
using Engine.Graphics;

namespace Vantor.Village
{
    /// <summary>
    /// The two village scenes, each named after its village. Minimal until its own issue lands: a village
    /// holds its manager, day clock, avatar and cinematic director, and shows no village yet.
    /// </summary>
    public static class VillageScenes
    {
        static readonly Color Grass = new(0.42f, 0.66f, 0.38f);

        public static void Register()
        {
            foreach (var village in new[] { VillageType.Village_Deredezed, VillageType.Village_Zevevedir })
                SceneManager.Register(village.ToString(), _ => Build(village));
        }

        static void Build(VillageType village)
        {
            new GameObject("Village Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().BackgroundColor = Grass;
            var managers = new GameObject("Village");
            managers.AddComponent<VillageManager>().VillageType = village;
            managers.AddComponent<DayNightManager>();
            var director = new GameObject("Village Director");
            director.AddComponent<CinemaDirector>();
            director.AddComponent<VillageDirectorManager>();
            new GameObject("Avatar") { Tag = Tags.Player }.AddComponent<VillagePlayerController>();
        }
    }
}
