using System.Buffers.Binary;

namespace CrumpleZone.Platform.Audio;

/// <summary>
/// Writes 16-bit stereo PCM at 44.1 kHz to a WAV file as it is played. The sizes in the header are written on
/// <see cref="Dispose"/>; a file cut short before that still holds every sample written.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderSize = 44;
    private readonly FileStream _file;
    private byte[] _buffer = new byte[4096];
    private long _dataBytes;
    private bool _closed;

    public WavWriter(string path)
    {
        _file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        WriteHeader();
    }

    /// <summary>Stereo sample frames written so far.</summary>
    public long FramesWritten => _dataBytes / 4;

    public void Write(ReadOnlySpan<short> stereo)
    {
        var bytes = stereo.Length * 2;
        if (_buffer.Length < bytes) _buffer = new byte[bytes];
        for (var i = 0; i < stereo.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(i * 2), stereo[i]);
        _file.Write(_buffer, 0, bytes);
        _dataBytes += bytes;
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderSize];
        var dataBytes = (uint)Math.Min(_dataBytes, uint.MaxValue - HeaderSize);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], dataBytes + HeaderSize - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], AudioFormat.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], AudioFormat.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioFormat.SampleRate * AudioFormat.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], AudioFormat.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], dataBytes);
        _file.Write(h);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _file.Position = 0;
        WriteHeader();
        _file.Dispose();
    }
}
