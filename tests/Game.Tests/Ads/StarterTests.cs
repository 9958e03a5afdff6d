/*
 * Covers the components that start analytics, push messaging, in-scene ads and the crash tester.
 * The analytics and push tests add a component, run one frame to start its dependency check, and
 * then wait for a result that arrives from another thread. The first analytics handler applies
 * that result on the main thread during a later frame, while the second starter acts on it without
 * one, so where frames are run is part of what is tested. Expected log lines are compared exactly,
 * which also proves that nothing else was logged in those tests.
 */
using CityDrift.Engine;
using CityDrift.Services.AnalyticsService;
using CityDrift.Services.InSceneAds;
using CityDrift.Services.Push;
using CityDrift.Game.Ads;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.Ads;

public class StarterTests : AdsUiTest
{
    public StarterTests() : base("Boot") { }

    /// <summary>
    /// Blocks the test thread for up to 5 s without running a frame, so work queued for the main
    /// thread stays queued while the condition is polled.
    /// </summary>
    static void WaitFor(Func<bool> condition) => Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(5)));

    [Fact]
    public void Events_are_sent_only_after_the_check_has_been_handled_on_the_main_thread()
    {
        // The delay keeps the check unfinished while the early event is sent.
        AnalyticsApp.CheckDelay = TimeSpan.FromMilliseconds(50);
        var fb = new SceneObject("Analytics").AddComponent<KVT_FirebaseHandler>();
        Assert.Same(fb, KVT_FirebaseHandler.Instance);
        using var log = Log.Capture();
        Frames(1);
        // Sent before initialisation, this event is dropped and not queued: its name is missing
        // from both the sent events and the log compared at the end.
        fb.Analytics_DesignEvent("Early");
        WaitFor(() => MainThread.Pending > 0); // the check is done and its result waits for a frame
        Assert.False(fb.firebaseInitialized);
        Assert.False(AnalyticsApp.CollectionEnabled);
        Frames(1);
        Assert.True(fb.firebaseInitialized);
        Assert.True(AnalyticsApp.CollectionEnabled);

        fb.Analytics_DesignEvent("Shop");
        fb.Analytics_ProgressionEvent_Mode("City", 3);
        fb.Analytics_ProgressionEvent_Level(2, 5);
        fb.Analytics_ProgressionEvent_GamePlay("Drift", 1, 4);
        fb.Analytics_ProgressionEvent_StartWorking("Drift", 1, 4);
        fb.Analytics_ProgressionEvent_CheckPoint("Race", 1, 2, 3, 4);
        // The level event carries no name of its own, hence the double underscore, and the
        // game-play and start-working events produce the same name from the same arguments.
        var names = new[] { "FB_Shop", "FB_City3", "FB__Mode_2_Level_5", "FB_Drift_Mode_1_Level_4", "FB_Drift_Mode_1_Level_4", "FB_Race_M_1_L_2_W_3_C_4" };
        Assert.Equal(names, Analytics.Sent);
        Assert.Equal(new[] { "ZB >>Enabling data collection Firebase." }.Concat(names), log.Lines);
    }

    [Fact]
    public void A_failed_check_leaves_the_builders_silent_and_a_throwing_one_logs_its_line()
    {
        AnalyticsApp.CheckResult = DependencyStatus.UnavailableMissing;
        using var log = Log.Capture();
        var fb = new SceneObject("Analytics").AddComponent<KVT_FirebaseHandler>();
        Frames(1);
        WaitFor(() => MainThread.Pending > 0);
        Frames(1);
        fb.Analytics_DesignEvent("Shop");
        Assert.Empty(Analytics.Sent);
        Assert.Equal(new[] { " ZB >>Could not resolve all Firebase dependencies: UnavailableMissing" }, log.Lines);

        AnalyticsApp.FailToStartCheck = true;
        // Makes the check throw as it is started, a different path from the failed result above.
        // The 3.1 s step outlasts the delay before the retry, whose error must then be the last
        // line logged.
        fb.initFBWithDelay();
        Step(3.1f);
        Assert.Equal("E_Firebase_Initialization", log.Lines[^1]);
        Assert.False(fb.firebaseInitialized);
    }

    [Fact]
    public void The_second_starter_handles_its_check_off_the_main_thread_and_switches_collection_on_anyway()
    {
        AnalyticsApp.CheckResult = DependencyStatus.UnavailableOther;
        using var log = Log.Capture();
        new SceneObject("Push").AddComponent<firebaseinit>();
        Frames(1);
        // Collection comes on although the check reported a failure, unlike in the first handler,
        // where a failed check leaves events unsent.
        WaitFor(() => AnalyticsApp.CollectionEnabled); // no frame needed
        Assert.Contains("Error: Could not resolve all firebase dependenciesUnavailableOther", log.Lines);
    }

    [Fact]
    public async Task The_push_token_never_reaches_the_log_and_a_message_logs_only_its_sender()
    {
        using var log = Log.Capture();
        new SceneObject("Push").AddComponent<firebaseinit>();
        Frames(1);
        string? token = null;
        PushMessaging.TokenReceived += (_, e) => token = e.Token;
        await PushMessaging.Deliver("news-sender-42", "Double coins today");
        WaitFor(() => log.Contains("intialize firebase dataAvailable"));
        // Proves that a token was really delivered, without which the search of the log below
        // would show nothing.
        Assert.False(string.IsNullOrEmpty(token));
        Assert.DoesNotContain(log.Lines, l => l.Contains(token!, StringComparison.Ordinal));
        Assert.Contains("Recieved a new Message : news-sender-42", log.Lines);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Double coins", StringComparison.Ordinal));
    }

    [Fact]
    public void In_scene_ads_start_with_the_scene_camera()
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        AdsUiSceneParts.AddToGameplay(cam);
        Frames(1);
        Assert.True(InSceneAdService.Running);
        Assert.Same(cam, InSceneAdService.RenderCamera);
    }

    [Fact]
    public void The_crash_tester_raises_at_once_and_then_every_61st_frame()
    {
        new SceneObject("Crash").AddComponent<CrashlyticsTester>();
        var errorFrames = new List<int>();
        using var log = Log.Capture();
        for (int f = 1; f <= 130; f++)
        {
            // Remembers where this frame's lines begin, so an error from an earlier frame is not
            // counted again.
            int before = log.Lines.Count;
            Frames(1);
            if (log.Lines.Skip(before).Any(l => l.StartsWith("Error:", StringComparison.Ordinal) && l.EndsWith("test exception please ignore", StringComparison.Ordinal)))
                errorFrames.Add(f);
        }
        // The gap is 61 frames: 1, 62, 123. The next would be 184, beyond the 130 frames run.
        Assert.Equal(new[] { 1, 62, 123 }, errorFrames);
    }
}
