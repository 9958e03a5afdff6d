/*
 * Plays phone missions from the offer to success, failure or timeout and checks score, stored
 * mission index, panels, car and camera. Accept builds a world with the wanted index, gets in,
 * waits for the phone and takes the mission; Close then dismisses the instructions, which starts
 * the countdown. The tests drive the car onto mission objects and let scaled or real time pass. A
 * success pays 100 coins and moves the index on, while a failure pays 20 and leaves it.
 */
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

public class MissionTests
{
    /// <summary>Gets in, waits for the phone and accepts the mission "PlayMission" names.</summary>
    static Play Accept(int mission, Action<Play>? configure = null)
    {
        // The index is stored before the caller's configure runs, and both happen inside Build, so
        // the world starts with them in place.
        var p = Play.Build(configure: q =>
        {
            Prefs.SetInt("PlayMission", mission);
            configure?.Invoke(q);
        });
        p.GetIn();
        p.DriveTo(new Vector3(5f, 0.1f, 10f));
        // The phone rings after about 50 scaled seconds; the extra 0.1 s puts the check just past
        // that moment.
        p.Scaled(50.1f, 0.1f);
        Assert.True(p.Gm.mobile!.ActiveSelf);
        p.Gm.AcceptMobile();
        return p;
    }

    static void Close(Play p)
    {
        p.Gm.Disable_InstructionsPanel();
        p.Frame();
    }

    /// <summary>
    /// The height is set to 0.1 so that the car is sent along the ground, whatever height the
    /// object's centre has.
    /// </summary>
    static Vector3 At(GameManager.Mission m, SceneObject o) => new(o.Transform.Position.X, 0.1f, o.Transform.Position.Z);

    [Fact]
    public void Phone_mission_runs_through_checkpoints_to_success_and_the_next_offer_is_a_car()
    {
        var p = Accept(0);
        var gm = p.Gm;
        var m = p.Mission(0);
        var camera = gm.CarCamera!.GetComponent<VehicleCameraController>()!;
        // The stored pose is noted now, because the finish must bring the car back to it.
        Vector3 stored = gm.SaveSpawn!.Position;

        Assert.Equal(1f, Time.TimeScale);
        Assert.True(gm.IsplayingMission);
        Assert.Equal(0, gm.CurrentMission);
        Assert.False(gm.mobile!.ActiveSelf || gm.DoorExit!.ActiveSelf);
        Assert.True(m.Instruction_Panel!.ActiveSelf && m.MissionLevel!.ActiveSelf && m.FinisLine!.ActiveSelf);
        Assert.All(m.CheckPoints!, c => Assert.True(c.ActiveSelf));
        Assert.False(p.Mission(1).MissionLevel!.ActiveSelf);
        Assert.True(Vector3.Distance(Play.Mission0Start, p.CarA.Transform.Position) < 0.05f);
        Assert.False(p.CarA.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(VehicleCameraController.Mode.AttachTo, camera.mode);
        Assert.Contains("ShowRewardedVideo", p.Ads!.Calls);

        p.Real(1.5f); // the instructions type themselves out
        Assert.Equal("Reach the flag", m.Instruction_Text!.Value);
        Close(p);
        Assert.False(m.Instruction_Panel.ActiveSelf);
        Assert.True(m.Timer!.ActiveSelf);
        Assert.Equal("60", m.TimerText!.Value);
        Assert.Equal(VehicleCameraController.Mode.SmoothFollow, camera.mode);

        foreach (var check in m.CheckPoints!)
        {
            p.DriveTo(At(m, check));
            Assert.False(check.ActiveSelf);
        }
        // The score is read after the checkpoints, so the 100 added below belongs to the finish
        // alone.
        int before = p.Score;
        // The list of sent events is compared as a whole after NextBtn, so reaching the finish
        // must add nothing to it.
        Analytics.Clear();
        p.DriveTo(At(m, m.FinisLine));

        Assert.Equal(before + 100, p.Score);
        Assert.Equal(1, Prefs.GetInt("PlayMission"));
        Assert.True(gm.MissionComplete_Panel!.ActiveSelf);
        Assert.False(m.Timer.ActiveSelf || m.MissionLevel.ActiveSelf);
        Assert.True(p.CarA.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(Vector3.Distance(stored, p.CarA.Transform.Position) < 0.05f);
        Assert.Equal(VehicleCameraController.Mode.AttachTo, camera.mode);
        // 70 s is longer than the 60 s countdown, so a timer left running would fail the mission
        // within this wait.
        p.Scaled(70f, 0.1f);
        Assert.False(gm.MissionFailed_Panel!.ActiveSelf); // the countdown ended with the success
        Assert.False(gm.mobile.ActiveSelf); // no offers while a mission plays
        Assert.Equal(before + 100, p.Score);

        gm.NextBtn();
        Assert.Equal(new[] { "Next_Button" }, Analytics.Sent);
        Assert.False(gm.MissionComplete_Panel.ActiveSelf || gm.IsplayingMission);
        Assert.True(gm.DoorExit.ActiveSelf && gm.Loading_Panel!.ActiveSelf);
        Assert.False(p.CarA.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(VehicleCameraController.Mode.SmoothFollow, camera.mode);
        p.Scaled(9.1f, 0.1f);
        Assert.False(gm.Loading_Panel.ActiveSelf);
        // 9.1 s and 41 s make 50.1 s since NextBtn, the same wait that brings the phone in Accept,
        // but here the offer is a car.
        p.Scaled(41f, 0.1f);
        Assert.True(gm.OfferPanel[0].ActiveSelf);
        Assert.False(gm.mobile.ActiveSelf);
    }

    [Fact]
    public void Success_on_the_last_mission_wraps_the_index_and_the_phone_shows_the_first_picture_later()
    {
        var p = Accept(2);
        Close(p);
        p.DriveTo(At(p.Mission(2), p.Mission(2).FinisLine!));
        Assert.Equal(0, Prefs.GetInt("PlayMission"));
        Assert.True(p.Gm.MissionComplete_Panel!.ActiveSelf);
        p.Gm.NextBtn();
        // The first wait brings the car offer, which has to be dismissed; the phone with the next
        // mission's picture comes after the second.
        p.Scaled(50.1f, 0.1f);
        p.Gm.DisableOfferPanel();
        p.Scaled(50.1f, 0.1f);
        Assert.Same(p.Pictures[0], p.Gm.mobile!.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Timeout_fails_one_frame_after_the_label_reads_zero_for_20_coins_and_the_index_stays()
    {
        var p = Accept(2);
        var m = p.Mission(2);
        int before = p.Score;
        // Close is not used here because it also runs a frame, and the first label must be read
        // before the countdown moves.
        p.Gm.Disable_InstructionsPanel();
        var labels = new List<(string text, bool failed)>();
        // Five seconds at 50 frames each make 250 frames; five more leave room to see the failure.
        for (int i = 0; i < 5 * 50 + 5; i++)
        {
            labels.Add((m.TimerText!.Value, p.Gm.MissionFailed_Panel!.ActiveSelf));
            p.Frame();
        }
        Assert.Equal("5", labels[0].text);
        // The label rounds up: after 49 frames 4.02 s remain and it still reads "5".
        Assert.All(labels.Take(50), l => Assert.Equal("5", l.text));
        int firstZero = labels.FindIndex(l => l.text == "0");
        int firstFail = labels.FindIndex(l => l.failed);
        // Zero is due at frame 250; one frame either way allows for rounding in the summed frame
        // times.
        Assert.InRange(firstZero, 249, 251);
        Assert.Equal(firstZero + 1, firstFail);
        Assert.Equal("1", labels[firstZero - 1].text);
        Assert.Equal(before + 20, p.Score);
        Assert.Equal(2, Prefs.GetInt("PlayMission"));
        Assert.False(m.MissionLevel!.ActiveSelf || m.Timer!.ActiveSelf);

        p.Gm.FailRestartBtn();
        Assert.False(p.Gm.MissionFailed_Panel!.ActiveSelf || p.Gm.IsplayingMission);
        Assert.True(p.Gm.DoorExit!.ActiveSelf && p.Gm.Loading_Panel!.ActiveSelf);
        // Leaving the failure panel must not pay the 20 coins a second time.
        Assert.Equal(before + 20, p.Score);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_GameOver_object_fails_once_for_20_stays_on_puts_the_car_back_and_leaves_the_index(int mission)
    {
        SceneObject? over = null;
        var p = Accept(mission, q =>
        {
            // The trigger is a child of the mission's level, so it switches on and off with it. It
            // sits 10 units from the level spawn along X, and its box, 3 high and centred at 1.5,
            // reaches down to the spawn's height.
            over = new SceneObject("GameOver", q.Mission(mission).MissionLevel!.Transform) { Tag = "GameOver" };
            over.Transform.Position = q.Mission(mission).LevelSpawn!.Position + new Vector3(10f, 1.5f, 0f);
            var c = over.AddComponent<BoxCollider>();
            c.Size = new Vector3(4f, 3f, 4f);
            c.IsTrigger = true;
        });
        Close(p);
        int before = p.Score;
        using var log = Log.Capture();
        p.DriveTo(p.Mission(mission).LevelSpawn!.Position + new Vector3(10f, 0f, 0f));
        Assert.True(p.Gm.MissionFailed_Panel!.ActiveSelf);
        Assert.Equal(before + 20, p.Score);
        var body = p.CarA.GetComponent<Rigidbody>()!;
        Assert.True(Vector3.Distance(p.Gm.SaveSpawn!.Position, body.Position) < 0.05f, $"car at {body.Position}, not back at the stored pose");
        // Nor does the countdown fail the mission again when it runs out.
        p.Scaled(65f, 0.1f);
        Assert.Equal(before + 20, p.Score);
        Assert.True(over!.ActiveSelf);
        // The object stays on after the hit, so a single log line shows that it was not triggered
        // again.
        Assert.Equal(1, log.Lines.Count(l => l == "GameOver"));
        Assert.Equal(mission, Prefs.GetInt("PlayMission"));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void Drift_mission_needs_its_drift_count_at_the_finish(int drifts, bool succeeds)
    {
        var p = Accept(1);
        var m = p.Mission(1);
        var vc = p.CarA.GetComponent<VehicleController>()!;
        // Closing the instructions must set this 7 back to zero; if it were kept, the case with
        // one drift would pass the requirement of two.
        vc.totalDrifts = 7; // drifts made while the instructions showed do not count
        Close(p);
        Assert.Equal(0, vc.totalDrifts);
        Assert.Equal("0", m.DriftText!.Value);
        Assert.Equal("0", p.Gm.totalDriftText!.Value);
        Assert.Equal("2", m.RequiredText!.Value);
        Assert.True(m.DriftBox!.ActiveSelf);

        // The count is set directly in place of real drifting: 2 just meets the requirement and 1
        // falls short.
        vc.totalDrifts = drifts;
        int before = p.Score;
        p.DriveTo(At(m, m.FinisLine!));
        Assert.Equal(succeeds, p.Gm.MissionComplete_Panel!.ActiveSelf);
        Assert.Equal(!succeeds, p.Gm.MissionFailed_Panel!.ActiveSelf);
        Assert.Equal(before + (succeeds ? 100 : 20), p.Score);
        Assert.Equal(succeeds ? 2 : 1, Prefs.GetInt("PlayMission"));
        Assert.False(m.DriftBox.ActiveSelf);
    }

    [Fact]
    public void Pause_freezes_the_countdown_and_the_empty_fuel_slowdown_stretches_it()
    {
        var p = Accept(0);
        Close(p);
        var label = p.Mission(0).TimerText!;
        // After 1.5 s there are 58.5 s left, shown rounded up as "59". The slowed stretch below
        // takes 5 × 0.2 = 1 s more, leaving 57.5 and the label "58".
        p.Real(1.5f);
        Assert.Equal("59", label.Value);
        p.Gm.Pause();
        p.Real(5f);
        Assert.Equal("59", label.Value);
        p.Gm.Resume();
        // The slowdown is imitated by setting the time scale by hand; no fuel is burnt here.
        Time.TimeScale = 0.2f;
        p.Real(5f);
        Assert.Equal("58", label.Value); // 1.5 + 1 scaled seconds gone
    }
}
