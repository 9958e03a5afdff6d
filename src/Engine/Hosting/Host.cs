namespace CityDrift.Engine;

public enum NetworkMode { Os, Online, Offline }

/// <summary>What a run was asked to do, from the command line.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    public int? Frames { get; set; }
    public float? Seconds { get; set; }
    public float Fps { get; set; } = 60f;
    /// <summary>The window's frame cap when one was asked for (the monitor's refresh rate otherwise).</summary>
    public int? WindowFps { get; set; }
    /// <summary>The window's size (headless, the frame size) when one was asked for.</summary>
    public (int Width, int Height)? Window { get; set; }
    public bool FullScreen { get; set; }
    public string? Scene { get; set; }
    public string? PrefsPath { get; set; }
    public NetworkMode Network { get; set; } = NetworkMode.Os;
    public string? ScriptPath { get; set; }
    public string? ReportPath { get; set; }
    public string? ScreenshotPath { get; set; }
    public float ScreenshotAt { get; set; }
    public int? Seed { get; set; }
    public bool ListObjects { get; set; }
    /// <summary>The local time at the start of the run; it then runs with the host's clock.</summary>
    public DateTime? Clock { get; set; }
    public string? ServicesPath { get; set; }
}

/// <summary>Runs the game: picks up the options, boots the starting scene and steps frames until told to stop.</summary>
public sealed class Host
{
    readonly IBackend backend;
    readonly HostOptions options;
    readonly Script? script;

    public Host(IBackend backend, HostOptions options, Script? script)
    {
        this.backend = backend;
        this.options = options;
        this.script = script;
    }

    /// <summary>Runs to the end; returns the process exit code.</summary>
    public int Run(TextWriter stdout)
    {
        Runtime.Reset();
        Log.Clear();
        Analytics.Clear();
        if (options.Seed is { } seed) Rand.Seed(seed);
        if (options.Network != NetworkMode.Os)
            Platform.Network = new DesktopNetwork
            {
                Forced = options.Network == NetworkMode.Online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable,
            };
        // Headless, the local clock runs with the stepped game time so that dates repeat on any machine; the window
        // follows the system clock unless told where to start.
        Platform.Clock = new GameClock(options.Clock ?? (backend.IsHeadless ? DateTime.Now : null));
        try { Prefs.Store = new PreferenceStore(options.PrefsPath ?? PreferenceStore.DefaultPath(), exclusive: true); }
        catch (PreferenceStoreException e)
        {
            Console.Error.WriteLine($"citydrift: {e.Message}");
            return 2;
        }

        if (!backend.Open(out var error))
        {
            Prefs.Store.Dispose();
            stdout.Flush();
            Console.Error.WriteLine($"citydrift: cannot open a window: {error}; use --headless to run without one");
            return 2;
        }
        // A player in the window would see the compiler stall the first crash; a headless run keeps to one thread.
        if (!backend.IsHeadless) Warmup.Start();

        int exit = 0;
        bool screenshotTaken = false, listed = false, paused = false;
        try
        {
            script?.RunDue(0f, sceneReady: false);
            bool loaded = options.Scene != null ? SceneManager.LoadNow(options.Scene) : SceneManager.LoadNow(0);
            if (!loaded)
            {
                Console.Error.WriteLine(options.Scene != null
                    ? $"citydrift: unknown scene '{Script.Quote(options.Scene)}' (known: {string.Join(", ", SceneManager.BuildOrder.Concat(SceneManager.TestScenes))})"
                    : "citydrift: the build order is empty");
                return 2;
            }
            // Later steps act at the start of the frame they are due in, inside it, as a device's events do; the
            // steps at 0 that need the scene act at the start of the first frame.
            // On the host's clock, which also runs while a full-screen ad holds the game still.
            if (script != null) Input.FrameStart = () => script.RunDue(Time.RealtimeSinceStartup, sceneReady: true);

            while (true)
            {
                float dt = backend.BeginFrame();
                if (backend.CloseRequested) break;
                bool min = backend.Minimized;
                if (min != paused) { paused = min; Runtime.ApplicationPause(min); }

                Runtime.Frame(dt);
                backend.Render();
                if (options.ScreenshotPath != null && !screenshotTaken && Time.RealtimeSinceStartup >= options.ScreenshotAt)
                {
                    screenshotTaken = true;
                    if (backend.SaveScreenshot(options.ScreenshotPath)) Log.Info($"Screenshot saved to {options.ScreenshotPath}");
                    else { Log.Error($"Screenshot could not be saved to {options.ScreenshotPath}"); exit = 1; }
                }
                if (options.ListObjects && !listed)
                {
                    listed = true;
                    foreach (var root in Runtime.Roots)
                        SceneObject.Walk(root, o => stdout.WriteLine(o.Transform.Path));
                    stdout.Flush();
                }
                Runtime.EndFrame();
                if (!backend.IsHeadless) MemoryPacer.Tick();

                if (Runtime.QuitRequested) { exit = Runtime.QuitExitCode ?? 0; break; }
                if (options.Frames is { } f && Time.FrameCount >= f) break;
                if (options.Seconds is { } s && Time.RealtimeSinceStartup >= s - 1e-6f) break;
                bool noLimit = options.Frames == null && options.Seconds == null;
                if (noLimit && options.ListObjects && options.ScreenshotPath == null) break;
                if (noLimit && options.ScreenshotPath != null && screenshotTaken) break;
            }
        }
        catch (SceneBuildException e)
        {
            stdout.Flush();
            Console.Error.WriteLine($"citydrift: {e.Message}");
            exit = 2;
        }
        finally
        {
            Input.FrameStart = null;
            if (options.ReportPath != null)
            {
                try { Report.Write(options.ReportPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"citydrift: cannot write report {options.ReportPath}: {e.Message}");
                    exit = exit == 0 ? 1 : exit;
                }
            }
            backend.Dispose();
            Prefs.Store.Dispose();
        }
        return exit;
    }
}
