namespace CrumpleZone.Platform.Storage;

/// <summary>A data file read: its value, or the reason there is none.</summary>
public readonly record struct DataResult<T>
{
    private DataResult(T? value, DataError? error)
    {
        Value = value;
        Error = error;
    }

    public T? Value { get; }
    public DataError? Error { get; }

    /// <summary>True when the file was read and has the expected shape.</summary>
    public bool Ok => Error == null;

    public static DataResult<T> Success(T value) => new(value, null);

    public static DataResult<T> Failure(DataError error) => new(default, error);

    /// <summary>
    /// The value, or <paramref name="fallback"/> with one log line "<paramref name="reader"/> {error}; {instead}"
    /// (for example "[PileUpScene].Load() levels/pileup.json line 3, byte 9: expected a number; using the plain crossroads").
    /// </summary>
    public T ValueOr(Func<T> fallback, string reader, string instead)
    {
        if (Error == null) return Value!;
        DebugLog.LogWarning($"{reader} {Error}; {instead}");
        return fallback();
    }

    /// <summary>The value turned into another, or the same error.</summary>
    public DataResult<TOut> Map<TOut>(Func<T, TOut> map) => Error == null ? DataResult<TOut>.Success(map(Value!)) : DataResult<TOut>.Failure(Error);
}
