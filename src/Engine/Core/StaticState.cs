namespace CityDrift.Engine;

/// <summary>
/// The one registry of state that a static keeps from one frame to the next. Each owner registers, in its static
/// constructor, how to put its statics back as a fresh process has them; <see cref="ResetAll"/> runs the engine's
/// reset and then every registered one, so a scene run twice in one process behaves as in a fresh one. A type
/// whose static constructor has not run has nothing to put back, so registering on first use loses nothing.
/// Statics that no run changes (caches of things made in code, the host's wiring) carry
/// <see cref="KeptAcrossRunsAttribute"/> instead.
/// </summary>
public static class StaticState
{
    static readonly List<(Action reset, Type[] owners)> entries = new();
    static readonly HashSet<Type> covered = new();
    // The host's wiring, set once per process, and caches of what a type's code is: no run changes them.
    static readonly HashSet<Type> kept = new()
    {
        typeof(StaticState), typeof(Reflect), typeof(Cloner), typeof(Prefs), typeof(Renderer),
        typeof(Screen), typeof(ScriptUi), typeof(ScriptVerbs), typeof(Report), typeof(RaylibBackend),
        typeof(RaylibGl), typeof(RaylibRenderer), typeof(Warmup), typeof(Demos),
    };
    static readonly object gate = new();

    static StaticState()
    {
        // The engine's own: the frame loop's reset reaches these through its systems (input, presentation,
        // physics, audio, tweens and the UI).
        covered.UnionWith(new[]
        {
            typeof(Runtime), typeof(Time), typeof(Routines), typeof(Invokes), typeof(MainThread), typeof(SceneManager),
            typeof(Input), typeof(KeyMap), typeof(Cursor), typeof(Presentation), typeof(Scene3D), typeof(RenderSettings), typeof(Canvas), typeof(MinScreenHeight),
            typeof(SteeringWheel), typeof(OnScreenInput), typeof(OnScreenKeys), typeof(UI), typeof(EventSystem),
            typeof(Tweens), typeof(Audio), typeof(AudioListener), typeof(DebugDraw), typeof(Gui), typeof(PhysicsWorld),
            typeof(ParticleSystem), typeof(Physics),
        });
        Register(() => Rand.Seed(Environment.TickCount), typeof(Rand));
        Register(Platform.UseDesktopServices, typeof(Platform));
        Register(() => { Log.Clear(); Log.Enabled = true; }, typeof(Log));
        Register(() => { Analytics.Clear(); Analytics.Sink = null; }, typeof(Analytics));
    }

    /// <summary>Adds the reset of these owners' statics; it runs on every <see cref="ResetAll"/> from now on.</summary>
    public static void Register(Action reset, params Type[] owners)
    {
        lock (gate)
        {
            entries.Add((reset, owners));
            covered.UnionWith(owners);
        }
    }

    /// <summary>
    /// Whether this type's statics are accounted for: a reset registered for it or the type it is nested in, an
    /// engine system (the frame loop resets those), or the engine's wiring and caches.
    /// </summary>
    public static bool Covers(Type owner)
    {
        if (typeof(IEngineSystem).IsAssignableFrom(owner)) return true;
        lock (gate)
            for (var t = owner; t != null; t = t.DeclaringType)
                if (covered.Contains(t) || kept.Contains(t)) return true;
        return false;
    }

    /// <summary>Every object, routine, clock and registered static back to the start of a process.</summary>
    public static void ResetAll()
    {
        Runtime.Reset();
        // By index: a reset may touch a type whose static constructor registers one more.
        for (int i = 0; ; i++)
        {
            Action reset;
            lock (gate)
            {
                if (i >= entries.Count) break;
                reset = entries[i].reset;
            }
            reset();
        }
    }
}

/// <summary>
/// A static (or every static of a type) that no run changes, so the registry leaves it: a cache of something made
/// in code, or a piece of the host's wiring set once at start.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Field | AttributeTargets.Property)]
public sealed class KeptAcrossRunsAttribute : Attribute
{
    public KeptAcrossRunsAttribute(string why) => Why = why;
    public string Why { get; }
}
