using Engine;
using Vantor.Mechanics;

/// <summary>
/// The placement rule of a toy: whether the toy's current place is valid. Minimal until its own issue
/// lands: it probes nothing and answers valid, and holds the side results toys read.
/// </summary>
public class CheckNeighbor : MechanicCheck
{
    public enum CheckType { Normal = 0, AllDirection = 1, AtEnds = 2 }

    public CheckType myType = CheckType.Normal;
    /// <summary>The surface found below the toy at the last valid answer, which a dragged toy follows.</summary>
    public Transform placementParent;

    public override bool MechanicIsValid() => IsThisValid = true;

    /// <summary>Switches the toy's own colliders on or off around a probe; there is no probe yet.</summary>
    public void ToggleCollidersToIgnore(bool toEnabled) { }
}
