using System.Diagnostics;
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Scenes;

namespace CityDrift.Bench;

/// <summary>
/// The whole "NewDrift" scene while driving: headless frames per second, then, with a display (Xvfb at 1280x720),
/// drawn frames per second uncapped, the 99th-percentile frame time, the CPU time of the whole process per drawn
/// frame beside two floors for its picture, and the worst frame of a drive in a fresh process. The fill floor is
/// clear, present and as many screens of pixels as the frame shades, with the game's shader; the full floor adds
/// the frame's own 2D draws (the HUD's images, the minimap's picture and the text), made the same way.
/// </summary>
public sealed class NewDriftBench : IBenchmark
{
    public string Name => "newdrift";

    const float Dt = 1f / 60f;

    /// <summary>How many times over the city's blocks of buildings stand (the bench's `--blocks`).</summary>
    internal static int BlockCopies = 1;
    // Driving frames before the measured ones: long enough for the runtime's optimised code (see Warm).
    const double WarmSeconds = 1.5;

    public IEnumerable<Figure> Run()
    {
        var headless = Measure(null, null, out _, out _, out _, out _);
        yield return new Figure("newdrift_headless_fps", headless, "fps");

        if (!Display.Reachable(out var reason))
        {
            Console.Error.WriteLine($"newdrift: draw figures skipped, {reason}");
            yield break;
        }
        using var backend = new RaylibBackend(0);
        if (!backend.Open(out var error))
        {
            Console.Error.WriteLine($"newdrift: draw figures skipped, {error}");
            yield break;
        }
        using var hud = new HudReplay();
        double drawn = Measure(backend, hud, out var p99, out var gcPer1000, out var cpuMs, out var screens);
        yield return new Figure("newdrift_draw_fps", drawn, "fps");
        yield return new Figure("newdrift_frame_p99_ms", p99, "ms");
        yield return new Figure("newdrift_gc_per_1000_frames", gcPer1000, "collections");
        yield return new Figure("newdrift_cpu_ms_per_frame", cpuMs, "ms");
        if (screens > 0)
        {
            double floor = FillFloor.CpuMsPerFrame(backend, screens);
            yield return new Figure("newdrift_shaded_screens", screens, "screens");
            yield return new Figure("newdrift_fill_floor_cpu_ms", floor, "ms");
            yield return new Figure("newdrift_floor_ratio", cpuMs / floor, "x");
            Console.Error.WriteLine($"newdrift: the full floor draws {hud.Quads} images, {hud.Pictures} kept pictures and {hud.Lines} text lines");
            double full = FillFloor.CpuMsPerFrame(backend, screens, hud);
            yield return new Figure("newdrift_full_floor_cpu_ms", full, "ms");
            yield return new Figure("newdrift_full_floor_ratio", cpuMs / full, "x");
        }
        backend.Dispose();
        if (DriveBench.InFreshProcess() is { } drive)
        {
            yield return new Figure("newdrift_frame_max_ms", drive.max, "ms");
            yield return new Figure("newdrift_drive_frame_median_ms", drive.median, "ms");
        }
    }

    /// <summary>
    /// The blocks of buildings, static and with colliders, again <paramref name="times"/> - 1 times: a ring of
    /// copies a kilometre and more out of town, past the fog's end and behind the town's own buildings.
    /// </summary>
    internal static void CopyBlocks(int times)
    {
        if (times <= 1) return;
        var blocks = SceneObject.FindByPath("Blocks")!;
        for (int k = 1; k < times; k++)
        {
            float angle = k * 2.4f, distance = 1000f + 150f * k;
            var copy = SceneObject.Instantiate(blocks);
            copy.Name = "Blocks" + k;
            copy.Transform.Position = new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
        }
    }

    internal static TimeSpan ProcessCpu()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    /// <summary>
    /// Loads the scene, gets into the car and drives it up and down the first street for a few seconds of wall
    /// time. Garbage collections in the measured frames (any generation) are counted: they make the long frames.
    /// The pixels that pass the depth test in the cameras' pass are counted over some frames, in screens, and
    /// the 2D draws of one frame are kept in <paramref name="hud"/>.
    /// </summary>
    static double Measure(IBackend? backend, HudReplay? hud, out double p99, out double gcPer1000, out double cpuMsPerFrame, out double screens)
    {
        Runtime.StartEmptyScene("Bench");
        Prefs.Store = new PreferenceStore();
        GameScenes.Register();
        SceneManager.LoadNow(NewDriftScene.SceneName);
        CopyBlocks(BlockCopies);
        var gm = GameManager.Instance!;

        void One()
        {
            if (backend != null)
            {
                Runtime.Frame(backend.BeginFrame());
                backend.Render();
            }
            else Runtime.Frame(Dt);
            Runtime.EndFrame();
        }

        One();
        var car = gm.Players[gm.index];
        gm.Trigger_Car = car;
        gm.ActiveCar();
        gm.RaceButton(true);
        gm.FuelConsume(true);
        var body = car.GetComponent<Rigidbody>()!;
        var start = car.Transform.Position;

        var times = new List<double>();
        var frame = new Stopwatch();
        var warm = Stopwatch.StartNew();
        var all = Stopwatch.StartNew();
        int frames = 0, gcAtStart = 0;
        var cpuAtStart = TimeSpan.Zero;
        var samples = backend != null ? GlSamples.TryCreate() : null;
        ulong shaded = 0;
        int counted = 0;
        bool counting = false;
        if (samples != null) RaylibRenderer.CameraPass = on => { if (!counting) return; if (on) samples.Begin(); else samples.End(); };
        for (int i = 0; ; i++)
        {
            // Back to the start every 6 seconds of driving, before the street runs out; weave meanwhile.
            if (i % 360 == 0)
            {
                body.MovePosition(start);
                body.MoveRotation(Quaternion.Identity);
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            // Offers and an empty tank slow the game to a fifth; the player here turns them down, refuels and drives on.
            if (gm.mobile!.ActiveSelf) gm.DisableMobile();
            if (gm.OfferPanel.Any(p => p.ActiveSelf)) gm.DisableOfferPanel();
            if (gm.FuelFill_Panel!.ActiveSelf) gm.FuelFillin();
            bool right = i % 120 < 60;
            gm.RightButton(right);
            gm.LeftButton(!right);
            // The pixel count waits for the GL: taken in the warm-up frames, outside the timing.
            counting = samples != null && i >= 60 && i < 90;
            if (i == 100) RaylibRenderer.Recorder = hud;
            frame.Restart();
            One();
            frame.Stop();
            RaylibRenderer.Recorder = null;
            if (counting) { shaded += samples!.Result(); counted++; }
            if (i < 120 || warm.Elapsed.TotalSeconds < WarmSeconds) { all.Restart(); gcAtStart = GC.CollectionCount(0); cpuAtStart = ProcessCpu(); continue; }
            times.Add(frame.Elapsed.TotalMilliseconds);
            frames++;
            if (all.Elapsed.TotalSeconds >= 4.0) break;
        }
        double fps = frames / all.Elapsed.TotalSeconds;
        cpuMsPerFrame = (ProcessCpu() - cpuAtStart).TotalMilliseconds / frames;
        RaylibRenderer.CameraPass = null;
        screens = counted > 0 ? shaded / (double)counted / ((double)Screen.Width * Screen.Height) : 0;
        gcPer1000 = (GC.CollectionCount(0) - gcAtStart) * 1000.0 / frames;
        times.Sort();
        p99 = times[(int)(times.Count * 0.99)];
        Runtime.Reset();
        return fps;
    }
}
