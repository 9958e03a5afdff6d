using System.Diagnostics;
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Scenes;
using CityDrift.Game.Vehicles;

namespace CityDrift.Bench;

/// <summary>One physics step (and its frame) with 20 cars driving on TestTrack's ground.</summary>
public sealed class VehicleBench : IBenchmark
{
    public string Name => "vehicle";

    public IEnumerable<Figure> Run()
    {
        // Warm-up: the same drive until the runtime has settled on its optimised code (see Warm); the car code
        // needs longer than the others: with 2 s alone it still ran 40 % slower than after the other benchmarks.
        var warm = Stopwatch.StartNew();
        do Drive(); while (warm.Elapsed.TotalSeconds < 5.0);
        yield return new Figure("vehicle_step_median_ms_20cars", Drive(), "ms");
    }

    /// <summary>Twenty cars driving for 26 s of game time; the median step after the first 6 s.</summary>
    static double Drive()
    {
        Runtime.StartEmptyScene("Bench");
        Prefs.Store = new PreferenceStore();
        GameScenes.Register();
        SceneManager.LoadNow(TestTrackScene.SceneName);

        var cars = new List<VehicleController>();
        foreach (var root in Runtime.Roots.ToList())
            if (root.GetComponent<VehicleController>() is { } vc) cars.Add(vc);
        for (int i = cars.Count; i < 20; i++)
        {
            var model = CarCatalogue.Cars[i % CarCatalogue.Cars.Length];
            cars.Add(CarCatalogue.BuildCar(model, new Vector3(-60f + (i % 5) * 25f, 0.1f, -70f + (i / 5) * 45f), 0f, model.Name + i));
        }
        foreach (var c in cars)
        {
            CarCatalogue.Drive(c.SceneObject);
            c.GetComponent<VehicleStandardInput>()!.Enabled = false;
        }

        const float dt = 0.02f;
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int frame = 0; frame < 1300; frame++)
        {
            float t = frame * dt;
            for (int i = 0; i < cars.Count; i++)
            {
                cars[i].throttleInput = 0.7f;
                cars[i].steerInput = 0.4f * MathF.Sin(t * 0.7f + i);
            }
            sw.Restart();
            Runtime.Frame(dt);
            Runtime.EndFrame();
            sw.Stop();
            if (frame >= 300) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        Runtime.Reset();
        return times[times.Count / 2];
    }
}
