/*
 * Checks how level triggers count entities, how goals turn those counts, deaths and scores into
 * completion, and how pickups are taken and brought back. Tests build zones, walkers and coins
 * under one bare section, start play, then teleport walkers and let a physics step find the
 * overlaps. Trigger events are logged in firing order from the constructor on, so tests can
 * compare whole sequences. Goals are driven either through a real zone or by events fired on the
 * bus. They follow one order: ResetGoal sets the target count, RegisterGoalListening starts the
 * counting and DestroyGoal ends it.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Physics;
using Game.Tests.Core;
using Game.Tests.Entities;
using Vantor.Level;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Level;

/// <summary>Level triggers and the goals that count them, the defeat and score goals, and collectibles.</summary>
public class GoalTests : EntityTest
{
    /// <summary>
    /// Parent of the zones, walkers and coins; it carries the LevelSection component.
    /// </summary>
    readonly Transform section;
    readonly List<string> triggerEvents = new();

    public GoalTests()
    {
        section = new GameObject("Section").AddComponent<LevelSection>().Transform;
        // Registered before any zone exists, so the log misses nothing; its order is the order of
        // firing.
        Bus.Register<LevelTriggerIncremented>(_ => triggerEvents.Add("up"));
        Bus.Register<LevelTriggerExit>(_ => triggerEvents.Add("down"));
        Bus.Register<LevelTriggerCompleted>(_ => triggerEvents.Add("complete"));
    }

    /// <summary>A zone 4 wide and 2 high from (10, 0), as a map's trigger object makes it.</summary>
    LevelTrigger Zone(TriggerType target, bool mustGetAll = false, bool stay = false, EntityCategoryType categories = 0, string toyId = "")
    {
        var go = new GameObject("Zone") { Layer = Layers.LevelTriggerVolumeNumber };
        go.Transform.SetParent(section, false);
        go.Transform.Position = new Vector3(10, 0, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4, 2);
        // Half the size as offset puts the zone's lower left corner on the object's position, so
        // it covers x from 10 to 14 and y from 0 to 2.
        box.Offset = new Vector2(2, 1);
        box.IsTrigger = true;
        var zone = go.AddComponent<LevelTrigger>();
        zone.TriggerId = "Zone";
        zone.ToTarget = target;
        zone.MustGetALL = mustGetAll;
        zone.StayTriggered = stay;
        zone.categories = categories;
        zone.Mechanic_Id_Target = toyId;
        zone.width = 4;
        zone.height = 2;
        // The picture is added last, when the zone already has its width and height.
        LevelTrigger.AddPicture(zone);
        return zone;
    }

    /// <summary>An entity of the section, placed by the designer, standing outside the zone.</summary>
    EntityScript Walker(string tag, float x = 2, EntityCategoryType kinds = EntityCategoryType.Defeatable, string id = "", int layer = Layers.EnemyNumber)
    {
        // The fields are set in the callback, while the object is being made, so they are in place
        // before the first step. With a width of 0.8 and a start between x 2 and 6, a walker is
        // well clear of the zone.
        var toy = Thing(tag, new Vector2(x, 1), new Vector2(0.8f, 0.8f), go =>
        {
            go.Tag = tag;
            var e = go.AddComponent<EntityScript>();
            e.EntityTags = kinds;
            e.MechanicID = id;
            // Lets the walker count among a zone's possible targets; the first test clears it to
            // get a zone that expects nobody.
            e.PlacedByDesigner = true;
            e.maxX = e.maxY = OpenLevelSize;
        }, layer, section);
        return toy.GetComponent<EntityScript>();
    }

    static void MoveTo(Component c, float x)
    {
        // A teleport, so nothing between the two places is touched. The height of 1 lies inside
        // the zone, and the single step is what makes the physics notice the entry or exit.
        c.Transform.Position = new Vector3(x, 1, 0);
        Steps(1);
    }

    void Play()
    {
        // New objects get one step before play starts, and a zone's possible count is read only
        // after that.
        Steps(1);
        StartPlay();
    }

    [Fact]
    public void AZoneWhereAllMustComeButNothingCanCompletesOnTheFirstEntryAndItsGoalAtOnce()
    {
        var zone = Zone(TriggerType.Player, mustGetAll: true);
        var hero = Walker(Tags.Player, layer: Layers.PlayerNumber);
        // The hero is the only walker that fits the zone, so without this mark the zone has nobody
        // to wait for.
        hero.PlacedByDesigner = false;
        Play();
        Assert.Equal(0, zone.CountPossible);
        var goal = new TriggerZoneGoal { GoalType = LevelGoalType.TriggerZone, TargetTrigger = zone, ToysOnBar = new List<GameObject>() };
        goal.ResetGoal();
        goal.RegisterGoalListening();
        // The goal takes its target from the zone. With 0 wanted and 0 achieved it is complete
        // before anything has entered.
        Assert.Equal(0, goal.GoalActionCount);
        Assert.True(goal.GoalCompleted());
        zone.PlayModeStartEvent();
        MoveTo(hero, 11);
        Assert.True(zone.IsTriggered);
        // The zone completes on the entry itself, and the increment is announced before the
        // completion.
        Assert.Equal(new[] { "up", "complete" }, triggerEvents);
        goal.DestroyGoal();
    }

    [Fact]
    public void WithThreeToGetTheThirdCompletesOneLeavingUndoesItAndTheNextEntryCompletesAgain()
    {
        var zone = Zone(TriggerType.Enemy, mustGetAll: true);
        var toys = new[] { Walker(Tags.Enemy, 2), Walker(Tags.Enemy, 4), Walker(Tags.Enemy, 6) };
        Play();
        Assert.Equal(3, zone.CountPossible);
        // The places 10.5, 11.5 and 12.5 all lie in the zone and leave 0.2 between bodies 0.8
        // wide, so the walkers do not push each other.
        MoveTo(toys[0], 10.5f);
        MoveTo(toys[1], 11.5f);
        Assert.False(zone.IsTriggered);
        MoveTo(toys[2], 12.5f);
        Assert.True(zone.IsTriggered);
        // The count drops from 3 to 2, which takes the completion back; the next entry makes it 3
        // and announces completion a second time.
        MoveTo(toys[1], 4);
        Assert.False(zone.IsTriggered);
        MoveTo(toys[1], 11.5f);
        Assert.True(zone.IsTriggered);
        Assert.Equal(new[] { "up", "up", "up", "complete", "down", "up", "complete" }, triggerEvents);
    }

    [Theory]
    [InlineData(false, new[] { "up", "complete", "down", "up", "complete" })]
    [InlineData(true, new[] { "up", "complete" })]
    public void OneToGetCompletesOnTheFirstEntryAndIgnoresOthersUntilItLeaves(bool stay, string[] events)
    {
        var zone = Zone(TriggerType.Enemy, stay: stay);
        var a = Walker(Tags.Enemy, 2);
        var b = Walker(Tags.Enemy, 4);
        Play();
        MoveTo(a, 11);
        MoveTo(b, 12);          // ignored: the zone is complete
        MoveTo(a, 2);           // counts down unless the zone stays complete
        Assert.Equal(stay, zone.IsTriggered);
        // The second walker is still inside but was never counted, so the count restarts from zero
        // with this entry. In a zone that stays complete the entry adds no event.
        MoveTo(a, 11);
        Assert.True(zone.IsTriggered);
        Assert.Equal(events, triggerEvents);
    }

    /// <summary>
    /// A category filter needs the entity to carry that category, and a toy id has to equal its
    /// MechanicID. In the id cases the walkers have no category at all, so the id alone decides.
    /// </summary>
    [Theory]
    [InlineData((EntityCategoryType)0, "", EntityCategoryType.Defeatable, "X", true)]      // no filter: every enemy
    [InlineData(EntityCategoryType.Defeatable, "", EntityCategoryType.Defeatable, "X", true)]
    [InlineData(EntityCategoryType.Defeatable, "", (EntityCategoryType)0, "X", false)]
    [InlineData((EntityCategoryType)0, "Walker", (EntityCategoryType)0, "Walker", true)]
    [InlineData((EntityCategoryType)0, "Walker", (EntityCategoryType)0, "Hopper", false)]
    public void TheEnemyFilterIsACategoryOrAToyIdOrNothing(EntityCategoryType filter, string id, EntityCategoryType kinds, string toyId, bool counts)
    {
        var zone = Zone(TriggerType.Enemy, categories: filter, toyId: id);
        var toy = Walker(Tags.Enemy, 2, kinds, toyId);
        Play();
        // The list, the possible count and the actual trigger have to agree for each filter.
        Assert.Equal(counts, zone.EntityInList(toy));
        Assert.Equal(counts ? 1 : 0, zone.CountPossible);
        MoveTo(toy, 11);
        Assert.Equal(counts, zone.IsTriggered);
    }

    [Fact]
    public void AZoneCountsNothingInBuildModeNorTaggedCollidersWithoutAnEntity()
    {
        var zone = Zone(TriggerType.Enemy);
        var toy = Walker(Tags.Enemy, 2);
        Steps(1);
        EnterBuildMode();
        // The toy is moved into the zone in build mode and stays there when play begins, so the
        // second empty check covers it as well.
        MoveTo(toy, 11);
        Assert.Empty(triggerEvents);
        EnterPlayMode();
        // Tag and layer are those of an enemy, but there is no EntityScript. The block is made
        // outside at x 20 and moved in afterwards, so it does enter the zone.
        var bare = Block(20, 0, 1, 1, Layers.EnemyNumber, "bare");
        bare.GameObject.Tag = Tags.Enemy;
        bare.Transform.Position = new Vector3(11.5f, 0.5f, 0);
        Steps(1);
        Assert.Empty(triggerEvents);
    }

    [Fact]
    public void TheProtectedCharacterIsCapturedAndPutInTheZone()
    {
        var zone = Zone(TriggerType.Zidude);
        var npc = Walker(Tags.NPC, layer: Layers.NPCNumber);
        Play();
        MoveTo(npc, 13);
        Assert.True(zone.IsTriggered);
        // The zone moves the character from 13 to the middle of its bottom edge: 10 + 4 / 2 = 12.
        Assert.Equal(new Vector3(12, 0, 0), npc.Transform.Position);
        // The layer changes too, from the NPC layer it was made with.
        Assert.Equal(Layers.DetectableNoInteractNumber, npc.GameObject.Layer);
    }

    [Fact]
    public void BarToysThatMatchArePossibleTargets()
    {
        var zone = Zone(TriggerType.Enemy, mustGetAll: true, categories: EntityCategoryType.Defeatable);
        Walker(Tags.Enemy, 2);
        // This toy has an entity with the wanted category but stands nowhere in the zone's
        // section; it can count only through the goal's bar list.
        var onBar = new GameObject("bar toy");
        onBar.AddComponent<EntityScript>().EntityTags = EntityCategoryType.Defeatable;
        var plain = new GameObject("bar prop");
        Play();
        var goal = new TriggerZoneGoal { TargetTrigger = zone, ToysOnBar = new List<GameObject> { onBar, plain } };
        // ResetGoal is what brings the bar into the zone's count, so the count is checked after
        // it: one walker and one bar toy make 2, and the prop without an entity adds nothing.
        goal.ResetGoal();
        Assert.Equal(2, zone.CountPossible);
        Assert.Equal(2, goal.GoalActionCount);
    }

    [Fact]
    public void TheZonesPictureIsLaidOutToItsSize()
    {
        var zone = Zone(TriggerType.Player);
        Steps(1);
        Assert.Equal(new Vector3(4, 2, 0), zone.PivotParent.LocalScale);
        // For a width of 4 the right piece sits at 3.5, half a cell short of the zone's edge.
        Assert.Equal(3.5f, zone.right.Transform.LocalPosition.X);
        Assert.Equal(1.5f, zone.stretch.Transform.LocalPosition.X);
        Assert.Equal(new Vector2(4, 0.5f), zone.stretch.Size);
        Assert.Equal(zone.UnTriggeredColor, zone.HiglightImage.Color);
        // The next free place is the middle of the bottom edge, the same point to which the
        // captured character is moved.
        Assert.Equal(new Vector3(12, 0, 0), zone.GetNextAvaialblePos());
    }

    // ---- goals ----

    [Fact]
    public void ATriggerGoalCountsEveryTriggersEventsAndStopsWhenDestroyed()
    {
        int updates = 0, completions = 0;
        // No trigger is given, so ResetGoal logs the lack and the count of 1 set here stays the
        // target. The events below carry ids of no real trigger and are counted all the same.
        var goal = new TriggerZoneGoal { GoalType = LevelGoalType.Escort, GoalActionCount = 1, OnGoalUpdated = () => updates++, OnGoalCompleted = () => completions++ };
        goal.ResetGoal();
        Assert.Contains("Trigger zone goal requires a LevelTrigger. Please fix", ErrorLines());
        goal.RegisterGoalListening();
        Bus.Fire(new LevelTriggerIncremented("any", null));
        Assert.True(goal.GoalCompleted());
        Bus.Fire(new LevelTriggerExit("other", null));
        // The first exit takes the count from 1 to 0. The second would make it -1, so it is held
        // at 0 and logged.
        Bus.Fire(new LevelTriggerExit("other", null));
        Assert.Equal(0, goal.AchievedActionCount);
        Assert.Contains("Action count dropped below 0 for goal, wtf mate", ErrorLines());
        Bus.Fire(new LevelTriggerCompleted("any", null));
        // One entry, two exits and one completion add up to three updates and one completion
        // reported.
        Assert.Equal((3, 1), (updates, completions));
        // Play mode's end clears the callbacks while the goal still listens; then the level replaces it.
        goal.OnGoalUpdated = goal.OnGoalCompleted = null;
        // With the callbacks gone, events must still be handled without failing, and the count
        // goes from 0 to 1.
        Bus.Fire(new LevelTriggerIncremented("any", null));
        Bus.Fire(new LevelTriggerCompleted("any", null));
        goal.DestroyGoal();
        Bus.Fire(new LevelTriggerIncremented("any", null));
        // The last entry came after DestroyGoal, so the count stays at 1.
        Assert.Equal(1, goal.AchievedActionCount);
    }

    [Fact]
    public void ADefeatGoalWantsEveryDefeatableToyOnTheBarAndInTheSection()
    {
        // These toys have no body or place, since the goal looks only at their categories and at
        // death events.
        EntityScript Toy(EntityCategoryType kinds)
        {
            var go = new GameObject("toy");
            var e = go.AddComponent<EntityScript>();
            e.EntityTags = kinds;
            return e;
        }
        var barA = Toy(EntityCategoryType.Defeatable);
        // Defeatable is combined with another category here, so the goal has to test for the flag,
        // not for an equal value.
        var barB = Toy(EntityCategoryType.Defeatable | EntityCategoryType.Enemy);
        var barProp = new GameObject("prop");
        var level = Toy(EntityCategoryType.Defeatable);
        var other = Toy(0);
        int completions = 0;
        var goal = new DefeatAllGoal
        {
            ToysOnBar = new List<GameObject> { barA.GameObject, barB.GameObject, barProp },
            ToysInLevel = new List<EntityScript> { level, other },
            OnGoalCompleted = () => completions++,
        };
        goal.ResetGoal();
        goal.RegisterGoalListening();
        // Two bar toys and one level toy are defeatable. The prop has no entity and the other toy
        // no category, so neither is counted.
        Assert.Equal(3, goal.GoalActionCount);
        // This death must not count: if it did, the goal would already stand at 3 of 3 when it is
        // asked below.
        Bus.Fire(new EnemyDeathEvent(other, null));
        Bus.Fire(new EnemyDeathEvent(level, null));
        Bus.Fire(new EnemyDeathEvent(barA, null));
        Assert.False(goal.GoalCompleted());
        Bus.Fire(new EnemyDeathEvent(barB, null));
        Assert.True(goal.GoalCompleted());
        // Asking again stays true but does not report the completion a second time.
        Assert.True(goal.GoalCompleted());
        Assert.Equal(1, completions);
        goal.DestroyGoal();
        Bus.Fire(new EnemyDeathEvent(barB, null));
        Assert.Equal(3, goal.AchievedActionCount);
    }

    [Fact]
    public void AScoreGoalIsMetFromTheMomentTheScoreReachesItsTarget()
    {
        // The save is put in place before the ScoringManager is created and runs its first step.
        GameSave.CurrentSave = SaveJson.Read<GameSave>(File.ReadAllText(Path.Combine(RepoPaths.StreamingAssets, GameSave.SAVE_GAME_TEMPLATE)));
        var scoring = new GameObject("Scoring").AddComponent<ScoringManager>();
        Steps(1);
        int completions = 0;
        var goal = new ScoreGoal { ScoreTarget = 400, ScoreManager = scoring, OnGoalCompleted = () => completions++ };
        scoring.AddRawScore(new ScoringManager.ScoringRecord { BaseScore = 399 }, true);
        Assert.False(goal.GoalCompleted());
        // 399 points miss the target by one, and this point makes exactly 400: reaching the target
        // is enough, passing it is not needed.
        scoring.AddRawScore(new ScoringManager.ScoringRecord { BaseScore = 1 }, true);
        Assert.True(goal.GoalCompleted());
        Assert.True(goal.GoalCompleted());
        Assert.Equal(1, completions);
        // The reset lets the goal report again, but the score lives in the ScoringManager and is
        // still 400, so the goal is met at once and the report count becomes 2.
        goal.ResetGoal();
        Assert.True(goal.GoalCompleted());
        Assert.Equal(2, completions);
    }

    // ---- collectibles ----

    Collectible Coin(CollectibleType type, float x = 20)
    {
        // The templates must be registered before one is instantiated by its path.
        CollectibleTemplates.Register();
        var coin = EngineObject.Instantiate(CollectibleTemplates.PathOf(type), section).GetComponent<Collectible>();
        coin.Transform.Position = new Vector3(x, 1, 0);
        return coin;
    }

    (ScoringManager scoring, List<CollectibleGrabbedEvent> grabbed) Scoring()
    {
        // The score values checked against DataManager come from the catalogue, so a save has to
        // be current before a pickup is scored.
        GameSave.CurrentSave = SaveJson.Read<GameSave>(File.ReadAllText(Path.Combine(RepoPaths.StreamingAssets, GameSave.SAVE_GAME_TEMPLATE)));
        var scoring = new GameObject("Scoring").AddComponent<ScoringManager>();
        var grabbed = new List<CollectibleGrabbedEvent>();
        Bus.Register<CollectibleGrabbedEvent>(e => grabbed.Add((CollectibleGrabbedEvent)e));
        return (scoring, grabbed);
    }

    /// <summary>
    /// The last value picks which score row is expected: true where the player takes the pickup
    /// itself, false where an enemy or an NPC does.
    /// </summary>
    [Theory]
    [InlineData(CollectibleType.Coin, Tags.Enemy, Layers.EnemyNumber, ScoreEventTypes.CoinCollect, false)]
    [InlineData(CollectibleType.SmallCoin, Tags.Player, Layers.PlayerNumber, ScoreEventTypes.CoinCollect, true)]
    [InlineData(CollectibleType.MediumCoin, Tags.Player, Layers.PlayerNumber, ScoreEventTypes.CoinCollect_Medium, true)]
    [InlineData(CollectibleType.LargeCoin, Tags.NPC, Layers.NPCNumber, ScoreEventTypes.CoinCollect_Large, false)]
    [InlineData(CollectibleType.Gem, Tags.Player, Layers.PlayerNumber, ScoreEventTypes.GemCollect, true)]
    public void APickupScoresByItsKindAndCountsForTheLevel(CollectibleType type, string tag, int layer, ScoreEventTypes scored, bool direct)
    {
        // Called first, so the scoring and the grab listener exist before the coin can be taken.
        var (scoring, grabbed) = Scoring();
        var coin = Coin(type);
        var taker = Walker(tag, 2, layer: layer);
        Play();
        MoveTo(taker, 20);
        var record = Assert.Single(scoring.allScoring);
        Assert.Equal(scored, record.activity);
        Assert.Same(taker, record.Source);
        var row = DataManager.GetScoreValue(scored, direct);
        Assert.Equal(row.FinalValue, record.FinalScore);
        Assert.Same(coin, Assert.Single(grabbed).Collectible);
        // A taken pickup loses its image and contact but the object lives on, which lets it come
        // back later. Its isActive flag is true from here and false again once it has come back.
        Assert.False(coin.image.Enabled);
        Assert.False(coin.contactPoint.Enabled);
        Assert.True(coin.isActive);
        Assert.True(coin.particles.IsPlaying);
    }

    [Fact]
    public void AShardScoresNothingButIsGrabbed()
    {
        var (scoring, grabbed) = Scoring();
        Coin(CollectibleType.StarShard);
        var hero = Walker(Tags.Player, 2, layer: Layers.PlayerNumber);
        Play();
        MoveTo(hero, 20);
        // The grab is still announced, so a listener can count shards without any score record.
        Assert.Empty(scoring.allScoring);
        Assert.Single(grabbed);
    }

    [Theory]
    [InlineData(false, Layers.PlayerNumber)]      // may not collect
    [InlineData(true, Layers.DefaultNumber)]      // not of a collecting layer
    public void APickupStaysForAnEntityThatMayNotTakeIt(bool mayCollect, int layer)
    {
        var (scoring, grabbed) = Scoring();
        var coin = Coin(CollectibleType.Coin);
        // The walker keeps the player's tag in both cases, so the second one shows that the layer
        // decides.
        var taker = Walker(Tags.Player, 2, layer: layer);
        taker.CanCollectCollectibles = mayCollect;
        Play();
        MoveTo(taker, 20);
        Assert.Empty(grabbed);
        Assert.True(coin.image.Enabled);
    }

    [Fact]
    public void APickupIsInertInBuildModeAndComesBackAtTheNextEntry()
    {
        var (_, grabbed) = Scoring();
        var coin = Coin(CollectibleType.Coin);
        var hero = Walker(Tags.Player, 2, layer: Layers.PlayerNumber);
        Steps(1);
        var idle = coin.image.GetComponent<Engine.Animation.Animator>();
        Assert.Equal(0f, idle.Speed);
        EnterBuildMode();
        MoveTo(hero, 20);
        Assert.Empty(grabbed);
        // The hero steps off the coin before play mode starts, so that the move back below is a
        // fresh entry and not an overlap carried over from build mode.
        MoveTo(hero, 2);
        EnterPlayMode();
        Assert.Equal(1f, idle.Speed);
        MoveTo(hero, 20);
        Assert.Single(grabbed);
        MoveTo(hero, 2);
        // Going from death to build mode is what restores the pickup, so this is checked with the
        // hero already moved away.
        ChangeLevelState(State.Death, State.BuildMode);
        Assert.True(coin.image.Enabled);
        Assert.True(coin.contactPoint.Enabled);
        Assert.False(coin.isActive);
        Assert.Equal(0f, idle.Speed);
        // The idle animation is not just stopped but wound back to its start.
        Assert.Equal(0f, idle.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void ADroppedPickupIsGoneAtTheNextStateChange()
    {
        var coin = Coin(CollectibleType.Gem);
        coin.destroyOnReset = true;
        Steps(1);
        // The change into Death already removes this pickup, while an ordinary one waits through
        // it to be restored in build mode.
        ChangeLevelState(State.PlayMode, State.Death);
        // The removal is looked for only after a further step.
        Steps(1);
        Assert.True(coin.IsDestroyed);
    }
}
