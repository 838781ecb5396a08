/*
 * Plays the wall crash for a fixed number of headless frames while the mix is written to a WAV
 * file, then measures that file second by second. Play does the whole run and returns the left
 * channel, the report's audio part and the seconds of the heavy impacts. PerSecond applies Rms for
 * loudness or Crossings for pitch to each second, and the tests compare the results with the
 * impact times.
 */
using System.Buffers.Binary;
using CrumpleZone.Audio;
using CrumpleZone.Crash.Levels;
using CrumpleZone.Platform.Audio;

namespace CrumpleZone.Tests.Audio;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The wall crash played headless with its mix written out, as a listener would hear it.</summary>
[Collection("Engine")]
public sealed class CrashSoundTests : IDisposable
{
    /// <summary>
    /// 45 seconds at 60 frames a second.
    /// </summary>
    private const int Frames = 2700;
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cz-sound-" + Guid.NewGuid().ToString("N"));
    private string Wav => Path.Combine(_dir, "run.wav");

    /// <summary>
    /// Shuts down before deleting, so the game no longer holds files in the folder. It also covers
    /// a Play that failed halfway; after a full Play, this is a second Shutdown. A folder that
    /// cannot be deleted does not fail the test.
    /// </summary>
    public void Dispose()
    {
        GameHost.Shutdown();
        Engine.Reset();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>Plays the wall crash with the given stored mutes; answers the WAV's left channel and the report.</summary>
    private (short[] Left, System.Text.Json.Nodes.JsonNode Audio, List<int> ImpactSeconds) Play(bool muteMusic, bool muteEffects)
    {
        Directory.CreateDirectory(_dir);
        // The mutes are stored and the store closed before Boot, so the game finds them as a
        // player's saved settings.
        SettingsStore.Open(_dir);
        SettingsStore.SetInt("SM_MusicMute", muteMusic ? 1 : 0);
        SettingsStore.SetInt("SM_SoundMute", muteEffects ? 1 : 0);
        SettingsStore.Close();
        GameHost.Boot(new GameOptions { DataDir = _dir, Headless = true, Scene = CrashTestCatalog.WallCrashTest, Autopilot = "straight", AudioOutPath = Wav });
        // The seconds in which a heavy impact sounded (the car may hit the wall again after the slow motion).
        var impacts = new List<int>();
        var heard = 0;
        for (var f = 0; f < Frames; f++)
        {
            Engine.Frame(Engine.HeadlessFrameTime);
            // Only a rise in the count is noted, so several impacts in one frame give one entry.
            // Frame 725 becomes second 12 by whole division.
            if (SoundStats.CountOf("impact_heavy") == heard) continue;
            heard = SoundStats.CountOf("impact_heavy");
            impacts.Add(f / 60);
        }
        // The report is built while the game is still up; the WAV is read only after Shutdown,
        // when it is complete.
        var audio = RunReport.Build(0)["audio"]!;
        GameHost.Shutdown();
        var bytes = File.ReadAllBytes(Wav);
        // After a 44-byte header, each frame is 4 bytes: 16 bits left, then 16 bits right. Frame
        // i's left sample therefore starts at 44 + 4i.
        var frames = (bytes.Length - 44) / 4;
        Assert.Equal(Frames * AudioFormat.SamplesPerHeadlessFrame, frames);
        var left = new short[frames];
        for (var i = 0; i < frames; i++) left[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 4 * i));
        Assert.Equal(0, Engine.ExceptionCount);
        return (left, audio, impacts);
    }

    /// <summary>
    /// Only whole seconds are measured; leftover samples at the end are dropped.
    /// </summary>
    private static double[] PerSecond(short[] samples, Func<short[], int, int, double> measure)
    {
        var sr = AudioFormat.SampleRate;
        return Enumerable.Range(0, samples.Length / sr).Select(s => measure(samples, s * sr, sr)).ToArray();
    }

    /// <summary>
    /// Summed as a double: two full-scale squares of 32768 already exceed an int.
    /// </summary>
    private static double Rms(short[] x, int from, int n)
    {
        double sum = 0;
        for (var i = from; i < from + n; i++) sum += (double)x[i] * x[i];
        return Math.Sqrt(sum / n);
    }

    /// <summary>Zero crossings a second: rises with the engine's firing rate.</summary>
    private static double Crossings(short[] x, int from, int n)
    {
        var c = 0;
        // Zero counts as positive, so 0 to 5 is no crossing, while -1, 0, -1 makes two.
        for (var i = from + 1; i < from + n; i++) if ((x[i - 1] < 0) != (x[i] < 0)) c++;
        return c;
    }

    [Fact]
    public void The_engine_rises_with_speed_on_the_run_up_and_the_loudest_second_is_the_impact()
    {
        var (left, audio, impacts) = Play(muteMusic: true, muteEffects: false);
        var played = audio["played"]!.AsObject();
        foreach (var name in new[] { "impact_heavy", "window_break", "dummy_hit" }) Assert.True(played.ContainsKey(name), name + " in " + played.ToJsonString());
        Assert.NotEmpty(impacts);
        var impact = impacts[0];
        // Keeps the two pitch windows below apart: with an impact at 11, the late one covers
        // seconds 7 to 9 and the early one 4 and 5.
        Assert.True(impact > 10, $"impact at {impact} s");
        var rms = PerSecond(left, Rms);
        var loudest = Array.IndexOf(rms, rms.Max());
        // One second of slack, because a hit late in one second can be loudest in the next.
        Assert.True(impacts.Any(s => Math.Abs(s - loudest) <= 1), $"loudest second {loudest}, impacts at {string.Join(", ", impacts)}");

        var pitch = PerSecond(left, Crossings);
        // The car is let go 3.3 s in, after the 3-2-1-GO: its first seconds of driving against the last before the wall.
        var early = pitch.Skip(4).Take(2).Average();
        var late = pitch.Skip(impact - 4).Take(3).Average();
        Assert.True(late > early * 1.3, $"crossings a second: early {early}, late {late}: {string.Join(" ", pitch)}; rms {string.Join(" ", rms.Select(r => (int)r))}");
    }

    [Fact]
    public void Muting_effects_silences_every_effect_of_the_run_and_leaves_the_music()
    {
        var (left, audio, _) = Play(muteMusic: false, muteEffects: true);
        // Read after Play has shut the game down, so the mixer must keep its peaks beyond
        // Shutdown.
        Assert.Equal(0f, AudioSystem.Mixer.PeakOf(AudioBus.Effects));
        Assert.True(AudioSystem.Mixer.PeakOf(AudioBus.Music) > 0.01f);
        // The cast to int matters: Math.Abs of the short -32768 throws.
        Assert.True(left.Max(v => Math.Abs((int)v)) > 300);
        Assert.Equal("drive", (string?)audio["musicTrack"]);
        // The impact is still counted while muted, which proves the silence is not due to a missed
        // crash.
        Assert.True(audio["played"]!.AsObject().ContainsKey("impact_heavy"));
    }
}
