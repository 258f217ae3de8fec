using System.Globalization;
using System.Reflection;
using System.Text;

namespace Engine.Commands;

/// <summary>
/// Marks a static method taking <c>CommandArg[]</c> as a console command. The console names it after
/// the method, upper case, with the first "Command" taken out: <c>CommandGiveStars</c> is GIVESTARS.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class ConsoleCommandAttribute : Attribute
{
    public string Help { get; }
    public int MinArgCount { get; }
    /// <summary>-1: no upper bound.</summary>
    public int MaxArgCount { get; }

    public ConsoleCommandAttribute(string help, int minArgCount = 0, int maxArgCount = 0)
    {
        Help = help ?? "";
        MinArgCount = Math.Max(0, minArgCount);
        MaxArgCount = maxArgCount;
    }
}

/// <summary>One typed word of a command line. Reading it as a number that it is not reports a parse error on the console.</summary>
public readonly struct CommandArg
{
    public string String { get; }

    public CommandArg(string text) => String = text ?? "";

    public int Int
    {
        get
        {
            if (int.TryParse(String, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
            DevConsole.Current.ReportParseError("an integer", String);
            return 0;
        }
    }

    public float Float
    {
        get
        {
            if (float.TryParse(String, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)) return value;
            DevConsole.Current.ReportParseError("a number", String);
            return 0f;
        }
    }

    public bool Bool
    {
        get
        {
            if (bool.TryParse(String, out var value)) return value;
            DevConsole.Current.ReportParseError("true or false", String);
            return false;
        }
    }

    public override string ToString() => String;
}

public enum ConsoleLineKind { Input, Message, Error }

public readonly record struct ConsoleLine(ConsoleLineKind Kind, string Text);

/// <summary>A command the console found: its name, help text, argument bounds and method.</summary>
public sealed class ConsoleCommand
{
    public string Name { get; }
    public string Help { get; }
    public int MinArgCount { get; }
    public int MaxArgCount { get; }
    internal Action<CommandArg[]> Run { get; }

    internal ConsoleCommand(string name, string help, int min, int max, Action<CommandArg[]> run)
    {
        Name = name;
        Help = help;
        MinArgCount = min;
        MaxArgCount = max;
        Run = run;
    }
}

/// <summary>
/// The developer console of the current world: finds the commands a type declares, runs typed
/// lines, checks argument counts and parses, and keeps its own log of what happened.
/// </summary>
public sealed class DevConsole : IWorldSystem
{
    const int MaxLines = 200;
    const string CommandWord = "COMMAND";

    readonly Dictionary<string, ConsoleCommand> commands = new(StringComparer.OrdinalIgnoreCase);
    readonly List<ConsoleLine> lines = new();

    public static DevConsole Current => World.System<DevConsole>();

    /// <summary>Set when the line being run had an error (count or parse); cleared when the next line starts.</summary>
    public bool IssuedError { get; private set; }

    public IReadOnlyList<ConsoleLine> Lines => lines;
    public IEnumerable<ConsoleCommand> Commands => commands.Values.OrderBy(c => c.Name, StringComparer.Ordinal);
    public event Action<ConsoleLine> LineAdded;

    public DevConsole() => Add("HELP", "Lists the commands", 0, 0, _ => ListCommands());

    /// <summary>The console name of a method: upper case, with the first "Command" (any case) removed.</summary>
    public static string CommandName(string methodName)
    {
        if (string.IsNullOrEmpty(methodName)) return "";
        int at = methodName.IndexOf(CommandWord, StringComparison.OrdinalIgnoreCase);
        var name = at < 0 ? methodName : methodName.Remove(at, CommandWord.Length);
        return name.ToUpperInvariant();
    }

    /// <summary>Adds every static method of the type marked with <see cref="ConsoleCommandAttribute"/>; returns how many.</summary>
    public int RegisterCommands(Type type)
    {
        if (type == null) return 0;
        int added = 0;
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(flags))
        {
            var declared = method.GetCustomAttribute<ConsoleCommandAttribute>();
            if (declared == null) continue;
            var parameters = method.GetParameters();
            if (parameters.Length != 1 || parameters[0].ParameterType != typeof(CommandArg[]))
            {
                Log.Error($"Console command {type.Name}.{method.Name} must take one CommandArg[]; left out");
                continue;
            }
            var run = (Action<CommandArg[]>)Delegate.CreateDelegate(typeof(Action<CommandArg[]>), method);
            if (Add(CommandName(method.Name), declared.Help, declared.MinArgCount, declared.MaxArgCount, run)) added++;
        }
        return added;
    }

    bool Add(string name, string help, int min, int max, Action<CommandArg[]> run)
    {
        if (name.Length == 0 || commands.ContainsKey(name))
        {
            Log.Warning($"Console command \"{name}\" is declared twice or has no name; the first one stays");
            return false;
        }
        commands[name] = new ConsoleCommand(name, help, min, max, run);
        return true;
    }

    public ConsoleCommand Find(string name) => name != null && commands.TryGetValue(name, out var c) ? c : null;

    /// <summary>Runs one typed line; false when it could not run or reported an error.</summary>
    public bool Execute(string line)
    {
        IssuedError = false;
        var words = Split(line ?? "");
        if (words.Count == 0) return false;
        AddLine(ConsoleLineKind.Input, "> " + line.Trim());

        var command = Find(words[0]);
        if (command == null)
        {
            ReportError($"Command {words[0].ToUpperInvariant()} could not be found");
            return false;
        }
        var args = words.Skip(1).Select(w => new CommandArg(w)).ToArray();
        if (args.Length < command.MinArgCount)
        {
            ReportError($"{command.Name} needs at least {Plural(command.MinArgCount)}, got {args.Length}");
            return false;
        }
        if (command.MaxArgCount >= 0 && args.Length > command.MaxArgCount)
        {
            ReportError($"{command.Name} takes at most {Plural(command.MaxArgCount)}, got {args.Length}");
            return false;
        }
        try { command.Run(args); }
        catch (Exception e)
        {
            Log.Exception(e, $"Console command {command.Name}");
            ReportError($"{command.Name} failed: {e.Message}");
        }
        return !IssuedError;
    }

    static string Plural(int n) => n == 1 ? "1 argument" : $"{n} arguments";

    /// <summary>Words split at spaces; double quotes keep spaces inside one word.</summary>
    internal static List<string> Split(string line)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        bool quoted = false, inWord = false;
        foreach (char c in line)
        {
            if (c == '"') { quoted = !quoted; inWord = true; continue; }
            if (char.IsWhiteSpace(c) && !quoted)
            {
                if (inWord) words.Add(word.ToString());
                word.Clear();
                inWord = false;
                continue;
            }
            word.Append(c);
            inWord = true;
        }
        if (inWord) words.Add(word.ToString());
        return words;
    }

    /// <summary>A message of a command, kept in the console's log.</summary>
    public void Print(string message) => AddLine(ConsoleLineKind.Message, message ?? "");

    public void ReportError(string message)
    {
        IssuedError = true;
        AddLine(ConsoleLineKind.Error, message ?? "");
    }

    internal void ReportParseError(string expected, string got) => ReportError($"Expected {expected}, got \"{got}\"");

    void ListCommands()
    {
        foreach (var c in Commands) Print($"{c.Name}: {c.Help}");
    }

    void AddLine(ConsoleLineKind kind, string text)
    {
        var line = new ConsoleLine(kind, text);
        if (lines.Count >= MaxLines) lines.RemoveAt(0);
        lines.Add(line);
        if (kind == ConsoleLineKind.Error) Log.Warning("Console: " + text);
        else Log.Info("Console: " + text);
        LineAdded?.Invoke(line);
    }
}
