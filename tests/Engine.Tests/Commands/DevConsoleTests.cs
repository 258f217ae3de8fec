/*
 * Checks how the developer console finds commands, parses a typed line and reports mistakes. The
 * constructor registers the methods in Declared with the current console; Execute then looks up
 * the name, checks the argument count and runs the method, which writes what it did to ran. Tests
 * compare that list with the console's own lines, its error flag and the log.
 */
using Engine.Commands;

namespace Engine.Tests.Commands;

public class DevConsoleTests : WorldTest
{
    /// <summary>
    /// Static because the command methods are static. It outlives a test instance, so the
    /// constructor clears it.
    /// </summary>
    static readonly List<string> ran = new();

    /// <summary>
    /// Covers the cases of registration: public and private methods, the word Command before or
    /// after the name, a wrong signature, and a method without the attribute.
    /// </summary>
    static class Declared
    {
        [ConsoleCommand("Adds two numbers", 2, 2)]
        public static void CommandAdd(CommandArg[] args) => ran.Add($"add {args[0].Int + args[1].Int}");

        /// <summary>
        /// A maximum of -1 means there is no upper limit.
        /// </summary>
        [ConsoleCommand("Says what it was given", 0, -1)]
        static void EchoCommand(CommandArg[] args) => ran.Add("echo " + string.Join("|", args.Select(a => a.String)));

        /// <summary>
        /// The second argument is optional, so its presence must be checked before it is read.
        /// </summary>
        [ConsoleCommand("Scales a number", 1, 2)]
        static void CommandScale(CommandArg[] args) => ran.Add($"scale {args[0].Float * (args.Length > 1 ? args[1].Float : 1f)}");

        [ConsoleCommand("Breaks")]
        static void CommandBreak(CommandArg[] args) => throw new InvalidOperationException("broken on purpose");

        [ConsoleCommand("Has the wrong shape")]
        static void CommandWrongShape(string text) { }

        public static void CommandUndeclared(CommandArg[] args) => ran.Add("undeclared");
    }

    readonly DevConsole console;

    public DevConsoleTests()
    {
        console = DevConsole.Current;
        ran.Clear();
        console.RegisterCommands(typeof(Declared));
    }

    /// <summary>
    /// Only the first "command" is removed, whatever its case or place, so commandcommandTwice
    /// keeps its second one. A name without the word is just put in upper case.
    /// </summary>
    [Theory]
    [InlineData("CommandGiveStars", "GIVESTARS")]
    [InlineData("CommandGiveCI", "GIVECI")]
    [InlineData("EchoCommand", "ECHO")]
    [InlineData("commandcommandTwice", "COMMANDTWICE")]
    [InlineData("Plain", "PLAIN")]
    public void ACommandIsNamedAfterItsMethodInUpperCaseWithoutTheFirstCommandWord(string method, string name) =>
        Assert.Equal(name, DevConsole.CommandName(method));

    [Fact]
    public void OnlyDeclaredMethodsOfTheRightShapeBecomeCommands()
    {
        var names = console.Commands.Select(c => c.Name).ToList();
        // HELP is not in Declared; the console brings it along. The names come in alphabetical
        // order, not in the order of declaration.
        Assert.Equal(new[] { "ADD", "BREAK", "ECHO", "HELP", "SCALE" }, names);
        Assert.True(Log.Contains(LogLevel.Error, "WrongShape must take one CommandArg[]"));
        Assert.Equal("Adds two numbers", console.Find("add").Help);
    }

    [Theory]
    [InlineData("add 2 3")]
    [InlineData("ADD 2 3")]
    [InlineData("  aDd   2\t3  ")]
    public void TypedNamesMatchWithoutRegardToCase(string line)
    {
        Assert.True(console.Execute(line));
        Assert.Equal(new[] { "add 5" }, ran);
    }

    /// <summary>
    /// The count is checked before the method runs, so ran stays empty and a command may rely on
    /// its declared minimum.
    /// </summary>
    [Theory]
    [InlineData("add 2", "ADD needs at least 2 arguments, got 1")]
    [InlineData("add 1 2 3", "ADD takes at most 2 arguments, got 3")]
    [InlineData("scale", "SCALE needs at least 1 argument, got 0")]
    [InlineData("help me", "HELP takes at most 0 arguments, got 1")]
    public void AWrongArgumentCountIsReportedAndTheCommandDoesNotRun(string line, string error)
    {
        Assert.False(console.Execute(line));
        Assert.Empty(ran);
        Assert.True(console.IssuedError);
        Assert.Equal(new ConsoleLine(ConsoleLineKind.Error, error), console.Lines[^1]);
    }

    [Fact]
    public void AnUnboundedCommandTakesAnyNumberOfWordsAndQuotesKeepSpaces()
    {
        Assert.True(console.Execute("echo one \"two words\" three"));
        Assert.True(console.Execute("echo"));
        // With no words the joined text is empty, which leaves only the space after "echo".
        Assert.Equal(new[] { "echo one|two words|three", "echo " }, ran);
    }

    /// <summary>
    /// The command still runs, with 0 in place of the bad value: "add two 3" gives 0 + 3 = 3 and
    /// "scale 2 NaN" gives 2 x 0 = 0. Only Execute's result and the error flag tell the caller, so
    /// a command must cope with zeros. A comma is not accepted as a decimal point.
    /// </summary>
    [Theory]
    [InlineData("add two 3", "Expected an integer, got \"two\"", "add 3")]
    [InlineData("scale 1,5", "Expected a number, got \"1,5\"", "scale 0")]
    [InlineData("scale 2 NaN", "Expected a number, got \"NaN\"", "scale 0")]
    public void AnArgumentThatDoesNotParseIsReportedByTheConsoleAndReadsAsZero(string line, string error, string result)
    {
        Assert.False(console.Execute(line));
        Assert.Equal(new[] { result }, ran);
        Assert.True(console.IssuedError);
        Assert.Contains(new ConsoleLine(ConsoleLineKind.Error, error), console.Lines);
    }

    [Fact]
    public void TheErrorFlagIsClearedWhenTheNextLineStarts()
    {
        console.Execute("add x 1");
        Assert.True(console.IssuedError);
        Assert.True(console.Execute("add 1 1"));
        Assert.False(console.IssuedError);
    }

    [Fact]
    public void AnUnknownCommandOrAFailingOneIsReportedWithoutStoppingTheConsole()
    {
        Assert.False(console.Execute("fly 3"));
        Assert.Equal("Command FLY could not be found", console.Lines[^1].Text);
        // The exception thrown by the command is caught by the console and its message becomes the
        // error line, so the next line can still run.
        Assert.False(console.Execute("break"));
        Assert.Equal("BREAK failed: broken on purpose", console.Lines[^1].Text);
        Assert.True(console.Execute("add 1 2"));
        Assert.Equal(new[] { "add 3" }, ran);
    }

    [Fact]
    public void HelpListsEveryCommandWithItsHelpText()
    {
        console.Execute("help");
        var listed = console.Lines.Where(l => l.Kind == ConsoleLineKind.Message).Select(l => l.Text).ToList();
        Assert.Contains("ADD: Adds two numbers", listed);
        Assert.Contains("SCALE: Scales a number", listed);
        // One message line for each of the five registered commands, HELP itself included.
        Assert.Equal(5, listed.Count);
    }

    [Fact]
    public void AnEmptyLineDoesNothing()
    {
        // Blank input returns false like a failure but adds no line, so false alone does not mean
        // that an error was printed.
        Assert.False(console.Execute("   "));
        Assert.Empty(console.Lines);
    }

    [Fact]
    public void ACommandDeclaredTwiceKeepsTheFirst()
    {
        // The constructor has already registered this type. The result counts newly added
        // commands, so a repeat gives 0 and a logged warning.
        Assert.Equal(0, console.RegisterCommands(typeof(Declared)));
        Assert.True(Log.Contains(LogLevel.Warning, "\"ADD\" is declared twice"));
    }
}
