using CityDrift.Engine;

namespace CityDrift.Game.Gameplay;

/// <summary>A hold button: pressed from pointer down until pointer up, even if the finger slides off meanwhile.</summary>
public sealed class ButtonPressed : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool Ispressed;

    public void OnPointerDown(PointerEventData e) => Ispressed = true;

    public void OnPointerUp(PointerEventData e) => Ispressed = false;
}
