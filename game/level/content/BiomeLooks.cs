/*
 * Maps each listed biome to a fixed set of nine opaque colours, written as 0xRRGGBB numbers. The
 * table is built once, when the class is first used, by passing each row through Look and C;
 * callers read it through For, which falls back to the forest row.
 */
using Engine;

namespace Vantor.Level
{
    /// <summary>The colours a biome's sections are painted in: sky, the three background layers, the terrain and the desk beyond the page.</summary>
    public readonly record struct BiomeLook(
        Color32 SkyTop, Color32 SkyBottom, Color32 Far, Color32 Mid, Color32 Near,
        Color32 Earth, Color32 Top, Color32 Plank, Color32 Desk);

    public static class BiomeLooks
    {
        /// <summary>
        /// Shifts each channel into the low eight bits and lets the byte cast drop the rest:
        /// 0x8ccbf0 gives red 140, green 203 and blue 240. Alpha is fixed at 255.
        /// </summary>
        static Color32 C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);

        /// <summary>
        /// The arguments follow the order of the record's fields. They are all plain numbers, so
        /// two swapped colours still compile and only show on screen.
        /// </summary>
        static BiomeLook Look(uint skyTop, uint skyBottom, uint far, uint mid, uint near, uint earth, uint top, uint plank, uint desk) =>
            new(C(skyTop), C(skyBottom), C(far), C(mid), C(near), C(earth), C(top), C(plank), C(desk));

        /// <summary>
        /// The Forest row must stay, because For indexes it directly and would throw without it. A
        /// key repeated in this initializer would silently replace the earlier row.
        /// </summary>
        static readonly Dictionary<BiomeTypes, BiomeLook> looks = new()
        {
            [BiomeTypes.Forest] = Look(0x8ccbf0, 0xd9f0f7, 0x9bb8c9, 0x6fa86a, 0x3f7d3c, 0x7a563a, 0x60aa46, 0xcea060, 0x5b4a3c),
            [BiomeTypes.Factory] = Look(0x9aa5b1, 0xd8d2c4, 0x7d8793, 0x6b6f78, 0x4a4e57, 0x6e6a66, 0x9c8f7a, 0xb0946a, 0x3e3a38),
            [BiomeTypes.Town] = Look(0x9fd3f5, 0xf2e8d5, 0xa8b8cc, 0xd99a6c, 0x7fa35a, 0x8a6646, 0x7db64e, 0xd2a56a, 0x5a4635),
            [BiomeTypes.Arcade] = Look(0x3a2b6b, 0xb35fa8, 0x5b3e8f, 0xe2569b, 0x3bc7d6, 0x4b3b7a, 0xf2c14e, 0x59d3c8, 0x241a3d),
            [BiomeTypes.CandyLand] = Look(0xffc6e0, 0xfff1f7, 0xf7a8c8, 0xb9e4a7, 0xf58bb5, 0xc77d9e, 0xffe3f0, 0xf7c873, 0x7a4a63),
            [BiomeTypes.Pirate] = Look(0x7ec8e3, 0xf5e6c4, 0x5fa8c9, 0xe0c58f, 0x3e8e8a, 0xb08a5a, 0xebd39a, 0x9c6b3f, 0x3d3a4a),
            [BiomeTypes.Shadow] = Look(0x2b2d42, 0x5c5470, 0x3d3b56, 0x4c4866, 0x26243a, 0x403a55, 0x7a6fa0, 0x6b5e8c, 0x16151f),
            [BiomeTypes.Space] = Look(0x0f1b3d, 0x2e3a7a, 0x3b4a8c, 0x58509e, 0x23315e, 0x5a5873, 0x9e9bc7, 0x8790b8, 0x0a0f1f),
            [BiomeTypes.Stage] = Look(0x6b2437, 0xc2564f, 0x8a2e3b, 0xd9a441, 0x4a1c2a, 0x5c3a2e, 0xc9873f, 0xe0b060, 0x2a1418),
            [BiomeTypes.VeggieLand] = Look(0xa8ddf0, 0xeef7d8, 0xb5d68e, 0x7cc25c, 0xe5793b, 0x7a5234, 0x8fcb45, 0xd3a55f, 0x4d3b2a),
            [BiomeTypes.WaterLand] = Look(0x7fd1f0, 0xcff3f8, 0x5bb7d6, 0x3f95c4, 0x2f7fa8, 0x6f8ea0, 0x8fe0d0, 0xd9c08a, 0x254b63),
        };

        /// <summary>The biome's colours; an unknown biome is painted as the forest.</summary>
        public static BiomeLook For(BiomeTypes biome) => looks.TryGetValue(biome, out var look) ? look : looks[BiomeTypes.Forest];
    }
}
