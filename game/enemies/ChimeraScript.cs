using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;

/// <summary>The element a chimera carries.</summary>
public enum ChimeraType { Base = 0, Fire = 1, Ice = 2 }

/// <summary>
/// The chimera walks its patrol looking ahead. When it sees the hero it breathes: carrying fire or ice,
/// its breath pushes everything in front of it away along its facing and sets it alight or freezes it;
/// a plain one only goes through the motions. It takes on the fire or ice of whatever touches it. Only
/// a heavy stomp hurts it; a light one makes it breathe.
/// </summary>
public class ChimeraScript : EnemyScript
{
    public bool UsingPlayerDetection;
    public MechanicOverlap affectArea;               // the element area: what touches it passes its element
    public SpriteRenderer BreathSprite;
    public float BreathStrength = 5f;                // units per second of the breath's push
    public float GustVisualDuration = 0.25f;         // pausable seconds of the breath
    public ParticleSystem currentBreathPS, fireBreathPS, iceBreathPS;
    public ChimeraType currentType;

    public const string NormalSkin = "normal", FireSkin = "fire", SnowSkin = "snow";
    const float BreathSpriteAlpha = 0.3f;
    const int MostBreathHits = 16;

    readonly Collider2D[] breathHits = new Collider2D[MostBreathHits];

    protected override void Start()
    {
        base.Start();
        if (_MechanicOverlap) _MechanicOverlap.HandleActiveCollisionCheck += Activated;
        if (affectArea) affectArea.HandleTriggerEnter += FilterElementChange;
        UpdateStateMethods(typeof(PreActivate), null, null, PatrolAndCheck);
        UpdateStateMethods(typeof(Activate), ActivateEnter, ActivateExit, ActivateExecute);
        UpdateStateMethods(typeof(KnockBackSate), null, null, KnockbackExecute);
    }

    public override void ActivateEntity()
    {
        playMode = true;
        if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.Activated, GameObject);
        base.ActivateEntity();
    }

    /// <summary>Back to plain; the damage flags stay what the last element change made them.</summary>
    public override void ResetEntity()
    {
        base.ResetEntity();
        playMode = false;
        HideGust();
        currentType = ChimeraType.Base;
        currentBreathPS = null;
        SetSkin(NormalSkin);
    }

    // ---- the patrol and the look -------------------------------------------------------------------

    void PatrolAndCheck()
    {
        KeepMoving();
        if (UsingPlayerDetection && !IsStunned && _MechanicOverlap)
            _MechanicOverlap.CastRay(currentFacing == Facing.right ? Vector2.UnitX : -Vector2.UnitX);
    }

    public void KeepMoving()
    {
        SetMoveScriptEnabled(true);
        isActivated = false;
        if (myMS) myVelocity = myMS.ogMoveSpeed * (currentFacing == Facing.left ? -1f : 1f);
    }

    /// <summary>The hero in its look, while it is ready: the alert, and the breath at once.</summary>
    public void Activated(RaycastHit2D hit)
    {
        if (IsStunned || currentCoolDownTimer > 0f) return;
        if (!CheckCurrentState(typeof(IdleState).ToString()) && !CheckCurrentState(typeof(PreActivate).ToString())) return;
        if (!hit.Collider || !hit.Collider.GameObject.CompareTag(Tags.Player)) return;
        ActivateMe();
        BreatheElement();
    }

    /// <summary>The alert, with the breath's effect turned to the facing and played; it stands still meanwhile.</summary>
    public override void ActivateMe()
    {
        base.ActivateMe();
        if (currentBreathPS)
        {
            DootScript.TurnToFacing(currentBreathPS.Transform, currentFacing);
            currentBreathPS.Play();
        }
        SetMoveScriptEnabled(false);
        isActivated = true;
    }

    /// <summary>An alarm skips the alert.</summary>
    public override void OnAlert() => ActualActivate();

    // ---- the breath --------------------------------------------------------------------------------

    /// <summary>
    /// Everything in the breath's box takes the element, is pushed along the facing (the hero bounces
    /// away; a stack's last entry, its bottom member, takes the push) and is set alight or frozen.
    /// </summary>
    public void BreatheElement()
    {
        if (currentType == ChimeraType.Base || !_MechanicOverlap || !_MechanicOverlap.DetectionCollisionShape) return;
        var shape = _MechanicOverlap.DetectionCollisionShape;
        int count = Physics2D.OverlapBoxNonAlloc(shape.Transform.Position.XY(), shape.Bounds.Extents.XY(), 0f, breathHits);
        float push = (currentFacing == Facing.right ? 1f : -1f) * BreathStrength;
        var element = myDamage && myDamage.Damage == DamageTypes.Freeze ? ElementTypes.Ice : ElementTypes.Fire;
        for (int i = 0; i < count; i++)
        {
            var entity = breathHits[i].GetComponent<EntityScript>();
            if (!entity || entity == this) continue;
            entity.HandleElement(CurrentElementType, this);
            if (entity.CompareTag(Tags.Player))
                ((PlayerScript)entity).BounceAwayToState(new Vector2(push, 0f), null, null, false, false, false, null, PlayerScript.StateMachineState.Idle, false, false, null);
            else
            {
                var pushed = entity;
                if (entity is DoviAllScript dovi)
                {
                    pushed = dovi.DoviStackList.Count > 0 ? dovi.DoviStackList[^1] : dovi;
                    pushed.myVelocity = Vector2.Zero;
                }
                pushed.SetVelocityX(push);
                pushed.ForceApplied(new Vector2(push, 0f), this, true);
            }
            entity.ChangeElementalState(element, true, false, true);
        }
    }

    void ActivateEnter()
    {
        if (myMS) myVelocity = myMS.activatedSpeed;
        SetMoveScriptEnabled(false);
        isActivated = true;
        if (affectArea && affectArea.GetComponent<SpriteRenderer>() && BreathSprite)
        {
            var c = BreathSprite.Color;
            BreathSprite.Color = new Color(c.R, c.G, c.B, BreathSpriteAlpha);
        }
    }

    void ActivateExecute()
    {
        if (stateMachine.GetTimeInCurrentState() > GustVisualDuration) stateMachine.ChangeState(typeof(PostActivate), false);
    }

    void ActivateExit() => HideGust();

    public void HideGust()
    {
        if (currentBreathPS) currentBreathPS.Stop();
    }

    /// <summary>The end of its activate clip calls it: the cool-down starts again.</summary>
    public override void AfterActivated()
    {
        base.AfterActivated();
        currentCoolDownTimer = cooldownTimer;
    }

    void KnockbackExecute()
    {
        if (CheckGrounded()) stateMachine.ChangeState(typeof(PreActivate), false);
    }

    // ---- elements and damage -----------------------------------------------------------------------

    /// <summary>Something touched its element area while it plays: it may take that thing's element.</summary>
    public void FilterElementChange(Collider2D other)
    {
        if (!isActive || !other) return;
        var entity = other.GetComponent<EntityScript>();
        if (entity) HandleElement(entity.elementSM.currentstate?.myElement ?? entity.currentElement, entity);
    }

    /// <summary>Fire and ice change its skin, breath and contact damage; a plain touch only clears the breath.</summary>
    public override bool HandleElement(ElementTypes element, EntityScript source)
    {
        if (element == ElementTypes.Base)
        {
            if (myDamage) myDamage.Damage = DamageTypes.None;
            currentBreathPS = null;
            return false;
        }
        if (element == CurrentElementType) return false;
        if (element == ElementTypes.Ice) Become(ChimeraType.Ice, SnowSkin, DamageTypes.Freeze, iceBreathPS);
        else if (element == ElementTypes.Fire) Become(ChimeraType.Fire, FireSkin, DamageTypes.Fire, fireBreathPS);
        else return false;
        HideGust();
        ChangeElementalState(element, false, false, true);
        return true;
    }

    void Become(ChimeraType type, string skin, DamageTypes damage, ParticleSystem breath)
    {
        currentType = type;
        SetSkin(skin);
        if (myDamage) myDamage.Damage = damage;
        currentBreathPS = breath;
    }

    /// <summary>Only from above: a heavy stomp hurts, a light one makes it breathe.</summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        if ((t & DamageTypes.FromAbove) == 0) return false;
        if ((t & DamageTypes.HeavyWeight) != 0) return true;
        if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.Bounce, source);
        ActivateMe();
        return false;
    }

    void SetSkin(string skin) => mySkeleton?.Skeleton?.SetSkin(skin);
}
