/*
 * Simulates the machine in memory so the engine can run without a window. HeadlessPlatform creates
 * the parts and offers each one twice: by its concrete type for scripts and checks, and through
 * IPlatform for the engine. Input flows from a queue that a script fills and Poll empties frame by
 * frame; output such as sounds, opened addresses, log lines and bridge calls collects in lists.
 * Time for audio comes from the delegate given to the constructor, and screenshots are also
 * written to disk.
 */
using System.Numerics;

namespace Banqi.Engine;

/// <summary>A screen of a fixed, settable size.</summary>
public sealed class HeadlessScreen : IScreen
{
    public int Width { get; set; } = 1024;
    public int Height { get; set; } = 768;
    public float Dpi { get; set; } = 96;
    public bool FullScreen { get; set; }
    public int DisplayWidth { get; set; } = 1920;
    public int DisplayHeight { get; set; } = 1080;
    public int TargetFrameRate { get; set; } = -1;
    public int VSyncCount { get; set; } = 1;
    public SleepTimeout SleepTimeout { get; set; } = SleepTimeout.SystemSetting;
    public List<(int Width, int Height, bool FullScreen)> ResolutionRequests { get; } = new();

    public void SetResolution(int width, int height, bool fullScreen)
    {
        // The request is recorded and takes effect at once; setting Width or Height directly
        // changes the size without leaving a record.
        ResolutionRequests.Add((width, height, fullScreen));
        Width = width;
        Height = height;
        FullScreen = fullScreen;
    }
}

/// <summary>
/// Pointer and keys from a script: each queued frame's events are what reached the window
/// before that frame. One call of Press, MoveTo, Release or Key is one frame; <see cref="InOneFrame"/>
/// puts several events into one frame, as a touchpad tap or a slow frame would.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    /// <summary>
    /// One array per frame. An empty array is a frame without input and still counts in Pending.
    /// </summary>
    private readonly Queue<InputEvent[]> _script = new();
    /// <summary>
    /// Where the pointer is after the last queued event, not the last polled one. Press at (10,
    /// 10), MoveTo (50, 50) and Release can thus be queued together, and the release lands at (50,
    /// 50).
    /// </summary>
    private Vector2 _position;
    /// <summary>
    /// Follows the queue as well: true as soon as a press is queued, even before it is polled.
    /// </summary>
    private bool _held;

    public bool MousePresent { get; set; } = true;
    public bool TouchSupported { get; set; }
    public bool MultiTouchEnabled { get; set; } = true;
    public bool SimulateMouseWithTouches { get; set; }
    public bool IsHeld => _held;
    public int Pending => _script.Count;

    /// <summary>Queues the events of the next unscripted frame.</summary>
    public void InOneFrame(params InputEvent[] events)
    {
        foreach (var e in events)
        {
            if (e.Kind == InputEventKind.PointerDown) _held = true;
            else if (e.Kind == InputEventKind.PointerUp) _held = false;
            // Key and text events carry a default position; taking it over would throw the pointer
            // to (0, 0) and misplace the next Release or Scroll.
            if (e.Kind is not (InputEventKind.Key or InputEventKind.Text)) _position = e.Position;
        }
        _script.Enqueue(events);
    }

    /// <summary>Queues a frame written as the state it ends in: keys in the order of the set, then the press or release.</summary>
    public void Enqueue(Action<InputFrame> frame)
    {
        // Starts from the scripted pointer position, so a frame that leaves it alone produces no
        // move event.
        var f = new InputFrame { PointerPosition = _position };
        frame(f);
        var events = new List<InputEvent>();
        // The move goes first, so the pointer has arrived before anything is pressed. From (0, 0),
        // a frame with position (5, 5) and PointerDown becomes a move and then a press, both at
        // (5, 5).
        if (f.PointerPosition != _position) events.Add(InputEvent.Move(f.PointerPosition));
        foreach (var key in f.KeysDown) events.Add(InputEvent.Press(key, f.Shift));
        if (f.PointerDown) events.Add(InputEvent.Down(f.PointerPosition));
        if (f.PointerUp) events.Add(InputEvent.Up(f.PointerPosition));
        InOneFrame(events.ToArray());
    }

    public void Press(Vector2 at) => InOneFrame(InputEvent.Down(at));
    public void MoveTo(Vector2 at) => InOneFrame(InputEvent.Move(at));
    public void Release() => InOneFrame(InputEvent.Up(_position));
    public void Key(Key key, bool shift = false) => InOneFrame(InputEvent.Press(key, shift));
    public void Scroll(float notches) => InOneFrame(InputEvent.Scroll(_position, notches));
    public void Idle() => InOneFrame();
    /// <summary>Types a text, a character an event, all in the next frame.</summary>
    public void Type(string text) => InOneFrame(text.Select(c => InputEvent.Type(c.ToString())).ToArray());

    public void Poll(List<InputEvent> into)
    {
        // Each call takes one scripted frame; with an empty script nothing is appended.
        if (_script.Count > 0) into.AddRange(_script.Dequeue());
    }
}

/// <summary>Records what was played; voices "play" for the clip's length of frame time.</summary>
public sealed class RecordingAudio : IAudioDevice
{
    /// <summary>
    /// Entries leave only through Stop, not when a clip runs out, so stopping a finished voice
    /// still adds its name to Stopped.
    /// </summary>
    private readonly Dictionary<int, (AudioClip Clip, double Until, bool Loop)> _voices = new();
    private int _next;
    private readonly Func<double> _now;

    public RecordingAudio(Func<double> now) => _now = now;

    public bool Available { get; set; } = true;
    public List<(string Clip, float Volume, bool Loop, double Time)> Played { get; } = new();
    public List<string> Stopped { get; } = new();

    public int Play(AudioClip clip, float volume, bool loop)
    {
        // Voice 0 means silence. Real voices start at 1 because the counter is raised before use,
        // and an unavailable device records nothing.
        if (!Available) return 0;
        Played.Add((clip.Name, volume, loop, _now()));
        // A clip of 2 seconds started at time 10 plays while the time is below 12; for a looping
        // voice the end time is ignored.
        _voices[++_next] = (clip, _now() + clip.Duration, loop);
        return _next;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) Stopped.Add(v.Clip.Name);
    }

    public void SetVolume(int voice, float volume) { }

    /// <summary>
    /// An unknown or stopped voice, 0 included, is not playing.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || _now() < v.Until);

    public bool IsClipPlaying(string name) => _voices.Values.Any(v => v.Clip.Name == name && (v.Loop || _now() < v.Until));
}

public sealed class FakeDevice : IDeviceInfo
{
    public string DeviceName { get; set; } = "headless-test-device";
    public string DeviceModel { get; set; } = "Headless";
    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;
    public string OperatingSystem { get; set; } = "linux";
}

public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    /// <summary>False stands for a machine without an opener.</summary>
    public bool Succeeds { get; set; } = true;
    public bool Open(string address)
    {
        // Recorded before the answer, so refused addresses are listed too.
        Opened.Add(address);
        return Succeeds;
    }
}

public sealed class RecordingLog : ILogSink
{
    public List<string> Lines { get; } = new();
    public bool Echo { get; set; }
    public void Write(string line)
    {
        Lines.Add(line);
        if (Echo) Console.Error.WriteLine(line);
    }
}

/// <summary>Screenshots are recorded and written as PNG of a blank screen; camera renders are filled with the background.</summary>
public sealed class HeadlessCapture : ICapture
{
    private readonly IScreen _screen;

    public HeadlessCapture(IScreen screen, string directory)
    {
        _screen = screen;
        CaptureDirectory = directory;
    }

    public string CaptureDirectory { get; set; }
    public List<string> Screenshots { get; } = new();
    /// <summary>Replaces the blank rendering, so tests can feed known pixels to capture code.</summary>
    public Func<Camera, int, int, Image>? Renderer { get; set; }

    public void SaveScreenshot(string fileName)
    {
        var path = Path.IsPathRooted(fileName) ? fileName : Path.Combine(CaptureDirectory, fileName);
        Screenshots.Add(path);
        // At least one pixel each way, so a screen of size zero still gives an image to encode.
        // The pixels stay transparent black.
        var image = new Image(Math.Max(1, _screen.Width), Math.Max(1, _screen.Height));
        DataFile.WriteBytes(path, Png.Encode(image));
    }

    public Image RenderCamera(Camera camera, int width, int height)
    {
        if (Renderer != null) return Renderer(camera, width, height);
        var image = new Image(width, height);
        // A depth-only camera clears no colour, so its image stays transparent black.
        if (camera.ClearMode != ClearMode.DepthOnly) image.Fill(camera.BackgroundColor);
        return image;
    }
}

/// <summary>Records calls to Android classes and answers from a table of canned results.</summary>
public sealed class RecordingAndroidBridge : IAndroidBridge
{
    public List<string> Calls { get; } = new();
    /// <summary>Answers by "Class.method"; absent answers are the type's default.</summary>
    public Dictionary<string, object?> Answers { get; } = new();

    public IAndroidClass GetClass(string fullName)
    {
        Calls.Add($"class {fullName}");
        return new RecordedClass(this, fullName);
    }

    /// <summary>
    /// Writes a call as text, with strings quoted, booleans in lower case and null as nothing:
    /// target Foo, method bar and the arguments "a", true, 3 give Foo.bar("a", true, 3).
    /// </summary>
    internal static string Format(string target, string method, object[] args) =>
        $"{target}.{method}({string.Join(", ", args.Select(a => a is string s ? $"\"{s}\"" : a is bool b ? (b ? "true" : "false") : a?.ToString()))})";

    internal T Answer<T>(string target, string method)
    {
        // The stored value must be of the requested type, as nothing is converted: an int 5 asked
        // for as long yields 0. A stored null also yields the default.
        if (Answers.TryGetValue($"{target}.{method}", out var v) && v is T t) return t;
        return default!;
    }

    private sealed class RecordedClass(RecordingAndroidBridge bridge, string name) : IAndroidClass
    {
        public void CallStatic(string method, params object[] args) => bridge.Calls.Add(Format(name, method, args));
        public T CallStatic<T>(string method, params object[] args)
        {
            bridge.Calls.Add(Format(name, method, args));
            return bridge.Answer<T>(name, method);
        }
        public IAndroidObject New(params object[] args)
        {
            bridge.Calls.Add(Format(name, "new", args));
            return new RecordedObject(bridge, name);
        }
    }

    private sealed class RecordedObject(RecordingAndroidBridge bridge, string name) : IAndroidObject
    {
        /// <summary>
        /// The # marks calls on an instance, so their answers are looked up under "Class#.method",
        /// shared by all objects of that class.
        /// </summary>
        public void Call(string method, params object[] args) => bridge.Calls.Add(Format(name + "#", method, args));
        public T Call<T>(string method, params object[] args)
        {
            bridge.Calls.Add(Format(name + "#", method, args));
            return bridge.Answer<T>(name + "#", method);
        }
    }
}

/// <summary>The headless machine: every facility recorded, nothing native.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public HeadlessPlatform(string captureDirectory, Func<double> now)
    {
        Screen = new HeadlessScreen();
        Audio = new RecordingAudio(now);
        // Needs the screen created above, since screenshots take their size from it at the time of
        // saving.
        Capture = new HeadlessCapture(Screen, captureDirectory);
    }

    public HeadlessScreen Screen { get; }
    public ScriptedInput Input { get; } = new();
    public RecordingAudio Audio { get; }
    public FakeDevice Device { get; } = new();
    public RecordingUrlOpener Urls { get; } = new();
    public RecordingLog Log { get; } = new();
    public HeadlessCapture Capture { get; }
    public RecordingAndroidBridge? Android { get; set; }
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// The interface asks for interface types, so these explicit members pass on the same objects
    /// that the public properties show by concrete type.
    /// </summary>
    IScreen IPlatform.Screen => Screen;
    IInputDevice IPlatform.Input => Input;
    IAudioDevice IPlatform.Audio => Audio;
    IDeviceInfo IPlatform.Device => Device;
    IUrlOpener IPlatform.Urls => Urls;
    ILogSink IPlatform.Log => Log;
    ICapture IPlatform.Capture => Capture;
    IAndroidBridge? IPlatform.Android => Android;

    /// <summary>
    /// Only raises a flag, which then stays set; whoever drives the frames has to read it.
    /// </summary>
    public void RequestQuit() => QuitRequested = true;
}
