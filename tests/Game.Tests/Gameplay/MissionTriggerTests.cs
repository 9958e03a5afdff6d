/*
 * Sends a cruising car through tagged gates and checks what each does to the missions, score, log
 * and panels. Mission builds the pickup world with a number of identical missions and sets the car
 * moving, so a test only places gates ahead and steps time until one reacts. Completion is also
 * called directly, to check how the stored index moves on and wraps.
 */
using CityDrift.Engine;
using static CityDrift.Game.Tests.Gameplay.Pickups;
using CityDrift.Game.Gameplay;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

/// <summary>Checkpoints, the finish line with its drift requirement, "GameOver", water and the nitro hint.</summary>
public class MissionTriggerTests
{
    static Pickups Mission(int count, bool drift = false, int required = 0)
    {
        var f = Build();
        f.Gm.Missions = Enumerable.Range(0, count)
            .Select(_ => new GameManager.Mission { IsDriftLevel = drift, RequiredDrift = required }).ToArray();
        f.Car.SceneObject.AddComponent<Cruise>().speed = 12f;
        return f;
    }

    /// <summary>
    /// The requirement is a minimum: with 3 needed, 3 and 7 drifts complete and 2 fails. A mission
    /// that is not a drift level completes with none.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, true)]
    [InlineData(true, 3, 3, true)]
    [InlineData(true, 3, 2, false)]
    [InlineData(true, 3, 7, true)]
    public void Finish_completes_or_fails_on_the_drifts_of_the_driven_car(bool drift, int required, int drifts, bool completes)
    {
        var f = Mission(3, drift, required);
        // The stored index and the running mission are set to the same value, since completing
        // moves the stored one from 1 to 2.
        Prefs.SetInt("PlayMission", 1);
        f.Gm.CurrentMission = 1;
        var checkpoints = new[] { Gate("CheckPoint", 10f, "CP1"), Gate("CheckPoint", 20f, "CP2") };
        var finish = Gate("Finish", 30f);
        using var log = Log.Capture();
        f.Car.totalDrifts = drifts;

        Assert.True(f.StepUntil(() => !finish.ActiveSelf, 6f), "finish line never reached");

        Assert.All(checkpoints, c => Assert.False(c.ActiveSelf));
        Assert.Equal(completes ? 2 : 1, Prefs.GetInt("PlayMission", 0));
        Assert.Equal(!completes, log.Contains("Dont Meet Required Drifts"));
        Assert.Equal(completes, log.Contains("END Line"));
        Assert.Equal(completes ? 100 : 20, Score);
        Assert.True((completes ? f.Gm.MissionComplete_Panel : f.Gm.MissionFailed_Panel)!.ActiveSelf);
    }

    /// <summary>
    /// The index wraps after the last mission: with three missions a stored 2 becomes 0, and with a
    /// single mission 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 1, "Update Mission ")]
    [InlineData(3, 1, 2, "Update Mission ")]
    [InlineData(3, 2, 0, "Mission Reset Zero ")]
    [InlineData(1, 0, 0, "Mission Reset Zero ")]
    public void Completing_moves_the_stored_mission_on_and_wraps_after_the_last(int missions, int stored, int next, string line)
    {
        var f = Mission(missions);
        Prefs.SetInt("PlayMission", stored);
        using var log = Log.Capture();
        f.Pick.Complete();
        Assert.Equal(next, Prefs.GetInt("PlayMission", 0));
        // The logged total is the last valid index, one less than the number of missions. Other
        // log lines are filtered out, but the order of these three still counts.
        Assert.Equal(new[] { $"PlayMission {stored}   TotalMissions {missions - 1}", line, "END Line" },
            log.Lines.Where(l => l.StartsWith("PlayMission ") || l == line || l == "END Line"));
    }

    [Fact]
    public void Nitro_hints_for_2_seconds_water_shows_its_panel_and_both_stay_on()
    {
        var f = Mission(1);
        var nitro = Gate("Nitro", 10f);
        var water = Gate("Water", 20f);

        Assert.True(f.StepUntil(() => f.Gm.Nitrohand!.ActiveSelf, 3f), "nitro hint never shown");
        float shown = Time.Elapsed;
        // The gates are 10 apart and the car cruises at 12, so water comes about 0.8 s after
        // nitro, while the 2 s hint is still showing.
        Assert.True(f.StepUntil(() => f.Gm.WaterFailed_Panel!.ActiveSelf, 3f), "water panel never shown");
        Assert.True(f.StepUntil(() => !f.Gm.Nitrohand!.ActiveSelf, 3f));
        // The 0.05 s margin is there because the hint's start and end are only noticed between
        // steps.
        Assert.True(MathF.Abs(Time.Elapsed - shown - 2f) < 0.05f, $"nitro hint shown for {F(Time.Elapsed - shown)} s");
        Assert.True(nitro.ActiveSelf && water.ActiveSelf);
        Assert.Equal(0, Score);
    }
}
