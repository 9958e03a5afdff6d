using CityDrift.Engine;

namespace CityDrift.Services.InSceneAds;

/// <summary>
/// The desktop stand-in for the in-scene advertising service: it is started once with the camera that renders
/// the scene and then runs for the rest of the process.
/// </summary>
public static class InSceneAdService
{
    static InSceneAdService() => StaticState.Register(Reset, typeof(InSceneAdService));

    public static Camera? RenderCamera { get; private set; }
    public static bool Running { get; private set; }

    public static void SetMainCamera(Camera? camera) => RenderCamera = camera;

    /// <summary>Starts the service; a second start leaves it running with the camera set last.</summary>
    public static void Init()
    {
        if (Running) return;
        Running = true;
        if (RenderCamera == null) Log.Warning("In-scene ads started without a camera");
    }

    public static void Reset()
    {
        RenderCamera = null;
        Running = false;
    }
}
