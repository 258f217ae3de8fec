using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;

/// <summary>
/// Walkers that land on each other stack: one shared list (the top first, the walking bottom last),
/// each member held by the one below and carrying the one above. A stack walks, turns and scores as
/// one, and breaks apart when hit, stunned, blasted or blown over.
/// </summary>
public partial class DoviAllScript
{
    /// <summary>An upper member riding the stack: it follows the member below and does not look for the hero.</summary>
    public class DoviStacked : StateClass
    {
        public DoviAllScript tempDovi;
        /// <summary>The member it follows: the first of the list not riding.</summary>
        public DoviAllScript baseDovi;

        public DoviStacked(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            tempDovi = (DoviAllScript)Entity;
            foreach (var member in tempDovi.DoviStackList)
            {
                if (member.CheckCurrentState(typeof(DoviStacked).ToString())) continue;
                baseDovi = member;
                break;
            }
            if (tempDovi.myAnimator) tempDovi.myAnimator.Speed = 1f;
            tempDovi.IsStunned = false;
            tempDovi.SetAnimatorBool(AnimationParams.Stunned, false);
            base.StartState();
        }

        public override void ExecuteState()
        {
            if (tempDovi.grabbedBy && baseDovi && baseDovi.currentFacing != tempDovi.currentFacing) tempDovi.FlipSprite(false, false, false, false);
            base.ExecuteState();
        }

        public override void ExitState()
        {
            tempDovi.iAmStacked = false;
            base.ExitState();
        }
    }

    const string StackSound = "DOVI_STACK", StackPopSound = "DOVI_STACKPOP";
    const int LandingRaySlots = 4;
    const float LandingReach = 0.2f;             // world units of the landing rays
    const float ToppleStepSeconds = 0.01f;       // pausable seconds between two tilt steps
    const int AchievementStackSize = 4;

    /// <summary>The reused hits of the landing rays.</summary>
    [NonSerializedCopy] public List<RaycastHit2D> allRays;
    /// <summary>The grace after a break has not ended yet (a stun stops its routine).</summary>
    bool stackResetPending;
    Coroutine stackResetRoutine;

    public bool isStacked() => DoviStackList.Count > 1;

    public bool IsStackBase() => !grabbedBy;

    public bool IsTopStack() => !attachedObject;

    public DoviAllScript GetTopOfStack()
    {
        foreach (var member in DoviStackList)
            if (member.grabbedBy && !member.attachedObject) return member;
        return this;
    }

    public DoviAllScript GetBaseOfStack()
    {
        foreach (var member in DoviStackList)
            if (!member.grabbedBy && member.attachedObject) return member;
        return this;
    }

    /// <summary>The first member whose own list holds it alone; in a settled stack, this walker.</summary>
    public DoviAllScript GetBaseDoviInStack()
    {
        foreach (var member in DoviStackList)
            if (member.DoviStackList.Count <= 1) return member;
        return this;
    }

    // ---- landing -----------------------------------------------------------------------------------

    /// <summary>A lone walker falling onto a free, unstunned walker becomes the top of its stack.</summary>
    public void CheckStacking()
    {
        if (isGrounded || prevGrounded || grabbedBy || !isActive || isStacked() || !canStack || allRays == null) return;
        RaycastSide(Vector2.Zero, Facing.down, 0f, 0, LandingReach, Layers.EnemyMask, allRays, stackCheckYAdjust);
        for (int i = 0; i < allRays.Count; i++)
        {
            var hit = allRays[i];
            var target = hit.Collider ? hit.Collider.GetComponent<DoviAllScript>() : null;
            if (!target || target == this || myColliders.Contains(hit.Collider) || target.attachedObject || target.IsStunned) continue;
            var targetDamage = target.GetDamageType();
            if (Has(targetDamage, DamageTypes.Spikey))
            {
                // Every landing ray that meets the spikes hurts.
                if (myHealth) myHealth.DamageMe(1, targetDamage | DamageTypes.FromBelow, false, false, false, target.GameObject);
                continue;
            }
            if (Has(targetDamage, DamageTypes.Fire) && myHealth) myHealth.DamageMe(1, targetDamage, false, false, false, target.GameObject);
            LandOn(target);
            return;
        }
    }

    void LandOn(DoviAllScript target)
    {
        grabbedBy = target.GameObject;
        var merged = DoviStackList;
        var below = target.DoviStackList;
        merged.AddRange(below);
        foreach (var member in below) member.DoviStackList = merged;
        SoundEvents.Play(StackSound);
        if (CurrentType == DoviType.Fire)
            foreach (var member in merged) member.HandleElement(ElementTypes.Fire, target);
        if (IsStunned) SetStunRelease();
        AddScoreToMagicMarker(ScoreEventTypes.Stack, merged[^1], true);
        if (merged.Count >= AchievementStackSize) AchievementTracker.DoviStack();

        canStack = false;
        Link(this, target.myCollider);
        AdjustXPosition(target.Transform.Position.X);
        AdjustYPosition(target.Transform.Position.Y);
        target.attachedObject = GameObject;
        Link(target, myCollider);
        if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.Stacked, target.GameObject);
        if (target.currentFacing == Facing.right) FlipSprite(false, true, false, false);
        else if (target.currentFacing == Facing.left) FlipSprite(true, false, false, false);
        SoundEvents.Play(StackSound);

        isActivated = true;
        stateMachine.ChangeState(typeof(DoviStacked), false);
        var bottom = GetBaseOfStack();
        if (!bottom.isActivated) bottom.ActivateMe();
    }

    /// <summary>The walker's rays and mover pass through a neighbour's collider.</summary>
    static void Link(DoviAllScript walker, Collider2D neighbour)
    {
        if (!neighbour) return;
        if (walker.myController) walker.myController.collidersToIgnore.Add(neighbour);
        walker.myColliders.Add(neighbour);
    }

    /// <summary>Forgets every collider but its own.</summary>
    void UnlinkAll()
    {
        if (myController) myController.ResetIgnoreColliders();
        ResetMyCollidersList(true);
    }

    // ---- turning and scoring -----------------------------------------------------------------------

    /// <summary>A stack turns as one: the bottom turns everyone, an upper member turns the bottom.</summary>
    public override void FlipSprite(bool forceLeft, bool forceRight, bool forceUp, bool forceDown)
    {
        base.FlipSprite(forceLeft, forceRight, forceUp, forceDown);
        if (!isStacked()) return;
        var bottom = GetBaseOfStack();
        if (bottom == this)
        {
            bool left = currentFacing == Facing.left;
            foreach (var member in DoviStackList)
                if (member != this && member.isStacked()) member.FaceAlone(left);
            UpdateSpriteFacing();
            return;
        }
        if (currentFacing == Facing.left && bottom.currentFacing != Facing.left) bottom.FlipSprite(true, false, false, false);
        else if (currentFacing == Facing.right && bottom.currentFacing != Facing.right) bottom.FlipSprite(false, true, false, false);
    }

    /// <summary>The entity's own turn, without passing it on through the stack.</summary>
    void FaceAlone(bool left) => base.FlipSprite(left, !left, false, false);

    /// <summary>A stack's scores all go to its top member's marker.</summary>
    public override void AddScoreToMagicMarker(ScoreEventTypes st, EntityScript es, bool AlwaysIncrement)
    {
        if (IsTopStack()) base.AddScoreToMagicMarker(st, es, AlwaysIncrement);
        else GetTopOfStack().AddScoreToMagicMarker(st, es, AlwaysIncrement);
    }

    // ---- breaking, killing, taking the top off -----------------------------------------------------

    /// <summary>The stack flies apart into lone walkers, pushed alternately left and right.</summary>
    public void CheckExplodeStack()
    {
        var list = DoviStackList;
        if (list.Count <= 1) return;
        SoundEvents.Play(StackPopSound);
        int own = -1;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var member = list[i];
            if (member == this)
            {
                own = i;
                continue;
            }
            // Out of a topple's hierarchy, back where the walker was placed (its level section).
            member.Transform.SetParent(member.originalParent, true);
            member.Transform.Rotation = Quaternion.Identity;
            member.RemoveStackedStatus(i);
        }
        RemoveStackedStatus(own);
    }

    /// <summary>A member thrown off a breaking stack: lone, pushed, walking, and untouchable for a moment.</summary>
    public void RemoveStackedStatus(int stackIndex)
    {
        if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.StackExplode, GameObject);
        grabbedBy = null;
        attachedObject = null;
        var push = RandomPush();
        if (stackIndex % 2 == 0) push.X = -push.X;
        DoviStackList = new List<DoviAllScript> { this };
        myVelocity = push;
        ForceApplied(push, this, false);
        UnlinkAll();
        stateMachine.ChangeState(typeof(PreActivate), false);
        if (myHealth) myHealth.Damageable = false;
        iAmStacked = false;
        StartStackReset();
    }

    void StartStackReset()
    {
        stackResetPending = true;
        stackResetRoutine = StartCoroutine(ResetAfterExplodeStack());
    }

    /// <summary>After the grace the walker can be hurt and can stack again.</summary>
    public IEnumerator ResetAfterExplodeStack()
    {
        yield return new PausableYield(stackResetTime);
        if (myHealth) myHealth.Damageable = true;
        canStack = true;
        stackResetPending = false;
    }

    public void KillStack(GameObject source, DamageTypes typeofdamage)
    {
        var list = DoviStackList;
        for (int i = list.Count - 1; i >= 0; i--)
            if (!list[i].isDead) list[i].SetDeath(source, typeofdamage, -1f);
    }

    /// <summary>The top walker leaves its stack without a push; the rest stays stacked.</summary>
    public void RemoveFromStack()
    {
        grabbedBy = null;
        attachedObject = null;
        UnlinkAll();
        iAmStacked = false;
        var list = DoviStackList;
        foreach (var member in list)
        {
            if (member == this || member.attachedObject != GameObject) continue;
            foreach (var own in GetComponentsInChildren<Collider2D>())
            {
                member.myColliders.Remove(own);
                if (member.myController) member.myController.collidersToIgnore.Remove(own);
            }
            member.attachedObject = null;
        }
        list.Remove(this);
        DoviStackList = new List<DoviAllScript> { this };
        stateMachine.ChangeState(typeof(PreActivate), false);
    }

    /// <summary>Walks again while staying in its stack.</summary>
    public void JustReleaseStack()
    {
        if (isStacked()) stateMachine.ChangeState(typeof(PreActivate), false);
    }

    // ---- wind topple -------------------------------------------------------------------------------

    /// <summary>The upper half got wind and the lower half none.</summary>
    public bool CheckWindTopple()
    {
        var list = DoviStackList;
        int n = list.Count;
        if (n < 2) return false;
        int h = n / 2;
        for (int i = 0; i <= h - 2; i++)
            if (!list[i].receivedWind) return false;
        for (int i = h; i < n; i++)
            if (list[i].receivedWind) return false;
        return true;
    }

    public void ToppleOver(bool shouldTopple)
    {
        foreach (var member in DoviStackList) member.receivedWind = false;
        if (shouldTopple)
        {
            var turning = GetBaseDoviInStack();
            turning.SetVelocityX(0f);
            turning.SetMoveScriptEnabled(false);
            StartCoroutine(DelayStackBreak(RotateDoviStack(turning, DirectionToRotate)));
        }
        StartCoroutine(ResetWindProcessing());
    }

    public void SetRotationDirection(int direction) => DirectionToRotate = direction;

    /// <summary>Tilts the stack about the turning member's centre in small steps until the limit.</summary>
    public IEnumerator RotateDoviStack(DoviAllScript bottomDovi, int direction)
    {
        var list = DoviStackList;
        var bottom = list[^1];
        for (int i = 0; i < list.Count - 1; i++) list[i].Transform.SetParent(bottom.Transform, true);
        var pivot = bottomDovi.myCollider ? bottomDovi.myCollider.Bounds.Center : bottomDovi.Transform.Position;
        float step = direction >= 0 ? -RotationSpeedForWindTopple : RotationSpeedForWindTopple;
        while (direction >= 0 ? bottomDovi.Transform.LocalRotation.Z >= -HowFarToRotateOnWindTopple
                              : bottomDovi.Transform.LocalRotation.Z <= HowFarToRotateOnWindTopple)
        {
            TurnAbout(bottomDovi.Transform, pivot, step);
            yield return new PausableYield(ToppleStepSeconds);
        }
    }

    static void TurnAbout(Transform t, Vector3 pivot, float degrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Mathf.Deg2Rad);
        t.Position = pivot + Vector3.Transform(t.Position - pivot, turn);
        t.Rotation = turn * t.Rotation;
    }

    public IEnumerator DelayStackBreak(IEnumerator routine)
    {
        yield return StartCoroutine(routine);
        CheckExplodeStack();
    }

    public IEnumerator ResetWindProcessing()
    {
        yield return new WaitForEndOfFrame();
        _processingWind = false;
    }
}
