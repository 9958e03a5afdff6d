/*
 * Steps a scene of trivial behaviours with no window or renderer, first unmeasured as a warm-up,
 * then against the wall clock, and reports frames per second.
 */
using System.Diagnostics;
using CityDrift.Engine;

namespace CityDrift.Bench;

/// <summary>The bare cost of the frame loop: 2,000 objects with one per-frame behaviour each.</summary>
public sealed class HeadlessFrames : IBenchmark
{
    public string Name => "headless_fps_2000_behaviours";

    sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime;
    }

    public IEnumerable<Figure> Run()
    {
        Runtime.StartEmptyScene("Bench");
        for (int i = 0; i < 2000; i++) new SceneObject("o" + i).AddComponent<Spinner>();
        const float dt = 1f / 60f;
        Warm.Run(() => { Runtime.Frame(dt); Runtime.EndFrame(); }, 2000);
        int frames = 0;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 2.0)
        {
            // The clock is read once per 500 frames, so reading it hardly weighs on the result;
            // the last batch overruns the two seconds, hence the division by real elapsed time.
            for (int i = 0; i < 500; i++) { Runtime.Frame(dt); Runtime.EndFrame(); }
            frames += 500;
        }
        double fps = frames / sw.Elapsed.TotalSeconds;
        // Must precede the yield, where the iterator pauses until its caller asks for more.
        Runtime.Reset();
        yield return new Figure(Name, fps, "fps");
    }
}
