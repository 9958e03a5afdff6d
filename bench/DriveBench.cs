using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Scenes;

namespace CityDrift.Bench;

/// <summary>
/// A player's first seconds in "NewDrift", in a window, in a process of its own so nothing has run before it:
/// a second on foot, then into a car on the plaza, full throttle east into the buildings across the street
/// (it hits them at about 13 m/s some 3.8 s after getting in).
/// The worst and the median frame after the first second.
/// </summary>
internal static class DriveBench
{
    public const string ChildFlag = "--drive-child";
    const double GetInAt = 1.5, CrashRunUntil = 7.5;

    /// <summary>Runs the drive in a child process of this bench; null when it could not run.</summary>
    public static (double max, double median)? InFreshProcess()
    {
        var psi = Program.Self(ChildFlag);
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd().Split('\n');
        p.WaitForExit();
        double? max = null, median = null;
        foreach (var l in lines)
        {
            var parts = l.Trim().Split(' ');
            if (parts.Length != 2 || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) continue;
            if (parts[0] == "max") max = v;
            if (parts[0] == "median") median = v;
        }
        if (max is { } a && median is { } m) return (a, m);
        Console.Error.WriteLine($"drive: no figures from the child process (exit {p.ExitCode}) {err.Result.Trim()}");
        return null;
    }

    /// <summary>The child's side: drives, then prints "max MS" and "median MS".</summary>
    public static int Child()
    {
        CityDrift.Engine.Log.Enabled = false;
        using var backend = new RaylibBackend(0);
        if (!backend.Open(out var error))
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        // As the game does once its window is open.
        Warmup.Start();
        var clock = Stopwatch.StartNew();
        Runtime.StartEmptyScene("Bench");
        Prefs.Store = new PreferenceStore();
        GameScenes.Register();
        SceneManager.LoadNow(NewDriftScene.SceneName);
        var gm = GameManager.Instance!;
        var times = new List<double>();
        var frame = new Stopwatch();
        bool inCar = false;
        double start = clock.Elapsed.TotalSeconds;
        while (true)
        {
            double t = clock.Elapsed.TotalSeconds - start;
            if (t >= CrashRunUntil) break;
            if (!inCar && t >= GetInAt)
            {
                inCar = true;
                var car = gm.Players[gm.index];
                gm.Trigger_Car = car;
                gm.ActiveCar();
                // On the plaza, facing the block east of it across the street: about 30 m to gather speed.
                var body = car.GetComponent<Rigidbody>()!;
                body.MoveRotation(VecX.Euler(0f, 90f, 0f));
                body.MovePosition(new Vector3(NewDriftScene.PlazaBlock.X + 14f, 0.1f, NewDriftScene.PlazaBlock.Y));
                gm.RaceButton(true);
                gm.FuelConsume(true);
            }
            // Offers and an empty tank slow the game to a fifth; the player here turns them down and drives on.
            if (gm.mobile!.ActiveSelf) gm.DisableMobile();
            if (gm.OfferPanel.Any(p => p.ActiveSelf)) gm.DisableOfferPanel();
            if (gm.FuelFill_Panel!.ActiveSelf) gm.FuelFillin();
            frame.Restart();
            Runtime.Frame(backend.BeginFrame());
            backend.Render();
            Runtime.EndFrame();
            frame.Stop();
            if (t >= 1.0) times.Add(frame.Elapsed.TotalMilliseconds);
        }
        Runtime.Reset();
        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"max {times[^1]:0.###}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median {times[times.Count / 2]:0.###}"));
        return 0;
    }
}
