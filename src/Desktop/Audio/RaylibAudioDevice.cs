using CrumpleZone.Platform.Audio;
using Raylib_cs;

namespace CrumpleZone.Desktop.Audio;

/// <summary>
/// The sound card through Raylib's audio stream: the game's own mix, 16-bit stereo at 44.1 kHz, queued as each
/// frame ends and fed to the stream a chunk at a time whenever it has played one.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Stereo frames per chunk of the stream (two chunks are in flight: about 93 ms).</summary>
    public const int Chunk = 2048;
    /// <summary>Most queued audio kept before the oldest is dropped (the game ran ahead of the card).</summary>
    private const int MaxQueuedFrames = AudioFormat.SampleRate / 4;

    private readonly AudioStream _stream;
    private readonly short[] _chunk = new short[Chunk * 2];
    private readonly Queue<short> _queue = new();
    private bool _disposed;

    private RaylibAudioDevice(AudioStream stream) => _stream = stream;

    public string Name => "raylib";

    /// <summary>Opens the default sound card, or answers null when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        Raylib.SetAudioStreamBufferSizeDefault(Chunk);
        var stream = Raylib.LoadAudioStream(AudioFormat.SampleRate, 16, AudioFormat.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioDevice(stream);
    }

    public void Submit(ReadOnlySpan<short> stereo)
    {
        if (_disposed) return;
        foreach (var s in stereo) _queue.Enqueue(s);
        while (_queue.Count > MaxQueuedFrames * 2) _queue.Dequeue();
        while (_queue.Count >= _chunk.Length && Raylib.IsAudioStreamProcessed(_stream))
        {
            for (var i = 0; i < _chunk.Length; i++) _chunk[i] = _queue.Dequeue();
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(_stream, p, Chunk);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
