/*
 * Reads the telemetry table of a resting car under a locale with swapped separators, then follows
 * the table on and off the screen through the recorded GUI commands. A separate test stops the
 * time scale in the middle of a slide and looks for broken numbers in the camera, the engine sound
 * and the log. The first test changes the current culture, so it restores it in a finally block.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Vehicles.Track;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>The telemetry table's text and box, and the car's extras with time stopped.</summary>
public class TelemetryAndTimeTests
{
    [Fact]
    public void Telemetry_of_a_resting_car_has_its_format_in_the_invariant_culture_whatever_the_locale()
    {
        // InvariantCulture itself is read-only, so its separators can only be changed on a clone.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = comma;
        try
        {
            Load();
            var car = Take("Sedan", new Vector3(-40f, 0.2f, -80f));
            // The car needs to be at rest: the checks below expect idle engine speed and a
            // perceived mass near the real one.
            Step(2f);
            var telemetry = car.GetComponent<VehicleTelemetry>()!;
            var text = telemetry.DoTelemetry();
            var lines = text.Split('\n');

            // Three characters before the point may be spaces, a minus or digits, so a padded "
            // 0.0" fits and the columns keep their width.
            Assert.Matches(@"^V: [ \-\d]{3}\.\d m/s  [ \-\d]{3}\.\d km/h [ \-\d]{3}\.\d mph  [ \-\d]{3}\.\dº$", lines[0]);
            Assert.Equal("", lines[1]);
            foreach (var wheel in new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" })
                Assert.Contains(lines, l => Regex.IsMatch(l,
                    "^" + wheel + @" {1,3}[:×][ \-\d]{5} rpm  C:[ \-\d]\d\.\d\d  F:[ \d]{5}  Sx:[ \-\d]{3}\.\d\d Sy:[ \-\d]{3}\.\d\d Fx:[ \-\d]{5} Fy:[ \-\d]{5}  $"));
            var mass = Regex.Match(text, @"\n     ΣF:[ \-\d]{6}  Perceived mass:([ \-\d]{5}\.\d)\n                Rigidbody mass:([ \d]{5}\.\d)\n");
            Assert.True(mass.Success, text);
            // Parsing with the current culture would take the point for a group separator and read
            // 1500.0 as 15000.
            float perceived = float.Parse(mass.Groups[1].Value, CultureInfo.InvariantCulture);
            float rigid = float.Parse(mass.Groups[2].Value, CultureInfo.InvariantCulture);
            Assert.True(MathF.Abs(perceived - rigid) < 0.1f * rigid, $"perceived {F(perceived)} kg of {F(rigid)} kg");
            // Gear 0 with an engine speed from 600 to 619 rpm.
            Assert.Matches(@"\nAudio gear/rpm: 0   6[01]\d\n", text);
            Assert.Contains("\nDamage mesh/collider/node: 0.00 0.00 0.00  ", text);
            // The test locale writes decimals with a comma, so a single comma here would reveal a
            // number formatted without the invariant culture.
            Assert.DoesNotContain(",", text);

            // The mode alone changes the wheel rows: load as a percentage, slip, grip, drag and
            // the ground's name take the place of the force columns.
            telemetry.dataMode = VehicleTelemetry.DataMode.GroundMaterial;
            Assert.Matches(@"WheelFL {3}[:×][ \-\d]{5} rpm  C:[ \-\d]\d\.\d\d  F:[ \d]\d\.\d %  Slip:[ \d]\d\.\d  Grip:[ \d]\d\.\d Drag:[ \d]\d\.\d  \[Asphalt\]\n",
                telemetry.DoTelemetry());

            // Y hides the table and its box; Y again brings it back.
            Frame();
            Assert.Contains(GuiPass(), c => c.IsBox && c.Text == "Telemetry" && c.Rect == new Rect(8, 8, 545, 180));
            PressKey(KeyCode.Y);
            Assert.DoesNotContain(GuiPass(), c => c.Text == "Telemetry");
            PressKey(KeyCode.Y);
            Assert.Contains(GuiPass(), c => !c.IsBox && c.Rect == new Rect(16, 28, 400, 270) && c.Text.StartsWith("V: "));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    static void PressKey(KeyCode k) => TestHost.TapKey(k, Dt);

    /// <summary>
    /// Gui.LastFrame is read only after a render, so that it reflects the keys pressed just before.
    /// </summary>
    static IReadOnlyList<Gui.Command> GuiPass()
    {
        new HeadlessBackend().Render();
        return Gui.LastFrame;
    }

    [Fact]
    public void With_time_stopped_nothing_divides_by_the_zero_frame_time()
    {
        Load();
        // The track's slow-motion key owns the time scale; here the test does.
        SceneObject.FindObjectOfType<SceneTools>()!.Enabled = false;
        var car = Take("DriftCar", new Vector3(-40f, 0.2f, -80f));
        var rig = SceneObject.FindObjectOfType<VehicleCameraController>()!;
        // With unscaled time the camera would not see the zero frame time this test is about.
        rig.useUnscaledTime = false;
        car.throttleInput = 1f;
        Assert.NotNull(StepUntil(() => car.speed >= 14f, 15f));
        car.steerInput = 1f;
        car.handbrakeInput = 1f;
        // Time is stopped in the middle of a handbrake turn, with speed and steering in play
        // instead of a car at rest.
        Step(0.3f);

        using var log = Log.Capture();
        Time.TimeScale = 0f;
        // The throttle drops while time stands still: the blow-off's rate of change has no time to divide by.
        car.throttleInput = 0f;
        var audio = car.GetComponent<VehicleAudio>()!;
        var sources = car.GetComponentsInChildren<AudioSource>();
        var before = rig.Transform.Position;
        Step(1f);
        Time.TimeScale = 1f;
        // Time runs on briefly so that a bad value stored during the stop can spread to the
        // results read below.
        Step(0.2f);

        var cam = rig.Transform.Position;
        // A NaN or infinity in one coordinate makes the whole sum non-finite, so one check covers
        // all three.
        bool finite = float.IsFinite(cam.X + cam.Y + cam.Z) && float.IsFinite(audio.simulatedEngineRpm) &&
                      sources.All(s => float.IsFinite(s.Pitch) && float.IsFinite(s.Volume));
        Assert.True(finite, $"camera at {cam}, engine {F(audio.simulatedEngineRpm)} rpm");
        // At about 14 m/s the car covers some 2.8 m in the 0.2 s after the stop, so 5 m allows
        // normal following but not a jump.
        Assert.True(Vector3.Distance(before, cam) < 5f, $"camera jumped {F(Vector3.Distance(before, cam))} m around the stop");
        // Catches failures that were logged without being thrown into the test.
        Assert.DoesNotContain(log.Lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("NaN", StringComparison.Ordinal));
    }
}
