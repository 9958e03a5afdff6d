using CityDrift.Engine;

namespace CityDrift.Services.AnalyticsService;

/// <summary>Whether the analytics service can run on this device; 0 means it can.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdaterequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

/// <summary>
/// The desktop stand-in for the analytics service: an asynchronous dependency check that completes on a worker
/// thread, the collection switch, and named events (which reach the engine's analytics list while collection
/// is on). What the check reports, and whether starting it throws, are settings.
/// </summary>
public static class AnalyticsApp
{
    static AnalyticsApp() => StaticState.Register(Reset, typeof(AnalyticsApp));

    static volatile bool collectionEnabled;

    public static DependencyStatus CheckResult { get; set; } = DependencyStatus.Available;
    /// <summary>Set, starting the check throws (a broken installation).</summary>
    public static bool FailToStartCheck { get; set; }
    /// <summary>How long the check takes on its worker.</summary>
    public static TimeSpan CheckDelay { get; set; } = TimeSpan.Zero;

    public static bool CollectionEnabled => collectionEnabled;

    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        if (FailToStartCheck) throw new InvalidOperationException("The analytics service is not installed correctly.");
        var result = CheckResult;
        var delay = CheckDelay;
        if (StandIns.Stepped)
        {
            // Done on the stand-ins' thread at its moment of the host's clock, so the answer lands in the same frame on any machine.
            var done = new TaskCompletionSource<DependencyStatus>();
            StandIns.Worker.PostAfter(() => done.SetResult(result), delay.TotalSeconds);
            return done.Task;
        }
        return Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
            return result;
        });
    }

    public static void SetAnalyticsCollectionEnabled(bool enabled) => collectionEnabled = enabled;

    /// <summary>Sends an event by name; dropped while collection is off.</summary>
    public static void LogEvent(string name)
    {
        if (collectionEnabled) Analytics.Send(name);
    }

    public static void Reset()
    {
        collectionEnabled = false;
        CheckResult = DependencyStatus.Available;
        FailToStartCheck = false;
        CheckDelay = TimeSpan.Zero;
    }
}

public static class DependencyTaskExtensions
{
    /// <summary>Runs the continuation on the main thread, at the first frame after the task has finished.</summary>
    public static void ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        // Posted from the thread that finished the task, so the post lands in the frame the answer came in.
        task.ContinueWith(t => MainThread.Post(() => continuation(t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
