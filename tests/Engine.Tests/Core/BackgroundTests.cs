/*
 * Checks what happens when a platform screen covers the game: the game's callbacks, routines and
 * delayed calls stop, while the covering object's own tree keeps running. Runtime.SendToBackground
 * names that object, and Runtime.ReturnToForeground or the object's destruction ends the state.
 * Counter tallies the callbacks, so a snapshot before and after a run of frames shows who ran. The
 * tests share the engine's static state, so each starts with Runtime.StartEmptyScene.
 */
using Xunit;
namespace CityDrift.Engine.Tests;

/// <summary>A platform screen over the game sends it to the background: only that screen runs, on the host's clock.</summary>
public sealed class BackgroundTests
{
    sealed class Counter : Behaviour
    {
        public int Updates, Lates, Steps, Delayed, Ticks;
        public readonly List<bool> Pauses = new();
        public void Beat() => Delayed++;
        protected override void Start()
        {
            // Both the delayed call and the routine come due every 0.05 s, about three frames at
            // 1/60 s. Were either to go on behind the screen, 60 frames would be ample for its
            // count to move.
            InvokeRepeating(nameof(Beat), 0.05f, 0.05f);
            StartRoutine(Tick());
        }
        System.Collections.IEnumerator Tick() { while (true) { Ticks++; yield return new WaitSeconds(0.05f); } }
        protected override void Update() => Updates++;
        protected override void LateUpdate() => Lates++;
        protected override void FixedUpdate() => Steps++;
        protected internal override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    [Fact]
    public void Behind_a_platform_screen_only_it_runs_and_real_time_goes_on_until_it_goes()
    {
        Runtime.StartEmptyScene();
        var game = new SceneObject("Game").AddComponent<Counter>();
        var screen = new SceneObject("Screen");
        // The card hangs under the screen object, so its updates show that the children of the
        // covering screen run too.
        var card = new SceneObject("Card", screen.Transform).AddComponent<Counter>();
        Frames.Step(10);

        Runtime.SendToBackground(screen);
        Assert.Equal(new[] { true }, game.Pauses);
        var before = (game.Updates, game.Lates, game.Steps, game.Delayed, game.Ticks);
        var (scaled, unscaled, real, cardUpdates) = (Time.Elapsed, Time.UnscaledElapsed, Time.RealtimeSinceStartup, card.Updates);
        Frames.Step(60);
        Assert.Equal(before, (game.Updates, game.Lates, game.Steps, game.Delayed, game.Ticks));
        Assert.Equal((scaled, unscaled), (Time.Elapsed, Time.UnscaledElapsed));
        // 60 frames of 1/60 s make one second of real time, although the scaled and unscaled
        // clocks above have not moved.
        Assert.Equal(1f, Time.RealtimeSinceStartup - real, 3);
        Assert.Equal(cardUpdates + 60, card.Updates);
        // The frame's length is reported only through RealDeltaTime here; code on the screen that
        // reads UnscaledDeltaTime gets 0.
        Assert.Equal(1f / 60f, Time.RealDeltaTime, 5);
        Assert.Equal(0f, Time.UnscaledDeltaTime);

        Runtime.ReturnToForeground();
        Assert.Equal(new[] { true, false }, game.Pauses);
        Frames.Step(6);
        Assert.True(game.Updates > before.Updates && game.Steps > before.Steps && game.Delayed > before.Delayed && game.Ticks > before.Ticks);
        Assert.True(Time.UnscaledElapsed > unscaled);
    }

    [Fact]
    public void The_local_clock_runs_on_behind_the_screen_as_a_phones_does()
    {
        Runtime.StartEmptyScene();
        var start = new DateTime(2027, 3, 1, 23, 59, 0);
        var clock = new GameClock(start);
        var screen = new SceneObject("Screen");
        Runtime.SendToBackground(screen);
        Frames.Step(120);
        Runtime.ReturnToForeground();
        Frames.Step(60);
        // 120 frames behind the screen and 60 after it are 180 / 60 = 3 s, so the covered time
        // counts in full. The few milliseconds allowed take up rounding.
        Assert.Equal(start.AddSeconds(3), clock.Now, TimeSpan.FromMilliseconds(5));
    }

    [Fact]
    public void A_destroyed_screen_gives_the_game_back()
    {
        Runtime.StartEmptyScene();
        var game = new SceneObject("Game").AddComponent<Counter>();
        var screen = new SceneObject("Screen");
        Frames.Step(2);
        Runtime.SendToBackground(screen);
        // ReturnToForeground is not called here: the next frame finds the screen gone, ends the
        // background state and sends the game its resume.
        SceneObject.Destroy(screen);
        Frames.Step(1);
        Assert.False(Runtime.InBackground);
        Assert.Equal(new[] { true, false }, game.Pauses);
    }

    sealed class Device : IAudioOutput
    {
        /// <summary>
        /// Starts at a value no silent voice gives, so a gain of 0 must come from a Sync call.
        /// </summary>
        public float LastGain = -1f;
        public void Sync(Voice voice) => LastGain = voice.Gain;
    }

    [Fact]
    public void The_game_is_silent_behind_the_screen_and_heard_again_after()
    {
        Runtime.StartEmptyScene();
        var device = new Device();
        Audio.Output = device;
        // Audio.Output is static, so it is cleared even when an assertion throws; otherwise later
        // tests would play into this device.
        try
        {
            var music = new SceneObject("Music").AddComponent<AudioSource>();
            music.Clip = AudioClip.Generate("Tone", 1f, _ => 0.1f);
            music.Loop = true;
            music.Play();
            Frames.Step(2);
            Assert.True(device.LastGain > 0f);
            var screen = new SceneObject("Screen");
            Runtime.SendToBackground(screen);
            Frames.Step(2);
            Assert.Equal(0f, device.LastGain);
            Runtime.ReturnToForeground();
            Frames.Step(1);
            Assert.True(device.LastGain > 0f);
        }
        finally { Audio.Output = null; }
    }
}
