/*
 * Provokes a handbrake slide in the drift car and follows its result through the car's counters,
 * the stored score, the HUD labels and the log. The car's inputs are set directly and hold until
 * changed, while StepUntil runs the frames and samples on the way. A second test starts a drift by
 * hand with a chosen angle to check the label's rounding.
 */
using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Vehicles.Track;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>Drift detection and its one-off coin reward, seen on the HUD and in the store.</summary>
public class DriftTests
{
    static Text Label(string name) => Runtime.Roots.Single(r => r.Name == "HUD").Transform.Find(name)!.SceneObject.GetComponent<Text>()!;

    [Fact]
    public void Handbrake_turn_is_one_drift_paid_once_when_it_ends()
    {
        Load();
        var car = Take("DriftCar", new Vector3(-40f, 0.2f, -80f));
        var icon = Runtime.Roots.Single(r => r.Name == "HUD").Transform.Find("DriftIcon")!.SceneObject;
        // Settle first: a car dropped onto the ground moves mostly downward, which reads as a drift too.
        Step(1f);
        // Both counts are taken after settling and compared as differences, so an earlier score or
        // a drift counted during the drop does not matter.
        int score0 = Prefs.GetInt("Score", 0);
        int drifts0 = car.totalDrifts;
        using var log = Log.Capture();

        car.throttleInput = 1f;
        Assert.NotNull(StepUntil(() => car.speed >= 16f, 15f));
        car.throttleInput = 0.3f;
        car.steerInput = 1f;
        car.handbrakeInput = 1f;
        float maxAngle = 0f;
        bool iconSeen = false;
        // The condition is never true, so this runs the whole 0.8 s and only samples the slip
        // angle and the icon.
        StepUntil(() => false, 0.8f, () =>
        {
            maxAngle = MathF.Max(maxAngle, VecX.Angle(car.Transform.Forward, car.cachedRigidbody.Velocity));
            iconSeen |= icon.ActiveSelf;
        });
        car.handbrakeInput = 0f;
        car.steerInput = 0f;
        car.throttleInput = 0f;
        car.brakeInput = 1f;
        StepUntil(() => false, 6f, () => iconSeen |= icon.ActiveSelf);

        int paid = Prefs.GetInt("Score", 0) - score0;
        int drifts = car.totalDrifts - drifts0;
        Assert.True(iconSeen, $"no drift seen; largest slip angle {F(maxAngle)}°");
        Assert.True(drifts == 1 && paid == car.coinReward,
            $"slip angle up to {F(maxAngle)}°: {drifts} drifts counted, {paid} coins paid (reward {car.coinReward})");
        string total = car.totalDrifts.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(total, Label("TotalDriftText").Value);
        Assert.Equal(total, Label("MissionDriftText").Value);
        Assert.False(icon.ActiveSelf);
        // One line with this prefix rules out a second payout; the next check pins that line's
        // figures to the car's own totals.
        Assert.Single(log.Lines, l => l.StartsWith("Drift Ended | Coins: ", StringComparison.Ordinal));
        Assert.Contains($"Drift Ended | Coins: {car.totalCoins} | Total Drifts: {total}", log.Lines);
    }

    /// <summary>
    /// 16.5 is the telling case: rounding halves away from zero would give 17, while 17.5 gives 18
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(16.5f, "16°")]
    [InlineData(17.5f, "18°")]
    public void Drift_angle_shows_rounded_halves_to_even(float angle, string shown)
    {
        Load();
        Car("Sedan").StartDrift(angle);
        Assert.Equal(shown, Label("DriftIcon/DriftText").Value);
    }
}
