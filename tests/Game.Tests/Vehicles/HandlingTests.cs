using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Vehicles.Track;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>
/// How the cars answer the keyboard at the limits: slides that straighten out when let go, small steady inputs and
/// plain throttle turns that never spin, a held drift in the drift car, and a tap at top speed.
/// </summary>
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

    /// <summary>On the open asphalt, settled on its wheels, then rolling straight ahead at the given speed.</summary>
    static VehicleController Launch(string name, float speed, bool keyboard)
    {
        Load();
        var car = Take(name, new Vector3(-10f, 0.2f, 300f), keyboard: keyboard);
        Step(1f);
        car.cachedRigidbody.Velocity = car.Transform.Forward * speed;
        return car;
    }

    public static TheoryData<string, float> CarsAtSpeeds(params float[] speeds)
    {
        var data = new TheoryData<string, float>();
        foreach (var name in new[] { "Sedan", "SUV", "Sports", "DriftCar" })
            foreach (var v in speeds) data.Add(name, v);
        return data;
    }

    public static TheoryData<string, float> FlickSpeeds => CarsAtSpeeds(12f, 20f, 25f);
    public static TheoryData<string, float> TurnSpeeds => CarsAtSpeeds(10f, 15f, 20f);

    [Theory]
    [MemberData(nameof(FlickSpeeds))]
    public void A_handbrake_flick_let_go_straightens_out_within_a_second_and_a_half(string name, float speed)
    {
        var car = Launch(name, speed, keyboard: true);
        try
        {
            float start = Heading(car), turned = 0f, peak = 0f;
            Key(KeyCode.Space, true);
            Key(KeyCode.D, true);
            StepUntil(() => false, 0.4f, () => peak = MathF.Max(peak, MathF.Abs(Slip(car))));
            ReleaseAll();
            // The last moment the car was still more than 5° off its path, after the keys came up.
            float lastOff = 0f;
            for (float t = 0f; t < 4f; t += Dt)
            {
                Frame();
                float slip = MathF.Abs(Slip(car));
                peak = MathF.Max(peak, slip);
                if (slip >= 5f) lastOff = t + Dt;
                turned = MathF.Max(turned, MathF.Abs(MathX.DeltaAngle(start, Heading(car))));
            }
            string seen = $"{name} at {F(speed)} m/s: slip up to {F(peak)}°, over 5° until {F(lastOff)} s after letting go, heading turned {F(turned)}°";
            Assert.True(lastOff <= 1.5f, seen);
            // The everyday cars do not swap ends.
            if (name is "Sedan" or "SUV") Assert.True(turned < 90f, seen);
        }
        finally { ReleaseAll(); }
    }

    [Theory]
    [InlineData("Sedan", false)]
    [InlineData("SUV", false)]
    [InlineData("Sports", false)]
    [InlineData("DriftCar", false)]
    [InlineData("Sedan", true)]
    [InlineData("SUV", true)]
    [InlineData("Sports", true)]
    [InlineData("DriftCar", true)]
    public void A_small_steady_steering_input_at_speed_turns_without_sliding(string name, bool holdSpeed)
    {
        // The steering wheel's first notch: a tenth of the lock, coasting or with the throttle keeping 20 m/s.
        var car = Launch(name, 20f, keyboard: false);
        float peak = 0f;
        StepUntil(() => false, 4f, () =>
        {
            car.steerInput = 0.1f;
            car.throttleInput = holdSpeed ? MathX.Clamp01((20f - car.speed) * 0.5f) : 0f;
            peak = MathF.Max(peak, MathF.Abs(Slip(car)));
        });
        Assert.True(peak < 10f, $"{name}: slip reached {F(peak)}°, now {F(car.speed)} m/s");
    }

    [Theory]
    [MemberData(nameof(TurnSpeeds))]
    public void Throttle_and_full_steer_held_make_a_turn_not_a_spin(string name, float speed)
    {
        var car = Launch(name, speed, keyboard: true);
        try
        {
            float peak = 0f;
            Key(KeyCode.W, true);
            Key(KeyCode.D, true);
            StepUntil(() => false, 4f, () => peak = MathF.Max(peak, MathF.Abs(Slip(car))));
            Assert.True(peak < 45f && car.speed >= speed / 2f,
                $"{name} from {F(speed)} m/s: slip up to {F(peak)}°, {F(car.speed)} m/s after 4 s");
        }
        finally { ReleaseAll(); }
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
            // Entry: turn left and pull the handbrake until the tail is out.
            Key(KeyCode.W, false);
            Key(KeyCode.A, true);
            Key(KeyCode.Space, true);
            StepUntil(() => MathF.Abs(Slip(car)) >= 20f, 1f);
            Key(KeyCode.Space, false);

            // Counter-steer the front wheels about as far as the car slides, a little more when the angle grows past
            // 30° and less when it falls; throttle keeps the rear wheels spinning, lifting lets the angle fall. Keys
            // only, so the wheels are worked toward their goal by pressing one key or the other; the player watches
            // the wheels, which the steering assist already turns toward the slide.
            float held = 0f, longest = 0f, peak = 0f, lastSlip = Slip(car);
            var trace = new System.Text.StringBuilder();
            for (float t = 0f; t < 8f; t += Dt)
            {
                if (((int)(t / Dt)) % 5 == 0) trace.Append($"{t:0.0}: slip {Slip(car):0} v {car.speed:0.0} steer {car.steerInput:0.00} thr {car.throttleInput:0.0}\n");
                // Turned in to the left, the car slides to its right: the slide's side stays that one.
                float mag = Slip(car);
                float rate = (mag - lastSlip) / Dt;
                lastSlip = mag;
                float goal = MathX.Clamp(0.2f * mag + (mag - 30f) + 0.3f * rate, -car.maxSteerAngle, car.maxSteerAngle);
                float band = 0.1f * car.maxSteerAngle;
                Key(KeyCode.D, car.steerAngle < goal - band);
                Key(KeyCode.A, car.steerAngle > goal + band);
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
