using System.Numerics;
using Game.Tests.Village;
using Vantor.Village;

namespace Game.Tests.Story;

/// <summary>
/// The villages as the story opens them at a step, with the shipped snapshots the game manager picks for it:
/// the villagers the story moves stand at their new places from that step on, and at the old ones before.
/// </summary>
public class StorySnapshotTests : VillageTest
{
    public static TheoryData<VillageType, int, NPCName, float, float> Places => new()
    {
        // Voker waits by the workshop once Ponuxo has sent the hero there, and is back at the river bank for the last plank.
        { VillageType.Village_Zevevedir, 75, NPCName.Voker, 3.5f, -2.8f },
        { VillageType.Village_Zevevedir, 76, NPCName.Voker, 12.0f, -3.7f },
        { VillageType.Village_Zevevedir, 92, NPCName.Voker, 12.0f, -3.7f },
        { VillageType.Village_Zevevedir, 93, NPCName.Voker, 3.5f, -2.8f },
        // After the ending Zalua and Senes stay at the hero's side.
        { VillageType.Village_Deredezed, 103, NPCName.Zalua, -2.0f, -2.2f },
        { VillageType.Village_Deredezed, 104, NPCName.Zalua, -1.6f, -0.4f },
        { VillageType.Village_Deredezed, 104, NPCName.Senes, 1.6f, -0.4f },
        { VillageType.Village_Deredezed, 105, NPCName.Senes, 1.6f, -0.4f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void AtThisStepTheVillageShowsTheVillagerAtItsPlaceByDayAndByNight(VillageType village, int step, NPCName name, float x, float y)
    {
        OpenVillage(village, step);
        foreach (var phase in new[] { DayNightCycleType.Day, DayNightCycleType.Night })
        {
            Announce(phase);
            var npc = Villager(name);
            Assert.True(Shown(npc), $"{name} is not out at step {step} ({phase})");
            Assert.Equal(new Vector3(x, y, 0f), npc.Transform.LocalPosition);
            Assert.False(npc.CanStroll, $"{name} strolls away from the place at step {step} ({phase})");
        }
    }
}
