/*
 * Passes each message on to the engine log, as an error from LogError and as information from the
 * others.
 */
using Engine;

/// <summary>Thin wrappers over the engine log.</summary>
public static class DebugUtils
{
    public static void Log(string debugMessage) => Engine.Log.Info(debugMessage);

    public static void Log(string debugMessage, EngineObject context) =>
        Engine.Log.Info(context is null ? debugMessage : $"{debugMessage} ({context.Name})");

    public static void LogError(string debugMessage) => Engine.Log.Error(debugMessage);

    /// <summary>
    /// The invariant culture prints 1.5 as 1.5 even where the system's own would write 1,5.
    /// </summary>
    public static void LogFormat(string format, params object[] args) =>
        Engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
}
