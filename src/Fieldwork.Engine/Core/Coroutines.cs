/*
 * Runs enumerator-based routines and delayed calls in step with the engine's frame.
 * RoutineScheduler runs a new routine at once, then Coroutine.Advance moves it until SetWait
 * records a wait, and later stages of Engine.Tick resume it when that wait is over. Invoker keeps
 * delayed calls in a list of its own and fires them right after the frame stage of the routines.
 * Stopping and cancelling only set flags, so both can happen while the lists are being walked;
 * finished entries are swept out afterwards.
 */
using System.Collections;

namespace Fieldwork.Engine;

/// <summary>Base of the built-in wait objects.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits <see cref="seconds"/> of scaled game time; resumes on the first frame at or after the deadline
/// (never the frame it was yielded in). May be cached and yielded again.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    /// <summary>
    /// Only the length is kept here. The deadline belongs to the Coroutine that yields it, so
    /// several routines can share one instance.
    /// </summary>
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits real (unscaled) seconds; time scale does not affect it.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    /// <summary>
    /// Read once, when the object is yielded; changing it later does not move a wait already under
    /// way.
    /// </summary>
    public float waitTime;
    public WaitForSecondsRealtime(float time) => waitTime = time;
}

/// <summary>
/// Resumed after rendering, in the same frame if it was yielded before that stage.
/// </summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }
/// <summary>
/// Resumed after FixedUpdate in a fixed step, so possibly several times in a long frame, or not at
/// all in a frame without a step.
/// </summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>A wait that is polled once a frame until <see cref="keepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    /// <summary>
    /// First asked on the frame after the yield, then once a frame. If the predicate throws, the
    /// error is logged and the routine ends.
    /// </summary>
    public override bool keepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => _predicate();
}

/// <summary>Handle of a running routine. Yielding it waits for the routine's end.</summary>
public sealed class Coroutine : YieldInstruction
{
    /// <summary>
    /// Ready is the zero value a handle has before its first yield. Never marks a handle created on
    /// an inactive object, which is not put in the running list.
    /// </summary>
    internal enum Wait { Ready, NextFrame, Seconds, Realtime, Custom, EndOfFrame, Fixed, Routine, Never }

    internal readonly Behaviour Owner;
    internal readonly IEnumerator Root;
    /// <summary>
    /// The enumerator on top is the one being run; those below it wait for it to end, with Root at
    /// the bottom.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();
    internal Wait WaitKind;
    /// <summary>
    /// Measured on the scaled or the real-time clock, depending on WaitKind.
    /// </summary>
    internal double Deadline;
    internal int YieldFrame;
    internal CustomYieldInstruction? Custom;
    internal Coroutine? Awaited;
    public bool IsDone { get; private set; }

    internal Coroutine(Behaviour owner, IEnumerator root, bool never)
    {
        Owner = owner;
        Root = root;
        _stack.Push(root);
        if (never) { WaitKind = Wait.Never; IsDone = false; }
    }

    /// <summary>
    /// Leaves the scheduler's and owner's lists alone so that their loops stay valid. Because the
    /// stack is emptied, Advance must check IsDone after MoveNext before it pops.
    /// </summary>
    internal void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        Custom = null;
        Awaited = null;
    }

    /// <summary>Runs until the next yield that actually waits, or the end.</summary>
    internal void Advance(Engine engine)
    {
        while (!IsDone)
        {
            // An inactive object ends the routine for good instead of pausing it. The behaviour's
            // enabled flag is not consulted, so disabling alone does not stop it here.
            if (!Owner.IsAlive() || !Owner.gameObject.activeInHierarchy) { Stop(); return; }
            var top = _stack.Peek();
            bool moved;
            // An exception at any nesting depth ends the whole routine; the outer enumerators do
            // not get to continue.
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                engine.LogCallbackError(Owner, "routine", e);
                Stop();
                return;
            }
            if (IsDone) return; // stopped from inside
            if (!moved)
            {
                // A finished nested enumerator hands control back to its parent in the same pass,
                // without losing a frame.
                _stack.Pop();
                if (_stack.Count == 0) { IsDone = true; return; }
                continue;
            }
            if (SetWait(top.Current, engine)) return;
        }
    }

    /// <summary>Interprets a yielded value; true when the routine must wait.</summary>
    private bool SetWait(object? value, Engine engine)
    {
        YieldFrame = Time.frameCount;
        Custom = null;
        Awaited = null;
        switch (value)
        {
            case null:
                WaitKind = Wait.NextFrame;
                return true;
            case WaitForSeconds w:
                WaitKind = Wait.Seconds;
                // Yielding 0.5 at time 10.0 gives 10.5. A length of zero still waits for the next
                // frame, because ReadyInFrameStage refuses the frame of the yield.
                Deadline = Time.timeAsDouble + w.seconds;
                return true;
            case WaitForSecondsRealtime r:
                WaitKind = Wait.Realtime;
                Deadline = Time.realtimeSinceStartupAsDouble + r.waitTime;
                return true;
            case WaitForEndOfFrame:
                WaitKind = Wait.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                WaitKind = Wait.Fixed;
                return true;
            case CustomYieldInstruction c:
                WaitKind = Wait.Custom;
                Custom = c;
                return true;
            case Coroutine other:
                WaitKind = Wait.Routine;
                Awaited = other;
                return true;
            case IEnumerator nested:
                // Runs inside this same routine, so stopping the handle stops it too. Returning
                // false makes Advance step into it at once.
                _stack.Push(nested);
                return false;
            default:
                // Any other yielded value, such as a number, waits one frame just like null.
                WaitKind = Wait.NextFrame;
                return true;
        }
    }

    /// <summary>True when the step-4 wait of this routine is over.</summary>
    internal bool ReadyInFrameStage(Engine engine)
    {
        if (Time.frameCount <= YieldFrame) return false;
        switch (WaitKind)
        {
            case Wait.NextFrame: return true;
            // The small tolerance keeps rounding in the summed clock from delaying the routine by
            // a frame.
            case Wait.Seconds: return Time.timeAsDouble >= Deadline - 1e-9;
            case Wait.Realtime: return Time.realtimeSinceStartupAsDouble >= Deadline - 1e-9;
            case Wait.Custom:
                try { return !Custom!.keepWaiting; }
                catch (Exception e) { engine.LogCallbackError(Owner, "wait condition", e); Stop(); return false; }
            // Stop also sets IsDone, so a stopped routine releases its waiter. The waiter resumes
            // in the same frame only if the awaited routine comes earlier in the running list.
            case Wait.Routine: return Awaited!.IsDone;
            default: return false;
        }
    }
}

/// <summary>Keeps and resumes every routine at its stage of the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Coroutine> _running = new();

    public RoutineScheduler(Engine engine) => _engine = engine;

    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        if (!owner.IsAlive() || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Routine on inactive object {(owner.IsAlive() ? owner.name : "(destroyed)")} was not started");
            return new Coroutine(owner, routine, never: true);
        }
        var c = new Coroutine(owner, routine, never: false);
        (owner._routines ??= new List<Coroutine>()).Add(c);
        c.Advance(_engine);
        // A routine that ends in its first step never enters the running list.
        if (!c.IsDone) _running.Add(c);
        else owner._routines.Remove(c);
        return c;
    }

    public void ResumeFrameStage()
    {
        // Fixing the count leaves out routines started during this pass; they have already run
        // their first step and wait for a later stage.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _running[i];
            if (c.IsDone) continue;
            if (c.WaitKind is Coroutine.Wait.EndOfFrame or Coroutine.Wait.Fixed) continue;
            if (c.ReadyInFrameStage(_engine)) c.Advance(_engine);
        }
        Compact();
    }

    public void ResumeStage(Coroutine.Wait kind)
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _running[i];
            // Does not compare frame numbers, so a routine that yields WaitForFixedUpdate again
            // can resume in the next fixed step of the same frame.
            if (!c.IsDone && c.WaitKind == kind) c.Advance(_engine);
        }
    }

    public void Compact()
    {
        // Moves live routines forward and keeps their order. With A done, B live, C done and D
        // live, B goes to 0 and D to 1, w ends at 2, and the last two places are removed.
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var c = _running[r];
            if (c.IsDone)
            {
                c.Owner._routines?.Remove(c);
                continue;
            }
            _running[w++] = c;
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }

    /// <summary>Stops the routines of every behaviour of <paramref name="go"/> (deactivation, destruction).</summary>
    public static void StopAllOn(GameObject go)
    {
        foreach (var c in go._components)
            if (c is Behaviour b && b._routines is { Count: > 0 } list)
            {
                // Stop does not change this list, so it can be walked directly and cleared
                // afterwards.
                foreach (var r in list) r.Stop();
                list.Clear();
            }
    }
}

/// <summary>Pending <c>Invoke</c>/<c>InvokeRepeating</c> calls, fired in scaled time.</summary>
internal sealed class Invoker
{
    private sealed class Call
    {
        public required Behaviour Owner;
        public required string Name;
        public Action? Action;
        public double Due;
        /// <summary>
        /// Negative means the call fires once; zero or more means it repeats.
        /// </summary>
        public float Rate;
        public int Frame;
        public bool Cancelled;
    }

    private readonly List<Call> _calls = new();

    public void Add(Behaviour owner, string name, Action? action, float delay, float rate)
    {
        if (action == null)
        {
            var m = owner.GetType().GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                                     System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            if (m == null)
            {
                Debug.LogError($"{owner.name}: no method {name} to invoke");
                return;
            }
            // Reflection wraps an exception from the method in a TargetInvocationException, which
            // Engine.Safe unwraps before logging.
            action = () => m.Invoke(owner, null);
        }
        // A negative delay counts as zero. Recording the current frame makes even a zero delay
        // wait for a later frame.
        _calls.Add(new Call { Owner = owner, Name = name, Action = action, Due = Time.timeAsDouble + Math.Max(0f, delay), Rate = rate, Frame = Time.frameCount });
    }

    public void Cancel(Behaviour owner, string? name)
    {
        // Only flags the calls, because this may run from a callback while Fire is walking the
        // list. A null name matches all of the owner's calls.
        foreach (var c in _calls)
            if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
    }

    public bool IsInvoking(Behaviour owner, string? name)
    {
        // A one-time call is flagged before it runs, so asking from inside its own callback does
        // not count it.
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && (name == null || c.Name == name)) return true;
        return false;
    }

    public void Fire(Engine engine)
    {
        // Calls added by callbacks land beyond this count and are left for a later frame.
        int n = _calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _calls[i];
            if (c.Cancelled) continue;
            if (!c.Owner.IsAlive()) { c.Cancelled = true; continue; }
            if (Time.frameCount <= c.Frame || Time.timeAsDouble < c.Due - 1e-9) continue;
            if (c.Rate >= 0f)
            {
                // A rate of zero would fire forever inside one frame; it fires once a frame instead.
                c.Due += Math.Max(c.Rate, 1e-6f);
                // Missed repeats are skipped, not made up. With a rate of 0.1, a call due at 5.0
                // but reached at 5.35 first moves to 5.1, which is past, so it becomes due at
                // 5.45. Reached at 5.02 it stays at 5.1 and keeps its rhythm.
                if (c.Due < Time.timeAsDouble) c.Due = Time.timeAsDouble + Math.Max(c.Rate, 1e-6f);
                c.Frame = Time.frameCount;
            }
            else c.Cancelled = true;
            // Runs after the due time or flag is updated, so the callback can cancel or queue
            // itself again and see the current state.
            engine.Safe(c.Owner, c.Action!);
        }
        _calls.RemoveAll(c => c.Cancelled);
    }
}
