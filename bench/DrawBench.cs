using System.Diagnostics;
using CityDrift.Engine;

namespace CityDrift.Bench;

/// <summary>
/// Frames per second in a real window, uncapped: the city demo with 500 lit boxes and 50 UI elements, then
/// an empty window. Needs a display (run under Xvfb); without one it reports nothing.
/// </summary>
public sealed class DrawBench : IBenchmark
{
    public string Name => "draw";

    public IEnumerable<Figure> Run()
    {
        if (!Display.Reachable(out var reason))
        {
            Console.Error.WriteLine($"draw: skipped, {reason}");
            yield break;
        }
        using var backend = new RaylibBackend(0);
        if (!backend.Open(out var error))
        {
            Console.Error.WriteLine($"draw: skipped, {error}");
            yield break;
        }
        Runtime.StartEmptyScene("DrawBench");
        Demos.BuildCityBlockDemo(500, 49); // with the title label, 50 UI elements
        double boxes = Measure(backend);
        Runtime.StartEmptyScene("Empty");
        double empty = Measure(backend);
        Runtime.Reset();
        yield return new Figure("draw_fps_500_boxes", boxes, "fps");
        yield return new Figure("draw_fps_empty", empty, "fps");
    }

    static double Measure(IBackend backend)
    {
        void One()
        {
            Runtime.Frame(backend.BeginFrame());
            backend.Render();
            Runtime.EndFrame();
        }
        Warm.Run(One, 60, 1.5);
        int frames = 0;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 3.0) { One(); frames++; }
        return frames / sw.Elapsed.TotalSeconds;
    }
}
