/*
 * Opens game controllers as they appear and copies their buttons and axes into the engine's input
 * feed. The constructor sets SDL's label hint and loads the mapping files before Read opens a pad.
 * Poll then runs Read through SdlInput.Try: it connects new pads, drops detached ones and sends
 * the state of the rest, translated by the tables and AxisValue of SdlPadLayout. Shutdown closes
 * the pads that are still open.
 */
using Engine;
using Engine.Input;

namespace Sketchbound.Desktop.Devices;

/// <summary>
/// Pads through SDL's game-controller layer, which names every pad's buttons by position. A mapping
/// file "gamecontrollerdb.txt" in the data folder or beside the program adds or overrides pad layouts.
/// </summary>
public sealed class GamepadFeed : IDeviceFeed
{
    public const string MappingFileName = "gamecontrollerdb.txt";

    /// <summary>
    /// SDL handles of the open pads by joystick instance id. The id stays with a pad while it is
    /// connected, whereas the device index can shift as pads come and go; the engine gets the same
    /// id.
    /// </summary>
    readonly Dictionary<int, IntPtr> open = new();
    bool available = true;

    public GamepadFeed()
    {
        available = SdlInput.Try(() =>
        {
            // Positions, not printed letters: a Switch pad's right-hand face button stays "bottom row 2".
            SdlInput.SDL_SetHint("SDL_GAMECONTROLLER_USE_BUTTON_LABELS", "0");
            foreach (var file in MappingFiles()) LoadMappings(file);
        }, "Gamepads");
    }

    static IEnumerable<string> MappingFiles()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, MappingFileName);
        var data = Path.Combine(Application.PersistentDataPath, MappingFileName);
        // The player's own file comes last so its lines win.
        return new[] { beside, data }.Where(File.Exists);
    }

    static void LoadMappings(string file)
    {
        int added = 0;
        try
        {
            foreach (var line in File.ReadLines(file))
            {
                var mapping = line.Trim();
                if (mapping.Length == 0 || mapping.StartsWith('#')) continue;
                // SDL returns 1 for a new mapping and 0 for an updated one, so both are counted; a
                // rejected line gives -1 and reading goes on.
                if (SdlInput.SDL_GameControllerAddMapping(mapping) >= 0) added++;
            }
            Log.Info($"Gamepad mappings: {added} from {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Gamepad mappings could not be read from {file}: {e.Message}");
        }
    }

    public void Poll(DeviceFrame frame)
    {
        if (!available) return;
        // A missing library or entry point makes this false for good, so the warning is not
        // repeated every frame.
        available = SdlInput.Try(() => Read(frame.WindowActive), "Gamepads");
    }

    void Read(bool windowActive)
    {
        var feed = Engine.Input.Input.Feed;
        int count = SdlInput.SDL_NumJoysticks();
        for (int i = 0; i < count; i++)
        {
            if (SdlInput.SDL_IsGameController(i) == 0) continue;
            int id = SdlInput.SDL_JoystickGetDeviceInstanceID(i);
            // Without the ContainsKey test a pad that is already open would be opened and
            // connected again every frame.
            if (id < 0 || open.ContainsKey(id)) continue;
            var pad = SdlInput.SDL_GameControllerOpen(i);
            // A pad that fails to open is not recorded, so the next poll tries it again.
            if (pad == IntPtr.Zero) continue;
            open[id] = pad;
            feed.ConnectGamepad(id, SdlInput.Utf8(SdlInput.SDL_GameControllerName(pad)));
        }
        // Walks a copy because detached pads are removed from open inside the loop.
        foreach (var (id, pad) in open.ToArray())
        {
            if (SdlInput.SDL_GameControllerGetAttached(pad) == 0)
            {
                SdlInput.SDL_GameControllerClose(pad);
                open.Remove(id);
                feed.DisconnectGamepad(id);
                // The handle is closed now, so the reads below must be skipped.
                continue;
            }
            // An inactive window reports buttons up and axes at 0, so nothing stays held after
            // focus is lost.
            foreach (var (button, element) in SdlPadLayout.Buttons)
                feed.SetGamepadButton(id, element, windowActive && SdlInput.SDL_GameControllerGetButton(pad, button) != 0);
            foreach (var (axis, element) in SdlPadLayout.Axes)
                feed.SetGamepad(id, element, windowActive ? SdlPadLayout.AxisValue(element, SdlInput.SDL_GameControllerGetAxis(pad, axis)) : 0f);
        }
    }

    public void Shutdown()
    {
        SdlInput.Try(() =>
        {
            foreach (var pad in open.Values) SdlInput.SDL_GameControllerClose(pad);
        }, "Gamepads");
        open.Clear();
    }
}

/// <summary>SDL's game-controller buttons and axes as the engine's pad elements.</summary>
public static class SdlPadLayout
{
    /// <summary>
    /// Pairs of SDL button index and engine element. Index 5 is absent, so Read never asks for it.
    /// </summary>
    public static readonly (int sdl, GamepadElement element)[] Buttons =
    {
        (0, GamepadElement.ActionBottomRow1),   // south
        (1, GamepadElement.ActionBottomRow2),   // east
        (2, GamepadElement.ActionTopRow1),      // west
        (3, GamepadElement.ActionTopRow2),      // north
        (4, GamepadElement.Center1),            // back / select / minus
        (6, GamepadElement.Center2),            // start / options / plus
        (7, GamepadElement.LeftStickButton),
        (8, GamepadElement.RightStickButton),
        (9, GamepadElement.LeftShoulder),
        (10, GamepadElement.RightShoulder),
        (11, GamepadElement.DpadUp),
        (12, GamepadElement.DpadDown),
        (13, GamepadElement.DpadLeft),
        (14, GamepadElement.DpadRight),
    };

    public static readonly (int sdl, GamepadElement element)[] Axes =
    {
        (0, GamepadElement.LeftStickX),
        (1, GamepadElement.LeftStickY),
        (2, GamepadElement.RightStickX),
        (3, GamepadElement.RightStickY),
        (4, GamepadElement.LeftTrigger),
        (5, GamepadElement.RightTrigger),
    };

    /// <summary>
    /// SDL gives -32768..32767 with stick y growing downwards and triggers 0..32767; the engine wants
    /// -1..1 with y up and triggers 0..1.
    /// </summary>
    public static float AxisValue(GamepadElement element, short raw)
    {
        // -32768 / 32767 falls just below -1, hence the limit. A stick pushed fully up (raw
        // -32768) gives v = -1 and returns 1.
        float v = Math.Max(-1f, raw / 32767f);
        return element switch
        {
            GamepadElement.LeftStickY or GamepadElement.RightStickY => -v,
            GamepadElement.LeftTrigger or GamepadElement.RightTrigger => Math.Max(0f, v),
            _ => v,
        };
    }
}
