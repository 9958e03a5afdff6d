/*
 * Animates a transform's world position or local scale over time along an easing curve. Tween.Move
 * and Tween.Scale put a new tween in the shared list of Tweens, and nothing moves until
 * Tweens.Update passes it a time step. Step uses up the delay and turns the elapsed time into a
 * fraction, Easing.Evaluate bends that fraction, and Apply writes the blended vector to the
 * transform. Step returns false when the tween is over, which is what takes it off the list; Kill
 * only marks it, so it stays listed until the next Update.
 */
using System.Numerics;

namespace CityDrift.Engine;

/// <summary>The standard easing curves.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// A transform moving (or scaling) to a target over a duration, on scaled time, after an optional delay.
/// It starts from wherever the transform is when the delay ends. The completion callback runs once, after
/// the last step; a tween whose transform is destroyed is killed without it.
/// </summary>
public sealed class Tween
{
    internal readonly Transform target;
    readonly Vector3 to;
    readonly bool scale;
    readonly float duration;
    Vector3 from;
    /// <summary>
    /// The delay counts down to zero, while elapsed counts only the time after it.
    /// </summary>
    float elapsed, delay;
    bool started;
    Action? onComplete;

    public Ease EaseType { get; private set; } = Ease.OutQuad;
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    internal Tween(Transform target, Vector3 to, float duration, bool scale)
    {
        this.target = target; this.to = to; this.duration = MathF.Max(0f, duration); this.scale = scale;
    }

    /// <summary>Moves the transform's world position to <paramref name="to"/>.</summary>
    public static Tween Move(Transform target, Vector3 to, float duration) => Tweens.Add(new Tween(target, to, duration, false));

    /// <summary>Scales the transform's local scale to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform target, Vector3 to, float duration) => Tweens.Add(new Tween(target, to, duration, true));

    public Tween SetEase(Ease ease) { EaseType = ease; return this; }
    /// <summary>
    /// Called on a tween already moving, this pauses it; it then resumes from the same elapsed time
    /// and starting vector.
    /// </summary>
    public Tween SetDelay(float seconds) { delay = MathF.Max(0f, seconds); return this; }
    /// <summary>
    /// Holds one callback: a second call replaces the first.
    /// </summary>
    public Tween OnComplete(Action action) { onComplete = action; return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and runs the callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        // With a destroyed target the jump and the callback are both skipped, and the tween just
        // becomes inactive.
        if (complete && target.IsAlive) { Apply(1f); Finish(); }
        IsActive = false;
    }

    void Apply(float t)
    {
        // Kill(true) during the delay gets here before Step has captured a start, so it is
        // captured here too.
        if (!started) { from = scale ? target.LocalScale : target.Position; started = true; }
        // Vector3.Lerp does not clamp, so curves that leave 0..1 carry the transform past its
        // ends: OutBack at 0.5 gives about 1.088.
        var v = Vector3.Lerp(from, to, Easing.Evaluate(EaseType, t));
        if (scale) target.LocalScale = v;
        else target.Position = v;
    }

    void Finish()
    {
        IsComplete = true;
        // Cleared before the callback runs, so a Kill made inside it returns at once and cannot
        // finish the tween twice.
        IsActive = false;
        if (onComplete == null) return;
        // An exception is logged here rather than thrown on, so the other tweens of the same
        // Update still get their step.
        try { onComplete(); }
        catch (Exception e) { Log.Exception(e, "Tween completion"); }
    }

    /// <summary>Advances; false once the tween is over.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return false;
        if (!target.IsAlive) { IsActive = false; return false; }
        if (delay > 0f)
        {
            delay -= dt;
            if (delay > 0f) return true;
            // The time left over from the delay goes into the movement: a delay of 0.5 with a step
            // of 0.6 leaves -0.1, so the tween advances 0.1 in this same step.
            dt = -delay;
            delay = 0f;
        }
        if (!started) { from = scale ? target.LocalScale : target.Position; started = true; }
        elapsed += dt;
        // A zero duration would divide by zero; it counts as finished on the first step after the
        // delay.
        float t = duration <= 0f ? 1f : MathF.Min(1f, elapsed / duration);
        Apply(t);
        if (t >= 1f) { Finish(); return false; }
        return true;
    }
}

internal static class Tweens
{
    /// <summary>
    /// Stepped in the order added, so when two tweens drive the same property of one transform, the
    /// later one's write stands.
    /// </summary>
    static readonly List<Tween> active = new();

    internal static Tween Add(Tween t) { active.Add(t); return t; }

    internal static void Update(float dt)
    {
        if (active.Count == 0) return;
        // Steps over a copy, because a completion callback may add tweens and change the list; one
        // added that way gets its first step in the next Update.
        foreach (var t in active.ToArray())
            if (!t.Step(dt)) active.Remove(t);
    }

    internal static int Count => active.Count;
    internal static void Reset() => active.Clear();
}

/// <summary>Easing curves: time 0..1 in, progress out (0 at 0, 1 at 1).</summary>
public static class Easing
{
    public static float Evaluate(Ease e, float t)
    {
        // The circular curves need this range: beyond 1 their square roots would take a negative
        // number and give NaN.
        t = Math.Clamp(t, 0f, 1f);
        const float c1 = 1.70158f, c2 = c1 * 1.525f, c3 = c1 + 1f, c4 = 2f * MathF.PI / 3f, c5 = 2f * MathF.PI / 4.5f;
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The in-out curves join two halves at 0.5, where both give 0.5; here 2 × 0.25 on one
            // side and 1 - 1/2 on the other.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - MathF.Pow(1f - t, 4f);
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f;
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return 1f - MathF.Pow(1f - t, 5f);
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 5f) / 2f;
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            // The power only nears its limit: without the test, t = 1 would give 1 - 2^-10, about
            // 0.999, and the tween would stop short of its target.
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t == 0f ? 0f : t == 1f ? 1f : t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f;
            case Ease.InBack: return c3 * t * t * t - c1 * t * t;
            case Ease.OutBack: return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
            case Ease.InOutBack:
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((c2 + 1f) * 2f * t - c2) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
            case Ease.InElastic: return t == 0f ? 0f : t == 1f ? 1f : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * c4);
            // One swing of the sine takes 0.3 of the duration, and the shrinking power damps it.
            // At t = 1 the formula alone would give about 1.0005, hence the exact end value.
            case Ease.OutElastic: return t == 0f ? 0f : t == 1f ? 1f : MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * c4) + 1f;
            case Ease.InOutElastic:
                return t == 0f ? 0f : t == 1f ? 1f : t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
            // The out curve turned around in both time and progress: at 0.5 it gives 1 - 0.765625
            // = 0.234375.
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas of the same steepness, each shifted to its own low point and raised so that
    /// neighbours meet at 1. At t = 0.5 the second applies: t becomes about -0.045, and 0.015625 +
    /// 0.75 = 0.765625.
    /// </summary>
    static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
