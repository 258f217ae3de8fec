using Engine;

/// <summary>The hero's movement component: a movement component that tells when it is switched on and off.</summary>
public class PlayerMoveScript : MoveScript
{
    public Action OnMoveEnabled;
    public Action OnMoveDisabled;

    protected override void OnEnable()
    {
        base.OnEnable();
        OnMoveEnabled?.Invoke();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        OnMoveDisabled?.Invoke();
    }
}
