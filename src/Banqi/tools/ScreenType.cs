namespace Banqi.Tools;

/// <summary>Device screens of the store listings; no member is 0, so an unset value never passes for one.</summary>
public enum ScreenType
{
    iPhone4 = 1,
    iPhoneX = 2,
    iPhone6Plus = 3,
    iPadPro = 4,
    Icon = 5,
    mac = 6,
}

public static class ScreenTypes
{
    /// <summary>The start of a screenshot's file name for the device kind.</summary>
    public static string Prefix(this ScreenType type) => type switch
    {
        ScreenType.iPhone4 => "i4-",
        ScreenType.iPhoneX => "iX-",
        ScreenType.iPhone6Plus => "i6+",
        ScreenType.iPadPro => "iPad-",
        ScreenType.Icon => "Icon-",
        _ => "iMac-",
    };

    /// <summary>
    /// The device kind of a screen size: landscape screens are told apart by their width, portrait
    /// ones by their height, a square is an icon, any other size is a desktop.
    /// </summary>
    public static ScreenType FromSize(int width, int height)
    {
        if (width == height) return ScreenType.Icon;
        if (width > height)
            return width switch
            {
                960 => ScreenType.iPhone4,
                2688 => ScreenType.iPhoneX,
                2208 => ScreenType.iPhone6Plus,
                2732 => ScreenType.iPadPro,
                _ => ScreenType.mac,
            };
        return height switch
        {
            960 => ScreenType.iPhone4,
            2208 => ScreenType.iPhone6Plus,
            2688 => ScreenType.iPhoneX,
            2732 => ScreenType.iPadPro,
            _ => ScreenType.mac,
        };
    }
}
