using System.Collections;
using System.Globalization;
using CityDrift.Engine;

namespace CityDrift.Game.Gameplay;

/// <summary>Counts a number label up (or down) to a new value over <see cref="countDuration"/> seconds.</summary>
public sealed class Count2Target : Behaviour
{
    /// <summary>The first counter to wake; nothing reads it.</summary>
    public static Count2Target? instance;
    static Count2Target() => StaticState.Register(() => instance = null, typeof(Count2Target));

    public float countDuration = 1f;
    public Text? numberText;
    public float currentValue;
    public float targetValue;
    Routine? _C2T;

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
        numberText = GetComponent<Text>();
    }

    protected override void Start()
    {
        targetValue = CoinBalance.Coins;
        currentValue = targetValue;
    }

    public void AddValue(float value)
    {
        targetValue += value;
        Restart();
    }

    public void SetTarget(float target)
    {
        targetValue = target;
        Restart();
    }

    void Restart()
    {
        StopRoutine(_C2T);
        _C2T = StartRoutine(CountTo(targetValue));
    }

    IEnumerator CountTo(float targetValue)
    {
        // One rate per count, so every count lasts countDuration however far it goes.
        float rate = MathF.Abs(targetValue - currentValue) / countDuration;
        while (true)
        {
            if (currentValue == targetValue) yield break;
            float step = rate * Time.DeltaTime;
            float remaining = targetValue - currentValue;
            currentValue = MathF.Abs(remaining) <= step ? targetValue : currentValue + MathX.Sign(remaining) * step;
            if (numberText.Alive()) numberText!.Value = ((int)currentValue).ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
    }
}
