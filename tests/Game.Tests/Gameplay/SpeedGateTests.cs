/*
 * Sends a car through speed gates and checks the panel text, the reward label, the log line and
 * the stored coins. The first three tests set up a car with Build and place gates with Gate, then
 * either hold the speed with Cruise or press the throttle, and step until the gate switches itself
 * off, which is their sign that it was met. The last test uses a gate of the city scene and has
 * the distance activator run each frame, so there it counts log lines and coins instead. Log
 * capture has to begin before the stepping, or the gate's line would be missed.
 */
using System.Globalization;
using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Gameplay.Pickups;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

/// <summary>Speed gates: the speed shown rounded up, 15 coins up to 29, 5 from 30, straight into "Score".</summary>
public class SpeedGateTests
{
    /// <summary>
    /// The rows at 28.5 and 29.5 show that the rounded speed decides the reward: 29.5 is below 30
    /// but is shown as 30 and pays 5. Rounding goes up, not away from zero, so -5.5 becomes -5,
    /// which is below 30 and pays 15.
    /// </summary>
    [Theory]
    [InlineData(12.3f, "13", "+15", 15)]
    [InlineData(28.5f, "29", "+15", 15)]
    [InlineData(29.5f, "30", "5", 5)]
    [InlineData(41f, "41", "5", 5)]
    [InlineData(-5.5f, "-5", "+15", 15)]
    public void Gate_met_at_a_held_speed_shows_it_rounded_up_and_pays_by_the_30_line(float speed, string shown, string reward, int coins)
    {
        var f = Build();
        // A negative speed needs the gate on the other side of the car. At 5.5 m/s the 20 m take
        // about 3.6 s, well inside the 10 s limit below.
        var gate = Gate("Speed", speed >= 0f ? 20f : -20f);
        f.Car.SceneObject.AddComponent<Cruise>().speed = speed;
        using var log = Log.Capture();

        Assert.True(f.StepUntil(() => !gate.ActiveSelf, 10f), "the car never passed the gate");

        Assert.Equal(coins, Score);
        Assert.True(f.Gm.Speed!.ActiveSelf, "speed panel not shown");
        Assert.Equal(shown, f.Gm.SpeedText!.Value);
        Assert.Equal(reward, f.Gm.RewardText!.Value);
        // The line for a fast pass ends with the rounded speed, so it is checked here too. The
        // line for a slow pass carries the unrounded speed, so just its fixed start is matched.
        Assert.Contains(log.Lines, l => l.Contains(coins == 15 ? "Speed is less than 30 " : "Speed is above  30 " + shown));
    }

    [Fact]
    public void Fast_car_on_nitro_passes_above_30_for_5_and_a_town_speed_pays_15_with_the_fraction_rounded_up()
    {
        var f = Build(CarCatalogue.Sports);
        var slow = Gate("Speed", 60f, "SlowGate");
        var fast = Gate("Speed", 400f, "FastGate");
        using var log = Log.Capture();

        // Throttle through the first gate at town speed.
        Assert.True(f.StepUntil(() => !slow.ActiveSelf, 30f, () => f.Car.throttleInput = 0.5f), "slow gate never passed");
        string line = log.Lines.Single(l => l.Contains("Speed is less than 30 "));
        // Skips the three characters of "30 " to reach the unrounded speed at the end of the line.
        float raw = float.Parse(line[(line.IndexOf("30 ", StringComparison.Ordinal) + 3)..], CultureInfo.InvariantCulture);
        int shownSlow = int.Parse(f.Gm.SpeedText!.Value, CultureInfo.InvariantCulture);
        // A whole number would look the same rounded up or cut off, so the speed must have a
        // fraction: 17.2 has to show as 18.
        Assert.True(raw % 1f != 0f && shownSlow == (int)MathF.Ceiling(raw), $"met at {F(raw)} m/s, shown {shownSlow}");
        Assert.Equal(15, Score);

        // Then flat out with nitro through the second.
        GameManager.Nitro = true;
        // Nitro is static and would outlive this test, so it is reset even when an assert fails.
        try
        {
            f.Car.SceneObject.AddComponent<VehicleNitro>();
            Assert.True(f.StepUntil(() => !fast.ActiveSelf, 40f, () => f.Car.throttleInput = 1f), "fast gate never passed");
        }
        finally { GameManager.Nitro = false; }
        int shownFast = int.Parse(f.Gm.SpeedText!.Value, CultureInfo.InvariantCulture);
        Assert.True(shownFast >= 30, $"fast gate met at only {shownFast} m/s");
        Assert.Equal(15 + 5, Score);
        Assert.Equal("5", f.Gm.RewardText!.Value);
        // Compares a whole log line, unlike the partial match used for the slow gate.
        Assert.Contains("Speed is above  30 " + shownFast, log.Lines);
    }

    [Fact]
    public void Two_gates_within_2_seconds_show_the_second_speed_and_the_first_hint_hides_the_panel()
    {
        var f = Build();
        var g1 = Gate("Speed", 15f, "G1");
        var g2 = Gate("Speed", 25f, "G2");
        f.Car.SceneObject.AddComponent<Cruise>().speed = 10f;
        Assert.True(f.StepUntil(() => !g1.ActiveSelf, 5f));
        float t1 = Time.Elapsed;
        // The gates are 10 m apart, so at 14.2 m/s the second is met about 0.7 s after the first,
        // while the first gate's 2 s are still running.
        f.Car.GetComponent<Cruise>()!.speed = 14.2f;
        Assert.True(f.StepUntil(() => !g2.ActiveSelf, 5f));
        Assert.Equal("15", f.Gm.SpeedText!.Value);

        Assert.True(f.StepUntil(() => !f.Gm.Speed!.ActiveSelf, 3f));
        float shownFor = Time.Elapsed - t1;
        // Measured from the first gate. Had the second pass restarted the 2 s, the panel would
        // have stayed for about 2.7 s.
        Assert.True(MathF.Abs(shownFor - 2f) < 0.05f, $"panel hidden {F(shownFor)} s after the first gate");
        Assert.Equal(30, Score);
    }

    // The distance activator switches a passed gate on again every few seconds, whether or not the car is still in
    // it; here it runs every frame, so it always finds the car inside. Each pass pays once, and a second pass pays again.
    [Theory]
    [InlineData(5f)]
    [InlineData(25f)]
    public void A_pass_through_a_city_gate_pays_once_though_the_gate_comes_back_on_around_the_car(float speed)
    {
        var city = City.InTheCar();
        var gm = city.Gm;
        var car = gm.Trigger_Car!;
        var body = car.GetComponent<Rigidbody>()!;
        var gate = gm._distanceActivator!.CheckpointSpeed[1]!;
        var lane = gate.Transform.Position + new Vector3(4f, 0.1f, 0f);
        using var log = Log.Capture();
        // The city's score need not start at zero, so pay is checked as a difference.
        int score = Prefs.GetInt("Score");

        for (int pass = 1; pass <= 2; pass++)
        {
            body.MovePosition(lane - new Vector3(0f, 0f, 8f));
            body.MoveRotation(Quaternion.Identity);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            // Lets the physics take the new pose before Cruise starts to push the car.
            for (int i = 0; i < 3; i++) City.Frame();
            var cruise = car.AddComponent<Cruise>();
            cruise.speed = speed;
            // The run is 18 m, from 8 m before the gate to 10 m past it. At 5 m/s that takes 3.6 s
            // of the 7 s allowed, at 25 m/s about 0.7 s of 2.2 s. A null result means the time ran
            // out.
            Assert.True(TestHost.RunUntil(() => body.Position.Z > lane.Z + 10f, 30f / speed + 1f, City.Dt,
                    () => gm._distanceActivator.CheckCarsDistance()) != null, "the car did not get through the gate");
            // Removed so that the car is not driven while it is set back, and the next pass adds
            // its own.
            SceneObject.Destroy(cruise);
            Assert.True(gate.ActiveSelf, "the activator did not bring the gate back");
            // One more line for each pass, although the gate was switched on again around the car
            // many times.
            Assert.Equal(pass, log.Lines.Count(l => l.Contains("Speed is less than 30 ", StringComparison.Ordinal)));
            Assert.Equal(score + 15 * pass, Prefs.GetInt("Score"));
        }
    }
}
