using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Physics;

/// <summary>
/// A crumbling platform of one or two blocks hanging in the air. Standing on a block long enough makes
/// it shake, wait and fall; crushing or heavy damage drops it at once. A basic (one-block) platform
/// ignores what stands on it and gives way only to the hero sliding down its side. A block that squashes
/// a pushable toy against the ground kills it.
/// </summary>
public class CrumbleTerrainScript : EntityScript
{
    public float timeToCollapse;              // seconds between the shake and the fall
    public bool isBasicCrumble;
    public GameObject leftBlock, rightBlock;
    public MechanicOverlap leftBlockMO, rightBlockMO;
    public MechanicOverlap leftBlockSpikeMO, rightBlockSpikeMO;
    public Animator leftBlockAnimator, rightBlockAnimator;
    public float standTimer;                  // seconds something must stay on a block
    public bool leftBlockAvail = true, rightBlockAvail = true;

    protected override void Start()
    {
        startPosition = Transform.Position;
        leftBlockAnimator = leftBlock ? leftBlock.GetComponentInChildren<Animator>() : null;
        if (rightBlock)
        {
            rightBlockAnimator = rightBlock.GetComponentInChildren<Animator>();
            if (rightBlockMO)
            {
                rightBlockMO.HandleTriggerEnter = SetWeakenRight;
                rightBlockMO.HandleTriggerStay = SetWeakenRight;
            }
        }
        // Assigned, not added: where a block's own start assigns the same detector later, the block decides.
        if (leftBlockMO)
        {
            leftBlockMO.HandleTriggerEnter = SetWeakenLeft;
            leftBlockMO.HandleTriggerStay = SetWeakenLeft;
        }
        if (leftBlockSpikeMO) leftBlockSpikeMO.HandleTriggerEnter = LeftDamageCollision;
        if (!isBasicCrumble)
        {
            foreach (var block in new[] { leftBlock, rightBlock })
            {
                var mover = block ? block.GetComponent<CharacterController2D>() : null;
                if (mover) mover.OnSquish += KillPushedPushable;
            }
        }
        base.Start();
        myCollider = GetComponent<Collider2D>();
    }

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        if (myCollider) myCollider.Enabled = true;
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        StopAllCoroutines();
        leftBlockAvail = rightBlockAvail = true;
        if (leftBlockAnimator) leftBlockAnimator.Play(TerrainAnimators.CrumbleIdle);
        if (rightBlockAnimator) rightBlockAnimator.Play(TerrainAnimators.CrumbleIdle);
    }

    public override void Hit(GameObject source, System.Numerics.Vector2 force, bool DoScore)
    {
        if (isActivated) base.Hit(source, force, DoScore);
    }

    static SingleCrumbleTerrainScript Block(GameObject block) => block ? block.GetComponent<SingleCrumbleTerrainScript>() : null;

    public void SetWeakenLeft(Collider2D other)
    {
        if (isActive && !isBasicCrumble) Block(leftBlock)?.StartTimerToFall(other);
    }

    public void SetWeakenRight(Collider2D other)
    {
        if (isActive && !isBasicCrumble) Block(rightBlock)?.StartTimerToFall(other);
    }

    /// <summary>The left block's spiked underside hurts what it meets.</summary>
    public void LeftDamageCollision(Collider2D other)
    {
        var left = Block(leftBlock);
        if (!isActive || !left || !left.isActive || !leftBlockSpikeMO) return;
        var spikes = leftBlockSpikeMO.GetComponent<DamageScript>();
        if (spikes) spikes.ProcessCollision(null, other, IsDebug, null, null);
    }

    /// <summary>A block gave way: the basic platform loses its own collider; otherwise that block shakes and falls, or drops at once.</summary>
    public void processChildActivated(bool isLeft, bool immediateDrop)
    {
        if (isBasicCrumble)
        {
            if (myCollider) myCollider.Enabled = false;
            WeakenBlock(leftBlockAnimator, Block(leftBlock));
            return;
        }
        var block = Block(isLeft ? leftBlock : rightBlock);
        var animator = isLeft ? leftBlockAnimator : rightBlockAnimator;
        if (immediateDrop) StartCoroutine(CollapseBlock(block, animator, true));
        else WeakenBlock(animator, block);
    }

    public void WeakenBlock(Animator blockAnimator, SingleCrumbleTerrainScript block)
    {
        if (!block) return;
        block.ShakeCrumble();
        block.playerTriggered = playerTriggered;
        StartCoroutine(CollapseBlock(block, blockAnimator, false));
    }

    public IEnumerator CollapseBlock(SingleCrumbleTerrainScript block, Animator blockAnimator, bool immediateDrop)
    {
        if (!immediateDrop) yield return new PausableYield(timeToCollapse);
        if (!block) yield break;
        block.isActive = true;
        block.gravityEnabled = true;
        block.crumbleTrigger = true;
        if (blockAnimator) blockAnimator.Play(TerrainAnimators.CrumbleIdle);
    }

    public void WeakenLeftBlock(Collider2D other)
    {
        if (!isActive || !leftBlockAvail || !CheckCanAffect(other)) return;
        ReportTrigger(other);
        WeakenBlock(leftBlockAnimator, Block(leftBlock));
        leftBlockAvail = false;
    }

    public void WeakenRightBlock(Collider2D other)
    {
        if (!isActive || !rightBlockAvail || !CheckCanAffect(other)) return;
        ReportTrigger(other);
        WeakenBlock(rightBlockAnimator, Block(rightBlock));
        rightBlockAvail = false;
    }

    /// <summary>What set the platform off reports it, credited to whoever its scores go to.</summary>
    void ReportTrigger(Collider2D other)
    {
        var toucher = EntityOf(other);
        var credited = toucher ? toucher.GetEntityForsScore() : null;
        var activity = credited ? credited.MyEntityActivityScript : null;
        if (!activity) return;
        activity.CheckEvent(EntityActivityType.Activated, GameObject);
        activity.CheckEvent(EntityActivityType.PlayerTrigger, GameObject);
    }

    /// <summary>The hero, a stacked walker, or anything standing on ground under its own gravity may set the platform off.</summary>
    public bool CheckCanAffect(Collider2D other)
    {
        if (!other) return false;
        if (other.CompareTag(Tags.Player))
        {
            playerTriggered = true;
            return true;
        }
        var walker = other.GetComponent<DoviAllScript>();
        if (walker)
        {
            if (!walker.isStacked()) return false;
            playerTriggered = walker.playerTriggered;
            return true;
        }
        var own = other.GetComponent<EntityScript>();
        var entity = own ? own : other.GetComponentInParent<EntityScript>();
        if (!entity || !entity.gravityEnabled || !entity.isGrounded) return false;
        if (own) playerTriggered = own.playerTriggered;
        return true;
    }

    /// <summary>A block pressed a pushable toy against something: it is crushed.</summary>
    public void KillPushedPushable(iPushable pushable)
    {
        if (pushable is SimplePushable simple && simple.GetComponent<EntityScript>() is { } entity) entity.KillMe(false);
    }
}
