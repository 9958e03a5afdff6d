using System.Diagnostics;

namespace CityDrift.Bench;

/// <summary>
/// Warm-up before a measurement: at least so many steps and so much wall time. The runtime moves hot code to
/// its optimised tier only a while after it first runs, so a count of steps alone ends the warm-up sooner when
/// a benchmark runs alone than when others ran before it, and the figures then differ.
/// </summary>
internal static class Warm
{
    public const double Seconds = 2.0;

    public static void Run(Action step, int minSteps, double seconds = Seconds)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < minSteps || sw.Elapsed.TotalSeconds < seconds; i++) step();
    }
}
