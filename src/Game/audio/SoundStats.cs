/*
 * Keeps running totals that SoundManager feeds, through Played for each source it creates and
 * Refused for each play it turns down. AddReport registers a section builder at boot that reads
 * them, and the engine's reset hook empties both so runs do not mix.
 */
using CrumpleZone.Platform.Audio;

namespace CrumpleZone.Audio;

/// <summary>What this run played, for the report's "audio" section: sounds by name, refusals, the loudest peak, the track.</summary>
public static class SoundStats
{
    private static readonly SortedDictionary<string, int> PlayedByName = new(StringComparer.Ordinal);

    static SoundStats() => Engine.ResetHooks += () =>
    {
        PlayedByName.Clear();
        Refused = 0;
    };

    public static int Refused { get; internal set; }
    public static IReadOnlyDictionary<string, int> PlayedCounts => PlayedByName;

    internal static void Played(string name)
    {
        // For a new name TryGetValue leaves n at 0, so its first play stores 1. Counting happens
        // when the source is created, so a sound whose clip later fails to load is included.
        PlayedByName.TryGetValue(name, out var n);
        PlayedByName[name] = n + 1;
    }

    public static int CountOf(string name) => PlayedByName.TryGetValue(name, out var n) ? n : 0;

    /// <summary>
    /// The lambda reads the values when the section is built, not at boot. The dictionary is copied
    /// so later plays cannot alter the report, and an empty track name becomes null.
    /// </summary>
    [BootStep(43)]
    internal static void AddReport(GameOptions options) => RunReport.AddSection("audio", () => new AudioReport(
        AudioSystem.Device.Name,
        new SortedDictionary<string, int>(PlayedByName, StringComparer.Ordinal),
        Refused,
        AudioSystem.PeakDb,
        SoundManager.Instance is { CurrentMusicName: { Length: > 0 } t } ? t : null));
}

/// <summary>The report's "audio" section.</summary>
public sealed record AudioReport(string device, SortedDictionary<string, int> played, int refused, double peakDb, string? musicTrack);
