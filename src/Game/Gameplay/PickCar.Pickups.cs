using System.Collections;
using System.Globalization;
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Vehicles;

namespace CityDrift.Game.Gameplay;

/// <summary>What the car does with the tagged pickups and mission objects it drives into.</summary>
public sealed partial class PickCar
{
    public const int SlowGateCoins = 15, FastGateCoins = 5;
    /// <summary>Whole-number gate speeds up to this pay the slow reward.</summary>
    public const int SlowGateTopSpeed = 29;
    public const float HintSeconds = 2f;
    const int CoinValue = 10;

    /// <summary>
    /// Gates this car paid at and has not left yet, with the box each covered. A gate switched off by its pass gives
    /// no exit, and one that the distance activator switches on again around the car would meet it again: such an
    /// entry is not a pass, and the car counts at that gate only once it is clear of the box.
    /// </summary>
    readonly List<(SceneObject gate, Vector3 min, Vector3 max)> gatesInside = new();
    Collider[]? bodyColliders;

    protected override void OnTriggerEnter(Collider other)
    {
        var hit = other.SceneObject;
        // One tag per object, so at most one of these matches; none returns early.
        if (hit.CompareTag("Money")) TakeCoin(hit);
        if (hit.CompareTag("CheckPoint")) hit.SetActive(false);
        if (hit.CompareTag("Finish")) ReachFinish(hit);
        if (hit.CompareTag("GameOver"))
        {
            WithManager(gm => gm.MissionFail());
            Log.Info("GameOver");
        }
        if (hit.CompareTag("Speed")) PassSpeedGate(hit, other);
        if (hit.CompareTag("Water")) WithManager(gm => Show(gm.WaterFailed_Panel, true));
        if (hit.CompareTag("Nitro")) StartRoutine(Nitro());
    }

    void TakeCoin(SceneObject coin)
    {
        coin.SetActive(false);
        var coins = CoinsManager.Instance;
        if (coins.Alive())
        {
            coins!.OnGetButtonClicked();
            return;
        }
        // Without the coin flight the coin is still worth its 10.
        Log.Warning("No CoinsManager in the scene; coin credited without its flight");
        WithManager(gm => gm.AddScore(CoinValue));
    }

    void ReachFinish(SceneObject finish)
    {
        finish.SetActive(false);
        WithManager(gm =>
        {
            if (gm.CurrentMission < 0 || gm.CurrentMission >= gm.Missions.Length || gm.Missions[gm.CurrentMission] == null)
            {
                Log.Error("Finish reached with no mission record at index " + gm.CurrentMission.ToString(CultureInfo.InvariantCulture));
                return;
            }
            var mission = gm.Missions[gm.CurrentMission];
            if (!mission.IsDriftLevel)
            {
                Complete();
                return;
            }
            var driven = gm.Trigger_Car.Alive() ? gm.Trigger_Car!.GetComponent<VehicleController>() : null;
            driven ??= GetComponent<VehicleController>();
            if (driven != null && driven.totalDrifts >= mission.RequiredDrift) Complete();
            else
            {
                gm.MissionFail();
                Log.Info("Dont Meet Required Drifts");
            }
        });
    }

    protected override void FixedUpdate()
    {
        for (int i = gatesInside.Count - 1; i >= 0; i--)
        {
            var (gate, min, max) = gatesInside[i];
            if (!gate.Alive() || !BodyOverlaps(min, max)) gatesInside.RemoveAt(i);
        }
    }

    bool StillInside(SceneObject gate)
    {
        foreach (var g in gatesInside)
            if (g.gate == gate) return true;
        return false;
    }

    /// <summary>Whether any solid collider of this car reaches into the box.</summary>
    bool BodyOverlaps(Vector3 min, Vector3 max)
    {
        bodyColliders ??= GetComponentsInChildren<Collider>(includeInactive: true)
            .Where(c => !c.IsTrigger && c is not WheelCollider).ToArray();
        foreach (var c in bodyColliders)
        {
            if (!c.Alive() || !c.SceneObject.ActiveInHierarchy) continue;
            var (a, b) = c.Bounds;
            if (a.X <= max.X && b.X >= min.X && a.Y <= max.Y && b.Y >= min.Y && a.Z <= max.Z && b.Z >= min.Z) return true;
        }
        return false;
    }

    void PassSpeedGate(SceneObject gate, Collider gateCollider)
    {
        // Met again before this car left it (another of its colliders, or the gate switched on around it): no pass.
        if (StillInside(gate)) return;
        var (min, max) = gateCollider.Bounds;
        gatesInside.Add((gate, min, max));
        gate.SetActive(false);
        var controller = GetComponent<VehicleController>();
        if (controller == null)
        {
            Log.Error("Speed gate passed by '" + Name + "', which has no VehicleController");
            return;
        }
        float speed = controller.speed;
        int whole = MathX.CeilToInt(speed);
        StartRoutine(Speed(whole));
        var gm = GameManager.Instance;
        if (whole <= SlowGateTopSpeed)
        {
            if (gm.Alive()) SetText(gm!.RewardText, "+15");
            CoinBalance.Credit(SlowGateCoins);
            Log.Info("Speed is less than 30 " + speed.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            if (gm.Alive()) SetText(gm!.RewardText, "5");
            CoinBalance.Credit(FastGateCoins);
            Log.Info("Speed is above  30 " + whole.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Mission success, then the stored mission index moves on, wrapping to the first after the last.</summary>
    public void Complete()
    {
        var gm = GameManager.Instance;
        if (!gm.Alive()) return;
        using var commit = Prefs.Batch(); // the mission's coins and the next mission's index land together
        gm!.MissionComplete();
        int last = gm.Missions.Length - 1;
        int n = Selections.Mission;
        Log.Info("PlayMission " + n.ToString(CultureInfo.InvariantCulture) + "   TotalMissions " + last.ToString(CultureInfo.InvariantCulture));
        int stored = Selections.Mission;
        if (stored < last)
        {
            Prefs.SetInt(Selections.MissionKey, stored + 1);
            Log.Info("Update Mission ");
        }
        else
        {
            Prefs.SetInt(Selections.MissionKey, Selections.Default);
            Log.Info("Mission Reset Zero ");
        }
        Log.Info("END Line");
    }

    /// <summary>Shows the speed panel with the gate speed for 2 seconds.</summary>
    public IEnumerator Speed(int speed)
    {
        var gm = GameManager.Instance;
        if (!gm.Alive()) yield break;
        Show(gm!.Speed, true);
        SetText(gm.SpeedText, speed.ToString(CultureInfo.InvariantCulture));
        yield return new WaitSeconds(HintSeconds);
        if (gm.Alive()) Show(gm.Speed, false);
    }

    /// <summary>Shows the nitro hint for 2 seconds.</summary>
    public IEnumerator Nitro()
    {
        var gm = GameManager.Instance;
        if (!gm.Alive()) yield break;
        Show(gm!.Nitrohand, true);
        yield return new WaitSeconds(HintSeconds);
        if (gm.Alive()) Show(gm.Nitrohand, false);
    }

    static void WithManager(Action<GameManager> act)
    {
        var gm = GameManager.Instance;
        if (gm.Alive()) act(gm!);
        else Log.Error("No GameManager in the scene");
    }

    static void Show(SceneObject? o, bool shown)
    {
        if (o.Alive()) o!.SetActive(shown);
    }

    static void SetText(Text? label, string value)
    {
        if (label.Alive()) label!.Value = value;
    }
}
