using CityDrift.Engine;
using CityDrift.Services;

namespace CityDrift.Game.Ads;

/// <summary>
/// A run's stand-in services, set up before the first scene: their settings file, the script's "service"
/// command and the report's "services" section with the ad manager's state.
/// </summary>
public static class StandInSetup
{
    public const string Verb = "service";

    /// <summary>False, with the reason written, when the settings file cannot be taken.</summary>
    public static bool Install(string? servicesPath, bool headless, TextWriter errors)
    {
        try { StandIns.Configure(servicesPath, headless); }
        catch (StandInSettingsException e)
        {
            errors.WriteLine($"citydrift: --services {servicesPath}: {e.Message}");
            return false;
        }
        ScriptVerbs.Add(Verb, CheckStep, (args, value) => StandIns.Set(args[0], value!));
        Report.AddSection("services", () =>
        {
            var d = StandIns.Describe();
            d["manager"] = AdmobAdsManager.ReportState();
            return d;
        });
        return true;
    }

    static string? CheckStep(string[] args, string? value)
    {
        if (args.Length < 2 || value == null) return $"expected '{Verb} KEY VALUE'";
        return StandIns.Check(args[0], value) is { } why ? $"{Verb} {why}" : null;
    }
}
