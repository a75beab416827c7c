/*
 * Checks the device call manager as a living engine object: its creation, first frame, pause,
 * scene change and exit, and the links it forwards. Tests of engine effects use a bare
 * HeadlessHost, where the manager picks DeviceDummy; tests of back-end calls use AdFixture. The
 * manager is one object reached through share or Setup, and it has to outlive scene changes, so
 * the tests compare references.
 */
using Banqi.Device;
using Banqi.Engine;
using Banqi.Settings;
using Banqi.Tests.Support;

namespace Banqi.Tests.Device;

[Collection(EngineCollection.Name)]
public sealed class DeviceCallManagerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Creation_sets_the_engine_up_and_starts_the_desktop_back_end(bool touch)
    {
        using var host = new HeadlessHost();
        // Set before GameState.Setup because the input mode is chosen from it when the manager is
        // created.
        host.Input.TouchSupported = touch;
        GameState.Setup();
        var manager = DeviceCallManager.share;

        var screen = host.Platform.Screen;
        Assert.Equal((60, 0, SleepTimeout.NeverSleep), (screen.TargetFrameRate, screen.VSyncCount, screen.SleepTimeout));
        // The two settings are opposites: with touch, multi-touch is off and touches act as the
        // mouse; without touch it is the other way round.
        Assert.Equal((!touch, touch), (host.Input.MultiTouchEnabled, host.Input.SimulateMouseWithTouches));
        Assert.IsType<DeviceDummy>(manager.Device);
        Assert.Null(host.Engine.Find("TempSetting"));
        Assert.True(host.Engine.Find(DeviceCallManager.ObjectName)!.SurvivesSceneLoad);
        // A later Setup returns the existing manager and does not build a second one.
        Assert.Same(manager, DeviceCallManager.Setup());
    }

    [Fact]
    public void The_first_frame_asks_for_consent_once()
    {
        using var f = new AdFixture();
        // Creation has already sent the object name and then InitSetup, in that order, but the
        // manager counts as set up only after a frame has run.
        Assert.False(f.Manager.isSetup);
        Assert.Equal(new[] { "SendGameObjectName " + DeviceCallManager.ObjectName, "InitSetup" }, f.Device.Calls);
        f.Host.RunFrames(3);
        Assert.True(f.Manager.isSetup);
        // Three frames have run, so a single line shows that the request is not repeated per
        // frame.
        Assert.Single(f.Bridge.Calls, c => c == AdPrivacy.libClassName + ".StartRequestAdNetworkConsent()");
    }

    [Fact]
    public void Pause_and_quit_give_the_screen_sleep_back_to_the_system()
    {
        using var host = new HeadlessHost();
        DeviceCallManager.Setup();
        // Runs the first-frame set-up before the pause arrives.
        host.Frame();
        host.Engine.Pause(true);
        Assert.Equal(SleepTimeout.SystemSetting, host.Platform.Screen.SleepTimeout);
        host.Engine.Pause(false);
        Assert.Equal(SleepTimeout.NeverSleep, host.Platform.Screen.SleepTimeout);
        host.Quit();
        // Resuming had put NeverSleep back, so the system setting seen here can only come from
        // quitting.
        Assert.Equal(SleepTimeout.SystemSetting, host.Platform.Screen.SleepTimeout);
    }

    [Fact]
    public void Scene_changes_and_exit_go_through_the_engine()
    {
        using var host = new HeadlessHost();
        // An empty loader is enough, as the test looks only at the scene's name and the manager's
        // survival.
        host.Engine.Scenes.Register("RuleScene", () => { });
        var manager = DeviceCallManager.share;
        DeviceCallManager.ChangeScene("RuleScene");
        // The scene is checked after a frame has run, which gives the engine the chance to carry
        // out the change.
        host.Frame();
        Assert.Equal("RuleScene", host.Engine.Scenes.CurrentName);
        Assert.True(manager.gameObject.IsAlive);
        Assert.Same(manager, DeviceCallManager.share);
        manager.ExitGame();
        Assert.True(host.Platform.QuitRequested);
    }

    [Fact]
    public void Links_are_passed_to_the_back_end()
    {
        using var f = new AdFixture();
        // Drops the two lines recorded at creation, so the exact comparison covers the forwarded
        // calls alone.
        f.Device.Calls.Clear();
        f.Manager.OpenOtherGameLink("com.example.x");
        f.Manager.OpenAllOtherGameLinks();
        f.Manager.OpenStoreReview();
        f.Manager.OpenFacebookLink();
        f.Manager.PrintLog("hello");
        Assert.Equal(new[] { "OpenOtherGameLink com.example.x", "OpenAllOtherGameLinks", "OpenStoreReview", "OpenFacebookLink", "PrintLog hello" }, f.Device.Calls);
    }
}
