/*
 * Checks that KeyMap reports no clash in the states the game can be played in, then provokes
 * clashes to prove that they are reported. Clean and ReadNow look at static records which KeyMap
 * fills as components read keys, so frames must run before either is asked. The last test covers
 * OnScreenKeys, which refuses a second binding while a scene is being built.
 */
using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Scenes;
using CityDrift.Game.Tests.Gameplay;
using CityDrift.Game.Tests.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Scenes;

/// <summary>No key does two things in one state of any scene; a key bound twice stops the scene's build.</summary>
public class KeyClashTests
{
    /// <summary>
    /// Clashes come to light only when components read their keys, so five frames run before the
    /// list is examined.
    /// </summary>
    static void Clean(string where)
    {
        TestHost.RunFrames(5, 1f / 60f);
        Assert.True(KeyMap.Clashes.Count == 0, where + ":\n" + string.Join("\n", KeyMap.Clashes));
    }

    /// <summary>
    /// True only if the key was read in the current frame; it guards against an empty clash list
    /// that merely means nobody asked the map.
    /// </summary>
    static bool ReadNow(KeyCode key) => KeyMap.LastReadFrame(key) == Time.FrameCount;

    [Theory]
    [MemberData(nameof(EveryScene.Names), MemberType = typeof(EveryScene))]
    public void No_key_does_two_things_at_once_after_the_load(string scene)
    {
        EveryScene.Load(scene);
        Clean(scene);
    }

    [Fact]
    public void The_city_on_foot_driving_and_paused()
    {
        var city = City.Load();
        Clean("on foot");
        Assert.EndsWith("/Jump press", KeyMap.UseOf(KeyCode.Space));
        Assert.True(ReadNow(KeyCode.W) && ReadNow(KeyCode.F) && ReadNow(KeyCode.Escape), "the keys of the city on foot are not read through the map");

        city = City.InTheCar();
        Clean("driving");
        Assert.EndsWith("/HandBrake press", KeyMap.UseOf(KeyCode.Space));
        Assert.EndsWith("/Race press", KeyMap.UseOf(KeyCode.W));

        City.Tap(NewDriftKeys.PauseKey);
        Clean("paused");
    }

    [Fact]
    public void The_test_track_driving_and_walking()
    {
        Track.Load();
        Clean("driving");
        Assert.True(ReadNow(KeyCode.W) && ReadNow(TestTrackOnFoot.SwitchKey), "the track's keys are not read through the map");
        TestHost.TapKey(TestTrackOnFoot.SwitchKey, Track.Dt);
        Clean("walking");
        Assert.EndsWith("/Jump press", KeyMap.UseOf(KeyCode.Space));
    }

    sealed class Horn : Behaviour
    {
        public string use = "horn";
        /// <summary>
        /// Asking for the key counts as a reading whether or not it is pressed, so the test needs
        /// no simulated key.
        /// </summary>
        protected override void Update() => KeyMap.Down(this, KeyCode.H, use);
    }

    [Fact]
    public void Two_readers_of_one_key_in_a_frame_clash_once_and_say_so()
    {
        TestHost.ResetProcess();
        new SceneObject("CarA").AddComponent<Horn>();
        // A single reader over several frames is no clash.
        TestHost.RunFrames(2, 1f / 60f);
        Assert.Empty(KeyMap.Clashes);
        new SceneObject("CarB").AddComponent<Horn>().use = "lights";
        TestHost.RunFrames(3, 1f / 60f);
        // Both horns read H in three frames, yet one entry and one log line are expected, not
        // three.
        var clash = Assert.Single(KeyMap.Clashes);
        Assert.Equal("key H does two things at once: CarA (Horn) horn, CarB (Horn) lights", clash);
        Assert.Single(Log.Lines, l => l.Contains(clash, StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_binding_of_a_bound_key_stops_the_scene_build()
    {
        TestHost.ResetProcess();
        SceneManager.AddTestScene("TwoOnSpace", () =>
        {
            var hud = new SceneObject("Hud");
            OnScreenKeys.Bind(KeyCode.Space, new SceneObject("Jump", hud.Transform));
            OnScreenKeys.Bind(KeyCode.Space, new SceneObject("Brake", hud.Transform));
        });
        // The build delegate runs here, not when the scene is added, so the binding error arrives
        // wrapped in a SceneBuildException that names the scene.
        var e = Assert.Throws<SceneBuildException>(() => SceneManager.LoadNow("TwoOnSpace"));
        Assert.Equal("scene 'TwoOnSpace' could not be built: InvalidOperationException: key Space is bound to Hud/Jump already; it cannot also press Hud/Brake", e.Message);
        // Unbound first, a key may move to another control.
        TestHost.ResetProcess();
        var o = new SceneObject("A");
        // This would throw if the failed build's binding of Space had outlived the reset.
        OnScreenKeys.Bind(KeyCode.Space, o);
        OnScreenKeys.Unbind(KeyCode.Space);
        OnScreenKeys.Bind(KeyCode.Space, new SceneObject("B"));
        Assert.Single(OnScreenKeys.Bindings);
    }
}
