namespace CityDrift.Engine;

/// <summary>The frame loop and the life cycle of objects and components.</summary>
public static class Runtime
{
    static Scene? active;
    static Scene? building;
    static readonly Scene persistent = new("DontDestroyOnLoad", -1);
    [KeptAcrossRuns("an object's serial need only be unique in the process")]
    static int serialCounter;

    static readonly List<Behaviour> pendingStart = new();
    static readonly List<Behaviour?> updates = new(), lates = new(), fixeds = new(), guis = new();
    static bool compactNeeded;
    static readonly List<IEngineSystem> systems = new();
    static readonly List<(double due, SceneObject obj, Component? comp)> delayedDestroys = new();

    static Runtime() => AddSystem(new InputSystem());

    /// <summary>True while a scene is being built: components are attached but do not wake yet.</summary>
    internal static bool Suspended => building != null;

    internal static Scene? CurrentScene => building ?? active;
    internal static Scene? ActiveScene => active;
    internal static int NextSerial() => ++serialCounter;

    public static bool IsApplicationPaused { get; private set; }

    static SceneObject? foreground;

    /// <summary>
    /// A platform screen (a full-screen ad) has sent the game to the background: the game's frame stands still
    /// (updates, physics steps, routines, delayed calls, scaled and unscaled time, input) and only the objects
    /// under this one run. The host's real-time clock keeps running.
    /// </summary>
    public static SceneObject? Foreground => foreground;
    public static bool InBackground => foreground != null;

    /// <summary>The platform's screen comes over the game: application pause (true), then only it runs.</summary>
    public static void SendToBackground(SceneObject screen)
    {
        bool was = foreground != null;
        foreground = screen;
        if (!was) ApplicationPause(true);
    }

    /// <summary>The platform's screen has gone: the game runs again from the next frame, after application pause (false).</summary>
    public static void ReturnToForeground()
    {
        if (foreground == null) return;
        foreground = null;
        ApplicationPause(false);
    }

    /// <summary>Set when the game asked to quit; the host ends the run after this frame.</summary>
    public static bool QuitRequested { get; internal set; }
    public static int? QuitExitCode { get; internal set; }

    public static void RequestQuit(int exitCode = 0)
    {
        QuitRequested = true;
        QuitExitCode = exitCode;
    }

    public static void AddSystem(IEngineSystem s)
    {
        if (!systems.Contains(s)) systems.Add(s);
    }

    public static T? GetSystem<T>() where T : class, IEngineSystem => systems.OfType<T>().FirstOrDefault();
    public static IReadOnlyList<IEngineSystem> Systems => systems;

    internal static IEnumerable<SceneObject> AllRoots()
    {
        if (active != null)
            for (int i = 0; i < active.roots.Count; i++) yield return active.roots[i];
        if (building != null)
            for (int i = 0; i < building.roots.Count; i++) yield return building.roots[i];
        for (int i = 0; i < persistent.roots.Count; i++) yield return persistent.roots[i];
    }

    /// <summary>Every root of the loaded scenes, active scene first, then the kept ones.</summary>
    public static IReadOnlyList<SceneObject> Roots => AllRoots().ToList();

    // --- Frame ----------------------------------------------------------------------------------------------

    /// <summary>Runs one frame of game logic (no drawing) for <paramref name="unscaledDelta"/> seconds of host time.</summary>
    public static void Frame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        Time.FrameCount++;
        Time.RealDeltaTime = unscaledDelta;
        if (foreground != null)
        {
            BackgroundFrame(unscaledDelta);
            return;
        }
        Time.UnscaledDeltaTime = unscaledDelta;
        Time.unscaledTime += unscaledDelta;
        Time.realTime += unscaledDelta;
        float scaled = MathF.Min(unscaledDelta, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.DeltaTime = scaled;
        Time.frameTime += scaled;

        // Each call in its own try, not through Guard: a delegate per system per frame is garbage.
        foreach (var s in systems) { try { s.BeginFrame(); } catch (Exception e) { Failed(e, s, "BeginFrame"); } }
        MainThread.Drain();
        RunStarts();

        // Physics steps for the scaled time that passed.
        double fixedDt = Time.FixedDeltaTime;
        while (Time.TimeScale > 0f && Time.fixedTime + fixedDt <= Time.frameTime + 1e-7)
        {
            Time.fixedTime += fixedDt;
            Time.InFixedStep = true;
            Time.DeltaTime = (float)fixedDt;
            Call(fixeds, b => b.CallFixedUpdate());
            foreach (var s in systems) { try { s.FixedStep((float)fixedDt); } catch (Exception e) { Failed(e, s, "FixedStep"); } }
            Time.InFixedStep = false;
            RunStarts();
        }
        Time.DeltaTime = scaled;

        Call(updates, b => b.CallUpdate());
        Routines.Resume(false);
        Invokes.Fire();
        RunDelayedDestroys();
        foreach (var s in systems) { try { s.AfterUpdate(); } catch (Exception e) { Failed(e, s, "AfterUpdate"); } }
        Call(lates, b => b.CallLateUpdate());
        foreach (var s in systems) { try { s.EndUpdate(); } catch (Exception e) { Failed(e, s, "EndUpdate"); } }
        Compact();
    }

    /// <summary>A frame while the game is in the background: real time passes, only the foreground screen runs.</summary>
    static void BackgroundFrame(float realDelta)
    {
        Time.realTime += realDelta;
        Time.UnscaledDeltaTime = Time.DeltaTime = 0f;
        if (foreground!.isDestroyed) { ReturnToForeground(); return; }
        foreach (var s in systems) { try { s.BackgroundFrame(); } catch (Exception e) { Failed(e, s, "BackgroundFrame"); } }
        Call(updates, b => { if (InForeground(b)) b.CallUpdate(); });
        Call(lates, b => { if (InForeground(b)) b.CallLateUpdate(); });
    }

    static bool InForeground(Behaviour b) => foreground != null && b.owner != null && b.owner.Transform.IsChildOf(foreground.Transform);

    /// <summary>The immediate-mode GUI pass; the backend calls it while drawing.</summary>
    public static void RunGui() => Call(guis, b => { if (foreground == null || InForeground(b)) b.CallOnGUI(); });

    /// <summary>End of the frame: end-of-frame waits resume, then a requested scene load happens.</summary>
    public static void EndFrame()
    {
        if (foreground != null) return;
        Routines.Resume(true);
        PerformPendingLoad();
    }

    static void Guard(Action a, IEngineSystem s, string what)
    {
        try { a(); }
        catch (Exception e) { Failed(e, s, what); }
    }

    static void Failed(Exception e, IEngineSystem s, string what) => Log.Exception(e, $"{s.GetType().Name}.{what}");

    static void Call(List<Behaviour?> list, Action<Behaviour> call)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b == null) continue;
            if (b.destroyed) { list[i] = null; compactNeeded = true; continue; }
            if (b.IsActiveAndEnabled) call(b);
        }
    }

    static void Compact()
    {
        if (!compactNeeded) return;
        compactNeeded = false;
        updates.RemoveAll(b => b == null || b.destroyed);
        lates.RemoveAll(b => b == null || b.destroyed);
        fixeds.RemoveAll(b => b == null || b.destroyed);
        guis.RemoveAll(b => b == null || b.destroyed);
    }

    /// <summary>First-frame calls of every component that has not had its own, in the order they were enabled.</summary>
    internal static void RunStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            b.startQueued = false;
            if (b.started || !b.IsActiveAndEnabled) continue;
            b.started = true;
            b.CallStart();
            var mask = Behaviour.MaskOf(b.GetType());
            if ((mask & CallbackMask.Update) != 0) InOrder(updates, b);
            if ((mask & CallbackMask.LateUpdate) != 0) InOrder(lates, b);
            if ((mask & CallbackMask.FixedUpdate) != 0) InOrder(fixeds, b);
            if ((mask & CallbackMask.OnGUI) != 0) InOrder(guis, b);
        }
        pendingStart.Clear();
    }

    /// <summary>
    /// Adds a behaviour after every one of a lower or equal declared order, so that the order of enabling decides
    /// only between behaviours of the same order.
    /// </summary>
    static void InOrder(List<Behaviour?> list, Behaviour b)
    {
        int order = Behaviour.OrderOf(b.GetType());
        int i = list.Count;
        // Freed slots (null) are passed over; the usual case, order 0 at the end, costs one look.
        while (i > 0 && (list[i - 1] is not { } prev || Behaviour.OrderOf(prev.GetType()) > order)) i--;
        list.Insert(i, b);
    }

    /// <summary>Application pause (true) and resume (false), delivered to every active behaviour.</summary>
    public static void ApplicationPause(bool paused)
    {
        IsApplicationPaused = paused;
        foreach (var root in AllRoots().ToList())
            SceneObject.Walk(root, o =>
            {
                if (!o.activeInHierarchy) return;
                foreach (var c in o.components.ToArray())
                    if (c is Behaviour b && b.IsActiveAndEnabled && (Behaviour.MaskOf(b.GetType()) & CallbackMask.Pause) != 0)
                        b.Guard(() => b.OnApplicationPause(paused), "OnApplicationPause");
            });
    }

    // --- Activation -----------------------------------------------------------------------------------------

    internal static void ComponentAdded(Component c)
    {
        if (Suspended || c.owner == null || !c.owner.activeInHierarchy) return;
        ActivateComponent(c);
    }

    static void ActivateComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b.awoken)
            {
                b.awoken = true;
                b.CallAwake();
                if (b.destroyed || b.owner == null || !b.owner.activeInHierarchy) return;
            }
            if (b.Enabled && !b.enabledCalled) EnableBehaviour(b);
        }
        else c.EngineActivated();
    }

    internal static void EnableBehaviour(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            b.CallAwake();
            if (!b.IsActiveAndEnabled) return;
        }
        if (b.enabledCalled) return;
        b.enabledCalled = true;
        b.CallOnEnable();
        if (!b.started && !b.startQueued && !b.destroyed)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
    }

    internal static void DisableBehaviour(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        b.CallOnDisable();
    }

    static bool ComputeActive(SceneObject o)
    {
        if (o.isDestroyed || !o.activeSelf) return false;
        var p = o.Transform.parent;
        return p == null ? o.scene != null : p.SceneObject.activeInHierarchy;
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="o"/> and runs the callbacks of what changed.</summary>
    internal static void RefreshActive(SceneObject o)
    {
        bool now = ComputeActive(o);
        if (now == o.activeInHierarchy)
        {
            return;
        }
        o.activeInHierarchy = now;
        if (!Suspended)
        {
            if (now)
            {
                foreach (var c in o.components.ToArray())
                {
                    if (!o.activeInHierarchy) return; // switched off again by a callback
                    if (!c.destroyed) ActivateComponent(c);
                }
            }
            else
            {
                foreach (var c in o.components.ToArray())
                {
                    if (c is Behaviour b)
                    {
                        DisableBehaviour(b);
                        Routines.StopAll(b);
                    }
                    else c.EngineDeactivated();
                }
            }
        }
        foreach (var ch in o.Transform.children.ToArray()) RefreshActive(ch.SceneObject);
    }

    /// <summary>Wakes every object of a freshly built scene, in hierarchy order, before any first-frame call.</summary>
    static void WakeScene(Scene scene)
    {
        foreach (var root in scene.roots.ToArray()) WakeTree(root);
    }

    internal static void WakeTree(SceneObject o)
    {
        if (!o.activeInHierarchy) return;
        foreach (var c in o.components.ToArray())
        {
            if (!o.activeInHierarchy) return;
            if (!c.destroyed) ActivateComponent(c);
        }
        foreach (var ch in o.Transform.children.ToArray()) WakeTree(ch.SceneObject);
    }

    // --- Destruction ----------------------------------------------------------------------------------------

    internal static void DestroyObject(SceneObject o)
    {
        if (o.isDestroyed) return;
        if (o.activeSelf && o.activeInHierarchy)
        {
            o.activeSelf = false;
            RefreshActive(o);
        }
        MarkDestroyed(o);
        var t = o.Transform;
        if (t.parent != null) { t.parent.children.Remove(t); t.parent = null; }
        else o.scene?.roots.Remove(o);
        o.scene = null;
    }

    static void MarkDestroyed(SceneObject o)
    {
        foreach (var ch in o.Transform.children.ToArray()) MarkDestroyed(ch.SceneObject);
        o.isDestroyed = true;
        foreach (var c in o.components.ToArray()) DestroyComponentCore(c);
    }

    internal static void DestroyComponent(Component c)
    {
        if (c.destroyed || c.owner == null) return;
        if (c is Behaviour b) DisableBehaviour(b);
        else if (c.owner.activeInHierarchy) c.EngineDeactivated();
        DestroyComponentCore(c);
        c.owner.components.Remove(c);
    }

    static void DestroyComponentCore(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (b.awoken) b.CallOnDestroy();
            Routines.StopAll(b);
            Invokes.Cancel(b, null);
        }
        else c.EngineDestroyed();
        c.destroyed = true;
        compactNeeded = true;
    }

    internal static void DestroyLater(SceneObject o, Component? c, float delay) =>
        delayedDestroys.Add((Time.frameTime + delay, o, c));

    static void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        var due = delayedDestroys.Where(d => d.due <= Time.frameTime).ToList();
        delayedDestroys.RemoveAll(d => d.due <= Time.frameTime);
        foreach (var d in due)
        {
            if (d.comp != null) DestroyComponent(d.comp);
            else DestroyObject(d.obj);
        }
    }

    internal static void KeepAcrossLoads(SceneObject root)
    {
        if (root.scene == persistent || root.isDestroyed) return;
        root.scene?.roots.Remove(root);
        root.scene = persistent;
        persistent.roots.Add(root);
    }

    // --- Scene loads ----------------------------------------------------------------------------------------

    internal static void PerformPendingLoad()
    {
        var p = SceneManager.TakePending();
        if (p is not { } load) return;
        foreach (var s in systems) Guard(s.SceneUnloading, s, "SceneUnloading");
        if (active != null)
            foreach (var root in active.roots.ToArray()) DestroyObject(root);
        delayedDestroys.RemoveAll(d => d.obj.isDestroyed);
        pendingStart.RemoveAll(b => b.destroyed);

        var scene = new Scene(load.name, load.index);
        building = scene;
        try { load.build(); }
        catch (Exception e)
        {
            // A half-built scene would play on with missing parts: the run stops here instead.
            building = null;
            active = scene;
            var failed = new SceneBuildException(load.name, e);
            Log.Error(failed.Message);
            RequestQuit(2);
            throw failed;
        }
        finally { building = null; }
        active = scene;
        foreach (var root in scene.roots) RefreshFlags(root);
        WakeScene(scene);
        foreach (var s in systems) { var sys = s; Guard(() => sys.SceneLoaded(scene), s, "SceneLoaded"); }
        Compact();
    }

    static void RefreshFlags(SceneObject o)
    {
        o.activeInHierarchy = ComputeActive(o);
        foreach (var ch in o.Transform.children) RefreshFlags(ch.SceneObject);
    }

    /// <summary>Forgets every object, routine, delayed call and clock value (tests and a fresh run).</summary>
    public static void Reset()
    {
        // Whatever still points at an old object (a static Instance, say) must see it as gone.
        foreach (var root in AllRoots().ToList()) ForgetTree(root);
        foreach (var s in systems) Guard(s.Reset, s, "Reset");
        active = null;
        building = null;
        persistent.roots.Clear();
        pendingStart.Clear();
        updates.Clear(); lates.Clear(); fixeds.Clear(); guis.Clear();
        compactNeeded = false;
        delayedDestroys.Clear();
        Routines.Clear();
        Invokes.Clear();
        MainThread.Clear();
        Time.Reset();
        QuitRequested = false;
        QuitExitCode = null;
        IsApplicationPaused = false;
        foreground = null;
        SceneManager.pending = null;
    }

    static void ForgetTree(SceneObject o)
    {
        foreach (var ch in o.Transform.children) ForgetTree(ch.SceneObject);
        o.isDestroyed = true;
        foreach (var c in o.components) c.destroyed = true;
    }

    /// <summary>Starts an empty scene with this name; for tests and tools that build objects by hand.</summary>
    public static Scene StartEmptyScene(string name = "Empty")
    {
        Reset();
        var scene = new Scene(name, -1);
        active = scene;
        return scene;
    }
}

/// <summary>A scene's builder threw: the scene's name and the error, on one line.</summary>
public sealed class SceneBuildException : Exception
{
    public string Scene { get; }

    public SceneBuildException(string scene, Exception inner)
        : base($"scene '{scene}' could not be built: {inner.GetType().Name}: {OneLine(inner.Message)}", inner) => Scene = scene;

    static string OneLine(string s) => string.Join(' ', s.Split('\n', '\r').Where(l => l.Length > 0));
}
