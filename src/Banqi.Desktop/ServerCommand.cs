/*
 * Builds the `server` command and keeps its process alive until it is told to stop. Create
 * declares the options and hands their parsed values to Run, which turns SIGINT and SIGTERM into
 * one cancellation token and blocks on Serve. Serve starts the server, waits on that token and
 * disposes the server before it returns. The exit code is 0 after a requested stop and 1 when a
 * start fails with an expected error.
 */
using System.CommandLine;
using System.Runtime.InteropServices;
using Banqi.Desktop.Cli;

namespace Banqi.Desktop;

/// <summary>
/// `banqi server`: the game server of online play (docs/ONLINE-PROTOCOL.md), until Ctrl+C or a
/// terminate signal. The server's code is only loaded when this command runs.
/// </summary>
public static class ServerCommand
{
    public const string DefaultUrls = "http://127.0.0.1:7420";

    public static Command Create()
    {
        var urls = new Option<string>("--urls")
        {
            Description = "Where to listen (default: this computer only, " + DefaultUrls + "); https addresses take Kestrel's certificate settings",
            DefaultValueFactory = _ => DefaultUrls,
        };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the server's store (default: the game's data folder)", HelpName = "DIR" }
            .NonEmptyPath();
        var postgres = new Option<string?>("--postgres")
        {
            Description = "Keep the store in PostgreSQL instead of SQLite: a connection string, for example \"Host=127.0.0.1;Username=banqi;Password=...;Database=banqi\"",
            HelpName = "CONNECTION",
        };
        var command = new Command("server", "Run the game server for online play") { urls, dataDir, postgres };
        // Only a missing --data-dir falls back to the "server" subfolder of the game's data
        // folder; a given folder is used as it is.
        command.SetAction(parse => Run(parse.GetValue(urls)!, parse.GetValue(dataDir) ?? Path.Combine(LaunchOptions.DefaultDataDirectory(), "server"),
            parse.GetValue(postgres)));
        return command;
    }

    private static int Run(string urls, string dataDirectory, string? postgres)
    {
        using var stop = new CancellationTokenSource();
        // Cancel = true holds back the signal's default action, which would end the process before
        // Serve could dispose the server.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Cancel(); });
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
        return Serve(urls, dataDirectory, postgres, stop.Token).GetAwaiter().GetResult();
    }

    private static async Task<int> Serve(string urls, string dataDirectory, string? postgres, CancellationToken stop)
    {
        Banqi.Server.OnlineServer server;
        // The listed exceptions become one line on stderr and exit code 1; any other type passes
        // through to the caller.
        try { server = await Banqi.Server.OnlineServer.StartAsync(urls, dataDirectory, stop, postgres: postgres); }
        catch (Exception ex) when (ex is IOException or UriFormatException or InvalidOperationException or UnauthorizedAccessException or ArgumentException
            or System.Data.Common.DbException or System.Security.Cryptography.CryptographicException)
        {
            Console.Error.WriteLine($"The server could not start on {urls}: {ex.Message}");
            return 1;
        }
        await using (server)
        {
            // The connection string may hold a password: it is not printed.
            Console.WriteLine($"Banqi server on {string.Join(", ", server.Urls)}, store {(postgres != null ? "in PostgreSQL" : "in " + dataDirectory)}");
            // The delay has no end of its own, so the cancellation exception is the normal way out
            // of the wait.
            try { await Task.Delay(Timeout.Infinite, stop); }
            catch (OperationCanceledException) { }
        }
        return 0;
    }
}
