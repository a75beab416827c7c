using System.ComponentModel;
using System.Diagnostics;
using Banqi.Engine;

namespace Banqi.Desktop.Platform;

/// <summary>
/// Hands web and store addresses to the desktop's opener. The address is one argument of the
/// opener, never part of a shell command line, and anything else is refused.
/// </summary>
public sealed class UrlOpener(Action<string> log) : IUrlOpener
{
    private static readonly HashSet<string> Schemes = new(StringComparer.OrdinalIgnoreCase)
    {
        "http", "https", "market", "itms-apps", "ms-windows-store",
    };

    public static bool IsAllowed(string? address) =>
        !string.IsNullOrWhiteSpace(address) && !address.Any(char.IsControl) && !address.Contains(' ') &&
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && Schemes.Contains(uri.Scheme);

    public bool Open(string address)
    {
        if (!IsAllowed(address))
        {
            log($"Not opening \"{address}\": only web and store addresses are opened.");
            return false;
        }
        var start = new ProcessStartInfo(Opener()) { UseShellExecute = false };
        start.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(start);
            log($"Opening {address}");
            return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log($"Could not open {address}: {ex.Message}");
            return false;
        }
    }

    private static string Opener() =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
}
