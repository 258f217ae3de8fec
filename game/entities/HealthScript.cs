using Common.BroadcastEventSystem;
using CreationTool;
using Engine;
using Vantor.Managers;
using State = Vantor.Managers.LevelManager.StateMachineState;

/// <summary>
/// An entity's health; <see cref="DamageMe"/> is the one way damage is dealt. The entity decides whether a
/// hit counts and what a depleted health means; health is full again in build mode, at the level's exit
/// and when the entity leaves a stun. On the hero it also shows the damage on the drawing.
/// </summary>
public class HealthScript : Component
{
    /// <summary>Kinds that hurt this entity when the source is not the hero.</summary>
    public DamageTypes Vulnerabilities;
    public int myHealth;
    public int HealthStartOfFrame;
    /// <summary>May go below 0.</summary>
    public int currentHealth;
    public Action OnDeath;
    public CharacterSpriteWriter CurrentSpriteWriter;
    public CharacterAttachPoints StickerAttachPoints;
    public EnemyScript enemy;
    /// <summary>After every accepted hit: the new health, the source and the kinds.</summary>
    public Action<int, GameObject, DamageTypes> OnDamage;
    public bool Damageable = true;
    /// <summary>A hit of kind JustActivate sets the entity off instead of hurting it.</summary>
    public bool obeyJustActivate = true;

    protected override void Awake() => enemy = GetComponent<EnemyScript>();

    // The object's first entity stays its first while it lives: components join at the end and leave only destroyed.
    EntityScript ownEntity;
    EntityScript OwnEntity => ownEntity ? ownEntity : ownEntity = GetComponent<EntityScript>();

    protected override void Start()
    {
        EventManager.Instance?.Register<LevelManagerStateChange>(ProcessLevelStateChange);
        currentHealth = myHealth;
    }

    protected override void Update() => HealthStartOfFrame = currentHealth;

    protected override void OnDestroy() => EventManager.Instance?.Unregister<LevelManagerStateChange>(ProcessLevelStateChange);

    void ProcessLevelStateChange(Event e)
    {
        if (e is not LevelManagerStateChange { NewState: State.BuildMode or State.Exit }) return;
        currentHealth = myHealth;
        PlayerSetDisplay();
    }

    /// <summary>Deals damage; true when it was accepted. An empty source means this object.</summary>
    public bool DamageMe(int damage, DamageTypes damageTypesReceived, bool sourceIsPlayer, bool sourceIsKillStack, bool isOOB, GameObject Source)
    {
        if (!Source) Source = GameObject;
        var entity = OwnEntity;
        if (!entity) return false;
        if (!PassesStackRule(sourceIsKillStack, isOOB)) return false;
        if (!entity.ValidateDamage(damageTypesReceived, Source) || !Damageable) return false;

        bool isHero = FewComponents<PlayerScript>.On(GameObject);
        if ((damageTypesReceived & DamageTypes.JustActivate) != 0 && !isHero && obeyJustActivate)
        {
            entity.ActivateMe(true, Source.GetComponent<EntityScript>());
            entity.ShowImpactVFX(damageTypesReceived, Source);
            return true;
        }

        currentHealth -= damage;
        OnDamage?.Invoke(currentHealth, Source, damageTypesReceived);
        PlayerSetDisplay();
        if (currentHealth <= 0 && entity.isActive)
        {
            Death(Source, damageTypesReceived);
            if (enemy && !sourceIsPlayer && !isOOB) AchievementTracker.ToyDestroyedToy();
        }
        if (entity.grabbedBy && entity.grabbedBy.GetComponent<BalloonScript>() is { } balloon) balloon.ChangeToPostActivate();
        return true;
    }

    /// <summary>Damage equal to the health left.</summary>
    public void KillMe(DamageTypes damageTypesReceived, bool sourceIsPlayer, bool isOOB) =>
        DamageMe(currentHealth, damageTypesReceived, sourceIsPlayer, false, isOOB, null);

    public void Death(GameObject source, DamageTypes damageTypes)
    {
        OnDeath?.Invoke();
        var entity = OwnEntity;
        if (entity) entity.HealthDepleted(source, damageTypes);
    }

    /// <summary>The hero's drawing and stickers show the damage taken: level 0 is the whole drawing.</summary>
    public void PlayerSetDisplay()
    {
        int damageLevel = myHealth - currentHealth;
        if (CurrentSpriteWriter != null) CurrentSpriteWriter.SetDamagedLevel(damageLevel);
        if (StickerAttachPoints) StickerAttachPoints.DetachFromDamage(damageLevel);
    }

    /// <summary>
    /// A stacked walker hit by its own stack becomes damageable; one that is not damageable takes only
    /// out-of-bounds damage, which frees it from its stack.
    /// </summary>
    bool PassesStackRule(bool sourceIsKillStack, bool isOOB)
    {
        // A damageable entity passes whatever its stack: the rule below would only make it damageable again.
        if (Damageable) return true;
        var walker = GetComponent<DoviAllScript>();
        if (!walker) return true;
        if (walker.isStacked() && !isOOB && sourceIsKillStack) Damageable = true;
        if (Damageable) return true;
        if (!isOOB) return false;
        Damageable = true;
        if (walker.isStacked()) walker.JustReleaseStack();
        return true;
    }
}
