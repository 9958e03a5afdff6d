// Every test folder's namespace, so that a fixture is found from any folder; the game's own come from
// src/Game/Namespaces.props.
global using CityDrift.Game.Tests.Ads;
global using CityDrift.Game.Tests.App;
global using CityDrift.Game.Tests.Character;
global using CityDrift.Game.Tests.FrontEnd;
global using CityDrift.Game.Tests.Gameplay;
global using CityDrift.Game.Tests.Scenes;
global using CityDrift.Game.Tests.Vehicles;
global using static CityDrift.Game.Tests.TestHost;
