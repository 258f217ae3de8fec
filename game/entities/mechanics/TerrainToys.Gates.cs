/*
 * Builds the number-painted gate and switch, the slotted gates and their keys, and registers a
 * builder for each under its id. The register methods only hand builders to Toy; a builder makes a
 * root with its box, hangs pictures under a "Sprites" child, and wires both into the script
 * component that runs the toy. That component is added before its detector, because the detector
 * takes it as an argument. Gate and switch pictures are lists indexed by the same numbers, and the
 * slotted gates share one builder that differs by key count.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;

public static partial class TerrainToys
{
    public const string GateId = "MechanicalGate", SwitchId = "MechanicalSwitch";
    public const string SlottedGateIdPrefix = "SlottedGate_", KeyId = "SlottedKey", GlassKeyId = "GlassKey";
    public static readonly Vector2 GateSize = new(0.5f, 3f);
    /// <summary>
    /// One unit of travel takes ten physics steps, so changing the step rate changes how fast gates
    /// move.
    /// </summary>
    public const float GateSpeed = 0.1f;                   // world units per physics step
    public const float SwitchWidth = 1f;
    public static readonly Vector2 SlottedGateSize = new(1f, 3f);
    public const float KeySize = 0.5f;

    public static string SlottedGateId(int keys) => SlottedGateIdPrefix + keys;

    static void RegisterGates()
    {
        Toy(GateId, BuildGate);
        Toy(SwitchId, BuildSwitch);
    }

    static void RegisterSlottedGates()
    {
        // The upper bound matches the three doors BuildSlottedGate makes; a gate registered for 4
        // keys would match no door and show none.
        for (int keys = 1; keys <= 3; keys++)
        {
            // The lambdas capture a variable, not its value: without this copy they would all
            // share the loop's counter, which is 4 once the loop has ended.
            int n = keys;
            Toy(SlottedGateId(n), () => BuildSlottedGate(n));
        }
        Toy(KeyId, () => BuildKey(KeyId, false));
        Toy(GlassKeyId, () => BuildKey(GlassKeyId, true));
    }

    /// <summary>
    /// Calls paint with 0 up to the last index of NumberColors, so entry i is the picture for
    /// colour i. The builders show entry 0 at first and so need at least one colour.
    /// </summary>
    static List<Sprite> NumberPictures(Func<int, Sprite> paint) =>
        Enumerable.Range(0, TerrainToyPictures.NumberColors.Length).Select(paint).ToList();

    /// <summary>
    /// A gate bar whose position is its centre. Unturned it slides to the left; turned 90° (lying) it sinks
    /// and rises, turned 180° or 270° the other way. Characters and walls stop it.
    /// </summary>
    static GameObject BuildGate()
    {
        var root = Root("MechanicalGate", Layers.DefaultNumber, Tags.MechanicalGate, GateSize, Vector2.Zero, false);
        var sprites = Child(root.Transform, "Sprites", Vector2.Zero);
        var gate = root.AddComponent<MechanicalGateScript>();
        gate.spriteParent = sprites.Transform;
        gate.gateSprites = NumberPictures(TerrainToyPictures.Gate);
        Picture(sprites.Transform, "Picture", Vector2.Zero, gate.gateSprites[0], GateSize);
        gate.gateOpenSpeed = gate.gateCloseSpeed = GateSpeed;
        gate.collisionLayers = Layers.DefaultMask | Characters;
        gate.currentFacing = Facing.left;
        StandStill(gate);
        return root;
    }

    /// <summary>A flat switch whose position is the middle of its foot; characters walk over it and hold it down.</summary>
    static GameObject BuildSwitch()
    {
        var root = Root("MechanicalSwitch", DetectorLayer, Tags.Mechanic, new Vector2(SwitchWidth, 0.4f), new Vector2(0f, 0.2f), true);
        var sprites = Child(root.Transform, "Sprites", Vector2.Zero);
        var button = root.AddComponent<MechanicalSwitchScript>();
        button.spriteParent = sprites.Transform;
        button.switchSprites = NumberPictures(TerrainToyPictures.Switch);
        Picture(sprites.Transform, "Picture", Vector2.Zero, button.switchSprites[0], new Vector2(SwitchWidth, 0.375f));
        // The zone is 0.8 wide on a plate 1 wide, leaving 0.1 at either end that does not press
        // it, and reaches from the foot to 0.5 above it.
        button._MechanicOverlap = Detector(root.Transform, "Plate Zone", new Vector2(0f, 0.25f), new Vector2(SwitchWidth * 0.8f, 0.5f), button);
        button.myAnimator = AddAnimator(root, TerrainAnimators.Switch);
        button.currentFacing = Facing.left;
        StandStill(button);
        return root;
    }

    /// <summary>
    /// A door standing on its position, drawn in one picture per key count (entry i with i + 1 slots,
    /// its gems as children); the key zone around it takes the keys its carriers bring.
    /// </summary>
    static GameObject BuildSlottedGate(int keys)
    {
        var centre = new Vector2(0f, SlottedGateSize.Y / 2f);
        var root = Root(SlottedGateId(keys), Layers.DefaultNumber, Tags.Mechanic, SlottedGateSize, centre, false);
        var sprites = Child(root.Transform, "Sprites", centre);
        var gate = root.AddComponent<SlottedGateScript>();
        gate.spriteParent = sprites.Transform;
        gate.allGates = new GameObject[3];
        // Every door is built whatever the key count, and only the one with that many slots is
        // left active. For keys = 2, entry 1 shows and entries 0 and 2 stay hidden.
        for (int i = 0; i < gate.allGates.Length; i++)
        {
            int slots = i + 1;
            var door = Picture(sprites.Transform, "Door " + slots, Vector2.Zero, TerrainToyPictures.SlottedGate(slots), SlottedGateSize);
            for (int s = 0; s < slots; s++)
            {
                // Gems hang under their own door, so hiding a door hides its gems too; each starts
                // inactive.
                var gem = Picture(door.Transform, "Slot " + (s + 1), new Vector2(0f, TerrainToyPictures.SlotY(slots, s)), TerrainToyPictures.SlotLight(),
                    new Vector2(0.4f, 0.4f), PictureOrder + 1);
                AddAnimator(gem.GameObject, TerrainAnimators.SlotLight);
                gem.GameObject.SetActive(false);
            }
            door.GameObject.SetActive(slots == keys);
            gate.allGates[i] = door.GameObject;
        }
        gate.NumOfKeys = gate.currentKeys = keys;
        gate.timeAfterLastGem = 0.3f;
        gate.timeAfterAllFlash = 0.6f;
        // The zone is 1.6 wide around a solid door 1 wide, so it reaches 0.3 past each face, where
        // a carrier stopped by the door can still be found.
        gate._MechanicOverlap = Detector(root.Transform, "Key Zone", centre, SlottedGateSize + new Vector2(0.6f, 0f), gate);
        gate.myAnimator = AddAnimator(root, TerrainAnimators.SlottedGate);
        gate.currentFacing = Facing.left;
        StandStill(gate);
        return root;
    }

    /// <summary>A key gem floating at its position; its own trigger box is its detector.</summary>
    static GameObject BuildKey(string name, bool glass)
    {
        // This box is also the detector, so KeySize sets the key's reach as well as its picture.
        // Plain and glass keys differ here only in name and isGlass.
        var root = Root(name, DetectorLayer, Tags.Mechanic, new Vector2(KeySize, KeySize), Vector2.Zero, true);
        var key = root.AddComponent<SlottedKeyScript>();
        key._MechanicOverlap = RootDetector(root, key);
        var sprites = Child(root.Transform, "Sprites", Vector2.Zero);
        key.spriteParent = sprites.Transform;
        Picture(sprites.Transform, "Picture", Vector2.Zero, TerrainToyPictures.Key(), new Vector2(KeySize, KeySize), PictureOrder + 3);
        key.isGlass = glass;
        key.rotateSpeed = 4f;
        key.currentFacing = Facing.left;
        StandStill(key);
        return root;
    }
}
