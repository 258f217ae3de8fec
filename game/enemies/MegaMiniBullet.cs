using System.Collections;
using Engine;
using Engine.Animation;

/// <summary>
/// The ground shooter's bullet. Minimal until its own issue lands: it does not fly by itself; it knows
/// its shooter and bursts.
/// </summary>
public class MegaMiniBullet : EntityScript
{
    /// <summary>The enemy that shot it.</summary>
    public EntityScript mom;
    public Animator explosionAnimator;
    public const string DestroySound = "MEGAMINI_DESTROY";
    const float DestroyDelay = 0.5f;   // seconds after the burst

    public override EntityScript GetEntityForsScore() => mom ? mom : this;

    public virtual void Explode()
    {
        ToySounds.Play(DestroySound);
        if (explosionAnimator) explosionAnimator.Play("Explode");
        if (spriteParent) spriteParent.GameObject.SetActive(false);
        StartCoroutine(DestroyLater());
    }

    IEnumerator DestroyLater()
    {
        yield return new WaitForSeconds(DestroyDelay);
        Destroy(GameObject);
    }
}
