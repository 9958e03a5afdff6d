/*
 * Checks wheel suspension on a four-wheeled box: load sharing, static compression, contact
 * directions, the hanging pose and sleep. Car builds the body with its wheels as child objects,
 * and TuneSprings then sets the springs from each wheel's SprungMass. The tests run a step between
 * the two, so that SprungMass is worked out before it is read. Expected values come from statics,
 * such as weight over spring rate, and not from recorded results.
 */
using System.Numerics;
using static CityDrift.Engine.PhysicsTests.PhysicsFixture;
using Xunit;

namespace CityDrift.Engine.PhysicsTests;

public class WheelColliderTests
{
    /// <summary>
    /// A quarter of the mass weighs 2452.5 N, which presses a spring of this rate by 0.0613 m,
    /// about a fifth of the travel.
    /// </summary>
    const float Mass = 1000f, Spring = 40000f, Radius = 0.35f, Travel = 0.3f;

    /// <summary>A 1000 kg box on four wheels, 1.6 m track and 2.8 m wheelbase, springs set up as the cars do.</summary>
    static (Rigidbody rb, WheelCollider[] wheels) Car(Vector3 at, Vector3? centerOfMass = null)
    {
        var o = new SceneObject("Car");
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        // The box spans 0.1 to 0.5 m above the object's origin, the height at which the wheels are
        // mounted.
        box.Center = new Vector3(0, 0.3f, 0);
        box.Size = new Vector3(1.8f, 0.4f, 4f);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        if (centerOfMass is { } com) rb.CenterOfMass = com;
        var wheels = new List<WheelCollider>();
        // The front pair comes first: indices 0 and 1 are at z = +1.4, 2 and 3 at the rear. The
        // sprung mass test depends on this order.
        foreach (var (x, z) in new[] { (-0.8f, 1.4f), (0.8f, 1.4f), (-0.8f, -1.4f), (0.8f, -1.4f) })
        {
            var w = new SceneObject("Wheel", o.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = Radius;
            wc.SuspensionDistance = Travel;
            wheels.Add(wc);
        }
        return (rb, wheels.ToArray());
    }

    /// <summary>What the car code does: the target position is the static sag, the damper near critical.</summary>
    static void TuneSprings(WheelCollider[] wheels)
    {
        foreach (var w in wheels)
        {
            float weight = w.SprungMass * 9.81f;
            // For 250 kg the damper is 2·√(40000 × 250) ≈ 6325 and the target 0.0613 / 0.3 ≈
            // 0.204. A load above Spring × Travel, 12000 N, would give more than the full travel,
            // so it is clamped to 1.
            w.SuspensionSpring = new JointSpring(Spring, 2f * MathF.Sqrt(Spring * w.SprungMass), MathX.Clamp01(weight / Spring / Travel));
        }
    }

    [Fact]
    public void Four_wheels_settle_at_the_static_compression_without_oscillating()
    {
        Runtime.StartEmptyScene();
        Floor();
        // A fully extended wheel reaches Radius + Travel = 0.65 m below its mount, so the car
        // starts with 5 cm of free fall.
        var (rb, wheels) = Car(new Vector3(0, Radius + Travel + 0.05f, 0));
        Steps(1);
        foreach (var w in wheels)
            Assert.True(MathF.Abs(w.SprungMass - Mass / 4) < 0.5f, $"sprung mass {F(w.SprungMass)}, expected {F(Mass / 4)}");
        TuneSprings(wheels);

        float expected = Mass / 4 * 9.81f / Spring;
        int turns = 0;
        float lastVy = 0f;
        for (int i = 0; i < 250; i++)
        {
            Steps(1);
            float vy = rb.Velocity.Y;
            // Speeds up to 2 mm/s are treated as noise and leave lastVy as it was, with 0 meaning
            // none seen yet. A run of -0.5, 0.001, 0.1 therefore counts one turn. One is allowed,
            // for the rise after the landing.
            if (MathF.Abs(vy) > 2e-3f)
            {
                if (lastVy != 0f && MathF.Sign(vy) != MathF.Sign(lastVy)) turns++;
                lastVy = vy;
            }
        }
        Assert.True(turns <= 1, $"the body bounced: vertical speed changed direction {turns} times");
        Assert.True(MathF.Abs(rb.Velocity.Y) < 1e-3f, $"still moving at {F(rb.Velocity.Y)} m/s");
        float force = 0f;
        foreach (var w in wheels)
        {
            Assert.True(w.GetGroundHit(out var hit), "wheel not grounded");
            force += hit.Force;
            Assert.True(MathF.Abs(w.Compression - expected) < expected * 0.02f,
                $"compression {F(w.Compression)} m, spring rate predicts {F(expected)} m (±2 %)");
            Assert.True(hit.Normal.Y > 0.999f && MathF.Abs(hit.ForwardDir.Z - 1f) < 1e-3f && MathF.Abs(hit.SidewaysDir.X - 1f) < 1e-3f,
                $"hit frame n {F(hit.Normal)} f {F(hit.ForwardDir)} s {F(hit.SidewaysDir)}");
            Assert.Equal("Floor", hit.Collider.Name);
        }
        // The four contact forces together must carry the weight, 9810 N to within 98 N.
        Assert.True(MathF.Abs(force - Mass * 9.81f) < Mass * 9.81f * 0.01f, $"wheel forces {F(force)} N, weight {F(Mass * 9.81f)} N");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(-35f, 25f)]
    [InlineData(120f, -30f)]
    public void The_ground_hit_rolls_along_the_car_turned_by_the_steer_angle(float yaw, float steer)
    {
        Runtime.StartEmptyScene();
        Floor();
        // 5 cm lower than full extension, so the wheels touch the floor from the start and two
        // steps are enough.
        var (rb, wheels) = Car(new Vector3(0, Radius + Travel - 0.05f, 0));
        rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad);
        foreach (var w in wheels) w.SteerAngle = steer;
        Steps(2);
        // Yaw and steer turn about the same axis, so they add. At 0 forward is +z and sideways +x;
        // at 90 forward is +x and sideways -z.
        float a = (yaw + steer) * MathX.Deg2Rad;
        var forward = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        var side = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
        foreach (var w in wheels)
        {
            Assert.True(w.GetGroundHit(out var hit), "wheel not grounded");
            Assert.True(Vector3.Distance(hit.ForwardDir, forward) < 1e-3f && Vector3.Distance(hit.SidewaysDir, side) < 1e-3f,
                $"forward {F(hit.ForwardDir)}, expected {F(forward)}; sideways {F(hit.SidewaysDir)}, expected {F(side)}");
        }
    }

    /// <summary>
    /// By the balance of moments the front axle carries (1.4 + comZ) / 2.8 of the mass, shared by
    /// two wheels. For 0.7 that is 0.75 × 1000 / 2 = 375 kg. No floor is built, so the shares
    /// cannot depend on contact.
    /// </summary>
    [Theory]
    [InlineData(0f, 250f, 250f)]
    [InlineData(0.7f, 375f, 125f)]   // centre of mass a quarter of the wheelbase forward
    [InlineData(-1.4f, 0f, 500f)]    // over the rear axle
    public void Sprung_mass_follows_the_centre_of_mass(float comZ, float front, float rear)
    {
        Runtime.StartEmptyScene();
        var (rb, wheels) = Car(new Vector3(0, 5, 0), new Vector3(0, 0.2f, comZ));
        Steps(1);
        Assert.True(MathF.Abs(wheels[0].SprungMass - front) < 0.5f && MathF.Abs(wheels[1].SprungMass - front) < 0.5f,
            $"front {F(wheels[0].SprungMass)}/{F(wheels[1].SprungMass)}, expected {F(front)}");
        Assert.True(MathF.Abs(wheels[2].SprungMass - rear) < 0.5f && MathF.Abs(wheels[3].SprungMass - rear) < 0.5f,
            $"rear {F(wheels[2].SprungMass)}/{F(wheels[3].SprungMass)}, expected {F(rear)}");
        rb.Mass = 2000f;
        // A change of mass must reach the wheels within one step, with the same split between the
        // axles.
        Steps(1);
        Assert.True(MathF.Abs(wheels[0].SprungMass - 2 * front) < 1f, $"after doubling the mass: {F(wheels[0].SprungMass)}");
    }

    [Fact]
    public void A_wheel_in_the_air_reports_no_ground_and_the_car_falls()
    {
        Runtime.StartEmptyScene();
        Floor();
        var (rb, wheels) = Car(new Vector3(0, 5, 0));
        Steps(2);
        Assert.All(wheels, w => Assert.False(w.IsGrounded));
        // Two steps of gravity give about 0.39 m/s.
        Assert.True(rb.Velocity.Y < -0.3f, $"falling at {F(rb.Velocity.Y)}");
        wheels[0].GetWorldPose(out var pos, out _);
        // With no ground to press it up, the wheel hangs the full travel below its mount.
        var expected = wheels[0].Transform.Position - new Vector3(0, Travel, 0);
        Assert.True(Vector3.Distance(pos, expected) < 1e-3f, $"pose {F(pos)}, expected fully extended {F(expected)}");
    }

    [Fact]
    public void A_car_on_wheels_sleeps_without_drive_torque_and_wakes_for_torque_a_transform_write_or_a_hit()
    {
        Runtime.StartEmptyScene();
        Floor();
        var (rb, wheels) = Car(new Vector3(0, 0.4f, 0));
        Steps(1);
        TuneSprings(wheels);
        // Steps until the car sleeps and gives the zero-based step at which it did, or null if it
        // stayed awake. It stops at once, so the caller can read the pose as the car fell asleep.
        int? SleepsWithin(int steps)
        {
            for (int i = 0; i < steps; i++) { Steps(1); if (rb.IsSleeping) return i; }
            return null;
        }
        Assert.NotNull(SleepsWithin(250));
        float y = rb.Position.Y;

        // Far too small to move a 1000 kg car, so what must wake it, and keep it awake for the
        // next 150 steps, is a torque that is not zero.
        wheels[0].MotorTorque = 0.00001f;
        Steps(1);
        Assert.False(rb.IsSleeping, "a drive torque should wake the car");
        Assert.Null(SleepsWithin(150));
        wheels[0].MotorTorque = 0f;
        Assert.NotNull(SleepsWithin(150));
        Assert.True(MathF.Abs(rb.Position.Y - y) < 0.005f, $"ride height {F(rb.Position.Y)} after waking, was {F(y)}");

        rb.Transform.Position += new Vector3(0.5f, 0, 0);
        Steps(1);
        Assert.False(rb.IsSleeping, "moving the transform should wake the car");
        Assert.NotNull(SleepsWithin(150));

        var crate = Body("Crate", new Vector3(0, 1.5f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f), mass: 50f);
        crate.Velocity = new Vector3(0, -3f, 0);
        var woke = false;
        // Stops at the first waking step, since the car might be asleep again by the end of the
        // loop. The crate starts about 0.16 m above the roof at 3 m/s, so it lands within a few
        // steps.
        for (int i = 0; i < 25 && !woke; i++) { Steps(1); woke = !rb.IsSleeping; }
        Assert.True(woke, "a crate landing on the car should wake it");
    }
}
