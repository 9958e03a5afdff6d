/*
 * Provides a driving scene for tests of things a car meets on the road, and a helper component
 * that holds a car at a set speed. `Build` resets the process, creates the ground, the HUD objects
 * and a car already being driven, and lets it settle before handing it over. A test then adds
 * triggers with `Gate` or `Trigger`, positions the car with `Place`, and advances time with
 * `Step`, `Frame` or `StepUntil`.
 */
using System.Globalization;
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Vehicles;
using static CityDrift.Game.Tests.TestHost;

namespace CityDrift.Game.Tests.Gameplay;

/// <summary>
/// A small gameplay fixture: a long flat ground, a GameManager with the HUD objects the car and the character
/// touch, and one driven car with its <see cref="PickCar"/>, run headless at 50 frames a second.
/// </summary>
sealed class Pickups
{
    public const float Dt = 0.02f;

    public GameManager Gm = null!;
    public VehicleController Car = null!;
    public PickCar Pick = null!;
    public SceneObject EnterTrigger = null!;

    public static Pickups Build(CarSpec? model = null)
    {
        ResetProcess();
        var f = new Pickups();

        var ground = new SceneObject("Ground");
        // A box 10 high centred at -5 has its top at y = 0, the level that the car and the gates
        // assume. Along z it reaches from 500 - 700 = -200 to 1200.
        ground.Transform.Position = new Vector3(0f, -5f, 500f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 10f, 1400f);

        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        gm.FuelFill_Panel = Off("FuelFill_Panel");
        gm.RampButon = new SceneObject("RampButon");
        gm.Speed = Off("SpeedPanel");
        gm.SpeedText = new SceneObject("SpeedText", gm.Speed.Transform).AddComponent<Text>();
        gm.RewardText = new SceneObject("RewardText", gm.Speed.Transform).AddComponent<Text>();
        gm.Nitrohand = Off("Nitrohand");
        gm.WaterFailed_Panel = Off("WaterFailed_Panel");
        gm.MissionComplete_Panel = Off("MissionComplete_Panel");
        gm.MissionFailed_Panel = Off("MissionFailed_Panel");
        gm.DoorEnter = Off("DoorEnter");
        var coins = new SceneObject("Coins");
        gm.Coins = coins.AddComponent<Text>();
        coins.AddComponent<Count2Target>();
        gm.SaveSpawn = new SceneObject("SaveSpawn").Transform;
        gm.Missions = new[] { new GameManager.Mission() };
        f.Gm = gm;

        f.Car = CarCatalogue.BuildCar(model ?? CarCatalogue.Sedan, new Vector3(0f, 0.1f, 0f), 0f, "Car");
        var car = f.Car.SceneObject;
        car.AddComponent<VehicleAudio>();
        f.Pick = car.AddComponent<PickCar>();
        // Parented to the car, so the zero vector is a local offset and the trigger travels with
        // the car.
        f.EnterTrigger = Trigger("EnterTrigger", "hitCar", new Vector3(3f, 2f, 5f), Vector3.Zero, car.Transform);
        f.Pick.EnterTrigger = f.EnterTrigger;
        f.Pick.MapIndicator = Off("MapIndicator", car.Transform);
        f.Pick.Sit = new SceneObject("Sit", car.Transform);
        f.Pick.SitPlayer = new[] { Off("Driver0", car.Transform), Off("Driver1", car.Transform) };
        // Called once the trigger, indicator, seat and driver figures are assigned, so `PickCar`
        // has its references when driving starts.
        f.Pick.DriveCar();
        // Switched off after `DriveCar`, so the car's standard input component does not steer it
        // while a test sets its motion.
        car.GetComponent<VehicleStandardInput>()!.Enabled = false;
        gm.Trigger_Car = car;

        // The car is built 0.1 above the ground; half a second lets it drop onto its wheels before
        // a test measures anything.
        f.Step(0.5f);
        return f;
    }

    public static SceneObject Off(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.SetActive(false);
        return o;
    }

    /// <summary>A box trigger with a tag, standing on the ground unless a parent is given.</summary>
    public static SceneObject Trigger(string name, string tag, Vector3 size, Vector3 position, Transform? parent = null)
    {
        var o = new SceneObject(name, parent) { Tag = tag };
        // A root trigger is lifted by half its height so that its base rests at the given
        // position: a gate 4 high at y = 0 gets its centre at y = 2. A child trigger gets no lift,
        // and its position is local to the parent.
        if (parent == null) o.Transform.Position = position + new Vector3(0f, size.Y / 2f, 0f);
        else o.Transform.LocalPosition = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return o;
    }

    /// <summary>A gate across the road, <paramref name="z"/> metres down it.</summary>
    public static SceneObject Gate(string tag, float z, string? name = null) =>
        Trigger(name ?? tag, tag, new Vector3(12f, 4f, 1f), new Vector3(0f, 0f, z));

    public Rigidbody Body => Car.cachedRigidbody;

    public void Place(float z, float speed = 0f)
    {
        // Sets position, heading, velocity and spin together, so no motion from an earlier part of
        // the test carries over. The body faces along +z, the direction in which `speed` is
        // applied and gates are laid out.
        Body.MovePosition(new Vector3(0f, 0.1f, z));
        Body.MoveRotation(Quaternion.Identity);
        Body.Velocity = new Vector3(0f, 0f, speed);
        Body.AngularVelocity = Vector3.Zero;
    }

    public void Step(float seconds) => RunSeconds(seconds, Dt);

    public static void Frame() => RunFrame(Dt);

    /// <summary>
    /// `RunUntil` gives null when the time runs out, so the result is false if `done` did not come
    /// true within `maxSeconds`.
    /// </summary>
    public bool StepUntil(Func<bool> done, float maxSeconds, Action? eachFrame = null) =>
        RunUntil(done, maxSeconds, Dt, eachFrame) != null;

    public static int Score => Prefs.GetInt("Score", 0);

    /// <summary>
    /// The invariant culture keeps the decimal point a point on machines whose locale uses a comma.
    /// </summary>
    public static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>Holds a body's forward speed on every physics step, so a gate is met at a known speed.</summary>
sealed class Cruise : Behaviour
{
    public float speed;

    protected override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        var forward = rb.Transform.Forward;
        // Replaces the horizontal velocity but keeps the vertical part, so gravity and bumps still
        // act. The flattened forward vector is not normalised again: level, the speed is exact,
        // while at a 30 degree pitch a speed of 20 gives about 17.3 horizontally.
        rb.Velocity = new Vector3(forward.X, 0f, forward.Z) * speed + new Vector3(0f, rb.Velocity.Y, 0f);
    }
}
