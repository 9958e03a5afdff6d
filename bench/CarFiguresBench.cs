using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Scenes;
using CityDrift.Game.Vehicles;

namespace CityDrift.Bench;

/// <summary>
/// How each car drives, measured on TestTrack's flat asphalt with the keyboard as a player would: 0-100 km/h,
/// top speed, 100-0 km/h braking distance, the most lateral grip it holds on a steady circle, and how much of its
/// steering lock it keeps at speed.
/// </summary>
public sealed class CarFiguresBench : IBenchmark
{
    public string Name => "cars";

    const float Dt = 1f / 60f;
    const float Kmh100 = 100f / 3.6f;

    public IEnumerable<Figure> Run()
    {
        // Every car kind the garage sells, its figures named after the car ("sedan_0_100_s", "driftcar_lateral_g").
        foreach (var model in CarCatalogue.Garage.Select(k => k.Model))
        {
            string figure = model.Name.ToLowerInvariant();
            var d = new Drive(model.Name);
            yield return new Figure(figure + "_0_100_s", d.ZeroTo100(), "s");
            d = new Drive(model.Name);
            yield return new Figure(figure + "_top_kmh", d.TopSpeed() * 3.6f, "kmh");
            d = new Drive(model.Name);
            yield return new Figure(figure + "_brake_100_0_m", d.Brake100To0(), "m");
            yield return new Figure(figure + "_lateral_g", LateralG(model.Name), "g");
            yield return new Figure(figure + "_steer_lock_ratio", new Drive(model.Name).SteerLock(25f) / new Drive(model.Name).SteerLock(5f), "ratio");
        }
        Runtime.Reset();
    }

    static float LateralG(string name)
    {
        float best = 0f;
        for (float target = 10f; target <= 30f; target += 2f)
            best = MathF.Max(best, new Drive(name, new Vector3(-10f, 0.2f, 300f)).SteadyCircle(target));
        return best;
    }

    /// <summary>One car on a fresh track, driven by held keys; the others parked.</summary>
    sealed class Drive
    {
        readonly VehicleController car;
        readonly Rigidbody rb;

        public Drive(string name, Vector3? at = null)
        {
            Runtime.StartEmptyScene("Bench");
            Prefs.Store = new PreferenceStore();
            GameScenes.Register();
            SceneManager.LoadNow(TestTrackScene.SceneName);
            // The track's car switcher starts in the first frame and chooses its own car: take this one after it.
            Frame();
            foreach (var r in Runtime.Roots.Where(r => r.GetComponent<VehicleController>() != null).ToList())
                CarCatalogue.Park(r);
            car = Runtime.Roots.Single(r => r.Name == name).GetComponent<VehicleController>()!;
            CarCatalogue.Drive(car.SceneObject);
            // The switcher leaves the cars it let go braked.
            car.brakeInput = 0f;
            rb = car.cachedRigidbody;
            // The long straight runs along +z on asphalt.
            rb.MovePosition(at ?? new Vector3(-40f, 0.2f, -80f));
            rb.MoveRotation(Quaternion.Identity);
            for (int i = 0; i < 60; i++) Frame();
        }

        static void Frame()
        {
            Runtime.Frame(Dt);
            Runtime.EndFrame();
        }

        static void Key(KeyCode k, bool down) => Input.SimulateKey(k, down);

        /// <summary>Past the far end of the straight the car is put back at its start, moving as it was.</summary>
        void Loop()
        {
            var p = rb.Position;
            if (p.Z > 1000f) rb.MovePosition(new Vector3(p.X, p.Y, -60f));
        }

        public float ZeroTo100()
        {
            Key(KeyCode.W, true);
            float t = 0f;
            while (car.speed < Kmh100 && t < 60f) { Frame(); Loop(); t += Dt; }
            Key(KeyCode.W, false);
            return t;
        }

        /// <summary>The fastest it goes with the throttle held for 90 s (the straight loops).</summary>
        public float TopSpeed()
        {
            Key(KeyCode.W, true);
            float top = 0f;
            for (float t = 0f; t < 90f; t += Dt)
            {
                Frame();
                Loop();
                top = MathF.Max(top, car.speed);
            }
            Key(KeyCode.W, false);
            return top;
        }

        public float Brake100To0()
        {
            Key(KeyCode.W, true);
            for (float t = 0f; car.speed < Kmh100 && t < 60f; t += Dt) { Frame(); Loop(); }
            Key(KeyCode.W, false);
            Key(KeyCode.S, true);
            var from = rb.Position;
            float distance = 0f;
            for (float t = 0f; car.speed > 0.1f && t < 20f; t += Dt)
            {
                Frame();
                var p = rb.Position;
                distance += Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(from.X, 0f, from.Z));
                from = p;
            }
            Key(KeyCode.S, false);
            return distance;
        }

        /// <summary>The road-wheel angle full steering gives on the first step, rolling straight at this speed.</summary>
        public float SteerLock(float speed)
        {
            car.GetComponent<VehicleStandardInput>()!.Enabled = false;
            // A few frames first, so that the physics steps have seen the speed the steering limit is worked from.
            for (int i = 0; i < 3; i++)
            {
                rb.Velocity = car.Transform.Forward * speed;
                Frame();
            }
            car.steerInput = 1f;
            Frame();
            return car.wheelData.Where(w => w.wheel.steer).Max(w => MathF.Abs(w.steerAngle));
        }

        /// <summary>Full lock, speed held near the target by the throttle key; the mean lateral g of the last 2 s.</summary>
        public float SteadyCircle(float target)
        {
            Key(KeyCode.W, true);
            for (float t = 0f; car.speed < target && t < 30f; t += Dt) Frame();
            Key(KeyCode.D, true);
            double sum = 0;
            int n = 0;
            var before = Flat(rb.Velocity);
            for (float t = 0f; t < 6f; t += Dt)
            {
                Key(KeyCode.W, car.speed < target);
                Frame();
                // The acceleration across the path (the path's curvature, not the body's spin).
                var v = Flat(rb.Velocity);
                var a = (v - before) / Dt;
                before = v;
                if (t < 4f || v.LengthSquared() < 1f) continue;
                var along = Vector2.Normalize(v);
                // Grip, not a slide: samples where the car points more than 12° off its path do not count.
                if (Vector2.Dot(along, Vector2.Normalize(Flat(car.Transform.Forward))) < MathF.Cos(12f * MathF.PI / 180f)) continue;
                sum += (a - along * Vector2.Dot(a, along)).Length();
                n++;
            }
            Key(KeyCode.D, false);
            Key(KeyCode.W, false);
            // A circle that was mostly sliding tells nothing of the grip.
            return n < 30 ? 0f : (float)(sum / n / 9.81);
        }

        static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    }
}
