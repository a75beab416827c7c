/*
 * Starts the whole game with and without the developer option and presses C to see which capture
 * tools exist. In a developer run one key press yields both a screenshot and a camera image, also
 * after a scene change. In a player run there are no tools and no files.
 */
using Banqi.Engine;
using Banqi.Scenes;
using Banqi.Tests.Support;
using Banqi.Tools;
using Banqi.Ui;

namespace Banqi.Tests.Tools;

[Collection(EngineCollection.Name)]
public sealed class DevToolsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public DevToolsTests()
    {
        _host.Platform.Screen.Width = 64;
        _host.Platform.Screen.Height = 48;
        // Something in view, so that a camera image is written: one that shows nothing is not.
        _host.Platform.Capture.Renderer = (camera, w, h) =>
        {
            var image = new Image(w, h);
            image.Fill(camera.BackgroundColor);
            // The pixel has the same colour over black and over white, so it comes out opaque and
            // the image does not count as empty.
            image.SetPixel(1, 1, Rgba.White with { R = 0.5f });
            return image;
        };
    }

    public void Dispose()
    {
        // The options are process-wide: leave the player's defaults behind for the next test.
        BanqiGame.Configure(_host.Engine);
        _host.Dispose();
    }

    /// <summary>
    /// Sorted by name, because the order in which a folder lists its files is not guaranteed.
    /// </summary>
    private List<string> Files(string pattern) =>
        Directory.GetFiles(_host.Platform.Capture.CaptureDirectory, pattern).Select(Path.GetFileName).Order().ToList()!;

    [Fact]
    public void A_developer_run_has_both_tools_in_every_scene_and_one_key_triggers_both()
    {
        BanqiGame.Start(_host.Engine, new GameOptions { DevTools = true }, SceneCatalog.Game);
        _host.Frame();
        _host.PressKey(Key.C);

        SceneLoader.Load(SceneCatalog.Main);
        _host.Frame();
        Assert.NotNull(Camera.Main!.gameObject.GetComponent<CameraImage>());
        _host.PressKey(Key.C);

        // One screenshot tool serves both scenes without doubling, and both tools carry their
        // numbers on from 0 to 1 across the load.
        Assert.Single(_host.Engine.FindAll<ScreenCapture>());
        Assert.Equal(["iMac-0.png", "iMac-1.png"], _host.Platform.Capture.Screenshots.Select(Path.GetFileName));
        Assert.Equal(["Capture-0.png", "Capture-1.png"], Files("Capture-*.png"));
    }

    [Fact]
    public void A_player_run_has_no_tools_and_c_saves_nothing()
    {
        BanqiGame.Start(_host.Engine, new GameOptions(), SceneCatalog.Game);
        _host.Frame();
        _host.PressKey(Key.C);

        Assert.Empty(_host.Engine.FindAll<ScreenCapture>());
        Assert.Empty(_host.Engine.FindAll<CameraImage>());
        Assert.Empty(_host.Platform.Capture.Screenshots);
        Assert.Empty(Files("*.png"));
    }
}
