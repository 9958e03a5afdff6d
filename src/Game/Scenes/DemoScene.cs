using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game;

/// <summary>Scene 0 until the game's own scenes exist: a block of buildings under a moving camera.</summary>
public static class DemoScene
{
    public static void Build()
    {
        var city = new SceneObject("City");
        for (int x = 0; x < 6; x++)
            for (int z = 0; z < 6; z++)
            {
                var b = new SceneObject($"Building_{x}_{z}", city.Transform);
                b.Transform.LocalPosition = new Vector3(x * 12f - 30f, 0f, z * 12f - 30f);
            }
    }
}
