using Banqi.Engine;

namespace Banqi.Settings;

/// <summary>
/// A lower frame pace (30 per second, no vertical sync) for builds that run on a battery. The
/// device call manager creates it on such targets only; a desktop keeps its 60 per second.
/// </summary>
public sealed class TempSetting : Behaviour
{
    private static TempSetting? __share;

    public const int FrameRate = 30;

    public static TempSetting share
    {
        get
        {
            if (__share == null || !__share.gameObject.IsAlive)
            {
                var obj = new GameObject("TempSetting");
                GameObject.DontDestroyOnLoad(obj);
                __share = obj.AddComponent<TempSetting>();
                Screen.VSyncCount = 0;
                Screen.TargetFrameRate = FrameRate;
            }
            return __share;
        }
    }

    public static TempSetting Create() => share;

    public void Destory()
    {
        if (__share == this) __share = null;
        if (gameObject.IsAlive) GameObject.Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (__share == this) __share = null;
    }
}
