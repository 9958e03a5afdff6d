using CityDrift.Engine;

namespace CityDrift.Game;

/// <summary>
/// The ad step of a loading panel, shared by the gameplay facade and the menu: both small banners loaded or
/// requested (a request shows its banner 3 seconds later), the plain interstitial shown or requested. The host
/// carries the delayed operations "NewBanner", "NewBannerTwo" and "InterstitialAD".
/// </summary>
internal static class LoadingPanelAds
{
    public static void Request(Behaviour host, AdmobAdsManager m)
    {
        if (m.IsSmallBannerReady()) Log.Info("Banner is already loaded");
        else
        {
            host.Invoke("NewBanner", 3f);
            m.LoadSmallBanner();
        }
        if (m.IsSmallBannerTwoReady()) Log.Info("Banner Two is already loaded");
        else
        {
            host.Invoke("NewBannerTwo", 3f);
            m.LoadSmallBannerTwo();
        }
        if (m.IsInterstitialAdReady())
        {
            m.ShowInterstitial();
            Log.Info("Interstitial AD ShowInterstitial ");
        }
        else
        {
            host.Invoke("InterstitialAD", 3f);
            m.LoadInterstitial();
        }
    }
}
