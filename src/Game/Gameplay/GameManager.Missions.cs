using System.Collections;
using System.Globalization;
using CityDrift.Engine;

namespace CityDrift.Game;

// Missions: instructions, the countdown, success and failure, the result panels' buttons.
public sealed partial class GameManager
{
    /// <summary>One mission of the scene.</summary>
    [Serializable]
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

    public void PlayMission() { }
    public void Show_Instructions() { }
    public void Disable_InstructionsPanel() { }
    public void StartTimer(float duration)
    {
        if (timerRoutine != null) StopRoutine(timerRoutine);
        timerRoutine = StartRoutine(TimerCountdown(duration));
    }

    IEnumerator TimerCountdown(float time)
    {
        yield break;
    }

    public void MissionComplete() { }
    public void MissionFail() { }
    public void NextBtn() { }
    public void FailRestartBtn() { }
}
