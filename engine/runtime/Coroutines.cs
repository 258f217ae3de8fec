using System.Collections;

namespace Engine;

/// <summary>Base of the typed waits a routine may yield.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits scaled frame time (stops while TimeScale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Waits real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

/// <summary>Resumes after the frame has rendered, before destroys and scene loads.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>A wait that asks every frame whether to keep waiting (also once at the moment it is yielded).</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public override bool KeepWaiting => !condition();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    public override bool KeepWaiting => condition();
}

/// <summary>A running routine. Yield it from another routine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Component Owner;
    internal readonly IEnumerator Root;
    internal readonly Stack<IEnumerator> Stack = new();
    internal object Waiting;
    internal double WaitUntilTime;
    internal int YieldFrame;

    public bool IsDone { get; private set; }

    internal Coroutine(Component owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        Stack.Push(root);
    }

    internal void Finish()
    {
        IsDone = true;
        Owner?.routines.Remove(this);
    }

    public void Stop()
    {
        if (IsDone) return;
        Finish();
    }
}

/// <summary>Steps the routines of one world; the player loop calls it at the points where each wait resumes.</summary>
internal sealed class RoutineScheduler
{
    readonly List<Coroutine> active = new();
    readonly List<Coroutine> scratch = new();

    public int Count => active.Count;

    public void Start(Coroutine co)
    {
        active.Add(co);
        Advance(co);
    }

    /// <summary>Resumes frame waits: next frame, seconds, real seconds, conditions, nested routines, loads.</summary>
    public void ResumeFrameWaits(TimeState time) => ResumeWhere(static (co, t) => IsFrameWaitOver(co, t), time);

    public void ResumeEndOfFrame() => ResumeWhere(static (co, _) => co.Waiting is WaitForEndOfFrame, null);

    public void ResumeFixed() => ResumeWhere(static (co, _) => co.Waiting is WaitForFixedUpdate, null);

    /// <summary>The tests are static lambdas given the frame's time, so resuming makes no closure per frame.</summary>
    void ResumeWhere(Func<Coroutine, TimeState, bool> ready, TimeState time)
    {
        scratch.Clear();
        scratch.AddRange(active);
        foreach (var co in scratch)
        {
            if (co.IsDone) continue;
            if (!OwnerRunning(co)) { co.Finish(); continue; }
            if (ready(co, time)) Advance(co);
        }
        active.RemoveAll(c => c.IsDone);
    }

    static bool OwnerRunning(Coroutine co) => co.Owner == null || co.Owner.IsActiveAndEnabled;

    static bool IsFrameWaitOver(Coroutine co, TimeState time)
    {
        switch (co.Waiting)
        {
            case null:
                return time.FrameCount > co.YieldFrame;
            // A timed wait lasts at least until the next frame, even for zero seconds.
            case WaitForSeconds:
                return time.FrameCount > co.YieldFrame && time.Time >= co.WaitUntilTime;
            case WaitForSecondsRealtime:
                return time.FrameCount > co.YieldFrame && time.RealTime >= co.WaitUntilTime;
            case CustomYieldInstruction custom:
                return time.FrameCount > co.YieldFrame && !custom.KeepWaiting;
            case Coroutine other:
                return other.IsDone;
            case IAsyncWait op:
                return op.IsDone;
            default:
                return false;
        }
    }

    /// <summary>Runs the routine until it yields a wait that is not over at once, or ends.</summary>
    void Advance(Coroutine co)
    {
        var time = World.Current.Time;
        while (!co.IsDone)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine of {co.Owner?.GetType().Name} on {co.Owner?.GameObject?.Name}");
                co.Finish();
                return;
            }
            if (co.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.Finish(); return; }
                continue; // the parent goes on in the same step
            }

            object y = top.Current;
            co.YieldFrame = time.FrameCount;
            switch (y)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.WaitUntilTime = time.Time + w.Seconds;
                    co.Waiting = w;
                    return;
                case WaitForSecondsRealtime r:
                    co.WaitUntilTime = time.RealTime + r.Seconds;
                    co.Waiting = r;
                    return;
                case CustomYieldInstruction custom:
                    if (!custom.KeepWaiting) continue;
                    co.Waiting = custom;
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.Waiting = other;
                    return;
                case IAsyncWait op:
                    if (op.IsDone) continue;
                    co.Waiting = op;
                    return;
                case WaitForEndOfFrame or WaitForFixedUpdate:
                    co.Waiting = y;
                    return;
                default:
                    co.Waiting = null; // null or any other value waits one frame
                    return;
            }
        }
    }

    public void StopAll()
    {
        foreach (var co in active) co.Finish();
        active.Clear();
    }
}

/// <summary>Something a routine can yield to wait until it is done (scene loads, keyed asset loads).</summary>
public interface IAsyncWait
{
    bool IsDone { get; }
}
