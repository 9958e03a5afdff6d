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
        Runtime.Reset();
        yield return new Figure("physics_step_median_ms_20cars", median20, "ms");
        yield return new Figure("physics_step_p99_ms_20cars", p99, "ms");
        yield return new Figure("physics_step_median_ms_5cars", median5, "ms");
        yield return new Figure("physics_step_median_ms_80cars", median80, "ms");
    }

    static (double median, double p99) Measure(int cars)
    {
        Runtime.StartEmptyScene("PhysicsBench");
        BuildCity();
        for (int i = 0; i < cars; i++) Car(new Vector3(-300 + (i % 40) * 15f, 0.8f, -380 + (i / 40) * 12f));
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

    static void Car(Vector3 at)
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
    }
}
