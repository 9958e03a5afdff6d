using CityDrift.Engine;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests;

/// <summary>
/// The one host of the game tests. <see cref="ResetProcess"/> puts back everything the process keeps from one
/// test to the next, so no test sees what an earlier one left and the suite does not depend on its order. The
/// rest runs the headless frame loop by hand: frames, steps of seconds, waits for a condition, keys and taps.
/// A test file that calls these helpers unqualified imports them (`using static`); each fixture keeps its own
/// frame length and the helper names its tests call.
/// </summary>
public static class TestHost
{
    /// <summary>
    /// A fresh process: an empty scene of this name, an empty store in memory, the test platform (offline, the
    /// fixed test clock), the game's scenes registered, no ad service, and every stand-in, instance and flag of
    /// the game back to its start.
    /// </summary>
    public static void ResetProcess(string scene = "Empty")
    {
        // Every registered static of the engine, the stand-ins and the game; then the test's own surroundings.
        StaticState.ResetAll();
        Runtime.StartEmptyScene(scene);
        Prefs.Store = new PreferenceStore();
        Platform.UseTestServices();
        Rand.Seed(0);
        SceneManager.ClearRegistrations();
        GameScenes.Register();
    }

    public static void SetOnline(bool online) => ((TestNetwork)Platform.Network).Reachability =
        online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    /// <summary>One frame of <paramref name="dt"/> host seconds, with its end (where a requested load happens).</summary>
    public static void RunFrame(float dt)
    {
        Runtime.Frame(dt);
        Runtime.EndFrame();
    }

    public static void RunFrames(int n, float dt)
    {
        for (int i = 0; i < n; i++) RunFrame(dt);
    }

    /// <summary>As many frames as fit in <paramref name="seconds"/>, rounded: a fixed count, whatever the time scale.</summary>
    public static void RunSeconds(float seconds, float dt) => RunFrames((int)MathF.Round(seconds / dt), dt);


    /// <summary>Frames until that many scaled seconds have passed.</summary>
    public static void RunScaled(float seconds, float dt)
    {
        float end = Time.Elapsed + seconds;
        while (Time.Elapsed < end - 1e-4f) RunFrame(dt);
    }

    /// <summary>
    /// At least one frame, then frames until that many seconds of the host clock have passed. They go on behind a
    /// full-screen ad, where the game's own clocks stand still.
    /// </summary>
    public static void RunRealtime(float seconds, float dt, float slack = 1e-4f, Action? afterEachFrame = null)
    {
        double end = Time.RealtimeSinceStartup + seconds;
        do
        {
            RunFrame(dt);
            afterEachFrame?.Invoke();
        }
        while (Time.RealtimeSinceStartup < end - slack);
    }

    /// <summary>
    /// Frames until <paramref name="done"/> holds, looked at before each frame; the host seconds it took, or null
    /// when it still does not hold after <paramref name="maxSeconds"/>.
    /// </summary>
    public static float? RunUntil(Func<bool> done, float maxSeconds, float dt, Action? eachFrame = null)
    {
        for (float t = 0f; t < maxSeconds; t += dt)
        {
            if (done()) return t;
            eachFrame?.Invoke();
            RunFrame(dt);
        }
        return done() ? maxSeconds : null;
    }

    public static void HoldKey(KeyCode key, bool down) => Input.SimulateKey(key, down);

    /// <summary>A key pressed for one frame and let go in the next.</summary>
    public static void TapKey(KeyCode key, float dt)
    {
        HoldKey(key, true);
        RunFrame(dt);
        HoldKey(key, false);
        RunFrame(dt);
    }

    /// <summary>Clicks a UI object by its path and runs one frame; fails the test when the click cannot happen.</summary>
    public static void ClickPath(string path, float dt)
    {
        Assert.True(UI.Click(path), "could not click " + path);
        RunFrame(dt);
    }

    public static SceneObject Find(string path) =>
        SceneObject.FindByPath(path) ?? throw new Xunit.Sdk.XunitException("no object " + path);
}
