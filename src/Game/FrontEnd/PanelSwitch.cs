using CityDrift.Engine;

namespace CityDrift.Game.FrontEnd;

/// <summary>Open and close buttons for a panel that no controller owns (the shop, the daily reward panel).</summary>
public sealed class PanelSwitch : Behaviour
{
    public SceneObject? panel;
    public AudioSource? clickSound;

    public void Open() => Set(true);
    public void Close() => Set(false);

    void Set(bool on)
    {
        if (clickSound.Alive() && clickSound!.IsActiveAndEnabled) clickSound.Play();
        if (panel.Alive()) panel!.SetActive(on);
    }
}
