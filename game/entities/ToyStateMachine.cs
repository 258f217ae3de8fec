using Engine;

/// <summary>
/// A behaviour machine as a component of its own, for toys that want one beside the entity's: it owns
/// the machine and its states, whose starts only set the entity's animator bools. The owner's code and
/// the bound actions make every change; the current state's execute action runs once per frame.
/// </summary>
public class ToyStateMachine : Component
{
    public StateMachine stateMachine = new();
    public List<StateClass> allStates;

    protected override void Awake() => SetupStates();

    protected override void Update() => stateMachine.Update();

    /// <summary>The eight shared states; a subclass appends its own after calling this.</summary>
    public virtual void SetupStates()
    {
        allStates = new List<StateClass>
        {
            new IdleState(stateMachine), new PreActivate(stateMachine), new Alert(stateMachine), new Activate(stateMachine),
            new PostActivate(stateMachine), new Stun(stateMachine), new ExitStun(stateMachine), new Death(stateMachine),
        };
        stateMachine.entityScript = GetComponent<EntityScript>();
    }

    /// <summary>The first state of exactly this type, or none.</summary>
    public StateClass GetState(Type stateType)
    {
        if (allStates == null) return null;
        foreach (var state in allStates)
            if (state.GetType() == stateType) return state;
        return null;
    }

    public void UpdateStateMethods(Type stateType, Action enter, Action exit, Action execute) =>
        GetState(stateType)?.UpdateMethods(enter, exit, execute);
}

/// <summary>The example toy machine: it adds a shooting state and settles in it as soon as it idles.</summary>
public class TestToySM : ToyStateMachine
{
    /// <summary>A state with only the base behaviour.</summary>
    public class ShootState : StateClass
    {
        public ShootState(StateMachine machine) : base(machine) { }
    }

    protected override void Start()
    {
        allStates.Add(new ShootState(stateMachine));
        UpdateStateMethods(typeof(IdleState), MyTesting, null, null);
        stateMachine.ChangeState(GetState(typeof(IdleState)));
    }

    void MyTesting() => stateMachine.ChangeState(GetState(typeof(ShootState)));
}

/// <summary>The machine of <see cref="ToyStateMachine"/>: a change always leaves and enters, even into the running state.</summary>
public class StateMachine
{
    public StateClass currentstate;
    public EntityScript entityScript;
    public float StateStartTime;   // pausable seconds

    public void ChangeState(StateClass newState)
    {
        if (newState == null) return;
        currentstate?.ExitState();
        currentstate = newState;
        StateStartTime = PausableTime.PausableTimeElapsed;
        newState.StartState();
    }

    public void Update() => currentstate?.ExecuteState();

    public float GetTimeInCurrentState() => PausableTime.PausableTimeElapsed - StateStartTime;
}

/// <summary>Base of the toy machine's states: three bound actions that the base only runs.</summary>
public class StateClass
{
    public StateMachine stateMachine;
    public Action enter, exit, execute;

    public StateClass(StateMachine machine) => stateMachine = machine;

    /// <summary>Replaces each action that is given and keeps the others.</summary>
    public virtual void UpdateMethods(Action enter, Action exit, Action execute)
    {
        if (enter != null) this.enter = enter;
        if (exit != null) this.exit = exit;
        if (execute != null) this.execute = execute;
    }

    public virtual void StartState() => enter?.Invoke();

    public virtual void ExitState() => exit?.Invoke();

    public virtual void ExecuteState() => execute?.Invoke();

    /// <summary>Sets a bool of the entity's animator, when the entity has one.</summary>
    protected void SetBool(AnimationParams parameter, bool value)
    {
        var entity = stateMachine.entityScript;
        if (entity) entity.SetAnimatorBool(parameter, value);
    }
}

/// <summary>Every animator parameter off, then "Idle".</summary>
public class IdleState : StateClass
{
    public IdleState(StateMachine machine) : base(machine) { }

    public override void StartState()
    {
        var animator = stateMachine.entityScript ? stateMachine.entityScript.myAnimator : null;
        if (animator)
        {
            foreach (var parameter in animator.Parameters) animator.SetBool(parameter.Name, false);
            animator.Play(EntityScript.IdleAnimatorState);
        }
        base.StartState();
    }
}

public class PreActivate : StateClass
{
    public PreActivate(StateMachine machine) : base(machine) { }

    public override void StartState()
    {
        SetBool(AnimationParams.Moving, true);
        base.StartState();
    }
}

public class Alert : StateClass
{
    public Alert(StateMachine machine) : base(machine) { }

    public override void StartState()
    {
        SetBool(AnimationParams.Alerted, true);
        base.StartState();
    }
}

public class Activate : StateClass
{
    public Activate(StateMachine machine) : base(machine) { }
}

public class PostActivate : StateClass
{
    public PostActivate(StateMachine machine) : base(machine) { }

    public override void StartState()
    {
        SetBool(AnimationParams.ActivateComplete, true);
        base.StartState();
    }
}

public class Stun : StateClass
{
    public Stun(StateMachine machine) : base(machine) { }

    public override void StartState()
    {
        SetBool(AnimationParams.Stunned, true);
        base.StartState();
    }
}

public class ExitStun : StateClass
{
    public ExitStun(StateMachine machine) : base(machine) { }

    public override void StartState()
    {
        SetBool(AnimationParams.Stunned, false);
        base.StartState();
    }
}

public class Death : StateClass
{
    public Death(StateMachine machine) : base(machine) { }

    public override void StartState()
    {
        SetBool(AnimationParams.Death, true);
        base.StartState();
    }
}
