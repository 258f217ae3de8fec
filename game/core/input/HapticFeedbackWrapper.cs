public enum HapticFeedbackTypes
{
    LIGHT = 0,
    MEDIUM = 1,
    HEAVY = 2,
}

/// <summary>The one haptics entry point. Desktop has no haptics, so a request does nothing.</summary>
public static class HapticFeedbackWrapper
{
    public static void StartFeedback(HapticFeedbackTypes type) { }
}
