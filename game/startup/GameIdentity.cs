using System.Runtime.CompilerServices;
using Engine;

/// <summary>What the engine is told of the game: its name (the data folder, the window title) and its fonts.</summary>
public static class GameIdentity
{
    public const string ProductName = "Sketchbound";
    /// <summary>When set, the folder the game keeps its data in instead of the per-user one.</summary>
    public const string DataFolderVariable = "SKETCHBOUND_DATA";

#pragma warning disable CA2255 // on purpose: the game's own library names itself, whichever program loads it
    // Runs when the game's code is first used, so the window, the tests and the benchmarks all see the game's
    // name and fonts before any of them asks for the data folder or a font.
    [ModuleInitializer]
#pragma warning restore CA2255
    public static void Register()
    {
        Application.SetProduct(ProductName, DataFolderVariable);
        GameFonts.Register();
    }
}
