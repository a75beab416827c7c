using Banqi.Engine;

namespace Banqi.Device;

// Placeholder of the device call manager's surface; the device work replaces it.
public sealed class DeviceCallManager : Behaviour
{
    private static DeviceCallManager? __share;

    public static DeviceCallManager share
    {
        get
        {
            if (__share == null || !__share.gameObject.IsAlive)
            {
                var obj = new GameObject("DeviceCall Manager");
                GameObject.DontDestroyOnLoad(obj);
                __share = obj.AddComponent<DeviceCallManager>();
            }
            return __share;
        }
    }

    public static DeviceCallManager Setup() => share;
    public static void ChangeScene(string sceneName) => SceneLoader.Load(sceneName);
    public void PrintLog(string data) => Log.Write(data);
    public void LoadFullScreenAd(int number) { }
    public bool IsFullScreenAdAvailable(int number) => false;
    public void ShowFullScreenAd(int number) { }
    public void OpenAllOtherGameLinks() { }
    public void OpenOtherGameLink(string linkAddress) { }
    public void ExitGame() => Application.Quit();
}
