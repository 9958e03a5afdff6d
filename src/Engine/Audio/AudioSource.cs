namespace CityDrift.Engine;

/// <summary>
/// Plays a clip from its object. Play position, playing and paused state are kept by the engine itself (on
/// real time, sped up by the pitch), so they read the same with a sound device, without one, and headless.
/// </summary>
public sealed class AudioSource : EngineComponent, IReportable
{
    float volume = 1f, pitch = 1f, spatialBlend, dopplerLevel = 1f;
    [NotCopied] internal Voice? voice;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }
    public float Volume { get => volume; set => volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    /// <summary>Playback speed (and so the tone); clamped to -3..3.</summary>
    public float Pitch { get => pitch; set => pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, -3f, 3f); }
    /// <summary>0 plays flat (2D); 1 fades with distance and pans from the listener (3D).</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Math.Clamp(value, 0f, 1f); }
    public float DopplerLevel { get => dopplerLevel; set => dopplerLevel = Math.Clamp(value, 0f, 5f); }
    /// <summary>Full volume up to this distance; beyond it the sound fades as MinDistance / distance.</summary>
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;

    public bool IsPlaying => voice is { Playing: true, Paused: false };
    public bool IsPaused => voice is { Paused: true };

    /// <summary>Play position in seconds.</summary>
    public float Time
    {
        get => voice?.Position ?? 0f;
        set { if (voice != null && Clip != null) voice.Position = Math.Clamp(value, 0f, Clip.Length); }
    }

    public void Play()
    {
        if (Clip == null) { Log.Warning($"Audio source on '{Name}' has no clip to play"); return; }
        if (!IsActiveAndEnabled) { Log.Warning($"Audio source on '{Name}' cannot play while it is disabled or hidden"); return; }
        Audio.Stop(voice);
        voice = Audio.Start(this, Clip, oneShot: false, 1f);
    }

    public void Stop()
    {
        Audio.Stop(voice);
        voice = null;
    }

    public void Pause()
    {
        if (voice is { Playing: true }) voice.Paused = true;
    }

    public void UnPause()
    {
        if (voice is { Paused: true }) voice.Paused = false;
    }

    /// <summary>Plays a clip once over whatever the source plays, with the source's settings.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        Audio.Start(this, clip, oneShot: true, volumeScale);
    }

    private protected override void OnLive()
    {
        if (PlayOnAwake && Clip != null && voice == null) Play();
    }

    private protected override void OnStopped() => Stop();

    public void AddReportFields(IDictionary<string, object?> fields) =>
        fields["audio"] = new Dictionary<string, object?> { ["playing"] = IsPlaying, ["volume"] = volume, ["pitch"] = pitch };
}

/// <summary>Where sound is heard from: the first live listener, else the main camera.</summary>
public sealed class AudioListener : EngineComponent
{
    internal static readonly List<AudioListener> live = new();
    public static AudioListener? Current => live.Count > 0 ? live[0] : null;
    /// <summary>Master volume, 0..1.</summary>
    public static float MasterVolume { get; set; } = 1f;
    private protected override void OnLive() => live.Add(this);
    private protected override void OnStopped() => live.Remove(this);
}
