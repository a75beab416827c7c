using Banqi.Engine;

namespace Banqi.Desktop.Demo;

/// <summary>
/// Exercises the demo's back-end paths the screenshot cannot show: a looping and a one-shot
/// sound, and a camera rendered into an image. Added by the window host, not the scene, after the demo loads.
/// </summary>
public sealed class DemoProbe : Behaviour
{
    public const int RenderFrame = 5;
    private AudioSource? _loop;

    protected override void Start()
    {
        _loop = gameObject.AddComponent<AudioSource>();
        _loop.Clip = Tone("demo-hum", 220, 0.5, 0.05f);
        _loop.Loop = true;
        _loop.Volume = 0.3f;
        _loop.Play();
        var click = gameObject.AddComponent<AudioSource>();
        click.Clip = Tone("demo-click", 880, 0.08, 0.2f);
        click.Play();
    }

    protected override void Update()
    {
        if (Input.KeyDown(Key.Back)) Log.Write("Demo: back key pressed.");
        // The camera is rendered in a given frame: the window must not sleep before it.
        if (Time.FrameCount < RenderFrame) Application.RequestFrame();
        if (Time.FrameCount != RenderFrame || Camera.Main is not { } camera) return;
        var image = camera.Render(320, 240);
        var dir = Engine.Engine.Current.Platform.Capture.CaptureDirectory;
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, DemoScene.CameraFile), Png.Encode(image));
        Log.Write($"Demo: camera rendered; looping sound playing: {_loop?.IsPlaying == true}.");
    }

    /// <summary>The demo's button ends the run the way the game's own quit does.</summary>
    public static void OnStartClicked()
    {
        Log.Write("Demo: button clicked; quitting.");
        Application.Quit();
    }

    protected override void OnApplicationQuit() => Prefs.SetString(DemoScene.QuitPreference, "written on quit");

    /// <summary>A sine tone of whole periods, so that it loops without a click.</summary>
    private static AudioClip Tone(string name, double hertz, double seconds, float amplitude)
    {
        const int rate = 44100;
        int periods = Math.Max(1, (int)(hertz * seconds));
        int frames = (int)Math.Round(periods * rate / hertz);
        var samples = new float[frames];
        for (int i = 0; i < frames; i++) samples[i] = amplitude * (float)Math.Sin(2 * Math.PI * periods * i / frames);
        return new AudioClip(name, samples, rate);
    }
}
