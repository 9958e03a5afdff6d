using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Character;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Scenes;
using static CityDrift.Game.Tests.TestHost;
using Xunit;

namespace CityDrift.Game.Tests.Character;

/// <summary>Loads TestTrack headless, switches it to walking by its key, and drives the character through its on-screen controls.</summary>
sealed class Walk
{
    public const float Dt = 0.02f;

    public readonly OnFootSwitch Switch;
    public ThirdPersonController Player => Switch.character!;
    public CharacterController Body => Player.cc!;
    public Animator Animator => Player.animator!;
    public MobileCameraController Rig => Switch.rig!.GetComponent<MobileCameraController>()!;
    public Vector3 Position => Player.Transform.Position;

    Walk(OnFootSwitch sw) => Switch = sw;

    public static Walk Load()
    {
        ResetProcess();
        Assert.True(SceneManager.LoadNow(TestTrackScene.SceneName));
        var sw = SceneObject.FindObjectOfType<OnFootSwitch>()!;
        Frame();
        Input.SimulateKey(TestTrackOnFoot.SwitchKey, true);
        Frame();
        Input.SimulateKey(TestTrackOnFoot.SwitchKey, false);
        var walk = new Walk(sw);
        Assert.True(sw.walking, "the switch key did not put the track on foot");
        walk.Step(0.3f);
        walk.Place(Open);
        return walk;
    }

    /// <summary>Open asphalt south of the yard, with ten metres clear every way.</summary>
    public static readonly Vector3 Open = TestTrackOnFoot.Yard + new Vector3(0f, 0.05f, -22f);

    /// <summary>Puts the character somewhere, standing, and lets it settle.</summary>
    public void Place(Vector3 feet)
    {
        Player.Transform.Position = feet;
        Step(0.2f);
        Assert.True(Body.IsGrounded, $"not standing at {feet}");
    }

    /// <summary>Turns the swipe camera to a yaw at once.</summary>
    public void Face(float yaw)
    {
        Rig.targetRotX = Rig.currentRotX = yaw;
        Rig.smoothVelX = 0f;
        Frame();
    }

    Vector2 JoystickCentre => UI.CentreOf(SceneObject.FindByPath($"{TestTrackOnFoot.ControlsName}/Joystick")!);

    /// <summary>Holds the joystick at a direction (x right, y up, length up to 1); null lets go.</summary>
    public void Stick(Vector2? direction)
    {
        var c = JoystickCentre;
        if (direction is not { } d)
        {
            UI.Pointer("up", c.X, c.Y);
            Frame();
            return;
        }
        UI.Pointer("down", c.X, c.Y);
        Frame();
        var p = c + d * 170f;
        UI.Pointer("move", p.X, p.Y);
        Frame();
    }

    public void Hold(string button, bool down)
    {
        string path = $"{TestTrackOnFoot.ControlsName}/{button}";
        Assert.True(down ? UI.Press(path) : UI.Release(path), path);
    }

    public void Tap(KeyCode key) => TapKey(key, Dt);

    /// <summary>Horizontal speed over the given seconds, in metres per second.</summary>
    public float MeasureSpeed(float seconds)
    {
        var a = Position;
        Step(seconds);
        var d = Position - a;
        return new Vector2(d.X, d.Z).Length() / seconds;
    }

    public void Step(float seconds) => RunSeconds(seconds, Dt);

    public static void Frame() => RunFrame(Dt);

    public static string F(Vector3 v) => $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})";
}
