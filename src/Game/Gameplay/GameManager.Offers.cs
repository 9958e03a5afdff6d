using System.Collections;
using CityDrift.Engine;

namespace CityDrift.Game;

// The offer cycle while driving: the mission phone and the car offer panels, alternating.
public sealed partial class GameManager
{
    IEnumerator MobileActive()
    {
        yield break;
    }

    public void AcceptMobile() { }
    public void DisableMobile() { }
    public void AcceptOfferPanel() { }
    public void DisableOfferPanel() { }

    /// <summary>The next car offer, in list order, back to the first after the last.</summary>
    void NextOffer() => RandomNum = RandomNum >= OfferPanel.Length - 1 ? 0 : RandomNum + 1;
}
