using System.Collections;
using CityDrift.Engine;

namespace CityDrift.Game.FrontEnd;

/// <summary>
/// The boot scene's splash: marks the launch, steps its label through the loading texts, asks for the app-open ad
/// after 7 seconds and then loads the menu. Every wait is scaled, so all of it stands still while offline.
/// </summary>
public class SplashScreen : Behaviour
{
    public const string MenuScene = "MainMenu";
    public const float AppOpenDelay = 7f, StepSeconds = 1.5f;

    public static readonly string[] Texts =
    {
        "Loading Data..", "Loading Data.....", "Loading Drifting Cars..", "Loading Drifting Cars.....",
        "Loading Essential Assets..", "Loading Essential Assets.....", "Processing All Data..", "Processing All Data.....",
        "Processing Complete",
    };

    public Text? loading;

    protected override void Start()
    {
        Prefs.SetInt(MenuManager.OnTimeKey, 0);
        Invoke(nameof(SowOpenApp), AppOpenDelay);
        StartRoutine(Wait());
    }

    /// <summary>Delayed call: the app-open ad, when there is a manager to ask.</summary>
    public void SowOpenApp() => FrontEndUi.Ads?.ShowAppOpenAd();

    IEnumerator Wait()
    {
        for (int i = 0; i < Texts.Length; i++)
        {
            FrontEndUi.SetText(loading, Texts[i]);
            if (i == Texts.Length - 1 && loading.Alive()) loading!.Color = new Color(0f, 1f, 0f, 1f);
            yield return new WaitSeconds(StepSeconds);
        }
        SceneManager.LoadScene(MenuScene);
    }
}
