/*
 * Gives the tests one way to start citydrift.dll as a child process and collect its exit code and
 * both output streams. Info builds the start settings, Run or RunAsync starts the process and
 * waits, and ReadReport parses the JSON file a run was told to write. A test that has to act on
 * the process itself can start it from Info directly. Both waiting methods kill the process tree
 * after 120 seconds and throw, so a hung game fails its test.
 */
using System.Diagnostics;
using System.Text.Json;

namespace CityDrift.Game.Tests.App;

/// <summary>Runs the real command in a child process.</summary>
public static class Cli
{
    static string Dll => Path.Combine(AppContext.BaseDirectory, "citydrift.dll");

    public static ProcessStartInfo Info(params string[] args)
    {
        // Redirecting the streams requires UseShellExecute to be false. ArgumentList passes each
        // argument as it is, so values with spaces or control characters need no quoting.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Without DISPLAY a run that lacks --headless finds no X display, even on a developer's
        // desktop; the test of the missing display depends on this.
        psi.Environment.Remove("DISPLAY");
        return psi;
    }

    public static (int code, string stdout, string stderr) Run(params string[] args) => Run(Info(args));

    public static (int code, string stdout, string stderr) Run(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. If they came after it, a child that filled a pipe's
        // buffer would block on writing and never exit.
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("citydrift did not finish"); }
        return (p.ExitCode, so.Result, se.Result);
    }

    /// <summary>
    /// Starts the game, lets <paramref name="whileRunning"/> act on the process (signals, files) while its output is
    /// read, and waits for it to end.
    /// </summary>
    public static async Task<(int code, string stdout, string stderr)> RunAsync(ProcessStartInfo psi, Action<Process>? whileRunning = null)
    {
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        // The callback runs to its end before the wait begins, so its own time is not part of the
        // 120 seconds.
        whileRunning?.Invoke(p);
        using var hang = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try { await p.WaitForExitAsync(hang.Token); }
        catch (OperationCanceledException) { p.Kill(true); throw new TimeoutException("citydrift did not finish"); }
        return (p.ExitCode, await so, await se);
    }

    /// <summary>
    /// The returned element reads from its JsonDocument, so the document must not be disposed here
    /// while callers still use the element.
    /// </summary>
    public static JsonElement ReadReport(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;
}
