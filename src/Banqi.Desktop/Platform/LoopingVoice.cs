using System.Runtime.InteropServices;
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Platform;

/// <summary>
/// A clip that loops without a gap: an audio stream refilled from the clip's samples, wrapping
/// at the end inside a buffer. The samples live in native memory because the stream reads them
/// after the call that handed them over.
/// </summary>
public sealed unsafe class LoopingVoice : IDisposable
{
    public const int ChunkFrames = 4096;
    private readonly float* _samples;
    private readonly float* _chunk;
    private readonly int _frames;
    private readonly int _channels;
    private int _position;
    private bool _disposed;

    public LoopingVoice(AudioClip clip, float volume)
    {
        _channels = clip.Channels;
        _frames = clip.Samples.Length / _channels;
        _samples = (float*)NativeMemory.Alloc((nuint)(_frames * _channels), sizeof(float));
        _chunk = (float*)NativeMemory.Alloc((nuint)(ChunkFrames * _channels), sizeof(float));
        clip.Samples.AsSpan(0, _frames * _channels).CopyTo(new Span<float>(_samples, _frames * _channels));
        // Every refill must be exactly one sub-buffer long, or the stream pads it with silence.
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)_channels);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        Raylib.SetAudioStreamVolume(Stream, volume);
        Refill();
        Raylib.PlayAudioStream(Stream);
    }

    public AudioStream Stream { get; }

    /// <summary>Tops up the stream's free buffers; call every frame.</summary>
    public void Refill()
    {
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(Stream); i++)
        {
            for (int f = 0; f < ChunkFrames; f++)
            {
                for (int c = 0; c < _channels; c++) _chunk[f * _channels + c] = _samples[_position * _channels + c];
                if (++_position >= _frames) _position = 0;
            }
            Raylib.UpdateAudioStream(Stream, _chunk, ChunkFrames);
        }
    }

    public void SetVolume(float volume) => Raylib.SetAudioStreamVolume(Stream, volume);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(Stream);
        Raylib.UnloadAudioStream(Stream);
        NativeMemory.Free(_samples);
        NativeMemory.Free(_chunk);
    }
}
