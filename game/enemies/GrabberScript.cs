/// <summary>
/// The ceiling grabber. Minimal until its own issue lands: it never detects, grabs or carries anything
/// by itself; it keeps the count of jumps that free what it holds, and letting go only frees the object
/// it was given to carry.
/// </summary>
public class GrabberScript : EnemyScript
{
    /// <summary>Fresh jump presses the held hero still needs to shake the grabber off.</summary>
    public int currentJumps;
    public float delayBeforeActive;   // pausable seconds before it may grab again
    public EntityScript carriedObject;

    /// <summary>Lets go of the carried object: it is no longer held, and the hero hears of it.</summary>
    public void DropObject()
    {
        var carried = carriedObject;
        if (!carried) return;
        carriedObject = null;
        carried.grabbedBy = null;
        carried.ReleaseThisObject(false);
        if (carried is PlayerScript hero) hero.OnRelease(this);
        myVelocity = System.Numerics.Vector2.Zero;
    }
}
