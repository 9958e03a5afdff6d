/*
 * Turns the command line into one run of the game and returns the process exit code. Parse fills a
 * HostOptions or throws an ArgumentException, which Main prints to the error stream before
 * returning 2. The save guard, the services, the script and the scene name are then checked in
 * that order, and a failure there also returns 2. Only after that does Main build the backend,
 * hook the quit signals, set the analytics sink and hand over to Host.Run, whose result becomes
 * the exit code.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using CityDrift.Engine;
using CityDrift.Services.AnalyticsService;
using CityDrift.Game.Ads;
using CityDrift.Game.Scenes;

namespace CityDrift;

public static class Program
{
    /// <summary>
    /// The limits in this text are typed by hand. The 1 to 10000 of --fps has to change together
    /// with MinFps and MaxFps.
    /// </summary>
    const string Usage = """
        usage: citydrift [options]
          --headless                 run without a window (stepped clock, no sound)
          --frames N                 stop after N frames
          --seconds S                stop after S seconds of the host clock (unscaled time; it runs on behind a full-screen ad)
          --fps F                    frame rate, 1 to 10000: headless, the stepped rate (default 60); in the window,
                                     the cap (default the monitor's refresh rate, 60 where it reads none)
          --window WxH               the window's size, 640x360 to 16384x16384 (default the largest 16:9 size
                                     that fits the screen); headless, the frame size (default 1920x1080)
          --fullscreen               start in borderless full screen (F11 or Alt+Enter switches)
          --scene NAME               start in this scene instead of scene 0
          --prefs PATH               preference file (default $XDG_DATA_HOME/citydrift/prefs.db)
          --network online|offline|os  force the network state (default os)
          --script FILE              run timed steps from FILE ("at SECONDS COMMAND" per line)
          --report FILE              write a JSON report of the run on exit
          --screenshot FILE          save a PNG of the window ...
          --at SECONDS               ... at this second of the host clock (default 1)
          --seed N                   fix the random source
          --clock YYYY-MM-DDTHH:MM:SS  the local clock at start (it then runs on the host clock, also behind a full-screen ad)
          --list-objects             print the path of every object after the first frame
          --services FILE            settings of the ad, consent, analytics and push stand-ins (JSON)
          --help                     show this text
        """;

    public static int Main(string[] args)
    {
        // The first line covers threads started later, the second this one. Without them a system
        // with a decimal comma would write 0,5 for 0.5 wherever no culture is passed.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        HostOptions o;
        // Help is printed only when the whole line parses: "--help --bogus" still ends in an error
        // and 2.
        try { o = Parse(args, out bool help); if (help) { Console.WriteLine(Usage); return 0; } }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"citydrift: {e.Message}");
            return 2;
        }
        if (SaveGuard.Refusal(o) is { } refused) { Console.Error.WriteLine($"citydrift: {refused}"); return 2; }

        // Install is handed the error stream, so Main adds no message of its own.
        if (!StandInSetup.Install(o.ServicesPath, o.Headless, Console.Error)) return 2;
        Script? script = null;
        if (o.ScriptPath != null)
        {
            try { script = Script.Load(o.ScriptPath); }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"citydrift: {e.Message}");
                return 2;
            }
        }

        // Registration comes first, so the name check and its list of known scenes have something
        // to look in.
        GameScenes.Register();
        if (o.Scene != null && !SceneManager.Exists(o.Scene))
        {
            Console.Error.WriteLine($"citydrift: unknown scene '{Clip(o.Scene)}' (known: {string.Join(", ", SceneManager.BuildOrder.Concat(SceneManager.TestScenes))})");
            return 2;
        }

        Log.Echo = !o.Headless;
        // Headless uses the exact float rate and fills in a missing size with 1920x1080. The
        // window gets the rounded rate, and a null size is passed on for the backend to settle.
        IBackend backend = o.Headless
            ? new HeadlessBackend(o.Fps, o.Window?.Width ?? 1920, o.Window?.Height ?? 1080)
            : new RaylibBackend(new WindowSettings { Size = o.Window, FullScreen = o.FullScreen, Fps = o.WindowFps });
        // Cancel keeps the process alive after the handler returns, so the run can finish in
        // order. 130 is the shell's convention of 128 plus the signal number, here 2; 143 and 129
        // below follow it for 15 and 1.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; Runtime.RequestQuit(130); };
        // A run under `timeout`, a closed terminal or a service manager ends as Ctrl-C does: report, queues, save.
        using var term = EndOnSignal(PosixSignal.SIGTERM, 143);
        using var hangUp = EndOnSignal(PosixSignal.SIGHUP, 129);
        // Locals declared with using are disposed in reverse order, so the sink closes after Run
        // returns but while both signal handlers are still registered.
        using var analytics = new FileAnalyticsSink(
            FileAnalyticsSink.BesidePrefs(o.PrefsPath ?? PreferenceStore.DefaultPath()));
        Analytics.Sink = analytics;
        return new Host(backend, o, script).Run(Console.Out);
    }

    /// <summary>The signal ends the run at the end of its frame with <paramref name="exit"/>; a second one ends it at once.</summary>
    static PosixSignalRegistration EndOnSignal(PosixSignal signal, int exit) =>
        PosixSignalRegistration.Create(signal, c =>
        {
            // Leaving Cancel false lets the system's default action end the process. The test
            // covers any earlier request to quit, so a SIGTERM that follows a Ctrl-C also ends the
            // run at once.
            if (Runtime.QuitRequested) return;
            c.Cancel = true;
            Runtime.RequestQuit(exit);
        });

    static HostOptions Parse(string[] args, out bool help)
    {
        var o = new HostOptions();
        help = false;
        // Tells an explicit --at from the option's initial value; the checks after the loop need
        // the difference.
        bool atGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves i onto the value, so the loop skips it and the error messages can quote it as
            // args[i]. For "--frames 5" at index 0, i becomes 1 and the loop goes on at 2. The
            // value may itself look like an option; only NonEmpty refuses that.
            string Next()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": help = true; break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = PositiveInt(a, Next()); break;
                case "--seconds": o.Seconds = Ranged(a, Next(), 0, Script.MaxTime, aboveMin: true); break;
                // Both rates are set because --headless may still follow: 59.94 gives Fps 59.94
                // and WindowFps 60.
                case "--fps": o.Fps = Ranged(a, Next(), MinFps, MaxFps); o.WindowFps = Math.Max(1, (int)MathF.Round(o.Fps)); break;
                case "--window":
                    o.Window = WindowSettings.TryParseSize(Next(), out var size) ? size
                        : throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                            $"--window takes WIDTHxHEIGHT from {WindowSettings.MinWidth}x{WindowSettings.MinHeight} to {WindowSettings.MaxSide}x{WindowSettings.MaxSide}, not '{Clip(args[i])}'"));
                    break;
                case "--fullscreen": o.FullScreen = true; break;
                case "--scene": o.Scene = NonEmpty(a, Next()); break;
                case "--prefs": o.PrefsPath = NonEmpty(a, Next()); break;
                case "--network":
                    // Matched exactly, so "Online" with a capital is refused.
                    o.Network = Next() switch
                    {
                        "online" => NetworkMode.Online,
                        "offline" => NetworkMode.Offline,
                        "os" => NetworkMode.Os,
                        var v => throw new ArgumentException($"--network takes online, offline or os, not '{Clip(v)}'"),
                    };
                    break;
                case "--script": o.ScriptPath = NonEmpty(a, Next()); break;
                case "--report": o.ReportPath = NonEmpty(a, Next()); break;
                case "--screenshot": o.ScreenshotPath = NonEmpty(a, Next()); break;
                case "--at": o.ScreenshotAt = Ranged(a, Next(), 0, Script.MaxTime); atGiven = true; break;
                case "--seed":
                    // A minus sign is accepted; 3000000000 does not fit an int and is refused.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        throw new ArgumentException($"--seed takes an integer, not '{Clip(args[i])}'");
                    o.Seed = seed;
                    break;
                case "--list-objects": o.ListObjects = true; break;
                case "--clock":
                    o.Clock = GameClock.TryParse(Next(), out var clock) ? clock
                        : throw new ArgumentException($"--clock takes a local time as YYYY-MM-DDTHH:MM:SS, not '{Clip(args[i])}'");
                    break;
                case "--services": o.ServicesPath = NonEmpty(a, Next()); break;
                default: throw new ArgumentException($"unknown option '{Clip(a)}' (see --help)");
            }
        }
        // Rules between options wait until the loop is over, so they hold in whatever order the
        // options were given.
        if (o.ScreenshotPath != null && o.Headless) throw new ArgumentException("--screenshot needs the window; leave out --headless");
        if (o.FullScreen && o.Headless) throw new ArgumentException("--fullscreen needs the window; leave out --headless");
        if (atGiven && o.ScreenshotPath == null) throw new ArgumentException("--at goes with --screenshot");
        // Tested by the flag and not by value, so an explicit "--at 0" stays 0.
        if (o.ScreenshotPath != null && !atGiven) o.ScreenshotAt = 1f;
        if (o.Frames != null && o.Seconds != null) throw new ArgumentException("give --frames or --seconds, not both");
        return o;
    }

    // A headless frame is 1/F seconds: above 10000 a second of play takes longer to compute than anyone waits for,
    // and below 1 a single frame would be longer than a second.
    const float MinFps = 1f, MaxFps = 10000f;

    /// <summary>
    /// TryParse also fails on decimals and on numbers too large for an int, so these get the same
    /// message as 0.
    /// </summary>
    static int PositiveInt(string opt, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new ArgumentException($"{opt} takes a whole number above 0, not '{Clip(v)}'");

    /// <summary>A finite number from <paramref name="min"/> (or above it) to <paramref name="max"/>.</summary>
    static float Ranged(string opt, string v, float min, float max, bool aboveMin = false)
    {
        var inv = CultureInfo.InvariantCulture;
        // The range is checked on the double, before rounding to float: 10000.0001 is refused for
        // --fps, though as a float it would become exactly 10000. IsFinite turns away the infinity
        // that a huge number can parse to. Exponents such as 1e3 pass, thousands separators do
        // not.
        if (double.TryParse(v, NumberStyles.Float, inv, out var d) && double.IsFinite(d) && (aboveMin ? d > min : d >= min) && d <= max)
            return (float)d;
        var range = aboveMin ? string.Create(inv, $"above {min} up to {max}") : string.Create(inv, $"from {min} to {max}");
        throw new ArgumentException($"{opt} takes a number {range}, not '{Clip(v)}'");
    }

    /// <summary>The start of a value for a message: a huge argument is not echoed whole.</summary>
    static string Clip(string v) => Script.Quote(v);

    /// <summary>
    /// A leading "--" is read as the next option after a forgotten value: "--report --headless"
    /// fails here instead of naming a file "--headless". Such a file can still be given as
    /// "./--headless".
    /// </summary>
    static string NonEmpty(string opt, string v) =>
        !string.IsNullOrWhiteSpace(v) && !v.StartsWith("--", StringComparison.Ordinal) ? v : throw new ArgumentException($"{opt} needs a value");
}
