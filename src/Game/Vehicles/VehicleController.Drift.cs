using System.Globalization;
using System.Numerics;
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
        var gm = GameManager.Instance;
        if (gm != null && gm.driftText.Alive())
            gm.driftText!.Value = MathX.RoundToInt(angle).ToString(CultureInfo.InvariantCulture) + "°";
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
            GameManager.Instance?.AddScore(coinReward);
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
        var gm = GameManager.Instance;
        if (gm == null) return;
        string count = totalDrifts.ToString(CultureInfo.InvariantCulture);
        if (gm.totalDriftText.Alive()) gm.totalDriftText!.Value = count;
        var mission = gm.CurrentMissionRecord;
        if (mission != null && mission.IsDriftLevel && mission.DriftText.Alive()) mission.DriftText!.Value = count;
    }

    static void SetDriftIcon(bool on)
    {
        var icon = GameManager.Instance?.DritfIcon;
        if (icon.Alive()) icon!.SetActive(on);
    }
}
