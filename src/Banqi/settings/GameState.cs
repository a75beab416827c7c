using Banqi.Device;
using Banqi.Engine;

namespace Banqi.Settings;

// Placeholder of the settings store's surface; the settings work replaces it.
public sealed class GameState : Behaviour
{
    private static GameState? _share;
    public int currentGameMode;

    public static GameState share
    {
        get
        {
            if (_share == null || !_share.gameObject.IsAlive)
            {
                var obj = new GameObject("GameState");
                GameObject.DontDestroyOnLoad(obj);
                _share = obj.AddComponent<GameState>();
                DeviceCallManager.Setup();
            }
            return _share;
        }
    }

    public static GameState Setup() => share;
    public int language => 0;
    public bool IsSoundOn { get; set; } = true;
    public bool IsMusicOn { get; set; } = true;
    public void SaveGameLanguage(int number) { }
}
