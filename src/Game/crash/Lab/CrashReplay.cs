using System.Text.Json;
using System.Text.Json.Serialization;
using CrumpleZone.Damage.Deformation;

namespace CrumpleZone.Crash.Lab;

/// <summary>
/// A saved crash: what it was (level, car, the impact's figures, the car's damage at the end), the recorded poses of
/// every moving body of the player's car and dummy and of its detachable parts, one frame a physics step, and the
/// car's damage track (dents, parts off or swinging, broken windows). Poses and damage, not inputs: playing them back
/// shows what happened whatever the frame rate and whatever changed in the game's physics since.
/// </summary>
public sealed class CrashReplay
{
    /// <summary>The layout of the file this game writes and reads.</summary>
    public const int CurrentFormat = 2;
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
    /// <summary>
    /// The posed pieces by their path under the car: its bodies (the ragdoll's under "dummy/"), then its detachable
    /// parts (under "part:"), which are posed while they swing or are off.
    /// </summary>
    public List<string> Bodies { get; set; } = new();
    /// <summary>The detachable parts of the damage track, by path.</summary>
    public List<string> Parts { get; set; } = new();
    /// <summary>The windows of the damage track, by path.</summary>
    public List<string> Windows { get; set; } = new();
    /// <summary>The damage track, by frame; the first at frame 0.</summary>
    public List<DamageKey> DamageKeys { get; set; } = new();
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
                || replay.Frames.Any(fr => fr == null || fr.Length != replay.Bodies.Count * 7 || fr.Any(v => !float.IsFinite(v)))
                || replay.Parts is not { Count: <= MaxBodies } || replay.Windows is not { Count: <= MaxBodies } || replay.DamageKeys is not { Count: <= MaxFrames }
                || replay.DamageKeys.Any(k => k == null || !k.IsSound(replay.Parts.Count, replay.Windows.Count, replay.Frames.Count))
                || replay.DamageKeys.Zip(replay.DamageKeys.Skip(1)).Any(p => p.Second.Frame <= p.First.Frame))
                return new(null, "the replay file is damaged");
            return new(replay, null);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            return new(null, "the replay file is damaged");
        }
    }
}
