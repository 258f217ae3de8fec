using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using Vantor.Managers;
using Vantor.MenuSystem;
using Vantor.UI;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// Build mode in the real window, reached as the game reaches it: "BuildModeTestScene" loads "Main",
/// leaves its main menu for the meadow level and, standing in for the intro's play button, takes the
/// level into build mode. Its bar holds three plain walkers that stand only on flat ground with their
/// body clear (the catalogue's toys carry no placement rule yet). Once the panel is open and the camera
/// has settled it writes where the bar's slots and two cells (free ground, the inside of the earth
/// column) lie on the virtual screen; when the run ends, what the level holds.
/// </summary>
public static class BuildModeTestScene
{
    public const string Name = "BuildModeTestScene";
    public const string LevelName = "Challenge_Nuzor";
    public const string LogPrefix = "Build test: ";
    public const string ToyId = "BuildTestWalker", PoolId = "BUILD_TEST";
    public static readonly Vector2Int GroundCell = new(14, 2), WallCell = new(19, 2);
    const int SettleFrames = 90;          // the build-mode camera's move from the intro's view

    public static void Register() => SceneManager.Register(Name, _ =>
    {
        var go = new GameObject("Build Mode Test Opener");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<LevelOpener>();
    });

    /// <summary>The walker with a placement rule: feet on a flat surface, its body clear of the terrain.</summary>
    static void RegisterToy()
    {
        PlainWalker.Register();
        var walker = Resources.Load<GameObject>(PlainWalker.TemplatePath);
        PlainWalker.AddPlacementRule(walker, Layers.DefaultMask);

        // The level's three slots draw from a pool of this walker alone.
        var save = GameSave.CurrentSave;
        save.Mechanics.Add(new MechanicData
        {
            Mechanic_Id = ToyId, Mechanic_Path = PlainWalker.TemplatePath,
            BarSprite = walker.GetComponentInChildren<SpriteRenderer>(true).Sprite,
        });
        save.Pools.Add(new PoolData { Mechanic_Id = ToyId, Pool_Id = PoolId });
        foreach (var slot in save.SlotInfo)
            if (slot.Level_Key == LevelName) slot.Pool_Id = PoolId;
        // The first-time extra-slot tutorial would stand between the intro and build mode.
        save.SafetySystemTutorialPlayed = true;
    }

    /// <summary>Loads "Main", leaves its main menu for the level, opens build mode and reports.</summary>
    sealed class LevelOpener : Component
    {
        bool leaving, built, reported;
        int openFrames;
        LevelManager level;

        protected internal override void Start()
        {
            Application.Quitting += Report;
            SceneManager.LoadSceneAsync(GameManager.MainSceneName, LoadSceneMode.Single);
        }

        protected internal override void OnDestroy() => Application.Quitting -= Report;

        protected internal override void Update()
        {
            if (!leaving) LeaveTheMenu();
            else if (!built) OpenBuildMode();
            else if (!reported) ReportLayout();
        }

        void LeaveTheMenu()
        {
            var menu = FindObjectOfType<MainMenu>();
            if (menu == null || !menu.IsActive || GameManager.Instance == null || GameManager.Instance.SceneOperationRunning) return;
            leaving = true;
            RegisterToy();
            menu.CloseMenu(() => GameManager.Instance.EnterLevel(LevelName));
        }

        void OpenBuildMode()
        {
            level = FindObjectOfType<LevelManager>();
            if (!level || level.CurrentState != State.Intro) return;
            built = true;
            level.EnterBuildMode();
        }

        void ReportLayout()
        {
            var panel = level ? level.GameUI?.buildModeUI : null;
            var camera = level ? level.CameraController?.MainCamera : null;
            if (!panel || !panel.IsActive || !panel.MenuWasOpened || !camera || ++openFrames < SettleFrames) return;
            reported = true;
            var canvas = level.GameUI.GetComponent<Canvas>();
            for (int i = 0; i < panel._CurrentToySelections.Count; i++)
            {
                var slot = panel._CurrentToySelections[i];
                Write($"slot {i} {slot.CurrentMechanicID} at", RectTransformUtility.WorldToScreenPoint(canvas, slot.Transform.Position));
            }
            var origin = level.CurrentLevelSection.Transform.Position;
            Vector2 CellScreen(Vector2Int cell)
            {
                var p = camera.WorldToScreenPoint(new Vector3(origin.X + cell.X + 0.5f, origin.Y + cell.Y + 0.5f, 0f));
                return new Vector2(p.X, p.Y);
            }
            Write("ground cell at", CellScreen(GroundCell));
            Write("wall cell at", CellScreen(WallCell));
        }

        static void Write(string what, Vector2 screen) =>
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"{LogPrefix}{what} {screen.X:0.0} {screen.Y:0.0}"));

        void Report()
        {
            if (!level) return;
            var panel = level.GameUI?.buildModeUI;
            Log.Info($"{LogPrefix}state {level.CurrentState}, {level.PlacedToyCount} placed");
            foreach (var toy in level._PlacedToys.Keys)
            {
                if (!toy) continue;
                var p = toy.Transform.Position;
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"{LogPrefix}placed {toy.MechanicID} at {p.X:0.00} {p.Y:0.00}"));
            }
            if (!panel) return;
            for (int i = 0; i < panel._CurrentToySelections.Count; i++)
                Log.Info($"{LogPrefix}slot {i} used {panel._CurrentToySelections[i].ToyUsed}");
        }
    }
}
