using Banqi.Desktop.Rendering;
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Platform;

/// <summary>Screenshots after the frame is drawn, and cameras rendered into images for the capture tools.</summary>
public sealed class RaylibCapture(string captureDirectory, Action<string> log) : ICapture
{
    private readonly List<string> _pending = new();

    public string CaptureDirectory { get; } = captureDirectory;
    /// <summary>Screenshots asked for that could not be written.</summary>
    public int FailedSaves { get; private set; }
    /// <summary>Draws a camera into the current target; set by the window once its renderer exists.</summary>
    public Action<Camera, int, int>? DrawCamera { get; set; }

    public void SaveScreenshot(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName)) return;
        _pending.Add(Resolve(fileName));
    }

    /// <summary>A bare name lands in the capture folder; every screenshot is a PNG.</summary>
    public string Resolve(string fileName)
    {
        var path = Path.GetFileName(fileName) == fileName ? Path.Combine(CaptureDirectory, fileName) : fileName;
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) path += ".png";
        return Path.GetFullPath(path);
    }

    /// <summary>
    /// Writes the screenshots asked for; call right after EndDrawing. Each is encoded in memory and
    /// written whole through a temporary file: a full disk leaves no partial file, and says so.
    /// </summary>
    public unsafe void AfterFrame()
    {
        if (_pending.Count == 0) return;
        var image = Raylib.LoadImageFromScreen();
        byte[]? png = null;
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new Engine.Image(image.Width, image.Height);
            new Span<byte>(image.Data, image.Width * image.Height * 4).CopyTo(pixels.Pixels);
            png = Png.Encode(pixels);
        }
        finally { Raylib.UnloadImage(image); }
        foreach (var path in _pending)
        {
            try
            {
                DataFile.WriteBytes(path, png);
                log($"Screenshot saved: {path}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Failed($"Screenshot could not be written: {path}: {ex.Message}");
            }
        }
        _pending.Clear();
    }

    private void Failed(string message)
    {
        FailedSaves++;
        log(message);
    }

    public unsafe Engine.Image RenderCamera(Camera camera, int width, int height)
    {
        width = Math.Clamp(width, 1, 8192);
        height = Math.Clamp(height, 1, 8192);
        var result = new Engine.Image(width, height);
        if (DrawCamera is null) return result;
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        DrawCamera(camera, width, height);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // Render textures come back bottom row first.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        new Span<byte>(image.Data, width * height * 4).CopyTo(result.Pixels);
        Raylib.UnloadImage(image);
        return result;
    }
}
