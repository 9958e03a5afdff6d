/*
 * Drives routines and delayed calls by name from two static lists that are polled during the
 * frame. Routines.Start runs a routine at once up to its first wait; Resume later asks Ready about
 * each one and lets Step carry it to the next wait. Invokes.Add stores a call and Fire makes it
 * when it is due. Stopping or cancelling only sets a flag, and the entry is removed after the loop
 * in Resume or Fire, so callbacks may start and stop things while a list is being walked.
 */
using System.Collections;

namespace CityDrift.Engine;

/// <summary>Handle of a running routine.</summary>
public sealed class Routine
{
    /// <summary>
    /// Returned when a start is refused, so the caller gets a handle that is already done instead
    /// of null.
    /// </summary>
    public static readonly Routine Ended = new() { done = true };

    internal Behaviour? owner;
    internal string? name;
    /// <summary>
    /// The routine's enumerator at the bottom and the ones it yielded above it; only the top one is
    /// advanced.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal object? wait;
    /// <summary>
    /// Compared with Time.frameTime for WaitSeconds and with Time.realTime for WaitRealSeconds; 0
    /// and unused for other waits.
    /// </summary>
    internal double deadline;
    /// <summary>
    /// Frame of the last step. Most waits need a later frame, which keeps a routine started before
    /// Resume from advancing twice in one frame.
    /// </summary>
    internal int lastFrame = -1;
    internal bool done;

    public bool IsDone => done;

    /// <summary>Ends the routine; harmless when it already has.</summary>
    public void Stop() => done = true;
}

/// <summary>Yield <c>null</c> to wait one frame; yield these for longer waits.</summary>
public sealed class WaitSeconds(float seconds) { public readonly float Seconds = seconds; }
public sealed class WaitRealSeconds(float seconds) { public readonly float Seconds = seconds; }
public sealed class WaitUntil(Func<bool> condition) { public readonly Func<bool> Condition = condition; }
public sealed class WaitWhile(Func<bool> condition) { public readonly Func<bool> Condition = condition; }
/// <summary>
/// Holds no state, so one instance serves all routines.
/// </summary>
public sealed class WaitEndOfFrame { public static readonly WaitEndOfFrame Instance = new(); }

internal static class Routines
{
    static readonly List<Routine> running = new();

    internal static Routine Start(Behaviour owner, IEnumerator e, string? name)
    {
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine '{name ?? "?"}' could not start: '{owner.owner?.Name}' is inactive");
            return Routine.Ended;
        }
        var r = new Routine { owner = owner, name = name };
        r.stack.Push(e);
        r.lastFrame = Time.FrameCount;
        Step(r);
        // A routine that ends within its first step is never listed; the caller just gets a
        // finished handle.
        if (!r.done) running.Add(r);
        return r;
    }

    /// <summary>Runs the routine until its next wait.</summary>
    static void Step(Routine r)
    {
        // Entering or leaving a nested enumerator costs no frame: the loop runs the nested one at
        // once, and when it ends, pops it and continues its parent in the same call.
        while (!r.done && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Routine {r.name ?? top.GetType().Name} on '{r.owner?.owner?.Name}'");
                // An exception ends the whole stack, so the enumerators that yielded the failing
                // one do not continue either.
                r.done = true;
                return;
            }
            if (r.done) return; // stopped itself
            if (!moved)
            {
                r.stack.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested) { r.stack.Push(nested); continue; }
            r.wait = y;
            // The deadline is fixed when the wait is yielded: WaitSeconds(0.5) at frameTime 10
            // gives 10.5, and the routine goes on in the first frame whose time has reached that.
            r.deadline = y switch
            {
                WaitSeconds w => Time.frameTime + w.Seconds,
                WaitRealSeconds w => Time.realTime + w.Seconds,
                _ => 0,
            };
            return;
        }
        r.done = true;
    }

    static bool Ready(Routine r, bool endOfFrame)
    {
        switch (r.wait)
        {
            // Has no frame test, so a routine that yields this during the update goes on at the
            // end of the same frame.
            case WaitEndOfFrame: return endOfFrame;
            case null: return !endOfFrame && Time.FrameCount > r.lastFrame;
            case WaitSeconds: return !endOfFrame && Time.frameTime >= r.deadline && Time.FrameCount > r.lastFrame;
            case WaitRealSeconds: return !endOfFrame && Time.realTime >= r.deadline && Time.FrameCount > r.lastFrame;
            case WaitUntil u: return !endOfFrame && Time.FrameCount > r.lastFrame && Eval(r, u.Condition, true);
            case WaitWhile w: return !endOfFrame && Time.FrameCount > r.lastFrame && !Eval(r, w.Condition, false);
            // Also without a frame test: a waiter listed after the other routine goes on in the
            // same pass that finishes it, one listed before it in the next pass.
            case Routine other: return !endOfFrame && other.done;
            // Any other yielded object, such as a number, waits one frame like null.
            default: return !endOfFrame && Time.FrameCount > r.lastFrame;
        }
    }

    /// <summary>
    /// On an exception the routine is marked done and onError is returned, chosen by the caller so
    /// that Ready says true (true for WaitUntil, false for WaitWhile). Step then sees the mark and
    /// runs nothing more.
    /// </summary>
    static bool Eval(Routine r, Func<bool> f, bool onError)
    {
        try { return f(); }
        catch (Exception e)
        {
            Log.Exception(e, $"Routine {r.name} wait condition");
            r.done = true;
            return onError;
        }
    }

    /// <summary>Resumes the routines whose waits are over: after the per-frame callbacks, or at the end of the frame.</summary>
    internal static void Resume(bool endOfFrame)
    {
        // Routines started during this pass are appended beyond n and wait for the next one.
        // Indexing is needed because a foreach would throw once the list grows.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.done) continue;
            if (!r.owner.Alive()) { r.done = true; continue; }
            if (!Ready(r, endOfFrame)) continue;
            r.lastFrame = Time.FrameCount;
            Step(r);
        }
        running.RemoveAll(r => r.done);
    }

    /// <summary>
    /// Only marks, so a routine may call this while Resume is walking the list.
    /// </summary>
    internal static void StopAll(Behaviour b)
    {
        foreach (var r in running)
            if (r.owner == b) r.done = true;
    }

    internal static void StopByName(Behaviour b, string name)
    {
        foreach (var r in running)
            if (r.owner == b && r.name == name) r.done = true;
    }

    /// <summary>
    /// Leaves out routines that are done but not yet swept from the list.
    /// </summary>
    internal static int Count => running.Count(r => !r.done);

    internal static void Clear() => running.Clear();
}

internal static class Invokes
{
    sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required System.Reflection.MethodInfo Method;
        /// <summary>The method bound to its owner, where it returns nothing; else it is called through reflection.</summary>
        public Action? Call;
        public double Due;
        /// <summary>
        /// Above 0 is the repeat interval, 0 repeats every frame, below 0 fires once.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    static readonly List<Entry> entries = new();

    internal static void Add(Behaviour owner, string name, float delay, float rate)
    {
        var m = Reflect.Find(owner.GetType(), name, 0);
        if (m == null) { Log.Error($"Trying to invoke '{name}' on {owner.GetType().Name}, which has no such operation"); return; }
        // Bound once: a reflection call compiles a stub of its own on its second use, a 2 ms stall in the
        // middle of play that compiling ahead cannot hold.
        var call = m.ReturnType == typeof(void) ? m.CreateDelegate<Action>(owner) : null;
        // A negative delay counts as 0. Adding the same name twice makes two entries that fire
        // separately.
        entries.Add(new Entry { Owner = owner, Name = name, Method = m, Call = call, Due = Time.frameTime + Math.Max(0f, delay), Rate = rate });
    }

    /// <summary>
    /// A null name cancels all of the owner's calls.
    /// </summary>
    internal static void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in entries)
            if (e.Owner == owner && (name == null || e.Name == name)) e.Cancelled = true;
    }

    internal static bool IsInvoking(Behaviour owner, string? name) =>
        entries.Any(e => !e.Cancelled && e.Owner == owner && (name == null || e.Name == name));

    /// <summary>Fires the calls that are due on scaled time; none fire while the time scale is 0.</summary>
    internal static void Fire()
    {
        if (Time.TimeScale == 0f) return;
        // Calls added by a call that fires here wait for the next Fire.
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Cancelled) continue;
            if (!e.Owner.IsAlive) { e.Cancelled = true; continue; }
            if (Time.frameTime < e.Due) continue;
            // Rescheduled before the call, so the method can cancel itself. The interval is added
            // to the due time, not to the current time, which avoids drift: due at 2.0 with rate
            // 0.5 and fired at 2.1, it is next due at 2.5. An entry fires at most once per pass,
            // so after a long frame it catches up one call per frame.
            if (e.Rate > 0f) e.Due += e.Rate;
            else if (e.Rate == 0f) e.Due = Time.frameTime + 1e-9;
            else e.Cancelled = true;
            try
            {
                if (e.Call != null) e.Call();
                else e.Method.Invoke(e.Owner, null);
            }
            catch (System.Reflection.TargetInvocationException ex)
            {
                // Reflection wraps what the method threw, so the inner exception is the one worth
                // logging; a bound delegate throws it bare, which the next handler takes. Either
                // way the remaining entries still fire.
                Log.Exception(ex.InnerException ?? ex, $"{e.Owner.GetType().Name}.{e.Name}");
            }
            catch (Exception ex) when (e.Call != null)
            {
                Log.Exception(ex, $"{e.Owner.GetType().Name}.{e.Name}");
            }
        }
        entries.RemoveAll(e => e.Cancelled);
    }

    internal static void Clear() => entries.Clear();
}
