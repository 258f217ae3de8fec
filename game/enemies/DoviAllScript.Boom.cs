using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Skeletal;
using Engine.Audio;
using Engine.Cameras;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// The bomb walker: once it saw the hero it counts down, its face shows the last seconds and it
/// flashes red ever faster; at zero a fan of rays pushes and hurts the hero and the toys round it,
/// breaks stacks and damages destructible blocks. It survives its own blast, stunned.
/// </summary>
public partial class DoviAllScript
{
    public float interval = 1f;                  // seconds of one flash ramp (the flash period is twice this)
    public float timer = 30f;                    // seconds left in the countdown
    public bool countdownBegun;
    public float bombCountDown = 5f;             // seconds of the countdown
    public float maxInterval = 2f, minInterval = 0.4f;   // flash ramp at the countdown's start and end, seconds
    public float explosionStrength = 8f;         // units per second of the blast's push, per axis
    public Animator explosionAnimation;
    public float RayFanArc = 360f;               // degrees of the ray fan
    public int ArcIterations = 36;
    public float InitialArcPoint;                // degrees; the fan starts 60 below it
    public float RayLength = 3f;                 // world units of each ray
    /// <summary>Face numbers: entry n shows while n seconds are left.</summary>
    public Sprite[] boomCountdowns = Array.Empty<Sprite>();
    public LayerMask ExplosionsLayer = Layers.PlayerMask | Layers.TriggerableMechanicMask | Layers.EnemyMask;
    public string slotName = "face";
    public Vector2 boomFaceOffset;
    public RegionAttachment boomOgFaceAttachment;
    public Slot boomFaceSlot;
    [NonSerializedCopy] public RaycastHit2D[] ExplosionHits;
    /// <summary>The screen shake of the blast.</summary>
    public ImpulseSource impulseSource;

    public const string ExplodeSound = "DIRARAVO_EXPLODE";
    public const string ExplodeAnimatorState = "Explode";
    const int ExplosionHitSlots = 30;
    const float FanStartBelow = 60f;             // degrees the fan starts below InitialArcPoint
    const int HighestNumber = 3;

    // Reused by every blast, so a blast makes no garbage.
    [NonSerializedCopy] readonly HashSet<Collider2D> blastHandled = new();
    [NonSerializedCopy] readonly List<Collider2D> blastSilenced = new();
    [NonSerializedCopy] RegionAttachment[] faceNumbers;
    bool blasting;

    /// <summary>Finds the face slot and keeps its own picture, for a bomb only.</summary>
    public void SetupBoomSkeletonStuff()
    {
        if (CurrentType != DoviType.Boom && OriginalType != DoviType.Boom) return;
        var skeleton = Skeleton;
        if (skeleton == null) return;
        boomFaceSlot = skeleton.FindSlot(slotName);
        boomOgFaceAttachment = boomFaceSlot?.Attachment as RegionAttachment;
        faceNumbers = null;
    }

    /// <summary>One step of the countdown: the flash ramp, the face number, the red flash and, at zero, the blast.</summary>
    public void CountdownFlash()
    {
        if (!isActive) return;
        countdownBegun = true;
        interval = minInterval + timer / bombCountDown * (maxInterval - minInterval);
        timer -= PausableTime.PausableDeltaTime;
        int number = (int)MathF.Round(timer, MidpointRounding.ToEven);
        if (number <= HighestNumber) ShowNumber(Math.Max(number, 0));
        if (timer < 0f) timer = 0f;
        if (Skeleton is { } skeleton)
        {
            var tint = Mathf.PingPong(PausableTime.PausableTimeElapsed, interval) > interval * 0.5f ? Color.Red : Color.White;
            if (skeleton.Color != tint) skeleton.Color = tint;
        }
        if (timer == 0f)
        {
            ShowNumber(0);
            Explode(false);
        }
    }

    /// <summary>
    /// The blast: the stack breaks, a holder lets go, the ray fan pushes and hurts what it meets once
    /// (destructibles once per ray, not behind terrain), then the bomb is stunned with its countdown full.
    /// A blast that sets off another release of this bomb (a bubble popping round it) does not blast again.
    /// </summary>
    public void Explode(bool isDisconnect)
    {
        if (blasting) return;
        blasting = true;
        try
        {
            CheckExplodeStack();
            if (grabbedBy && !isDisconnect) LetHolderGo();
            CastBlast();
        }
        finally { blasting = false; }

        if (explosionAnimation) explosionAnimation.Play(ExplodeAnimatorState);
        SoundEvents.Play(ExplodeSound);
        if (impulseSource) impulseSource.GenerateImpulse();
        countdownBegun = false;
        timer = bombCountDown;
        if (Skeleton != null) Skeleton.Color = Color.White;
        stateMachine.ChangeState(typeof(Stun), false);
    }

    void LetHolderGo()
    {
        var holder = grabbedBy.GetComponent<EntityScript>();
        if (holder) holder.ReleaseWhateverImHolding();
        OnRelease(holder);
        grabbedBy = null;
        Transform.SetParent(originalParent, true);
    }

    void CastBlast()
    {
        var origin = (spriteParent ? spriteParent.Position : Transform.Position).XY();
        var here = Transform.Position;
        blastHandled.Clear();
        blastSilenced.Clear();
        foreach (var own in myColliders)
        {
            if (!own || !own.Enabled) continue;
            own.Enabled = false;
            blastSilenced.Add(own);
        }
        float step = ArcIterations > 0 ? RayFanArc / ArcIterations : 0f;
        for (int j = 0; j < ArcIterations; j++)
        {
            float angle = (InitialArcPoint - FanStartBelow + step * j) * Mathf.Deg2Rad;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            int count = Math.Min(Physics2D.RaycastNonAlloc(origin, direction, ExplosionHits, RayLength, ExplosionsLayer), ExplosionHits.Length);
            for (int i = 0; i < count; i++)
            {
                var hit = ExplosionHits[i];
                var collider = hit.Collider;
                if (!collider || blastHandled.Contains(collider)) continue;
                var at = collider.Transform.Position;
                var push = new Vector2(at.X < here.X ? -explosionStrength : explosionStrength, at.Y < here.Y ? -explosionStrength : explosionStrength);
                var thing = collider.GameObject;
                if (thing.CompareTag(Tags.Player)) BlastHero(collider, push);
                else if (thing.CompareTag(Tags.Enemy)) BlastToy(collider, push);
                else if (thing.CompareTag(Tags.Destructible)) BlastDestructible(collider, origin, direction, hit.Distance);
            }
        }
        foreach (var own in blastSilenced) own.Enabled = true;
        blastSilenced.Clear();
    }

    void BlastHero(Collider2D collider, Vector2 push)
    {
        var hero = collider.GetComponentInParent<PlayerScript>();
        if (hero)
        {
            if (hero.myHealth) hero.myHealth.DamageMe(1, DamageTypes.Explosive, false, false, false, null);
            hero.BounceAwayToState(push, null, null, false, false, false, null, PlayerScript.StateMachineState.Idle, false, false, null);
        }
        blastHandled.Add(collider);
    }

    void BlastToy(Collider2D collider, Vector2 push)
    {
        var dovi = collider.GetComponent<DoviAllScript>();
        if (dovi) dovi.CheckExplodeStack();
        var entity = collider.GetComponent<EntityScript>();
        if (!entity) return;
        entity.myVelocity = push;
        entity.ForceApplied(push, this, true);
        entity.StunOnImpact = true;
        if (entity.myHealth && (entity.myHealth.Vulnerabilities & DamageTypes.Explosive) != 0)
            entity.myHealth.DamageMe(myDamage ? myDamage.damageValue : 1, DamageTypes.Explosive, false, false, false, GameObject);
        blastHandled.Add(collider);
    }

    /// <summary>Every ray that reaches a destructible block damages it, unless terrain stands in front of it.</summary>
    void BlastDestructible(Collider2D collider, Vector2 origin, Vector2 direction, float distance)
    {
        var wall = Physics2D.Raycast(origin, direction, RayLength, Layers.DefaultMask);
        if (wall.Collider && wall.Collider != collider && wall.Distance < distance) return;
        var entity = EntityOf(collider);
        if (entity && entity.myHealth) entity.myHealth.DamageMe(myDamage ? myDamage.damageValue : 1, DamageTypes.Explosive, false, false, false, null);
    }

    /// <summary>A bubble letting the bomb go sets it off.</summary>
    public override void OnRelease(EntityScript source)
    {
        base.OnRelease(source);
        if (CurrentType == DoviType.Boom && source is FlyingShooterBubble) Explode(true);
    }

    /// <summary>The face shows number n: the face picture re-mapped to the number's sprite, shifted by the face offset.</summary>
    void ShowNumber(int n)
    {
        if (boomOgFaceAttachment == null) SetupBoomSkeletonStuff();
        if (boomFaceSlot == null || boomOgFaceAttachment == null || n >= boomCountdowns.Length || boomCountdowns[n] == null) return;
        faceNumbers ??= new RegionAttachment[boomCountdowns.Length];
        var number = faceNumbers[n] ??= NumberAttachment(boomCountdowns[n]);
        if (boomFaceSlot.Attachment != number) boomFaceSlot.Attachment = number;
    }

    RegionAttachment NumberAttachment(Sprite sprite)
    {
        var number = (RegionAttachment)boomOgFaceAttachment.Copy();
        number.Region = new TextureRegion(sprite);
        number.Width = sprite.Size.X;
        number.Height = sprite.Size.Y;
        number.X += boomFaceOffset.X;
        number.Y += boomFaceOffset.Y;
        number.UpdateOffset();
        return number;
    }

    /// <summary>The face slot gets its own picture back.</summary>
    void RestoreBoomFace()
    {
        if (boomOgFaceAttachment == null) SetupBoomSkeletonStuff();
        if (boomFaceSlot != null && boomOgFaceAttachment != null) boomFaceSlot.Attachment = boomOgFaceAttachment;
    }
}
