/// <summary>
/// The balloon enemy. Minimal until its own issue lands: it only moves on to its post-activate state when
/// what it carries is hurt; it neither flies, grabs nor drops anything.
/// </summary>
public class BalloonScript : EnemyScript
{
    public float ActivationGracePeriod = 0.5f;   // pausable seconds in a state before a hurt load counts

    public void ChangeToPostActivate()
    {
        if (stateMachine.GetTimeInCurrentState() > ActivationGracePeriod) stateMachine.ChangeState(typeof(PostActivate), false);
    }
}
