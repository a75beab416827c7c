using System.Text.Json.Nodes;
using Banqi.Server;

namespace Banqi.Tests.Online;

/// <summary>A bot player of the online protocol for tests: it reconnects with the same key and plays random legal actions.</summary>
internal static class OnlineBot
{
    /// <summary>A bot at the table: random legal actions of its side, each state answered once; returns when the match is over.</summary>
    public static async Task<JsonObject> Plays(Func<Task<OnlineClient>> connect, string code, int side, CancellationToken stop, int resignAt = -1)
    {
        var rng = new Random(7);
        int acted = -1;
        OnlineClient? bot = null;
        while (true)
        {
            stop.ThrowIfCancellationRequested();
            if (bot == null)
            {
                // (Back) at the table with the same key, to the same seat; the server may still be on its way up.
                try
                {
                    bot = await connect();
                    await bot.Send(new JsonObject { ["type"] = "join", ["code"] = code });
                }
                catch (Exception ex) when (ex is not OperationCanceledException || !stop.IsCancellationRequested)
                {
                    bot = null;
                    await Task.Delay(300, stop);
                    continue;
                }
            }
            JsonObject m;
            try { m = await bot.Next("state"); }
            catch (Exception ex) when (ex is not OperationCanceledException || !stop.IsCancellationRequested)
            {
                try { await bot.DisposeAsync(); } catch (Exception) { }
                bot = null;
                continue;
            }
            if (m["result"] is not null) { await bot.DisposeAsync(); return m; }
            int seq = m["seq"]!.GetValue<int>();
            // Nobody acts while the other seat is free.
            if (m["toMove"]!.GetValue<int>() != side || seq <= acted || m["players"]!.AsArray().Any(p => p is null)) continue;
            acted = seq;
            if (resignAt >= 0 && seq >= resignAt)
            {
                // Gives up on its own turn, a moment into it: the other side is waiting for its action by then.
                await Task.Delay(400, stop);
                await bot.Send(new JsonObject { ["type"] = "resign", ["code"] = code });
                continue;
            }
            await Task.Delay(5, stop);
            string action = LoadTest.RandomAction(m["fen"]!.GetValue<string>(), rng);
            await bot.Send(new JsonObject { ["type"] = "act", ["code"] = code, ["seq"] = seq, ["action"] = action });
        }
    }

}
