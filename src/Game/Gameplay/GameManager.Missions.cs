using System.Collections;
using CityDrift.Engine;
using CityDrift.Game.Vehicles;

namespace CityDrift.Game.Gameplay;

// Missions: instructions, the countdown, success and failure, the result panels' buttons.
public sealed partial class GameManager
{
    /// <summary>One mission of the scene.</summary>
    [DeepCopy]
    public sealed class Mission
    {
        public SceneObject? Instruction_Panel;
        public Text? Instruction_Text;
        public string? Instruction_Msg;
        public SceneObject? MissionLevel;
        public SceneObject[]? CheckPoints;
        public SceneObject? FinisLine;
        public SceneObject? Timer;
        public Text? TimerText;
        public int TimeLimit;
        public Transform? LevelSpawn;
        public bool IsDriftLevel;
        public SceneObject? DriftBox;
        public Text? DriftText;
        public Text? RequiredText;
        public int RequiredDrift;
    }

    /// <summary>Starts the mission "PlayMission" names; the caller has stored the car's pose and set the play flag.</summary>
    public void PlayMission()
    {
        CurrentMission = Selections.Mission;
        if (CurrentMission < 0 || CurrentMission >= Missions.Length)
        {
            // An index from an older mission list: start again with the first mission.
            Log.Error($"PlayMission {Num(CurrentMission)} has no mission (the scene has {Num(Missions.Length)}); playing the first");
            CurrentMission = 0;
            Prefs.SetInt(Selections.MissionKey, Selections.Default);
        }
        var m = Missions[CurrentMission];
        Show_Instructions();
        if (Trigger_Car.Alive() && m.LevelSpawn.Alive())
        {
            Trigger_Car!.Transform.Position = m.LevelSpawn!.Position;
            Trigger_Car.Transform.Rotation = m.LevelSpawn.Rotation;
        }
        SetKinematic(false);
        foreach (var other in Missions) Show(other.MissionLevel, false);
        Show(m.MissionLevel, true);
        SetCameraMode(VehicleCameraController.Mode.AttachTo);
        if (m.CheckPoints != null)
            foreach (var c in m.CheckPoints) Show(c, true);
        Show(m.FinisLine, true);
        // No getting out until a result panel's button is pressed.
        Show(DoorExit, false);
    }

    public void Show_Instructions()
    {
        var m = CurrentMissionRecord;
        if (m == null) return;
        Show(m.Instruction_Panel, true);
        var typing = m.Instruction_Text.Alive() ? m.Instruction_Text!.GetComponent<Typing>() : null;
        if (typing == null) return;
        typing.writer = m.Instruction_Msg ?? "";
        typing.StartTypewriter();
    }

    public void Disable_InstructionsPanel()
    {
        var m = CurrentMissionRecord;
        if (m == null) return;
        Show(m.Instruction_Panel, false);
        SetCameraMode(VehicleCameraController.Mode.SmoothFollow);
        StartTimer(m.TimeLimit);
        Show(m.Timer, true);
        if (!m.IsDriftLevel) return;
        SetText(m.RequiredText, Num(m.RequiredDrift));
        SetText(m.DriftText, "");
        // Drifts made while the instructions showed do not count.
        var vc = Trigger_Car.Alive() ? Trigger_Car!.GetComponent<VehicleController>() : null;
        if (vc != null) vc.totalDrifts = 0;
        SetText(m.DriftText, Num(vc?.totalDrifts ?? 0));
        Show(m.DriftBox, true);
    }

    /// <summary>(Re)starts the countdown; at most one runs.</summary>
    public void StartTimer(float duration)
    {
        if (timerRoutine != null) StopRoutine(timerRoutine);
        timerRoutine = StartRoutine(TimerCountdown(duration));
    }

    /// <summary>Counts scaled seconds down, showing whole seconds rounded up; fails the mission one frame after "0".</summary>
    IEnumerator TimerCountdown(float time)
    {
        Show(MissionFailed_Panel, false);
        while (time > 0f)
        {
            time -= Time.DeltaTime;
            SetText(CurrentMissionRecord?.TimerText, Num((int)MathF.Ceiling(time)));
            yield return null;
        }
        // Without a failure panel the countdown ends silently.
        if (MissionFailed_Panel.Alive()) MissionFail();
        timerRoutine = null;
    }

    public void MissionComplete() => MissionResult(100, MissionComplete_Panel);

    public void MissionFail() => MissionResult(20, MissionFailed_Panel);

    /// <summary>Ends the countdown, pays the coins straight into "Score", shows the panel and puts the car back.</summary>
    void MissionResult(int coins, SceneObject? panel)
    {
        if (timerRoutine != null) StopRoutine(timerRoutine);
        timerRoutine = null;
        CoinBalance.Credit(coins);
        var m = CurrentMissionRecord;
        Show(m?.Timer, false);
        // Checkpoints and the finish line under the level root go with it.
        Show(m?.MissionLevel, false);
        Log.Info("CurrentMission :" + Num(CurrentMission));
        if (m != null && m.IsDriftLevel) Show(m.DriftBox, false);
        SetKinematic(true);
        Show(panel, true);
        if (Trigger_Car.Alive() && SaveSpawn.Alive())
        {
            Trigger_Car!.Transform.Position = SaveSpawn!.Position;
            Trigger_Car.Transform.Rotation = SaveSpawn.Rotation;
        }
        SetCameraMode(VehicleCameraController.Mode.AttachTo);
    }

    public void NextBtn()
    {
        BackToDriving(MissionComplete_Panel);
        GameAnalytics.Event("Next_Button");
    }

    /// <summary>The car stays at the stored pose; the phone offers the same mission again later.</summary>
    public void FailRestartBtn() => BackToDriving(MissionFailed_Panel);

    void BackToDriving(SceneObject? panel)
    {
        SetKinematic(false);
        SetCameraMode(VehicleCameraController.Mode.SmoothFollow);
        Show(panel, false);
        Show(DoorExit, true);
        IsplayingMission = false;
        StopAllRoutines();
        StartRoutine(MobileActive());
        StartRoutine(LoadingWait(2));
    }

    void SetKinematic(bool on)
    {
        var body = Trigger_Car.Alive() ? Trigger_Car!.GetComponent<Rigidbody>() : null;
        if (body != null) body.IsKinematic = on;
    }
}
