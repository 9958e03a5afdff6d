/*
 * Checks the on-foot cameras of the loaded test track: the swipe camera, the minimap and the
 * switch back to the car camera. Each test starts from Walk.Load, which leaves the character
 * walking on open ground, then feeds in pointer, stick or key input and runs frames before it
 * reads the result. Drags go through the same simulated pointer as the on-screen controls, so
 * where a drag starts matters as much as how far it goes.
 */
using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Character.Walk;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.Character;

public class CameraTests
{
    /// <summary>A one-finger drag from a point by a total movement, in a few frames.</summary>
    static void Drag(Vector2 from, Vector2 by, int frames = 5)
    {
        // Press, moves and release each get a frame of their own, so the game sees them one after
        // another. A drag of 200 pixels in 5 frames moves 40 pixels a frame.
        UI.Pointer("down", from.X, from.Y);
        Frame();
        for (int i = 1; i <= frames; i++)
        {
            // The cast avoids integer division, which would give 0 for all but the last step.
            var p = from + by * (i / (float)frames);
            UI.Pointer("move", p.X, p.Y);
            Frame();
        }
        // The release is at the point of the last move, so it adds no movement.
        UI.Pointer("up", from.X + by.X, from.Y + by.Y);
        Frame();
    }

    [Fact]
    public void The_swipe_camera_orbits_by_the_drag_and_clamps_its_pitch()
    {
        var w = Load();
        var rig = w.Rig;
        Assert.True(rig.currentRotX == 2.5f && rig.currentRotY == -15f, $"started at yaw {rig.currentRotX}, pitch {rig.currentRotY}");

        // 200 pixels right at 5 × 0.1 degrees a pixel: 100 degrees of yaw.
        Drag(new Vector2(1400f, 500f), new Vector2(200f, 0f));
        // The camera eases toward its target angles; a second lets it settle before the check.
        w.Step(1f);
        // 2.5 + 100 = 102.5. The heading comes from the view direction, so the check covers the
        // camera's transform as well as its yaw field.
        float yaw = VecX.Heading(rig.Transform.Forward.X, rig.Transform.Forward.Z);
        Assert.True(MathF.Abs(rig.currentRotX - 102.5f) < 0.01f && MathF.Abs(yaw - 102.5f) < 0.1f,
            $"yaw {rig.currentRotX:0.###} (view heading {yaw:0.###}), want 102.5");

        // Dragging down tilts the view down, up to 40 degrees; up tilts it up, down to -45.
        Drag(new Vector2(1400f, 800f), new Vector2(0f, -400f));
        // From -15 degrees the upper limit is 55 away, and from there the lower one is 85 away;
        // both drags ask for more. The clamped targets can be compared exactly, while the eased
        // pitch needs a tolerance.
        w.Step(1f);
        Assert.True(rig.targetRotY == 40f && MathF.Abs(rig.currentRotY - 40f) < 0.01f, $"pitch {rig.currentRotY:0.###} after a long drag down");
        Drag(new Vector2(1200f, 150f), new Vector2(0f, 600f));
        w.Step(1f);
        Assert.True(rig.targetRotY == -45f && MathF.Abs(rig.currentRotY + 45f) < 0.01f, $"pitch {rig.currentRotY:0.###} after a long drag up");
    }

    [Theory]
    [InlineData(960f, false)]  // exactly half the 1920-pixel screen: not in the swipe zone
    [InlineData(961f, true)]
    [InlineData(400f, false)]
    public void A_swipe_starts_only_right_of_the_swipe_zone(float x, bool turns)
    {
        var w = Load();
        float before = w.Rig.targetRotX;
        // The start point alone decides. The drag from 960 ends at 1060, well inside the zone, and
        // still must not turn the camera; from 961, 100 pixels at half a degree each give 50.
        Drag(new Vector2(x, 700f), new Vector2(100f, 0f));
        // The target yaw changes with the drag itself, so there is no need to wait for the easing.
        float turned = w.Rig.targetRotX - before;
        Assert.True(turns ? MathF.Abs(turned - 50f) < 1e-3f : turned == 0f, $"a drag from x {x} turned the target yaw by {turned}");
    }

    [Fact]
    public void The_minimap_follows_the_characters_position_and_heading()
    {
        var w = Load();
        var map = SceneObject.Find(TestTrackOnFoot.MinimapName)!;
        var mapCam = map.GetComponent<Camera>()!;
        // Height and rotation are kept from before the walk: the map may follow in x and z only,
        // and must not turn with the character.
        float height = map.Transform.Position.Y;
        var rotation = map.Transform.Rotation;

        w.Face(60f);
        w.Stick(new Vector2(0f, 1f));
        w.Step(1.5f);
        // The map follows the character where it is drawn, between physics steps.
        var p = w.Player.Transform.DrawnPosition;
        var m = map.Transform.Position;
        Assert.True(MathF.Abs(m.X - p.X) < 1e-4f && MathF.Abs(m.Z - p.Z) < 1e-4f && m.Y == height && map.Transform.Rotation == rotation,
            $"minimap at {F(m)}, character at {F(p)}");

        // The marker over the character points on the map where the character faces.
        var marker = w.Player.Transform.Find("MinimapMarker")!;
        var centre = mapCam.WorldToViewportPoint(marker.DrawnPosition);
        // A point one unit ahead of the marker gives its direction in the map's picture. With x
        // before y, Atan2 counts clockwise from the top, like a compass heading: a tip straight to
        // the right is 90 degrees.
        var tip = mapCam.WorldToViewportPoint(marker.DrawnTransformPoint(new Vector3(0f, 0f, 1f)));
        float onMap = MathF.Atan2(tip.X - centre.X, tip.Y - centre.Y) * MathX.Rad2Deg;
        float heading = VecX.Heading(w.Player.Transform.Forward.X, w.Player.Transform.Forward.Z);
        Assert.True(MathF.Abs(centre.X - 0.5f) < 1e-3f && MathF.Abs(centre.Y - 0.5f) < 1e-3f, $"character at viewport {F(centre)}, not the middle");
        Assert.True(MathF.Abs(MathX.DeltaAngle(onMap, heading)) < 1f && MathF.Abs(heading - 60f) < 1f,
            $"marker points {onMap:0.#} degrees on the map, character heading {heading:0.#}");
    }

    [Fact]
    public void The_switch_key_trades_the_car_camera_for_the_walking_set()
    {
        var w = Load();
        // Load has already switched to walking, so the walking camera must be the main one before
        // the key is tapped again.
        Assert.Same(w.Switch.rig!.GetComponentInChildren<Camera>(), Camera.Main);
        Assert.True(w.Switch.controls!.ActiveInHierarchy && w.Player.Enabled);
        w.Tap(TestTrackOnFoot.SwitchKey);
        Assert.False(w.Switch.walking);
        Assert.Same(w.Switch.carCamera!.GetComponent<Camera>(), Camera.Main);
        // All three must be off: the on-screen controls, the walking camera rig and the
        // character's controller.
        Assert.False(w.Switch.controls.ActiveInHierarchy || w.Switch.rig.ActiveInHierarchy || w.Player.Enabled);
    }
}
