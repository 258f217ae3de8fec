using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;

/// <summary>
/// A launched shot (an egg, a hearth's fireball, a swordfish): launched once by <see cref="InitMe"/>, it
/// flies by its movement component, hurts what its contact damage touches (and enemies directly), may
/// stick into terrain as a one-way platform for a while, may be sent back by a push, and plays its death
/// before it goes. Its scores are its shooter's. Build mode removes it.
/// </summary>
public class ProjectileScript : EntityScript, ITriggerEnter2D
{
    public enum ProjectileType { normal = 0, swordfish = 1 }

    public ProjectileType myType = ProjectileType.normal;
    /// <summary>The shooter: credited with the shot's scores.</summary>
    public GameObject sourceObject;
    /// <summary>The first accepted contact kills the shot.</summary>
    public bool killOnContact = true;
    /// <summary>A push turns the shot round instead of killing it.</summary>
    public bool canBeReflected;
    public float timeToDisappear;            // pausable seconds a shot stuck in terrain stays
    /// <summary>Stuck in terrain, the shot is a one-way platform until it goes.</summary>
    public bool oneWayPlaform;
    public string KillSound = "BOMBER_EGGHIT";
    public string HitSound = "SWORDFISH_HIT";
    /// <summary>Plays "Activate" when the shot is killed.</summary>
    public Animator deathAnimation;
    public float deathDelay;                 // pausable seconds from the kill to the removal
    /// <summary>Touching an entity switches gravity off (else on).</summary>
    public bool removeGravityOnHit = true;

    public const string DeathState = "Activate", StuckState = "Stuck";

    protected override void Awake()
    {
        EnemySounds.Ensure();
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        if (myController && myCollider) myController.collidersToIgnore.Add(myCollider);
        if (myDamage) myDamage.OnDamage += Kill;
    }

    /// <summary>
    /// Launches the shot from its shooter: it leaves the shooter's hierarchy, faces the way it is sent
    /// and passes through the shooter. Only a shot sent up takes the speed; one sent down falls by
    /// gravity and one sent sideways keeps its template's speed.
    /// </summary>
    public void InitMe(Facing myFacing, GameObject source, ProjectileType thisType, float moveSpeed)
    {
        if (source) Transform.SetParent(source.Transform.Parent, true);
        myType = thisType;
        currentFacing = myFacing;
        playMode = true;
        // A shot launched in the frame it was made has not started yet: its collider is found here.
        if (!myCollider) myCollider = GetComponent<Collider2D>();
        if (myCollider) myCollider.Enabled = true;

        if (myFacing == Facing.up && myMS) myMS.moveSpeed = new Vector2(0f, moveSpeed);
        else if (myFacing == Facing.down) gravityEnabled = true;

        var shooter = source ? source.GetComponent<EntityScript>() : null;
        if (shooter)
        {
            foreach (var c in shooter.myColliders)
                if (!myColliders.Contains(c)) myColliders.Add(c);
            if (shooter.myController && myController) myController.collidersToIgnore.AddRange(shooter.myController.collidersToIgnore);
        }

        sourceObject = source;
        isActive = true;
        UpdateSpriteFacing();
        if (spriteParent) spriteParent.GameObject.SetActive(true);
    }

    public void SetBulletTrajectory(Facing newFacing)
    {
        currentFacing = newFacing;
        initialFacing = newFacing;
    }

    /// <summary>
    /// What the shot touched: characters other than its own, terrain and other shots. Entities take its
    /// element (and enemies its damage); terrain may hold it; the contact kills it unless it only sticks,
    /// or the other is a trigger mechanic.
    /// </summary>
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other) return;
        var thing = other.GameObject;
        bool onTerrain = thing.Layer == Layers.DefaultNumber;
        bool isShot = thing.CompareTag(Tags.Projectile);
        bool character = !myColliders.Contains(other) &&
            (thing.CompareTag(Tags.Player) || thing.CompareTag(Tags.Enemy) || thing.CompareTag(Tags.NPC));
        if (!character && !onTerrain && !isShot) return;

        var entity = thing.GetComponent<EntityScript>();
        if (entity)
        {
            gravityEnabled = !removeGravityOnHit;
            entity.HandleElement(currentElement, this);
        }

        if (!onTerrain)
        {
            if (thing.CompareTag(Tags.Enemy) && entity && entity.myHealth && myDamage)
                entity.myHealth.DamageMe(myDamage.damageValue, myDamage.Damage, false, false, false, GameObject);
        }
        else if (!killOnContact)
        {
            StartCoroutine(StartCountdown());
            CheckOneWayPlatform();
        }

        if ((killOnContact || isShot) && thing.Layer != Layers.TriggerableMechanicNumber)
        {
            KillThis(thing);
            return;
        }
        if (!killOnContact) Play(HitSound);
    }

    /// <summary>Stuck in terrain: harmless, still, and a platform to stand on until it goes.</summary>
    public void CheckOneWayPlatform()
    {
        if (!oneWayPlaform) return;
        SetDamageEnabled(false);
        SetMoveScriptEnabled(false);
        myVelocity = Vector2.Zero;
        GameObject.Layer = Layers.OneWayPlatformNumber;
        if (myType == ProjectileType.swordfish && myAnimator) myAnimator.Play(StuckState);
    }

    public IEnumerator StartCountdown()
    {
        yield return new PausableYield(timeToDisappear);
        KillThis(null);
    }

    /// <summary>The contact-damage callback: a shot that hurt something by touch is spent.</summary>
    public void Kill(EntityScript temp) => KillThis(null);

    /// <summary>Kills the shot once: it stops, hides, sounds and plays its death, and goes after its delay.</summary>
    public void KillThis(GameObject OtherThing)
    {
        if (!isActive) return;
        SetMoveScriptEnabled(false);
        gravityEnabled = true;
        if (myCollider) myCollider.Enabled = false;
        isActive = false;
        if (spriteParent) spriteParent.GameObject.SetActive(false);
        Play(KillSound);
        if (deathAnimation) deathAnimation.Play(DeathState);
        StartCoroutine(DeathShowAnimation());
    }

    public IEnumerator DeathShowAnimation()
    {
        yield return new PausableYield(deathDelay);
        Destroy(GameObject);
    }

    /// <summary>A push kills the shot, or turns a reflectable one the way the push goes.</summary>
    public override void ForceApplied(Vector2 force, EntityScript source, bool DoScore)
    {
        if (!canBeReflected)
        {
            KillThis(null);
            return;
        }
        if (force.X < 0f) SetBulletTrajectory(Facing.left);
        else if (force.X > 0f) SetBulletTrajectory(Facing.right);
    }

    /// <summary>Build mode clears every shot, flying, stuck or dying.</summary>
    public override void StartBuildMode() => Destroy(GameObject);

    /// <summary>Play starting leaves a launched shot alone.</summary>
    public override void ActivateEntity() { }

    /// <summary>A reset leaves the shot as it is: build mode removes it anyway.</summary>
    public override void ResetEntity() { }

    public override EntityScript GetEntityForsScore() => sourceObject ? sourceObject.GetComponent<EntityScript>() : null;

    static void Play(string sound)
    {
        if (!string.IsNullOrEmpty(sound)) SoundEvents.Play(sound);
    }
}
