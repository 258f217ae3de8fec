/*
 * Builds the prefabs for the spike strips, the single retractable spike and the flame vent.
 * RegisterSpikes passes each builder to Toy, which wraps it in a prefab factory that writes the
 * mechanic id onto the finished root. A builder makes the root with its trigger box, adds the
 * entity script, then hangs pictures, a solid base and detection zones around it. The script has
 * to exist before the zones, since each one stores it as the entity it reports to.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;

public static partial class TerrainToys
{
    /// <summary>
    /// Each id doubles as the asset name and the end of the prefab path, so "Spikes" is loaded from
    /// "Toys/Spikes".
    /// </summary>
    public const string SpikesId = "Spikes", PopSpikesId = "PopSpikes", RetractableSpikeId = "RetractableSpike", FlameVentId = "FlameVent";
    public const int SpikeStripUnits = 2;                  // world units wide
    public const float SpikeHeight = 0.5f;                 // drawn height of spikes that are out
    public const float BaseHeight = 0.5f;                  // the solid base under spikes and vents

    /// <summary>
    /// Nothing is built here, as Toy only stores the delegates. Each builder must return a root
    /// that carries an IMechanic, because Toy sets MechanicID on it without a null check.
    /// </summary>
    static void RegisterSpikes()
    {
        Toy(SpikesId, () => BuildSpikeStrip("Spikes", retractable: false));
        Toy(PopSpikesId, () => BuildSpikeStrip("PopSpikes", retractable: true));
        Toy(RetractableSpikeId, BuildRetractableSpike);
        Toy(FlameVentId, BuildFlameVent);
    }

    /// <summary>
    /// A strip whose position is the top of its solid base: the spike picture above it carries the
    /// spike collider, a touch zone hurts, and the wider detect area sets retractable spikes off.
    /// </summary>
    static GameObject BuildSpikeStrip(string name, bool retractable)
    {
        // The box is lifted by half its height, so it spans 0 to 0.5 above the base's top.
        var root = Root(name, Layers.EnvironmentNumber, Tags.Mechanic, new Vector2(SpikeStripUnits, SpikeHeight), new Vector2(0f, SpikeHeight / 2f), true);
        PlacementRules.Add(root, ToyFooting.Ground);
        var spike = root.AddComponent<SpikeTerrain>();
        var sprites = Child(root.Transform, "Sprites", Vector2.Zero);
        spike.spriteParent = sprites.Transform;
        // The base fills -0.5 to 0 and is drawn one order above the spike row, so it covers
        // whatever part of the row is lowered behind it.
        Picture(sprites.Transform, "Base", new Vector2(0f, -BaseHeight / 2f), TerrainToyPictures.SpikeBase(), new Vector2(SpikeStripUnits, BaseHeight), PictureOrder + 1);
        spike.Solid = SolidChild(root.Transform, "Solid", new Vector2(0f, -BaseHeight / 2f), new Vector2(SpikeStripUnits, BaseHeight));

        spike.spikeTransform = Picture(sprites.Transform, "Spike Row", Vector2.Zero, TerrainToyPictures.SpikeRow(SpikeStripUnits), new Vector2(SpikeStripUnits, SpikeHeight));
        // Picture leaves its child on the default layer, so the row is moved to the detector layer
        // before it gets a trigger box.
        spike.spikeTransform.GameObject.Layer = DetectorLayer;
        var spikeBox = spike.spikeTransform.GameObject.AddComponent<BoxCollider2D>();
        // 0.05 is left free at each end of the strip. The offset below is half the height of 1, so
        // the box starts at the row's own origin and moves with it.
        spikeBox.Size = new Vector2(SpikeStripUnits - 0.1f, 1f);
        spikeBox.IsTrigger = true;
        spikeBox.Offset = new Vector2(0f, 0.5f);

        spike._MechanicOverlap = Detector(root.Transform, "Touch Zone", new Vector2(0f, 0.3f), new Vector2(SpikeStripUnits - 0.1f, 0.6f), spike);
        // At 4 wide this reaches one unit past each end of the strip and up to 1.5, while the
        // touch zone stops at 0.6.
        spike.detectArea = Detector(root.Transform, "Detect Area", new Vector2(0f, 0.75f), new Vector2(SpikeStripUnits + 2f, 1.5f), spike);
        var damage = root.AddComponent<DamageScript>();
        damage.Damage = DamageTypes.Spikey | DamageTypes.Normal;
        damage.damageValue = 1;

        // Apart from the name, this is the one setting that differs between the two strips; the
        // timings below are set on both.
        spike.needsToBeActivated = retractable;
        spike.autoRetract = true;
        spike.retractY = 0f;
        // Local heights for the row: the travel from 0 to 0.5 equals the drawn spike height, so
        // both follow SpikeHeight.
        spike.extendedY = SpikeHeight;
        spike.extendSpeed = 0.15f;
        spike.retractSpeed = 0.3f;
        spike.cooldownTime = 1.5f;
        spike.delayBeforeActivate = 0.2f;
        spike.SupressHeadBounce = true;
        spike.timeToSpread = 1f;
        spike.timeToBurn = 2f;
        spike.elementPassingMask = Layers.EnvironmentMask;
        spike.ActivateSFX = ToySounds.SpikesOut;
        spike.DeactivateSFX = ToySounds.SpikesIn;
        spike.burnOutPS = Smoke(root.Transform);
        ToyEffects.AddTo(spike, new Vector2(0f, SpikeHeight), 1f);
        StandStill(spike);
        return root;
    }

    /// <summary>One spike whose position is the left end of its base's top; it hides behind the base when in.</summary>
    static GameObject BuildRetractableSpike()
    {
        var root = Root("RetractableSpike", Layers.EnvironmentNumber, Tags.Mechanic, new Vector2(1f, SpikeHeight), new Vector2(0.5f, SpikeHeight / 2f), true);
        var spike = root.AddComponent<DamageTerrainScript>();
        // The holder is raised by SpikeHeight and the picture lowered by the same amount, so the
        // picture's origin starts level with the base's top. Change the two together.
        var holder = Child(root.Transform, "Spike", new Vector2(0.5f, SpikeHeight));
        spike.spriteParent = holder.Transform;
        Picture(holder.Transform, "Picture", new Vector2(0f, -SpikeHeight), TerrainToyPictures.BigSpike(), new Vector2(0.9f, SpikeHeight));
        // Parented to the root and not to the holder, so the base stays put when the holder moves.
        Picture(root.Transform, "Base", new Vector2(0.5f, -BaseHeight / 2f), TerrainToyPictures.SpikeBase(), new Vector2(1f, BaseHeight), PictureOrder + 1);
        SolidChild(root.Transform, "Solid", new Vector2(0.5f, -BaseHeight / 2f), new Vector2(1f, BaseHeight));
        spike._MechanicOverlap = Detector(root.Transform, "Touch Zone", new Vector2(0.5f, 0.3f), new Vector2(0.8f, 0.6f), spike);
        // Centred on the spike at x 0.5, this spans -1 to 2, one unit past either side of the
        // base.
        spike.detectArea = Detector(root.Transform, "Detect Area", new Vector2(0.5f, 0.6f), new Vector2(3f, 1.2f), spike);
        var damage = root.AddComponent<DamageScript>();
        damage.Damage = DamageTypes.Spikey | DamageTypes.Normal;
        damage.damageValue = 1;
        spike.isRetractable = true;
        spike.waitTime = 1.5f;
        spike.delayBeforeExtend = 0.2f;
        StandStill(spike);
        return root;
    }

    /// <summary>A vent whose position is the top of its nozzle: the flame collider and its pieces grow from there.</summary>
    static GameObject BuildFlameVent()
    {
        // The box has no size yet. RootDetector takes this same box as the zone, so the vent
        // touches nobody until the box is given a size.
        var root = Root("FlameVent", DetectorLayer, Tags.Mechanic, Vector2.Zero, Vector2.Zero, true);
        var vent = root.AddComponent<FlameVent>();
        vent._MechanicOverlap = RootDetector(root, vent);
        Picture(root.Transform, "Nozzle", new Vector2(0f, -BaseHeight / 2f), TerrainToyPictures.VentNozzle(), new Vector2(1f, BaseHeight), PictureOrder + 1);
        SolidChild(root.Transform, "Solid", new Vector2(0f, -BaseHeight / 2f), new Vector2(1f, BaseHeight));
        var flames = Child(root.Transform, "Flames", Vector2.Zero);
        vent.spriteParent = flames.Transform;
        // The three flame pieces also start at zero size, so no flame is drawn on a freshly built
        // vent.
        vent.BottomSectionSprite = Picture(flames.Transform, "Bottom", Vector2.Zero, TerrainToyPictures.FlameBottom(), Vector2.Zero);
        vent.MidSectionSprite = Picture(flames.Transform, "Middle", Vector2.Zero, TerrainToyPictures.FlameMiddle(), Vector2.Zero);
        vent.TopSectionSprite = Picture(flames.Transform, "Top", Vector2.Zero, TerrainToyPictures.FlameTop(), Vector2.Zero);
        var damage = root.AddComponent<DamageScript>();
        damage.Damage = DamageTypes.Fire | DamageTypes.Normal;
        damage.damageValue = 1;
        vent.TimeGeyserIsActive = 2f;
        vent.GeyserSize = 3f;
        vent.cooldownTime = 2f;
        vent.delayBeforeActivate = 0.5f;
        StandStill(vent);
        return root;
    }

    /// <summary>A puff of grey smoke, played once when something burns away.</summary>
    static ParticleSystem Smoke(Transform parent)
    {
        var smoke = Burst(parent, "Burn Out", new Vector2(0f, SpikeHeight / 2f), 16, 1.5f, 0.25f, new Color(0.45f, 0.45f, 0.45f, 0.8f), 0f);
        // Without this the smoke would puff as soon as the strip appears, since a Burst plays when
        // its object is shown.
        smoke.PlayOnAwake = false;
        return smoke;
    }
}
