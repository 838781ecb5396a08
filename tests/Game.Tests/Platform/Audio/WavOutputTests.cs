/*
 * Checks recorded audio by reading the finished file back. One test feeds WavWriter known samples
 * and compares header fields and data; the other lets a headless engine record its own mix and
 * works out the length from the file size. In both the recording is closed before the file is
 * read, since the sizes are only compared once writing has ended.
 */
using System.Buffers.Binary;
using CrumpleZone.Platform.Audio;

namespace CrumpleZone.Tests.Platform.Audio;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The mix written to a WAV file: its format, its samples and its length in real time.</summary>
[Collection("Engine")]
public sealed class WavOutputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets a file name of its own.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), "cz-wav-" + Guid.NewGuid().ToString("N") + ".wav");

    public void Dispose()
    {
        Engine.Reset();
        File.Delete(_path);
    }

    [Fact]
    public void The_writer_makes_a_16_bit_stereo_44k_file_with_the_samples_in_order()
    {
        using (var w = new WavWriter(_path))
        {
            w.Write(new short[] { 1, -1, 32767, -32767 });
            w.Write(new short[] { 5, 6 });
        }
        var b = File.ReadAllBytes(_path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        // Six samples of two bytes, counted over both Write calls.
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        // The RIFF size leaves out the eight bytes of the tag and the size field itself.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        var samples = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i))).ToArray();
        Assert.Equal(new short[] { 1, -1, 32767, -32767, 5, 6 }, samples);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    [InlineData(0f)]
    public void A_headless_run_writes_735_samples_a_frame_whatever_the_time_scale(float timeScale)
    {
        Engine.Reset();
        Engine.Headless = true;
        AudioSystem.RecordTo(_path);
        Time.TimeScale = timeScale;
        Engine.RunFrames(120);
        AudioSystem.Close();
        // Takes off the 44-byte header and divides by 4 bytes per stereo frame. 120 engine frames
        // of 735 make 88200, two seconds at 44100 Hz, even with time stopped at scale 0.
        var frames = (new FileInfo(_path).Length - 44) / 4;
        Assert.Equal(120 * 735, frames);
    }
}
