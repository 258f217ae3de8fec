using Engine;
using Engine.Graphics;
using Engine.Input;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// A scene that writes what the mouse does to the log, in virtual-screen pixels, and draws a marker
/// under the pointer: the window tests drive it with a scripted drag. It ends the run a few frames
/// after the button is let go.
/// </summary>
public static class InputEchoScene
{
    public const string Name = "InputEcho";
    public const string LogPrefix = "Input echo: ";

    public static void Register() => SceneManager.Register(Name, scene =>
    {
        new GameObject("Input Echo").AddComponent<InputEcho>();
    });
}

public sealed class InputEcho : Component
{
    const int FramesAfterRelease = 5;
    int quitIn = -1;

    protected internal override void Update()
    {
        var p = Engine.Input.Input.MousePosition;
        string at = $"{p.X:0},{p.Y:0}";
        if (Engine.Input.Input.GetMouseButtonDown(0)) Log.Info(InputEchoScene.LogPrefix + "down " + at);
        else if (Engine.Input.Input.GetMouseButtonUp(0))
        {
            Log.Info(InputEchoScene.LogPrefix + "up " + at);
            quitIn = FramesAfterRelease;
        }
        else if (Engine.Input.Input.GetMouseButton(0) && World.System<InputSystem>().MouseDelta != System.Numerics.Vector2.Zero)
            Log.Info(InputEchoScene.LogPrefix + "drag " + at);

        if (quitIn > 0 && --quitIn == 0) Application.Quit();
    }

    protected internal override void LateUpdate()
    {
        var p = Engine.Input.Input.MousePosition;
        var colour = Engine.Input.Input.GetMouseButton(0) ? new Color32(240, 200, 40, 255) : new Color32(200, 200, 200, 255);
        DrawList.Screen.AddRect(null, new Rect(p.X - 8, p.Y - 8, 16, 16), colour);
    }
}
