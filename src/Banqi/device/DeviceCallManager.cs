using Banqi.Engine;
using Banqi.Settings;

namespace Banqi.Device;

/// <summary>
/// The one way from the game to the platform: ads and their pacing, store links, scene changes,
/// quitting, and the window-size watch of desktop builds. Lives for the whole run.
/// </summary>
public sealed partial class DeviceCallManager : Behaviour
{
    public const string ObjectName = "DeviceCall Manager";
    public const int FrameRate = 60;

    private static DeviceCallManager? __share;
    private static (Engine.Engine Engine, DeviceInterface Device)? _deviceForTests;

    private DeviceInterface device = new DeviceDummy();
    public bool isSetup;
    private bool _created;

    public static DeviceCallManager share
    {
        get
        {
            // An object of an earlier engine (a finished host) counts as gone.
            if (__share == null || !__share.gameObject.IsAlive)
            {
                var obj = new GameObject(ObjectName);
                GameObject.DontDestroyOnLoad(obj);
                __share = obj.AddComponent<DeviceCallManager>();
                __share.Create();
            }
            return __share;
        }
    }

    public static DeviceCallManager Setup() => share;

    /// <summary>The back-end in use; tests and diagnostics read it.</summary>
    public DeviceInterface Device => device;

    /// <summary>Makes the next manager of the running engine use this back-end (tests only).</summary>
    internal static void UseDeviceForTests(DeviceInterface backEnd) => _deviceForTests = (Engine.Engine.Current, backEnd);

    private void Create()
    {
        if (_created) return;
        _created = true;
        var input = Engine.Engine.Current.Platform.Input;
        if (input.TouchSupported)
        {
            input.MultiTouchEnabled = false;
            input.SimulateMouseWithTouches = true;
        }
        Screen.VSyncCount = 0;
        Screen.TargetFrameRate = FrameRate;
        if (BuildTarget.IsBatteryPowered) TempSetting.Create();
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        device = GetDevice();
        device.SendGameObjectName(gameObject.Name);
        device.InitSetup();
    }

    private static DeviceInterface GetDevice()
    {
        if (_deviceForTests is { } t && t.Engine == Engine.Engine.Current)
        {
            _deviceForTests = null;
            return t.Device;
        }
        return BuildTarget.Platform switch
        {
            BuildPlatform.Android => new Device_Android(),
            BuildPlatform.WindowsStore => new Device_WSA(),
            _ => new DeviceDummy(),
        };
    }

    protected override void Start()
    {
        AdPrivacy.StartRequestAdNetworkConsent();
        StartCoroutine(CheckResolution());
        isSetup = true;
    }

    protected override void OnApplicationPause(bool paused) =>
        Screen.SleepTimeout = paused ? SleepTimeout.SystemSetting : SleepTimeout.NeverSleep;

    protected override void OnApplicationQuit() => Screen.SleepTimeout = SleepTimeout.SystemSetting;

    protected override void OnDestroy()
    {
        if (__share == this) __share = null;
    }

    public static void ChangeScene(string sceneName) => SceneLoader.Load(sceneName);

    public void PrintLog(string data) => device.PrintLog(data);

    public void ExitGame() => Application.Quit();

    public void OpenStoreReview() => device.OpenStoreReview();
    public void OpenOtherGameLink(string linkAddress) => device.OpenOtherGameLink(linkAddress);
    public void OpenAllOtherGameLinks() => device.OpenAllOtherGameLinks();
    public void OpenFacebookLink() => device.OpenFacebookLink();
}
