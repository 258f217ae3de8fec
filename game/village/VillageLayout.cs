using System.Numerics;
using Engine;

namespace Vantor.Village
{
    /// <summary>
    /// Where things stand in each village: the walkable ground, two rows of buildings with a path between
    /// them, the doorway of the room, the pick-ups and the story zones. Villagers stand in the open bands
    /// between the rows (tools/VillageMaker writes their snapshots against this layout).
    /// </summary>
    public static class VillageLayout
    {
        public const float HalfWidth = 23f, HalfHeight = 11.5f;   // world units from the centre to the village's fence
        public const float BackRowFoot = 4.5f, FrontRowFoot = -8.5f, PathY = -1.2f;
        public const float ColliderShare = 0.75f;                  // share of a building's width its base blocks

        public readonly record struct Building(VillageBuildingType Type, Vector2 Foot, Vector2 Size);

        /// <summary>The ground inside the fence.</summary>
        public static readonly Rect Bounds = new(-HalfWidth, -HalfHeight, 2 * HalfWidth, 2 * HalfHeight);

        static Building Back(VillageBuildingType type, float x, float w, float h) => new(type, new Vector2(x, BackRowFoot), new Vector2(w, h));
        static Building Front(VillageBuildingType type, float x, float w, float h) => new(type, new Vector2(x, FrontRowFoot), new Vector2(w, h));

        static readonly Building[] deredezed =
        {
            Back(VillageBuildingType.Rira_House1, -19.5f, 4f, 3.75f), Back(VillageBuildingType.Rira_Bakery, -13f, 4f, 4f),
            Back(VillageBuildingType.Rira_Hall, -6.5f, 5f, 4.5f), Back(VillageBuildingType.Rira_Shop, 0f, 4.5f, 4f),
            Back(VillageBuildingType.Rira_Inn, 6.5f, 5f, 5f), Back(VillageBuildingType.Rira_Tower, 13f, 2.5f, 6.5f),
            Back(VillageBuildingType.Rira_House2, 19.5f, 4f, 3.75f),
            Front(VillageBuildingType.Rira_Mill, -19f, 3.5f, 4.5f), Front(VillageBuildingType.Rira_House3, -12.5f, 4f, 3.75f),
            Front(VillageBuildingType.Rira_Forge, -6f, 4f, 3.75f), Front(VillageBuildingType.Rira_House4, 6f, 4f, 3.75f),
            Front(VillageBuildingType.Rira_Barn, 12.5f, 4.5f, 4f), Front(VillageBuildingType.Rira_Library, 19f, 4.5f, 4.5f),
            new(VillageBuildingType.Rira_Well, new Vector2(0f, -7.5f), new Vector2(1.5f, 1.5f)),
        };

        static readonly Building[] zevevedir =
        {
            Back(VillageBuildingType.Vozur_House1, -19.5f, 4f, 3.75f), Back(VillageBuildingType.Vozur_Lighthouse, -13f, 2.5f, 7f),
            Back(VillageBuildingType.Vozur_Market, -6.5f, 4.5f, 3.5f), Back(VillageBuildingType.Vozur_Shop, 0f, 4.5f, 4f),
            Back(VillageBuildingType.Vozur_Inn, 6.5f, 5f, 5f), Back(VillageBuildingType.Vozur_Observatory, 13f, 4f, 5f),
            Back(VillageBuildingType.Vozur_Clocktower, 19.5f, 2.5f, 7f),
            Front(VillageBuildingType.Vozur_Library, -19f, 4.5f, 4.5f), Front(VillageBuildingType.Vozur_House3, -12.5f, 4f, 3.75f),
            Front(VillageBuildingType.Vozur_Tailor, -6f, 4f, 3.75f), Front(VillageBuildingType.Vozur_School, 6f, 5f, 4.5f),
            Front(VillageBuildingType.Vozur_Greenhouse, 12.5f, 4f, 3.5f), Front(VillageBuildingType.Vozur_House2, 19f, 4f, 3.75f),
            new(VillageBuildingType.Vozur_Fountain, new Vector2(0f, -7.5f), new Vector2(2f, 1.5f)),
        };

        public static IReadOnlyList<Building> Buildings(VillageType village) => village == VillageType.Village_Zevevedir ? zevevedir : deredezed;

        /// <summary>The first building's door leads into the village's room.</summary>
        public static Vector3 RoomDoor(VillageType village)
        {
            var home = Buildings(village)[0].Foot;
            return new Vector3(home.X, home.Y - 0.4f, 0f);
        }

        public static readonly float[] CoinSpots = { -16f, -8f, 3.5f, 9.5f, 16f };   // x along the path
        public static readonly Vector3 FruitSpot = new(-3f, -4.6f, 0f);
        public static readonly Vector3 ShardSpot = new(21.5f, -10.3f, 0f);
        public static readonly Vector3[] BushSpots = { new(-10f, -10.3f, 0f), new(10f, -10.3f, 0f), new(-21.5f, -10.3f, 0f) };
        public static readonly Vector3[] StoryZoneSpots = { new(-21.5f, -3.3f, 0f), new(-19f, -3.3f, 0f), new(21.5f, -3.3f, 0f) };

        /// <summary>Ground a villager may stand on: inside the fence and clear of every building's picture.</summary>
        public static bool IsOpen(VillageType village, Vector2 point)
        {
            if (!Bounds.Contains(point)) return false;
            foreach (var b in Buildings(village))
                if (point.X > b.Foot.X - b.Size.X / 2f && point.X < b.Foot.X + b.Size.X / 2f && point.Y > b.Foot.Y - 0.5f && point.Y < b.Foot.Y + b.Size.Y)
                    return false;
            return true;
        }
    }
}
