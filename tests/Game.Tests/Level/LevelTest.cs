/*
 * Gives level tests a complete small world: a save with fixture rows, an event bus, registered
 * prefabs and a UI hub that writes down the calls it gets. The constructor prepares the data only;
 * Level and Hub stay null until LoadLevel has the scene built. A derived test can therefore change
 * the rows between the two, and they take effect when the level loads. After that, ToBuildMode and
 * ToPlayMode move the level on, Frames lets time pass, and Announced, Hub.Calls and ErrorLines
 * show what happened.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Game.Tests.Core;
using Vantor.Level;
using Vantor.Managers;
using Vantor.Mechanics;
using Vantor.MenuSystem;
using Vantor.UI;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Level;

/// <summary>A placement rule a test switches: the toy's place is valid while <see cref="Valid"/> is set.</summary>
public class SwitchedPlacementRule : MechanicCheck
{
    public bool Valid = true;

    /// <summary>
    /// The answer is stored in IsThisValid as well as returned, so code that reads the field later
    /// gets the same result as the caller.
    /// </summary>
    public override bool MechanicIsValid() => IsThisValid = Valid;
}

/// <summary>The level's UI hub as a test sees it: every call the level makes of it, in order.</summary>
public class RecordingGameplayUI : GameplayUI
{
    /// <summary>
    /// Each entry is the call's short name followed by its arguments, such as "Play True" or "Offer
    /// 10". Tests match these texts, so changing one here means changing it there.
    /// </summary>
    public readonly List<string> Calls = new();
    public bool Dragging;
    public bool PurchaseOpen;

    /// <summary>
    /// Replaces the base answer completely, unlike DraggingMechanic below, where the flag can only
    /// add a yes to the base's own answer.
    /// </summary>
    public override bool SafetySystemOpen => PurchaseOpen;

    public override bool DraggingMechanic => Dragging || base.DraggingMechanic;

    /// <summary>
    /// Only recorded and not passed on to the base, so the base's intro handling doesn't run. The
    /// same goes for the other one-line overrides below.
    /// </summary>
    public override void SetIntroActive(bool isActive) => Calls.Add("Intro " + isActive);
    public override void SetBuildModeActive(bool isActive)
    {
        // Recorded before the base runs, so that calls the base makes on this hub are listed after
        // the one that caused them.
        Calls.Add("Build " + isActive);
        base.SetBuildModeActive(isActive);
    }
    public override void SetPlayModeActive(bool isActive) => Calls.Add("Play " + isActive);
    public override void SetFailScreenActive(bool isActive) => Calls.Add("Fail " + isActive);
    public override void SetVictoryScreenActive(bool isActive) => Calls.Add("Victory " + isActive);
    public override void SetStageCompleteActive(bool isActive)
    {
        Calls.Add("StageComplete " + isActive);
        base.SetStageCompleteActive(isActive);
    }
    public override void ActivatePlayButton(bool isActive, bool playSFX)
    {
        Calls.Add($"PlayButton {isActive} {playSFX}");
        base.ActivatePlayButton(isActive, playSFX);
    }
    public override void ActivatePurchaseSlot(int cost)
    {
        Calls.Add("Offer " + cost);
        base.ActivatePurchaseSlot(cost);
    }
    public override void DisablePurchaseSlot()
    {
        Calls.Add("NoOffer");
        base.DisablePurchaseSlot();
    }
    public override void UpdateCoinCount(int count) => Calls.Add("Coins " + count);
    public override void OpenSafetySystemDisplay(int cost) => Calls.Add("SafetySystem " + cost);
    public override void TearDown() => Calls.Add("TearDown");
}

/// <summary>
/// A level on the two-section fixture maps: the catalogue of the shipped template with the fixture's
/// level, section, slot and toy rows, a game manager for its settings and save queue only, the bus,
/// a recording UI hub and two test toys. The level scene is loaded as the game loads one.
/// </summary>
public abstract class LevelTest : WorldTest
{
    /// <summary>
    /// Serves as level key, scene path and name of the fixture folder, so the folder has to be
    /// renamed along with it.
    /// </summary>
    public const string Key = "TwoSections";
    public const string ToyA = "Test_ToyA", ToyB = "Test_ToyB", PoolA = "POOL_A", PoolB = "POOL_B";
    public const string HeroPath = "Tests/Hero";
    public const int HeroHealth = 5;
    protected const float Frame = 1f / 60f;

    protected readonly GameManager Game;
    protected readonly GameSave Save;
    protected readonly EventManager Bus;
    protected readonly List<(State from, State to)> Announced = new();
    /// <summary>
    /// Set by the scene builder in LoadLevel, and null before that; the same holds for Hub.
    /// </summary>
    protected LevelManager Level;
    protected RecordingGameplayUI Hub;

    protected LevelTest()
    {
        var main = new GameObject("Main");
        Bus = main.AddComponent<EventManager>();
        Game = main.AddComponent<GameManager>();
        Game.Enabled = false;     // its settings and save queue, not the game's start-up
        Game.SafetySlotCost = new[] { 10, 25 };
        // The test framework makes a new instance for each test, so each one starts from a freshly
        // read save. Save must be set before AddCatalogueRows, which writes into it.
        Save = SaveJson.Read<GameSave>(File.ReadAllText(Path.Combine(RepoPaths.StreamingAssets, GameSave.SAVE_GAME_TEMPLATE)));
        GameSave.CurrentSave = Save;
        // Only toy A is in the pool; toy B, the third tier's reward, is left out.
        Save.PlayerPool = new List<string> { ToyA };
        AddCatalogueRows();
        MagicMarker.RegisterTemplate();
        CollectibleTemplates.Register();
        Vantor.Navigation.LevelExitNode.RegisterTemplate();
        RegisterToy(ToyA);
        RegisterToy(ToyB);
        RegisterHero();
        // Registered before a scene is loaded, so the level's very first announcement is recorded
        // too.
        Bus.Register<LevelManagerStateChange>(e =>
        {
            var change = (LevelManagerStateChange)e;
            Announced.Add((change.PreviousState, change.NewState));
        });
    }

    public static string FixtureFolder => Path.Combine(RepoPaths.Root, "tests", "Game.Tests", "Level", "Maps", Key);

    /// <summary>
    /// Returns the save's own row, so setting a field on it changes what the level will read. It
    /// throws if the row is missing or there twice.
    /// </summary>
    protected RawLevelData LevelRow => Save.RawLevelData.Single(l => l.Level_Key == Key);

    protected RawLevelSection SectionRow(int ordinal) => Save.LevelSections.Single(s => s.Level_Key == Key && s.Section_Ordinal == ordinal);

    void AddCatalogueRows()
    {
        // The goal score equals the first tier, 100, and the tiers rise by 100. Rewards are
        // written as a kind, a colon and a value.
        Save.RawLevelData.Add(new RawLevelData
        {
            Level_Key = Key, Scene_Path = Key, NumberOfButtons = 2, Goal_Score = 100, Time_Limit_Seconds = 60,
            TIER_1_SCORE = 100, TIER_2_SCORE = 200, TIER_3_SCORE = 300,
            TIER_1_REWARD = "Coins:7", TIER_2_REWARD = "Sticker:H_Crown", TIER_3_REWARD = "Mechanic:" + ToyB,
        });
        // The two rows differ in goal, time and abilities, so a test can tell from these values
        // which section's row is in force.
        Save.LevelSections.Add(new RawLevelSection { Level_Key = Key, Section_Ordinal = 0, Goal_Type = "Open", Goal_Extra = "", Time_Limit_Seconds = 60, Disallowed_Abilities = "" });
        Save.LevelSections.Add(new RawLevelSection { Level_Key = Key, Section_Ordinal = 1, Goal_Type = "Score", Goal_Extra = "", Time_Limit_Seconds = 30, Disallowed_Abilities = "WJ" });
        Save.Mechanics.Add(new MechanicData { Mechanic_Id = ToyA, Mechanic_Path = "Toys/" + ToyA });
        Save.Mechanics.Add(new MechanicData { Mechanic_Id = ToyB, Mechanic_Path = "Toys/" + ToyB });
        Save.Pools.Add(new PoolData { Pool_Id = PoolA, Mechanic_Id = ToyA });
        Save.Pools.Add(new PoolData { Pool_Id = PoolB, Mechanic_Id = ToyB });
        // Bar positions count from 1: slot 1 draws from pool A, slot 2 from pool B, in both sections.
        foreach (int section in new[] { 0, 1 })
        {
            Save.SlotInfo.Add(new SlotInfo { Level_Key = Key, Pool_Id = PoolA, Slot_Index = 1, Section_Ordinal = section });
            Save.SlotInfo.Add(new SlotInfo { Level_Key = Key, Pool_Id = PoolB, Slot_Index = 2, Section_Ordinal = section });
        }
    }

    /// <summary>
    /// The path must match the Mechanic_Path given in AddCatalogueRows. The function builds a new
    /// toy when it is called, and its switched rule starts out valid.
    /// </summary>
    static void RegisterToy(string id) => Resources.RegisterPrefab("Toys/" + id, () =>
    {
        var toy = new GameObject(id);
        toy.AddComponent<DummyMechanicScript>();
        toy.AddComponent<SwitchedPlacementRule>();
        return toy;
    });

    /// <summary>A hero of the entity core only: tagged, on its layer, with its box and five health.</summary>
    static void RegisterHero() => Resources.RegisterPrefab(HeroPath, () =>
    {
        var hero = new GameObject("Hero") { Tag = Tags.Player, Layer = Layers.PlayerNumber };
        var box = hero.AddComponent<Engine.Physics.BoxCollider2D>();
        box.Size = new Vector2(0.8f, 1.4f);
        // The offset is half the box's height, which puts its lower edge at the hero's position:
        // 0.7 less 0.7 is 0.
        box.Offset = new Vector2(0f, 0.7f);
        var health = hero.AddComponent<HealthScript>();
        health.myHealth = health.currentHealth = HeroHealth;
        hero.AddComponent<PlayerScript>();
        return hero;
    });

    /// <summary>Loads the fixture's level scene and plays frames until the level waits in the wanted state.</summary>
    protected void LoadLevel(State until = State.Intro, Action<LevelManager> beforeStart = null)
    {
        // This runs when the scene is loaded, not here. The prefab and beforeStart are applied
        // inside it, so the level has both before LoadLevel plays its first frame.
        SceneManager.Register(Key, _ =>
        {
            Level = LevelScenes.Build(Key, LevelScenes.SectionMaps(FixtureFolder), () => Hub = NewHub());
            Level.playerPrefab = Resources.Load<PlayerScript>(HeroPath);
            beforeStart?.Invoke(Level);
        });
        SceneManager.LoadSceneAsync(Key, LoadSceneMode.Additive);
        // Allows 600 frames, ten seconds of game time. A level stuck on the way fails here and
        // names the state it reached.
        Assert.True(PlayerLoop.RunUntil(() => Level != null && Level.CurrentState == until, 600, Frame), $"the level reached {Level?.CurrentState}, not {until}");
    }

    static RecordingGameplayUI NewHub()
    {
        var go = new GameObject("Recording UI");
        var hub = go.AddComponent<RecordingGameplayUI>();
        hub.StatsDisplay = go.AddComponent<ScoreDisplay>();
        var popup = new GameObject("Tutorial Popup").AddComponent<TutorialPopup>();
        popup.AddToMenuList = false;
        // Left inactive, so that a test finding it active knows the level opened it.
        popup.GameObject.SetActive(false);
        hub.TutorialPopupMenu = popup;
        return hub;
    }

    protected static void Frames(int count) => PlayerLoop.Run(count, Frame);

    /// <summary>Places a bar toy into the current section as build mode does, recorded with a fresh button.</summary>
    protected IMechanic PlaceBarToy(int slot, Vector2 at)
    {
        // The slot counts from 0 in this list, while Slot_Index in the catalogue counts from 1.
        var template = Level._FinalToySelection[slot];
        var toy = EngineObject.Instantiate(template, new Vector3(at, 0f), Quaternion.Identity, Level.CurrentLevelSection.Transform).GetComponent<IMechanic>();
        var button = new GameObject("Slot " + slot).AddComponent<ToySelectionUI>();
        // The button is marked as used before it is handed over, the state it would have after its
        // toy was taken from the bar.
        button.SetUsed(true);
        Level.PlaceToy(toy, button);
        return toy;
    }

    protected void ToBuildMode()
    {
        // Without this an ordinary level would stop in the extra slot tutorial. A section with
        // pages of its own still would, and then the check below fails.
        Save.SafetySystemTutorialPlayed = true;
        Level.EnterBuildMode();
        Assert.Equal(State.BuildMode, Level.CurrentState);
    }

    protected void ToPlayMode()
    {
        ToBuildMode();
        Level.ChangeState(State.PlayMode);
    }

    /// <summary>
    /// The array is taken from the log at the moment of the call, so call this after the step whose
    /// errors are wanted.
    /// </summary>
    protected static string[] ErrorLines() =>
        Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
}
