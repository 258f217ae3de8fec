using System.Numerics;
using Engine.Graphics;

namespace Sketchbound.Desktop.Rendering;

/// <summary>
/// Places the fixed virtual screen in the window: scaled uniformly to fit, centred, bars on the
/// sides that do not match. Drawing and pointer mapping use the same numbers.
/// </summary>
public readonly struct ScreenTransform
{
    public readonly int WindowWidth, WindowHeight;
    /// <summary>Window pixels per virtual-screen pixel.</summary>
    public readonly float Scale;
    /// <summary>Window pixel where the virtual screen's top-left corner lands.</summary>
    public readonly float OffsetX, OffsetY;

    public ScreenTransform(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Scale = Math.Min(WindowWidth / (float)DrawList.VirtualWidth, WindowHeight / (float)DrawList.VirtualHeight);
        OffsetX = (WindowWidth - DrawList.VirtualWidth * Scale) * 0.5f;
        OffsetY = (WindowHeight - DrawList.VirtualHeight * Scale) * 0.5f;
    }

    /// <summary>The window rectangle the virtual screen covers, in whole pixels.</summary>
    public (int X, int Y, int Width, int Height) Viewport
    {
        get
        {
            int x = (int)MathF.Round(OffsetX), y = (int)MathF.Round(OffsetY);
            int w = (int)MathF.Round(DrawList.VirtualWidth * Scale), h = (int)MathF.Round(DrawList.VirtualHeight * Scale);
            return (x, y, Math.Max(1, Math.Min(w, WindowWidth - x)), Math.Max(1, Math.Min(h, WindowHeight - y)));
        }
    }

    public Vector2 WindowToVirtual(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 VirtualToWindow(Vector2 virtualPoint) => new(virtualPoint.X * Scale + OffsetX, virtualPoint.Y * Scale + OffsetY);

    /// <summary>True when a window point falls on the virtual screen rather than on a bar.</summary>
    public bool IsOnScreen(Vector2 window)
    {
        var v = WindowToVirtual(window);
        return v.X >= 0 && v.Y >= 0 && v.X < DrawList.VirtualWidth && v.Y < DrawList.VirtualHeight;
    }
}
