using System.Collections;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Graphics;

/// <summary>
/// The fireball a gust blows off a burning toy: it flies straight along its facing, bursts on the first
/// thing its side rays meet, turns with any push and cannot be stunned. Build mode bursts it.
/// </summary>
public class FireBallProjectile : EntityScript
{
    public ParticleSystem fireParticle;
    public ParticleSystem smokeParticle;

    const float BurstSeconds = 0.75f;        // pausable seconds of the burst before the fireball goes
    public const string ExplodeState = "Explode";

    protected override void Start()
    {
        base.Start();
        if (myController && myCollider) myController.collidersToIgnore.Add(myCollider);
        playMode = true;
        ActivateEntity();
        EventManager.Instance?.Register<BuildModeStartEvent>(OnBuildMode);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (AnySideHit(SideHits_TopToBottom)) DestroyMe();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventManager.Instance?.Unregister<BuildModeStartEvent>(OnBuildMode);
    }

    /// <summary>Build mode: the fireball bursts and goes at once (the level's reset has already made it inactive).</summary>
    public void OnBuildMode(Event e)
    {
        DestroyMe();
        Destroy(GameObject);
    }

    /// <summary>Bursts once: it stops and hides, the burst plays, and the fireball goes after it.</summary>
    public void DestroyMe()
    {
        Log.Info(Name + " destroyed");
        EventManager.Instance?.Unregister<BuildModeStartEvent>(OnBuildMode);
        if (!isActive) return;
        if (myCollider) myCollider.Enabled = false;
        SetDamageEnabled(false);
        SetMoveScriptEnabled(false);
        myVelocity = Vector2.Zero;
        isActive = false;
        if (deathDisappearAnimator) deathDisappearAnimator.Play(ExplodeState);
        if (spriteParent) spriteParent.GameObject.SetActive(false);
        StartCoroutine(WaitForAnimation());
    }

    public IEnumerator WaitForAnimation()
    {
        yield return new PausableYield(BurstSeconds);
        Destroy(GameObject);
    }

    /// <summary>Aims the fireball and lights its flame and smoke.</summary>
    public void SetTrajectory(Facing wayToFace)
    {
        SetBulletTrajectory(wayToFace);
        if (smokeParticle) smokeParticle.Play();
        if (fireParticle) fireParticle.Play();
    }

    /// <summary>Aims the fireball; its trails turn to stream behind it.</summary>
    public void SetBulletTrajectory(Facing newFacing)
    {
        currentFacing = newFacing;
        initialFacing = newFacing;
        bool left = newFacing == Facing.left;
        if (smokeParticle) smokeParticle.ShapeScale = left ? Vector3.One : new Vector3(1f, -1f, 1f);
        if (fireParticle) fireParticle.ShapeScale = left ? Vector3.One : new Vector3(1f, 1f, -1f);
    }

    /// <summary>Any push turns the fireball the way it goes; none ever puts it out.</summary>
    public override void ForceApplied(Vector2 force, EntityScript source, bool DoScore)
    {
        if (force.X < 0f) SetBulletTrajectory(Facing.left);
        else if (force.X > 0f) SetBulletTrajectory(Facing.right);
    }

    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime) { }
}
