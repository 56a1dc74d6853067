/*
 * Drives coroutines and calls by method name for a scene, using frame, scaled, real and
 * physics-step time. Component's StartRoutine and Invoke families feed a RoutineRunner, and Step
 * advances a routine's enumerator to its next wait and records on the Routine when it may go on.
 * RunFixed and RunFrame then test those records and step the routines that are due. New entries
 * wait in side lists until a pass merges them, and ended ones are only flagged until RunFrame
 * sweeps them, so neither starting nor stopping changes a list being walked.
 */
using System.Collections;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Core.Routines;

/// <summary>Yield this to wait a number of seconds of scaled game time (frozen while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait seconds of real time, ignoring the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this (or null) to resume on the next frame.</summary>
public sealed class WaitFrame
{
    public static readonly WaitFrame Next = new();
}

/// <summary>Yield this to resume at the next physics step.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Next = new();
}

/// <summary>A running timed routine, owned by the component that started it.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost enumerator is on top; those beneath are paused until it runs out.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner = null!;
    /// <summary>
    /// A negative value means no wait on this clock; Step resets both clocks before it advances the
    /// body.
    /// </summary>
    internal float ResumeAtScaled = -1f;
    internal float ResumeAtReal = -1f;
    internal bool WaitsForFixed;
    internal int ResumeFrame;
    public bool IsDone { get; internal set; }
}

/// <summary>Runs every timed routine and delayed call of a scene.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> routines = new();
    private readonly List<Routine> added = new();
    private readonly List<DelayedCall> calls = new();
    private readonly List<DelayedCall> addedCalls = new();

    private sealed class DelayedCall
    {
        public Component Owner = null!;
        public string Method = "";
        public float At;
        public float Repeat;
        public bool Cancelled;
    }

    /// <summary>
    /// Ended routines still count until RunFrame sweeps them out.
    /// </summary>
    public int Count => routines.Count + added.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner };
        r.Stack.Push(body);
        Step(r);
        // A body that finished without waiting is never queued. Others go to the side list, since
        // Start may be called by a routine while RunFixed enumerates the main one.
        if (!r.IsDone) added.Add(r);
        return r;
    }

    internal void Stop(Routine r) => r.IsDone = true;

    internal void StopAll(Component owner)
    {
        foreach (var r in routines) if (r.Owner == owner) r.IsDone = true;
        foreach (var r in added) if (r.Owner == owner) r.IsDone = true;
    }

    internal void Invoke(Component owner, string method, float delay, float repeat) =>
        addedCalls.Add(new DelayedCall { Owner = owner, Method = method, At = GameTime.Time + Math.Max(0f, delay), Repeat = repeat });

    internal void CancelInvoke(Component owner, string? method)
    {
        foreach (var c in calls) if (c.Owner == owner && (method is null || c.Method == method)) c.Cancelled = true;
        foreach (var c in addedCalls) if (c.Owner == owner && (method is null || c.Method == method)) c.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, string method)
    {
        foreach (var c in calls) if (!c.Cancelled && c.Owner == owner && c.Method == method) return true;
        foreach (var c in addedCalls) if (!c.Cancelled && c.Owner == owner && c.Method == method) return true;
        return false;
    }

    /// <summary>Ends what a stopped component owned: its routines and its delayed calls.</summary>
    internal void Forget(Component owner)
    {
        StopAll(owner);
        CancelInvoke(owner, null);
    }

    /// <summary>Resumes routines waiting for a physics step.</summary>
    internal void RunFixed()
    {
        Merge();
        foreach (var r in routines)
        {
            if (r.IsDone || !r.WaitsForFixed) continue;
            // Cleared before stepping, because Step sets it again when the body yields another
            // WaitFixedStep.
            r.WaitsForFixed = false;
            Step(r);
        }
    }

    /// <summary>Resumes routines and delayed calls whose time has come (once per frame, after Update).</summary>
    internal void RunFrame()
    {
        Merge();
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsDone) continue;
            // An inactive node ends its routines for good rather than pausing them; merely
            // disabling the component does not.
            if (!Alive(r.Owner)) { r.IsDone = true; continue; }
            if (r.WaitsForFixed) continue;
            if (r.ResumeAtScaled >= 0f && GameTime.Time < r.ResumeAtScaled) continue;
            if (r.ResumeAtReal >= 0f && GameTime.UnscaledTime < r.ResumeAtReal) continue;
            if (GameTime.FrameCount < r.ResumeFrame) continue;
            Step(r);
        }
        routines.RemoveAll(r => r.IsDone);

        // Merged after the routines ran, so a zero-delay call they queued can run this frame,
        // while one queued by a delayed call waits for the next.
        if (addedCalls.Count > 0) { calls.AddRange(addedCalls); addedCalls.Clear(); }
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Cancelled) continue;
            // Unlike routines, delayed calls still run while the node is inactive; only
            // destruction drops them.
            if (c.Owner.Destroyed || c.Owner.Node is null || c.Owner.Node.IsDestroyed) { c.Cancelled = true; continue; }
            if (GameTime.Time < c.At) continue;
            // The next time counts from the due time, not from now, so late frames cause no drift.
            // Due at 1.0 with repeat 0.5, a call first reached at 2.2 runs once and moves to 1.5,
            // then catches up one call per frame. Updating before the call lets the method cancel
            // its own repeat.
            if (c.Repeat > 0f) c.At += c.Repeat; else c.Cancelled = true;
            MessageDispatch.TryCall(c.Owner, c.Method, null);
        }
        calls.RemoveAll(c => c.Cancelled);
    }

    internal void Clear()
    {
        routines.Clear(); added.Clear(); calls.Clear(); addedCalls.Clear();
    }

    private void Merge()
    {
        if (added.Count == 0) return;
        routines.AddRange(added);
        added.Clear();
    }

    private static bool Alive(Component c) => !c.Destroyed && c.Node is not null && !c.Node.IsDestroyed && c.Node.ActiveInHierarchy;

    private static void Step(Routine r)
    {
        r.ResumeAtScaled = -1f; r.ResumeAtReal = -1f;
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            if (!top.MoveNext())
            {
                // The enclosing enumerator goes on within the same step, so a nested routine's end
                // costs no extra frame.
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                case WaitFrame:
                    r.ResumeFrame = GameTime.FrameCount + 1;
                    return;
                case WaitSeconds w:
                    // At time 10 in frame 100, a wait of 0.5 resumes in the first frame from 101
                    // on whose time is at least 10.5; a zero or negative wait still takes one
                    // frame.
                    r.ResumeAtScaled = GameTime.Time + Math.Max(0f, w.Seconds);
                    r.ResumeFrame = GameTime.FrameCount + 1;
                    return;
                case WaitRealSeconds w:
                    r.ResumeAtReal = GameTime.UnscaledTime + Math.Max(0f, w.Seconds);
                    r.ResumeFrame = GameTime.FrameCount + 1;
                    return;
                case WaitFixedStep:
                    r.WaitsForFixed = true;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    // Waiting becomes a nested enumerator that polls IsDone each frame, so a
                    // stopped routine releases its waiter just as a finished one does.
                    r.Stack.Push(WaitFor(other));
                    continue;
                default:
                    r.ResumeFrame = GameTime.FrameCount + 1;
                    return;
            }
        }
        r.IsDone = true;
    }

    private static IEnumerator WaitFor(Routine other)
    {
        while (!other.IsDone) yield return null;
    }
}
