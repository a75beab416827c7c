/*
 * Tests the tool that saves the camera's view as a PNG with a transparent background. Pressing C
 * renders the scene twice, over black and then over white, and the difference between the two
 * gives each pixel's alpha. Run builds a tiny scene with a replaceable renderer, so the tests know
 * the exact pixels to expect. The hosts of one test share a data folder, which lets numbering be
 * followed from run to run.
 */
using Banqi.Engine;
using Banqi.Tests.Support;
using Banqi.Tools;
using StbImageSharp;

namespace Banqi.Tests.Tools;

[Collection(EngineCollection.Name)]
public sealed class CameraImageTests : IDisposable
{
    /// <summary>
    /// Unlike the black and white used for the renderings, so a camera that is not restored fails
    /// the comparison.
    /// </summary>
    private static readonly Rgba Backdrop = new(0.3f, 0.2f, 0.1f);
    private readonly TempFolder _data = new();
    private readonly List<(ClearMode Mode, Rgba Background)> _renders = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// A 4 x 2 scene: each pixel a colour covering it to a fraction, drawn over the camera's
    /// background the way a renderer blends it. Pixel (3, 0) is a renderer that left the black
    /// rendering's pixel empty.
    /// </summary>
    private Image Render(Camera camera, int width, int height)
    {
        // Records the camera's state at the moment of each rendering, which is gone once the tool
        // has restored it.
        _renders.Add((camera.ClearMode, camera.BackgroundColor));
        var bg = camera.BackgroundColor;
        var image = new Image(width, height);
        image.Fill(bg);
        // Half-covered grey 0.5 becomes 0.25 over black and 0.75 over white. The gap of 0.5 means
        // alpha 1 - 0.5 = 0.5, and 0.25 / 0.5 gives back the grey 0.5.
        void Cover(int x, int y, Rgba c, float a) => image.SetPixel(x, y, Rgba.Lerp(bg, c, a) with { A = 1 });
        Cover(0, 0, new Rgba(0.2f, 0.4f, 0.6f), 1f);
        Cover(1, 0, new Rgba(0.5f, 0.5f, 0.5f), 0.5f);
        // Over white this pixel carries its own alpha of 0.4, which is the 102 expected in the
        // file (0.4 * 255).
        image.SetPixel(3, 0, bg == Rgba.Black ? Rgba.Clear : new Rgba(0.2f, 0.4f, 0.6f, 0.4f));
        Cover(0, 1, new Rgba(1f, 0f, 0f), 1f);
        return image;
    }

    /// <summary>
    /// The 4 x 2 screen must fit the coordinates Render draws at. One frame is run so that the tool
    /// has started before a key is pressed. The caller disposes the host.
    /// </summary>
    private HeadlessHost Run(Func<Camera, int, int, Image>? renderer = null)
    {
        var host = new HeadlessHost(_data.Path);
        host.Platform.Screen.Width = 4;
        host.Platform.Screen.Height = 2;
        host.Platform.Capture.Renderer = renderer ?? Render;
        var obj = new GameObject("Main Camera");
        var camera = obj.AddComponent<Camera>();
        camera.ClearMode = ClearMode.Skybox;
        camera.BackgroundColor = Backdrop;
        obj.AddComponent<CameraImage>();
        host.Frame();
        return host;
    }

    private static CameraImage Tool(HeadlessHost host) => host.Engine.FindObjectOfType<CameraImage>()!;

    /// <summary>
    /// Pixels lie row by row with four bytes each, so (3, 1) in a picture 4 wide starts at byte 28.
    /// </summary>
    private static byte[] Pixel(ImageResult png, int x, int y) => png.Data.AsSpan((y * png.Width + x) * 4, 4).ToArray();

    [Fact]
    public void The_file_holds_the_scene_with_the_background_made_transparent()
    {
        using var host = Run();
        host.PressKey(Key.C);

        var png = ImageResult.FromMemory(File.ReadAllBytes(_data.File("Capture-0.png")), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((4, 2), (png.Width, png.Height));
        AssertPixel([51, 102, 153, 255], Pixel(png, 0, 0));   // opaque: own colour
        AssertPixel([128, 128, 128, 128], Pixel(png, 1, 0));  // half-covered grey
        AssertPixel([0, 0, 0, 0], Pixel(png, 2, 0));          // background: gone
        AssertPixel([51, 102, 153, 102], Pixel(png, 3, 0));   // empty over black: the white rendering's pixel
        AssertPixel([255, 0, 0, 255], Pixel(png, 0, 1));      // rows stay in order
        AssertPixel([0, 0, 0, 0], Pixel(png, 3, 1));
        // Exactly two renderings, black first, both with a solid colour in place of the skybox.
        Assert.Equal([(ClearMode.SolidColor, Rgba.Black), (ClearMode.SolidColor, Rgba.White)], _renders);
        var camera = Camera.Main!;
        Assert.Equal((ClearMode.Skybox, Backdrop), (camera.ClearMode, camera.BackgroundColor));
        Assert.Equal(1, Tool(host).count);
        Assert.Contains($"Capture saved: {_data.File("Capture-0.png")}", host.Platform.Log.Lines);
    }

    /// <summary>
    /// Allows a difference of 1 per channel, since 0.5 * 255 = 127.5 may round either way.
    /// </summary>
    private static void AssertPixel(byte[] expected, byte[] actual) =>
        Assert.True(expected.Zip(actual).All(p => Math.Abs(p.First - p.Second) <= 1), $"expected [{string.Join(", ", expected)}], got [{string.Join(", ", actual)}]");

    [Fact]
    public void Numbers_continue_across_runs_and_a_negative_stored_number_starts_at_zero()
    {
        using (var setup = new HeadlessHost(_data.Path))
        {
            setup.Engine.Prefs.SetInt("Capture-", -3);
            // Written out before this host is disposed, so that the next host on the same folder
            // reads the number.
            setup.Engine.Prefs.Flush();
        }
        using (var first = Run())
        {
            first.PressKey(Key.C);
            first.PressKey(Key.C);
            first.Quit();
        }
        using var second = Run();
        second.PressKey(Key.C);

        // The stored -3 counts as 0, so the first run saves 0 and 1 and the second goes on with 2,
        // leaving its count at 3.
        Assert.Equal(["Capture-0.png", "Capture-1.png", "Capture-2.png"], Directory.GetFiles(_data.Path, "Capture-*").Select(Path.GetFileName).Order());
        Assert.Equal(3, Tool(second).count);
    }

    [Fact]
    public void C_and_q_in_one_frame_save_number_zero_at_the_end_of_the_frame()
    {
        using (var setup = new HeadlessHost(_data.Path))
        {
            setup.Engine.Prefs.SetInt("Capture-", 5);
            setup.Engine.Prefs.Flush();
        }
        using var host = Run();
        // Both keys go down in a single frame, which two PressKey calls would not do. Q resets the
        // count from 5 to 0 at once, while the capture waits for the end of the frame and so takes
        // number 0.
        host.Input.Enqueue(f => { f.KeysDown.Add(Key.C); f.KeysDown.Add(Key.Q); });
        host.Frame();

        Assert.True(File.Exists(_data.File("Capture-0.png")));
        Assert.Equal(1, Tool(host).count);
        Assert.Contains("Reset Count", host.Platform.Log.Lines);
        // The stored number is untouched while the host is still running; only the count in memory
        // was reset.
        Assert.Equal(5, host.Engine.Prefs.GetInt("Capture-"));
    }

    [Theory]
    [InlineData("write")]
    [InlineData("render")]
    public void A_failed_capture_is_logged_restores_the_camera_and_keeps_the_number(string failure)
    {
        // An ordinary file used as the capture folder makes the write fail.
        string blocker = _data.File("not-a-folder");
        File.WriteAllText(blocker, "");
        bool broken = true;
        // Fails only over white, the second rendering, when the camera has already been changed
        // and must be put back.
        using var host = Run((camera, w, h) =>
            broken && failure == "render" && camera.BackgroundColor == Rgba.White ? throw new IOException("render failed") : Render(camera, w, h));
        string folder = host.Platform.Capture.CaptureDirectory;
        if (failure == "write") host.Platform.Capture.CaptureDirectory = blocker;
        host.PressKey(Key.C);
        host.Frame();

        // One line that says what failed, no stack trace.
        Assert.Single(host.Platform.Log.Lines, l => l.StartsWith("Capture-0.png could not be saved: ", StringComparison.Ordinal));
        // The tool has to catch the failure itself; otherwise the engine would report it as a
        // failed task.
        Assert.DoesNotContain(host.Platform.Log.Lines, l => l.StartsWith("Task of Main Camera failed", StringComparison.Ordinal));
        Assert.Equal(0, Tool(host).count);
        var camera = Camera.Main!;
        Assert.Equal((ClearMode.Skybox, Backdrop), (camera.ClearMode, camera.BackgroundColor));

        // With the cause removed, the next press must succeed and reuse number 0, because the
        // failed attempt did not use it up.
        broken = false;
        host.Platform.Capture.CaptureDirectory = folder;
        host.PressKey(Key.C);
        Assert.True(File.Exists(_data.File("Capture-0.png")));
    }

    [Fact]
    public void The_scenes_backdrop_is_left_out_and_the_camera_shows_it_again_afterwards()
    {
        var seen = new List<bool>();
        // A table under everything while the backdrop is shown; one opaque piece at (1, 1).
        using var host = Run((camera, w, h) =>
        {
            // Notes for each rendering whether the backdrop was on; both must say no.
            seen.Add(camera.ShowsBackdrop);
            var image = new Image(w, h);
            // A table left on would look the same over black and white and so come out opaque, but
            // pixel (0, 0) is expected to be clear.
            image.Fill(camera.ShowsBackdrop ? new Rgba(0.4f, 0.25f, 0.1f) : camera.BackgroundColor);
            image.SetPixel(1, 1, new Rgba(0.8f, 0.1f, 0.1f));
            return image;
        });
        host.PressKey(Key.C);

        var png = ImageResult.FromMemory(File.ReadAllBytes(_data.File("Capture-0.png")), ColorComponents.RedGreenBlueAlpha);
        AssertPixel([204, 26, 26, 255], Pixel(png, 1, 1));
        AssertPixel([0, 0, 0, 0], Pixel(png, 0, 0));
        Assert.Equal([false, false], seen);
        Assert.True(Camera.Main!.ShowsBackdrop);
    }

    [Fact]
    public void A_camera_that_shows_nothing_writes_no_file_and_says_so_once()
    {
        // The blank rendering: the background and nothing else, like the menu's camera under its widgets.
        using var host = Run((camera, w, h) =>
        {
            // Every pixel follows the background from black to white, so the whole picture would
            // be transparent. The tool then writes nothing and keeps its number.
            var image = new Image(w, h);
            image.Fill(camera.BackgroundColor);
            return image;
        });
        host.PressKey(Key.C);

        Assert.Empty(Directory.GetFiles(_data.Path, "Capture-*"));
        Assert.Single(host.Platform.Log.Lines, l => l.Contains("Capture-0.png was not saved") && l.Contains("shows nothing"));
        Assert.Equal(0, Tool(host).count);
    }

    [Banqi.Tests.Desktop.FullDiskFact]
    public void On_a_full_disk_the_camera_image_is_told_in_one_line_and_leaves_no_file()
    {
        using var disk = new Banqi.Tests.Desktop.FullDisk();
        // The host's data folder lies on the full disk, so the scene is built here instead of by
        // Run, which uses the test's own folder.
        using var host = new HeadlessHost(disk.Path);
        host.Platform.Screen.Width = 4;
        host.Platform.Screen.Height = 2;
        host.Platform.Capture.Renderer = Render;
        var obj = new GameObject("Main Camera");
        obj.AddComponent<Camera>().ClearMode = ClearMode.Skybox;
        obj.AddComponent<CameraImage>();
        host.Frame();
        host.PressKey(Key.C);
        // Runs on for a few frames to show that the message is not repeated and no late success is
        // logged.
        host.RunFrames(3);
        Assert.Single(host.Platform.Log.Lines, l => l.StartsWith("Capture-0.png could not be saved", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Platform.Log.Lines, l => l.Contains("Capture saved") || l.Contains("   at "));
        Assert.False(File.Exists(disk.File("Capture-0.png")));
    }
}
