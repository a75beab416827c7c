/*
 * Forwards the game's requests to one native plug-in instance, made in the constructor from a
 * class handle that all instances of this type share. PluginObject absorbs a missing bridge, class
 * or instance and failed calls, so commands then do nothing and queries give the fallback passed
 * here. Store pages bypass the plug-in and go through the URL opener. InitSetup must run before
 * ads are used, because it passes on the ad configuration.
 */
using Banqi.Engine;

namespace Banqi.Device;

/// <summary>The Android back-end: ads and the maker's page through the device plug-in, store pages by address.</summary>
public sealed class Device_Android : DeviceInterface
{
    public const string libClassName = "com.quorvel.android.device.DeviceManager";
    public const string MarketAddress = "market://details?id=";

    private static PluginClass? __plugin;
    private static bool debugLogEnable;

    private readonly PluginObject _androidPlugin;
    private readonly IUrlOpener _urls;
    private readonly ILogSink _log;
    private readonly string? _assetsDirectory;

    public Device_Android()
        : this(Application.Android, Engine.Engine.Current.Platform.Urls, Engine.Engine.Current.Platform.Log) { }

    /// <param name="assetsDirectory">Where adnetwork.json lives; the game's assets folder by default.</param>
    public Device_Android(IAndroidBridge? bridge, IUrlOpener urls, ILogSink log, string? assetsDirectory = null)
    {
        _urls = urls;
        _log = log;
        _assetsDirectory = assetsDirectory;
        var plugin = Plugin(bridge, log);
        plugin.CallStatic("DebugEnable", debugLogEnable);
        _androidPlugin = plugin.New();
    }

    // The class handle is taken once per bridge, that is once per run of the application.
    private static PluginClass Plugin(IAndroidBridge? bridge, ILogSink log)
    {
        // A null bridge gets a handle too, one whose calls do nothing. While the bridge stays the
        // same the handle is reused, and with it the record of failures already logged.
        if (__plugin == null || __plugin.Bridge != bridge)
        {
            __plugin = new PluginClass(bridge, libClassName, log);
            debugLogEnable = false;
        }
        return __plugin;
    }

    public void PrintLog(string data)
    {
        if (debugLogEnable) _androidPlugin.Call("PrintLog", data);
    }

    public void SendGameObjectName(string data) => _androidPlugin.Call("SendGameObjectName", data);
    public void InitParamater(string data) => _androidPlugin.Call("InitParamater", data);

    public void InitSetup()
    {
        var config = AdNetworkConfig.Load(_assetsDirectory ?? BanqiGame.Options.AssetsDirectory, _log);
        // Without a configuration the plug-in receives neither parameters nor InitSetup, and the
        // game carries on.
        if (config is null) return;
        string engineVersion = typeof(Engine.Engine).Assembly.GetName().Version?.ToString() ?? "0";
        // Each parameter goes over in its own call, and all of them before InitSetup.
        foreach (var value in config.Parameters(engineVersion)) InitParamater(value);
        _androidPlugin.Call("InitSetup");
    }

    public void OpenStoreReview()
    {
        // Without an answer from the plug-in the game's own identifier still finds its page.
        string name = GetPackageName();
        // GetPackageName falls back to empty text when the instance is absent, the call fails or
        // it returns null, so the length test covers all three.
        OpenOtherGameLink(name.Length > 0 ? name : MakerInfo.PackageName);
    }
    public void OpenOtherGameLink(string linkAddress) => _urls.Open(MarketAddress + linkAddress);
    public void OpenAllOtherGameLinks() => _urls.Open(MakerInfo.AllAppsPage);
    public void OpenFacebookLink() => _androidPlugin.Call("OpenFacebookLink");
    public void LoadPrices() { }

    /// <summary>
    /// Prices are fixed texts, not asked of the store: 2 gives $9.99, while 0, 5 or a negative
    /// number gives $1.99.
    /// </summary>
    public string GetPrice(int number) => number switch
    {
        1 => "$4.99",
        2 => "$9.99",
        3 => "$14.99",
        4 => "$19.99",
        _ => "$1.99",
    };

    public void PurchaseItem(int number) { }
    public void LoadRewardAd(int number) => _androidPlugin.Call("LoadRewardAd", number);
    public bool isRewardAdAvailable(int number) => _androidPlugin.Ask("IsRewardAdAvailable", false, number);
    public void PlayRewardAd(int number) => _androidPlugin.Call("PlayRewardAd", number);
    public void ShowFullScreenAd(int number) => _androidPlugin.Call("ShowFullScreenAd", number);
    public void LoadFullScreenAd(int number) => _androidPlugin.Call("LoadFullScreenAd", number);
    public bool IsFullScreenAdAvailable(int number) => _androidPlugin.Ask("IsFullScreenAdAvailable", false, number);
    public string GetPackageName() => _androidPlugin.Ask("GetPackageName", "");

    /// <summary>
    /// Works on the shared handle without creating one, so it does nothing until a first instance
    /// has been constructed.
    /// </summary>
    public static void NoCPIAd() => __plugin?.CallStatic("NoCPIAd");
    public void QuitGame() => _androidPlugin.Call("QuitGame");
}
