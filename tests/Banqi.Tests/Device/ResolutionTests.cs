using Banqi.Device;
using Banqi.Engine;
using Banqi.Tests.Support;

namespace Banqi.Tests.Device;

[Collection(EngineCollection.Name)]
public sealed class ResolutionTests
{
    [Theory]
    // dpi, display height, window height, already corrected once, expected width x height
    [InlineData(96, 1080, 900, true, 1172, 880)]    // too high for the display: capped at display - 200
    [InlineData(96, 1440, 1300, true, 1364, 1024)]  // capped at 1024
    [InlineData(96, 1080, 768, true, 1024, 768)]
    [InlineData(96, 1080, 300, true, 532, 400)]     // below the minimum
    [InlineData(96, 1080, 300, false, 532, 400)]    // a normal screen never doubles
    [InlineData(220, 2160, 500, false, 1332, 1000)] // first correction on a dense screen doubles
    [InlineData(220, 2160, 500, true, 1064, 800)]   // later ones do not; dense minimum 800
    [InlineData(220, 2160, 1200, false, 2344, 1760)] // doubled to 2400, capped at 2160 - 400
    [InlineData(96, 500, 900, true, 400, 300)]      // a low display wins over the minimum
    [InlineData(0, 1080, 600, false, 800, 600)]     // unknown density counts as normal
    [InlineData(96, 0, 900, true, 1200, 900)]       // unknown display height: only the cap
    public void CorrectResolution_sets_a_4_to_3_window(int dpi, int display, int window, bool corrected, int width, int height)
    {
        using var host = new HeadlessHost();
        var screen = host.Platform.Screen;
        (screen.Dpi, screen.DisplayHeight, screen.Height) = (dpi, display, window);
        if (corrected)
        {
            Prefs.SetInt(DeviceCallManager.InitialResetKey, 1);
            Prefs.Flush();
        }

        DeviceCallManager.CorrectResolution();

        Assert.Equal((width, height, false), screen.ResolutionRequests.Single());
        Assert.Equal(1, new PreferencesStore(host.DataDirectory, _ => { }).GetInt(DeviceCallManager.InitialResetKey));
    }

    [Fact]
    public void A_wrong_window_shape_is_corrected_and_looked_at_again_four_seconds_later()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.AspectOverride = 5f / 3f; // stays wrong, so every check corrects
        DeviceCallManager.Setup();
        host.Frame();
        var requests = host.Platform.Screen.ResolutionRequests;
        Assert.Single(requests);
        host.RunSeconds(3.9);
        Assert.Single(requests);
        host.RunSeconds(0.2);
        Assert.Equal(2, requests.Count);
    }

    [Theory]
    [InlineData(1024, 768, true, false, true, false)]  // 4:3 is left alone
    [InlineData(1280, 768, true, false, true, true)]
    [InlineData(1280, 768, true, true, true, false)]   // full screen
    [InlineData(1280, 768, false, false, true, false)] // no mouse: a touch device
    [InlineData(1280, 768, true, false, false, false)] // no main camera
    public void The_watch_corrects_only_a_wrong_desktop_window(int width, int height, bool mouse, bool fullScreen, bool camera, bool corrected)
    {
        using var host = new HeadlessHost();
        var screen = host.Platform.Screen;
        (screen.Width, screen.Height, screen.FullScreen) = (width, height, fullScreen);
        host.Input.MousePresent = mouse;
        if (camera) new GameObject("Main Camera").AddComponent<Camera>();
        DeviceCallManager.Setup();
        host.RunSeconds(2.5);
        Assert.Equal(corrected, screen.ResolutionRequests.Count > 0);
        if (corrected) Assert.Equal((1024, 768, false), screen.ResolutionRequests[0]);
    }
}
