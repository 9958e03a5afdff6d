using CityDrift.Engine;
using CityDrift.Services.Ads;
using Xunit;

namespace CityDrift.Game.Tests.App;

public class SteppedClockTests
{
    [Fact]
    public void A_stepped_service_answers_on_its_thread_in_the_first_frame_past_the_delay_one_moment_a_frame()
    {
        TestHost.ResetProcess("Stepped");
        TestHost.SetOnline(true);
        using var ads = new LocalAdService(new LocalAdSettings { LoadDelay = 0.41 }, stepped: true);
        ads.Settings.Unit("app-open").LoadDelay = 0.45;
        var answers = new List<(string unit, int frame, bool onService)>();
        void Answered(string unit) => answers.Add((unit, Time.FrameCount, ads.OnServiceThread));
        ads.LoadRewarded("x/rewarded", new AdRequest(), (_, _) => Answered("rewarded"));
        ads.LoadAppOpen("x/app-open", new AdRequest(), (_, _) => Answered("app-open"));

        // A slow machine: far more real time passes than the frames say.
        for (int i = 0; i < 4; i++)
        {
            TestHost.RunFrame(0.1f);
            Thread.Sleep(120);
        }
        Assert.Empty(answers);
        TestHost.RunFrames(3, 0.1f);
        // Both are due by frame 5, but the later one waits a frame so the game sees the first answer first.
        Assert.Equal(new[] { ("rewarded", 5, true), ("app-open", 6, true) }, answers);
    }
}
