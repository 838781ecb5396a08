using System.Globalization;

namespace CrumpleZone.Platform.Storage;

/// <summary>
/// What was wrong with a data file: the file (as the player's folder or the shipped data names it), the line and the
/// byte within that line where reading stopped (1-based; 0 when the fault is not at a place, such as a missing file),
/// and what was expected there.
/// </summary>
public sealed record DataError(string File, long Line, long BytePosition, string Expected)
{
    public override string ToString()
    {
        if (Line <= 0) return $"{File}: expected {Expected}";
        var at = string.Create(CultureInfo.InvariantCulture, $"line {Line}, byte {BytePosition}");
        return $"{File} {at}: expected {Expected}";
    }
}
