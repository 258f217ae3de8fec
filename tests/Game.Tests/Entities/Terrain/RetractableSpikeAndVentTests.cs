/*
 * Checks the timing and the touch of a retractable spike and of a flame vent. Spike tests start an
 * extension by handing a collider to its detect area or by calling ShowSpike, then read the height
 * of its sprite. Vent tests set the flare and cooldown times before Play and read the height of
 * its box collider as time passes. Touch tests put an entity on the hazard and look at its health,
 * element, or death and stun flags.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Entities.Terrain;

/// <summary>A retractable spike with its base's top left end at (10, 0), and a flame vent on the floor at x 20.</summary>
public class RetractableSpikeAndVentTests : TerrainTest
{
    const float SpikeX = 10f, VentX = 20f;

    static DamageTerrainScript Spike() => Place<DamageTerrainScript>(TerrainToys.RetractableSpikeId, SpikeX, 0f);

    /// <summary>
    /// Reads 0 when the spike is in and 0.5 when it is fully out.
    /// </summary>
    static float SpikeOut(DamageTerrainScript spike) => spike.spriteParent.LocalPosition.Y;

    [Fact]
    public void TwoQuickTriggersExtendTheSpikeOnceAndANewOneCountsOnlyOnceItIsInAgain()
    {
        var spike = Spike();
        Play();
        Seconds(0.6f);
        Near(0f, SpikeOut(spike));
        var zone = spike.detectArea;
        // The walker stands at 4, well away from the spike at 10, so the zone is set off just by
        // the direct calls.
        var walkerBox = Standing(4f).GetComponent<Collider2D>();
        zone.HandleTriggerEnter(walkerBox);
        // A second trigger during the delay must not be stored up; if it were, the spike would be
        // active again when the test later expects it to be in and idle.
        zone.HandleTriggerEnter(walkerBox);
        Seconds(spike.delayBeforeExtend + 0.55f);
        Near(0.5f, SpikeOut(spike));
        Assert.False(spike.isRetracted);

        // Out: a trigger now starts nothing, and the spike goes in after its wait.
        zone.HandleTriggerEnter(walkerBox);
        Seconds(spike.waitTime + 0.6f);
        Assert.True(spike.isRetracted);
        Near(0f, SpikeOut(spike), 0.01f);
        // This flag shuts out new triggers while a cycle runs. It is clear again here, so the next
        // trigger is accepted at once.
        Assert.False(spike.spikeActivated);

        zone.HandleTriggerEnter(walkerBox);
        Assert.True(spike.spikeActivated);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnyEntityButTheHeroTouchingTheSpikeDiesWhetherItIsOutOrIn(bool spikeOut)
    {
        var spike = Spike();
        var walker = Standing(4f);
        Play();
        if (spikeOut)
        {
            spike.ShowSpike(null);
            Seconds(1f);
        }
        else Seconds(0.6f);
        Near(spikeOut ? 0.5f : 0f, SpikeOut(spike), 0.01f);
        // The walker is moved in after the spike has settled, so the touch happens in a known
        // state, and one step is enough for it to be noticed.
        walker.Transform.Position = new Vector3(SpikeX + 0.5f, 0f, 0f);
        Steps(1);
        Assert.True(walker.isDead);
    }

    [Fact]
    public void HeroTouchingTheSpikeIsHurtNotKilled()
    {
        Spike();
        // Gravity is off so that the hero stays where it is put and loses health to the spike
        // alone.
        var hero = Hero(new Vector2(4f, 0.5f), h => h.gravityEnabled = false);
        hero.GetComponent<HealthScript>().Vulnerabilities = DamageTypes.Spikey;
        Play();
        hero.Transform.Position = new Vector3(SpikeX + 0.5f, 0.5f, 0f);
        Steps(1);
        // The hit costs one health point, where other entities die from the same touch.
        Assert.Equal(FullHealth - 1, hero.myHealth.currentHealth);
        Assert.False(hero.isDead);
    }

    // ---- flame vent ----

    static FlameVent Vent(float flare = 2f, float cooldown = 3f)
    {
        var vent = Place<FlameVent>(TerrainToys.FlameVentId, VentX, 0f);
        vent.TimeGeyserIsActive = flare;
        vent.cooldownTime = cooldown;
        // With no delay, the first flare starts with play, so times in the tests can be counted
        // from there.
        vent.delayBeforeActivate = 0f;
        return vent;
    }

    /// <summary>
    /// The collider's height stands for the flame's height; the cast throws if the vent's collider
    /// is not a box.
    /// </summary>
    static float Column(FlameVent vent) => ((BoxCollider2D)vent.myCollider).Size.Y;

    [Fact]
    public void FlameRisesForHalfTheFlareSinksForTheOtherHalfAndRestsForTheCooldownInTurn()
    {
        var vent = Vent();
        Play();
        var heights = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            Seconds(0.1f);
            // Sample i is taken at (i + 1) / 10 s, so index 14 is 1.5 s. A disabled collider
            // counts as 0 because it may still hold its last size.
            heights.Add(vent.myCollider.Enabled ? Column(vent) : 0f);
        }
        // Each 0.1 s from 0.1 to 6 s: up to the full 3 at 1 s, down to nothing at 2 s, off until 5 s, then again.
        Near(1.5f, heights[4], 0.1f);
        Near(3f, heights[9], 0.1f);
        Near(1.5f, heights[14], 0.1f);
        // Indices 20 to 48 cover 2.1 s to 4.9 s, which leaves out the samples at the exact ends of
        // the cooldown.
        Assert.All(heights.GetRange(20, 29), h => Assert.Equal(0f, h));
        // The cycle steps frame by frame, so each flare starts a few frames after the last one's cooldown.
        Near(1.5f, heights[54], 0.25f);
        // Flares begin at about 0 s and 5 s, so the loop starts twice within the 6 s watched.
        Assert.Equal(2, Count(FlameVent.LoopSound));
        Assert.Equal(2, Log.Entries.Count(e => e.Message == "Playing flame loop"));
        // The pieces, stacked from the foot's middle, reach the top of the column.
        Near(Column(vent), vent.MidSectionSprite.Size.Y + vent.BottomSectionSprite.Size.Y / 2f + vent.TopSectionSprite.Size.Y);
    }

    /// <summary>
    /// The middle starts halfway up the bottom piece, so just half of the bottom adds to the
    /// height. A column of 4 is 0.5 + 2.5 + 1. In a column of 1 the bottom shrinks to 0.5, and the
    /// 0.75 left over is split evenly into 0.375 and 0.375.
    /// </summary>
    [Theory]
    [InlineData(4f, 1f, 2.5f, 1f)]
    [InlineData(1f, 0.5f, 0.375f, 0.375f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void FlamePiecesStackFromTheFootsMiddle(float column, float bottom, float middle, float top)
    {
        var vent = Vent();
        vent.SetSpriteSizes(column);
        Near(bottom, vent.BottomSectionSprite.Size.Y);
        Near(middle, vent.MidSectionSprite.Size.Y);
        Near(top, vent.TopSectionSprite.Size.Y);
        Near(1f, vent.MidSectionSprite.Size.X);
        Near(bottom / 2f, vent.MidSectionSprite.Transform.LocalPosition.Y);
        Near(bottom / 2f + middle, vent.TopSectionSprite.Transform.LocalPosition.Y);
    }

    [Fact]
    public void FlameStandsStillWhilePlayIsPaused()
    {
        var vent = Vent();
        Play();
        // Half a second is inside the rising first second of the 2 s flare, so after the pause the
        // column must grow and not sink.
        Seconds(0.5f);
        float height = Column(vent);
        PausableTime.PausableFixedDeltaTimeScale = 0f;
        Steps(20);
        Assert.Equal(height, Column(vent));
        PausableTime.PausableFixedDeltaTimeScale = 1f;
        Steps(5);
        Assert.True(Column(vent) > height);
    }

    [Fact]
    public void WindPutsTheFlameOutAtOnceAndItFlaresAgainAfterTheCooldown()
    {
        var vent = Vent();
        Play();
        Seconds(0.5f);
        Assert.True(vent.HandleElement(ElementTypes.Wind, null));
        // The sprites collapse within the call itself, while the collider is given two steps to
        // switch off.
        Near(0f, vent.MidSectionSprite.Size.Y);
        Steps(2);
        Assert.False(vent.myCollider.Enabled);
        // 2.9 s is still inside the 3 s cooldown counted from the wind; the 0.5 s that follows
        // goes past it into a new flare.
        Seconds(2.9f);
        Assert.False(vent.myCollider.Enabled);
        Seconds(0.5f);
        Assert.True(vent.myCollider.Enabled);
        Assert.True(Column(vent) > 0f);
    }

    [Fact]
    public void WindDuringTheCooldownPutsTheVentOutForTheRun()
    {
        var vent = Vent();
        Play();
        // The flare ended at 2 s and the cooldown lasts until 5 s, so the wind arrives while no
        // flame is burning.
        Seconds(2.5f);
        vent.HandleElement(ElementTypes.Wind, null);
        // Runs to 8.5 s, well past the 5 s at which the next flare would be due, so one loop sound
        // proves that it never came.
        Seconds(6f);
        Assert.False(vent.myCollider.Enabled);
        Assert.Equal(1, Count(FlameVent.LoopSound));
        Assert.False(vent.HandleElement(ElementTypes.Fire, null));
    }

    /// <summary>The protected character, which flames stun or kill.</summary>
    DreamerScript Dreamer(float x) => Toy<DreamerScript>(new Vector2(x, 0.45f), machine: false,
        setup: d => d.MaxTimeInStun = 100f, layer: Layers.NPCNumber, tag: Tags.NPC);

    [Fact]
    public void ProtectedCharacterIsKilledByTheFirstFlameAsAnyStunKillsIt()
    {
        Vent(flare: 1f, cooldown: 0.5f);
        var dreamer = Dreamer(VentX);
        Play();
        Seconds(0.3f);
        Assert.True(dreamer.isDead);
        // The helper gives the character a stun limit of 100 s, so a stun could not have run out
        // unseen; death took its place.
        Assert.False(dreamer.IsStunned);
    }

    [Fact]
    public void EntityThatCanBurnCatchesFireInsteadAndOneThatCannotIsLeftAlone()
    {
        Vent();
        var flammable = Standing(VentX);
        flammable.isFlamable = true;
        // Stands over the same flame as the first walker, so the flammable flag is what sets the
        // two results apart.
        var other = Standing(VentX + 0.2f);
        Play();
        Seconds(0.5f);
        Assert.Equal(ElementTypes.Fire, flammable.currentElement);
        Assert.False(flammable.IsStunned);
        Assert.Equal(ElementTypes.Base, other.currentElement);
        Assert.False(other.IsStunned || other.isDead);
    }
}
