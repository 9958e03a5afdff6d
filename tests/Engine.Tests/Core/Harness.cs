/*
 * Gives the engine tests a callback recorder and a way to drive frames by hand. Frames.Step plays
 * the host's part, calling Runtime.Frame, RunGui and EndFrame in that order; scene loads and
 * end-of-frame waits depend on the last call.
 */
namespace CityDrift.Engine.Tests;

/// <summary>Records callbacks in order into a shared list.</summary>
public sealed class Recorder : Behaviour
{
    public List<string>? Events;
    public string Id = "";

    /// <summary>
    /// Drops the entry while Events is null; with Id left empty, entries start with the dot, as in
    /// ".Update".
    /// </summary>
    void Add(string what) => Events?.Add($"{Id}.{what}");
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void OnDisable() => Add("OnDisable");
    protected override void Start() => Add("Start");
    protected override void Update() => Add("Update");
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void OnDestroy() => Add("OnDestroy");
}

public static class Frames
{
    public static void Step(int n = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++)
        {
            Runtime.Frame(dt);
            Runtime.RunGui();
            Runtime.EndFrame();
        }
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public static void For(float seconds, float dt = 1f / 60f)
    {
        // Unscaled time must advance for this loop to end, and it stands still while the game is
        // in the background; use Step there. The small allowance below stops a rounding error in
        // the summed frame times from costing an extra frame.
        float end = Time.UnscaledElapsed + seconds;
        while (Time.UnscaledElapsed < end - 1e-6f) Step(1, dt);
    }
}
