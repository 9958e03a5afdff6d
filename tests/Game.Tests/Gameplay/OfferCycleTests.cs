/*
 * Exercises the offers that interrupt driving: a ringing phone first, then a car offer panel,
 * alternating for as long as the player stays in the car. Each test builds a `Play` scene, gets
 * in, and moves scaled time past the 50 second wait, then reads panels, time scale and recorded ad
 * calls. An offer slows time to 0.2, and answering it through `DisableMobile`, `DisableOfferPanel`
 * or `AcceptOfferPanel` puts the scale back to 1 and starts the next wait. The waits run in scaled
 * time but the phone's own countdown runs in real time, so the tests choose between `Scaled` and
 * `Frame` or `Real` accordingly.
 */
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

public class OfferCycleTests
{
    /// <summary>
    /// At time scale 1 a 50 second wait takes 500 such frames instead of 2500 at the fixture's
    /// 0.02. The checks before and after a deadline therefore leave a margin of at least about one
    /// frame.
    /// </summary>
    const float Big = 0.1f; // long waits in frames of a tenth of a second

    [Fact]
    public void Phone_comes_50_scaled_seconds_after_getting_in_and_counts_down_in_real_time()
    {
        // `configure` runs before the first frame, so the start-up already sees mission 2. The
        // picture check further down relies on this index.
        var p = Play.Build(configure: _ => Prefs.SetInt("PlayMission", 2));
        var gm = p.Gm;
        p.Ads!.Calls.Clear();
        // With the plain interstitial not ready, the request made during the wait has to be a
        // load. The calls are cleared again after `GetIn` so that the counts cover the wait alone.
        p.Ads.InterstitialReady = false;
        p.GetIn();
        p.Ads.Calls.Clear();

        using var log = Log.Capture();
        // 39.9 and then 0.2 more bracket the 40 second mark, ten seconds before the phone, when
        // the ads are checked and any missing one is requested.
        p.Scaled(39.9f, Big);
        Assert.Equal(0, p.Requests("LoadInterstitial"));
        p.Scaled(0.2f, Big);
        Assert.Equal(1, p.Requests("LoadInterstitial"));
        Assert.Equal(0, p.Requests("LoadInterstitial_GamePlayNew")); // that slot and the video report ready
        Assert.Contains("IsInterstitial GamePlay NewAd Ready AD is ready ShowInterstitial ", log.Lines);
        Assert.Contains("IsRewardedAdReady  Ready AD is ready RewardedAdReady ", log.Lines);

        // 39.9 + 0.2 + 9.7 = 49.8 seconds, still short of the 50 second offer; the next 0.2
        // reaches it.
        p.Scaled(9.7f, Big);
        Assert.False(gm.mobile!.ActiveSelf);
        p.Scaled(0.2f, Big);
        Assert.True(gm.mobile.ActiveSelf && gm.TimeLeft!.SceneObject.ActiveSelf);
        Assert.Equal(0.2f, Time.TimeScale);
        Assert.False(gm.DoorExit!.ActiveSelf);
        Assert.Same(p.Pictures[2], gm.mobile.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Sprite);
        Assert.True(gm.ShowOfferPanel);

        // Six steps of 1.5 real seconds, whatever the time scale.
        var shown = new List<string>();
        float start = Time.RealtimeSinceStartup;
        // The 12 second limit makes a phone that never closes fail the checks below instead of
        // hanging the run.
        while (gm.mobile.ActiveSelf && Time.RealtimeSinceStartup - start < 12f)
        {
            // The text is stored only when it differs from the last one, so many frames of "5"
            // leave a single entry and the list is the order of the steps.
            if (shown.Count == 0 || shown[^1] != gm.TimeLeft.Value) shown.Add(gm.TimeLeft.Value);
            p.Frame();
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, shown);
        // Six steps of 1.5 seconds make 9. Each may end up to one 0.02 second frame late, which
        // gives at most 9.12 and fits under the upper bound.
        Assert.InRange(Time.RealtimeSinceStartup - start, 8.95f, 9.15f); // each step ends on the first frame past it
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(gm.DoorExit.ActiveSelf);
        Assert.False(gm.TimeLeft.SceneObject.ActiveSelf);

        // Unanswered: the next offer, 50 scaled seconds on, is a car offer panel.
        p.Scaled(49.8f, Big);
        // The wait is counted from the phone closing, not from its appearing: 49.8 seconds later
        // there is still no panel, and 0.3 more passes the 50.
        Assert.False(gm.OfferPanel[0].ActiveSelf);
        p.Scaled(0.3f, Big);
        Assert.True(gm.OfferPanel[0].ActiveSelf);
        Assert.False(gm.mobile.ActiveSelf);
        Assert.Equal(0.2f, Time.TimeScale);
        Assert.True(gm.DoorExit.ActiveSelf); // the car offer leaves the get-out button
        Assert.True(Vector3.Distance(p.CarA.Transform.Position, gm.SaveSpawn!.Position) < 0.01f); // the pose when the panel showed
    }

    [Fact]
    public void Getting_out_before_the_offer_cancels_it_and_getting_in_again_starts_the_wait_over()
    {
        var p = Play.Build();
        var gm = p.Gm;
        p.GetIn();
        p.Scaled(45f, Big);
        gm.InactiveCar();
        p.GetIn();
        // Both spells in the car add up to 94.5 seconds. Had the first 45 been kept, the phone
        // would have rung 5 seconds into this one.
        p.Scaled(49.5f, Big);
        Assert.False(gm.mobile!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // 49.5 + 0.6 = 50.1 seconds since getting in the second time.
        p.Scaled(0.6f, Big);
        Assert.True(gm.mobile.ActiveSelf);
    }

    [Fact]
    public void Pause_during_the_phone_does_not_hold_its_countdown_which_then_restores_time()
    {
        var p = Play.Build();
        var gm = p.Gm;
        p.GetIn();
        p.Scaled(50.1f, Big);
        Assert.True(gm.mobile!.ActiveSelf);
        gm.Pause();
        Assert.Equal(0f, Time.TimeScale);
        // Slightly more than the 6 × 1.5 = 9 seconds of the countdown. The time scale is 0 here,
        // so a countdown in scaled time would not move at all.
        p.Real(9.1f);
        Assert.False(gm.mobile.ActiveSelf);
        Assert.True(gm.Pause_Panel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale); // set by the phone while the pause panel still shows
    }

    [Fact]
    public void Declining_each_offer_restores_time_and_car_offers_go_through_the_panels_in_turn()
    {
        var p = Play.Build();
        var gm = p.Gm;
        p.GetIn();
        var panelsShown = new List<int>();
        // One round is a phone and a car offer. Three rounds are needed because the fixture has
        // two panels, and only the third shows the index wrapping back to 0.
        for (int round = 0; round < 3; round++)
        {
            p.Scaled(50.1f, Big);
            Assert.True(gm.mobile!.ActiveSelf, $"phone of round {round}");
            // Cleared just before the phone is declined, so the single interstitial counted below
            // belongs to that answer and not to the wait.
            p.Ads!.Calls.Clear();
            gm.DisableMobile();
            Assert.Equal(1f, Time.TimeScale);
            Assert.True(gm.DoorExit!.ActiveSelf);
            Assert.False(gm.mobile.ActiveSelf);
            Assert.Equal(1, p.Requests("ShowInterstitial_GamePlayNew"));

            p.Scaled(50.1f, Big);
            // `FindIndex` gives -1 when no panel is active, so a missed offer shows up as -1 in
            // the final comparison.
            panelsShown.Add(Array.FindIndex(gm.OfferPanel, o => o.ActiveSelf));
            Assert.Equal(0.2f, Time.TimeScale);
            gm.DisableOfferPanel();
            Assert.Equal(1f, Time.TimeScale);
            Assert.All(gm.OfferPanel, o => Assert.False(o.ActiveSelf));
        }
        Assert.Equal(new[] { 0, 1, 0 }, panelsShown);
    }

    [Fact]
    public void Accepting_a_car_offer_swaps_the_car_at_the_stored_pose_and_keeps_driving()
    {
        var p = Play.Build();
        var gm = p.Gm;
        var walker = gm.Person!;
        p.GetIn();
        // Moves the car away from its spawn, so a swap that put the offered car at the starting
        // point would not match the stored pose.
        p.DriveTo(new Vector3(10f, 0.1f, 30f));
        p.Scaled(50.1f, Big);
        gm.DisableMobile();
        p.Scaled(50.1f, Big);
        Assert.True(gm.OfferPanel[0].ActiveSelf);
        // Read before accepting, as a copy of the vector, so the comparison keeps the pose held
        // while the panel was up.
        Vector3 stored = gm.SaveSpawn!.Position;
        p.Ads!.Calls.Clear();
        // Cleared right before the call, so the empty list below means that accepting sends no
        // analytics event.
        Analytics.Clear();

        gm.AcceptOfferPanel();
        var offered = p.OfferCars[0];
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(p.CarA.ActiveSelf);
        Assert.True(offered.ActiveSelf);
        Assert.Same(offered, gm.Trigger_Car);
        Assert.Equal(stored, offered.Transform.Position);
        Assert.False(offered.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Same(offered.GetComponent<PickCar>()!.Sit!.Transform, walker.Transform.Parent);
        Assert.True(walker.ActiveInHierarchy);
        // The camera and the distance activator hold their own references to the driven car. If
        // either kept the old one, it would go on following a car that is now inactive.
        Assert.Same(offered.Transform, gm._vehicleCameraController!.target);
        Assert.Same(offered.Transform, gm._distanceActivator!.player);
        Assert.True(gm.DoorExit!.ActiveSelf && gm.CarControls!.ActiveSelf);
        Assert.False(gm.OfferPanel[0].ActiveSelf);
        Assert.Contains("ShowRewardedVideo", p.Ads.Calls);
        Assert.Empty(Analytics.Sent);

        // The cycle starts over, with the phone next.
        p.Scaled(50.1f, Big);
        Assert.True(gm.mobile!.ActiveSelf);
    }

    [Fact]
    public void A_car_offer_without_panels_is_skipped_rather_than_leaving_the_game_slowed()
    {
        using var log = Log.Capture();
        var p = Play.Build(configure: _ => { });
        // Replaced after the first frame, so the start-up still ran with the two normal panels and
        // only the offer itself meets the empty array.
        p.Gm.OfferPanel = Array.Empty<SceneObject>();
        p.GetIn();
        p.Scaled(50.1f, Big);
        p.Gm.DisableMobile();
        p.Scaled(50.1f, Big);
        // With no panel there is nothing for the player to answer, so a slowdown begun here would
        // have no button to end it.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains(log.Lines, l => l.Contains("Car offer 0 has no panel"));
        // The next cycle offers the phone again.
        p.Scaled(50.1f, Big);
        Assert.True(p.Gm.mobile!.ActiveSelf);
    }
}
