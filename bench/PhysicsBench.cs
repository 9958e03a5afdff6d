using System.Diagnostics;
using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Bench;

/// <summary>
/// One physics step of a city: 500 static boxes, N cars on four wheel colliders each driving along their lanes, and
/// one walking character. Single-threaded; the time of a frame that runs exactly one 0.02 s step.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    sealed class Driver : Behaviour
    {
        Rigidbody rb = null!;
        WheelCollider[] wheels = null!;
        protected override void Start()
        {
            rb = GetComponent<Rigidbody>()!;
            wheels = GetComponentsInChildren<WheelCollider>();
        }

        protected override void FixedUpdate()
        {
            foreach (var w in wheels) w.MotorTorque = 0.00001f;
            // The cars' own tyre model stands in: push along the lane up to 5 m/s (the lanes end short of the blocks).
            if (Vector3.Dot(rb.Velocity, Transform.Forward) < 5f)
                rb.AddForceAtPosition(Transform.Forward * 4000f, rb.WorldCenterOfMass - Transform.Up * 0.3f);
        }
    }

    sealed class Walker : Behaviour
    {
        float angle;
        protected override void FixedUpdate()
        {
            angle += Time.DeltaTime * 0.5f;
            var dir = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            GetComponent<CharacterController>()!.Move(dir * 5f * Time.DeltaTime + new Vector3(0, -9.8f * Time.DeltaTime, 0));
        }
    }

    public IEnumerable<Figure> Run()
    {
        // Warm-up: lets the runtime settle on its optimised code first (see Warm).
        var warm = Stopwatch.StartNew();
        do Measure(20); while (warm.Elapsed.TotalSeconds < Warm.Seconds);
        var (median20, p99) = Measure(20);
        var (median5, _) = Measure(5);
        var (median80, _) = Measure(80);
        double ratio = LayerRatio(20);
        Runtime.Reset();
        yield return new Figure("physics_step_median_ms_20cars", median20, "ms");
        yield return new Figure("physics_step_p99_ms_20cars", p99, "ms");
        yield return new Figure("physics_step_median_ms_5cars", median5, "ms");
        yield return new Figure("physics_step_median_ms_80cars", median80, "ms");
        yield return new Figure("physics_layer_ratio_20cars", ratio, "x");
    }

    /// <summary>
    /// Our layer's step over the same city driven by a program written straight against Jitter2 (see
    /// RawJitterCity): what the layer's components, callbacks, pose copies and contact reports cost on top of the
    /// physics itself. Measured in turns, so the machine's load falls on both alike.
    /// </summary>
    static double LayerRatio(int cars)
    {
        var warm = Stopwatch.StartNew();
        do RawJitterCity.MedianStep(cars, 300, 1500, out _); while (warm.Elapsed.TotalSeconds < Warm.Seconds);
        var layer = new List<double>();
        var raw = new List<double>();
        for (int round = 0; round < 5; round++)
        {
            layer.Add(Measure(cars, out float layerProgress).median);
            raw.Add(RawJitterCity.MedianStep(cars, 300, 1500, out float rawProgress));
            // A reference that drives differently would measure something else.
            if (MathF.Abs(layerProgress - rawProgress) > 0.02f * MathF.Abs(layerProgress) + 0.5f)
                throw new InvalidOperationException($"the raw Jitter2 city drove {rawProgress:0.00} m, ours {layerProgress:0.00} m");
        }
        layer.Sort();
        raw.Sort();
        return layer[layer.Count / 2] / raw[raw.Count / 2];
    }

    static (double median, double p99) Measure(int cars) => Measure(cars, out _);

    static (double median, double p99) Measure(int cars, out float progress)
    {
        Runtime.StartEmptyScene("PhysicsBench");
        BuildCity();
        var bodies = new Rigidbody[cars];
        for (int i = 0; i < cars; i++) bodies[i] = Car(new Vector3(-300 + (i % 40) * 15f, 0.8f, -380 + (i / 40) * 12f));
        var person = new SceneObject("Person");
        person.Transform.Position = new Vector3(0, 0.1f, -395);
        person.AddComponent<CharacterController>().Center = new Vector3(0, 1, 0);
        person.AddComponent<Walker>();

        const float dt = 0.02f;
        for (int i = 0; i < 300; i++) { Runtime.Frame(dt); Runtime.EndFrame(); }
        var times = new double[1500];
        var sw = new Stopwatch();
        for (int i = 0; i < times.Length; i++)
        {
            sw.Restart();
            Runtime.Frame(dt);
            sw.Stop();
            Runtime.EndFrame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        progress = 0f;
        for (int i = 0; i < cars; i++) progress += (bodies[i].Position.Z - (-380 + (i / 40) * 12f)) / cars;
        Array.Sort(times);
        return (times[times.Length / 2], times[(int)(times.Length * 0.99)]);
    }

    /// <summary>A 20 × 25 grid of blocks north of the lanes, on one big floor.</summary>
    static void BuildCity()
    {
        var floor = new SceneObject("Ground");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(1000, 1, 1000);
        var rng = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            var b = new SceneObject("Block" + i);
            float h = 4 + (float)rng.NextDouble() * 20;
            b.Transform.Position = new Vector3(-300 + (i % 25) * 25f, h / 2, -100 + (i / 25) * 25f);
            b.AddComponent<BoxCollider>().Size = new Vector3(12, h, 12);
        }
    }

    static Rigidbody Car(Vector3 at)
    {
        var car = new SceneObject("Car");
        car.Transform.Position = at;
        var body = car.AddComponent<BoxCollider>();
        body.Center = new Vector3(0, 0.5f, 0);
        body.Size = new Vector3(1.8f, 0.8f, 4.2f);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        rb.CenterOfMass = new Vector3(0, 0.3f, 0);
        foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
        {
            var w = new SceneObject("Wheel", car.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0.3f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.35f;
            wc.SuspensionDistance = 0.25f;
            wc.SuspensionSpring = new JointSpring(35000f, 4500f, 0.35f);
        }
        car.AddComponent<Driver>();
        return rb;
    }
}
