/*
 * Turns floor contact into a flag that gates poll. At start the switch registers itself with the
 * matching gates, and from then on each gate reads isPressed in its own physics step, so nothing
 * is sent to a gate on press or release. The overlap callbacks change the flag, picture and sound
 * only while the entity is active.
 */
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Vantor.Level;

/// <summary>
/// A floor switch: held down while something stands on it, it holds aside every mechanical gate of its
/// number in its own level section.
/// </summary>
public class MechanicalSwitchScript : TerrainLevelMechanic
{
    public int switchID;
    public MechanicalGateScript relatedGate;
    public float switchYAdjust;
    public Color baseColor;
    public List<Sprite> switchSprites = new();
    public bool isPressed;

    public const string PressSound = "SWITCH_PRESS";

    protected override void Start()
    {
        base.Start();
        var section = GetCurrentLevelSection();
        foreach (var gateObject in GameObject.FindGameObjectsWithTag(Tags.MechanicalGate))
        {
            var gate = gateObject.GetComponent<MechanicalGateScript>();
            // Both sides may be null here, so a switch outside any section pairs with gates
            // outside any section.
            if (!gate || gate.gateID != switchID || gate.GetComponentInParent<LevelSection>(true) != section) continue;
            relatedGate = gate;
            gate.AssignSwitch(this);
        }
        MechanicalGateScript.ShowNumberPicture(spriteParent, switchSprites, switchID);
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        isPressed = false;
        PlayState(TerrainAnimators.SwitchUp);
    }

    public override void OnMechanicOverlapEnter(Collider2D other)
    {
        if (!isActive) return;
        isPressed = true;
        PlayState(TerrainAnimators.SwitchDown);
        ToySounds.Play(PressSound);
    }

    /// <summary>
    /// Exit clears the flag even if a second body remains; that body's next stay call presses the
    /// switch again, without the sound.
    /// </summary>
    public override void OnMechanicOverlapStay(Collider2D other)
    {
        if (!isActive) return;
        isPressed = true;
        PlayState(TerrainAnimators.SwitchDown);
    }

    public override void OnMechanicOverlapExit(Collider2D other)
    {
        if (!isActive) return;
        isPressed = false;
        PlayState(TerrainAnimators.SwitchGoingUp);
        ToySounds.Play(PressSound);
    }

    void PlayState(string state)
    {
        if (myAnimator) myAnimator.Play(state);
    }
}
