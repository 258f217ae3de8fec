/// <summary>
/// The bubble shot of the flying shooter. Minimal until its own issue lands: it is the shape a thrown toy
/// flies through and the hold on a captive it was given; it neither flies nor traps by itself, and its
/// burst only frees the captive.
/// </summary>
public class FlyingShooterBubble : EntityScript
{
    public EntityScript captive;
    bool burst;

    /// <summary>Bursts once: the captive is let go.</summary>
    public void Explode()
    {
        if (burst) return;
        burst = true;
        if (!captive) return;
        captive.grabbedBy = null;
        captive.OnRelease(this);
        captive.ReleaseThisObject(false);
        captive = null;
    }
}
