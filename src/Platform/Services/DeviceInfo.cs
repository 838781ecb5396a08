using System.Globalization;

namespace CrumpleZone.Platform.Services;

/// <summary>Facts about the machine the game runs on: memory and system language.</summary>
public static class DeviceInfo
{
    private static int? _memoryMb;

    /// <summary>Tests set this to pretend another amount of memory; null uses the machine's.</summary>
    public static int? SystemMemoryOverrideMb { get; set; }

    /// <summary>Tests set this to pretend another system language (two-letter code); null uses the machine's.</summary>
    public static string? SystemLanguageOverride { get; set; }

    static DeviceInfo()
    {
        Engine.ResetHooks += () =>
        {
            SystemMemoryOverrideMb = null;
            SystemLanguageOverride = null;
        };
    }

    /// <summary>The machine's memory in MB (the total the kernel reports, else what the runtime may use).</summary>
    public static int SystemMemoryMb => SystemMemoryOverrideMb ?? (_memoryMb ??= ReadMemoryMb());

    /// <summary>The two-letter ISO code of the system's UI language ("en", "ru", ...).</summary>
    public static string SystemLanguage =>
        SystemLanguageOverride ?? CultureInfo.CurrentUICulture.TwoLetterISOLanguageName.ToLowerInvariant();

    internal static int ReadMemoryMb()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb))
                        return (int)Math.Min(int.MaxValue, kb / 1024);
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
    }
}
