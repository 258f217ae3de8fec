using Engine;

/// <summary>
/// Holds a manager's static instance for the current world, so a fresh world (a test, a restart)
/// starts without one while a run keeps the same one throughout.
/// </summary>
internal sealed class WorldInstanceSlot<T> : IWorldSystem where T : class
{
    public T Value;

    public static T Current
    {
        get => World.System<WorldInstanceSlot<T>>().Value;
        set => World.System<WorldInstanceSlot<T>>().Value = value;
    }
}
