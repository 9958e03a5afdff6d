using System.Collections;
using CityDrift.Engine;

namespace CityDrift.Game.FrontEnd;

/// <summary>
/// The connectivity watcher: kept across scene loads, it polls reachability on real time and, on every change,
/// shows or hides its no-internet panel and stops (offline) or restarts (online) the game's clock.
/// </summary>
public class InternetChecker : Behaviour
{
    public SceneObject? noInternetPanel;
    public float checkInterval = 2f;
    /// <summary>The game starts as online.</summary>
    public bool lastInternetStatus = true;

    protected override void Start()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        StartRoutine(CheckInternetLoop());
    }

    IEnumerator CheckInternetLoop()
    {
        while (true)
        {
            bool online = Platform.Online;
            if (online != lastInternetStatus)
            {
                lastInternetStatus = online;
                FrontEndUi.Show(noInternetPanel, !online);
                Time.TimeScale = online ? 1f : 0f;
            }
            yield return new WaitRealSeconds(checkInterval);
        }
    }

    /// <summary>The no-internet panel's quit button.</summary>
    public void QuitApp() => Platform.App.Quit();
}
