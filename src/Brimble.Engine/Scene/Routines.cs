using System.Collections;

namespace Brimble.Engine;

/// <summary>Yield this from a routine to wait a number of scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this from a routine to wait a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this from a routine to wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield <see cref="Instance"/> to resume right after the next physics step.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
    private WaitForFixedStep() { }
}

/// <summary>
/// A running routine: an iterator that yields null (wait one frame), a wait object, another
/// iterator (run it to the end first) or another <see cref="Routine"/> (wait for it to end).
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal RoutineRunner? Runner;
    internal Component? Owner;
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal long WaitFrame;
    internal Func<bool>? WaitCondition;
    internal Routine? WaitRoutine;

    public bool IsRunning => Runner is not null;

    /// <summary>Stops the routine where it is; it never resumes. Safe to call more than once.</summary>
    public void Stop() => Runner?.Remove(this);

    internal enum WaitKind { None, NextFrame, ScaledSeconds, RealSeconds, FixedStep, Condition, OtherRoutine }
}

/// <summary>Runs the routines of one scene, in the frame phase after the updates.</summary>
public sealed class RoutineRunner
{
    private readonly GameTime time;
    private readonly List<Routine> routines = new();
    private readonly List<Routine> snapshot = new();

    internal RoutineRunner(GameTime time) => this.time = time;

    public int Count => routines.Count;

    /// <summary>Starts a routine and runs it at once up to its first wait.</summary>
    public Routine Start(IEnumerator body, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine { Runner = this, Owner = owner };
        r.Stack.Push(body);
        routines.Add(r);
        Advance(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        for (int i = routines.Count - 1; i >= 0; i--)
            if (routines[i].Owner == owner) Remove(routines[i]);
    }

    internal void StopAllOf(GameObject go)
    {
        for (int i = routines.Count - 1; i >= 0; i--)
            if (routines[i].Owner?.GameObject == go) Remove(routines[i]);
    }

    internal void Remove(Routine r)
    {
        if (r.Runner != this) return;
        r.Runner = null;
        r.Stack.Clear();
        routines.Remove(r);
    }

    /// <summary>Resumes the routines waiting for a frame, for time or for a condition.</summary>
    internal void Update() => ResumeWhere(static (r, t) => r.Wait switch
    {
        Routine.WaitKind.NextFrame => t.FramesBegun > r.WaitFrame,
        Routine.WaitKind.ScaledSeconds => t.Time >= r.WaitUntilTime,
        Routine.WaitKind.RealSeconds => t.UnscaledTime >= r.WaitUntilTime,
        Routine.WaitKind.Condition => r.WaitCondition!(),
        Routine.WaitKind.OtherRoutine => !r.WaitRoutine!.IsRunning,
        _ => false,
    });

    /// <summary>Resumes the routines waiting for a physics step.</summary>
    internal void AfterFixedStep() => ResumeWhere(static (r, _) => r.Wait == Routine.WaitKind.FixedStep);

    private void ResumeWhere(Func<Routine, GameTime, bool> ready)
    {
        if (routines.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(routines);
        foreach (var r in snapshot)
        {
            if (r.Runner != this || r.Wait == Routine.WaitKind.None) continue;
            if (!ready(r, time)) continue;
            Advance(r);
        }
        snapshot.Clear();
    }

    private void Advance(Routine r)
    {
        r.Wait = Routine.WaitKind.None;
        while (r.Runner == this && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"A routine of {r.Owner?.ToString() ?? "the scene"} failed and was stopped", e);
                Remove(r);
                return;
            }
            if (r.Runner != this) return; // stopped from inside
            if (!more)
            {
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    // The next frame, even when the routine yielded before this frame's routine phase.
                    r.Wait = Routine.WaitKind.NextFrame;
                    r.WaitFrame = time.FramesBegun;
                    return;
                case WaitForSeconds w:
                    r.Wait = Routine.WaitKind.ScaledSeconds;
                    r.WaitUntilTime = time.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = Routine.WaitKind.RealSeconds;
                    r.WaitUntilTime = time.UnscaledTime + w.Seconds;
                    return;
                case WaitForFixedStep:
                    r.Wait = Routine.WaitKind.FixedStep;
                    return;
                case WaitUntil w:
                    if (w.Condition()) continue;
                    r.Wait = Routine.WaitKind.Condition;
                    r.WaitCondition = w.Condition;
                    return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.Wait = Routine.WaitKind.OtherRoutine;
                    r.WaitRoutine = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame, like null.
                    r.Wait = Routine.WaitKind.NextFrame;
                    r.WaitFrame = time.FramesBegun;
                    return;
            }
        }
        if (r.Runner == this) Remove(r);
    }
}
