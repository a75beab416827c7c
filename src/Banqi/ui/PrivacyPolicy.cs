using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>Opens the privacy-policy page named in the publisher's catalog.</summary>
public static class PrivacyPolicy
{
    /// <summary>The address, when the catalog holds one that may be opened (secure web addresses only).</summary>
    public static string? Address => IsSecureWebAddress(PromotionCatalog.Current.PrivacyPolicy) ? PromotionCatalog.Current.PrivacyPolicy : null;

    public const string NotOpenedKey = "Privacy Policy Not Opened";

    /// <summary>Opens the page; false, logged, when the address is not one to open or the system could not open it.</summary>
    public static bool Open()
    {
        var address = PromotionCatalog.Current.PrivacyPolicy;
        if (!IsSecureWebAddress(address))
        {
            Log.Write($"Privacy policy not opened: \"{address}\" is not an https address.");
            return false;
        }
        return Application.OpenUrl(address!);
    }

    public static bool IsSecureWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && !string.IsNullOrEmpty(uri.Host)
        && string.IsNullOrEmpty(uri.UserInfo);
}
