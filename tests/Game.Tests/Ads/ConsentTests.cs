/*
 * Runs the consent flow by two routes, the GDPRScript component and
 * AdmobAdsManager.CheckGDPRConsentObtained, and also calls ConsentInformation.Update directly for
 * the region and age rules. A test sets ConsentService's static switches first, then starts the
 * flow, steps frames so that its callbacks can run, and reads back the status, the choice, the
 * counters and the form in the scene. The counters are compared with absolute numbers, such as one
 * update, so they hold only when a test starts from zero.
 */
using CityDrift.Engine;
using CityDrift.Services.Consent;
using CityDrift.Game.Ads;
using Xunit;

namespace CityDrift.Game.Tests.Ads;

public class ConsentTests : AdsUiTest
{
    public ConsentTests() : base("Boot") { }

    /// <summary>
    /// Searches by path on each read, so it turns null once the form has left the scene; a
    /// reference kept from before the click could not show that.
    /// </summary>
    static SceneObject? Form => SceneObject.FindByPath(ConsentService.FormPath);

    [Fact]
    public void In_the_region_the_form_shows_and_the_answer_is_kept_so_it_does_not_come_back()
    {
        ConsentService.InEea = true;
        new SceneObject("Consent").AddComponent<GDPRScript>();
        Frames(3);
        var request = ConsentService.LastRequest!;
        // The component sends neither an age tag nor debug settings, so the Required status below
        // comes from InEea alone.
        Assert.False(request.TagForUnderAgeOfConsent);
        Assert.Null(request.ConsentDebugSettings);
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
        Assert.True(Active(Form));

        Assert.True(UI.Click(ConsentService.ConsentButtonPath));
        Frames(3);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.Equal(ConsentChoice.Consented, ConsentService.Choice);
        Assert.Null(Form); // reloaded after the answer, not shown again
        Assert.Equal(1, ConsentService.ShowCount);

        // The next launch's flow finds the answer.
        new SceneObject("Consent2").AddComponent<GDPRScript>();
        // A second component on a new object meets the kept status: it stays Obtained, and
        // ShowCount stays 1 instead of reaching 2.
        Frames(3);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.Equal(1, ConsentService.ShowCount);
    }

    /// <summary>
    /// Differs from consenting only in the recorded choice; the form must be gone here too, so a
    /// refusal is not answered by asking again.
    /// </summary>
    [Fact]
    public void Declining_also_ends_the_flow()
    {
        ConsentService.InEea = true;
        new SceneObject("Consent").AddComponent<GDPRScript>();
        Frames(3);
        Assert.True(UI.Click(ConsentService.DeclineButtonPath));
        Frames(3);
        Assert.Equal(ConsentChoice.Declined, ConsentService.Choice);
        Assert.Null(Form);
    }

    /// <summary>
    /// Each row stops the flow at a different step. A null errorLine means a silent stop: the whole
    /// captured log must then be empty.
    /// </summary>
    [Theory]
    [InlineData("offline", "Error: Network error: the consent information could not be updated.")]
    [InlineData("update fails", "Error: no fill")]
    [InlineData("load fails", "Error: no fill")]
    [InlineData("show fails", "Error: no fill")]
    [InlineData("no form", null)]
    [InlineData("not required", null)]
    public void The_flow_stops_without_a_form(string how, string? errorLine)
    {
        // All rows but "not required" are inside the region, so the stop is due to the row's own
        // cause and not to the region.
        ConsentService.InEea = how != "not required";
        if (how == "offline") Online = false;
        if (how == "update fails") ConsentService.FailUpdate = "no fill";
        if (how == "load fails") ConsentService.FailLoad = "no fill";
        if (how == "show fails") ConsentService.FailShow = "no fill";
        if (how == "no form") ConsentService.FormAvailable = false;
        using var log = Log.Capture();
        new SceneObject("Consent").AddComponent<GDPRScript>();
        // Runs longer than the three frames a successful flow is given above, so a repeated update
        // would show up in UpdateCount.
        Frames(5);
        Assert.Null(Form);
        Assert.Equal(errorLine == null ? Array.Empty<string>() : new[] { errorLine }, log.Lines);
        Assert.Equal(1, ConsentService.UpdateCount); // nothing retries
    }

    /// <summary>
    /// Row one: really outside, debug says EEA, device listed, so Required. Row two: the same but
    /// unlisted, so the real region counts and the result is NotRequired. Row three: really inside,
    /// debug says NotEEA, listed, so NotRequired.
    /// </summary>
    [Theory]
    [InlineData(DebugGeography.EEA, true, ConsentStatus.Required)]
    [InlineData(DebugGeography.EEA, false, ConsentStatus.NotRequired)]
    [InlineData(DebugGeography.NotEEA, true, ConsentStatus.NotRequired)]
    public void Debug_geography_applies_only_on_a_listed_test_device(DebugGeography geography, bool listed, ConsentStatus expected)
    {
        // The real region is set opposite to the debug geography; if they agreed, the status could
        // not tell which of them was used.
        ConsentService.InEea = geography == DebugGeography.NotEEA;
        var debug = new ConsentDebugSettings { DebugGeography = geography };
        if (listed) debug.TestDeviceHashedIds.Add(ConsentService.DeviceHashedId);
        // Starts as a non-null error, so the null check below passes only if the callback ran and
        // reported no error.
        FormError? error = new(0, "not called");
        ConsentInformation.Update(new ConsentRequestParameters { ConsentDebugSettings = debug }, e => error = e);
        Frames(1);
        Assert.Null(error);
        Assert.Equal(expected, ConsentInformation.ConsentStatus);
    }

    /// <summary>
    /// InEea is true, which leads to Required for an untagged request, so the age tag alone
    /// accounts for NotRequired here.
    /// </summary>
    [Fact]
    public void Under_the_age_of_consent_no_form_is_offered()
    {
        ConsentService.InEea = true;
        ConsentInformation.Update(new ConsentRequestParameters { TagForUnderAgeOfConsent = true }, _ => { });
        Frames(1);
        Assert.Equal(ConsentStatus.NotRequired, ConsentInformation.ConsentStatus);
        Assert.False(ConsentInformation.IsConsentFormAvailable());
    }

    /// <summary>
    /// Steps one frame after adding the component, so the manager has been through its first frame
    /// before a test changes switches or starts the check.
    /// </summary>
    AdmobAdsManager Manager()
    {
        var m = new SceneObject("AdmobAdsManager").AddComponent<AdmobAdsManager>();
        Frames(1);
        return m;
    }

    [Fact]
    public void The_manager_chain_shows_the_form_on_its_test_device_and_records_the_answer_once()
    {
        var m = Manager();
        // Makes the service see this device as the listed one. Without it the manager's EEA debug
        // geography would not apply, and this test does not set InEea.
        ConsentService.DeviceHashedId = m.ConsentTestDeviceHashedId;
        using var log = Log.Capture();
        m.CheckGDPRConsentObtained();
        Frames(3);
        Assert.Equal(DebugGeography.EEA, ConsentService.LastRequest!.ConsentDebugSettings!.DebugGeography);
        Assert.True(Active(Form));
        Assert.Equal(0, Prefs.GetInt("GDPRConsentAd")); // the show does not wait for the answer
        Assert.Equal(new[] { "Call ConsentInfoUpdate", "OnConsentInfoUpdated run", "OnLoading call ConsentForm", "OnLoadConsentForm run" }, log.Lines);

        Assert.True(UI.Click(ConsentService.ConsentButtonPath));
        Frames(3);
        Assert.Equal(1, Prefs.GetInt("GDPRConsentAd"));
        // Skips the four lines logged before the click. After the answer the form is loaded once
        // more, and only then is the consent logged as obtained.
        Assert.Equal(new[] { "OnShowForm run", "OnLoading call ConsentForm", "OnLoadConsentForm run", " Consent Obtained ///" }, log.Lines.Skip(4));
        Assert.Null(Form);

        // With the key at 1 a further check must do nothing, so both the update count and the log
        // length have to stay where they are.
        int updates = ConsentService.UpdateCount;
        int lines = log.Lines.Count;
        m.CheckGDPRConsentObtained();
        Frames(3);
        Assert.Equal(updates, ConsentService.UpdateCount);
        Assert.Equal(lines, log.Lines.Count);
    }

    /// <summary>
    /// The key is the expected GDPRConsentAd value: "not required" records 1 without showing a
    /// form, while failures leave 0. A null lastLine means that the check ended before sending an
    /// update.
    /// </summary>
    [Theory]
    [InlineData("not required", 1, "OnLoadConsentForm run")]
    [InlineData("no form", 0, "OnConsentInfoUpdated run")]
    [InlineData("unknown", 0, "Error On Geting Consent Unknown")]
    [InlineData("update fails", 0, "Error: no fill")]
    [InlineData("offline", 0, null)]
    [InlineData("already recorded", 1, null)]
    public void The_manager_chain_without_a_form(string how, int key, string? lastLine)
    {
        var m = Manager();
        if (how == "no form") ConsentService.FormAvailable = false;
        if (how == "unknown") ConsentService.RegionUnknown = true;
        if (how == "update fails") ConsentService.FailUpdate = "no fill";
        if (how == "offline") Online = false;
        if (how == "already recorded") Prefs.SetInt("GDPRConsentAd", 1);
        using var log = Log.Capture();
        m.CheckGDPRConsentObtained();
        Frames(3);
        Assert.Null(Form);
        Assert.Equal(key, Prefs.GetInt("GDPRConsentAd"));
        Assert.Equal(lastLine, log.Lines.LastOrDefault());
        // Ties the two together: rows with no log line, offline and already recorded, expect 0
        // updates, and the others expect 1.
        Assert.Equal(lastLine == null ? 0 : 1, ConsentService.UpdateCount);
    }
}
