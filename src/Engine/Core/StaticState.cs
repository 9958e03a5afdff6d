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
            typeof(ParticleSystem),
        });
        Register(Physics.ResetSettings, typeof(Physics));
        Register(Rand.Reset, typeof(Rand));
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

    /// <summary>Whether a reset is registered for this type or the type it is nested in, or it is an engine system (the frame loop resets those).</summary>
    public static bool Covers(Type owner)
    {
        if (typeof(IEngineSystem).IsAssignableFrom(owner)) return true;
        lock (gate) return Outward(owner).Any(covered.Contains);
    }

    /// <summary>Whether this type (or the one it is nested in) is the engine's wiring or cache, which no reset touches.</summary>
    public static bool Kept(Type owner) => Outward(owner).Any(kept.Contains);

    static IEnumerable<Type> Outward(Type t)
    {
        for (var o = t; o != null; o = o.DeclaringType) yield return o;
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
