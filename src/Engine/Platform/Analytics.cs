namespace CityDrift.Engine;

/// <summary>
/// Named analytics events. Every event the game sends is kept in order for the run report; a sink (the
/// analytics service stand-in) may store them elsewhere too.
/// </summary>
public static class Analytics
{
    static readonly object Gate = new();
    static readonly List<string> sent = new();

    public static IAnalyticsSink? Sink { get; set; }

    public static void Send(string name)
    {
        lock (Gate) sent.Add(name);
        try { Sink?.Event(name); }
        catch (Exception e) { Log.Exception(e, "Analytics sink"); }
    }

    public static IReadOnlyList<string> Sent { get { lock (Gate) return sent.ToArray(); } }

    public static void Clear() { lock (Gate) sent.Clear(); }
}
