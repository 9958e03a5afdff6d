namespace CityDrift.Game.Ads;

/// <summary>The ad layer's debug lines.</summary>
public static class Logging
{
    public static void Log(string message) => CityDrift.Engine.Log.Info(message);
}
