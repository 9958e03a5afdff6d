using System.Text.Json;
using CityDrift.Engine;
using CityDrift.Services.Ads;
using CityDrift.Services.AnalyticsService;
using CityDrift.Services.Consent;
using CityDrift.Services.Push;

namespace CityDrift.Services;

/// <summary>A settings key or value the stand-ins cannot take; the message names the key and the reason.</summary>
public sealed class StandInSettingsException(string message) : Exception(message);

/// <summary>A push message the messaging stand-in sends at a moment of the host's clock.</summary>
public sealed record PlannedPush(double At, string From, string Body);

/// <summary>
/// How this run's stand-ins behave: the ad, consent, analytics and push services and the device. Every setting
/// has a key ("ads.units.rewarded.fill"); a settings file gives any of them, nested or dotted, and a script
/// changes one during the run. Left out, each keeps the stand-in's usual behaviour.
/// </summary>
public static class StandIns
{
    static StandIns() => StaticState.Register(Reset, typeof(StandIns));

    static readonly object Gate = new();
    static readonly List<PlannedPush> pushes = new();
    static int pushesSent;
    static ServiceThread? worker;

    /// <summary>Answers come on the host's stepped clock (headless runs), not in real time.</summary>
    public static bool Stepped { get; private set; }
    /// <summary>The run was set up here: the boot scene's ad service takes <see cref="Ads"/>.</summary>
    public static bool Configured { get; private set; }
    /// <summary>The ad service's settings for this run, read at each request.</summary>
    public static LocalAdSettings Ads { get; private set; } = new();
    /// <summary>The push token the messaging stand-in hands out; a fresh one when unset.</summary>
    public static string? PushToken { get; set; }
    public static IReadOnlyList<string> PushesDelivered { get { lock (Gate) return pushes.Take(pushesSent).Select(p => p.From).ToArray(); } }
    public static LinkRecorder? Links { get; private set; }
    public static DeviceApp? Device { get; private set; }

    /// <summary>
    /// Sets the run up: stepped clock when headless, links recorded (and headless not opened), then the settings
    /// file if one is given. A bad file throws and changes nothing.
    /// </summary>
    public static void Configure(string? path, bool headless)
    {
        var settings = path == null ? new List<(string, JsonElement)>() : ReadFile(path);
        var apply = settings.Select(s => Parse(s.Item1, s.Item2)).ToList();
        Stepped = headless;
        Configured = true;
        Ads = new LocalAdSettings();
        lock (Gate) { pushes.Clear(); pushesSent = 0; }
        Links = new LinkRecorder(headless ? null : Platform.Links is LinkRecorder r ? r.Inner : Platform.Links);
        Platform.Links = Links;
        Device = new DeviceApp(Platform.App is DeviceApp d ? d.Inner : Platform.App);
        Platform.App = Device;
        StandInClock.Register();
        foreach (var a in apply) a();
    }

    /// <summary>Back to the state of a process that set nothing up (tests).</summary>
    public static void Reset()
    {
        Stepped = Configured = false;
        Ads = new LocalAdSettings();
        PushToken = null;
        lock (Gate) { pushes.Clear(); pushesSent = 0; }
        if (Links != null && ReferenceEquals(Platform.Links, Links) && Links.Inner != null) Platform.Links = Links.Inner;
        if (Device != null && ReferenceEquals(Platform.App, Device)) Platform.App = Device.Inner;
        Links = null;
        Device = null;
    }

    /// <summary>The thread the analytics and push stand-ins answer on.</summary>
    internal static ServiceThread Worker
    {
        get
        {
            lock (Gate) return worker != null && worker.Stepped == Stepped ? worker : worker = new ServiceThread("Stand-in services", Stepped);
        }
    }

    /// <summary>Start of a frame: the planned push messages whose moment has come are sent.</summary>
    internal static void BeginFrame()
    {
        double now = Time.RealtimeSinceStartup + 1e-5;
        while (true)
        {
            PlannedPush p;
            lock (Gate)
            {
                if (pushesSent >= pushes.Count || pushes[pushesSent].At > now) return;
                p = pushes[pushesSent++];
            }
            PushMessaging.Deliver(p.From, p.Body);
        }
    }

    // --- Settings files ----------------------------------------------------------------------------------

    static List<(string, JsonElement)> ReadFile(string path)
    {
        string text;
        // A settings file is small; a device or a huge file is refused rather than read until memory runs out.
        try { text = Script.ReadRegularFile(path, Script.MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StandInSettingsException($"cannot read {path}: {e.Message}");
        }
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            root = doc.RootElement.Clone();
        }
        catch (JsonException e) { throw new StandInSettingsException($"not valid JSON: {e.Message}"); }
        if (root.ValueKind != JsonValueKind.Object) throw new StandInSettingsException("expected a JSON object of settings");
        var list = new List<(string, JsonElement)>();
        Flatten("", root, list);
        return list;
    }

    // Objects open into dotted keys until a key that takes a whole value.
    static void Flatten(string prefix, JsonElement e, List<(string, JsonElement)> into)
    {
        if (e.ValueKind == JsonValueKind.Object && (prefix.Length == 0 || !IsKey(prefix)))
        {
            foreach (var p in e.EnumerateObject()) Flatten(prefix.Length == 0 ? p.Name : prefix + "." + p.Name, p.Value, into);
        }
        else into.Add((prefix, e));
    }

    /// <summary>Checks a script's value text for a key: null when it would be taken, else the reason.</summary>
    public static string? Check(string key, string valueText)
    {
        try { Parse(key, ValueOf(valueText)); return null; }
        catch (StandInSettingsException e) { return e.Message; }
    }

    /// <summary>Sets one key from a script's value text: JSON, or else the text itself as a string.</summary>
    public static void Set(string key, string valueText) => Parse(key, ValueOf(valueText))();

    static JsonElement ValueOf(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.Clone();
        }
        catch (JsonException) { return JsonSerializer.SerializeToElement(text); }
    }

    // --- Keys ----------------------------------------------------------------------------------------------

    delegate Action Setter(JsonElement v);

    static readonly Dictionary<string, Setter> keys = new(StringComparer.Ordinal)
    {
        ["ads.fill"] = v => { var f = Fill(v); return () => Ads.Fill = f; },
        ["ads.loadDelay"] = v => { var s = Seconds(v); return () => Ads.LoadDelay = s; },
        ["ads.initDelay"] = v => { var s = Seconds(v); return () => Ads.InitDelay = s; },
        ["ads.showFails"] = v => { var b = Bool(v); return () => Ads.FailShows = b; },
        ["ads.closeAfter"] = v => { var s = Seconds(v); return () => Ads.CloseAfter = s; },
        ["ads.bannerRefresh"] = v => { var s = Seconds(v); return () => Ads.BannerRefreshSeconds = (float)s; },
        ["ads.reward.seconds"] = v => { var s = Seconds(v); return () => Ads.RewardSeconds = (float)s; },
        ["ads.reward.amount"] = v => { var a = Seconds(v); return () => Ads.Reward = Ads.Reward with { Amount = a }; },
        ["ads.reward.type"] = v => { var t = Text(v); return () => Ads.Reward = Ads.Reward with { Type = t }; },
        ["ads.reward.outcome"] = v =>
        {
            var o = Choice(v, ("earned", RewardedOutcome.Earned), ("closedEarly", RewardedOutcome.ClosedEarly));
            return () => Ads.RewardedOutcome = o;
        },
        ["consent.region"] = v =>
        {
            var r = Choice(v, ("other", 0), ("eea", 1), ("unknown", 2));
            return () => { ConsentService.InEea = r == 1; ConsentService.RegionUnknown = r == 2; };
        },
        ["consent.status"] = v =>
        {
            var s = Choice(v, ("unknown", ConsentStatus.Unknown), ("notRequired", ConsentStatus.NotRequired),
                ("required", ConsentStatus.Required), ("obtained", ConsentStatus.Obtained));
            return () => ConsentService.SetStoredStatus(s);
        },
        ["consent.formAvailable"] = v => { var b = Bool(v); return () => ConsentService.FormAvailable = b; },
        ["consent.updateError"] = v => { var m = TextOrNull(v); return () => ConsentService.FailUpdate = m; },
        ["consent.loadError"] = v => { var m = TextOrNull(v); return () => ConsentService.FailLoad = m; },
        ["consent.showError"] = v => { var m = TextOrNull(v); return () => ConsentService.FailShow = m; },
        ["analytics.dependency"] = v =>
        {
            var d = Choice(v, Enum.GetValues<DependencyStatus>().Select(x => (x.ToString(), x)).ToArray());
            return () => AnalyticsApp.CheckResult = d;
        },
        ["analytics.failToStart"] = v => { var b = Bool(v); return () => AnalyticsApp.FailToStartCheck = b; },
        ["analytics.checkDelay"] = v => { var s = Seconds(v); return () => AnalyticsApp.CheckDelay = TimeSpan.FromSeconds(s); },
        ["push.token"] = v => { var t = Text(v); return () => PushToken = t; },
        ["push.messages"] = v => { var list = Pushes(v); return () => { lock (Gate) { pushes.RemoveRange(pushesSent, pushes.Count - pushesSent); pushes.AddRange(list); } }; },
        ["device.memoryMB"] = v => { var mb = PositiveInt(v); return () => { if (Device != null) Device.SystemMemoryOverrideMB = mb; }; },
    };

    static readonly Dictionary<string, Func<JsonElement, Action<AdUnitSettings>>> unitKeys = new(StringComparer.Ordinal)
    {
        ["fill"] = v => { var f = Fill(v); return u => u.Fill = f; },
        ["loadDelay"] = v => { var s = Seconds(v); return u => u.LoadDelay = s; },
        ["errorCode"] = v => { var c = Int(v); return u => u.ErrorCode = c; },
        ["errorMessage"] = v => { var m = Text(v); return u => u.ErrorMessage = m; },
        ["showFails"] = v => { var b = Bool(v); return u => u.ShowFails = b; },
        ["refresh"] = v => { var f = Fill(v); return u => u.Refresh = f; },
        ["closeAfter"] = v => { var s = Seconds(v); return u => u.CloseAfter = s; },
    };

    const string UnitsPrefix = "ads.units.", AdaptersPrefix = "ads.adapters.";

    /// <summary>Every key a settings file or script takes, for messages and the README.</summary>
    public static IEnumerable<string> KnownKeys => keys.Keys
        .Concat(unitKeys.Keys.Select(k => UnitsPrefix + "UNIT." + k))
        .Append(AdaptersPrefix + "CLASSNAME");

    static bool IsKey(string key)
    {
        if (keys.ContainsKey(key)) return true;
        if (key.StartsWith(AdaptersPrefix, StringComparison.Ordinal)) return key.Length > AdaptersPrefix.Length;
        if (!key.StartsWith(UnitsPrefix, StringComparison.Ordinal)) return false;
        int dot = key.LastIndexOf('.');
        return dot > UnitsPrefix.Length && unitKeys.ContainsKey(key[(dot + 1)..]);
    }

    /// <summary>The change one key asks for, ready to apply; throws naming the key and the reason.</summary>
    static Action Parse(string key, JsonElement value)
    {
        try
        {
            if (keys.TryGetValue(key, out var setter)) return setter(value);
            if (key.StartsWith(AdaptersPrefix, StringComparison.Ordinal) && key.Length > AdaptersPrefix.Length)
            {
                var (state, description) = Adapter(value);
                var name = key[AdaptersPrefix.Length..];
                return () => Ads.SetAdapter(name, state, description);
            }
            if (key.StartsWith(UnitsPrefix, StringComparison.Ordinal))
            {
                int dot = key.LastIndexOf('.');
                var unit = dot > UnitsPrefix.Length ? key[UnitsPrefix.Length..dot] : "";
                var field = dot > UnitsPrefix.Length ? key[(dot + 1)..] : "";
                if (!unitKeys.TryGetValue(field, out var unitSetter))
                    throw new StandInSettingsException($"unknown key '{Script.Quote(key)}' (a unit takes {string.Join(", ", unitKeys.Keys)})");
                if (!LocalAdSettings.UnitNames.Contains(unit))
                    throw new StandInSettingsException($"unknown ad unit '{Script.Quote(unit)}' in '{Script.Quote(key)}' (known: {string.Join(", ", LocalAdSettings.UnitNames)})");
                var set = unitSetter(value);
                return () => set(Ads.Unit(unit));
            }
        }
        catch (BadValue e) { throw new StandInSettingsException($"{Script.Quote(key)}: {e.Message}"); }
        throw new StandInSettingsException($"unknown key '{Script.Quote(key)}' (known: {string.Join(", ", KnownKeys)})");
    }

    // --- Values ----------------------------------------------------------------------------------------

    sealed class BadValue(string message) : Exception(message);

    static string Shown(JsonElement v) => v.ValueKind == JsonValueKind.String ? "'" + Script.Quote(v.GetString()!) + "'" : Script.Quote(v.GetRawText());

    static double Seconds(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && d >= 0 && double.IsFinite(d) && d < 1e6
            ? d : throw new BadValue($"takes a number of 0 or more, not {Shown(v)}");

    static int Int(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new BadValue($"takes a whole number, not {Shown(v)}");

    static int PositiveInt(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && i > 0 ? i : throw new BadValue($"takes a whole number above 0, not {Shown(v)}");

    static bool Bool(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new BadValue($"takes true or false, not {Shown(v)}"),
    };

    static string Text(JsonElement v) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new BadValue($"takes a text, not {Shown(v)}");

    static string? TextOrNull(JsonElement v) => v.ValueKind == JsonValueKind.Null ? null
        : v.ValueKind == JsonValueKind.String ? v.GetString() : throw new BadValue($"takes a message or null, not {Shown(v)}");

    static T Choice<T>(JsonElement v, params (string name, T value)[] choices)
    {
        if (v.ValueKind == JsonValueKind.String)
            foreach (var (name, value) in choices)
                if (string.Equals(name, v.GetString(), StringComparison.OrdinalIgnoreCase)) return value;
        var names = choices.Select(c => c.name).ToArray();
        throw new BadValue($"takes {string.Join(", ", names[..^1])} or {names[^1]}, not {Shown(v)}");
    }

    static AdFill Fill(JsonElement v) =>
        Choice(v, ("fill", AdFill.Fill), ("nofill", AdFill.NoFill), ("error", AdFill.Error), ("empty", AdFill.Empty));

    static AdapterState State(JsonElement v) => Choice(v, ("ready", AdapterState.Ready), ("notReady", AdapterState.NotReady));

    // "ready", "notReady", or {"state": ..., "description": ...}.
    static (AdapterState, string) Adapter(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = State(v);
            return (s, s == AdapterState.Ready ? "Ready" : "Timeout");
        }
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("state", out var state))
            throw new BadValue($"takes ready, notReady or {{\"state\": ..., \"description\": ...}}, not {Shown(v)}");
        var st = State(state);
        foreach (var p in v.EnumerateObject())
            if (p.Name is not ("state" or "description")) throw new BadValue($"unknown field '{Script.Quote(p.Name)}' (an adapter takes state and description)");
        var description = v.TryGetProperty("description", out var d) ? Text(d) : st == AdapterState.Ready ? "Ready" : "Timeout";
        return (st, description);
    }

    // [{"at": SECONDS, "from": TEXT, "body": TEXT}, ...], sent in time order.
    static List<PlannedPush> Pushes(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new BadValue($"takes a list of {{\"at\", \"from\", \"body\"}}, not {Shown(v)}");
        var list = new List<PlannedPush>();
        foreach (var m in v.EnumerateArray())
        {
            if (m.ValueKind != JsonValueKind.Object || !m.TryGetProperty("at", out var at) || !m.TryGetProperty("from", out var from))
                throw new BadValue($"each message needs \"at\" and \"from\", not {Shown(m)}");
            foreach (var p in m.EnumerateObject())
                if (p.Name is not ("at" or "from" or "body")) throw new BadValue($"unknown field '{Script.Quote(p.Name)}' (a message takes at, from and body)");
            list.Add(new PlannedPush(Seconds(at), Text(from), m.TryGetProperty("body", out var body) ? Text(body) : ""));
        }
        return list.OrderBy(p => p.At).ToList();
    }

    // --- The report ------------------------------------------------------------------------------------

    static Dictionary<string, object?> At(AdRequestRecord r) => new()
    {
        ["frame"] = r.Frame, ["time"] = r.Time, ["gameTime"] = r.GameTime, ["format"] = r.Format, ["unit"] = r.AdUnitId,
    };

    /// <summary>What the stand-ins have seen and show: the "services" section of the run report.</summary>
    public static Dictionary<string, object?> Describe()
    {
        var ads = AdServices.Current as LocalAdService;
        var banners = ads?.Banners.OfType<LocalBannerView>().Where(b => b.OnScreen)
            .Select(b => (object?)new Dictionary<string, object?> { ["unit"] = b.AdUnitId, ["size"] = b.Size.ToString(), ["position"] = b.Position.ToString() })
            .ToList() ?? new List<object?>();
        var showing = ads?.showing;
        return new Dictionary<string, object?>
        {
            ["clock"] = Stepped ? "stepped" : "real",
            ["initializations"] = ads?.InitializationLog.Select(r => (object?)At(r)).ToList() ?? new List<object?>(),
            ["requests"] = ads?.RequestLog.Select(r => (object?)At(r)).ToList() ?? new List<object?>(),
            ["onScreen"] = new Dictionary<string, object?>
            {
                ["banners"] = banners,
                ["fullScreen"] = showing == null ? null : new Dictionary<string, object?> { ["kind"] = showing.Kind, ["unit"] = showing.AdUnitId },
            },
            ["privacyCalls"] = ads?.PrivacyCalls.ToList() ?? new List<string>(),
            ["consent"] = new Dictionary<string, object?>
            {
                ["status"] = ConsentService.Status.ToString(),
                ["choice"] = ConsentService.Choice.ToString(),
                ["formAvailable"] = ConsentService.FormAvailableAfterUpdate,
                ["formOnScreen"] = ConsentService.FormOnScreen,
                ["updates"] = ConsentService.UpdateCount,
                ["shows"] = ConsentService.ShowCount,
            },
            ["analytics"] = new Dictionary<string, object?> { ["collection"] = AnalyticsApp.CollectionEnabled },
            ["pushMessages"] = PushesDelivered.ToList(),
            ["links"] = Links?.Opened.ToList() ?? new List<string>(),
            ["device"] = new Dictionary<string, object?> { ["memoryMB"] = Platform.App.SystemMemoryMB },
        };
    }
}

/// <summary>
/// Keeps every link the game opens, for the report. With no opener behind it (headless runs) links are only
/// recorded, as if the browser had taken them; nothing is started on the machine.
/// </summary>
public sealed class LinkRecorder(ILinkOpener? inner) : ILinkOpener
{
    readonly List<string> opened = new();

    public ILinkOpener? Inner { get; } = inner;
    public IReadOnlyList<string> Opened { get { lock (opened) return opened.ToArray(); } }

    public bool OpenUrl(string url)
    {
        if (Inner != null)
        {
            bool ok = Inner.OpenUrl(url);
            if (ok) lock (opened) opened.Add(url);
            return ok;
        }
        if (!LinkRules.IsAllowed(url, out var reason))
        {
            Log.Warning($"Refused to open link: {reason}");
            return false;
        }
        lock (opened) opened.Add(url);
        return true;
    }
}

/// <summary>The device as the stand-ins set it: the real one, with its memory size replaced when a setting gives one.</summary>
public sealed class DeviceApp(IAppService inner) : IAppService
{
    public IAppService Inner { get; } = inner;
    public int? SystemMemoryOverrideMB { get; set; }
    public string Identifier => Inner.Identifier;
    public int SystemMemoryMB => SystemMemoryOverrideMB ?? Inner.SystemMemoryMB;
    public void Quit() => Inner.Quit();
}
