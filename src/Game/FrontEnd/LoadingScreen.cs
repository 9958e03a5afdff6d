using System.Collections;
using System.Globalization;
using CityDrift.Engine;

namespace CityDrift.Game.FrontEnd;

/// <summary>
/// A loading panel's animation: each time the panel is shown the image steps through the sprites, 2 seconds each,
/// and the label shows the image's fill as a whole percentage, rounded up.
/// </summary>
public class LoadingScreen : Behaviour
{
    public Text? LoadingText;
    public Image? LoadingImg;
    public Sprite[] LoadingSprite = Array.Empty<Sprite>();
    public int load = 15;

    protected override void OnEnable() => StartRoutine(Wait());

    // The cycle belongs to the panel on screen: a hidden one stops, and the next show starts from the first sprite.
    protected override void OnDisable() => StopAllRoutines();

    IEnumerator Wait()
    {
        foreach (var sprite in LoadingSprite)
        {
            if (LoadingImg.Alive()) LoadingImg!.Sprite = sprite;
            yield return new WaitSeconds(2f);
        }
    }

    protected override void Update()
    {
        if (!LoadingImg.Alive()) return;
        FrontEndUi.SetText(LoadingText, MathX.CeilToInt(LoadingImg!.FillAmount * 100f).ToString(CultureInfo.InvariantCulture) + "%");
    }
}
