/*
 * Registers two test scenes, one whose builder throws and one that loads it from a running frame,
 * and checks how the failure ends a run. RunHost drives a headless Host and returns its exit code
 * with the captured stderr, while the last test calls SceneManager directly and expects an
 * exception. The scene list is shared by the process, so the constructor and Dispose both reset it
 * around each test.
 */
using CityDrift.Engine;
using Xunit;

namespace CityDrift.Game.Tests.App;

/// <summary>A scene whose builder throws ends the run: exit 2, one line naming the scene and the error.</summary>
public sealed class SceneBuildFailureTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("citydrift-build").FullName;

    public SceneBuildFailureTests()
    {
        TestHost.ResetProcess();
        SceneManager.AddTestScene("Broken", () =>
        {
            // One object already exists when the builder throws, so the build stops halfway. The
            // line break in the message must come out as a space in the expected line.
            new SceneObject("Half");
            throw new InvalidOperationException("no road for the\nsecond car");
        });
        // A scene that is fine itself and asks for the broken one on its second frame.
        SceneManager.AddTestScene("GoesToBroken", () => new SceneObject("Loader").AddComponent<LoadOnFrame>());
    }

    public void Dispose()
    {
        TestHost.ResetProcess();
        Directory.Delete(dir, true);
    }

    sealed class LoadOnFrame : Behaviour
    {
        int frames;
        protected override void Update()
        {
            // The increment comes first, so the load happens in the second Update, with one frame
            // already run.
            if (++frames == 2) SceneManager.LoadScene("Broken");
        }
    }

    (int exit, string stderr) RunHost(string scene)
    {
        var options = new HostOptions { Headless = true, Frames = 30, Scene = scene, PrefsPath = Path.Combine(dir, "p.db") };
        var err = new StringWriter();
        var was = Console.Error;
        Console.SetError(err);
        // Tuple items are evaluated left to right, so the text is read only after the run has
        // ended.
        try { return (new Host(new HeadlessBackend(60f), options, null).Run(TextWriter.Null), err.ToString()); }
        finally { Console.SetError(was); }
    }

    [Theory]
    [InlineData("Broken")]
    [InlineData("GoesToBroken")]
    public void The_run_exits_2_with_the_scene_and_the_error_on_one_line(string start)
    {
        var (exit, stderr) = RunHost(start);
        Assert.Equal(2, exit);
        var line = Assert.Single(stderr.Trim().Split('\n'));
        Assert.Equal("citydrift: scene 'Broken' could not be built: InvalidOperationException: no road for the second car", line);
        Assert.True(Time.FrameCount < 30, "the run went on after the failed build");
    }

    [Fact]
    public void A_test_that_loads_it_fails()
    {
        var e = Assert.Throws<SceneBuildException>(() => SceneManager.LoadNow("Broken"));
        Assert.Equal("Broken", e.Scene);
        Assert.IsType<InvalidOperationException>(e.InnerException);
    }
}
