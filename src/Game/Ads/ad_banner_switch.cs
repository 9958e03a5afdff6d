using CityDrift.Engine;

namespace CityDrift.Game.Ads;

#pragma warning disable CS8981 // the scene data knows the component by this name

/// <summary>A link button (a cross-promotion item): online it opens its address, offline it shows a panel.</summary>
public class ad_banner_switch : Behaviour
{
    bool isInternetAvailable;
    public SceneObject? InernetConnectionFail;
    bool checkonce = true;
    public AudioSource? AudioSource;

    public bool IsInternetConnection()
    {
        isInternetAvailable = Platform.Online;
        return isInternetAvailable;
    }

    /// <summary>Opens the address through the platform, which takes only http and https.</summary>
    public void read_strings(string url)
    {
        if (IsInternetConnection())
        {
            // Only a link that really opened takes the player out of the game.
            if (Platform.Links.OpenUrl(url)) AdmobAdsManager.ForeGroundedAD = true;
            return;
        }
        if (InernetConnectionFail == null) return;
        InernetConnectionFail.SetActive(true);
        if (!checkonce) return;
        Invoke(nameof(closepanel), 3f);
        if (AudioSource != null) AudioSource.Play();
        checkonce = false;
    }

    void closepanel()
    {
        if (InernetConnectionFail == null) return;
        InernetConnectionFail.SetActive(false);
        checkonce = true;
    }
}
