using System.Numerics;
using Engine.Physics;

/// <summary>What the leaping and dodging walkers look for, and how steep a wall they meet is.</summary>
public static class LeaperSenses
{
    /// <summary>The hero, or an enemy the hero set off (other toys treat it like the hero).</summary>
    public static bool HeroOrSetOff(Collider2D collider)
    {
        if (!collider) return false;
        if (collider.CompareTag(Tags.Player)) return true;
        var enemy = EntityScript.EntityOf(collider) as EnemyScript;
        return enemy && enemy.playerTriggered;
    }

    /// <summary>Degrees between a surface normal and straight up.</summary>
    public static float AngleFromUp(Vector2 normal)
    {
        float length = normal.Length();
        if (length <= 0f) return 0f;
        return MathF.Acos(Math.Clamp(normal.Y / length, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>A wall the mover cannot walk up: steeper than its slope limit.</summary>
    public static bool TooSteep(RaycastHit2D hit, CharacterController2D mover) =>
        AngleFromUp(hit.Normal) > (mover ? mover.slopeLimit : 0f);
}
