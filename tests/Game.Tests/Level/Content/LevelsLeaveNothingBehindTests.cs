using Engine;
using Engine.Graphics;
using Game.Tests.StartUp;
using Vantor.Managers;
using Vantor.Level;
using Vantor.UI;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Level.Content;

/// <summary>
/// A level left for the next lets go of what it made: the pictures its backdrop painted are not kept
/// alive by what drew them, and the bar's templates are made once, not once a level.
/// </summary>
public class LevelsLeaveNothingBehindTests : StartUpTest
{
    const int FramesToBuildMode = 900;

    void Enter(string scene)
    {
        var game = GameManager.Instance;
        var before = game.CurrentLevelManager;
        game.EnterLevel(scene);
        Assert.True(PlayerLoop.RunUntil(() => game.CurrentLevelManager is { } level && level != before && level.CurrentState == State.Intro, FramesToBuildMode, Frame), scene);
        game.CurrentLevelManager.EnterBuildMode();
        Frames(10);
    }

    [Fact]
    public void ALevelLeftForTheNextLetsGoOfItsBackdropPicturesAndKeepsTheBarsTemplates()
    {
        Start();
        GameSave.CurrentSave.SafetySystemTutorialPlayed = true;
        Enter("Challenge_Nuzor");
        var backdrop = EngineObject.FindObjectsOfType<Parallax>().SelectMany(p => p.GetComponentsInChildren<SpriteRenderer>(true))
            .Where(r => r.Sprite?.Texture is { Name: "Ridge" }).Select(r => new WeakReference<Texture2D>(r.Sprite.Texture)).ToList();
        Assert.NotEmpty(backdrop);
        var slot = Resources.Load<GameObject>(BuildModeTemplates.SlotPath);

        Enter("Challenge_Refur");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.All(backdrop, picture => Assert.False(picture.TryGetTarget(out _), "a backdrop picture of the level left is still alive"));
        Assert.Same(slot, Resources.Load<GameObject>(BuildModeTemplates.SlotPath));
    }
}
