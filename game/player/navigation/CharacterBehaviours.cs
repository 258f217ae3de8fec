using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Vantor.Navigation;

/// <summary>
/// The base of the path-following character's animator behaviours: the character on the animator's
/// object, the pausable time spent in the state, and whether air control was lost during it.
/// </summary>
public abstract class BaseCharacterBehavior : StateMachineBehaviour
{
    public CharacterPathController Character;
    public float timeEntered;
    public float timeInState;
    /// <summary>Seconds the state is expected to last; the aimed jump steers until then.</summary>
    public float expectedTimeInState;
    public bool lostAirControl;

    protected static readonly string DisableAirControlName = AiTriggerNames.Of(AiTriggers.DisableAirControl);

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Character = animator.GetComponent<CharacterPathController>();
        lostAirControl = false;
        timeEntered = PausableTime.PausableTimeElapsed;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.GetBool(DisableAirControlName)) lostAirControl = true;
        timeInState = PausableTime.PausableTimeElapsed - timeEntered;
    }

    protected static void Trigger(Animator animator, AiTriggers trigger) => animator.SetTrigger(AiTriggerNames.Of(trigger));

    protected static AbstractController.Facing Flipped(AbstractController.Facing facing) =>
        facing == AbstractController.Facing.Right ? AbstractController.Facing.Left : AbstractController.Facing.Right;
}

/// <summary>Drops the character's path.</summary>
public class ClearGoal : BaseCharacterBehavior
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        Character.ClearPath();
    }
}

/// <summary>Sets off along the path; a state that has not moved on within a moment reports no path.</summary>
public class StartMoving : BaseCharacterBehavior
{
    const float GiveUpSeconds = 0.2f;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        Character.EngageNextNode();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateUpdate(animator, stateInfo, layerIndex);
        if (timeInState > GiveUpSeconds) Trigger(animator, AiTriggers.NoPathFound);
    }
}

public class StopHorizontalVelocity : BaseCharacterBehavior
{
    public bool DoVerticalToo;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        Character.SetVelocity(DoVerticalToo ? Vector3.Zero : new Vector3(0f, Character.Velocity.Y, 0f), true);
    }
}

/// <summary>A state in which the behaviours do nothing at all.</summary>
public class StoppedBehavior : StateMachineBehaviour { }

public class DisableGravity : BaseCharacterBehavior
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        Character.SetGravity(false);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateUpdate(animator, stateInfo, layerIndex);
        Character.SetGravity(false);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateExit(animator, stateInfo, layerIndex);
        Character.SetGravity(true);
    }
}

/// <summary>Would switch off the character's 3D collider; the game's characters carry none, so it only keeps the state's time.</summary>
public class DisableCollider : BaseCharacterBehavior { }

/// <summary>Flips the facing when the state is left, or with AtEnd clear when it is entered.</summary>
public class TurnAround : BaseCharacterBehavior
{
    public bool AtEnd = true;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        if (!AtEnd) Character.UpdateFacing(Flipped(Character.FacingNow));
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateExit(animator, stateInfo, layerIndex);
        if (AtEnd) Character.UpdateFacing(Flipped(Character.FacingNow));
    }
}

/// <summary>Waits, then sets StopDone once per stay in the state.</summary>
public class WaitAndTrigger : BaseCharacterBehavior
{
    public float stopTime = 0.2f;   // pausable seconds
    public bool hasFinished;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        hasFinished = false;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateUpdate(animator, stateInfo, layerIndex);
        if (hasFinished || timeInState <= stopTime) return;
        hasFinished = true;
        Trigger(animator, AiTriggers.StopDone);
    }
}

/// <summary>Slows a character moving right to a stop over skidTime; one moving left stops at once.</summary>
public class SkidToStop : BaseCharacterBehavior
{
    const float MaxSkidSpeed = 100f;   // units per second

    public float skidTime;   // pausable seconds
    public bool skidCompleted;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateUpdate(animator, stateInfo, layerIndex);
        float t = Mathf.InverseLerp(0f, skidTime, timeInState);
        var v = Character.Velocity;
        float x = Math.Clamp(Mathf.Lerp(v.X, 0f, t), 0f, MaxSkidSpeed);
        Character.SetVelocity(new Vector3(x, v.Y, 0f), true);
        if (timeInState <= skidTime) return;
        skidCompleted = true;
        Trigger(animator, AiTriggers.Stop);
    }
}

public class slowWalk : BaseCharacterBehavior
{
    public float speed = 0.5f;   // units per second

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateUpdate(animator, stateInfo, layerIndex);
        Character.SetVelocity(new Vector3(speed * (float)Character.FacingNow, 0f, 0f), true);
    }
}

/// <summary>Runs toward the node the character targets: it faces it, then accelerates toward its side.</summary>
public class RunBehavior : BaseCharacterBehavior
{
    const float FaceTargetBeyond = 0.51f;   // units of horizontal distance before the character turns to the target

    public Vector3 target;
    public Vector3 position;
    bool hasTarget;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        position = Character.Transform.Position;
        hasTarget = Character.CurrentTarget;
        if (!hasTarget) return;
        target = Character.CurrentTarget.Transform.Position;
        if (MathF.Abs(target.X - position.X) > FaceTargetBeyond)
            Character.UpdateFacing(target.X > position.X ? AbstractController.Facing.Right : AbstractController.Facing.Left);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateUpdate(animator, stateInfo, layerIndex);
        position = Character.Transform.Position;
        if (!hasTarget) return;
        float side = target.X > position.X ? 1f : -1f;
        Character.AddAcceleration(new Vector3(side * Character.GroundAccel, 0f, 0f), true);
    }
}

/// <summary>Leaves the state with the velocity the animator holds in Velocity_x and Velocity_y (the latter at most maxY).</summary>
public class TakeVelocity : BaseCharacterBehavior
{
    public float maxY;   // units per second

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateExit(animator, stateInfo, layerIndex);
        float x = animator.GetFloat(AiTriggerNames.Of(AiTriggers.Velocity_x));
        float y = MathF.Min(animator.GetFloat(AiTriggerNames.Of(AiTriggers.Velocity_y)), maxY);
        Character.SetVelocity(new Vector3(x, y, 0f), true);
    }
}

/// <summary>Tilts the character toward RotateBy degrees about z while the state lasts, and back upright when it ends.</summary>
public class RotatePlayer : BaseCharacterBehavior
{
    const float TurnShare = 0.35f;   // of the way to the tilt per frame

    public float RotateBy;   // degrees

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var t = Character.Transform;
        var toward = Rotation.Euler(0f, t.EulerAngles.Y, RotateBy);
        t.Rotation = Quaternion.Slerp(t.Rotation, toward, TurnShare);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Character.Transform.EulerAngles = Vector3.Zero;
}

/// <summary>Fades the character out over TimeOut pausable seconds.</summary>
public class FadeOut : BaseCharacterBehavior
{
    public float TimeOut = 1f;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateUpdate(animator, stateInfo, layerIndex);
        CharacterLooks.SetAlpha(Character, 1f - Mathf.InverseLerp(0f, TimeOut, timeInState));
    }
}

/// <summary>Picks one of the four random-animation floats and sets it to 1, the others to 0.</summary>
public class PickRandomAnimation : BaseCharacterBehavior
{
    public int RandomVal;
    public int RandomValMax = 4;
    public List<AiTriggers> ParameterName = new();

    static readonly AiTriggers[] Choices =
    {
        AiTriggers.RandomAnimationValue_1, AiTriggers.RandomAnimationValue_2, AiTriggers.RandomAnimationValue_3, AiTriggers.RandomAnimationValue_4,
    };

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        ParameterName = new List<AiTriggers>(Choices);
        // A designer's larger maximum would pick past the four floats.
        RandomVal = GameRandom.Range(0, Math.Min(RandomValMax, Choices.Length));
        foreach (var choice in ParameterName) animator.SetFloat(AiTriggerNames.Of(choice), 0f);
        animator.SetFloat(AiTriggerNames.Of(ParameterName[RandomVal]), 1f);
    }
}

/// <summary>A bop's state: only the state's time is kept.</summary>
public class Bop : BaseCharacterBehavior { }

/// <summary>A marker a designer puts on a state to find it while debugging; it does nothing.</summary>
public class DebugState : StateMachineBehaviour { }

/// <summary>Plays a sound when the state is entered (again every LoopDelay real seconds with Loop) and one when it is left.</summary>
public class PlaySound : StateMachineBehaviour
{
    public string EnterSound;
    public string ExitSound;
    public SoundHandle currentSounds;
    public bool Loop;
    public float LoopDelay;   // real seconds
    public float lastSoundStartAt;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!string.IsNullOrEmpty(EnterSound)) currentSounds = SoundEvents.Play(EnterSound);
        lastSoundStartAt = Time.RealtimeSinceStartup;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!Loop || Time.RealtimeSinceStartup <= lastSoundStartAt + LoopDelay) return;
        currentSounds = SoundEvents.Play(EnterSound);
        lastSoundStartAt = Time.RealtimeSinceStartup;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!string.IsNullOrEmpty(ExitSound)) SoundEvents.Play(ExitSound);
    }
}
