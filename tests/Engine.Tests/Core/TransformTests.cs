/*
 * Fixes the conventions of the engine's transforms and maths helpers: +z is forward, +x is right,
 * yaw turns from +z towards +x, and angles are in degrees. Tests place objects through world or
 * local properties and compare the derived directions and positions within a tolerance, since
 * rotations pass through floating point.
 */
using System.Numerics;
using Xunit;

namespace CityDrift.Engine.Tests;

public class TransformTests
{
    public TransformTests() => Runtime.StartEmptyScene();

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // yaw 90 faces +x
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]   // positive pitch looks down
    [InlineData(30f, 0f, 0f, 0f, -0.5f, 0.8660254f)]
    public void Euler_angles_follow_the_game_convention(float pitch, float yaw, float roll, float fx, float fy, float fz)
    {
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(pitch, yaw, roll);
        // Forward comes out as (cos pitch · sin yaw, −sin pitch, cos pitch · cos yaw); a pitch of
        // 30 gives (0, −0.5, 0.866).
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Fact]
    public void Euler_read_back_is_in_0_to_360_and_round_trips()
    {
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(-20f, -45f, 10f);
        var e = t.EulerAngles;
        // Negative angles come back a full turn higher: −20 + 360 = 340 and −45 + 360 = 315.
        Near(new Vector3(340f, 315f, 10f), e, 1e-2f);
        t.EulerAngles = e;
        Near(new Vector3(340f, 315f, 10f), t.EulerAngles, 1e-2f);
        Assert.Equal(90f, VecX.Heading(1f, 0f), 3);
        Assert.Equal(0f, VecX.Heading(0f, 1f), 3);
    }

    [Fact]
    public void Set_parent_keeps_the_world_pose()
    {
        var p = new SceneObject("p").Transform;
        p.Position = new Vector3(10, 0, 0);
        p.EulerAngles = new Vector3(0, 90, 0);
        p.LocalScale = new Vector3(2, 2, 2);
        var c = new SceneObject("c").Transform;
        c.Position = new Vector3(10, 0, 5);
        c.SetParent(p);
        Near(new Vector3(10, 0, 5), c.Position);
        // The child lies 5 along world z from the parent. Yaw 90 points the parent's right along
        // −z, so that is −5 on its x axis, and its scale of 2 halves it to −2.5.
        Near(new Vector3(-2.5f, 0, 0), c.LocalPosition);
        Near(p.TransformPoint(c.LocalPosition), c.Position);
        Near(c.LocalPosition, p.InverseTransformPoint(c.Position));
        c.SetParent(null);
        Near(new Vector3(10, 0, 5), c.Position);
        // Without a parent the path is the object's name alone.
        Assert.Equal("c", c.Path);
    }

    [Fact]
    public void Look_rotation_faces_the_target_with_up_kept_up()
    {
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(0, 5, 0);
        t.LookAt(new Vector3(10, 0, 10));
        Near(Vector3.Normalize(new Vector3(10, -5, 10)), t.Forward);
        Assert.True(t.Up.Y > 0f);
        // The difference holds just the height of Right, so this requires a level right axis:
        // looking down at the target adds no roll.
        Near(Vector3.Zero, t.Right with { Y = 0 } - t.Right, 1e-4f);
    }

    [Fact]
    public void Game_arithmetic_differs_from_dotnet_where_it_must()
    {
        Assert.Equal(1f, MathX.Sign(0f));
        Assert.Equal(-1f, MathX.Sign(-0.5f));
        // .NET's Min would return NaN here, its Sign gives 0 for zero, and its Clamp throws when
        // min exceeds max.
        Assert.Equal(2f, MathX.Min(float.NaN, 2f));
        Assert.Equal(5f, MathX.Clamp(3f, 5f, 1f)); // min tested first, no throw
        // Halves go to the even neighbour: 2.5 down to 2, 3.5 up to 4.
        Assert.Equal(2, MathX.RoundToInt(2.5f));
        Assert.Equal(4, MathX.RoundToInt(3.5f));
    }
}
