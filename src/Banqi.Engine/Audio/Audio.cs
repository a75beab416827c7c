namespace Banqi.Engine;

/// <summary>PCM samples in -1..1, interleaved by channel.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public int Channels { get; } = channels;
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
