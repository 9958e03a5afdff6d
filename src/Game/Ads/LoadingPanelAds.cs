using CityDrift.Engine;

namespace CityDrift.Game;

/// <summary>
/// The ad step of a loading panel, shared by the gameplay facade and the menu: both small banners loaded or
/// requested (a request shows its banner 3 seconds later), the plain interstitial shown or requested.
/// </summary>
internal static class LoadingPanelAds
{
    /// <summary>The delayed operations a loading panel's host carries, called by name 3 seconds after a request.</summary>
    public interface IHost
    {
        void NewBanner();
        void NewBannerTwo();
        void InterstitialAD();
    }

    public static void Request<THost>(THost host, AdmobAdsManager m) where THost : Behaviour, IHost
    {
        if (m.IsSmallBannerReady()) Log.Info("Banner is already loaded");
        else
        {
            host.Invoke(nameof(IHost.NewBanner), 3f);
            m.LoadSmallBanner();
        }
        if (m.IsSmallBannerTwoReady()) Log.Info("Banner Two is already loaded");
        else
        {
            host.Invoke(nameof(IHost.NewBannerTwo), 3f);
            m.LoadSmallBannerTwo();
        }
        if (m.IsInterstitialAdReady())
        {
            m.ShowInterstitial();
            Log.Info("Interstitial AD ShowInterstitial ");
        }
        else
        {
            host.Invoke(nameof(IHost.InterstitialAD), 3f);
            m.LoadInterstitial();
        }
    }
}
