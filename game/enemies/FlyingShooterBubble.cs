using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// A bullet that traps instead of hurting: the first entity its contact damage hits is swallowed, the
/// bubble grows round it and carries it along. It pops on a wall or another shot, when its lifetime ends,
/// when squashed, in build mode, and when the trapped hero presses jump afresh; popping lets the captive
/// go where the bubble is.
/// </summary>
public class FlyingShooterBubble : MegaMiniBullet
{
    /// <summary>The bubble may still trap something; the first trap clears it.</summary>
    public bool CanGrab;
    public EntityScript GrabbedEntity;
    public ParticleSystem popParticles;
    /// <summary>The bubble's picture, whose material fades out when it pops.</summary>
    public SpriteRenderer sprite;
    /// <summary>Popping has begun; the pop happens once.</summary>
    public bool IsExploding;

    const float GrowFactor = 1.5f;           // the captive's size times this is the bubble's new scale
    const float GrowSeconds = 0.4f;
    const float PopScale = 2f, PopSeconds = 0.5f;

    protected override void Start()
    {
        base.Start();
        EventManager.Instance?.Register<BuildModeStartEvent>(OnBuildMode_Bubble);
    }

    /// <summary>The bullet's step, the captive held level, and a pop when the side rays meet something.</summary>
    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (GrabbedEntity) GrabbedEntity.SetVelocityY(0f);
        if (AnySideHit(SideHits_TopToBottom)) Explode();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventManager.Instance?.Unregister<BuildModeStartEvent>(OnBuildMode_Bubble);
    }

    /// <summary>Enemies touched are hurt as by a bullet; only another shot pops the bubble.</summary>
    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (!TakesContact(other, false)) return;
        HurtTouchedEnemy(other);
        if (other.GameObject.CompareTag(Tags.Projectile)) Explode();
    }

    /// <summary>
    /// The contact-damage hit traps what it hit: a stack loses its top (which walks off), the hero drops
    /// what it carries or is held, and the bubble grows round the captive.
    /// </summary>
    public override void KnockUp(EntityScript other)
    {
        // Its contact damage meeting its own captive again (another of the captive's colliders) is no new hit.
        if (other && other == GrabbedEntity) return;
        if (!CanGrab)
        {
            Explode();
            return;
        }
        if (!other) return;
        var examined = other;
        var dovi = other.GetComponent<DoviAllScript>();
        if (dovi && (dovi.isStacked() || dovi.DoviStackList.Count >= 2))
        {
            var top = dovi.GetTopOfStack();
            top.RemoveFromStack();
            examined = top;
        }
        if (examined.CompareTag(Tags.Player) && examined is PlayerScript hero)
        {
            if (hero.heldObject) hero.RealeaseHeldObject(true);
            else hero.OnGrab(this);
        }

        GrabbedEntity = other;
        other.OnGrab(this);
        other.Transform.SetParent(Transform, true);
        other.grabbedBy = GameObject;
        if (myCollider) other.SetCenter(myCollider.Bounds.Center);
        other.currentFacing = currentFacing;

        var size = other.myCollider ? other.myCollider.Bounds.Size : Vector3.One;
        float s = MathF.Max(size.X, size.Y);
        if (myCollider is BoxCollider2D box) box.Size *= s;
        if (spriteParent) Tween.Scale(spriteParent, spriteParent.LocalScale * GrowFactor * s, GrowSeconds).SetEase(Ease.OutElastic);

        other.GameObject.Layer = Layers.JustCollectNumber;
        CanGrab = false;
    }

    /// <summary>Anything holding on lets go: the bubble pops.</summary>
    public override void ReleaseWhateverImHolding()
    {
        base.ReleaseWhateverImHolding();
        Explode();
    }

    /// <summary>Pops once: it stops, bursts in particles, swells and fades, and lets its captive go where it is.</summary>
    public override void Explode()
    {
        if (IsExploding) return;
        SetMoveScriptEnabled(false);
        IsExploding = true;
        if (popParticles) popParticles.Play();
        if (spriteParent) Tween.Scale(spriteParent, spriteParent.LocalScale * PopScale, PopSeconds).SetEase(Ease.OutQuint);
        FadeOut();
        ReleaseCaptive();
        StartCoroutine(DestroyMe(RemoveDelay));
    }

    /// <summary>Build mode pops the bubble, captive and all.</summary>
    public void OnBuildMode_Bubble(Event e) => Explode();

    void FadeOut()
    {
        if (!sprite) return;
        // Its own material, so one bubble's fade leaves the others' alone.
        var material = sprite.Material = new Material(sprite.Material ?? new Material(Shader.Find("Sprites/Default")));
        Tween.To(() => material.Color.A, a => material.Color = material.Color.WithAlpha(a), 0f, PopSeconds);
    }

    /// <summary>The captive goes back under its own parent where the bubble is; the hero lands on a whole unit of height.</summary>
    void ReleaseCaptive()
    {
        var captive = GrabbedEntity;
        if (!captive) return;
        GrabbedEntity = null;
        captive.Transform.SetParent(captive.originalParent, true);
        if (captive.myCollider) captive.myCollider.Enabled = true;
        captive.OnRelease(this);
        captive.ReleaseThisObject(false);
        if (captive.CompareTag(Tags.Player))
        {
            var p = captive.Transform.Position;
            captive.Transform.Position = new Vector3(p.X, MathF.Round(p.Y, MidpointRounding.ToEven), p.Z);
        }
        captive.GameObject.Layer = captive.originalLayer;
        captive.grabbedBy = null;
    }
}
