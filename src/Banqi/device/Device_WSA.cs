/*
 * Turns store and social requests into addresses for the platform's URL opener, and leaves ads,
 * purchases and set-up empty. DeviceCallManager creates it for the WindowsStore target; the second
 * constructor takes the opener directly, so it needs no running engine.
 */
using Banqi.Engine;

namespace Banqi.Device;

/// <summary>The Windows Store back-end: store pages open in the store application; no ads.</summary>
public sealed class Device_WSA : DeviceInterface
{
    /// <summary>
    /// This one is a format string whose {0} receives the product identifier; the two below are
    /// prefixes that the value is appended to.
    /// </summary>
    public const string ReviewAddress = "ms-windows-store://review/?ProductId={0}";
    public const string ProductAddress = "ms-windows-store://pdp/?productid=";
    public const string PublisherAddress = "ms-windows-store://publisher/?name=";

    private readonly IUrlOpener _urls;

    public Device_WSA() : this(Engine.Engine.Current.Platform.Urls) { }

    public Device_WSA(IUrlOpener urls) => _urls = urls;

    /// <summary>
    /// Log lines are dropped here, including the manager's note that an ad pause is still running.
    /// </summary>
    public void PrintLog(string data) { }
    public void SendGameObjectName(string data) { }
    public void InitParamater(string data) { }
    public void InitSetup() { }
    public void OpenStoreReview() => _urls.Open(string.Format(System.Globalization.CultureInfo.InvariantCulture, ReviewAddress, MakerInfo.WindowsProductId));
    /// <summary>
    /// Expects a bare product identifier, since the text is appended to the prefix as it stands.
    /// </summary>
    public void OpenOtherGameLink(string linkAddress) => _urls.Open(ProductAddress + linkAddress);
    public void OpenAllOtherGameLinks() => _urls.Open(PublisherAddress + MakerInfo.WindowsPublisherName);
    public void OpenFacebookLink() => _urls.Open(MakerInfo.SocialPage);
    public void LoadPrices() { }
    public string GetPrice(int number) => "";
    public void PurchaseItem(int number) { }
    public void LoadRewardAd(int number) { }
    public bool isRewardAdAvailable(int number) => false;
    public void PlayRewardAd(int number) { }
    public void ShowFullScreenAd(int number) { }
    public void LoadFullScreenAd(int number) { }
    public bool IsFullScreenAdAvailable(int number) => false;
    public string GetPackageName() => MakerInfo.PackageName;
}
