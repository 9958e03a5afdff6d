// The namespaces of the test folders before they followed src/Game, kept declared so that a test written
// against them (a `using` of one, or a file still in one) compiles until it is moved.
namespace CityDrift.Game.Tests.AdsCore { }
namespace CityDrift.Game.Tests.AdsUi { }
namespace CityDrift.Game.Tests.NewDrift { }
namespace CityDrift.Game.Tests.OnFoot { }
namespace CityDrift.Game.Tests.VehicleFx { }
