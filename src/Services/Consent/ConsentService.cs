using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Services.Consent;

/// <summary>What the consent service knows about the user's consent to personalised ads.</summary>
public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

/// <summary>Where a test device pretends to be.</summary>
public enum DebugGeography { Disabled = 0, EEA = 1, NotEEA = 2 }

/// <summary>The user's answer on the form.</summary>
public enum ConsentChoice { None = 0, Consented = 1, Declined = 2 }

/// <summary>Debug settings of an update; they apply only on the listed test devices.</summary>
public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; }
    public List<string> TestDeviceHashedIds { get; set; } = new();
}

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}

public sealed class FormError(int errorCode, string message)
{
    public int ErrorCode { get; } = errorCode;
    public string Message { get; } = message;
    public override string ToString() => Message;
}

/// <summary>
/// The desktop stand-in for the user-consent service. It answers every request on the main thread at the next
/// frame. Where the device is, whether a form is offered and which step fails are settings; the form is a small
/// panel in the window with a consent and a decline button.
/// </summary>
public static class ConsentService
{
    static ConsentService() => StaticState.Register(Reset, typeof(ConsentService));

    public const string FormPath = "ConsentForm/Panel";
    public const string ConsentButtonPath = FormPath + "/Consent";
    public const string DeclineButtonPath = FormPath + "/Decline";

    /// <summary>The device is in a region where consent is required.</summary>
    public static bool InEea { get; set; }
    /// <summary>The service has a form for this app.</summary>
    public static bool FormAvailable { get; set; } = true;
    /// <summary>The hashed identifier of this device, matched against the test devices of a request.</summary>
    public static string DeviceHashedId { get; set; } = "DESKTOP-TEST-DEVICE";
    /// <summary>The service cannot tell where the device is: a successful update leaves the status unknown.</summary>
    public static bool RegionUnknown { get; set; }
    /// <summary>Set, the next updates, loads or shows fail with this message.</summary>
    public static string? FailUpdate { get; set; }
    public static string? FailLoad { get; set; }
    public static string? FailShow { get; set; }

    public static ConsentStatus Status { get; internal set; }
    public static ConsentChoice Choice { get; internal set; }
    /// <summary>A successful update found a form to offer.</summary>
    public static bool FormAvailableAfterUpdate { get; internal set; }
    public static ConsentRequestParameters? LastRequest { get; internal set; }
    public static int UpdateCount { get; internal set; }
    public static int ShowCount { get; internal set; }
    public static SceneObject? ShownForm { get; internal set; }
    internal static Action<FormError?>? onDismissed;

    public static bool FormOnScreen => ShownForm.Alive();

    /// <summary>Forgets every answer and setting (a fresh install).</summary>
    public static void Reset()
    {
        InEea = false;
        FormAvailable = true;
        RegionUnknown = false;
        DeviceHashedId = "DESKTOP-TEST-DEVICE";
        FailUpdate = FailLoad = FailShow = null;
        Status = ConsentStatus.Unknown;
        Choice = ConsentChoice.None;
        FormAvailableAfterUpdate = false;
        LastRequest = null;
        UpdateCount = ShowCount = 0;
        if (ShownForm.Alive()) SceneObject.Destroy(ShownForm);
        ShownForm = null;
        onDismissed = null;
    }

    /// <summary>What the service remembers from earlier runs: an obtained status means the user has answered already.</summary>
    public static void SetStoredStatus(ConsentStatus status)
    {
        Status = status;
        Choice = status == ConsentStatus.Obtained ? ConsentChoice.Consented : ConsentChoice.None;
    }

    internal static bool InRegion(ConsentRequestParameters request)
    {
        var debug = request.ConsentDebugSettings;
        if (debug != null && debug.TestDeviceHashedIds.Contains(DeviceHashedId))
        {
            if (debug.DebugGeography == DebugGeography.EEA) return true;
            if (debug.DebugGeography == DebugGeography.NotEEA) return false;
        }
        return InEea;
    }

    /// <summary>The user's answer, as a click on the form's buttons gives it.</summary>
    internal static void Answer(ConsentChoice choice)
    {
        if (!FormOnScreen) return;
        Choice = choice;
        Status = ConsentStatus.Obtained;
        SceneObject.Destroy(ShownForm);
        ShownForm = null;
        var done = onDismissed;
        onDismissed = null;
        done?.Invoke(null);
    }

    internal static SceneObject BuildForm()
    {
        var canvas = Canvas.Create("ConsentForm", 1000);
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var centre = new Vector2(0.5f, 0.5f);
        var panel = UI.CreateImage(canvas.Transform, "Panel", centre, Vector2.Zero, new Vector2(760, 420), new Color(0.96f, 0.96f, 0.98f, 1f));
        UI.CreateLabel(panel.Transform, "Title", "Your privacy", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(700, 60), 40f, TextAnchor.MiddleCenter, new Color(0.1f, 0.1f, 0.15f));
        UI.CreateLabel(panel.Transform, "Body", "May we and our partners use your data to show ads that suit you?",
            centre, new Vector2(0, 30), new Vector2(680, 120), 28f, TextAnchor.MiddleCenter, new Color(0.2f, 0.2f, 0.25f));
        var yes = UI.CreateButton(panel.Transform, "Consent", "Consent", new Vector2(0.5f, 0f), new Vector2(170, 70), new Vector2(280, 80), new Color(0.2f, 0.55f, 0.3f));
        yes.OnClick.AddListener(() => Answer(ConsentChoice.Consented));
        var no = UI.CreateButton(panel.Transform, "Decline", "Decline", new Vector2(0.5f, 0f), new Vector2(-170, 70), new Vector2(280, 80), new Color(0.55f, 0.25f, 0.25f));
        no.OnClick.AddListener(() => Answer(ConsentChoice.Declined));
        return canvas.SceneObject;
    }
}

/// <summary>Consent information: the update, the status and whether a form is available.</summary>
public static class ConsentInformation
{
    public static ConsentStatus ConsentStatus => ConsentService.Status;

    public static bool IsConsentFormAvailable() => ConsentService.FormAvailableAfterUpdate;

    /// <summary>Asks the service for the user's consent state; the callback gets an error or none.</summary>
    public static void Update(ConsentRequestParameters request, Action<FormError?> onConsentInfoUpdated)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onConsentInfoUpdated);
        ConsentService.LastRequest = request;
        ConsentService.UpdateCount++;
        MainThread.Post(() =>
        {
            if (!Platform.Online) { onConsentInfoUpdated(new FormError(2, "Network error: the consent information could not be updated.")); return; }
            if (ConsentService.FailUpdate is { } fail) { onConsentInfoUpdated(new FormError(1, fail)); return; }
            if (request.TagForUnderAgeOfConsent)
            {
                // Under the age of consent nobody is asked.
                ConsentService.Status = ConsentStatus.NotRequired;
                ConsentService.FormAvailableAfterUpdate = false;
            }
            else if (ConsentService.RegionUnknown)
            {
                ConsentService.Status = ConsentStatus.Unknown;
                ConsentService.FormAvailableAfterUpdate = ConsentService.FormAvailable;
            }
            else
            {
                ConsentService.Status = !ConsentService.InRegion(request) ? ConsentStatus.NotRequired
                    : ConsentService.Choice != ConsentChoice.None ? ConsentStatus.Obtained : ConsentStatus.Required;
                ConsentService.FormAvailableAfterUpdate = ConsentService.FormAvailable;
            }
            onConsentInfoUpdated(null);
        });
    }
}

/// <summary>A consent form, loaded from the service and shown in the window.</summary>
public sealed class ConsentForm
{
    ConsentForm() { }

    public static void Load(Action<ConsentForm?, FormError?> onLoad)
    {
        ArgumentNullException.ThrowIfNull(onLoad);
        MainThread.Post(() =>
        {
            if (!ConsentService.FormAvailableAfterUpdate) onLoad(null, new FormError(3, "No consent form is available."));
            else if (ConsentService.FailLoad is { } fail) onLoad(null, new FormError(4, fail));
            else onLoad(new ConsentForm(), null);
        });
    }

    /// <summary>Shows the form; the callback runs when the user has answered it.</summary>
    public void Show(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        if (ConsentService.FailShow is { } fail) { MainThread.Post(() => onDismissed(new FormError(5, fail))); return; }
        if (ConsentService.FormOnScreen) { MainThread.Post(() => onDismissed(new FormError(6, "A consent form is already on screen."))); return; }
        ConsentService.ShowCount++;
        ConsentService.onDismissed = onDismissed;
        ConsentService.ShownForm = ConsentService.BuildForm();
    }
}
