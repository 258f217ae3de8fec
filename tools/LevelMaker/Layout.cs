using System.Globalization;

namespace LevelMaker;

/// <summary>A value of a map object's property, typed as the map editor types it.</summary>
public readonly record struct PropertyValue(string Type, object Value)
{
    /// <summary>Whole numbers are ints, numbers with a point floats, true and false bools, anything else text.</summary>
    public static PropertyValue Parse(string text)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) return new("int", i);
        if (text.Contains('.') && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return new("float", f);
        if (text is "true" or "false") return new("bool", text == "true");
        return new("string", text);
    }
}

/// <summary>What a letter of a layout places: a map object of a class, its size in cells (from its lower-left cell) and its properties.</summary>
public sealed record LegendEntry(char Symbol, string Class, int Width, int Height, List<(string Name, PropertyValue Value)> Properties);

/// <summary>
/// One section written as text: a few header lines, then the map, one character a cell, top row first.
/// <code>
/// name: The meadow                        the section's name
/// tutorial: Tutorials/Bounce              optional: the tutorial its intro shows
/// legend: b = Toy WallBumper facing=Left  a letter for a toy by its catalogue id, with properties
/// legend: t = LevelTrigger 2x3 TriggerId=Gate_Exit ToTarget=Player
/// legend: K = Climb Cube                  the cell where a toy of the bar must go for the way to the exit
/// map:
/// S....@....S
/// S.P.=====ES
/// S#########S
/// </code>
/// Fixed characters: . empty, # ground (grassed where nothing solid lies on it), S stone, = one-way
/// plank, / and \ steep slopes up to the right and to the left, [ ] a gentle slope up to the right (low
/// half, high half), { } a gentle slope up to the left (high half, low half), * flower and % bush
/// (drawn only), P the hero's start, E the exit, o c O @ coins (plain, small, medium, large), g a gem,
/// + a star shard. Any other character must be in the legend.
/// </summary>
public sealed class Layout
{
    public const string Fixed = ".#S=/\\[]{}*%PEocO@g+";

    public string File = "";
    public string Name = "";
    public string Tutorial = "";
    public readonly Dictionary<char, LegendEntry> Legend = new();
    public readonly List<string> Rows = new();

    public int Width => Rows.Count == 0 ? 0 : Rows[0].Length;
    public int Height => Rows.Count;

    /// <summary>The character at a cell counted from the top-left; outside the map is empty.</summary>
    public char At(int column, int row) =>
        row < 0 || row >= Height || column < 0 || column >= Width ? '.' : Rows[row][column];

    public static Layout Read(string path)
    {
        var layout = new Layout { File = path };
        var lines = System.IO.File.ReadAllLines(path);
        bool inMap = false;
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].TrimEnd();
            if (inMap)
            {
                if (line.Length == 0) continue;
                layout.Rows.Add(line);
                continue;
            }
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int colon = line.IndexOf(':');
            if (colon < 0) throw Fail(path, n, "is neither a header (key: value) nor after \"map:\"");
            var key = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            switch (key)
            {
                case "name": layout.Name = value; break;
                case "tutorial": layout.Tutorial = value; break;
                case "legend": layout.AddLegend(value, path, n); break;
                case "map": inMap = true; break;
                default: throw Fail(path, n, $"has the unknown header \"{key}\"");
            }
        }
        layout.Check();
        return layout;
    }

    void AddLegend(string text, string path, int line)
    {
        // "b = Toy WallBumper facing=Left" or "t = LevelTrigger 2x3 TriggerId=Gate"
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || parts[0].Length != 1 || parts[1] != "=") throw Fail(path, line, "is no legend entry (\"x = Class ...\")");
        char symbol = parts[0][0];
        if (Fixed.Contains(symbol)) throw Fail(path, line, $"gives '{symbol}', which already has a fixed meaning");
        var entry = new LegendEntry(symbol, parts[2], 1, 1, new());
        for (int i = 3; i < parts.Length; i++)
        {
            var p = parts[i];
            int eq = p.IndexOf('=');
            if (eq > 0) entry.Properties.Add((p[..eq], PropertyValue.Parse(p[(eq + 1)..])));
            else if (TrySize(p, out int w, out int h)) entry = entry with { Width = w, Height = h };
            else if (entry.Class is "Toy" or MapWriter.ClimbClass && !entry.Properties.Any(q => q.Name == "mechanic")) entry.Properties.Insert(0, ("mechanic", new PropertyValue("string", p)));
            else throw Fail(path, line, $"has \"{p}\", neither a size (2x3), a property (name=value) nor a toy's id");
        }
        Legend[symbol] = entry;
    }

    static bool TrySize(string text, out int w, out int h)
    {
        w = h = 0;
        var xy = text.Split('x');
        return xy.Length == 2 && int.TryParse(xy[0], out w) && int.TryParse(xy[1], out h) && w > 0 && h > 0;
    }

    void Check()
    {
        if (Rows.Count == 0) throw new FormatException($"{File}: has no map");
        for (int r = 0; r < Rows.Count; r++)
        {
            if (Rows[r].Length != Width) throw new FormatException($"{File}: map row {r + 1} has {Rows[r].Length} cells, the first has {Width}");
            foreach (char c in Rows[r])
                if (!Fixed.Contains(c) && !Legend.ContainsKey(c)) throw new FormatException($"{File}: map row {r + 1} has '{c}', which is neither fixed nor in the legend");
        }
    }

    static FormatException Fail(string path, int line, string problem) => new($"{path}: line {line + 1} {problem}");
}
