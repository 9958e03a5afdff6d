using System.Diagnostics;
using System.Globalization;

namespace CityDrift.Bench;

/// <summary>One measured figure, printed as "figure NAME VALUE UNIT".</summary>
public readonly record struct Figure(string Name, double Value, string Unit);

/// <summary>A benchmark: found by reflection, run by name (or all of them).</summary>
public interface IBenchmark
{
    string Name { get; }
    IEnumerable<Figure> Run();
}

public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 2 && args[0] == "--shots") return Shots.Take(args[1]);
        if (!TakeBlocks(ref args)) return 2;
        if (args.Length == 1 && args[0] == DriveBench.ChildFlag) return DriveBench.Child();
        if (args.Length == 2 && args[0] == Soak.Flag) return Soak.Run(args[1]);
        if (args.Contains("--list"))
        {
            foreach (var b in all) Console.WriteLine(b.Name);
            return 0;
        }
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
        var unknown = args.Where(a => all.All(b => b.Name != a)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"unknown benchmark: {string.Join(", ", unknown)} (known: {string.Join(", ", all.Select(b => b.Name))})");
            return 2;
        }
        // Several benchmarks: each in a process of its own, so that no figure depends on what ran before it (the
        // JIT's profile of one benchmark's hot code can slow the next by a third).
        if (chosen.Count > 1)
        {
            int worst = 0;
            foreach (var b in chosen) worst = Math.Max(worst, RunInChild(b.Name));
            return worst;
        }
        CityDrift.Engine.Log.Enabled = false;
        foreach (var f in chosen[0].Run())
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"figure {f.Name} {f.Value:0.###} {f.Unit}"));
        return 0;
    }

    /// <summary>
    /// `--blocks N`: "NewDrift" with its blocks of buildings N times over (1 to 64), the copies far out of town,
    /// in the fog and behind the first. Taken out of the arguments; children get it again.
    /// </summary>
    static bool TakeBlocks(ref string[] args)
    {
        int at = Array.IndexOf(args, "--blocks");
        if (at < 0) return true;
        if (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 64)
        {
            Console.Error.WriteLine("--blocks takes a whole number from 1 to 64");
            return false;
        }
        NewDriftBench.BlockCopies = n;
        args = args.Take(at).Concat(args.Skip(at + 2)).ToArray();
        return true;
    }

    /// <summary>This bench again, as a child process with these arguments and its output read by the caller.</summary>
    public static ProcessStartInfo Self(params string[] args)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true };
        // Started as "dotnet Bench.dll": the child needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (NewDriftBench.BlockCopies > 1)
        {
            psi.ArgumentList.Add("--blocks");
            psi.ArgumentList.Add(NewDriftBench.BlockCopies.ToString(CultureInfo.InvariantCulture));
        }
        return psi;
    }

    static int RunInChild(string name)
    {
        using var p = Process.Start(Self(name))!;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null) Console.WriteLine(line);
        p.WaitForExit();
        return p.ExitCode;
    }
}
