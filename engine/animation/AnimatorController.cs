namespace Engine.Animation;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>A named input of a controller, with the value it starts at and returns to on Rebind.</summary>
public sealed class AnimatorControllerParameter
{
    public string Name;
    public AnimatorControllerParameterType Type;
    public float DefaultFloat;
    public int DefaultInt;
    public bool DefaultBool;

    internal float DefaultValue => Type switch
    {
        AnimatorControllerParameterType.Float => DefaultFloat,
        AnimatorControllerParameterType.Int => DefaultInt,
        AnimatorControllerParameterType.Bool => DefaultBool ? 1f : 0f,
        _ => 0f,
    };
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test a transition needs: a bool or trigger set or clear, or a number compared with a threshold.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold);

/// <summary>A move from one state (or from any state) to a destination when its conditions and exit time allow.</summary>
public sealed class AnimatorStateTransition
{
    public AnimatorState Destination;
    public readonly List<AnimatorCondition> Conditions = new();
    /// <summary>Waits until the source state's normalized time reaches ExitTime.</summary>
    public bool HasExitTime;
    /// <summary>Normalized time of the source state; below 1 it is tested on every loop, from 1 on once.</summary>
    public float ExitTime = 1f;
    /// <summary>Cross-fade length: seconds when HasFixedDuration, else a fraction of the source state's length.</summary>
    public float Duration;
    public bool HasFixedDuration = true;
    /// <summary>Normalized time at which the destination starts.</summary>
    public float Offset;
    /// <summary>For any-state transitions: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf;

    // The conditions' parameters as indices into one parameter table, so a step compares numbers
    // instead of hashing names. A condition whose name is not the one resolved is looked up again.
    Dictionary<string, int> resolvedTable;
    string[] resolvedNames = Array.Empty<string>();
    int[] resolvedIds = Array.Empty<int>();

    /// <summary>The index in the table of the condition's parameter, -1 when it has none.</summary>
    internal int ParameterId(int condition, in AnimatorCondition c, Dictionary<string, int> table)
    {
        if (ReferenceEquals(table, resolvedTable) && condition < resolvedIds.Length && ReferenceEquals(resolvedNames[condition], c.Parameter))
            return resolvedIds[condition];
        Resolve(table);
        return resolvedIds[condition];
    }

    void Resolve(Dictionary<string, int> table)
    {
        int n = Conditions.Count;
        if (resolvedIds.Length != n)
        {
            resolvedIds = new int[n];
            resolvedNames = new string[n];
        }
        for (int i = 0; i < n; i++)
        {
            var name = Conditions[i].Parameter;
            resolvedNames[i] = name;
            resolvedIds[i] = table.TryGetValue(name ?? "", out int id) ? id : -1;
        }
        resolvedTable = table;
    }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Needs the bool or trigger to be set.</summary>
    public AnimatorStateTransition If(string parameter) => AddCondition(AnimatorConditionMode.If, 0, parameter);
    public AnimatorStateTransition IfNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0, parameter);

    public AnimatorStateTransition WithExitTime(float normalizedExitTime)
    {
        HasExitTime = true;
        ExitTime = normalizedExitTime;
        return this;
    }

    /// <summary>Cross-fades over this many seconds.</summary>
    public AnimatorStateTransition WithDuration(float seconds)
    {
        Duration = seconds;
        HasFixedDuration = true;
        return this;
    }
}

/// <summary>A state of a layer: a clip played at a speed, its outgoing transitions and its behaviours.</summary>
public sealed class AnimatorState
{
    public string Name;
    public string Tag = "";
    public AnimationClip Clip;
    public float Speed = 1f;
    /// <summary>A float parameter whose value multiplies Speed, when set.</summary>
    public string SpeedParameter;
    public readonly List<AnimatorStateTransition> Transitions = new();
    public readonly List<StateMachineBehaviour> Behaviours = new();

    public AnimatorState(string name, AnimationClip clip = null)
    {
        Name = name;
        Clip = clip;
    }

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { Destination = destination };
        Transitions.Add(t);
        return t;
    }

    public T AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        Behaviours.Add(b);
        return b;
    }

    public AnimatorState AddBehaviour(StateMachineBehaviour behaviour)
    {
        Behaviours.Add(behaviour);
        return this;
    }
}

/// <summary>One state machine of a controller; later layers override the properties earlier ones animate.</summary>
public sealed class AnimatorControllerLayer
{
    public string Name;
    public readonly List<AnimatorState> States = new();
    /// <summary>Checked before the current state's own transitions, from whatever state is playing.</summary>
    public readonly List<AnimatorStateTransition> AnyStateTransitions = new();
    /// <summary>The state the layer starts in and returns to on Rebind; the first state added unless set.</summary>
    public AnimatorState DefaultState;

    public AnimatorControllerLayer(string name) => Name = name;

    public AnimatorState AddState(string name, AnimationClip clip = null)
    {
        var s = new AnimatorState(name, clip);
        States.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorState FindState(string name)
    {
        foreach (var s in States)
            if (s.Name == name || (Name + "." + s.Name) == name) return s;
        return null;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { Destination = destination };
        AnyStateTransitions.Add(t);
        return t;
    }
}

/// <summary>
/// The state machines an animator runs, built in code by the prefab that owns it. The controller is
/// shared by every copy of the prefab; each animator keeps its own parameter values and states.
/// </summary>
public sealed class AnimatorController
{
    public string Name;
    public readonly List<AnimatorControllerParameter> Parameters = new();
    public readonly List<AnimatorControllerLayer> Layers = new();

    public AnimatorController(string name = "Controller") => Name = name;

    // Parameter name to index, shared by the animators bound while the parameters stay as they were.
    Dictionary<string, int> parameterTable;
    AnimatorControllerParameter[] tableParameters;
    string[] tableNames;

    /// <summary>
    /// Each parameter's name to its index (a repeated name to its last), as the parameters stand now.
    /// Callers only read it: animators bound to an unchanged controller share one table.
    /// </summary>
    internal Dictionary<string, int> ParameterTable()
    {
        if (parameterTable != null && tableParameters.Length == Parameters.Count)
        {
            bool same = true;
            for (int i = 0; i < Parameters.Count && same; i++)
                same = ReferenceEquals(tableParameters[i], Parameters[i]) && ReferenceEquals(tableNames[i], Parameters[i].Name);
            if (same) return parameterTable;
        }
        var table = new Dictionary<string, int>();
        for (int i = 0; i < Parameters.Count; i++) table[Parameters[i].Name] = i;
        tableParameters = Parameters.ToArray();
        tableNames = Array.ConvertAll(tableParameters, p => p.Name);
        return parameterTable = table;
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        var existing = Parameters.Find(p => p.Name == name);
        if (existing != null)
        {
            Log.Error($"Animator controller {Name} already has a parameter named {name}");
            return existing;
        }
        var p = new AnimatorControllerParameter { Name = name, Type = type };
        Parameters.Add(p);
        return p;
    }

    public AnimatorControllerLayer AddLayer(string name)
    {
        var layer = new AnimatorControllerLayer(name);
        Layers.Add(layer);
        return layer;
    }

    /// <summary>The first layer, made on first use so a one-layer controller needs no AddLayer.</summary>
    public AnimatorControllerLayer BaseLayer => Layers.Count > 0 ? Layers[0] : AddLayer("Base Layer");

    /// <summary>Every distinct clip the states play, in layer and state order.</summary>
    public IEnumerable<AnimationClip> AnimationClips =>
        Layers.SelectMany(l => l.States).Select(s => s.Clip).Where(c => c != null).Distinct();

    public AnimationClip FindClip(string name, StringComparison comparison = StringComparison.Ordinal) =>
        AnimationClips.FirstOrDefault(c => string.Equals(c.Name, name, comparison));
}
