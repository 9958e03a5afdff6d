using System.Numerics;

namespace CityDrift.Engine;

/// <summary>One playing sound: a source's clip, or a one-shot.</summary>
public sealed class Voice
{
    internal Voice(AudioClip clip, AudioSource? source, bool oneShot, float volumeScale, Vector3 point)
    {
        Clip = clip; Source = source; OneShot = oneShot; VolumeScale = volumeScale; Point = point;
    }

    public AudioClip Clip { get; }
    public AudioSource? Source { get; }
    public bool OneShot { get; }
    public float VolumeScale { get; }
    internal Vector3 Point;
    internal Vector3 LastPosition;
    internal bool HasLast;

    public float Position { get; internal set; }
    public bool Playing { get; internal set; } = true;
    public bool Paused { get; internal set; }
    /// <summary>What the device should do now: gain 0..1, pan -1 (left)..1 (right), speed.</summary>
    public float Gain { get; internal set; }
    public float Pan { get; internal set; }
    public float Speed { get; internal set; } = 1f;
    /// <summary>Bumped whenever the voice starts over (a loop wrapped): the device restarts its sound.</summary>
    public int Restarts { get; internal set; }
    /// <summary>The device's own handle for this voice.</summary>
    public object? DeviceHandle { get; set; }
}

/// <summary>A sound device: it mirrors the engine's voices. Absent headless (nothing is heard).</summary>
public interface IAudioOutput
{
    /// <summary>Called every frame for each voice, and once more with Playing false when it ends.</summary>
    void Sync(Voice voice);
}

/// <summary>The mixer: voices, their play positions, distance fading, pan and Doppler shift.</summary>
public static class Audio
{
    static readonly List<Voice> voices = new();
    static readonly List<Voice> updating = new();
    static Vector3 lastListener;
    static bool hasListener;
    const float SpeedOfSound = 343f;

    /// <summary>Most one-shot voices at once; the oldest stops when another starts.</summary>
    public static int MaxOneShotVoices { get; set; } = 16;

    public static IAudioOutput? Output { get; set; }

    public static IReadOnlyList<Voice> Voices => voices;

    internal static Voice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (oneShot) CapOneShots();
        var v = new Voice(clip, source, oneShot, volumeScale, default);
        Mix(v, 0f);
        voices.Add(v);
        Output?.Sync(v);
        return v;
    }

    static void CapOneShots()
    {
        int n = voices.Count(v => v.OneShot);
        while (n-- >= Math.Max(1, MaxOneShotVoices))
        {
            var oldest = voices.First(v => v.OneShot);
            Stop(oldest);
        }
    }

    internal static void Stop(Voice? v)
    {
        if (v == null || !voices.Remove(v)) return;
        v.Playing = false;
        Output?.Sync(v);
    }

    /// <summary>Advances play positions on real time and works out what each voice sounds like.</summary>
    internal static void Update(float dt)
    {
        ListenerPose(out var lp, out _);
        var listenerVel = hasListener && dt > 0 ? (lp - lastListener) / dt : Vector3.Zero;
        // A reused copy: a voice can stop (and leave the list) in the loop; a fresh array each frame is garbage.
        updating.Clear();
        updating.AddRange(voices);
        foreach (var v in updating)
        {
            var src = v.Source;
            if (src != null && !src.IsAlive) { Stop(v); continue; }
            if (!v.Paused)
            {
                v.Position += dt * MathF.Abs(src?.Pitch ?? 1f);
                if (v.Position >= v.Clip.Length)
                {
                    if (!v.OneShot && src != null && src.Loop && v.Clip.Length > 0)
                    {
                        v.Position %= v.Clip.Length;
                        v.Restarts++;
                    }
                    else
                    {
                        Stop(v);
                        if (src != null && src.voice == v) src.voice = null;
                        continue;
                    }
                }
            }
            Mix(v, dt, listenerVel);
            Output?.Sync(v);
        }
        updating.Clear();
        lastListener = lp;
        hasListener = true;
    }

    static void ListenerPose(out Vector3 position, out Vector3 right)
    {
        Transform? t = AudioListener.Current?.Transform ?? Camera.Main?.Transform;
        position = t?.Position ?? Vector3.Zero;
        right = t?.Right ?? Vector3.UnitX;
    }

    static void Mix(Voice v, float dt, Vector3 listenerVel = default)
    {
        var src = v.Source;
        float blend = src?.SpatialBlend ?? 1f;
        float gain = (src?.Volume ?? 1f) * v.VolumeScale * AudioListener.MasterVolume;
        if (src?.Mute == true) gain = 0f;
        float pan = 0f, speed = src?.Pitch ?? 1f;
        var pos = src?.IsAlive == true ? src.Transform.Position : v.Point;
        if (blend > 0f)
        {
            ListenerPose(out var lp, out var right);
            var d = pos - lp;
            float dist = d.Length();
            float min = MathF.Max(0.01f, src?.MinDistance ?? 1f), max = src?.MaxDistance ?? 500f;
            float atten = dist <= min ? 1f : dist >= max ? 0f : min / dist;
            gain *= 1f + (atten - 1f) * blend;
            if (dist > 1e-4f) pan = Vector3.Dot(d / dist, right) * blend;
            float level = src?.DopplerLevel ?? 1f;
            if (level > 0f && dt > 0f && v.HasLast && dist > 1e-4f)
            {
                var dir = d / dist; // listener to source
                float vs = Vector3.Dot((pos - v.LastPosition) / dt, -dir); // source toward listener
                float vl = Vector3.Dot(listenerVel, dir); // listener toward source
                float f = (SpeedOfSound + vl) / MathF.Max(1f, SpeedOfSound - vs);
                speed *= Math.Clamp(1f + (f - 1f) * level * blend, 0.5f, 2f);
            }
        }
        v.LastPosition = pos;
        v.HasLast = true;
        v.Gain = Math.Clamp(gain, 0f, 1f);
        v.Pan = Math.Clamp(pan, -1f, 1f);
        v.Speed = speed;
    }

    /// <summary>Every voice silent this frame, where it stands; the next update gives them their gains back.</summary>
    internal static void Hush()
    {
        foreach (var v in voices.ToArray())
        {
            v.Gain = 0f;
            Output?.Sync(v);
        }
    }

    internal static void Reset()
    {
        foreach (var v in voices.ToArray()) Stop(v);
        voices.Clear();
        hasListener = false;
        AudioListener.live.Clear();
        AudioListener.MasterVolume = 1f;
        MaxOneShotVoices = 16;
    }
}
