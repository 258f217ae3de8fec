using Engine;

/// <summary>On a toy's figure: passes the events its clips send to the figure on to the toy.</summary>
public class FigureClipEvents : Component
{
    public EntityScript Entity;

    /// <summary>The end of the activate clip.</summary>
    public void AfterActivated()
    {
        if (Entity) Entity.AfterActivated();
    }
}
