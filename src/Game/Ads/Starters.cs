/*
 * Holds scene components that start outside services from their Start methods, plus one that
 * throws test errors. KVT_FirebaseHandler runs a dependency check, and only its success opens the
 * gate that lets event names through Send. firebaseinit makes its own check and subscribes to push
 * messages, independently of that gate. GadsmeInit passes a camera to the in-scene ad service and
 * then initialises it.
 */
using System.Globalization;
using CityDrift.Engine;
using CityDrift.Services.AnalyticsService;
using CityDrift.Services.InSceneAds;
using CityDrift.Services.Push;

namespace CityDrift.Game.Ads;

#pragma warning disable CS8981 // the scene data knows the component by this name

/// <summary>Starts analytics (dependency check, then collection) and builds the "FB_" events.</summary>
public class KVT_FirebaseHandler : Behaviour
{
    /// <summary>
    /// The component that woke last; the registered reset clears it, so callers must allow for
    /// null.
    /// </summary>
    public static KVT_FirebaseHandler? Instance;
    static KVT_FirebaseHandler() => StaticState.Register(() => Instance = null, typeof(KVT_FirebaseHandler));

    /// <summary>
    /// Starts as unavailable, so the value never reads as success before a check has finished.
    /// </summary>
    DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool firebaseInitialized;

    protected override void Awake() => Instance = this;

    protected override void Start() => initializeFB();

    /// <summary>
    /// Runs the same start-up as Start, 3 seconds after the call.
    /// </summary>
    public void initFBWithDelay() => Invoke(nameof(initializeFB), 3f);

    void initializeFB()
    {
        Log.Enabled = true;
        try
        {
            // The catch below sees only an exception thrown while the check is being started. A
            // check that fails later arrives in OnDependencyCheck as an unsuccessful task.
            AnalyticsApp.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(OnDependencyCheck);
        }
        catch (Exception)
        {
            Logging.Log("E_Firebase_Initialization");
        }
    }

    void OnDependencyCheck(Task<DependencyStatus> check)
    {
        // Result is read only after success, because reading it on a failed or cancelled task
        // would throw. Both of those cases count as UnavailableOther.
        dependencyStatus = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (dependencyStatus == DependencyStatus.Available)
        {
            Log.Info("ZB >>Enabling data collection Firebase.");
            AnalyticsApp.SetAnalyticsCollectionEnabled(true);
            // Set only after collection is enabled, since Send lets events through as soon as this
            // is true.
            firebaseInitialized = true;
        }
        else Log.Info(" ZB >>Could not resolve all Firebase dependencies: " + dependencyStatus);
    }

    /// <summary>
    /// Invariant formatting keeps event names identical whatever the device's language settings.
    /// </summary>
    static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    void Send(string name)
    {
        // Events raised before initialisation are dropped, not queued for later.
        if (!firebaseInitialized) return;
        AnalyticsApp.LogEvent(name);
        Log.Info(name);
    }

    public void Analytics_DesignEvent(string _event) => Send("FB_" + _event);

    /// <summary>
    /// No separator goes before the number: world "City" with mode 3 gives "FB_City3".
    /// </summary>
    public void Analytics_ProgressionEvent_Mode(string world, int mode) => Send("FB_" + world + Dec(mode));

    /// <summary>
    /// With no word in the name, two underscores meet: mode 2, level 5 gives "FB__Mode_2_Level_5".
    /// </summary>
    public void Analytics_ProgressionEvent_Level(int mode, int level) => Send("FB__Mode_" + Dec(mode) + "_Level_" + Dec(level));

    public void Analytics_ProgressionEvent_GamePlay(string word, int mode, int level) =>
        Send("FB_" + word + "_Mode_" + Dec(mode) + "_Level_" + Dec(level));

    public void Analytics_ProgressionEvent_StartWorking(string word, int mode, int level) =>
        Analytics_ProgressionEvent_GamePlay(word, mode, level);

    /// <summary>
    /// Uses one-letter labels, unlike the level events: "Start", 1, 4, 2, 3 gives
    /// "FB_Start_M_1_L_4_W_2_C_3".
    /// </summary>
    public void Analytics_ProgressionEvent_CheckPoint(string word, int mode, int level, int wayPoint, int checkPoint) =>
        Send("FB_" + word + "_M_" + Dec(mode) + "_L_" + Dec(level) + "_W_" + Dec(wayPoint) + "_C_" + Dec(checkPoint));
}

/// <summary>A second analytics start-up that also registers for push messages.</summary>
public class firebaseinit : Behaviour
{
    protected override void Start()
    {
        // Handled on whatever thread the check finishes on: only the log and the collection switch, both thread-safe.
        AnalyticsApp.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available) Log.Info("intialize firebase data" + status);
            else Log.Error("Could not resolve all firebase dependencies" + status);
            AnalyticsApp.SetAnalyticsCollectionEnabled(true);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        // Subscribes without waiting for the check. The handlers are static, so the events hold no
        // reference to this component.
        PushMessaging.TokenReceived += OnTokenReceived;
        PushMessaging.MessageReceived += OnMessageReceived;
    }

    // The token identifies this device to the messaging server: it stays out of the log.
    static void OnTokenReceived(object? sender, TokenReceivedEventArgs token) { }

    static void OnMessageReceived(object? sender, MessageReceivedEventArgs e) =>
        Log.Info("Recieved a new Message : " + e.Message.From);
}

/// <summary>Starts the in-scene advertising service with the scene's rendering camera.</summary>
public class GadsmeInit : Behaviour
{
    public Camera? mainCamera;

    protected override void Start()
    {
        // The camera is handed over before Init, and an unset one is passed on as null.
        InSceneAdService.SetMainCamera(mainCamera);
        InSceneAdService.Init();
    }
}

/// <summary>Raises a test error on its first frame and on every 61st after, to exercise crash reporting.</summary>
public class CrashlyticsTester : Behaviour
{
    int updatesBeforeException;

    protected override void Start() => updatesBeforeException = 0;

    protected override void Update()
    {
        updatesBeforeException--;
        if (updatesBeforeException >= 0) return;
        // Rearmed before the throw, since nothing after it runs. The first frame takes 0 to -1 and
        // throws; the next 60 count from 59 down to 0 and return, and the one after reaches -1
        // again.
        updatesBeforeException = 60;
        throw new InvalidOperationException("test exception please ignore");
    }
}
