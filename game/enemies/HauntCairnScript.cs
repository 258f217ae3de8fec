using System.Collections;
using System.Numerics;
using Engine;
using Engine.Graphics;

/// <summary>
/// A cairn that ordinary hits cannot hurt: whoever hits it (the hero, an enemy, a shot's shooter) is
/// marked, and after a delay a ghost rises to hunt that hitter. Only blasts and crushing hurt it, and its
/// death takes the ghost with it.
/// </summary>
public class HauntCairnScript : EnemyScript
{
    public SpriteRenderer TempSprite;
    public bool ghostOut;
    public bool ableToSpawnGhost;
    /// <summary>While set the cairn resets itself every frame; nothing sets it.</summary>
    public bool ghostDied;
    public GameObject GhostReference;
    public float spawnDelay;                 // pausable seconds between the hit and the ghost
    public Vector2 spawnOffset;              // world units from the cairn's centre
    public EntityScript targetToChase;
    public GameObject myGhost;

    public const float GhostDeathTime = 1.5f;   // pausable seconds the ghost lingers after its haunt
    public static readonly Color ReadyColour = new Color32(250, 220, 60, 255);
    const DamageTypes HurtsCairn = DamageTypes.Explosive | DamageTypes.Crush;

    protected override void Awake()
    {
        base.Awake();
        UpdateStateMethods(typeof(Activate), ActivateEnter, null, ActivateExecute);
        UpdateStateMethods(typeof(PreActivate), null, null, PreActivateExecute);
    }

    protected override void Update()
    {
        base.Update();
        if (!ghostDied) return;
        ResetEntity();
        ResetAllAnimationBools();
    }

    /// <summary>It cannot be stunned.</summary>
    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime) { }

    /// <summary>The ghost goes at once; one death however many hits find the cairn in a step.</summary>
    public override void SetDeath(GameObject source, DamageTypes killTypes, float delayToHide)
    {
        if (isDead) return;
        if (myGhost) Destroy(myGhost);
        base.SetDeath(source, killTypes, delayToHide);
    }

    public override void ResetEntity()
    {
        if (TempSprite) TempSprite.Color = Color.White;
        ghostOut = ableToSpawnGhost = false;
        targetToChase = null;
        base.ResetEntity();
        var ghost = myGhost ? myGhost.GetComponent<HauntGhostScript>() : null;
        if (ghost)
        {
            ghost.stopStunning = true;
            StartCoroutine(DelayGhostDestroy(ghost));
        }
        stateMachine.ChangeState(typeof(PreActivate), false);
    }

    /// <summary>Only blasts and crushing hurt it; any other hit from an entity marks the hitter while no ghost is out.</summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        if ((t & HurtsCairn) != 0) return true;
        var hitter = source ? source.GetComponent<EntityScript>() : null;
        if (hitter && CheckCurrentState(typeof(PreActivate).ToString())) StartCoroutine(DelayGhostSpawn(spawnDelay, Blamed(hitter)));
        return false;
    }

    /// <summary>A shot is never blamed: its shooter is.</summary>
    static EntityScript Blamed(EntityScript hitter) => hitter switch
    {
        ProjectileScript shot => shot.sourceObject ? shot.sourceObject.GetComponent<EntityScript>() : null,
        MegaMiniBullet bullet => bullet.mom,
        _ => hitter,
    };

    public IEnumerator DelayGhostSpawn(float delay, EntityScript target)
    {
        yield return new PausableYield(delay);
        targetToChase = target;
        ableToSpawnGhost = true;
        if (TempSprite) TempSprite.Color = ReadyColour;
    }

    public IEnumerator DelayGhostDestroy(HauntGhostScript ghost)
    {
        ghost.SetAnimatorBool(AnimationParams.Death, true);
        yield return new PausableYield(GhostDeathTime);
        if (ghost) Destroy(ghost.GameObject);
    }

    public void SpawnGhost(EntityScript target)
    {
        if (!GhostReference) return;
        ghostOut = true;
        var centre = GetWorldCenter() + spawnOffset;
        var go = Instantiate(GhostReference, new Vector3(centre, Transform.Position.Z), Transform.Rotation, Transform.Parent);
        var ghost = go.GetComponent<HauntGhostScript>();
        if (ghost) ghost.InitMe(Facing.left, this, target);
        myGhost = go;
    }

    void PreActivateExecute()
    {
        if (!ableToSpawnGhost) return;
        ableToSpawnGhost = false;
        stateMachine.ChangeState(typeof(Activate), false);
    }

    void ActivateEnter() => SpawnGhost(targetToChase);

    /// <summary>While its ghost is out the cairn waits here, so further hits neither hurt it nor raise another.</summary>
    void ActivateExecute()
    {
        if (!myGhost) stateMachine.ChangeState(typeof(PreActivate), false);
    }
}
