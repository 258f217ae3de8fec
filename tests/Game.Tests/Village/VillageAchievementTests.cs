/*
 * Lets the avatar speak once with as many villagers as the achievement asks for and checks that
 * the save lists exactly their names under that village.
 */
using Vantor.Managers;
using Vantor.Village;

namespace Game.Tests.Village;

/// <summary>The talk-to-everyone achievements are within reach: each village has twenty villagers to speak with.</summary>
public class VillageAchievementTests : VillageTest
{
    [Theory]
    [InlineData(VillageType.Village_Deredezed)]
    [InlineData(VillageType.Village_Zevevedir)]
    public void SpeakingWithTwentyVillagersOfAVillageFillsItsListOfNames(VillageType village)
    {
        Game.CurrentPlatform = Platforms.PC;
        OpenVillage(village, 50);
        Announce(DayNightCycleType.Day, force: true);
        var avatar = Village.CurrentPlayer.GameObject;
        // Villagers who advance the story are left out, so talking cannot change the step midway.
        // Take never gives more than the target, so the count check fails only when too few are
        // out.
        var people = Engine.EngineObject.FindObjectsOfType<VillageNPC>()
            .Where(v => v.Enabled && !v.TriggersStoryProgression)
            .Take(AchievementTracker.VillagersToTalkTo).ToList();
        Assert.Equal(AchievementTracker.VillagersToTalkTo, people.Count);
        foreach (var npc in people) npc.Interaction(avatar, null);
        var names = village == VillageType.Village_Zevevedir ? Save.AchievementData.HumansTalkedTo : Save.AchievementData.ZidudesTalkedTo;
        // Both sides are sorted, so order is ignored, but a missing or repeated name fails.
        Assert.Equal(people.Select(p => p.Name).OrderBy(n => n), names.OrderBy(n => n));
    }
}
