/*
 * Holds the set-up and helpers shared by the input tests. The constructor makes the bus, then the
 * input objects; tests change raw device state through the feed, and it counts only once frames
 * have run.
 */
using Common.BroadcastEventSystem;
using Engine;
using Engine.Input;
using RawInput = Engine.Input.Input;

namespace Game.Tests.Player;

/// <summary>The input service as "Main" builds it, with the bus counting its controller notices.</summary>
public abstract class InputTest : WorldTest
{
    public const float Frame = 1 / 60f;
    protected readonly EventManager Bus;
    protected readonly MyInputManager Input;
    protected int ControllerChanges;

    protected InputTest()
    {
        Bus = new GameObject("Events").AddComponent<EventManager>();
        // Registered before the input objects are built, so a notice raised during the build is
        // counted too.
        Bus.Register<ControllerChangedEvent>(_ => ControllerChanges++);
        Input = InputSceneObjects.Build();
    }

    protected static InputFeed Feed => RawInput.Feed;

    protected static InputPlayer Player0 => InputService.Current.GetPlayer(InputConsts.Player.PLAYER0);

    protected static void Frames(int count, float seconds = Frame) => PlayerLoop.Run(count, seconds);

    /// <summary>
    /// Press and release each get their own frame, so the service sees both edges.
    /// </summary>
    protected static void TapKey(Key key)
    {
        Feed.PressKey(key);
        Frames(1);
        Feed.ReleaseKey(key);
        Frames(1);
    }

    protected static void PressPad(int id, GamepadElement button)
    {
        Feed.SetGamepadButton(id, button, true);
        Frames(1);
        Feed.SetGamepadButton(id, button, false);
        Frames(1);
    }

    protected static string[] ErrorLines() =>
        Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
}
