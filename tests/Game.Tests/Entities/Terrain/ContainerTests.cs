/*
 * Checks how a box breaks, what it releases, and how it picks and loads its drop from the save's
 * container table. Tests of breaking put a template straight into box.drop, while tests of filling
 * add rows with DropRow before placing the box, because the box reads the table when it starts and
 * needs a few steps to load. Released toys are found through the EntityAliveEvent list, which is
 * cleared just before the break. Going back to build mode ends a run: released toys go and the box
 * becomes whole.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Physics;
using Type = ContainerScript.ContainerType;

namespace Game.Tests.Entities.Terrain;

/// <summary>Boxes standing on the floor at x 10, over a save whose drop tables the tests choose.</summary>
public class ContainerTests : TerrainTest
{
    const float BoxX = 10f;
    readonly List<EntityAliveEvent> alive = new();

    public ContainerTests()
    {
        // A new save with an empty table is set before any box exists, so a box finds only the
        // rows its test adds.
        GameSave.CurrentSave = new GameSave { Containers = new List<ContainerData>() };
        Bus.Register<EntityAliveEvent>(e => alive.Add((EntityAliveEvent)e));
    }

    /// <summary>
    /// The container id has to match the size of the box, as LM_Container_Small does for a small
    /// one. The mechanic is either a template path or the id of a catalogue row.
    /// </summary>
    static void DropRow(string container, string mechanic, float rate) =>
        GameSave.CurrentSave.Containers.Add(new ContainerData { Container_Id = container, Mechanic_Id = mechanic, Drop_Rate = rate });

    static ContainerScript Box(Type type = Type.Small) => Place<ContainerScript>(TerrainToys.ContainerId(type), BoxX, 0f);

    static bool Broken(ContainerScript box) => !box.myCollider.Enabled;

    [Fact]
    public void HerosKnockBreaksTheBoxWhateverItsHealthAndAnyOtherKnockOnlyPushesIt()
    {
        var pushed = Box();
        var knocked = Place<ContainerScript>(TerrainToys.ContainerId(Type.Small), BoxX + 4f, 0f);
        var hero = Hero(new Vector2(2f, 0.5f));
        var thrown = Standing(4f);
        Play();
        // A knock from another toy moves the box more than 0.2 units to the right but leaves it
        // whole.
        pushed.Hit(thrown.GameObject, new Vector2(4f, 0f), false);
        Seconds(0.5f);
        Assert.False(Broken(pushed));
        Assert.True(pushed.Transform.Position.X > BoxX + 0.2f);

        knocked.Hit(hero.GameObject, new Vector2(4f, 0f), true);
        Assert.True(Broken(knocked));
        // Health is still full, so the hero's knock broke the box directly and not by using up its
        // health.
        Assert.Equal(knocked.myHealth.myHealth, knocked.myHealth.currentHealth);
        Assert.Same(knocked.BrokenContaier, knocked.TempSprite.Sprite);
        Assert.True(knocked.ShardSystem.ActiveSelf);
        Assert.False(knocked.myPhysicalCollider.Enabled);
        Assert.Equal(1, Count(ToySounds.ContainerBreak));
    }

    [Fact]
    public void StunCostsTheBoxOnePointAndBreaksItWithNoneLeft()
    {
        var box = Box();
        Play();
        Assert.Equal(TerrainToys.ContainerHealth, box.myHealth.currentHealth);
        box.SetStun(null, DamageTypes.Explosive, false, 0f);
        Assert.Equal(TerrainToys.ContainerHealth - 1, box.myHealth.currentHealth);
        Assert.False(Broken(box));
        // The explosive stun is turned into a loss of one point, and the box itself does not
        // become stunned.
        Assert.False(box.IsStunned);

        // The point is taken away by hand, so the next stun finds no health left and breaks the
        // box.
        box.myHealth.currentHealth = 0;
        box.SetStun(null, DamageTypes.Explosive, false, 0f);
        Assert.True(Broken(box));
    }

    [Fact]
    public void DamageRunningOutBreaksTheBoxAndAPartyBoxCracksFirst()
    {
        var party = Box(Type.Party);
        Play();
        // The first point only swaps the picture for the cracked one, and the second breaks the
        // box. A broken party box hides its sprite, unlike the small box, which shows a broken
        // picture.
        Assert.True(party.myHealth.DamageMe(1, DamageTypes.Normal, false, false, false, null));
        Assert.Same(party.CrackedContainer, party.TempSprite.Sprite);
        Assert.False(Broken(party));
        party.myHealth.DamageMe(1, DamageTypes.Normal, false, false, false, null);
        Assert.True(Broken(party));
        Assert.False(party.TempSprite.GameObject.ActiveSelf);
    }

    [Fact]
    public void BreakingABrokenBoxPlaysNoSecondSoundAndReleasesNothing()
    {
        var box = Box();
        Play();
        box.drop = Resources.Load<GameObject>(PlainWalker.TemplatePath);
        // Boxes and toys placed earlier may have announced themselves already, so the list is
        // emptied to leave only what the break releases.
        alive.Clear();
        box.BreakOpen();
        box.BreakOpen();
        Assert.Equal(1, Count(ToySounds.ContainerBreak));
        // One event after two breaks means that only one toy came out.
        Assert.Single(alive);
    }

    [Fact]
    public void ReleasedEnemyRisesStartsActingAMomentLaterAndIsGoneAfterTheReset()
    {
        var box = Box();
        Play();
        box.drop = Resources.Load<GameObject>(PlainWalker.TemplatePath);
        // The drop is put in by hand, so the flag that an enemy waits inside has to be set by hand
        // too; breaking the box clears it.
        box.enemyInside = true;
        alive.Clear();
        box.BreakOpen();
        var released = (EnemyScript)Assert.Single(alive).Me;
        Assert.False(box.enemyInside);
        Assert.True(released.playMode);
        Steps(1);
        // The enemy is in play mode at once but does not act yet. It has become active 0.2 seconds
        // later and is still rising then.
        Assert.False(released.isActive);

        Seconds(0.2f);
        Assert.True(released.isActive);
        Assert.True(released.destroyOnReset);
        float y = released.Transform.Position.Y;
        Steps(3);
        Assert.True(released.Transform.Position.Y > y);

        EnterBuildMode();
        Steps(1);
        Assert.True(released.IsDestroyed);
        // Only the released copy is destroyed. The box keeps its template and can release another
        // in the next run.
        Assert.NotNull(box.drop);
    }

    [Fact]
    public void DroppedCollectibleIsCollectableAtOnceAndGoesAtTheNextReset()
    {
        var box = Box();
        Play();
        box.drop = Thing("coin template", Vector2.Zero, new Vector2(0.5f, 0.5f), go => go.AddComponent<Collectible>());
        box.BreakOpen();
        // The template is itself a Collectible in the scene, so it is left out to find the one
        // copy. Single throws if there is no copy or more than one.
        var coin = EngineObject.FindObjectsOfType<Collectible>().Single(c => c.GameObject != box.drop);
        Assert.True(coin.isActive);
        Assert.True(coin.destroyOnReset);
        Assert.Equal(box.Transform.Position, coin.Transform.Position);
    }

    [Fact]
    public void DropRatesAreThresholdsNotShares()
    {
        var box = Box();
        box.dataDrops = new Dictionary<string, float> { ["first"] = 0.3f, ["second"] = 0.8f };
        for (int seed = 0; seed < 300; seed++)
        {
            // Seeding twice with the same number lets the test see the very draw the box will
            // make.
            GameRandom.Seed(seed);
            float v = GameRandom.Value;
            GameRandom.Seed(seed);
            // The smallest rate that the draw does not exceed wins: 0.2 gives the first id and 0.5
            // the second. A draw of 0.9 is above both rates and still gives the second, so a
            // filled table does not come out empty.
            Assert.Equal(v <= 0.3f ? "first" : "second", box.SelectRandomDrop());
        }
    }

    [Fact]
    public void IdsSharingTheWinningRateAreDrawnAmongAndAnEmptyTableGivesNone()
    {
        var box = Box();
        box.dataDrops = new Dictionary<string, float> { ["a"] = 0.5f, ["b"] = 0.5f };
        var seen = new HashSet<string>();
        // Fifty seeds are enough here for both ids to turn up; an id that never won would leave
        // the set one short.
        for (int seed = 0; seed < 50; seed++)
        {
            GameRandom.Seed(seed);
            seen.Add(box.SelectRandomDrop());
        }
        Assert.Equal(new HashSet<string> { "a", "b" }, seen);
        box.dataDrops = new Dictionary<string, float>();
        Assert.Null(box.SelectRandomDrop());
    }

    [Fact]
    public void BoxFillsItselfWhenItStartsFromItsSizesTableAndShakesWhileAnEnemyWaitsInside()
    {
        // The row must be there before the box is placed, and a rate of 1 makes it certain to win.
        DropRow("LM_Container_Small", PlainWalker.TemplatePath, 1f);
        var box = Box();
        Steps(3);
        Assert.NotNull(box.drop);
        Assert.True(box.enemyInside);
        Assert.Empty(ErrorLines());

        // The steps in which the picture moved, over four seconds: a rest of shakeDelay, then a jitter of timeToShake.
        var moves = new List<int>();
        float x = box.spriteParent.Position.X;
        for (int i = 0; i < (int)(4f / StepSeconds); i++)
        {
            Steps(1);
            float now = box.spriteParent.Position.X;
            // Only a jump of more than 0.05 units within one step counts as shaking.
            if (MathF.Abs(now - x) > 0.05f) moves.Add(i);
            x = now;
        }
        // The first jump marks the end of the rest, and the span from first to last is the length
        // of the shake. With jumps in steps 100 to 124 the span is 25, and the count must be 25
        // too, so the shake has no still step in it and no second shake falls within the four
        // seconds.
        Near(box.shakeDelay, moves[0] * StepSeconds, 0.1f);
        Near(box.timeToShake, (moves[^1] - moves[0] + 1) * StepSeconds, 0.05f);
        Assert.Equal(moves[^1] - moves[0] + 1, moves.Count);
    }

    [Fact]
    public void ADropNamedByItsCatalogueIdLoadsTheTemplateAtItsRowsPath()
    {
        // The row names an id instead of a path, so the box has to look up the path in the save's
        // mechanics.
        GameSave.CurrentSave.Mechanics = new List<MechanicData> { new() { Mechanic_Id = "Walker", Mechanic_Path = PlainWalker.TemplatePath } };
        DropRow("LM_Container_Small", "Walker", 1f);
        var box = Box();
        Steps(3);
        Assert.NotNull(box.drop);
        Assert.True(box.enemyInside);
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void DropThatDoesNotLoadLeavesTheBoxEmptyWithTheLoadErrorLogged()
    {
        // This name is in no catalogue, so it is tried as a path itself and appears in the logged
        // error.
        DropRow("LM_Container_Large", "No_Such_Toy", 1f);
        var box = Box(Type.Large);
        Steps(3);
        Assert.Null(box.drop);
        Assert.Contains("Mechanic failed at path No_Such_Toy", ErrorLines());
    }

    [Fact]
    public void DropThatTakesTooLongLeavesTheBoxEmptyAfterThreeSeconds()
    {
        // Loading would take 10 seconds, far beyond the box's limit. The checks at 2.8 and 3.2
        // seconds lie on either side of three.
        AssetLoader.RegisterSlow("Slow_Toy", 10f, () => Resources.Load<GameObject>(PlainWalker.TemplatePath));
        DropRow("LM_Container_Party", "Slow_Toy", 1f);
        var box = Box(Type.Party);
        Seconds(2.8f);
        Assert.Empty(ErrorLines());
        Seconds(0.4f);
        Assert.Contains("Time out loading assets", ErrorLines());
        Assert.Null(box.drop);
    }

    [Fact]
    public void ToyListedTwiceForOneBoxLeavesItEmpty()
    {
        // The same mechanic twice for one container is an error even though the rates differ: one
        // line is logged and neither row is used.
        DropRow("LM_Container_Small", PlainWalker.TemplatePath, 0.5f);
        DropRow("LM_Container_Small", PlainWalker.TemplatePath, 0.7f);
        var box = Box();
        Steps(3);
        Assert.Null(box.drop);
        Assert.Single(ErrorLines());
    }

    [Fact]
    public void ResetShowsTheWholeBoxAgainAndKeepsItsDrop()
    {
        DropRow("LM_Container_Small", PlainWalker.TemplatePath, 1f);
        var box = Box();
        Play();
        Steps(2);
        // The loaded drop is remembered before the break, to show that the reset keeps the same
        // object and does not draw again.
        var drop = box.drop;
        box.BreakOpen();
        EnterBuildMode();
        Assert.False(Broken(box));
        Assert.True(box.myPhysicalCollider.Enabled);
        Assert.Same(box.FullContainer, box.TempSprite.Sprite);
        Assert.False(box.ShardSystem.ActiveSelf);
        // The shards must be hidden and under the picture's parent again, ready for the next
        // break.
        Assert.Same(box.spriteParent, box.ShardSystem.Transform.Parent);
        Assert.Same(drop, box.drop);
    }
}
