using System.Numerics;
using Engine.Graphics;

namespace Engine.Input;

/// <summary>
/// A pointer the player moves with two axis actions (a pad's stick steering an on-screen cursor). Its
/// position is in the same virtual-screen pixels as the mouse, kept inside <see cref="MovementArea"/>.
/// </summary>
public sealed class PlayerPointer : Component
{
    public int PlayerId = 0;
    public int HorizontalActionId = -1;
    public int VerticalActionId = -1;
    /// <summary>The action that presses the pointer on the UI (its left button); -1 for none.</summary>
    public int ButtonActionId = -1;
    /// <summary>Virtual-screen pixels per second at full deflection.</summary>
    public float PointerSpeed = 900f;
    /// <summary>Stick up moves the pointer up the screen (screen y grows downwards).</summary>
    public bool InvertVertical = true;
    public Rect MovementArea = new(0, 0, DrawList.VirtualWidth, DrawList.VirtualHeight);

    Vector2 position = new(DrawList.VirtualWidth / 2f, DrawList.VirtualHeight / 2f);

    public Vector2 ScreenPosition
    {
        get => position;
        set => SetPosition(value);
    }

    public event Action<Vector2> ScreenPositionChanged;

    public void SetPosition(Vector2 screenPosition)
    {
        var clamped = Clamp(screenPosition);
        if (clamped == position) return;
        position = clamped;
        ScreenPositionChanged?.Invoke(position);
    }

    protected internal override void OnEnable() => InputService.Current.AddPointer(this);
    protected internal override void OnDisable() => InputService.Current.RemovePointer(this);

    internal void Move(float seconds)
    {
        var player = InputService.Current.GetPlayer(PlayerId);
        float x = HorizontalActionId >= 0 ? player.GetAxis(HorizontalActionId) : 0f;
        float y = VerticalActionId >= 0 ? player.GetAxis(VerticalActionId) : 0f;
        if (InvertVertical) y = -y;
        if (x == 0f && y == 0f) return;
        SetPosition(position + new Vector2(x, y) * PointerSpeed * seconds);
    }

    Vector2 Clamp(Vector2 p) => new(
        Math.Clamp(p.X, MovementArea.XMin, Math.Max(MovementArea.XMin, MovementArea.XMax)),
        Math.Clamp(p.Y, MovementArea.YMin, Math.Max(MovementArea.YMin, MovementArea.YMax)));
}

