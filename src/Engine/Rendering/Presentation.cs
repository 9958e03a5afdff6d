namespace CityDrift.Engine;

/// <summary>The presentation layer's moments in the frame; called by the input system.</summary>
internal static class Presentation
{
    static readonly List<SteeringWheel> wheels = new();

    /// <summary>After input is read: UI pointers, bound keys and typing.</summary>
    internal static void BeginFrame() => EventSystem.BeginFrame();

    /// <summary>After the per-frame callbacks: tweens move, wheels swing back, particles and sounds advance.</summary>
    internal static void AfterUpdate()
    {
        float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
        // A reused copy: a wheel can go in its tick; a fresh array each frame is garbage.
        wheels.Clear();
        wheels.AddRange(SteeringWheel.live);
        foreach (var w in wheels) w.Tick(udt);
        wheels.Clear();
        Tweens.Update(dt);
        ParticleSystem.UpdateAll(dt);
    }

    internal static void EndUpdate()
    {
        Audio.Update(Time.UnscaledDeltaTime);
        DebugDraw.Update(Time.DeltaTime);
    }

    internal static void SceneUnloading()
    {
        UI.Reset();
        EventSystem.Reset();
    }

    internal static void Reset()
    {
        Scene3D.Reset();
        Canvas.ResetAll();
        SteeringWheel.live.Clear();
        OnScreenKeys.Clear();
        UI.Reset();
        EventSystem.Reset();
        Tweens.Reset();
        Audio.Reset();
        DebugDraw.Reset();
        Gui.Reset();
    }
}
