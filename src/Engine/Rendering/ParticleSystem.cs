using System.Numerics;

namespace CityDrift.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position, Velocity;
    public float Size, Rotation, Lifetime, RemainingLifetime;
    public Color Color;
    public uint Seed;
}

/// <summary>What <see cref="ParticleSystem.Emit(EmitParams, int)"/> sets on each new particle; unset fields take the system's start values.</summary>
public struct EmitParams
{
    public Vector3? Position, Velocity;
    public float? Size, Rotation, Lifetime;
    public Color? Color;
    public uint? Seed;
}

/// <summary>
/// Billboard particles in world space. Playing, it emits <see cref="EmissionRate"/> a second from its
/// transform; paused, particles freeze where they are; stopped, emission ends and the live particles fade out
/// (or are cleared). <see cref="Emit(EmitParams, int)"/> adds single particles whatever the state.
/// </summary>
public sealed class ParticleSystem : EngineComponent
{
    [NotCopied] List<Particle>? particles;
    [NotCopied] float emitCarry;
    [NotCopied] bool playing, paused;
    [NotCopied] uint seedCounter;

    public bool PlayOnAwake { get; set; }
    public float EmissionRate { get; set; } = 10f;
    public float StartLifetime { get; set; } = 2f;
    public float StartSpeed { get; set; } = 2f;
    public float StartSize { get; set; } = 0.5f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Metres per second squared added to every particle (negative y falls).</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Spread of the emission direction around the transform's up axis, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Size multiplier reached at the end of a particle's life.</summary>
    public float EndSizeScale { get; set; } = 1f;
    /// <summary>Particles fade to transparent over their life.</summary>
    public bool FadeOut { get; set; } = true;
    /// <summary>Share of a particle's life over which it fades in from transparent, so a puff does not pop up.</summary>
    public float FadeIn { get; set; }
    /// <summary>
    /// Share of its size a particle is drawn above its point: a puff born on the ground grows up out of it instead
    /// of being cut off flat where the road passes through it.
    /// </summary>
    public float RiseWithSize { get; set; }
    /// <summary>The billboard each particle is drawn with; none draws a round dot with a crisp edge.</summary>
    public Sprite? Sprite { get; set; }

    static Sprite? softPuff;

    /// <summary>A round puff whose alpha falls smoothly from the middle to nothing at the rim: no edge to see.</summary>
    public static Sprite SoftPuff => softPuff ??= Sprite.Generate("SoftPuff", 64, 64, (x, y) =>
    {
        float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
        float t = MathX.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
        return Color.White.WithAlpha(t * t * (3f - 2f * t));
    });

    List<Particle> List => particles ??= new();

    public bool IsPlaying => playing && !paused;
    public bool IsPaused => paused;
    public int ParticleCount => particles?.Count ?? 0;
    public IReadOnlyList<Particle> Particles => List;

    public void Play() { playing = true; paused = false; }
    public void Pause() { if (playing || ParticleCount > 0) paused = true; }

    public void Stop(bool clear = false)
    {
        playing = false;
        paused = false;
        if (clear) Clear();
    }

    public void Clear() => particles?.Clear();

    /// <summary>Emits particles with the system's start values from its transform.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Add(default);
    }

    public void Emit(EmitParams p, int count = 1)
    {
        for (int i = 0; i < count; i++) Add(p);
    }

    void Add(EmitParams p)
    {
        if (List.Count >= MaxParticles) List.RemoveAt(0);
        uint seed = p.Seed ?? unchecked(++seedCounter * 2654435761u + (uint)GetHashCode());
        var rng = new Random((int)seed);
        float life = p.Lifetime ?? StartLifetime;
        List.Add(new Particle
        {
            Position = p.Position ?? Transform.Position,
            Velocity = p.Velocity ?? RandomDirection(rng) * StartSpeed,
            Size = p.Size ?? StartSize,
            Rotation = p.Rotation ?? 0f,
            Lifetime = life,
            RemainingLifetime = life,
            Color = p.Color ?? StartColor,
            Seed = seed,
        });
    }

    Vector3 RandomDirection(Random rng)
    {
        float cone = ConeAngle * MathF.PI / 180f;
        float a = (float)rng.NextDouble() * MathF.Tau, c = MathF.Cos(cone * (float)rng.NextDouble());
        float s = MathF.Sqrt(1f - c * c);
        return Transform.TransformDirection(new Vector3(MathF.Cos(a) * s, c, MathF.Sin(a) * s));
    }

    internal void Simulate(float dt)
    {
        if (paused || dt <= 0f) return;
        if (particles != null)
        {
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(particles);
            for (int i = 0; i < span.Length; i++)
            {
                ref var q = ref span[i];
                q.Velocity += Gravity * dt;
                q.Position += q.Velocity * dt;
                q.RemainingLifetime -= dt;
            }
            particles.RemoveAll(q => q.RemainingLifetime <= 0f);
        }
        if (!playing) return;
        emitCarry += EmissionRate * dt;
        int n = (int)emitCarry;
        emitCarry -= n;
        Emit(n);
    }

    /// <summary>The particle's colour and size now, after fading and growing over its life.</summary>
    public (Color color, float size) Look(in Particle q)
    {
        float age = q.Lifetime > 0 ? 1f - q.RemainingLifetime / q.Lifetime : 1f;
        var c = q.Color;
        if (FadeOut) c.A *= 1f - age;
        if (FadeIn > 0f) c.A *= MathX.Clamp01(age / FadeIn);
        // Fast at first, then slower: a puff billows out and settles.
        float grow = 1f - (1f - age) * (1f - age);
        return (c, q.Size * (1f + (EndSizeScale - 1f) * grow));
    }

    /// <summary>Where a particle of this drawn size is drawn.</summary>
    public Vector3 DrawnAt(in Particle q, float size) => q.Position + new Vector3(0f, size * RiseWithSize, 0f);

    private protected override void OnLive()
    {
        Scene3D.particles.Add(this);
        if (PlayOnAwake && !playing) Play();
    }

    private protected override void OnStopped() => Scene3D.particles.Remove(this);

    static readonly List<ParticleSystem> simulating = new();

    internal static void UpdateAll(float dt)
    {
        // A reused copy: a system can come or go in its step; a fresh array each frame is garbage.
        simulating.Clear();
        simulating.AddRange(Scene3D.particles);
        foreach (var p in simulating) p.Simulate(dt);
        simulating.Clear();
    }
}

/// <summary>Named parameters that a procedural pose reads (walk speed, grounded, crouch...).</summary>
public sealed class Animator : Component
{
    Dictionary<string, float> floats = new(StringComparer.Ordinal);
    Dictionary<string, bool> bools = new(StringComparer.Ordinal);

    public bool Enabled { get; set; } = true;
    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    protected internal override void OnCloned(Component source)
    {
        // The copy starts from the template's values but keeps its own dictionaries.
        var src = (Animator)source;
        floats = new Dictionary<string, float>(src.floats, StringComparer.Ordinal);
        bools = new Dictionary<string, bool>(src.bools, StringComparer.Ordinal);
    }
}
