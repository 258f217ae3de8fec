using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Cameras;
using Engine.Cinema;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Vantor.Village
{
    /// <summary>
    /// The two village scenes, each named after its village: camera, ground and houses, the day clock
    /// tinting the shared materials, the manager, the avatar, the villagers and the village's screen
    /// (fade panel, centre text, sun and moon displays, clock dial), and the cinematic director.
    /// </summary>
    public static class VillageScenes
    {
        public const float CameraSize = 6f;                  // world units from the centre to the top of the view
        public const float TimeDisplaySeconds = 0.4f;        // the sun or moon display's fade as it closes
        public const int CanvasOrder = 20;                   // over the world, under the menus
        const float TreeGap = 2.2f;                          // world units between two buildings that a tree fills

        static readonly Color Grass = new(0.46f, 0.7f, 0.4f);
        static readonly Color NightTint = new(0.42f, 0.45f, 0.78f);
        static readonly Color NightGroundTint = new(0.32f, 0.36f, 0.62f);

        static Material ground, buildings, interiorBackground, interiorProps, villagers;

        /// <summary>The village's shared materials: the clock tints them and puts their day colour back when the village closes.</summary>
        public static Material GroundMaterial => ground ??= SpriteMaterial("Village Ground");
        public static Material BuildingsMaterial => buildings ??= SpriteMaterial("Village Buildings");
        public static Material InteriorBackgroundMaterial => interiorBackground ??= SpriteMaterial("Village Interior Background");
        public static Material InteriorPropsMaterial => interiorProps ??= SpriteMaterial("Village Interior Props");
        public static Material VillagersMaterial => villagers ??= SpriteMaterial("Village Villagers");

        static Material SpriteMaterial(string name) => new(Shader.Find("Sprites/Default")) { Name = name };

        public static void Register()
        {
            PlayerObjectiveTracker.Register();
            VillageWorldBuilder.RegisterBushPickup();
            foreach (var village in new[] { VillageType.Village_Deredezed, VillageType.Village_Zevevedir })
                SceneManager.Register(village.ToString(), _ => Build(village));
        }

        static void Build(VillageType village)
        {
            VillageSounds.Ensure();
            var camera = new GameObject("Village Camera") { Tag = Camera.MainCameraTag };
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            var cam = camera.AddComponent<Camera>();
            cam.OrthographicSize = CameraSize;
            cam.BackgroundColor = Grass;
            camera.AddComponent<CameraBrain>();

            var world = new GameObject("Village World");
            Scenery(world.Transform, village);

            var managers = new GameObject("Village");
            var manager = managers.AddComponent<VillageManager>();
            manager.VillageType = village;
            Clock(managers);
            var director = new GameObject("Village Director");
            director.AddComponent<CinemaDirector>();
            director.AddComponent<VillageDirectorManager>();

            var avatar = VillageWorldBuilder.Avatar(VillagersMaterial);
            manager.PlayerController = avatar;
            var follow = VillageWorldBuilder.FollowCamera(avatar.Transform, CameraSize);
            Walkables(world.Transform, village, follow);
            var people = new GameObject("Villagers").Transform;
            // Everyone who lives here; a snapshot decides who is out and where they stand.
            foreach (var name in VillageRoster.Of(village))
                VillagerBuilder.Build(name, people, VillagersMaterial);
            new GameObject("Village Pathfinder").AddComponent<VillagePathfinder>();
            Screen(village);
        }

        static void Clock(GameObject managers)
        {
            var clock = managers.AddComponent<DayNightManager>();
            clock.ExteriorTilemap = Tint(GroundMaterial, NightGroundTint);
            clock.ExteriorBuildings = Tint(BuildingsMaterial, NightTint);
            clock.InteriorBackground = Tint(InteriorBackgroundMaterial, NightTint);
            clock.InteriorProps = Tint(InteriorPropsMaterial, NightTint);
            clock.NPCColorSettings = Tint(VillagersMaterial, NightTint);
        }

        static DayNightManager.ColorSettings Tint(Material material, Color night) =>
            new() { Material = material, DayColor = Color.White, NightColor = night };

        /// <summary>A fenced meadow with a path between two rows of buildings, and trees along the fence.</summary>
        static void Scenery(Transform parent, VillageType village)
        {
            var bounds = VillageLayout.Bounds;
            var meadow = Sprite("Ground", parent, VillagePictures.White, new Vector3(0f, 0f, 5f), GroundMaterial, -100);
            meadow.Color = Grass;
            meadow.Transform.LocalScale = new Vector3(bounds.Width + 2 * CameraSize * 2f, bounds.Height + 2 * CameraSize, 1f);
            var path = Sprite("Path", parent, VillagePictures.White, new Vector3(0f, VillageLayout.PathY, 4f), GroundMaterial, -99);
            path.Color = new Color(0.86f, 0.78f, 0.58f);
            path.Transform.LocalScale = new Vector3(bounds.Width, 1.4f, 1f);
            foreach (var b in VillageLayout.Buildings(village))
                VillageWorldBuilder.House(parent, b, BuildingsMaterial);
            VillageWorldBuilder.Fence(parent, bounds, GroundMaterial);
            // Trees fill the wider gaps of the back row, just behind its feet.
            var back = VillageLayout.Buildings(village).Where(b => b.Foot.Y == VillageLayout.BackRowFoot).OrderBy(b => b.Foot.X).ToList();
            for (int i = 1; i < back.Count; i++)
            {
                float left = back[i - 1].Foot.X + back[i - 1].Size.X / 2f, right = back[i].Foot.X - back[i].Size.X / 2f;
                if (right - left >= TreeGap)
                    Sprite("Tree", parent, VillagePictures.Tree, new Vector3((left + right) / 2f, VillageLayout.BackRowFoot + 0.8f, 0f), BuildingsMaterial, 0);
            }
        }

        static SpriteRenderer Sprite(string name, Transform parent, Sprite sprite, Vector3 position, Material material, int order)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = position;
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.Material = material;
            renderer.SortingOrder = order;
            return renderer;
        }

        /// <summary>
        /// What the avatar meets: fruit, placed coins and a star shard, bushes, a room behind the first
        /// house's door and the village's story zones.
        /// </summary>
        static void Walkables(Transform parent, VillageType village, Engine.Cameras.VirtualCamera follow)
        {
            var pickups = new GameObject("Pickups").Transform;
            pickups.SetParent(parent, false);
            VillageWorldBuilder.Fruit(pickups, VillageLayout.FruitSpot);
            foreach (var x in VillageLayout.CoinSpots)
                VillageWorldBuilder.Pickup(pickups, new Vector3(x, VillageLayout.PathY, 0f), CollectibleType.Coin);
            VillageWorldBuilder.Pickup(pickups, VillageLayout.ShardSpot, CollectibleType.StarShard, ShardSequence);
            var template = Resources.Load<GameObject>(VillageWorldBuilder.BushPickupPath);
            foreach (var at in VillageLayout.BushSpots)
                VillageWorldBuilder.Bush(pickups, at, template);
            VillageWorldBuilder.Interior(parent, VillageLayout.RoomDoor(village), follow, InteriorBackgroundMaterial, InteriorPropsMaterial);
            var zones = new GameObject("Story Zones").Transform;
            zones.SetParent(parent, false);
            Vantor.MetaSystems.StoryZones.Place(zones, village);
        }

        public const int ShardSequence = 12;     // the placed star shard shows from this story step on

        /// <summary>The village's screen canvas: fade panel with its centre text, the sun and moon displays and the clock dial.</summary>
        static void Screen(VillageType village)
        {
            var go = new GameObject("Village UI");
            go.SetActive(false);
            go.AddComponent<RectTransform>();
            go.AddComponent<Canvas>().SortingOrder = CanvasOrder;
            go.AddComponent<CanvasScaler>();
            var ui = go.AddComponent<VillageUI>();
            VillageScreenBuilder.Build(ui, go.Transform);

            var dial = MenuLayout.Panel("Clock Dial", go.Transform, new Vector2(-90f, -90f), new Vector2(128, 128), Color.White);
            dial.Sprite = VillagePictures.DialFace;
            dial.RaycastTarget = false;
            var dialRect = dial.RectTransform;
            dialRect.AnchorMin = dialRect.AnchorMax = Vector2.One;
            var hand = MenuLayout.Panel("Clock Hand", dialRect.Transform, Vector2.Zero, new Vector2(16, 100), Color.White);
            hand.Sprite = VillagePictures.DialHand;
            hand.RectTransform.Pivot = new Vector2(0.5f, 0.1f);
            hand.RaycastTarget = false;
            dial.GameObject.AddComponent<VillageTimeDialController>()._DialArrowTransform = hand.Transform;

            ui.dayDisplayAnim = TimeDisplay("Sun Display", go.Transform, VillagePictures.Sun, "Day");
            ui.nightDisplayAnim = TimeDisplay("Moon Display", go.Transform, VillagePictures.Moon, "Night");

            var fade = MenuLayout.Panel("Fade Panel", go.Transform, Vector2.Zero, Vector2.Zero, Color.Black);
            MenuLayout.Stretch(fade.RectTransform);
            var group = fade.GameObject.AddComponent<CanvasGroup>();
            group.Alpha = 1f;              // the village starts covered; its first snapshot uncovers it
            ui.fadeCanvasGroup = group;
            ui.CenterText = MenuLayout.Label("Center Text", fade.Transform, Vector2.Zero, new Vector2(1200, 200), 64f);
            ui.CenterText.Color = Color.White;
            go.SetActive(true);
        }

        /// <summary>A sun or moon shown while a snapshot loads; its "Close" fades it and switches it off.</summary>
        static Animator TimeDisplay(string name, Transform parent, Sprite picture, string caption)
        {
            var root = MenuLayout.Rect(name, parent, new Vector2(0f, 120f), new Vector2(420, 360));
            root.GameObject.AddComponent<CanvasGroup>();
            var image = MenuLayout.Panel("Picture", root.Transform, new Vector2(0f, 40f), new Vector2(240, 240), Color.White);
            image.Sprite = picture;
            image.RaycastTarget = false;
            var label = MenuLayout.Label("Caption", root.Transform, new Vector2(0f, -130f), new Vector2(420, 80), 56f);
            label.Text = caption;
            label.Color = Color.White;
            var animator = root.GameObject.AddComponent<Animator>();
            animator.Controller = TimeDisplayController;
            root.GameObject.SetActive(false);
            return animator;
        }

        static AnimatorController timeDisplayController;

        static AnimatorController TimeDisplayController => timeDisplayController ??= BuildTimeDisplayController();

        static AnimatorController BuildTimeDisplayController()
        {
            var c = new AnimatorController("Time Display");
            c.AddParameter("Close", AnimatorControllerParameterType.Trigger);
            var layer = c.BaseLayer;
            var shown = layer.AddState("Shown", new AnimationClip("Shown")
                .SetCurve<CanvasGroup>("", nameof(CanvasGroup.Alpha), AnimationCurve.Linear(0, 0, TimeDisplaySeconds, 1)));
            var fading = AnimationCurve.Linear(0, 1, TimeDisplaySeconds, 0);
            // Shown to the last moment, then switched off.
            var active = AnimationCurve.Stepped((0f, 1f), (TimeDisplaySeconds, 0f));
            var closing = layer.AddState("Closing", new AnimationClip("Close")
                .SetCurve<CanvasGroup>("", nameof(CanvasGroup.Alpha), fading)
                .SetCurve<GameObject>("", "Active", active));
            layer.DefaultState = shown;
            shown.AddTransition(closing).If("Close");
            return c;
        }
    }
}
