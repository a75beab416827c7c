/*
 * Checks that creating the setting applies its frame rate with a VSync count of 0 and that it
 * survives a scene load.
 */
using Banqi.Engine;
using Banqi.Settings;
using Banqi.Tests.Support;

namespace Banqi.Tests.Settings;

[Collection(EngineCollection.Name)]
public sealed class TempSettingTests
{
    [Fact]
    public void Creating_it_lowers_the_frame_pace_and_it_outlives_scenes()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Next", () => { });
        var setting = TempSetting.Create();
        Assert.Equal((TempSetting.FrameRate, 0), (host.Platform.Screen.TargetFrameRate, host.Platform.Screen.VSyncCount));
        host.Engine.Scenes.LoadNow("Next");
        Assert.Same(setting, TempSetting.share);
        setting.Destory();
        // Destruction is checked after a frame has run; share must then no longer return the old
        // object.
        host.Frame();
        Assert.False(setting.gameObject.IsAlive);
        Assert.NotSame(setting, TempSetting.share);
    }
}
