using Engine;
using Engine.Audio;
using Game.Tests.Core;
using Vantor.Managers;

namespace Game.Tests.Menus;

/// <summary>The menu rig with the game's terms and a copy of the shipped catalogue as the current save.</summary>
public abstract class CatalogueMenuTest : MenuTest
{
    protected readonly GameManager Game;
    protected readonly GameSave Save;

    protected CatalogueMenuTest()
    {
        GameLanguages.Register();
        Game = new GameObject("Game").AddComponent<GameManager>();
        Game.Enabled = false;     // only its save queue is wanted, not the game's start-up
        Save = SaveJson.Read<GameSave>(File.ReadAllText(Path.Combine(RepoPaths.StreamingAssets, GameSave.SAVE_GAME_TEMPLATE)));
        GameSave.CurrentSave = Save;
        // As a new game begins: the toys it starts with are owned.
        Save.PlayerPool = new List<string>();
        foreach (var toy in Save.Mechanics.Where(m => m.StartsWith)) DataManager.SetPlayerPoolItem(toy.Mechanic_Id, true, true);
    }

    /// <summary>With the menu bank unloaded, a played menu sound reports itself in the log.</summary>
    protected static void HearMenuSounds() => AudioManager.Current.UnloadBank(Vantor.MenuSystem.MenuTemplates.SoundBankName);

    protected static bool Heard(string eventName) =>
        Log.Contains(LogLevel.Error, $"Sound event {eventName} is in bank {Vantor.MenuSystem.MenuTemplates.SoundBankName}, which is not loaded");

    protected RawLevelData Level(string key) => Save.RawLevelData.Single(l => l.Level_Key == key);
}
