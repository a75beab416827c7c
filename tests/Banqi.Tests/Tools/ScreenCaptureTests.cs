/*
 * Tests the tool that saves the whole screen when C is pressed, under a name made of a device kind
 * and a number. The kind follows from the screen size at the moment of saving, and each kind has
 * its own counter in the preferences. Q restarts the numbering. Run starts a host with a given
 * size, and hosts within one test share a data folder to imitate successive runs.
 */
using Banqi.Engine;
using Banqi.Tests.Support;
using Banqi.Tools;

namespace Banqi.Tests.Tools;

[Collection(EngineCollection.Name)]
public sealed class ScreenCaptureTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The size is set before the tool is added, and one frame lets the tool start before a key is
    /// pressed. The caller disposes the host.
    /// </summary>
    private HeadlessHost Run(int width, int height)
    {
        var host = new HeadlessHost(_data.Path);
        host.Platform.Screen.Width = width;
        host.Platform.Screen.Height = height;
        new GameObject("Screen Capture").AddComponent<ScreenCapture>();
        host.Frame();
        return host;
    }

    /// <summary>
    /// Lists the saves of this host only, in the order they were made, so a later run does not show
    /// the files of an earlier one.
    /// </summary>
    private static List<string> Saved(HeadlessHost host) => host.Platform.Capture.Screenshots.Select(Path.GetFileName).ToList()!;

    /// <summary>
    /// Portrait sizes are recognised by height and landscape sizes by width, hence the mirrored
    /// pairs. Equal sides give Icon, and a size that matches nothing falls back to mac.
    /// </summary>
    [Theory]
    [InlineData(1242, 2208, ScreenType.iPhone6Plus, "i6+0.png")]
    [InlineData(2208, 1242, ScreenType.iPhone6Plus, "i6+0.png")]
    [InlineData(640, 960, ScreenType.iPhone4, "i4-0.png")]
    [InlineData(960, 640, ScreenType.iPhone4, "i4-0.png")]
    [InlineData(1242, 2688, ScreenType.iPhoneX, "iX-0.png")]
    [InlineData(2688, 1242, ScreenType.iPhoneX, "iX-0.png")]
    [InlineData(2048, 2732, ScreenType.iPadPro, "iPad-0.png")]
    [InlineData(2732, 2048, ScreenType.iPadPro, "iPad-0.png")]
    [InlineData(1125, 2436, ScreenType.mac, "iMac-0.png")]   // 2436 is in neither list
    [InlineData(2208, 960, ScreenType.iPhone6Plus, "i6+0.png")] // landscape goes by width, not height
    [InlineData(1024, 1024, ScreenType.Icon, "Icon-0.png")]
    [InlineData(1024, 768, ScreenType.mac, "iMac-0.png")]
    public void The_screen_size_names_the_device_kind(int width, int height, ScreenType kind, string file)
    {
        using var host = Run(width, height);
        host.PressKey(Key.C);

        Assert.Equal(kind, ScreenCapture.share!.type);
        Assert.Equal(new System.Numerics.Vector2(width, height), ScreenCapture.share.resoluation);
        Assert.Equal([file], Saved(host));
    }

    [Fact]
    public void A_window_resized_after_start_is_named_by_the_size_it_is_saved_at()
    {
        // As a 4:3 window is made of a phone-sized one after the first frame.
        using var host = Run(2208, 1242);
        host.PressKey(Key.C);
        host.Platform.Screen.Width = 1364;
        host.Platform.Screen.Height = 1024;
        host.PressKey(Key.C);
        host.PressKey(Key.C);
        host.Platform.Screen.Width = 2208;
        host.Platform.Screen.Height = 1242;
        host.PressKey(Key.C);

        // The kind is worked out anew at each press. The phone counter stands at 1 while the two
        // mac images take 0 and 1, and it goes on from there when the size changes back.
        Assert.Equal(["i6+0.png", "iMac-0.png", "iMac-1.png", "i6+1.png"], Saved(host));
        Assert.Equal([(2208, 1242), (1364, 1024), (1364, 1024), (2208, 1242)], host.Platform.Capture.Screenshots.Select(SizeOf));
        // Each kind kept its own number.
        Assert.Equal(2, host.Engine.Prefs.GetInt("ScreenCapture-mac"));
        // The mac number was already stored when the kind changed; the number of the current kind
        // is checked only after quitting.
        host.Quit();
        Assert.Equal(2, host.Engine.Prefs.GetInt("ScreenCapture-iPhone6Plus"));
    }

    private static (int, int) SizeOf(string png)
    {
        // Reads the size from the saved file itself, which also proves that the file exists.
        using var file = File.OpenRead(png);
        var info = StbImageSharp.ImageInfo.FromStream(file)!.Value;
        return (info.Width, info.Height);
    }

    [Fact]
    public void Each_device_kind_keeps_its_own_number_across_runs()
    {
        using (var first = Run(1242, 2208))
        {
            first.PressKey(Key.C);
            first.PressKey(Key.C);
            // Quitting stores the number for the next host on this folder.
            first.Quit();
        }
        using (var square = Run(512, 512))
        {
            square.PressKey(Key.C);
            square.Quit();
        }
        using var again = Run(2208, 1242);
        again.PressKey(Key.C);

        // Portrait and landscape share one counter: the first run used 0 and 1, so this one saves
        // 2. The square run between them counted under Icon and did not disturb it.
        Assert.Equal(["i6+2.png"], Saved(again));
        Assert.Equal(1, again.Engine.Prefs.GetInt("ScreenCapture-Icon"));
    }

    [Fact]
    public void A_negative_stored_number_starts_at_zero()
    {
        using (var setup = new HeadlessHost(_data.Path))
        {
            setup.Engine.Prefs.SetInt("ScreenCapture-mac", -4);
            setup.Engine.Prefs.Flush();
        }
        using var host = Run(800, 600);
        host.PressKey(Key.C);

        // The stored -4 is treated as 0, so no file name carries a negative number.
        Assert.Equal(["iMac-0.png"], Saved(host));
    }

    [Fact]
    public void Q_restarts_the_numbers_and_the_reset_is_stored_at_quit()
    {
        using var host = Run(1242, 2208);
        host.PressKey(Key.C);
        host.PressKey(Key.C);
        host.PressKey(Key.Q);
        host.PressKey(Key.C);

        Assert.Equal(["i6+0.png", "i6+1.png", "i6+0.png"], Saved(host));
        Assert.Contains("Reset Count", host.Platform.Log.Lines);
        // The reset removes the stored key, and the capture made afterwards does not write it
        // back; that happens at quit, with the count of 1 since the reset.
        Assert.False(host.Engine.Prefs.HasKey("ScreenCapture-iPhone6Plus"));
        host.Quit();
        Assert.Equal(1, host.Engine.Prefs.GetInt("ScreenCapture-iPhone6Plus"));
    }

    [Fact]
    public void C_and_q_in_one_frame_capture_first_then_reset()
    {
        using var host = Run(1242, 2208);
        host.PressKey(Key.C);
        host.Input.Enqueue(f => { f.KeysDown.Add(Key.C); f.KeysDown.Add(Key.Q); });
        host.Frame();
        host.PressKey(Key.C);

        // The joint frame still saves number 1 and only then resets, so the next press gives 0.
        // Resetting first would have produced 0, 0, 1. The camera image tool behaves the other way
        // round.
        Assert.Equal(["i6+0.png", "i6+1.png", "i6+0.png"], Saved(host));
    }

    [Fact]
    public void A_second_tool_removes_itself_so_one_key_saves_one_file()
    {
        using var host = Run(1242, 2208);
        var first = ScreenCapture.share;
        new GameObject("Second").AddComponent<ScreenCapture>();
        host.PressKey(Key.C);

        // The tool that came first stays the shared one, and the newcomer gives way.
        Assert.Same(first, ScreenCapture.share);
        Assert.Single(host.Engine.FindAll<ScreenCapture>());
        Assert.Equal(["i6+0.png"], Saved(host));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_logged_and_the_number_still_advances()
    {
        using var host = Run(1242, 2208);
        File.WriteAllText(_data.File("not-a-folder"), "");
        // The path names an ordinary file, so no screenshot can be written beneath it.
        host.Platform.Capture.CaptureDirectory = _data.File("not-a-folder");
        host.PressKey(Key.C);

        Assert.Contains(host.Platform.Log.Lines, l => l.StartsWith("Screenshot i6+0.png could not be saved", StringComparison.Ordinal));
        // The count moves on although nothing was saved, unlike the camera image tool, which keeps
        // its number after a failure.
        Assert.Equal(1, ScreenCapture.share!.count);
    }
}
