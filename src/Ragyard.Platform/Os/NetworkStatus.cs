using System.Net.NetworkInformation;

namespace Ragyard.Platform.Os;

/// <summary>
/// Whether the machine has a network connection, as the operating system sees it: some network
/// interface other than loopback is up. Nothing is sent anywhere to find out, so the answer costs no
/// traffic and never waits on a server; it says "a cable or a Wi-Fi is connected", not "a server answers".
/// </summary>
public sealed class NetworkStatus
{
    readonly Func<bool> probe;

    /// <param name="probe">What answers <see cref="IsConnected"/>; the operating system's interfaces when null.</param>
    public NetworkStatus(Func<bool>? probe = null) => this.probe = probe ?? AnyInterfaceUp;

    /// <summary>A status that always answers <paramref name="connected"/>: for tests and headless runs that must not depend on the machine.</summary>
    public static NetworkStatus Fixed(bool connected) => new(() => connected);

    /// <summary>Asks now (allocates: call it on an event, not every frame).</summary>
    public bool IsConnected()
    {
        try { return probe(); }
        // A system that cannot list its interfaces is taken as connected: the note it would bring up is only advice.
        catch (NetworkInformationException) { return true; }
        catch (PlatformNotSupportedException) { return true; }
    }

    static bool AnyInterfaceUp()
    {
        foreach (var i in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (i.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            if (i.OperationalStatus == OperationalStatus.Up) return true;
        }
        return false;
    }
}
