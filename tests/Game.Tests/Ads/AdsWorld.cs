using CityDrift.Engine;
using CityDrift.Services.Ads;
using CityDrift.Game.Ads;
using CityDrift.Game.Scenes;
using static CityDrift.Game.Tests.TestHost;
using Xunit;

namespace CityDrift.Game.Tests.Ads;

/// <summary>
/// The real ad manager over the local advertising service in an otherwise empty scene, run headless. Loads
/// answer on the service thread; <see cref="Settle"/> steps frames until every answer has been handed over.
/// </summary>
sealed class AdsWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly LocalAdService Service;
    public readonly AdmobAdsManager Manager;
    public readonly TestNetwork Network;
    public readonly int MainThreadId = Environment.CurrentManagedThreadId;

    AdsWorld(string scene, bool online, Action<LocalAdSettings>? settings, Action<AdmobAdsManager>? configure)
    {
        ResetProcess(scene);
        Network = (TestNetwork)Platform.Network;
        Online = online;
        Service = new LocalAdService(new LocalAdSettings { BannerRefreshSeconds = 0f, LoadDelayMs = 5 });
        settings?.Invoke(Service.Settings);
        AdServices.Current = Service;
        // Woken after the scene data is in, as a scene load does it.
        var o = new SceneObject("AdmobAdsManager");
        o.SetActive(false);
        Manager = o.AddComponent<AdmobAdsManager>();
        Manager.AndroidAdmob_ID = AdsSceneParts.LiveIds();
        Manager.TestAdmob_ID = AdsSceneParts.TestIds();
        configure?.Invoke(Manager);
        o.SetActive(true);
    }

    /// <summary>Builds the world; with <paramref name="settle"/> the manager starts and its first loads are answered.</summary>
    public static AdsWorld Start(string scene = "MainMenu", bool online = true, Action<LocalAdSettings>? settings = null,
        Action<AdmobAdsManager>? configure = null, bool settle = true)
    {
        var w = new AdsWorld(scene, online, settings, configure);
        if (settle) w.Settle();
        return w;
    }

    public bool Online
    {
        set => SetOnline(value);
    }

    public void Frame() => RunFrame(Dt);

    /// <summary>Frames until the service has answered and nothing posted to the main thread is left.</summary>
    public void Settle()
    {
        for (int i = 0; i < 50; i++)
        {
            Frame();
            Assert.True(Service.WaitIdle(), "the ad service did not answer");
            if (MainThread.Pending == 0 || Runtime.InBackground) return; // behind an ad, posted actions wait for its close
        }
        Assert.Fail("posted actions kept coming");
    }

    /// <summary>Host seconds of frames, with the service answering as they pass.</summary>
    public void Step(float seconds) => RunRealtime(seconds, Dt, 1e-5f, () => Service.WaitIdle());

    public int RequestsOf(string format) => Service.Requests.Count(r => r.StartsWith(format + " ", StringComparison.Ordinal));

    public static string? TextAt(string path) => SceneObject.FindByPath(path)?.GetComponent<Text>()?.Value;
    public static bool FullScreenCardUp => SceneObject.FindByPath("AdOverlay/FullScreen") is { ActiveInHierarchy: true };

    public void Dispose()
    {
        AdServices.Current = null;
        Service.Dispose();
        AdmobAdsManager.ResetProcessState();
        Time.TimeScale = 1f;
    }
}
