/*
 * Runs a repeating offer routine: a wait, then either the mission phone or a car offer panel, with
 * the game slowed while it shows. The phone closes itself after its countdown and starts the next
 * round, while a car panel ends the routine and waits for a button handler. The accept and dismiss
 * handlers stop running routines, put the time scale back to 1 and hide what was shown. All but
 * the mission path then start a new round. ShowOfferPanel picks the kind of offer and RandomNum
 * the car, and both carry over between rounds.
 */
using System.Collections;
using CityDrift.Engine;
using CityDrift.Game.Ads;

namespace CityDrift.Game.Gameplay;

// The offer cycle while driving: the mission phone and the car offer panels, alternating.
public sealed partial class GameManager
{
    const float OfferTimeScale = 0.2f;

    /// <summary>
    /// One round, not a loop: it starts a fresh copy of itself where the cycle should go on.
    /// Leaving the car or playing a mission ends it with no successor, so other code has to start
    /// it again.
    /// </summary>
    IEnumerator MobileActive()
    {
        yield return new WaitSeconds(40f);
        // Requested ten seconds before the offer is due at 50, to give the ads time to load.
        PreloadAds();
        yield return new WaitSeconds(10f);
        if (!Ismobile) yield break;
        if (IsplayingMission)
        {
            Log.Info("Mission Is already playing");
            yield break;
        }

        if (!ShowOfferPanel)
        {
            // Flipped before the countdown, so a button that stops this routine midway still
            // leaves the car panel as the next offer.
            ShowOfferPanel = true;
            Log.Info("Sow Mobile to play Mission");
            Show(DoorExit, false);
            Time.TimeScale = OfferTimeScale;
            ShowMissionPicture();
            Show(mobile, true);
            Show(TimeLeft.Alive() ? TimeLeft!.SceneObject : null, true);
            // Real seconds: the phone shows for 9 seconds whatever the time scale.
            foreach (var step in new[] { "5", "4", "3", "2", "1", "0" })
            {
                SetText(TimeLeft, step);
                yield return new WaitRealSeconds(1.5f);
            }
            Show(TimeLeft.Alive() ? TimeLeft!.SceneObject : null, false);
            Show(mobile, false);
            Time.TimeScale = 1f;
            Show(DoorExit, true);
            StartRoutine(MobileActive());
            yield break;
        }

        // Cleared before the check below, so a car offer that can't be shown is followed by the
        // phone.
        ShowOfferPanel = false;
        if (!OfferAt(RandomNum))
        {
            // A panel without its car could never be answered and would leave the game slowed.
            Log.Error($"Car offer {Num(RandomNum)} has no panel or no car (panels {Num(OfferPanel.Length)}, cars {Num(OfferPanelCars.Length)})");
            StartRoutine(MobileActive());
            yield break;
        }
        foreach (var p in OfferPanel) Show(p, false);
        Time.TimeScale = OfferTimeScale;
        Show(OfferPanel[RandomNum], true);
        // The pose is taken as the panel opens; an accepted car appears there, even if the slowed
        // car has rolled on since.
        StoreCarPose();
        Log.Info("Show Offer Panel");
        // The panel's buttons take it from here; the get-out button stays.
    }

    /// <summary>The only gameplay code that goes to the ad manager itself.</summary>
    static void PreloadAds()
    {
        if (!AdmobAdsManager.Present) return;
        var m = AdmobAdsManager.Instance!;
        if (m.IsInterstitialGamePlayNewAdReady()) Log.Info("IsInterstitial GamePlay NewAd Ready AD is ready ShowInterstitial ");
        else m.LoadInterstitial_GamePlayNew();
        if (m.IsInterstitialAdReady()) Log.Info("Is Interstitial Ad Ready is ready ShowInterstitial ");
        else m.LoadInterstitial();
        if (m.IsRewardedAdReady()) Log.Info("IsRewardedAdReady  Ready AD is ready RewardedAdReady ");
        else m.LoadRewardedVideo();
    }

    void ShowMissionPicture()
    {
        // The picture sits on the phone's first child; without an Image there, the phone opens
        // with no picture set.
        int i = Selections.Mission;
        var image = FirstChild(mobile)?.GetComponent<Image>();
        if (image == null) return;
        if (i >= 0 && i < mobile_sprite.Length) image.Sprite = mobile_sprite[i];
        else Log.Error($"PlayMission {Num(i)} has no phone picture (mobile_sprite has {Num(mobile_sprite.Length)})");
    }

    /// <summary>
    /// Both lists must hold a live entry at the index: with 4 panels and 3 cars, index 3 is
    /// refused.
    /// </summary>
    bool OfferAt(int i) => i >= 0 && i < OfferPanel.Length && i < OfferPanelCars.Length
                           && OfferPanel[i].Alive() && OfferPanelCars[i].Alive();

    void StoreCarPose()
    {
        // If either object is gone, SaveSpawn keeps the pose stored earlier.
        if (!Trigger_Car.Alive() || !SaveSpawn.Alive()) return;
        SaveSpawn!.Position = Trigger_Car!.Transform.Position;
        SaveSpawn.Rotation = Trigger_Car.Transform.Rotation;
    }

    public void AcceptMobile()
    {
        // Stopping the countdown also skips its own cleanup, so the label, phone and time scale
        // are reset by hand below.
        StopAllRoutines();
        SetKinematic(true);
        StoreCarPose();
        Show(TimeLeft.Alive() ? TimeLeft!.SceneObject : null, false);
        Show(mobile, false);
        Time.TimeScale = 1f;
        IsplayingMission = true;
        PlayMission();
        // The next cycle starts from the mission's result panel.
        Ads?.RewardedAD();
    }

    public void DisableMobile()
    {
        Show(TimeLeft.Alive() ? TimeLeft!.SceneObject : null, false);
        Show(mobile, false);
        Time.TimeScale = 1f;
        Ismobile = true;
        Show(DoorExit, true);
        // Stop before start: the other way round, the new round would be stopped too.
        StopAllRoutines();
        StartRoutine(MobileActive());
        Ads?.SowInterstialGamePlayNew();
    }

    public void AcceptOfferPanel()
    {
        // The panel or car may have gone since the offer opened; dismissing still restores the
        // time scale and moves on to the next offer.
        if (!OfferAt(RandomNum))
        {
            DisableOfferPanel();
            return;
        }
        StopAllRoutines();
        Time.TimeScale = 1f;
        // The old car leaves the world; it is not parked.
        var offered = OfferPanelCars[RandomNum];
        Show(Trigger_Car, false);
        TakeSpotOf(Trigger_Car, offered);
        // A car accepted earlier is in this list too, so hiding comes before showing, even when
        // the offered car is the current one.
        foreach (var c in OfferPanelCars) Show(c, false);
        Show(offered, true);
        if (SaveSpawn.Alive())
        {
            offered.Transform.Position = SaveSpawn!.Position;
            offered.Transform.Rotation = SaveSpawn.Rotation;
        }
        Trigger_Car = offered;
        var car = CarOf(offered);
        if (car != null)
        {
            car.DriveCar();
            SwitchToDriving(car);
        }
        else Log.Error($"Offered car '{offered.Name}' has no PickCar");
        Show(OfferPanel[RandomNum], false);
        // Advances only after the panel is hidden, because RandomNum is what finds that panel.
        NextOffer();
        StartRoutine(MobileActive());
        Ads?.RewardedAD();
    }

    public void DisableOfferPanel()
    {
        // Checks the panel index alone, since this also runs when the car is missing.
        if (RandomNum >= 0 && RandomNum < OfferPanel.Length) Show(OfferPanel[RandomNum], false);
        Time.TimeScale = 1f;
        Show(DoorExit, true);
        StopAllRoutines();
        NextOffer();
        StartRoutine(MobileActive());
        Ads?.SowInterstialGamePlayNew();
    }

    /// <summary>The next car offer, in list order, back to the first after the last.</summary>
    void NextOffer() => RandomNum = RandomNum >= OfferPanel.Length - 1 ? 0 : RandomNum + 1;
}
