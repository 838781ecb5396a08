using System.Text.Json;
using System.Text.RegularExpressions;

namespace CrumpleZone.Platform.Storage;

/// <summary>Turns what the JSON reader and the decoder report into a <see cref="DataError"/> a person can act on.</summary>
internal static partial class DataErrors
{
    /// <summary>A reader or conversion error, at its line and byte (the reader counts from 0, people from 1).</summary>
    public static DataError FromJson(string name, JsonException ex)
    {
        var line = (ex.LineNumber ?? -1) + 1;
        var column = (ex.BytePositionInLine ?? -1) + 1;
        var message = Trailer().Replace(ex.Message, "").Trim();
        var convert = Conversion().Match(message);
        string expected;
        if (convert.Success) expected = $"{Kind(convert.Groups[1].Value)} at {ex.Path ?? "$"}";
        else if (message.Length == 0) expected = "valid JSON";
        else expected = $"valid JSON ({message})";
        return new DataError(name, line, column, expected);
    }

    /// <summary>An error at a byte of the file, with the line and the byte within it counted from 1.</summary>
    public static DataError AtByte(string name, byte[] bytes, int index, string expected)
    {
        index = Math.Clamp(index, 0, bytes.Length);
        var line = 1;
        var lineStart = 0;
        for (var i = 0; i < index; i++)
        {
            if (bytes[i] != (byte)'\n') continue;
            line++;
            lineStart = i + 1;
        }
        return new DataError(name, line, index - lineStart + 1, expected);
    }

    /// <summary>What a document walk found in place of what it wanted.</summary>
    public static string Shape(Exception ex)
    {
        var m = ElementKind().Match(ex.Message);
        if (m.Success) return $"{Article(m.Groups[1].Value)} (found {m.Groups[2].Value.ToLowerInvariant()})";
        return ex is KeyNotFoundException ? "a key the file does not have" : $"another shape ({ex.Message})";
    }

    private static string Kind(string clrType)
    {
        var shortName = clrType[(clrType.LastIndexOfAny(['.', '+']) + 1)..];
        if (clrType.EndsWith("[]", StringComparison.Ordinal) || clrType.Contains("List`1", StringComparison.Ordinal)) return "an array";
        return shortName switch
        {
            "Single" or "Double" or "Decimal" => "a number",
            "Int32" or "Int64" or "Int16" or "Byte" or "UInt32" => "a whole number",
            "Boolean" => "true or false",
            "String" => "a string",
            _ => $"a {shortName.TrimEnd(']')}",
        };
    }

    private static string Article(string jsonKind) => jsonKind switch
    {
        "Object" => "an object",
        "Array" => "an array",
        "String" => "a string",
        "Number" => "a number",
        _ => jsonKind.ToLowerInvariant(),
    };

    [GeneratedRegex(@"\s*(Path: \S+ \| )?LineNumber: \d+ \| BytePositionInLine: \d+\.?\s*$")]
    private static partial Regex Trailer();

    [GeneratedRegex(@"could not be converted to ([^\s]+?)\.?$")]
    private static partial Regex Conversion();

    [GeneratedRegex(@"requires an element of type '(\w+)', but the target element has type '(\w+)'")]
    private static partial Regex ElementKind();
}
