using System.Numerics;
using Banqi.Desktop.Demo;
using Banqi.Engine;
using Banqi.Tests.Support;
using StbImageSharp;

namespace Banqi.Tests.Desktop;

/// <summary>
/// The real window under Xvfb: the demo scene is drawn, saved as a screenshot and checked at
/// points computed with the engine's own camera, so drawing and picking must agree. One run
/// opens a null sound device, the other finds none and must stay silent.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "banqi-window-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowTheory]
    [InlineData(true, "1024x768", "Audio: sound device opened.")]
    [InlineData(false, "800x600", "Audio: no sound device; the game runs silent.")]
    public void Demo_scene_is_drawn_where_the_engine_camera_says(bool nullSoundDevice, string size, string audioLine)
    {
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        // A null ALSA device opens without a sound card; a card that does not exist never opens.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), nullSoundDevice ? "pcm.!default { type null }\n" : "pcm.!default { type hw card 97 }\n");
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_RUNTIME_DIR"] = null, ["PULSE_SERVER"] = "unix:/nonexistent" };
        var shot = Path.Combine(_dir, "demo.png");
        var result = GameProcess.RunWindowed(new[] { "--demo", "--frames", "12", "--screenshot", shot, "--size", size, "--data-dir", Path.Combine(_dir, "data"), "--capture-dir", Path.Combine(_dir, "captures") }, env);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        Assert.Contains(audioLine, result.Errors);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(size, $"{image.Width}x{image.Height}");
        CheckScene(image);
        // A looping voice is a real voice only where a device opened.
        Assert.Contains($"looping sound playing: {nullSoundDevice}.", result.Errors);
        CheckCameraImage(Path.Combine(_dir, "captures", DemoScene.CameraFile));
    }

    [WindowFact]
    public void An_X_server_without_OpenGL_is_no_display_and_the_game_says_so()
    {
        // Without GLX the window library crashes while it makes its context: the game must ask first.
        var script = "exec timeout -k 5 60 \"$BANQI_DOTNET\" \"$BANQI_DLL\" --frames 1 --data-dir " + Path.Combine(_dir, "data");
        var start = GameProcess.RunScriptWindowed(script, new Dictionary<string, string?>(), "-extension GLX");
        Assert.True(start.ExitCode == 2, $"exit {start.ExitCode}\n{start.Errors}");
        Assert.Contains("offers no GLX", start.Errors);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        // A file where its folder should be: no folder can be made there, not even by root.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        var result = GameProcess.RunWindowed(new[] { "--demo", "--frames", "3", "--screenshot", Path.Combine(blocker, "shot.png"), "--data-dir", Path.Combine(_dir, "data") },
            new Dictionary<string, string?>());
        Assert.True(result.ExitCode == 1, $"exit {result.ExitCode}\n{result.Errors}");
        Assert.Contains("Screenshot could not be written", result.Errors);
    }

    [WindowTheory]
    [InlineData("2>&-")]
    [InlineData("2>/dev/full")]
    [InlineData(">/dev/full")]
    public void The_window_runs_on_with_its_log_unwritable(string redirection)
    {
        var script = $"timeout -k 5 60 \"$BANQI_DOTNET\" \"$BANQI_DLL\" --frames 3 --data-dir {Path.Combine(_dir, "data")} {redirection}; echo \"exit $?\"";
        var result = GameProcess.RunScriptWindowed(script, new Dictionary<string, string?>());
        Assert.Contains("exit 0", result.Output);
    }

    [FullDiskWindowFact]
    public void A_screenshot_on_a_full_disk_fails_the_run_in_one_line_and_leaves_no_file()
    {
        using var disk = new FullDisk();
        var shot = disk.File("shot.png");
        var result = GameProcess.RunWindowed(new[] { "--demo", "--frames", "3", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data") },
            new Dictionary<string, string?>());
        Assert.True(result.ExitCode == 1, $"exit {result.ExitCode}\n{result.Errors}");
        Assert.Single(result.Errors.Split('\n'), l => l.Contains("Screenshot could not be written"));
        Assert.DoesNotContain("Screenshot saved", result.Errors);
        Assert.Equal(new[] { "fill" }, Directory.GetFiles(disk.Path).Select(Path.GetFileName));
    }

    [WindowFact]
    public void The_replay_viewer_opens_a_recorded_match_at_the_action_asked_for()
    {
        var record = Path.Combine(_dir, "run.jsonl");
        Assert.Equal(0, GameProcess.RunPlain(new[] { "selfplay", "--matches", "1", "--seed", "3", "--opponent", "random", "--record", record },
            new Dictionary<string, string?>()).ExitCode);
        var shot = Path.Combine(_dir, "replay.png");
        var result = GameProcess.RunWindowed(new[] { "replay", record, "--to", "12", "--frames", "8", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data") },
            new Dictionary<string, string?>());
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1024, 768), (image.Width, image.Height));
        // The replayed match is a record's: nothing for "Continue", nothing counted.
        Assert.False(File.Exists(Path.Combine(_dir, "data", Banqi.Settings.SavedMatchFile.FileName)));
        Assert.False(File.Exists(Path.Combine(_dir, "data", Banqi.Settings.StatisticsFile.FileName)));
    }

    [WindowTheory]
    [InlineData("1024x768")]
    [InlineData("801x601")]
    public void The_kept_picture_of_the_table_and_board_matches_the_scene_drawn_as_it_goes(string size)
    {
        // The kept picture is made in tiles at twice the size and averaged down; drawn as it goes,
        // the same frame differs only where an edge crosses a pixel. Odd sizes leave a part tile.
        var record = Path.Combine(_dir, "run.jsonl");
        Assert.Equal(0, GameProcess.RunPlain(new[] { "selfplay", "--matches", "1", "--seed", "3", "--opponent", "random", "--record", record },
            new Dictionary<string, string?>()).ExitCode);
        ImageResult Shot(string name, string live)
        {
            var shot = Path.Combine(_dir, name);
            var result = GameProcess.RunWindowed(new[] { "replay", record, "--to", "30", "--frames", "8", "--screenshot", shot, "--size", size,
                "--data-dir", Path.Combine(_dir, "data") }, new Dictionary<string, string?> { ["BANQI_LIVE_STILL"] = live });
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
            return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        }
        var kept = Shot("kept.png", "0");
        var live = Shot("live.png", "1");
        Assert.Equal(size, $"{kept.Width}x{kept.Height}");
        // A pixel agrees when each of its channels lies within what the other picture has round
        // it (a smoothed edge is a blend of the two sides that the sharp one shows next to it).
        int differ = 0, w = kept.Width, h = kept.Height;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 3; c++)
                {
                    int low = 255, high = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int v = live.Data[(Math.Clamp(y + dy, 0, h - 1) * w + Math.Clamp(x + dx, 0, w - 1)) * 4 + c];
                            low = Math.Min(low, v);
                            high = Math.Max(high, v);
                        }
                    int value = kept.Data[(y * w + x) * 4 + c];
                    if (value < low - 12 || value > high + 12) { differ++; break; }
                }
        Assert.True(differ < kept.Width * kept.Height / 100, $"{differ} pixels differ");
    }

    /// <summary>A camera rendered into an image comes back right side up: backdrop above, board below.</summary>
    private static void CheckCameraImage(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((320, 240), (image.Width, image.Height));
        var sky = Pixel(image, new Vector2(160, 12));
        var board = Pixel(image, new Vector2(160, 200));
        Assert.True(sky.B > sky.R && sky.R < 90, $"top of the camera image is not the backdrop: {sky}");
        Assert.True(board.R > board.G && board.G > board.B && board.R > 100, $"bottom of the camera image is not the board: {board}");
    }

    private static void CheckScene(ImageResult image)
    {
        using var host = new HeadlessHost();
        var camera = DemoScene.BuildCamera();
        Vector2 At(Vector3 world) => camera.WorldToScreenPoint(world, image.Width, image.Height);
        float top = DemoScene.PieceHeight / 2, cap = DemoScene.PieceRadius * 0.93f;

        // The coloured ring of each general's face tells red from black, and left from right.
        var redRing = Near(image, At(DemoScene.RedPiece + new Vector3(cap * 0.8f, top, 0)), 3);
        Assert.True(redRing.Any(c => c.R > 130 && c.R > c.G * 2 && c.R > c.B * 2), "no red ring on the red piece (left)");
        var blackRing = Near(image, At(DemoScene.BlackPiece + new Vector3(cap * 0.8f, top, 0)), 3);
        Assert.True(blackRing.Any(c => c.R < 80 && c.G < 80 && c.B < 100), "no dark ring on the black piece (right)");
        Assert.DoesNotContain(blackRing, c => c.R > 130 && c.R > c.G * 2);

        var face = Pixel(image, At(DemoScene.RedPiece + new Vector3(cap * 0.64f, top, 0)));
        Assert.True(face.R > 170 && face.G > 150 && face.B > 100 && face.R - face.B < 110, $"piece face is not ivory: {face}");
        var back = Pixel(image, At(DemoScene.HiddenPiece + new Vector3(0, top, 0)));
        Assert.True(back.R > back.G && back.G > back.B && back.R < 200 && back.B < 90, $"piece back is not dark wood: {back}");
        var board = Pixel(image, At(DemoScene.BoardPoint));
        Assert.True(board.R > board.G && board.G > board.B && board.R > 100, $"board is not wood: {board}");
        var sky = Pixel(image, new Vector2(image.Width * 0.1f, image.Height * 0.2f));
        Assert.True(sky.B > sky.R && sky.R < 90, $"backdrop is not the scene's blue-grey: {sky}");

        // The title bar (design units of a 720-high interface) holds light text on a dark panel.
        float k = image.Height / 720f;
        var bar = Region(image, image.Width / 2f - 200 * k, 30 * k, 400 * k, 64 * k).ToList();
        Assert.True(bar.Count(c => c.R > 200 && c.G > 190) > 150, "no title text drawn");
        Assert.True(bar.Count(c => c.R < 40 && c.B < 50) > bar.Count / 3, "title panel is missing");
    }

    private readonly record struct Rgb(int R, int G, int B);

    private static Rgb Pixel(ImageResult image, Vector2 p)
    {
        int x = Math.Clamp((int)p.X, 0, image.Width - 1), y = Math.Clamp((int)p.Y, 0, image.Height - 1);
        int i = (y * image.Width + x) * 4;
        return new Rgb(image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static List<Rgb> Near(ImageResult image, Vector2 p, int radius) =>
        Region(image, p.X - radius, p.Y - radius, 2 * radius + 1, 2 * radius + 1).ToList();

    private static IEnumerable<Rgb> Region(ImageResult image, float x0, float y0, float w, float h)
    {
        for (int y = (int)y0; y < (int)(y0 + h); y++)
            for (int x = (int)x0; x < (int)(x0 + w); x++) yield return Pixel(image, new Vector2(x, y));
    }
}
