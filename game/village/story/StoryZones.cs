using System.Numerics;
using Engine;
using Vantor.Village;

namespace Vantor.MetaSystems
{
    /// <summary>
    /// The story's zones: at each of these steps the village shows a marked spot, and walking into it moves
    /// the story on. Zones are live by day and night and ask for no stars; the carriers ask for the stars.
    /// </summary>
    public static class StoryZones
    {
        public readonly record struct Zone(VillageType Village, int Sequence, Vector3 At);

        public static readonly Zone[] All =
        {
            new(VillageType.Village_Deredezed, 4, new Vector3(13.5f, -2.6f, 0f)),
            new(VillageType.Village_Deredezed, 8, new Vector3(-12.5f, -3f, 0f)),
            new(VillageType.Village_Deredezed, 13, new Vector3(5.5f, -3.8f, 0f)),
            new(VillageType.Village_Deredezed, 17, new Vector3(-4.5f, -4.4f, 0f)),
            new(VillageType.Village_Deredezed, 23, new Vector3(13.5f, -2.6f, 0f)),
            new(VillageType.Village_Deredezed, 26, new Vector3(-12.5f, -3f, 0f)),
            new(VillageType.Village_Deredezed, 32, new Vector3(5.5f, -3.8f, 0f)),
            new(VillageType.Village_Deredezed, 38, new Vector3(13.5f, -2.6f, 0f)),
            new(VillageType.Village_Zevevedir, 42, new Vector3(12.5f, -2.8f, 0f)),
            new(VillageType.Village_Deredezed, 48, new Vector3(13.5f, -2.6f, 0f)),
            new(VillageType.Village_Zevevedir, 52, new Vector3(-12f, -3f, 0f)),
            new(VillageType.Village_Zevevedir, 57, new Vector3(2.5f, -4.4f, 0f)),
            new(VillageType.Village_Zevevedir, 60, new Vector3(-5f, -3.6f, 0f)),
            new(VillageType.Village_Deredezed, 66, new Vector3(-12.5f, -3f, 0f)),
            new(VillageType.Village_Deredezed, 70, new Vector3(5.5f, -3.8f, 0f)),
            new(VillageType.Village_Zevevedir, 76, new Vector3(12.5f, -2.8f, 0f)),
            new(VillageType.Village_Zevevedir, 81, new Vector3(-12f, -3f, 0f)),
            new(VillageType.Village_Deredezed, 84, new Vector3(-4.5f, -4.4f, 0f)),
            new(VillageType.Village_Deredezed, 89, new Vector3(13.5f, -2.6f, 0f)),
            new(VillageType.Village_Zevevedir, 93, new Vector3(2.5f, -4.4f, 0f)),
            new(VillageType.Village_Zevevedir, 98, new Vector3(-5f, -3.6f, 0f)),
            new(VillageType.Village_Deredezed, 101, new Vector3(-12.5f, -3f, 0f)),
        };

        /// <summary>Places the zones of one village under a parent.</summary>
        public static void Place(Transform parent, VillageType village)
        {
            foreach (var zone in All)
                if (zone.Village == village)
                    VillageWorldBuilder.StoryZone(parent, zone.At, zone.Sequence, false, DayNightCycleType.Day, 0);
        }
    }
}
