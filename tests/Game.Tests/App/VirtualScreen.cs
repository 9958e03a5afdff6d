using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Xunit;

namespace CityDrift.Game.Tests.App;

/// <summary>A windowed test: skipped where Xvfb is not installed (CI installs it).</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public const string Server = "/usr/bin/Xvfb";

    public XvfbFactAttribute()
    {
        if (!File.Exists(Server)) Skip = "Xvfb is not installed";
    }
}

/// <summary>An X server of its own, with one screen of the given size, on a display number the server picks.</summary>
sealed class VirtualScreen : IDisposable
{
    readonly Process server;
    public string Display { get; }
    public int Width { get; }
    public int Height { get; }

    public VirtualScreen(int width, int height)
    {
        (Width, Height) = (width, height);
        var psi = new ProcessStartInfo(XvfbFactAttribute.Server) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The server writes its display number once it accepts connections: no guessing at free numbers. It keeps
        // what one client set on the root window (the work area) for the next.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb did not start a {width}x{height} screen");
        }
        Display = ":" + n.ToString(CultureInfo.InvariantCulture);
    }

    [DllImport("libc", EntryPoint = "kill")]
    static extern int Kill(int pid, int signal);

    /// <summary>Ends the server with SIGTERM, so that it removes its socket and lock file.</summary>
    public void Dispose()
    {
        if (!server.HasExited)
        {
            Kill(server.Id, 15);
            if (!server.WaitForExit(5000)) server.Kill();
        }
        server.Dispose();
    }

    /// <summary>Runs a tool against this screen (xprop and the like); false where the tool is missing or fails.</summary>
    public bool Tool(string file, params string[] args)
    {
        if (!File.Exists(file)) return false;
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(20_000);
        return p.HasExited && p.ExitCode == 0;
    }

    /// <summary>Runs the game in a window on this screen; exit code, standard output and error.</summary>
    public (int code, string stdout, string stderr) Game(params string[] args)
    {
        var psi = Cli.Info(args);
        psi.Environment["DISPLAY"] = Display;
        return Cli.Run(psi);
    }

    /// <summary>Width and height of a PNG file, from its header.</summary>
    public static (int Width, int Height) PngSize(string path)
    {
        var b = File.ReadAllBytes(path);
        int At(int i) => (b[i] << 24) | (b[i + 1] << 16) | (b[i + 2] << 8) | b[i + 3];
        return (At(16), At(20));
    }
}
