using BenchmarkDotNet.Attributes;
using Vantor.Managers;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Bench.Level;

/// <summary>
/// One frame of the wide level in play mode with 200 toys placed over it, patrolling, and its fifty
/// coins; with every toy's score marker engaged (its ring and chain text shown), or none. A frame is one
/// physics step, the frame's updates (the level manager's play timer and goal among them) and the
/// build of the screen's draw list.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    const int Toys = 200;

    LevelManager level;

    [Params(false, true)]
    public bool EveryMarkerEngaged;

    [GlobalSetup]
    public void LoadLevel()
    {
        level = WideLevel.Load(Toys);
        level.ChangeState(State.PlayMode);
        // Let them land and walk a while, so every measured frame is a frame of play.
        for (int i = 0; i < 200; i++) Frame();
        if (EveryMarkerEngaged) EngageEveryMarker();
        Console.WriteLine($"// {level.CurrentState}: {level.PlacedToyCount} toys, {level.CurrentLevelSection.CoinTotalCount} coins' worth in the section");
    }

    /// <summary>Two scores on every toy's marker, so each shows its ring and "2X"; the chains never run out.</summary>
    void EngageEveryMarker()
    {
        int engaged = 0;
        foreach (var toy in level._PlacedToys.Keys)
        {
            var marker = toy is EntityScript entity ? entity.MyMagicMarker : null;
            if (!marker) continue;
            marker.MagicMarkerDelayTime = float.MaxValue;
            marker.AddScoreToMarker(ScoreEventTypes.Bounce, null, true);
            marker.AddScoreToMarker(ScoreEventTypes.Bop, null, true);
            engaged++;
        }
        Frame();
        Console.WriteLine($"// {engaged} markers engaged");
    }

    [Benchmark]
    public void Frame() => WideLevel.Step();
}
