/*
 * Starts a private Xvfb server for each case, points the game at it through DISPLAY and checks
 * that a window that cannot open gives exit code 2 and a one-line message. StartServer picks the
 * display number and leaves the process in a field. One test puts a second socket in front of that
 * server with StartFirstOnlyDisplay, the other strips the server or the environment of something
 * the window needs. Dispose undoes all of it after each case. Where Xvfb is missing, both tests
 * return early and count as passed.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Xunit;

namespace CityDrift.Game.Tests.App;

/// <summary>
/// A display that answers the game's probe and then refuses the window: a real X server behind a socket that
/// passes on the first connection only. The game must say why, name --headless and exit 2, not crash.
/// </summary>
public sealed class WindowFailureTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("citydrift-window").FullName;
    /// <summary>
    /// Holds the listener and both ends of the relayed connection, so that they stay open until the
    /// test is over.
    /// </summary>
    readonly List<IDisposable> owned = new();
    Process? server;
    string? fakeSocket;

    public void Dispose()
    {
        // Disposing the listener also ends the accept loop, whose pending accept then throws. The
        // relay's sockets go before the server they lead to.
        foreach (var d in owned) d.Dispose();
        Stop(server);
        // Null unless the test made a relay socket. File.Delete does nothing if the path is
        // already gone.
        if (fakeSocket != null) File.Delete(fakeSocket);
        Directory.Delete(dir, true);
    }

    /// <summary>Ends the server with SIGTERM, so that it removes its socket and lock file.</summary>
    static void Stop(Process? p)
    {
        if (p == null) return;
        if (!p.HasExited)
        {
            // Process.Kill would send SIGKILL on Linux, which leaves the server no chance to clean
            // up, so the signal goes through the kill tool. SIGKILL is only the fallback after
            // five seconds.
            using (var kill = Process.Start("kill", new[] { "-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })) kill.WaitForExit();
            if (!p.WaitForExit(5000)) p.Kill();
        }
        p.Dispose();
    }

    /// <summary>
    /// Either file marks a display number as taken, so a lock left behind by a dead server makes
    /// the search pass over that number too.
    /// </summary>
    static bool Free(int n) => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock");

    /// <summary>Starts Xvfb on a free display; null when Xvfb is not installed.</summary>
    int? StartServer(string screen = "640x480x24", string? extra = null)
    {
        if (!File.Exists("/usr/bin/Xvfb")) return null;
        // The process id spreads the starting number over 240 to 439, so that test runs side by
        // side seldom try the same one first: id 1234 gives 1234 % 200 = 34 and starts at 274.
        for (int n = 240 + Environment.ProcessId % 200; n < 1000; n++)
        {
            if (!Free(n)) continue;
            var psi = new ProcessStartInfo("/usr/bin/Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            // Splitting at spaces turns "-extension GLX" into two arguments; null adds none.
            foreach (var a in extra?.Split(' ') ?? []) psi.ArgumentList.Add(a);
            server = Process.Start(psi)!;
            // The empty handler drains standard error, since a full pipe would block the server.
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // The socket file appearing is the sign that the server is up. An early exit, for
            // example because another process took the number, ends the wait before the ten
            // seconds are over.
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return n;
            Stop(server);
            // Stop has disposed the process, so the field must not keep it for Dispose to ask
            // about again.
            server = null;
        }
        throw new InvalidOperationException("no display number was free for Xvfb");
    }

    /// <summary>A display socket whose first connection reaches the real server and whose later ones are hung up at once.</summary>
    int StartFirstOnlyDisplay(int real)
    {
        int n = real + 1;
        while (!Free(n)) n++;
        fakeSocket = $"/tmp/.X11-unix/X{n}";
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        owned.Add(listener);
        listener.Bind(new UnixDomainSocketEndPoint(fakeSocket));
        listener.Listen(8);
        // The loop runs in the background while the test waits for the game. It ends when the
        // listener is disposed.
        _ = Task.Run(async () =>
        {
            bool first = true;
            while (true)
            {
                Socket client;
                try { client = await listener.AcceptAsync(); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
                // Later clients do connect, then find the connection closed before any reply. That
                // is what makes the display look alive to the probe and dead to the window.
                if (!first) { client.Dispose(); continue; }
                first = false;
                var upstream = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                await upstream.ConnectAsync(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{real}"));
                lock (owned) { owned.Add(client); owned.Add(upstream); }
                // False keeps the streams from owning the sockets, which the list disposes.
                var a = new NetworkStream(client, false);
                var b = new NetworkStream(upstream, false);
                // The two directions are copied separately and not awaited, so the loop can go on
                // to hang up on the next client while the first is still connected. When one side
                // stops sending, the half-close passes that end on and leaves the other direction
                // open.
                _ = a.CopyToAsync(b).ContinueWith(_ => upstream.Shutdown(SocketShutdown.Send), TaskScheduler.Default);
                _ = b.CopyToAsync(a).ContinueWith(_ => client.Shutdown(SocketShutdown.Send), TaskScheduler.Default);
            }
        });
        return n;
    }

    [Fact]
    public async Task A_display_that_answers_the_probe_then_refuses_the_window_gets_the_reason_and_exit_2()
    {
        // Without Xvfb (CI installs it) there is no server to put behind the socket.
        if (StartServer() is not { } real) return;
        int fake = StartFirstOnlyDisplay(real);

        var psi = Cli.Info("--frames", "2", "--prefs", Path.Combine(dir, "p.db"));
        psi.Environment["DISPLAY"] = $":{fake}";
        var (code, so, se) = await Cli.RunAsync(psi);
        var err = se.Trim();
        Assert.True(code == 2, $"exit {code}: {err} {so}");
        // A single line also rules out a stack trace.
        Assert.Single(err.Split('\n'));
        Assert.Contains($"display ':{fake}' answered, then refused the window", err);
        Assert.Contains("--headless", err);
    }

    /// <summary>
    /// Each case takes away one thing: the GLX extension, colour depth, or a recent enough OpenGL
    /// version (3.0 where 3.3 is needed). The 8-bit case has an empty expected reason, which any
    /// message contains, so only the common opening and --headless are checked there.
    /// </summary>
    [Theory]
    [InlineData("no GLX", "640x480x24", "-extension GLX", null, "has no OpenGL support (the GLX extension is missing)")]
    [InlineData("an 8-bit screen", "640x480x8", null, null, "")]
    [InlineData("no OpenGL 3.3 context", "640x480x24", null, "MESA_GL_VERSION_OVERRIDE=3.0", "cannot make an OpenGL 3.3 context")]
    public async Task A_display_without_what_the_window_needs_gets_the_reason_and_exit_2(string what, string screen, string? serverArgs,
        string? env, string says)
    {
        if (StartServer(screen, serverArgs) is not { } n) return;
        var psi = Cli.Info("--frames", "2", "--prefs", Path.Combine(dir, "p.db"));
        psi.Environment["DISPLAY"] = $":{n}";
        // The pattern matches only a text with exactly one "=", giving name and value. A null
        // leaves the environment as it is.
        if (env?.Split('=') is [var key, var value]) psi.Environment[key] = value;
        var (code, so, se) = await Cli.RunAsync(psi);
        var err = se.Trim();
        Assert.True(code == 2, $"{what}: exit {code}: {err} {so}");
        Assert.Single(err.Split('\n'));
        Assert.StartsWith($"citydrift: cannot open a window: display ':{n}'", err);
        Assert.Contains(says, err);
        Assert.Contains("--headless", err);
    }
}
