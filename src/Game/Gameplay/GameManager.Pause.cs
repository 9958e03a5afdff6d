using System.Collections;
using CityDrift.Engine;

namespace CityDrift.Game;

// Pause, resume, restart, home and the loading wait between scenes or after a mission result.
public sealed partial class GameManager
{
    public void Pause() { }
    public void Resume() { }
    public void Restart() { }
    public void Home() { }

    IEnumerator LoadingWait(int index)
    {
        yield break;
    }
}
