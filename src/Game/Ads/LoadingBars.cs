using CityDrift.Engine;

namespace CityDrift.Game.Ads;

/// <summary>A bar that fills once over <see cref="Loading_Time"/> seconds and then switches its object off.</summary>
public abstract class AdLoadingBar : Behaviour
{
    protected bool check;
    float fill;
    public Image? Bar;
    public float Loading_Time = 8f;

    protected void Restart()
    {
        check = false;
        SetFill(0f);
    }

    /// <summary>Fills by <paramref name="seconds"/>; true on the step that completes the bar.</summary>
    protected bool Advance(float seconds)
    {
        if (check) return false;
        // A time of zero or less fills at once rather than never.
        if (fill < 1f) SetFill(Loading_Time > 0f ? fill + seconds / Loading_Time : 1f);
        return fill >= 1f;
    }

    protected void Finish()
    {
        SceneObject.SetActive(false);
        check = true;
    }

    void SetFill(float value)
    {
        fill = MathF.Min(1f, value);
        if (Bar != null) Bar.FillAmount = fill;
    }
}

/// <summary>
/// The short loading screen before an app-open ad on resume. It restores time, fills in real time and asks for
/// the ad when full.
/// </summary>
public class AppOpen_Loading : AdLoadingBar
{
    public static AppOpen_Loading? ins;
    static AppOpen_Loading() => StaticState.Register(() => ins = null, typeof(AppOpen_Loading));

    protected override void OnEnable()
    {
        ins = this;
        Restart();
        Loading_Time = 1f;
        Time.TimeScale = 1f;
        var m = AdManagerRef.Manager;
        if (m != null && (m.appopenLoaded || !Platform.Online)) Loading_Time = 0.5f;
    }

    protected override void Update()
    {
        if (!Advance(Time.UnscaledDeltaTime)) return;
        var m = AdManagerRef.Manager;
        if (m != null && m.appopenLoaded) m.ShowAppOpenAd();
        Finish();
    }
}

/// <summary>A bar that runs while a rewarded video loads: half a second when one is ready, else eight.</summary>
public abstract class RewardVideoBar<TSelf> : AdLoadingBar where TSelf : RewardVideoBar<TSelf>
{
    /// <summary>The bar of this kind enabled last.</summary>
    public static TSelf? ins;
    static RewardVideoBar() => StaticState.Register(() => ins = null, typeof(RewardVideoBar<TSelf>));

    /// <summary>The manager's loading screen that this kind of bar switches on.</summary>
    protected abstract SceneObject? LoadingScreen(AdmobAdsManager manager);

    protected override void OnEnable()
    {
        ins = (TSelf)this;
        Restart();
        var m = AdManagerRef.Manager;
        if (m == null) return;
        bool ready = m.IsRewardedAdReady();
        LoadingScreen(m)?.SetActive(true);
        if (!ready) m.LoadRewardedVideo();
        Loading_Time = ready ? 0.5f : 8f;
    }

    // Scaled time: the bar stands still while the game is paused.
    protected override void LateUpdate()
    {
        if (Advance(Time.DeltaTime)) Finish();
    }

    public void GiveReward() => Log.Info("Reward is given");
}

/// <summary>Switches on the first rewarded loading screen; a freshly loaded video shortens it.</summary>
public class Reward_Video_Loading : RewardVideoBar<Reward_Video_Loading>
{
    protected override SceneObject? LoadingScreen(AdmobAdsManager manager) => manager.RewardLoading;

    protected override void OnEnable()
    {
        AdmobAdsManager.ShortenRewardLoadingBar = ShortenLast;
        base.OnEnable();
    }

    /// <summary>A video has just loaded: the bar enabled last, on or off, runs out in half a second.</summary>
    static bool ShortenLast()
    {
        if (!ins.Alive()) return false;
        ins!.Loading_Time = 0.5f;
        return true;
    }
}

/// <summary>Switches on the second rewarded loading screen; always runs its full time.</summary>
public class Reward_Video_Loading1 : RewardVideoBar<Reward_Video_Loading1>
{
    protected override SceneObject? LoadingScreen(AdmobAdsManager manager) => manager.RewardLoading1;
}
