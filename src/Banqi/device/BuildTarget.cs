namespace Banqi.Device;

public enum BuildPlatform
{
    /// <summary>Desktop builds and the development environment.</summary>
    Desktop,
    WindowsStore,
    Android,
}

/// <summary>The platform this build is made for: fixed when compiling, never guessed at run time.</summary>
public static class BuildTarget
{
    public const BuildPlatform Platform =
#if ANDROID
        BuildPlatform.Android;
#elif WINDOWS_UWP
        BuildPlatform.WindowsStore;
#else
        BuildPlatform.Desktop;
#endif

    /// <summary>Phones run on a battery; a turn-based board game needs no more than 30 frames there.</summary>
    public static bool IsBatteryPowered => Platform == BuildPlatform.Android;
}
