/*
 * Checks what the player can see around the HUD panels in the city scene, by comparing rectangles
 * in canvas units. One test switches the drift label and speed gate panel on directly and measures
 * the space between them at several window sizes. The other plays a mission to failure through the
 * real buttons, then projects the car's bounds onto the canvas and compares them with the result
 * window. The backend holds the window size for the whole process, so `Dispose` opens a default
 * one after each test.
 */
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

/// <summary>What the camera shows behind a mission's result panel, and the drift label beside the speed gate panel.</summary>
public sealed class ResultViewTests : IDisposable
{
    public void Dispose() => new HeadlessBackend().Open(out _);

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(700, 700)]
    public void A_drift_through_a_speed_gate_shows_the_angle_well_clear_of_the_gate_panel(int width, int height)
    {
        // Opened before the city is loaded, so the scene is laid out for this window size from the
        // start.
        new HeadlessBackend(60f, width, height).Open(out _);
        var city = City.InTheCar();
        var gm = city.Gm;
        gm.DritfIcon!.SetActive(true);
        gm.driftText!.Value = "179°";
        gm.Speed!.SetActive(true);
        City.Frame();
        var panel = gm.Speed.GetComponent<RectTransform>()!.WorldRect;
        foreach (var part in new[] { gm.DritfIcon.GetComponent<RectTransform>()!, gm.driftText.GetComponent<RectTransform>()! })
        {
            var r = part.WorldRect;
            float gap = r.Y - panel.YMax;
            // A gap of 40 units on one side is enough: above, below, right or left. Overlapping
            // rectangles make all four differences negative. With the panel's top at 300, a label
            // whose bottom is at 350 has a gap of 50 and passes.
            Assert.True(gap >= 40f || panel.Y - r.YMax >= 40f || r.X - panel.XMax >= 40f || panel.X - r.XMax >= 40f,
                $"{part.Name} at {r} stands {gap:0} canvas units above the speed gate panel at {panel}");
        }
    }

    [Fact]
    public void The_result_camera_stands_behind_the_car_and_shows_it_clear_of_the_panel()
    {
        // The preference is set by the seed so that the phone offers mission 2, the one whose
        // panel and buttons are used below.
        var city = City.InTheCar(() => Prefs.SetInt("PlayMission", 2));
        var gm = city.Gm;
        Assert.True(city.StepUntil(() => gm.mobile!.ActiveSelf, 60f), "the phone never rang");
        TestHost.ClickPath($"{NewDriftScene.PanelsName}/Phone/Accept", City.Dt);
        var m = gm.Missions[2];
        // The start button does not show at once with the instructions, so the click has to wait
        // for it.
        Assert.True(city.StepUntil(() => m.Instruction_Panel!.Transform.Find("Window/Start")!.SceneObject.ActiveSelf, 10f));
        TestHost.ClickPath($"{NewDriftScene.PanelsName}/Mission2Instructions/Window/Start", City.Dt);
        // Nobody drives here; the mission fails because its time limit passes.
        Assert.True(city.StepUntil(() => gm.MissionFailed_Panel!.ActiveSelf, 20f), "the sprint did not run out of time");
        city.Step(0.5f);

        var car = gm.Trigger_Car!;
        var cam = gm.CarCamera!.GetComponentInChildren<Camera>()!;
        var toCar = car.Transform.Position - cam.Transform.Position;
        // Height is dropped first, since the camera also looks down at the car. A dot product
        // above 0.9 means that the direction to the car lies within about 26 degrees of its
        // heading.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(toCar.X, 0f, toCar.Z)), car.Transform.Forward) > 0.9f,
            $"the camera at {cam.Transform.Position} is not behind the car at {car.Transform.Position}");

        // The car's body, as the canvas sees it, against the panel's window.
        var window = gm.MissionFailed_Panel!.Transform.Find("Window")!.GetComponent<RectTransform>()!.WorldRect;
        var size = Canvas.CanvasSize;
        var body = car.Transform.Find("Visual/Body")!.GetComponent<MeshRenderer>()!.Bounds;
        // The limits start inside out, so the first corner projected replaces all four.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // Goes through the eight corners of the body's bounding box, whose projections enclose the
        // whole body on screen.
        foreach (var sx in new[] { -1f, 1f })
        foreach (var sy in new[] { -1f, 1f })
        foreach (var sz in new[] { -1f, 1f })
        {
            var v = cam.WorldToViewportPoint(body.Center + body.Extents * new Vector3(sx, sy, sz));
            // A point behind the camera has no meaningful place on screen, and its coordinates
            // would spoil the limits gathered below.
            Assert.True(v.Z > 0f, "part of the car is behind the camera");
            x0 = MathF.Min(x0, v.X * size.X); x1 = MathF.Max(x1, v.X * size.X);
            y0 = MathF.Min(y0, v.Y * size.Y); y1 = MathF.Max(y1, v.Y * size.Y);
        }
        var seen = new Rect(x0, y0, x1 - x0, y1 - y0);
        // The car's highest point must be below the window's lower edge, with the left, right and
        // bottom edges of the canvas respected. The top edge needs no check, as the window is
        // above the car.
        Assert.True(y1 < window.Y && y0 >= 0f && x0 >= 0f && x1 <= size.X, $"the car shows at {seen}, the panel's window at {window}");
    }
}
