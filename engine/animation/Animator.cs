/*
 * Plays a controller's layered state machines on one object and writes the results into its
 * properties. Nothing is set up until first use: EnsureBound creates the behaviour instances,
 * parameter values and layer playbacks, and properties are looked up when a clip is first applied.
 * Each frame AnimatorSystem calls Step, which advances every layer through StepLayer (time, clip
 * events, transitions, behaviour callbacks) and only then writes the curves with ApplyCurves. Play
 * and the cross-fades change the same layer playbacks from outside or from within callbacks, so
 * each change raises the layer's Version and a step in progress can stop. Parameters of all types
 * share one float array, which conditions and state speeds read.
 */
namespace Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Steps with the scaled frame time.</summary>
    Normal,
    /// <summary>Steps with real frame time, so menus animate while the game's time scale is 0.</summary>
    UnscaledTime,
}

/// <summary>
/// Runs a controller's state machines on its object: parameters by name, states that play clips,
/// transitions on conditions and exit times, clip events sent to the object's components and state
/// behaviours. Stepped by the animator system after Update and before LateUpdate.
/// </summary>
public sealed class Animator : Component
{
    [SerializeField] AnimatorController controller;
    [SerializeField] float speed = 1f;
    [SerializeField] AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>Keep states and parameters when disabled; otherwise they start over when enabled again.</summary>
    public bool KeepStateOnDisable;

    /// <summary>
    /// Where one layer stands. Times are in seconds and are not wrapped at the clip's end, so
    /// dividing by the length also counts the loops. Next is null unless a cross-fade is running.
    /// </summary>
    sealed class LayerPlayback
    {
        public AnimatorControllerLayer Layer;
        public AnimatorState Current;
        public float Time;
        /// <summary>
        /// True until the state's first step, so that an event or exit time lying exactly on the
        /// starting time is counted once and not missed.
        /// </summary>
        public bool CurrentFresh;
        /// <summary>The default state was set without its enter calls; they run on the first step.</summary>
        public bool PendingEnter;
        public AnimatorState Next;
        public float NextTime;
        public bool NextFresh;
        public float FadeElapsed, FadeDuration;
        /// <summary>Grows whenever the layer's state is changed, so a step notices changes made by its own callbacks.</summary>
        public int Version;
        // The last states' behaviours and the last clips' bindings: a layer asks for the same ones every step.
        public AnimatorState BehavioursOfA, BehavioursOfB;
        public StateMachineBehaviour[] BehavioursA, BehavioursB;
        public AnimationClip BoundOfA, BoundOfB;
        public BoundClip BoundA, BoundB;
    }

    /// <summary>
    /// A clip's curves paired with the properties they drive on this object. Curves whose property
    /// could not be bound are left out.
    /// </summary>
    sealed class BoundClip
    {
        public (PropertyBinding binding, AnimationCurve curve)[] Floats;
        public (PropertyBinding binding, (float time, object value)[] keys)[] Objects;
    }

    bool bound;
    bool warnedUnbound;
    Action<AnimationEvent> sendEvent;
    /// <summary>
    /// One entry per parameter, in the order of the controller's list. Bools and triggers are kept
    /// as 0 or 1, and integers as rounded floats.
    /// </summary>
    float[] values = Array.Empty<float>();
    // Shared with the controller's other animators; never written here.
    Dictionary<string, int> parameterIndex = new();
    LayerPlayback[] layers = Array.Empty<LayerPlayback>();
    readonly Dictionary<AnimatorState, StateMachineBehaviour[]> behaviours = new();
    /// <summary>
    /// A null entry records a property that could not be bound, so the lookup is not repeated for
    /// each clip that names it.
    /// </summary>
    readonly Dictionary<CurveBinding, PropertyBinding> floatBindings = new();
    readonly Dictionary<CurveBinding, PropertyBinding> objectBindings = new();
    readonly Dictionary<AnimationClip, BoundClip> boundClips = new();
    /// <summary>
    /// Scratch space for one cross-fade in ApplyCurves, emptied after use and kept to avoid a new
    /// dictionary each step.
    /// </summary>
    readonly Dictionary<PropertyBinding, float> blendScratch = new();

    public AnimatorController Controller
    {
        get => controller;
        set
        {
            // Assigning the same controller again changes nothing, so the states and parameters go
            // on. A different one drops everything, and the next use binds it.
            if (controller == value) return;
            Unbind();
            controller = value;
        }
    }

    /// <summary>Multiplies the time of every layer; 0 freezes the animator where it is.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public AnimatorUpdateMode UpdateMode
    {
        get => updateMode;
        set => updateMode = value;
    }

    public bool HasController => controller != null;
    public int LayerCount => EnsureBound() ? layers.Length : 0;
    public IReadOnlyList<AnimatorControllerParameter> Parameters =>
        controller?.Parameters ?? (IReadOnlyList<AnimatorControllerParameter>)Array.Empty<AnimatorControllerParameter>();
    public int ParameterCount => Parameters.Count;

    protected internal override void OnEnable()
    {
        World.System<AnimatorSystem>().Animators.Add(this);
    }

    protected internal override void OnDisable()
    {
        World.System<AnimatorSystem>().Animators.Remove(this);
        // The reset makes no exit calls. The default states get their enter calls on the first
        // step after the animator is enabled again.
        if (!KeepStateOnDisable && bound) ResetStatesAndParameters();
    }

    // ---- parameters ----

    public void SetBool(string name, bool value) => SetValue(name, value ? 1f : 0f, AnimatorControllerParameterType.Bool);
    public bool GetBool(string name) => GetValue(name, AnimatorControllerParameterType.Bool) > 0.5f;
    public void SetFloat(string name, float value) => SetValue(name, value, AnimatorControllerParameterType.Float);
    public float GetFloat(string name) => GetValue(name, AnimatorControllerParameterType.Float);
    public void SetInteger(string name, int value) => SetValue(name, value, AnimatorControllerParameterType.Int);
    public int GetInteger(string name) => (int)MathF.Round(GetValue(name, AnimatorControllerParameterType.Int));
    /// <summary>Sets the trigger until a transition uses it up or ResetTrigger clears it.</summary>
    public void SetTrigger(string name) => SetValue(name, 1f, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(string name) => SetValue(name, 0f, AnimatorControllerParameterType.Trigger);
    public bool IsTriggerSet(string name) => GetValue(name, AnimatorControllerParameterType.Trigger) > 0.5f;

    /// <summary>
    /// Finds the parameter's place in values, or warns and returns -1, on which setters do nothing
    /// and getters give 0. Bool and Trigger stand in for each other, as do Float and Int, so
    /// SetBool on a trigger works while SetFloat on a bool is refused.
    /// </summary>
    int ParameterIndex(string name, AnimatorControllerParameterType wanted)
    {
        if (!EnsureBound()) return -1;
        if (name == null || !parameterIndex.TryGetValue(name, out int i))
        {
            Log.Warning($"Parameter '{name}' does not exist on the animator of {GameObject.Name}");
            return -1;
        }
        var type = controller.Parameters[i].Type;
        bool compatible = type == wanted
            || IsSwitch(type) && IsSwitch(wanted)
            || IsNumber(type) && IsNumber(wanted);
        if (!compatible)
        {
            Log.Warning($"Parameter '{name}' of the animator of {GameObject.Name} is a {type}, not a {wanted}");
            return -1;
        }
        return i;
    }

    static bool IsSwitch(AnimatorControllerParameterType t) => t is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
    static bool IsNumber(AnimatorControllerParameterType t) => t is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int;

    void SetValue(string name, float value, AnimatorControllerParameterType type)
    {
        int i = ParameterIndex(name, type);
        if (i < 0) return;
        // Keeps an Int parameter whole even when it is set through SetFloat, so Equals conditions
        // can compare exactly: 2.6 is stored as 3.
        if (controller.Parameters[i].Type == AnimatorControllerParameterType.Int) value = MathF.Round(value);
        values[i] = value;
    }

    float GetValue(string name, AnimatorControllerParameterType type)
    {
        int i = ParameterIndex(name, type);
        return i < 0 ? 0f : values[i];
    }

    // ---- states ----

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var lp = Layer(layer);
        return lp == null ? default : Info(lp, lp.Current, lp.Time);
    }

    /// <summary>The state a cross-fade is heading to; empty when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var lp = Layer(layer);
        return lp?.Next == null ? default : Info(lp, lp.Next, lp.NextTime);
    }

    public bool IsInTransition(int layer) => Layer(layer)?.Next != null;

    public bool HasState(int layer, string stateName) => Layer(layer)?.Layer.FindState(stateName) != null;

    public int GetLayerIndex(string layerName)
    {
        if (!EnsureBound()) return -1;
        return Array.FindIndex(layers, l => l.Layer.Name == layerName);
    }

    /// <summary>Seconds of the controller's clip with that name, 0 when there is none.</summary>
    public float GetClipLength(string clipName, StringComparison comparison = StringComparison.Ordinal) =>
        controller?.FindClip(clipName, comparison)?.Length ?? 0f;

    /// <summary>
    /// Switches the layer to the state at once. Without a time, a state already playing goes on; with
    /// one, it starts at that normalized time. Layer -1 means the first layer that has the state.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(stateName, layer, out var lp, out var state)) return;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            // Only a state playing on its own is left alone. If the layer is fading out of this
            // state or into it, the fade is abandoned and the state starts again from 0.
            if (lp.Current == state && lp.Next == null) return;
            normalizedTime = 0f;
        }
        EndTransition(lp, exitNext: true);
        Switch(lp, state, normalizedTime * StateLength(state));
    }

    /// <summary>Cross-fades to the state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!FindState(stateName, layer, out var lp, out var state)) return;
        // A duration of 0.25 while a state of 2 seconds plays gives a fade of 0.5 seconds. With no
        // current state the result is 0, which makes BeginTransition switch at once.
        float seconds = normalizedDuration * (lp.Current != null ? StateLength(lp.Current) : 0f);
        BeginTransition(lp, state, seconds, normalizedTimeOffset);
    }

    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!FindState(stateName, layer, out var lp, out var state)) return;
        BeginTransition(lp, state, seconds, normalizedTimeOffset);
    }

    /// <summary>Puts every layer back in its default state, every parameter at its default and the animated properties as they were bound.</summary>
    public void Rebind()
    {
        if (!bound) return;
        // The defaults live in the bindings, so they are written back before the bindings are
        // cleared. The next step binds again and reads the defaults anew.
        foreach (var b in floatBindings.Values)
            if (b != null) b.Write(b.Default);
        foreach (var b in objectBindings.Values)
            if (b != null) b.WriteObject(b.DefaultObject);
        floatBindings.Clear();
        objectBindings.Clear();
        boundClips.Clear();
        ForgetLookups();
        ResetStatesAndParameters();
    }

    public T GetBehaviour<T>() where T : StateMachineBehaviour
    {
        if (!EnsureBound()) return null;
        foreach (var list in behaviours.Values)
            foreach (var b in list)
                if (b is T t) return t;
        return null;
    }

    public List<T> GetBehaviours<T>() where T : StateMachineBehaviour
    {
        var found = new List<T>();
        if (!EnsureBound()) return found;
        foreach (var list in behaviours.Values)
            foreach (var b in list)
                if (b is T t) found.Add(t);
        return found;
    }

    /// <summary>What a layer plays now, for components that pose something else by the animator's states (skeletons).</summary>
    internal bool GetPlayback(int layer, out AnimatorState current, out float currentSeconds, out AnimatorState next, out float nextSeconds, out float nextWeight)
    {
        current = next = null;
        currentSeconds = nextSeconds = nextWeight = 0f;
        if (!EnsureBound() || layer < 0 || layer >= layers.Length) return false;
        var lp = layers[layer];
        current = lp.Current;
        currentSeconds = lp.Time;
        next = lp.Next;
        nextSeconds = lp.NextTime;
        // The weight is the part of the fade already done: 0.1 seconds into a fade of 0.4 gives
        // 0.25. A fade without length counts as complete, which avoids dividing by zero.
        nextWeight = next == null ? 0f : lp.FadeDuration <= 0f ? 1f : Mathf.Clamp01(lp.FadeElapsed / lp.FadeDuration);
        return current != null;
    }

    // ---- stepping ----

    /// <summary>Advances every layer by the seconds given (before Speed), as the animator system does each frame.</summary>
    internal void Step(float seconds)
    {
        if (!EnsureBound()) return;
        float dt = seconds * speed;
        for (int i = 0; i < layers.Length; i++)
        {
            StepLayer(i, layers[i], dt);
            if (!this || !IsActiveAndEnabled) return; // a callback switched the animator off
        }
        // Curves are written after every layer has stepped, so the pose reflects all of this
        // step's state changes. Where two layers drive the same property, the later layer's value
        // stays.
        for (int i = 0; i < layers.Length; i++) ApplyCurves(layers[i]);
    }

    void StepLayer(int index, LayerPlayback lp, float dt)
    {
        if (lp.Current == null) return;
        if (lp.PendingEnter)
        {
            lp.PendingEnter = false;
            CallBehaviours(lp.Current, index, lp, Phase.Enter);
        }
        // Read after the pending enter call, so a state change made in OnStateEnter does not end
        // the step, and the state it chose is the one stepped below. Changes made by clip events
        // after this point do end it.
        int version = lp.Version;

        var current = lp.Current;
        float prev = lp.Time;
        bool fresh = lp.CurrentFresh;
        lp.CurrentFresh = false;
        lp.Time += dt * StateSpeed(current);
        current.Clip?.FireEvents(prev, lp.Time, fresh, sendEvent ??= SendEvent);
        // An event may have called Play, started a fade or switched the animator off. The values
        // read above then belong to a state that is no longer current, so the rest is left for the
        // next step.
        if (lp.Version != version || !this || !IsActiveAndEnabled) return;

        if (lp.Next != null)
        {
            var next = lp.Next;
            float prevNext = lp.NextTime;
            bool nextFresh = lp.NextFresh;
            lp.NextFresh = false;
            lp.NextTime += dt * StateSpeed(next);
            next.Clip?.FireEvents(prevNext, lp.NextTime, nextFresh, sendEvent ??= SendEvent);
            if (lp.Version != version || !this || !IsActiveAndEnabled) return;
            // The absolute value lets a fade finish even when a negative speed plays the states
            // backwards.
            lp.FadeElapsed += MathF.Abs(dt);
            // Transitions are looked for only while no fade runs, so conditions cannot interrupt a
            // fade. The step that ends one leaves the search to the next step.
            if (lp.FadeElapsed >= lp.FadeDuration) EndTransition(lp, exitNext: false);
        }
        else
        {
            float len = StateLength(current);
            var transition = FindTransition(lp, prev / len, lp.Time / len, fresh);
            if (transition != null)
            {
                // Triggers are cleared before the transition begins, so a trigger set again by the
                // destination's enter callback is kept for a later transition.
                ConsumeTriggers(transition);
                // A duration that is not fixed is a fraction of the state being left: 0.25 of a 2
                // second state is 0.5 seconds.
                float seconds = transition.HasFixedDuration ? transition.Duration : transition.Duration * len;
                BeginTransition(lp, transition.Destination, seconds, transition.Offset);
            }
        }
        CallBehaviours(lp.Current, index, lp, Phase.Update);
        if (lp.Next != null) CallBehaviours(lp.Next, index, lp, Phase.Update);
    }

    /// <summary>
    /// Returns the first transition that may run, so list order is priority, and those from any
    /// state come before the current state's own. One from any state that leads back to the current
    /// state is skipped unless it allows that, or it could restart the state on every step.
    /// </summary>
    AnimatorStateTransition FindTransition(LayerPlayback lp, float prevNormalized, float normalized, bool fresh)
    {
        foreach (var t in lp.Layer.AnyStateTransitions)
        {
            if (t.Destination == null || (t.Destination == lp.Current && !t.CanTransitionToSelf)) continue;
            if (Allows(t, prevNormalized, normalized, fresh)) return t;
        }
        foreach (var t in lp.Current.Transitions)
            if (t.Destination != null && Allows(t, prevNormalized, normalized, fresh)) return t;
        return null;
    }

    bool Allows(AnimatorStateTransition t, float prevNormalized, float normalized, bool fresh)
    {
        if (t.HasExitTime && !PassedExitTime(t.ExitTime, prevNormalized, normalized, fresh)) return false;
        if (!t.HasExitTime && t.Conditions.Count == 0) return false; // would fire every frame
        var conditions = t.Conditions;
        for (int k = 0; k < conditions.Count; k++)
            if (!Holds(t, k, conditions[k])) return false;
        return true;
    }

    /// <summary>An exit time below 1 comes round on every loop; from 1 on it holds once reached.</summary>
    static bool PassedExitTime(float exitTime, float prev, float now, bool fresh)
    {
        if (exitTime >= 1f) return now >= exitTime;
        double low = Math.Ceiling(prev - exitTime);
        // Starting exactly on the exit time means the step before already counted it, so the next
        // loop is looked for, unless the state is fresh and had no step before.
        if (low + exitTime == prev && !fresh) low++;
        low = Math.Max(low, 0);
        return low <= Math.Floor(now - exitTime);
    }

    bool Holds(AnimatorStateTransition t, int condition, in AnimatorCondition c)
    {
        int i = t.ParameterId(condition, c, parameterIndex);
        // A condition on an unknown parameter never holds, which blocks its transition.
        if (i < 0) return false;
        float v = values[i];
        return c.Mode switch
        {
            AnimatorConditionMode.If => v > 0.5f,
            AnimatorConditionMode.IfNot => v <= 0.5f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    void ConsumeTriggers(AnimatorStateTransition t)
    {
        // Only triggers tested with If are used up. A bool tested the same way keeps its value,
        // and so does a trigger tested with IfNot.
        foreach (var c in t.Conditions)
            if (c.Mode == AnimatorConditionMode.If && parameterIndex.TryGetValue(c.Parameter, out int i)
                && controller.Parameters[i].Type == AnimatorControllerParameterType.Trigger)
                values[i] = 0f;
    }

    void BeginTransition(LayerPlayback lp, AnimatorState destination, float seconds, float normalizedOffset)
    {
        // A fade already running is abandoned: its incoming state gets an exit call, and the new
        // fade starts from the state that was current all along.
        EndTransition(lp, exitNext: true);
        if (seconds <= 0f || lp.Current == null)
        {
            Switch(lp, destination, normalizedOffset * StateLength(destination));
            return;
        }
        lp.Version++;
        lp.Next = destination;
        lp.NextTime = normalizedOffset * StateLength(destination);
        lp.NextFresh = true;
        lp.FadeElapsed = 0f;
        lp.FadeDuration = seconds;
        // The destination is entered when the fade starts, not when it ends, so EndTransition
        // later makes only the old state's exit call.
        CallBehaviours(destination, LayerIndexOf(lp), lp, Phase.Enter, next: true);
    }

    /// <summary>Finishes (or, with exitNext, abandons) a cross-fade in progress.</summary>
    void EndTransition(LayerPlayback lp, bool exitNext)
    {
        if (lp.Next == null) return;
        lp.Version++;
        int index = LayerIndexOf(lp);
        if (exitNext)
        {
            CallBehaviours(lp.Next, index, lp, Phase.Exit, next: true);
            lp.Next = null;
            return;
        }
        var old = lp.Current;
        // Called while the old state is still current, so its exit callback gets that state's own
        // time.
        CallBehaviours(old, index, lp, Phase.Exit);
        lp.Current = lp.Next;
        // The incoming state carries on from the time it reached during the fade and does not
        // start over.
        lp.Time = lp.NextTime;
        lp.CurrentFresh = lp.NextFresh;
        lp.Next = null;
    }

    void Switch(LayerPlayback lp, AnimatorState state, float seconds)
    {
        lp.Version++;
        int index = LayerIndexOf(lp);
        // A default state whose enter call is still pending was never entered, so it gets no exit
        // call either. This keeps enter and exit calls in pairs.
        if (lp.Current != null && !lp.PendingEnter) CallBehaviours(lp.Current, index, lp, Phase.Exit);
        lp.PendingEnter = false;
        lp.Current = state;
        lp.Time = seconds;
        lp.CurrentFresh = true;
        CallBehaviours(state, index, lp, Phase.Enter);
    }

    void SendEvent(AnimationEvent e)
    {
        // One step can fire several events, and an earlier one may have destroyed or deactivated
        // the object. The remaining events are then dropped.
        if (!this || !GameObject.ActiveInHierarchy) return;
        GameObject.SendMessage(e.FunctionName, e.Parameter);
    }

    enum Phase { Enter, Update, Exit }

    void CallBehaviours(AnimatorState state, int layer, LayerPlayback lp, Phase phase, bool next = false)
    {
        var list = BehavioursOf(lp, state);
        if (list == null || list.Length == 0) return;
        // During a fade from a state to itself, Current and Next are the same object, so the next
        // flag is needed to pick the incoming time.
        var info = Info(lp, state, next ? lp.NextTime : (lp.Current == state ? lp.Time : 0f));
        foreach (var b in list)
        {
            // Each behaviour is guarded on its own, so an exception in one is logged and the
            // others are still called.
            try
            {
                switch (phase)
                {
                    case Phase.Enter: b.OnStateEnter(this, info, layer); break;
                    case Phase.Update: b.OnStateUpdate(this, info, layer); break;
                    default: b.OnStateExit(this, info, layer); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} on state {state.Name} of {GameObject.Name}"); }
        }
    }

    /// <summary>
    /// Remembers the last two states asked for, enough for both sides of a cross-fade. On a miss
    /// the newer entry moves to the second place and the older is dropped. A state without an entry
    /// gives null, which is remembered too.
    /// </summary>
    StateMachineBehaviour[] BehavioursOf(LayerPlayback lp, AnimatorState state)
    {
        if (ReferenceEquals(state, lp.BehavioursOfA)) return lp.BehavioursA;
        if (ReferenceEquals(state, lp.BehavioursOfB)) return lp.BehavioursB;
        behaviours.TryGetValue(state, out var list);
        (lp.BehavioursOfB, lp.BehavioursB) = (lp.BehavioursOfA, lp.BehavioursA);
        (lp.BehavioursOfA, lp.BehavioursA) = (state, list);
        return list;
    }

    /// <summary>A layer still being stepped when the bindings go must not find them through its memo.</summary>
    void ForgetLookups()
    {
        foreach (var lp in layers)
        {
            lp.BehavioursOfA = lp.BehavioursOfB = null;
            lp.BehavioursA = lp.BehavioursB = null;
            lp.BoundOfA = lp.BoundOfB = null;
            lp.BoundA = lp.BoundB = null;
        }
    }

    BoundClip Bound(LayerPlayback lp, AnimationClip clip)
    {
        if (ReferenceEquals(clip, lp.BoundOfA)) return lp.BoundA;
        if (ReferenceEquals(clip, lp.BoundOfB)) return lp.BoundB;
        var bound = Bound(clip);
        (lp.BoundOfB, lp.BoundB) = (lp.BoundOfA, lp.BoundA);
        (lp.BoundOfA, lp.BoundA) = (clip, bound);
        return bound;
    }

    // ---- curves ----

    void ApplyCurves(LayerPlayback lp)
    {
        if (lp.Current?.Clip == null && lp.Next?.Clip == null) return;
        var a = lp.Current?.Clip == null ? null : Bound(lp, lp.Current.Clip);
        float ta = lp.Current?.Clip?.ClipTime(lp.Time) ?? 0f;
        if (lp.Next == null)
        {
            if (a == null) return;
            foreach (var (b, curve) in a.Floats) b.Write(curve.Evaluate(ta));
            foreach (var (b, keys) in a.Objects) b.WriteObject(AnimationClip.SampleObjectKeys(keys, ta));
            return;
        }

        // A cross-fade lerps each property from the old state's value to the new one's; a side
        // without a curve for it contributes the value the property had when it was bound.
        float w = lp.FadeDuration <= 0f ? 1f : Mathf.Clamp01(lp.FadeElapsed / lp.FadeDuration);
        var bClip = lp.Next.Clip == null ? null : Bound(lp, lp.Next.Clip);
        float tb = lp.Next.Clip?.ClipTime(lp.NextTime) ?? 0f;
        blendScratch.Clear();
        // The old side's values are gathered first. Each curve of the new side then takes its
        // partner out, so what remains is driven by the old side alone and fades to its default:
        // from 2 towards 0 at weight 0.25 it is written as 1.5.
        if (a != null)
            foreach (var (b, curve) in a.Floats) blendScratch[b] = curve.Evaluate(ta);
        if (bClip != null)
            foreach (var (b, curve) in bClip.Floats)
            {
                float from = blendScratch.Remove(b, out var va) ? va : b.Default;
                b.Write(Mathf.LerpUnclamped(from, curve.Evaluate(tb), w));
            }
        foreach (var (b, va) in blendScratch) b.Write(Mathf.LerpUnclamped(va, b.Default, w));
        blendScratch.Clear();

        // Sprites and other objects cannot be blended, so the old side's are shown before the
        // middle of the fade and the new side's from 0.5 on. If that side has no clip, nothing is
        // written.
        var objectSide = w < 0.5f ? a : bClip;
        float objectTime = w < 0.5f ? ta : tb;
        if (objectSide != null)
            foreach (var (b, keys) in objectSide.Objects) b.WriteObject(AnimationClip.SampleObjectKeys(keys, objectTime));
    }

    BoundClip Bound(AnimationClip clip)
    {
        if (boundClips.TryGetValue(clip, out var bc)) return bc;
        var floats = new List<(PropertyBinding, AnimationCurve)>();
        foreach (var (binding, curve) in clip.FloatCurves)
        {
            // Clips that drive the same property share one binding. ApplyCurves relies on this to
            // match the two sides of a fade by key, and the default is read only once, when the
            // property is first bound.
            if (!floatBindings.TryGetValue(binding, out var pb))
            {
                pb = PropertyBinding.Bind(GameObject, binding, clip.Name);
                if (pb != null) pb.Default = pb.Read();
                floatBindings[binding] = pb;
            }
            if (pb != null) floats.Add((pb, curve));
        }
        var objects = new List<(PropertyBinding, (float, object)[])>();
        foreach (var (binding, keys) in clip.ObjectCurves)
        {
            if (!objectBindings.TryGetValue(binding, out var pb))
            {
                pb = PropertyBinding.BindObject(GameObject, binding, clip.Name);
                if (pb != null) pb.DefaultObject = pb.ReadObject();
                objectBindings[binding] = pb;
            }
            if (pb != null) objects.Add((pb, keys));
        }
        // The clip's list of curves is copied here and kept until Rebind or a change of
        // controller, so a curve added to the clip later is not played before then. Changed keys
        // in an already bound curve do show.
        bc = new BoundClip { Floats = floats.ToArray(), Objects = objects.ToArray() };
        boundClips[clip] = bc;
        return bc;
    }

    // ---- set-up ----

    bool EnsureBound()
    {
        if (bound) return true;
        if (controller == null)
        {
            if (!warnedUnbound) Log.Warning($"Animator on {GameObject?.Name} has no controller");
            warnedUnbound = true;
            return false;
        }
        bound = true;
        parameterIndex = controller.ParameterTable();
        behaviours.Clear();
        // Every animator gets its own behaviour instances, so what they store is not shared with
        // other animators on the same controller.
        foreach (var state in controller.Layers.SelectMany(l => l.States))
            behaviours[state] = state.Behaviours.Select(b => b.CreateInstance()).ToArray();
        ResetStatesAndParameters();
        return true;
    }

    /// <summary>
    /// Unlike Rebind, this does not write the defaults back, so animated properties keep the value
    /// they last had.
    /// </summary>
    void Unbind()
    {
        bound = false;
        warnedUnbound = false;
        ForgetLookups();
        layers = Array.Empty<LayerPlayback>();
        values = Array.Empty<float>();
        floatBindings.Clear();
        objectBindings.Clear();
        boundClips.Clear();
        behaviours.Clear();
    }

    /// <summary>Default states entered afresh (their enter calls run on the next step) and default parameter values.</summary>
    void ResetStatesAndParameters()
    {
        // The arrays are replaced, not refilled, and no behaviour is called here. A layer without
        // a default state takes its first state. One with no states has a null Current, and
        // StepLayer passes over it.
        values = controller.Parameters.Select(p => p.DefaultValue).ToArray();
        layers = controller.Layers.Select(l => new LayerPlayback
        {
            Layer = l,
            Current = l.DefaultState ?? l.States.FirstOrDefault(),
            CurrentFresh = true,
            PendingEnter = true,
        }).ToArray();
    }

    LayerPlayback Layer(int layer)
    {
        if (!EnsureBound()) return null;
        if (layer < 0 || layer >= layers.Length)
        {
            Log.Error($"Animator on {GameObject.Name} has no layer {layer}");
            return null;
        }
        return layers[layer];
    }

    int LayerIndexOf(LayerPlayback lp) => Array.IndexOf(layers, lp);

    bool FindState(string stateName, int layer, out LayerPlayback lp, out AnimatorState state)
    {
        lp = null;
        state = null;
        if (!EnsureBound()) return false;
        for (int i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            // With a negative layer every layer is tried in order and the first match wins.
            // Otherwise only the layer asked for is looked at, and an index out of range ends in
            // the warning below.
            state = layers[i].Layer.FindState(stateName);
            if (state == null) continue;
            lp = layers[i];
            return true;
        }
        Log.Warning($"Animator on {GameObject.Name} has no state \"{stateName}\"{(layer >= 0 ? $" in layer {layer}" : "")}");
        return false;
    }

    float StateSpeed(AnimatorState s)
    {
        float v = s.Speed;
        // The parameter scales the state's own speed: 2 with a parameter at 0.5 gives 1. A name
        // the controller does not have is ignored, and a negative result plays the state
        // backwards.
        if (!string.IsNullOrEmpty(s.SpeedParameter) && parameterIndex.TryGetValue(s.SpeedParameter, out int i)) v *= values[i];
        return v;
    }

    /// <summary>Seconds of one pass of the state's clip; a state without a clip lasts one second.</summary>
    static float StateLength(AnimatorState s)
    {
        float len = s.Clip?.Length ?? 0f;
        // Never returns 0, so callers can divide by it to get normalized time.
        return len > 0f ? len : 1f;
    }

    AnimatorStateInfo Info(LayerPlayback lp, AnimatorState state, float seconds)
    {
        if (state == null) return default;
        float len = StateLength(state);
        float stateSpeed = StateSpeed(state);
        // The reported length is the real duration at the state's speed: 2 seconds at speed 2
        // shows as 1. At speed 0 the plain length is given to avoid dividing by zero. The
        // animator's own Speed is not included.
        float shown = stateSpeed == 0f ? len : len / MathF.Abs(stateSpeed);
        return new AnimatorStateInfo(state, lp.Layer.Name, seconds / len, shown, stateSpeed);
    }
}

/// <summary>Steps every enabled animator once per frame, after Update and before LateUpdate.</summary>
public sealed class AnimatorSystem : IUpdateSystem
{
    /// <summary>
    /// Filled and emptied by the animators themselves in OnEnable and OnDisable.
    /// </summary>
    internal readonly StepRegistry<Animator> Animators = new();

    public int Order => FrameOrder.Update.Animators;

    public void SystemUpdate() => Animators.StepAll(Step, "Animator");

    static void Step(Animator a)
    {
        if (a is null || !a.IsActiveAndEnabled) return;   // a destroyed animator is never active
        a.Step(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }
}
