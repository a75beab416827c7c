/*
 * Checks the --server address, derives a WebSocket address from it and leaves the play to
 * LoadTest, which also gets two callbacks: one restarts the server, the other reports its peak
 * memory. Create only declares the options; its action passes the parsed values to Run. The local
 * functions in Run share `owned`, the server process started here: it is set before play begins,
 * replaced at each restart, and whichever process it holds last is killed at the end. Without
 * --chaos it stays null, and ListenerPid looks for the process to measure.
 */
using System.CommandLine;
using System.Diagnostics;
using Banqi.Desktop.Cli;

namespace Banqi.Desktop;

/// <summary>
/// `banqi loadtest`: tables of bot clients against a server, ending with one line of figures.
/// With --chaos it starts the server itself on the address given, so that it can kill it
/// outright (SIGKILL) and start it again at random moments.
/// </summary>
public static class LoadTestCommand
{
    public static Command Create()
    {
        var server = new Option<string>("--server") { Description = "The server's address, for example http://127.0.0.1:7420", Required = true };
        var tables = new Option<int>("--tables") { Description = "Tables of two bots each", Required = true }.WholeNumber(1, 20_000);
        var seconds = new Option<double>("--seconds") { Description = "How long to play (default 30)", DefaultValueFactory = _ => 30 }.Fraction(1, 86_400);
        var chaos = new Option<bool>("--chaos") { Description = "Start the server here and kill and restart it at random moments" };
        var command = new Command("loadtest", "Load a game server with bot tables and print the round trips") { server, tables, seconds, chaos };
        command.SetAction(parse => Run(parse.GetValue(server)!, parse.GetValue(tables), parse.GetValue(seconds), parse.GetValue(chaos)));
        return command;
    }

    private static int Run(string address, int tables, double seconds, bool chaos)
    {
        // A malformed address or another scheme ends here with exit code 1, before a process is
        // started.
        if (!Uri.TryCreate(address.EndsWith('/') ? address : address + "/", UriKind.Absolute, out var http) || http.Scheme is not ("http" or "https"))
        {
            Console.Error.WriteLine($"--server wants an http or https address, not \"{address}\".");
            return 1;
        }
        var ws = new UriBuilder(http) { Scheme = http.Scheme == "https" ? "wss" : "ws" }.Uri;
        // Chosen once per run, so a restarted server gets the same folder as the one that was
        // killed.
        string data = Path.Combine(Path.GetTempPath(), "banqi-loadtest-" + Environment.ProcessId);
        Process? owned = null;
        Process? Start()
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Run as "dotnet banqi.dll" too: the process path is then the host.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(LoadTestCommand).Assembly.Location);
            foreach (var a in new[] { "server", "--urls", address.TrimEnd('/'), "--data-dir", data }) start.ArgumentList.Add(a);
            var p = Process.Start(start)!;
            // ReadLine blocks until the child prints a line or closes its output (null), so Start
            // returns a process only after the server has announced itself.
            if (p.StandardOutput.ReadLine() is not { } line || !line.StartsWith("Banqi server on", StringComparison.Ordinal))
            {
                Console.Error.WriteLine("The server would not start: " + p.StandardError.ReadToEnd().Split('\n')[0]);
                return null;
            }
            // Keeps emptying the error pipe, since a full pipe would block the server on its next
            // write.
            _ = p.StandardError.ReadToEndAsync();
            return p;
        }
        if (chaos && (owned = Start()) == null) return 1;
        // VmHWM begins anew with each process, so the highest value is carried across restarts.
        long peakKiB = 0;
        double? Rss()
        {
            var pid = owned?.Id ?? ListenerPid(http.Port);
            if (pid is not int id) return null;
            try
            {
                var line = File.ReadLines($"/proc/{id}/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
                // The second field is in KiB: "VmHWM: 204800 kB" gives 204800, returned as 200
                // MiB. A process that has just gone raises an IOException, and the last peak
                // stands.
                if (line != null) peakKiB = Math.Max(peakKiB, long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture));
            }
            catch (IOException) { }
            return peakKiB > 0 ? peakKiB / 1024.0 : null;
        }
        int restarts = 0;
        Func<Task>? restart = chaos ? async () =>
        {
            restarts++;
            // The wait must come before Start, because the new server needs the port that the old
            // one holds until it exits.
            owned!.Kill();
            await owned.WaitForExitAsync();
            owned = Start() ?? throw new InvalidOperationException("the server did not come back");
        } : null;
        using var stop = new CancellationTokenSource();
        // Cancelling the key's default action keeps this process alive, so that the cleanup in the
        // finally block runs.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        try
        {
            var result = new Banqi.Server.LoadTest(ws, tables, TimeSpan.FromSeconds(seconds), restart, Rss).Run(stop.Token).GetAwaiter().GetResult();
            if (chaos) Console.WriteLine($"chaos: the server was killed (SIGKILL) and started again {restarts} times");
            Console.WriteLine(result);
            return 0;
        }
        finally
        {
            if (owned is { HasExited: false }) owned.Kill();
            // Without --chaos this folder is normally missing; the exception for that is an
            // IOException and is swallowed.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The process listening on a loopback port, found through /proc; null when it cannot be told.</summary>
    private static int? ListenerPid(int port)
    {
        try
        {
            // The table writes ports as four hex digits, so 7420 is matched as ":1CFC" at the end
            // of the local address. State 0A means listening, and field 9 is the socket's inode.
            string hex = port.ToString("X4", System.Globalization.CultureInfo.InvariantCulture);
            var inodes = File.ReadLines("/proc/net/tcp").Concat(File.Exists("/proc/net/tcp6") ? File.ReadLines("/proc/net/tcp6") : Array.Empty<string>())
                .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                .Where(f => f.Length > 9 && f[1].EndsWith(":" + hex, StringComparison.Ordinal) && f[3] == "0A")
                .Select(f => "socket:[" + f[9] + "]").ToHashSet();
            // A process holds the socket if one of its fd links reads "socket:[inode]". Processes
            // that end meanwhile or may not be inspected are skipped.
            foreach (var dir in Directory.EnumerateDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
                try
                {
                    foreach (var fd in Directory.EnumerateFileSystemEntries(Path.Combine(dir, "fd")))
                        if (new FileInfo(fd).LinkTarget is { } target && inodes.Contains(target)) return pid;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
