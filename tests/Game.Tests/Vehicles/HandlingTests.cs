using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game;
using static CityDrift.Game.Tests.Vehicles.Track;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>How the cars answer the keyboard at the limits: a held drift in the drift car, and a tap at top speed.</summary>
public class HandlingTests
{
    static void Key(KeyCode k, bool down) => Input.SimulateKey(k, down);

    /// <summary>Signed angle from where the car points to where it goes, degrees; positive when it slides to its right.</summary>
    static float Slip(VehicleController car)
    {
        var v = car.cachedRigidbody.Velocity;
        var t = car.Transform;
        var flat = new Vector3(v.X, 0f, v.Z);
        if (flat.LengthSquared() < 1f) return 0f;
        float a = VecX.Angle(new Vector3(t.Forward.X, 0f, t.Forward.Z), flat);
        return Vector3.Dot(flat, t.Right) >= 0f ? a : -a;
    }

    static float Heading(VehicleController car) => car.Transform.EulerAngles.Y;

    static void ReleaseAll()
    {
        foreach (var k in new[] { KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.Space }) Key(k, false);
    }

    [Fact]
    public void The_drift_car_holds_a_handbrake_drift_with_counter_steer_and_recovers_when_let_go()
    {
        Load();
        var car = Take("DriftCar", new Vector3(-10f, 0.2f, 200f), keyboard: true);
        Step(0.5f);
        try
        {
            Key(KeyCode.W, true);
            Assert.NotNull(StepUntil(() => car.speed >= 70f / 3.6f, 15f));
            // Entry: turn left and pull the handbrake.
            Key(KeyCode.W, false);
            Key(KeyCode.A, true);
            Key(KeyCode.Space, true);
            Step(0.3f);
            Key(KeyCode.Space, false);

            // Counter-steer about as far as the car slides, a little more when the angle grows past 30° and less
            // when it falls; throttle keeps the rear wheels spinning, lifting lets the angle fall. Keys only, so the
            // steering is worked toward its goal by pressing one key or the other.
            float held = 0f, longest = 0f, peak = 0f, lastSlip = Slip(car);
            var trace = new System.Text.StringBuilder();
            for (float t = 0f; t < 8f; t += Dt)
            {
                if (((int)(t / Dt)) % 5 == 0) trace.Append($"{t:0.0}: slip {Slip(car):0} v {car.speed:0.0} steer {car.steerInput:0.00} thr {car.throttleInput:0.0}\n");
                // Turned in to the left, the car slides to its right: the slide's side stays that one.
                float mag = Slip(car);
                float rate = (mag - lastSlip) / Dt;
                lastSlip = mag;
                float goal = MathX.Clamp((0.2f * mag + (mag - 30f) + 0.3f * rate) / car.maxSteerAngle, -1f, 1f);
                Key(KeyCode.D, car.steerInput < goal - 0.1f);
                Key(KeyCode.A, car.steerInput > goal + 0.1f);
                Key(KeyCode.W, mag < 45f);
                mag = MathF.Abs(mag);
                Frame();
                mag = MathF.Abs(Slip(car));
                peak = MathF.Max(peak, mag);
                // A slide, not a spin or a crawl: 20° to 50° while still moving on.
                held = mag > 20f && mag < 50f && car.speed > 8f ? held + Dt : 0f;
                longest = MathF.Max(longest, held);
            }
            Assert.True(longest >= 3f && peak < 90f, $"the longest slide above 20° lasted {F(longest)} s (peak {F(peak)}°, now {F(car.speed)} m/s)" + trace);

            ReleaseAll();
            Step(4f);
            float yawRate = MathF.Abs(car.cachedRigidbody.AngularVelocity.Y) * MathX.Rad2Deg;
            Assert.True(MathF.Abs(Slip(car)) < 5f && yawRate < 5f,
                $"let go, it still slides at {F(Slip(car))}° turning {F(yawRate)}°/s at {F(car.speed)} m/s");
        }
        finally { ReleaseAll(); }
    }

    [Theory]
    [InlineData("Sedan")]
    [InlineData("SUV")]
    [InlineData("Sports")]
    [InlineData("DriftCar")]
    public void A_tenth_of_a_second_steering_tap_at_top_speed_does_not_spin_the_car(string name)
    {
        Load();
        var car = Take(name, new Vector3(-10f, 0.2f, -80f), keyboard: true);
        Step(0.5f);
        try
        {
            // From the configured cap, full throttle settles at the car's real top speed.
            car.cachedRigidbody.Velocity = VecX.Forward * car.maxSpeedForward;
            Key(KeyCode.W, true);
            Step(4f);
            float top = car.speed;
            float before = Heading(car);
            Key(KeyCode.D, true);
            Step(0.1f);
            Key(KeyCode.D, false);
            float worstSlip = 0f, worstTurn = 0f;
            for (float t = 0f; t < 3f; t += Dt)
            {
                Frame();
                worstSlip = MathF.Max(worstSlip, MathF.Abs(Slip(car)));
                worstTurn = MathF.Max(worstTurn, MathF.Abs(MathX.DeltaAngle(before, Heading(car))));
            }
            Assert.True(worstTurn < 15f && worstSlip < 30f,
                $"{name} at {F(top * 3.6f)} km/h: the tap turned it {F(worstTurn)}° with {F(worstSlip)}° of slip");
        }
        finally { ReleaseAll(); }
    }
}
