using System.Collections;
using System.Numerics;
using Common.BroadcastEventSystem;
using CreationTool;
using Engine;
using Engine.Audio;
using Engine.Graphics;

/// <summary>
/// How the hero takes damage and shows it: which hits count, the knock-back, the flashing
/// invulnerability after a hit, pieces of the player's own drawing flying off, the carried toy that
/// shields a hit from above, stun, death and the victory dance, and the small routine that shows the
/// jump effects.
/// </summary>
public partial class PlayerScript
{
    /// <summary>The hero's body parts.</summary>
    public enum DamagePoints { ArmLeft = 0, ArmRight = 1, LegLeft = 2, LegRight = 3, Body = 4, Head = 5 }

    const DamageTypes HitFromBelowKinds = DamageTypes.Spikey | DamageTypes.FromBelow | DamageTypes.Throw | DamageTypes.Explosive | DamageTypes.IgnoreDirections;
    const float VictoryDrag = 5f;
    const string ColorProperty = "_Color", BlackProperty = "_Black";
    static readonly Color FlashColor = new(1f, 1f, 1f, 0.3f);
    const string ShieldMessage = "Dinged my health";

    // ---- damage acceptance ------------------------------------------------------------------

    /// <summary>Every hit counts except one plainly from below: that hurts only with fire, or from spikes the hero does not stand on.</summary>
    public override bool ValidateDamage(DamageTypes typeOfDamage, GameObject source)
    {
        if ((typeOfDamage & HitFromBelowKinds) != DamageTypes.FromBelow) return true;
        if (!source || !source.GetComponent<SpikeTerrain>()) return (typeOfDamage & DamageTypes.Fire) != 0;
        var below = GetOneSideBoxCollision(Facing.down, Layers.DefaultMask | Layers.OneWayPlatformMask, true, boxCastDistance, 1f, 1f);
        if (below == null) return true;
        foreach (var hit in below)
            if (hit.Collider && hit.Collider.GetComponentInParent<SpikeTerrain>()) return false;
        return true;
    }

    /// <summary>The health component's callback after it lowered the health.</summary>
    public void OnDamage(int newHealth, GameObject source, DamageTypes ds)
    {
        if (ShieldedByCarriedToy(newHealth, source, ds)) return;
        if (_CurrentState is StateMachineState.Grabbed or StateMachineState.Victory) return;
        PlaySound("HERO_DAMAGE");
        CurrentPackage = default;
        if (source) CurrentPackage.Direction = new Vector2(Transform.Position.X > source.Transform.Position.X ? DamageKnockBackVelocity : -DamageKnockBackVelocity, 0f);
        foreach (var part in BodyPartsBroken(myHealth ? myHealth.HealthStartOfFrame : 0, newHealth)) FireDamageParticles(part);
        ChangeState(StateMachineState.Damage);
    }

    /// <summary>A toy with health carried overhead takes a hit whose source is above the hero's head.</summary>
    bool ShieldedByCarriedToy(int newHealth, GameObject source, DamageTypes ds)
    {
        if (!heldObject || !heldObject.myHealth || !source || !myHealth || !myCollider) return false;
        var sourceEntity = source.GetComponent<EntityScript>();
        var sourceCollider = sourceEntity ? sourceEntity.GetBaseCollider() : null;
        if (!sourceCollider) return false;
        var mine = myCollider.Bounds;
        if (sourceCollider.Bounds.Center.Y <= mine.Center.Y + mine.Extents.Y) return false;
        heldObject.myHealth.DamageMe(myHealth.HealthStartOfFrame - newHealth, ds, false, false, false, source);
        Log.Info(ShieldMessage);
        myHealth.currentHealth = myHealth.HealthStartOfFrame;
        return true;
    }

    public void OnDeath()
    {
        if (_CurrentState != StateMachineState.Death) ChangeState(StateMachineState.Death);
    }

    public override void SetDeath(GameObject source, DamageTypes killTypes, float delayToHide)
    {
        base.SetDeath(source, killTypes, delayToHide);
        if (_CurrentState != StateMachineState.Death) ChangeState(StateMachineState.Death);
    }

    /// <summary>A stun that may not kill holds the hero; any other stun is its death.</summary>
    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float stunTime)
    {
        if (!NoKill)
        {
            ChangeState(StateMachineState.Death);
            return;
        }
        CurrentPackage = new StateDataPackage { Time = stunTime };
        ChangeState(StateMachineState.Stun);
    }

    public virtual void Victory() => ChangeState(StateMachineState.Victory);

    /// <summary>
    /// The parts that break on the way from one health to another: the part at index i breaks when the
    /// health falls to i + 1. Only the indices the break order has count, so a health above five breaks
    /// nothing more.
    /// </summary>
    public List<DamagePoints> BodyPartsBroken(int HealthBefore, int HealthAfter)
    {
        var broken = new List<DamagePoints>();
        if (HealthAfter <= 0 || DamageOrder == null) return broken;
        for (int i = HealthBefore - 2; i >= HealthAfter - 1; i--)
            if (i >= 0 && i < DamageOrder.Count) broken.Add(DamageOrder[i]);
        return broken;
    }

    public void FireDamageParticles(DamagePoints part)
    {
        if (DamageParticles != null && DamageParticles.TryGetValue(part, out var particles) && particles) particles.Play();
    }

    // ---- invulnerability --------------------------------------------------------------------

    public void StartIFrames()
    {
        IFrameStartTime = Now;
        _IFrameLastChange = Now;
        SetLook(true);
        SetDamageEnabled(false);
        if (myHealth) myHealth.Damageable = false;
    }

    public void EndIFrames()
    {
        SetLook(false);
        if (SkeletonMeshRenderer) SkeletonMeshRenderer.Enabled = true;
        IFrameStartTime = null;
        SetDamageEnabled(true);
        if (myHealth) myHealth.Damageable = true;
    }

    void UpdateIFrames()
    {
        if (IFrameStartTime is not { } start) return;
        if (Now > _IFrameLastChange + IFrameFlashInteraval)
        {
            if (PlayerSkeletonMaterial != null) SetLook(MathF.Abs(PlayerSkeletonMaterial.GetColor(ColorProperty).A - 1f) < 0.01f);
            _IFrameLastChange = Now;
        }
        if (Now > start + IframesLength) EndIFrames();
    }

    /// <summary>The flash look (faded, red in the dark lines) or the normal one.</summary>
    void SetLook(bool flash)
    {
        if (PlayerSkeletonMaterial == null) return;
        PlayerSkeletonMaterial.SetColor(ColorProperty, flash ? FlashColor : Color.White);
        PlayerSkeletonMaterial.SetColor(BlackProperty, flash ? Color.Red : Color.Black);
    }

    // ---- damage particles -------------------------------------------------------------------

    /// <summary>The health callbacks, and particles made of the pieces of the player's drawing.</summary>
    void SetupDamage()
    {
        DamageOrder = new List<DamagePoints> { DamagePoints.Head, DamagePoints.Body, DamagePoints.LegLeft, DamagePoints.ArmLeft };
        if (myHealth)
        {
            myHealth.OnDamage = OnDamage;
            myHealth.OnDeath = OnDeath;
        }
        CachedTextures = new List<Texture2D>();
        DamageParticles = new Dictionary<DamagePoints, ParticleSystem>();
        var writer = myHealth ? myHealth.CurrentSpriteWriter : null;
        if (writer == null) return;
        SetupDamageParticle(DamagePoints.ArmLeft, writer.left_armSpriteSection, Left_Arm_Damage_Particles);
        SetupDamageParticle(DamagePoints.ArmRight, writer.right_armSpriteSection, Right_Arm_Damage_Particles);
        SetupDamageParticle(DamagePoints.LegLeft, writer.left_legSpriteSection, Left_Leg_Damage_Particles);
        SetupDamageParticle(DamagePoints.LegRight, writer.right_legSpriteSection, Right_Leg_Damage_Particles);
        SetupDamageParticle(DamagePoints.Body, writer.bodySpriteSection, Body_Damage_Particles);
        SetupDamageParticle(DamagePoints.Head, writer.headSpriteSection, Head_Damage_Particles);
    }

    public void SetupDamageParticle(DamagePoints part, SpriteSection section, ParticleSystem particles)
    {
        if (!particles || section?.sprite == null) return;
        var writer = myHealth.CurrentSpriteWriter;
        var texture = writer.GetSpriteSectionAsTexture(section);
        particles.Texture = texture;
        DamageParticles[part] = particles;
        CachedTextures.Add(texture);
    }

    /// <summary>The textures made for the particles go; the shared material gets its normal look back.</summary>
    void CleanUpDamage()
    {
        if (DamageParticles != null)
            foreach (var particles in DamageParticles.Values)
                if (particles) particles.Texture = null;
        CachedTextures?.Clear();
        SetLook(false);
    }

    // ---- effects ----------------------------------------------------------------------------

    public void ShowVFX(GameObject vfx, float time, Vector3 worldPosition, bool doReparent) =>
        StartCoroutine(VFXShowHide(vfx, time, worldPosition, doReparent));

    /// <summary>Shows an effect for a while; re-parented, it stays where it appeared while the hero moves on.</summary>
    public IEnumerator VFXShowHide(GameObject vfx, float time, Vector3 WorldPosition, bool doReparent)
    {
        if (!vfx) yield break;
        vfx.SetActive(true);
        var heroPosition = Transform.Position;
        var parent = vfx.Transform.Parent;
        if (doReparent)
        {
            vfx.Transform.Position = WorldPosition;
            vfx.Transform.SetParent(Transform.Parent, true);
        }
        yield return new WaitForSeconds(time);
        if (!vfx) yield break;
        vfx.Transform.Position = heroPosition;
        vfx.Transform.SetParent(parent, true);
        vfx.SetActive(false);
    }

    void PlaySound(string eventName) => SoundEvents.Play(eventName);

    // ---- Hurt, Damage, Stun, Death, Victory -------------------------------------------------

    public virtual void SetHurtState() => Bind(HurtStateStart, HurtStateUpdate, HurtStateEnd);

    public virtual void HurtStateStart() => StickInputInState = false;

    public virtual void HurtStateUpdate() { }

    public virtual void HurtStateEnd() { }

    public virtual void SetDamageState() => Bind(DamageStateStart, DamageStateUpdate, DamageStateEnd);

    public virtual void DamageStateStart()
    {
        StickInputInState = false;
        myVelocity = CurrentPackage.Direction;
        CurrentPackage.Consumed = true;
        SetTrigger(AnimTriggers.Damage);
        XDragCoefficient = xDamageDrag;
        YDragCoefficient = yDamageDrag;
        StartIFrames();
        PlaySound("HERO_DAMAGE");
        CurrentPackage = default;
    }

    /// <summary>One frame: the knock-back then runs on in Run or Fall.</summary>
    public virtual void DamageStateUpdate()
    {
        if (isGrounded) ChangeState(StateMachineState.Run);
        else
        {
            CurrentPackage = default;
            ChangeState(StateMachineState.Fall);
        }
    }

    public virtual void DamageStateEnd() => XDragCoefficient = xDragBase;

    public virtual void SetStunState() => Bind(StunStateStart, StunStateUpdate, StunStateEnd);

    public virtual void StunStateStart() => StickInputInState = false;

    public virtual void StunStateUpdate()
    {
        SetTrigger(AnimTriggers.Damage);
        if (isGrounded) SetVelocityX(0f);
        if (GetTimeInState() > CurrentPackage.Time) ChangeState(StateMachineState.Run);
    }

    public virtual void StunStateEnd() { }

    public virtual void SetDeathState() => Bind(DeathStateStart, DeathStateUpdate, DeathStateEnd);

    public virtual void DeathStateStart()
    {
        StickInputInState = false;
        if (spriteParent) spriteParent.GameObject.SetActive(false);
        PlaySound("HERO_DEATH");
        EventManager.Instance?.Fire(new PlayerDeathEvent());
    }

    public virtual void DeathStateUpdate() { }

    public virtual void DeathStateEnd()
    {
        if (spriteParent) spriteParent.GameObject.SetActive(true);
    }

    public virtual void SetVictoryState() => Bind(VictoryStateStart, VictoryStateUpdate, VictoryStateEnd);

    public virtual void VictoryStateStart()
    {
        StickInputInState = false;
        XDragCoefficient = VictoryDrag;
        SetTrigger(AnimTriggers.DancingTrigger);
    }

    public virtual void VictoryStateUpdate() { }

    public virtual void VictoryStateEnd() => XDragCoefficient = xDragBase;
}
