using System.Numerics;

/// <summary>
/// The entity's two state machines as the entity core drives them. Minimal until its own issue lands:
/// the machines run their current state's execute action, but no state is built and no change of state
/// is made yet.
/// </summary>
public partial class EntityScript
{
    /// <summary>The behaviour machine. Minimal until its own issue lands.</summary>
    public class StateMachine
    {
        public StateClass currentstate;
        public StateClass previousstate;
        public EntityScript entityScript;
        public float StateStartTime;   // pausable seconds

        /// <summary>Changes to the entity's state of this type. Minimal until its own issue lands: it changes nothing.</summary>
        public void ChangeState(Type stateType, bool refreshState) { }

        public void Update() => currentstate?.ExecuteState();
    }

    /// <summary>Base of the behaviour states. Minimal until its own issue lands.</summary>
    public class StateClass
    {
        public StateMachine stateMachine;
        public Action enter, exit, execute;

        public StateClass(StateMachine machine) => stateMachine = machine;

        public virtual void ExecuteState() => execute?.Invoke();
    }

    /// <summary>The state of a reset entity. Minimal until its own issue lands.</summary>
    public class IdleState : StateClass
    {
        public IdleState(StateMachine machine) : base(machine) { }
    }

    /// <summary>The state of an entity that plays but was not set off. Minimal until its own issue lands.</summary>
    public class PreActivate : StateClass
    {
        public PreActivate(StateMachine machine) : base(machine) { }
    }

    /// <summary>The state of a knocked entity. Minimal until its own issue lands.</summary>
    public class KnockBackSate : StateClass
    {
        public KnockBackSate(StateMachine machine) : base(machine) { }
    }

    /// <summary>The element machine. Minimal until its own issue lands.</summary>
    public class ElementStateMachine
    {
        public ElementClass currentstate;
        public ElementClass previousstate;
        public EntityScript entityScript;
        public float StateStartTime;   // pausable seconds

        public void Update() => currentstate?.ExecuteState();
    }

    /// <summary>Base of the element states. Minimal until its own issue lands.</summary>
    public class ElementClass
    {
        public ElementTypes myElement;
        public ElementStateMachine elementSM;
        public Action enter, exit, execute;
        public bool isElement;
        public bool affectedByElement;
        /// <summary>The entity's drag applies in this state.</summary>
        public bool allowDrag = true;

        /// <summary>The movement speed in this element; unchanged here.</summary>
        public virtual Vector2 AdjustVelocity(Vector2 currentMoveSpeed) => currentMoveSpeed;

        public virtual void ExecuteState() => execute?.Invoke();
    }
}
