// The stand-ins' namespaces, one per folder; listed here so that every file sees them all, whatever its own.
global using CityDrift.Services.Ads;
global using CityDrift.Services.AnalyticsService;
global using CityDrift.Services.Consent;
global using CityDrift.Services.InSceneAds;
global using CityDrift.Services.Push;
