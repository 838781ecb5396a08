using CrumpleZone.Tests.Layering;

namespace CrumpleZone.Tests.Platform.Storage;

/// <summary>
/// The game reads its data files through the loader and its environment switches through one class, both in the
/// engine layer: no game type names the file system or the process environment itself (read from the compiled game).
/// </summary>
public class DiskAccessTests
{
    private static readonly Type[] Forbidden =
    {
        typeof(File), typeof(FileInfo), typeof(FileStream), typeof(StreamReader), typeof(Directory), typeof(DirectoryInfo), typeof(Environment),
    };

    /// <summary>What a type may not name; the compiler's own iterator classes ask Environment for the thread, which is no switch.</summary>
    private static IEnumerable<Type> ForbiddenFor(Type t) =>
        t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false) ? Forbidden.Where(f => f != typeof(Environment)) : Forbidden;

    [Fact]
    public void No_game_type_reads_the_disk_or_the_environment_itself()
    {
        var offenders = typeof(CrumpleZone.Core.GameData).Assembly.GetTypes()
            .SelectMany(t => TypeReferences.Of(t).Intersect(ForbiddenFor(t)).Select(f => $"{t.FullName} -> {f.Name}"))
            .ToList();
        Assert.Empty(offenders);
    }
}
