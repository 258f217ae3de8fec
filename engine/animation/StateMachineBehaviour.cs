namespace Engine.Animation;

/// <summary>
/// Code attached to an animator state: told when the state is entered, on every animator step while it
/// plays, and when it is left. The controller holds the designer's instance; each animator runs its own
/// copy so per-character fields are not shared between copies of a prefab.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>
    /// The copy an animator runs: a fresh instance with the designer's public fields copied as
    /// Instantiate copies a component's (lists duplicated), so run-time state is never shared.
    /// </summary>
    protected internal virtual StateMachineBehaviour CreateInstance()
    {
        var type = GetType();
        if (type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) == null)
            return (StateMachineBehaviour)MemberwiseClone();
        var copy = (StateMachineBehaviour)Activator.CreateInstance(type, nonPublic: true)!;
        ObjectCloner.CopyFields(this, copy, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));
        return copy;
    }
}

/// <summary>What a layer is playing: which state, how far into it and how long it lasts.</summary>
public readonly struct AnimatorStateInfo
{
    readonly AnimatorState state;
    readonly string layerName;

    internal AnimatorStateInfo(AnimatorState state, string layerName, float normalizedTime, float length, float speed)
    {
        this.state = state;
        this.layerName = layerName;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
    }

    /// <summary>The state's name, or empty when the layer plays nothing.</summary>
    public string Name => state?.Name ?? "";
    /// <summary>Loops completed plus the fraction of the current one; keeps growing past 1 for a clip that plays once.</summary>
    public float NormalizedTime { get; }
    /// <summary>Seconds one pass of the state takes at its current speed.</summary>
    public float Length { get; }
    public float Speed { get; }
    public bool Loop => state?.Clip?.Loop ?? false;

    /// <summary>True for the state's name or its "Layer.State" full path.</summary>
    public bool IsName(string name) => state != null && (name == state.Name || name == layerName + "." + state.Name);

    public bool IsTag(string tag) => state != null && state.Tag == tag;
}
