using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Vehicles.Track;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>
/// Cars launched into what does not give way (a wall, a building's corner, a wall at a shallow angle) on TestTrack,
/// keys released, and what the player sees of the hit step by step.
/// </summary>
public class CrashResponseTests
{
    public enum Hit { HeadOn, Corner, Glance }

    /// <summary>A building of the city's kind: a plain static box with the default material.</summary>
    static Transform Building(Vector3 centre, Vector3 size)
    {
        var o = new SceneObject("TestBuilding");
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        return o.Transform;
    }

    static readonly Vector3 BuildingSize = new(20f, 12f, 20f);
    static readonly Vector3 BuildingAt = new(-40f, 6f, 300f);

    /// <summary>What one crash looked like.</summary>
    public sealed record Outcome(
        float Speed, float WorstStepLoss, float Rebound, float HeadingChange01, float SpeedKept01,
        float SpeedKept05, float AwaySpeed05, int WheelsDown, float Tilt, float Overlap, bool Contact)
    {
        public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"step loss {WorstStepLoss:P0}, rebound {Rebound:0.##} m/s, heading +0.1 s {HeadingChange01:0.#}°, kept +0.1 s {SpeedKept01:P0}, " +
            $"kept +0.5 s {SpeedKept05:P0}, away {AwaySpeed05:0.##} m/s, wheels {WheelsDown}, tilt {Tilt:0.#}°, overlap {Overlap:0.###} m");
    }

    /// <summary>
    /// Launches the car at the obstacle, keys released, watches it for four seconds, then brakes it to rest. Started
    /// <paramref name="back"/> metres further off, the car touches at another moment within a physics step.
    /// </summary>
    internal static Outcome Crash(string name, Hit hit, float speed, float back = 0f)
    {
        Load();
        var model = CarCatalogue.Cars.Single(c => c.Name == name);
        float halfLength = model.BodySize.Z / 2f;
        Vector3 start, normal; // normal: the obstacle's face, pointing back at the car
        float yaw;
        Func<Transform, float> depth;
        switch (hit)
        {
            case Hit.HeadOn:
            {
                var wall = Runtime.Roots.Single(r => r.Name == "Walls").Transform.Find("Barrier")!;
                start = new Vector3(wall.Position.X, 0.2f, wall.Position.Z - 0.5f - halfLength - 3f);
                yaw = 0f;
                normal = -VecX.Forward;
                depth = t => CrashTests.FootprintDepth(t, model.BodySize, wall, new Vector3(14f, 2f, 1f));
                break;
            }
            case Hit.Corner:
            {
                var b = Building(BuildingAt, BuildingSize);
                // Half the car's width meets the building's south face, the other half passes its east edge.
                start = new Vector3(BuildingAt.X + BuildingSize.X / 2f, 0.2f, BuildingAt.Z - BuildingSize.Z / 2f - halfLength - 3f);
                yaw = 0f;
                normal = -VecX.Forward;
                depth = t => CrashTests.FootprintDepth(t, model.BodySize, b, BuildingSize);
                break;
            }
            default:
            {
                // The west wall's face at x = -99.5, met at 20° with the front corner first.
                var wall = Runtime.Roots.Single(r => r.Name == "Walls").Transform.Find("West")!;
                yaw = -20f;
                float reach = halfLength * MathF.Sin(20f * MathX.Deg2Rad) + model.BodySize.X / 2f * MathF.Cos(20f * MathX.Deg2Rad);
                start = new Vector3(-99.5f + reach + 1f, 0.2f, 300f);
                normal = VecX.Right;
                depth = t => CrashTests.FootprintDepth(t, model.BodySize, wall, new Vector3(1f, 3f, 1200f));
                break;
            }
        }
        var car = Take(name, start + normal * back, yaw);
        Step(1f);
        var rb = car.cachedRigidbody;
        var heading = car.Transform.Forward;
        rb.Velocity = heading * speed;

        // Step by step: speed over the ground, velocity, heading, and how near the obstacle the car is.
        var steps = new List<(float speed, Vector3 v, float heading, float depth)>();
        StepUntil(() => false, 4f, () =>
        {
            var v = rb.Velocity;
            var f = car.Transform.Forward;
            steps.Add((new Vector2(v.X, v.Z).Length(), v, VecX.Heading(f.X, f.Z), depth(car.Transform)));
        });
        // The hit starts at the step the car touches (its footprint within 3 cm of the obstacle's), or else at the
        // first step that takes speed off it: a car stopped a little short of a wall never quite touches.
        int hitAt = steps.FindIndex(x => x.depth > -0.03f);
        int slowed = steps.FindIndex(x => x.speed < 0.97f * speed);
        if (hitAt < 0) hitAt = slowed;
        float yaw0 = VecX.Heading(heading.X, heading.Z);
        float worstLoss = 0f, rebound = 0f, bestAway = float.NegativeInfinity;
        float before = speed;
        for (int i = 0; i < steps.Count; i++)
        {
            var x = steps[i];
            // Steps of the hit and the second after it, while the car still moves at a tenth of its speed or more.
            if (before >= 0.1f * speed && (hitAt < 0 || i <= hitAt + 50)) worstLoss = MathF.Max(worstLoss, (before - x.speed) / before);
            before = x.speed;
            if (hitAt < 0 || i < hitAt) continue;
            rebound = MathF.Max(rebound, -Vector3.Dot(x.v, heading));
            if (i <= hitAt + 25) bestAway = MathF.Max(bestAway, Vector3.Dot(x.v, normal));
        }
        (float speed, Vector3 v, float heading, float depth) At(int k) => steps[Math.Min(steps.Count - 1, Math.Max(0, hitAt) + k)];
        float heading01 = MathF.Abs(MathX.DeltaAngle(yaw0, At(5).heading));
        float kept01 = At(5).speed / speed, kept05 = At(25).speed / speed;
        float away05 = bestAway;
        bool contact = hitAt >= 0;
        // Then brought to rest, to see how it ends up.
        car.brakeInput = 1f;
        StepUntil(() => rb.Velocity.Length() < 0.2f, 8f);
        Step(0.5f);
        int down = car.wheelData.Count(w => w.grounded);
        float tilt = VecX.Angle(car.Transform.Up, VecX.Up);
        return new Outcome(speed, worstLoss, rebound, heading01, kept01, kept05, away05, down, tilt, MathF.Max(0f, depth(car.Transform)), contact);
    }

    static readonly float[] Speeds = { 10f, 30f, 50f };
    /// <summary>
    /// Corner hits also in between: just above the speed the cushion starts at, a corner hit had half its speed
    /// taken through the middle and was left too little to turn on.
    /// </summary>
    static readonly float[] CornerSpeeds = { 10f, 12f, 14f, 16f, 18f, 20f, 22f, 24f, 26f, 30f, 50f };

    public static IEnumerable<object[]> Cases() =>
        from name in new[] { "Sedan", "SUV", "DriftCar", "Sports" }
        from hit in new[] { Hit.HeadOn, Hit.Corner, Hit.Glance }
        from speed in hit == Hit.Corner ? CornerSpeeds : Speeds
        select new object[] { name, hit, speed };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_crash_scrubs_speed_over_several_steps_and_sends_the_car_off_the_obstacle(string name, Hit hit, float speed)
    {
        var o = Crash(name, hit, speed);
        string what = $"{name} {hit} at {speed} m/s: {o}";
        Assert.True(o.Contact, what + " (never met the obstacle)");
        Assert.True(o.WorstStepLoss <= 0.6f, what);
        switch (hit)
        {
            case Hit.HeadOn: Assert.True(o.Rebound >= 0.05f * speed, what); break;
            case Hit.Corner: Assert.True(o.HeadingChange01 >= 15f || o.SpeedKept01 >= 0.3f, what); break;
            case Hit.Glance: Assert.True(o.SpeedKept05 >= 0.7f && o.AwaySpeed05 >= 0.3f, what); break;
        }
        Assert.True(o.WheelsDown == 4 && o.Tilt < 5f && o.Overlap < 0.05f, what);
    }

    [Theory]
    [InlineData("Sedan")]
    [InlineData("SUV")]
    [InlineData("DriftCar")]
    [InlineData("Sports")]
    public void A_corner_hit_turns_the_car_wherever_in_a_step_it_touches(string name)
    {
        // A 30 m/s car moves 0.6 m a step: these starts put the touch at five moments across one.
        foreach (float back in new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f })
        {
            var o = Crash(name, Hit.Corner, 30f, back);
            Assert.True(o.HeadingChange01 >= 15f || o.SpeedKept01 >= 0.3f, $"{name} started {back} m further off: {o}");
        }
    }
}

/// <summary>What the car's sound and damage hear of a cushioned hit.</summary>
public class CushionedImpactReportTests
{
    [Fact]
    public void A_hit_slowed_before_it_lands_is_reported_at_the_speed_it_came_in_at()
    {
        Load();
        var barrier = Runtime.Roots.Single(r => r.Name == "Walls").Transform.Find("Barrier")!;
        var car = Take("Sedan", new Vector3(barrier.Position.X, 0.2f, barrier.Position.Z - 30f));
        Step(1f);
        car.processContacts = true;
        float reported = 0f;
        car.onImpact += () => reported = MathF.Max(reported, car.localImpactVelocity.Length());
        car.cachedRigidbody.Velocity = VecX.Forward * 40f;
        Step(2f);
        Assert.True(reported > 0.9f * 40f, $"a 40 m/s hit reported at {reported:0.#} m/s");
    }
}

/// <summary>The bodywork slides on walls but grips the road: a car on its roof scrapes to a stop.</summary>
public class BodyworkFrictionTests
{
    [Fact]
    public void A_car_sliding_on_its_roof_stops_within_the_distance_of_ordinary_friction()
    {
        Load();
        var car = Take("Sedan", new Vector3(-40f, 2.5f, -60f));
        var rb = car.cachedRigidbody;
        rb.MoveRotation(VecX.Euler(0f, 0f, 180f));
        Step(1.5f);
        var from = rb.Position;
        rb.Velocity = VecX.Forward * 10f;
        Step(4f);
        float slid = Vector3.Distance(from, rb.Position);
        // Friction 0.6 stops 10 m/s in 8.5 m; the bodywork's 0.15 against walls would take 34 m.
        Assert.True(car.Transform.Up.Y < -0.5f && slid < 12f, $"on its roof (up {car.Transform.Up.Y:0.##}) it slid {slid:0.#} m");
    }
}

/// <summary>A car driven into a speed gate's post or a building's corner in the city, and driven off it again.</summary>
public class WedgedCarTests
{
    public enum Obstacle { GatePost, BuildingCorner }

    [Theory]
    [InlineData(Obstacle.GatePost, KeyCode.W)]
    [InlineData(Obstacle.GatePost, KeyCode.S)]
    [InlineData(Obstacle.BuildingCorner, KeyCode.W)]
    [InlineData(Obstacle.BuildingCorner, KeyCode.S)]
    public void A_car_stopped_against_it_drives_away_with_either_pedal(Obstacle what, KeyCode key)
    {
        // The SUV: the heaviest car, and the one that stuck on a post in play.
        var city = Gameplay.City.InTheCar(() => Prefs.SetInt("CarSelected", 1));
        var car = city.Vehicle;
        var rb = car.cachedRigidbody;
        Vector3 target;
        if (what == Obstacle.GatePost)
            target = Runtime.Roots.Single(r => r.Name == "SpeedGates").Transform.Find("SpeedGate1")!.Find("Post")!.Position;
        else
        {
            // The south-west corner of a building by the start, met with the car's nose.
            var b = Runtime.Roots.Single(r => r.Name == "Blocks").Transform.Find("Block_0_0")!.GetChild(1);
            var half = b.GetComponent<BoxCollider>()!.Size / 2f;
            target = b.Position - new Vector3(half.X, 0f, half.Z);
        }
        // Slid into it sideways, as after a handbrake turn: the post at the left front wheel of a car along the
        // street; the corner at the middle of the right side of a car at 45° to both faces.
        float yaw = what == Obstacle.GatePost ? 0f : -45f;
        var rot = VecX.Euler(0f, yaw, 0f);
        var dir = Vector3.Transform(VecX.Forward, rot);
        var right = Vector3.Transform(VecX.Right, rot);
        var size = CarCatalogue.Suv.BodySize;
        var start = what == Obstacle.GatePost
            ? new Vector3(target.X, 0f, target.Z) + right * (size.X / 2f + 0.3f) - dir * 1.3f
            : new Vector3(target.X, 0f, target.Z) - right * (size.X / 2f + 0.1f);
        var into = what == Obstacle.GatePost ? -right : right;
        rb.MovePosition(start);
        rb.MoveRotation(rot);
        rb.AngularVelocity = Vector3.Zero;
        city.Step(0.2f);
        rb.Velocity = into * 3f;
        city.Step(1.5f);
        var stuck = rb.Position;
        Assert.True(Gameplay.City.Flat(stuck - start) < 1f && rb.Velocity.Length() < 0.5f,
            $"{what}: slid into it, the car went {Gameplay.City.Flat(stuck - start):0.##} m and moves at {rb.Velocity.Length():0.##} m/s");

        Gameplay.City.Key(key, true);
        bool gone = city.StepUntil(() => Gameplay.City.Flat(rb.Position - stuck) >= 5f, 3f);
        Gameplay.City.Key(key, false);
        Assert.True(gone, $"{what}, {key} held 3 s: moved {Gameplay.City.Flat(rb.Position - stuck):0.##} m");
    }
}
