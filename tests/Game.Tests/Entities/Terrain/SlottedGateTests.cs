/*
 * Tests gates that open once enough keys are brought, and the keys that walkers and the hero
 * carry. A key is picked up by touch or by a direct call to OnMechanicOverlapEnter, hangs under
 * its carrier and is used up when the carrier reaches the gate. Each insertion lowers currentKeys
 * and lights a slot; after the last one the gate runs through three waits before it opens. Glass
 * keys add a way to lose the run, which is read from RunsLost. The helpers at the top read the
 * state of a gate from its renderers and collider.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Game.Tests.Entities.Terrain;

/// <summary>A slotted gate standing on the floor at x 10 (its key zone from 9.2 to 10.8) and keys floating at walkers' height.</summary>
public class SlottedGateTests : TerrainTest
{
    const float GateX = 10f, KeyY = 0.45f;

    static SlottedGateScript Gate(int keys) => Place<SlottedGateScript>(TerrainToys.SlottedGateId(keys), GateX, 0f);

    static SlottedKeyScript Key(float x, bool glass = false) => Place<SlottedKeyScript>(glass ? TerrainToys.GlassKeyId : TerrainToys.KeyId, x, KeyY);

    /// <summary>
    /// The slots for a gate of n keys are in allGates[n - 1]. The renderer on that group object
    /// itself is not a slot and is left out of the count.
    /// </summary>
    static int SlotsLit(SlottedGateScript gate) =>
        gate.allGates[gate.NumOfKeys - 1].GetComponentsInChildren<SpriteRenderer>().Count(r => r.GameObject != gate.allGates[gate.NumOfKeys - 1]);

    /// <summary>
    /// Both must hold: the way is clear and the gate is out of sight.
    /// </summary>
    static bool Open(SlottedGateScript gate) => !gate.myCollider.Enabled && !gate.spriteParent.GameObject.ActiveSelf;

    float Waits(SlottedGateScript gate) => gate.timeAfterLastGem + gate.timeAfterAllFlash + gate.timeToOpen;

    [Fact]
    public void WalkerCarriesAKeyInLightingASlotAndTheGateOpensAfterItsThreeWaits()
    {
        var gate = Gate(1);
        var key = Key(13f);
        var walker = Walker(15f, 0f);
        Play();
        while (!key.pickedUp) Steps(1);
        // The key becomes a child of the walker, which is how it travels along to the gate.
        Assert.Same(walker.Transform, key.Transform.Parent);
        Assert.Same(walker.GameObject, key.grabbedBy);
        Assert.Equal(1, Count(SlottedKeyScript.CollectSound));

        while (gate.currentKeys > 0) Steps(1);
        Assert.Equal(1, SlotsLit(gate));
        Assert.Equal(1, Count(SlottedGateScript.InsertSound));
        Assert.False(key.spriteParent.GameObject.ActiveSelf);
        Assert.Null(key.grabbedBy);

        // Checking 0.1 s before and 0.1 s after the sum of the waits shows that all three are
        // served in full.
        Seconds(Waits(gate) - 0.1f);
        Assert.False(Open(gate));
        Seconds(0.2f);
        Assert.True(Open(gate));
        Assert.Equal(1, Count(SlottedGateScript.OpenSound));
    }

    /// <summary>Keys lying far off, for a carrier to take.</summary>
    static List<SlottedKeyScript> Keys(int count) => Enumerable.Range(0, count).Select(i => Key(30f + i)).ToList();

    /// <summary>The carrier takes the keys, which then hang under it as carried keys do.</summary>
    static void Carry(EntityScript carrier, List<SlottedKeyScript> keys)
    {
        // Calls the touch handler directly, so the carrier need not walk to keys that lie at 30
        // and beyond.
        foreach (var key in keys) key.OnMechanicOverlapEnter(carrier.myCollider);
    }

    [Fact]
    public void ThreeKeyGateLightsASlotPerKeyFlashesThemAndOpensAfterTheWaits()
    {
        var gate = Gate(3);
        var carrier = Standing(15f);
        var keys = Keys(3);
        Play();
        Carry(carrier, keys);
        // The keys move along as children of the carrier, so a single jump and one step are enough
        // to insert all three.
        carrier.Transform.Position = new Vector3(GateX + 1.2f, 0f, 0f);
        Steps(1);
        Assert.Equal(3, SlotsLit(gate));
        Assert.Equal(0, gate.currentKeys);
        // The extra 0.05 s carries through the later waits, so each check falls just after its
        // stage begins: first the slot lights, then the gate's own animation, then the opening.
        Seconds(gate.timeAfterLastGem + 0.05f);
        foreach (var light in gate.allGates[2].GetComponentsInChildren<Engine.Animation.Animator>())
            Assert.Equal(TerrainAnimators.Activate, light.GetCurrentAnimatorStateInfo(0).Name);
        Seconds(gate.timeAfterAllFlash);
        Assert.Equal(TerrainAnimators.Activate, gate.myAnimator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(Open(gate));
        Seconds(gate.timeToOpen);
        Assert.True(Open(gate));
    }

    [Fact]
    public void OneKeyGateSkipsTheFlashButStillWaitsForIt()
    {
        var gate = Gate(1);
        var carrier = Standing(15f);
        var keys = Keys(1);
        Play();
        Carry(carrier, keys);
        carrier.Transform.Position = new Vector3(GateX + 1.2f, 0f, 0f);
        Steps(1);
        Seconds(gate.timeAfterLastGem + 0.05f);
        var light = gate.allGates[0].GetComponentInChildren<Engine.Animation.Animator>();
        // With a single key the slot light stays idle, but the time for the flash still passes
        // before the gate opens.
        Assert.Equal(TerrainAnimators.Idle, light.GetCurrentAnimatorStateInfo(0).Name);
        // Together with the 0.05 s already spent this ends 0.1 s before the full wait, and the
        // next 0.2 s ends 0.1 s after it.
        Seconds(gate.timeAfterAllFlash + gate.timeToOpen - 0.15f);
        Assert.False(Open(gate));
        Seconds(0.2f);
        Assert.True(Open(gate));
    }

    [Fact]
    public void TwoKeysBroughtToAOneKeyGateAreBothInsertedAndOpenItTwice()
    {
        var gate = Gate(1);
        var carrier = Standing(15f);
        var keys = Keys(2);
        Play();
        Carry(carrier, keys);
        carrier.Transform.Position = new Vector3(GateX + 1.2f, 0f, 0f);
        Steps(1);
        // The count is not held at zero: two keys take it 1, 0, -1, and two opening sounds follow.
        Assert.Equal(-1, gate.currentKeys);
        Assert.Equal(2, Count(SlottedGateScript.InsertSound));
        Seconds(Waits(gate) + 0.1f);
        Assert.Equal(2, Count(SlottedGateScript.OpenSound));
    }

    [Fact]
    public void StunnedEnemyCannotPickAKeyUpAndOneStunnedWhileCarryingDropsItWhereItStands()
    {
        var key = Key(13f);
        var walker = Standing(15f);
        Play();
        walker.SetStun(null, DamageTypes.Normal, false, 0f);
        // Keeps the walker stunned for the rest of the test, so it cannot recover while it is
        // standing on the key.
        walker.MaxTimeInStun = 100f;
        walker.Transform.Position = new Vector3(13f, 0f, 0f);
        Steps(3);
        Assert.False(key.pickedUp);

        var carrier = Standing(16f);
        Steps(1);
        key.OnMechanicOverlapEnter(carrier.myCollider);
        Assert.True(key.pickedUp);
        // Moved after picking the key up, so the place of the drop shows that the carrier's
        // position is used and not the pickup point.
        carrier.Transform.Position = new Vector3(17.5f, 0f, 0f);
        carrier.SetStun(null, DamageTypes.Normal, false, 0f);
        Steps(1);
        Assert.False(key.pickedUp);
        Assert.Same(key.originalParent, key.Transform.Parent);
        Assert.Equal(new Vector3(17.5f, 0f, 0f), key.Transform.Position);
        // The collider has to be on again, or nobody could pick the dropped key up.
        Assert.True(key.myCollider.Enabled);
        Assert.Equal(0, RunsLost);
    }

    [Fact]
    public void EnemyTouchingALyingGlassKeyBreaksItAndTheRunIsLostAtOnce()
    {
        var key = Key(13f, glass: true);
        var walker = Standing(15f);
        Play();
        walker.Transform.Position = new Vector3(13f, 0f, 0f);
        Steps(1);
        Assert.Equal(1, RunsLost);
        Assert.False(key.spriteParent.GameObject.ActiveSelf);
        // The key breaks at the touch and is not taken first, so it has no carrier when the run is
        // lost.
        Assert.False(key.pickedUp);
    }

    [Fact]
    public void HeroCarryingAGlassKeyThatIsHurtLosesTheRunAtTheNextStep()
    {
        var key = Key(13f, glass: true);
        var hero = Hero(new Vector2(13f, KeyY), h => h.gravityEnabled = false);
        Play();
        Steps(1);
        Assert.True(key.pickedUp);
        // The key remembers the hero's health at pickup; a later drop below this value is what
        // gives the injury away.
        Assert.Equal(FullHealth, key.playerHealth);
        Steps(3);
        Assert.Equal(0, RunsLost);
        hero.myHealth.currentHealth--;
        // Nothing happens when the health changes; the key notices on its own next step.
        Assert.Equal(0, RunsLost);
        Steps(1);
        Assert.Equal(1, RunsLost);
        Steps(3);
        // The loss is reported once, although the health stays below the remembered value.
        Assert.Equal(1, RunsLost);
    }

    [Fact]
    public void CarriedKeyCirclesItsCarrier()
    {
        var key = Key(13f);
        var carrier = Standing(16f);
        Play();
        key.OnMechanicOverlapEnter(carrier.myCollider);
        // The carrier stands still, so this centre stays valid for the whole test: the key must
        // change position yet keep its distance from it.
        var centre = carrier.Transform.Position + key.rotateAdjust;
        float distance = Vector3.Distance(key.Transform.Position, centre);
        var before = key.Transform.Position;
        Steps(10);
        Assert.NotEqual(before, key.Transform.Position);
        Near(distance, Vector3.Distance(key.Transform.Position, centre));
    }

    [Fact]
    public void ResetShowsTheGateWithItsSlotsOutAndPutsKeysBackAGlassOneBlue()
    {
        var gate = Gate(2);
        var key = Key(13f, glass: true);
        var carrier = Standing(15f);
        Play();
        key.OnMechanicOverlapEnter(carrier.myCollider);
        // Uses up one of the two slots, so the reset that comes with build mode has a count and a
        // lit slot to put back.
        gate.InsertKey();
        EnterBuildMode();
        Assert.Equal(2, gate.currentKeys);
        Assert.Equal(0, SlotsLit(gate));
        Assert.True(gate.allGates[1].ActiveSelf);
        // Just the group that matches the gate's two keys is shown; those for one and three keys
        // stay hidden.
        Assert.False(gate.allGates[0].ActiveSelf || gate.allGates[2].ActiveSelf);
        Assert.Same(key.originalParent, key.Transform.Parent);
        Assert.False(key.pickedUp);
        Assert.Equal(new Engine.Color(0f, 0f, 1f, 1f), key.spriteParent.GetComponentInChildren<SpriteRenderer>().Color);
    }
}
