using System.Collections;
using CityDrift.Engine;

namespace CityDrift.Game.Gameplay;

// Pause, resume, restart, home and the loading wait between scenes or after a mission result.
public sealed partial class GameManager
{
    public void Pause()
    {
        Play_Button_Sound();
        Time.TimeScale = 0f;
        Show(Pause_Panel, true);
    }

    public void Resume()
    {
        Play_Button_Sound();
        Time.TimeScale = 1f;
        Ads?.SowInterstial();
        Show(Pause_Panel, false);
        GameAnalytics.Event("Resume_Button");
    }

    /// <summary>Reloads the scene after the loading wait; the load replaces everything, so nothing else is undone.</summary>
    public void Restart()
    {
        Play_Button_Sound();
        Time.TimeScale = 1f;
        StartRoutine(LoadingWait(0));
        GameAnalytics.Event("Restart_Game");
    }

    public void Home()
    {
        Play_Button_Sound();
        Time.TimeScale = 1f;
        StartRoutine(LoadingWait(1));
        GameAnalytics.Event("Back_To_Home_form_gameplay");
    }

    /// <summary>Target 0 reloads "NewDrift", 1 loads "MainMenu", 2 only hides the panel again.</summary>
    IEnumerator LoadingWait(int index)
    {
        Show(Loading_Panel, true);
        Ads?.Banner_Interstitial_AD();
        yield return new WaitSeconds(9f);
        switch (index)
        {
            case 2: Show(Loading_Panel, false); break;
            // A refused load (the scene is not built in) leaves play going on, so the panel must not stay.
            case 1: if (!SceneManager.LoadScene("MainMenu")) Show(Loading_Panel, false); break;
            case 0: if (!SceneManager.LoadScene("NewDrift")) Show(Loading_Panel, false); break;
        }
    }
}
