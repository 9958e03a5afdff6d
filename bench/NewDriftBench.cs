using System.Diagnostics;
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game;

namespace CityDrift.Bench;

/// <summary>
/// The whole "NewDrift" scene while driving: headless frames per second, then, with a display (Xvfb at 1280x720),
/// drawn frames per second uncapped and the 99th-percentile frame time.
/// </summary>
public sealed class NewDriftBench : IBenchmark
{
    public string Name => "newdrift";

    const float Dt = 1f / 60f;

    public IEnumerable<Figure> Run()
    {
        var headless = Measure(null, out _, out _);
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
        double drawn = Measure(backend, out var p99, out var gcPer1000);
        yield return new Figure("newdrift_draw_fps", drawn, "fps");
        yield return new Figure("newdrift_frame_p99_ms", p99, "ms");
        yield return new Figure("newdrift_gc_per_1000_frames", gcPer1000, "collections");
    }

    /// <summary>
    /// Loads the scene, gets into the car and drives it up and down the first street for a few seconds of wall
    /// time. Garbage collections in the measured frames (any generation) are counted: they make the long frames.
    /// </summary>
    static double Measure(IBackend? backend, out double p99, out double gcPer1000)
    {
        Runtime.StartEmptyScene("Bench");
        Prefs.Store = new PreferenceStore();
        GameScenes.Register();
        SceneManager.LoadNow(NewDriftScene.SceneName);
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
        var all = Stopwatch.StartNew();
        int frames = 0, gcAtStart = 0;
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
            frame.Restart();
            One();
            frame.Stop();
            if (i < 120) { all.Restart(); gcAtStart = GC.CollectionCount(0); continue; }
            times.Add(frame.Elapsed.TotalMilliseconds);
            frames++;
            if (all.Elapsed.TotalSeconds >= 4.0) break;
        }
        double fps = frames / all.Elapsed.TotalSeconds;
        gcPer1000 = (GC.CollectionCount(0) - gcAtStart) * 1000.0 / frames;
        times.Sort();
        p99 = times[(int)(times.Count * 0.99)];
        Runtime.Reset();
        return fps;
    }
}
