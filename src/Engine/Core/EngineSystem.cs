namespace CityDrift.Engine;

/// <summary>
/// A part of the engine that runs at fixed moments of the frame beside the behaviours (input, physics, tweens,
/// audio). Systems are registered once and live for the whole run.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Start of the frame, before the main-thread queue and the first-frame calls.</summary>
    void BeginFrame() { }
    /// <summary>In place of the whole frame while the game is in the background (see <see cref="Runtime.Foreground"/>).</summary>
    void BackgroundFrame() { }
    /// <summary>Inside each physics step, after the behaviours' physics-step callbacks.</summary>
    void FixedStep(float dt) { }
    /// <summary>After the per-frame callbacks, routines and delayed calls; before the after-frame callbacks.</summary>
    void AfterUpdate() { }
    /// <summary>After the after-frame callbacks, before drawing.</summary>
    void EndUpdate() { }
    /// <summary>The active scene is about to be unloaded.</summary>
    void SceneUnloading() { }
    /// <summary>A new scene has been built and woken.</summary>
    void SceneLoaded(Scene scene) { }
    /// <summary>The whole engine is being reset (tests).</summary>
    void Reset() { }
}
