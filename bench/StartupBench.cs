using System.Diagnostics;
using CityDrift.Engine;

namespace CityDrift.Bench;

/// <summary>
/// Seconds from starting the built game to its first windowed frame of "NewDrift": the game is asked for a
/// screenshot at time 0, written as raw pixels (no encoding) right after the first frame is drawn, and the
/// file's write time is read. Needs a display (Xvfb); the game binary sits beside this bench.
/// </summary>
public sealed class StartupBench : IBenchmark
{
    public string Name => "startup";

    public IEnumerable<Figure> Run()
    {
        if (!Display.Reachable(out var reason))
        {
            Console.Error.WriteLine($"startup: skipped, {reason}");
            yield break;
        }
        var game = Path.Combine(AppContext.BaseDirectory, "citydrift");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"startup: skipped, no game binary at {game}");
            yield break;
        }
        var dir = Directory.CreateTempSubdirectory("citydrift-startup");
        try
        {
            // The first start also fills the disk cache: measured ones are started warm, as a player's second start.
            Start(game, dir.FullName);
            var runs = new List<double>();
            for (int i = 0; i < 3; i++)
                if (Start(game, dir.FullName) is { } s) runs.Add(s);
            if (runs.Count == 0) yield break;
            runs.Sort();
            yield return new Figure("startup_first_frame_s", runs[runs.Count / 2], "s");
        }
        finally { dir.Delete(true); }
    }

    static double? Start(string game, string dir)
    {
        var shot = Path.Combine(dir, "first.raw");
        File.Delete(shot);
        var psi = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--scene", "NewDrift", "--prefs", Path.Combine(dir, "prefs.db"), "--screenshot", shot, "--at", "0" })
            psi.ArgumentList.Add(a);
        var started = DateTime.UtcNow;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0 || !File.Exists(shot))
        {
            Console.Error.WriteLine($"startup: the game ended with {p.ExitCode} and no first frame: {err.Result.Trim()}");
            return null;
        }
        _ = output.Result;
        return (File.GetLastWriteTimeUtc(shot) - started).TotalSeconds;
    }
}
