using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Gameplay;

/// <summary>The coin pickup's HUD effect: coin images fly to the counter, and 10 coins are credited a second later.</summary>
public sealed class CoinsManager : Behaviour
{
    /// <summary>The coin effect of the scene; the last one to wake wins.</summary>
    public static CoinsManager? Instance { get; private set; }
    static CoinsManager() => StaticState.Register(() => Instance = null, typeof(CoinsManager));

    public SceneObject? coinsPrefab;
    public Transform? coinParent;
    public Transform? coinStart;
    public Transform? coinEnd;
    public AudioSource? TextSound;
    public AudioSource? PickSound;
    public float moveDuration;
    public Ease moveEase;
    /// <summary>How many images fly; the credit is always 10.</summary>
    public int coinAmount;
    public float coinPerDelay;
    public float totalDelay;

    protected override void Awake() => Instance = this;

    public void OnGetButtonClicked()
    {
        if (PickSound.Alive()) PickSound!.Play();
        coinPerDelay = totalDelay / coinAmount;
        for (int i = 0; i < coinAmount; i++) ShowCoin(coinPerDelay * i);
        Invoke(nameof(UpdateScore), 1f);
    }

    public void ShowCoin(float delay)
    {
        if (!coinsPrefab.Alive() || !coinStart.Alive() || !coinEnd.Alive()) return;
        var coin = SceneObject.Instantiate(coinsPrefab!, coinParent);
        float x = Rand.Range(-100f, 100f);
        float y = Rand.Range(-100f, 100f);
        coin.Transform.Position = coinStart!.Position + new Vector3(x, y, 0f);
        coin.Transform.LocalScale = Vector3.One;
        // The end point is where the counter is now.
        Tween.Move(coin.Transform, coinEnd!.Position, moveDuration)
             .SetEase(moveEase)
             .SetDelay(delay)
             .OnComplete(() => SceneObject.Destroy(coin));
    }

    public void UpdateScore()
    {
        if (TextSound.Alive()) TextSound!.Play();
        GameManager.Instance?.AddScore(10);
    }
}
