using CityDrift.Engine;

namespace CityDrift.Game.Gameplay;

/// <summary>Game events: by name alone, only while the network is reachable; offline they are dropped, not queued.</summary>
public static class GameAnalytics
{
    public static void Event(string name)
    {
        if (Platform.Online) Analytics.Send(name);
    }
}
