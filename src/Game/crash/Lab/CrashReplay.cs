using System.Text.Json;
using System.Text.Json.Serialization;
using CrumpleZone.Damage.Deformation;

namespace CrumpleZone.Crash.Lab;

/// <summary>
/// A saved crash: what it was (level, car, the impact's figures, the car's damage at the end) and the recorded
/// poses of every moving body of the player's car and dummy, one frame a physics step. Poses, not inputs: playing
/// them back shows what happened whatever the frame rate and whatever changed in the game since.
/// </summary>
public sealed class CrashReplay
{
    /// <summary>The layout of the file this game writes and reads.</summary>
    public const int CurrentFormat = 1;
    public const string Extension = ".replay.json";
    public const int MaxBodies = 512;
    /// <summary>Ten minutes of steps.</summary>
    public const int MaxFrames = 60_000;

    public int Format { get; set; } = CurrentFormat;
    public string GameVersion { get; set; } = "";
    public string Scene { get; set; } = "";
    public string Car { get; set; } = "";
    public string SavedAt { get; set; } = "";
    public float Step { get; set; } = 0.01f;
    /// <summary>The frame of the impact's first step.</summary>
    public int ImpactFrame { get; set; }
    public TelemetryReport? Telemetry { get; set; }
    public DamageReport? Damage { get; set; }
    /// <summary>The bodies by their path under the car (the ragdoll's under "dummy/").</summary>
    public List<string> Bodies { get; set; } = new();
    /// <summary>Per frame, per body: position x, y, z and rotation x, y, z, w.</summary>
    public List<float[]> Frames { get; set; } = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public byte[] ToBytes() => JsonSerializer.SerializeToUtf8Bytes(this, Options);

    /// <summary>What reading a replay gave: the replay, or why there is none (an older or broken file is not an error of the game).</summary>
    public readonly record struct ReadResult(CrashReplay? Replay, string? Problem);

    public static ReadResult FromBytes(byte[]? bytes)
    {
        if (bytes == null) return new(null, "the replay file cannot be read");
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (!doc.RootElement.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.Number || f.GetInt32() != CurrentFormat)
                return new(null, "this replay was saved by another version of the game and cannot be played");
            var replay = doc.RootElement.Deserialize<CrashReplay>(Options);
            // A file from outside decides nothing unchecked: sizes within bounds, every number finite, a sane step.
            if (replay == null || replay.Bodies.Count is 0 or > MaxBodies || replay.Frames.Count is 0 or > MaxFrames
                || !(replay.Step is > 0.001f and < 0.1f)
                || replay.Frames.Any(fr => fr == null || fr.Length != replay.Bodies.Count * 7 || fr.Any(v => !float.IsFinite(v))))
                return new(null, "the replay file is damaged");
            return new(replay, null);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            return new(null, "the replay file is damaged");
        }
    }
}
