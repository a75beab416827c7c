namespace Banqi.Device;

/// <summary>The maker's fixed identities in the stores; none of them is secret.</summary>
public static class MakerInfo
{
    public const string PackageName = "com.quorvel.banqi";
    /// <summary>The Windows Store product identifier of this game.</summary>
    public const string WindowsProductId = "9NQRVBANQI01";
    public const string WindowsPublisherName = "Quorvel";
    /// <summary>The developer number of the maker's Android store account.</summary>
    public const string DeveloperNumber = "5723106984417732561";
    public const string SocialPage = "https://www.facebook.com/quorvelgames";
    public const string AllAppsPage = "https://play.google.com/store/apps/dev?id=" + DeveloperNumber;
}
