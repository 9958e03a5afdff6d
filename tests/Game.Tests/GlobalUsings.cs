// The engine's, the stand-ins' and the game's namespaces, then every test folder's, so that a type is found
// from any folder whatever namespace a file is in.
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
global using CityDrift.Game.Tests.Ads;
global using CityDrift.Game.Tests.App;
global using CityDrift.Game.Tests.Character;
global using CityDrift.Game.Tests.FrontEnd;
global using CityDrift.Game.Tests.Gameplay;
global using CityDrift.Game.Tests.Scenes;
global using CityDrift.Game.Tests.Vehicles;
