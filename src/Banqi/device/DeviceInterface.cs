/*
 * DeviceCallManager.Create picks one implementation and calls SendGameObjectName, then InitSetup,
 * before the manager is handed out.
 */
namespace Banqi.Device;

/// <summary>What the game asks of a platform back-end: ads, store links, prices, logging.</summary>
public interface DeviceInterface
{
    void PrintLog(string data);
    void SendGameObjectName(string data);
    void InitParamater(string data);
    void InitSetup();
    void OpenStoreReview();
    void OpenOtherGameLink(string linkAddress);
    void OpenAllOtherGameLinks();
    void OpenFacebookLink();
    void LoadPrices();
    string GetPrice(int number);
    void PurchaseItem(int number);
    void LoadRewardAd(int number);
    bool isRewardAdAvailable(int number);
    void PlayRewardAd(int number);
    void ShowFullScreenAd(int number);
    void LoadFullScreenAd(int number);
    /// <summary>
    /// The manager shows an ad and starts its pause only after this answers true, so false is the
    /// answer without ads.
    /// </summary>
    bool IsFullScreenAdAvailable(int number);
    string GetPackageName();
}
