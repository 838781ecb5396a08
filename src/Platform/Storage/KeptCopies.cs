using System.Globalization;

namespace CrumpleZone.Platform.Storage;

/// <summary>
/// Numbered copies of something that could not be read (a save record, a save key): each new copy takes the next
/// number after the highest one there, and only the last <see cref="Keep"/> are kept, so a second failure never
/// writes over the first and repeated failures cannot fill the disk.
/// </summary>
public static class KeptCopies
{
    public const int Keep = 5;

    /// <summary>The numbers of the names that are the prefix followed by a whole number.</summary>
    public static List<int> Numbers(IEnumerable<string> names, string prefix)
    {
        var numbers = new List<int>();
        foreach (var name in names)
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) numbers.Add(n);
        }
        return numbers;
    }

    /// <summary>The number of the next copy.</summary>
    public static int Next(IReadOnlyCollection<int> numbers) => numbers.Count == 0 ? 1 : numbers.Max() + 1;

    /// <summary>The numbers to remove once copy <paramref name="newest"/> exists.</summary>
    public static IEnumerable<int> Stale(IEnumerable<int> numbers, int newest) => numbers.Where(n => n <= newest - Keep);

    public static string Name(string prefix, int number) => prefix + number.ToString(CultureInfo.InvariantCulture);
}
