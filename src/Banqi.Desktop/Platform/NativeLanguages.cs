using System.Runtime.InteropServices;
using System.Text;
using Banqi.Engine;

namespace Banqi.Desktop.Platform;

/// <summary>
/// The interface language the system itself reports: null wherever it cannot be asked, so that
/// the locale variables decide instead.
/// </summary>
internal static unsafe partial class NativeLanguages
{
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const uint Utf8Encoding = 0x08000100; // kCFStringEncodingUTF8

    /// <summary>The language of the system this process runs on.</summary>
    public static SystemLanguage Current() => SystemLanguages.FromSystem(
        OperatingSystem.IsWindows() ? SystemKind.Windows : OperatingSystem.IsMacOS() ? SystemKind.MacOs : SystemKind.Posix,
        Environment.GetEnvironmentVariable, WindowsUiLanguage, ApplePreferredLanguage);

    /// <summary>The Windows language identifier of the user's interface language.</summary>
    public static int? WindowsUiLanguage()
    {
        if (!OperatingSystem.IsWindows()) return null;
        try { return GetUserDefaultUILanguage(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>The first of the user's preferred languages on macOS, a tag such as "zh-Hant-TW".</summary>
    public static string? ApplePreferredLanguage()
    {
        if (!OperatingSystem.IsMacOS()) return null;
        try
        {
            nint languages = CFLocaleCopyPreferredLanguages();
            if (languages == 0) return null;
            try
            {
                if (CFArrayGetCount(languages) < 1) return null;
                nint first = CFArrayGetValueAtIndex(languages, 0);
                byte* buffer = stackalloc byte[128];
                if (first == 0 || !CFStringGetCString(first, buffer, 128, Utf8Encoding)) return null;
                return Encoding.UTF8.GetString(MemoryMarshal.CreateReadOnlySpanFromNullTerminated(buffer));
            }
            finally { CFRelease(languages); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();

    [LibraryImport(CoreFoundation)]
    private static partial nint CFLocaleCopyPreferredLanguages();

    [LibraryImport(CoreFoundation)]
    private static partial nint CFArrayGetCount(nint array);

    [LibraryImport(CoreFoundation)]
    private static partial nint CFArrayGetValueAtIndex(nint array, nint index);

    [LibraryImport(CoreFoundation)]
    [return: MarshalAs(UnmanagedType.U1)]
    private static partial bool CFStringGetCString(nint text, byte* buffer, nint size, uint encoding);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(nint value);
}
