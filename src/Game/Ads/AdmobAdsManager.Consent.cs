using CityDrift.Engine;
using CityDrift.Services.Consent;

namespace CityDrift.Game.Ads;

/// <summary>
/// The manager's own consent chain: asks until the service reports consent obtained or not required, and then
/// remembers that in "GDPRConsentAd" for good. Nothing waits for it.
/// </summary>
public partial class AdmobAdsManager
{
    public const string GDPRConsentAdKey = "GDPRConsentAd";

    /// <summary>The hashed identifier of the one test device on which the chain pretends to be in the EEA.</summary>
    public string ConsentTestDeviceHashedId = "5E1C0A9B7D3F42A8B6C4E2D0F1A3B5C7";

    ConsentForm? _consentForm;

    public void CheckGDPRConsentObtained()
    {
        if (Prefs.GetInt(GDPRConsentAdKey) != 0) return;
        if (!Online) return;
        Logging.Log("Call ConsentInfoUpdate");
        ConsentInformation.Update(ConsentRequest(), OnConsentInfoUpdated);
    }

    ConsentRequestParameters ConsentRequest()
    {
        var debug = new ConsentDebugSettings { DebugGeography = DebugGeography.EEA };
        debug.TestDeviceHashedIds.Add(ConsentTestDeviceHashedId);
        return new ConsentRequestParameters { TagForUnderAgeOfConsent = false, ConsentDebugSettings = debug };
    }

    public void OnConsentInfoUpdated(FormError? error)
    {
        if (error != null)
        {
            Logging.Log("Error On OnConsentInfoUpdated");
            Logging.Log(error.Message);
            Log.Error(error.Message);
            return;
        }
        Logging.Log("OnConsentInfoUpdated run");
        if (ConsentInformation.IsConsentFormAvailable()) LoadConsentForm();
    }

    public void LoadConsentForm()
    {
        Logging.Log("OnLoading call ConsentForm");
        ConsentForm.Load(OnLoadConsentForm);
    }

    public void OnLoadConsentForm(ConsentForm? form, FormError? error)
    {
        if (error != null)
        {
            Logging.Log("Error On OnLoadConsentForm");
            Log.Error(error.Message);
            return;
        }
        Logging.Log("OnLoadConsentForm run");
        _consentForm = form;
        // Each test reads the status anew; the show does not wait for the answer.
        if (ConsentInformation.ConsentStatus == ConsentStatus.Required) _consentForm?.Show(OnShowForm);
        if (ConsentInformation.ConsentStatus == ConsentStatus.Obtained)
        {
            Prefs.SetInt(GDPRConsentAdKey, 1);
            Logging.Log(" Consent Obtained ///");
        }
        if (ConsentInformation.ConsentStatus == ConsentStatus.NotRequired) Prefs.SetInt(GDPRConsentAdKey, 1);
        if (ConsentInformation.ConsentStatus == ConsentStatus.Unknown) Logging.Log("Error On Geting Consent Unknown");
    }

    public void OnShowForm(FormError? error)
    {
        if (error != null)
        {
            Logging.Log("Error On OnShowForm");
            Log.Error(error.Message);
            return;
        }
        Logging.Log("OnShowForm run");
        LoadConsentForm();
    }
}
