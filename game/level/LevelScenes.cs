using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Graphics;
using Engine.Physics;
using Engine.Tiles;
using Engine.UI;
using Vantor.Managers;
using Vantor.MenuSystem;
using Vantor.Navigation;
using Vantor.UI;

namespace Vantor.Level
{
    /// <summary>
    /// The level scenes: one per folder of content/Levels, named after it (the level's scene path), its
    /// sections the folder's maps "Section_0.tmj", "Section_1.tmj"... in ordinal order. A level scene
    /// holds the camera rig, the scoring manager, the level's UI hub, the level manager (the hero is
    /// created under it) and, beside it, a "Sections" root with one child per map, all at the origin.
    /// </summary>
    public static class LevelScenes
    {
        public const string SectionFilePrefix = "Section_";
        public const string SectionsRootName = "Sections";
        // Map properties a section reads.
        public const string SectionNameProperty = "SectionName", TutorialProperty = "TutorialSequence";
        /// <summary>
        /// The author's note of a section whose way to the exit needs toys of its bar: each toy's id and the
        /// level cell (x right, y up from the bottom row) its body fills, "Cube 32 3; ...". Play ignores it;
        /// the level checks place the toys there.
        /// </summary>
        public const string ToyClimbsProperty = "ToyClimbs";

        const float VictoryCameraSize = 4f;            // half the height of the level-complete view, world units
        const float StartCameraSize = 8.789f;          // half the height of the first view of a section, without a game manager
        static readonly Vector2 FollowDamping = new(0.3f, 0.4f);   // seconds the follow camera takes to catch up
        static readonly Vector2 FollowDeadZone = new(0.1f, 0.15f); // share of the view the hero moves in freely

        public static string LevelsFolder => Path.Combine(AppContext.BaseDirectory, "content", "Levels");

        /// <summary>Registers a scene for every folder of maps under the levels folder (content/Levels unless given).</summary>
        public static void Register(string levelsFolder = null)
        {
            CollectibleTemplates.Register();
            LevelExitNode.RegisterTemplate();
            GameplayTemplates.Register();
            levelsFolder ??= LevelsFolder;
            if (!Directory.Exists(levelsFolder)) return;
            foreach (var folder in Directory.GetDirectories(levelsFolder))
            {
                var maps = SectionMaps(folder);
                if (maps.Count == 0) continue;
                string sceneName = Path.GetFileName(folder);
                SceneManager.Register(sceneName, _ => Build(sceneName, maps));
            }
        }

        /// <summary>The folder's "Section_n.tmj" maps by their ordinal n; other files are not sections.</summary>
        public static List<string> SectionMaps(string folder) =>
            Directory.GetFiles(folder, SectionFilePrefix + "*.tmj")
                .Select(path => (path, ordinal: int.TryParse(Path.GetFileNameWithoutExtension(path)[SectionFilePrefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1))
                .Where(m => m.ordinal >= 0)
                .OrderBy(m => m.ordinal)
                .Select(m => m.path)
                .ToList();

        /// <summary>
        /// The level's scene; the parts a level manager finds when it is created are made before it. A
        /// scene may bring its own UI hub (made when asked for), else it gets the level's one.
        /// </summary>
        public static LevelManager Build(string levelKey, IReadOnlyList<string> sectionMaps, Func<GameplayUI> hub = null)
        {
            var row = GameSave.CurrentSave != null ? DataManager.GetLevel(levelKey) : null;
            var look = BiomeLooks.For(row?.Biome ?? BiomeTypes.Forest);
            BuildCameraRig(look);
            new GameObject("Scoring Manager").AddComponent<ScoringManager>();
            if (hub != null) hub();
            else BuildHub();

            var manager = new GameObject("Level Manager").AddComponent<LevelManager>();
            manager.playerPrefab = Resources.Exists(PlayerScript.TemplatePath) ? Resources.Load<PlayerScript>(PlayerScript.TemplatePath) : null;

            var sectionsRoot = new GameObject(SectionsRootName).Transform;
            for (int i = 0; i < sectionMaps.Count; i++) BuildSection(sectionMaps[i], i, sectionsRoot, look);
            return manager;
        }

        // ---- the camera rig ----

        static void BuildCameraRig(BiomeLook look)
        {
            var rigObject = new GameObject("Camera Rig");
            var rig = rigObject.AddComponent<GameplayCameraController>();

            var main = Child("Main Camera", rigObject.Transform);
            main.Tag = Camera.MainCameraTag;
            var camera = main.AddComponent<Camera>();
            camera.BackgroundColor = look.Desk;
            main.AddComponent<CameraBrain>();
            main.Transform.Position = new Vector3(0f, 0f, GameplayCameraController.CameraDepth);

            rig.targetGroup = Child("Target Group", rigObject.Transform).AddComponent<TargetGroup>();
            rig.panVC = VirtualCameraObject("Pan Camera", rigObject.Transform, confined: true);
            rig.PlayerFollowVC = VirtualCameraObject("Follow Camera", rigObject.Transform, confined: true);
            rig.PlayerFollowVC.Follow = rig.targetGroup.Transform;
            rig.PlayerFollowVC.Damping = FollowDamping;
            rig.PlayerFollowVC.DeadZone = FollowDeadZone;
            rig.PlayerFollowVC.GameObject.AddComponent<GroupFraming>();
            rig.playerStartVC = VirtualCameraObject("Start Camera", rigObject.Transform, confined: false);
            rig.playerStartVC.OrthographicSize = GameManager.Instance?.BuildModeStartingOrthoSize ?? StartCameraSize;

            var victory = Child("Victory Camera", rigObject.Transform);
            rig.victoryCamera = victory.AddComponent<Camera>();
            rig.victoryCamera.OrthographicSize = VictoryCameraSize;
            rig.victoryCamera.BackgroundColor = look.Desk;
            rig.victoryCamera.Depth = 1f;
            victory.SetActive(false);

            rig.buildModeCollider = BoundsShape("Build Mode Bounds", rigObject.Transform);
            rig.playModeCollider = BoundsShape("Play Mode Bounds", rigObject.Transform);
        }

        static VirtualCamera VirtualCameraObject(string name, Transform parent, bool confined)
        {
            var go = Child(name, parent);
            go.Transform.Position = new Vector3(0f, 0f, GameplayCameraController.CameraDepth);
            var camera = go.AddComponent<VirtualCamera>();
            camera.Priority = GameplayCameraController.Off;
            if (confined) go.AddComponent<Confiner2D>();
            return camera;
        }

        /// <summary>A confiner's shape only: switched off and out of every query's way.</summary>
        static PolygonCollider2D BoundsShape(string name, Transform parent)
        {
            var go = Child(name, parent);
            go.Layer = Layers.IgnoreRaycastNumber;
            var shape = go.AddComponent<PolygonCollider2D>();
            shape.Enabled = false;
            return shape;
        }

        // ---- the UI hub ----

        static void BuildHub()
        {
            var root = new GameObject("Gameplay UI");
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>().SortingOrder = 20;   // over the level, under the game-wide menus
            root.AddComponent<CanvasScaler>();
            var hub = root.AddComponent<GameplayUI>();
            hub.buildModeUI = BuildModeTemplates.Panel(root.Transform);
            GameplayTemplates.Build(hub);
            var popup = Resources.Load<GameObject>(MenuManager.MenuPath + "TutorialPopupMenu");
            if (popup == null) return;
            hub.TutorialPopupMenu = EngineObject.Instantiate(popup, root.Transform).GetComponent<TutorialPopup>();
            hub.TutorialPopupMenu.GameObject.SetActive(false);
        }

        // ---- sections ----

        /// <summary>One section from its map under the sections' root; none (with the reason logged) when the map does not load.</summary>
        public static LevelSection BuildSection(string mapPath, int ordinal, Transform sectionsRoot, BiomeLook look)
        {
            var sectionObject = Child(SectionFilePrefix + ordinal, sectionsRoot);
            var section = sectionObject.AddComponent<LevelSection>();
            var mask = Child("Sprite Mask", sectionObject.Transform);
            section.SpriteMask = mask.AddComponent<SpriteMask>();

            var options = new TiledLevelOptions { Parent = sectionObject.Transform, OneWayLayer = Layers.OneWayPlatformNumber };
            options.Read.AllowedRoot = LevelsRootOf(mapPath);
            foreach (var (className, builder) in ObjectBuilders) options.ObjectBuilders[className] = builder;
            var level = TiledLevelLoader.Load(mapPath, options);
            if (!level.Succeeded)
            {
                Log.Error($"The section map {mapPath} did not load: {level.Error}");
                return null;
            }
            var map = level.Map;
            section.LevelSize = new Vector2Int(map.Width, map.Height);
            section.SectionName = map.Properties.GetString(SectionNameProperty, sectionObject.Name);
            var tutorial = map.Properties.GetString(TutorialProperty, "");
            if (tutorial != "")
            {
                section.TutorialSequence = Resources.Load<TutorialScriptableObject>(tutorial);
                if (section.TutorialSequence == null) Log.Error($"The section map {mapPath} names the tutorial \"{tutorial}\", which does not exist");
            }
            foreach (var tilemap in level.Tilemaps) TerrainPictures.Paint(tilemap, look);
            LevelBackdrops.Build(section, look);
            var navigation = map.ObjectLayers.FirstOrDefault(l => l.Name == NavigationNetwork.MapLayerName);
            if (navigation != null) sectionObject.AddComponent<NavigationNetwork>().ShowGraph = navigation.Properties.GetBool(NavigationNetwork.ShowGraphProperty);
            return section;
        }

        /// <summary>
        /// A level's maps lie in its folder inside the levels folder, and share the tilesets of that folder
        /// (<see cref="TerrainTileset.Folder"/>): a map may name files anywhere in the folder above its own, no further.
        /// </summary>
        public static string LevelsRootOf(string mapPath) =>
            Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(mapPath))) ?? Path.GetDirectoryName(Path.GetFullPath(mapPath));

        static readonly (string, TiledObjectBuilder)[] ObjectBuilders =
        {
            ("PlayerStart", (o, parent) =>
            {
                var marker = Placed(o, parent, Foot(o)).AddComponent<PlayerStartPosition>();
                if (Enum.TryParse<Facing>(o.Properties.GetString("InitialFacing", ""), true, out var facing)) marker.InitialFacing = facing;
                return marker.GameObject;
            }),
            ("PanCameraStart", (o, parent) => Placed(o, parent, o.Position).AddComponent<PanCameraStartPosition>().GameObject),
            ("LevelExit", (o, parent) => FromTemplate(LevelSection.DefaultExitPath, o, parent, Foot(o))),
            ("Toy", BuildToy),
            ("Collectible", BuildCollectible),
            ("LevelTrigger", BuildTrigger),
            ("LocalGoal", (o, parent) => Marker(o, parent, picnic: false)),
            ("Picnic", (o, parent) => Marker(o, parent, picnic: true)),
        };

        /// <summary>The bottom middle of an area object (its point for a point object): where things stand.</summary>
        static Vector2 Foot(TiledObject o) => o.Position - new Vector2(0f, o.Size.Y / 2f);

        /// <summary>
        /// Where a toy goes: the object's foot moved by its "dx" and "dy" properties (world units), for
        /// templates whose origin is not the middle of their foot, such as a cell's lower-left corner.
        /// </summary>
        public static Vector2 ToyAt(TiledObject o) => Foot(o) + new Vector2(o.Properties.GetFloat("dx"), o.Properties.GetFloat("dy"));

        static GameObject Placed(TiledObject o, Transform parent, Vector2 at)
        {
            var go = Child(o.Name != "" ? o.Name : o.Class, parent);
            go.Transform.Position = new Vector3(at, 0f);
            return go;
        }

        /// <summary>A navigation point: an empty object on the local-goal layer; on the map's navigation layer, a goal of the section's graph.</summary>
        static GameObject Marker(TiledObject o, Transform parent, bool picnic)
        {
            var go = Placed(o, parent, o.Position);
            go.Layer = Layers.LocalGoalNumber;
            if (o.LayerName == NavigationNetwork.MapLayerName) go.AddComponent<NavigationGoal>().Picnic = picnic;
            return go;
        }

        static GameObject FromTemplate(string path, TiledObject o, Transform parent, Vector2 at)
        {
            var template = Resources.Exists(path) ? Resources.Load<GameObject>(path) : null;
            if (template == null)
            {
                Log.Error($"Map object {o.Id} \"{o.Class}\" needs the template \"{path}\", which does not exist");
                return null;
            }
            return EngineObject.Instantiate(template, new Vector3(at, 0f), Quaternion.Identity, parent);
        }

        /// <summary>A designer-placed toy by its catalogue id.</summary>
        static GameObject BuildToy(TiledObject o, Transform parent)
        {
            var id = o.Properties.GetString("mechanic", "");
            var row = DataManager.GetMechanicData(id);
            if (row == null)
            {
                Log.Error($"Map object {o.Id} names the toy \"{id}\", which is not in the catalogue");
                return null;
            }
            var toy = FromTemplate(row.Mechanic_Path, o, parent, ToyAt(o));
            var mechanic = toy ? toy.GetComponent<Vantor.Mechanics.IMechanic>() : null;
            if (mechanic != null) mechanic.MechanicID = id;
            return toy;
        }

        static GameObject BuildCollectible(TiledObject o, Transform parent)
        {
            var typeName = o.Properties.GetString("type", "");
            if (!Enum.TryParse<CollectibleType>(typeName, false, out var type))
            {
                Log.Error($"Map object {o.Id} is a collectible of the unknown type \"{typeName}\"");
                return null;
            }
            var made = FromTemplate(CollectibleTemplates.PathOf(type), o, parent, o.Position);
            var collectible = made ? made.GetComponent<Collectible>() : null;
            if (collectible != null) collectible.Count = o.Properties.GetInt("count", 1);
            return made;
        }

        /// <summary>A trigger zone: the rectangle with the designer's settings from the object's properties, and its picture.</summary>
        static GameObject BuildTrigger(TiledObject o, Transform parent)
        {
            // The zone's origin is its lower-left corner: its picture and the spot for captured targets are laid out from there.
            var go = Placed(o, parent, o.Position - o.Size / 2f);
            go.Layer = Layers.LevelTriggerVolumeNumber;
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = o.Size;
            box.Offset = o.Size / 2f;
            box.IsTrigger = true;
            var trigger = go.AddComponent<LevelTrigger>();
            var p = o.Properties;
            trigger.TriggerId = p.GetString("TriggerId", "");
            trigger.StayTriggered = p.GetBool("StayTriggered");
            if (Enum.TryParse<TriggerType>(p.GetString("ToTarget", ""), false, out var target)) trigger.ToTarget = target;
            trigger.categories = (EntityCategoryType)p.GetInt("categories");
            trigger.Mechanic_Id_Target = p.GetString("Mechanic_Id_Target", "");
            trigger.MustGetALL = p.GetBool("MustGetALL");
            trigger.DoGrabToy = p.GetBool("DoGrabToy");
            trigger.width = Math.Max(1, (int)MathF.Round(o.Size.X));
            trigger.height = Math.Max(1, (int)MathF.Round(o.Size.Y));
            trigger.DontScaleMiddle = p.GetBool("DontScaleMiddle");
            LevelTrigger.AddPicture(trigger);
            return go;
        }

        static GameObject Child(string name, Transform parent)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            return go;
        }
    }
}
