namespace CrumpleZone.Platform.Storage;

/// <summary>
/// The bounds of a value in a data file's records. On a number: the range it is clamped to (with
/// <see cref="OrZero"/>, 0 is allowed too, for "off"). On a list or array: the most entries kept (Max).
/// Values without one keep the loader's general bounds (<see cref="DataSchema"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = false)]
public sealed class DataRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    /// <summary>0 is kept as it is (a switch-off), anything else is clamped to Min..Max.</summary>
    public bool OrZero { get; init; }
}
