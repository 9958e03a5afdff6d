/*
 * Refreshes the consent information, loads a form if one is available and shows it while the
 * status is Required. The steps run as a chain of callbacks, and an error at any of them is logged
 * and ends the chain.
 */
using CityDrift.Engine;
using CityDrift.Services.Consent;

namespace CityDrift.Game.Ads;

/// <summary>Asks for consent every time it wakes, and brings the form back for as long as consent is required.</summary>
public class GDPRScript : Behaviour
{
    ConsentForm? _consentForm;

    protected override void Awake()
    {
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        ConsentInformation.Update(request, OnConsentInfoUpdated);
    }

    void OnConsentInfoUpdated(FormError? error)
    {
        if (error != null) { Log.Error(error.Message); return; }
        if (ConsentInformation.IsConsentFormAvailable()) LoadForm();
    }

    void LoadForm() => ConsentForm.Load(OnLoadConsentForm);

    void OnLoadConsentForm(ConsentForm? form, FormError? error)
    {
        if (error != null) { Log.Error(error.Message); return; }
        if (form == null) return;
        _consentForm = form;
        if (ConsentInformation.ConsentStatus == ConsentStatus.Required) _consentForm.Show(OnShowForm);
    }

    void OnShowForm(FormError? error)
    {
        if (error != null) { Log.Error(error.Message); return; }
        // This closes the loop: OnLoadConsentForm checks the status again, so once consent is no
        // longer Required the new form is kept but not shown.
        LoadForm();
    }
}
