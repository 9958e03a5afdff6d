using System.Numerics;

namespace CityDrift.Engine;

/// <summary>The one random source of the game. Seeded, a headless run repeats exactly.</summary>
public static class Rand
{
    static System.Random rng = new(Environment.TickCount);

    public static int CurrentSeed { get; private set; }

    public static void Seed(int seed)
    {
        CurrentSeed = seed;
        rng = new System.Random(seed);
    }

    /// <summary>As a process starts: unseeded, from the clock.</summary>
    internal static void Reset()
    {
        CurrentSeed = 0;
        rng = new System.Random(Environment.TickCount);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)(rng.Next(0, 16777217) / 16777216.0);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max); min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float l = v.Length();
                if (l > 1e-4f) return v / l;
            }
        }
    }

}
