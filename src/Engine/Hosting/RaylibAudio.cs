/*
 * Mirrors each engine voice onto a raylib sound alias. Sync compares a voice with the Handle kept
 * in its DeviceHandle, then starts, restarts, pauses or frees the alias to match. SoundOf loads a
 * clip's samples on first use and keeps them until Dispose. With no device ready, Sync and Dispose
 * return at once.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CityDrift.Engine;

/// <summary>
/// Plays the engine's voices through the sound device. One sound per clip, one alias of it per voice, so
/// each voice has its own volume, pitch and pan. Without a device the engine's voices go on silently.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    readonly bool ready;

    /// <summary>
    /// What the device was last told for one voice, so Sync can act on differences alone.
    /// </summary>
    sealed class Handle
    {
        public Sound Alias;
        public bool Paused;
        public int Restarts;
    }

    public RaylibAudio()
    {
        RL.InitAudioDevice();
        ready = RL.IsAudioDeviceReady();
        if (!ready) Log.Warning("No sound device: the game runs silent");
    }

    public bool Ready => ready;

    Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        var samples = clip.Samples.ToArray();
        // Pinned just for the load: raylib copies the samples into its own buffer.
        fixed (float* p = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount, // frames, despite the name
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            s = RL.LoadSoundFromWave(wave);
        }
        sounds[clip] = s;
        return s;
    }

    public void Sync(Voice v)
    {
        if (!ready) return;
        var h = v.DeviceHandle as Handle;
        if (!v.Playing)
        {
            if (h != null)
            {
                RL.StopSound(h.Alias);
                RL.UnloadSoundAlias(h.Alias);
                v.DeviceHandle = null;
            }
            return;
        }
        if (h == null)
        {
            // Taking the current restart count keeps the check below from starting a new alias
            // twice.
            h = new Handle { Alias = RL.LoadSoundAlias(SoundOf(v.Clip)), Restarts = v.Restarts };
            v.DeviceHandle = h;
            // Set before playing, so the sound does not start with default volume, pitch and pan.
            Apply(v, h);
            RL.PlaySound(h.Alias);
        }
        Apply(v, h);
        if (v.Restarts != h.Restarts)
        {
            h.Restarts = v.Restarts;
            RL.PlaySound(h.Alias);
        }
        if (v.Paused && !h.Paused) { RL.PauseSound(h.Alias); h.Paused = true; }
        else if (!v.Paused && h.Paused) { RL.ResumeSound(h.Alias); h.Paused = false; }
    }

    static void Apply(Voice v, Handle h)
    {
        RL.SetSoundVolume(h.Alias, v.Gain);
        // Keeps the pitch above zero: speed 0 becomes 0.01, and -2 plays forwards at 2.
        RL.SetSoundPitch(h.Alias, MathF.Max(0.01f, MathF.Abs(v.Speed)));
        // Raylib's pan: 0.5 is the centre.
        RL.SetSoundPan(h.Alias, 0.5f - v.Pan * 0.5f);
    }

    public void Dispose()
    {
        if (!ready) return;
        // Aliases share their sound's sample data, so they are unloaded before the sounds.
        foreach (var v in Audio.Voices) if (v.DeviceHandle is Handle h) { RL.UnloadSoundAlias(h.Alias); v.DeviceHandle = null; }
        foreach (var s in sounds.Values) RL.UnloadSound(s);
        sounds.Clear();
        RL.CloseAudioDevice();
    }
}
