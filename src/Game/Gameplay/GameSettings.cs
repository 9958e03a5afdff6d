using CityDrift.Engine;

namespace CityDrift.Game.Gameplay;

/// <summary>
/// The player's settings, shared by the menu's and the city's settings panels: each key and its default named once,
/// and the one restore both panels run when they open or start.
/// </summary>
public static class GameSettings
{
    /// <summary>Music volume, a float 0 to 1; 0.7 until the slider moves.</summary>
    public const string VolumeKey = "Volume";
    public const float DefaultVolume = 0.7f;
    /// <summary>The graphics choice, an int; 2 until one is picked. Stored and marked only: nothing applies it.</summary>
    public const string GraphicsKey = "Graphics";
    public const int DefaultGraphics = 2;
    /// <summary>The control scheme, an int: 0 the left and right buttons, 1 the steering wheel.</summary>
    public const string ControlsKey = "Controls";
    public const int ButtonScheme = 0, WheelScheme = 1, DefaultControls = ButtonScheme;

    public static float Volume => Prefs.HasKey(VolumeKey) ? Prefs.GetFloat(VolumeKey) : DefaultVolume;
    public static int Graphics => Prefs.HasKey(GraphicsKey) ? Prefs.GetInt(GraphicsKey) : DefaultGraphics;
    public static int Controls => Prefs.HasKey(ControlsKey) ? Prefs.GetInt(ControlsKey) : DefaultControls;

    public static void StoreVolume(float volume) => Prefs.SetFloat(VolumeKey, volume);
    public static void StoreGraphics(int index) => Prefs.SetInt(GraphicsKey, index);
    public static void StoreControls(int index) => Prefs.SetInt(ControlsKey, index);

    /// <summary>
    /// Puts the stored settings on a panel: the slider takes the volume (and the music plays it as the slider holds
    /// it, after the slider's own clamping), then the graphics and control choices go through the panel's handlers.
    /// </summary>
    public static void Restore(Slider? slider, Action<float> playVolume, Action<int> changeGraphics, Action<int> changeControls)
    {
        float volume = Volume;
        if (slider.Alive())
        {
            slider!.Value = volume;
            volume = slider.Value;
        }
        playVolume(volume);
        changeGraphics(Graphics);
        changeControls(Controls);
    }
}
