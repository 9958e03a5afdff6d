/*
 * Keeps the host services the game calls (network state, link opening, app identity and quitting,
 * the clock) in static slots that can be swapped. The slots start with the desktop versions; the
 * two Use methods replace the four together with new instances, so a forced reachability or a list
 * of opened links goes with the old ones. Code that holds on to a service keeps using the old
 * instance after a swap. Both link openers pass the address through the same rules first, and both
 * apps quit through the runtime with code 0.
 */
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace CityDrift.Engine;

/// <summary>How the network can be reached, as a phone reports it.</summary>
public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

public interface INetworkService { NetworkReachability Reachability { get; } }
public interface ILinkOpener { bool OpenUrl(string url); }
public interface IAppService
{
    string Identifier { get; }
    int SystemMemoryMB { get; }
    void Quit();
}
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}
public interface IAnalyticsSink { void Event(string name); }

/// <summary>The platform services the game reaches, each behind an interface with a desktop and a test version.</summary>
public static class Platform
{
    public static INetworkService Network { get; set; } = new DesktopNetwork();
    public static ILinkOpener Links { get; set; } = new DesktopLinkOpener();
    public static IAppService App { get; set; } = new DesktopApp();
    /// <summary>
    /// GameClock fits here too, for a run that starts at a chosen moment.
    /// </summary>
    public static IClock Clock { get; set; } = new SystemClock();

    /// <summary>True when the network is reachable by any means.</summary>
    public static bool Online => Network.Reachability != NetworkReachability.NotReachable;

    /// <summary>The desktop versions, as a process starts with them.</summary>
    public static void UseDesktopServices()
    {
        Network = new DesktopNetwork();
        Links = new DesktopLinkOpener();
        App = new DesktopApp();
        Clock = new SystemClock();
    }

    /// <summary>Puts the test versions in place (no network, no links opened, a fixed clock).</summary>
    public static void UseTestServices()
    {
        Network = new TestNetwork();
        Links = new TestLinkOpener();
        App = new TestApp();
        Clock = new TestClock(new DateTime(2027, 1, 1, 12, 0, 0, DateTimeKind.Local));
    }
}

/// <summary>Asks the OS whether any non-loopback interface is up; a forced answer overrides it.</summary>
public sealed class DesktopNetwork : INetworkService
{
    public NetworkReachability? Forced { get; set; }

    public NetworkReachability Reachability
    {
        get
        {
            // A forced NotReachable counts as an answer too; only null lets the OS be asked.
            if (Forced is { } f) return f;
            try
            {
                // Asked afresh on each read. The first interface that is up and not loopback
                // decides, so with several up the OS's order picks the kind.
                foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (ni.OperationalStatus != OperationalStatus.Up) continue;
                    if (ni.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                    return ni.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp
                        ? NetworkReachability.ReachableViaCarrierDataNetwork
                        : NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            catch (NetworkInformationException) { }
            // Reached when no interface qualifies and also when the query failed, so a failure
            // reads as offline.
            return NetworkReachability.NotReachable;
        }
    }
}

public sealed class TestNetwork : INetworkService
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.NotReachable;
}

/// <summary>Opens http and https links in the desktop's browser, by argument list and never through a shell.</summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    public bool OpenUrl(string url)
    {
        if (!LinkRules.IsAllowed(url, out var reason))
        {
            Log.Warning($"Refused to open link: {reason}");
            return false;
        }
        try
        {
            // A missing xdg-open makes the start throw Win32Exception, which becomes a warning and
            // false below.
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            // True means the process started, not that a page opened: its exit code is not
            // awaited. Disposing releases the handle and leaves the process running.
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open link {url}: {e.Message}");
            return false;
        }
    }
}

public static class LinkRules
{
    /// <summary>Only absolute http and https addresses are opened.</summary>
    public static bool IsAllowed(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty address"; return false; }
        // "page.html" fails here for want of a scheme. On Unix "/page.html" parses as a file
        // address, so the scheme test below refuses it.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) { reason = $"not an absolute address: {url}"; return false; }
        // Uri lower-cases the scheme, so "HTTPS" passes as well.
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) { reason = $"scheme '{u.Scheme}' is not http or https: {url}"; return false; }
        return true;
    }
}

public sealed class TestLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();

    public bool OpenUrl(string url)
    {
        if (!LinkRules.IsAllowed(url, out var reason))
        {
            Log.Warning($"Refused to open link: {reason}");
            return false;
        }
        // Only addresses that passed the rules are listed, in call order and with repeats.
        Opened.Add(url);
        Log.Info($"Opened link {url}");
        return true;
    }
}

public sealed class DesktopApp : IAppService
{
    public string Identifier { get; set; } = "com.citydrift.game";

    public int SystemMemoryMB
    {
        get
        {
            var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            // Whole mebibytes, rounded down: 8,589,934,592 bytes give 8192. The cap is applied
            // while the value is still a long, so the cast cannot wrap.
            return (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
        }
    }

    public void Quit() => Runtime.RequestQuit(0);
}

public sealed class TestApp : IAppService
{
    public string Identifier { get; set; } = "com.citydrift.game";
    public int SystemMemoryMB { get; set; } = 4096;
    public int QuitCalls { get; private set; }
    public void Quit() { QuitCalls++; Runtime.RequestQuit(0); }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that stands still until moved.</summary>
public sealed class TestClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;
    /// <summary>
    /// Converts by the machine's time zone. A value of unspecified kind is taken as local, and one
    /// already in UTC comes back unchanged.
    /// </summary>
    public DateTime UtcNow => Now.ToUniversalTime();
    /// <summary>
    /// A negative span moves the clock back; leaving DateTime's range throws.
    /// </summary>
    public void Advance(TimeSpan by) => Now += by;
}
