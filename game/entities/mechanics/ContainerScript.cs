using System.Collections;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// A breakable box holding one drop picked from its size's drop table: a collectible, collectable at once
/// when the box breaks, or an enemy that pops out upwards and starts acting a moment later (and makes the
/// box shake now and then while it waits inside). The hero's knock breaks it; damage and stuns break it
/// once its health is gone. The drop is chosen once, when the box starts, and comes out again every run.
/// </summary>
public class ContainerScript : TerrainLevelMechanic
{
    public enum ContainerType { Small = 0, Large = 1, Party = 2 }

    public string prefix = "LM_Container_";
    public SpriteRenderer TempSprite;
    public Sprite FullContainer, BrokenContaier, CrackedContainer;
    public GameObject ShardSystem;
    public ContainerType thisContainerType;
    public Dictionary<GameObject, float> PossibleDrops = new();
    public float upwardVelocityOnOpen;        // units per second given to a released enemy
    public float shakeDelay = 3f;             // seconds of rest between shakes
    public float timeToShake = 0.3f;          // seconds of one shake
    public int shakeDirection = -1;
    public string BreakSFX;
    public bool isCoinShower;
    public bool enemyInside;
    public Collider2D myPhysicalCollider;
    public Dictionary<string, float> dataDrops = new();
    public GameObject drop;
    public GameObject newObject;
    public float timeShakeStarted;            // pausable seconds
    public bool resting = true;

    const float ShakeStep = 0.1f;             // world units of one jitter
    const float LoadTimeout = 3f;             // seconds
    const float EnemyReleaseDelay = 0.2f;     // pausable seconds

    protected override void Awake()
    {
        EventManager.Instance?.Register<LoadSavedGameEvent>(PopulateFunction);
        if (myHealth)
        {
            myHealth.OnDamage = UpdateArt;
            myHealth.OnDeath = BreakOpen;
        }
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        // The save is loaded before any level exists, so a box in a level never hears of it: it fills itself now.
        StartCoroutine(PopulateContainer());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventManager.Instance?.Unregister<LoadSavedGameEvent>(PopulateFunction);
    }

    protected override void FixedUpdate()
    {
        if (enemyInside) Shake();
        base.FixedUpdate();
    }

    /// <summary>While an enemy waits inside: a rest of shakeDelay, then a jitter of timeToShake, in turn.</summary>
    void Shake()
    {
        float now = PausableTime.PausableTimeElapsed;
        if (!resting && spriteParent)
        {
            shakeDirection = -shakeDirection;
            var p = spriteParent.Position;
            spriteParent.Position = new Vector3(p.X + shakeDirection * ShakeStep, p.Y, 0f);
        }
        if (now - timeShakeStarted > (resting ? shakeDelay : timeToShake))
        {
            resting = !resting;
            timeShakeStarted = now;
        }
    }

    public void PopulateFunction(Event e) => StartCoroutine(PopulateContainer());

    public IEnumerator PopulateContainer()
    {
        // Without a save there is no catalogue to draw from (a toy shown outside the game).
        if (GameSave.CurrentSave == null) yield break;
        string tableId = prefix + thisContainerType;
        try { dataDrops = DataManager.GetContainerData(tableId); }
        catch (InvalidDataException error)
        {
            Log.Error(error.Message);
            yield break;
        }
        string id = SelectRandomDrop();
        if (id == null) yield break;
        // The table names a toy by its catalogue id; its template stands at that row's path.
        string path = GameSave.CurrentSave.Mechanics?.Find(m => m.Mechanic_Id == id)?.Mechanic_Path ?? id;

        bool done = false;
        var handle = AssetLoader.LoadAssetAsync<GameObject>(path);
        handle.Completed += h =>
        {
            done = true;
            if (h.Result)
            {
                drop = h.Result;
                if (drop.GetComponent<EnemyScript>()) enemyInside = true;
            }
            else Log.Error("Mechanic failed at path " + path);
        };
        // Counted on the pausable frame delta, which runs on while play is paused.
        float waited = 0f;
        while (!done)
        {
            if (waited >= LoadTimeout)
            {
                Log.Error("Time out loading assets");
                yield break;
            }
            yield return null;
            waited += PausableTime.PausableDeltaTime;
        }
    }

    /// <summary>
    /// The rates are thresholds: the smallest rate at or above a uniform draw wins, one of its ids at
    /// random; a draw above every rate takes one of the ids with the largest. None for an empty table.
    /// </summary>
    public string SelectRandomDrop()
    {
        if (dataDrops == null || dataDrops.Count == 0) return null;
        float v = GameRandom.Value;
        var rates = dataDrops.Values.Distinct().OrderBy(r => r).ToList();
        float chosen = rates[^1];
        foreach (float rate in rates)
        {
            if (v > rate) continue;
            chosen = rate;
            break;
        }
        var ids = dataDrops.Where(d => d.Value == chosen).Select(d => d.Key).ToList();
        return ids[GameRandom.Range(0, ids.Count)];
    }

    /// <summary>A party box shows its cracks once it has been hurt.</summary>
    public void UpdateArt(int health, GameObject source, DamageTypes types)
    {
        if (thisContainerType == ContainerType.Party && TempSprite) TempSprite.Sprite = CrackedContainer;
    }

    /// <summary>Breaks the box once: shards, the broken picture and the drop.</summary>
    public void BreakOpen()
    {
        if (myCollider && !myCollider.Enabled) return;
        ToySounds.Play(BreakSFX);
        if (spriteParent && !spriteParent.GameObject.ActiveSelf) spriteParent.GameObject.SetActive(true);
        if (ShardSystem)
        {
            if (spriteParent) ShardSystem.Transform.SetParent(spriteParent.Parent, true);
            ShardSystem.SetActive(true);
            // A box broken again after a reset bursts again.
            var burst = ShardSystem.GetComponent<ParticleSystem>();
            if (burst)
            {
                burst.Stop(true);
                burst.Play();
            }
        }
        if (myPhysicalCollider) myPhysicalCollider.Enabled = false;
        if (myCollider) myCollider.Enabled = false;
        if (thisContainerType == ContainerType.Party)
        {
            if (TempSprite) TempSprite.GameObject.SetActive(false);
        }
        else if (TempSprite) TempSprite.Sprite = BrokenContaier;
        if (drop) Release();
    }

    void Release()
    {
        var copy = Instantiate(drop, Transform.Position, Transform.Rotation, Transform.Parent);
        var collectible = copy.GetComponent<Collectible>();
        if (collectible)
        {
            collectible.ActivateEvent();
            collectible.destroyOnReset = true;
        }
        var enemy = copy.GetComponent<EnemyScript>();
        if (!enemy) return;
        EventManager.Instance?.Fire(new EntityAliveEvent(enemy));
        enemy.playMode = true;
        StartCoroutine(DelayActivate(enemy));
        enemyInside = false;
    }

    public IEnumerator DelayActivate(EnemyScript enemy)
    {
        yield return new PausableYield(EnemyReleaseDelay);
        if (!enemy) yield break;
        enemy.SetVelocity(new Vector2(0f, upwardVelocityOnOpen));
        enemy.destroyOnReset = true;
        enemy.isActive = true;
        enemy.stateMachine.ChangeState(typeof(PreActivate), false);
    }

    /// <summary>The hero's knock breaks the box at once; any other knock is an ordinary push.</summary>
    public override void ForceApplied(Vector2 force, EntityScript source, bool DoScore)
    {
        if (source && source.CompareTag(Tags.Player)) BreakOpen();
        else base.ForceApplied(force, source, DoScore);
    }

    /// <summary>A box is never stunned: a stun costs it a point of health, and breaks it when none is left.</summary>
    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime)
    {
        if (!myHealth) return;
        if (myHealth.currentHealth <= 0) BreakOpen();
        else myHealth.DamageMe(1, stunTypes, false, false, false, null);
    }

    public override bool ValidateDamage(DamageTypes t, GameObject source) => true;

    public override void ResetEntity()
    {
        base.ResetEntity();
        if (spriteParent) spriteParent.GameObject.SetActive(true);
        if (TempSprite) TempSprite.GameObject.SetActive(true);
        if (ShardSystem)
        {
            if (spriteParent) ShardSystem.Transform.SetParent(spriteParent, true);
            ShardSystem.SetActive(false);
        }
        if (myPhysicalCollider) myPhysicalCollider.Enabled = true;
        if (myCollider) myCollider.Enabled = true;
        if (TempSprite)
        {
            TempSprite.Color = Color.White;
            TempSprite.Sprite = FullContainer;
        }
    }
}
