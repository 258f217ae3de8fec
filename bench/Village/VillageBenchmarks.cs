using System.Numerics;
using BenchmarkDotNet.Attributes;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Graphics;
using Vantor.Managers;
using Vantor.Village;

namespace Bench.Village;

/// <summary>
/// One frame of a lively village: 30 or 50 villagers, as the village builds them (picture, shadow,
/// animator, icons and bubble on their world canvases), strolling among four points each with half a
/// second of idling, and the day clock running. Without a camera the frame is the simulation only
/// (updates, the physics steps that run the villagers' machines, animators, canvas layout); with one,
/// the world and the villagers' canvases are also drawn into the frame's draw lists.
/// </summary>
[MemoryDiagnoser]
public class VillageBenchmarks
{
    [Params(30, 50)] public int Villagers;
    [Params(false, true)] public bool Drawn;
    const float Frame = 1f / 60f;
    const float IdleSeconds = 0.5f;
    static readonly Vector3[] Points = { new(-1, 0, 0), new(1, 0.5f, 0), new(0.5f, -1, 0), new(-1.5f, -0.5f, 0) };

    [GlobalSetup]
    public void BuildVillage()
    {
        World.Reset();
        PausableTime.PausableFixedDeltaTimeScale = 1f;
        PausableTime.ResetPausableTime();
        var template = Path.Combine(AppContext.BaseDirectory, "content", "StreamingAssets", GameSave.SAVE_GAME_TEMPLATE);
        GameSave.CurrentSave = SaveJson.Read<GameSave>(File.ReadAllText(template));
        GameSave.CurrentSave.CurrentSequenceId = 2;
        new GameObject("Main").AddComponent<EventManager>();
        var clock = new GameObject("Clock").AddComponent<DayNightManager>();
        clock.NPCColorSettings = new DayNightManager.ColorSettings { Material = VillageScenes.VillagersMaterial, NightColor = new Color(0.4f, 0.45f, 0.8f) };

        var people = new GameObject("Villagers").Transform;
        var names = Enum.GetValues<NPCName>().Where(n => n != NPCName.None).Take(Villagers).ToArray();
        var villagers = new List<VillageNPC>();
        for (int i = 0; i < Villagers; i++)
        {
            var npc = VillagerBuilder.Build(names[i], people, VillageScenes.VillagersMaterial);
            npc.Transform.Position = new Vector3(i % 6 * 3f - 7.5f, i / 6 * 2f - 4f, 0f);
            npc.DataInitialization(new NPCData { NPC_Id = names[i].ToString() }, VillageType.Village_Deredezed);
            villagers.Add(npc);
        }
        if (Drawn) new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>().OrthographicSize = 10f;
        Step();
        clock.ChangeToTime(DayNightCycleType.Day, false, false);
        clock.SetAllowTimeUpdate(true);
        foreach (var npc in villagers)
        {
            npc.ClearStrollPositions();
            npc.SecondsInIdleState = IdleSeconds;
            npc.SetStrollPositions(Points.Select(p => p + npc.Transform.Position).ToList(), 1f);
        }
        // Past the first idle period (5 to 15 s), so the measured frames are frames of strolling.
        for (int i = 0; i < 20 * 60; i++) Step();
        Console.WriteLine($"// {villagers.Count(v => v.IsStrolling)} of {Villagers} villagers walking; clock at {clock.WorldTime:F1} h");
    }

    [Benchmark]
    public void Step()
    {
        PausableTime.UpdatePausableTime(Frame);
        PlayerLoop.Step(Frame);
    }
}
