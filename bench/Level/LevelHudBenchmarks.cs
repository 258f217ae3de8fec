using BenchmarkDotNet.Attributes;
using Vantor.Managers;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Bench.Level;

/// <summary>
/// One frame of the wide level in play mode with 200 toys and the level's HUD open, and thirty
/// floating score numbers showing, each placed over its world point through the main camera every frame.
/// </summary>
[MemoryDiagnoser]
public class LevelHudBenchmarks
{
    const int Toys = 200, Numbers = 30;

    LevelManager level;

    [GlobalSetup]
    public void LoadLevel()
    {
        level = WideLevel.Load(Toys);
        level.ChangeState(State.PlayMode);
        for (int i = 0; i < 200; i++) Frame();
        var hub = level.GameUI;
        var toys = level._PlacedToys.Keys.OfType<EntityScript>().ToList();
        for (int i = 0; i < Numbers; i++)
            hub.CreateScoringEvent(new ScoringManager.ScoringRecord { activity = ScoreEventTypes.Bounce, Source = toys[i * 5], BaseScore = 40 * i, FinalScore = 40 * i });
        // They stay up for the whole run instead of their two seconds.
        foreach (var number in hub._ScorePopupPool) number.AutoDisable = false;
        Frame();
        Console.WriteLine($"// {level.CurrentState}: {level.PlacedToyCount} toys, {hub._ScorePopupPool.Count(n => n.GameObject.ActiveSelf)} numbers showing, stats bar {hub.StatsDisplay.statsBarParent.GameObject.ActiveSelf}");
    }

    [Benchmark]
    public void Frame() => WideLevel.Step();
}
