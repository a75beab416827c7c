using System.Numerics;

namespace Banqi.Engine;

/// <summary>Everything the engine needs of the machine it runs on.</summary>
public interface IPlatform
{
    IScreen Screen { get; }
    IInputDevice Input { get; }
    IAudioDevice Audio { get; }
    IDeviceInfo Device { get; }
    IUrlOpener Urls { get; }
    ILogSink Log { get; }
    ICapture Capture { get; }
    /// <summary>The bridge to Android classes; null where there is none (desktop).</summary>
    IAndroidBridge? Android { get; }
    /// <summary>Asks the host to end the application after this frame.</summary>
    void RequestQuit();
}

public enum SleepTimeout
{
    SystemSetting,
    NeverSleep,
}

public interface IScreen
{
    int Width { get; }
    int Height { get; }
    float Aspect => Height > 0 ? Width / (float)Height : 1f;
    /// <summary>Dots per inch; 0 when the platform cannot tell.</summary>
    float Dpi { get; }
    bool FullScreen { get; }
    int DisplayWidth { get; }
    int DisplayHeight { get; }
    void SetResolution(int width, int height, bool fullScreen);
    int TargetFrameRate { get; set; }
    int VSyncCount { get; set; }
    SleepTimeout SleepTimeout { get; set; }
}

public enum Key
{
    /// <summary>The back key: Escape on a desktop.</summary>
    Back,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Space,
    Enter,
    F11,
    Tab,
    Up,
    Down,
    Left,
    Right,
    Home,
    End,
    PageUp,
    PageDown,
    /// <summary>Take back: Ctrl+Z on a desktop.</summary>
    Undo,
    /// <summary>Removes the character before the caret of a text field.</summary>
    Backspace,
    /// <summary>Pastes into a text field: Ctrl+V on a desktop.</summary>
    Paste,
}

public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    Key,
    /// <summary>The mouse wheel turned, at the pointer.</summary>
    Wheel,
    /// <summary>A character typed (after the keyboard layout and any input method), for text fields.</summary>
    Text,
}

/// <summary>
/// One thing that reached the window: the pointer moved, went down or up (at a point in screen
/// pixels, origin top left), or a key was pressed (Shift held or not).
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key = default, bool Shift = false, float Notches = 0, string? Typed = null)
{
    /// <summary>Text typed: one character, or what the clipboard held for a paste.</summary>
    public static InputEvent Type(string text) => new(InputEventKind.Text, default, Typed: text);
    public static InputEvent Move(Vector2 at) => new(InputEventKind.PointerMove, at);
    public static InputEvent Down(Vector2 at) => new(InputEventKind.PointerDown, at);
    public static InputEvent Up(Vector2 at) => new(InputEventKind.PointerUp, at);
    public static InputEvent Press(Key key, bool shift = false) => new(InputEventKind.Key, default, key, shift);
    /// <summary>Wheel notches at a point: positive away from the player (scroll up).</summary>
    public static InputEvent Scroll(Vector2 at, float notches) => new(InputEventKind.Wheel, at, Notches: notches);

    /// <summary>A press, a release, a key or a character: what one input step delivers at most once.</summary>
    public bool IsAction => Kind is not (InputEventKind.PointerMove or InputEventKind.Wheel);
}

/// <summary>
/// What the pointer and the keys did in one input step of a frame (see <see cref="Engine.Step"/>).
/// Positions are screen pixels, origin top left.
/// </summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }
    public bool PointerHeld { get; set; }
    public bool PointerUp { get; set; }
    public HashSet<Key> KeysDown { get; } = new();
    /// <summary>Shift was held with the key of this step.</summary>
    public bool Shift { get; set; }
    /// <summary>Mouse-wheel notches of this step: positive away from the player (scroll up).</summary>
    public float Wheel { get; set; }
    /// <summary>Text typed in this step, for the text field in focus; taken by it.</summary>
    public string Typed { get; set; } = "";
}

public interface IInputDevice
{
    /// <summary>
    /// Appends, oldest first, every event that reached the window since the last call: a press
    /// and its release within one frame are two events, never lost.
    /// </summary>
    void Poll(List<InputEvent> into);
    bool MousePresent { get; }
    bool TouchSupported { get; }
    bool MultiTouchEnabled { get; set; }
    bool SimulateMouseWithTouches { get; set; }
}

/// <summary>Plays clips; a device without sound answers with voice 0 and stays silent.</summary>
public interface IAudioDevice
{
    bool Available { get; }
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
}

public enum SystemLanguage
{
    English,
    ChineseSimplified,
    ChineseTraditional,
    /// <summary>Chinese without a script.</summary>
    Chinese,
    Other,
}

public interface IDeviceInfo
{
    /// <summary>"&lt;unknown&gt;" when the platform cannot tell.</summary>
    string DeviceName { get; }
    string DeviceModel { get; }
    SystemLanguage SystemLanguage { get; }
    /// <summary>The operating system, for example "linux", "windows", "macos", "android".</summary>
    string OperatingSystem { get; }
}

public interface IUrlOpener
{
    /// <summary>Hands the address to the system's opener; false when it was refused or could not be handed on.</summary>
    bool Open(string address);
}

public interface ILogSink
{
    void Write(string line);
}

public interface ICapture
{
    /// <summary>Saves the screen as PNG after this frame has been drawn; a bare name lands in the capture folder.</summary>
    void SaveScreenshot(string fileName);
    /// <summary>Draws the camera's view into a new image, right side up.</summary>
    Image RenderCamera(Camera camera, int width, int height);
    /// <summary>Where bare file names of screenshots and captures go.</summary>
    string CaptureDirectory { get; }
}

/// <summary>Reaches Android classes by their fully qualified names.</summary>
public interface IAndroidBridge
{
    IAndroidClass GetClass(string fullName);
}

public interface IAndroidClass
{
    void CallStatic(string method, params object[] args);
    T CallStatic<T>(string method, params object[] args);
    IAndroidObject New(params object[] args);
}

public interface IAndroidObject
{
    void Call(string method, params object[] args);
    T Call<T>(string method, params object[] args);
}
