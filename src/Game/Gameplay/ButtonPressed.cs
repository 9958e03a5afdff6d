using CityDrift.Engine;

namespace CityDrift.Game.Gameplay;

/// <summary>
/// A hold button: pressed from pointer down until pointer up, even if the finger slides off meanwhile. Its state
/// is read (<see cref="Ispressed"/>) or told: listeners hear true on the press and false on the release.
/// </summary>
public sealed class ButtonPressed : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool Ispressed;
    public UIEvent<bool> OnHold = new();

    public void OnPointerDown(PointerEventData e)
    {
        Ispressed = true;
        OnHold.Invoke(true);
    }

    public void OnPointerUp(PointerEventData e)
    {
        Ispressed = false;
        OnHold.Invoke(false);
    }
}
