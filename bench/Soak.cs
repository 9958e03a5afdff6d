using System.Globalization;
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Scenes;

namespace CityDrift.Bench;

/// <summary>
/// A long windowed drive round the city (`--soak SECONDS`): the game itself, started by its own entry point in
/// "NewDrift" with its window at 60 frames a second and its stand-in services (full-screen ads close after a
/// second). Once the city is up the player is put in the car, which is then set at the start of a leg of a street
/// every 6 s, each third of each street in turn, and driven along it, so that the whole city comes into view
/// again and again. Prints the process's resident memory every 30 s.
/// </summary>
internal static class Soak
{
    public const string Flag = "--soak";
    const double Every = 30.0, StreetSeconds = 6.0;

    public static int Run(string seconds)
    {
        if (!double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var length) || !(length > 0))
        {
            Console.Error.WriteLine($"soak: bad length '{seconds}'");
            return 2;
        }
        var dir = Directory.CreateTempSubdirectory("citydrift-soak");
        try
        {
            // Full-screen ads close by themselves, as a player would close them.
            var services = Path.Combine(dir.FullName, "services.json");
            File.WriteAllText(services, """{ "ads": { "closeAfter": 1 } }""");
            Input.FrameStart = Drive;
            // The game itself, as its command line starts it.
            return global::CityDrift.Program.Main(new[]
            {
                "--scene", NewDriftScene.SceneName, "--seconds", seconds, "--prefs", Path.Combine(dir.FullName, "prefs.db"),
                "--services", services,
            });
        }
        finally
        {
            Input.FrameStart = null;
            dir.Delete(recursive: true);
        }
    }

    static readonly (Vector3 at, float yaw)[] streets = Streets();
    static Rigidbody? body;
    static double nextSample, nextStreet;
    static int street;

    /// <summary>At the start of every frame: into the car once the city is up, then a street every few seconds.</summary>
    static void Drive()
    {
        double t = Time.RealtimeSinceStartup;
        if (t >= nextSample)
        {
            nextSample += Every;
            Console.WriteLine(Sample(t));
        }
        var gm = GameManager.Instance;
        if (gm == null || Time.FrameCount < 2) return;
        if (body == null)
        {
            var car = gm.Players[gm.index];
            gm.Trigger_Car = car;
            gm.ActiveCar();
            gm.RaceButton(true);
            gm.FuelConsume(true);
            body = car.GetComponent<Rigidbody>()!;
            nextStreet = t;
        }
        if (t >= nextStreet)
        {
            nextStreet += StreetSeconds;
            var (at, yaw) = streets[street++ % streets.Length];
            body.MovePosition(at);
            body.MoveRotation(VecX.Euler(0f, yaw, 0f));
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        // As the drive bench: offers, the phone and an empty tank are turned down or filled.
        if (gm.mobile!.ActiveSelf) gm.DisableMobile();
        if (gm.OfferPanel.Any(p => p.ActiveSelf)) gm.DisableOfferPanel();
        if (gm.FuelFill_Panel!.ActiveSelf) gm.FuelFillin();
    }

    /// <summary>Street starts and headings: each north-south street from the south edge, each east-west one from the west.</summary>
    static (Vector3 at, float yaw)[] Streets()
    {
        var list = new List<(Vector3, float)>();
        float edge = NewDriftScene.CityEdge - 10f;
        for (int k = -NewDriftScene.HalfGrid; k <= NewDriftScene.HalfGrid; k++)
        {
            float c = k * NewDriftScene.Pitch - 3f;
            // Three legs a street, from its start, its first third and its second third.
            for (int leg = 0; leg < 3; leg++)
            {
                float from = -edge + leg * (2f * edge / 3f);
                list.Add((new Vector3(c, 0.3f, from), 0f));
                list.Add((new Vector3(from, 0.3f, c), 90f));
            }
        }
        return list.ToArray();
    }

    /// <summary>"rss SECONDS MB", then the process's pages by kind and the managed heap, in MB.</summary>
    static string Sample(double t)
    {
        var kb = new Dictionary<string, double>();
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            var parts = line.Split(new[] { ':', ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 2 && parts[0] is "VmRSS" or "RssAnon" or "RssFile" or "RssShmem")
                kb[parts[0]] = double.Parse(parts[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"rss {t:0} {kb.GetValueOrDefault("VmRSS"):0.0} anon {kb.GetValueOrDefault("RssAnon"):0.0} file {kb.GetValueOrDefault("RssFile"):0.0} shared {kb.GetValueOrDefault("RssShmem"):0.0} managed {GC.GetTotalMemory(false) / 1048576.0:0.0}");
    }
}
