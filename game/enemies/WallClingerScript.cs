using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>
/// An enemy that clings to a wall, a ceiling or a floor. Its placement checks choose the side: a wall
/// check, a floor or ceiling check, and a check that the place itself is free. Every valid side check
/// attaches again, so the last one in component order decides; the place is valid only with at least one
/// side and one free-space check valid. The side sets the direction the toy looks along, the origin of
/// that look (from the lower-left corner of its one-unit cell) and how its sprites turn.
/// </summary>
public abstract class WallClingerScript : EnemyScript
{
    /// <summary>Direction of the look, written by the attachment.</summary>
    public Vector2 directionCast;
    /// <summary>Origin of the look from the toy's position, written by the attachment.</summary>
    public float castXAdjust, castYAdjust;

    List<CheckNeighbor> placementChecks;

    public override bool CheckIfPlacementValid()
    {
        placementChecks ??= GetComponents<CheckNeighbor>();
        bool side = false, free = false;
        foreach (var check in placementChecks)
        {
            if (!check.IsActiveAndEnabled || !check.MechanicIsValid()) continue;
            switch (check.myType)
            {
                case CheckNeighbor.CheckType.AtEnds:
                    // The right-hand ray found a wall: the right wall, whatever the left one found.
                    if (check.atEndsVector.Y == 1f) Attach(false, false, false, true);
                    else Attach(false, false, true, false);
                    side = true;
                    break;
                case CheckNeighbor.CheckType.Normal when check.CheckDirection.Y == -1f:
                    Attach(false, true, false, false);
                    side = true;
                    break;
                case CheckNeighbor.CheckType.Normal when check.CheckDirection.Y == 1f:
                    Attach(true, false, false, false);
                    side = true;
                    break;
                case CheckNeighbor.CheckType.AllDirection:
                    free = true;
                    break;
            }
        }
        return side && free;
    }

    /// <summary>The toy's own attachment to the side, of which exactly one flag is set.</summary>
    protected abstract void Attach(bool topAttach, bool bottomAttach, bool leftAttach, bool rightAttach);

    /// <summary>
    /// The side table: on a wall the look goes away from it and the facing stays as the wall check set
    /// it; on a ceiling or floor the sprites turn a quarter to look down or up and the toy faces left.
    /// </summary>
    protected void AttachToSide(bool topAttach, bool bottomAttach, bool leftAttach, bool rightAttach)
    {
        float turn = 0f;
        if (rightAttach) SetLook(-Vector2.UnitX, 0f, 0.5f);
        else if (leftAttach) SetLook(Vector2.UnitX, 1f, 0.5f);
        else if (topAttach)
        {
            SetLook(-Vector2.UnitY, 0.5f, 0f);
            turn = 90f;
        }
        else if (bottomAttach)
        {
            SetLook(Vector2.UnitY, 0.5f, 1f);
            turn = -90f;
        }
        if (spriteParent)
        {
            spriteParent.KillTweens();
            spriteParent.Rotation = Rotation.Euler(0f, 0f, turn);
        }
        if (topAttach || bottomAttach) FlipSprite(true, false, false, false);
    }

    void SetLook(Vector2 direction, float x, float y)
    {
        directionCast = direction;
        castXAdjust = x;
        castYAdjust = y;
    }
}
