using System.Globalization;
using CityDrift.Engine;
using CityDrift.Game.Scenes;
using CityDrift.Game.Tests.Gameplay;
using Xunit;

namespace CityDrift.Game.Tests.App;

/// <summary>A script's steps act inside the frame they are due in, whichever way they reach the UI.</summary>
public class ScriptFrameTests
{
    const string Start = NewDriftScene.PanelsName + "/Mission2Instructions/Window/Start";

    /// <summary>The sprint's countdown started by a scripted START: the frames it starts, first ticks and fails in.</summary>
    static (int due, int shown, int ticked, int failed) Countdown(bool byPointer)
    {
        var city = City.InTheCar(() => Prefs.SetInt("PlayMission", 2));
        var gm = city.Gm;
        gm.AcceptMobile();
        var m = gm.Missions[2];
        var start = SceneObject.FindByPath(Start)!;
        Assert.True(city.StepUntil(() => start.ActiveSelf, 10f));

        // Half a frame past the next frame's start, so that no rounding decides which frame the step is due in.
        float at = Time.UnscaledElapsed + 10.5f * City.Dt;
        var c = UI.CentreOf(start);
        string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        var lines = byPointer
            ? new[] { $"at {F(at - 0.2f)} pointer down {F(c.X)} {F(c.Y)}", $"at {F(at)} pointer up {F(c.X)} {F(c.Y)}" }
            : new[] { $"at {F(at)} click {Start}" };
        var script = Script.Parse(lines);
        int due = -1, shown = -1, ticked = -1, failed = -1;
        string first = "";
        Input.FrameStart = () =>
        {
            script.RunDue(Time.UnscaledElapsed, sceneReady: true);
            if (due < 0 && script.Finished) due = Time.FrameCount;
        };
        try
        {
            for (int i = 0; i < 25 * 60 && failed < 0; i++)
            {
                City.Frame();
                if (shown < 0 && m.Timer!.ActiveSelf) { shown = Time.FrameCount; first = m.TimerText!.Value; }
                else if (shown >= 0 && ticked < 0 && m.TimerText!.Value != first) ticked = Time.FrameCount;
                if (failed < 0 && gm.MissionFailed_Panel!.ActiveSelf) failed = Time.FrameCount;
            }
        }
        finally { Input.FrameStart = null; }
        Assert.True(failed > 0, "the sprint never failed");
        return (due, shown, ticked, failed);
    }

    [Fact]
    public void Click_on_START_and_a_pointer_press_and_release_start_the_countdown_in_the_same_frames()
    {
        var click = Countdown(byPointer: false);
        var pointer = Countdown(byPointer: true);
        Assert.Equal(click, pointer);
        // The countdown starts in the frame the step is due in; it shows one second less 60 frames later.
        Assert.Equal(click.due, click.shown);
        Assert.Equal(click.shown + 60, click.ticked);
    }
}
