using Banqi.Online;
using Banqi.Server;

namespace Banqi.Desktop;

/// <summary>
/// "Host on this computer": the game server inside the game, on every address of this computer so
/// that a friend on the same network reaches it. The port given, or the next free one of a few.
/// </summary>
internal sealed class HostedServer(OnlineServer server, int port) : IOnlineHost
{
    public int Port => port;

    public static async Task<IOnlineHost> Start(int port, string folder)
    {
        IOException? last = null;
        for (int p = port; p < port + 5; p++)
        {
            try { return new HostedServer(await OnlineServer.StartAsync($"http://0.0.0.0:{p}", folder), p); }
            // Taken (another copy of the game hosts already): the next port.
            catch (IOException ex) { last = ex; }
        }
        throw last!;
    }

    public ValueTask DisposeAsync() => server.DisposeAsync();
}
