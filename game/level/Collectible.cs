using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Graphics;
using Engine.Physics;
using Vantor.Managers;

/// <summary>Something an entity can pick up in a level.</summary>
public interface ICollectible
{
    void Collect(bool playerGet);
    void ResetCollectible();
}

/// <summary>
/// A pickup of a level (coins, gems, shards): inert in build mode with its idle animation frozen at its
/// start, taken in play mode by an entity of the hero's, the enemies' or the protected character's layer
/// that may collect, which scores it and counts it for the level; shown again at every entry into build
/// mode. One dropped at run time is gone at the next change of the level's state.
/// </summary>
public class Collectible : Component, ICollectible, ITriggerEnter2D
{
    public CollectibleType CollectibleType;
    public int Count;
    public ParticleSystem particles;
    public SpriteRenderer image;
    public BoxCollider2D contactPoint;
    public bool isHealing = true;
    public bool isActive;
    public bool destroyOnReset;
    public string collectSFXName;

    Animator ImageAnimator => image ? image.GetComponent<Animator>() : null;

    protected override void Start()
    {
        var idle = ImageAnimator;
        if (idle) idle.Speed = 0f;
        EventManager.Instance?.Register<LevelManagerStateChange>(LevelStateChanged);
    }

    protected override void OnDestroy() => EventManager.Instance?.Unregister<LevelManagerStateChange>(LevelStateChanged);

    public void LevelStateChanged(Event e)
    {
        if (e is not LevelManagerStateChange change) return;
        if (destroyOnReset)
        {
            Destroy(GameObject);
            return;
        }
        var idle = ImageAnimator;
        if (change.NewState == LevelManager.StateMachineState.PlayMode) ActivateEvent();
        else if (change.NewState == LevelManager.StateMachineState.BuildMode)
        {
            isActive = false;
            ResetCollectible();
            if (!idle) return;
            var state = idle.GetCurrentAnimatorStateInfo(0).Name;
            if (state != "") idle.Play(state, 0, 0f);
            idle.Speed = 0f;
        }
    }

    /// <summary>Collectable from now on, its idle animation running on the pausable clock's scale.</summary>
    public void ActivateEvent()
    {
        isActive = true;
        var idle = ImageAnimator;
        if (idle) idle.Speed = PausableTime.PausableFixedDeltaTimeScale;
    }

    /// <summary>Shown and touchable again, turned and sized as it started.</summary>
    public void ResetCollectible()
    {
        if (image) image.Enabled = true;
        if (contactPoint) contactPoint.Enabled = true;
        var initial = GetComponent<SaveInitialTransform>();
        if (!initial) return;
        Transform.LocalRotation = initial.LocalRotation;
        Transform.LocalScale = initial.LocalScale;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!isActive) return;
        var entity = EntityScript.EntityOf(other);
        if (!entity || !entity.CanCollectCollectibles) return;
        if (entity.originalLayer is not (Layers.PlayerNumber or Layers.EnemyNumber or Layers.NPCNumber)) return;
        switch (CollectibleType)
        {
            case CollectibleType.Coin:
            case CollectibleType.SmallCoin:
                FireScoreEvent(entity, ScoreEventTypes.CoinCollect);
                break;
            case CollectibleType.MediumCoin:
                FireScoreEvent(entity, ScoreEventTypes.CoinCollect_Medium);
                break;
            case CollectibleType.LargeCoin:
                FireScoreEvent(entity, ScoreEventTypes.CoinCollect_Large);
                break;
            case CollectibleType.Gem:
                FireScoreEvent(entity, ScoreEventTypes.GemCollect);
                break;
        }
        Collect(true);
    }

    public void FireScoreEvent(EntityScript entity, ScoreEventTypes type) =>
        EventManager.Instance?.Fire(new EntityScoreEvent(type, entity, null, 1));

    /// <summary>Gone from sight and touch until the next reset; the level counts it when the player gets it.</summary>
    public void Collect(bool playerGet)
    {
        if (playerGet) EventManager.Instance?.Fire(new CollectibleGrabbedEvent(this, Count));
        if (particles) particles.Play();
        if (!string.IsNullOrEmpty(collectSFXName))
        {
            LevelSounds.Ensure();
            SoundEvents.Play(collectSFXName);
        }
        if (image) image.Enabled = false;
        if (contactPoint) contactPoint.Enabled = false;
    }
}
