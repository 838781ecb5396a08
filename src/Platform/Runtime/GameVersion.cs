using System.Reflection;

namespace CrumpleZone.Platform.Runtime;

/// <summary>The game's version, set once for every assembly of the build (<c>Version</c> in Directory.Build.props).</summary>
public static class GameVersion
{
    private static readonly string Informational =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The release number, e.g. "0.1.0" (what the report and the save record carry).</summary>
    public static string Number { get; } = Informational.Split('+')[0];

    /// <summary>The source revision the build came from (short), or "" when the build did not know it.</summary>
    public static string Commit { get; } = ShortCommit(Informational);

    /// <summary>"0.1.0 (f798c72)", or just the number.</summary>
    public static string Display => Commit.Length > 0 ? $"{Number} ({Commit})" : Number;

    private static string ShortCommit(string informational)
    {
        var plus = informational.IndexOf('+');
        if (plus < 0) return "";
        var commit = informational[(plus + 1)..];
        return commit.Length > 7 ? commit[..7] : commit;
    }
}
