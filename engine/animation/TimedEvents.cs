namespace Engine.Animation;

/// <summary>Finds the events a playhead passed in one step, for animator clips and skeletal animations alike.</summary>
internal static class TimedEvents
{
    /// <summary>A frame longer than a few loops still calls each event a bounded number of times.</summary>
    const int MaxLoopsPerStep = 4;

    /// <summary>
    /// Calls the events (sorted by time) passed while going from one time to another. Each loop of a
    /// looping timeline calls them again; with includeStart an event at the very start time runs too.
    /// </summary>
    public static void Fire<T>(IReadOnlyList<T> events, Func<T, float> timeOf, float length, bool loop,
        float fromSeconds, float toSeconds, bool includeStart, Action<T> fire)
    {
        if (events.Count == 0 || toSeconds <= fromSeconds && !includeStart) return;
        if (length <= 0f)
        {
            if (includeStart)
                for (int i = 0; i < events.Count; i++) fire(events[i]);
            return;
        }
        if (!loop)
        {
            FireWindow(events, timeOf, fromSeconds, toSeconds, includeStart, fire);
            return;
        }
        int firstLoop = (int)MathF.Floor(fromSeconds / length);
        int lastLoop = Math.Min((int)MathF.Floor(toSeconds / length), firstLoop + MaxLoopsPerStep);
        for (int n = firstLoop; n <= lastLoop; n++)
            FireWindow(events, timeOf, fromSeconds - n * length, toSeconds - n * length, n > firstLoop || includeStart, fire);
    }

    static void FireWindow<T>(IReadOnlyList<T> events, Func<T, float> timeOf, float lo, float hi, bool inclusiveLow, Action<T> fire)
    {
        for (int i = 0; i < events.Count; i++)
        {
            float t = timeOf(events[i]);
            if ((t > lo || inclusiveLow && t >= lo) && t <= hi) fire(events[i]);
        }
    }
}
