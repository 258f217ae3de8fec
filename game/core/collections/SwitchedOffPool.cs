using Engine;

/// <summary>Pools of objects switched off when idle: the last idle member is the one handed out next.</summary>
public static class SwitchedOffPool
{
    /// <summary>The last switched-off member of the pool, dropping destroyed ones on the way; none when all are busy.</summary>
    public static T LastSwitchedOff<T>(List<T> pool) where T : Component
    {
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            var member = pool[i];
            if (!member)
            {
                pool.RemoveAt(i);
                continue;
            }
            if (!member.GameObject.ActiveSelf) return member;
        }
        return null;
    }
}
