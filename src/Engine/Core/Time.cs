namespace CityDrift.Engine;

/// <summary>Game clock. Scaled time stops at time scale 0; unscaled and real time never stop.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    static float timeScale = 1f;

    /// <summary>Seconds of this frame (the fixed step while a physics step runs), scaled.</summary>
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Seconds of the host clock this frame; they pass also while the game is in the background.</summary>
    public static float RealDeltaTime { get; internal set; }
    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    internal static double frameTime, fixedTime, unscaledTime, realTime;

    /// <summary>Scaled seconds since start (the fixed-step time while a physics step runs).</summary>
    public static float Elapsed => (float)(InFixedStep ? fixedTime : frameTime);
    public static float FixedElapsed => (float)fixedTime;
    public static float UnscaledElapsed => (float)unscaledTime;
    /// <summary>Seconds of the host clock since start: wall time in the window, the stepped clock headless.</summary>
    public static float RealtimeSinceStartup => (float)realTime;
    public static int FrameCount { get; internal set; }
    /// <summary>Largest scaled frame time fed to the game in one frame.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;
    public static bool InFixedStep { get; internal set; }

    /// <summary>Global time scale; 0 stops physics steps and scaled waits. The last writer wins.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) { Log.Warning("Time scale must be a number of 0 or more"); return; }
            timeScale = value;
        }
    }

    internal static void Reset()
    {
        timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = RealDeltaTime = 0f;
        frameTime = fixedTime = unscaledTime = realTime = 0;
        FrameCount = 0;
        FixedDeltaTime = DefaultFixedDeltaTime;
        MaximumDeltaTime = 1f / 3f;
        InFixedStep = false;
    }
}
