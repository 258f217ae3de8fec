/// <summary>
/// The Dovi walker. Minimal until its own issue lands: it has the stack list that health reads and the
/// release from a stack, but it never walks, sees or stacks by itself.
/// </summary>
public class DoviAllScript : EnemyScript
{
    /// <summary>Shared by every member of a stack, top member first.</summary>
    public List<DoviAllScript> DoviStackList = new();

    public bool isStacked() => DoviStackList.Count > 1;

    /// <summary>The walker leaves its stack and walks again.</summary>
    public void JustReleaseStack()
    {
        if (isStacked()) stateMachine.ChangeState(typeof(PreActivate), false);
    }
}
