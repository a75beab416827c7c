using Banqi.Engine;

namespace Banqi.Desktop.Platform;

/// <summary>The engine's view of the desktop: the Raylib window, mouse and keys, sound and the OS.</summary>
public sealed class DesktopPlatform(RaylibScreen screen, RaylibInput input, IAudioDevice audio, DesktopDeviceInfo device,
    UrlOpener urls, ConsoleLog log, RaylibCapture capture) : IPlatform
{
    public IScreen Screen => screen;
    public IInputDevice Input => input;
    public IAudioDevice Audio => audio;
    public IDeviceInfo Device => device;
    public IUrlOpener Urls => urls;
    public ILogSink Log => log;
    public ICapture Capture => capture;
    public IAndroidBridge? Android => null;
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;
}
