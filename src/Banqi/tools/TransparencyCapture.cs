using Banqi.Engine;

namespace Banqi.Tools;

public sealed partial class CameraImage
{
    /// <summary>
    /// Renders the camera over black and over white and compares the two: where they differ the
    /// scene is see-through, and by how much tells the alpha.
    /// </summary>
    public static class zzTransparencyCapture
    {
        /// <summary>Below half a step of an 8-bit channel, nothing was drawn.</summary>
        private const float NoAlpha = 0.5f / 255f;

        public static Camera? lCamera;

        /// <summary>
        /// Writes the capture of the whole screen as a PNG file (a bare name goes to the capture
        /// folder); no file when there is no camera or it shows nothing. Write failures pass on to the caller.
        /// </summary>
        public static CaptureOutcome captureScreenshot(string pFileName)
        {
            var image = captureScreenshot();
            if (image is null) return CaptureOutcome.NoCamera;
            if (IsEmpty(image)) return CaptureOutcome.NothingShown;
            string path = PathOf(pFileName);
            // Written whole or not at all: a full disk leaves no empty or partial file.
            DataFile.WriteBytes(path, Png.Encode(image));
            return CaptureOutcome.Saved;
        }

        private static bool IsEmpty(Image image)
        {
            var pixels = image.Pixels;
            for (int i = 3; i < pixels.Length; i += 4)
                if (pixels[i] != 0) return false;
            return true;
        }

        /// <summary>Where a file of this name is written: bare names go to the capture folder.</summary>
        public static string PathOf(string fileName) =>
            Path.GetFullPath(Path.IsPathRooted(fileName) ? fileName : Path.Combine(Engine.Engine.Current.Platform.Capture.CaptureDirectory, fileName));

        /// <summary>The capture of the whole screen; null when there is no camera.</summary>
        public static Image? captureScreenshot() => capture(new UiRect(0, 0, Screen.Width, Screen.Height));

        /// <summary>The capture of a rectangle of the screen (pixels, origin top left); null when there is no camera.</summary>
        public static Image? capture(UiRect pRect)
        {
            var camera = lCamera;
            if (camera is null || !camera.gameObject.IsAlive) return null;
            var clearMode = camera.ClearMode;
            var background = camera.BackgroundColor;
            bool backdrop = camera.ShowsBackdrop;
            Image black, white;
            try
            {
                // What the scene stands on would cover the background the alpha is made from.
                camera.ShowsBackdrop = false;
                camera.ClearMode = ClearMode.SolidColor;
                camera.BackgroundColor = new Rgba(0, 0, 0, 1);
                black = captureView(camera, pRect);
                camera.BackgroundColor = new Rgba(1, 1, 1, 1);
                white = captureView(camera, pRect);
            }
            finally
            {
                camera.BackgroundColor = background;
                camera.ClearMode = clearMode;
                camera.ShowsBackdrop = backdrop;
            }
            for (int x = 0; x < white.Width; x++)
                for (int y = 0; y < white.Height; y++)
                {
                    var b = x < black.Width && y < black.Height ? black.GetPixel(x, y) : Rgba.Clear;
                    if (b != Rgba.Clear) white.SetPixel(x, y, getColor(b, white.GetPixel(x, y)));
                }
            return white;
        }

        private static Image captureView(Camera camera, UiRect pRect)
        {
            var rendered = camera.Render(Screen.Width, Screen.Height);
            return rendered.Crop((int)pRect.X, (int)pRect.Y, (int)pRect.Width, (int)pRect.Height);
        }

        /// <summary>
        /// The colour that, covering the pixel to the alpha, renders as the two pixels. Red alone
        /// decides the alpha; where nothing was drawn the pixel is transparent black.
        /// </summary>
        internal static Rgba getColor(Rgba pColorWhenBlack, Rgba pColorWhenWhite)
        {
            float a = getAlpha(pColorWhenBlack.R, pColorWhenWhite.R);
            if (a < NoAlpha) return Rgba.Clear;
            return new Rgba(pColorWhenBlack.R / a, pColorWhenBlack.G / a, pColorWhenBlack.B / a, a);
        }

        internal static float getAlpha(float pColorWhenZero, float pColorWhenOne) => pColorWhenZero + 1 - pColorWhenOne;
    }
}

public enum CaptureOutcome
{
    Saved,
    NoCamera,
    /// <summary>Every pixel came out transparent: the camera shows nothing but the background.</summary>
    NothingShown,
}
