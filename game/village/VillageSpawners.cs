/*
 * Runs the village's pick-ups and the scenery that throws them, and keeps in the save what has
 * been taken. A pick-up is prepared by Initialize, which settles its type and picture or hides it,
 * and is collected when the player enters its trigger. Scenery draws its content in its own
 * Initialize, parks a prepared pick-up inside itself, and releases it through Interaction and a
 * coroutine. Both consult the records class, which picks the lists of the current village, so ids
 * must be assigned before Initialize is called. A small separate component makes an object sink
 * and then destroys it.
 */
using Engine.Audio;
using Engine.UI;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Vantor.Village
{
    /// <summary>What the save holds of one village's pick-ups in the current story step: the statuses by id and the used ids.</summary>
    public static class VillageSpawnerRecords
    {
        /// <summary>
        /// Compared with the manager's CoinWorthSpawnedInVillage, both for consolation coins and
        /// for the coins scenery may offer.
        /// </summary>
        public const int CoinCap = 100;   // coins the village hands out in one story step

        /// <summary>
        /// False when there is no manager too, in which case the other village's lists are used.
        /// </summary>
        static bool InZevevedir => VillageManager.Instance?.VillageType == VillageType.Village_Zevevedir;

        /// <summary>Each village has its own list, so the two villages' ids never meet.</summary>
        public static List<UpgradeSpawnerStatus> Statuses
        {
            get
            {
                var save = GameSave.CurrentSave;
                // A missing list is created and stored in the save on first reading, so what
                // callers add to the returned list lands in the save. A current save is required.
                return InZevevedir ? save.ZevevedirSpawnerStatus ??= new() : save.SpawnerStatus ??= new();
            }
        }

        /// <summary>
        /// Ids that are finished for this story step. Placed pick-ups and scenery write to the same
        /// list, so their ids must not overlap within a village.
        /// </summary>
        public static List<int> Used
        {
            get
            {
                var save = GameSave.CurrentSave;
                return InZevevedir ? save.SpawnersUsedInZevevedir ??= new() : save.SpawnersUsedInDeredezed ??= new();
            }
        }

        /// <summary>
        /// The list is only as long as the highest id ever written, so an id beyond its end, or a
        /// negative one, reads as UnCollected.
        /// </summary>
        public static UpgradeSpawnerStatus Status(int id) => id >= 0 && id < Statuses.Count ? Statuses[id] : UpgradeSpawnerStatus.UnCollected;

        public static void SetStatus(int id, UpgradeSpawnerStatus status)
        {
            // An unnumbered pick-up has the id -1 and leaves no record.
            if (id < 0) return;
            var list = Statuses;
            while (list.Count <= id) list.Add(UpgradeSpawnerStatus.UnCollected);
            // The loop has padded the list up to this index. Writing id 4 to a list of two adds
            // entries 2, 3 and 4 as UnCollected, and then entry 4 is overwritten here.
            list[id] = status;
        }

        public static void MarkUsed(int id)
        {
            if (!Used.Contains(id)) Used.Add(id);
        }

        /// <summary>A percent threshold from the save's settings; -1 when absent.</summary>
        public static float Setting(GameSettingsKey key) => GameSave.CurrentSave?.GetSettingsData(key) ?? -1f;
    }

    /// <summary>
    /// A village pick-up (coin, star shard, sticker or toy), placed in the scene or thrown out of a
    /// scenery spawner. The village manager numbers it and decides whether it takes part in a visit; its
    /// collection is recorded in the save for the story step.
    /// </summary>
    public class SpawnerCollectible : Component, ITriggerEnter2D
    {
        public const string COIN_COLLECT_SFX = "COLLECT:VILLAGE:COIN";
        public const string ITEM_COLLECT_ITEM = "COLLECT:VILLAGE:ITEM";
        /// <summary>
        /// The object stays active this long after being taken, with its sprites switched off, so
        /// that the particles can play out.
        /// </summary>
        public const float HideAfterPickupSeconds = 3f;
        static readonly Vector3 ItemScale = new(0.5f, 0.5f, 0.5f);

        public CollectibleType Type;
        public string CollectibleId = "";
        public SpriteRenderer _SpriteRenderer;
        public SpriteRenderer _ShadowSprite;
        /// <summary>
        /// World height of the shadow, taken each time the object is enabled. LateUpdate holds the
        /// shadow there when LockShadowOnY is set.
        /// </summary>
        float _ShadowSpawnY;
        public bool LockShadowOnY;
        public int SequenceToSpawn;
        public Sprite smallCoin, mediumCoin, largeCoin, StarShardSprite;
        public ParticleSystem _Particles;
        bool _IsSpawnedFromASpawner;
        bool _HasBeenCollected;
        string _Sfx;
        BoxCollider2D _Collider;
        /// <summary>
        /// -1 means not numbered yet. For placed pick-ups it is the key to both the status list and
        /// the used list.
        /// </summary>
        public int Id = -1;
        public bool isConsolationPickup;

        public CollectibleType CollectibleType => Type;
        /// <summary>
        /// Set in Initialize for the three coin sizes only. A consolation coin doesn't set it, and
        /// the payout in OnTriggerEnter2D goes by Type, not by this value.
        /// </summary>
        public int CoinWorth { get; private set; }
        public bool HasBeenCollected => _HasBeenCollected;
        public bool IsSpawnedFromASpawner => _IsSpawnedFromASpawner;
        public bool TriggerEnabled => Trigger != null && Trigger.Enabled;

        // The collider is taken when first needed: a thrown copy is set up before it first becomes active.
        BoxCollider2D Trigger => _Collider ??= GetComponent<BoxCollider2D>();

        protected override void Start()
        {
            _ = Trigger;
            _SpriteRenderer ??= GetComponentInChildren<SpriteRenderer>();
        }

        protected override void OnEnable()
        {
            // Enabling makes the pick-up collectable again; what keeps it from returning on a
            // later visit is the save records, not this flag.
            _HasBeenCollected = false;
            if (_ShadowSprite != null) _ShadowSpawnY = _ShadowSprite.Transform.Position.Y;
        }

        protected override void LateUpdate()
        {
            // Runs after the frame's movement: the parent has carried the shadow along its arc,
            // and this puts it back at ground height while x still follows.
            if (!LockShadowOnY || _ShadowSprite == null) return;
            var p = _ShadowSprite.Transform.Position;
            _ShadowSprite.Transform.Position = new Vector3(p.X, _ShadowSpawnY, 0f);
        }

        public void SetCollectibleType(CollectibleType type) => Type = type;
        public void SetCollectibleId(string id) => CollectibleId = id;

        /// <summary>
        /// Works on an inactive object as well, since Trigger fetches the collider on demand.
        /// SetupCoinsCollectible depends on that.
        /// </summary>
        public void EnableCollider(bool enabled)
        {
            if (Trigger != null) Trigger.Enabled = enabled;
        }

        /// <summary>
        /// Returns false so that Initialize can hide the object and report it in a single return
        /// statement.
        /// </summary>
        bool Hide()
        {
            GameObject.SetActive(false);
            return false;
        }

        /// <summary>Prepares the pick-up for this visit or hides it; false when it was hidden for a reason other than a missing picture.</summary>
        public bool Initialize(bool isFromAsSpawner)
        {
            var save = GameSave.CurrentSave;
            // A SequenceToSpawn of 0 means no story step is required. Otherwise the pick-up stays
            // away until the save has reached that step.
            if ((SequenceToSpawn != 0 && save.CurrentSequenceId < SequenceToSpawn) || VillageSpawnerRecords.Used.Contains(Id)) return Hide();
            _IsSpawnedFromASpawner = isFromAsSpawner;
            switch (Type)
            {
                case CollectibleType.StarShard:
                    CollectibleId = "StarShard";
                    // A shard tied to a step is given once for that step, even after the status
                    // and used lists have started afresh.
                    if (SequenceToSpawn != 0 && save.PrevShardCollectionSequences.Contains(SequenceToSpawn)) return Hide();
                    break;
                case CollectibleType.Coin:
                    CollectibleId = "";
                    float r = GameRandom.Range(0f, 101f);
                    // The large chance is tested first, so the thresholds are cumulative. With
                    // large at 10 and medium at 40, a draw of 7 gives a large coin, 25 a medium
                    // one and 70 a small one. A missing setting reads as -1, which no draw can
                    // reach.
                    Type = r <= VillageSpawnerRecords.Setting(GameSettingsKey.CoinSpawners_LargeCoinChance) ? CollectibleType.LargeCoin
                        : r <= VillageSpawnerRecords.Setting(GameSettingsKey.CoinSpawners_MediumCoinChance) ? CollectibleType.MediumCoin
                        : CollectibleType.SmallCoin;
                    _Sfx = COIN_COLLECT_SFX;
                    break;
            }

            var status = UpgradeSpawnerStatus.UnCollected;
            // Placed coins are tracked in the used list alone, and thrown pick-ups have no status
            // of their own, so only placed shards, stickers and toys are looked up. This must come
            // after the switch, which turns Coin into a size.
            if (!isFromAsSpawner && !IsCoinSize(Type))
            {
                status = VillageSpawnerRecords.Status(Id);
                if (status == UpgradeSpawnerStatus.ConsolationCollected) return Hide();
            }
            // The player may have got the sticker or toy elsewhere. It is then recorded as
            // collected, which leads to the consolation branch below instead of handing it out
            // twice.
            if ((Type == CollectibleType.Sticker && DataManager.GetStickerData(CollectibleId) is { IsFound: true })
                || (Type == CollectibleType.Toy && save.PlayerPool != null && save.PlayerPool.Contains(CollectibleId)))
            {
                VillageSpawnerRecords.SetStatus(Id, UpgradeSpawnerStatus.Collected);
                status = UpgradeSpawnerStatus.Collected;
            }

            Sprite picture = null;
            if (status == UpgradeSpawnerStatus.Collected && !string.IsNullOrEmpty(CollectibleId))
            {
                var village = VillageManager.Instance;
                // A consolation coin appears only below the coin cap and only in the very step the
                // pick-up belongs to; in later steps the spot stays empty.
                if (village == null || village.CoinWorthSpawnedInVillage >= VillageSpawnerRecords.CoinCap || SequenceToSpawn != save.CurrentSequenceId) return Hide();
                isConsolationPickup = true;
                // Changing the type makes the rest of the code treat it as a medium coin, for the
                // payout and for the records alike.
                Type = CollectibleType.MediumCoin;
                CollectibleId = "";
                picture = mediumCoin;
                _Sfx = COIN_COLLECT_SFX;
            }
            else
            {
                switch (Type)
                {
                    case CollectibleType.Sticker:
                        picture = DataManager.GetStickerData(CollectibleId)?.StickerSprite;
                        ScalePicture();
                        _Sfx = ITEM_COLLECT_ITEM;
                        break;
                    case CollectibleType.Toy:
                        picture = DataManager.GetBarSpriteFromMechanic_ID(CollectibleId);
                        ScalePicture();
                        _Sfx = ITEM_COLLECT_ITEM;
                        break;
                    case CollectibleType.StarShard:
                        picture = StarShardSprite;
                        _Sfx = COIN_COLLECT_SFX;
                        break;
                    case CollectibleType.SmallCoin: picture = smallCoin; CoinWorth = Const.COIN_AMOUNT_SMALL; _Sfx = COIN_COLLECT_SFX; break;
                    case CollectibleType.MediumCoin: picture = mediumCoin; CoinWorth = Const.COIN_AMOUNT_MEDIUM; _Sfx = COIN_COLLECT_SFX; break;
                    case CollectibleType.LargeCoin: picture = largeCoin; CoinWorth = Const.COIN_AMOUNT_LARGE; _Sfx = COIN_COLLECT_SFX; break;
                }
            }
            // With no picture there is nothing to show, so the object is switched off, yet the
            // result is still true.
            if (picture == null) GameObject.SetActive(false);
            else if (_SpriteRenderer != null) _SpriteRenderer.Sprite = picture;
            return true;
        }

        void ScalePicture()
        {
            if (_SpriteRenderer != null) _SpriteRenderer.Transform.LocalScale = ItemScale;
        }

        static bool IsCoinSize(CollectibleType type) => type is CollectibleType.SmallCoin or CollectibleType.MediumCoin or CollectibleType.LargeCoin;

        public void OnTriggerEnter2D(Collider2D other)
        {
            // The flag matters because the object stays active for HideAfterPickupSeconds, during
            // which the player could touch the trigger again and be paid twice.
            if (_HasBeenCollected || other == null || !other.GameObject.CompareTag(Tags.Player)) return;
            var save = GameSave.CurrentSave;
            switch (Type)
            {
                // A Coin whose size was never drawn pays the small amount.
                case CollectibleType.Coin:
                case CollectibleType.SmallCoin: TakeCoins(Const.COIN_AMOUNT_SMALL, "Coin"); break;
                case CollectibleType.MediumCoin: TakeCoins(Const.COIN_AMOUNT_MEDIUM, "MediumCoin"); break;
                case CollectibleType.LargeCoin: TakeCoins(Const.COIN_AMOUNT_LARGE, "LargeCoin"); break;
                case CollectibleType.Sticker:
                    DataManager.SetStickerFound(CollectibleId, true);
                    Reward(RewardType.Sticker);
                    break;
                case CollectibleType.Toy:
                    DataManager.SetPlayerPoolItem(CollectibleId, true, true);
                    Reward(RewardType.Toy);
                    break;
                case CollectibleType.StarShard:
                    save.StarShards += 1;
                    AchievementTracker.StarShardCollected();
                    Reward(RewardType.Shard);
                    // Only a placed shard closes its step; one thrown from scenery doesn't.
                    // Initialize reads this list to hide the shard on later visits.
                    if (!_IsSpawnedFromASpawner && SequenceToSpawn != 0 && !save.PrevShardCollectionSequences.Contains(SequenceToSpawn))
                        save.PrevShardCollectionSequences.Add(SequenceToSpawn);
                    break;
            }
            if (isConsolationPickup)
            {
                // This status ends the cycle: Initialize hides the pick-up outright instead of
                // offering another consolation coin.
                VillageSpawnerRecords.SetStatus(Id, UpgradeSpawnerStatus.ConsolationCollected);
                VillageSpawnerRecords.MarkUsed(Id);
            }
            if (!_IsSpawnedFromASpawner)
            {
                // A consolation pick-up is a medium coin by now, so it takes this branch and its
                // ConsolationCollected status isn't overwritten with Collected. Marking the id a
                // second time has no effect.
                if (IsCoinSize(Type)) VillageSpawnerRecords.MarkUsed(Id);
                else VillageSpawnerRecords.SetStatus(Id, UpgradeSpawnerStatus.Collected);
            }
            _Particles?.Play();
            if (!string.IsNullOrEmpty(_Sfx)) SoundEvents.Play(_Sfx);
            _HasBeenCollected = true;
            // Hides the picture at once without deactivating the object, which would cut off the
            // particles and the delayed call below.
            if (_SpriteRenderer != null) _SpriteRenderer.Enabled = false;
            if (_ShadowSprite != null) _ShadowSprite.Enabled = false;
            Invoke(Deactivate, HideAfterPickupSeconds);
            // Ordinary coins change the save data but don't ask for it to be written here, which
            // avoids a save for every coin picked up.
            if (isConsolationPickup || !IsCoinSize(Type)) GameManager.Instance?.QueueSave(0f);
        }

        void TakeCoins(int amount, string name)
        {
            var save = GameSave.CurrentSave;
            save.RiraCoins += amount;
            save.CollectedCoinsInSequence += amount;
            // Replaces the id with the coin's name. It happens at collection time, after
            // Initialize has made its checks on CollectibleId.
            CollectibleId = name;
            AchievementTracker.CoinCollected(amount);
            VillageUI.Instance?.SetCoinText(Transform.Position, "+" + amount);
        }

        void Reward(RewardType type) =>
            MenuManager.Instance?.OpenRewardMenu(new RewardMenu.RewardInfo { Type = type, Id = CollectibleId, Count = 1 }, null);

        public void Deactivate() => GameObject.SetActive(false);
    }

    /// <summary>
    /// A bush or other scenery that the avatar can use once to throw out a pick-up: a star shard, a
    /// sticker not yet found or coins, drawn when the village sets it up.
    /// </summary>
    public class ScenerarySpawner : Component, IVillageInteractable
    {
        public const float TriggerDelaySeconds = 0.1f;   // after the throw lands, before the pick-up can be taken

        public GameObject SpawnedGOPrefab;
        public Canvas interactButtonCanvas;
        public ParticleSystem _Particles;
        public AnimationCurve XCurve, YCurve;
        public float coinSpawnTime = 1f;                 // seconds
        public float XMultiplier = 1f, YMultiplier = 1f;
        float _DirectionMod = 1f;
        public string _Sfx;
        /// <summary>
        /// The prepared pick-up, null until a setup method succeeds. CanInteract refuses while it
        /// is null, which protects ThrowCollectible.
        /// </summary>
        GameObject _GOToSpawn;
        BoxCollider2D _Collider;
        bool _Activated;
        public int Id;

        public GameObject SpawnedPickup => _GOToSpawn;
        public bool Activated => _Activated;
        public bool Hidden => !GameObject.ActiveSelf;

        protected override void Start()
        {
            _Collider = GetComponent<BoxCollider2D>();
            _Activated = false;
            // The particles run while the scenery is unused; ThrowCollectible stops them.
            _Particles?.Play();
        }

        bool Hide()
        {
            GameObject.SetActive(false);
            return false;
        }

        public bool Initialize()
        {
            if (VillageSpawnerRecords.Used.Contains(Id)) return Hide();
            float r = GameRandom.Range(1f, 101f);
            // One draw is tested against rising thresholds. With star at 5 and sticker at 25, a
            // draw of 3 gives a shard, 20 a sticker and 60 coins. An absent setting is -1 and
            // rules its outcome out, as the draw starts at 1.
            if (r <= VillageSpawnerRecords.Setting(GameSettingsKey.ScenerySpawners_StarChance)) return SetupStarsCollectible();
            if (r <= VillageSpawnerRecords.Setting(GameSettingsKey.ScenerySpawners_StickerChance)) return SetupStickerCollectible();
            return SetupCoinsCollectible(CollectibleType.None);
        }

        SpawnerCollectible MakePickup()
        {
            if (SpawnedGOPrefab == null) return null;
            _GOToSpawn = Instantiate(SpawnedGOPrefab);
            var pickup = _GOToSpawn.GetComponent<SpawnerCollectible>();
            if (pickup == null)
            {
                // A prefab without the component can't be collected, so the copy is removed and
                // the field cleared, leaving the scenery without anything to throw.
                Destroy(_GOToSpawn);
                _GOToSpawn = null;
            }
            return pickup;
        }

        /// <summary>
        /// Keeps the pick-up inactive at the scenery's own position until the throw. As a child it
        /// moves in local space, which is what ThrowCollectible writes.
        /// </summary>
        void Park()
        {
            _GOToSpawn.Transform.SetParent(Transform, false);
            _GOToSpawn.Transform.LocalPosition = Vector3.Zero;
            _GOToSpawn.SetActive(false);
        }

        public bool SetupStarsCollectible()
        {
            var pickup = MakePickup();
            if (pickup == null) return Hide();
            pickup.Type = CollectibleType.StarShard;
            pickup.Initialize(true);
            Park();
            return true;
        }

        public bool SetupStickerCollectible()
        {
            var stickers = DataManager.GetScenerySpawnerStickerList();
            if (stickers.Count == 0)
            {
                // Once every sticker is found a large coin takes its place, but only if at least
                // 10 remain under the cap. With 95 already spawned, 5 are left and the scenery is
                // hidden.
                int left = VillageSpawnerRecords.CoinCap - (VillageManager.Instance?.CoinWorthSpawnedInVillage ?? 0);
                return left > 9 ? SetupCoinsCollectible(CollectibleType.LargeCoin) : Hide();
            }
            var sticker = stickers[GameRandom.Range(0, stickers.Count)];
            var pickup = MakePickup();
            if (pickup == null) return Hide();
            pickup.Type = CollectibleType.Sticker;
            // Type and id have to be set before Initialize, which looks the picture up by them.
            pickup.CollectibleId = sticker.Sticker_Id;
            pickup.Initialize(true);
            Park();
            return true;
        }

        /// <summary>Scenery coins stay outside the village's coin count.</summary>
        public bool SetupCoinsCollectible(CollectibleType overrideType)
        {
            var type = overrideType;
            if (overrideType == CollectibleType.None)
            {
                int left = VillageSpawnerRecords.CoinCap - (VillageManager.Instance?.CoinWorthSpawnedInVillage ?? 0);
                if (left <= 0) return Hide();
                float r = GameRandom.Range(0f, 101f);
                // Large needs a low draw and 10 left; medium needs a draw above the small
                // threshold and 5 left; anything else is small. With large at 10 and small at 70,
                // draws of 5, 40 and 85 give large, small and medium. With 7 left, the draw of 5
                // falls through to small.
                type = left >= 10 && r <= VillageSpawnerRecords.Setting(GameSettingsKey.ScenerySpawners_LargeCoinChance) ? CollectibleType.LargeCoin
                    : r > VillageSpawnerRecords.Setting(GameSettingsKey.ScenerySpawners_SmallCoinChance) && left >= 5 ? CollectibleType.MediumCoin
                    : CollectibleType.SmallCoin;
            }
            var pickup = MakePickup();
            if (pickup == null)
            {
                Hide();
                return true;
            }
            // The size is already decided here, so Initialize skips the random draw it makes for a
            // plain Coin.
            pickup.Type = type;
            pickup.Initialize(true);
            // Keeps the coin from being taken in mid-flight by the avatar standing next to the
            // scenery. ThrowCollectible switches the collider on after landing.
            pickup.EnableCollider(false);
            pickup.LockShadowOnY = true;
            Park();
            return true;
        }

        // ---- as an interactable ----

        public bool CanInteract() => _GOToSpawn != null && !_Activated;

        public float Distance(GameObject other) => Vector3.Distance(Transform.Position, other.Transform.Position);

        public void SetSelectable(bool isSelectable)
        {
            // A used spawner never shows its button again, even when the avatar comes within
            // reach.
            if (interactButtonCanvas != null) interactButtonCanvas.GameObject.SetActive(isSelectable && !_Activated);
        }

        /// <summary>The avatar is free again at once, while the pick-up flies.</summary>
        public void Interaction(GameObject target, Action callback)
        {
            if (_Activated) return;
            // The scenery is spent at the moment of the throw, not when the pick-up is taken, so
            // leaving the pick-up behind doesn't bring it back on the next visit.
            VillageSpawnerRecords.MarkUsed(Id);
            _Activated = true;
            if (!string.IsNullOrEmpty(_Sfx)) SoundEvents.Play(_Sfx);
            StartCoroutine(ThrowCollectible());
            callback?.Invoke();
        }

        public IEnumerator ThrowCollectible()
        {
            // Throws to the left or to the right with equal chance by mirroring the x curve.
            _DirectionMod = GameRandom.Value < 0.5f ? -1f : 1f;
            // Activation runs the pick-up's OnEnable while it still lies at the scenery's origin,
            // so that is the height its shadow is locked to.
            _GOToSpawn.SetActive(true);
            float t = 0f;
            do
            {
                // t is the fraction of the flight, not seconds: with coinSpawnTime 2, a frame of
                // 0.02 s adds 0.01. The last step may go slightly past 1, and the curves are read
                // there as well. coinSpawnTime must be above zero.
                t += PausableTime.PausableDeltaTime / coinSpawnTime;
                float x = XCurve?.Evaluate(t) ?? 0f, y = YCurve?.Evaluate(t) ?? 0f;
                // The curves give the shape and the multipliers the reach: x at 0.5 with
                // XMultiplier 2 and direction -1 puts the pick-up 1 unit to the left. A missing
                // curve counts as 0.
                _GOToSpawn.Transform.LocalPosition = new Vector3(_DirectionMod * x * XMultiplier, y * YMultiplier, 0f);
                yield return null;
            } while (t < 1f);
            yield return new WaitForSeconds(TriggerDelaySeconds);
            _GOToSpawn.GetComponent<SpawnerCollectible>()?.EnableCollider(true);
            if (interactButtonCanvas != null) interactButtonCanvas.GameObject.SetActive(false);
            // The spent scenery gives up its own collider only after the pick-up has landed.
            if (_Collider != null) _Collider.Enabled = false;
            _Particles?.Stop();
        }
    }

    /// <summary>Lets its object sink a little each frame and removes it after a while.</summary>
    public class StickerFall : Component
    {
        public SpriteRenderer SprRend;
        public float FallTime = 2f;          // seconds
        float _CurrentFallTime;
        public float FallSpeed;              // world units a second, taken again at the frame's fraction

        /// <summary>
        /// The count starts over on each enabling, so time spent before being disabled isn't
        /// carried on.
        /// </summary>
        protected override void OnEnable() => _CurrentFallTime = 0f;

        protected override void Update()
        {
            // Checked before moving, so the object is destroyed on the first update after its time
            // has run out and doesn't sink any further in that frame.
            if (_CurrentFallTime >= FallTime)
            {
                Destroy(GameObject);
                return;
            }
            float dt = Time.DeltaTime;
            _CurrentFallTime += dt;
            var p = Transform.Position;
            // The frame time enters twice, once in the target and once as the Lerp fraction. With
            // dt 0.02 and FallSpeed 100 the target lies 2 units down and 2 percent of that, 0.04
            // units, is covered in this frame.
            Transform.Position = Vector3.Lerp(p, p - new Vector3(0f, dt * FallSpeed, 0f), dt);
        }
    }
}
