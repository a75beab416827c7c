namespace Banqi.Engine;

/// <summary>
/// PCM samples in -1..1, interleaved by channel. A clip may be made from a recipe: its samples
/// are then worked out the first time something asks for them, so a game without a sound device
/// (or with the music off) never holds them.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
        : this(name, new Lazy<float[]>(samples), sampleRate, channels) { }

    public AudioClip(string name, Func<float[]> render, int sampleRate, int channels = 1)
        : this(name, new Lazy<float[]>(render), sampleRate, channels) { }

    private AudioClip(string name, Lazy<float[]> samples, int sampleRate, int channels)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples => _samples.Value;
    public int SampleRate { get; }
    public int Channels { get; }
    public double Duration => SampleRate == 0 ? 0 : Samples.Length / (double)(SampleRate * Channels);
}

/// <summary>Plays one clip at a volume, once or looping.</summary>
public sealed class AudioSource : Behaviour
{
    private int _voice;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) Engine.Current.Platform.Audio.SetVolume(_voice, _volume);
        }
    }

    public bool IsPlaying => _voice != 0 && Engine.Current.Platform.Audio.IsPlaying(_voice);

    /// <summary>Starts the clip from the beginning, stopping this source's previous play.</summary>
    public void Play()
    {
        if (Clip is null) return;
        Stop();
        _voice = Engine.Current.Platform.Audio.Play(Clip, _volume, Loop);
    }

    public void Stop()
    {
        if (_voice != 0) Engine.Current.Platform.Audio.Stop(_voice);
        _voice = 0;
    }

    protected override void OnDestroy() => Stop();
}
