/*
 * Reads the facts about this computer once, at construction, and serves them unchanged afterwards.
 */
using System.Runtime.InteropServices;
using Banqi.Engine;

namespace Banqi.Desktop.Platform;

public sealed class DesktopDeviceInfo(SystemLanguage? languageOverride) : IDeviceInfo
{
    public string DeviceName { get; } = SafeMachineName();
    public string DeviceModel { get; } = RuntimeInformation.OSDescription;
    public SystemLanguage SystemLanguage { get; } = languageOverride ?? NativeLanguages.Current();

    /// <summary>
    /// Whatever is neither Windows nor macOS is reported as "linux".
    /// </summary>
    public string OperatingSystem { get; } =
        System.OperatingSystem.IsWindows() ? "windows" : System.OperatingSystem.IsMacOS() ? "macos" : "linux";

    /// <summary>
    /// The fallback keeps an unobtainable name from failing the construction.
    /// </summary>
    private static string SafeMachineName()
    {
        try { return Environment.MachineName; }
        catch (InvalidOperationException) { return "<unknown>"; }
    }
}
