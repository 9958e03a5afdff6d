using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Scenes;
using CityDrift.Game.Vehicles;
using static CityDrift.Game.Tests.TestHost;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

/// <summary>Loads "NewDrift" headless at the game's capped 60 frames a second and plays it through its keys and buttons.</summary>
sealed class City
{
    public const float Dt = 1f / 60f;

    public GameManager Gm = null!;

    public static City Load(Action? seed = null)
    {
        ResetProcess();
        seed?.Invoke();
        Assert.True(SceneManager.LoadNow(NewDriftScene.SceneName));
        return new City { Gm = GameManager.Instance! };
    }

    /// <summary>Loads the scene, walks to the car and gets in with F.</summary>
    public static City InTheCar(Action? seed = null)
    {
        var city = Load(seed);
        city.Step(0.5f);
        city.WalkToCar();
        Tap(KeyCode.F);
        Assert.True(city.Driving);
        return city;
    }

    public static void Frame() => RunFrame(Dt);

    public void Step(float seconds) => RunSeconds(seconds, Dt);

    public bool StepUntil(Func<bool> done, float maxSeconds) => RunUntil(done, maxSeconds, Dt) != null;

    public static void Key(KeyCode k, bool down) => HoldKey(k, down);

    /// <summary>A key pressed for one frame and let go.</summary>
    public static void Tap(KeyCode k) => TapKey(k, Dt);

    public SceneObject Person => Gm.Person!;
    public SceneObject Car => Gm.Players[Gm.index];
    public VehicleController Vehicle => Car.GetComponent<VehicleController>()!;
    public bool Driving => Gm.CarControls!.ActiveSelf;

    /// <summary>Walks the character ahead with W (the camera starts turned toward the car) until the get-in button shows.</summary>
    public void WalkToCar()
    {
        Key(KeyCode.W, true);
        bool there = StepUntil(() => Gm.DoorEnter!.ActiveSelf, 6f);
        Key(KeyCode.W, false);
        Frame();
        Assert.True(there, $"the get-in button never showed; the character stands at {Person.Transform.Position}");
    }

    public static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
