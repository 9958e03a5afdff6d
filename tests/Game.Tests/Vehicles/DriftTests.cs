using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game;
using static CityDrift.Game.Tests.Vehicles.Track;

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
        int score0 = Prefs.GetInt("Score", 0);
        using var log = Log.Capture();

        car.throttleInput = 1f;
        Assert.NotNull(StepUntil(() => car.speed >= 16f, 15f));
        car.throttleInput = 0.3f;
        car.steerInput = 1f;
        car.handbrakeInput = 1f;
        float maxAngle = 0f;
        bool iconSeen = false;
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
        Assert.True(iconSeen, $"no drift seen; largest slip angle {F(maxAngle)}°");
        Assert.True(car.totalDrifts == 1 && paid == car.coinReward,
            $"slip angle up to {F(maxAngle)}°: {car.totalDrifts} drifts counted, {paid} coins paid (reward {car.coinReward})");
        Assert.Equal("1", Label("TotalDriftText").Value);
        Assert.Equal("1", Label("MissionDriftText").Value);
        Assert.False(icon.ActiveSelf);
        Assert.Single(log.Lines, l => l == "Drift Ended | Coins: 10 | Total Drifts: 1");
    }

    [Theory]
    [InlineData(16.5f, "16°")]
    [InlineData(17.5f, "18°")]
    public void Drift_angle_shows_rounded_halves_to_even(float angle, string shown)
    {
        Load();
        Car("Sedan").StartDrift(angle);
        Assert.Equal(shown, Label("DriftText").Value);
    }
}
