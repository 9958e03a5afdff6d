using CityDrift.Engine;

namespace CityDrift.Game;

/// <summary>Scene 0 until the game's own scenes exist: a lit block of buildings under a moving camera.</summary>
public static class DemoScene
{
    public static void Build() => Demos.BuildCityBlockDemo();
}
