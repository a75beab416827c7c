using Banqi.Engine;

namespace Banqi.Device;

/// <summary>
/// The ad-consent plug-in. Where there is no Android bridge (desktop) it answers not initialised
/// and not in the EU and ignores its commands, so ads stay off and the privacy control hidden.
/// </summary>
public static class AdPrivacy
{
    public const string libClassName = "com.quorvel.android.ad.ConsentPlugin";

    private static PluginClass? __plugin;
    private static Engine.Engine? _pluginEngine;

    // One handle per engine: a handle of an earlier engine belongs to a bridge that is gone.
    private static PluginClass _plugin
    {
        get
        {
            var engine = Engine.Engine.Current;
            if (__plugin == null || _pluginEngine != engine)
            {
                __plugin = new PluginClass(engine.Platform.Android, libClassName, engine.Platform.Log);
                _pluginEngine = engine;
            }
            return __plugin;
        }
    }

    public static void StartRequestAdNetworkConsent() => _StartRequestAdNetworkConsent();
    public static bool IsInitialized => _IsInitialized();
    public static bool IsEU => _IsUserEU();
    public static void ChangePrivacy() => _ChangePrivacy();
    public static void ConsentDebugIsEU(bool state) => _ConsentDebugIsEU(state);

    private static void _StartRequestAdNetworkConsent() => _plugin.CallStatic("StartRequestAdNetworkConsent");
    private static bool _IsInitialized() => _plugin.AskStatic("IsInitialized", false);
    private static bool _IsUserEU() => _plugin.AskStatic("IsUserEU", false);
    private static void _ChangePrivacy() => _plugin.CallStatic("ChangePrivacy");
    private static void _ConsentDebugIsEU(bool state) => _plugin.CallStatic("ConsentDebugIsEU", state);
}
