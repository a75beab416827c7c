namespace Banqi.Online;

/// <summary>A game server the game runs inside itself ("Host on this computer"), listening on the local network.</summary>
public interface IOnlineHost : IAsyncDisposable
{
    /// <summary>The port it listens on.</summary>
    int Port { get; }
}

/// <summary>
/// The server hosted on this computer, kept while the game runs (the menu starts it, the match is
/// played on it, the next match too), and the addresses a friend on the same network reaches it at.
/// </summary>
public static class OnlineHosting
{
    /// <summary>The port "Host on this computer" takes, one above the standalone server's.</summary>
    public const int Port = 7421;

    public static IOnlineHost? Current { get; set; }

    /// <summary>This computer's addresses on a private network (IPv4), best first; empty when it has none.</summary>
    public static List<string> LanAddresses()
    {
        var found = new List<string>();
        try
        {
            foreach (var nic in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != System.Net.NetworkInformation.OperationalStatus.Up ||
                    nic.NetworkInterfaceType == System.Net.NetworkInformation.NetworkInterfaceType.Loopback) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && !System.Net.IPAddress.IsLoopback(a.Address) &&
                        OnlineSession.IsLocal(a.Address.ToString()))
                        found.Add(a.Address.ToString());
            }
        }
        catch (System.Net.NetworkInformation.NetworkInformationException) { }
        // Home networks first (192.168/16), then the others.
        return found.Distinct().OrderBy(a => a.StartsWith("192.168.", StringComparison.Ordinal) ? 0 : a.StartsWith("169.254.", StringComparison.Ordinal) ? 2 : 1).ToList();
    }
}
