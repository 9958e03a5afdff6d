using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>Development keys: reload the first scene, and slow motion. It owns the time scale while it runs.</summary>
public sealed class SceneTools : Behaviour
{
    public bool slowTimeMode;
    public float slowTime = 0.3f;
    public KeyCode hotkeyReset = KeyCode.R;
    public KeyCode hotkeyTime = KeyCode.T;

    protected override void Update()
    {
        if (KeyMap.Down(this, hotkeyReset, "reload the first scene")) SceneManager.LoadScene(0);
        if (KeyMap.Down(this, hotkeyTime, "slow time")) slowTimeMode = !slowTimeMode;
        Time.TimeScale = slowTimeMode ? slowTime : 1f;
    }
}
