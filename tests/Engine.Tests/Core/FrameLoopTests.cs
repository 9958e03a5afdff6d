/*
 * Pins down the order and timing the engine promises to game code: callbacks within a frame,
 * routines and delayed calls, scene loads, actions posted from other threads, and what a reset
 * leaves behind. Most tests hang small behaviours on fresh objects, advance time with Frames.Step
 * or Frames.For, then compare a recorded list or count. Runtime, Time and SceneManager hold static
 * state, so tests begin by starting an empty scene or resetting the runtime, and those that
 * register scenes clear the registrations when done.
 */
using System.Collections;
using Xunit;

namespace CityDrift.Engine.Tests;

public class FrameLoopTests
{
    public FrameLoopTests() => Runtime.StartEmptyScene();

    [Fact]
    public void Frame_runs_start_then_physics_then_update_then_late()
    {
        var ev = new List<string>();
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        r.Events = ev; // set after AddComponent: awake already ran without a list
        ev.Clear();
        // A frame of 0.02 s is as long as one physics step, so FixedUpdate shows up exactly once
        // in the list.
        Frames.Step(1, 0.02f);
        Assert.Equal(new[] { ".Start", ".FixedUpdate", ".Update", ".LateUpdate" }, ev);
    }

    /// <summary>
    /// Sorts before Recorder, which declares no order.
    /// </summary>
    [UpdateOrder(-5)]
    sealed class Early : Behaviour
    {
        public List<string>? Events;
        public string Id = "";
        protected override void FixedUpdate() => Events?.Add($"{Id}.FixedUpdate");
        protected override void Update() => Events?.Add($"{Id}.Update");
        protected override void LateUpdate() => Events?.Add($"{Id}.LateUpdate");
    }

    [Fact]
    public void A_declared_update_order_runs_first_whatever_was_enabled_first()
    {
        var ev = new List<string>();
        // Id and Events are filled in after AddComponent returns, by which time Awake and OnEnable
        // have already run unrecorded.
        void Add<T>(string id) where T : Behaviour, new()
        {
            var b = new SceneObject(id).AddComponent<T>();
            if (b is Recorder r) { r.Id = id; r.Events = ev; }
            if (b is Early e) { e.Id = id; e.Events = ev; }
        }
        Add<Recorder>("a");
        Add<Early>("b");
        Frames.Step(1, 0.02f);
        // Enabled while the lists already run: each still takes its declared place.
        Add<Recorder>("c");
        Add<Early>("d");
        Frames.Step(1, 0.02f);
        // The frame before this one gave c its Start. Clearing here leaves the last frame with
        // nothing but the three repeating callbacks.
        ev.Clear();
        Frames.Step(1, 0.02f);
        // Declared order decides first, and enabling order breaks ties: d was added after c yet
        // runs before a and c, but after b, which shares its order.
        Assert.Equal(new[]
        {
            "b.FixedUpdate", "d.FixedUpdate", "a.FixedUpdate", "c.FixedUpdate",
            "b.Update", "d.Update", "a.Update", "c.Update",
            "b.LateUpdate", "d.LateUpdate", "a.LateUpdate", "c.LateUpdate",
        }, ev);
    }

    [Fact]
    public void Scene_wakes_every_object_before_any_first_frame_call()
    {
        var ev = new List<string>();
        SceneManager.ClearRegistrations();
        SceneManager.AddTestScene("T", () =>
        {
            foreach (var id in new[] { "a", "b" })
            {
                var r = new SceneObject(id).AddComponent<Recorder>();
                r.Id = id;
                r.Events = ev;
            }
            var hidden = new SceneObject("c");
            // Deactivated before the component is added, so the Recorder's Awake and OnEnable stay
            // pending after the load.
            hidden.SetActive(false);
            var rc = hidden.AddComponent<Recorder>();
            rc.Id = "c";
            rc.Events = ev;
        });
        SceneManager.LoadNow("T");
        // The entries carry ids and reach the list although both were set after AddComponent. That
        // works because waking is held back until the scene's builder has returned, unlike
        // AddComponent in a running scene, which wakes the component at once.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, ev);
        Frames.Step();
        // Skips the four wake entries and takes the next two: both Starts come before either
        // object's first Update.
        Assert.Equal(new[] { "a.Start", "b.Start" }, ev.Skip(4).Take(2));

        // An object authored inactive wakes and enables inside the call that first activates it.
        ev.Clear();
        SceneObject.FindByPath("c")!.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, ev);
        SceneManager.ClearRegistrations();
    }

    sealed class Thrower : Behaviour
    {
        public int Updates;
        protected override void Update()
        {
            // Counted before the throw, so the total shows how often the callback was entered.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void An_exception_ends_only_that_callback()
    {
        using var log = Log.Capture();
        var t = new SceneObject("t").AddComponent<Thrower>();
        var r = new SceneObject("r").AddComponent<Recorder>();
        var ev = new List<string>();
        r.Events = ev;
        Frames.Step(3);
        // One call per frame for three frames: throwing does not disable the behaviour, and the
        // Recorder after it still gets its Update.
        Assert.Equal(3, t.Updates);
        Assert.Equal(3, ev.Count(e => e == ".Update"));
        Assert.Contains(log.Lines, l => l.Contains("boom"));
    }

    sealed class PauseWatcher : Behaviour
    {
        public readonly List<bool> Seen = new();
        protected internal override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }

    [Fact]
    public void Application_pause_and_resume_reach_active_behaviours_only()
    {
        var on = new SceneObject("on").AddComponent<PauseWatcher>();
        var off = new SceneObject("off").AddComponent<PauseWatcher>();
        // Disables the component and leaves its object active, so the test turns on the
        // behaviour's own state.
        off.Enabled = false;
        Runtime.ApplicationPause(true);
        Runtime.ApplicationPause(false);
        Assert.Equal(new[] { true, false }, on.Seen);
        Assert.Empty(off.Seen);
    }

    [Fact]
    public void Disable_and_destroy_run_their_callbacks_once()
    {
        var ev = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Events = ev;
        Frames.Step();
        ev.Clear();
        parent.SetActive(false);
        // A second deactivation changes nothing and must not add another OnDisable.
        parent.SetActive(false);
        Frames.Step();
        parent.SetActive(true);
        // No frame runs between this call and the assertions, so OnDisable and OnDestroy have to
        // happen inside Destroy, for the child as well as the parent.
        SceneObject.Destroy(parent);
        Assert.Equal(new[] { ".OnDisable", ".OnEnable", ".OnDisable", ".OnDestroy" }, ev);
        Assert.False(r.Alive());
        Assert.False(child.Alive());
    }

    [Fact]
    public void Time_scale_zero_stops_physics_steps_but_not_frames()
    {
        var ev = new List<string>();
        var r = new SceneObject("a").AddComponent<Recorder>();
        r.Events = ev;
        Time.TimeScale = 0f;
        Frames.Step(30);
        Assert.Equal(0, ev.Count(e => e == ".FixedUpdate"));
        Assert.Equal(30, ev.Count(e => e == ".Update"));
        Time.TimeScale = 1f;
        Frames.For(1f);
        // One second at 0.02 s a step is 50 steps; one either way is allowed for where the frames
        // fall against the step boundaries.
        Assert.InRange(ev.Count(e => e == ".FixedUpdate"), 49, 51);
    }

    sealed class Holder : Behaviour
    {
        /// <summary>
        /// The fields cover the cases a copy must tell apart: a child object, the component itself,
        /// an array of inner components, and an object outside the copied tree.
        /// </summary>
        public SceneObject? Child;
        public Holder? Self;
        public Holder[] Pair = Array.Empty<Holder>();
        public SceneObject? Outside;
    }

    [Fact]
    public void Instantiate_points_inner_references_into_the_copy()
    {
        var template = SceneObject.CreateTemplate("car");
        var wheel = new SceneObject("wheel", template.Transform);
        var h = template.AddComponent<Holder>();
        var outside = new SceneObject("outside");
        h.Child = wheel;
        h.Self = h;
        h.Pair = new[] { h };
        h.Outside = outside;

        var copy = SceneObject.Instantiate(template);
        var hc = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, hc);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, hc.Child);
        Assert.Same(hc, hc.Self);
        Assert.Same(hc, hc.Pair[0]);
        // The array is duplicated along with its entries. With a shared array, a change made
        // through the copy would show in the template.
        Assert.NotSame(h.Pair, hc.Pair);
        Assert.Same(outside, hc.Outside);
        // A template stays inactive, so it does not run in the scene, while the copy made from it
        // comes out active.
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);
    }
}

public class RoutineTests
{
    public RoutineTests() => Runtime.StartEmptyScene();

    sealed class Waiter : Behaviour
    {
        public readonly List<string> Marks = new();

        /// <summary>
        /// Marks are stamped with unscaled time even for the scaled wait, which lets a test see how
        /// far the time scale stretched it.
        /// </summary>
        public IEnumerator Scaled(float s)
        {
            Marks.Add("start");
            yield return new WaitSeconds(s);
            Marks.Add($"scaled@{Time.UnscaledElapsed:0.00}");
        }

        public IEnumerator Real(float s)
        {
            yield return new WaitRealSeconds(s);
            Marks.Add($"real@{Time.UnscaledElapsed:0.00}");
        }

        public IEnumerator Frames3()
        {
            for (int i = 0; i < 3; i++) { Marks.Add($"f{Time.FrameCount}"); yield return null; }
        }

        public IEnumerator EndOfFrame()
        {
            yield return WaitEndOfFrame.Instance;
            Marks.Add("eof");
        }

        public int Calls;
        public void Ping() => Calls++;
        /// <summary>
        /// Private, as is Counted below; the delayed calls reach both by name.
        /// </summary>
        void Boom() { Calls++; throw new InvalidOperationException("boom"); }
        int Counted() => ++Calls;
    }

    [Theory]
    [InlineData(1f, 1.0f)]
    [InlineData(0.2f, 5.0f)]
    public void Scaled_waits_follow_the_time_scale(float scale, float expectedUnscaled)
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        Time.TimeScale = scale;
        var r = w.StartRoutine(w.Scaled(1f));
        Assert.Equal(new[] { "start" }, w.Marks); // first step runs at once
        Frames.For(expectedUnscaled + 0.1f);
        Assert.True(r.IsDone);
        float at = float.Parse(w.Marks[1].Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);
        // The wait can end only on a frame, 1/60 s apart, and the mark is rounded to two decimals,
        // hence the small margins.
        Assert.InRange(at, expectedUnscaled - 0.02f, expectedUnscaled + 0.04f);
    }

    [Fact]
    public void At_time_scale_zero_scaled_waits_hang_and_real_waits_finish()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        Time.TimeScale = 0f;
        var scaled = w.StartRoutine(w.Scaled(0.5f));
        var real = w.StartRoutine(w.Real(1.5f));
        Frames.For(3f);
        Assert.False(scaled.IsDone);
        Assert.True(real.IsDone);
        Assert.Contains(w.Marks, m => m.StartsWith("real@1.5", StringComparison.Ordinal) || m.StartsWith("real@1.6", StringComparison.Ordinal));
        Time.TimeScale = 1f;
        // With the scale back at 1, 0.6 s covers the whole 0.5 s wait, none of which had passed at
        // scale 0.
        Frames.For(0.6f);
        Assert.True(scaled.IsDone);
    }

    [Fact]
    public void One_frame_waits_end_of_frame_and_stopping()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        Frames.Step();
        // The first step of Frames3 runs inside StartRoutine, so its first mark carries the
        // current frame's number.
        int f0 = Time.FrameCount;
        w.StartRoutine(nameof(Waiter.Frames3));
        w.StartRoutine(w.EndOfFrame());
        Runtime.EndFrame(); // end of the frame the routine started in
        // Two frames give the marks f0 + 1 and f0 + 2; the third lets the loop finish without
        // adding a mark.
        Frames.Step(3);
        Assert.Equal(new[] { $"f{f0}", "eof", $"f{f0 + 1}", $"f{f0 + 2}" }, w.Marks);

        var r = w.StartRoutine(w.Scaled(0.1f));
        w.StopRoutine(r);
        w.StopRoutine(r); // harmless twice
        Frames.For(0.3f);
        Assert.DoesNotContain(w.Marks, m => m.StartsWith("scaled", StringComparison.Ordinal));
    }

    [Fact]
    public void Routines_stop_when_the_object_is_deactivated_or_destroyed()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        var a = w.StartRoutine(w.Scaled(0.1f));
        w.SceneObject.SetActive(false);
        Assert.True(a.IsDone);
        // Reactivating the object does not bring the stopped routine back, so b is a new one for
        // the destroy case.
        w.SceneObject.SetActive(true);
        var b = w.StartRoutine(w.Scaled(0.1f));
        SceneObject.Destroy(w.SceneObject);
        Assert.True(b.IsDone);
        using var log = Log.Capture();
        // Starting a routine on a destroyed object does not throw: the caller gets one that is
        // already done.
        Assert.True(w.StartRoutine(w.Scaled(1f)).IsDone);
    }

    [Fact]
    public void Delayed_calls_fire_on_scaled_time_and_cancel_by_name()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.Invoke(nameof(Waiter.Ping), 0.5f);
        Time.TimeScale = 0f;
        Frames.For(2f);
        Assert.Equal(0, w.Calls); // none fire at time scale 0
        Time.TimeScale = 1f;
        // The two seconds at scale 0 counted for nothing, so the full 0.5 s still has to pass.
        Frames.For(0.55f);
        Assert.Equal(1, w.Calls);

        w.InvokeRepeating(nameof(Waiter.Ping), 0.1f, 0.25f);
        Frames.For(1.05f); // fires at 0.1, 0.35, 0.6, 0.85
        // Four repeats on top of the single call from before.
        Assert.Equal(5, w.Calls);
        Assert.True(w.IsInvoking(nameof(Waiter.Ping)));
        w.CancelInvoke(nameof(Waiter.Ping));
        Frames.For(1f);
        Assert.Equal(5, w.Calls);

        using var log = Log.Capture();
        w.Invoke("NoSuchOperation", 0f);
        // No frame has run since the call, so an unknown name is reported by Invoke itself and not
        // when the delay ends.
        Assert.Contains(log.Lines, l => l.Contains("NoSuchOperation"));

        // Private, throwing, or returning a value: each still runs on time, and a throw is logged without
        // stopping the next pass.
        w.InvokeRepeating("Boom", 0.1f, 0.25f);
        w.Invoke("Counted", 0.1f);
        Frames.For(0.45f);
        // In 0.45 s Boom runs at 0.1 and 0.35 and Counted once at 0.1, so 5 + 2 + 1 = 8. Ping was
        // cancelled and adds nothing.
        Assert.Equal(8, w.Calls);
        Assert.Equal(2, log.Lines.Count(l => l.Contains("Waiter.Boom") && l.Contains("boom")));
    }
}

public class SceneLoadTests
{
    sealed class Keeper : Behaviour
    {
        /// <summary>
        /// Static, so it counts wakes across instances and would reveal a second Keeper; a test
        /// that reads it must zero it first.
        /// </summary>
        public static int Wakes;
        protected override void Awake()
        {
            Wakes++;
            SceneObject.DontDestroyOnLoad(SceneObject);
        }
        public int Pings;
        public void Ping() => Pings++;
    }

    [Fact]
    public void Loads_replace_the_scene_at_the_end_of_the_frame_and_keep_kept_objects()
    {
        Runtime.Reset();
        SceneManager.ClearRegistrations();
        // Place in the build order gives the scene its index, Boot 0 and Menu 1. A scene added
        // with AddTestScene has no place there and reports -1.
        SceneManager.AddToBuildOrder("Boot", () => new SceneObject("Keeper").AddComponent<Keeper>());
        SceneManager.AddToBuildOrder("Menu", () => new SceneObject("MenuThing"));
        SceneManager.AddTestScene("Track", () => new SceneObject("TrackThing"));
        Keeper.Wakes = 0;
        SceneManager.LoadNow(0);
        var keeper = SceneObject.Find("Keeper")!.GetComponent<Keeper>()!;

        Assert.True(SceneManager.LoadScene("Menu"));
        // Frame and EndFrame are called apart, not through Frames.Step, so the state between them
        // can be checked.
        Runtime.Frame(0.016f);
        Assert.Equal("Boot", SceneManager.ActiveSceneName); // not before the end of the frame
        Runtime.EndFrame();
        Assert.Equal(("Menu", 1), (SceneManager.ActiveSceneName, SceneManager.ActiveSceneIndex));
        Assert.NotNull(SceneObject.Find("MenuThing"));
        Assert.True(keeper.Alive());

        using (var log = Log.Capture())
        {
            Assert.False(SceneManager.LoadScene("Nowhere"));
            // Two scenes are in the build order, so index 7 does not exist. Both refusals return
            // false, log a line and leave Menu active.
            Assert.False(SceneManager.LoadScene(7));
            Frames.Step();
            Assert.Equal("Menu", SceneManager.ActiveSceneName);
            Assert.Equal(2, log.Lines.Count(l => l.Contains("couldn't be loaded")));
        }

        var menuThing = SceneObject.Find("MenuThing")!;
        SceneManager.LoadScene("Track");
        Frames.Step();
        Assert.Equal(("Track", -1), (SceneManager.ActiveSceneName, SceneManager.ActiveSceneIndex));
        Assert.False(menuThing.Alive());
        Assert.True(keeper.Alive());
        // Kept through two loads, the Keeper was not woken again.
        Assert.Equal(1, Keeper.Wakes);
        SceneManager.ClearRegistrations();
    }

    [Fact]
    public void Unload_cancels_the_delayed_calls_of_the_old_scene()
    {
        Runtime.Reset();
        SceneManager.ClearRegistrations();
        Keeper? inScene = null;
        SceneManager.AddTestScene("A", () => { });
        SceneManager.AddTestScene("B", () => { });
        SceneManager.LoadNow("A");
        var o = new SceneObject("x");
        inScene = o.AddComponent<Keeper>(); // kept: its object is moved across loads
        var plain = new SceneObject("y").AddComponent<Recorder>();
        // Due 0.5 s from now, while the load of B happens at the end of the next frame. The
        // one-second run further down goes past that due time with its owner already destroyed.
        plain.Invoke("OnDestroy", 0.5f);
        SceneManager.LoadScene("B");
        Frames.Step();
        Assert.False(plain.Alive());
        Frames.For(1f);
        Assert.True(inScene.Alive());
        SceneManager.ClearRegistrations();
    }
}

public class MainThreadQueueTests
{
    [Fact]
    public void Posts_from_many_threads_run_on_the_frame_thread_in_posting_order_per_thread()
    {
        Runtime.StartEmptyScene();
        int frameThread = Environment.CurrentManagedThreadId;
        // A plain list without a lock is enough, because the posted actions add to it while a
        // frame drains the queue on the test's own thread.
        var seen = new List<(int thread, int seq)>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 250; i++)
            {
                // Copied for each pass because a for loop's variable is shared by the lambdas that
                // capture it; without the copy, late-running actions would see later values.
                int seq = i;
                MainThread.Post(() =>
                {
                    Assert.Equal(frameThread, Environment.CurrentManagedThreadId);
                    seen.Add((t, seq));
                });
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        // Waiting for the threads makes sure the 1000 posts are queued before the single frame
        // that must run them.
        threads.ForEach(t => t.Join());
        Assert.Empty(seen); // nothing runs before a frame
        Frames.Step();
        Assert.Equal(1000, seen.Count);
        // Grouping keeps the order in which entries were seen, so this checks each thread's own
        // sequence. How the four threads interleave is left open.
        foreach (var g in seen.GroupBy(s => s.thread))
            Assert.Equal(Enumerable.Range(0, 250), g.Select(s => s.seq));
    }

    [Fact]
    public void An_action_posted_while_draining_waits_for_the_next_frame()
    {
        Runtime.StartEmptyScene();
        int ran = 0;
        MainThread.Post(() => MainThread.Post(() => ran++));
        Frames.Step();
        // The first frame ran the outer action, which only posted the inner one. Draining what
        // arrives meanwhile would let an action that reposts itself hold up the frame forever.
        Assert.Equal(0, ran);
        Frames.Step();
        Assert.Equal(1, ran);
    }
}

public class ResetTests
{
    [Fact]
    public void A_reset_leaves_every_old_object_dead_for_those_still_holding_it()
    {
        Runtime.StartEmptyScene();
        var kept = new SceneObject("kept");
        SceneObject.DontDestroyOnLoad(kept);
        var plain = new SceneObject("plain").AddComponent<Recorder>();
        Runtime.StartEmptyScene();
        // DontDestroyOnLoad protects an object from scene loads but not from starting the runtime
        // afresh.
        Assert.False(kept.Alive());
        Assert.False(plain.Alive());
        Assert.Empty(Runtime.Roots);
    }
}
