/*
 * Satisfies the platform contract without any native plug-in: most commands are empty and queries
 * return constants. DeviceCallManager holds an instance from its construction, and Create keeps
 * this type for the Desktop target.
 */
using Banqi.Engine;

namespace Banqi.Device;

/// <summary>The back-end of desktop builds: no ads, no store; log lines go to the engine's log.</summary>
public sealed class DeviceDummy : DeviceInterface
{
    public void PrintLog(string data) => Log.Write(data);
    public void SendGameObjectName(string data) { }
    public void InitParamater(string data) { }
    public void InitSetup() { }
    public void OpenStoreReview() { }
    public void OpenOtherGameLink(string linkAddress) { }
    public void OpenAllOtherGameLinks() { }
    public void OpenFacebookLink() => Application.OpenUrl(MakerInfo.SocialPage);
    public void LoadPrices() { }
    public string GetPrice(int number) => "-";
    public void PurchaseItem(int number) { }
    public void LoadRewardAd(int number) { }
    public bool isRewardAdAvailable(int number) => false;
    public void PlayRewardAd(int number) { }
    public void ShowFullScreenAd(int number) { }
    public void LoadFullScreenAd(int number) { }
    /// <summary>
    /// False makes DeviceCallManager.ShowFullScreenAd return before it saves an ad time, so no
    /// pause is ever recorded with this back-end.
    /// </summary>
    public bool IsFullScreenAdAvailable(int number) => false;
    public string GetPackageName() => MakerInfo.PackageName;
}
