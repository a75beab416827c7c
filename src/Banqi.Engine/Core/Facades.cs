using System.Numerics;

namespace Banqi.Engine;

/// <summary>Frame time of the running engine.</summary>
public static class Time
{
    public static float DeltaTime => Engine.Current.Clock.DeltaTime;
    public static double Now => Engine.Current.Clock.Time;
    public static long FrameCount => Engine.Current.Clock.FrameCount;
    public static DateTime UtcNow => Engine.Current.Clock.UtcNow;
}

/// <summary>The engine's random source: Range(a, b) never returns b.</summary>
public static class Rng
{
    public static int Range(int a, int b) => Engine.Current.Random.Range(a, b);
    public static float Range(float a, float b) => Engine.Current.Random.Range(a, b);
}

/// <summary>The pointer and keys as the game sees them: presses that belong to the interface are hidden.</summary>
public static class Input
{
    private static bool Free => !Engine.Current.Ui.PointerCaptured;
    public static Vector2 PointerPosition => Engine.Current.RawInput.PointerPosition;
    public static bool PointerDown => Free && Engine.Current.RawInput.PointerDown;
    public static bool PointerHeld => Free && Engine.Current.RawInput.PointerHeld;
    public static bool PointerUp => Free && Engine.Current.RawInput.PointerUp;
    public static bool KeyDown(Key key) => Engine.Current.RawInput.KeysDown.Contains(key);
    /// <summary>The keyboard's focus among the controls.</summary>
    public static KeyboardFocus Focus => Engine.Current.Ui.Focus;
    /// <summary>Mouse-wheel notches this frame, positive away from the player.</summary>
    public static float Wheel => Engine.Current.RawInput.Wheel;
    public static bool MousePresent => Engine.Current.Platform.Input.MousePresent;
    public static bool TouchSupported => Engine.Current.Platform.Input.TouchSupported;
}

public static class Screen
{
    private static IScreen S => Engine.Current.Platform.Screen;
    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float Aspect => S.Aspect;
    public static float Dpi => S.Dpi;
    public static bool FullScreen => S.FullScreen;
    public static int DisplayWidth => S.DisplayWidth;
    public static int DisplayHeight => S.DisplayHeight;
    public static void SetResolution(int w, int h, bool fullScreen) => S.SetResolution(w, h, fullScreen);
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    public static int VSyncCount { get => S.VSyncCount; set => S.VSyncCount = value; }
    public static SleepTimeout SleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }
}

/// <summary>The persistent key-value store of the running engine.</summary>
public static class Prefs
{
    private static PreferencesStore P => Engine.Current.Prefs;
    public static int GetInt(string key, int fallback = 0) => P.GetInt(key, fallback);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static string GetString(string key, string fallback = "") => P.GetString(key, fallback);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static bool HasKey(string key) => P.HasKey(key);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static bool Flush() => P.Flush();
    /// <summary>The data folder the preferences live in; null when there is none.</summary>
    public static string? Directory => P.Directory;
}

/// <summary>The localisation table of the running engine.</summary>
public static class Loc
{
    public static string Get(string? key) => Engine.Current.Localization.Get(key);
    public static string Language => Engine.Current.Localization.CurrentLanguage;
    public static void SetLanguage(string language) => Engine.Current.Localization.SetLanguage(language);
}

public static class Log
{
    public static void Write(string line) => Engine.Current.Platform.Log.Write(line);
}

public static class SceneLoader
{
    public static void Load(string name) => Engine.Current.Scenes.Load(name);
    public static string? Current => Engine.Current.Scenes.CurrentName;
}

public static class Tweens
{
    private static Tweener T => Engine.Current.Tweens;
    public static Tween MoveXZ(Transform t, float x, float z, double duration, Ease ease = Ease.OutExpo, double delay = 0) => T.MoveXZ(t, x, z, duration, ease, delay);
    public static Tween Move(Transform t, Vector3 to, double duration, Ease ease = Ease.OutExpo, double delay = 0) => T.Move(t, to, duration, ease, delay);
    public static Tween LocalMove(Transform t, Vector3 to, double duration, Ease ease = Ease.OutExpo, double delay = 0) => T.LocalMove(t, to, duration, ease, delay);
    public static Tween LocalMoveY(Transform t, float y, double duration, Ease ease = Ease.OutExpo, double delay = 0) => T.LocalMoveY(t, y, duration, ease, delay);
    public static Tween Rotate(Transform t, Vector3 euler, double duration, Ease ease = Ease.OutExpo, double delay = 0) => T.Rotate(t, euler, duration, ease, delay);
    public static void Complete(Transform t) => T.Complete(t);
}

public static class Application
{
    public static void Quit() => Engine.Current.RequestQuit();
    public static bool OpenUrl(string address) => Engine.Current.Platform.Urls.Open(address);
    public static IDeviceInfo Device => Engine.Current.Platform.Device;
    public static IAndroidBridge? Android => Engine.Current.Platform.Android;
    /// <summary>The picture changes in the next frame too: call in every Update that animates, or the window may sleep.</summary>
    public static void RequestFrame() => Engine.Current.RequestFrame();
    /// <summary>Something shown changes at this time (<see cref="Time.Now"/> scale): the window wakes for it.</summary>
    public static void RequestFrameAt(double time) => Engine.Current.RequestFrameAt(time);
}
