using CityDrift.Engine;

namespace CityDrift.Game.FrontEnd;

/// <summary>A loading bar's animation: while shown, its fill runs from 0 to 1 over the given scaled time.</summary>
public sealed class FillOverTime : Behaviour
{
    public Image? image;
    public float seconds = 9f;
    float elapsed;

    protected override void OnEnable()
    {
        elapsed = 0f;
        if (image.Alive()) image!.FillAmount = 0f;
    }

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        if (image.Alive()) image!.FillAmount = seconds > 0f ? elapsed / seconds : 1f;
    }
}
