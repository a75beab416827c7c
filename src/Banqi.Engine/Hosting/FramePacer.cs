namespace Banqi.Engine;

/// <summary>
/// What a host decides between frames: draw the next one now, or sleep until the game's next due
/// time or the next input. The window and the headless host ask the same questions, so tests see
/// the window's decision. A first frame, a new screen size, input and the host's own pending work
/// (textures still being made) always draw.
/// </summary>
public sealed class FramePacer(Engine engine)
{
    private int _width = -1, _height = -1;

    /// <summary>
    /// True when the next frame must be drawn now. <paramref name="sinceLastFrame"/> is the time
    /// that has passed since the last frame began, which the engine's clock has not seen yet.
    /// </summary>
    public bool MustDraw(double sinceLastFrame, bool inputArrived, bool hostBusy)
    {
        var screen = engine.Platform.Screen;
        bool resized = screen.Width != _width || screen.Height != _height;
        return resized || inputArrived || hostBusy || SecondsToWake(sinceLastFrame) <= 0;
    }

    /// <summary>Tells the pacer that a frame was drawn at the screen's present size.</summary>
    public void FrameDrawn()
    {
        _width = engine.Platform.Screen.Width;
        _height = engine.Platform.Screen.Height;
    }

    /// <summary>Seconds from now until the game needs a frame; infinity when only input can wake it.</summary>
    public double SecondsToWake(double sinceLastFrame) => engine.NextFrameDue() - engine.Clock.Time - sinceLastFrame;
}
