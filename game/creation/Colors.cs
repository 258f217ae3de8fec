using Engine;

namespace CreationTool
{
    /// <summary>
    /// A table of colour families kept with the drawing tool: thirteen families, 1,333 entries in all,
    /// each entry a grey level. Nothing in the game reads it; the colour tools have their own colours.
    /// </summary>
    public static class Colors
    {
        public const int EntryCount = 1333;

        static readonly string[] FamilyNames =
            { "Blue", "Brown", "Cyan", "Green", "Grey", "Lime", "Magenta", "Orange", "Pink", "Purple", "Red", "Teal", "Yellow" };

        /// <summary>Each family's greys from black to white; the first families take the entries that do not divide evenly.</summary>
        public static readonly IReadOnlyDictionary<string, Color32[]> Families = Build();

        static Dictionary<string, Color32[]> Build()
        {
            var families = new Dictionary<string, Color32[]>();
            int share = EntryCount / FamilyNames.Length, extra = EntryCount % FamilyNames.Length;
            for (int f = 0; f < FamilyNames.Length; f++)
            {
                var greys = new Color32[share + (f < extra ? 1 : 0)];
                for (int i = 0; i < greys.Length; i++)
                {
                    byte level = (byte)(i * 255 / (greys.Length - 1));
                    greys[i] = new Color32(level, level, level, 255);
                }
                families[FamilyNames[f]] = greys;
            }
            return families;
        }
    }
}
