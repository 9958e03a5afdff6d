/*
 * Holds decoded sound in memory, copied from an array by Create, computed by Generate or read from
 * WAV bytes by ParseWav. All three end in the private constructor, which checks nothing: Create
 * and ParseWav test channels and rate beforehand, and Generate makes mono clips. Sample count and
 * length are worked out from the array.
 */
namespace CityDrift.Engine;

/// <summary>Sound samples in memory: floats in -1..1, channels interleaved.</summary>
public sealed class AudioClip
{
    readonly float[] samples;

    public string Name { get; }
    public int Channels { get; }
    public int Frequency { get; }
    /// <summary>Samples per channel.</summary>
    public int SampleCount => samples.Length / Channels;
    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleCount / Frequency;

    /// <summary>
    /// Keeps the array it is given, so callers pass one that nobody else will change; Create clones
    /// for this reason.
    /// </summary>
    AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name; this.samples = samples; Channels = channels; Frequency = frequency;
    }

    /// <summary>A clip from samples (interleaved when stereo). The samples are copied.</summary>
    public static AudioClip Create(string name, float[] samples, int channels = 1, int frequency = 44100)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be above 0");
        // Stereo needs an even count: 3 samples are refused. An empty array passes and gives a
        // clip of length 0.
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count must be a whole number of frames");
        return new AudioClip(name, (float[])samples.Clone(), channels, frequency);
    }

    /// <summary>Makes a clip from a function of time in seconds.</summary>
    public static AudioClip Generate(string name, float seconds, Func<float, float> sample, int frequency = 44100)
    {
        // At least one sample, even for 0 seconds; 0.5 seconds at 44100 gives 22050.
        int n = Math.Max(1, (int)(seconds * frequency));
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(sample((float)i / frequency), -1f, 1f);
        return new AudioClip(name, s, 1, frequency);
    }

    internal ReadOnlySpan<float> Samples => samples;

    internal static AudioClip? ParseWav(string name, byte[] d)
    {
        if (d.Length < 12 || d[0] != 'R' || d[1] != 'I' || d[2] != 'F' || d[3] != 'F' || d[8] != 'W' || d[9] != 'A' || d[10] != 'V' || d[11] != 'E')
            return null;
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= d.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(d, pos, 4);
            int size = BitConverter.ToInt32(d, pos + 4);
            int body = pos + 8;
            // A truncated file keeps what is there: with body at 44 of 1000 bytes, a stated size
            // of 5000 becomes 956.
            if (size < 0 || body + size > d.Length) size = d.Length - body;
            if (id == "fmt " && size >= 16)
            {
                format = BitConverter.ToUInt16(d, body);
                channels = BitConverter.ToUInt16(d, body + 2);
                rate = BitConverter.ToInt32(d, body + 4);
                bits = BitConverter.ToUInt16(d, body + 14);
                // 0xFFFE marks the extensible header, where the real format code starts at offset
                // 24.
                if (format == 0xFFFE && size >= 26) format = BitConverter.ToUInt16(d, body + 24);
            }
            else if (id == "data")
            {
                // The "fmt " chunk must come before the data; otherwise channels is still 0 and
                // the result is null.
                if (channels is < 1 or > 2 || rate <= 0) return null;
                int bytes = bits / 8;
                if (bytes == 0 || (format != 1 && format != 3)) return null;
                // Drops a partial last frame: 10 bytes of 16-bit stereo give 5, then 2 frames, so
                // 4 samples.
                int n = size / bytes / channels * channels;
                var s = new float[n];
                for (int i = 0; i < n; i++)
                {
                    int o = body + i * bytes;
                    // Integers are divided by their full scale, so 16-bit -32768 becomes -1. 8-bit
                    // samples are unsigned with silence at 128; the sbyte cast carries the sign of
                    // 24-bit ones.
                    s[i] = (format, bits) switch
                    {
                        (3, 32) => BitConverter.ToSingle(d, o),
                        (1, 8) => (d[o] - 128) / 128f,
                        (1, 16) => BitConverter.ToInt16(d, o) / 32768f,
                        (1, 24) => ((d[o] | (d[o + 1] << 8) | ((sbyte)d[o + 2] << 16))) / 8388608f,
                        (1, 32) => BitConverter.ToInt32(d, o) / 2147483648f,
                        _ => float.NaN,
                    };
                    // NaN marks an unsupported pair of format and bits; a NaN stored in float data
                    // also rejects the clip.
                    if (float.IsNaN(s[i])) return null;
                }
                return n == 0 ? null : new AudioClip(name, s, channels, rate);
            }
            // Chunks are padded to even sizes: 5 bytes at 20 put the next chunk at 26.
            pos = body + size + (size & 1);
        }
        return null;
    }
}
