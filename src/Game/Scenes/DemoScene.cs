using CityDrift.Engine;

namespace CityDrift.Game;

/// <summary>"Demo", a test scene for the renderer (`--scene Demo`): a lit block of buildings under a circling camera.</summary>
public static class DemoScene
{
    public static void Build() => Demos.BuildCityBlockDemo();
}
