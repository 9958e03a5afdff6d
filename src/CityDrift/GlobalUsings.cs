// The game's namespaces (one per folder of src/Game) and the stand-ins'.
global using CityDrift.Engine;
global using CityDrift.Services;
global using CityDrift.Services.Ads;
global using CityDrift.Services.AnalyticsService;
global using CityDrift.Services.Consent;
global using CityDrift.Services.InSceneAds;
global using CityDrift.Services.Push;
global using CityDrift.Game;
global using CityDrift.Game.Ads;
global using CityDrift.Game.Assets;
global using CityDrift.Game.Character;
global using CityDrift.Game.FrontEnd;
global using CityDrift.Game.Gameplay;
global using CityDrift.Game.Scenes;
global using CityDrift.Game.Vehicles;
