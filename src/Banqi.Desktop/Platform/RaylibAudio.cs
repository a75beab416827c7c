using System.Runtime.InteropServices;
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Platform;

/// <summary>
/// Plays clips through Raylib: one-shot clips as sound aliases of a sound made once per clip,
/// looping clips as streams. Without a sound device every play answers voice 0 and stays silent.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Sound> _shots = new();
    private readonly Dictionary<int, LoopingVoice> _loops = new();
    private int _next;

    public RaylibAudio(Action<string> log)
    {
        // The outcome is reported below in one line: Raylib's own warning would repeat it. (The level
        // is one for the process, and the device opens beside the window: a warning of the window in
        // those few milliseconds goes unshown.)
        AlsaMessages.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Available = Raylib.IsAudioDeviceReady();
        log(Available ? "Audio: sound device opened." : "Audio: no sound device; the game runs silent.");
    }

    public bool Available { get; }

    /// <summary>True while a looping stream plays: it must be topped up every few tens of milliseconds.</summary>
    public bool HasStreams => _loops.Count > 0;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!Available || clip.SampleRate <= 0 || clip.Channels is < 1 or > 2 || clip.Samples.Length < clip.Channels) return 0;
        volume = Math.Clamp(volume, 0f, 1f);
        int voice = ++_next;
        if (loop)
        {
            _loops[voice] = new LoopingVoice(clip, volume);
            return voice;
        }
        var shot = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(shot, volume);
        Raylib.PlaySound(shot);
        _shots[voice] = shot;
        return voice;
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        int frames = clip.Samples.Length / clip.Channels;
        fixed (float* samples = clip.Samples)
        {
            // The sound copies the samples into the device's format, so a pinned array is enough here.
            var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = (uint)clip.Channels, Data = samples };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }

    public void Stop(int voice)
    {
        if (_loops.Remove(voice, out var loop)) loop.Dispose();
        if (_shots.Remove(voice, out var shot))
        {
            Raylib.StopSound(shot);
            Raylib.UnloadSoundAlias(shot);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (_loops.TryGetValue(voice, out var loop)) loop.SetVolume(volume);
        if (_shots.TryGetValue(voice, out var shot)) Raylib.SetSoundVolume(shot, volume);
    }

    public bool IsPlaying(int voice) =>
        _loops.ContainsKey(voice) || _shots.TryGetValue(voice, out var shot) && Raylib.IsSoundPlaying(shot);

    /// <summary>Refills looping streams and frees finished one-shots; call once a frame.</summary>
    public void Update()
    {
        foreach (var loop in _loops.Values) loop.Refill();
        foreach (var (voice, shot) in _shots.ToArray())
            if (!Raylib.IsSoundPlaying(shot)) { Raylib.UnloadSoundAlias(shot); _shots.Remove(voice); }
    }

    public void Dispose()
    {
        foreach (var voice in _loops.Keys.Concat(_shots.Keys).ToArray()) Stop(voice);
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
        if (Available) Raylib.CloseAudioDevice();
    }
}
