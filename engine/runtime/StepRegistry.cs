namespace Engine;

/// <summary>
/// The members one world system steps every frame (its animators, skeletons, directors, videos or
/// tweens). Members join and leave at any time, from their own steps too: a pass walks the members as
/// they stood when it began, so one that leaves during a pass never makes the next one be skipped,
/// and one that joins is stepped from the next pass on. A pass allocates nothing; the list of the
/// pass is rebuilt in place only after the members changed.
/// </summary>
public sealed class StepRegistry<T> where T : class
{
    readonly List<T> members = new();
    T[] pass = Array.Empty<T>();
    int passCount;
    bool changed;
    int passesRunning;

    public int Count => members.Count;

    /// <summary>The members now, joiners of the running pass included.</summary>
    public IReadOnlyList<T> Members => members;

    /// <summary>False when it was a member already (a member is stepped once a pass).</summary>
    public bool Add(T member)
    {
        if (member == null || members.Contains(member)) return false;
        members.Add(member);
        changed = true;
        return true;
    }

    public bool Remove(T member)
    {
        if (member == null || !members.Remove(member)) return false;
        changed = true;
        return true;
    }

    /// <summary>Drops every member that matches in one sweep (tweens that finished this frame).</summary>
    public void RemoveWhere(Predicate<T> leaves)
    {
        if (members.RemoveAll(leaves) > 0) changed = true;
    }

    /// <summary>
    /// Steps every member of this pass. A member that throws is logged as "<paramref name="what"/> on its
    /// object" and handed to <paramref name="onFault"/>; the others still step.
    /// </summary>
    public void StepAll(Action<T> step, string what, Action<T> onFault = null)
    {
        if (changed) Refresh();
        var members = pass.AsSpan(0, passCount);
        passesRunning++;
        try
        {
            foreach (var member in members)
            {
                try { step(member); }
                catch (Exception e)
                {
                    Log.Exception(e, member is Component c ? $"{what} on {c.GameObject?.Name}" : $"{what} step");
                    onFault?.Invoke(member);
                }
            }
        }
        finally { passesRunning--; }
    }

    void Refresh()
    {
        changed = false;
        // A pass started from inside a step must not rebuild the array the outer pass is walking.
        if (passesRunning > 0 || pass.Length < members.Count) pass = new T[Math.Max(members.Count, pass.Length * 2)];
        members.CopyTo(pass);
        // Members that left are not kept alive by the old tail.
        if (passCount > members.Count) Array.Clear(pass, members.Count, passCount - members.Count);
        passCount = members.Count;
    }
}
