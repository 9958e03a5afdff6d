using System.Globalization;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

// Drift detection: the angle between where the car points and where it goes; a finished drift pays once.
public sealed partial class VehicleController
{
    public void UpdateDriftUI()
    {
        var v = m_rigidbody.Velocity;
        if (v.Length() < 1f)
        {
            EndDrift();
            SetDriftIcon(false);
            return;
        }
        float angle = VecX.Angle(m_transform.Forward, v);
        if (angle > driftAngleThreshold) StartDrift(angle);
        else EndDrift();
    }

    public void StartDrift(float angle)
    {
        SetDriftIcon(true);
        DrivingGame.Current?.ShowDriftAngle(MathX.RoundToInt(angle).ToString(CultureInfo.InvariantCulture) + "°");
        if (!isDrifting)
        {
            isDrifting = true;
            driftGiven = false;
        }
    }

    public void EndDrift()
    {
        if (isDrifting && !driftGiven)
        {
            DrivingGame.Current?.AddScore(coinReward);
            totalCoins += coinReward;
            totalDrifts += 1;
            Log.Info("Drift Ended | Coins: " + totalCoins.ToString(CultureInfo.InvariantCulture) +
                     " | Total Drifts: " + totalDrifts.ToString(CultureInfo.InvariantCulture));
            driftGiven = true;
        }
        isDrifting = false;
        SetDriftIcon(false);
    }

    /// <summary>The drift count on the HUD and, on a drift mission, in its drift box; every frame.</summary>
    void UpdateDriftTexts()
    {
        DrivingGame.Current?.ShowDriftCount(totalDrifts.ToString(CultureInfo.InvariantCulture));
    }

    static void SetDriftIcon(bool on) => DrivingGame.Current?.ShowDriftIcon(on);
}
