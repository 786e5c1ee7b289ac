using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Orbek;

/// <summary>
/// This machine's reachability and its own address, read from its network interfaces: an interface
/// that is up, is no loopback or tunnel and has an IPv4 address is the local network; an interface of
/// the mobile or dial-up kinds only is the carrier's data network; nothing is no network at all. With the
/// broadcast address on loopback (127.255.255.255: tests and tools), the local network is this machine
/// and its address is 127.0.0.1.
/// </summary>
public static class LanReach
{
    /// <summary>Replaces the interface probe (tests of a machine without a network).</summary>
    public static Func<(LanReachability How, string Address)>? Probe;

    public static (LanReachability How, string Address) Check(UserSettings settings)
    {
        if (Probe != null) return Probe();
        if (IPAddress.TryParse(settings.LanBroadcastAddress, out var broadcast) && IPAddress.IsLoopback(broadcast))
            return (LanReachability.ViaLocalAreaNetwork, IPAddress.Loopback.ToString());
        return FromInterfaces();
    }

    /// <summary>The address this machine binds for a match: loopback stays loopback, a LAN address takes every interface.</summary>
    public static string BindAddressFor(string ownAddress) =>
        IPAddress.TryParse(ownAddress, out var a) && IPAddress.IsLoopback(a) ? IPAddress.Loopback.ToString() : IPAddress.Any.ToString();

    private static (LanReachability, string) FromInterfaces()
    {
        NetworkInterface[] all;
        try { all = NetworkInterface.GetAllNetworkInterfaces(); }
        catch (NetworkInformationException) { return (LanReachability.NotReachable, ""); }
        string? carrier = null;
        foreach (var nic in all)
        {
            if (nic.OperationalStatus != OperationalStatus.Up) continue;
            if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            string? address = null;
            try
            {
                foreach (var u in nic.GetIPProperties().UnicastAddresses)
                    if (u.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(u.Address)) { address = u.Address.ToString(); break; }
            }
            catch (NetworkInformationException) { continue; }
            if (address == null) continue;
            if (nic.NetworkInterfaceType is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2) carrier ??= address;
            else return (LanReachability.ViaLocalAreaNetwork, address);
        }
        return carrier != null ? (LanReachability.ViaCarrierDataNetwork, carrier) : (LanReachability.NotReachable, "");
    }
}
